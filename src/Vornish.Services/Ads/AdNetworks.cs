using System.Runtime.CompilerServices;
using Vornish.Engine;
using Vornish.Services.GameServices;

namespace Vornish.Services.Ads;

/// <summary>The three rewarded-video networks the game rotates over.</summary>
public enum AdNetwork
{
    First,
    Second,
    Third,
}

/// <summary>How a stand-in ad network behaves; tests change it to try the rotation.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Every load fails (no video to show).</summary>
    public bool FailToLoad { get; set; }

    /// <summary>Seconds of real time from a load request to its answer.</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>How long a video runs before its reward is earned, in seconds of real time.</summary>
    public float VideoSeconds { get; set; } = 5f;
}

/// <summary>
/// The ad networks of a world: their settings, and the timer that answers their loads from the
/// frame loop. Each network is an object of its own (<see cref="FirstNetworkVideo"/>,
/// <see cref="SecondNetworkVideo"/>, <see cref="ThirdNetworkAds"/>), shaped like the SDK it stands in for.
/// </summary>
public sealed class AdNetworks
{
    private static readonly ConditionalWeakTable<World, AdNetworks> s_table = [];

    private readonly AdNetworkSettings[] _settings = [new(), new(), new()];
    private GameServicesPump? _pump;

    private AdNetworks(World world)
    {
        World = world;
        Second = new SecondNetworkVideo(this);
        Third = new ThirdNetworkAds(this);
    }

    /// <summary>The networks of a world (made on first use).</summary>
    public static AdNetworks For(World world) => s_table.GetValue(world, static w => new AdNetworks(w));

    public World World { get; }

    /// <summary>The second network's one shared rewarded-video object.</summary>
    public SecondNetworkVideo Second { get; }

    public ThirdNetworkAds Third { get; }

    public AdNetworkSettings Settings(AdNetwork network) => _settings[(int)network];

    /// <summary>How many loads each network was asked for (tests).</summary>
    public int[] LoadRequests { get; } = new int[3];

    /// <summary>Runs <paramref name="answer"/> after the network's load time.</summary>
    internal void AnswerLoad(AdNetwork network, Action answer)
    {
        LoadRequests[(int)network]++;
        Pump.After(World.Clock.RealTimeSinceStartup + Math.Max(0f, Settings(network).LoadSeconds), answer);
    }

    /// <summary>Shows a video for a network, unless another one is on screen; false when it cannot.</summary>
    internal bool ShowVideo(AdNetwork network, string name, Action? ended, Action<bool> closed)
    {
        if (StandInVideoScreen.Showing(World) is not null)
        {
            return false;
        }
        StandInVideoScreen.Open(World, name, Settings(network).VideoSeconds, ended, closed);
        return true;
    }

    private GameServicesPump Pump => GameServicesPump.Keep(ref _pump, World, "AdNetworks");
}

/// <summary>
/// A rewarded video of the first network: one object per video, bound to a scene object of the game,
/// loaded once, shown once and then disposed. A video whose host object is gone answers nothing.
/// </summary>
public sealed class FirstNetworkVideo : IDisposable
{
    private readonly AdNetworks _networks;
    private SceneObject? _host;
    private bool _loading;
    private bool _loaded;
    private bool _disposed;

    public FirstNetworkVideo(World world, string placementKey)
    {
        _networks = AdNetworks.For(world);
        PlacementKey = placementKey ?? "";
    }

    public string PlacementKey { get; }

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Impression;
    public event Action? Clicked;
    public event Action? Completed;
    public event Action? Closed;

    /// <summary>A video is loaded and not shown yet.</summary>
    public bool IsValid => _loaded && !_disposed;

    /// <summary>Binds the video to the scene object whose life it shares.</summary>
    public void Register(SceneObject host) => _host = host;

    /// <summary>Loads a video (a loaded one is replaced by a fresh one once it comes); a load under way is not doubled.</summary>
    public void Load()
    {
        if (_disposed || _loading)
        {
            return;
        }
        _loading = true;
        _networks.AnswerLoad(AdNetwork.First, () =>
        {
            _loading = false;
            if (_disposed || _host is null || _host.IsDestroyed)
            {
                return;
            }
            if (PlacementKey.Length == 0 || _networks.Settings(AdNetwork.First).FailToLoad)
            {
                _loaded = false;
                LoadFailed?.Invoke(PlacementKey.Length == 0 ? "no placement key" : "no fill");
                return;
            }
            _loaded = true;
            Loaded?.Invoke();
        });
    }

