using System.Collections;
using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Features.Runes;

namespace Vornish.Game.Data;

/// <summary>
/// The result of a rune draw as the shop opens it: the drawn rune (by unique index) shown with
/// the buttons of its gamble kind, or closed again when nothing was drawn.
/// </summary>
public interface IRuneDrawResult
{
    /// <summary>The normal gamble for magic stones: buy-again offered.</summary>
    const int NormalGamble = 0;

    /// <summary>The best gamble for magic stones: buy-again offered.</summary>
    const int BestGamble = 1;

    /// <summary>Any other draw: only an OK button.</summary>
    const int OtherDraw = 2;

    void Setting(int ItemIndex, int gambleType);

    void ClosePopup();
}

/// <summary>
/// The runes' members as the player state names them. The state and its rules live in
/// <see cref="Features.Runes.Runes"/>; each member here passes to it. What stays here is what reaches
/// beyond the runes: the dialogs and texts of the row offer and the sales, the weapon lookups and
/// the party refresh of a fitting, the dragon raid's reward, the missions' counts and the frame
/// routine of the upgrade countdown.
/// </summary>
public partial class DataManager
{
    private Features.Runes.Runes? _runes;

    /// <summary>The runes: the owned list and the inventory, the rows, fitting, mixing and the upgrades.</summary>
    public Features.Runes.Runes Runes => _runes ??= new(MarkSaveDue, SaveDataFile, Wallet, () => mRuneData, () => World.Platform.Random,
        StartRuneCountdown, CountMadeRune);

    // the missions' counts of a rune a mix or a draw made, run here until the missions have their home
    private void CountMadeRune(int level, bool drawn)
    {
        AddAchievementCountDirect(AchievementType.RuneReinforce, level);
        if (drawn)
        {
            AddAchievementCount(AchievementType.RuneGet, 1);
        }
    }

    public List<RuneItem> vRuneItemList { get => Runes.Owned.Value; set => Runes.Owned.Value = value; }
    public List<RuneItem> vRuneInventoryItemList { get => Runes.Inventory.Value; set => Runes.Inventory.Value = value; }
    public int sRuneInventoryValue { get => Runes.BoughtRows.Value; set => Runes.BoughtRows.Value = value; }
    public int mUniqueRuneItemIndex { get => Runes.NextUniqueIndex.Value; set => Runes.NextUniqueIndex.Value = value; }
    public List<RuneItem> vRuneCoolTimeList { get => Runes.UpgradeQueue; set => Runes.UpgradeQueue = value; }
    public bool RuneRefreshFlag { get => Runes.Refresh.Value; set => Runes.Refresh.Value = value; }

    /// <summary>On while the countdown routine runs.</summary>
    public bool RuneCoroutineFlag;
    private Routine? mRuneCoolTimeRoutine;

    private static readonly WorldLocal<Func<int, RuneItem?>?> s_runeBuyAgainRoll = new();

    /// <summary>
    /// The shop's roll for a buy-again of gamble kind 0 (normal) or 1 (best): the rune drawn at the
    /// level of that gamble's table, not listed; none when nothing could be drawn. The shop fills it;
    /// until then the draw's result offers no buy-again.
    /// </summary>
    public static Func<int, RuneItem?>? RuneBuyAgainRoll { get => s_runeBuyAgainRoll.Value; set => s_runeBuyAgainRoll.Value = value; }

    /// <summary>The unique index of the weapon whose rune slot is being edited (the rune use popup sets it).</summary>
    public int mRuneSelectWeaponIndex = -1;

    /// <summary>Runes in a row of the rune lists.</summary>
    public const int RunesPerRow = Vornish.Game.Features.Runes.Runes.RunesPerRow;

    /// <summary>The first ability of each shape and how many it has, in shape order.</summary>
    public static int[] RuneAbilityFirst => Vornish.Game.Features.Runes.Runes.AbilityFirst;

