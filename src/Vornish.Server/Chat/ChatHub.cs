using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Vornish.Server.Http;

namespace Vornish.Server.Chat;

/// <summary>
/// The country channels: one group per channel name. A connection joins with the uuid and confirm token
/// of its device (the token check of every other call) and may then publish on the channels it joined;
/// every member of the channel, the sender included, receives (channel, sender uuid, message). The sender
/// is the device the server saw prove itself, never a name the client claims.
/// <para>
/// A message is one of the game's announcements, {"name", "type", "index"}, and the server writes what
/// it relays itself: "name" becomes the nickname the server holds for the sending device (whatever the
/// client wrote there), and a message of another shape or of a kind no player sends is refused. A notice
/// (free text for the whole country, carried in "name") is relayed only from the operators' devices the
/// server was told of. Control and format characters (line breaks, direction overrides) are taken out of
/// every name and text. Each device, each connection and each address may send a small burst, then a
/// steady rate. With Redis the channels reach across processes (see <see cref="ChatRelay"/>).
/// </para>
/// </summary>
internal sealed class ChatHub(ChatRelay relay) : Hub
{
    /// <summary>Where the hub lives, under the server's base path.</summary>
    public const string Path = "chat";

    /// <summary>The client method every channel message is sent to.</summary>
    public const string MessageEvent = "Message";

    public const int Refused = -1;
    public const int TooFast = -3;
    public const int TokenMissMatch = -4;

    /// <summary>A game joins one country; a few more leave room without letting one connection hear everything.</summary>
    public const int MaxChannelsPerConnection = 4;

    /// <summary>The announcement kinds: a top gamble, a top mix, a legend weapon bought, and the operators' notice.</summary>
    public const int Gamble = 0;
    public const int Combination = 1;
    public const int BuyLegendWeapon = 3;
    public const int Notice = 4;

    private const string DeviceKey = "device";
    private const string ChannelsKey = "channels";

    private static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Joins a channel: 0, <see cref="TokenMissMatch"/> for a token that does not match, <see cref="Refused"/> for a bad channel name.</summary>
    public async Task<int> Join(string? uuid, string? token, string? channel)
    {
        if (!await TakeConnectionTurn())
        {
            return TooFast;
        }

        if (!IsChannelName(channel))
        {
            return Refused;
        }

        var device = await relay.Server.Accounts.AuthenticateAsync(uuid, token);
        if (device is null)
        {
            return TokenMissMatch;
        }

        // One connection speaks for one device: the first that proved itself on it.
        if (Context.Items.TryGetValue(DeviceKey, out var held) && held is string heldUuid && heldUuid != device.Uuid)
        {
            return TokenMissMatch;
        }

        var channels = Channels();
        if (!channels.Contains(channel!) && channels.Count >= MaxChannelsPerConnection)
        {
            return Refused;
        }

        Context.Items[DeviceKey] = device.Uuid;
        channels.Add(channel!);
        await Groups.AddToGroupAsync(Context.ConnectionId, GroupOf(channel!));
        return 0;
    }

    /// <summary>
    /// Publishes an announcement on a channel this connection joined: 0; <see cref="TokenMissMatch"/>
    /// before a join; <see cref="Refused"/> for a message that is not one of the game's announcements (or a
    /// notice from anyone but an operator); <see cref="TooFast"/> past the device's or the connection's rate.
    /// </summary>
    public async Task<int> Publish(string? channel, string? message)
    {
        if (!await TakeConnectionTurn())
        {
            return TooFast;
        }

        if (!Context.Items.TryGetValue(DeviceKey, out var held) || held is not string uuid
            || channel is null || !Channels().Contains(channel))
        {
            return TokenMissMatch;
        }

        var server = relay.Server;
        var settings = server.Settings;
        if (message is null || message.Length > settings.MaxChatMessageLength
            || !TryReadAnnouncement(message, out string claimedName, out int type, out int index))
        {
            return Refused;
        }

        string name;
        if (type == Notice)
        {
            name = Clean(claimedName);
            if (!settings.IsChatOperator(uuid) || name.Length == 0)
            {
                return Refused;
            }
        }
        else
        {
            name = Clean((await server.Accounts.Devices.FindAsync(uuid))?.Nick ?? "");
        }

        // By device, and by the address it speaks from: new devices are free to make, and every message
        // lands in the banner queue of everyone in the channel.
        if (!(await server.Limits.TryTakeAsync(Limits.Chat, uuid, settings.ChatBurst, settings.ChatMessagesPerMinute)).Allowed
            || !(await server.Limits.TryTakeAsync(Limits.ChatByAddress, Address(), settings.ChatBurst, settings.ChatMessagesPerAddressPerMinute)).Allowed)
        {
            return TooFast;
        }

        await Clients.Group(GroupOf(channel)).SendAsync(MessageEvent, channel, uuid, Write(name, type, index));
        return 0;
    }

    /// <summary>A country code as the platform reports it, the shape the sign-in accepts.</summary>
    public static bool IsChannelName(string? channel) => Input.IsCountry(channel);

    /// <summary>
    /// Reads an announcement as the game writes it: a JSON object of exactly "name" (a text), "type" (one of
    /// the kinds) and "index" (a weapon's table row, 0 or more).
    /// </summary>
    internal static bool TryReadAnnouncement(string message, out string name, out int type, out int index)
    {
        name = "";
        type = -1;
        index = -1;
        try
        {
            using var document = JsonDocument.Parse(message, new JsonDocumentOptions { MaxDepth = 4, AllowDuplicateProperties = false });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || root.EnumerateObject().Count() != 3
                || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("type", out var t) || !t.TryGetInt32(out type)
                || !root.TryGetProperty("index", out var i) || !i.TryGetInt32(out index) || index < 0)
            {
                return false;
            }

            name = n.GetString() ?? "";
            return type is Gamble or Combination or BuyLegendWeapon or Notice;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The text without control, format, line or paragraph separator characters (a lone surrogate reads as U+FFFD).</summary>
    internal static string Clean(string text)
    {
        var clean = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                continue;
            }

            clean.Append(rune.ToString());
        }

        return clean.ToString();
    }

    private static string Write(string name, int type, int index)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Compact))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteNumber("type", type);
            w.WriteNumber("index", index);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // Every call of a connection counts against its own rate, joins and refused messages included, so it
    // gets twice a device's.
    private async ValueTask<bool> TakeConnectionTurn()
    {
        var settings = relay.Server.Settings;
        return (await relay.Server.Limits.TryTakeAsync(Limits.ChatConnection, Context.ConnectionId, 2 * settings.ChatBurst, 2 * settings.ChatMessagesPerMinute, shared: false)).Allowed;
    }

    // The address of the connection's own request (the one it was set up with), by the rule of every limit by address.
    private string Address() => Context.GetHttpContext() is { } http ? Limits.Address(http) : "";

    private static string GroupOf(string channel) => "country:" + channel;

    // Invocations of one connection run one at a time, so its items need no lock.
    private HashSet<string> Channels()
    {
        if (Context.Items.TryGetValue(ChannelsKey, out var value) && value is HashSet<string> set)
        {
            return set;
        }

        var created = new HashSet<string>(StringComparer.Ordinal);
        Context.Items[ChannelsKey] = created;
        return created;
    }
}
