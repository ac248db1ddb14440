/*
 * Checks what the game root does to a saved player's state when it starts: it catches up the time
 * away, starts daily content again by calendar date, resumes saving and sets which buttons and
 * labels show. Each test gives GameWorld a callback that edits the DataManager before the start.
 * By default the constructor also runs the start-up; with start: false the test can first read
 * values or subscribe to events, then call Start itself. Saved dates are offsets from Now, so the
 * seconds away are known exactly. Some tests then call Run to see that the game loop carries on
 * from the result without granting twice.
 */
using QMDefine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The game root's first frame on a fixed clock, with a player far into the game.</summary>
public sealed class StartUpTests
{
    /// <summary>
    /// The game's clock second as a UTC date. The expected values hold only while the game reads
    /// this same time: a save at Now.AddHours(-1) must come out as exactly 3600 s away.
    /// </summary>
    private static readonly DateTime Now = DateTimeOffset.FromUnixTimeSeconds(PlayerWorld.ClockSeconds).UtcDateTime;

    /// <summary>The golden fixture's player, last saved an hour before the clock.</summary>
    private static void Rich(DataManager dm)
    {
        // Fill comes first and the date is set over it. A test that needs another last-save time
        // must set it after calling Rich, or this method overwrites it.
        RichState.Fill(dm);
        dm.mLastSaveDateTime = Now.AddHours(-1);
    }

