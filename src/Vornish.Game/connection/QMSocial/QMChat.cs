using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using QMDefine;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Data;

namespace QMSocial;

/// <summary>
/// The country chat: one channel named by the device's country code, carrying only the short
/// announcements of top results. Received announcements are checked and go to the notice banner's
/// queue. Everything runs on the main thread: the client hands its events over through the world's
/// main-thread queue.
/// </summary>
public class QMChat : Component, IChatClientListener
{
    public const string ObjectName = "QMChat";

    /// <summary>Frame time between two looks at a lost connection.</summary>
    public const float HeartbitInterval = 600f;

    /// <summary>The online status set once the channel is joined.</summary>
    public const int OnlineStatus = 2;

    private static readonly WorldLocal<QMChat?> s_instance = new();

    public ChatClient? chatClient;
    public List<string> mFriends = [];
    public float HeartbitTime;

    public string UserName { get; set; } = "";

    private static readonly WorldLocal<string> s_chatServerURL = new("");
    /// <summary>The chat hub's address (a setting; the server's base followed by "chat").</summary>
    public static string ChatServerURL { get => s_chatServerURL.Value; set => s_chatServerURL.Value = value; }

    /// <summary>The chat service's application id (a setting of the build).</summary>
    public static string ChatAppId { get; set; } = "vornishg";

    public const string ChatAppVersion = "1.0";

    private static readonly WorldLocal<HashSet<string>> s_operatorSenders = new(() => new(StringComparer.Ordinal));
    /// <summary>
    /// The senders (device uuids, as the server names them) whose notices the banner takes. A notice is
    /// free text for the whole channel, so nobody else may send one.
    /// </summary>
    public static HashSet<string> OperatorSenders => s_operatorSenders.Value;

    public static QMChat instance => Managers.Get(s_instance, ObjectName);

    /// <summary>The instance when one lives in the running world; never makes one.</summary>
    public static QMChat? Existing => Managers.Alive(s_instance);

    protected override void Awake()
    {
        s_instance.Value ??= this;
        mFriends = [];
    }

