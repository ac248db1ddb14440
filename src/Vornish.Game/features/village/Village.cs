using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Village;

/// <summary>Why a village ability cannot be bought now.</summary>
public enum AbilityRefusal
{
    None,
    LevelMax,
    BuildingLevelLow,
    RebirthPointLack,
}

/// <summary>What raising a town structure did (<see cref="Village.RaiseTownStructure"/>).</summary>
/// <param name="Index">The structure raised, or -1 when every structure is complete.</param>
/// <param name="Points">The village points it earns (0 with the points at their maximum).</param>
public readonly record struct StructureRaise(int Index, int Points)
{
    public bool Raised => Index >= 0;
}

/// <summary>
/// The village: its seven buildings with their experience, levels and constructions, the 55
/// village abilities bought with rebirth points, and the 62 town structures that every finished
/// level raises. The records are changed in place and each collection is announced after a change.
/// It knows nothing of the town view or the badges: they follow its signals.
/// </summary>
public sealed class Village
{
    /// <summary>Levels of all 62 structures when the town is complete.</summary>
    public const int CompleteTownLevels = Common.TownUpgradeStructureCount * 12;

    /// <summary>The village points of a complete town: 62 structures of 36,400 points each.</summary>
    public const int CompleteTownPoints = 2_256_800;

    private readonly Action? _saveNow;
    private readonly Features.Wallet.Wallet _wallet;
    private readonly Heroes _heroes;
    private readonly Func<VillageData?> _buildingTable;
    private readonly Func<VillageAbilityData?> _abilityTable;
    private readonly ObservableGroup _signals;

    /// <param name="changed">Called after any value of the village changed (the save is due).</param>
    /// <param name="saveNow">Asked by the rules whose change is saved at once.</param>
    /// <param name="buildingTable">The "Village" table once it is loaded.</param>
    /// <param name="abilityTable">The "VillageAbility" table once it is loaded.</param>
    public Village(Action? changed, Action? saveNow, Features.Wallet.Wallet wallet, Heroes heroes,
        Func<VillageData?> buildingTable, Func<VillageAbilityData?> abilityTable)
    {
        (_saveNow, _wallet, _heroes) = (saveNow, wallet, heroes);
        (_buildingTable, _abilityTable) = (buildingTable, abilityTable);
        _signals = new ObservableGroup(changed);
        _signals.Add(Buildings);
        _signals.Add(Abilities);
        _signals.Add(StructureLevels);
        _signals.Add(StructureImages);
        _signals.Add(LevelUpStructureIndex);
        _signals.Add(ConstructionUnderWay);
    }

    // ---- the state -------------------------------------------------------------------------------

    /// <summary>Every building's record; changed in place, then notified.</summary>
    public Observable<Dictionary<BuildingType, VillageInfo>> Buildings { get; } = new([]);

    /// <summary>Every village ability's record; changed in place, then notified.</summary>
    public Observable<Dictionary<VillageAbilityType, VillageAbilityInfo>> Abilities { get; } = new([]);

    /// <summary>The level of each town structure (0 not built, at most 12); changed in place, then notified.</summary>
    public Observable<int[]> StructureLevels { get; } = new(new int[Common.TownUpgradeStructureCount]);

    /// <summary>The picture variant (0 or 1) of each town structure; changed in place, then notified.</summary>
    public Observable<int[]> StructureImages { get; } = new(new int[Common.TownUpgradeStructureCount]);

    /// <summary>The level index (0-11) of the structure raised last.</summary>
    public Observable<int> LevelUpStructureIndex { get; } = new();

    /// <summary>A construction is under way (set at start when one runs and whenever one starts).</summary>
    public Observable<bool> ConstructionUnderWay { get; } = new();

    /// <summary>
    /// The building whose experience, level or construction has just changed, heard as it changes (a
    /// countdown's frame is no such change); between changes it holds <see cref="BuildingType.Max"/>,
    /// every building, which is what a listener hears first.
    /// </summary>
    public Observable<BuildingType> BuildingChanged { get; } = new(BuildingType.Max);

