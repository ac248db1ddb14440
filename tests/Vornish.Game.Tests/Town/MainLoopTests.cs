/*
 * Checks the game root's frame loop by driving a whole GameWorld through simulated time. Each test
 * builds its own world, nearly always through a setup callback that changes the player data before
 * start-up, then advances it with Run, given seconds, or Step, given one frame. Results are read
 * from the data manager (Dm), the game screen (Gm) and the stored save, which is compared as a
 * whole to tell whether a write took place. Start-up already runs a first frame, so baselines are
 * read after construction and before the step under test.
 */
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The game root's main loop on a fixed clock.</summary>
public sealed class MainLoopTests
{
    /// <summary>
    /// Sets the last save time after Fill, so that this value stands whatever Fill wrote there.
    /// </summary>
    private static void Rich(DataManager dm)
    {
        RichState.Fill(dm);
        dm.mLastSaveDateTime = DateTimeOffset.FromUnixTimeSeconds(PlayerWorld.ClockSeconds).UtcDateTime;
    }

    [Fact]
    public void The_game_saves_every_fifteen_seconds_of_real_time_and_on_quit()
    {
        using var g = new GameWorld(Rich);
        g.Run(10);
        var atStart = g.StoredSave;
        // The added gold would make any new save differ from the old one, so an unchanged store
        // proves that nothing was written.
        g.Dm.addGold(1);
        g.Run(4.5f);
        Assert.Equal(atStart, g.StoredSave); // 14.5 s since the world began
        g.Run(1);
        var periodic = g.StoredSave;
        Assert.NotEqual(atStart, periodic);
        // The field holds the moment of the last save, not the time since it: the world is now at
        // 15.5 s, where an elapsed timer would read about 0.5.
        Assert.InRange(g.Gm.m_fDataSaveTime, 15f, 15.1f); // the first frame past 15 s

        // a quit within three seconds of that save saves again though nothing marked a change:
        // not every field a player changes marks one
        using var idle = new GameWorld();
        idle.Run(15.5f);
        var idleSave = idle.StoredSave;
        // The periodic save fell just past 15 s and the quit comes at 17.5 s, about 2.5 s later.
        idle.Run(2);
        Assert.False(idle.Dm.SaveDue);
        idle.World.Quit();
        Assert.NotEqual(idleSave, idle.StoredSave);

        // what has changed since is saved, however soon the quit comes
        using var h = new GameWorld(Rich);
        h.Run(15.5f);
        var kept = h.StoredSave;
        h.Dm.addGold(1);
        var gold = h.Dm.sGold;
        h.Run(1);
        h.World.Quit();
        Assert.NotEqual(kept, h.StoredSave);
        // These five gold exist only in memory, after the quit. Reading the save back must drop
        // them and return the amount held at the quit.
        h.Dm.addGold(5);
        h.Dm.ReadDataFile(false, null);
        Assert.Equal(gold, h.Dm.sGold);
    }

    [Fact]
    public void A_quit_saves_what_the_periodic_save_has_not_yet_written()
    {
        using var g = new GameWorld(Rich);
        g.Run(20);
        var periodic = g.StoredSave;
        g.Dm.addGold(5);
        // The periodic save came at 15 s and the next is due at about 30 s, so at 24 s only the
        // quit can store the gold added at 20 s.
        g.Run(4);
        g.World.Quit();
        Assert.NotEqual(periodic, g.StoredSave);

        // after the exit dialog has saved, the quit does not save again
        using var h = new GameWorld(Rich);
        h.Run(20);
        var kept = h.StoredSave;
        // Stands in for the exit dialog, which raises this flag when it saves. The gold added next
        // stays out of the store through both the frames and the quit.
        h.Dm.mExitFlag = true;
        h.Dm.addGold(5);
        h.Run(4);
        h.World.Quit();
        Assert.Equal(kept, h.StoredSave);
    }

