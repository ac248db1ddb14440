/*
 * Checks what the factory popups and the older hub pay and show for a player whose use counts and
 * wait times are known. A test builds its world with Factories, then sets up a popup through
 * Setting and taps it, or calls the popup's code directly. Game time and frames are moved
 * separately: SetClock carries the waits forward, while g.Step and g.Run play the frames. A test
 * that needs a wait to end must therefore move the clock itself, and one that taps the same button
 * again must also let frames pass.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The free factories of the older hub, the hammer factory and the factory result, on a fixed clock.</summary>
public sealed class FactoryRewardTests
{
    /// <summary>
    /// The waits ended a minute ago and uses are left, so the first tap on a factory can pay at
    /// once. The callback runs last, so a test can override a value set here, such as a count of 0
    /// for a factory that is used up.
    /// </summary>
    private static GameWorld Factories(Action<DataManager>? more = null) => Player(dm =>
    {
        dm.sFreeMagicStoneFactoryTodayCount = 20;
        dm.sFreeGambleFactoryTodayCount = dm.sFreeGoldADTodayCount = dm.sFreeTicketADTodayCount = 20;
        dm.sFreeHammerADTodayCount = 3;
        dm.sFreeHammerADFinishCount = 0;
        dm.FreeMagicStoneFactoryWaitDate = dm.FreeGambleFactoryWaitDate = dm.FreeGoldADWaitDate = dm.FreeTicketADWaitDate = dm.FreeHammerADWaitDate = Now.AddMinutes(-1);
        // The counts belong to a day and come back on a new one, so these dates must be today's
        // for the numbers set above to stand.
        dm.FreeMagicStoneDate = dm.FreeGambleDate = dm.FreeGoldADDate = dm.FreeTicketADDate = dm.FreeHammerADDate = Now.Date;
        more?.Invoke(dm);
    });

    /// <summary>
    /// Short frames of 0.05 seconds keep a tap brief; the waits don't shorten meanwhile, as they
    /// follow the clock of SetClock.
    /// </summary>
    private static Finger Finger(GameWorld g) => new(g.World, () => g.Step(0.05f));

    /// <summary>
    /// Eight uses, each with a refused second tap, cover the rise from 5 to 10 stones and the two
    /// uses after it, where the pay stays at 10.
    /// </summary>
    [Fact]
    public void The_magic_stone_factory_pays_five_first_and_ten_from_the_sixth_use()
    {
        using var g = Factories();
        var dm = g.Dm;
        var popup = PopupManager.Open<FreeFactoryPopup>(PopupType.FreeFactoryPopup)!;
        popup.Setting(FreeFactoryType.MagicStone);
        g.Step();
        Assert.Equal(TextManager.GetText("FactoryReward11Text"), popup.ReaminTimeLabel!.text);
        var f = Finger(g);
        var button = popup.Object.FindDescendant("GetButton")!;
        var paid = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            // Read anew in each round, so that the list holds what a single use paid and not the
            // running total.
            var cash = dm.sCash;
            f.Tap(button);
            paid.Add(dm.sCash - cash);
            // a tap during the wait, past a double click's pause, pays nothing and greys the button
            g.Run(0.5f, 0.05f);
            f.Tap(button);
            Assert.Equal(QMModel.QMUtil.hexToColor(FreeFactoryPopup.WaitColour), popup.ButtonSprite!.Color);
            // The balance may differ from the round's start only by the one payment: in the first
            // round 5 stones, although the button was tapped twice.
            Assert.Equal(cash + paid[^1], dm.sCash);
            // the wait goes by, and with it a double click's pause
            SetClock(QMTime.Time.AddSeconds(61));
            g.Run(0.5f, 0.05f);
        }
        Assert.Equal([5, 6, 7, 8, 9, 10, 10, 10], paid);
        // Eight paid uses take 20 down to 12; had a refused tap cost a use, the count would be
        // lower.
        Assert.Equal(12, dm.sFreeMagicStoneFactoryTodayCount);
        Assert.Equal(TextManager.Format("FactoryReward6Text", 10), popup.CommentLabel!.text);
    }

    [Fact]
    public void A_factory_with_none_left_counts_down_to_midnight()
    {
        // Only the count stands in the way here, since the gold factory's wait is already over.
        using var g = Factories(dm => dm.sFreeGoldADTodayCount = 0);
        // From 22:00:30 to midnight is 1 hour, 59 minutes and 30 seconds, the "01:59:30" expected
        // below. The clock is set before the popup opens, and the day stays the same, so the count
        // of 0 stands.
        SetClock(Now.Date.AddHours(22).AddSeconds(30));
        var popup = PopupManager.Open<FreeFactoryPopup>(PopupType.FreeFactoryPopup)!;
        popup.Setting(FreeFactoryType.Gold);
        g.Step();
        Assert.Equal(TextManager.Format("FactoryReward10Text", "01:59:30"), popup.ReaminTimeLabel!.text);
        var gold = g.Dm.sGold;
        Finger(g).Tap(popup.Object.FindDescendant("GetButton")!);
        Assert.Equal(gold, g.Dm.sGold);
    }

    [Fact]
    public void The_hammer_factory_takes_five_charges_and_yields_on_the_sixth_click()
    {
        using var g = Factories();
        var dm = g.Dm;
        var popup = PopupManager.Open<FreeHammerFactoryPopup>(PopupType.FreeHammerFactoryPopup)!;
        popup.Setting();
        g.Step();
        // The yield may be any of three hammers, so the test counts their sum and doesn't depend
        // on which one comes.
        int Hammers() => dm.sReinforceHammer3 + dm.sReinforceHammer4 + dm.sReinforceHammer5;
        var before = Hammers();
        var f = Finger(g);
        var button = popup.Object.FindDescendant("Button")!;
        for (var i = 1; i <= 5; i++)
        {
            // On the fifth round the second tap is left out: the factory is then full, and another
            // tap would collect the hammer before the checks after the loop.
            f.Tap(button);
            if (i < 5)
            {
                // no charge while the wait runs (a full charge yields whatever the wait), past a double click's pause
                g.Run(0.5f, 0.05f);
                f.Tap(button);
            }
            // Charging raises the finish count only. The day's count stays at 3 until the hammer
            // is collected, which then takes one use and sets the charge back to 0.
            Assert.Equal((i, 3), (dm.sFreeHammerADFinishCount, dm.sFreeHammerADTodayCount));
            SetClock(QMTime.Time.AddSeconds(51));
            g.Run(0.5f, 0.05f);
        }
        Assert.True(popup.GetButtonObject!.ActiveSelf);
        Assert.Equal(TextManager.Format("FreeHammerFactory_ChargePerText", 100), popup.ChargePercentLabel!.text);
        f.Tap(button);
        Assert.Equal((before + 1, 0, 2), (Hammers(), dm.sFreeHammerADFinishCount, dm.sFreeHammerADTodayCount));
    }

    /// <summary>
    /// A negative count must be refused just like 0. Collect is called directly, and its null
    /// result must leave the hammers, the count and the full charge of 5 untouched.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_charged_hammer_factory_with_no_use_left_gives_nothing(int count)
    {
        using var g = Factories(dm =>
        {
            dm.sFreeHammerADTodayCount = count;
            dm.sFreeHammerADFinishCount = 5;
        });
        var dm = g.Dm;
        var before = dm.sReinforceHammer3 + dm.sReinforceHammer4 + dm.sReinforceHammer5;
        Assert.Null(FreeHammerFactoryPopup.Collect(dm, QMTime.Time));
        Assert.Equal((before, count, 5), (dm.sReinforceHammer3 + dm.sReinforceHammer4 + dm.sReinforceHammer5, dm.sFreeHammerADTodayCount, dm.sFreeHammerADFinishCount));
    }

    [Fact]
    public void The_result_popup_grants_and_its_hammer_comes_at_the_fourth_charge()
    {
        using var g = Factories();
        var dm = g.Dm;
        var popup = PopupManager.Open<FreeFactoryResultPopup>(PopupType.FreeFactoryResultPopup)!;
        var gold = dm.sGold;
        // Setting itself grants the reward here, with no button tapped: 20,000 gold for one of the
        // 20 uses.
        popup.Setting(FreeFactoryType.Gold);
        g.Run(3);
        Assert.Equal((gold + 20000, 19), (dm.sGold, dm.sFreeGoldADTodayCount));
        Assert.True(popup.ItemSprites[2]!.Object.ActiveSelf);

        // Taken after the gold round, so that only a hammer from the ticket rounds counts.
        var before = dm.sReinforceHammer3 + dm.sReinforceHammer4 + dm.sReinforceHammer5;
        for (var i = 1; i <= 4; i++)
        {
            popup.Setting(FreeFactoryType.Ticket);
            g.Run(3);
            if (i < 4)
            {
                // The label reads 25%, 50% and 75% over the first three rounds. The fourth brings
                // the hammer, so its result is checked after the loop.
                Assert.Equal(Common.Format("{0:d2}%", 25 * i), popup.HammerWaitLabel!.text);
            }
            // Carries the clock past the hammer's wait, without which the next round would add no
            // charge.
            SetClock(QMTime.Time.AddSeconds(51));
        }
        Assert.Equal((before + 1, 0, 2), (dm.sReinforceHammer3 + dm.sReinforceHammer4 + dm.sReinforceHammer5, dm.sFreeHammerADFinishCount, dm.sFreeHammerADTodayCount));
        Assert.True(popup.ItemSprites[3]!.Object.ActiveSelf);
        Assert.Equal("x1", popup.CountLabel!.text);
    }

    [Fact]
    public void The_older_hub_shows_each_rows_state_and_opens_its_factory()
    {
        using var g = Factories(dm =>
        {
            // 75 seconds of wait must show as "01:15" in the second row, though its 20 uses are
            // untouched.
            dm.FreeGambleFactoryWaitDate = Now.AddSeconds(75);
            dm.sFreeTicketADTodayCount = 0;
            dm.sFreeMagicVideoADTodayCount = 10;
            dm.FreeMagicVideoADWaitDate = Now.AddMinutes(-1);
            dm.FreeMagicVideoADDate = Now.Date;
        });
        var hub = PopupManager.Open<OfferwallPopup>(PopupType.OfferwallPopup)!;
        hub.Setting();
        g.Step();
        Assert.Equal(TextManager.Format("FactoryReward2Text", 20), hub.ButtonCommentLabels[0]!.text);
        Assert.Equal(TextManager.Format("FactoryReward1Text", 20, "01:15"), hub.ButtonCommentLabels[1]!.text);
        Assert.Equal(TextManager.Format("FactoryReward3Text", 20), hub.ButtonCommentLabels[4]!.text);
        // The mark is off for the row that waits (1) and the row that is used up (4), and on for
        // the four that can be used now.
        Assert.Equal([true, false, true, true, false, true], hub.ButtonNotiSprites.Select(b => b!.ActiveSelf));

        // A row opens its factory even while that factory's wait still runs.
        Finger(g).Tap(hub.Object.FindDescendant("Row1")!);
        g.Step();
        var factory = PopupManager.instance.GetPopup<FreeFactoryPopup>(PopupType.FreeFactoryPopup)!;
        Assert.Equal(FreeFactoryType.Gamble, factory.mType);

        var cash = g.Dm.sCash;
        // Reports a finished ad straight to the hub: 10 stones are paid and one of the ten video
        // uses goes.
        hub.OnAdsShowResultCallBack(true);
        Assert.Equal((cash + 10, 9), (g.Dm.sCash, g.Dm.sFreeMagicVideoADTodayCount));
    }
}
