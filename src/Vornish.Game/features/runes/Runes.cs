using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Runes;

/// <summary>What came of a rune mix (<see cref="Runes.Mix"/>); only <see cref="Mixed"/> changed anything.</summary>
public enum RuneMixResult
{
    Mixed,
    /// <summary>A rune is missing, or both are the same.</summary>
    Refused,
    GoldShort,
    /// <summary>The table has no row a level higher for the shape drawn.</summary>
    NoRow,
}

/// <summary>What came of paying to finish a rune's upgrade at once.</summary>
public enum RuneFastCompleteResult
{
    Completed,
    /// <summary>Nothing was left to finish (it ended meanwhile): nothing charged.</summary>
    AlreadyDone,
    CashShort,
}

/// <summary>A sale of all runes: the gold got.</summary>
public readonly record struct RunesSold(long Gold);

/// <summary>How a drawn rune is paid for.</summary>
public enum RunePayment
{
    MagicStones,
    MagicPowder,
    NormalTicket,
    BestTicket,
}

/// <summary>What came of buying a drawn rune (<see cref="Runes.BuyDrawn"/>); only <see cref="Bought"/> changed anything.</summary>
public enum RuneBuyResult
{
    Bought,
    /// <summary>Nothing was drawn (the table has no row for the draw): nothing paid.</summary>
    NotDrawn,
    /// <summary>The price (or the ticket) is not at hand: nothing paid.</summary>
    Short,
}

/// <summary>
/// The runes: the owned list (the truth, in the order gained) and the inventory of its unfitted
/// records, the bought rows and their price, rolls from the "Rune" table, adding and removing,
/// fitting into a weapon's slot and taking out, mixing two into one, selling, and the upgrade
/// queue with its countdown. A weapon is known here only by its rune slot and its unique index.
/// It knows nothing of screens: a screen calls a rule, reads its answer and listens to the lists.
/// </summary>
public sealed class Runes
{
    /// <summary>Runes in a row of the rune lists.</summary>
    public const int RunesPerRow = 5;

    /// <summary>The highest level (from 0) a rune can be mixed from.</summary>
    public const int MixMaxLevel = 98;

    /// <summary>The first ability of each shape and how many it has, in shape order.</summary>
    public static readonly int[] AbilityFirst = [0, 4, 11, 15, 22, 26];

    public static readonly int[] AbilityCount = [4, 7, 4, 7, 4, 7];

    private readonly Action? _changed;
    private readonly Action? _saveNow;
    private readonly Features.Wallet.Wallet _wallet;
    private readonly Func<QMData.RuneData?> _table;
    private readonly Func<RandomSource> _random;
    private readonly Action? _queued;
    private readonly Action<int, bool>? _made;

    /// <param name="changed">Called after the saved rune state changed (the save is due).</param>
    /// <param name="saveNow">Asked by the rules whose change is saved at once (a mix, a sale, a fast completion, the draws that ask it).</param>
    /// <param name="wallet">Pays the mixes, fittings, rows, draws and fast completions, and takes the sales.</param>
    /// <param name="table">The "Rune" table, once loaded.</param>
    /// <param name="random">The world's random source, for the rolls.</param>
    /// <param name="queued">Called after a rune joined the upgrade queue (the countdown must run).</param>
    /// <param name="made">
    /// Called with the level shown (from 1) of a rune a mix (false) or a draw (true) made, before
    /// its save: the missions count it.
    /// </param>
    public Runes(Action? changed, Action? saveNow, Features.Wallet.Wallet wallet, Func<QMData.RuneData?> table, Func<RandomSource> random,
        Action? queued = null, Action<int, bool>? made = null)
    {
        (_changed, _saveNow, _wallet, _table, _random, _queued, _made) = (changed, saveNow, wallet, table, random, queued, made);
        Track(Owned);
        Track(BoughtRows);
        Track(NextUniqueIndex);
    }

    // ---- the state ---------------------------------------------------------------------------------

    /// <summary>Every owned rune, fitted or not, in the order gained (the saved list); changed in place, then notified.</summary>
    public Observable<List<RuneItem>> Owned { get; } = new([]);

