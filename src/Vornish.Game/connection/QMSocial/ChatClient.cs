using Microsoft.AspNetCore.SignalR.Client;
using Vornish.Engine;

namespace QMSocial;

/// <summary>Where a chat client stands.</summary>
public enum ChatState
{
    Uninitialized = 0,
    Connecting = 1,
    Connected = 2,
    Disconnected = 3,
}

/// <summary>What the chat client tells its owner, always on the main thread.</summary>
public interface IChatClientListener
{
    void DebugReturn(LogLevel level, string message);

    void OnDisconnected();

    void OnConnected();

    void OnChatStateChange(ChatState state);

    void OnGetMessages(string channelName, string[] senders, object[] messages);

    void OnPrivateMessage(string sender, object message, string channelName);

    void OnSubscribed(string[] channels, bool[] results);

    void OnUnsubscribed(string[] channels);

    void OnStatusUpdate(string user, int status, bool gotMessage, object message);
}

/// <summary>
/// Who the client speaks for: the user id it shows (the nickname), and the device's uuid and sign-in
/// confirm token, which the server checks before the client may join a channel or publish on it.
/// </summary>
public sealed record ChatIdentity(string UserId, string Uuid, string Token);

/// <summary>One channel as the client knows it: its name and the last messages it carried.</summary>
public sealed class ChatChannel(string name)
{
    public const int MessageLimit = 100;

    public string Name { get; } = name;

    public List<string> Senders { get; } = [];

    public List<object> Messages { get; } = [];

    internal void Add(string sender, object message)
    {
        if (Messages.Count >= MessageLimit)
        {
            Senders.RemoveAt(0);
            Messages.RemoveAt(0);
        }
        Senders.Add(sender);
        Messages.Add(message);
    }
}

/// <summary>
/// The client of the country channels: a hub connection to the server's chat hub that reconnects by
/// itself after a lost connection and joins its channels again. Everything the connection reports comes
/// from the connection's own threads and is handed to <c>post</c> (the world's main-thread queue), so the
/// listener and the client's state are only ever touched on the main thread. A connection replaced by a
/// new <see cref="Connect"/> or ended by <see cref="Disconnect"/> is not heard from again; once
/// <c>alive</c> says no (the owner's world has ended), a lost connection is not taken up again.
/// </summary>
public sealed class ChatClient(IChatClientListener listener, Action<Action> post, Func<bool>? alive = null)
{
    /// <summary>The hub's methods and its one event (the server's chat hub).</summary>
    public const string JoinMethod = "Join";
    public const string PublishMethod = "Publish";
    public const string MessageEvent = "Message";

