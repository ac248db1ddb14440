/*
 * Opens the item management popup and its time shop in a running game world, works them with
 * simulated taps on scene paths, and compares the resulting choices, time and currency with what
 * the labels and sprites show. The state under test lives in the world's data manager, which the
 * popups change and the tests also set directly, usually before opening a popup. OpenShop goes
 * through OpenManagement, so both popups are open in the shop tests. Steps of the world between a
 * tap and a check let popups open, close and redraw.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The item management popup's choices and time, and the service-time shop.</summary>
public sealed class WeaponDataItemManagePopupTests : IDisposable
{
    private const string Frame = "PopupManager/PopupParent/ItemManagePopup/Content/MainBackgroundSprite/";
    private const string BuyFrame = "PopupManager/PopupParent/ItemManageTimeBuyPopup/Content/MainBackgroundSprite/";

    private readonly WeaponDataWorld _w = new();
    private readonly Finger _finger;

    public WeaponDataItemManagePopupTests()
    {
        Dm.LoadDataFileCompleteFlag = true;
        // Several tests expect 0 for choices they never touch, so the stored choices are cleared
        // before a popup can draw them.
        Dm.ClearItemManageChoices();
        // The finger is given the step callback so that a tap can advance the world by itself;
        // many checks read the data manager straight after a tap.
        _finger = new Finger(_w.P.World, () => _w.Step());
    }

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    private ItemManagePopup OpenManagement()
    {
        // the HUD's auto-sell button opens it this way
        PopupManager.Open<ISettingPopup>(PopupType.ItemManagePopup)!.Setting();
        _w.Step(30);
        return PopupManager.instance.GetPopup<ItemManagePopup>(PopupType.ItemManagePopup)!;
    }

    private ItemManageTimeBuyPopup OpenShop()
    {
        // The shop is reached by the management popup's own button, which leaves that popup open
        // behind it; the powder test later reads its time label.
        OpenManagement();
        Tap(Frame + "BuyTimeButton");
        _w.Step(30);
        return PopupManager.instance.GetPopup<ItemManageTimeBuyPopup>(PopupType.ItemManageTimeBuyPopup)!;
    }

    private void Tap(string path) => _finger.Tap(path);

    private static SelectPopup Question() => PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup)!;

    private void Yes() => _finger.TapYes(Question());

    /// <summary>
    /// Turns a row of sprites into one character each, so "..x" means only the third is on. A
    /// sprite that is neither on nor off becomes "?" and fails the comparison.
    /// </summary>
    private static string Marks(Sprite[] sprites) =>
        string.Concat(sprites.Select(s => s.SpriteName == ItemManagePopup.OnSprite ? "x" : s.SpriteName == ItemManagePopup.OffSprite ? "." : "?"));

    [Fact]
    public void With_the_service_off_nothing_can_be_changed_and_no_time_shows()
    {
        Dm.ItemManageUseFlag = false;
        Dm.ItemManageRemainingLongTime = 0;
        // A choice is stored beforehand to show that an unusable service still draws what was
        // saved, here "..x" for index 2, while the taps below leave it alone.
        Dm.ItemManageStar2Flag = 2;
        var popup = OpenManagement();
        Tap(Frame + "GoldSword1");
        Tap(Frame + "Star1Choice1");
        Tap(Frame + "Attribute3");
        Tap(Frame + "Star3Choice1");
        Assert.Equal((0, 0, 0, 0, 2, 0), (Dm.ItemManageGoldSwordFlag, Dm.ItemManageAttribute3Flag, Dm.ItemManageStar1Flag,
            Dm.ItemManageStar3Flag, Dm.ItemManageStar2Flag, Dm.ItemManageGoldSword2Flag));
        Assert.Equal(WeaponDataWorld.Text("WaitTimeText") + "  00:00", popup.RemainingTimeLabel.text);
        Assert.Equal("...", Marks(popup.SpeicalGoldSwordSprite));
        Assert.Equal("..x", Marks(popup.NormalStar2SelectSprites));
    }

    [Fact]
    public void With_the_service_on_the_switches_flip_and_the_choices_move()
    {
        Dm.ItemManageUseFlag = true;
        Dm.ItemManageRemainingLongTime = 3600;
        var popup = OpenManagement();
        Tap(Frame + "GoldSword2");
        Tap(Frame + "Attribute3");
        Tap(Frame + "Star1Choice2");
        Tap(Frame + "Star3Choice1");
        // Gold sword and attribute entries are separate 0 or 1 flags, whereas each star row below
        // stores a single index from 0 to 2.
        Assert.Equal((0, 1, 0, 0, 0, 1), (Dm.ItemManageGoldSwordFlag, Dm.ItemManageGoldSword2Flag, Dm.ItemManageGoldSword3Flag,
            Dm.ItemManageAttributeFlag, Dm.ItemManageAttribute2Flag, Dm.ItemManageAttribute3Flag));
        Assert.Equal((2, 0, 1), (Dm.ItemManageStar1Flag, Dm.ItemManageStar2Flag, Dm.ItemManageStar3Flag));
        Assert.Equal((".x.", "..x"), (Marks(popup.SpeicalGoldSwordSprite), Marks(popup.SpecialAttributeSprite)));
        Assert.Equal(("..x", "x..", ".x."), (Marks(popup.NormalStar1SelectSprites), Marks(popup.NormalStar2SelectSprites), Marks(popup.NormalStar3SelectSprites)));
        // Tapping a switch again turns it off, while a star row goes back to 0 only by tapping its
        // choice 0.
        Tap(Frame + "GoldSword2");
        Tap(Frame + "Star1Choice0");
        Assert.Equal((0, 0), (Dm.ItemManageGoldSword2Flag, Dm.ItemManageStar1Flag));
    }

    /// <summary>
    /// 5400 seconds are one hour and 30 minutes. 3599 is one second short of an hour, so the hour
    /// part is dropped, and 144000 shows that hours run past 24 without turning into days.
    /// </summary>
    [Theory]
    [InlineData(5400, "01:30:00")]
    [InlineData(3599, "59:59")]
    [InlineData(144000, "40:00:00")]
    public void The_time_left_shows_hours_only_from_one_hour(long seconds, string shown)
    {
        Dm.ItemManageUseFlag = true;
        Dm.ItemManageRemainingLongTime = seconds;
        Assert.Equal(WeaponDataWorld.Text("WaitTimeText") + "  " + shown, OpenManagement().RemainingTimeLabel.text);
    }

    [Fact]
    public void The_time_label_follows_the_countdown_and_the_end_of_the_service_redraws_the_popup()
    {
        Dm.ItemManageUseFlag = true;
        Dm.ItemManageRemainingLongTime = 61;
        var popup = OpenManagement();
        Dm.ItemManageRemainingLongTime = 59;
        _w.Step();
        Assert.EndsWith("  00:59", popup.RemainingTimeLabel.text);

        // the main screen's countdown ends the service and clears the choices
        Tap(Frame + "Star1Choice1");
        _w.Step();
        Assert.Equal(".x.", Marks(popup.NormalStar1SelectSprites));
        // These three assignments play the part of the countdown. The popup is not told, so it has
        // to notice the change by itself during the next step.
        Dm.ItemManageUseFlag = false;
        Dm.ItemManageRemainingLongTime = 0;
        Dm.ClearItemManageChoices();
        _w.Step();
        Assert.EndsWith("  00:00", popup.RemainingTimeLabel.text);
        Assert.Equal("x..", Marks(popup.NormalStar1SelectSprites));
        // The flag must be down again after the redraw, so that no refresh request is left over.
        Assert.False(popup.refreshFlag);
    }

    [Fact]
    public void A_magic_powder_buys_ten_minutes_and_buying_twice_adds_twice()
    {
        Dm.ItemManageUseFlag = false;
        Dm.ItemManageRemainingLongTime = 0;
        Dm.sMagicPowderPoint = 2;
        var shop = OpenShop();
        // The label reads owned amount, slash, price: two powders held against a price of one.
        Assert.Equal("2/1", shop.ProductCostLabel[0].text);
        Assert.Equal(WeaponDataWorld.Text("BuyItemManagePopupComment", 2400), shop.CommentLabel[3].text);
        Tap(BuyFrame + "Offer1/BuyButton");
        Assert.Equal(WeaponDataWorld.Text("ItemManagerTimeBuyText"), Question().SelectTitleLabel.text);
        Assert.Equal(WeaponDataWorld.Text("BuyItemManageSelectComment", 10), Question().SelectCommentLabel.text);
        Yes();
        _w.Step(30);
        // One powder is taken and 10 minutes, 600 seconds, are credited. The credit also switches
        // the service on, which the test had turned off.
        Assert.Equal((1, 600L, true), (Dm.sMagicPowderPoint, Dm.ItemManageRemainingLongTime, Dm.ItemManageUseFlag));
        Assert.Contains(WeaponDataWorld.Text("Common_BuyComplete"), WeaponDataWorld.Toasts());
        Assert.EndsWith("  10:00", PopupManager.instance.GetPopup<ItemManagePopup>(PopupType.ItemManagePopup)!.RemainingTimeLabel.text);
        Assert.False(PopupManager.instance.IsOpened(PopupType.SelectPopup));

        Tap(BuyFrame + "Offer1/BuyButton");
        _w.Step(30);
        Yes();
        _w.Step(30);
        // The second purchase adds to the time still left, 600 + 600 = 1200, instead of starting
        // again from 600.
        Assert.Equal((0, 1200L), (Dm.sMagicPowderPoint, Dm.ItemManageRemainingLongTime));
        Assert.Equal("0/1", shop.ProductCostLabel[0].text);
    }

    [Fact]
    public void Without_magic_powder_a_video_is_offered_and_a_finished_one_gives_a_powder()
    {
        // The ad service is initialised and given host time before the shop opens, because
        // accepting the offer has to lead to a video.
        QMAds.instance.Init();
        _w.P.Test.Host.RunSeconds(1.5f);
        Dm.sMagicPowderPoint = 0;
        var shop = OpenShop();
        Tap(BuyFrame + "Offer1/BuyButton");
        _w.Step(30);
        Assert.Equal(WeaponDataWorld.Text("WatchAdText"), Question().SelectTitleLabel.text);
        Assert.Equal(WeaponDataWorld.Text("WatchAdCommentText", 10), Question().SelectCommentLabel.text);
        Yes();
        _w.Step(30);
        Assert.False(PopupManager.instance.IsOpened(PopupType.SelectPopup));

        // the stand-in video, watched to its end and closed
        var video = Vornish.Services.Ads.StandInVideoScreen.Showing(_w.P.World)!;
        // The video has to run to its end before the close button is tapped, since the reward
        // depends on a finished view.
        _w.P.Test.Host.RunSeconds(5.25f);
        _finger.Tap(video.Object.FindDescendant("CloseButton")!);
        _w.Step(30);
        Assert.Equal(1, Dm.sMagicPowderPoint);
        // The video pays a powder and not time, so the remaining time stays 0 until that powder is
        // spent.
        Assert.Equal(0L, Dm.ItemManageRemainingLongTime);
        Assert.Equal("1/1", shop.ProductCostLabel[0].text);
        Assert.Contains(WeaponDataWorld.Text("GetMagicPowderText", 1), WeaponDataWorld.TextPopups());
        // The callback is called directly with a skipped result, which must leave the count at 1
        // and show the failure text.
        shop.OnAdsShowResultCallBack(QMAds.QMRewardAdResultType.Skipped);
        _w.Step(30);
        Assert.Equal(1, Dm.sMagicPowderPoint);
        Assert.Contains(WeaponDataWorld.Text("GetFailedMagicPowderText"), WeaponDataWorld.TextPopups());
    }

    /// <summary>
    /// The price is 100 stones: 99 is one short, and 100 is just enough and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void Magic_stones_buy_two_hours_and_a_shortage_leads_to_the_shop(int stones, bool bought)
    {
        Dm.sCash = stones;
        OpenShop();
        Tap(BuyFrame + "Offer2/BuyButton");
        var title = bought ? "ItemManagerTimeBuyText" : "MagicStoneLackTitleText";
        Assert.Equal(WeaponDataWorld.Text(title), Question().SelectTitleLabel.text);
        if (bought)
        {
            Yes();
            _w.Step(30);
        }
        // In the shortage case the question is left unanswered, so the 99 stones, the time and the
        // service flag must be as they were.
        Assert.Equal(bought ? 0 : 99, Dm.sCash);
        Assert.Equal(bought ? 7200L : 0L, Dm.ItemManageRemainingLongTime);
        Assert.Equal(bought, Dm.ItemManageUseFlag);
    }

    [Theory]
    [InlineData(Vornish.Services.Store.SandboxOutcome.Approve, 14_400L)]
    [InlineData(Vornish.Services.Store.SandboxOutcome.Cancel, 0L)]
    public void The_store_product_adds_four_hours_once_the_store_reports_it_bought(Vornish.Services.Store.SandboxOutcome outcome, long time)
    {
        // The outcome is fixed before the tap, because the sandbox store answers the purchase with
        // it during the steps that follow.
        Vornish.Services.Store.SandboxStore.For(_w.P.World).Settings.Outcome = outcome;
        OpenShop();
        Tap(BuyFrame + "Offer3/BuyButton");
        _w.Step();
        _w.Step();
        Assert.Equal(time, Dm.ItemManageRemainingLongTime);
        Assert.Equal(time > 0, Dm.ItemManageUseFlag);
        // Touch input must be released after a cancelled purchase as well as an approved one, or
        // the player could not go on.
        Assert.False(Dm.mTouchBlockFlag);
        Assert.Null(_w.P.World.Find(BuyFrame + "Offer4/BuyButton"));
    }
}
