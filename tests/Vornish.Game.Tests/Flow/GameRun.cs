using System.Numerics;
using QMModel;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// The real game, headless and in-process: a temporary data folder, the boot of the program (the
/// embedded server, or a scripted one behind <see cref="TestHttp"/>), and frames paced so that
/// manual time never outruns a loopback reply, however loaded the machine: a frame waits until
/// every transfer sent is held by the scripted server or has its reply in the frame loop's queue
/// (frames with none in flight run at once).
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly bool _ownsDir;

    private static readonly Lazy<string> s_quietContent = new(QuietContent);

    /// <param name="quietSounds">Tiny sounds in place of the shipped ones: decoding those takes most of a boot.</param>
    /// <param name="headless">False: a world that runs as a window's does, leaving work on other threads across frames.</param>
    public GameRun(TestHttp http, string? serverUrl = null, string? dataDir = null, float dt = 1f / 60f, bool quietSounds = false, bool headless = true)
    {
        _ownsDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        ResetStatics();
        Http = http;
        Options = new GameOptions { Headless = headless, Frames = 1, DataDir = DataDir, ServerUrl = serverUrl, Dt = dt };
        Time = new ManualTimeSource();
        World = GameBoot.CreateWorld(Options, Time, new HttpService(http), quietSounds ? new AssetStore(s_quietContent.Value) : null);
        World.Platform.SystemLanguage = "en-US";
        Host = new HeadlessHost(World, dt);
    }

    /// <summary>
    /// The real game on its embedded server, its new player past the tutorial (whose screens would
    /// cover the taps) with the party idle, on coarse frames and quiet sounds.
    /// </summary>
    public static void InGame(Action<GameRun, GameMain, DataManager> play)
    {
        using var run = new GameRun(new TestHttp { InnerHandler = new SocketsHttpHandler() }, dt: 0.05f, quietSounds: true);
        try
        {
            var game = GameLoopFlowTests.EnterGame(run);
            run.SkipTutorial(game);
            IdleParty(DataManager.instance);
            play(run, game, DataManager.instance);
        }
        finally
        {
            GameBoot.StopServer();
        }
    }

    /// <summary>
    /// Takes the weapon the tutorial's skip put in the first party's slot off again: a party that
    /// fights moves the wallet and the floors under a flow's steps.
    /// </summary>
    public static void IdleParty(DataManager dm)
    {
        var deck = dm.vDungeonDataList[QMDefine.DungeonType.NormalDungeon1];
        for (var slot = 0; slot < deck.mUseEquipIndex.Length; slot++)
        {
            if (deck.mUseEquipIndex[slot] >= 0)
            {
                dm.Weapons.Unequip(deck.mUseEquipIndex[slot], deck, slot);
            }
        }
        dm.SynchronizationItem();
        dm.Run(QMDefine.DungeonType.NormalDungeon1)?.DungeonEquipInfoRefresh(false, false, false);
        dm.GM?.InventoryRefresh();
    }

    public string DataDir { get; }

    public TestHttp Http { get; }

    public GameOptions Options { get; }

    public ManualTimeSource Time { get; }

    public World World { get; }

    public HeadlessHost Host { get; }

    public static void ResetStatics()
    {
        QMTime.Reset();
        CloudSaveManager.Reset();
        QMAuth.Token = "";
    }

    public void Boot() => GameBoot.Start(World, Options);

    public void Step() => Step(Host);

    private void Step(HeadlessHost host)
    {
        Http.Settle(World.Platform.Http);
        host.StepOne();
    }

    private HeadlessHost? _watch;

    /// <summary>
    /// Frames of <paramref name="dt"/> seconds until the condition holds, at most
    /// <paramref name="seconds"/> of game time: a stretch the player only watches (a timed run to
    /// its end) on longer frames than the rest.
    /// </summary>
    public bool WatchUntil(Func<bool> condition, float dt, float seconds)
    {
        if (_watch is null || _watch.Dt != dt)
        {
            _watch = new HeadlessHost(World, dt);
        }
        for (var t = 0f; t < seconds; t += dt)
        {
            if (condition())
            {
                return true;
            }
            Step(_watch);
        }
        return condition();
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames && !World.QuitRequested; i++)
        {
            Step();
        }
    }

    public bool RunUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Frames until the condition holds, for at most <paramref name="seconds"/> of real time: for
    /// work on other threads (a window's table worker), which takes what the machine gives it.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, double seconds = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            Step();
        }
        return true;
    }

    public SceneObject? Find(string path) => World.Find(path);

    /// <summary>Taps, drags and the back key as the player gives them.</summary>
    public Finger Finger => field ??= new Finger(World, Step);

    /// <summary>Presses and releases the finger at a point of the reference layout.</summary>
    public void Tap(Vector2 referencePoint)
    {
        World.Input.FeedPointer(referencePoint, true);
        Step();
        World.Input.FeedPointer(referencePoint, false);
        Step();
    }

    public void Tap(SceneObject o) => Tap(new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel);

    public SelectPopup? OpenSelectPopup() =>
        PopupManager.instance.IsOpened(QMDefine.PopupType.SelectPopup) ? PopupManager.instance.GetPopup<SelectPopup>(QMDefine.PopupType.SelectPopup) : null;

    // the built content with a short silent sound for every file the sound manager loads
    private static string QuietContent() => TestContent.WithSounds("vornish-flow-content", SilentWav);

    // 10 ms of 8 kHz mono silence
    private static byte[] SilentWav
    {
        get
        {
            const int frames = 80;
            var b = new byte[44 + frames * 2];
            "RIFF"u8.CopyTo(b);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
            "WAVEfmt "u8.CopyTo(b.AsSpan(8));
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 8000);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 16000);
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
            "data"u8.CopyTo(b.AsSpan(36));
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), frames * 2);
            return b;
        }
    }

    public void Dispose()
    {
        try
        {
            World.Quit();
            GameBoot.Stop(World);
        }
        finally
        {
            World.ShutDown();
            ResetStatics();
            if (_ownsDir)
            {
                try
                {
                    Directory.Delete(DataDir, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
