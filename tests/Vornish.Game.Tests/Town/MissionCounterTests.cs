/*
 * Checks how counts reported to the data manager move the achievements, the guide mission and the
 * daily missions, and how the game screen's badges and guide panel show it. The test framework
 * creates the class anew for each case, so each starts from a fresh GameWorld with its
 * achievements zeroed. A test puts the state in place, calls a counter on Dm and reads Dm and the
 * widgets of Gm, often without running a frame, so the redraw has to come from the count itself.
 * Achievement and guide goals are read from the game's tables, so the expected values follow those
 * tables.
 */
using QMDefine;
using QMSocial;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The achievement, guide-mission and daily-mission counters, with the game screen's badges and guide panel.</summary>
public sealed class MissionCounterTests : IDisposable
{
    /// <summary>
    /// Puts each achievement at tier 0 with nothing counted; the tests look up the goal of tier 0
    /// and count towards it from zero.
    /// </summary>
    private readonly GameWorld _g = new(d =>
    {
        foreach (var a in d.vAchievementList.Values)
        {
            (a.nOrder, a.nNowCompleteCount) = (0, 0);
        }
    });

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    private GameMain Gm => _g.Gm;

    /// <summary>Makes the guide chain's current mission one of a kind, returning its goal.</summary>
    private int CurrentGuide(GuideMissionType kind)
    {
        // Takes the table's first mission of the kind and throws if there is none. Progress is
        // cleared too, so a count from an earlier mission cannot carry over.
        var table = Dm.mGuideMissionData!;
        var order = table.mData.First(p => p.Value.eMissionType == kind).Key;
        Dm.sGuideMissionOrder = order;
        Dm.sGuideMissionNowValue = 0;
        return table.GetData(order).nRewardCondition;
    }

    [Fact]
    public void An_achievement_counter_lights_the_badge_once_its_next_tier_is_reached()
    {
        var first = Dm.mAchievementData!.GetData(AchievementType.ItemSell, 0).nRewardCondition;
        // The badge is put out first, so that only the counts below can light it. One short of the
        // goal must leave it dark; one more reaches the goal exactly.
        Gm.AchievementNewSprite!.SetActive(false);
        Dm.AddAchievementCount(AchievementType.ItemSell, first - 1);
        Assert.False(Gm.AchievementNewSprite.ActiveSelf);
        Assert.False(Dm.GetPossibleAchievReward());
        Dm.AddAchievementCount(AchievementType.ItemSell, 1);
        Assert.True(Gm.AchievementNewSprite.ActiveSelf);
        Assert.True(Dm.GetPossibleAchievReward());
        // The total covers the achievements together; it equals this one's count because the
        // others were zeroed.
        Assert.Equal(first, Dm.AchievementTotalCompleteCount());
    }

    [Fact]
    public void The_direct_counter_keeps_its_high_water_mark_and_still_lights_the_badge()
    {
        var first = Dm.mAchievementData!.GetData(AchievementType.RuneReinforce, 0).nRewardCondition;
        Dm.AddAchievementCountDirect(AchievementType.RuneReinforce, first + 3);
        Gm.AchievementNewSprite!.SetActive(false);
        // The direct counter takes a value, not an increment: 1 is below the stored first + 3, so
        // the stored count stays, yet the call still checks the tier and lights the badge again.
        Dm.AddAchievementCountDirect(AchievementType.RuneReinforce, 1);
        Assert.Equal(first + 3, Dm.vAchievementList[AchievementType.RuneReinforce].nNowCompleteCount);
        Assert.True(Gm.AchievementNewSprite.ActiveSelf);
    }

    [Fact]
    public void Monster_kills_go_to_the_leaderboard_every_tenth_and_unlock_one_platform_achievement_a_call()
    {
        SocialManager.instance.m_bLoginFlag = true;
        // The 21st kill shows that a count just past a multiple of ten sends nothing more.
        for (var i = 0; i < 21; i++)
        {
            Dm.AddAchievementCount(AchievementType.MonsterKill, 1);
        }
        _g.Step();
        Assert.Equal(2, _g.Logged("QuillmarGames Leaderboard Report").Count); // the 10th and the 20th

        var rows = Dm.mGPAchivementData!.mData[AchievementType.MonsterKill];
        var flagged = rows.Count(r => r.bCompleteFlag);
        // The 21 kills may already have unlocked some rows, so the next two still locked are
        // picked here. Adding the second one's threshold to those kills passes both.
        var beyond = rows.Where(r => !r.bCompleteFlag).Take(2).ToList();
        Assert.Equal(2, beyond.Count);
        // one call that passes two thresholds unlocks the first; the next call the second
        Dm.AddAchievementCount(AchievementType.MonsterKill, beyond[1].nRewardCondition);
        Assert.Equal(flagged + 1, rows.Count(r => r.bCompleteFlag));
        Assert.True(beyond[0].bCompleteFlag);
        // A count of 0 leaves the kills as they are but runs the check again, which unlocks the
        // second row.
        Dm.AddAchievementCount(AchievementType.MonsterKill, 0);
        Assert.True(beyond[1].bCompleteFlag);

        // other kinds never reach the game services
        _g.Step(); // the answers of the reports above
        var reports = _g.Logged("QuillmarGames").Count;
        Dm.AddAchievementCount(AchievementType.ItemSell, 10);
        _g.Step();
        Assert.Equal(reports, _g.Logged("QuillmarGames").Count);
    }