    protected override void OnDestroy()
    {
        chatClient?.Disconnect();
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    protected override void OnApplicationQuit() => chatClient?.Disconnect();

    /// <summary>(Re)connects to the chat service as the player: the nickname is the user id, the uuid and token prove the device.</summary>
    public void ChatConnect()
    {
        if (chatClient is null)
        {
            var world = World;
            chatClient = new ChatClient(this, world.MainThread.Post, () => !world.IsShutDown);
        }
        else
        {
            chatClient.Disconnect();
        }
        if (!HasNetwork)
        {
            // offline: the look at the connection every ten minutes tries again once the network is back
            return;
        }
        var dm = DataManager.instance;
        chatClient.Connect(ChatServerURL, ChatAppId, ChatAppVersion,
            new ChatIdentity(dm.mNickName ?? "", dm.UniqueID ?? "", dm.mServerConfirmToken ?? ""));
    }

    /// <summary>
    /// Leaves the chat for the rest of the run: a game screen in simplified Chinese has none, also when
    /// the language was switched to it after a connection had been made in another one.
    /// </summary>
    public void ChatClose()
    {
        chatClient?.Disconnect();
        chatClient = null;
        HeartbitTime = 0;
    }

    protected override void Update()
    {
        if (chatClient is null)
        {
            return;
        }
        HeartbitTime += World.Clock.DeltaTime;
        if (HeartbitTime >= HeartbitInterval)
        {
            if (!chatClient.CanChat && HasNetwork)
            {
                ChatConnect();
            }
            HeartbitTime = 0;
        }
    }

    private bool HasNetwork => World.Platform.Reachability != NetworkReachability.NotReachable;

    /// <summary>Whether an announcement can be published now.</summary>
    public bool CanChat() => chatClient is { CanChat: true } && HasNetwork;

    /// <summary>Publishes a text on the country channel; <paramref name="privateFlag"/> and <paramref name="userName"/> are not used.</summary>
    public void Send(string message, bool privateFlag, string userName)
    {
        chatClient?.PublishMessage(DataManager.instance.mCountryCode ?? "", message);
    }

    /// <summary>
    /// Announces a weapon on the channel as the player (the senders of top rolls, mixes and forges call
    /// this): nothing when the chat cannot publish. True when it was sent.
    /// </summary>
    public bool SendBroadcast(NotiPositionType type, int weaponIndex)
    {
        if (!CanChat())
        {
            return false;
        }
        Send(MakeBroadcastMessage(DataManager.instance.mNickName ?? "", type, weaponIndex), false, "");
        return true;
    }

    /// <summary>The broadcast message: {"name", "type", "index"}, compact, written by the JSON writer.</summary>
    public static string MakeBroadcastMessage(string name, NotiPositionType type, int index)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, QMUtil.JsonBodyOptions))
        {
            w.WriteStartObject();
            w.WriteString("name", name ?? "");
            w.WriteNumber("type", (int)type);
            w.WriteNumber("index", index);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads one received broadcast. Skipped: anything that is not a JSON object with the three members,
    /// a type or index that is not an integer, a negative index, a kind no player sends (reinforcements,
    /// unknown numbers), a weapon index past the weapon table, and a notice from anyone but an operator.
    /// </summary>
    public static bool TryReadBroadcast(string? text, string sender, int weaponCount, out string name, out NotiPositionType type, out int index)
    {
        name = "";
        type = NotiPositionType.Max;
        index = -1;
        var json = text is null ? null : QMJson.ParseJson(text);
        if (json?.m_dict is not { } members
            || !members.TryGetValue("name", out var rawName) || rawName is not string n
            || !json.HasKey("type") || !TryInt(json.GetString("type"), out var t)
            || !json.HasKey("index") || !TryInt(json.GetString("index"), out index)
            || index < 0)
        {
            return false;
        }
        name = n;
        type = (NotiPositionType)t;
        return type switch
        {
            NotiPositionType.Gamble or NotiPositionType.Combination or NotiPositionType.BuyLegendWeapon => index < weaponCount,
            NotiPositionType.Notice => OperatorSenders.Contains(sender ?? ""),
            _ => false,
        };
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    // ---- listener --------------------------------------------------------------------------------

    public void OnConnected()
    {
        chatClient?.Subscribe([DataManager.instance.mCountryCode ?? ""]);
        chatClient?.SetOnlineStatus(OnlineStatus);
    }

    public void OnGetMessages(string channelName, string[] senders, object[] messages)
    {
        var dm = DataManager.instance;
        var weapons = dm.mWeaponData?.GetCount() ?? 0;
        for (var i = 0; i < senders.Length && i < messages.Length; i++)
        {
            if (TryReadBroadcast(messages[i]?.ToString(), senders[i], weapons, out var name, out var type, out var index))
            {
                dm.StartNoti(name, type, index);
            }
        }
    }

    public void OnPrivateMessage(string sender, object message, string channelName)
    {
        if (chatClient is not null && chatClient.TryGetChannel(channelName, out var channel) && channel is not null)
        {
            foreach (var m in channel.Messages)
            {
                Log.Info("chat: private message of " + channelName + ": " + m);
            }
        }
    }

    public void DebugReturn(LogLevel level, string message)
    {
    }

    public void OnDisconnected()
    {
    }

    public void OnChatStateChange(ChatState state)
    {
    }

    public void OnSubscribed(string[] channels, bool[] results)
    {
    }

    public void OnUnsubscribed(string[] channels)
    {
    }

    public void OnStatusUpdate(string user, int status, bool gotMessage, object message)
    {
    }

    /// <summary>Adds names to the friend list and hands the whole list to the client.</summary>
    public void AddMyFriends(string[] values)
    {
        mFriends.AddRange(values);
        chatClient?.AddFriends([.. mFriends]);
    }

    /// <summary>Looks a channel up; nothing more.</summary>
    public void ShowChannel(string channelName)
    {
        if (string.IsNullOrEmpty(channelName))
        {
            return;
        }
        chatClient?.TryGetChannel(channelName, out _);
    }
}