    /// <summary>The owned runes not fitted to a weapon, as the same records; reordered in place by the sorts, never saved.</summary>
    public Observable<List<RuneItem>> Inventory { get; } = new([]);

    /// <summary>The rows bought beyond the default ones.</summary>
    public Observable<int> BoughtRows { get; } = new();

    /// <summary>The unique index the next listed rune gets; it only grows until every rune is forgotten (<see cref="Clear"/>).</summary>
    public Observable<int> NextUniqueIndex { get; } = new();

    /// <summary>The runes under upgrade, in the order queued (the same records as the owned ones).</summary>
    public List<RuneItem> UpgradeQueue { get; set; } = [];

    /// <summary>A sale asks the open rune lists to redraw: the first that redraws lowers it.</summary>
    public Observable<bool> Refresh { get; } = new();

    // ---- capacity and rows ---------------------------------------------------------------------------

    /// <summary>The rows owned: the default ones and the bought ones.</summary>
    public int InventoryRows => (int)Math.Min((long)BoughtRows.Value + Common.DefaultRuneInventoryCount, int.MaxValue / RunesPerRow);

    /// <summary>How many unfitted runes the inventory holds before the gate closes.</summary>
    public int Capacity => InventoryRows * RunesPerRow;

    /// <summary>The rows the lists show: the owned ones, and more while more runes than that are unfitted, so every rune stays in reach.</summary>
    public int ListRows => Math.Max(InventoryRows, (Inventory.Value.Count + RunesPerRow - 1) / RunesPerRow);

    /// <summary>Whether <paramref name="plus"/> more runes would fill the inventory (fitted runes do not count).</summary>
    public bool IsFull(int plus) => (long)Inventory.Value.Count + plus >= Capacity;

    /// <summary>Whether one more row may still be offered.</summary>
    public bool CanBuyRow => BoughtRows.Value <= Common.RuneInventoryPlusMax;

    /// <summary>The magic stones of the next row: 20 for each row bought and one more, at most 100.</summary>
    public int RowPrice() => (int)Math.Min((long)Common.RuneBasicCost * ((long)BoughtRows.Value + 1), Common.RuneInventoryMaxCost);

    /// <summary>Pays the next row's price and owns the row; false, with nothing changed, when the magic stones are short.</summary>
    public bool TryBuyRow()
    {
        if (!_wallet.TrySpendCash(RowPrice()))
        {
            return false;
        }
        BoughtRows.Value += 1;
        return true;
    }

    /// <summary>The offer of one more row, whatever the fill: at its price, or none past the last row.</summary>
    public Features.Wallet.RowOffer RowOffer() => Features.Wallet.RowOffer.NextRow(CanBuyRow, RowPrice());

    /// <summary>Room for <paramref name="plus"/> more runes, or else the offer of one more row.</summary>
    public Features.Wallet.RowOffer RowOfferFor(int plus) => IsFull(plus) ? RowOffer() : default;

    /// <summary>Buys the next row: short of its price in magic stones, nothing is paid.</summary>
    public Features.Wallet.RowPurchase BuyRow() => TryBuyRow() ? Features.Wallet.RowPurchase.Bought : Features.Wallet.RowPurchase.ShortOfStones;

    // ---- lookups and rolls ---------------------------------------------------------------------------

    /// <summary>The owned rune with that unique index (fitted or not), or none.</summary>
    public RuneItem? Find(int uniqueIndex)
    {
        foreach (var rune in Owned.Value)
        {
            if (rune.nUniqueIndex == uniqueIndex)
            {
                return rune;
            }
        }
        return null;
    }

    /// <summary>The "Rune" row of a shape at a level, when the table has one.</summary>
    public bool TryGetRow(RuneType shape, int level, out RuneInfoData row)
    {
        row = default;
        if (_table() is not { } table || !table.mData.TryGetValue(shape, out var levels) || (uint)level >= (uint)levels.Count)
        {
            return false;
        }
        row = levels[level];
        return true;
    }