    /// <summary>
    /// A count of 0 adds one step, and any other count replaces the progress: 0, 0, 0 gives 3; 0
    /// then 7 gives 7, not 8; 4 then 2 gives 2, so the progress may also fall.
    /// </summary>
    [Theory]
    [InlineData(GuideMissionType.MonsterKill, new[] { 0, 0, 0 }, 3)]
    [InlineData(GuideMissionType.MonsterKill, new[] { 0, 7 }, 7)]
    [InlineData(GuideMissionType.MarketUpgrade, new[] { 4, 2 }, 2)]
    [InlineData(GuideMissionType.AchievementGet, new[] { 5 }, 5)]
    public void A_guide_mission_of_the_counted_kind_steps_or_takes_the_count(GuideMissionType kind, int[] counts, int progress)
    {
        var goal = CurrentGuide(kind);
        foreach (var c in counts)
        {
            Dm.AddGuideCount(kind, c);
        }
        // The progress stops at the goal, so the expected value is capped for a mission whose goal
        // is below the row's number.
        Assert.Equal(Math.Min(progress, goal), Dm.sGuideMissionNowValue);
        Assert.Equal(TextManager.Format("GuideMissionTitleText", Math.Min(progress, goal), goal), Gm.GuideTitleLabel!.text);
    }

    [Fact]
    public void Other_kinds_leave_the_guide_mission_and_a_repair_completes_its_mission_at_once()
    {
        CurrentGuide(GuideMissionType.BossMonsterKill);
        Dm.AddGuideCount(GuideMissionType.MonsterKill, 0);
        Assert.Equal(0, Dm.sGuideMissionNowValue);

        var goal = CurrentGuide(GuideMissionType.ItemRepair);
        Gm.GuideMissionHideFlag = true;
        Gm.GuideNewSprite!.SetActive(false);
        // For a repair, a count of 0 does not step by one but fills the progress up to the goal.
        Dm.AddGuideCount(GuideMissionType.ItemRepair, 0);
        Assert.Equal(goal, Dm.sGuideMissionNowValue);
        Assert.True(Gm.GuideNewSprite.ActiveSelf);
        Assert.Equal(Vornish.Engine.Color.White, Gm.GuideGetButtonSprite!.Color);
    }

    [Fact]
    public void A_floor_count_is_clamped_to_the_goal_and_the_panel_is_drawn_from_state()
    {
        var goal = CurrentGuide(GuideMissionType.StageClear);
        // A floor mission takes its progress from the dungeon's best level when refreshed; goal +
        // 50 must come out as goal.
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = goal + 50;
        Dm.GuideMissionRefresh();
        Assert.Equal(goal, Dm.sGuideMissionNowValue);
        Assert.True(Gm.GuideUIObject!.ActiveSelf);
        var mission = Dm.mGuideMissionData!.GetData(Dm.sGuideMissionOrder);
        Assert.Equal(TextManager.SafeFormat(TextManager.GetText(mission.strGuideComment), goal.ToString()), Gm.GuideCommentLabel!.text);
        Assert.Equal(Common.Format(Common.numberFormat, mission.nRewardValue), Gm.GuideRewardValue!.text);
        Assert.Single(Gm.GuideRewardSprites, s => s!.Object.ActiveSelf);

        // a mission not yet done keeps its claim button grey
        CurrentGuide(GuideMissionType.MonsterKill);
        Dm.GuideMissionRefresh();
        Assert.Equal(new Vornish.Engine.Color(0.3f, 0.3f, 0.3f, 1), Gm.GuideGetButtonSprite!.Color);
    }