    [Fact]
    public void The_start_up_builds_the_five_normal_runs_under_the_list_and_points_the_player_state_at_the_root()
    {
        // No start argument, so the constructor has already run the start-up and the assertions
        // read its result.
        using var g = new GameWorld(Rich);
        var dm = g.Dm;
        Assert.True(g.Gm.mInitFlag);
        Assert.Same(g.Gm, dm.GM);
        Assert.Equal(5, dm.mDungeonCount);
        Assert.Equal(5, dm.mDungeonObjectList.Count);
        for (var k = 0; k < 5; k++)
        {
            // The runs are keyed by the enum values 0 to 4, so the loop counter serves as key,
            // type and object name suffix at once.
            var run = dm.mDungeonObjectList[(DungeonType)k];
            Assert.Equal((DungeonType)k, run.mDungeonType);
            Assert.Same(g.Gm.GridParent, run.Object.Parent);
            Assert.Equal("Dungeon" + k, run.Object.Name);
        }
        // one screen-wide page each, side by side
        Assert.Equal(720, g.Gm.uiGrid!.CellWidth);
        Assert.Equal(GameMain.DungeonListHeight, g.Gm.uiGrid.CellHeight);
        // The X positions are taken in the list's own enumeration order. Comparing them with a
        // sorted copy proves that the pages run from left to right in that order.
        var pages = dm.mDungeonObjectList.Values.Select(r => r.Object.LocalPosition.X).ToList();
        Assert.Equal(pages.OrderBy(x => x), pages);
        // Compared to three decimal places, because positions are floating point.
        Assert.Equal(720, pages[1] - pages[0], 3);
        Assert.NotNull(g.Gm.DungeonBlock);
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void The_start_up_draws_the_wallet_the_guide_panel_and_saves()
    {
        // Held back so that the stored save can be read before the start writes a new one.
        using var g = new GameWorld(Rich, start: false);
        var before = g.StoredSave;
        g.Start();
        Assert.Equal("123,456,789,012", g.Gm.GoldLabel.Label!.text);
        Assert.Equal(Common.Format(Common.numberFormat, g.Dm.sCash), g.Gm.CashLabel.Label!.text);
        Assert.NotEqual(before, g.StoredSave);
        Assert.NotEqual("", g.StoredSave);
        // the inventory holds the unequipped weapons of the save
        Assert.Equal(g.Dm.vItemList.Count(w => !w.stat.mUseFlag), g.Dm.vInventoryItemList.Count);
        // Single also fails if the line is logged twice, so this proves that the start-up finished
        // once.
        Assert.Single(g.Logged("QuillmarGames the game screen is up"));
    }

    [Fact]
    public void A_language_change_s_stopped_saves_start_again_with_the_game()
    {
        using var g = new GameWorld(Rich, start: false);
        // what the reload from the logo leaves behind
        g.Dm.m_bNowSavingFlag = true;
        g.Dm.NotSaveFlag = true;
        g.Dm.SaveDataFile();
        Assert.Equal("", g.StoredSave);

        g.Start();
        Assert.False(g.Dm.m_bNowSavingFlag);
        Assert.False(g.Dm.NotSaveFlag);
        Assert.NotEqual("", g.StoredSave);
    }

    [Fact]
    public void The_time_away_since_the_last_save_moves_tickets_constructions_and_rune_upgrades_on_and_offers_the_offline_gold()
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            // Three tickets with 100 s left on the countdown: the number earned while away can
            // then be told apart from the number held.
            d.mGoldDungeonTicket = 3;
            d.GoldTicketChargeFlag = true;
            d.GoldTicketTime = 100;
            // Queues a rune upgrade, so that vRuneCoolTimeList has an entry to read below.
            d.RuneCoolTimeStart(d.vRuneItemList[0]);
        }, start: false);
        var offered = new List<int>();
        // Subscribed before Start, because the offer is raised during it. The list keeps each
        // offer's seconds, so a second offer would show as a second element.
        g.Gm.OfflineRewardOpening += offered.Add;
        var building = g.Dm.vVillageDataList[BuildingType.HeroHouse];
        // 5000 s is more than the 3600 s away, so the construction is still running after the
        // catch-up and its remainder can be checked.
        var buildLeft = building.mBuildNowTime = 5000;
        building.BuildingFlag = true;
        var rune = g.Dm.vRuneCoolTimeList[0];
        // Read before Start, since the same rune object is changed in place.
        var runeLeft = rune.UpgradeCoolTime;

        g.Start();

        // 3600 s: six whole gold periods, then the 0 s rest against the 100 s countdown
        Assert.Equal([3600], offered);
        // Six periods in 3600 s make 600 s each: 3 tickets held + 6 earned = 9.
        Assert.Equal(9, g.Dm.mGoldDungeonTicket);
        // and the first frame of the loop's own countdown
        Assert.Equal(5000 - 3600 - 1f / 60, building.mBuildNowTime, 0.001f);
        // The rune loses exactly the 3600 s; unlike the construction, it shows nothing of the
        // first frame.
        Assert.Equal(runeLeft - 3600, rune.UpgradeCoolTime);
        Assert.Equal(0, g.Gm.OfflineRewardTime);
        Assert.False(g.Gm.OfflineButtonObject!.ActiveSelf);
        Assert.Single(g.Logged("QuillmarGames ComebackRewardProcess : 3600"));
        _ = buildLeft;

        // the grant is made once: the loop does not grant again, nor the next minutes
        g.Run(120);
        Assert.Equal([3600], offered);
    }

    [Fact]
    public void A_rune_upgrade_read_at_the_title_counts_the_seconds_there_once()
    {
        // the save, ten minutes old, is read at the title: its upgrading rune is queued there
        using var g = new GameWorld(d =>
        {
            Rich(d);
            // Ten minutes is 600 s, the first part of the 675 s expected below.
            d.mLastSaveDateTime = Now.AddMinutes(-10);
        }, start: false);
        // The scene state is what holds the rune still: at the title the loop must not count its
        // time down.
        g.Dm.mSceneState = SceneType.Title;
        var rune = g.Dm.vRuneItemList[0];
        rune.UpgradeCoolTime = 2000;
        rune.bUpgradeFlag = true;
        g.Dm.RuneCoolTimeStart(rune);

        // 75 s at the title, then the tap into the game
        g.Run(75);
        // Unchanged after 75 s, so those seconds are still owed and the start has to take them
        // off.
        Assert.Equal(2000, rune.UpgradeCoolTime);
        g.Dm.mSceneState = SceneType.Game;
        g.Start();
        // 600 s before the title plus 75 s at it is 675 s, leaving 1325. Counting the title twice
        // would leave 1250, and leaving it out 1400.
        Assert.Equal(2000 - 675, rune.UpgradeCoolTime);

        // from then on the game counts it
        g.Run(10);
        // Ten more seconds make 685 in all; one second of slack allows for where the frames fall,
        // so 1314 to 1315 passes.
        Assert.InRange(rune.UpgradeCoolTime, 2000 - 686, 2000 - 685);
    }

    [Theory]
    [InlineData(300, false)] // a short break: no offline gold, the timers move all the same
    [InlineData(600, false)]
    [InlineData(601, true)]
    public void The_offline_gold_is_offered_after_more_than_ten_minutes(int away, bool offeredGold)
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            d.mLastSaveDateTime = Now.AddSeconds(-away);
        }, start: false);
        var offered = new List<int>();
        g.Gm.OfflineRewardOpening += offered.Add;
        // Number of tickets and countdown taken as one pair, so a change in either counts as the
        // timer having moved.
        var treasure = g.Dm.TreasureDungeonTicket();
        g.Start();
        // The limit is strict: 600 s offers nothing, 601 s offers 601. The value passed on is the
        // full time away, not the part above the limit.
        Assert.Equal(offeredGold ? [away] : [], offered);
        Assert.NotEqual(treasure, g.Dm.TreasureDungeonTicket());
    }

    [Fact]
    public void While_a_tutorial_step_runs_no_offline_gold_is_offered_but_the_timers_move()
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            // 601 s would earn the offer by itself, so only the running tutorial can be holding it
            // back.
            d.mLastSaveDateTime = Now.AddSeconds(-601);
        }, start: false);
        // Set after the world is built and before Start, which reads it when it decides on the
        // offer.
        TutorialManager.instance.mTutorialFlag = true;
        var offered = new List<int>();
        g.Gm.OfflineRewardOpening += offered.Add;
        var world = g.Dm.WorldTicketTime;
        g.Start();
        Assert.Empty(offered);
        Assert.NotEqual(world, g.Dm.WorldTicketTime);
    }

    [Fact]
    public void A_save_time_in_the_future_grants_nothing()
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            // Two days ahead makes the time away negative. The tickets and countdown are compared
            // as well as the offer, so the negative time may not take anything off either.
            d.mLastSaveDateTime = Now.AddDays(2);
        }, start: false);
        var offered = new List<int>();
        g.Gm.OfflineRewardOpening += offered.Add;
        var gold = (g.Dm.mGoldDungeonTicket, g.Dm.GoldTicketTime);
        g.Start();
        Assert.Empty(offered);
        Assert.Equal(gold, (g.Dm.mGoldDungeonTicket, g.Dm.GoldTicketTime));
    }

    [Fact]
    public void A_new_player_starts_in_the_tutorial_with_empty_parties_and_no_time_granted()
    {
        // RichState is not used here, so the player has no weapons. The save is five hours old,
        // long enough for offline gold, which makes the empty offer list meaningful.
        using var g = new GameWorld(d => d.mLastSaveDateTime = Now.AddHours(-5), start: false, tutorial: true);
        var offered = new List<int>();
        g.Gm.OfflineRewardOpening += offered.Add;
        g.Start();
        Assert.False(g.Dm.mTutorialCompleteFlag);
        Assert.True(TutorialManager.instance.mTutorialFlag);
        Assert.Empty(g.Dm.vItemList);
        // -1 marks an empty party slot, and the first five entries are the ones checked.
        Assert.All(g.Dm.vDungeonDataList.Values.Take(5), d => Assert.All(d.mUseEquipIndex, i => Assert.Equal(-1, i)));
        Assert.Empty(offered);
        // the free hour of item management, once per player
        Assert.True(g.Dm.FirstUpdateEquipManageFreeFlag);
        // The free hour is held in seconds, hence 3600.
        Assert.Equal(3600, g.Dm.ItemManageRemainingLongTime);
        Assert.True(g.Dm.ItemManageUseFlag);
    }

    [Theory]
    [InlineData(2, 0, true)]  // a best floor above 1
    [InlineData(1, 6, true)]  // six weapons made
    [InlineData(1, 5, false)]
    public void The_main_tutorial_counts_as_done_past_the_first_floor_or_after_six_weapons(int best, int made, bool done)
    {
        // Either condition is enough: a best floor of 2, or 6 weapons made. The case of floor 1
        // with 5 weapons sits just below both limits.
        using var g = new GameWorld(d =>
        {
            d.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = best;
            d.mUniqueItemIndex = made;
        }, tutorial: true);
        Assert.Equal(done, g.Dm.mTutorialCompleteFlag);
    }

    [Fact]
    public void A_thousand_village_points_finish_the_job_tutorial()
    {
        using var g = new GameWorld(d => d.sVillagePoint = 1000);
        Assert.True(g.Dm.mTutorialJobCompleteFlag);
    }

    [Theory]
    [InlineData("yesterday", true)]
    [InlineData("a year ago", true)] // the same day and month of last year: last year's missions
    [InlineData("a month ago", true)] // the same day of the month
    [InlineData("a year ahead", true)] // a clock set back a year: not the same day either
    [InlineData("this morning", false)]
    public void The_daily_missions_start_again_at_start_up_on_another_calendar_date(string when, bool reset)
    {
        // Seven hours back is still today only while Now is at 07:00 or later; if the fixed clock
        // is moved, the "this morning" case depends on that.
        var date = when switch
        {
            "yesterday" => Now.AddDays(-1),
            "a year ago" => Now.AddYears(-1),
            "a month ago" => Now.AddMonths(-1),
            "a year ahead" => Now.AddYears(1),
            _ => Now.AddHours(-7),
        };
        using var g = new GameWorld(d =>
        {
            Rich(d);
            d.mDailyMissionDate = date;
            // Mission 0 starts at 0, so a 1 there can only come from the attendance count. The 77
            // on mission 1 is a marker that survives unless the list is reset.
            d.vDailyMissionInfoList![0].nCompleteCount = 0;
            d.vDailyMissionInfoList[1].nCompleteCount = 77;
        });
        var list = g.Dm.vDailyMissionInfoList!;
        Assert.Equal(reset ? 0 : 77, list[1].nCompleteCount);
        // a new day counts the attendance
        Assert.Equal(reset ? 1 : 0, list[0].nCompleteCount);
        // After a reset only the day is compared, because the new date carries a time. Without one
        // the saved date must be untouched to the tick.
        Assert.Equal(reset ? Now.Date : date, reset ? g.Dm.mDailyMissionDate.Date : g.Dm.mDailyMissionDate);
    }

    [Fact]
    public void The_dragon_raid_is_rolled_again_on_another_calendar_date_only()
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            // Same day and month a year back, so a comparison that left out the year would wrongly
            // keep the old raid.
            d.mDragonRaidDate = Now.AddYears(-1);
        });
        Assert.Equal(Now.Date, g.Dm.mDragonRaidDate.Date);

        using var h = new GameWorld(d =>
        {
            Rich(d);
            // Earlier on the same date, provided Now is at 03:00 or later. The exact date must
            // survive, which shows that no new roll was made.
            d.mDragonRaidDate = Now.AddHours(-3);
        });
        Assert.Equal(Now.AddHours(-3), h.Dm.mDragonRaidDate);
    }

    [Theory]
    [InlineData(0, false)]     // paid today
    [InlineData(-1, true)]     // paid yesterday
    [InlineData(-31, true)]    // paid on this day of the month, a month ago: another day
    public void The_daily_pack_buttons_show_while_a_pack_was_not_paid_today(int daysAgo, bool shown)
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            // -31 stands for one calendar month back, not 31 days, so that the day of the month
            // stays the same whatever the month's length.
            var paid = daysAgo == -31 ? Now.AddMonths(-1) : Now.AddDays(daysAgo);
            // All five packs get the same date, so neither button can show because of a pack left
            // at the fixture's own date.
            d.mLastDateMagicStoneDaily30 = d.mLastDateMagicStoneDaily150 = paid;
            d.mLastDatesDailyHammer4 = d.mLastDatesDailyHammer5 = d.mLastDatesDailyHammer6 = paid;
        });
        Assert.Equal(shown, g.Gm.DailyGetButtonObject!.ActiveSelf);
        Assert.Equal(shown, g.Gm.DailyGetHammerObject!.ActiveSelf);
    }

    [Fact]
    public void Without_the_server_s_automatic_item_management_all_nine_choices_are_cleared()
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            d.ServerUseAutoSell = false;
        });
        var dm = g.Dm;
        // A new int array holds nine zeros, so this one comparison requires every choice to be
        // cleared.
        Assert.Equal(new int[9], new[]
        {
            dm.ItemManageGoldSwordFlag, dm.ItemManageGoldSword2Flag, dm.ItemManageGoldSword3Flag,
            dm.ItemManageAttributeFlag, dm.ItemManageAttribute2Flag, dm.ItemManageAttribute3Flag,
            dm.ItemManageStar1Flag, dm.ItemManageStar2Flag, dm.ItemManageStar3Flag,
        });
        Assert.True(dm.ItemManageUseFlag); // 36 000 s are left
        Assert.False(g.Gm.AutoSellObject!.ActiveSelf);
    }

    [Fact]
    public void With_the_server_s_switches_the_choices_stay_and_the_buttons_show()
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            d.ServerUseAutoSell = true;
            d.ServerUseWeekFlag = true;
            d.ServerUseDailyFlag = true;
        });
        // The 2 comes from the fixture's player and must outlive the start when the server switch
        // is on.
        Assert.Equal(2, g.Dm.ItemManageAttribute3Flag);
        Assert.True(g.Gm.AutoSellObject!.ActiveSelf);
        Assert.True(g.Gm.Attend7Object!.ActiveSelf);
        Assert.True(g.Gm.DailyMissionObject!.ActiveSelf);
        Assert.False(g.Gm.JuniorAttendObject!.ActiveSelf); // its reward is complete
        // the service runs from the first frame: ten hours left
        Assert.True(g.Gm.AutoSellTimeLabel!.Object.ActiveSelf);
        // 36 000 s divided by 3600 gives the ten hours shown.
        Assert.Equal("10:00:00", g.Gm.AutoSellTimeLabel.text);
    }

    [Fact]
    public void The_day_s_free_rewards_and_purchase_marks_return_on_another_date()
    {
        using var g = new GameWorld(Rich);
        var dm = g.Dm;
        Assert.Equal(Now.Date, g.Gm.NowDay);
        Assert.Equal(Common.FreeMagicStoneFactoryDailyMaxCount, dm.sFreeMagicStoneFactoryTodayCount);
        // The factory's wait is counted from midnight of the current date, not from the moment of
        // the start.
        Assert.Equal(Now.Date.AddSeconds(Common.FreeMagicStoneFactoryRemainTime), dm.FreeMagicStoneFactoryWaitDate);
        Assert.Equal(Common.FreeHammer2ADDailyMaxCount, dm.sFreeHammer2ADTodayCount);
        // the magic-stone video waits from now, not from midnight
        Assert.True(dm.FreeMagicVideoADWaitDate >= Now.AddSeconds(Common.FreeMagicStoneVideoADRemainTime));
        Assert.All(dm.vMagicStoneBuyCountList.Values, v => Assert.Equal(0, v));
        Assert.All(dm.vPackageBuyInfo.Values, Assert.False);
        Assert.Equal(Now.Date, dm.SpecialPackageDate);
    }

    [Fact]
    public void An_attendance_date_far_in_the_future_is_reset_to_now()
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            // Only five days ahead is tried, so this does not settle how far ahead a date may lie
            // before it is reset.
            d.mAttend28RewardLastGotDate = Now.AddDays(5);
        });
        Assert.Equal(Now.Date, g.Dm.mAttend28RewardLastGotDate.Date);
        Assert.Single(g.Logged("Date Error"));
    }

    [Fact]
    public void The_attendance_locks_follow_the_first_dungeon_s_best_floor()
    {
        // The fixture's best floor is below AttendOpenStage, so the first lock is on while the
        // second is already off.
        using var low = new GameWorld(Rich);
        Assert.True(low.Gm.mAttendLockObjects[0]!.ActiveSelf);
        Assert.False(low.Gm.mAttendLockObjects[1]!.ActiveSelf);
        using var high = new GameWorld(d =>
        {
            Rich(d);
            // Exactly the opening floor, which shows that the limit itself already unlocks.
            d.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.AttendOpenStage;
        });
        Assert.False(high.Gm.mAttendLockObjects[0]!.ActiveSelf);
    }
}

internal static class TicketPeek
{
    /// <summary>
    /// Joins the two values in a tuple, which compares by value, so one assertion notices a change
    /// in either.
    /// </summary>
    public static (int, float) TreasureDungeonTicket(this DataManager dm) => (dm.mTreasureDungeonTicket, dm.TreasureTicketTime);
}