    /// <summary>The "Rune" row of a row index (a rune's own), when the table has one.</summary>
    public bool TryGetRow(int index, out RuneInfoData row)
    {
        row = default;
        if (_table() is not { } table || (uint)index >= (uint)table.mDataForIndex.Count)
        {
            return false;
        }
        row = table.mDataForIndex[index];
        return true;
    }

    /// <summary>A random ability of the shape; 0 for a value outside the six shapes.</summary>
    public RuneAbilityType RollAbility(RuneType shape)
    {
        if ((uint)shape >= (uint)AbilityFirst.Length)
        {
            return 0;
        }
        return (RuneAbilityType)(AbilityFirst[(int)shape] + _random().Range(0, AbilityCount[(int)shape]));
    }

    /// <summary>A rune of a random shape at <paramref name="level"/> (see <see cref="Roll(RuneType, int, bool)"/>).</summary>
    public RuneItem? Roll(int level, bool takeIndex) => Roll((RuneType)_random().Range(0, (int)RuneType.Max), level, takeIndex);

    /// <summary>
    /// A rune of a shape at a level (from 0) with a random ability of that shape, not listed; it takes
    /// the next unique index when <paramref name="takeIndex"/>, else it is a provisional record that
    /// a listing copies. None when the table has no such row: nothing is taken then.
    /// </summary>
    public RuneItem? Roll(RuneType shape, int level, bool takeIndex)
    {
        if (!TryGetRow(shape, level, out var row))
        {
            Log.Warning($"QuillmarGames no rune row of shape {shape} at level {level}");
            return null;
        }
        var rune = new RuneItem
        {
            nRuneIndex = row.nIndex,
            eRuneType = shape,
            eRuneAbilityType = RollAbility(shape),
            nRuneReinforce = row.nRuneReinforce,
            sRuneAbilityValue = row.sRuneAbilityValue,
        };
        if (takeIndex)
        {
            rune.nUniqueIndex = NextUniqueIndex.Value++;
        }
        return rune;
    }

    // ---- adding and removing -------------------------------------------------------------------------

    /// <summary>Lists a rune: at the end of the owned list and of the inventory.</summary>
    public void Add(RuneItem item)
    {
        Owned.Value.Add(item);
        Inventory.Value.Add(item);
        Changed();
    }

    /// <summary>Lists a copy of a provisional rune under the next unique index: unfitted, unlocked, no upgrade. Returns that index.</summary>
    public int AddCopy(RuneItem item)
    {
        var rune = Copy(item);
        Add(rune);
        return rune.nUniqueIndex;
    }

    /// <summary>Lists a copy of a mixed rune under the next unique index, waiting out its row's upgrade time (queued). Returns that index.</summary>
    public int AddMixed(RuneItem item)
    {
        var rune = Copy(item);
        rune.UpgradeCoolTime = TryGetRow(rune.nRuneIndex, out var row) ? row.sRuneCompleteTime : 0;
        rune.bUpgradeFlag = true;
        QueueUpgrade(rune);
        Add(rune);
        return rune.nUniqueIndex;
    }

    private RuneItem Copy(RuneItem item) => new()
    {
        nRuneIndex = item.nRuneIndex,
        nUniqueIndex = NextUniqueIndex.Value++,
        eRuneType = item.eRuneType,
        eRuneAbilityType = item.eRuneAbilityType,
        nRuneReinforce = item.nRuneReinforce,
        sRuneAbilityValue = item.sRuneAbilityValue,
    };

    /// <summary>Takes the rune of that unique index out of the inventory only.</summary>
    public void RemoveFromInventory(int uniqueIndex)
    {
        if (Find(uniqueIndex) is { } rune && Inventory.Value.Remove(rune))
        {
            Inventory.Notify();
        }
    }

    /// <summary>Removes the rune of that unique index from the inventory, the owned list and the upgrade queue; nothing when there is none.</summary>
    public void Delete(int uniqueIndex)
    {
        if (Find(uniqueIndex) is not { } rune)
        {
            return;
        }
        Inventory.Value.Remove(rune);
        Owned.Value.Remove(rune);
        // a removed rune counts down no more
        UpgradeQueue.Remove(rune);
        Changed();
    }

