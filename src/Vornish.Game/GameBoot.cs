using QMNetwork;
using QMSocial;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Engine.Demo;
using Vornish.Server;
using Vornish.Services.GameServices;
using Vornish.Services.Native;

namespace Vornish.Game;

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
    };

    private static EmbeddedServer? s_server;

    // the embedded server being started on a worker (a windowed start), until the main thread takes it
    private static Task<EmbeddedServer?>? s_serverStarting;
    private static World? s_serverWorld;

    /// <summary>The server running inside this process, if the game started one (one still starting is waited for).</summary>
    public static EmbeddedServer? Server
    {
        get
        {
            AwaitServer();
            return s_server;
        }
    }

    /// <summary>The base every server call is made under (ends in "/prod/").</summary>
    public static string? ServerBase { get; private set; }

    public static World CreateWorld(GameOptions options, ITimeSource? timeSource = null, HttpService? http = null, AssetStore? assets = null)
    {
        EngineSettings.Use(Settings);
        var dataDir = options.ResolveDataDir();
        var platform = new PlatformServices(
            new Preferences(dataDir),
            assets ?? new AssetStore(AssetStore.DefaultRoot),
            new RandomSource(options.Seed),
            options.Headless,
            dataDir,
            http);
        return new World(new WorldOptions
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
        // the title and game roots talk to the server from their first frame: a server still
        // starting (it starts while the logo shows) is ready by then, or waited for here
        world.Scenes.Register(LogoScript.NextSceneName, w =>
        {
            AwaitServer();
            StartScenes.BuildScene(w);
        });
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
        RegisterScenes(world);
        NativePlugin.For(world).Settings.Country = options.Country;
        QMChat.OperatorSenders.Clear();
        QMChat.OperatorSenders.UnionWith(options.ChatOperators);
        var scene = options.Scene ?? LogoScript.SceneName;
        if (!world.Headless && options.ServerUrl is null && scene == LogoScript.SceneName)
        {
            // a window's start: the embedded server starts on a worker while the logo shows (it
            // took 0.25 to 0.55 s, all of it before the first frame); the title waits for it
            StartEmbeddedServerAhead(world, Path.Combine(options.ResolveDataDir(), "server"));
        }
        else
        {
            ConnectServer(world, options);
        }
        world.LoadSceneNow(scene);
    }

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
        StartEmbeddedServer(world, Path.Combine(options.ResolveDataDir(), "server"));
    }

    public static void StartEmbeddedServer(World world, string serverDataDir)
    {
        StopServer();
        TakeServer(world, StartEmbedded(serverDataDir));
    }

    /// <summary>Starts the embedded server on a worker; the main thread takes it when it is done, or when it is first needed.</summary>
    private static void StartEmbeddedServerAhead(World world, string serverDataDir)
    {
        StopServer();
        s_serverWorld = world;
        var starting = Task.Run(() =>
        {
            var server = StartEmbedded(serverDataDir);
            if (server is not null)
            {
                WarmUp(world, server);
            }
            // the game services' player file is read (or made, on a first start) here too, not on
            // the frame that takes the server
            _ = GameServicesPlatform.For(world);
            return server;
        });
        s_serverStarting = starting;
        // taken on the frame after it is up, if nothing waited for it before
        starting.ContinueWith(_ => world.MainThread.Post(() =>
        {
            if (ReferenceEquals(s_serverStarting, starting))
            {
                AwaitServer();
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
    private static void AwaitServer()
    {
        if (s_serverStarting is not { } starting || s_serverWorld is not { } world)
        {
            return;
        }
        s_serverStarting = null;
        s_serverWorld = null;
        TakeServer(world, starting.GetAwaiter().GetResult());
    }

    // any thread: the server started, or null (logged) when it did not start
    private static EmbeddedServer? StartEmbedded(string serverDataDir)
    {
        try
        {
            // the server derives access ids and knows the leaderboards as this build does
            var settings = new ServerSettings { AccessIdSalt = QMModel.CloudSaveManager.AccessIdSalt, Leaderboards = string.Join(",", QMDefine.Common.LeaderBoardKeyword) };
            var server = EmbeddedServer.StartAsync(serverDataDir, settings).GetAwaiter().GetResult();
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
        s_server = server;
        if (server is not null)
        {
            UseServer(world, server.BaseUrl);
        }
    }

    /// <summary>Points the game's addresses and the game services at one server base.</summary>
    public static void UseServer(World world, string baseUrl)
    {
        ServerBase = baseUrl;
        ServerAddresses.UseServer(baseUrl);
        GameServicesPlatform.For(world).Settings.ServerUrl = baseUrl;
    }

    public static void StopServer()
    {
        // one still starting is stopped once it is up
        if (s_serverStarting is { } starting)
        {
            s_serverStarting = null;
            s_serverWorld = null;
            starting.GetAwaiter().GetResult()?.StopAsync().GetAwaiter().GetResult();
        }
        var server = s_server;
        s_server = null;
        server?.StopAsync().GetAwaiter().GetResult();
    }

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

    public static void Stop(World world)
    {
        try
        {
            world.Platform.Preferences.TrySave();
        }
        finally
        {
            StopServer();
            world.Platform.Dispose();
        }
    }
}