    /// <summary>The town structure just raised, heard as it is raised; -1 between raises.</summary>
    public Observable<int> RaisedStructure { get; } = new(-1);

    // the change is heard with its building (or structure); whoever listens later hears "every one"
    private void Announce(BuildingType type)
    {
        BuildingChanged.Ref = type;
        BuildingChanged.Notify();
        BuildingChanged.Ref = BuildingType.Max;
    }

    public VillageInfo? Building(BuildingType type) => Buildings.Value.TryGetValue(type, out var b) ? b : null;

    public VillageAbilityInfo? Ability(VillageAbilityType type) => Abilities.Value.TryGetValue(type, out var a) ? a : null;

    /// <summary>The level of an ability; 0 for one the village does not hold.</summary>
    public int AbilityLevel(VillageAbilityType type) => Ability(type)?.mLevel ?? 0;

    // ---- buildings: experience, levels, constructions --------------------------------------------

    /// <summary>Adds experience to a building; true when its experience is full afterwards.</summary>
    public bool AddBuildingExp(BuildingType type, long value)
    {
        if (Building(type) is not { } b)
        {
            return false;
        }
        b.mNowExp += value;
        Buildings.Notify();
        Announce(type);
        return b.mNowExp >= b.mExp;
    }

    /// <summary>
    /// Recomputes every building's experience goal and construction time from its level. The goal
    /// is worked out in 64 bits: a large step times a high level passes the 32-bit range.
    /// </summary>
    public void BuildingInfoRefresh()
    {
        if (_buildingTable() is not { } table)
        {
            return;
        }
        foreach (var (type, b) in Buildings.Value)
        {
            if (!table.mData.TryGetValue(type, out var row))
            {
                continue;
            }
            b.mExp = row.mExp + (long)row.mLevelPerExp * b.mLevel;
            b.mBuildTime = row.mBuildCompleteTime + (long)row.mLevelPerBuildCompleteTime * b.mLevel;
        }
        Buildings.Notify();
        Announce(BuildingType.Max);
    }

    /// <summary>
    /// Starts the construction of a building's next level; saved at once. The experience goal is
    /// paid out of the gathered experience (the surplus stays), unless <paramref name="force"/>:
    /// the missing experience was bought and the gathered experience stays for the next level.
    /// False, with nothing changed, for a building already under construction (its experience
    /// would be spent for a level it never gets).
    /// </summary>
    public bool StartConstruction(BuildingType type, bool force)
    {
        if (Building(type) is not { } b || b.BuildingFlag)
        {
            return false;
        }
        if (!force)
        {
            b.mNowExp -= b.mExp;
        }
        b.BuildingFlag = true;
        b.mBuildNowTime = b.mBuildTime;
        ConstructionUnderWay.Value = true;
        Buildings.Notify();
        Announce(type);
        _saveNow?.Invoke();
        return true;
    }

    /// <summary>
    /// Ends a building's construction: one level up, the abilities and the goals worked out again.
    /// False, with nothing changed, for a building that has no construction. The town structure
    /// it raises is <see cref="RaiseTownStructure"/>, asked for by the caller.
    /// </summary>
    public bool CompleteConstruction(BuildingType type)
    {
        if (Building(type) is not { } b || !b.BuildingFlag)
        {
            return false;
        }
        b.BuildingFlag = false;
        var underWay = false;
        foreach (var other in Buildings.Value.Values)
        {
            underWay |= other.BuildingFlag;
        }
        ConstructionUnderWay.Value = underWay;
        b.mLevel += 1;
        AbilityRefresh();
        BuildingInfoRefresh();
        b.mBuildNowTime = 0;
        Buildings.Notify();
        Announce(type);
        return true;
    }

    /// <summary>
    /// The magic stones the missing experience of a building's next level costs: rounded up, at
    /// most the building's cap. The rate is the table's thousandths taken exactly: as a float, 0.02
    /// is a hair above it and 3000 points would cost 61 stones instead of 60.
    /// </summary>
    public static int ExperiencePrice(VillageInfo b, VillageInfoData row)
    {
        var missing = Math.Max(0, b.mExp - b.mNowExp);
        var rate = Math.Round((decimal)row.mExpPerMagicStone, 3);
        var price = Math.Ceiling(missing * rate);
        return (int)Math.Min(price, row.mMaxExpMagicStone);
    }

