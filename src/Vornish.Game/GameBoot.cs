using QMNetwork;
using QMSocial;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Engine.Demo;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town.Start;
using Vornish.Server;
using Vornish.Services.GameServices;
using Vornish.Services.Native;

namespace Vornish.Game;

/// <summary>A window's boot on a worker: the world made, then the world started.</summary>
public sealed record WindowBoot(Task<World> Made, Task<World> Booted);

/// <summary>
/// Builds the world for a run of the game, connects it to its server (the embedded one, in the
/// data folder, unless --server names another) and puts the first scene in it.
/// </summary>
public static class GameBoot
{
    /// <summary>What the engine is told about the game: its title, its data folder, its 720 x 1280 layout and its fonts.</summary>
    public static EngineSettings Settings { get; } = new()
    {
        Title = "Vornish",
        AppFolder = "Vornish",
        ReferenceWidth = 720,
        ReferenceHeight = 1280,
        // Korean and Latin first, then the CJK face for Kana and both Han scripts
        Fonts = [TextManager.DefaultFontPath, TextManager.JapaneseFontPath],
        // the HUD's and the popups' chrome: the text drawn on it shares its texture
        GlyphAtlas = "Main",
    };

    private static readonly WorldLocal<EmbeddedServer?> s_server = new();

    // the embedded server being started on a worker (a windowed start), until the main thread takes it
    private static readonly WorldLocal<Task<EmbeddedServer?>?> s_serverStarting = new();

    // the title's calls made once against a spare server while the logo shows, and what calls them off
    private static readonly WorldLocal<(Task<bool> Task, CancellationTokenSource Cancel)?> s_serverWarmUp = new();

    /// <summary>The server running inside this process, if the game started one (one still starting is waited for).</summary>
    public static EmbeddedServer? Server
    {
        get
        {
            AwaitServer(World.CurrentOrNull);
            return s_server.Value;
        }
    }

    private static readonly WorldLocal<string?> s_serverBase = new();
    /// <summary>The base every server call is made under (ends in "/prod/").</summary>
    public static string? ServerBase { get => s_serverBase.Value; private set => s_serverBase.Value = value; }

    public static World CreateWorld(GameOptions options, ITimeSource? timeSource = null, HttpService? http = null, AssetStore? assets = null)
    {
        EngineSettings.Use(Settings);
        var dataDir = options.ResolveDataDir();
        Preferences Read()
        {
            var read = new Preferences(dataDir);
            // a write before the stored save has been judged could make a damaged main file the
            // previous version, over the intact one: the title's load lets writes go on
            read.HoldWrites("the stored save has been read");
            return read;
        }
        // a window's boot reads them on a worker while it makes the rest of the world, starts it and
        // builds the logo, none of which reads them (a late game's file: 90 - 120 ms); it waits for
        // them before it ends (see BootOnWorker)
        var prefs = options.Headless ? Task.FromResult(Read()) : Task.Run(Read);
        var platform = new PlatformServices(
            prefs,
            assets ?? new AssetStore(AssetStore.DefaultRoot),
            new RandomSource(options.Seed),
            options.Headless,
            dataDir,
            http);
        return GameWiring.NewWorld(new WorldOptions
        {
            Headless = options.Headless,
            Platform = platform,
            TimeSource = timeSource ?? (options.Headless ? new ManualTimeSource() : new SystemTimeSource()),
        });
    }

    /// <summary>The game's scenes and templates, and the engine's demo scenes for --scene; once a world.</summary>
    public static void RegisterScenes(World world)
    {
        if (world.Scenes.Contains(LogoScript.SceneName))
        {
            return;
        }
        DemoScenes.Register(world);
        FrameworkTemplates.Register(world);
        StartScenes.Register(world);
    }

    /// <summary>Null when --scene names a registered scene (or none); otherwise the one line that refuses it.</summary>
    public static string? CheckScene(World world, string? scene) =>
        scene is null || world.Scenes.Contains(scene)
            ? null
            : $"unknown scene '{Vornish.CommandLine.CommandLineParser.Printable(scene)}' (scenes: {string.Join(", ", new[] { LogoScript.SceneName, LogoScript.NextSceneName }.Concat(DemoScenes.Names))})";

    /// <summary>The host of a --headless run: it paces frames to real time while a request is in flight.</summary>
    public static HeadlessHost CreateHeadlessHost(World world, HostOptions options) => new(world, options.Dt) { PaceTransfers = true };