    public static int[] RuneAbilityCount => Vornish.Game.Features.Runes.Runes.AbilityCount;

    /// <summary>The highest level (from 0) a rune can be mixed from.</summary>
    public const int RuneMixMaxLevel = Vornish.Game.Features.Runes.Runes.MixMaxLevel;

    // ---- capacity and rows --------------------------------------------------------------------

    /// <summary>The rows owned: the default ones and the bought ones.</summary>
    public int RuneInventoryRows => Runes.InventoryRows;

    /// <summary>How many unfitted runes the inventory holds before the gate closes.</summary>
    public int RuneInventoryCapacity => Runes.Capacity;

    /// <summary>The rows the rune lists show: the owned ones, and more while more runes than that are unfitted.</summary>
    public int RuneListRows => Runes.ListRows;

    /// <summary>Whether <paramref name="plus"/> more runes would fill the inventory (fitted runes do not count).</summary>
    public bool isRuneInventoryFull(int plus) => Runes.IsFull(plus);

    /// <summary>The magic stones of the next row: 20 for each row bought and one more, at most 100.</summary>
    public int RuneInventoryRowPrice() => Runes.RowPrice();

    /// <summary>
    /// False while there is room for <paramref name="plus"/> more runes. When full: past the last
    /// row that can be bought only the toast "InventoryIsFullText", else the offer of one more row.
    /// True in both cases: the caller abandons its gamble or entry (the player repeats it).
    /// </summary>
    public bool isRuneInventoryFullAndAdvice(int plus) =>
        OutcomePresenter.AdviseRuneRow(Runes.RowOfferFor(plus), "RuneInventoryExtendCommentText", () => RuneInventoryBuyCallback());

    /// <summary>The offer of one more rune row with the comment of that key; at the limit only the toast.</summary>
    public void OfferRuneRow(string commentKey, SelectPopup.ButtonDelegate yes) => OutcomePresenter.AdviseRuneRow(Runes.RowOffer(), commentKey, yes);

    /// <summary>
    /// The yes of the row offer: short of magic stones the open dialog turns into the offer of
    /// the shop and nothing is bought; else the price is paid and the row is the player's. True
    /// when a row was bought.
    /// </summary>
    public bool RuneInventoryBuyCallback()
    {
        var bought = Runes.BuyRow();
        OutcomePresenter.Show(bought);
        return bought == Features.Wallet.RowPurchase.Bought;
    }

    // ---- lookups, rolls, adding and removing --------------------------------------------------------

    /// <summary>The owned rune with that unique index (fitted or not), or none.</summary>
    public RuneItem? GetRuneInventoryItem(int UniqueIndex) => Runes.Find(UniqueIndex);

    /// <summary>The "Rune" row of a shape at a level, when the table has one.</summary>
    public bool TryGetRuneRow(RuneType shape, int level, out RuneInfoData row) => Runes.TryGetRow(shape, level, out row);

    /// <summary>The "Rune" row of a row index (a rune's own), when the table has one.</summary>
    public bool TryGetRuneRow(int index, out RuneInfoData row) => Runes.TryGetRow(index, out row);

    /// <summary>A random ability of the shape; 0 for a value outside the six shapes.</summary>
    public RuneAbilityType GetRuneAbilityType(RuneType rType) => Runes.RollAbility(rType);

    /// <summary>
    /// Rolls a rune of a random shape at level <paramref name="Index"/> (from 0); it takes the next
    /// unique index unless <paramref name="isNetwork"/> (a provisional record that a listing copies).
    /// </summary>
    public RuneItem? BuyRuneItem(int Index, bool isNetwork) => Runes.Roll(Index, !isNetwork);

    /// <summary>The reward rune of the dragon raid of the difficulty played: the day's shape and level; none without its row.</summary>
    public RuneItem? DragonRaidBuyRuneItem()
    {
        var d = (int)mDifficultyType;
        if ((uint)d >= (uint)mDragonRaidRuneType.Length || (uint)d >= (uint)mDragonRaidRewardIndex.Length)
        {
            return null;
        }
        return Runes.Roll(mDragonRaidRuneType[d], mDragonRaidRewardIndex[d], true);
    }

