using System.Numerics;
using QMPopup;
using QMSound;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Framework;

/// <summary>
/// A headless world for the framework's tests: the game's built content (tables, fonts, atlases)
/// with tiny sounds in place of the shipped ones, a chosen system language, and helpers that tap
/// objects by path, press the back key and listen to the sounds played.
/// </summary>
internal sealed class FrameworkWorld : IDisposable
{
    private static readonly Lazy<string> s_content = new(MakeContent);

    public FrameworkWorld(float dt = 1f / 60f, string systemLanguage = "en-US", bool sounds = false, int seed = 1)
    {
        Test = new GameTestWorld(new TestWorldOptions { Dt = dt, Seed = seed, Content = s_content.Value, SystemLanguage = systemLanguage });
        SoundManager.Switches = new SoundSwitches();
        World.Audio.Observed += e =>
        {
            if (e.Kind == AudioEventKind.EffectPlayed)
            {
                Played.Add(Path.GetFileNameWithoutExtension(e.FileName));
            }
        };
        if (sounds)
        {
            SoundManager.instance.Initialize();
        }
    }

    public GameTestWorld Test { get; }

    public World World => Test.World;

    public ManualTimeSource Time => Test.Time;

    public Preferences Preferences => Test.Preferences;

    public HeadlessHost Host => Test.Host;

    /// <summary>Effects played, by file name without extension ("buttonclick", "backbutton").</summary>
    public List<string> Played { get; } = [];

    public PopupManager Popups => PopupManager.instance;

    public void Step(int frames = 1) => Host.Run(frames);

    public SceneObject Find(string path) => World.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");

    /// <summary>The point of an object on the screen, in reference pixels.</summary>
    public static Vector2 ScreenPoint(SceneObject o) => new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel;

    public void Pointer(Vector2 at, bool held)
    {
        World.Input.FeedPointer(at, held);
        Step();
    }

    /// <summary>Presses and releases the finger on the object at a path.</summary>
    public void Tap(string path) => Tap(ScreenPoint(Find(path)));

    public void Tap(Vector2 at)
    {
        Pointer(at, true);
        Pointer(at, false);
    }

    /// <summary>Escape, handled as the game's controllers do: the top popup closes unless touches are blocked.</summary>
    public void BackKey()
    {
        World.Input.FeedBackKey();
        Step();
    }

    /// <summary>Puts a back-key handler in the world, as the title and game controllers have.</summary>
    public void AddBackKeyHandler() => World.CreateObject("BackKeyHandler").AddComponent<BackKeyHandler>();

    public void Dispose() => Test.Dispose();

    private sealed class BackKeyHandler : Component
    {
        protected override void Update()
        {
            if (!DataManager.instance.mTouchBlockFlag && World.Input.TryUseBackKey())
            {
                PopupManager.instance.AndroidBackKeyPopupCheck();
            }
        }
    }

    // The built content beside the tests, with a short sound for every registered file.
    private static string MakeContent() => TestContent.WithSounds("vornish-framework-tests", TestSounds.Wav(0.2));
}
