using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Weapons;

/// <summary>
/// The player's weapons: every owned weapon and the unequipped ones the inventory shows, the unique
/// index the next weapon gets, the inventory rows bought and the per-group counts, with the rules
/// that list, equip, level, reinforce, price, sell and disassemble them. It knows nothing of
/// screens: a screen calls a rule, reads its answer and listens to <see cref="Inventory"/>, which
/// is announced whenever the inventory must be redrawn.
/// </summary>
public sealed partial class Weapons : IWeaponKeeper
{
    /// <summary>The "ItemStore" product type of an inventory row.</summary>
    public const int InventoryRowProduct = 9;

    private readonly Action? _changed;
    private readonly Action? _saveNow;
    private readonly Features.Wallet.Wallet _wallet;
    private readonly IWeaponsHost _host;

    /// <param name="changed">Called after any weapon state changed (the save is due).</param>
    /// <param name="saveNow">Asked by the rules whose change is saved at once.</param>
    /// <param name="wallet">Pays for rows and takes the proceeds of sales and disassemblies.</param>
    /// <param name="host">The tables, the parties and the counts that weapon actions feed.</param>
    public Weapons(Action? changed, Action? saveNow, Features.Wallet.Wallet wallet, IWeaponsHost host)
    {
        (_changed, _saveNow, _wallet, _host) = (changed, saveNow, wallet, host);
        UniqueItemIndex.Changed += _ => _changed?.Invoke();
        InventoryRows.Changed += _ => _changed?.Invoke();
        Inventory.Changed += _ => _changed?.Invoke();
    }

    // ---- the state ---------------------------------------------------------------------------------

    /// <summary>Every owned weapon in acquisition order (the save's order), equipped or not.</summary>
    public WeaponList Items { get; } = [];

    /// <summary>
    /// The weapons not in use, the same objects as in <see cref="Items"/>; announced after a change
    /// the inventory panel must redraw (a weapon taken out, the lists cleared or used up).
    /// </summary>
    public Observable<List<UniversalObject>> Inventory { get; } = new([]);

    /// <summary>
    /// The unique index of a listed weapon whose stats, skills, rune or use just changed: raised once
    /// the change is made, for the screens that show that weapon or its party. It holds -1 at rest,
    /// so a listener subscribing hears no weapon.
    /// </summary>
    public Observable<int> Changed { get; } = new(NoWeapon);

    /// <summary>The value <see cref="Changed"/> holds while no change is being announced.</summary>
    public const int NoWeapon = -1;

    /// <summary>Announces that the weapon of that unique index changed (nothing for -1).</summary>
    public void Announce(int uniqueIndex)
    {
        if (uniqueIndex == NoWeapon)
        {
            return;
        }
        Changed.Ref = uniqueIndex;
        try
        {
            Changed.Notify();
        }
        finally
        {
            Changed.Ref = NoWeapon;
        }
    }

    /// <summary>Announces the change of a listed weapon (none, or one being made: nothing).</summary>
    public void Announce(UniversalObject? uo)
    {
        if (uo is not null && ReferenceEquals(Find(uo.UniversalIndex), uo))
        {
            Announce(uo.UniversalIndex);
        }
    }

    /// <summary>Announces the change of the listed weapon whose stat block that is.</summary>
    public void Announce(QMStatus stat)
    {
        foreach (var uo in Items)
        {
            if (ReferenceEquals(uo.stat, stat))
            {
                Announce(uo.UniversalIndex);
                return;
            }
        }
    }

    /// <summary>The unique index the next created weapon receives.</summary>
    public Observable<int> UniqueItemIndex { get; } = new();

    /// <summary>The inventory rows bought beyond the default ones.</summary>
    public Observable<int> InventoryRows { get; } = new();

    /// <summary>Per weapon group (the template's group): got, sold and reinforced counts.</summary>
    public List<WeaponUseInfo> UseInfo { get; } = [];

    /// <summary>Announces every value once, after the save's load filled them in place.</summary>
    public void NotifyAll()
    {
        UniqueItemIndex.Notify();
        InventoryRows.Notify();
        Inventory.Notify();
    }