    /// <summary>Lists a rune: at the end of the owned list and of the inventory.</summary>
    public void AddRuneItem(RuneItem item) => Runes.Add(item);

    /// <summary>Lists a copy of a provisional rune under the next unique index: unfitted, unlocked, no upgrade. Returns that index.</summary>
    public int AddRuneNetworkItem(RuneItem item) => Runes.AddCopy(item);

    /// <summary>Lists a copy of a mixed rune under the next unique index, waiting out the upgrade time of its row. Returns that index.</summary>
    public int AddRuneMixItem(RuneItem item) => Runes.AddMixed(item);

    /// <summary>Takes the rune of that unique index out of the inventory only.</summary>
    public void DeleteRuneInventoryItem(int Index) => Runes.RemoveFromInventory(Index);

    /// <summary>Removes the rune of that unique index from the inventory and the owned list; nothing when there is none.</summary>
    public void DeleteRuneItem(int index) => Runes.Delete(index);

    /// <summary>Forgets every rune (owned and in the inventory) and starts the unique indexes again at 0.</summary>
    public void DeleteAllIRunetem() => Runes.Clear();

    /// <summary>Marks the rune of that unique index fitted or not; a rune marked fitted leaves the inventory.</summary>
    public void SetUseRuneInventoryItem(int UniqueIndex, bool flag) => Runes.SetFitted(UniqueIndex, flag);

    /// <summary>Marks the rune of that unique index unfitted and puts it back at the inventory's end (once).</summary>
    public void DisUseRuneItem(int index) => Runes.Unfit(index);

    /// <summary>The two runes change places in the owned list, whatever their order; the first is marked unfitted.</summary>
    public void ChangeRuneItem(int item1, int item2) => Runes.Swap(item1, item2);

    /// <summary>Rebuilds the rune inventory: every owned rune not fitted to a weapon, in owned order.</summary>
    public void SynchronizationRuneItem() => Runes.Synchronize();

    /// <summary>What a sale of all runes would pay (none fitted, locked or upgrading); both arguments are unused.</summary>
    public long GetRuneSellAllGetGold(int itemIndex, int acc) => Runes.SellAllValue();

    /// <summary>Sells every rune a sale of all takes (none fitted, locked or upgrading); the gold got. Both arguments are unused.</summary>
    public RunesSold SellAllRuneItem(int itemIndex, int acc) => Runes.SellAll();

    // ---- fitting ------------------------------------------------------------------------------------

    /// <summary>
    /// Fits the rune of that unique index into the weapon of <see cref="mRuneSelectWeaponIndex"/>:
    /// a rune the weapon held returns to the inventory (even beyond its capacity), the new one
    /// leaves it. A weapon in a normal dungeon's party refreshes that party and shows its DPS
    /// change. No cost, no save. Nothing when the weapon or the rune does not exist.
    /// </summary>
    public void RuneEquip(int RuneIndex)
    {
        if (GetInventoryItem(mRuneSelectWeaponIndex) is not { } uo || GetRuneInventoryItem(RuneIndex) is not { } rune)
        {
            return;
        }
        ChangeWeaponRune(uo, () => Runes.Fit(uo.vRuneSlot, uo.UniversalIndex, rune));
    }

    /// <summary>Takes the rune out of the weapon of <see cref="mRuneSelectWeaponIndex"/> (free); nothing when it holds none.</summary>
    public void RuneUnEquip()
    {
        if (GetInventoryItem(mRuneSelectWeaponIndex) is not { vRuneSlot.Count: > 0 } uo)
        {
            return;
        }
        ChangeWeaponRune(uo, () => Runes.TakeOut(uo.vRuneSlot));
    }

