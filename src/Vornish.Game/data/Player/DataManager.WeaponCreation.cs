using QMData;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// The ways a weapon is created: the local gamble and mix rolls, the rolls a purchase confirms
/// before they are listed, the fixed templates (hammers, the legend forge, the tutorial's first
/// weapon), the grade-only roll of the define tickets and guide rewards, and the mix of two weapons.
/// The callers check the inventory's room first.
/// </summary>
public partial class DataManager
{
    /// <summary>The reinforcement items: seven templates from <see cref="Common.ReinforceItemStartIndex"/>, one per grade.</summary>
    public const int ReinforceItemCount = 7;

    /// <summary>The hammers the forge sells: the first six reinforcement items (one price each in <see cref="Common.BuyReinforceItem"/>).</summary>
    public const int ForgeHammerCount = 6;

    /// <summary>Whether a "Weapon" row is one of the seven reinforcement items (1956-1962).</summary>
    public static bool IsReinforceItem(int templateIndex) =>
        templateIndex >= Common.ReinforceItemStartIndex && templateIndex < Common.ReinforceItemStartIndex + ReinforceItemCount;

    /// <summary>
    /// A material weapon: a reinforcement item, or a template that can only be sold or only be
    /// disassembled. Materials are not levelled and automatic item management sorts them.
    /// </summary>
    public static bool IsMaterialWeapon(in WeaponInfo w) => IsReinforceItem(w.mIndex) || w.mSellFlag != w.mDisassembleFlag;

    /// <summary>A template row the tables hold; an index from elsewhere below 0 or past the last row is none.</summary>
    public bool TryGetTemplate(int index, out WeaponInfo template)
    {
        template = default;
        if (mWeaponData is not { } weapons || !weapons.IsExistWeapon(index))
        {
            return false;
        }
        template = weapons.GetWeaponInfo(index);
        return true;
    }

    // ---- local rolls ------------------------------------------------------------------------------

    /// <summary>
    /// The local roll, listed: the gambles draw their grade from their table; a mix, a gamble bonus
    /// and the tutorial's first mix make a weapon of <paramref name="MixGrade"/> from the mix
    /// templates (a six-star one announced on the chat). Returns the new unique index, -1 for the
    /// kinds this roll does not make (nothing is then created or counted).
    /// </summary>
    public int BuyItem(ItemGambleType itemGambleType, Grade MixGrade) => Weapons.RollListed(itemGambleType, MixGrade);

    // ---- rolls confirmed by a purchase ----------------------------------------------------------------

    /// <summary>
    /// A roll for a purchase still to be confirmed: built in memory only, with no unique index and
    /// not counted; the caller lists it with <see cref="AddGambleItem"/>. Null for the kinds it does
    /// not make.
    /// </summary>
    public UniversalObject? BuyNetworkItem(ItemGambleType itemGambleType, Grade MixGrade) => Weapons.RollUnlisted(itemGambleType, MixGrade);

    /// <summary>A gamble template of the grade, its tier from the best tiers for the normal, best and third gambles.</summary>
    public UniversalObject? BuyNetworkItemCommonProcess(ItemGambleType gType, Grade grade) => Weapons.RollUnlistedGamble(gType, grade);

    /// <summary>A legend weapon of the forge, built in memory for its purchase (the forge's get count grows now); null for a row the table lacks.</summary>
    public UniversalObject? BuyNetworkLegendItem(int Index) => Weapons.RollUnlistedLegend(Index);

    /// <summary>
    /// Lists a confirmed roll: a copy of it (stats, names and skill slots) takes the next unique
    /// index, which the roll gets too, and is counted. Returns the index; the copy is the listed weapon.
    /// </summary>
    public int AddGambleItem(UniversalObject uo) => Weapons.ListRolled(uo);

    /// <summary>Does nothing.</summary>
    public void ChangeGambleItem(UniversalObject uo) => _ = uo;

    // ---- fixed templates and grades ------------------------------------------------------------------

    /// <summary>
    /// The weapon of one template, listed (hammers, the tutorial's starter weapon); the forge's get
    /// count of the template grows. Its unique index, or -1 for a row the table does not hold.
    /// </summary>
    public int BuyItemSelect(int Index) => Weapons.ListOfTemplate(Index);

    /// <summary>A listed weapon of a grade from the mix templates (define tickets, guide rewards); -1 when none can be made.</summary>
    public int BuyItemSelectGrade(Grade grade) => Weapons.ListOfGrade(grade);

    // ---- the mix of two weapons --------------------------------------------------------------------

    /// <summary>
    /// Mixes two weapons (the popup has taken the gold) into a new weapon one grade above the base;
    /// the new weapon's unique index, -1 with nothing consumed when nothing can be made.
    /// </summary>
    public int CombinationProcess(int item1Index, int item2Index) => Weapons.Mix(item1Index, item2Index);

    /// <summary>Deletes a weapon that an action uses up, its rune given back first.</summary>
    public void ConsumeWeapon(int uniqueIndex) => Weapons.Consume(uniqueIndex);

    // ---- legend-forge counters ---------------------------------------------------------------------

    /// <summary>One more weapon of a template obtained, for the forge entries that count it.</summary>
    public void LegendItemGet(int weaponIndex) => Weapons.LegendItemGet(weaponIndex);

    /// <summary>One more reinforcement of a weapon of a template, for the forge entries that count it.</summary>
    public void LegendItemReinforce(int weaponIndex) => Weapons.LegendItemReinforce(weaponIndex);

    /// <summary>The first forge entry of a template: its get count or reinforce count; 0 without one.</summary>
    public int GetLegendForgeItemNow(int weaponIndex, LegendForgeOpenType type) => Weapons.LegendForgeCount(weaponIndex, type);
}
