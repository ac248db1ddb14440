/*
 * Does three rebirths through the village's rebirth house and checks after each what was paid,
 * what was charged and what was reset, then restarts and compares again. The Rebirth helper drives
 * the popup and returns the points it showed; the test works out the expected payment from that
 * number, so screen and payout are held against each other. Totals cross from the first run to the
 * second in captured locals.
 */
using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Flow;

/// <summary>Rebirth after rebirth, as a player far into the game does them, and what a restart finds.</summary>
public sealed class RebirthLoopFlowTests
{
    private const string HouseButton = "UI Root/GameRoot/TownUIParent/TownUiPanel/TownQuickMenu/QuickItem7/Button";

    /// <summary>
    /// Returns the undoubled points, read from the popup before the tap closes it; a caller using
    /// the doubling button has to multiply them itself.
    /// </summary>
    private static long Rebirth(GameRun run, string button)
    {
        // Popups left open are closed first with the back key, pressed again at each check until
        // the list is empty, so the tap on the house button meets none of them.
        Assert.True(run.RunUntil(() =>
        {
            if (PopupManager.instance.PopupList.Count > 0)
            {
                run.Finger.Back();
            }
            return PopupManager.instance.PopupList.Count == 0;
        }, 200));
        run.Step(5);
        run.Finger.Tap(HouseButton);
        Assert.True(run.RunUntil(() => PopupManager.instance.IsOpened(PopupType.RebirthHousePopup), 40));
        run.Step(5);
        var house = PopupManager.instance.GetPopup<RebirthHousePopup>(PopupType.RebirthHousePopup)!;
        var total = house.rebirthPoint;
        // The label must show the same number with thousands separators, for example 1,234 for
        // 1234.
        Assert.Equal(total.ToString("#,##0"), house.mTotalLabel.text);
        run.Finger.Tap(house.Object.FindDescendant(button)!);
        Assert.True(run.RunUntil(() => !PopupManager.instance.IsOpened(PopupType.RebirthHousePopup), 400));
        run.Step(20);
        return total;
    }

    [Fact]
    public void Rebirths_in_a_row_pay_what_the_house_shows_reset_only_the_floors_and_survive_a_restart()
    {
        long points = 0, labExp = 0;
        int cash = 0;
        TwoStarts.Play(run =>
        {
            var game = GameLoopFlowTests.EnterGame(run);
            run.SkipTutorial(game);
            var dm = DataManager.instance;
            GameRun.IdleParty(dm);
            run.Step(20);
            dm.vVillageAbilityDataList[VillageAbilityType.RebirthReinforce].mLevel = 3;
            dm.vVillageAbilityDataList[VillageAbilityType.RebirthReinforce2].mLevel = 5;
            // The levels were written straight into the data, so the values derived from them are
            // refreshed before a rebirth uses them.
            dm.BuildAbilityRefresh();
            dm.sVillagePoint = 6000;
            dm.sCash = 1000;
            var d1 = dm.vDungeonDataList[DungeonType.NormalDungeon1];
            for (var round = 0; round < 3; round++)
            {
                // The rounds start from floors 1200, 151 and 152. The best floor is raised only by
                // the first, so it must still read 1200 after the lower ones.
                d1.sDungeonLevel = round == 0 ? 1200 : 150 + round;
                d1.sDungeonBestLevel = Math.Max(d1.sDungeonBestLevel, d1.sDungeonLevel);
                var before = dm.sRebirthPoint64;
                var cashBefore = dm.sCash;
                var labBefore = dm.vVillageDataList[BuildingType.RebirthLab].mNowExp;
                var doubled = round == 1;
                var total = Rebirth(run, doubled ? "Rebirth2xButton" : "RebirthButton");
                // Only round 1 uses the doubling button: it pays twice the shown total and is the
                // only round to cost cash.
                var paid = doubled ? 2 * total : total;
                Assert.True(total > 0);
                Assert.Equal(before + paid, dm.sRebirthPoint64);
                Assert.Equal(cashBefore - (doubled ? Common.RebirthCost : 0), dm.sCash);
                // The lab gains the amount paid, doubling included, not the amount shown.
                Assert.Equal(labBefore + paid, dm.vVillageDataList[BuildingType.RebirthLab].mNowExp);
                Assert.Equal(1, d1.sDungeonLevel);
                Assert.Equal(1200, d1.sDungeonBestLevel);
                Assert.False(dm.mRebirthingFlag);
                Assert.False(game.ReborningFlag);
                Assert.False(dm.mTouchBlockFlag);
            }
            points = dm.sRebirthPoint64;
            cash = dm.sCash;
            labExp = dm.vVillageDataList[BuildingType.RebirthLab].mNowExp;
            run.Step(10);
            run.World.Quit();
        }, run =>
        {
            GameLoopFlowTests.EnterGame(run);
            var dm = DataManager.instance;
            Assert.Equal(points, dm.sRebirthPoint64);
            Assert.Equal(cash, dm.sCash);
            Assert.Equal(labExp, dm.vVillageDataList[BuildingType.RebirthLab].mNowExp);
            var d1 = dm.vDungeonDataList[DungeonType.NormalDungeon1];
            // Fighting may go on after the last rebirth, so a few floors are allowed, while an
            // unreset 152 would fail.
            Assert.InRange(d1.sDungeonLevel, 1, 3);
            Assert.Equal(1200, d1.sDungeonBestLevel);
            Assert.Equal(3, dm.vVillageAbilityDataList[VillageAbilityType.RebirthReinforce].mLevel);
            Assert.True(dm.mDailyMissionStageUpFlag);
        });
    }
}
