/*
 * Checks the village and hero rules at two depths: on the Village and Heroes homes alone, and
 * through the player state and the running game built on them. VillageMakers supplies the homes
 * over fresh records, for these tests and for others that work on a FeatureWorld. The first tests
 * of VillageRuleTests share one lazily made set of wallet, heroes and village, while the later
 * ones open a PlayerWorld, a VillageFixture game or a DungeonRig of their own. Many tests write a
 * level straight into a record; its goal, build time, cost or value follows only when the matching
 * refresh runs, so the refresh has to come between the write and the check. VillageLoadTests
 * closes with a save, a restart and a load, and listens for what the load announces.
 */
using QMDefine;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Village;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;
using Vornish.Services.Native;

namespace Vornish.Game.Tests.Features.Village;

/// <summary>The makers of the village's and the heroes' homes for a feature world: fresh records, the shipped tables.</summary>
internal static class VillageMakers
{
    /// <summary>
    /// The wallet given here has to be the one later given to NewVillage, or the two homes would
    /// pay from different balances.
    /// </summary>
    internal static Vornish.Game.Features.Village.Heroes NewHeroes(this FeatureWorld w, Vornish.Game.Features.Wallet.Wallet wallet)
    {
        // The tables go in as lambdas, so they are read from w.Dm when the home calls for them and
        // not while it is being built.
        var heroes = new Vornish.Game.Features.Village.Heroes(w.MarkChanged, wallet, () => w.Dm.mHeroJobData, () => w.Dm.mVillageHeroData);
        // A hero's position equals its nIndex, which lets tests take Roster.Value[7] and table row
        // 7 as the same hero.
        heroes.Roster.Value = [.. Enumerable.Range(0, Common.HeroMaxCount).Select(i => new HeroInfo { nIndex = i })];
        // The -1 has to be written out: it means that nobody wears the job, while an int's default
        // of 0 would name hero 0 as the wearer.
        heroes.Jobs.Value = [.. Enumerable.Range(0, Common.HeroJobMaxCount)
            .Select(i => new HeroJobInfo { nIndex = i, nReinforce = Vornish.Game.Features.Village.Heroes.FreshJobReinforce(i), nUseHeroIndex = -1 })];
        // Comes after both lists are assigned, so that it runs on the full roster and the full set
        // of jobs.
        heroes.JobInitialize();
        return heroes;
    }