    [Fact]
    public void Play_time_counts_whole_seconds_and_keeps_the_fraction()
    {
        using var g = new GameWorld(Rich);
        // The clock limits how long one frame may count; the limit must lie above the 2.5 s step
        // for the step to count in full.
        g.World.Clock.MaxDeltaTime = 5;
        var before = g.Dm.sTotalPlayLongTime;
        // Starting from an empty fraction, 2.5 s gives two whole seconds to the long counter and
        // leaves 0.5 here.
        g.Dm.mTotalPlayTime = 0;
        g.Step(2.5f);
        Assert.Equal(before + 2, g.Dm.sTotalPlayLongTime);
        Assert.Equal(0.5f, g.Dm.mTotalPlayTime, 4);
    }

    [Fact]
    public void The_ranking_record_is_sent_on_the_first_frame_and_then_every_half_hour()
    {
        using var g = new GameWorld(Rich);
        // the first frame's send set the timer back to 0
        Assert.Equal(0, g.Gm.mRankingInfoRefreshTime, 3);
        g.Run(1799);
        Assert.Equal(1799, g.Gm.mRankingInfoRefreshTime, 1);
        // This second brings the timer to 1800 s, which sends the record and starts the count
        // again from 0.
        g.Run(1);
        Assert.Equal(0, g.Gm.mRankingInfoRefreshTime, 1);
    }

    [Fact]
    public void A_long_frame_adds_one_ticket_and_restarts_the_countdown_without_the_excess()
    {
        using var g = new GameWorld(d =>
        {
            // Rich goes first, so the ticket values below replace what it filled in.
            Rich(d);
            d.mSpecialTicket = 3;
            d.SpecialTicketChargeFlag = true;
            d.SpecialTicketTime = 1;
            d.mWorldDungeonTicket = 10;
            d.WorldTicketChargeFlag = true;
            d.WorldTicketTime = 100;
            d.GoldTicketChargeFlag = false;
        });
        g.World.Clock.MaxDeltaTime = 5;
        var gold = (g.Dm.mGoldDungeonTicket, g.Dm.GoldTicketTime);
        var world = g.Dm.WorldTicketTime;
        g.Step(2.5f);
        // One second was left and the frame took 2.5 s: the 1.5 s overshoot is dropped, and the
        // countdown restarts at its full length.
        Assert.Equal((4, Common.SpecialTicketCreateTime), (g.Dm.mSpecialTicket, g.Dm.SpecialTicketTime));
        Assert.Equal(world - 2.5f, g.Dm.WorldTicketTime, 3);
        Assert.Equal(gold, (g.Dm.mGoldDungeonTicket, g.Dm.GoldTicketTime)); // not charging

        // the world ticket's label follows each new ticket
        g.Dm.WorldTicketTime = 0.1f;
        g.Gm.WorldTicketLabel = UiBuilder.Under(g.Ui).Label("", "WorldTicket").Object.AddComponent<QMLabel>();
        g.Step(0.5f);
        Assert.Equal("11 / 200", g.Gm.WorldTicketLabel.text);
        Assert.Equal(Common.WorldTicketCreateTime, g.Dm.WorldTicketTime);
    }

