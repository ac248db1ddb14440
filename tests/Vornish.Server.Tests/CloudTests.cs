namespace Vornish.Server.Tests;

public sealed class CloudTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    private static readonly string Save = Convert.ToBase64String("enciphered save bytes"u8.ToArray());

    private Task<Answer> Upload(Player player, long playTime, string? bytes = null, string? token = null, string? accessId = null) =>
        fx.Post("cloudsave/cloudsave",
            $$"""{"app":"vornishg","os":"and","appVersion":"1.0.59","uuid":"{{player.Uuid}}","accessId":"{{accessId ?? player.CloudId}}","playTime":{{playTime}},"maxLevel":12,"token":"{{token ?? player.Token}}","bytes":"{{bytes ?? Save}}"}""",
            "application/json");

    private Task<Answer> Download(Player player, long playTime = 0, string? token = null, string? accessId = null)
    {
        string query = $"?uuid={player.Uuid}&appVersion=1.0.59&accessId={accessId ?? player.CloudId}&playTime={playTime}&os=and&maxLevel=12";
        return fx.Get("cloudsave/cloudsave" + query + (token == "" ? "" : "&token=" + (token ?? player.Token)));
    }

    [Fact]
    public async Task An_upload_comes_back_with_its_bytes_and_the_uploaders_token()
    {
        var player = await fx.NewPlayer();
        Assert.Equal(0, (await Upload(player, 500)).Result);

        var load = await Download(player, 500);
        Assert.Equal(0, load.Result);
        Assert.Equal(Save, load.Body.GetProperty("bytes").GetString());
        Assert.Equal(player.Token, load.Body.GetProperty("token").GetString());
    }

    [Fact]
    public async Task Play_time_may_stay_equal_but_never_go_back()
    {
        var player = await fx.NewPlayer();
        Assert.Equal(0, (await Upload(player, 1000)).Result);
        Assert.Equal(0, (await Upload(player, 1000, Convert.ToBase64String([1, 2, 3]))).Result);
        Assert.Equal(-3, (await Upload(player, 999, Convert.ToBase64String([9]))).Result);

        Assert.Equal(Convert.ToBase64String([1, 2, 3]), (await Download(player)).Body.GetProperty("bytes").GetString());
    }

    [Theory]
    [InlineData("", -2)]
    [InlineData("not base64!", -5)]
    public async Task Empty_or_broken_bytes_are_refused_and_keep_the_stored_copy(string bytes, int expected)
    {
        var player = await fx.NewPlayer();
        await Upload(player, 10);
        Assert.Equal(expected, (await Upload(player, 20, bytes)).Result);
        Assert.Equal(Save, (await Download(player)).Body.GetProperty("bytes").GetString());
    }

    [Fact]
    public async Task Upload_needs_the_confirm_token_and_an_access_id_and_download_the_bound_one_too()
    {
        var player = await fx.NewPlayer();
        var stranger = await fx.NewPlayer();
        await Upload(player, 10);

        Assert.Equal(-4, (await Upload(player, 99, token: "forged")).Result);
        Assert.Equal(-4, (await Upload(player, 99, token: stranger.Token)).Result);
        Assert.Equal(-4, (await Upload(player, 99, accessId: "")).Result);
        Assert.Equal(-4, (await Upload(player, 99, accessId: "not-an-access-id")).Result);
        Assert.Equal(player.CloudId, fx.Server.Context.Accounts.Devices.Find(player.Uuid)!.CloudId);

        Assert.Equal(-4, (await Download(player, token: "")).Result);
        Assert.Equal(-4, (await Download(player, token: stranger.Token)).Result);
        Assert.Equal(-4, (await Download(stranger, accessId: player.CloudId)).Result);
        Assert.Equal(-4, (await Download(player, accessId: "")).Result);

        var load = await Download(player);
        Assert.Equal((0, Save), (load.Result, load.Body.GetProperty("bytes").GetString()));
    }

    [Fact]
    public async Task A_device_that_registered_before_the_game_services_signed_in_can_upload_and_then_load()
    {
        string uuid = await fx.Register("");
        string token = (await fx.SignIn(uuid, "")).Body.GetProperty("token").GetString()!;
        var player = new Player(uuid, token, ServerFixture.NewCloudId());
        Assert.Equal(-4, (await Download(player)).Result);

        Assert.Equal(0, (await Upload(player, 50)).Result);
        Assert.Equal(player.CloudId, fx.Server.Context.Accounts.Devices.Find(uuid)!.CloudId);
        var load = await Download(player);
        Assert.Equal((0, Save), (load.Result, load.Body.GetProperty("bytes").GetString()));

        // The upload presented the token, so the sign-in now asks for it.
        Assert.Equal(-4, (await fx.SignIn(uuid, "")).Result);
    }

    [Fact]
    public async Task An_upload_under_another_account_moves_the_device_there_and_leaves_the_old_copy()
    {
        var player = await fx.NewPlayer();
        await Upload(player, 10);
        var moved = player with { CloudId = ServerFixture.NewCloudId() };

        Assert.Equal(0, (await Upload(moved, 20, Convert.ToBase64String([4, 5]))).Result);
        Assert.Equal(Convert.ToBase64String([4, 5]), (await Download(moved)).Body.GetProperty("bytes").GetString());
        Assert.Equal(-4, (await Download(player)).Result);
        Assert.Equal(Save, Convert.ToBase64String(fx.Server.Context.Cloud.Find(player.CloudId)!.Bytes));
    }

    [Fact]
    public async Task A_second_device_of_the_same_account_takes_the_save_over_with_the_uploaders_token()
    {
        var phone = await fx.NewPlayer();
        await Upload(phone, 3600);
        var laptop = await fx.NewPlayer(phone.CloudId);

        var load = await Download(laptop);
        Assert.Equal(0, load.Result);
        string token = load.Body.GetProperty("token").GetString()!;
        Assert.Equal(phone.Token, token);

        // After the reboot the laptop plays as the phone's uuid, which that token signs in.
        Assert.Equal(0, (await fx.SignIn(phone.Uuid, token)).Result);
    }

    [Fact]
    public async Task Download_refuses_a_missing_copy_and_one_older_than_the_device()
    {
        var player = await fx.NewPlayer();
        Assert.Equal(-2, (await Download(player)).Result);

        await Upload(player, 100);
        Assert.Equal(-3, (await Download(player, playTime: 101)).Result);
        Assert.Equal(0, (await Download(player, playTime: 100)).Result);
    }

    [Fact]
    public async Task A_save_larger_than_the_limit_is_refused_before_it_is_stored()
    {
        var player = await fx.NewPlayer();
        int limit = fx.Server.Settings.MaxCloudBodyBytes;
        fx.Server.Settings.MaxCloudBodyBytes = 4096;
        try
        {
            var answer = await Upload(player, 10, Convert.ToBase64String(new byte[8192]));
            Assert.Equal((System.Net.HttpStatusCode.RequestEntityTooLarge, -5), (answer.Status, answer.Result));
        }
        finally
        {
            fx.Server.Settings.MaxCloudBodyBytes = limit;
        }

        Assert.Equal(-2, (await Download(player)).Result);
    }
}
