/*
 * Plays rebirths on a running game to check what they pay, reset and keep, and checks the point
 * arithmetic separately without a game. The seeded floors, village points and two bonus
 * percentages determine the expected total, so they must be changed together with the constants
 * that spell it out. A test opens the house, taps a button and runs game time past the animation,
 * because floors and payment change only when it ends. The arithmetic tests reuse the floor sum of
 * the game tests for the village bonus.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Features.Village;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>Rebirth points of the floors climbed, the rebirth house's breakdown, the single and double rebirth, and what a rebirth keeps.</summary>
public sealed class RebirthTests : IDisposable
{
    // floors of the five normal dungeons, and which are unlocked
    private static readonly int[] Floors = [1200, 60, 40, 7, 1];
    /// <summary>
    /// The third and fifth dungeons are locked: their 40 floors and 1 floor are shown but earn 0
    /// points, while a rebirth still sends them back to floor 1.
    /// </summary>
    private static readonly bool[] Unlocked = [true, true, false, true, false];

    // 29400 + 10 % (floor 1000) + 105 + 8; 6000 village points give 0.2 % of that, the lab's 5 % the rest
    internal const long FloorPoints = 29400 + 2940 + 105 + 8;
    /// <summary>
    /// 32453 + 64 + 1622 = 34139. Both bonuses are taken from the 32453 and cut to whole points:
    /// 0.2 % is 64.9 and 5 % is 1622.65. Taking the 5 % after adding the village bonus would give
    /// 1625 instead.
    /// </summary>
    private const long Total = FloorPoints + 64 + 1622;

    private readonly HeroWorld _w = new(d =>
    {
        for (var t = 0; t < 5; t++)
        {
            // The best floor is seeded 50 above the current one, so a reset that touched it, or
            // copied one into the other, would show.
            var dungeon = d.vDungeonDataList[(DungeonType)t];
            (dungeon.sDungeonLevel, dungeon.sDungeonBestLevel, dungeon.mUnlockFlag) = (Floors[t], Floors[t] + 50, Unlocked[t]);
            (dungeon.mPartyLevel, dungeon.mPartyExp, dungeon.mPartyMaxExp) = (30, 777, 9000);
        }
        d.sVillagePoint = 6000;
        d.sCash = 500;
        d.sGold = 12345;
        d.sRebirthPoint64 = 1_000_000_000_000;
        // The hero's level, his job, the gold and the market level are set to recognisable values
        // only so that the rebirth can be shown to leave them alone. Job and hero are linked from
        // both sides: hero 3 uses job 2, and job 2 names hero 3.
        d.vHeroList[3].nLevel = 4;
        d.vHeroJobList[2].bIsOpened = true;
        d.vHeroList[3].nUseJobIndex = 2;
        d.vHeroJobList[2].nUseHeroIndex = 3;
        d.vVillageDataList[BuildingType.Market].mLevel = 3;
    });

    public RebirthTests()
    {
        // the village rules recompute the abilities at start-up: the bonuses are set on the running game
        Dm.vVillageAbilityDataList[VillageAbilityType.RebirthReinforce2].mValue = 10;
        // This 5 is the percentage behind the 1622 of the rebirth bonus label; the 10 above raises
        // the first dungeon from 29400 to 32340.
        Dm.vVillageAbilityDataList[VillageAbilityType.RebirthReinforce].mValue = 5;
    }

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    private RebirthHousePopup OpenHouse()
    {
        // as the town opens it
        PopupManager.Open<ISettingPopup>(PopupType.RebirthHousePopup)!.Setting();
        return HeroWorld.Pm.GetPopup<RebirthHousePopup>(PopupType.RebirthHousePopup)!;
    }

    private void TapRebirth(RebirthHousePopup house) => _w.TapIn(house, "RebirthButton");

    private void Tap2xRebirth(RebirthHousePopup house) => _w.TapIn(house, "Rebirth2xButton");

    [Fact]
    public void The_house_shows_each_dungeon_the_bonuses_and_the_total()
    {
        var house = OpenHouse();
        Assert.Equal(["1200 Stage", "60 Stage", "40 Stage", "7 Stage", "1 Stage"], house.mDungeonStageLabels.Select(l => l.text));
        // The first dungeon's figure already holds its 10 %: 48 full steps of 25 floors give 25 x
        // (1 + ... + 48) = 29400, plus 2940. The second, at floor 60, gets no such addition and
        // stays at 105.
        Assert.Equal(["32340", "105", "0", "8", "0"], house.mDungeonRebirthPoints.Select(l => l.text));
        Assert.Equal("64", house.mVillageBonusLabel.text);
        Assert.Equal("1622", house.mRebirthBonusLabel.text);
        Assert.Equal("0", house.mWeapon7GradeCountLabel.text);
        Assert.Equal(Common.Format(Common.numberFormat, Total), house.mTotalLabel.text);
        Assert.Equal(Total, house.rebirthPoint);

        // the breakdown follows the floors every frame
        Dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonLevel = 61;
        _w.G.Step();
        // Floor 61 lies in the third step of 25, where a floor is worth 3 points: 105 + 3 = 108.
        Assert.Equal("108", house.mDungeonRebirthPoints[1].text);
    }

    [Fact]
    public void A_rebirth_waits_for_its_animation_resets_the_floors_pays_keeps_the_rest_and_saves()
    {
        var house = OpenHouse();
        TapRebirth(house);
        // The tap only starts the rebirth: the flags go up and touches are blocked, but nothing is
        // paid or reset yet.
        Assert.True(Dm.mRebirthingFlag);
        Assert.True(_w.Gm.ReborningFlag);
        Assert.True(Dm.mTouchBlockFlag);
        Assert.True(house.RebornObject.ActiveSelf);
        // The animation ends between 3.5 and 3.8 seconds after the tap. At 3.5 the floor must
        // still be 1200, and the 0.3 seconds that follow carry the run past the end.
        _w.G.Run(3.5f, 0.1f);
        Assert.Equal(1200, Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel);

        _w.G.Run(0.3f, 0.1f);
        for (var t = 0; t < 5; t++)
        {
            var d = Dm.vDungeonDataList[(DungeonType)t];
            // Floor, party level and party experience go back to their first values in locked
            // dungeons too; the best floor and the unlock flag stay.
            Assert.Equal((1, Floors[t] + 50, 1, 0, Common.PartyExpFirstValue), (d.sDungeonLevel, d.sDungeonBestLevel, d.mPartyLevel, d.mPartyExp, d.mPartyMaxExp));
            Assert.Equal(Unlocked[t], d.mUnlockFlag);
        }
        Assert.Equal(1_000_000_000_000 + Total, Dm.sRebirthPoint64);
        // The lab gains as much experience as the rebirth paid in points.
        Assert.Equal(Total, Dm.vVillageDataList[BuildingType.RebirthLab].mNowExp);
        Assert.Contains(TextManager.Format("RebirthCompleteText", Total), _w.Toasts());
        Assert.True(Dm.mDailyMissionStageUpFlag);
        Assert.False(Dm.mRebirthingFlag);
        Assert.False(_w.Gm.ReborningFlag);
        // everything else stays
        Assert.Equal((500, 12345L, 4, 2, 3), (Dm.sCash, Dm.sGold, Dm.vHeroList[3].nLevel, Dm.vHeroList[3].nUseJobIndex, Dm.vVillageDataList[BuildingType.Market].mLevel));
        // The house is still closing when the rebirth is paid, so its disappearance and the
        // release of touches are checked after settling.
        _w.Settle();
        Assert.False(_w.IsOpen(PopupType.RebirthHousePopup));
        Assert.False(Dm.mTouchBlockFlag);

        // the rebirth is in the stored save
        var loaded = _w.G.P.Restart();
        // Reading the save in a restarted game proves that the rebirth itself stored it, as the
        // test never calls a save.
        Assert.True(loaded.ReadDataFile(false, null));
        Assert.Equal(1_000_000_000_000 + Total, loaded.sRebirthPoint64);
        Assert.Equal(1, loaded.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel);
        Assert.Equal(1250, loaded.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel);
    }

    [Fact]
    public void The_double_rebirth_pays_twice_the_total_for_200_magic_stones()
    {
        Tap2xRebirth(OpenHouse());
        _w.G.Run(3.8f, 0.1f);
        // 500 - 200 = 300 stones. The doubled amount, 2 x 34139 = 68278, goes to the points and to
        // the lab alike.
        Assert.Equal(300, Dm.sCash);
        Assert.Equal(1_000_000_000_000 + 2 * Total, Dm.sRebirthPoint64);
        Assert.Equal(2 * Total, Dm.vVillageDataList[BuildingType.RebirthLab].mNowExp);
        Assert.Equal(1, Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel);
    }

    [Fact]
    public void After_a_rebirth_every_party_panel_shows_level_1_at_once_also_one_that_makes_no_kill()
    {
        // The panel is read from the dungeon object on screen, not from the data, because the data
        // could be reset while the label still shows the old level.
        var second = (Vornish.Game.Dungeon.DungeonObject)Dm.mDungeonObjectList[DungeonType.NormalDungeon2];
        string Panel() => second.mDungeonPartyLevelLabel!.GetUILabel().Text + " " + second.mDungeonPartyExpLabel!.Text;
        _w.G.Step();
        // 777 of 9000 experience is 8.6 %, shown cut to 8 %.
        Assert.Equal(TextManager.Format("DungeonPartyLevelText", 30, 30 * Common.PartyLevelPerAttValue) + " 8%", Panel());

        // the second party holds no weapon: it makes no kill that would redraw its panel
        TapRebirth(OpenHouse());
        Assert.True(Dm.mRebirthingFlag);
        _w.G.Run(4f, 0.1f);
        Assert.False(Dm.mRebirthingFlag);
        Assert.Equal(1, Dm.vDungeonDataList[DungeonType.NormalDungeon2].mPartyLevel);
        Assert.Equal(TextManager.Format("DungeonPartyLevelText", 1, Common.PartyLevelPerAttValue) + " 0%", Panel());
    }

    [Fact]
    public void Below_floor_100_or_short_of_stones_nothing_starts()
    {
        // One floor short of the limit, with 500 stones in hand, so the floor alone refuses both
        // buttons.
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel = 99;
        var house = OpenHouse();
        TapRebirth(house);
        var shown = PopupManager.instance.ShownToasts.Last();
        // Moving the toast's clock to 1 second makes a restart visible: without one it would still
        // be near 1 after the second tap.
        shown.DeleteTime = 1f;
        Tap2xRebirth(house);
        // the same message again: the toast that shows it starts again
        Assert.Equal([TextManager.Format("RebirthLessStageText", 100)], _w.Toasts());
        Assert.InRange(shown.DeleteTime, 0f, 0.05f); // a frame of it gone since
        Assert.False(Dm.mRebirthingFlag);
        Assert.False(Dm.mTouchBlockFlag);

        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel = 100;
        // Now the floor is just enough and the stones are one short. The double rebirth answers
        // with a question popup instead of a toast, and spends nothing.
        Dm.sCash = 199;
        Tap2xRebirth(house);
        Assert.True(HeroWorld.Pm.IsOpened(PopupType.SelectPopup));
        Assert.False(Dm.mRebirthingFlag);
        Assert.Equal(199, Dm.sCash);
    }

    [Fact]
    public void A_floor_that_falls_below_100_during_the_animation_refuses_the_rebirth_and_blocks_nothing()
    {
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel = 100;
        var house = OpenHouse();
        TapRebirth(house);
        // The tap at floor 100 was accepted, so dropping to 99 now is caught only because the
        // floor is checked again when the animation ends.
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel = 99;
        _w.G.Run(3.8f, 0.1f);
        Assert.Contains(TextManager.Format("RebirthLessStageText", 100), _w.Toasts());
        Assert.False(Dm.mRebirthingFlag);
        Assert.False(_w.Gm.ReborningFlag);
        Assert.False(Dm.mTouchBlockFlag);
        Assert.False(house.RebornObject.ActiveSelf);
        Assert.Equal(1_000_000_000_000, Dm.sRebirthPoint64);
        // The refusal comes before the reset: the other dungeons keep their floors as well, and
        // the house stays open.
        Assert.Equal(60, Dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonLevel);
        Assert.True(_w.IsOpen(PopupType.RebirthHousePopup));

        // and the house still works
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel = 100;
        TapRebirth(house);
        Assert.True(Dm.mRebirthingFlag);
    }
}

/// <summary>The points of the floors climbed, without a game.</summary>
public sealed class RebirthPointsTests
{
    /// <summary>
    /// A floor is worth its number divided by the dungeon's step, rounded up. With a step of 6,
    /// seven floors give 6 x 1 + 2 = 8; with a step of 20, twenty-one floors give 20 + 2 = 22.
    /// </summary>
    [Theory]
    [InlineData(0, 60, 105)] // 25 x 1 + 25 x 2 + 10 x 3
    [InlineData(3, 6, 6)]
    [InlineData(3, 7, 8)]
    [InlineData(2, 21, 22)]
    [InlineData(4, 0, 0)]
    [InlineData(1, 100_000, 200_050_000)]
    public void Floor_points_of_one_dungeon(int dungeon, int floors, long points) =>
        Assert.Equal(points, RebirthPoints.FloorPoints(Common.RebirthStagePoint[dungeon], floors));

    [Fact]
    public void The_closed_form_gives_the_floor_by_floor_sum_for_every_floor_set()
    {
        // The fixed seed draws the same large floors on each run, so a failure can be repeated.
        var random = new Random(7);
        foreach (var step in Common.RebirthStagePoint.Distinct())
        {
            // All floors below 3000 cover many step boundaries; the ten random ones reach sizes
            // where a floor-by-floor count is still affordable.
            var floors = Enumerable.Range(0, 3000).Concat(Enumerable.Range(0, 10).Select(_ => random.Next(3000, 2_000_000)));
            foreach (var f in floors)
            {
                Assert.Equal(RebirthPoints.Loop(step, f), RebirthPoints.FloorPoints(step, f));
            }
            // floor by floor where single precision is tightest, up to the last floor the closed form
            // covers: every term is the exact ceiling
            for (var i = RebirthPoints.ExactFloors - 300_000; i <= RebirthPoints.ExactFloors; i++)
            {
                // The right side is the ceiling in whole numbers: for step 25, floor 26 gives 50 /
                // 25 = 2. A plain comparison, rather than an assertion per floor, keeps the
                // 300,001 rounds for each step cheap.
                if ((long)MathF.Ceiling(i / (float)step) != (i + step - 1) / step)
                {
                    Assert.Fail($"step {step}: floor {i} is worth another number in single precision");
                }
            }
        }
        // past it, the floors are counted one by one, in 64 bits
        Assert.Equal(RebirthPoints.Loop(25, RebirthPoints.ExactFloors + 1000), RebirthPoints.FloorPoints(25, RebirthPoints.ExactFloors + 1000));
        // The sum no longer fits in 32 bits here, so a narrower type anywhere in the calculation
        // would give a wrong number.
        Assert.True(RebirthPoints.FloorPoints(6, RebirthPoints.ExactFloors) > int.MaxValue);
    }

    /// <summary>
    /// Only full blocks of 3000 count, so 2999 adds nothing. The result is cut, not rounded: 0.2 %
    /// of 32453 is 64.9 and gives 64.
    /// </summary>
    [Theory]
    [InlineData(2999, 0)]
    [InlineData(3000, 32)] // 0.1 % of 32453
    [InlineData(6000, 64)]
    public void Every_3000_village_points_add_a_tenth_of_a_percent(int villagePoints, long bonus) =>
        Assert.Equal(bonus, RebirthPoints.VillageBonus(RebirthTests.FloorPoints, villagePoints));
}
