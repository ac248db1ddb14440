/*
 * Exercises the cloud save endpoint over HTTP: storing and loading one Base64 save per access id,
 * and the rules on credentials, play time, body size and parallel uploads. A test first takes a
 * server for its store from the shared StoreFixtures into fx, registers fresh players on it, and
 * then calls Upload and Download, which build a valid request and let a test override one part.
 * Answers are judged by their result number, 0 being success, and often also by what the server
 * holds afterwards. The fixtures outlive a single test, so a test that changes a server setting
 * has to put it back.
 */
using System.Net;

namespace Vornish.Server.Tests;

public sealed class CloudTests(StoreFixtures stores) : IClassFixture<StoreFixtures>
{
    /// <summary>
    /// Assigned first in each test, because the helpers below send their requests through it. xUnit
    /// makes a new instance of the class per test case, so the field itself is not carried over.
    /// </summary>
    private ServerFixture fx = null!;

    /// <summary>
    /// 21 bytes, so the Base64 is 28 characters without padding. Tests compare downloads with this
    /// text.
    /// </summary>
    private static readonly string Save = Convert.ToBase64String("enciphered save bytes"u8.ToArray());

    /// <summary>
    /// Only null falls back to the player's own value; an empty string is sent as it is, which is
    /// how the tests send blank fields. The values go into the JSON unescaped, so a backslash
    /// sequence in bytes reaches the server as a JSON escape.
    /// </summary>
    private static string Body(Player player, long playTime, string? bytes = null, string? token = null, string? accessId = null) =>
        $$"""{"app":"vornishg","os":"and","appVersion":"1.0.59","uuid":"{{player.Uuid}}","accessId":"{{accessId ?? player.CloudId}}","playTime":{{playTime}},"maxLevel":12,"token":"{{token ?? player.Token}}","bytes":"{{bytes ?? Save}}"}""";

    /// <summary>
    /// The bearer has two special values: the default "" means the player's own server token, while
    /// null is passed on and means no token at all. Calls that test a missing token must therefore
    /// pass null, not "".
    /// </summary>
    private Task<Answer> Upload(Player player, long playTime, string? bytes = null, string? token = null, string? accessId = null, string? bearer = "") =>
        fx.Post("cloudsave/cloudsave", Body(player, playTime, bytes, token, accessId), "application/json", bearer == "" ? player.ServerToken : bearer);

