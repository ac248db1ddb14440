/*
 * Checks world-map stage runs at the level of the run and its settlement, without the result
 * popup. Some tests enter a stage through WorldRunRig and step the rig's time, with idle weapons
 * where the fight must not end early and strong ones where it must be won. Others call
 * SettleWorldRun directly with a chosen time left, which isolates the rules for stars, tickets,
 * gold and runes from the fighting. Each test builds its own rig, so clears and tickets carry over
 * only within one test.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>A world-map stage's run: the boss's touch game, the stars by the time left and what a clear pays.</summary>
public sealed class WorldRunTests
{
    /// <summary>
    /// Sets the difficulty, world and stage in the data manager before entering, since the stage is
    /// chosen there and not passed to the run. World and stage count from zero.
    /// </summary>
    private static DungeonObject EnterStage(DungeonRig rig, int world, int stage, params UniversalObject?[] weapons)
    {
        rig.Dm.mDifficultyType = WorldMapDifficultyType.Normal;
        rig.Dm.mWorldMapNowWorldIndex = world;
        rig.Dm.mWorldMapNowStageIndex = stage;
        return WorldRunRig.Enter(rig, DungeonType.WorldDungeon, weapons);
    }

    /// <summary>Skips to the stage's last monster, its boss.</summary>
    private static void ToBoss(DataManager dm, DungeonObject run)
    {
        // The level is set to the number of monsters in the stage, which is the last one's level,
        // and MonsterChange then brings that monster in. The stage must be selected already, as
        // the count is looked up from the current selection.
        run.mDungeonData.sDungeonLevel = dm.mWorldMonsterData!.GetData(dm.mDifficultyType, dm.mWorldMapNowWorldIndex, dm.mWorldMapNowStageIndex).Count;
        run.MonsterChange();
    }

    [Fact]
    public void The_lit_quarter_gives_the_bonus_only_to_a_touch_on_it_until_it_moves_to_another()
    {
        using var rig = new DungeonRig(seed: 7);
        // The idle weapon keeps the boss alive, so only touches and time can change what is
        // checked below.
        var run = EnterStage(rig, 0, 0, WorldRunRig.Idle(rig.Dm));
        var finger = new Finger(rig.World, () => rig.Step());
        // a tap on a quarter of the boss's square: left top, right top, left bottom, right bottom
        void Touch(int quarter) => finger.Tap(run.WorldTouchRect!.Object.FindDescendant("WorldTouch" + DecimalNames.Get(quarter + 1))!);

        // before the boss no quarter is lit and touches do nothing
        Touch(0);
        Assert.Equal((WorldMonsterTouchType.None, WorldMonsterTouchType.None), (run.mWorldTouchIndex, run.mWorldTouchUserIndex));
        Assert.Equal(System.Numerics.Vector2.Zero, run.WorldTouchPos);

        ToBoss(rig.Dm, run);
        Assert.True(run.mBossStageFlag);
        var lit = run.mWorldTouchIndex;
        Assert.NotEqual(WorldMonsterTouchType.None, lit);
        Assert.True(run.WorldTouchSprites[(int)lit]!.Object.ActiveSelf);
        Assert.Single(run.WorldTouchSprites, s => s!.Object.ActiveSelf);
        Assert.False(run.GetWorldTouchCorrespond());

        // another quarter moves the hit effects there but gives no bonus
        var other = ((int)lit + 1) % 4;
        // Adding one modulo four always picks a different quarter: 3 wraps round to 0.
        Touch(other);
        Assert.False(run.GetWorldTouchCorrespond());
        var w = run.WorldTouchRect!.Width / 4f;
        var h = run.WorldTouchRect.Height / 4f;
        // The position is the centre of the touched quarter, measured from the middle of the
        // square with y pointing up. Quarter 1, right top, gives (w, h) and quarter 2, left
        // bottom, gives (-w, -h).
        Assert.Equal(new System.Numerics.Vector2(other % 2 == 0 ? -w : w, other < 2 ? h : -h), run.WorldTouchPos);
        Touch((int)lit);
        Assert.True(run.GetWorldTouchCorrespond());

        // 3 s on the quarter moves: never to the one lit before, and touching that one no longer counts
        rig.Seconds(3.05f);
        Assert.NotEqual(lit, run.mWorldTouchIndex);
        // The last touched quarter is remembered after the move although the touch position goes
        // back to zero, so the bonus is lost because the lit quarter changed, not because the
        // touch was forgotten.
        Assert.Equal(lit, run.mWorldTouchUserIndex);
        Assert.False(run.GetWorldTouchCorrespond());
        Assert.Equal(System.Numerics.Vector2.Zero, run.WorldTouchPos);
        Touch((int)lit);
        Assert.False(run.GetWorldTouchCorrespond());
        Touch((int)run.mWorldTouchIndex);
        Assert.True(run.GetWorldTouchCorrespond());
    }

    /// <summary>
    /// The rows pin the edges: 20.5 seconds earn three stars but exactly 20 only two, and exactly
    /// 10 only one.
    /// </summary>
    [Theory]
    [InlineData(25f, 3)]
    [InlineData(20.5f, 3)]
    [InlineData(20f, 2)]
    [InlineData(15f, 2)]
    [InlineData(10f, 1)]
    [InlineData(0.5f, 1)]
    public void A_clear_earns_stars_by_the_time_left(float secondsLeft, int stars)
    {
        using var rig = new DungeonRig();
        var dm = rig.Dm;
        dm.mDifficultyType = WorldMapDifficultyType.Normal;
        (dm.mWorldMapNowWorldIndex, dm.mWorldMapNowStageIndex) = (0, 0);
        var r = dm.SettleWorldRun(false, secondsLeft);
        Assert.Equal((stars, true, true), (r.Stars, r.FirstClear, r.RuneDue));
        Assert.Equal(stars, dm.GetClearStarCount(WorldMapDifficultyType.Normal, 0, 0));
        // Nothing else is cleared in a new rig, so the total equals this one stage's stars.
        Assert.Equal(stars, dm.sWorldTotalStarCount[0]);
    }

    [Fact]
    public void A_later_clear_keeps_the_best_stars_and_a_failure_takes_and_pays_nothing()
    {
        using var rig = new DungeonRig(seed: 2);
        var dm = rig.Dm;
        dm.mDifficultyType = WorldMapDifficultyType.Normal;
        (dm.mWorldMapNowWorldIndex, dm.mWorldMapNowStageIndex) = (0, 1);
        var row = dm.mWorldMapData!.GetStageData(WorldMapDifficultyType.Normal, 0, 1);
        // One ticket more than the price leaves 1 after the first clear. The second clear then
        // shows the shortage only if the stage costs more than one ticket.
        dm.mWorldDungeonTicket = row.nNeedTicket + 1;
        var gold = dm.sGold;

        var runes = dm.vRuneItemList.Count;
        var first = dm.SettleWorldRun(false, 15f);
        Assert.Equal(2, first.Stars);
        // the first clear's rune is certain
        Assert.Equal(runes + 1, dm.vRuneItemList.Count);
        Assert.Contains(first.Rune!, dm.vRuneInventoryItemList);
        Assert.Equal(1, dm.mWorldDungeonTicket);
        // The maximum is exclusive: a row of 100 to 200 pays 100 to 199. Math.Max covers a row
        // with equal ends, where 100 to 100 would otherwise give an upper bound of 99.
        Assert.InRange(dm.sGold - gold, row.nGold.Min, Math.Max(row.nGold.Min, row.nGold.Max - 1));

        // fewer tickets than the stage takes: none taken, never below zero
        var second = dm.SettleWorldRun(false, 5f);
        Assert.False(second.FirstClear);
        Assert.Equal(1, dm.mWorldDungeonTicket);
        // Five seconds left would earn one star, yet the two from the first clear stay; the 30
        // seconds that follow raise them to three.
        Assert.Equal(2, dm.GetClearStarCount(WorldMapDifficultyType.Normal, 0, 1));
        dm.SettleWorldRun(false, 30f);
        Assert.Equal(3, dm.GetClearStarCount(WorldMapDifficultyType.Normal, 0, 1));

        // Gold is read again because the clears in between may have paid, and the failure must be
        // measured alone.
        gold = dm.sGold;
        var failed = dm.SettleWorldRun(true, 30f);
        Assert.Equal((0, 0L, false), (failed.Stars, failed.Gold, failed.RuneDue));
        Assert.Equal(gold, dm.sGold);
    }

    [Fact]
    public void A_stage_fought_through_its_boss_is_cleared_with_three_stars_and_one_timed_out_is_not()
    {
        using var rig = new DungeonRig(seed: 4);
        var dm = rig.Dm;
        var run = EnterStage(rig, 0, 0, WorldRunRig.Strong(dm), WorldRunRig.Strong(dm));
        // A run ends in Waiting whether won or lost, so the result's Failed flag has to tell the
        // two apart. The step limit keeps a stuck fight from looping forever.
        rig.StepUntil(() => run.mDungeonState == DungeonState.Waiting, 60 * 60);
        Assert.False(dm.mLastKindResult!.Failed);
        Assert.True(dm.GetClearStageFlag(WorldMapDifficultyType.Normal, 0, 0));
        Assert.Equal(3, dm.GetClearStarCount(WorldMapDifficultyType.Normal, 0, 0));

        run = EnterStage(rig, 0, 1, WorldRunRig.Idle(dm));
        // The idle weapon never strikes in this time, so the run goes past its time limit with the
        // monsters alive and settles as a failure.
        rig.Seconds(60.5f);
        Assert.Equal(DungeonState.Waiting, run.mDungeonState);
        Assert.True(dm.mLastKindResult!.Failed);
        Assert.False(dm.GetClearStageFlag(WorldMapDifficultyType.Normal, 0, 1));
    }
}
