/*
 * Fires bursts of requests at two servers in turn, then checks both the replies and the rows left
 * in the database they share. InitializeAsync opens one HttpClient per server, and each test first
 * creates players through NewPlayer, then races calls whose index parity picks the client, so both
 * servers work on the same rows at once. Post and Upload carry the requests and Result reads the
 * verdict number from a reply. Scalar and Rows go around the servers to the database, because
 * replies alone can't show a double payment or a lost update.
 */
using System.Text.Json;

namespace Vornish.Server.Tests;

/// <summary>
/// Two servers on one PostgreSQL database, as the processes behind a load balancer run: the races that
/// the SQLite writer queue settled inside one process are settled by the database, across processes.
/// </summary>
public sealed class SharedDatabaseTests : IAsyncLifetime
{
    // every upload of the race runs (the game sends one at a time; the bound on more is another test's)
    private readonly TwoServers _servers = new(redis: false, settings => settings.MaxUploadsPerAccount = 100);
    /// <summary>
    /// The clients, servers and database name stay null when InitializeAsync returns early,
    /// whatever the null! here tells the compiler.
    /// </summary>
    private HttpClient _a = null!;
    private HttpClient _b = null!;
    private EmbeddedServer? _one;
    private EmbeddedServer? _two;
    private string? _database;

    /// <summary>
    /// xUnit awaits this before the test and DisposeAsync after it, on a new instance for each test
    /// case, so no clients carry over between cases. With no PostgreSQL connection configured it
    /// stops before the fields are filled.
    /// </summary>
    public async Task InitializeAsync()
    {
        await _servers.InitializeAsync();
        if (Stores.PostgresConnection is null)
        {
            return;
        }

        (_one, _two, _database) = (_servers.One, _servers.Two, _servers.Database);
        _a = new HttpClient { BaseAddress = new Uri(_one.BaseUrl) };
        _b = new HttpClient { BaseAddress = new Uri(_two.BaseUrl) };
    }

    public async Task DisposeAsync()
    {
        // The null checks matter after an early return from InitializeAsync, when disposal still
        // runs but no client was made.
        _a?.Dispose();
        _b?.Dispose();
        await _servers.DisposeAsync();
    }

