using System.Runtime.CompilerServices;
using System.Text.Json;
using Vornish.Engine;
using Vornish.Services.GameServices;

namespace Vornish.Services.Offerwall;

/// <summary>How the stand-in offerwall provider behaves, and where its records go.</summary>
public sealed class OfferwallSettings
{
    /// <summary>The game's stand-in server base ("http://127.0.0.1:PORT/prod/"), which keeps the credits.</summary>
    public string? ServerUrl { get; set; }

    /// <summary>Seconds of real time a connection, or a placement's content, takes to come.</summary>
    public float AnswerSeconds { get; set; } = 0.5f;

    /// <summary>Whether a well-formed SDK key connects (tests turn it off).</summary>
    public bool ConnectSucceeds { get; set; } = true;
}

/// <summary>One offer as the provider lists it.</summary>
public sealed record OfferwallOffer(string Id, string Title, int Stones, bool Done);

/// <summary>
/// The offerwall provider on the desktop: connected with the game's SDK key, it knows the player by
/// the user id the game sets, keeps named placements whose content it makes ready on request, and
/// shows the "Offerwall" placement as a screen of a few stand-in offers. Completing an offer records
/// a credit on the game's stand-in server (with the device's confirm token, which the game hands it
/// with the user id); the game itself claims the credits once the screen is dismissed. Every event
/// reaches the game on the main thread, from the frame loop.
/// </summary>
public sealed class OfferwallProvider
{
    /// <summary>The one placement that shows the offer list.</summary>
    public const string OfferwallPlacementName = "Offerwall";

    private static readonly ConditionalWeakTable<World, OfferwallProvider> s_table = [];

    private GameServicesPump? _pump;

    private OfferwallProvider(World world) => World = world;

    public static OfferwallProvider For(World world) => s_table.GetValue(world, static w => new OfferwallProvider(w));

    public World World { get; }

    public OfferwallSettings Settings { get; } = new();

    public event Action? ConnectSucceeded;
    public event Action? ConnectFailed;
    public event Action<OfferwallPlacement>? ContentDismissed;
    public event Action<OfferwallPlacement>? VideoCompleted;

    public bool IsConnected { get; private set; }

    public string UserId { get; private set; } = "";

    internal string UserToken { get; private set; } = "";

    /// <summary>
    /// An SDK key as the provider issues them: 60 characters of letters, digits, '-' and '_'.
    /// </summary>
    public static bool IsSdkKey(string? key) => key is { Length: 60 } && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>Connects; the answer comes from the frame loop (a malformed key never connects).</summary>
    public void Connect(string sdkKey)
    {
        var ok = IsSdkKey(sdkKey);
        After(() =>
        {
            IsConnected = ok && Settings.ConnectSucceeds;
            (IsConnected ? ConnectSucceeded : ConnectFailed)?.Invoke();
        });
    }

    public void SetUserId(string userId) => UserId = userId ?? "";

    /// <summary>The device's confirm token, with which the stand-in records completions for the user.</summary>
    public void SetUserToken(string token) => UserToken = token ?? "";

    public OfferwallPlacement CreatePlacement(string name) => new(this, name ?? "");

    /// <summary>Reports that a video of the provider's own was watched to the end (it shows none itself).</summary>
    public void ReportVideoComplete(OfferwallPlacement placement) => After(() => VideoCompleted?.Invoke(placement));

    internal void Dismissed(OfferwallPlacement placement) => After(() => ContentDismissed?.Invoke(placement));

    internal void After(Action run) => Pump.After(World.Clock.RealTimeSinceStartup + Math.Max(0f, Settings.AnswerSeconds), run);

    /// <summary>The provider's offers for the user, with what the user has completed; null when they cannot be read.</summary>
    internal void LoadOffers(Action<IReadOnlyList<OfferwallOffer>?> done) =>
        Post("offerwall/offers", _ => { }, root =>
        {
            var offers = new List<OfferwallOffer>();
            foreach (var o in root.GetProperty("offers").EnumerateArray())
            {
                offers.Add(new OfferwallOffer(o.GetProperty("id").GetString() ?? "", o.GetProperty("title").GetString() ?? "",
                    o.GetProperty("stones").GetInt32(), o.GetProperty("done").GetBoolean()));
            }
            return offers;
        }, done);

    /// <summary>Records a completed offer on the server; the magic stones it credits, or null when it was refused or failed.</summary>
    internal void CompleteOffer(string offerId, Action<int?> done) =>
        Post("offerwall/complete", w => w.WriteString("offer", offerId), root => (int?)root.GetProperty("stones").GetInt32(), done);

    private void Post<T>(string path, Action<Utf8JsonWriter> members, Func<JsonElement, T> read, Action<T?> done)
    {
        if (Settings.ServerUrl is not { Length: > 0 } server || UserId.Length == 0)
        {
            After(() => done(default));
            return;
        }
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("uuid", UserId);
            w.WriteString("token", UserToken);
            members(w);
            w.WriteEndObject();
        }
        var transfer = World.Platform.Http.Post(server + path, buffer.ToArray(), [new("Content-Type", "application/json")]);
        Pump.When(transfer, () =>
        {
            T? value = default;
            if (transfer.Succeeded)
            {
                try
                {
                    using var doc = JsonDocument.Parse(transfer.Text);
                    if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("result", out var r)
                        && r.TryGetInt32(out var result) && result == 0)
                    {
                        value = read(doc.RootElement);
                    }
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
                {
                    Log.Warning("offerwall: an unreadable reply: " + e.Message);
                }
            }
            done(value);
        });
    }

    private GameServicesPump Pump => GameServicesPump.Keep(ref _pump, World, "Offerwall");
}

/// <summary>A named placement of the provider: its content is requested, becomes ready, and is shown once per request.</summary>
public sealed class OfferwallPlacement
{
    private readonly OfferwallProvider _provider;
    private int _requests;

    internal OfferwallPlacement(OfferwallProvider provider, string name)
    {
        _provider = provider;
        Name = name;
    }

    public string Name { get; }

    public bool IsContentReady { get; private set; }

    /// <summary>Asks for the content; it is ready after the provider's answer time, once connected.</summary>
    public void RequestContent()
    {
        var request = ++_requests;
        _provider.After(() =>
        {
            if (request == _requests && _provider.IsConnected)
            {
                IsContentReady = true;
            }
        });
    }

    /// <summary>Shows the ready content; its dismissal is reported as an event. Nothing without ready content.</summary>
    public void ShowContent()
    {
        if (!IsContentReady)
        {
            return;
        }
        IsContentReady = false;
        if (Name == OfferwallProvider.OfferwallPlacementName)
        {
            OfferwallScreen.Open(_provider, () => _provider.Dismissed(this));
        }
        else
        {
            // the display and video placements have nothing to show on the desktop
            _provider.Dismissed(this);
        }
    }
}