    /// <summary>Waits between reconnection attempts; the last one repeats for as long as the connection is lost.</summary>
    public static TimeSpan[] RetryDelays { get; set; } =
        [TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30)];

    private readonly Dictionary<string, ChatChannel> _channels = new(StringComparer.Ordinal);
    private readonly HashSet<string> _joined = new(StringComparer.Ordinal);
    private HubConnection? _connection;
    private ChatIdentity? _identity;
    private int _generation;

    public ChatState State { get; private set; } = ChatState.Uninitialized;

    /// <summary>Connected to the server, so a message can be published.</summary>
    public bool CanChat => State == ChatState.Connected;

    /// <summary>The channels the server accepted this client in.</summary>
    public IReadOnlyCollection<string> JoinedChannels => _joined;

    public List<string> Friends { get; } = [];

    public int OnlineStatus { get; private set; }

    public string UserId => _identity?.UserId ?? "";

    /// <summary>The application id and version text of the last connect (one hub serves one game).</summary>
    public string AppId { get; private set; } = "";

    public string AppVersion { get; private set; } = "";

    /// <summary>
    /// Connects to the hub at <paramref name="serverUrl"/> (an http or https address). False, with nothing
    /// started, for an address that is not one; a connection that then fails is reported as a disconnection.
    /// </summary>
    public bool Connect(string serverUrl, string appId, string appVersion, ChatIdentity identity)
    {
        Disconnect();
        if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            listener.DebugReturn(LogLevel.Warning, "chat: the chat address is not an http or https address");
            return false;
        }
        _identity = identity;
        AppId = appId;
        AppVersion = appVersion;
        var generation = ++_generation;
        _building = true;
        SetState(ChatState.Connecting);
        // the client's set-up and the synchronous part of its start (some 30 ms, most of it the first
        // time) run on a worker: the game screen's first frame asks for the connection
        _ = Task.Run(() => Build(uri, generation));
        return true;
    }

    // a connection asked for and being built on a worker, not handed to the main thread yet
    private bool _building;

    private void Build(Uri uri, int generation)
    {
        HubConnection connection;
        try
        {
            connection = new HubConnectionBuilder()
                .WithUrl(uri)
                .WithAutomaticReconnect(new ForeverRetry(alive))
                .Build();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var kind = e.GetType().Name;
            OnMain(generation, () =>
            {
                _building = false;
                listener.DebugReturn(LogLevel.Info, "chat: could not connect (" + kind + ")");
                Lost();
            });
            return;
        }
        connection.On<string, string, string>(MessageEvent, (channel, sender, text) => OnMain(generation, () => Receive(channel, sender, text)));
        connection.Reconnecting += _ =>
        {
            OnMain(generation, () =>
            {
                _joined.Clear();
                SetState(ChatState.Connecting);
            });
            return Task.CompletedTask;
        };
        connection.Reconnected += _ =>
        {
            // a new connection on the server: its channels are joined again by the listener, as after a first connect
            OnMain(generation, Connected);
            return Task.CompletedTask;
        };
        connection.Closed += _ =>
        {
            OnMain(generation, Lost);
            return Task.CompletedTask;
        };
        post(() =>
        {
            if (generation != _generation)
            {
                // disconnected (or connected anew) meanwhile
                _ = DisposeQuietly(connection);
                return;
            }
            _building = false;
            _connection = connection;
            _ = Task.Run(() => StartAsync(connection, generation));
        });
    }

    /// <summary>Ends the connection; nothing of it reaches the listener afterwards.</summary>
    public void Disconnect()
    {
        var connection = _connection;
        _connection = null;
        _generation++;
        _joined.Clear();
        if (connection is null && !_building)
        {
            return;
        }
        _building = false;
        SetState(ChatState.Disconnected);
        if (connection is not null)
        {
            _ = DisposeQuietly(connection);
        }
    }

    /// <summary>Asks the server to let this client into each channel; the answers come to <see cref="IChatClientListener.OnSubscribed"/>.</summary>
    public bool Subscribe(string[] channels)
    {
        if (_connection is not { } connection || _identity is not { } id || !CanChat)
        {
            return false;
        }
        var generation = _generation;
        foreach (var name in channels)
        {
            Send(connection, JoinMethod, [id.Uuid, id.Token, name], result => OnMain(generation, () =>
            {
                var ok = result == 0;
                if (ok)
                {
                    _joined.Add(name);
                    Channel(name);
                }
                listener.OnSubscribed([name], [ok]);
            }));
        }
        return true;
    }

    /// <summary>The own online status; the channels carry no status, so it is only kept.</summary>
    public bool SetOnlineStatus(int status)
    {
        OnlineStatus = status;
        return CanChat;
    }

    /// <summary>Publishes the text of <paramref name="message"/> on a channel; nothing waits for the server's answer.</summary>
    public bool PublishMessage(string channelName, object message)
    {
        if (_connection is not { } connection || !CanChat)
        {
            return false;
        }
        Send(connection, PublishMethod, [channelName, message.ToString() ?? ""], null);
        return true;
    }

    public bool AddFriends(string[] names)
    {
        foreach (var n in names)
        {
            if (!Friends.Contains(n))
            {
                Friends.Add(n);
            }
        }
        return CanChat;
    }

    public bool TryGetChannel(string name, out ChatChannel? channel) => _channels.TryGetValue(name, out channel);

    private ChatChannel Channel(string name)
    {
        if (!_channels.TryGetValue(name, out var channel))
        {
            _channels[name] = channel = new ChatChannel(name);
        }
        return channel;
    }

    private void Receive(string channel, string sender, string text)
    {
        // the server sends only the channels this connection joined
        if (!_joined.Contains(channel))
        {
            return;
        }
        Channel(channel).Add(sender ?? "", text ?? "");
        listener.OnGetMessages(channel, [sender ?? ""], [text ?? ""]);
    }

    private void Connected()
    {
        SetState(ChatState.Connected);
        listener.OnConnected();
    }

    private void Lost()
    {
        _joined.Clear();
        SetState(ChatState.Disconnected);
        listener.OnDisconnected();
    }

    private void SetState(ChatState state)
    {
        if (State == state)
        {
            return;
        }
        State = state;
        listener.OnChatStateChange(state);
    }

    private void OnMain(int generation, Action work) => post(() =>
    {
        if (generation == _generation)
        {
            work();
        }
    });

    private async Task StartAsync(HubConnection connection, int generation)
    {
        try
        {
            await connection.StartAsync().ConfigureAwait(false);
            OnMain(generation, Connected);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // no address or token in the line: only what kind of failure it was
            var kind = e.GetType().Name;
            OnMain(generation, () =>
            {
                listener.DebugReturn(LogLevel.Info, "chat: could not connect (" + kind + ")");
                Lost();
            });
        }
    }

    // the calls handed to the connection so far: each next one is handed over after them
    private Task _handedOver = Task.CompletedTask;

    /// <summary>
    /// A call to the hub, made on the thread pool: the writing of the call (the hub protocol's
    /// serialiser, some 20 ms of compiling on its first use) is not the frame's. The calls reach the
    /// connection in the order they were made.
    /// </summary>
    private void Send(HubConnection connection, string method, object?[] args, Action<int>? answered)
    {
        var before = _handedOver;
        var handedOver = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _handedOver = handedOver.Task;
        _ = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            await Invoke(connection, method, args, answered, handedOver).ConfigureAwait(false);
        });
    }

    private static async Task Invoke(HubConnection connection, string method, object?[] args, Action<int>? answered, TaskCompletionSource handedOver)
    {
        int result;
        try
        {
            var call = connection.InvokeCoreAsync<int>(method, args);
            handedOver.TrySetResult();
            result = await call.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a connection lost meanwhile; the reconnection takes it from there
            result = -1;
        }
        finally
        {
            handedOver.TrySetResult();
        }
        answered?.Invoke(result);
    }

    private static async Task DisposeQuietly(HubConnection connection)
    {
        try
        {
            await connection.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
        }
    }

    private sealed class ForeverRetry(Func<bool>? alive) : IRetryPolicy
    {
        public TimeSpan? NextRetryDelay(RetryContext retryContext)
        {
            if (alive is not null && !alive())
            {
                return null;
            }
            var delays = RetryDelays;
            return delays.Length == 0 ? TimeSpan.FromSeconds(30) : delays[(int)Math.Min(retryContext.PreviousRetryCount, delays.Length - 1)];
        }
    }
}
