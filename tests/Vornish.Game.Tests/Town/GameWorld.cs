using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// The game root in a headless world on a fixed clock: the player state with the shipped tables
/// (optionally filled, say with the golden fixture's weapons), loaded as the title leaves it, and
/// the game root built as the scene builds it. <see cref="Start"/> shows it, so that its first
/// frame runs the start-up. The player is past the tutorial unless <c>tutorial</c> is asked for
/// (its story and focus frames would cover the screen a test taps).
/// </summary>
internal sealed class GameWorld : IDisposable
{
    private readonly LogCapture _log = new();

    public GameWorld(Action<DataManager>? fill = null, bool start = true, string? dataDir = null, bool tutorial = false, HttpMessageHandler? http = null)
    {
        P = new PlayerWorld(dataDir, http: http);
        if (!tutorial)
        {
            Dm.mTutorialCompleteFlag = Dm.mTutorialTownCompleteFlag = Dm.mTutorialJobCompleteFlag = true;
            Dm.mTutorialMainProgressIndex = TutorialManager.SkippedStep;
        }
        // no server here: requests fail at once, as without a connection
        World.Platform.Reachability = NetworkReachability.NotReachable;
        fill?.Invoke(Dm);
        // the title has loaded the save (or found none) before the tap
        Dm.LoadDataFileCompleteFlag = true;
        Dm.ScreenSize = new System.Numerics.Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight);
        Ui = UiRoot.Create(World, "UI Root");
        Gm = GameMain.Build(Ui);
        if (start)
        {
            Start();
        }
    }

    public PlayerWorld P { get; }

    public World World => P.World;

    public DataManager Dm => P.Dm;

    public SceneObject Ui { get; }

    public GameMain Gm { get; }

    public ManualTimeSource Time => P.Test.Time;

    /// <summary>
    /// Shows the game root and runs the frames of its start-up, behind the title's loading screen
    /// (the first frame the player sees comes after them).
    /// </summary>
    public void Start()
    {
        Gm.Object.SetActive(true);
        Step();
        for (var i = 0; i < StartUpFramesAtMost && !Gm.mInitFlag; i++)
        {
            Step();
        }
        Assert.True(Gm.mInitFlag, "the start-up did not finish");
    }

    /// <summary>More frames than the start-up takes: a start that never ends fails, not hangs.</summary>
    public const int StartUpFramesAtMost = 20;

    /// <summary>One frame of <paramref name="dt"/> seconds, every clock moving with it.</summary>
    public void Step(float dt = 1f / 60f)
    {
        Time.Advance(dt);
        World.Step(dt);
    }

    /// <summary>Frames of <paramref name="dt"/> seconds for a span of time.</summary>
    public void Run(float seconds, float dt = 0.5f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += dt)
        {
            Step(dt);
        }
    }

    public IReadOnlyList<string> Logged(string start) => _log.Starting(start);

    public IReadOnlyList<string> Errors() => _log.Errors();

    public string StoredSave => P.Prefs.GetString(DataManager.SaveDataKey);

    public void Dispose()
    {
        _log.Dispose();
        P.Dispose();
    }
}
