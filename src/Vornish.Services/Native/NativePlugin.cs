using System.Globalization;
using System.Runtime.CompilerServices;
using Vornish.Engine;

namespace Vornish.Services.Native;

/// <summary>What the desktop answers in place of the phone: a fixed country and push token, and which permissions it has.</summary>
public sealed class NativePluginSettings
{
    /// <summary>A country code that overrides the system region (letters only, e.g. "KR"); null or invalid: the region.</summary>
    public string? Country { get; set; }

    /// <summary>The push token handed out; there is no push service here, so "" unless set.</summary>
    public string PushToken { get; set; } = "";

    /// <summary>
    /// Whether permissions are granted: a desktop program has every permission a phone asks for,
    /// so true unless set otherwise; false answers every check "not granted", as a phone whose
    /// user said no, so that the game's way through a refusal can run.
    /// </summary>
    public bool GrantPermissions { get; set; } = true;

    /// <summary>Permissions (their Android names) refused even while <see cref="GrantPermissions"/> is on.</summary>
    public ISet<string> RefusedPermissions { get; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Whether a permission is granted under these settings.</summary>
    public bool Grants(string permission) => GrantPermissions && !RefusedPermissions.Contains(permission ?? "");
}

/// <summary>The application context the plug-in's methods get first; on the desktop it only names the world.</summary>
public sealed class ApplicationContext
{
    internal ApplicationContext(World world) => World = world;

    public World World { get; }
}

/// <summary>A local notification as it was scheduled.</summary>
public sealed record LocalNotification(int Id, string Title, string Comment, int DelayMilliseconds, string Color, DateTime DueUtc);

/// <summary>
/// The maker's phone plug-in on the desktop. Its "UI thread" is the start of the next frame, so
/// every answer arrives a frame after it was asked for. It keeps the notifications it was given
/// (there is nothing to show them with), grants every permission unless its settings refuse some,
/// keeps the requests for the refused ones (no dialog asks anybody: the answer stays no), and has
/// no way in from outside the process: nothing but the game's own calls reaches it.
/// </summary>
public sealed class NativePlugin
{
    public const string ClassName = "com.quillmar.qmnative.qmnative";

    private static readonly ConditionalWeakTable<World, NativePlugin> s_table = [];

    private readonly World _world;
    private readonly List<LocalNotification> _notifications = [];
    private readonly List<IReadOnlyList<string>> _permissionRequests = [];

    private NativePlugin(World world)
    {
        _world = world;
        ApplicationContext = new ApplicationContext(world);
    }

    /// <summary>The plug-in of a world (made on first use).</summary>
    public static NativePlugin For(World world) => s_table.GetValue(world, static w => new NativePlugin(w));

    /// <summary>The plug-in for a class name, as the interop makes a class handle; an unknown class fails.</summary>
    public static NativePlugin ForClass(World world, string className) =>
        className == ClassName ? For(world) : throw new TypeLoadException($"no native class \"{className}\"");

    public NativePluginSettings Settings { get; } = new();

    public ApplicationContext ApplicationContext { get; }

    /// <summary>Notifications scheduled and not cancelled, in the order they were set.</summary>
    public IReadOnlyList<LocalNotification> Notifications => _notifications;

    /// <summary>Permission lists the game asked the user for (none while everything is granted).</summary>
    public IReadOnlyList<IReadOnlyList<string>> PermissionRequests => _permissionRequests;

    /// <summary>Runs work on the plug-in's thread: the start of the next frame.</summary>
    public void RunOnUiThread(Action work) => _world.MainThread.Post(work);

    /// <summary>
    /// A static method of the plug-in by name, as the interop calls it. The names are a fixed
    /// list; anything else fails as a missing method does on the phone.
    /// </summary>
    public object? CallStatic(string method, params object?[] args)
    {
        if (args.Length == 0 || args[0] is not Vornish.Services.Native.ApplicationContext)
        {
            throw new ArgumentException($"\"{method}\" needs the application context first");
        }
        switch (method)
        {
            case "GetCountry" when args.Length == 1:
                return GetCountry();
            case "GetPushToken" when args.Length == 1:
                return GetPushToken();
            case "SetNotification" when args.Length == 6:
                SetNotification(Convert.ToInt32(args[1], CultureInfo.InvariantCulture), args[2] as string ?? "", args[3] as string ?? "",
                    Convert.ToInt32(args[4], CultureInfo.InvariantCulture), args[5] as string ?? "");
                return null;
            case "CancelNotification" when args.Length == 2:
                CancelNotification(Convert.ToInt32(args[1], CultureInfo.InvariantCulture));
                return null;
            case "CancelAllNofitication" when args.Length == 1:
                CancelAllNofitication();
                return null;
            case "CheckPermission" when args.Length == 2:
                return CheckPermission(args[1] as string ?? "");
            case "RequestPermission" when args.Length is 2 or 4:
                RequestPermission(args[1] as IEnumerable<object?> ?? []);
                return null;
            default:
                throw new MissingMethodException(ClassName, method);
        }
    }

    /// <summary>The country: the setting when it is a valid code, else the system region ("US" when it has none).</summary>
    public string GetCountry()
    {
        if (IsCountryCode(Settings.Country))
        {
            return Settings.Country!.ToUpperInvariant();
        }
        if (Settings.Country is not null)
        {
            Log.Warning("QuillmarGames the country setting is not a country code; the system region is used");
        }
        string region;
        try
        {
            region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            region = "";
        }
        // the invariant culture's region is no country
        return IsCountryCode(region) && region != "IV" ? region.ToUpperInvariant() : "US";
    }

    public string GetPushToken() => Settings.PushToken ?? "";

    public void SetNotification(int id, string title, string comment, int delayMilliseconds, string color)
    {
        _notifications.RemoveAll(n => n.Id == id);
        var due = _world.Clock.UtcNow.AddMilliseconds(Math.Max(0, delayMilliseconds));
        _notifications.Add(new LocalNotification(id, title, comment, delayMilliseconds, color, due));
    }

    public void CancelNotification(int id) => _notifications.RemoveAll(n => n.Id == id);

    public void CancelAllNofitication() => _notifications.Clear();

    /// <summary>Granted, unless the settings refuse it.</summary>
    public bool CheckPermission(string permission) => Settings.Grants(permission);

    public void RequestPermission(IEnumerable<object?> permissions) =>
        _permissionRequests.Add(permissions.Select(p => p?.ToString() ?? "").ToList());

    private static bool IsCountryCode(string? value) =>
        value is { Length: >= 2 and <= 3 } && value.All(char.IsAsciiLetter);
}

/// <summary>The small plug-in that ends the application: it leaves the game loop after the frame.</summary>
public sealed class QuitPlugin
{
    private static readonly ConditionalWeakTable<World, QuitPlugin> s_table = [];

    private readonly World _world;

    private QuitPlugin(World world) => _world = world;

    /// <summary>The single instance of the running world.</summary>
    public static QuitPlugin instance => For(World.Current);

    public static QuitPlugin For(World world) => s_table.GetValue(world, static w => new QuitPlugin(w));

    public void Exit() => _world.RequestQuit();
}
