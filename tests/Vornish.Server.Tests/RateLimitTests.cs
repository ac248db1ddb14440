/*
 * Tests the limits on calls per minute: registrations by address, sign-ins and game services codes
 * by player. The defaults and the address key are checked without a request; the other tests lower
 * a limit on the running server, use it up and expect status 429. The server and its settings are
 * shared by the whole class, so a test that lowers a limit restores it in a finally block. xUnit
 * runs the tests of one class one after another, which keeps a lowered limit out of the others'
 * way.
 */
using System.Net;

namespace Vornish.Server.Tests;

public sealed class RateLimitTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    [Fact]
    public void The_defaults_are_generous()
    {
        var defaults = new ServerSettings();
        Assert.True(defaults.RegistrationsPerMinute >= 100);
        Assert.True(defaults.SignInsPerMinute >= 30); // a device signs in at the title and on each resume
    }

    /// <summary>
    /// IPv6 addresses match when their first four groups, the first 64 bits, are equal.
    /// 2001:db8:1:2 and 2001:db8:1:3 are therefore two networks, while any ending under the first
    /// gives the same key. An IPv4 address counts in full, and the two loopback forms stay apart.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:dead:beef:0:7", true)] // a new address of the same subscriber
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    [InlineData("::ffff:192.0.2.7", "192.0.2.7", true)] // a dual-stack socket's form of an IPv4 address
    [InlineData("192.0.2.7", "192.0.2.8", false)]
    [InlineData("::1", "127.0.0.1", false)]
    public void The_limits_by_address_take_an_ipv6_address_by_its_network(string one, string other, bool same)
    {
        // The address is all the request carries. Two keys are compared with each other and not
        // with a fixed text, so the form of the key may change freely.
        static string Key(string address)
        {
            var context = new Microsoft.AspNetCore.Http.DefaultHttpContext();
            context.Connection.RemoteIpAddress = IPAddress.Parse(address);
            return Http.Limits.Address(context);
        }

        Assert.Equal(same, Key(one) == Key(other));
    }

    [Fact]
    public async Task Registration_past_its_limit_gets_a_json_server_error_and_writes_nothing()
    {
        // Registered before the limit drops to 3, so that this player exists for the sign-in
        // further down.
        var player = await fx.NewPlayer();
        int limit = fx.Server.Settings.RegistrationsPerMinute;
        fx.Server.Settings.RegistrationsPerMinute = 3;
        try
        {
            for (int i = 0; i < 3; i++)
            {
                await fx.Register("");
            }

            long devices = fx.Count("devices");
            // Sent with the plain client because the exact body, the content type and the
            // Retry-After header are checked, not just the result.
            using var response = await fx.Http.PostAsync("sign/sign", new StringContent("""{"token":"","cloudid":""}""", System.Text.Encoding.UTF8, "text/json"));
            Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
            Assert.Equal("""{"result":-1}""", await response.Content.ReadAsStringAsync());
            Assert.StartsWith("application/json", response.Content.Headers.ContentType?.ToString());
            Assert.True(response.Headers.RetryAfter is not null);
            Assert.Equal(devices, fx.Count("devices"));

            // Other calls are not held back by it.
            Assert.Equal(0, (await fx.SignIn(player.Uuid, player.Token)).Result);
        }
        finally
        {
            fx.Server.Settings.RegistrationsPerMinute = limit;
        }

        await fx.Register("");
    }

    [Fact]
    public async Task Sign_ins_are_limited_per_device_so_players_behind_one_address_all_get_in()
    {
        var player = await fx.NewPlayer();
        int limit = fx.Server.Settings.SignInsPerMinute;
        // With 2 per minute, the first two sign-ins pass and the third gets 429. The player is
        // registered before the limit is lowered.
        fx.Server.Settings.SignInsPerMinute = 2;
        try
        {
            Assert.Equal(0, (await fx.SignIn(player.Uuid, player.Token)).Result);
            Assert.Equal(0, (await fx.SignIn(player.Uuid, player.Token)).Result);
            var limited = await fx.SignIn(player.Uuid, player.Token);
            Assert.Equal((HttpStatusCode.TooManyRequests, -1), (limited.Status, limited.Result));

            // The exchange counts as a sign-in too.
            var exchange = await fx.Exchange(player.Uuid, player.Token, "4/" + new string('0', 48));
            Assert.Equal((HttpStatusCode.TooManyRequests, -1), (limited.Status, limited.Result));
            Assert.Equal((HttpStatusCode.TooManyRequests, -1), (exchange.Status, exchange.Result));

            // Another device from the same address is not held back, its first sign-in without a token included.
            string other = await fx.Register("");
            Assert.Equal(0, (await fx.SignIn(other, "")).Result);
            Assert.Equal(0, (await fx.SignIn(other, "")).Result);

            // Someone who knows a uuid (the ranking lists show them) cannot use up the device's own sign-ins.
            var victim = await fx.NewPlayer();
            for (int i = 0; i < 3; i++)
            {
                await fx.SignIn(victim.Uuid, i == 0 ? "" : "guess");
            }

            // Three sign-ins without the right token have used up what such callers get for this
            // uuid. The owner still gets in with the right token, so the two have to be counted
            // apart; one count by uuid would let a stranger lock the player out.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await fx.SignIn(victim.Uuid, "")).Status);
            Assert.Equal(0, (await fx.SignIn(victim.Uuid, victim.Token)).Result);
        }
        finally
        {
            fx.Server.Settings.SignInsPerMinute = limit;
        }

        // The player had used up both sign-ins a moment ago. Getting in now shows that a changed
        // limit takes effect without waiting for the minute to end.
        Assert.Equal(0, (await fx.SignIn(player.Uuid, player.Token)).Result);
    }

    [Fact]
    public async Task Game_services_codes_are_limited_per_player_and_new_players_per_address_as_registrations()
    {
        var settings = fx.Server.Settings;
        var (signIns, registrations) = (settings.SignInsPerMinute, settings.RegistrationsPerMinute);
        var known = GsPlayer.New();
        // Makes the player known while the limits are still high. Under the lowered ones this
        // would take one of the two registrations that the new players below need.
        await fx.AuthCode(known);
        (settings.SignInsPerMinute, settings.RegistrationsPerMinute) = (2, 2);
        try
        {
            Task<Answer> Code(GsPlayer gs, string? key = null) =>
                fx.Post("games/authcode", $$"""{"player":"{{gs.Id}}","key":"{{key ?? gs.Key}}","name":"P"}""", "application/json");

            // a wrong key takes nothing of the player's allowance
            Assert.Equal(-4, (await Code(known, new string('f', 32))).Result);
            Assert.Equal(0, (await Code(known)).Result);
            Assert.Equal(0, (await Code(known)).Result);
            // Makes two calls, one for the status and one for the result. Both are past the
            // allowance, so they get the same answer.
            Assert.Equal((HttpStatusCode.TooManyRequests, -1), ((await Code(known)).Status, (await Code(known)).Result));

            // new players register: two from this address, then no more for now; known ones still get codes
            Assert.Equal(0, (await Code(GsPlayer.New())).Result);
            Assert.Equal(0, (await Code(GsPlayer.New())).Result);
            // These are three different players, so none has used up an allowance of its own. The
            // third is stopped by the limit on registrations from the address.
            Assert.Equal(HttpStatusCode.TooManyRequests, (await Code(GsPlayer.New())).Status);
        }
        finally
        {
            (settings.SignInsPerMinute, settings.RegistrationsPerMinute) = (signIns, registrations);
        }
    }
}
