/*
 * Tests the chat hub over SignalR connections: who may join a channel and publish on it, which
 * texts are relayed and in what form, and how many are let through. Connect opens a connection
 * that gathers what it hears in a list; the tests publish, wait until the expected number has come
 * and then compare the list, under its lock because messages arrive on other threads. The tests
 * share one server, so those that publish use different channels, and a test that changes a
 * setting puts it back in a finally block.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Vornish.Server.Chat;

namespace Vornish.Server.Tests;

public sealed class ChatHubTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The name is serialized as JSON, so quotes, line breaks and direction marks come out escaped.
    /// Relayed texts are compared with this string as a whole, so its key order, spacing and
    /// escaping must match what the server sends.
    /// </summary>
    private static string Announcement(string name, int type, int index) =>
        $$"""{"name":{{System.Text.Json.JsonSerializer.Serialize(name)}},"type":{{type}},"index":{{index}}}""";

    private Task<(HubConnection Hub, List<(string Channel, string Sender, string Text)> Heard)> Connect(System.Net.IPAddress? from = null) =>
        Connect(fx.Server.BaseUrl, from);

    /// <summary>A hub connection to a server; from another loopback address by long polling, since the handler chooses the address.</summary>
    internal static async Task<(HubConnection Hub, List<(string Channel, string Sender, string Text)> Heard)> Connect(string baseUrl, System.Net.IPAddress? from = null)
    {
        var hub = new HubConnectionBuilder().WithUrl(baseUrl + ChatHub.Path, options =>
        {
            if (from is not null)
            {
                options.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.LongPolling;
                options.HttpMessageHandlerFactory = _ => ServerFixture.From(from);
            }
        }).Build();
        var heard = new List<(string, string, string)>();
        // Registered before StartAsync, so no message can arrive without a handler. The list
        // itself is the lock object, which Count and the tests' own reads take as well.
        hub.On<string, string, string>(ChatHub.MessageEvent, (channel, sender, text) =>
        {
            lock (heard)
            {
                heard.Add((channel, sender, text));
            }
        });
        await hub.StartAsync();
        return (hub, heard);
    }

    /// <summary>
    /// The nick goes into the JSON as it stands, so it must hold nothing that needs escaping. A
    /// nick the server turns down fails here and not later in the test.
    /// </summary>
    private async Task<Player> Named(string nick)
    {
        var player = await fx.NewPlayer();
        var set = await fx.Post("profiles/nick", $$"""{"uuid":"{{player.Uuid}}","nick":"{{nick}}","token":"{{player.Token}}"}""");
        Assert.Equal(0, set.Result);
        return player;
    }

    [Fact]
    public async Task Only_a_device_with_its_confirm_token_joins_and_only_joined_channels_carry_its_announcements()
    {
        var alice = await Named("Alice" + Random.Shared.Next(1000));
        var bob = await fx.NewPlayer();
        var (a, heardByA) = await Connect();
        var (b, heardByB) = await Connect();
        await using var _ = a;
        await using var __ = b;

        // a guessed token, an unknown uuid or a malformed channel get nowhere
        Assert.Equal(ChatHub.TokenMissMatch, await a.InvokeAsync<int>("Join", alice.Uuid, "guess", "KR"));
        Assert.Equal(ChatHub.TokenMissMatch, await a.InvokeAsync<int>("Join", "nobody", alice.Token, "KR"));
        // Uuid and token are right here and only the space in the channel is wrong, so the answer
        // is Refused and not the token error. The publish after it fails because this connection
        // has not joined anything yet.
        Assert.Equal(ChatHub.Refused, await a.InvokeAsync<int>("Join", alice.Uuid, alice.Token, "K R"));
        Assert.Equal(ChatHub.TokenMissMatch, await a.InvokeAsync<int>("Publish", "KR", Announcement("x", 0, 1)));

        Assert.Equal(0, await a.InvokeAsync<int>("Join", alice.Uuid, alice.Token, "KR"));
        Assert.Equal(0, await b.InvokeAsync<int>("Join", bob.Uuid, bob.Token, "US"));

        // one connection speaks for one device, and only on the channels it joined
        Assert.Equal(ChatHub.TokenMissMatch, await a.InvokeAsync<int>("Join", bob.Uuid, bob.Token, "US"));
        Assert.Equal(ChatHub.TokenMissMatch, await a.InvokeAsync<int>("Publish", "US", Announcement("x", 0, 1)));
        // The name alone is as long as a whole message may be, so the JSON around it takes the
        // text over the limit.
        Assert.Equal(ChatHub.Refused, await a.InvokeAsync<int>("Publish", "KR", Announcement(new string('x', fx.Server.Settings.MaxChatMessageLength), 0, 1)));

        // The order matters: this goes out before Bob joins KR, so only Alice's connection hears
        // it. Bob's own message follows his join and reaches both, which makes 2 for her and 1 for
        // him.
        Assert.Equal(0, await a.InvokeAsync<int>("Publish", "KR", Announcement("whatever", 0, 7)));
        Assert.Equal(0, await b.InvokeAsync<int>("Join", bob.Uuid, bob.Token, "KR"));
        Assert.Equal(0, await b.InvokeAsync<int>("Publish", "KR", Announcement("whatever", 3, 9)));

        await WaitFor(() => Count(heardByA) == 2 && Count(heardByB) == 1);
        string aliceNick = fx.Server.Context.Accounts.Devices.Find(alice.Uuid)!.Nick!;
        lock (heardByA)
        {
            // the sender is the device the server saw prove itself, and it hears itself too; a device
            // without a nickname announces under none
            Assert.Equal([("KR", alice.Uuid, Announcement(aliceNick, 0, 7)), ("KR", bob.Uuid, Announcement("", 3, 9))], heardByA);
        }
        lock (heardByB)
        {
            // nothing of another country, nothing from before the join
            Assert.Equal([("KR", bob.Uuid, Announcement("", 3, 9))], heardByB);
        }
    }

    [Fact]
    public async Task An_announcement_under_another_players_name_reaches_everyone_under_the_senders_own()
    {
        var victim = await Named("Victim77");
        var mallory = await Named("Mallory");
        var (m, _) = await Connect();
        var (v, heard) = await Connect();
        await using var _m = m;
        await using var _v = v;
        Assert.Equal(0, await m.InvokeAsync<int>("Join", mallory.Uuid, mallory.Token, "JP"));
        Assert.Equal(0, await v.InvokeAsync<int>("Join", victim.Uuid, victim.Token, "JP"));

        // The name in the text is only a claim: the server puts the sender's registered nickname
        // in its place, so the victim reads "Mallory" beside Mallory's uuid.
        Assert.Equal(0, await m.InvokeAsync<int>("Publish", "JP", Announcement("Victim77", 0, 5)));
        await WaitFor(() => Count(heard) == 1);
        lock (heard)
        {
            Assert.Equal(("JP", mallory.Uuid, Announcement("Mallory", 0, 5)), heard[0]);
        }
    }

    [Fact]
    public async Task Only_announcements_of_the_games_kinds_are_relayed_and_notices_only_from_the_operators()
    {
        var player = await fx.NewPlayer();
        var op = await fx.NewPlayer();
        var (p, _) = await Connect();
        var (o, heard) = await Connect();
        await using var _p = p;
        await using var _o = o;
        Assert.Equal(0, await p.InvokeAsync<int>("Join", player.Uuid, player.Token, "TW"));
        Assert.Equal(0, await o.InvokeAsync<int>("Join", op.Uuid, op.Token, "TW"));

        // Each entry breaks a rule: not JSON, not an object, a missing key, an extra key, a type
        // that is not relayed (2 and 9), a negative index, a type that is not a whole number, a
        // name that is not a string. The last is well formed, but type 4 is a notice, which this
        // player may not send.
        string[] refused =
        [
            "hello",
            "[1,2]",
            """{"name":"x","type":0}""",
            """{"name":"x","type":0,"index":1,"link":"http://evil.example"}""",
            """{"name":"x","type":2,"index":1}""",
            """{"name":"x","type":9,"index":1}""",
            """{"name":"x","type":0,"index":-1}""",
            """{"name":"x","type":1.5,"index":1}""",
            """{"name":["x"],"type":0,"index":1}""",
            Announcement("Free gems at evil.example", 4, 0),
        ];
        // Refused calls count against the connection's allowance too. With the join and the notice
        // below, this player makes 12 calls, so a longer list needs settings that leave room for
        // it.
        foreach (string text in refused)
        {
            Assert.Equal(ChatHub.Refused, await p.InvokeAsync<int>("Publish", "TW", text));
        }

        // a notice is the operators' alone; its line breaks and direction overrides are taken out
        string operators = fx.Server.Settings.ChatOperators;
        // The operators are uuids separated by commas, and the blank before an entry does not
        // matter. Both players joined before this change, so it takes effect on connections
        // already open.
        fx.Server.Settings.ChatOperators = "someone-else, " + op.Uuid;
        try
        {
            Assert.Equal(ChatHub.Refused, await p.InvokeAsync<int>("Publish", "TW", Announcement("not an operator", 4, 0)));
            // A notice keeps its name as the text to show, where the other announcements get the
            // sender's nickname. Nothing is put in place of the characters taken out, hence
            // "Maintenanceat" in the expected text.
            Assert.Equal(0, await o.InvokeAsync<int>("Publish", "TW", Announcement("Maintenance\nat 10:00 \u202Egnp.exe\u2028", 4, 0)));
        }
        finally
        {
            fx.Server.Settings.ChatOperators = operators;
        }

        // The listener joined before the refused texts were sent, so any of them that had been
        // relayed would stand ahead of the notice in its list.
        await WaitFor(() => Count(heard) == 1);
        lock (heard)
        {
            Assert.Equal(("TW", op.Uuid, Announcement("Maintenanceat 10:00 gnp.exe", 4, 0)), heard[0]);
        }
    }

    [Fact]
    public async Task A_device_may_send_a_burst_and_then_is_refused_while_others_still_get_through()
    {
        var settings = fx.Server.Settings;
        // With a burst of 3 and one message a minute after it, next to nothing is regained while
        // the test runs, so the counts below are exact. The old values are kept because the other
        // tests use the same server.
        var (burst, rate) = (settings.ChatBurst, settings.ChatMessagesPerMinute);
        (settings.ChatBurst, settings.ChatMessagesPerMinute) = (3, 1);
        try
        {
            var flooder = await fx.NewPlayer();
            var other = await fx.NewPlayer();
            var (f, _) = await Connect();
            var (f2, _) = await Connect();
            // Comes from another address, so the flooder cannot use up an allowance by address
            // that this listener would share.
            var (o, heard) = await Connect(System.Net.IPAddress.Parse("127.0.0.2"));
            await using var _f = f;
            await using var _f2 = f2;
            await using var _o = o;
            Assert.Equal(0, await f.InvokeAsync<int>("Join", flooder.Uuid, flooder.Token, "DE"));
            Assert.Equal(0, await f2.InvokeAsync<int>("Join", flooder.Uuid, flooder.Token, "DE"));
            Assert.Equal(0, await o.InvokeAsync<int>("Join", other.Uuid, other.Token, "DE"));

            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(0, await f.InvokeAsync<int>("Publish", "DE", Announcement("", 0, i)));
            }

            Assert.Equal(ChatHub.TooFast, await f.InvokeAsync<int>("Publish", "DE", Announcement("", 0, 3)));

            // a second connection of the same device shares its allowance
            Assert.Equal(ChatHub.TooFast, await f2.InvokeAsync<int>("Publish", "DE", Announcement("", 0, 4)));
            Assert.Equal(0, await o.InvokeAsync<int>("Publish", "DE", Announcement("", 0, 5)));

            // the connection's own allowance (twice a device's) counts every call, refused ones too
            Assert.Equal(ChatHub.Refused, await f.InvokeAsync<int>("Publish", "DE", "junk"));
            Assert.Equal(ChatHub.TooFast, await f.InvokeAsync<int>("Publish", "DE", "junk"));

            Assert.Equal(ChatHub.TooFast, await f.InvokeAsync<int>("Join", flooder.Uuid, flooder.Token, "AT"));
            // Three messages from the flooder's burst and the listener's own one; nothing that was
            // refused is among them.
            await WaitFor(() => Count(heard) == 4);
        }
        finally
        {
            (settings.ChatBurst, settings.ChatMessagesPerMinute) = (burst, rate);
        }
    }

    [Fact]
    public async Task Many_devices_of_one_address_share_its_allowance_while_another_address_still_gets_through()
    {
        var settings = fx.Server.Settings;
        // Only the allowance by address is made scarce here; the messages a device may send each
        // minute stay as they were.
        var (burst, perAddress) = (settings.ChatBurst, settings.ChatMessagesPerAddressPerMinute);
        (settings.ChatBurst, settings.ChatMessagesPerAddressPerMinute) = (3, 1);
        var hubs = new List<HubConnection>();
        try
        {
            var (listener, heard) = await Connect(System.Net.IPAddress.Parse("127.0.0.3"));
            hubs.Add(listener);
            var receiver = await fx.NewPlayer();
            Assert.Equal(0, await listener.InvokeAsync<int>("Join", receiver.Uuid, receiver.Token, "FR"));

            // six fresh devices of one address, each well within its own allowance: three messages in all get out
            var results = new List<int>();
            // Each device sends a single message over its own connection, so only the shared
            // address can be the cause of TooFast. Joining does not draw on that allowance: the
            // last devices still join after it has run out.
            for (int d = 0; d < 6; d++)
            {
                var device = await fx.NewPlayer();
                var (hub, _) = await Connect();
                hubs.Add(hub);
                Assert.Equal(0, await hub.InvokeAsync<int>("Join", device.Uuid, device.Token, "FR"));
                results.Add(await hub.InvokeAsync<int>("Publish", "FR", Announcement("", 0, d)));
            }

            Assert.Equal([0, 0, 0, ChatHub.TooFast, ChatHub.TooFast, ChatHub.TooFast], results);
            // The listener's address has used nothing yet, so its message passes: 3 from the
            // devices and this one make the 4 it hears.
            Assert.Equal(0, await listener.InvokeAsync<int>("Publish", "FR", Announcement("", 0, 9)));
            await WaitFor(() => Count(heard) == 4);
        }
        finally
        {
            (settings.ChatBurst, settings.ChatMessagesPerAddressPerMinute) = (burst, perAddress);
            // Each hub was put in the list as soon as it was connected, so those opened before a
            // failure are disposed as well.
            foreach (var hub in hubs)
            {
                await hub.DisposeAsync();
            }
        }
    }

    /// <summary>
    /// Characters are removed and not replaced, so a line break joins two words while ordinary
    /// spaces stay. Korean and full-width letters come through unchanged: the text is filtered, not
    /// normalized.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two\r\nlines", "twolines")]
    [InlineData("\u202Ereversed\u202C \u2066isolated\u2069", "reversed isolated")]
    [InlineData("zero\u200Bwidth\uFEFF", "zerowidth")]
    [InlineData("한국어 ｆｕｌｌ", "한국어 ｆｕｌｌ")]
    public void Control_and_format_characters_are_taken_out(string text, string expected) =>
        Assert.Equal(expected, ChatHub.Clean(text));

    /// <summary>
    /// Takes the same lock as the handler in Connect, so the count is not read in the middle of an
    /// Add.
    /// </summary>
    internal static int Count<T>(List<T> list)
    {
        lock (list)
        {
            return list.Count;
        }
    }

    /// <summary>
    /// Messages arrive some time after Publish has returned, so the lists must not be compared
    /// before this has seen the expected count.
    /// </summary>
    internal static Task WaitFor(Func<bool> condition) => Waits.Until(condition, "the message never came");
}
