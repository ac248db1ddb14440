using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Tests.Town;

using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The free-reward hub left open over midnight, with a sector used up for the day or down to some uses.</summary>
public sealed class Rewards2HubMidnightTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_sector_shows_its_new_day_uses_after_midnight(int left)
    {
        using var g = Player(dm =>
        {
            dm.sFreeMagicStone2FactoryTodayCount = 10;
            dm.sFreeGamble2FactoryTodayCount = 10;
            dm.sFreeGold2ADTodayCount = left;
            dm.sFreeHammer2ADTodayCount = 5;
            dm.FreeMagicStone2FactoryWaitDate = dm.FreeGamble2FactoryWaitDate = dm.FreeGold2ADWaitDate = dm.FreeHammer2ADWaitDate = Now.AddMinutes(-1);
            dm.FreeMagicStone2Date = dm.FreeGamble2Date = dm.FreeGold2ADDate = dm.FreeHammer2ADDate = Now.Date;
        });
        SetClock(Now.Date.AddDays(1).AddSeconds(-5));
        var popup = PopupManager.Open<OfferwallPopup2>(PopupType.OfferwallPopup2)!;
        popup.Setting();
        g.Step();
        if (left == 0)
        {
            Assert.Equal(TextManager.GetText("NextDayVisitText"), popup.SectorTimeLabel(2)!.text);
        }
        Assert.Equal(TextManager.Format("FreeFactoryPossibleCountText", left, Common.FreeGold2ADDailyMaxCount), popup.SectorCountLabel(2)!.text);

        // past midnight and the new day's first wait, the popup open all along
        for (var t = 0; t < 70 * 4; t++)
        {
            SetClock(QMTime.Time.AddSeconds(0.25));
            g.Step(0.25f);
        }
        Assert.Equal(Common.FreeGold2ADDailyMaxCount, g.Dm.sFreeGold2ADTodayCount);
        Assert.True(popup.GetButton(2)!.ActiveSelf);
        Assert.Equal(TextManager.Format("FreeFactoryPossibleCountText", Common.FreeGold2ADDailyMaxCount, Common.FreeGold2ADDailyMaxCount), popup.SectorCountLabel(2)!.text);
    }
}