    // the weapon's change announced: a party that holds it recomputes itself and shows its DPS change
    private void ChangeWeaponRune(UniversalObject uo, Action change)
    {
        WeaponChanging(uo);
        if (uo.stat.mUseFlag && uo.eDungeonType is >= DungeonType.NormalDungeon1 and <= DungeonType.MagicDungeon
            && mDungeonObjectList.TryGetValue(uo.eDungeonType, out var run))
        {
            // a monster that fell in the frame before is paid with the rune it fell to
            run.SettleKill();
        }
        change();
        Weapons.Announce(uo);
    }

    /// <summary>After a load: each weapon's slot holds the owned record of its rune (see <see cref="Features.Runes.Runes.LinkSlots"/>).</summary>
    public void LinkRuneSlots() => Runes.LinkSlots(vItemList, static uo => uo.vRuneSlot, static uo => uo.UniversalIndex);

    // ---- mixing and the upgrade -------------------------------------------------------------------

    /// <summary>
    /// Mixes two runes of one level into a new rune a level higher, which waits out its upgrade
    /// time; only <see cref="RuneMixResult.Mixed"/> changed anything (then the new rune's index is in
    /// <paramref name="mixed"/>, the rune-level achievement is counted and the game saved).
    /// </summary>
    public RuneMixResult RuneMixItem(int basicIndex, int partnerIndex, out int mixed) => Runes.Mix(basicIndex, partnerIndex, out mixed);

    /// <summary>Whether a rune can go into a mix: unfitted, finished, unlocked and below the top level.</summary>
    public static bool Mixable(RuneItem rune) => Vornish.Game.Features.Runes.Runes.Mixable(rune);

    /// <summary>Whether a rune still has upgrade time to pay for: under upgrade with a second or more left.</summary>
    public static bool IsRuneWaiting(RuneItem? rune) => Vornish.Game.Features.Runes.Runes.IsWaiting(rune);

    /// <summary>Finishes a rune's upgrade for <see cref="Common.RuneFastCompleteCost"/> magic stones (saved at once); a finished rune is not charged.</summary>
    public RuneFastCompleteResult RuneFastComplete(RuneItem? rune) => Runes.FastComplete(rune);

    /// <summary>Queues a rune for its upgrade countdown and starts the countdown unless it runs.</summary>
    public void RuneCoolTimeStart(RuneItem runeObject) => Runes.QueueUpgrade(runeObject);

    // the home queued a rune: the frame routine starts unless it runs (its first step at once)
    private void StartRuneCountdown()
    {
        if (!RuneCoroutineFlag)
        {
            RuneCoroutineFlag = true;
            mRuneCoolTimeRoutine = StartRoutine(RuneCoolTimeProcess());
        }
    }

    /// <summary>
    /// Counts the queued runes down once a frame and ends when the queue is empty. Nothing is
    /// counted between the title's load and the game's start (<see cref="RuneCountdownWaits"/>).
    /// </summary>
    public IEnumerator RuneCoolTimeProcess()
    {
        while (true)
        {
            if (vRuneCoolTimeList.Count == 0)
            {
                RuneCoroutineFlag = false;
                yield break;
            }
            if (!RuneCountdownWaits)
            {
                Runes.StepUpgrades(World.Clock.DeltaTime);
            }
            yield return null;
        }
    }

    /// <summary>
    /// Whether the countdown waits for the game: the title reads the save (and queues its
    /// upgrading runes) well before the game starts, and the game's start takes off every second
    /// since that save, the ones spent at the title included; counted here as well, they would
    /// count twice. So does the return from the background while it signs in again: its grant
    /// takes off every second since the pause, the ones spent waiting for the server included.
    /// </summary>
    public bool RuneCountdownWaits => (mSceneState != SceneType.None && GM is null) || mBackgroundCheck;

    /// <summary>Takes the whole seconds spent away off every queued rune; the next step finishes what is due.</summary>
    public void ComebackRuneCoolTimeSetting(float time) => Runes.TakeTimeAway(time);
}