    /// <summary>Bumped by every change of a listed weapon's use (equipped or not).</summary>
    public long UseChanges => _useChanges;

    private long _useChanges;

    // ---- what a weapon's own rules need --------------------------------------------------------------

    WeaponLevelData? IWeaponKeeper.WeaponLevels => _host.WeaponLevelTable;

    void IWeaponKeeper.WeaponChanging(UniversalObject uo) => _host.WeaponChanging(uo);

    void IWeaponKeeper.WeaponChanged(UniversalObject uo) => Announce(uo);

    void IWeaponKeeper.FeedForge(long exp) => _host.BuildingExp(BuildingType.ForgeHouse, exp);

    // ---- capacity and rows -----------------------------------------------------------------------------

    /// <summary>The unequipped weapons the inventory holds: five a row, the default rows and the bought ones.</summary>
    public int InventoryCapacity => (InventoryRows.Value + Common.DefaultInventoryCount) * 5;

    /// <summary>Whether <paramref name="plus"/> more weapons would fill the inventory (equipped weapons do not count).</summary>
    public bool IsInventoryFull(int plus) => Inventory.Value.Count + plus >= InventoryCapacity;

    /// <summary>Whether another row may still be bought (a player at the most rows only hears that the inventory is full).</summary>
    public bool CanBuyRow => InventoryRows.Value <= Common.InventoryPlusMax;

    /// <summary>
    /// The magic-stone price of the next row: the inventory row product's cost for each row bought
    /// and one more, at most <see cref="Common.InventoryMaxCost"/>. Without the store table a row costs the most.
    /// </summary>
    public int InventoryRowPrice()
    {
        if (_host.ItemStoreTable is not { } store || store.GetCount() == 0)
        {
            return Common.InventoryMaxCost;
        }
        var c = (long)store.GetDataToProduct(InventoryRowProduct).nCost;
        return (int)Math.Min(c + c * InventoryRows.Value, Common.InventoryMaxCost);
    }

    /// <summary>Pays the next row's price in magic stones: false, with nothing paid, when fewer are held.</summary>
    public bool TryPayRow() => _wallet.TrySpendCash(InventoryRowPrice());

    /// <summary>The offer of one more row, whatever the fill: at its price, or none past the last row.</summary>
    public Features.Wallet.RowOffer RowOffer() => Features.Wallet.RowOffer.NextRow(CanBuyRow, InventoryRowPrice());

    /// <summary>Room for <paramref name="plus"/> more weapons, or else the offer of one more row.</summary>
    public Features.Wallet.RowOffer RowOfferFor(int plus) => IsInventoryFull(plus) ? RowOffer() : default;

    /// <summary>One more inventory row, saved at once.</summary>
    public void AddRow()
    {
        InventoryRows.Value += 1;
        _saveNow?.Invoke();
    }

    // ---- lookups, adding and deleting --------------------------------------------------------------------

    /// <summary>The owned weapon with that unique index, or none (found through the list's index).</summary>
    public UniversalObject? Find(int uniqueIndex) => Items.Find(uniqueIndex);

    /// <summary>Lists a new weapon: at the end of the owned list and of the unequipped one.</summary>
    public void Add(UniversalObject uo)
    {
        Items.Add(uo);
        Inventory.Value.Add(Items[^1]);
        _changed?.Invoke();
    }

    /// <summary>Takes the weapon out of the unequipped list; the inventory is redrawn.</summary>
    public void RemoveFromInventory(int uniqueIndex)
    {
        var inventory = Inventory.Value;
        if (Find(uniqueIndex) is { } uo)
        {
            // an unequipped weapon is in the unequipped list by its object
            inventory.Remove(uo);
        }
        else
        {
            var i = inventory.FindIndex(u => u.UniversalIndex == uniqueIndex);
            if (i >= 0)
            {
                inventory.RemoveAt(i);
            }
        }
        Inventory.Notify();
    }

    /// <summary>Removes the weapon from both lists.</summary>
    public void Remove(int uniqueIndex)
    {
        RemoveFromInventory(uniqueIndex);
        Items.RemoveIndex(uniqueIndex);
    }

