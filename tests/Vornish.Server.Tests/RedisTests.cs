using System.Text.Json;
using Microsoft.AspNetCore.SignalR.Client;
using Vornish.Server.Chat;

namespace Vornish.Server.Tests;

/// <summary>
/// Two servers behind one load balancer, as the cluster runs them: one PostgreSQL database and one Redis.
/// The chat reaches across them, and the limits and running uploads are counted together.
/// </summary>
public sealed class RedisTests : IAsyncLifetime
{
    private readonly TwoServers _servers = new(redis: true);

    public Task InitializeAsync() => _servers.InitializeAsync();

    public Task DisposeAsync() => _servers.DisposeAsync();

    [ClusterFact]
    public async Task A_message_published_on_one_server_reaches_every_joined_connection_on_both_once()
    {
        var alice = await NewPlayer(_servers.One);
        var bob = await NewPlayer(_servers.Two);
        var (a, heardByA) = await ChatHubTests.Connect(_servers.One.BaseUrl);
        var (b, heardByB) = await ChatHubTests.Connect(_servers.Two.BaseUrl);
        var (c, heardByC) = await ChatHubTests.Connect(_servers.Two.BaseUrl);
        await using var _ = a;
        await using var __ = b;
        await using var ___ = c;
        Assert.Equal(0, await a.InvokeAsync<int>("Join", alice.Uuid, alice.Token, "KR"));
        Assert.Equal(0, await b.InvokeAsync<int>("Join", bob.Uuid, bob.Token, "KR"));
        Assert.Equal(0, await c.InvokeAsync<int>("Join", bob.Uuid, bob.Token, "JP"));

        Assert.Equal(0, await a.InvokeAsync<int>("Publish", "KR", """{"name":"","type":0,"index":1}"""));
        Assert.Equal(0, await b.InvokeAsync<int>("Publish", "KR", """{"name":"","type":1,"index":2}"""));
        // then a last one on each channel: a channel's messages pass Redis in order, so whatever came
        // twice, or strayed to the other channel, comes before the last
        Assert.Equal(0, await c.InvokeAsync<int>("Publish", "JP", """{"name":"","type":0,"index":3}"""));
        Assert.Equal(0, await a.InvokeAsync<int>("Publish", "KR", """{"name":"","type":0,"index":4}"""));
        static bool HeardLast(List<(string Channel, string Sender, string Text)> heard, int index)
        {
            lock (heard)
            {
                return heard.Any(h => h.Text.Contains($"\"index\":{index}", StringComparison.Ordinal));
            }
        }
        await ChatHubTests.WaitFor(() => HeardLast(heardByA, 4) && HeardLast(heardByB, 4) && HeardLast(heardByC, 3));

        foreach (var heard in new[] { heardByA, heardByB })
        {
            lock (heard)
            {
                Assert.Equal(3, heard.Count);
                Assert.All(heard, h => Assert.Equal("KR", h.Channel));
                Assert.Equal(new[] { alice.Uuid, alice.Uuid, bob.Uuid }.Order(), heard.Select(h => h.Sender).Order());
            }
        }

        lock (heardByC)
        {
            Assert.Equal("JP", Assert.Single(heardByC).Channel);
        }
    }

    [ClusterFact]
    public async Task A_devices_allowances_and_its_accounts_running_uploads_are_counted_across_the_servers()
    {
        foreach (var server in new[] { _servers.One, _servers.Two })
        {
            server.Settings.CouponGuessesPerMinute = 3;
            server.Settings.MaxUploadsPerAccount = 1;
        }

        // wrong coupon codes through one server use up what the other allows
        var guesser = await NewPlayer(_servers.One);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(-2, await Coupon(_servers.One, guesser, "GUESS" + i));
        }

        Assert.Equal(-1, await Coupon(_servers.Two, guesser, "GUESS3"));

        // an upload held open on one server takes the account's one slot on the other too
        var player = await NewPlayer(_servers.One);
        Assert.Equal(0, await _servers.One.Context.Uploads.RunningAsync(player.CloudId));
        var slot = await _servers.One.Context.Uploads.TryEnterAsync(player.CloudId, 1);
        Assert.NotNull(slot);
        Assert.Null(await _servers.Two.Context.Uploads.TryEnterAsync(player.CloudId, 1));
        Assert.Equal(1, await _servers.Two.Context.Uploads.RunningAsync(player.CloudId));
        await _servers.One.Context.Uploads.ExitAsync(slot);
        // the slot is given back without waiting for Redis's answer: the other server sees it free a moment later at most
        await Waits.Until(async () => await _servers.Two.Context.Uploads.RunningAsync(player.CloudId) == 0, "the other server never saw the slot given back");
    }

    private static async Task<int> Coupon(EmbeddedServer server, Player player, string code)
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        using var content = new StringContent($$"""{"uuid":"{{player.Uuid}}","token":"{{player.Token}}","CouponCode":"{{code}}"}""", System.Text.Encoding.UTF8, "application/json");
        using var response = await http.PostAsync("sign/coupon", content);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("result").GetInt32();
    }

    private static async Task<Player> NewPlayer(EmbeddedServer server)
    {
        await using var fx = ServerFixture.On(server);
        return await fx.NewPlayer();
    }
}
