using System.Net;
using System.Text;
using System.Text.Json;

namespace Vornish.Server.Tests;

/// <summary>A game-services player of the stand-in: its id and the key that proves it.</summary>
public sealed record GsPlayer(string Id, string Key)
{
    public static GsPlayer New() =>
        new("g" + string.Concat(System.Security.Cryptography.RandomNumberGenerator.GetBytes(20).Select(b => (char)('0' + b % 10))),
            Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));

    /// <summary>The cloud access id the game derives from the id (the default salt).</summary>
    public string AccessId => Profiles.ServerTokens.AccessIdOf(Id, ServerSettings.DefaultAccessIdSalt);
}

/// <summary>
/// A signed-in test device: its uuid, its confirm token, the cloud account of the game-services player it
/// signed in with, and the server token the exchange issued for that player (null without one).
/// </summary>
public sealed record Player(string Uuid, string Token, string CloudId, string? ServerToken = null, GsPlayer? Gs = null);

public sealed record Answer(HttpStatusCode Status, JsonElement Body)
{
    public int Result => Body.GetProperty("result").GetInt32();
}

/// <summary>
/// One embedded server per test class, on a fresh temporary data folder: on its SQLite file, or (made by
/// <see cref="StoreFixtures"/>) on a fresh database of the test PostgreSQL cluster.
/// </summary>
public sealed class ServerFixture : IAsyncLifetime, IAsyncDisposable
{
    private readonly ServerSettings _settings;
    private readonly bool _owned = true;
    private string? _database;

    public ServerFixture()
        : this(Stores.Sqlite)
    {
    }

    internal ServerFixture(string store, ServerSettings? settings = null)
    {
        Store = store;
        _settings = settings ?? new ServerSettings();
    }

    private ServerFixture(EmbeddedServer server)
    {
        Store = "";
        _settings = server.Settings;
        _owned = false;
        Server = server;
        Http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    /// <summary>The helpers on a server started elsewhere, which stays running when they are disposed.</summary>
    public static ServerFixture On(EmbeddedServer server) => new(server);

    /// <summary>The store the server keeps its data in (<see cref="Stores"/>).</summary>
    public string Store { get; }

    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "vornish-server-tests-" + Guid.NewGuid().ToString("N"));

    public EmbeddedServer Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    /// <summary>Runs on the empty store before the server opens it (a database left by an older server): SQL for the store's own connection.</summary>
    internal string? BeforeStart { get; init; }

    public async Task InitializeAsync()
    {
        if (Store == Stores.Postgres)
        {
            _database = await Stores.CreateDatabase();
            _settings.Database = _database;
        }

        if (BeforeStart is not null)
        {
            await using System.Data.Common.DbConnection connection = _database is null
                ? new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(Directory.CreateDirectory(DataDir).FullName, Data.Database.FileName) + ";Pooling=False")
                : new Npgsql.NpgsqlConnection(_database);
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = BeforeStart;
            await command.ExecuteNonQueryAsync();
        }

