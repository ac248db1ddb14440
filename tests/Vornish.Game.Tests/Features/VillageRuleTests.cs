/*
 * Checks what the heroes' and the village's rules charge, change, refuse and announce.
 * VillageMakers builds both homes with fresh records of their own, while their tables come from
 * the feature world's player state. VillageRuleTests makes the wallet first, then the heroes on
 * it, then the village on both, so one balance and one pair of counters serve all three. A test
 * sets balances and levels directly, calls a rule, and compares the answer with the records, the
 * balance and the counters. VillageLoadTests works on a whole player state instead: it writes a
 * save, restarts, and listens while the save is read back.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Village;

namespace Vornish.Game.Tests.Features;

/// <summary>The makers of the village's and the heroes' homes for a feature world: fresh records, the shipped tables.</summary>
internal static class VillageMakers
{
    /// <summary>
    /// The tables are passed as functions, so they are looked up when needed rather than held from
    /// construction. Each record's nIndex equals its place in the list, which lets the tests reach
    /// hero 7 or job 5 by position.
    /// </summary>
    internal static Village.Heroes NewHeroes(this FeatureWorld w, Wallet.Wallet wallet)
    {
        var heroes = new Village.Heroes(w.MarkChanged, wallet, () => w.Dm.mHeroJobData, () => w.Dm.mVillageHeroData);
        heroes.Roster.Value = [.. Enumerable.Range(0, Common.HeroMaxCount).Select(i => new HeroInfo { nIndex = i })];
        // A job starts with -1 as its hero because 0 is a valid hero index.
        heroes.Jobs.Value = [.. Enumerable.Range(0, Common.HeroJobMaxCount)
            .Select(i => new HeroJobInfo { nIndex = i, nReinforce = Village.Heroes.FreshJobReinforce(i), nUseHeroIndex = -1 })];
        heroes.JobInitialize();
        return heroes;
    }

    /// <summary>
    /// Pass the same wallet the heroes were made with, or the two homes would spend from different
    /// balances. Unlike the heroes, the village also gets the callback that asks for a save at
    /// once.
    /// </summary>
    internal static Village.Village NewVillage(this FeatureWorld w, Wallet.Wallet wallet, Village.Heroes heroes)
    {
        var village = new Village.Village(w.MarkChanged, w.AskSave, wallet, heroes, () => w.Dm.mVillageData, () => w.Dm.mVillageAbilityData);
        // Max is the exclusive end of the building types, so each type below it gets a record and
        // a lookup by type finds one.
        village.Buildings.Value = Enumerable.Range(0, (int)BuildingType.Max)
            .ToDictionary(k => (BuildingType)k, k => new VillageInfo { mIndex = k, mBuildingType = (BuildingType)k });
        village.Abilities.Value = Enumerable.Range(0, DataManager.VillageAbilityCount)
            .ToDictionary(k => (VillageAbilityType)k, k => new VillageAbilityInfo { mIndex = k, mAbilityType = (VillageAbilityType)k });
        // The refreshes come after both dictionaries are filled, as they work on the records; the
        // tests then read values such as mExp and mCost from them.
        village.BuildingInfoRefresh();
        village.AbilityRefresh();
        return village;
    }
}

/// <summary>
/// The village's and the heroes' rules on their home: a refused rule changes nothing and says why,
/// a rule that goes through pays through the wallet, is heard and marks the save, and the
/// constructions ask for the save at once.
/// </summary>
public sealed class VillageRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new();
    private readonly Wallet.Wallet _wallet;
    private readonly Village.Heroes _heroes;
    private readonly Village.Village _village;

    /// <summary>
    /// xUnit builds a new instance for each case, so no balance or level carries over. The counts
    /// are cleared last to leave out whatever the set-up reported.
    /// </summary>
    public VillageRuleTests()
    {
        _wallet = _w.NewWallet();
        _heroes = _w.NewHeroes(_wallet);
        _village = _w.NewVillage(_wallet, _heroes);
        _w.ResetCounts();
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_hero_level_is_bought_for_its_price_or_refused_unchanged_and_the_roster_is_heard()
    {
        var hero = _heroes.Roster.Value[7];
        var row = _w.Dm.mVillageHeroData!.GetData(7);
        var price = Village.Heroes.LevelUpPrice(row, hero);
        Assert.Equal(row.nCost, price); // a new hero costs exactly the row's price
        var heard = 0;
        _heroes.Roster.Changed += _ => heard++;

        // One gold short must be refused with level, gold and listeners all untouched.
        _wallet.Gold.Value = price - 1;
        Assert.False(_heroes.TryLevelUp(7));
        Assert.Equal((0, price - 1L, 0), (hero.nLevel, _wallet.Gold.Value, heard));

        _wallet.Gold.Value = price; // exactly the price is enough
        // Cleared after the gold is set, so the marks counted below come from the level-up. Wallet
        // and heroes report to the same counter, which is why the test asks for more than zero and
        // not for an exact number.
        _w.ResetCounts();
        Assert.True(_heroes.TryLevelUp(7));
        Assert.Equal((1, 0L, row.nAttackValue), (hero.nLevel, _wallet.Gold.Value, hero.nAttackValue));
        Assert.Equal(1, heard);
        Assert.True(_w.ChangesMarked > 0);
        Assert.Equal(0, _w.SavesAsked);
        Assert.Equal(1, _village.UpgradeCount(BuildingType.HeroHouse)); // the hero house counts the heroes' levels
    }

    [Theory]
    // reinforcement before, magic stones: the answer, and the reinforcement after
    [InlineData(0, 1000, JobReinforce.Done, 1)]
    [InlineData(3, 1000, JobReinforce.Done, 4)]
    [InlineData(4, 1000, JobReinforce.AtMax, 4)]
    [InlineData(1, 0, JobReinforce.Short, 1)]
    public void A_reinforcement_is_paid_at_the_price_of_the_reinforcement_now(int before, int cash, JobReinforce answer, int after)
    {
        var job = _heroes.Jobs.Value[5];
        job.nReinforce = before;
        _wallet.Cash.Value = cash;
        // Taken at the old reinforcement before the call, since the job's own value has moved on
        // once the rule succeeds.
        var price = Village.Heroes.ReinforcePriceAt(_w.Dm.mHeroJobData!.GetData(5), before);

        Assert.Equal(answer, _heroes.TryReinforceJob(5));

        Assert.Equal(after, job.nReinforce);
        // Only Done costs anything: at reinforcement 4 the 1000 stones stay whole although they
        // would be plenty.
        Assert.Equal(answer == JobReinforce.Done ? cash - price : cash, _wallet.Cash.Value);
    }

    [Fact]
    public void A_worn_job_s_reinforcement_reaches_its_values_and_the_bonus_the_battle_reads()
    {
        _heroes.Jobs.Value[5].bIsOpened = true;
        // Hero 3 takes job 5, opened just above; the bonus is later asked for by that hero and not
        // by the job.
        _heroes.UseHeroJob(3, 5);
        var row = _w.Dm.mHeroJobData!.GetData(5);
        _wallet.Cash.Value = 1000;

        Assert.Equal(JobReinforce.Done, _heroes.TryReinforceJob(5));

        // The bonus is summed by ability type, so when both abilities of the row share a type the
        // second counts too. The last argument is the reinforcement, 1 after a single success on a
        // fresh job.
        var expected = Village.Heroes.AbilityAt(row, 0, 1) + (row.mAbility2Type == row.mAbility1Type ? Village.Heroes.AbilityAt(row, 1, 1) : 0);
        Assert.Equal(expected, _heroes.GetJobAbilityValue(3, row.mAbility1Type, DungeonType.NormalDungeon1));
    }

    [Theory]
    // job, village points: whether the row showing it opens it
    [InlineData(0, 0, true)] // the empty job is always open
    [InlineData(1, 499, false)]
    [InlineData(1, 500, true)]
    [InlineData(Village.Heroes.SpecialJobStart, 10_000_000, false)] // special jobs come only from the store
    public void A_row_opens_its_job_when_shown_only_for_the_empty_job_or_enough_village_points(int job, int points, bool opened)
    {
        _wallet.VillagePoint.Value = points;
        // Job 1 opens at exactly 500 points and not at 499. The answer and the stored flag are
        // both checked, so a row cannot report an opening that was not kept.
        Assert.Equal(opened, _heroes.OpenWhenShown(job));
        Assert.Equal(opened, _heroes.Jobs.Value[job].bIsOpened);
    }

    [Fact]
    public void Buying_a_job_spends_its_price_or_nothing()
    {
        // The same job 1 that village points can open is bought here with magic stones, at the
        // price in its table row.
        var cost = _w.Dm.mHeroJobData!.GetData(1).mOpenCost;
        _wallet.Cash.Value = cost - 1;
        Assert.False(_heroes.BuyHeroJob(1));
        Assert.Equal((cost - 1, false), (_wallet.Cash.Value, _heroes.Jobs.Value[1].bIsOpened));

        _wallet.Cash.Value = cost;
        Assert.True(_heroes.BuyHeroJob(1));
        Assert.Equal((0, true), (_wallet.Cash.Value, _heroes.Jobs.Value[1].bIsOpened));
        Assert.Equal(1, _heroes.GetOpenHeroJobCount());
    }

    [Fact]
    public void A_construction_asks_for_the_save_at_once_and_a_second_start_is_refused_unchanged()
    {
        var b = _village.Building(BuildingType.HeroHouse)!;
        // The building gets 250 more experience than the construction needs, so what is left
        // afterwards shows how much the start took.
        Assert.True(_village.AddBuildingExp(BuildingType.HeroHouse, b.mExp + 250));
        _w.ResetCounts();

        Assert.True(_village.StartConstruction(BuildingType.HeroHouse, force: false));
        // The start takes exactly mExp and keeps the surplus of 250. The remaining time begins at
        // the full build time and stands at 0 once a construction is complete.
        Assert.Equal((250L, true, b.mBuildTime), (b.mNowExp, b.BuildingFlag, b.mBuildNowTime));
        Assert.True(_village.ConstructionUnderWay.Value);
        Assert.Equal(1, _w.SavesAsked);

        Assert.False(_village.StartConstruction(BuildingType.HeroHouse, force: false));
        // A refused second start must neither take experience again nor ask for another save, so
        // both numbers stay as the first start left them.
        Assert.Equal((250L, 1), (b.mNowExp, _w.SavesAsked));
    }

    [Fact]
    public void A_finished_construction_raises_the_level_and_announces_the_abilities_and_one_without_is_refused()
    {
        // Nothing is under construction yet, so there is nothing to complete.
        Assert.False(_village.CompleteConstruction(BuildingType.Market));
        var abilitiesHeard = 0;
        _village.Abilities.Changed += _ => abilitiesHeard++;
        // With force the construction starts although the building has gained no experience.
        _village.StartConstruction(BuildingType.Market, force: true);

        Assert.True(_village.CompleteConstruction(BuildingType.Market));

        var b = _village.Building(BuildingType.Market)!;
        Assert.Equal((1, false, 0f), (b.mLevel, b.BuildingFlag, b.mBuildNowTime));
        Assert.False(_village.ConstructionUnderWay.Value);
        // The need grows with the level: at level 1 it is the table's base plus one per-level
        // step.
        Assert.Equal(_w.Dm.mVillageData!.mData[BuildingType.Market].mExp + _w.Dm.mVillageData.mData[BuildingType.Market].mLevelPerExp, b.mExp);
        // The listener was attached before the start, so a count of one also shows that starting
        // announces no abilities.
        Assert.Equal(1, abilitiesHeard); // the parties follow the abilities
    }

    [Theory]
    // construction running, magic stones: whether the fast finish is paid, and the stones after
    [InlineData(false, 500, false, 500)]
    [InlineData(true, 99, false, 99)]
    [InlineData(true, 100, true, 0)]
    public void A_fast_finish_is_paid_only_for_a_running_construction_with_the_stones_at_hand(bool running, int cash, bool paid, int after)
    {
        if (running)
        {
            _village.StartConstruction(BuildingType.ForgeHouse, force: true);
        }
        // The cases put the price at 100 stones: 99 is refused and 100 leaves 0. With no
        // construction running even 500 stones are left alone.
        _wallet.Cash.Value = cash;
        Assert.Equal(paid, _village.TryPayFastFinish(BuildingType.ForgeHouse, Common.BuildFastUpgradeCost));
        Assert.Equal(after, _wallet.Cash.Value);
    }

    [Theory]
    // ability level, building level, rebirth points: the answer
    [InlineData(0, 0, 1_000_000, AbilityRefusal.None)]
    [InlineData(2, 1, 1_000_000, AbilityRefusal.BuildingLevelLow)]
    [InlineData(0, 0, 0, AbilityRefusal.RebirthPointLack)]
    public void An_ability_is_bought_with_rebirth_points_or_refused_unchanged(int level, int building, long points, AbilityRefusal answer)
    {
        var row = _w.Dm.mVillageAbilityData!.GetData(VillageAbilityType.Star3WeaponAttUp);
        var a = _village.Ability(row.mVillageAbilityType)!;
        a.mLevel = level;
        // The refresh follows the level change so that mCost belongs to the level being tested.
        _village.AbilityRefresh();
        _village.Building(row.mBuildingType)!.mLevel = building;
        _wallet.RebirthPoint64.Value = points;
        // Kept before the purchase, because the cost on the record can change with the new level.
        var cost = a.mCost;

        Assert.Equal(answer, _village.TryBuyAbility(row));

        var bought = answer == AbilityRefusal.None;
        Assert.Equal(bought ? level + 1 : level, a.mLevel);
        Assert.Equal(bought ? points - cost : points, _wallet.RebirthPoint64.Value);
    }

    [Fact]
    public void An_ability_at_its_limit_is_refused()
    {
        var row = _w.Dm.mVillageAbilityData!.GetData(VillageAbilityType.Star1WeaponAttUp);
        _village.Ability(row.mVillageAbilityType)!.mLevel = row.mLevelLimit;
        // With the largest possible balance, a lack of points cannot be the reason for the
        // refusal.
        _wallet.RebirthPoint64.Value = long.MaxValue;
        Assert.Equal(AbilityRefusal.LevelMax, _village.TryBuyAbility(row));
    }

    [Theory]
    // village points held: the structure raise of a complete town answers the points it earns
    [InlineData(0, Common.TownStructureMaxPoint)]
    [InlineData(Common.VillagePointMax - 100, 100)]
    [InlineData(Common.VillagePointMax, 0)]
    public void A_complete_town_earns_the_last_level_s_points_up_to_the_maximum(int held, int points)
    {
        // Every structure is filled to level 12, so none is left to raise and the call answers
        // only with points. Held 100 below the maximum, the wallet has room for 100; at the
        // maximum, for 0.
        Array.Fill(_village.StructureLevels.Value, 12);
        _wallet.VillagePoint.Value = held;
        var raise = _village.RaiseTownStructure(_w.World.Platform.Random);
        Assert.Equal((false, points), (raise.Raised, raise.Points));
        Assert.Equal(held, _wallet.VillagePoint.Value); // the caller grants them
    }

    [Theory]
    [InlineData(false, 1000, 1000L, 200)]
    [InlineData(true, 1000, 2000L, 0)]
    public void A_rebirth_pays_its_points_and_the_double_one_twice_for_its_stones(bool doubled, long points, long paid, int cashAfter)
    {
        // Both cases start with the same 200 stones. The plain rebirth keeps them and pays 1000
        // points; the double one spends them all and pays 2000.
        _wallet.Cash.Value = Common.RebirthCost;
        Assert.Equal(paid, _village.PayRebirth(points, doubled));
        Assert.Equal((paid, cashAfter), (_wallet.RebirthPoint64.Value, _wallet.Cash.Value));
    }
}

/// <summary>The player state's wiring of the village: the load fills it in place and announces it once.</summary>
public sealed class VillageLoadTests
{
    [Fact]
    public void A_load_announces_the_heroes_and_the_structures_it_filled_in_place()
    {
        using var p = new Persistence.PlayerWorld();
        p.Dm.vHeroList[3].nLevel = 7;
        p.Dm.TownStructureLevel[5] = 4;
        // Puts the changed levels into the stored save, which the restarted state reads further
        // down.
        p.StoreStream(p.Write());

        var dm = p.Restart();
        var heard = new List<string>();
        // The listeners have to be on the restarted state before the read, or its announcements
        // would pass unheard. Reading the level inside the handler shows that the list was already
        // filled when the announcement came.
        dm.Heroes.Roster.Changed += r => heard.Add("heroes " + r[3].nLevel);
        dm.Village.StructureLevels.Changed += s => heard.Add("structures " + s[5]);
        Assert.True(dm.ReadDataFile(false, null));

        // Sorted, so either announcement may come first, but a repeated one would add an entry and
        // fail.
        Assert.Equal(["heroes 7", "structures 4"], heard.Order());
    }
}