    /// <summary>Shows the loaded video; false when there is none to show.</summary>
    public bool Show()
    {
        if (!IsValid || !_networks.ShowVideo(AdNetwork.First, "first ad network", () => Completed?.Invoke(), _ => Closed?.Invoke()))
        {
            return false;
        }
        _loaded = false;
        Impression?.Invoke();
        return true;
    }

    /// <summary>Reports a click on the video (the stand-in has nothing to click through to).</summary>
    public void Click() => Clicked?.Invoke();

    public void Dispose()
    {
        _disposed = true;
        _loaded = false;
    }
}

/// <summary>The second network's one shared rewarded-video object: loaded by unit id, shown when loaded.</summary>
public sealed class SecondNetworkVideo
{
    private readonly AdNetworks _networks;
    private bool _loading;

    internal SecondNetworkVideo(AdNetworks networks) => _networks = networks;

    /// <summary>The shared object of a world.</summary>
    public static SecondNetworkVideo Instance(World world) => AdNetworks.For(world).Second;

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opened;
    public event Action? Started;
    public event Action<string, double>? Rewarded;
    public event Action? Closed;
    public event Action? LeftApplication;

    public bool IsLoaded { get; private set; }

    /// <summary>Asks for a video of the unit (a loaded one is replaced once the new one comes); a request while one is loading changes nothing.</summary>
    public void Load(string unitId)
    {
        if (_loading)
        {
            return;
        }
        _loading = true;
        _networks.AnswerLoad(AdNetwork.Second, () =>
        {
            _loading = false;
            if (string.IsNullOrEmpty(unitId) || _networks.Settings(AdNetwork.Second).FailToLoad)
            {
                IsLoaded = false;
                FailedToLoad?.Invoke(string.IsNullOrEmpty(unitId) ? "no unit id" : "no fill");
                return;
            }
            IsLoaded = true;
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        if (!IsLoaded || !_networks.ShowVideo(AdNetwork.Second, "second ad network", () => Rewarded?.Invoke("Reward", 1), _ => Closed?.Invoke()))
        {
            return;
        }
        IsLoaded = false;
        Opened?.Invoke();
        Started?.Invoke();
    }

    /// <summary>Reports that the player left for the advertised page (nothing to leave for here).</summary>
    public void LeaveApplication() => LeftApplication?.Invoke();
}

/// <summary>How a video of the third network ended.</summary>
public enum ThirdNetworkShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>
/// The third network: initialised with a game id, it makes its placements ready by itself and
/// reports each show's end (finished, skipped or failed) to the handler given with the show.
/// After a show the placement loads again.
/// </summary>
public sealed class ThirdNetworkAds
{
    private readonly AdNetworks _networks;
    private bool _ready;
    private int _generation;

    internal ThirdNetworkAds(AdNetworks networks) => _networks = networks;

    public static ThirdNetworkAds For(World world) => AdNetworks.For(world).Third;

    public string GameId { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    /// <summary>How many shows were asked for while a placement was ready (tests).</summary>
    public int Shows { get; private set; }

    /// <summary>Starts (or restarts) the network; its placements are ready after the load time (never without a game id).</summary>
    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        IsInitialized = GameId.Length > 0;
        _ready = false;
        var generation = ++_generation;
        _networks.AnswerLoad(AdNetwork.Third, () =>
        {
            if (generation == _generation && IsInitialized && !_networks.Settings(AdNetwork.Third).FailToLoad)
            {
                _ready = true;
            }
        });
    }

    /// <summary>Whether the placement is filled (the stand-in fills every placement it is asked for).</summary>
    public bool IsReady(string placementId) => _ready && !string.IsNullOrEmpty(placementId);

    /// <summary>Whether the placement holds video content that can be shown now.</summary>
    public bool IsShowable(string placementId) => IsReady(placementId) && StandInVideoScreen.Showing(_networks.World) is null;

    public void Show(string placementId, Action<ThirdNetworkShowResult> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        if (!IsShowable(placementId))
        {
            _networks.World.MainThread.Post(() => finished(ThirdNetworkShowResult.Failed));
            return;
        }
        Shows++;
        _ready = false;
        _networks.ShowVideo(AdNetwork.Third, "third ad network", null,
            completed => finished(completed ? ThirdNetworkShowResult.Finished : ThirdNetworkShowResult.Skipped));
        Initialize(GameId, false);
    }
}
