using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>A free factory's button lights again once the wait after a use has run out, with the popup left open.</summary>
public sealed class Rewards2FactoryCountdownTests
{
    private static GameWorld Factories() => Player(dm =>
    {
        dm.sFreeGoldADTodayCount = 20;
        dm.sFreeHammerADTodayCount = 3;
        dm.sFreeHammerADFinishCount = 0;
        dm.FreeGoldADWaitDate = dm.FreeHammerADWaitDate = Now.AddMinutes(-1);
        dm.FreeGoldADDate = dm.FreeHammerADDate = Now.Date;
    });

    // the game clock and the frames move on together, a quarter of a second at a time
    private static void Wait(GameWorld g, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.25)
        {
            SetClock(QMTime.Time.AddSeconds(0.25));
            g.Step(0.25f);
        }
    }

    private static readonly Color Ready = QMUtil.hexToColor(FreeFactoryPopup.ReadyColour);

    [Fact]
    public void The_gold_factory_is_ready_again_after_its_wait()
    {
        using var g = Factories();
        SetClock(Now);
        var finger = new Finger(g.World, () => g.Step(0.25f));
        var popup = PopupManager.Open<FreeFactoryPopup>(PopupType.FreeFactoryPopup)!;
        popup.Setting(FreeFactoryType.Gold);
        g.Step();
        var gold = g.Dm.sGold;
        finger.Tap(popup.buttonObject!);
        Assert.Equal(gold + FreeFactoryPopup.GoldReward, g.Dm.sGold);
        // every second of the countdown shown on the way, its last one reading 00:00
        Wait(g, 61);
        Assert.Equal(TextManager.GetText("FactoryReward11Text"), popup.ReaminTimeLabel!.text);
        Assert.Equal(Ready, popup.ButtonSprite!.Color);
        finger.Tap(popup.buttonObject!);
        Assert.Equal(gold + 2 * FreeFactoryPopup.GoldReward, g.Dm.sGold);
    }

    [Fact]
    public void The_hammer_factory_is_ready_for_its_next_charge_after_its_wait()
    {
        using var g = Factories();
        SetClock(Now);
        var finger = new Finger(g.World, () => g.Step(0.25f));
        var popup = PopupManager.Open<FreeHammerFactoryPopup>(PopupType.FreeHammerFactoryPopup)!;
        popup.Setting();
        g.Step();
        finger.Tap(popup.buttonObject!);
        Assert.Equal(1, g.Dm.sFreeHammerADFinishCount);
        Wait(g, 51);
        Assert.Equal(TextManager.GetText("FactoryReward11Text"), popup.RemainTimeLabel!.text);
        Assert.Equal(Ready, popup.ButtonSprite!.Color);
    }
}
