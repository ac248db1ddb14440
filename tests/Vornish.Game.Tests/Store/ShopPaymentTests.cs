/*
 * Drives the two popups that take payment, BuyPopup and BuffSelectPopup, directly instead of
 * through the shop's rows. This lets the tests hand them costs and payment types of their own
 * choosing. A confirmation gets its price and a callback through Setting and must charge and call
 * back together, once. The party choice must either pay and start the buff or leave wallet and
 * buff alone and tell the player why.
 */
using QMDefine;
using QMPopup;
using QMStore;

namespace Vornish.Game.Tests.Store;

/// <summary>The magic-stone payment confirmation and the buff's party choice.</summary>
public sealed class ShopPaymentTests
{
    [Fact]
    public void A_double_yes_pays_once_and_acts_once()
    {
        using var w = new ShopWorld(d => d.sCash = 100);
        var acted = 0;
        PopupManager.Open<IBuyPopup>(PopupType.BuyPopup)!.Setting("Title", "Comment", 60, () => acted++);
        w.Settle();
        var buy = w.Open<BuyPopup>(PopupType.BuyPopup)!;
        Assert.Equal(("Title", "Comment", "60"), (buy.BuyTitleLabel.text, buy.BuyCommentLabel.text, buy.MagicStoneLabel.text));

        // Both answers arrive before a frame has run, so the first must already rule out the
        // second. One payment leaves 100 - 60 = 40.
        buy.ClickYesButton();
        buy.ClickYesButton();
        w.Settle();
        Assert.Equal((40, 1), (w.Dm.sCash, acted));
        Assert.Null(w.Open<BuyPopup>(PopupType.BuyPopup));
    }

    [Fact]
    public void Short_of_stones_the_confirmation_stays_and_pays_once_the_stones_are_there()
    {
        // One stone short of the price of 2000.
        using var w = new ShopWorld(d => d.sCash = 1999);
        var acted = 0;
        PopupManager.Open<IBuyPopup>(PopupType.BuyPopup)!.Setting("Title", "Comment", 2000, () => acted++);
        w.Settle();
        var buy = w.Open<BuyPopup>(PopupType.BuyPopup)!;
        buy.ClickYesButton();
        w.Settle();
        Assert.Equal(ShopWorld.Text("MagicStoneLackTitleText"), w.Question);
        Assert.Equal((1999, 0), (w.Dm.sCash, acted));
        // The popup keeps its price and callback after the refusal, so the same instance can be
        // answered again.
        Assert.NotNull(w.Open<BuyPopup>(PopupType.BuyPopup));

        // the player tops up in the shop and answers the confirmation again
        ShopWorld.Pm.CloseSelectPopup(PopupType.SelectPopup);
        // Brings the balance to exactly 2000, which is enough and leaves 0.
        w.Dm.addCash(1);
        buy.ClickYesButton();
        w.Settle();
        Assert.Equal((0, 1), (w.Dm.sCash, acted));
        Assert.Null(w.Open<BuyPopup>(PopupType.BuyPopup));
    }

    /// <summary>
    /// Gold and the undefined value 3 are refused as payment types, whatever the wallet holds. The
    /// stone case uses a valid type but asks for 31 with 30 held.
    /// </summary>
    [Theory]
    [InlineData(PaymentType.Gold, 0, "Popup_StorePurchaseFailedText")]
    [InlineData((PaymentType)3, 5, "Popup_StorePurchaseFailedText")]
    [InlineData(PaymentType.MagicStone, 31, "MagicStoneLackTitleText")] // spent since the row's check
    public void A_party_choice_the_store_will_not_take_the_payment_of_gives_no_buff_and_says_so(PaymentType payment, int cost, string said)
    {
        using var w = new ShopWorld(d => (d.sCash, d.sMagicPowderPoint) = (30, 30));
        // Creating the popup here skips the shop row's own price check, so the refusal has to come
        // from the payment itself.
        var choice = ShopWorld.Pm.CreatePopup<BuffSelectPopup>(PopupType.BuffSelectPopup)!;
        choice.Setting(BuffType.GoldAcc, 600, payment, cost);
        w.Settle();

        new Finger(w.H.G.World, () => w.H.G.Step(0.05f)).Tap(choice.Object.FindDescendant("Dungeon1")!);
        w.Settle();

        Assert.Null(w.Open<BuffSelectPopup>(PopupType.BuffSelectPopup));
        Assert.False(w.Dm.IsBuffActive(DungeonType.NormalDungeon1, BuffType.GoldAcc));
        Assert.Equal((30, 30), (w.Dm.sCash, w.Dm.sMagicPowderPoint));
        // A shortage is an ordinary event: the player gets the question and no error is logged. An
        // unsupported payment type shows a text box and also logs an error.
        if (payment == PaymentType.MagicStone)
        {
            Assert.Equal(ShopWorld.Text(said), w.Question);
            Assert.Empty(w.H.G.Errors());
        }
        else
        {
            Assert.Equal([ShopWorld.Text(said)], ShopWorld.TextBoxes());
            Assert.Contains(w.H.G.Errors(), e => e.Contains("the store takes no", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Hours appear from 3600 seconds on and do not wrap at a day: 88,200 seconds read 24:30:00,
    /// while 3599 read 59:59. An inactive buff reads 00:00 even with 500 seconds stored.
    /// </summary>
    [Theory]
    [InlineData(24 * 3600 + 30 * 60, true, "24:30:00")]
    [InlineData(3599, true, "59:59")]
    [InlineData(3600, true, "01:00:00")]
    [InlineData(500, false, "00:00")]
    public void The_party_choice_shows_each_party_s_time_left_of_that_buff(long seconds, bool active, string shown)
    {
        using var w = new ShopWorld();
        // Set before Setting is called, as the labels are read straight after it with no frame in
        // between.
        var b = w.Dm.vBuffData[DungeonType.RebirthDungeon][BuffType.PartyExpAcc];
        (b.longTime, b.bUseFlag) = (seconds, active);
        var choice = ShopWorld.Pm.CreatePopup<BuffSelectPopup>(PopupType.BuffSelectPopup)!;
        choice.Setting(BuffType.PartyExpAcc, 600, PaymentType.MagicPowder, 2);
        var name = ShopWorld.Text("BuffSelectPopup_Text2");
        Assert.Equal(ShopWorld.Text("BuffSelectPopup_TimeText", name, shown), choice.mTimeLabels[(int)DungeonType.RebirthDungeon].text);
        // Another party's label must not pick up the time of the rebirth dungeon.
        Assert.Equal(ShopWorld.Text("BuffSelectPopup_TimeText", name, "00:00"), choice.mTimeLabels[0].text);
    }
}