    /// <summary>
    /// The village takes the heroes' home as well, because the hero house's upgrade count is summed
    /// from the heroes' levels and not from abilities.
    /// </summary>
    internal static Vornish.Game.Features.Village.Village NewVillage(this FeatureWorld w, Vornish.Game.Features.Wallet.Wallet wallet, Vornish.Game.Features.Village.Heroes heroes)
    {
        var village = new Vornish.Game.Features.Village.Village(w.MarkChanged, w.AskSave, wallet, heroes, () => w.Dm.mVillageData, () => w.Dm.mVillageAbilityData);
        // The keys run from 0 to Max - 1. Max is no building and gets no record; the signals use
        // it to say "every building".
        village.Buildings.Value = Enumerable.Range(0, (int)BuildingType.Max)
            .ToDictionary(k => (BuildingType)k, k => new VillageInfo { mIndex = k, mBuildingType = (BuildingType)k });
        village.Abilities.Value = Enumerable.Range(0, DataManager.VillageAbilityCount)
            .ToDictionary(k => (VillageAbilityType)k, k => new VillageAbilityInfo { mIndex = k, mAbilityType = (VillageAbilityType)k });
        // Fresh records carry only their indices, so both refreshes must run before the village is
        // handed out. This one derives mExp and mBuildTime from the level and the table row, and
        // tests read b.mExp straight away to gather exactly one goal.
        village.BuildingInfoRefresh();
        // Derives each ability's mCost and mValue from its level, here for level 0.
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
    /// <summary>
    /// Stays null until a test touches H. xUnit makes a new instance of the class for each test, so
    /// no balance or level carries over from one to the next.
    /// </summary>
    private Homes? _homes;

    // the homes are made for the tests that use them: the player state's tests below build their own worlds
    private sealed class Homes
    {
        /// <summary>
        /// The order is fixed by what each home takes: the wallet first, then the heroes who pay
        /// from it, then the village that needs both.
        /// </summary>
        public Homes()
        {
            Wallet = World.NewWallet();
            Heroes = World.NewHeroes(Wallet);
            Village = World.NewVillage(Wallet, Heroes);
            // Clears what making the homes may have counted, so that a test sees only the marks
            // and save requests of its own calls.
            World.ResetCounts();
        }

        public FeatureWorld World { get; } = new();

        public Vornish.Game.Features.Wallet.Wallet Wallet { get; }

        public Vornish.Game.Features.Village.Heroes Heroes { get; }

        public Vornish.Game.Features.Village.Village Village { get; }
    }

    /// <summary>
    /// The first access makes the set and later ones return it, so the shortcuts below all reach
    /// the same wallet, heroes and village.
    /// </summary>
    private Homes H => _homes ??= new Homes();

    private FeatureWorld W => H.World;

    private Vornish.Game.Features.Wallet.Wallet WalletHome => H.Wallet;

    private Vornish.Game.Features.Village.Heroes HeroesHome => H.Heroes;

    private Vornish.Game.Features.Village.Village VillageHome => H.Village;

    /// <summary>
    /// Asks the field and not H, which would build a whole world only to dispose of it.
    /// </summary>
    public void Dispose() => _homes?.World.Dispose();

    [Fact]
    public void A_hero_level_is_bought_for_its_price_or_refused_unchanged_and_the_roster_is_heard()
    {
        // Hero 7 is tried twice, one gold short and then with the exact price, so the pair pins
        // the comparison to "at least the price".
        var hero = HeroesHome.Roster.Value[7];
        var row = W.Dm.mVillageHeroData!.GetData(7);
        var price = Vornish.Game.Features.Village.Heroes.LevelUpPrice(row, hero);
        Assert.Equal(row.nCost, price); // a new hero costs exactly the row's price
        var heard = 0;
        // Subscribed before the refused attempt, so the 0 checked after it proves that a refusal
        // is silent as well as free.
        HeroesHome.Roster.Changed += _ => heard++;

        WalletHome.Gold.Value = price - 1;
        Assert.False(HeroesHome.TryLevelUp(7));
        Assert.Equal((0, price - 1L, 0), (hero.nLevel, WalletHome.Gold.Value, heard));

        WalletHome.Gold.Value = price; // exactly the price is enough
        // Setting the gold may itself mark a change, so the counts are cleared here; the mark
        // checked below then comes from the purchase.
        W.ResetCounts();
        Assert.True(HeroesHome.TryLevelUp(7));
        Assert.Equal((1, 0L, row.nAttackValue), (hero.nLevel, WalletHome.Gold.Value, hero.nAttackValue));
        Assert.Equal(1, heard);
        Assert.True(W.ChangesMarked > 0);
        // A level-up only marks the save as changed. Asking for it at once is kept for
        // constructions, where a start is expected to ask exactly once.
        Assert.Equal(0, W.SavesAsked);
        Assert.Equal(1, VillageHome.UpgradeCount(BuildingType.HeroHouse)); // the hero house counts the heroes' levels
    }

    [Theory]
    // reinforcement before, magic stones: the answer, and the reinforcement after
    [InlineData(0, 1000, JobReinforce.Done, 1)]
    [InlineData(3, 1000, JobReinforce.Done, 4)]
    [InlineData(4, 1000, JobReinforce.AtMax, 4)]
    [InlineData(1, 0, JobReinforce.Short, 1)]
    public void A_reinforcement_is_paid_at_the_price_of_the_reinforcement_now(int before, int cash, JobReinforce answer, int after)
    {
        // The level is written directly over the fresh one. In the AtMax row 1000 stones are at
        // hand, so it is the limit of 4 that refuses; in the Short row the level would allow it
        // and the empty wallet refuses.
        var job = HeroesHome.Jobs.Value[5];
        job.nReinforce = before;
        WalletHome.Cash.Value = cash;
        // Read before the call, because success raises nReinforce and the price belongs to the
        // level being left, not to the one reached.
        var price = Vornish.Game.Features.Village.Heroes.ReinforcePriceAt(W.Dm.mHeroJobData!.GetData(5), before);

        Assert.Equal(answer, HeroesHome.TryReinforceJob(5));

        Assert.Equal(after, job.nReinforce);
        Assert.Equal(answer == JobReinforce.Done ? cash - price : cash, WalletHome.Cash.Value);
    }

    [Fact]
    public void A_worn_job_s_reinforcement_reaches_its_values_and_the_bonus_the_battle_reads()
    {
        // Opens the job directly, so the test needs no purchase before hero 3 can wear it.
        HeroesHome.Jobs.Value[5].bIsOpened = true;
        HeroesHome.UseHeroJob(3, 5);
        var row = W.Dm.mHeroJobData!.GetData(5);
        WalletHome.Cash.Value = 1000;

        Assert.Equal(JobReinforce.Done, HeroesHome.TryReinforceJob(5));

        // A job has two abilities, which may share a type. GetJobAbilityValue sums by type, so the
        // second is added only when its type equals the first's; both are taken at reinforcement
        // 1, the level just reached.
        var expected = Vornish.Game.Features.Village.Heroes.AbilityAt(row, 0, 1) + (row.mAbility2Type == row.mAbility1Type ? Vornish.Game.Features.Village.Heroes.AbilityAt(row, 1, 1) : 0);
        Assert.Equal(expected, HeroesHome.GetJobAbilityValue(3, row.mAbility1Type, DungeonType.NormalDungeon1));
    }

    [Theory]
    // job, village points: whether the row showing it opens it
    [InlineData(0, 0, true)] // the empty job is always open
    [InlineData(1, 499, false)]
    [InlineData(1, 500, true)]
    [InlineData(Vornish.Game.Features.Village.Heroes.SpecialJobStart, 10_000_000, false)] // special jobs come only from the store
    public void A_row_opens_its_job_when_shown_only_for_the_empty_job_or_enough_village_points(int job, int points, bool opened)
    {
        // Job 1 opens at 500 points: 499 leaves it closed. The special job stays closed even at
        // 10,000,000, so its refusal does not depend on points.
        WalletHome.VillagePoint.Value = points;
        Assert.Equal(opened, HeroesHome.OpenWhenShown(job));
        Assert.Equal(opened, HeroesHome.Jobs.Value[job].bIsOpened);
    }

    [Fact]
    public void Buying_a_job_spends_its_price_or_nothing()
    {
        // The open price is taken from Cash, the magic stones, and is a different way in than the
        // village points that open a job when its row is shown.
        var cost = W.Dm.mHeroJobData!.GetData(1).mOpenCost;
        WalletHome.Cash.Value = cost - 1;
        Assert.False(HeroesHome.BuyHeroJob(1));
        Assert.Equal((cost - 1, false), (WalletHome.Cash.Value, HeroesHome.Jobs.Value[1].bIsOpened));

        WalletHome.Cash.Value = cost;
        Assert.True(HeroesHome.BuyHeroJob(1));
        Assert.Equal((0, true), (WalletHome.Cash.Value, HeroesHome.Jobs.Value[1].bIsOpened));
        // One purchase gives a count of 1, so the empty job adds nothing to it here.
        Assert.Equal(1, HeroesHome.GetOpenHeroJobCount());
    }

    [Fact]
    public void A_construction_asks_for_the_save_at_once_and_a_second_start_is_refused_unchanged()
    {
        var b = VillageHome.Building(BuildingType.HeroHouse)!;
        // Gathers 250 more than the goal, so that the start can be seen to take the goal alone and
        // leave the surplus.
        Assert.True(VillageHome.AddBuildingExp(BuildingType.HeroHouse, b.mExp + 250));
        W.ResetCounts();

        Assert.True(VillageHome.StartConstruction(BuildingType.HeroHouse, force: false));
        // The clock starts at the full build time and counts down from there.
        Assert.Equal((250L, true, b.mBuildTime), (b.mNowExp, b.BuildingFlag, b.mBuildNowTime));
        Assert.True(VillageHome.ConstructionUnderWay.Value);
        Assert.Equal(1, W.SavesAsked);

        Assert.False(VillageHome.StartConstruction(BuildingType.HeroHouse, force: false));
        // The save count is still 1: a refused start asks for nothing.
        Assert.Equal((250L, 1), (b.mNowExp, W.SavesAsked));
    }

    [Fact]
    public void A_finished_construction_raises_the_level_and_announces_the_abilities_and_one_without_is_refused()
    {
        // With no construction running the finish answers false, which is what keeps a repeated
        // finish from giving a second level.
        Assert.False(VillageHome.CompleteConstruction(BuildingType.Market));
        var abilitiesHeard = 0;
        VillageHome.Abilities.Changed += _ => abilitiesHeard++;
        // With force the start goes through although no experience was gathered.
        VillageHome.StartConstruction(BuildingType.Market, force: true);

        // The finish does not look at the clock: no time has been counted down here, yet it goes
        // through and clears what was left to 0.
        Assert.True(VillageHome.CompleteConstruction(BuildingType.Market));

        var b = VillageHome.Building(BuildingType.Market)!;
        Assert.Equal((1, false, 0f), (b.mLevel, b.BuildingFlag, b.mBuildNowTime));
        Assert.False(VillageHome.ConstructionUnderWay.Value);
        // The finish also works the goal out again for the new level: row goal plus one step at
        // level 1.
        Assert.Equal(W.Dm.mVillageData!.mData[BuildingType.Market].mExp + W.Dm.mVillageData.mData[BuildingType.Market].mLevelPerExp, b.mExp);
        Assert.Equal(1, abilitiesHeard); // the parties follow the abilities
    }

    [Theory]
    // construction running, magic stones: whether the fast finish is paid, and the stones after
    [InlineData(false, 500, false, 500)]
    [InlineData(true, 99, false, 99)]
    [InlineData(true, 100, true, 0)]
    public void A_fast_finish_is_paid_only_for_a_running_construction_with_the_stones_at_hand(bool running, int cash, bool paid, int after)
    {
        // Without a construction even 500 stones buy nothing. With one, the price of 100 is met
        // exactly by 100 stones and missed by 99.
        if (running)
        {
            VillageHome.StartConstruction(BuildingType.ForgeHouse, force: true);
        }
        WalletHome.Cash.Value = cash;
        Assert.Equal(paid, VillageHome.TryPayFastFinish(BuildingType.ForgeHouse, Common.BuildFastUpgradeCost));
        Assert.Equal(after, WalletHome.Cash.Value);
    }

    [Theory]
    // ability level, building level, rebirth points: the answer
    [InlineData(0, 0, 1_000_000, AbilityRefusal.None)]
    [InlineData(2, 1, 1_000_000, AbilityRefusal.BuildingLevelLow)]
    [InlineData(0, 0, 0, AbilityRefusal.RebirthPointLack)]
    public void An_ability_is_bought_with_rebirth_points_or_refused_unchanged(int level, int building, long points, AbilityRefusal answer)
    {
        // The allowed level is tied to the building: level 0 at building level 0 may be raised,
        // level 2 at building level 1 may not. That refusal comes with 1,000,000 points at hand,
        // so a lack of points cannot be its cause.
        var row = W.Dm.mVillageAbilityData!.GetData(VillageAbilityType.Star3WeaponAttUp);
        var a = VillageHome.Ability(row.mVillageAbilityType)!;
        a.mLevel = level;
        // The level was set behind the home's back, so mCost has to be worked out again before it
        // is read.
        VillageHome.AbilityRefresh();
        VillageHome.Building(row.mBuildingType)!.mLevel = building;
        WalletHome.RebirthPoint64.Value = points;
        // Kept before the purchase, which raises the level and with it the next cost.
        var cost = a.mCost;

        Assert.Equal(answer, VillageHome.TryBuyAbility(row));

        var bought = answer == AbilityRefusal.None;
        Assert.Equal(bought ? level + 1 : level, a.mLevel);
        Assert.Equal(bought ? points - cost : points, WalletHome.RebirthPoint64.Value);
    }

    [Fact]
    public void An_ability_at_its_limit_is_refused()
    {
        var row = W.Dm.mVillageAbilityData!.GetData(VillageAbilityType.Star1WeaponAttUp);
        // The building stays at level 0, which would itself refuse a raised ability, and the
        // points cannot run short. The answer LevelMax therefore shows that the limit is checked
        // first.
        VillageHome.Ability(row.mVillageAbilityType)!.mLevel = row.mLevelLimit;
        WalletHome.RebirthPoint64.Value = long.MaxValue;
        Assert.Equal(AbilityRefusal.LevelMax, VillageHome.TryBuyAbility(row));
    }

    [Theory]
    // village points held: the structure raise of a complete town answers the points it earns
    [InlineData(0, Common.TownStructureMaxPoint)]
    [InlineData(Common.VillagePointMax - 100, 100)]
    [InlineData(Common.VillagePointMax, 0)]
    public void A_complete_town_earns_the_last_level_s_points_up_to_the_maximum(int held, int points)
    {
        // Level 12 is a structure's last, so with all of them there nothing is left to raise. The
        // answer is then the smaller of TownStructureMaxPoint and the room below VillagePointMax:
        // 100 short of the maximum earns 100, at the maximum 0.
        Array.Fill(VillageHome.StructureLevels.Value, 12);
        WalletHome.VillagePoint.Value = held;
        var raise = VillageHome.RaiseTownStructure(W.World.Platform.Random);
        Assert.Equal((false, points), (raise.Raised, raise.Points));
        Assert.Equal(held, WalletHome.VillagePoint.Value); // the caller grants them
    }

    [Theory]
    [InlineData(false, 1000, 1000L, 200)]
    [InlineData(true, 1000, 2000L, 0)]
    public void A_rebirth_pays_its_points_and_the_double_one_twice_for_its_stones(bool doubled, long points, long paid, int cashAfter)
    {
        // The wallet holds exactly the price of a double rebirth, 200 stones. The plain one leaves
        // them alone; the double one takes them all and turns 1000 points into 2000.
        WalletHome.Cash.Value = Common.RebirthCost;
        Assert.Equal(paid, VillageHome.PayRebirth(points, doubled));
        Assert.Equal((paid, cashAfter), (WalletHome.RebirthPoint64.Value, WalletHome.Cash.Value));
    }

    // ---- the village through the player state ------------------------------------------------------

    [Theory]
    // building, level: goal = row exp + step x level, time = row time + step x level (the shipped rows)
    [InlineData(BuildingType.RebirthLab, 0, 100, 60)]
    [InlineData(BuildingType.RebirthLab, 10, 700, 660)]
    [InlineData(BuildingType.AttributeLab, 3, 7500, 315)]
    [InlineData(BuildingType.LegendLab, 118, 1_790_000, 10_740)]
    public void A_building_s_experience_goal_and_build_time_follow_its_level(BuildingType type, int level, long exp, float time)
    {
        using var p = new PlayerWorld();
        var b = p.Dm.vVillageDataList[type];
        // For the RebirthLab both steps are 60: level 10 gives a goal of 100 + 60 x 10 = 700 and a
        // time of 60 + 60 x 10 = 660.
        b.mLevel = level;
        p.Dm.BuildingInfoRefresh();
        Assert.Equal(exp, b.mExp);
        Assert.Equal(time, b.mBuildTime);
    }

    [Fact]
    public void The_experience_goal_is_worked_out_in_64_bits()
    {
        using var p = new PlayerWorld();
        var dm = p.Dm;
        var row = dm.mVillageData!.mData[BuildingType.Market];
        row.mLevelPerExp = 30_000_000;
        // The changed row is put back under its key, so the refresh finds the new step even if the
        // row was handed out as a copy.
        dm.mVillageData.mData[BuildingType.Market] = row;
        var b = dm.vVillageDataList[BuildingType.Market];
        b.mLevel = 100;
        dm.BuildingInfoRefresh();
        // 30,000,000 x 100 passes 2^31: a 32-bit product would wrap below zero
        Assert.Equal(row.mExp + 3_000_000_000L, b.mExp);

        // The goal is row.mExp + 3,000,000,000, so this leaves the building short by row.mExp. The
        // next call reaches the goal exactly, which is enough to be ready, and the sum gathered
        // must hold more than 32 bits too.
        dm.BuidingExpUp(BuildingType.Market, 3_000_000_000L);
        Assert.False(DataManager.IsBuildingReady(b));
        dm.BuidingExpUp(BuildingType.Market, row.mExp);
        Assert.True(DataManager.IsBuildingReady(b));
    }

    [Theory]
    [InlineData(false, 250)] // the goal is paid from the gathered experience, the surplus stays
    [InlineData(true, 250 + 3000)] // the missing experience was bought: all of it stays for the next level
    public void A_construction_starts_with_the_build_time_and_pays_its_goal_unless_it_was_bought(bool bought, long left)
    {
        using var g = VillageFixture.Game();
        var dm = g.Dm;
        var b = dm.vVillageDataList[BuildingType.HeroHouse];
        dm.BuidingExpUp(BuildingType.HeroHouse, b.mExp + 250);
        // Taken after the experience is added, so that a difference further down comes from the
        // start of the construction.
        var saved = g.StoredSave;

        dm.BuildingLevelUp(BuildingType.HeroHouse, bought);
        Assert.True(b.BuildingFlag);
        Assert.True(dm.mBuildingConstructionFlag);
        Assert.Equal(b.mBuildTime, b.mBuildNowTime);
        Assert.Equal(left, b.mNowExp);
        Assert.NotEqual(saved, g.StoredSave);
        // Slot 6 holds the hero house's objects in these arrays. A running construction shows its
        // panel with the fast finish, and the okay button stays hidden until the time is up.
        Assert.True(g.Gm.ConstructionParents[6]!.ActiveSelf);
        Assert.True(g.Gm.ConstructionFastCompleteButtons[6]!.ActiveSelf);
        Assert.False(g.Gm.ConstructionOkayButtons[6]!.ActiveSelf);

        // a second start while it runs would spend the experience for a level never given
        dm.BuildingLevelUp(BuildingType.HeroHouse, false);
        // When the experience was bought, 3250 is still held against a goal of 3000, so only the
        // running construction can stop the second start.
        Assert.Equal(left, b.mNowExp);
    }

    [Fact]
    public void A_construction_runs_out_away_from_the_town_shows_finished_in_it_and_its_finish_raises_level_structure_and_points()
    {
        using var g = VillageFixture.Game();
        var dm = g.Dm;
        var gm = g.Gm;
        var b = dm.vVillageDataList[BuildingType.HeroHouse];
        dm.BuidingExpUp(BuildingType.HeroHouse, b.mExp);
        dm.BuildingLevelUp(BuildingType.HeroHouse, false);
        Assert.Equal(60, b.mBuildNowTime);

        // the dungeons are shown: the time runs on past 0 and the building is not ready yet
        g.Run(70);
        // 60 - 70 leaves about -10; the bound of -9 allows for the frames not adding up to exactly
        // 70 seconds.
        Assert.True(b.mBuildNowTime < -9);
        Assert.False(DataManager.IsBuildingReady(b));
        Assert.False(gm.TownQuickMenuNotiObjects[6]!.Object.ActiveSelf);

        // The first frame in the town settles the overdue clock: it goes from below 0 to exactly
        // 0, the okay button replaces the fast finish and the badge lights.
        gm.LoadingTown();
        g.Step();
        Assert.Equal(0, b.mBuildNowTime);
        Assert.True(gm.ConstructionOkayButtons[6]!.ActiveSelf);
        Assert.False(gm.ConstructionFastCompleteButtons[6]!.ActiveSelf);
        Assert.Equal(TextManager.GetText("StructureCompleteText"), gm.ConstructionTimeLabels[6]!.text);
        Assert.Equal(1, gm.ConstructionSliders[6]!.Value);
        var badge = gm.TownQuickMenuNotiObjects[6]!;
        Assert.True(badge.Object.ActiveSelf);
        Assert.Equal("ui_dungeon_21", badge.SpriteName);

        var points = dm.sVillagePoint;
        // a double tap on the finish: the second lands where the button was, on a finish without a construction, which gives nothing
        new Finger(g.World, () => g.Step()).DoubleTap(gm.ConstructionOkayButtons[6]!);
        Assert.False(b.BuildingFlag);
        Assert.False(dm.mBuildingConstructionFlag);
        Assert.Equal(1, b.mLevel);
        // Level 1 gives a goal of 3000 + 2000 x 1 and, below, a time of 60 + 60 x 1. A second
        // level from the double tap would show in both.
        Assert.Equal(3000 + 2000, b.mExp);
        Assert.Equal(120, b.mBuildTime);
        Assert.False(gm.ConstructionParents[6]!.ActiveSelf);
        // Which structure rises is left to chance, so the test looks for exactly one at level 1
        // and not for a position. Reaching level 1 brings the 100 points checked next.
        Assert.Single(dm.TownStructureLevel, l => l == 1);
        Assert.Equal(points + 100, dm.sVillagePoint);
        // Despite its name this is the level the structure had before it was raised, here 0.
        Assert.Equal(0, dm.mLevelUpStructureIndex);
    }

    [Theory]
    // structure levels (all 62 at 12 unless one is lower), points before: points after and the toast
    [InlineData(-1, 2_256_800, 2_264_600, "7800")]
    [InlineData(-1, 9_999_000, 10_000_000, "1000")]
    [InlineData(-1, 10_000_000, 10_000_000, null)]
    [InlineData(3, 1_000, 2_000, "")]
    public void Finished_levels_raise_a_structure_or_once_the_town_is_complete_grant_up_to_the_maximum(int lowLevel, int before, int after, string? toast)
    {
        using var g = VillageFixture.Game(d =>
        {
            Array.Fill(d.TownStructureLevel, 12);
            if (lowLevel >= 0)
            {
                // Leaves structure 5 as the only one below 12, so the random choice can fall on
                // nothing else.
                d.TownStructureLevel[5] = lowLevel;
            }
            d.sVillagePoint = before;
        });
        var dm = g.Dm;
        // The rule returns an outcome, and presenting it is what shows the toast; without this
        // call there would be none to compare.
        QMPopup.OutcomePresenter.Show(dm.UpgradeTownStructure());
        Assert.Equal(after, dm.sVillagePoint);
        var shown = VillageFixture.ShownToasts();
        if (lowLevel >= 0)
        {
            Assert.Equal(lowLevel + 1, dm.TownStructureLevel[5]);
            // Structure 5 went from 3 to 4 and the field reads 3: the old level, not the
            // structure's position.
            Assert.Equal(lowLevel, dm.mLevelUpStructureIndex);
            Assert.Empty(shown);
        }
        else if (toast is null)
        {
            Assert.Equal([TextManager.GetText("VillagePointMaxText")], shown);
        }
        else
        {
            // The toast names what was really granted: from 9,999,000 there is room for 1000 of
            // the 7800, so it says 1000.
            Assert.Equal([Common.Format(TextManager.GetText("TownScoreUpText"), int.Parse(toast))], shown);
        }
    }

    [Theory]
    [InlineData(750, 5, 2_303_600)] // a complete town and six levels beyond it
    [InlineData(744, 5, 2_256_800)]
    [InlineData(743, 5, 5)] // not complete: the saved points stay
    [InlineData(1800, 5, 10_000_000)] // capped
    public void The_village_points_of_a_complete_town_follow_from_the_building_levels_at_start(int levels, int saved, int points)
    {
        using var p = new PlayerWorld();
        var dm = p.Dm;
        // Spreads the sum over the seven buildings, with the rest going to the RebirthLab: 750
        // gives 107 each and 1 more. The town is complete at 62 x 12 = 744 levels, and each level
        // beyond adds 7800: 2,256,800 + 6 x 7800 = 2,303,600.
        var each = levels / 7;
        foreach (var b in dm.vVillageDataList.Values)
        {
            b.mLevel = each;
        }
        dm.vVillageDataList[BuildingType.RebirthLab].mLevel += levels - each * 7;
        dm.sVillagePoint = saved;
        dm.VillagePointInit();
        Assert.Equal(points, dm.sVillagePoint);
    }

    [Theory]
    // level: cost = c + p x L(L+1)/2 and value = step x L (row 0: c 10, p 5, step 2)
    [InlineData(0, 10, 0)]
    [InlineData(1, 15, 2)]
    [InlineData(2, 25, 4)]
    [InlineData(3, 40, 6)]
    [InlineData(100, 10 + 5 * 5050, 200)]
    public void An_ability_s_value_and_next_cost_follow_its_level(int level, int cost, int value)
    {
        using var p = new PlayerWorld();
        var dm = p.Dm;
        var a = dm.vVillageAbilityDataList[VillageAbilityType.RebirthReinforce];
        // For level 3 the refresh below gives a cost of 10 + 5 x 6 = 40 and a value of 2 x 3 = 6.
        a.mLevel = level;
        dm.BuildAbilityRefresh();
        Assert.Equal(cost, a.mCost);
        Assert.Equal(value, a.mValue);
        Assert.Equal(value, dm.GetBuildingAbilityValue(VillageAbilityType.RebirthReinforce));
    }

    [Fact]
    public void Bought_abilities_reach_the_parties_attack_at_once()
    {
        using var rig = DungeonRig.Armed(dm => DungeonRig.Weapon(dm, 1000, 1000, grade: 1), out _);
        var run = rig.Run(DungeonType.NormalDungeon1);
        // Works out the attack once without the ability, as the base for the comparison.
        run.DungeonEquipInfoRefresh(false, false, false);
        var before = run.mLongDPS;
        Assert.True(before > 0);
        rig.Dm.vVillageAbilityDataList[VillageAbilityType.Star1WeaponAttUp].mLevel = 20; // +100 % for one-star weapons
        // No equip refresh follows, so the refresh of the abilities must itself reach a run that
        // is already going.
        rig.Dm.BuildAbilityRefresh();
        // The bound is half as much again, clearly above the base yet below the doubling that +100
        // % alone would give.
        Assert.True(run.mLongDPS > before * 3 / 2, $"{run.mLongDPS} after {before}");
    }

    [Fact]
    public void A_building_s_upgrade_count_sums_its_own_abilities_and_the_hero_house_s_the_heroes_levels()
    {
        using var p = new PlayerWorld();
        var dm = p.Dm;
        foreach (var a in dm.vVillageAbilityDataList.Values)
        {
            // With each ability at level 1 a building's sum equals the number of its abilities, so
            // a wrong assignment shows as a wrong count. The hero house ignores them and gives 4 +
            // 2 = 6 from the two heroes below.
            a.mLevel = 1;
        }
        dm.vHeroList[3].nLevel = 4;
        dm.vHeroList[20].nLevel = 2;
        Assert.Equal(5, dm.GetBuildingAbilityUpgradeCount(BuildingType.RebirthLab)); // 0 and 51-54
        Assert.Equal(7, dm.GetBuildingAbilityUpgradeCount(BuildingType.LegendLab));
        Assert.Equal(12, dm.GetBuildingAbilityUpgradeCount(BuildingType.AttributeLab));
        Assert.Equal(7, dm.GetBuildingAbilityUpgradeCount(BuildingType.SpiritHouse));
        Assert.Equal(10, dm.GetBuildingAbilityUpgradeCount(BuildingType.ForgeHouse));
        Assert.Equal(14, dm.GetBuildingAbilityUpgradeCount(BuildingType.Market));
        Assert.Equal(6, dm.GetBuildingAbilityUpgradeCount(BuildingType.HeroHouse));
        // Max is no building and answers 0 instead of failing.
        Assert.Equal(0, dm.GetBuildingAbilityUpgradeCount(BuildingType.Max));
    }

    [Theory]
    // ability level, building level, rebirth points: the refusal
    [InlineData(0, 0, 10, null)]
    [InlineData(1, 0, 1000, "AbilityUpBuildingLevelLessText")]
    [InlineData(2, 1, 1000, "AbilityUpBuildingLevelLessText")]
    [InlineData(2, 2, 1000, null)]
    [InlineData(2, 2, 24, "Common_RebirthPointLack")]
    [InlineData(100, 119, 1_000_000, "LevelMaxMentText")]
    public void An_ability_is_bought_below_its_limit_up_to_the_building_s_level_with_the_points_at_hand(int level, int building, long points, string? refusal)
    {
        using var p = new PlayerWorld();
        var dm = p.Dm;
        dm.vVillageAbilityDataList[VillageAbilityType.Star2WeaponAttUp].mLevel = level;
        dm.vVillageDataList[BuildingType.LegendLab].mLevel = building;
        dm.sRebirthPoint64 = points;
        dm.BuildAbilityRefresh();
        // The answer is the key of the text to show, or null when nothing stands against the
        // purchase. Equal levels pass, as 2 at building level 2 does, and at level 100 the limit
        // is named although the building stands at 119.
        Assert.Equal(refusal, dm.AbilityBuyRefusal(dm.mVillageAbilityData!.GetData(VillageAbilityType.Star2WeaponAttUp)));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)] // a free job alone does not light it
    [InlineData(false, true, false)]
    public void The_hero_house_badge_asks_for_a_job_when_one_is_free_and_a_hero_of_an_open_slot_has_none(bool freeJob, bool joblessHero, bool lit)
    {
        using var g = VillageFixture.Game(d =>
        {
            // every hero wears a job of its own (a job is never worn twice): hero h wears job h + 4
            for (var h = 0; h < d.vHeroList.Count; h++)
            {
                // The link between hero and job is kept on both sides, the hero's nUseJobIndex and
                // the job's nUseHeroIndex, so each change below has to write both.
                d.vHeroList[h].nUseJobIndex = h + 4;
                d.vHeroJobList[h + 4].bIsOpened = true;
                d.vHeroJobList[h + 4].nUseHeroIndex = h;
            }
            // job 3 is open: free, or worn by hero 0 in place of its job 4, which then stays closed
            d.vHeroJobList[3].bIsOpened = true;
            d.vHeroJobList[3].nUseHeroIndex = freeJob ? -1 : 0;
            if (!freeJob)
            {
                // Hero 0 moves from job 4 to job 3. Job 4 must be closed as well, or it would be
                // open and unworn and count as the free job this case is meant to lack.
                d.vHeroList[0].nUseJobIndex = 3;
                (d.vHeroJobList[4].bIsOpened, d.vHeroJobList[4].nUseHeroIndex) = (false, -1);
            }
            var slots = d.vDungeonDataList[DungeonType.NormalDungeon2].mOpenEquipFlag;
            // A party has five slots, so slot 1 of the second one belongs to hero 1 x 5 + 1 = 6,
            // the hero stripped of its job below.
            slots[1] = true;
            if (joblessHero)
            {
                // Job 10 is hero 6's own, 6 + 4. It is closed along with the removal, so that the
                // jobless hero does not bring a free job with it.
                d.vHeroList[6].nUseJobIndex = 0;
                (d.vHeroJobList[10].bIsOpened, d.vHeroJobList[10].nUseHeroIndex) = (false, -1);
            }
        });
        g.Dm.TownMenuNotiRefresh(TotalBuildingType.HeroHouse);
        var badge = g.Gm.TownQuickMenuNotiObjects[6]!;
        Assert.Equal(lit, badge.Object.ActiveSelf);
        if (lit)
        {
            // A different sprite from the ui_dungeon_21 of a finished construction, so the badge
            // tells which of the two reasons lit it.
            Assert.Equal("ui_dungeon_22", badge.SpriteName);
        }
        g.Dm.TownMenuNotiOff(TotalBuildingType.HeroHouse);
        // Switching the notice off does not darken the badge while its reason still holds.
        Assert.Equal(lit, badge.Object.ActiveSelf);
    }