    public static void Start(World world, GameOptions options)
    {
        CodeWarmUp.Start(world);
        LogoScript.CodeAhead = CodeWarmUp.Work;
        RegisterScenes(world);
        NativePlugin.For(world).Settings.Country = options.Country;
        QMChat.OperatorSenders.Clear();
        QMChat.OperatorSenders.UnionWith(options.ChatOperators);
        var scene = options.Scene ?? LogoScript.SceneName;
        if (!world.Headless && options.ServerUrl is null && scene == LogoScript.SceneName)
        {
            // a window's start: the embedded server starts on a worker while the logo shows (it
            // took 0.25 to 0.55 s, all of it before the first frame); the title waits for it
            StartEmbeddedServerAhead(world, Path.Combine(options.ResolveDataDir(), "server"), options.ChatOperators);
        }
        else
        {
            ConnectServer(world, options);
        }
        if (!ReadsTheSave(options.Scene))
        {
            // a scene of its own reads no save: nothing waits for a judgement
            world.Platform.Preferences.ReleaseWrites();
        }
        world.LoadSceneNow(scene);
    }

    /// <summary>
    /// A window's boot on a worker, while the main thread brings up the window library, the
    /// window and its GL context (the boot touches no GL): <see cref="WindowBoot.Made"/> once the
    /// world is made and its scenes are registered, <see cref="WindowBoot.Booted"/> once it is
    /// started (when its scene exists) and the first scene's pictures are being decoded. The run's
    /// one world is the process's world. <see cref="FinishBoot"/> waits for it whatever happened
    /// to the window.
    /// </summary>
    public static WindowBoot BootOnWorker(GameOptions options)
    {
        var made = new TaskCompletionSource<World>(TaskCreationOptions.RunContinuationsAsynchronously);
        var booted = Task.Run(() =>
        {
            World world;
            try
            {
                world = CreateWorld(options);
                // the sprite tables are read on another worker while the world is set up and its logo built
                UiServices.Of(world).Atlases.ReadAhead();
                World.ProcessWorld = world;
                RegisterScenes(world);
            }
            catch (Exception e)
            {
                made.SetException(e);
                throw;
            }
            made.SetResult(world);
            // an unknown scene is refused by the main thread
            if (CheckScene(world, options.Scene) is null)
            {
                Start(world, options);
                WindowHost.LoadPicturesAhead(world);
                // read by now, or waited for here: the boot ends with them (a read that failed fails it)
                _ = world.Platform.Preferences;
            }
            return world;
        });
        return new WindowBoot(made.Task, booted);
    }

    /// <summary>Waits for a boot on a worker to end, so that nothing stops the world under it; a failure nobody took is logged.</summary>
    public static void FinishBoot(Task? booting)
    {
        try
        {
            booting?.Wait();
        }
        catch (AggregateException e)
        {
            Log.Error("the boot failed: " + e.InnerException?.Message);
        }
    }

    /// <summary>True for the scenes that start the game as a player does and so read the stored save.</summary>
    public static bool ReadsTheSave(string? scene) =>
        scene is null or LogoScript.SceneName or LogoScript.NextSceneName or StartScenes.TouchToStartSceneName;

    /// <summary>
    /// Starts the embedded server (database in "server" under the data folder) or takes the one
    /// named on the command line. A server that does not start is logged: the game then shows its
    /// network error, as it would with a server that is down.
    /// </summary>
    public static void ConnectServer(World world, GameOptions options)
    {
        if (options.ServerUrl is { } url)
        {
            UseServer(world, NormalizeServerUrl(url) ?? throw new ArgumentException($"'{url}' is not an http or https address", nameof(options)));
            return;
        }
        StartEmbeddedServer(world, Path.Combine(options.ResolveDataDir(), "server"), options.ChatOperators);
    }

    public static void StartEmbeddedServer(World world, string serverDataDir, IReadOnlyCollection<string>? chatOperators = null)
    {
        StopServer(world, Timeout.InfiniteTimeSpan);
        s_serverData.Set(world, (serverDataDir, chatOperators));
        TakeServer(world, StartEmbedded(serverDataDir, chatOperators));
    }

