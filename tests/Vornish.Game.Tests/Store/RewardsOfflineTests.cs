using System.Globalization;
using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Store;

/// <summary>The gold for the time away, when the game goes away again before it was taken.</summary>
public sealed class RewardsOfflineTests
{
    [Fact]
    public void A_second_time_away_before_the_first_gold_was_taken_adds_to_it()
    {
        using var screen = new PauseGameScreen();
        var run = screen.Run;
        var pm = PopupManager.instance;
        var dm = DataManager.instance;
        var clock = PauseGameScreen.Now;

        void Away(int seconds)
        {
            clock += seconds;
            var answer = clock;
            screen.SignIn = () => PauseGameScreen.Reply(answer);
            run.World.SetPaused(true);
            run.Time.Advance(seconds);
            run.World.SetPaused(false);
            Assert.True(run.RunUntil(() => !dm.mBackgroundCheck, 200), "the return never finished");
            run.Step(5);
        }

        // an hour away: the gold is offered; the player leaves again without taking it
        Away(3600);
        var first = Assert.Single(screen.Offered);
        Assert.True(pm.IsOpened(PopupType.OfflineRewardPopup));
        Away(1200);
        Assert.Equal(2, screen.Offered.Count);
        var due = DataManager.OfflineGold(first) + DataManager.OfflineGold(screen.Offered[1]);

        var popup = pm.GetPopup<OfflineRewardPopup>(PopupType.OfflineRewardPopup)!;
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", due), popup.MoneyLabel!.text);
        var gold = dm.sGold;
        run.Finger.Tap(popup.Object.FindDescendant("OkButton")!);
        Assert.True(run.RunUntil(() => !pm.IsOpened(PopupType.OfflineRewardPopup), 60));
        Assert.Equal(gold + due, dm.sGold);

        // taken: the next time away offers its own gold only
        Away(700);
        popup = pm.GetPopup<OfflineRewardPopup>(PopupType.OfflineRewardPopup)!;
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0:#,##0}", DataManager.OfflineGold(screen.Offered[2])), popup.MoneyLabel!.text);
    }
}