    [Fact]
    public void A_construction_s_notice_is_due_when_its_remaining_time_has_run_not_after_its_whole_build_time()
    {
        using var g = VillageFixture.Game(d =>
        {
            var forge = d.vVillageDataList[BuildingType.ForgeHouse];
            // Two constructions are set up, one running and one with its time used up, so that the
            // single notice expected below proves the second is passed over.
            forge.BuildingFlag = true;
            forge.mBuildNowTime = 100.4f;
            // finished and waiting: nothing to announce
            var market = d.vVillageDataList[BuildingType.Market];
            market.BuildingFlag = true;
            market.mBuildNowTime = 0;
        });
        var forge = g.Dm.vVillageDataList[BuildingType.ForgeHouse];
        // The whole build time is made far longer than the rest, so a notice wrongly based on it
        // would be due after 3,600,000 ms. The remaining time is set again too, in case the start
        // of the game has counted some of it down.
        forge.mBuildTime = 3600;
        forge.mBuildNowTime = 100.4f;
        g.Gm.ScheduleConstructionNotices();
        g.Step();
        var notice = Assert.Single(NativePlugin.For(g.World).Notifications);
        Assert.Equal(Common.LocalPushIndex[4], notice.Id);
        // The remaining 100.4 seconds are rounded up to 101 before they become milliseconds, so
        // the notice cannot come before the building is finished.
        Assert.Equal(101_000, notice.DelayMilliseconds);
        Assert.Equal(TextManager.GetText("LocalForgeTitle"), notice.Title);
        Assert.Equal(TextManager.GetText("LocalForgeComment"), notice.Comment);
        Assert.Equal(GameMain.NoticeColor, notice.Color);
    }
}

/// <summary>The player state's wiring of the village: the load fills it in place and announces it once.</summary>
public sealed class VillageLoadTests
{
    [Fact]
    public void A_load_announces_the_heroes_and_the_structures_it_filled_in_place()
    {
        using var p = new Persistence.PlayerWorld();
        // Both values differ from a fresh state, so they can reach the restarted one only through
        // the stored stream.
        p.Dm.vHeroList[3].nLevel = 7;
        p.Dm.TownStructureLevel[5] = 4;
        p.StoreStream(p.Write());

        var dm = p.Restart();
        // The listeners must be attached between the restart and the load, because the
        // announcements are made during ReadDataFile.
        var heard = new List<string>();
        // The handlers read the value at the moment they are called, so a 7 and a 4 prove that the
        // records were filled before they were announced.
        dm.Heroes.Roster.Changed += r => heard.Add("heroes " + r[3].nLevel);
        dm.Village.StructureLevels.Changed += s => heard.Add("structures " + s[5]);
        Assert.True(dm.ReadDataFile(false, null));

        // Sorted, so either announcement may come first; two entries in all mean that each was
        // made once.
        Assert.Equal(["heroes 7", "structures 4"], heard.Order());
    }
}
