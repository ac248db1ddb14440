using QMData;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// The rules of the crafting popups as the player state names them: the mix price and partners,
/// the re-roll price, transcendence, the skill raise prices, the legend forge's unlock conditions
/// and the collection's uncovered groups. Each passes to the weapons (<see cref="Features.Weapons.Weapons"/>).
/// </summary>
public partial class DataManager
{
    // ---- mix ---------------------------------------------------------------------------------------

    /// <summary>The gold price of mixing a base of that many stars (1-5); 0 for a grade that cannot be mixed.</summary>
    public static int MixCost(int stars) => Vornish.Game.Features.Weapons.Weapons.MixCost(stars);

    /// <summary>A weapon that may be mixed into the base: same grade, unlocked, free, at its top level and reinforcement, not the base.</summary>
    public static bool IsMixPartner(UniversalObject mixBase, UniversalObject uo) => Vornish.Game.Features.Weapons.Weapons.IsMixPartner(mixBase, uo);

    // ---- the ability re-roll -----------------------------------------------------------------------

    /// <summary>The re-roll price in magic stones: the grade's base plus its price per engaged lock.</summary>
    public static int AbilityResetCost(int stars, int locks) => Vornish.Game.Features.Weapons.Weapons.AbilityResetCost(stars, locks);

    /// <summary>The number of engaged re-roll locks.</summary>
    public int AbilityLockCount() => vAbilityResetFlag.Count(f => f);

    // ---- transcendence -----------------------------------------------------------------------------

    /// <summary>The transcendence thresholds of a weapon (levels 31 to 39); null when the tables have none.</summary>
    public int[]? TranscendThresholds(UniversalObject uo) => Weapons.TranscendThresholds(uo);

    /// <summary>The levels above <paramref name="level"/> that <paramref name="exp"/> accumulated experience reaches.</summary>
    public static int TranscendLevelsReached(int[] thresholds, int level, long exp) => Vornish.Game.Features.Weapons.Weapons.TranscendLevelsReached(thresholds, level, exp);

    /// <summary>Whether a free weapon can feed a transcendence of <paramref name="target"/>.</summary>
    public static bool IsTranscendMaterial(UniversalObject target, UniversalObject uo) => Vornish.Game.Features.Weapons.Weapons.IsTranscendMaterial(target, uo);

    /// <summary>The transcend experience a material brings (its template's).</summary>
    public int TranscendExpOf(UniversalObject material) => Weapons.TranscendExpOf(material);

    /// <summary>The gold a transcendence costs for <paramref name="exp"/> experience fed.</summary>
    public long TranscendGold(UniversalObject uo, long exp) => Weapons.TranscendGold(uo, exp);

    /// <summary>Transcends a weapon with the chosen materials for <paramref name="gold"/>; the levels gained, -1 when nothing was paid or changed.</summary>
    public int TranscendWeapon(UniversalObject uo, IReadOnlyList<UniversalObject> materials, long gold) => Weapons.TranscendWeapon(uo, materials, gold);

    // ---- weapon skills -----------------------------------------------------------------------------

    /// <summary>The gold price of raising a skill from <paramref name="level"/> to the next.</summary>
    public static int SkillGoldCost(in SkillInfo info, int level) => Vornish.Game.Features.Weapons.Weapons.SkillGoldCost(info, level);

    /// <summary>The attribute-stone price of raising a skill from <paramref name="level"/> to the next.</summary>
    public static int SkillStoneCost(in SkillInfo info, int level) => Vornish.Game.Features.Weapons.Weapons.SkillStoneCost(info, level);

    /// <summary>Whether passive slot <paramref name="slot"/> waits for more reinforcement (slot 0 never does).</summary>
    public static bool IsSkillSlotLocked(UniversalObject uo, int slot) => Vornish.Game.Features.Weapons.Weapons.IsSkillSlotLocked(uo, slot);

    // ---- the legend forge --------------------------------------------------------------------------

    /// <summary>A condition slot in use: a value other than -1, or a target other than 0.</summary>
    public static bool IsLegendConditionPresent(int target, int value) => Vornish.Game.Features.Weapons.Weapons.IsLegendConditionPresent(target, value);

    /// <summary>Whether one unlock condition holds.</summary>
    public bool LegendConditionHolds(LegendForgeOpenType kind, int target, int value) => Weapons.LegendConditionHolds(kind, target, value);

    /// <summary>A condition slot (0-2) of a forge row.</summary>
    public static (LegendForgeOpenType Kind, int Target, int Value) LegendCondition(in LegendForgeData row, int slot) => Vornish.Game.Features.Weapons.Weapons.LegendCondition(row, slot);

    /// <summary>Whether a forge entry can be bought: the first always; any other once its three conditions hold.</summary>
    public bool IsLegendForgeUnlocked(int entry) => Weapons.IsLegendForgeUnlocked(entry);

    /// <summary>The LegendLab experience a forge purchase of a template of that grade adds beyond the base.</summary>
    public static int LegendForgeGradePoint(Grade grade) => Vornish.Game.Features.Weapons.Weapons.LegendForgeGradePoint(grade);

    // ---- the collection ----------------------------------------------------------------------------

    /// <summary>Whether the collection shows a template's group uncovered.</summary>
    public bool IsCollected(in WeaponInfo w) => Weapons.IsCollected(w);

    /// <summary>The collection's page of a grade: the first template of each group, in table order; empty without the table.</summary>
    public List<WeaponInfo> CollectPage(int grade) => Weapons.CollectPage(grade);
}
