using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Tests.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The offline gold offered at the start-up and paid on closing, and the weighted lottery.</summary>
public sealed class OfflineRewardTests
{
    private static GameWorld Away(long seconds) => new(dm =>
    {
        RichState.Fill(dm);
        dm.mLastSaveDateTime = Now.AddSeconds(-seconds);
    });

    private static OfflineRewardPopup? Popup() =>
        PopupManager.instance.IsOpened(PopupType.OfflineRewardPopup) ? PopupManager.instance.GetPopup<OfflineRewardPopup>(PopupType.OfflineRewardPopup) : null;

    [Theory]
    [InlineData(600, null)]              // ten minutes: nothing yet
    [InlineData(601, "3,005")]
    [InlineData(86_400, "300,000")]      // a day: the cap
    [InlineData(500_000_000, "300,000")] // a clock sixteen years on: five a second passes 32 bits
    public void The_start_up_offers_five_gold_a_second_up_to_300000(long away, string? shown)
    {
        using var g = Away(away);
        var popup = Popup();
        Assert.Equal(shown, popup?.MoneyLabel!.text);
        if (popup is null)
        {
            return;
        }
        var gold = g.Dm.sGold;
        g.Step();
        new Finger(g.World, () => g.Step()).DoubleTap(popup.Object.FindDescendant("OkButton")!);
        g.Run(1, 1f / 60);
        Assert.Equal(gold + long.Parse(shown!, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture), g.Dm.sGold);
        Assert.Null(Popup());
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(59_999, 299_995)]
    [InlineData(int.MaxValue, 300_000)]
    [InlineData(long.MaxValue, 300_000)]
    public void The_gold_is_worked_out_in_64_bits_and_kept_between_0_and_300000(long seconds, int gold) =>
        Assert.Equal(gold, DataManager.OfflineGold(seconds));

    [Fact]
    public void The_back_key_pays_like_OK_and_hides_the_HUD_button()
    {
        using var g = Away(3_600);
        var gold = g.Dm.sGold;
        g.Gm.OfflineButtonObject!.SetActive(true);
        g.Step();
        g.World.Input.FeedBackKey();
        g.Step();
        g.World.Input.FeedBackKey();
        g.Run(1, 1f / 60);
        Assert.Null(Popup());
        Assert.Equal(gold + 18_000, g.Dm.sGold);
        Assert.False(g.Gm.OfflineButtonObject.ActiveSelf);
    }

    // the game never shows the HUD's button (the start-up and every close only hide it), so no tap
    // reaches its handler: it is called as the screen would
    [Fact]
    public void The_HUD_button_offers_the_seconds_it_kept_once()
    {
        using var g = Away(0);
        g.Gm.OfflineRewardTime = 700;
        g.Gm.ClickOfflineReward();
        Assert.Equal("3,500", Popup()!.MoneyLabel!.text);
        Assert.Equal(0, g.Gm.OfflineRewardTime);
    }
}