    [Fact]
    public void A_claimed_guide_mission_greys_the_claim_button_for_the_next_one_under_the_resting_pointer()
    {
        // the mouse stays where it clicked: the next mission's button must not keep the bright tint of the hover
        var goal = CurrentGuide(GuideMissionType.MonsterKill);
        // A count other than 0 is taken as the progress itself, so this single call completes the
        // mission.
        Dm.AddGuideCount(GuideMissionType.MonsterKill, goal);
        var order = Dm.sGuideMissionOrder;
        Assert.Equal(Vornish.Engine.Color.White, Gm.GuideGetButtonSprite!.Color);
        var finger = new Finger(_g.World, () => _g.Step());
        finger.Tap(Gm.GuideGetButton!.Object);
        // A second of short frames gives a tint change on the button time to play out before its
        // colour is read.
        _g.Run(1f, 1f / 30f);
        Assert.Equal(order + 1, Dm.sGuideMissionOrder);
        // These two checks secure the case: the pointer still rests on the button, and the new
        // mission is not complete, so grey is the right colour.
        Assert.Equal(Gm.GuideGetButton.Object, _g.World.Pointer.Hovered);
        Assert.True(Dm.sGuideMissionNowValue < Dm.mGuideMissionData!.GetData(Dm.sGuideMissionOrder).nRewardCondition);
        Assert.Equal(new Vornish.Engine.Color(0.3f, 0.3f, 0.3f, 1), Gm.GuideGetButtonSprite.Color);
    }

    [Fact]
    public void A_double_click_on_the_guide_claim_takes_one_mission_though_the_next_is_complete_at_once()
    {
        // a mission followed by a repair mission, which is complete as soon as it starts
        var table = Dm.mGuideMissionData!;
        // Looks for a kill mission whose next order number is a repair mission, and throws if the
        // table has no such pair.
        var order = table.mData.Keys.First(k => table.mData.TryGetValue(k + 1, out var next) && next.eMissionType == GuideMissionType.ItemRepair
            && table.mData[k].eMissionType == GuideMissionType.MonsterKill);
        Dm.sGuideMissionOrder = order;
        Dm.GuideMissionRefresh();
        Dm.AddGuideCount(GuideMissionType.MonsterKill, table.GetData(order).nRewardCondition);
        var finger = new Finger(_g.World, () => _g.Step());

        finger.DoubleTap(Gm.GuideGetButton!.Object);
        // Further frames give a late effect of the second click time to show; the order must still
        // have moved by one only.
        _g.Run(0.5f, 0.1f);
        Assert.Equal(order + 1, Dm.sGuideMissionOrder);
        Assert.Equal(table.GetData(order + 1).nRewardCondition, Dm.sGuideMissionNowValue);

        // a press of its own claims the repair mission shown
        finger.Tap(Gm.GuideGetButton.Object);
        Assert.Equal(order + 2, Dm.sGuideMissionOrder);
    }

    [Fact]
    public void After_the_last_guide_mission_the_panel_reads_done_and_goes_away()
    {
        // Orders count from 0, so the table's count is the first order with no mission behind it.
        Dm.sGuideMissionOrder = Dm.mGuideMissionData!.GetCount();
        Dm.GuideMissionRefresh();
        Assert.False(Gm.GuideUIObject!.ActiveSelf);
        Assert.Equal(GameMain.GuideChainDoneText, Gm.GuideTitleLabel!.text);
        // A count after the end of the chain must neither fail nor leave any progress.
        Dm.AddGuideCount(GuideMissionType.MonsterKill, 0);
        Assert.Equal(0, Dm.sGuideMissionNowValue);
    }

    [Fact]
    public void Daily_missions_add_up_uncapped_while_the_floor_missions_take_the_floor()
    {
        var list = Dm.vDailyMissionInfoList!;
        foreach (var m in list)
        {
            m.nCompleteCount = 0;
        }
        // Lowered first, so that finding it raised afterwards is the work of the counts.
        Dm.DailyMissionRefreshFlag = false;
        for (var i = 0; i < 35; i++)
        {
            Dm.addDailyMission(DailyMissionType.Sell, 1);
        }
        Assert.True(Dm.DailyMissionRefreshFlag);
        // Selling adds up call by call, 35 × 1. Single also requires that the list holds exactly
        // one selling mission.
        Assert.Equal(35, list.Single(m => m.eMissionType == DailyMissionType.Sell).nCompleteCount);

        Dm.addDailyMission(DailyMissionType.NormalDungeon, 800);
        // Adding would give 812 and keeping the highest would give 800; the floor missions must
        // show 12.
        Dm.addDailyMission(DailyMissionType.NormalDungeon, 12); // a rebirth restarted the floors: set, not raised
        Assert.All(list.Where(m => m.eMissionType == DailyMissionType.NormalDungeon), m => Assert.Equal(12, m.nCompleteCount));

        list[0].bGetFlag = true; // claimed missions go on counting
        // The first entry has to be the attendance mission, since the count reported next is read
        // back from it.
        Dm.addDailyMission(DailyMissionType.Attend, 2);
        Assert.Equal(2, list[0].nCompleteCount);
    }
}