    /// <summary>
    /// The default play time of 0 is not ahead of a stored copy, so a test that only wants the
    /// bytes back is not refused for its age.
    /// </summary>
    private Task<Answer> Download(Player player, long playTime = 0, string? token = null, string? accessId = null, string? bearer = "")
    {
        string query = $"?uuid={player.Uuid}&appVersion=1.0.59&accessId={accessId ?? player.CloudId}&playTime={playTime}&os=and&maxLevel=12";
        // Here an empty token leaves the parameter out of the query altogether, unlike in Upload,
        // where it would be sent blank. The bearer follows the same rule as in Upload.
        return fx.Get("cloudsave/cloudsave" + query + (token == "" ? "" : "&token=" + (token ?? player.Token)), bearer == "" ? player.ServerToken : bearer);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_upload_comes_back_with_its_bytes_and_the_uploaders_token(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        Assert.Equal(0, (await Upload(player, 500)).Result);

        var load = await Download(player, 500);
        Assert.Equal(0, load.Result);
        Assert.Equal(Save, load.Body.GetProperty("bytes").GetString());
        Assert.Equal(player.Token, load.Body.GetProperty("token").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Play_time_may_stay_equal_but_never_go_back(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        Assert.Equal(0, (await Upload(player, 1000)).Result);
        // Other bytes at the same play time replace the copy: 1000 against 1000 passes, and 999 on
        // the next line is one too low and gets -3.
        Assert.Equal(0, (await Upload(player, 1000, Convert.ToBase64String([1, 2, 3]))).Result);
        Assert.Equal(-3, (await Upload(player, 999, Convert.ToBase64String([9]))).Result);

        // The bytes of the second upload prove both halves: the equal one was stored and the
        // refused one was not.
        Assert.Equal(Convert.ToBase64String([1, 2, 3]), (await Download(player)).Body.GetProperty("bytes").GetString());
    }

    /// <summary>
    /// The refused upload carries play time 20 against the stored 10, so only its bytes can be the
    /// reason. Empty bytes and undecodable bytes have separate result numbers.
    /// </summary>
    [Theory]
    [InlineData("", -2)]
    [InlineData("not base64!", -5)]
    public async Task Empty_or_broken_bytes_are_refused_and_keep_the_stored_copy(string bytes, int expected)
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        await Upload(player, 10);
        Assert.Equal(expected, (await Upload(player, 20, bytes)).Result);
        Assert.Equal(Save, (await Download(player)).Body.GetProperty("bytes").GetString());
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Both_calls_need_the_confirm_token_the_server_token_and_its_own_access_id(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        var stranger = await fx.NewPlayer();
        await Upload(player, 10);

        // The refused uploads carry play time 99, above the stored 10, and each spoils one
        // credential only. If a check were dropped, the upload would go through and the play time
        // read at the end would be 99.
        Assert.Equal(-4, (await Upload(player, 99, token: "forged")).Result);
        Assert.Equal(-4, (await Upload(player, 99, token: stranger.Token)).Result);
        Assert.Equal(-4, (await Upload(player, 99, accessId: "")).Result);
        Assert.Equal(-4, (await Upload(player, 99, accessId: "not-an-access-id")).Result);
        Assert.Equal(-4, (await Upload(player, 99, accessId: ServerFixture.NewCloudId())).Result);
        Assert.Equal(-4, (await Upload(player, 99, bearer: null)).Result);
        Assert.Equal(-4, (await Upload(player, 99, bearer: new string('0', 64))).Result);
        Assert.Equal(-4, (await Upload(player, 99, bearer: stranger.ServerToken)).Result);

        Assert.Equal(-4, (await Download(player, token: "")).Result);
        Assert.Equal(-4, (await Download(player, token: stranger.Token)).Result);
        Assert.Equal(-4, (await Download(player, bearer: null)).Result);
        Assert.Equal(-4, (await Download(player, bearer: stranger.ServerToken)).Result);
        // The reverse case: the stranger's uuid and both tokens are genuine and belong together,
        // and only the access id is another player's.
        Assert.Equal(-4, (await Download(stranger, accessId: player.CloudId)).Result);
        Assert.Equal(-4, (await Download(player, accessId: "")).Result);

        var load = await Download(player);
        Assert.Equal((0, Save), (load.Result, load.Body.GetProperty("bytes").GetString()));
        // Still the 10 of the first upload, so none of the refused ones was stored before its
        // answer was sent.
        Assert.Equal(10, fx.Server.Context.Cloud.Find(player.CloudId)!.PlayTime);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task The_cloud_takeover_is_refused(string store)
    {
        fx = await stores.On(store);
        // The owner keeps a save in the cloud; the attacker has a device and game-services player of its own
        // and knows the owner's access id (the settings screen shows it, the sign-in sends it).
        var owner = await fx.NewPlayer();
        Assert.Equal(0, (await Upload(owner, 3600)).Result);
        var attacker = await fx.NewPlayer();

        // Claiming the access id at registration and sign-in binds nothing.
        Assert.Equal(0, (await fx.Post("sign/sign", $$"""{"uuid":"{{attacker.Uuid}}","token":"","cloudid":"{{owner.CloudId}}"}""")).Result);
        Assert.Equal(0, (await fx.SignIn(attacker.Uuid, attacker.Token, owner.CloudId)).Result);
        // The sign-in above succeeded although it named the owner's access id, so its result alone
        // proves nothing. The stored device record shows which account it is really bound to.
        Assert.Equal(attacker.CloudId, fx.Server.Context.Accounts.Devices.Find(attacker.Uuid)!.CloudId);

        // The attacker's own server token proves the attacker's player, not the owner's.
        var claimed = attacker with { CloudId = owner.CloudId };
        // The record copy changes the access id alone; uuid, confirm token and server token stay
        // the second player's own.
        Assert.Equal(-4, (await Download(claimed)).Result);
        // No stored play time can exceed long.MaxValue, so the refusal cannot come from the
        // play-time rule and must come from the credentials.
        Assert.Equal(-4, (await Upload(claimed, long.MaxValue)).Result);

        // An upload of the old shape (no server token at all), as every device could make before.
        Assert.Equal(-4, (await Upload(claimed, long.MaxValue, bearer: null)).Result);

        // No authorisation code of the owner's player can be had without its key, and a made-up one is no code.
        var forgedKey = owner.Gs! with { Key = new string('0', 32) };
        Assert.Equal(-4, (await fx.Post("games/authcode", $$"""{"player":"{{forgedKey.Id}}","key":"{{forgedKey.Key}}"}""", "application/json")).Result);
        Assert.Equal(-1, (await fx.Exchange(attacker.Uuid, attacker.Token, "4/" + new string('a', 48))).Result);

        // A code is good for one exchange only: one seen on the way cannot be used again.
        string code = await fx.AuthCode(owner.Gs!);
        // The owner's exchange has to come first: it spends the code, and the next line then gets
        // the same -1 as the made-up code above.
        Assert.Equal(0, (await fx.Exchange(owner.Uuid, owner.Token, code)).Result);
        Assert.Equal(-1, (await fx.Exchange(attacker.Uuid, attacker.Token, code)).Result);

        // The owner is not locked out: the copy is unchanged and still theirs to load and replace.
        var record = fx.Server.Context.Cloud.Find(owner.CloudId)!;
        Assert.Equal((owner.Uuid, 3600L), (record.Uuid, record.PlayTime));
        Assert.Equal(0, (await Download(owner, 3600)).Result);
        Assert.Equal(0, (await Upload(owner, 3700)).Result);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_second_device_of_the_same_player_takes_the_save_over_with_the_uploaders_token(string store)
    {
        fx = await stores.On(store);
        var phone = await fx.NewPlayer();
        await Upload(phone, 3600);
        // Passing the phone's game-services player gives a second device with its own uuid and
        // tokens but the same access id, which the next assertion confirms.
        var laptop = await fx.NewPlayer(phone.Gs);
        Assert.Equal(phone.CloudId, laptop.CloudId);

        var load = await Download(laptop);
        Assert.Equal(0, load.Result);
        string token = load.Body.GetProperty("token").GetString()!;
        // The answer carries the confirm token of the device that uploaded, not the laptop's own,
        // and this is what lets the laptop carry on as the phone's uuid.
        Assert.Equal(phone.Token, token);

        // After the reboot the laptop plays as the phone's uuid, which that token signs in, and its exchange
        // under that uuid gives the server token that saves on.
        Assert.Equal(0, (await fx.SignIn(phone.Uuid, token)).Result);
        var exchange = await fx.Exchange(phone.Uuid, token, await fx.AuthCode(phone.Gs!));
        // The exchange was made under the phone's uuid, so its server token fits that uuid
        // together with the shared access id. The upload then needs a play time of at least 3600.
        var rebooted = phone with { ServerToken = exchange.Body.GetProperty("token").GetString() };
        Assert.Equal(0, (await Upload(rebooted, 3700)).Result);
    }

    [Fact]
    public async Task A_device_that_signed_in_before_the_game_services_gets_its_cloud_account_from_the_exchange()
    {
        fx = await stores.On(Stores.Sqlite);
        // Registering and signing in without an access id leaves the device's CloudId null, which
        // is the starting state this test needs.
        string uuid = await fx.Register("");
        string token = (await fx.SignIn(uuid, "")).Body.GetProperty("token").GetString()!;
        Assert.Null(fx.Server.Context.Accounts.Devices.Find(uuid)!.CloudId);

        var gs = GsPlayer.New();
        var exchange = await fx.Exchange(uuid, token, await fx.AuthCode(gs));
        // Built by hand because NewPlayer would already have gone through the exchange. The access
        // id comes from the game-services player and the server token from the exchange's answer.
        var player = new Player(uuid, token, gs.AccessId, exchange.Body.GetProperty("token").GetString(), gs);
        Assert.Equal(gs.AccessId, fx.Server.Context.Accounts.Devices.Find(uuid)!.CloudId);

        Assert.Equal(0, (await Upload(player, 50)).Result);
        var load = await Download(player);
        Assert.Equal((0, Save), (load.Result, load.Body.GetProperty("bytes").GetString()));

        // The exchange presented the confirm token, so the sign-in now asks for it.
        Assert.Equal(-4, (await fx.SignIn(uuid, "")).Result);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task One_copy_per_access_id_and_a_device_on_another_player_uses_that_players_copy(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        await Upload(player, 10);
        var other = GsPlayer.New();
        var exchange = await fx.Exchange(player.Uuid, player.Token, await fx.AuthCode(other));
        // The same device and confirm token, now with the access id and server token of another
        // game-services player. The variable player keeps the old pair, so both accounts can be
        // used side by side below.
        var moved = player with { CloudId = other.AccessId, ServerToken = exchange.Body.GetProperty("token").GetString(), Gs = other };

        Assert.Equal(0, (await Upload(moved, 20, Convert.ToBase64String([4, 5]))).Result);
        Assert.Equal(0, (await Upload(moved, 30, Convert.ToBase64String([6, 7]))).Result);
        Assert.Equal(Convert.ToBase64String([6, 7]), (await Download(moved)).Body.GetProperty("bytes").GetString());
        // Two uploads, at play times 20 and 30, leave one row: the second replaced the first
        // instead of adding to it.
        Assert.Equal(1, Rows("cloud_saves", "access_id", other.AccessId));

        // The first player's copy stays, and the token issued for it still opens it.
        Assert.Equal(Save, (await Download(player)).Body.GetProperty("bytes").GetString());
        // Uuid and confirm token match here, yet the server token was issued for the other access
        // id. A server token therefore opens only the account it was issued for, even on the same
        // device.
        Assert.Equal(-4, (await Download(player, bearer: moved.ServerToken)).Result);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_device_is_bound_to_a_bounded_number_of_access_ids(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        int limit = fx.Server.Settings.MaxAccessIdsPerDevice;
        // NewPlayer has already bound one access id, so with a limit of 2 the next new one fits
        // and the one after it gets -3.
        fx.Server.Settings.MaxAccessIdsPerDevice = 2;
        try
        {
            Assert.Equal(0, (await fx.Exchange(player.Uuid, player.Token, await fx.AuthCode(GsPlayer.New()))).Result);
            var third = await fx.Exchange(player.Uuid, player.Token, await fx.AuthCode(GsPlayer.New()));
            Assert.Equal(-3, third.Result);
            Assert.False(third.Body.TryGetProperty("token", out _));

            // An account the device is already bound to still renews.
            Assert.Equal(0, (await fx.Exchange(player.Uuid, player.Token, await fx.AuthCode(player.Gs!))).Result);
            // The refused exchange left no row behind, and the renewal reused the existing one.
            Assert.Equal(2, Rows("device_accounts", "uuid", player.Uuid));
        }
        finally
        {
            // The server's settings are shared with other tests, so the old limit must return even
            // when an assertion fails.
            fx.Server.Settings.MaxAccessIdsPerDevice = limit;
        }
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_server_token_expires_and_a_renewal_keeps_the_previous_one_working(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        var renewal = await fx.Exchange(player.Uuid, player.Token, await fx.AuthCode(player.Gs!));
        var renewed = player with { ServerToken = renewal.Body.GetProperty("token").GetString() };
        // The older token is used after the renewal was issued, which shows that a renewal adds a
        // token and does not revoke the previous one.
        Assert.Equal(0, (await Upload(player, 10)).Result);
        Assert.Equal(0, (await Upload(renewed, 20)).Result);

        int lifetime = fx.Server.Settings.ServerTokenLifetimeSeconds;
        // Moves the issue time back by a whole lifetime instead of waiting for it to pass.
        // Matching on the uuid ages both of the player's tokens.
        fx.Execute("UPDATE server_tokens SET issued_at = issued_at - @age WHERE uuid = @uuid", ("age", (long)lifetime), ("uuid", player.Uuid));

        Assert.Equal(-4, (await Upload(renewed, 30)).Result);
        Assert.Equal(-4, (await Download(renewed)).Result);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task Download_refuses_a_missing_copy_and_one_older_than_the_device(string store)
    {
        fx = await stores.On(store);
        var player = await fx.NewPlayer();
        Assert.Equal(-2, (await Download(player)).Result);

        await Upload(player, 100);
        // The device reports 101 against a stored 100, so loading would lose progress and is
        // refused with -3; at 100 the copy is handed out.
        Assert.Equal(-3, (await Download(player, playTime: 101)).Result);
        Assert.Equal(0, (await Download(player, playTime: 100)).Result);
    }

    [Fact]
    public async Task The_cloud_upload_has_its_own_larger_limit_and_a_save_over_it_is_refused_before_it_is_stored()
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        // Base64 turns 3 bytes into 4 characters, so this body is about 2.7 times MaxBodyBytes. It
        // can pass only because cloud uploads have a limit of their own.
        string larger = Convert.ToBase64String(new byte[fx.Server.Settings.MaxBodyBytes * 2]);
        Assert.Equal(0, (await Upload(player, 10, larger)).Result);

        int limit = fx.Server.Settings.MaxCloudBodyBytes;
        // Lowered so that the test need not send a huge body. The save below is 4 times
        // MaxBodyBytes before encoding and about 5.3 times after it, which is over this limit.
        fx.Server.Settings.MaxCloudBodyBytes = fx.Server.Settings.MaxBodyBytes * 4;
        try
        {
            var answer = await Upload(player, 20, Convert.ToBase64String(new byte[fx.Server.Settings.MaxBodyBytes * 4]));
            Assert.Equal((HttpStatusCode.RequestEntityTooLarge, -5), (answer.Status, answer.Result));
        }
        finally
        {
            fx.Server.Settings.MaxCloudBodyBytes = limit;
        }

        Assert.Equal(10, fx.Server.Context.Cloud.Find(player.CloudId)!.PlayTime);
    }

    [Fact]
    public async Task An_upload_without_a_valid_server_token_is_answered_before_its_body_is_read()
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        int limit = fx.Server.Settings.MaxCloudBodyBytes;
        // Forty characters end inside the "appVersion" name, before the uuid, the token and the
        // bytes. An answer to this much cannot rest on anything in the body.
        string prefix = Body(player, 10)[..40];
        Assert.Equal((200, """{"result":-4}"""), await fx.PostPart("cloudsave/cloudsave", limit, prefix));
        Assert.Equal((200, """{"result":-4}"""), await fx.PostPart("cloudsave/cloudsave", limit, prefix, new string('1', 64)));

        // With the token the server waits for the body it announced, and refuses one over the limit unread.
        Assert.Null(await fx.PostPart("cloudsave/cloudsave", limit, prefix, player.ServerToken, waitMs: 500));
        // Only the announced length is over the limit, by one byte; the 40 characters sent are the
        // same as before.
        Assert.Equal((413, """{"result":-5}"""), await fx.PostPart("cloudsave/cloudsave", limit + 1, prefix, player.ServerToken));
    }

    /// <summary>
    /// Covers the reader's edges. 300,001 bytes leave a remainder of 1 and end in "==", while 9,215
    /// bytes become exactly 12,288 characters ending in one "=". The shapes vary what surrounds the
    /// Base64 text or how it is written, and the decoded bytes must not change.
    /// </summary>
    [Theory]
    [InlineData("plain", 300_001)] // several decoding blocks and pooled chunks, and padding at the end
    [InlineData("escaped", 300_001)]
    [InlineData("bytes first", 300_001)]
    [InlineData("nested member", 300_001)]
    [InlineData("plain", 3 * 3072 - 1)] // Base64 of exactly three decoding blocks, the last one padded
    [InlineData("escaped", 3 * 3072 - 1)]
    public async Task A_save_read_as_it_arrives_comes_back_byte_for_byte(string shape, int length)
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        byte[] save = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(save);
        string text = Convert.ToBase64String(save);
        // With the bytes first, the reader meets the save before it knows whose it is. The nested
        // shape puts "]}" inside a string, so a reader that only counts brackets would leave the
        // object too early.
        string body = shape switch
        {
            // what a writer that escapes "/" and "+" sends
            "escaped" => Body(player, 10, text.Replace("/", "\\/", StringComparison.Ordinal).Replace("+", "\\u002B", StringComparison.Ordinal)),
            "bytes first" => $$"""{"bytes":"{{text}}","uuid":"{{player.Uuid}}","accessId":"{{player.CloudId}}","playTime":10,"token":"{{player.Token}}"}""",
            "nested member" => Body(player, 10, text).Replace("\"app\":\"vornishg\"", "\"app\":{\"x\":[1,\"]}\"]}", StringComparison.Ordinal),
            _ => Body(player, 10, text),
        };

        Assert.Equal(0, (await fx.Post("cloudsave/cloudsave", body, "application/json", player.ServerToken)).Result);
        // Compares the stored bytes directly, so that an error in decoding cannot be hidden by a
        // matching one in encoding on the way back.
        Assert.Equal(save, fx.Server.Context.Cloud.Find(player.CloudId)!.Bytes);
        Assert.Equal(text, (await Download(player)).Body.GetProperty("bytes").GetString());
    }

    [Theory]
    [InlineData("AAA=AAAA")]
    [InlineData("AAAAA")]
    [InlineData("AA\\u0041")]
    public async Task Bytes_that_are_not_base64_are_refused_wherever_the_fault_lies(string bytes)
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        var answer = await Upload(player, 10, bytes);
        Assert.Equal((HttpStatusCode.BadRequest, -5), (answer.Status, answer.Result));
        Assert.Null(fx.Server.Context.Cloud.Find(player.CloudId));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_save_as_large_as_the_largest_real_one_fits_the_default_limit(string store)
    {
        fx = await stores.On(store);
        // 10,000 weapons make about 2.5 MB of Base64, the largest save a player can have
        var player = await fx.NewPlayer();
        // 2,500,000 / 4 * 3 is 1,875,000 bytes, which encode to exactly 2,500,000 characters.
        string text = Convert.ToBase64String(new byte[2_500_000 / 4 * 3]);
        // A fresh ServerSettings holds the defaults, whatever the fixture's server is set to.
        Assert.True(new ServerSettings().MaxCloudBodyBytes > text.Length);
        Assert.Equal(0, (await Upload(player, 10, text)).Result);
    }

    [Fact]
    public async Task Only_a_few_uploads_of_one_account_run_at_once()
    {
        fx = await stores.On(Stores.Sqlite);
        var player = await fx.NewPlayer();
        int max = fx.Server.Settings.MaxUploadsPerAccount;
        string prefix = Body(player, 10)[..40];

        // uploads that never finish sending hold their account's slots ...
        var held = Enumerable.Range(0, max).Select(_ => fx.PostPart("cloudsave/cloudsave", 10_000, prefix, player.ServerToken, waitMs: 3000)).ToList();
        // The requests reach the server in their own time, so the test waits until all slots are
        // taken; otherwise the extra upload could slip in.
        await Waits.Until(() => fx.Server.Context.Uploads.Running(player.CloudId) >= max, "the held uploads never started");

        // ... so one more of that account is refused at once, while another account's goes through
        var refused = await Upload(player, 10);
        Assert.Equal((HttpStatusCode.TooManyRequests, -5), (refused.Status, refused.Result));
        var other = await fx.NewPlayer();
        Assert.Equal(0, (await Upload(other, 10)).Result);

        // once they are given up, the account uploads again
        await Task.WhenAll(held);
        // The client giving up does not mean that the server has noticed yet, so the slots are
        // polled until they are free.
        await Waits.Until(() => fx.Server.Context.Uploads.Running(player.CloudId) == 0, "the held uploads never ended");

        Assert.Equal(0, (await Upload(player, 10)).Result);
    }

    /// <summary>
    /// Table and column names cannot be SQL parameters and are put into the text; only the value is
    /// bound.
    /// </summary>
    private long Rows(string table, string column, string value) =>
        fx.Scalar($"SELECT COUNT(*) FROM {table} WHERE {column} = @v", ("v", value)); // test-only, fixed names
}
