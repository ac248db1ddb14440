/*
 * Plays the today-reward button in the running game against a scripted server that first answers
 * 503 and later hands out a gift. The constructor wraps the screen's own route, answering two sign
 * paths itself and passing other calls on. The test clears _down between the two taps to bring the
 * server back.
 */
using System.Net;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Server;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Connection;

/// <summary>The today-reward button tapped while the server cannot hand the rewards out, then again once it can.</summary>
public sealed class TodayRewardFlowTests : IDisposable
{
    private readonly PauseGameScreen _screen = new();
    /// <summary>
    /// Volatile because the test writes it while the route, which reads it, may run on another
    /// thread.
    /// </summary>
    private volatile bool _down = true;

    public TodayRewardFlowTests()
    {
        // Kept in a local before the property is replaced: reading Route inside the lambda would
        // call the lambda itself without end.
        var route = _screen.Http.Route!;
        _screen.Http.Route = c => c.Path switch
        {
            "/prod/sign/autoreward" => _down
                ? new TestHttp.Reply("Service Unavailable", HttpStatusCode.ServiceUnavailable)
                : new TestHttp.Reply("{\"result\":0,\"rewards\":[\"GIFT1\"]}"),
            "/prod/sign/coupon" => new TestHttp.Reply("{\"result\":1,\"Gold\":700}"),
            _ => route(c),
        };
    }

    public void Dispose() => _screen.Dispose();

    private Flow.GameRun Run => _screen.Run;

    private static DataManager Dm => DataManager.instance;

    [Fact]
    public void A_failed_fetch_of_the_rewards_keeps_their_button_and_a_later_tap_gets_them()
    {
        // a reward waits at the server
        Dm.mTodayRewardFlag = true;
        Run.Step(5);
        var button = Run.Find("TodayRewardButton")!;
        Assert.True(button.ActiveInHierarchy);
        // Read before the first tap, so the final check covers both: the failed tap must add
        // nothing and the second exactly the coupon's 700.
        var gold = Dm.sGold;

        Run.Tap(button);
        Assert.True(Run.RunUntil(() => PopupManager.instance.PopupList.OfType<TextPopup>().Any(p => p.Object.ActiveSelf), 200));
        var message = PopupManager.instance.PopupList.OfType<TextPopup>().Single(p => p.Object.ActiveSelf);
        Assert.Equal(TextManager.GetText("Common_NetworkError"), message.TextLabel.Text);
        Run.Finger.Back();
        Run.Step(20);
        Assert.True(button.ActiveInHierarchy, "the rewards' button is gone though they still wait at the server");

        _down = false;
        Run.Tap(button);
        Assert.True(Run.RunUntil(() => PopupManager.instance.IsOpened(PopupType.TodayRewardPopup), 200));
        Assert.Equal(gold + 700, Dm.sGold);
        Assert.False(button.ActiveInHierarchy);
    }
}