        Server = await EmbeddedServer.StartAsync(DataDir, _settings);
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl) };
    }

    ValueTask IAsyncDisposable.DisposeAsync() => new(DisposeAsync());

    public async Task DisposeAsync()
    {
        Http.Dispose();
        if (!_owned)
        {
            return;
        }

        await Server.StopAsync();
        if (_database is not null)
        {
            await Stores.DropDatabase(_database);
        }

        Directory.Delete(DataDir, recursive: true);
    }

    /// <summary>
    /// A client whose connections come from another loopback address (127.0.0.2 ...), as another player's
    /// network would: for the limits and bounds that go by address.
    /// </summary>
    public static SocketsHttpHandler From(IPAddress local) => new()
    {
        ConnectCallback = async (context, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, ct);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };

    /// <summary>An HTTP client of this server whose connections come from <paramref name="local"/>.</summary>
    public HttpClient ClientFrom(IPAddress local) => new(From(local)) { BaseAddress = new Uri(Server.BaseUrl) };

    /// <summary>A fresh 40-hex-digit access id, shaped as the game derives from a game-services account.</summary>
    public static string NewCloudId() => Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()) + "00000000";

    /// <summary>Registers a device without signing it in, as the game does ("" while the game services are out); answers its uuid.</summary>
    public async Task<string> Register(string cloudId)
    {
        var registration = await Post("sign/sign", $$"""{"app":"vornishg","os":"and","AppVersion":59,"token":"","cloudid":"{{cloudId}}","country":"KR"}""");
        Assert.Equal(0, registration.Result);
        return registration.Body.GetProperty("uuid").GetString()!;
    }

    /// <summary>
    /// Registers a device and signs it in, as the title screen does, then exchanges a code of its
    /// game-services player (a new one unless given) for a server token, as the title does right after the
    /// sign-in; that call shows the confirm token back, so only that token signs in from then on.
    /// </summary>
    public async Task<Player> NewPlayer(GsPlayer? gs = null)
    {
        gs ??= GsPlayer.New();
        string uuid = await Register(gs.AccessId);
        var signIn = await SignIn(uuid, "", gs.AccessId);
        Assert.Equal(0, signIn.Result);
        string token = signIn.Body.GetProperty("token").GetString()!;
        var exchange = await Exchange(uuid, token, await AuthCode(gs));
        Assert.Equal(0, exchange.Result);
        return new Player(uuid, token, gs.AccessId, exchange.Body.GetProperty("token").GetString()!, gs);
    }

    /// <summary>A one-time authorisation code of the player, as the game services fetch with their sign-in.</summary>
    public async Task<string> AuthCode(GsPlayer gs)
    {
        var answer = await Post("games/authcode", $$"""{"player":"{{gs.Id}}","key":"{{gs.Key}}","name":"P{{gs.Id[^4..]}}"}""", "application/json");
        Assert.Equal(0, answer.Result);
        return answer.Body.GetProperty("code").GetString()!;
    }

    /// <summary>The server-token exchange of the game ("profiles/auth").</summary>
    public Task<Answer> Exchange(string uuid, string token, string code) =>
        Get($"/prod//profiles/auth?uuid={uuid}&token={token}&version=1.0.59&os=and&auth={Uri.EscapeDataString(code)}");

    public Task<Answer> SignIn(string uuid, string token, string cloudId = "") =>
        Get($"sign/?uuid={uuid}&token={token}&appversion=59&os=and&playtime=100&country=KR&cloudid={cloudId}");

    public async Task<Answer> Post(string path, string json, string contentType = "text/json", string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8) };
        request.Content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        if (bearer is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
        }

        using var response = await Http.SendAsync(request);
        return await Read(response);
    }

    public async Task<Answer> Get(string pathAndQuery, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        if (bearer is not null)
        {
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
        }

        using var response = await Http.SendAsync(request);
        return await Read(response);
    }

    /// <summary>
    /// A POST on a bare connection that announces <paramref name="declaredLength"/> bytes of body but sends
    /// only <paramref name="prefix"/>, then waits for the reply: its status and body, or null when none came
    /// within <paramref name="waitMs"/> (the server is waiting for the rest, which never comes).
    /// </summary>
    public async Task<(int Status, string Body)?> PostPart(string path, long declaredLength, string prefix, string? bearer = null, int waitMs = 30_000)
    {
        var uri = new Uri(Server.BaseUrl);
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var stream = tcp.GetStream();
        string head = "POST " + uri.AbsolutePath + path + " HTTP/1.1\r\nHost: " + uri.Authority + "\r\n"
            + "Content-Type: application/json\r\nContent-Length: " + declaredLength + "\r\n"
            + (bearer is null ? "" : "Authorization: Bearer " + bearer + "\r\n") + "\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head + prefix));

        var buffer = new byte[4096];
        var text = new StringBuilder();
        using var timeout = new CancellationTokenSource(waitMs);
        try
        {
            while (!text.ToString().EndsWith('}'))
            {
                int read = await stream.ReadAsync(buffer, timeout.Token);
                if (read == 0)
                {
                    break;
                }

                text.Append(Encoding.UTF8.GetString(buffer, 0, read));
            }
        }
        catch (OperationCanceledException)
        {
            return null;
        }

        string reply = text.ToString();
        int status = int.Parse(reply.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, reply[(reply.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    /// <summary>Counts rows straight from the database, to show that a refused call left nothing behind.</summary>
    public long Count(string table) => Scalar("SELECT COUNT(*) FROM " + table); // test-only, fixed table names

    /// <summary>A number straight from the database; the parameters are "@name" in the text.</summary>
    public long Scalar(string sql, params (string Name, object? Value)[] parameters) =>
        Data.DbCommands.AsLong(Run(sql, parameters, scalar: true));

    /// <summary>Runs a statement straight on the database (outside the server's writes), as an operator's or an older version's would.</summary>
    public void Execute(string sql, params (string Name, object? Value)[] parameters) => Run(sql, parameters, scalar: false);

    private object? Run(string sql, (string Name, object? Value)[] parameters, bool scalar)
    {
        using var connection = Server.Context.Database.Connect();
        using var command = Data.DbCommands.Command(connection, sql);
        foreach (var (name, value) in parameters)
        {
            Data.DbCommands.With(command, name, value);
        }

        return scalar ? command.ExecuteScalar() : command.ExecuteNonQuery();
    }

    private static async Task<Answer> Read(HttpResponseMessage response)
    {
        string text = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.ToString());
        using var document = JsonDocument.Parse(text);
        return new Answer(response.StatusCode, document.RootElement.Clone());
    }
}