    /// <summary>
    /// The frame's countdown of every running construction; the time may run below 0 (the town
    /// view sets a finished one to 0 when it shows it, <see cref="EndCountdown"/>).
    /// </summary>
    public void CountDownConstructions(float dt)
    {
        var any = false;
        foreach (var b in Buildings.Value.Values)
        {
            if (b.BuildingFlag)
            {
                b.mBuildNowTime -= dt;
                any = true;
            }
        }
        if (any)
        {
            Buildings.Notify();
        }
    }

    /// <summary>Time spent away runs the constructions on, each down to 0 at the most (finished, waiting for its finish button).</summary>
    public void CreditTimeAway(float gap)
    {
        foreach (var b in Buildings.Value.Values)
        {
            b.mBuildNowTime = Math.Max(0, b.mBuildNowTime - gap);
        }
        Buildings.Notify();
        Announce(BuildingType.Max);
    }

    /// <summary>A construction whose time has run is shown finished: its time is 0, and it waits for its finish button.</summary>
    public void EndCountdown(BuildingType type)
    {
        if (Building(type) is { } b)
        {
            b.mBuildNowTime = 0;
            Buildings.Notify();
            Announce(type);
        }
    }

    /// <summary>Whether a hero has reached the hero house's level, which its level may not pass.</summary>
    public bool HeroAtHouseLevel(HeroInfo hero) => hero.nLevel >= (Building(BuildingType.HeroHouse)?.mLevel ?? 0);

    /// <summary>
    /// Pays a fast finish of a running construction: false, with nothing paid, for a building
    /// without a construction or when the magic stones are short. A construction whose time ran
    /// out while its question was open is finished for nothing: there was nothing left to hurry.
    /// </summary>
    public bool TryPayFastFinish(BuildingType type, int price) =>
        Building(type) is { BuildingFlag: true } b && (b.mBuildNowTime <= 0 || _wallet.TrySpendCash(price));

    /// <summary>
    /// A building is ready when it is idle (no time left to count down) and either its experience
    /// is full or a finished construction waits for its finish button. A construction that ran
    /// out while the town was not shown still has time below 0 and is not ready yet.
    /// </summary>
    public static bool IsBuildingReady(VillageInfo b) =>
        b.mBuildNowTime == 0 && ((b.mExp > 0 && b.mNowExp >= b.mExp) || b.BuildingFlag);

    /// <summary>
    /// Whether the building calls for the player (its badges): ready, and with a level still to
    /// gain unless a finished construction waits. A building at its top level gathers experience
    /// it can no longer spend; that is no call to level up.
    /// </summary>
    public bool IsReady(BuildingType type) =>
        Building(type) is { } b && IsBuildingReady(b) && (b.BuildingFlag || !AtLevelLimit(type, b));

    /// <summary>The building's level is its last (shown "Lv.MAX"; its level-up is refused).</summary>
    public bool AtLevelLimit(BuildingType type, VillageInfo b) =>
        _buildingTable()?.mData.TryGetValue(type, out var row) == true && b.mLevel + 1 >= row.mLevelLimit;

    /// <summary>
    /// The constructions under way, each with the time it still has to run in whole seconds
    /// rounded up (not the whole build time).
    /// </summary>
    public List<(BuildingType Type, int Delay)> ConstructionsLeft()
    {
        var list = new List<(BuildingType, int)>();
        for (var k = 0; k < (int)BuildingType.Max; k++)
        {
            if (Building((BuildingType)k) is { BuildingFlag: true } b && b.mBuildNowTime > 0)
            {
                list.Add(((BuildingType)k, (int)Math.Min(Math.Ceiling((double)b.mBuildNowTime), int.MaxValue)));
            }
        }
        return list;
    }

    // ---- abilities -------------------------------------------------------------------------------

    /// <summary>Recomputes every ability's value and next cost from its level (without the table, they stay), and announces them.</summary>
    public void AbilityRefresh()
    {
        if (_abilityTable() is { } table)
        {
            Recompute(table);
        }
        Abilities.Notify();
    }

