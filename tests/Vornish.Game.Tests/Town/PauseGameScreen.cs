using Vornish.Game.Data;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// The real game on its game screen against a scripted server, headless on manual time: booted
/// into the title, signed in, tapped in as a player past the tutorial. The sign-in answers what
/// <see cref="SignIn"/> gives; every other call of the game gets a plain success.
/// </summary>
internal sealed class PauseGameScreen : IDisposable
{
    public const string Base = "http://screen.test/prod/";
    public const long Now = 1_760_000_000;

    /// <param name="signIn">The sign-in's reply from the title's on (default: <see cref="Now"/>).</param>
    /// <param name="beforeBoot">What the world is given before it boots (its platform's settings).</param>
    public PauseGameScreen(string? dataDir = null, Func<string>? signIn = null, Action<Vornish.Engine.World>? beforeBoot = null)
    {
        if (signIn is not null)
        {
            SignIn = signIn;
        }
        Http.Route = c => c.Path switch
        {
            "/prod/sign/sign" => new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}"),
            "/prod/sign/" => new TestHttp.Reply(SignIn()),
            "/prod//profiles/auth" => new TestHttp.Reply("{\"result\":0,\"token\":\"srv\"}"),
            _ when c.Path.Contains("/games/", StringComparison.Ordinal) => null,
            _ => new TestHttp.Reply("{\"result\":0}"),
        };
        Run = new GameRun(Http, serverUrl: Base, dataDir: dataDir, dt: 0.05f, quietSounds: true);
        Run.Options.Scene = LogoScript.NextSceneName;
        beforeBoot?.Invoke(Run.World);
        Run.Boot();
        var title = Run.World.FindComponent<TitleScript>()!;
        Assert.True(Run.RunUntil(() => title.mInitFlag && title.TitleButton!.ActiveSelf, 2000), $"no touch button; state {title.mVerificationState}");
        Run.Step();
        Game = Run.World.FindComponent<GameMain>(includeInactive: true)!;
        Dm.mTutorialCompleteFlag = true;
        Dm.mUniqueItemIndex = 6;
        Game.OfflineRewardOpening += Offered.Add;
        Run.Tap(Run.Find("LoadingLabel")!);
        Assert.True(Run.RunUntil(() => Game.mInitFlag, 200), "the game screen did not start");
        Run.Step(5);
        // what the start-up offers a new player (the attendance calendar, the gold for the time away) is put away
        QMPopup.PopupManager.instance.CloseAllPopup();
        Run.Step(20);
        Offered.Clear();
    }

    public TestHttp Http { get; } = new();

    public GameRun Run { get; }

    public GameMain Game { get; }

    /// <summary>The seconds of each offline reward offered since the game screen started.</summary>
    public List<int> Offered { get; } = [];

    /// <summary>The next sign-in's reply.</summary>
    public Func<string> SignIn { get; set; } = () => Reply(Now);

    public static DataManager Dm => DataManager.instance;

    public string StoredSave => Run.World.Platform.Preferences.GetString(DataManager.SaveDataKey);

    public static string Reply(long time, int result = 0) => $"{{\"result\":{result},\"time\":{time},\"nick\":\"Hero\",\"token\":\"t9\"}}";

    public void Dispose() => Run.Dispose();
}
