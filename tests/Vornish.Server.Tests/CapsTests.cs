/*
 * Pushes a running server past its limits over loopback connections and checks who is refused and
 * who is still served. Where a limit is counted by address, it is used up from one address and
 * then tried from another. Half-sent requests hold places open, while SignIn, Answer and Upload
 * send whole requests and read the JSON result. The last class checks which address is counted
 * when a request names a forwarded one.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vornish.Server.Tests;

/// <summary>What a crowd of sockets, slow bodies and chat set-ups gets: refused or dropped, while the players are answered.</summary>
public sealed class CapsTests : IAsyncLifetime
{
    private static readonly IPAddress Player = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Crowd = IPAddress.Loopback;
    private static readonly IPAddress SecondCrowd = IPAddress.Parse("127.0.0.3");
    private static readonly IPAddress Latecomer = IPAddress.Parse("127.0.0.4");

    /// <summary>
    /// The expected counts follow from these numbers: 20 of 30 connections for one address leave 10
    /// for the others, a body of some 20,000 bytes must fit in 40,000, and a quarter of 120,000 is
    /// what three held uploads reserve.
    /// </summary>
    private readonly ServerFixture _fx = new(Stores.Sqlite, new ServerSettings
    {
        MaxConnections = 30,
        MaxConnectionsPerAddress = 20,
        BodyDeadlineSeconds = 1,
        MaxCloudBodyBytes = 40_000,
        MaxUploadBytesInFlight = 120_000,
    });

    /// <summary>
    /// xUnit makes a new instance for each test, so each has a fresh server with unused allowances,
    /// and a setting changed in a test need not be put back.
    /// </summary>
    public Task InitializeAsync() => _fx.InitializeAsync();

    public Task DisposeAsync() => _fx.DisposeAsync();

    [Fact]
    public async Task Connections_past_the_caps_are_closed_at_once_while_the_players_connections_are_answered()
    {
        // Signing in before the crowd comes leaves this client with an open connection to reuse;
        // it takes one of the thirty places.
        using var player = _fx.ClientFrom(Player);
        var signedIn = await SignIn(player);
        var sockets = new List<Socket>();
        try
        {
            // half-sent requests: twenty of one address are held, the rest closed as they come
            var crowd = await Open(Crowd, 25, sockets);
            Assert.Equal(20, crowd.Count(open => open));

            // another address fills what is left of thirty in all
            var second = await Open(SecondCrowd, 15, sockets);
            // 30 less the crowd's 20 and the player's 1 leaves 9, although this address may have
            // 20 of its own. The latecomer finds no place at all.
            Assert.Equal(9, second.Count(open => open));
            Assert.Equal([false], await Open(Latecomer, 1, sockets));

            // the player's own connection is answered all along
            Assert.Equal(0, await Answer(player, signedIn));
        }
        finally
        {
            // Closing the sockets frees the places that the newcomer below waits for.
            foreach (var socket in sockets)
            {
                socket.Dispose();
            }
        }

        // once the crowd has gone, a newcomer is let in again
        using var latecomer = _fx.ClientFrom(Latecomer);
        await Waits.Until(async () =>
        {
            // Only an HttpRequestException is read as not let in yet; a wrong result fails the
            // assertion, which is not caught here.
            try
            {
                var device = await SignIn(latecomer);
                Assert.Equal(0, await Answer(latecomer, device));
                return true;
            }
            catch (HttpRequestException)
            {
                // the server has yet to see the crowd's sockets close
                return false;
            }
        }, "the newcomer was never let in");
    }

    [Fact]
    public async Task An_upload_that_stops_short_is_dropped_at_its_deadline_and_gives_its_bytes_back()
    {
        var player = await _fx.NewPlayer();
        string body = $$"""{"uuid":"{{player.Uuid}}","accessId":"{{player.CloudId}}","playTime":1,"maxLevel":1,"token":"{{player.Token}}","bytes":"{{new string('A', 20_000)}}"}""";
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The announced length is that of the whole body, but the last three characters are never
        // sent, so the server waits for them until its one-second deadline.
        var reply = await _fx.PostPart("cloudsave/cloudsave", Encoding.UTF8.GetByteCount(body), body[..^3], player.ServerToken, waitMs: 30_000);
        Assert.Equal((408, """{"result":-5}"""), reply);
        // The lower bound shows that the server did wait for the deadline; the upper one lies
        // below the 30 seconds given to the client, so the reply came from the server's limit.
        Assert.InRange(watch.Elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(25));
        Assert.Equal(0, _fx.Server.Context.UploadBudget.Held);
        Assert.Equal(0, await _fx.Server.Context.Uploads.RunningAsync(player.CloudId));
    }

    [Fact]
    public async Task Uploads_held_open_fill_their_addresss_share_of_the_budget_and_another_addresss_upload_still_fits()
    {
        // three accounts of one address each hold an upload open: 3 x 10,000 bytes reserved, a quarter of 120,000 is 30,000
        var held = new List<Task<(int, string)?>>();
        for (int i = 0; i < 3; i++)
        {
            var account = await _fx.NewPlayer();
            string body = $$"""{"uuid":"{{account.Uuid}}","accessId":"{{account.CloudId}}","playTime":1,"maxLevel":1,"token":"{{account.Token}}","bytes":"AAAA"}""";
            // Started and not awaited, so that the three are open together. Each announces 10,000
            // bytes and sends 20 characters: the budget counts the announced length, not what has
            // arrived.
            held.Add(_fx.PostPart("cloudsave/cloudsave", 10_000, body[..20], account.ServerToken, waitMs: 30_000));
        }

        await Waits.Until(() => _fx.Server.Context.UploadBudget.Held >= 30_000, "the held uploads never started");

        // The next two uploads must come while the three are still held, so within their deadline.
        // One account is refused from the first address and accepted from the other, which shows
        // that the address is counted and not the account.
        var fourth = await _fx.NewPlayer();
        var refused = await Upload(_fx.Http, fourth);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, -5), refused);

        using var elsewhere = _fx.ClientFrom(Player);
        Assert.Equal((HttpStatusCode.OK, 0), await Upload(elsewhere, fourth));

        // the held ones end at their deadline, and the address uploads again
        await Task.WhenAll(held);
        Assert.Equal((HttpStatusCode.OK, 0), await Upload(_fx.Http, fourth));
    }

    [Fact]
    public async Task Chat_set_ups_of_one_address_past_its_allowance_are_refused_before_anything_is_made_for_them()
    {
        // The limit is changed on a server that is already running and still applies: calls 1 to 5
        // pass, 6 and 7 are refused.
        var settings = _fx.Server.Settings;
        settings.ChatNegotiationsPerAddressPerMinute = 5;
        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 7; i++)
        {
            using var response = await _fx.Http.PostAsync("chat/negotiate?negotiateVersion=1", null);
            statuses.Add(response.StatusCode);
        }

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 2)), statuses);
        using var other = _fx.ClientFrom(Player);
        using var allowed = await other.PostAsync("chat/negotiate?negotiateVersion=1", null);
        Assert.Equal(HttpStatusCode.OK, allowed.StatusCode);
    }

    /// <summary>
    /// Sends a small, complete upload. The reply is parsed whatever its status, so a refusal must
    /// carry a "result" too, as the 503 with -5 does.
    /// </summary>
    private static async Task<(HttpStatusCode, int)> Upload(HttpClient http, Player player)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "cloudsave/cloudsave")
        {
            Content = new StringContent($$"""{"uuid":"{{player.Uuid}}","accessId":"{{player.CloudId}}","playTime":5,"maxLevel":1,"token":"{{player.Token}}","bytes":"AAAA"}""", Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + player.ServerToken);
        using var response = await http.SendAsync(request);
        using var json = System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return (response.StatusCode, json.RootElement.GetProperty("result").GetInt32());
    }

    /// <summary>
    /// Registers a device with an empty token and cloud id, then signs in with the uuid it was
    /// given to get its token. A connection closed by the server surfaces as HttpRequestException,
    /// which the newcomer's retry relies on.
    /// </summary>
    private async Task<(string Uuid, string Token)> SignIn(HttpClient http)
    {
        using var register = await http.PostAsync("sign/sign", new StringContent("""{"token":"","cloudid":""}""", Encoding.UTF8, "application/json"));
        using var registered = System.Text.Json.JsonDocument.Parse(await register.Content.ReadAsStringAsync());
        string uuid = registered.RootElement.GetProperty("uuid").GetString()!;
        using var signIn = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync($"sign/?uuid={uuid}&token="));
        return (uuid, signIn.RootElement.GetProperty("token").GetString()!);
    }

    private static async Task<int> Answer(HttpClient http, (string Uuid, string Token) device)
    {
        using var json = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync($"sign/?uuid={device.Uuid}&token={device.Token}"));
        return json.RootElement.GetProperty("result").GetInt32();
    }

    // Opens sockets from an address, each sending the start of a request and no more; whether each is
    // still open a moment later (the server closes those past a cap as soon as it accepts them).
    private async Task<List<bool>> Open(IPAddress from, int count, List<Socket> keep)
    {
        var uri = new Uri(_fx.Server.BaseUrl);
        var opened = new List<Task<bool>>();
        for (int i = 0; i < count; i++)
        {
            var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
            // Added before anything can fail, so the caller gets to dispose refused sockets too.
            // They are not closed here, since only an open socket takes up a place.
            keep.Add(socket);
            // Binding sets the source address the server counts by; port 0 lets the system pick a
            // free port.
            socket.Bind(new IPEndPoint(from, 0));
            try
            {
                await socket.ConnectAsync(uri.Host, uri.Port);
                // The empty line that ends the headers is missing, so the request never becomes
                // complete.
                await socket.SendAsync(Encoding.ASCII.GetBytes("GET /prod/sign/?uuid=x HTTP/1.1\r\nHost: x\r\n"));
                // Not awaited here, so the watches overlap: 25 sockets take about 1.5 seconds
                // together instead of 37.5. The results keep the order of opening.
                opened.Add(StillOpen(socket));
            }
            catch (SocketException)
            {
                opened.Add(Task.FromResult(false)); // closed as soon as it was taken
            }
        }

        return [.. await Task.WhenAll(opened)];
    }

    /// <summary>
    /// A read of 0 bytes means the server closed the connection, and a SocketException that it
    /// broke; both count as closed. Data, or silence for 1.5 seconds, counts as open.
    /// </summary>
    private static async Task<bool> StillOpen(Socket socket)
    {
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(1.5));
        try
        {
            return await socket.ReceiveAsync(new byte[64], wait.Token) > 0;
        }
        catch (OperationCanceledException)
        {
            return true; // nothing came back and nothing closed it: held
        }
        catch (SocketException)
        {
            return false;
        }
    }
}

/// <summary>Behind the load balancer: the address its "X-Forwarded-For" names is the player's, and nobody else's is believed.</summary>
public sealed class ForwardedAddressTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_limits_by_address_count_the_players_address_only_when_the_load_balancer_names_it(bool trusted)
    {
        await using var fx = new ServerFixture(Stores.Sqlite, new ServerSettings
        {
            RegistrationsPerMinute = 2,
            TrustedProxies = trusted ? "127.0.0.1" : "",
        });
        // The settings depend on the test case, so the fixture is built by hand and must be
        // initialized by hand as well.
        await fx.InitializeAsync();

        async Task<HttpStatusCode> Register(string forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "sign/sign")
            {
                Content = new StringContent("""{"token":"","cloudid":""}""", Encoding.UTF8, "application/json"),
            };
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
            using var response = await fx.Http.SendAsync(request);
            return response.StatusCode;
        }

        // These three go the same way in both cases: two fit the allowance of 2, the third does
        // not. The next name decides: if believed, it has used nothing yet; if ignored, it is the
        // fourth call from one connection address.
        Assert.Equal(HttpStatusCode.OK, await Register("198.51.100.7"));
        Assert.Equal(HttpStatusCode.OK, await Register("198.51.100.7"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await Register("198.51.100.7"));

        // another player behind the load balancer has an allowance of its own; a forged header gets nobody one
        Assert.Equal(trusted ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await Register("203.0.113.9"));
    }
}
