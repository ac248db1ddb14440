using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Server;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// A new player who minimises the window during the tutorial and comes back without a connection:
/// the dialog of the return, which lies among the popups, can be answered over the tutorial's layers.
/// </summary>
public sealed class TutorialComebackFlowTests : IDisposable
{
    private const long Now = PauseGameScreen.Now;
    private readonly TestHttp _http = new();
    private readonly GameRun _run;
    private long _serverTime = Now;

    public TutorialComebackFlowTests()
    {
        _http.Route = c => c.Path switch
        {
            "/prod/sign/sign" => new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}"),
            "/prod/sign/" => new TestHttp.Reply(PauseGameScreen.Reply(_serverTime)),
            "/prod//profiles/auth" => new TestHttp.Reply("{\"result\":0,\"token\":\"srv\"}"),
            _ when c.Path.Contains("/games/", StringComparison.Ordinal) => null,
            _ => new TestHttp.Reply("{\"result\":0}"),
        };
        _run = new GameRun(_http, serverUrl: PauseGameScreen.Base, dt: 0.05f, quietSounds: true);
        _run.Options.Scene = LogoScript.NextSceneName;
        _run.Boot();
        var title = _run.World.FindComponent<TitleScript>()!;
        Assert.True(_run.RunUntil(() => title.mInitFlag && title.TitleButton!.ActiveSelf, 2000), "no touch button");
        _run.Step();
        var game = _run.World.FindComponent<GameMain>(includeInactive: true)!;
        _run.Tap(_run.Find("LoadingLabel")!);
        Assert.True(_run.RunUntil(() => game.mInitFlag, 200), "the game screen did not start");
        Assert.True(TutorialManager.instance.mTutorialFlag);
    }

    public void Dispose() => _run.Dispose();

    private TutorialGuide Guide() => new(_run.World, _run.Step, _run.Tap, _run.Options.Dt);

    [Theory]
    [InlineData(6)]   // a line of the heroine's showing
    [InlineData(14)]  // a frame over the inventory
    [InlineData(16)]  // a frame inside a popup
    public void The_return_s_network_dialog_is_answered_over_the_tutorial_and_the_tutorial_goes_on(int step)
    {
        Guide().Follow(step);
        _run.Step(20);
        _run.World.Platform.Reachability = NetworkReachability.NotReachable;
        _run.World.SetPaused(true);
        _run.Time.Advance(120);
        _serverTime += 120;
        _run.World.SetPaused(false);
        Assert.True(_run.RunUntil(() => _run.OpenSelectPopup() is not null, 200), "no dialog on the return");
        Assert.Equal(QMTextLanguage.TextManager.GetText("NetworkErrorTitleText"), _run.OpenSelectPopup()!.SelectTitleLabel.text);

        // the connection is back: the dialog's OK, tapped where it shows, signs in again
        _run.World.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _run.Step(20);
        _run.Finger.Tap(_run.OpenSelectPopup()!.Object.FindDescendant("OkButton")!);
        Assert.True(_run.RunUntil(() => !DataManager.instance.mBackgroundCheck && _run.OpenSelectPopup() is null, 200), "the sign-in did not come through");

        // and the tutorial shows again where it was, and plays on to its end
        Assert.Equal(step, DataManager.instance.mTutorialMainProgressIndex);
        Guide().Follow(TutorialManager.TownFirstStep);
        Assert.True(DataManager.instance.mTutorialCompleteFlag);
        Assert.Equal(0, _run.World.CallbackErrors);
    }
}
