using Microsoft.AspNetCore.SignalR;

namespace Vornish.Server.Chat;

/// <summary>
/// The country channels: one group per channel name. A connection joins with the uuid and confirm token
/// of its device (the token check of every other call) and may then publish on the channels it joined;
/// every member of the channel, the sender included, receives (channel, sender uuid, text). The sender
/// is the device the server saw prove itself, never a name the client claims. The server relays the
/// text as it is: what a message means is for the clients to check.
/// </summary>
internal sealed class ChatHub(ChatRelay relay) : Hub
{
    /// <summary>Where the hub lives, under the server's base path.</summary>
    public const string Path = "chat";

    /// <summary>The client method every channel message is sent to.</summary>
    public const string MessageEvent = "Message";

    public const int Refused = -1;
    public const int TokenMissMatch = -4;

    /// <summary>A game joins one country; a few more leave room without letting one connection hear everything.</summary>
    public const int MaxChannelsPerConnection = 4;

    private const string DeviceKey = "device";
    private const string ChannelsKey = "channels";

    /// <summary>Joins a channel: 0, <see cref="TokenMissMatch"/> for a token that does not match, <see cref="Refused"/> for a bad channel name.</summary>
    public async Task<int> Join(string? uuid, string? token, string? channel)
    {
        if (!IsChannelName(channel))
        {
            return Refused;
        }

        var device = relay.Server.Accounts.Authenticate(uuid, token);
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

    /// <summary>Publishes a text on a channel this connection joined: 0, <see cref="TokenMissMatch"/> before a join, <see cref="Refused"/> for an oversized text.</summary>
    public async Task<int> Publish(string? channel, string? message)
    {
        if (!Context.Items.TryGetValue(DeviceKey, out var held) || held is not string uuid
            || channel is null || !Channels().Contains(channel))
        {
            return TokenMissMatch;
        }

        if (message is null || message.Length > relay.Server.Settings.MaxChatMessageLength)
        {
            return Refused;
        }

        await Clients.Group(GroupOf(channel)).SendAsync(MessageEvent, channel, uuid, message);
        return 0;
    }

    /// <summary>A country code as the platform reports it, the shape the sign-in accepts.</summary>
    public static bool IsChannelName(string? channel) => Http.Input.IsCountry(channel);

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
