using System.Diagnostics;

namespace Vornish.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Opens addresses in the user's browser; only logs in the headless host.</summary>
public sealed class BrowserOpener(bool headless)
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != "market"))
        {
            Log.Warning("refusing to open a non-web address");
            return false;
        }
        Opened.Add(url);
        if (headless)
        {
            Log.Info("browser (headless): " + uri.GetLeftPart(UriPartial.Path));
            return true;
        }
        try
        {
            // the address goes as one argument, never through a shell string
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("explorer.exe")
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            psi.ArgumentList.Add(uri.AbsoluteUri);
            psi.UseShellExecute = false;
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("could not open a browser: " + e.Message);
            return false;
        }
    }
}

/// <summary>The phone's platform services as the game sees them.</summary>
public sealed class PlatformServices : IDisposable
{
    public PlatformServices(Preferences preferences, AssetStore assets, RandomSource random, bool headless, string? dataDir = null, HttpService? http = null)
        : this(Task.FromResult(preferences), assets, random, headless, dataDir, http)
    {
    }

    /// <summary>
    /// Services whose preferences are still being read (on a worker): the first use of
    /// <see cref="Preferences"/> waits for them, and a read that failed throws there.
    /// </summary>
    public PlatformServices(Task<Preferences> preferences, AssetStore assets, RandomSource random, bool headless, string? dataDir = null, HttpService? http = null)
    {
        _preferencesRead = preferences;
        Assets = assets;
        Random = random;
        Headless = headless;
        DataDir = dataDir;
        Http = http ?? new HttpService();
        Browser = new BrowserOpener(headless);
    }

    public static PlatformServices CreateDefault(bool headless) =>
        new(new Preferences(), new AssetStore(AssetStore.DefaultRoot), new RandomSource(), headless);

    private readonly Task<Preferences> _preferencesRead;
    private Preferences? _preferences;

    public Preferences Preferences => _preferences ?? TakePreferences();

    // any thread: each takes the same store
    private Preferences TakePreferences() => _preferences = _preferencesRead.GetAwaiter().GetResult();

    public AssetStore Assets { get; }

    public RandomSource Random { get; }

    public HttpService Http { get; }

    public BrowserOpener Browser { get; }

    public bool Headless { get; }

    /// <summary>Where preferences and saves live; none for an in-memory store.</summary>
    public string? DataDir { get; }

    /// <summary>The network as the game sees it; tests switch it off. Loopback counts as reachable.</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The system language, read once, e.g. "ko", "en", "ja", "zh-Hant", "zh-Hans", "zh".</summary>
    public string SystemLanguage { get; set; } = System.Globalization.CultureInfo.CurrentUICulture.Name;

    internal void Attach(World world) => Http.Attach(world.MainThread);

    internal void Detach()
    {
    }

    public void Dispose() => Http.Dispose();
}