    /// <summary>Forgets every rune (owned, in the inventory, queued) and starts the unique indexes again at 0.</summary>
    public void Clear()
    {
        Owned.Value.Clear();
        Inventory.Value.Clear();
        UpgradeQueue.Clear();
        NextUniqueIndex.Value = 0;
        Changed();
    }

    /// <summary>Marks the rune of that unique index fitted or not; a rune marked fitted leaves the inventory.</summary>
    public void SetFitted(int uniqueIndex, bool flag)
    {
        if (Find(uniqueIndex) is not { } rune)
        {
            return;
        }
        rune.bUseFlag = flag;
        if (flag)
        {
            Inventory.Value.Remove(rune);
        }
        Changed();
    }

    /// <summary>Marks the rune of that unique index unfitted and puts it back at the inventory's end (once).</summary>
    public void Unfit(int uniqueIndex)
    {
        if (Find(uniqueIndex) is not { } rune)
        {
            return;
        }
        rune.bUseFlag = false;
        if (!Inventory.Value.Contains(rune))
        {
            Inventory.Value.Add(rune);
        }
        Changed();
    }

    /// <summary>The two runes change places in the owned list, whatever their order; the first is marked unfitted.</summary>
    public void Swap(int first, int second)
    {
        var owned = Owned.Value;
        var a = owned.FindIndex(r => r.nUniqueIndex == first);
        var b = owned.FindIndex(r => r.nUniqueIndex == second);
        if (a < 0 || b < 0)
        {
            return;
        }
        var rune = owned[a];
        (owned[a], owned[b]) = (owned[b], rune);
        rune.bUseFlag = false;
        Changed();
    }

    /// <summary>Rebuilds the inventory: every owned rune not fitted to a weapon, in owned order.</summary>
    public void Synchronize()
    {
        var inventory = Inventory.Value;
        inventory.Clear();
        foreach (var rune in Owned.Value)
        {
            if (!rune.bUseFlag)
            {
                inventory.Add(rune);
            }
        }
        Inventory.Notify();
    }

    /// <summary>Locks an unlocked rune against sale and mix, or unlocks a locked one.</summary>
    public void ToggleLock(RuneItem rune)
    {
        rune.bLockFlag = !rune.bLockFlag;
        Changed();
    }

    // ---- selling -----------------------------------------------------------------------------------

    /// <summary>
    /// Sells an owned rune for its row's sell cost: the gold, the rune gone from both lists, the open
    /// rune lists asked to redraw, the game saved. A rune no longer owned is not paid for: false,
    /// nothing changed.
    /// </summary>
    public bool Sell(RuneItem rune)
    {
        if (Find(rune.nUniqueIndex) != rune)
        {
            return false;
        }
        TryGetRow(rune.nRuneIndex, out var row);
        _wallet.AddGold(row.nSellCost);
        Delete(rune.nUniqueIndex);
        Refresh.Value = true;
        _saveNow?.Invoke();
        return true;
    }

    /// <summary>Whether a sale of all runes takes this one: only a rune in the inventory, unlocked and not upgrading (a fitted one stays on its weapon).</summary>
    private static bool SoldWithAll(RuneItem rune) => !rune.bUseFlag && !rune.bLockFlag && !rune.bUpgradeFlag;

    /// <summary>What a sale of all runes would pay (the rows' sell costs of the runes it takes).</summary>
    public long SellAllValue()
    {
        long total = 0;
        foreach (var rune in Owned.Value)
        {
            if (SoldWithAll(rune) && TryGetRow(rune.eRuneType, rune.nRuneReinforce, out var row))
            {
                total += row.nSellCost;
            }
        }
        return total;
    }