    [Theory, OnPostgres]
    public async Task A_coupon_raced_through_both_servers_pays_once_and_a_lost_reply_replays_on_either(string store)
    {
        Assert.Equal(Stores.Postgres, store);
        var player = await NewPlayer(_a);
        // Twelve requests go to each server. They carry no RequestId, so each is an attempt of its
        // own: one gets 1 and the other 23 must get -2.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(i =>
            Post(i % 2 == 0 ? _a : _b, "sign/coupon", $$"""{"uuid":"{{player.Uuid}}","token":"{{player.Token}}","CouponCode":"TICKETS"}""")));
        Assert.Single(answers, a => Result(a) == 1);
        Assert.All(answers.Where(a => Result(a) != 1), a => Assert.Equal(-2, Result(a)));

        // All ten requests share this id, so they stand for one redemption sent again: each must
        // answer 1, in contrast to the race above.
        string request = Guid.NewGuid().ToString();
        string body = $$"""{"uuid":"{{player.Uuid}}","token":"{{player.Token}}","CouponCode":"STONES","RequestId":"{{request}}"}""";
        var replies = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => Post(i % 2 == 0 ? _a : _b, "sign/coupon", body)));
        Assert.All(replies, r => Assert.Equal(1, Result(r)));
        // Ten replies of 1 would look the same if the coupon had been paid twice, so the row count
        // is what proves a single use.
        Assert.Equal(1, await Scalar("SELECT COUNT(*) FROM coupon_uses WHERE code = 'STONES' AND uuid = @uuid", player.Uuid));
    }

    [Theory, OnPostgres]
    public async Task Uploads_raced_through_both_servers_keep_the_one_with_the_most_play_time(string store)
    {
        Assert.Equal(Stores.Postgres, store);
        var player = await NewPlayer(_a, withServerToken: true);
        // Upload t claims a play time of t * 10 and carries the single byte t, so the winner can
        // be recognised: t = 20 gives 200 and the byte 20. How many of the others get 0 depends on
        // arrival order, since one is accepted if it comes before a longer one; hence either 0 or
        // -3 is allowed.
        var uploads = await Task.WhenAll(Enumerable.Range(1, 20).Select(t => Upload(t % 2 == 0 ? _a : _b, player, t * 10, [(byte)t])));
        Assert.All(uploads, u => Assert.Contains(u, new[] { 0, -3 }));

        var stored = await Scalar("SELECT play_time FROM cloud_saves WHERE access_id = @id", player.CloudId);
        Assert.Equal(200, stored);
        // With the race over, 150 is below the stored 200 and must be refused, and its byte 1 must
        // not reach the download below.
        Assert.Equal(-3, await Upload(_b, player, 150, [1]));
        using var download = await _b.SendAsync(Bearer(HttpMethod.Get,
            $"cloudsave/cloudsave?uuid={player.Uuid}&accessId={player.CloudId}&playTime=0&token={player.Token}", player.ServerToken!));
        using var json = JsonDocument.Parse(await download.Content.ReadAsStringAsync());
        // The byte 20 belongs to the play time 200, which shows that the bytes and the time in the
        // row come from the same upload.
        Assert.Equal(Convert.ToBase64String([20]), json.RootElement.GetProperty("bytes").GetString());
    }

    [Theory, OnPostgres]
    public async Task A_name_raced_through_both_servers_goes_to_one_player_and_a_players_records_add_up(string store)
    {
        Assert.Equal(Stores.Postgres, store);
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => NewPlayer(_a)));
        var named = await Task.WhenAll(players.Select((p, i) =>
            Post(i % 2 == 0 ? _a : _b, "profiles/nick", $$"""{"uuid":"{{p.Uuid}}","nick":"Contested","token":"{{p.Token}}"}""")));
        // Eight players ask for the same nick: one gets 0 and the remaining seven -3.
        Assert.Single(named, n => Result(n) == 0);
        Assert.All(named.Where(n => Result(n) != 0), n => Assert.Equal(-3, Result(n)));

        // one player's records of eight dungeons at once, half through each server: the total is their sum
        var player = players[0];
        string[] types = ["NormalDungeon1", "NormalDungeon2", "NormalDungeon3", "RebirthDungeon", "MagicDungeon", "GoldDungeon", "FireDungeon", "WaterDungeon"];
        // Type number i gets the score i + 1, so the total must be 1 + 2 + ... + 8 = 36. Were two
        // servers to compute the total from rows read before the other's write, a score would be
        // missing and the sum would fall short.
        await Task.WhenAll(types.Select((type, i) => Post(i % 2 == 0 ? _a : _b, "ranking/ranking2",
            $$"""{"uuid":"{{player.Uuid}}","locale":"KR","appversion":59,"scores":{"{{type}}":{{i + 1}}},"info":[],"token":"{{player.Token}}"}""")));
        Assert.Equal(36, await Scalar("SELECT score FROM ranking_scores WHERE uuid = @uuid AND type = 'TotalRanking'", player.Uuid));
    }

    [Theory, OnPostgres]
    public async Task Records_raced_through_both_servers_keep_the_count_at_each_score_that_the_places_add_up(string store)
    {
        Assert.Equal(Stores.Postgres, store);
        // Player i will send 10, 20 + i % 3 twice, and 40, with the EarthDungeon score multiplied
        // by i + 1. The best scores therefore end at 40 for all in FireDungeon, and at 40, 80, ...
        // 480 in EarthDungeon. Parity of i + j sends two of a player's four requests to each
        // server, so one player's own records race too.
        var players = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => NewPlayer(_a)));

        // every player's records at once, half through each server, rising, repeated and on shared scores
        var answers = await Task.WhenAll(players.SelectMany((p, i) => new[] { 10, 20 + i % 3, 20 + i % 3, 40 }.Select((score, j) =>
            Post((i + j) % 2 == 0 ? _a : _b, "ranking/ranking2",
                $$"""{"uuid":"{{p.Uuid}}","locale":"KR","appversion":59,"scores":{"FireDungeon":{{score}},"EarthDungeon":{{score * (i + 1)}}},"info":[],"token":"{{p.Token}}"}"""))));
        Assert.All(answers, a => Assert.Equal(0, Result(a)));

        // Counts of 0 are left out because the GROUP BY below can't yield a score nobody holds.
        // Both queries sort by the same text, so the lists can be compared item by item.
        var counted = await Rows("SELECT type || ':' || score || ':' || players FROM ranking_counts WHERE players <> 0 ORDER BY 1");
        var held = await Rows("SELECT type || ':' || score || ':' || COUNT(*) FROM ranking_scores WHERE score > 0 GROUP BY type, score ORDER BY 1");
        Assert.Equal(held, counted);
        // Pins one known count, so that two empty lists could not pass as equal.
        Assert.Contains("FireDungeon:40:12", counted);

        // and the places read off them: all twelve share the first place of one list, and each its own of the other
        using var last = JsonDocument.Parse(await Post(_b, "ranking/ranking2",
            $$"""{"uuid":"{{players[4].Uuid}}","locale":"KR","appversion":59,"scores":{"FireDungeon":40},"info":[],"token":"{{players[4].Token}}"}"""));
        var places = last.RootElement.GetProperty("rankings");
        // Player 4 holds 40 * 5 = 200 in EarthDungeon; players 5 to 11 are above, seven in all,
        // which makes the place 8, or 12 - 4.
        Assert.Equal((1, 12 - 4), (places.GetProperty("FireDungeon").GetInt32(), places.GetProperty("EarthDungeon").GetInt32()));
    }

    [Theory, OnPostgres]
    public async Task A_token_one_server_issued_is_good_on_the_other(string store)
    {
        Assert.Equal(Stores.Postgres, store);
        var player = await NewPlayer(_a);
        using var signIn = await _b.GetAsync($"sign/?uuid={player.Uuid}&token={player.Token}");
        Assert.Equal(0, Result(await signIn.Content.ReadAsStringAsync()));
        // Compares what each server itself gives for the uuid, beyond the one accepted sign-in.
        Assert.Equal(_one!.Context.Accounts.Tokens.For(player.Uuid), _two!.Context.Accounts.Tokens.For(player.Uuid));
    }

    /// <summary>
    /// Throws when the reply is not JSON or has no integer "result", which fails the calling test.
    /// </summary>
    private static int Result(string json)
    {
        using var document = JsonDocument.Parse(json);
        return document.RootElement.GetProperty("result").GetInt32();
    }

    /// <summary>
    /// Returns the body whatever the HTTP status, so a refusal is judged by its result number and
    /// doesn't throw here.
    /// </summary>
    private static async Task<string> Post(HttpClient http, string path, string json)
    {
        using var content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        using var response = await http.PostAsync(path, content);
        return await response.Content.ReadAsStringAsync();
    }

    private static HttpRequestMessage Bearer(HttpMethod method, string path, string token)
    {
        var request = new HttpRequestMessage(method, path);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        return request;
    }

    /// <summary>
    /// Needs a player made with withServerToken: true. The server token goes in the header and the
    /// player's own token in the body.
    /// </summary>
    private static async Task<int> Upload(HttpClient http, Player player, long playTime, byte[] bytes)
    {
        using var request = Bearer(HttpMethod.Post, "cloudsave/cloudsave", player.ServerToken!);
        request.Content = new StringContent(
            $$"""{"uuid":"{{player.Uuid}}","accessId":"{{player.CloudId}}","playTime":{{playTime}},"maxLevel":1,"token":"{{player.Token}}","bytes":"{{Convert.ToBase64String(bytes)}}"}""",
            System.Text.Encoding.UTF8, "application/json");
        using var response = await http.SendAsync(request);
        return Result(await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Reads column 0 as text, so the query must join its values into one string, as the callers do
    /// with ||.
    /// </summary>
    private async Task<List<string>> Rows(string sql)
    {
        await using var connection = new Npgsql.NpgsqlConnection(_database);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await reader.ReadAsync())
        {
            rows.Add(reader.GetString(0));
        }

        return rows;
    }

    private async Task<long> Scalar(string sql, string value)
    {
        await using var connection = new Npgsql.NpgsqlConnection(_database);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand(sql, connection);
        command.Parameters.AddWithValue(sql.Contains("@uuid", StringComparison.Ordinal) ? "uuid" : "id", value);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    // Registered and signed in on one server; with its server token when asked (the uploads need one).
    private static async Task<Player> NewPlayer(HttpClient http, bool withServerToken = false)
    {
        var gs = GsPlayer.New();
        using var register = await http.PostAsync("sign/sign", new StringContent("""{"token":"","cloudid":"","country":"KR"}""", System.Text.Encoding.UTF8, "application/json"));
        using var registered = JsonDocument.Parse(await register.Content.ReadAsStringAsync());
        string uuid = registered.RootElement.GetProperty("uuid").GetString()!;
        // The empty token is accepted because the device was just registered and has none yet; the
        // reply hands out its first.
        using var signIn = JsonDocument.Parse(await http.GetStringAsync($"sign/?uuid={uuid}&token="));
        string token = signIn.RootElement.GetProperty("token").GetString()!;
        string? serverToken = null;
        if (withServerToken)
        {
            using var code = JsonDocument.Parse(await Post(http, "games/authcode", $$"""{"player":"{{gs.Id}}","key":"{{gs.Key}}"}"""));
            // Escaped because the code travels in a query string, where characters such as a slash
            // or a plus could be misread.
            string auth = Uri.EscapeDataString(code.RootElement.GetProperty("code").GetString()!);
            using var exchange = JsonDocument.Parse(await http.GetStringAsync($"profiles/auth?uuid={uuid}&token={token}&auth={auth}"));
            serverToken = exchange.RootElement.GetProperty("token").GetString();
        }
        else
        {
            // shows the token back, as the game's next call does
            await Post(http, "sign/hasautoreward", $$"""{"uuid":"{{uuid}}","token":"{{token}}"}""");
        }

        return new Player(uuid, token, gs.AccessId, serverToken, gs);
    }
}