    /// <summary>
    /// Takes used-up weapons out of both lists in one pass (their runes given back first) and redraws
    /// the inventory once: a batch of thousands costs one walk of each list, not one per weapon.
    /// </summary>
    public void RemoveAll(IReadOnlyCollection<UniversalObject> consumed)
    {
        if (consumed.Count > 0)
        {
            foreach (var uo in consumed)
            {
                _host.ReturnRune(uo);
            }
            var gone = new HashSet<UniversalObject>(consumed, ReferenceEqualityComparer.Instance);
            Inventory.Value.RemoveAll(gone.Contains);
            Items.RemoveAll(gone.Contains);
        }
        Inventory.Notify();
    }

    /// <summary>Forgets every weapon (their runes given back); unique indexes and the per-group counts start again at 0.</summary>
    public void Clear()
    {
        foreach (var uo in Items)
        {
            _host.ReturnRune(uo);
        }
        Items.Clear();
        Inventory.Value.Clear();
        UniqueItemIndex.Value = 0;
        foreach (var info in UseInfo)
        {
            info.nGetCount = 0;
            info.nReinforceCount = 0;
            info.nSellCount = 0;
        }
        Inventory.Notify();
    }

    // ---- equipping -----------------------------------------------------------------------------------------

    /// <summary>Marks a weapon in use (equipped) or not; an equipped one leaves the unequipped list.</summary>
    public void SetInUse(int uniqueIndex, bool flag)
    {
        if (Find(uniqueIndex) is not { } uo)
        {
            return;
        }
        _host.WeaponChanging(uo);
        uo.stat.mUseFlag = flag;
        _useChanges++;
        _changed?.Invoke();
        if (flag)
        {
            RemoveFromInventory(uniqueIndex);
        }
    }

    /// <summary>Unequips a weapon and puts it back at the end of the unequipped list (not redrawn).</summary>
    public void PutBack(int uniqueIndex)
    {
        if (Find(uniqueIndex) is not { } uo)
        {
            return;
        }
        _host.WeaponChanging(uo);
        uo.stat.mUseFlag = false;
        _useChanges++;
        Inventory.Value.Add(uo);
        _changed?.Invoke();
    }

    /// <summary>Rebuilds the unequipped list from the owned one, in its order (not redrawn: the caller sorts it).</summary>
    public void Synchronize()
    {
        var inventory = Inventory.Value;
        inventory.Clear();
        foreach (var uo in Items)
        {
            if (!uo.stat.mUseFlag)
            {
                inventory.Add(uo);
            }
        }
    }

    /// <summary>
    /// The equip exchange: <paramref name="item2"/> takes the slot of <paramref name="item1"/>. The two
    /// swap places in the owned list, whichever comes first, and <paramref name="item1"/> is no longer in use.
    /// </summary>
    public void Exchange(int item1, int item2)
    {
        var first = Items.IndexOfUnique(item1);
        var second = Items.IndexOfUnique(item2);
        if (first < 0 || second < 0)
        {
            return;
        }
        Items.Swap(first, second);
        _host.WeaponChanging(Items[second]);
        Items[second].stat.mUseFlag = false;
        _useChanges++;
        _changed?.Invoke();
    }

    /// <summary>
    /// Puts a weapon into slot <paramref name="slot"/> of a party: the weapon there swaps places with
    /// it in the owned list and is no longer in use, and the new one is marked in use and leaves the
    /// unequipped list (the inventory is redrawn).
    /// </summary>
    public void Equip(DungeonData deck, int slot, int uniqueIndex)
    {
        var old = deck.mUseEquipIndex[slot];
        if (old != -1)
        {
            Exchange(old, uniqueIndex);
        }
        deck.mUseEquipIndex[slot] = uniqueIndex;
        SetInUse(uniqueIndex, true);
    }

    /// <summary>
    /// Takes a weapon out of its party slot (<paramref name="slot"/> of <paramref name="deck"/>; none
    /// when no slot holds it): it is no longer in use and goes back to the end of the unequipped list.
    /// </summary>
    public void Unequip(int uniqueIndex, DungeonData? deck, int slot)
    {
        PutBack(uniqueIndex);
        if (deck is not null && slot >= 0)
        {
            deck.mUseEquipIndex[slot] = -1;
        }
    }