    /// <summary>
    /// The hour part appears from 3600 s on: 3725 = 1 × 3600 + 2 × 60 + 5 gives 01:02:05, while
    /// 3599 stays 59:59. Hours do not wrap into days: 86,700 = 24 × 3600 + 300.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(125, "02:05")]
    [InlineData(86_700, "24:05:00")] // a day and five minutes: the hours run past a day
    [InlineData(3600, "01:00:00")]
    [InlineData(3599, "59:59")]
    public void The_item_management_time_shows_its_hours_from_one_hour_on(long left, string shown)
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            d.ServerUseAutoSell = true;
            d.ItemManageRemainingLongTime = left;
            d.ItemManageRemainingTime = 0;
        });
        Assert.Equal(shown, g.Gm.AutoSellTimeLabel!.text);
        Assert.Equal(shown, TimeText.Countdown(left));
    }

    [Fact]
    public void The_item_management_waits_while_nothing_is_chosen_and_switches_off_when_its_time_is_gone()
    {
        using var g = new GameWorld(d =>
        {
            Rich(d);
            d.ServerUseAutoSell = true;
        });
        var dm = g.Dm;
        dm.ClearItemManageChoices();
        dm.ItemManageRemainingLongTime = 3600;
        g.Run(10);
        Assert.Equal(3600, dm.ItemManageRemainingLongTime);

        // any one of the nine choices starts the clock: here the third attribute switch
        dm.ItemManageAttribute3Flag = 1;
        g.Run(10);
        Assert.Equal(3590, dm.ItemManageRemainingLongTime);
        dm.ItemManageAttribute3Flag = 0;
        dm.ItemManageStar3Flag = 2;
        // With one second left and no fraction pending, one second of frames brings the time to 0.
        // The feature is still on at that point; the frame after it switches it off, clears the
        // choices and hides the label.
        dm.ItemManageRemainingLongTime = 1;
        dm.ItemManageRemainingTime = 0;
        g.Run(1);
        Assert.Equal(0, dm.ItemManageRemainingLongTime);
        Assert.True(dm.ItemManageUseFlag);
        g.Step();
        Assert.False(dm.ItemManageUseFlag);
        Assert.Equal(0, dm.ItemManageStar3Flag);
        Assert.False(GameMain.AnyItemManageChoice(dm));
        Assert.False(g.Gm.AutoSellTimeLabel!.Object.ActiveSelf);
    }

    [Fact]
    public void The_back_key_during_the_dungeon_result_skips_the_rest_of_the_frame()
    {
        using var g = new GameWorld(Rich);
        // A running skill effect makes SkillUseTime grow with the frames, which shows whether the
        // later part of a frame ran.
        g.Gm.UseSkillEffect("ItemBackground", "BossAppearText");
        g.Dm.mIsDungeonResultFlag = true;
        var time = g.Gm.SkillUseTime;
        g.World.Input.FeedBackKey();
        g.Step();
        Assert.Equal(time, g.Gm.SkillUseTime);

        // without the gate the exit dialog opens
        g.Dm.mIsDungeonResultFlag = false;
        g.World.Input.FeedBackKey();
        g.Step();
        Assert.True(QMPopup.PopupManager.instance.IsOpened(PopupType.ExitPopup));
        Assert.True(g.Gm.SkillUseTime > time);
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void The_town_labels_follow_the_points_and_let_go_of_them_when_the_root_is_hidden()
    {
        using var g = new GameWorld(Rich);
        var score = g.Gm.mTownScoreLabel!;
        var rebirth = g.Gm.mTownRankingeLabel!;
        Assert.Equal(Common.Format(Common.numberFormat, g.Dm.sVillagePoint), score.text);
        Assert.Equal("9,000,000,123", rebirth.text);

        // a change under an open popup reaches the labels at once, past 32 bits too
        QMPopup.PopupManager.instance.CreateTextPopup("x", false, PopupAddType.Overlap);
        // No frame runs between these changes and the checks, so the labels must be redrawn by the
        // change itself and not by the loop.
        g.Dm.sVillagePoint = 12_345;
        g.Dm.sRebirthPoint64 = 12_000_000_000;
        Assert.Equal("12,345", score.text);
        Assert.Equal("12,000,000,000", rebirth.text);

        // a hidden root hears nothing; shown again it shows what is current
        g.Gm.Object.SetActive(false);
        g.Dm.sVillagePoint = 7;
        Assert.Equal("12,345", score.text);
        g.Gm.Object.SetActive(true);
        Assert.Equal("7", score.text);
        Assert.Empty(g.Errors());
    }
}
