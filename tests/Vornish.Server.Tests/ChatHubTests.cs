using Microsoft.AspNetCore.SignalR.Client;
using Vornish.Server.Chat;

namespace Vornish.Server.Tests;

public sealed class ChatHubTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    private async Task<(HubConnection Hub, List<(string Channel, string Sender, string Text)> Heard)> Connect()
    {
        var hub = new HubConnectionBuilder().WithUrl(fx.Server.BaseUrl + ChatHub.Path).Build();
        var heard = new List<(string, string, string)>();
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

    [Fact]
    public async Task Only_a_device_with_its_confirm_token_joins_and_only_joined_channels_carry_its_texts()
    {
        var alice = await fx.NewPlayer();
        var bob = await fx.NewPlayer();
        var (a, heardByA) = await Connect();
        var (b, heardByB) = await Connect();
        await using var _ = a;
        await using var __ = b;

        // a guessed token, an unknown uuid or a malformed channel get nowhere
        Assert.Equal(ChatHub.TokenMissMatch, await a.InvokeAsync<int>("Join", alice.Uuid, "guess", "KR"));
        Assert.Equal(ChatHub.TokenMissMatch, await a.InvokeAsync<int>("Join", "nobody", alice.Token, "KR"));
        Assert.Equal(ChatHub.Refused, await a.InvokeAsync<int>("Join", alice.Uuid, alice.Token, "K R"));
        Assert.Equal(ChatHub.TokenMissMatch, await a.InvokeAsync<int>("Publish", "KR", "before joining"));

        Assert.Equal(0, await a.InvokeAsync<int>("Join", alice.Uuid, alice.Token, "KR"));
        Assert.Equal(0, await b.InvokeAsync<int>("Join", bob.Uuid, bob.Token, "US"));

        // one connection speaks for one device, and only on the channels it joined
        Assert.Equal(ChatHub.TokenMissMatch, await a.InvokeAsync<int>("Join", bob.Uuid, bob.Token, "US"));
        Assert.Equal(ChatHub.TokenMissMatch, await a.InvokeAsync<int>("Publish", "US", "into another country"));
        Assert.Equal(ChatHub.Refused, await a.InvokeAsync<int>("Publish", "KR", new string('x', fx.Server.Settings.MaxChatMessageLength + 1)));

        Assert.Equal(0, await a.InvokeAsync<int>("Publish", "KR", "hello KR"));
        Assert.Equal(0, await b.InvokeAsync<int>("Join", bob.Uuid, bob.Token, "KR"));
        Assert.Equal(0, await b.InvokeAsync<int>("Publish", "KR", "hello from bob"));

        await WaitFor(() => Count(heardByA) == 2 && Count(heardByB) == 1);
        lock (heardByA)
        {
            // the sender is the device the server saw prove itself, and it hears itself too
            Assert.Equal([("KR", alice.Uuid, "hello KR"), ("KR", bob.Uuid, "hello from bob")], heardByA);
        }
        lock (heardByB)
        {
            // nothing of another country, nothing from before the join
            Assert.Equal([("KR", bob.Uuid, "hello from bob")], heardByB);
        }
    }

    private static int Count<T>(List<T> list)
    {
        lock (list)
        {
            return list.Count;
        }
    }

    private static async Task WaitFor(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the message never came");
            await Task.Delay(10);
        }
    }
}