    private void Recompute(VillageAbilityData table)
    {
        foreach (var (type, a) in Abilities.Value)
        {
            if (!table.mAbilityData.TryGetValue(type, out var row))
            {
                continue;
            }
            a.mValue = row.mLevelPerAbility * a.mLevel;
            a.mCost = a.mLevel > 1
                ? row.mCost + GetVillageAbilityCost(type, row.mLevelPerCost)
                : row.mCost + row.mLevelPerCost * a.mLevel;
        }
    }

    /// <summary>The cost steps up to an ability's level L: LevelPerCost x (0 + 1 + ... + L).</summary>
    public int GetVillageAbilityCost(VillageAbilityType vType, int LevelPerCost)
    {
        var level = AbilityLevel(vType);
        var sum = (long)LevelPerCost * level * (level + 1) / 2;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>One more level of an ability (already paid for, or free), then the values again. False for an ability the village does not hold.</summary>
    public bool AbilityLevelUp(VillageAbilityType type)
    {
        if (Ability(type) is not { } a)
        {
            return false;
        }
        a.mLevel += 1;
        AbilityRefresh();
        return true;
    }

    /// <summary>The value of a village ability (its percent) for the damage, gold, sell-price, rebirth and reward formulas.</summary>
    public float AbilityValue(VillageAbilityType type) => Ability(type)?.mValue ?? 0f;

    /// <summary>The levels bought of a building's village abilities; for the hero house the heroes' levels.</summary>
    public int UpgradeCount(BuildingType bType)
    {
        if (bType == BuildingType.HeroHouse)
        {
            return _heroes.LevelSum();
        }
        var sum = 0;
        foreach (var type in OwnAbilities(bType))
        {
            sum += AbilityLevel(type);
        }
        return sum;
    }

    /// <summary>The abilities counted as a building's own (the hero house has none).</summary>
    private static IEnumerable<VillageAbilityType> OwnAbilities(BuildingType bType)
    {
        static IEnumerable<VillageAbilityType> Span(int first, int last)
        {
            for (var v = first; v <= last; v++)
            {
                yield return (VillageAbilityType)v;
            }
        }
        return bType switch
        {
            BuildingType.RebirthLab => Span(0, 0).Concat(Span(51, 54)),
            BuildingType.LegendLab => Span(1, 7),
            BuildingType.AttributeLab => Span(8, 19),
            BuildingType.SpiritHouse => Span(20, 26),
            BuildingType.ForgeHouse => Span(27, 36),
            BuildingType.Market => Span(37, 50),
            _ => [],
        };
    }

    /// <summary>
    /// Why an ability cannot be bought now; <see cref="AbilityRefusal.None"/> when it can: below
    /// its limit, the building at least at the ability's level, the rebirth points at hand.
    /// </summary>
    public AbilityRefusal BuyRefusal(VillageAbilityInfoData row)
    {
        if (Ability(row.mVillageAbilityType) is not { } a || a.mLevel >= row.mLevelLimit)
        {
            return AbilityRefusal.LevelMax;
        }
        if (Building(row.mBuildingType) is { } b && b.mLevel < a.mLevel)
        {
            return AbilityRefusal.BuildingLevelLow;
        }
        return _wallet.RebirthPoint64.Value < a.mCost ? AbilityRefusal.RebirthPointLack : AbilityRefusal.None;
    }

    /// <summary>Buys the next level of an ability with rebirth points; the refusal, with nothing changed, when it cannot be bought.</summary>
    public AbilityRefusal TryBuyAbility(VillageAbilityInfoData row)
    {
        var refusal = BuyRefusal(row);
        if (refusal != AbilityRefusal.None)
        {
            return refusal;
        }
        if (!_wallet.TrySpendRebirthPoint(Ability(row.mVillageAbilityType)!.mCost))
        {
            return AbilityRefusal.RebirthPointLack;
        }
        AbilityLevelUp(row.mVillageAbilityType);
        return AbilityRefusal.None;
    }

    /// <summary>Whether some ability of the building can be bought now.</summary>
    public bool UpgradePossibleAbility(BuildingType bType) =>
        _abilityTable()?.mData.TryGetValue(bType, out var rows) == true && rows.Exists(r => BuyRefusal(r) == AbilityRefusal.None);

    // ---- town structures and village points --------------------------------------------------------

    /// <summary>The village points a complete town has from its building levels beyond it; null for a town not complete yet.</summary>
    public int? CompleteTownVillagePoints()
    {
        var levels = 0L;
        foreach (var b in Buildings.Value.Values)
        {
            levels += b.mLevel;
        }
        return levels >= CompleteTownLevels
            ? (int)Math.Min((levels - CompleteTownLevels) * Common.TownStructureMaxPoint + CompleteTownPoints, Common.VillagePointMax)
            : null;
    }

    /// <summary>
    /// Raises a random structure below level 12 (with a new picture variant) and answers its points;
    /// with the town complete answers the last level's points, up to the maximum of village points
    /// (0 there). The points are not granted here: the caller grants them.
    /// </summary>
    public StructureRaise RaiseTownStructure(RandomSource random)
    {
        var levels = StructureLevels.Value;
        var candidates = new List<int>(levels.Length);
        for (var i = 0; i < levels.Length; i++)
        {
            if (levels[i] <= 11)
            {
                candidates.Add(i);
            }
        }
        if (candidates.Count > 0)
        {
            var index = candidates[random.Range(0, candidates.Count)];
            var level = ++levels[index];
            StructureImages.Value[index] = random.Range(0, 2);
            LevelUpStructureIndex.Value = level - 1;
            StructureLevels.Notify();
            StructureImages.Notify();
            RaisedStructure.Ref = index;
            RaisedStructure.Notify();
            RaisedStructure.Ref = -1;
            return new StructureRaise(index, Common.TownStructurePoint[level - 1]);
        }
        var have = _wallet.VillagePoint.Value;
        if (have >= Common.VillagePointMax)
        {
            return new StructureRaise(-1, 0);
        }
        var points = Common.TownStructureMaxPoint;
        if (have + points >= Common.VillagePointMax)
        {
            points = Common.VillagePointMax - have;
        }
        return new StructureRaise(-1, points);
    }

    // ---- rebirth ------------------------------------------------------------------------------------

    private readonly float[] _floorBonus = new float[4];

    /// <summary>
    /// A dungeon's floor points with the rebirth lab's bonuses from floors 1000, 2000, 3000 and
    /// 4000 (<see cref="RebirthPoints.WithFloorBonuses"/>).
    /// </summary>
    public long WithRebirthFloorBonuses(long points, int floors)
    {
        for (var k = 0; k < _floorBonus.Length; k++)
        {
            _floorBonus[k] = AbilityValue(VillageAbilityType.RebirthReinforce2 + k);
        }
        return RebirthPoints.WithFloorBonuses(points, floors, Common.RebirthAbilityFloorValue, _floorBonus);
    }

    /// <summary>The village points' bonus on the floor points of a rebirth.</summary>
    public long RebirthVillageBonus(long floorPoints) => RebirthPoints.VillageBonus(floorPoints, _wallet.VillagePoint.Value);

    /// <summary>The rebirth lab's bonus on the floor points of a rebirth.</summary>
    public long RebirthLabBonus(long floorPoints) => RebirthPoints.RebirthBonus(floorPoints, AbilityValue(VillageAbilityType.RebirthReinforce));

    /// <summary>
    /// Pays a rebirth's points: the double rebirth pays twice as many and costs its magic stones
    /// (checked when it was chosen). Answers the points paid.
    /// </summary>
    public long PayRebirth(long points, bool doubled)
    {
        if (doubled)
        {
            points *= 2;
            _wallet.TrySpendCash(Common.RebirthCost);
        }
        _wallet.AddRebirthPoint(points);
        return points;
    }

    // ---- the fresh village and the signals ---------------------------------------------------------

    /// <summary>Announces every value once, after a bulk fill through the references (the save's load).</summary>
    public void NotifyAll()
    {
        _signals.NotifyAll();
        Announce(BuildingType.Max);
    }
}