    /// <summary>Whether slot <paramref name="slot"/> of a dungeon's party is open: by its flag or by the best floor.</summary>
    public static bool IsEquipSlotOpen(DungeonData d, int slot) =>
        d.mOpenEquipFlag[slot] || d.sDungeonBestLevel >= d.mOpenEquipLevel[slot];

    // ---- level-up and reinforcement --------------------------------------------------------------------------

    /// <summary>
    /// One level up of a weapon whose stones the level-up popup has taken: the forge gains the
    /// experience of the level left, the next level's experience is looked up, the guide counts it.
    /// </summary>
    public void LevelUp(int uniqueIndex, bool announce = true)
    {
        if (Find(uniqueIndex) is not { } uo)
        {
            return;
        }
        _host.WeaponChanging(uo);
        var stat = uo.stat;
        stat.sLevel += 1;
        _host.BuildingExp(BuildingType.ForgeHouse, (long)stat.sExpMax * Common.WeaponLevelUpPerExp);
        if (_host.WeaponLevelTable is { } levels)
        {
            stat.sExpMax = levels.GetWeaponInfo(stat.sGrade - 1, stat.sLevel).mExp;
        }
        _host.GuideCount(GuideMissionType.ItemLevelUp, 0);
        uo.AttackRefresh();
        _changed?.Invoke();
        if (announce)
        {
            Announce(uo);
        }
    }

    /// <summary>
    /// One reinforcement step the reinforce popup has decided: the forge gains the reinforcement
    /// before the step, the group's reinforce count grows.
    /// </summary>
    public void Reinforce(int uniqueIndex)
    {
        if (Find(uniqueIndex) is not { } uo)
        {
            return;
        }
        _host.WeaponChanging(uo);
        _host.BuildingExp(BuildingType.ForgeHouse, (long)Common.WeaponReinforcePerExp * uo.stat.sReinforcement);
        uo.stat.sReinforcement += 1;
        if (_host.WeaponTable is { } weapons)
        {
            var group = weapons.GetWeaponInfo(uo.ItemInfoIndex).mGroup;
            if (group >= 0 && group < UseInfo.Count)
            {
                UseInfo[group].nReinforceCount += 1;
            }
        }
        uo.AttackRefresh();
        _changed?.Invoke();
        Announce(uo);
    }