    /// <summary>Starts the embedded server on a worker; the main thread takes it when it is done, or when it is first needed.</summary>
    private static void StartEmbeddedServerAhead(World world, string serverDataDir, IReadOnlyCollection<string>? chatOperators)
    {
        StopServer(world, Timeout.InfiniteTimeSpan);
        s_serverData.Set(world, (serverDataDir, chatOperators));
        var starting = Task.Run(() =>
        {
            var server = StartEmbedded(serverDataDir, chatOperators);
            if (server is not null)
            {
                WarmUp(world, server);
            }
            // the game services' player file is read (or made, on a first start) here too, not on
            // the frame that takes the server
            _ = GameServicesPlatform.For(world);
            return server;
        });
        s_serverStarting.Set(world, starting);
        if (!world.Headless)
        {
            // once the server is up, and apart from it: the server is not held back for it
            var cancel = new CancellationTokenSource();
            var warming = starting.ContinueWith(
                up => up.IsCompletedSuccessfully && up.Result is not null ? ServerCallsWarmUp.RunAsync(ServerCallsWarmUp.FolderFor(serverDataDir), cancel.Token) : Task.FromResult(false),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            s_serverWarmUp.Set(world, (warming, cancel));
        }
        // taken on the frame after it is up, if nothing waited for it before
        starting.ContinueWith(_ => world.MainThread.Post(() =>
        {
            if (ReferenceEquals(s_serverStarting.Get(world), starting))
            {
                AwaitServer(world);
            }
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// One call to an address the server does not serve, through the game's own client, made as
    /// soon as the server is up: the first call builds the server's routes, opens the connection
    /// and compiles the path a call takes through both ends (on a cold start the title's first
    /// call waited some 130 ms for that). Its answer, "not found", is not read.
    /// </summary>
    private static void WarmUp(World world, EmbeddedServer server) => world.Platform.Http.Get(server.BaseUrl + "start-up");

    /// <summary>Main thread: takes the server started on a worker, waiting for it if it is not up yet.</summary>
    private static void AwaitServer(World? world)
    {
        if (world is null || s_serverStarting.Get(world) is not { } starting)
        {
            return;
        }
        s_serverStarting.Set(world, null);
        TakeServer(world, starting.GetAwaiter().GetResult());
    }

    // any thread: the server started, or null (logged) when it did not start
    private static EmbeddedServer? StartEmbedded(string serverDataDir, IReadOnlyCollection<string>? chatOperators, int port = 0)
    {
        try
        {
            // the server derives access ids and knows the leaderboards as this build does, and relays
            // the notices of the senders the banner shows
            var settings = new ServerSettings
            {
                AccessIdSalt = QMModel.CloudSaveManager.AccessIdSalt,
                Leaderboards = string.Join(",", QMDefine.Common.LeaderBoardKeyword),
                ChatOperators = string.Join(",", chatOperators ?? []),
            };
            var server = EmbeddedServer.StartAsync(serverDataDir, settings, port, default, new ServerLog()).GetAwaiter().GetResult();
            if (server.Failure is { } failure)
            {
                Log.Error("QuillmarGames the embedded server cannot use its data in " + serverDataDir + ": " + failure);
            }
            return server;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("QuillmarGames the embedded server did not start: " + e.Message);
            return null;
        }
    }

    private static void TakeServer(World world, EmbeddedServer? server)
    {
        s_server.Set(world, server);
        QMNetwork.NetworkManager.SetReopenServer(world, null);
        if (server is null)
        {
            return;
        }
        UseServer(world, server.BaseUrl);
        // one that could not open its data answers with its failure until it is started again: the
        // player's retry does that, on the same port, so that every address stays as it is
        QMNetwork.NetworkManager.SetReopenServer(world, server.Failure is null || s_serverData.Get(world) is not { } data
            ? null
            : () => ReopenEmbedded(world, server, data.Dir, data.ChatOperators));
    }

    // where the embedded server keeps its data and whose notices it relays, for a start again
    private static readonly WorldLocal<(string Dir, IReadOnlyCollection<string>? ChatOperators)?> s_serverData = new();

    private static void ReopenEmbedded(World world, EmbeddedServer failed, string serverDataDir, IReadOnlyCollection<string>? chatOperators)
    {
        if (!ReferenceEquals(s_server.Get(world), failed))
        {
            return;
        }
        var port = new Uri(failed.BaseUrl).Port;
        StopServer(world, Timeout.InfiniteTimeSpan);
        // its port taken meanwhile: a free one, the addresses follow
        var server = StartEmbedded(serverDataDir, chatOperators, port) ?? StartEmbedded(serverDataDir, chatOperators);
        if (server is { Failure: null })
        {
            Log.Info("QuillmarGames the embedded server opened its data on a retry");
        }
        TakeServer(world, server);
    }

    /// <summary>Points the game's addresses and the game services at one server base.</summary>
    public static void UseServer(World world, string baseUrl)
    {
        s_serverBase.Set(world, baseUrl);
        UseServerAddresses(baseUrl);
        GameServicesPlatform.For(world).Settings.ServerUrl = baseUrl;
    }

    /// <summary>Points every address of the current world at one server base: the requests', the chat hub's and the reports'.</summary>
    public static void UseServerAddresses(string baseUrl)
    {
        var b = ServerAddresses.UseServer(baseUrl);
        QMChat.ChatServerURL = b + "chat";
        Model.ReportAddresses.UseServer(b);
    }

    /// <summary>Stops the embedded server, waiting for it to the end.</summary>
    public static void StopServer() => StopServer(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// Stops the embedded server, waiting at most <paramref name="budget"/>: what is still stopping
    /// then ends with the process (the server's data is written as each request is answered).
    /// </summary>
    public static void StopServer(TimeSpan budget) => StopServer(World.CurrentOrNull, budget);

    private static void StopServer(World? world, TimeSpan budget)
    {
        // a warm-up still running is called off (its scratch folder goes with it, or with the next start)
        if (s_serverWarmUp.Get(world) is { } warmUp)
        {
            s_serverWarmUp.Set(world, null);
            var (warming, cancel) = warmUp;
            cancel.Cancel();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                _ = warming.Wait(budget);
            }
            catch (AggregateException)
            {
                // it logs its own failures: nothing of the game's depends on it
            }
            if (budget != Timeout.InfiniteTimeSpan)
            {
                budget = budget - waited.Elapsed > LeastServerStop ? budget - waited.Elapsed : LeastServerStop;
            }
        }
        // one still starting is stopped once it is up
        if (s_serverStarting.Get(world) is { } starting)
        {
            s_serverStarting.Set(world, null);
            if (starting.Wait(budget) && starting.Result is { } started)
            {
                s_server.Set(world, started);
            }
        }
        var server = s_server.Get(world);
        s_server.Set(world, null);
        if (server is null)
        {
            return;
        }
        try
        {
            if (!server.StopAsync().Wait(budget))
            {
                Log.Warning($"the embedded server did not stop within {budget.TotalMilliseconds:0} ms; it ends with the process");
            }
        }
        catch (AggregateException e)
        {
            Log.Warning("the embedded server did not stop cleanly: " + e.InnerException?.Message);
        }
    }

    /// <summary>How long the quit path may take from its start, the save's write and the server's stop together.</summary>
    public static readonly TimeSpan QuitBudget = TimeSpan.FromSeconds(1.3);

    /// <summary>The least the server's stop is given, however long the save took.</summary>
    public static readonly TimeSpan LeastServerStop = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// A server address as the game uses it: http or https, ending in "/"; a bare host gets the
    /// server's "/prod/" path. Null for anything else.
    /// </summary>
    public static string? NormalizeServerUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            return null;
        }
        var path = uri.AbsolutePath;
        if (path is "" or "/")
        {
            path = "/prod/";
        }
        else if (!path.EndsWith('/'))
        {
            path += "/";
        }
        return uri.GetLeftPart(UriPartial.Authority) + path;
    }

    /// <summary>
    /// The end of a run: the preferences written first (the quit's save among them), then the
    /// embedded server stopped within what is left of <see cref="QuitBudget"/> counted from
    /// <paramref name="quitStarted"/> (a <see cref="Stopwatch"/> timestamp: the quit signal, or
    /// now), so that the quit ends in time on a loaded machine too.
    /// </summary>
    public static void Stop(World world, long quitStarted = 0)
    {
        var start = quitStarted != 0 ? quitStarted : System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            world.Platform.Preferences.TrySave();
        }
        finally
        {
            var saved = System.Diagnostics.Stopwatch.GetElapsedTime(start);
            var left = QuitBudget - saved;
            StopServer(world, left > LeastServerStop ? left : LeastServerStop);
            world.Platform.Dispose();
            Log.Info($"quit: saved {saved.TotalMilliseconds:0} ms and stopped {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms after it began");
        }
    }
}
