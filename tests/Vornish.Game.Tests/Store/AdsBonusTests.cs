/*
 * Drives the whole game on a clock the tests control and checks the daily rewards and the gold
 * video from the player's side. Each world is seeded by a function that edits the saved data
 * before the start: UsedUpToday leaves nothing to claim, and OneBonusLeft builds on it with a
 * single gold view. Time passes only through Run and Step, so a test moves the clock and then
 * steps frames for the main loop to notice. Outcomes are read from the DataManager, the open
 * popups and the hit test of the pointer.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;
using Vornish.Services.Ads;
using static QMDefine.QMAds;

namespace Vornish.Game.Tests.Store;

/// <summary>The main loop's last step on a fixed clock: the day change of the daily free rewards, and the bonus video.</summary>
public sealed class AdsBonusTests
{
    private static readonly DateTime Seeded = DateTimeOffset.FromUnixTimeSeconds(PlayerWorld.ClockSeconds).UtcDateTime; // 2024-03-01 08:00

    /// <summary>
    /// Pairs each reward's counter with its own daily maximum, so a restoration that mixes up two
    /// rewards fails when their maxima differ. A new daily reward is covered only once it is added
    /// here.
    /// </summary>
    private static (Func<DataManager, int> Count, int Max)[] Counters =>
    [
        (d => d.sFreeMagicStoneFactoryTodayCount, Common.FreeMagicStoneFactoryDailyMaxCount),
        (d => d.sFreeMagicStone2FactoryTodayCount, Common.FreeMagicStone2FactoryDailyMaxCount),
        (d => d.sFreeGambleFactoryTodayCount, Common.FreeGambleFactoryDailyMaxCount),
        (d => d.sFreeGamble2FactoryTodayCount, Common.FreeGamble2FactoryDailyMaxCount),
        (d => d.sFreeGoldADTodayCount, Common.FreeGoldADDailyMaxCount),
        (d => d.sFreeGold2ADTodayCount, Common.FreeGold2ADDailyMaxCount),
        (d => d.sFreeHammerADTodayCount, Common.FreeHammerADDailyMaxCount),
        (d => d.sFreeHammer2ADTodayCount, Common.FreeHammer2ADDailyMaxCount),
        (d => d.sFreeTicketADTodayCount, Common.FreeTicketADDailyMaxCount),
        (d => d.sFreeMagicVideoADTodayCount, Common.FreeMagicStoneVideoADDailyMaxCount),
    ];

    /// <summary>Every daily reward used up today, and a pack and a package bought today.</summary>
    private static void UsedUpToday(DataManager d)
    {
        // Comes first, so the values assigned below stand whatever it fills in.
        RichState.Fill(d);
        d.mLastSaveDateTime = Seeded;
        var today = Seeded.Date;
        // The dates must match the seeded day, or the first frame would take it for a new day and
        // refill the counters.
        d.FreeMagicStoneDate = d.FreeMagicStone2Date = d.FreeGambleDate = d.FreeGamble2Date = d.FreeGoldADDate = d.FreeGold2ADDate
            = d.FreeHammerADDate = d.FreeHammer2ADDate = d.FreeTicketADDate = d.FreeMagicVideoADDate = d.SpecialPackageDate = today;
        // The counters hold the uses left, not the uses made: 0 means used up, and a new day
        // raises them to their maximum.
        d.sFreeMagicStoneFactoryTodayCount = d.sFreeMagicStone2FactoryTodayCount = d.sFreeGambleFactoryTodayCount = d.sFreeGamble2FactoryTodayCount
            = d.sFreeGoldADTodayCount = d.sFreeGold2ADTodayCount = d.sFreeHammerADTodayCount = d.sFreeHammer2ADTodayCount
            = d.sFreeTicketADTodayCount = d.sFreeMagicVideoADTodayCount = 0;
        // Nonzero entries under known keys, so the test can tell a reset from data that was never
        // set.
        d.vMagicStoneBuyCountList[3] = 2;
        d.vPackageBuyInfo[1] = true;
    }

    /// <summary>
    /// A time parsed without a zone has no kind of its own; the zero offset reads it as UTC,
    /// whatever the time zone of the machine.
    /// </summary>
    private static void SetClock(DateTime utc) => QMTime.TimeInitialize(new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeSeconds());

    [Theory]
    [InlineData("2024-03-01T23:59:58", false)]
    [InlineData("2024-03-02T00:00:00", true)]
    [InlineData("2024-02-29T12:00:00", true)] // a clock set back
    [InlineData("2025-03-01T08:00:00", true)] // the same day and month a year on
    [InlineData("2024-04-01T08:00:00", true)] // the same day of another month
    public void A_new_calendar_date_gives_every_daily_reward_its_uses_back_in_its_first_frame(string clock, bool newDay)
    {
        using var g = new GameWorld(UsedUpToday);
        var d = g.Dm;
        Assert.All(Counters, c => Assert.Equal(0, c.Count(d)));
        g.Run(2);
        // Two seconds within the seeded day must restore nothing; otherwise the checks after the
        // clock change would prove little.
        Assert.All(Counters, c => Assert.Equal(0, c.Count(d)));

        var at = DateTime.Parse(clock, System.Globalization.CultureInfo.InvariantCulture);
        SetClock(at.AddSeconds(-1));
        // Tells whether the second before the target already lies on another date. For midnight on
        // 2 March it is 23:59:59 on 1 March, still the seeded day, so the first half step must
        // restore nothing. For noon on 29 February the date differs at once, and that check is
        // skipped.
        var dayBefore = at.AddSeconds(-1).Date != Seeded.Date;
        g.Step(0.5f);
        if (!dayBefore)
        {
            Assert.All(Counters, c => Assert.Equal(0, c.Count(d)));
        }
        g.Step(0.5f);
        g.Step(0.5f);
        var now = QMTime.Time;
        Assert.Equal(at, now);
        if (!newDay)
        {
            Assert.All(Counters, c => Assert.Equal(0, c.Count(d)));
            // Purchase counts follow the same day as the rewards, so without a date change the two
            // purchases remain.
            Assert.Equal(2, d.vMagicStoneBuyCountList[3]);
            return;
        }

        Assert.All(Counters, c => Assert.Equal(c.Max, c.Count(d)));
        Assert.Equal(at.Date, d.FreeGoldADDate);
        // the hub's sectors wait from midnight, the older hub's magic-stone video from the moment of the restoration
        Assert.Equal(at.Date.AddSeconds(Common.FreeMagicStoneFactoryRemainTime), d.FreeMagicStone2FactoryWaitDate);
        Assert.Equal(at.Date.AddSeconds(Common.FreeHammerADRemainTime), d.FreeHammer2ADWaitDate);
        // One second of tolerance, because a clock that was already on another date restores in
        // the first half step, a little before the time read here.
        Assert.InRange(d.FreeMagicVideoADWaitDate, now.AddSeconds(Common.FreeMagicStoneVideoADRemainTime - 1), now.AddSeconds(Common.FreeMagicStoneVideoADRemainTime));
        Assert.Equal(at.Date, d.SpecialPackageDate);
        Assert.All(d.vMagicStoneBuyCountList.Values, v => Assert.Equal(0, v));
        Assert.All(d.vPackageBuyInfo.Values, Assert.False);
        // The entries are reset, not removed. The checks over the values would also pass on empty
        // lists, so the keys are looked up as well.
        Assert.Contains(3, d.vMagicStoneBuyCountList.Keys);
        Assert.Contains(1, d.vPackageBuyInfo.Keys);

        // once a day: what is used up after the restoration stays used up
        d.sFreeGoldADTodayCount = 4;
        // A second restoration on the same date would overwrite the 4 with the daily maximum.
        g.Run(3);
        Assert.Equal(4, d.sFreeGoldADTodayCount);
    }

    /// <summary>
    /// One gold view left, with a wait that ended a second before the seeded time, so the button
    /// can be offered straight away. The other rewards stay used up.
    /// </summary>
    private static void OneBonusLeft(DataManager d)
    {
        UsedUpToday(d);
        d.sFreeGoldADTodayCount = 1;
        d.FreeGoldADWaitDate = Seeded.AddSeconds(-1);
    }

    /// <summary>
    /// Text of the last text popup in the list, or null when there is none, so a test can also tell
    /// that no message came up.
    /// </summary>
    private static string? Message() =>
        PopupManager.instance.PopupList.OfType<TextPopup>().LastOrDefault() is { } box ? box.TextLabel.Text : null;

    // the point at the middle of a widget's touch area, in the layout's coordinates
    private static System.Numerics.Vector2 Middle(SceneObject o)
    {
        // Asserted here so that a widget without usable bounds fails at once and does not yield a
        // meaningless point.
        Assert.True(o.GetComponent<HitBox>()!.TryGetReferenceBounds(out var x0, out var y0, out var x1, out var y1, out _));
        return new((x0 + x1) / 2, (y0 + y1) / 2);
    }

    [Fact]
    public void The_bonus_button_and_the_challenge_crown_leave_every_side_menu_button_to_be_tapped_at_its_middle()
    {
        using var g = new GameWorld(OneBonusLeft);
        QMAds.instance.Init();
        g.Run(1.5f);
        // An open popup could take the hits meant for the menu below it.
        PopupManager.instance.CloseAllPopup();
        g.Run(1f);
        var block = g.Gm.mDungeonBlock!;
        Assert.True(block.BonusGetObject!.ActiveInHierarchy);
        // the crown of a challenge package, and the world map's copy of the bonus where it stands
        block.ChallengeButtonObject!.SetActive(true);
        block.BonusGetObject2!.SetActive(true);
        g.Step();

        var menu = g.World.Find("UI Root/GameRoot/HudPanel/Menu")!;
        var buttons = menu.Children.Where(c => c.ActiveInHierarchy && c.GetComponent<HitBox>() is { IsActiveAndEnabled: true }).ToList();
        // Two names that must be in the list; if the filter found no buttons, the loop below would
        // check little more than the crown.
        Assert.Contains(buttons, o => o.Name == "AchievementButton");
        Assert.Contains(buttons, o => o.Name == "CollectButton");
        foreach (var o in buttons.Append(block.ChallengeButtonObject))
        {
            // Compares the topmost object under the point with the button itself, so anything laid
            // over its middle fails, even when the button's edges remain free.
            Assert.Same(o, g.World.Pointer.TopHit(Middle(o))?.Object);
        }
        // the two copies share their place
        Assert.Contains(g.World.Pointer.TopHit(Middle(block.BonusGetObject))?.Object, new[] { block.BonusGetObject, block.BonusGetObject2 });

        // the player taps the trophy's middle: the achievements open, and no bonus question
        var f = new Finger(g.World, () => g.Step());
        f.Tap(Middle(menu.Children.Single(c => c.Name == "AchievementButton")));
        g.Run(1f);
        Assert.NotNull(PopupManager.instance.GetPopup<AchievementPopup>(PopupType.AchievementPopup));
        Assert.Null(PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup));
    }

    [Fact]
    public void A_watched_bonus_video_grants_50000_gold_once_and_then_the_press_is_refused_without_a_view_left()
    {
        using var g = new GameWorld(OneBonusLeft);
        var d = g.Dm;
        QMAds.instance.Init();
        g.Run(1.5f);
        // Read after the start-up run, so the difference at the end is the reward alone.
        var gold = d.sGold;

        // the dungeon screen shows the button while a view is left; its press asks first
        var button = g.Gm.mDungeonBlock!.BonusGetObject!;
        Assert.True(button.ActiveSelf);
        var f = new Finger(g.World, () => g.Step(0.05f));
        f.Tap(button);
        var dialog = PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup)!;
        Assert.Equal(TextManager.GetText("LittleADGoldRewardText"), dialog.SelectCommentLabel.text);
        f.TapYes(dialog);
        g.Run(1);
        var video = StandInVideoScreen.Showing(g.World)!;
        g.Run(5);
        Assert.True(video.CanClose);
        f.Tap(g.World.Find(StandInVideoScreen.ObjectName)!.FindDescendant("CloseButton")!);
        g.Run(1);

        Assert.Equal(gold + GameMain.BonusGold, d.sGold);
        Assert.Equal(0, d.sFreeGoldADTodayCount);
        // The runs after the yes take 7 s in all, and the taps add some frames, so up to 8 s of
        // the wait may have passed, whichever moment set it.
        Assert.InRange((d.FreeGoldADWaitDate - QMTime.Time).TotalSeconds, Common.WaitADTime - 8, Common.WaitADTime);
        Assert.Equal(TextManager.Format("SellAllGetGoldText", GameMain.BonusGold), Message());
        Assert.False(d.mTouchBlockFlag);
        // The screen hides the button in a frame that sees the count at 0.
        g.Step();
        Assert.False(button.ActiveSelf);

        // no view left: neither the press nor a late result does anything, long after the wait
        PopupManager.instance.CloseAllPopup();
        // Goes past the wait, so the refusal below can only come from the missing view and not
        // from the time.
        g.Run(Common.WaitADTime + 1);
        Assert.False(f.CanTap(button));
        Assert.False(PopupManager.instance.IsOpened(PopupType.SelectPopup));
        // Hands in a finished result with no view to pay for it: the count must stay at 0 and not
        // drop to -1, and no gold is added.
        g.Gm.OnAdsShowResultCallBack(QMRewardAdResultType.Finished);
        Assert.Equal(0, d.sFreeGoldADTodayCount);
        Assert.Equal(gold + GameMain.BonusGold, d.sGold);
    }

    [Theory]
    [InlineData(QMRewardAdResultType.Failed)]
    [InlineData(QMRewardAdResultType.Skipped)]
    [InlineData(QMRewardAdResultType.None)]
    public void A_bonus_video_that_did_not_finish_shows_the_failure_and_leaves_the_view(QMRewardAdResultType result)
    {
        using var g = new GameWorld(OneBonusLeft);
        var gold = g.Dm.sGold;
        var wait = g.Dm.FreeGoldADWaitDate;
        // Calls the result handler directly, without showing a video, since the outcome given is
        // what matters here.
        g.Gm.OnAdsShowResultCallBack(result);
        Assert.Equal(TextManager.GetText("GetFailedMagicPowderText"), Message());
        // The view, the wait and the gold are unchanged together, so the player can try again at
        // once.
        Assert.Equal((1, wait, gold), (g.Dm.sFreeGoldADTodayCount, g.Dm.FreeGoldADWaitDate, g.Dm.sGold));
    }
}
