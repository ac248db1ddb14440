using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;
using Vornish.Server;

namespace Vornish.Game.Tests.Social;

/// <summary>A signed-in device of the stand-in server: its uuid and confirm token.</summary>
internal sealed record Device(string Uuid, string Token);

/// <summary>
/// The stand-in server on a temporary data folder, which a test's world points its addresses at
/// (<see cref="ServeGame"/>); it can be stopped and started again on its port, over the same data,
/// as a restarted server.
/// </summary>
internal sealed class SocialServer : IAsyncDisposable
{
    private readonly HttpClient _http = new();

    private SocialServer(EmbeddedServer server, string dataDir, ServerSettings settings)
    {
        Settings = settings;
        Server = server;
        DataDir = dataDir;
        Port = new Uri(server.BaseUrl).Port;
    }

    /// <summary>Points the addresses of the current world (each world has its own) at this server.</summary>
    public void ServeGame() => GameBoot.UseServerAddresses(Server.BaseUrl);

    public EmbeddedServer Server { get; private set; }

    /// <summary>The server's settings, kept across a restart (the chat operators among them).</summary>
    public ServerSettings Settings { get; }

    public string DataDir { get; }

    public int Port { get; }

    public string BaseUrl => Server.BaseUrl;

    public static async Task<SocialServer> StartAsync()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-social-").FullName;
        var settings = new ServerSettings();
        return new SocialServer(await EmbeddedServer.StartAsync(dir, settings), dir, settings);
    }

    public async Task RestartAsync()
    {
        await Server.StopAsync();
        Server = await EmbeddedServer.StartAsync(DataDir, Settings, Port);
    }

    /// <summary>
    /// Registers a device and signs it in, as the title does; the token it gets is the one the chat checks.
    /// With a nickname, the device takes it on the server too: the chat names a sender by it.
    /// </summary>
    public async Task<Device> NewDevice(string? nick = null)
    {
        var registration = await Send(HttpMethod.Post, "sign/sign", """{"app":"vornishg","os":"and","AppVersion":59,"token":"","cloudid":"","country":"KR"}""");
        var uuid = registration.GetProperty("uuid").GetString()!;
        var signIn = await Send(HttpMethod.Get, $"sign/?uuid={uuid}&token=&appversion=59&os=and&playtime=100&country=KR&cloudid=", null);
        var device = new Device(uuid, signIn.GetProperty("token").GetString()!);
        if (nick is not null)
        {
            await Send(HttpMethod.Post, "profiles/nick", JsonSerializer.Serialize(new { uuid, nick, token = device.Token }));
        }
        return device;
    }

    public async Task<string> OperatorsPage() => await _http.GetStringAsync(BaseUrl + "operators/");

    private async Task<JsonElement> Send(HttpMethod method, string path, string? json)
    {
        using var request = new HttpRequestMessage(method, BaseUrl + path);
        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "text/json");
        }
        using var response = await _http.SendAsync(request);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(0, doc.RootElement.GetProperty("result").GetInt32());
        return doc.RootElement.Clone();
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        await Server.StopAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A chat client of another game process: its events land in its own queue, which the test drains.</summary>
internal sealed class PeerChat : QMSocial.IChatClientListener
{
    private readonly ConcurrentQueue<Action> _events = new();

    public PeerChat(string channel)
    {
        Channel = channel;
        Client = new QMSocial.ChatClient(this, _events.Enqueue);
    }

    public string Channel { get; }

    public QMSocial.ChatClient Client { get; }

    public List<(string Channel, string Sender, string Text)> Received { get; } = [];

    public void Pump()
    {
        while (_events.TryDequeue(out var e))
        {
            e();
        }
    }

    /// <summary>Steps the game and this client until the condition holds; a real network, so a generous bound.</summary>
    public void WaitUntil(PlayerWorld pw, Func<bool> condition)
    {
        var reached = Waits.Until(() =>
        {
            if (condition())
            {
                return true;
            }
            Pump();
            pw.Test.Step();
            return condition();
        }, TimeSpan.FromSeconds(60));
        Assert.True(reached, "the chat never got there: " + string.Join(" | ", Received.Select(m => m.Text)) + " queue " + DataManager.instance.vNotiPoolList.Count);
    }

    public void OnConnected() => Client.Subscribe([Channel]);

    public void OnGetMessages(string channelName, string[] senders, object[] messages)
    {
        for (var i = 0; i < senders.Length; i++)
        {
            Received.Add((channelName, senders[i], messages[i].ToString()!));
        }
    }

    public void DebugReturn(Vornish.Engine.LogLevel level, string message)
    {
    }

    public void OnDisconnected()
    {
    }

    public void OnChatStateChange(QMSocial.ChatState state)
    {
    }

    public void OnPrivateMessage(string sender, object message, string channelName)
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
}