    /// <summary>Sells every rune a sale of all takes (none fitted, locked or upgrading), from the last owned to the first; the gold received.</summary>
    public RunesSold SellAll()
    {
        long total = 0;
        var owned = Owned.Value;
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            var rune = owned[i];
            if (SoldWithAll(rune) && TryGetRow(rune.eRuneType, rune.nRuneReinforce, out var row))
            {
                total += row.nSellCost;
                Delete(rune.nUniqueIndex);
            }
        }
        _wallet.AddGold(total);
        return new(total);
    }

    // ---- draws -------------------------------------------------------------------------------------

    /// <summary>
    /// Buys a drawn rune (a provisional record of a gamble or a buy-again): only a rune that was
    /// drawn is paid for, with <paramref name="price"/> magic stones or magic powder, or with one
    /// ticket. The paid rune is listed as a copy under the next unique index (its index in
    /// <paramref name="index"/>), counted, the inventory rebuilt, and the game saved when
    /// <paramref name="save"/>. Otherwise nothing changed.
    /// </summary>
    public RuneBuyResult BuyDrawn(RuneItem? drawn, RunePayment payment, int price, bool save, out int index)
    {
        index = -1;
        if (drawn is null)
        {
            return RuneBuyResult.NotDrawn;
        }
        if (!TryPay(payment, price))
        {
            return RuneBuyResult.Short;
        }
        index = AddCopy(drawn);
        _made?.Invoke(drawn.nRuneReinforce + 1, true);
        Synchronize();
        if (save)
        {
            _saveNow?.Invoke();
        }
        return RuneBuyResult.Bought;
    }

    private bool TryPay(RunePayment payment, int price)
    {
        switch (payment)
        {
            case RunePayment.MagicStones:
                return _wallet.TrySpendCash(price);
            case RunePayment.MagicPowder:
                return _wallet.TrySpendMagicPowder(price);
            case RunePayment.NormalTicket or RunePayment.BestTicket:
                var best = payment == RunePayment.BestTicket;
                if ((best ? _wallet.BestRuneGamble : _wallet.NormalRuneGamble).Value <= 0)
                {
                    return false;
                }
                _wallet.UseRuneGambleTicket(best);
                return true;
            default:
                // a payment no case here takes is refused, never paid with a ticket of another kind
                Log.Error($"QuillmarGames a rune is not paid in {payment} ({(int)payment}): nothing is paid or given");
                return false;
        }
    }

    // ---- fitting -----------------------------------------------------------------------------------

    /// <summary>Pays the gold of fitting a rune (its row's use cost); false, with nothing paid, when the gold is short.</summary>
    public bool TryPayFit(RuneItem rune)
    {
        TryGetRow(rune.eRuneType, rune.nRuneReinforce, out var row);
        return _wallet.TrySpendGold(row.nUseCost);
    }

    /// <summary>
    /// Gives back the runes of a weapon's slot: each owned record becomes unfitted and returns to the
    /// inventory, even beyond its capacity, and the slot is emptied. A fitted rune the owned list lost
    /// is owned again, so that the player keeps it. True when a rune came back.
    /// </summary>
    public bool GiveBack(List<RuneItem> slot)
    {
        if (slot.Count == 0)
        {
            return false;
        }
        foreach (var fitted in slot)
        {
            // a loaded weapon's slot may hold its own copy of the owned rune: the owned record is the one to free
            var owned = Owned.Value.Find(r => r.nUniqueIndex == fitted.nUniqueIndex);
            if (owned is null)
            {
                owned = fitted;
                Owned.Value.Add(owned);
            }
            owned.bUseFlag = false;
            owned.nUseItemIndex = 0;
            if (!Inventory.Value.Contains(owned))
            {
                Inventory.Value.Add(owned);
            }
        }
        slot.Clear();
        Changed();
        return true;
    }

    /// <summary>
    /// Fits a rune into a weapon's slot: a rune the slot held returns to the inventory (even beyond
    /// its capacity), the new one, marked fitted to the weapon of <paramref name="weaponIndex"/>,
    /// leaves it. No cost, no save.
    /// </summary>
    public void Fit(List<RuneItem> slot, int weaponIndex, RuneItem rune)
    {
        GiveBack(slot);
        rune.bUseFlag = true;
        rune.nUseItemIndex = weaponIndex;
        Synchronize();
        slot.Add(rune);
        Changed();
    }

    /// <summary>Takes the rune out of a weapon's slot back into the inventory (free); nothing when the slot is empty.</summary>
    public void TakeOut(List<RuneItem> slot)
    {
        if (GiveBack(slot))
        {
            Synchronize();
        }
    }

    /// <summary>
    /// After a load: a weapon's slot holds its own copy of its rune, read from the weapon's block.
    /// Each slot is given the owned record of that unique index instead, marked fitted to the
    /// weapon, so that a change to the rune (a lock, a take-out) is one change. A rune two weapons
    /// claim stays with the first; an owned rune marked fitted that no weapon holds becomes
    /// unfitted, so that it shows in the inventory instead of nowhere. Nothing is announced: the
    /// load announces everything at its end.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void LinkSlots<TWeapon>(IReadOnlyList<TWeapon> weapons, Func<TWeapon, List<RuneItem>> slotOf, Func<TWeapon, int> indexOf)
    {
        var list = Owned.Value;
        var owned = new Dictionary<int, RuneItem>(list.Count);
        foreach (var rune in list)
        {
            owned.TryAdd(rune.nUniqueIndex, rune);
        }
        var held = new HashSet<RuneItem>(ReferenceEqualityComparer.Instance);
        for (var w = 0; w < weapons.Count; w++)
        {
            var weapon = weapons[w];
            var slot = slotOf(weapon);
            for (var i = 0; i < slot.Count; i++)
            {
                // a fitted rune the owned list lacks stays the slot's own (it is listed when it leaves the weapon)
                var rune = owned.GetValueOrDefault(slot[i].nUniqueIndex, slot[i]);
                if (!held.Add(rune))
                {
                    Log.Warning($"QuillmarGames rune {rune.nUniqueIndex} is fitted to two weapons; it stays with the first");
                    slot.RemoveAt(i--);
                    continue;
                }
                rune.bUseFlag = true;
                rune.nUseItemIndex = indexOf(weapon);
                slot[i] = rune;
            }
        }
        foreach (var rune in list)
        {
            if (rune.bUseFlag && !held.Contains(rune))
            {
                rune.bUseFlag = false;
                rune.nUseItemIndex = 0;
            }
        }
    }

    // ---- mixing ------------------------------------------------------------------------------------

    /// <summary>Whether a rune can go into a mix: unfitted (a weapon's rune is not deleted under it), finished, unlocked and below the top level.</summary>
    public static bool Mixable(RuneItem rune) =>
        !rune.bUseFlag && !rune.bUpgradeFlag && !rune.bLockFlag && rune.nRuneReinforce <= MixMaxLevel;

    /// <summary>
    /// The runes a mix may take, in the inventory's order: every <see cref="Mixable"/> one; with a
    /// basic rune only the others of its level, else, with <paramref name="level"/> 0 or more, only
    /// those of that level.
    /// </summary>
    public void MixCandidates(RuneItem? basic, int level, List<RuneItem> into)
    {
        into.Clear();
        foreach (var rune in Inventory.Value)
        {
            if (!Mixable(rune))
            {
                continue;
            }
            if (basic is not null && (rune.nUniqueIndex == basic.nUniqueIndex || rune.nRuneReinforce != basic.nRuneReinforce))
            {
                continue;
            }
            if (basic is null && level >= 0 && rune.nRuneReinforce != level)
            {
                continue;
            }
            into.Add(rune);
        }
    }

    /// <summary>
    /// Mixes two runes of one level into a new rune a level higher, of a random shape and ability,
    /// which waits out its upgrade time; both must be <see cref="Mixable"/>. The new rune is rolled
    /// first: only when the table has its row are the gold (the basic rune's row's mix cost) paid and
    /// the two runes deleted. On <see cref="RuneMixResult.Mixed"/> the new rune is listed (index in
    /// <paramref name="mixed"/>), its level reported and the game saved; otherwise nothing changed.
    /// </summary>
    public RuneMixResult Mix(int basicIndex, int partnerIndex, out int mixed)
    {
        mixed = -1;
        if (basicIndex == partnerIndex || Find(basicIndex) is not { } basic || Find(partnerIndex) is not { } partner
            || !Mixable(basic) || !Mixable(partner) || partner.nRuneReinforce != basic.nRuneReinforce
            || !TryGetRow(basic.nRuneIndex, out var row))
        {
            return RuneMixResult.Refused;
        }
        if (_wallet.Gold.Value < row.nMixCost)
        {
            return RuneMixResult.GoldShort;
        }
        if (Roll(row.nRuneReinforce + 1, false) is not { } rolled)
        {
            return RuneMixResult.NoRow;
        }
        if (!_wallet.TrySpendGold(row.nMixCost))
        {
            return RuneMixResult.GoldShort;
        }
        Delete(basicIndex);
        Delete(partnerIndex);
        mixed = AddMixed(rolled);
        _made?.Invoke(rolled.nRuneReinforce + 1, false);
        Synchronize();
        _saveNow?.Invoke();
        return RuneMixResult.Mixed;
    }

    // ---- the upgrade -------------------------------------------------------------------------------

    /// <summary>Whether a rune still has upgrade time to pay for: under upgrade with a second or more left.</summary>
    public static bool IsWaiting(RuneItem? rune) => rune is { bUpgradeFlag: true, UpgradeCoolTime: >= 1 };

    /// <summary>Queues a rune for the upgrade countdown.</summary>
    public void QueueUpgrade(RuneItem rune)
    {
        UpgradeQueue.Add(rune);
        _queued?.Invoke();
    }

    /// <summary>
    /// One step of the countdown: each queued rune, from the last to the first, gets the frame time;
    /// its whole seconds come off its time left, and a rune with less than a second left is finished
    /// and leaves the queue. Answers whether the queue is empty.
    /// </summary>
    public bool StepUpgrades(float dt)
    {
        var queue = UpgradeQueue;
        var finished = false;
        for (var i = queue.Count - 1; i >= 0; i--)
        {
            var rune = queue[i];
            rune.UpgradeFloatCoolTime += dt;
            if (rune.UpgradeFloatCoolTime >= 1f)
            {
                var whole = MathF.Truncate(rune.UpgradeFloatCoolTime);
                rune.UpgradeCoolTime -= (long)whole;
                rune.UpgradeFloatCoolTime -= whole;
            }
            if (rune.UpgradeCoolTime < 1)
            {
                rune.bUpgradeFlag = false;
                rune.UpgradeCoolTime = 0;
                queue.RemoveAt(i);
                finished = true;
            }
        }
        if (finished)
        {
            Changed();
        }
        return queue.Count == 0;
    }

    /// <summary>Takes the whole seconds spent away off every queued rune; the next step finishes what is due.</summary>
    public void TakeTimeAway(float time)
    {
        var t = (long)time;
        for (var i = UpgradeQueue.Count - 1; i >= 0; i--)
        {
            UpgradeQueue[i].UpgradeCoolTime -= t;
        }
    }

    /// <summary>
    /// Finishes a rune's upgrade for <see cref="Common.RuneFastCompleteCost"/> magic stones: its time
    /// left becomes 0 (the countdown finishes it at its next step) and the game is saved. A rune with
    /// nothing left to wait is not charged; short of magic stones nothing is paid.
    /// </summary>
    public RuneFastCompleteResult FastComplete(RuneItem? rune)
    {
        if (!IsWaiting(rune))
        {
            return RuneFastCompleteResult.AlreadyDone;
        }
        if (!_wallet.TrySpendCash(Common.RuneFastCompleteCost))
        {
            return RuneFastCompleteResult.CashShort;
        }
        rune!.UpgradeCoolTime = 0;
        _saveNow?.Invoke();
        return RuneFastCompleteResult.Completed;
    }

    // ---- the signals -------------------------------------------------------------------------------

    /// <summary>Announces the lists and counters once, after a bulk fill (the save's load).</summary>
    public void NotifyAll()
    {
        Owned.Notify();
        Inventory.Notify();
        BoughtRows.Notify();
        NextUniqueIndex.Notify();
    }

    // a change in place of the owned records: both lists announced
    private void Changed()
    {
        Owned.Notify();
        Inventory.Notify();
    }

    private void Track<T>(Observable<T> value) => value.Changed += _ => _changed?.Invoke();
}