    /// <summary>The owned weapons of a grade, equipped ones included.</summary>
    public int CountOfGrade(Grade grade)
    {
        var count = 0;
        foreach (var uo in Items)
        {
            if (uo.stat.sGrade == (int)grade + 1)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The counts of a template's group; none for a template the table lacks or a group past the counts.</summary>
    public WeaponUseInfo? UseInfoOf(int templateIndex)
    {
        if (_host.WeaponTable is not { } weapons || !weapons.IsExistWeapon(templateIndex))
        {
            return null;
        }
        var group = weapons.GetWeaponInfo(templateIndex).mGroup;
        return (uint)group < (uint)UseInfo.Count ? UseInfo[group] : null;
    }

    // ---- the parties' slots after a load ---------------------------------------------------------------------

    /// <summary>
    /// Repairs the party slots after a load: among the open slots of the normal dungeons only the
    /// first one holding a weapon keeps it; a weapon marked in use stays so only while a slot
    /// holds it, and a weapon not in use is taken out of every slot.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void RepairEquipSlots()
    {
        // each weapon looks only at the slots that hold it (in dungeon, then slot order), so that a
        // late-game inventory of thousands of weapons is checked in one pass over the slots; the
        // slots are chained by the weapon they hold in tables kept from call to call (the panel's
        // tab runs this at every opening and closing), so that the check allocates nothing
        var decks = _host.Decks;
        var chains = _slotChains;
        chains.Clear();
        var n = 0;
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            if (!decks.TryGetValue((DungeonType)t, out var d))
            {
                continue;
            }
            for (var s = 0; s < d.mUseEquipIndex.Length; s++)
            {
                if (n == _slotData.Length)
                {
                    Array.Resize(ref _slotData, n * 2);
                    Array.Resize(ref _slotIndex, n * 2);
                    Array.Resize(ref _slotNext, n * 2);
                }
                _slotData[n] = d;
                _slotIndex[n] = s;
                _slotNext[n] = -1;
                var held = d.mUseEquipIndex[s];
                if (chains.TryGetValue(held, out var ends))
                {
                    _slotNext[ends.Last] = n;
                    chains[held] = (ends.First, n);
                }
                else
                {
                    chains[held] = (n, n);
                }
                n++;
            }
        }
        // the weapons some slot holds, by the low bits of their indices: most weapons are in no slot
        // and need no look-up
        Span<ulong> held64 = stackalloc ulong[64];
        foreach (var held in chains.Keys)
        {
            held64[(held >> 6) & 63] |= 1UL << held;
        }
        foreach (var uo in Items)
        {
            var index = uo.UniversalIndex;
            if ((held64[(index >> 6) & 63] & (1UL << index)) == 0 || !chains.TryGetValue(index, out var first))
            {
                if (uo.stat.mUseFlag)
                {
                    _host.WeaponChanging(uo);
                    uo.stat.mUseFlag = false;
                    _useChanges++;
                }
                continue;
            }
            var kept = false;
            var held = false;
            for (var k = first.First; k >= 0; k = _slotNext[k])
            {
                var (d, s) = (_slotData[k], _slotIndex[k]);
                if (d.mUseEquipIndex[s] == index && d.mOpenEquipFlag[s])
                {
                    if (kept)
                    {
                        d.mUseEquipIndex[s] = -1;
                    }
                    kept = true;
                }
                held |= d.mUseEquipIndex[s] == index;
            }
            if (uo.stat.mUseFlag)
            {
                if (!held)
                {
                    _host.WeaponChanging(uo);
                    uo.stat.mUseFlag = false;
                    _useChanges++;
                }
                continue;
            }
            for (var k = first.First; k >= 0; k = _slotNext[k])
            {
                var (d, s) = (_slotData[k], _slotIndex[k]);
                if (d.mUseEquipIndex[s] == index)
                {
                    d.mUseEquipIndex[s] = -1;
                }
            }
        }
        Array.Clear(_slotData, 0, n);
    }

    // the slot tables of RepairEquipSlots: the weapon a slot holds -> its first and last slot, and each slot's next
    private readonly Dictionary<int, (int First, int Last)> _slotChains = [];
    private DungeonData[] _slotData = new DungeonData[32];
    private int[] _slotIndex = new int[32];
    private int[] _slotNext = new int[32];

    // ---- sale and disassembly ---------------------------------------------------------------------------------

    /// <summary>
    /// The gold a weapon sells for: its base price and, in ten-thousandths, the market's bonuses of
    /// its element and grade (whole percents) and its own sale skill; 32-bit floats as the game
    /// has always counted them.
    /// </summary>
    public int SellCost(UniversalObject uo)
    {
        var s = uo.stat;
        var bonus = 0f;
        if (s.mAttributeType is >= AttributeType.Fire and <= AttributeType.Neutral)
        {
            bonus += 100f * _host.BuildingAbility(VillageAbilityType.FireAttributeSellCostUp + (int)s.mAttributeType);
        }
        if (s.sGrade is >= 1 and <= 7)
        {
            bonus += 100f * _host.BuildingAbility(VillageAbilityType.Star1SellCostUp + s.sGrade - 1);
        }
        uo.SkillAbilityRefresh();
        bonus += uo.Single(SkillType.Passive_SellCostUp) + uo.Multi(SkillType.Passive_SellCostUp);
        float cost = s.sSellCost;
        return s.sSellCost + (int)MathF.Ceiling(cost * 0.0001f * bonus);
    }

    /// <summary>
    /// The weapons an "all of this grade" sale or disassembly takes, from the last owned to the first:
    /// not in use, not locked, of the shown weapon's grade (the shown one too) and allowed the action
    /// by their template. Empty when the shown weapon is not listed.
    /// </summary>
    public List<UniversalObject> Batch(int shownIndex, bool isSell)
    {
        var batch = new List<UniversalObject>();
        if (Find(shownIndex) is not { } shown || _host.WeaponTable is not { } weapons)
        {
            return batch;
        }
        var grade = shown.stat.sGrade;
        for (var i = Items.Count - 1; i >= 0; i--)
        {
            var uo = Items[i];
            if (uo.stat.mUseFlag || uo.stat.mLock || uo.stat.sGrade != grade || !weapons.IsExistWeapon(uo.ItemInfoIndex))
            {
                continue;
            }
            var row = weapons.GetWeaponInfo(uo.ItemInfoIndex);
            if (isSell ? row.mSellFlag : row.mDisassembleFlag)
            {
                batch.Add(uo);
            }
        }
        return batch;
    }

    /// <summary>
    /// Whether an "all of this grade" action would take a valuable weapon: a reinforced or levelled
    /// one, or any weapon at all from three stars up.
    /// </summary>
    public bool BatchHoldsValuable(int shownIndex, bool isSell)
    {
        foreach (var uo in Batch(shownIndex, isSell))
        {
            if (uo.stat.sReinforcement > 0 || uo.stat.sGrade > 2 || uo.stat.sLevel > 1)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The gold an "all of this grade" sale would pay; nothing changes.</summary>
    public long BatchSellGold(int shownIndex)
    {
        // a grade's weapons by the thousand sell for more than 32 bits hold
        var total = 0L;
        foreach (var uo in Batch(shownIndex, true))
        {
            total += SellCost(uo);
        }
        return total;
    }

    /// <summary>What every sale pays and counts: the gold, the group's sale count, the market's experience and the missions.</summary>
    public void PaySale(UniversalObject uo, int price)
    {
        if (UseInfoOf(uo.ItemInfoIndex) is { } info)
        {
            info.nSellCount += 1;
        }
        _host.BuildingExp(BuildingType.Market, (long)price * Common.WeaponSellPerExp);
        _host.AchievementCount(AchievementType.ItemSell, 1);
        _host.GuideCount(GuideMissionType.ItemSell, 0);
        _host.DailyMission(DailyMissionType.Sell, 1);
        _wallet.AddGold(price);
    }

    /// <summary>Sells each weapon of a batch at its own price with the counts of a sale; the total paid. The weapons stay listed.</summary>
    public long PayBatchSale(IEnumerable<UniversalObject> batch)
    {
        var total = 0L;
        foreach (var uo in batch)
        {
            var price = SellCost(uo);
            PaySale(uo, price);
            total += price;
        }
        return total;
    }

    /// <summary>The stones a disassembly of the weapon yields: from its least to its most, both included.</summary>
    public int DrawStones(UniversalObject uo) =>
        _host.Random.Range(uo.stat.sAttributeStoneMin, Math.Max(uo.stat.sAttributeStoneMin, uo.stat.sAttributeStoneMax) + 1);

    /// <summary>What every disassembly pays and counts: the stones of an element and the missions.</summary>
    public void PayDisassembly(AttributeType element, int stones)
    {
        _wallet.AddAttributeGoods(AttributeGoodsType.Stone, element, stones);
        _host.AchievementCount(AchievementType.ItemDisassamble, 1);
        _host.DailyMission(DailyMissionType.Disassamble, 1);
        _host.GuideCount(GuideMissionType.ItemDisassamble, 0);
    }

    /// <summary>
    /// Disassembles each weapon of a batch, each drawing its own stones (times <paramref name="acc"/>);
    /// the stones got per element. The weapons stay listed.
    /// </summary>
    public int[] PayBatchDisassembly(IEnumerable<UniversalObject> batch, int acc)
    {
        var counts = new int[(int)AttributeType.Max];
        foreach (var uo in batch)
        {
            var n = DrawStones(uo) * acc;
            var element = uo.stat.mAttributeType;
            PayDisassembly(element, n);
            if ((uint)element < (uint)counts.Length)
            {
                counts[(int)element] += n;
            }
        }
        return counts;
    }
}
