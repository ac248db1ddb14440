using QMDefine;
using QMSocial;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Social;

public sealed class ChatTests
{
    private const string Country = "KR";

    [Fact]
    public async Task Two_players_of_one_country_hear_each_other_across_a_server_restart_under_their_own_names_and_hostile_messages_are_dropped()
    {
        await using var server = await SocialServer.StartAsync();
        var me = await server.NewDevice("Alice");
        var other = await server.NewDevice("Bob");

        using var pw = new PlayerWorld();
        server.ServeGame();
        var dm = pw.Dm;
        dm.UniqueID = me.Uuid;
        dm.mServerConfirmToken = me.Token;
        dm.mCountryCode = Country;
        dm.mNickName = "Alice";
        var star6 = dm.mWeaponData!.mWeaponData.First(w => w.mGrade == Grade.Star6).mIndex;

        var chat = QMChat.instance;
        var peer = new PeerChat(Country);
        try
        {
            chat.ChatConnect();
            peer.Client.Connect(QMChat.ChatServerURL, QMChat.ChatAppId, QMChat.ChatAppVersion, new ChatIdentity("Bob", other.Uuid, other.Token));
            peer.WaitUntil(pw, () => Joined(chat.chatClient!) && Joined(peer.Client));
            Assert.True(chat.CanChat());

            // the other player's top roll reaches this game's banner, on the main thread
            Assert.True(peer.Client.PublishMessage(Country, QMChat.MakeBroadcastMessage("Bob", NotiPositionType.Gamble, star6)));
            peer.WaitUntil(pw, () => dm.vNotiPoolList.Count == 1);
            Assert.Equal(("Bob", NotiPositionType.Gamble, star6), Entry(dm, 0));
            Assert.Equal(NotiState.Scale, dm.mNotiState);
            Assert.Contains("Bob", QMPopup.OutcomePresenter.NoticeLine(dm.vNotiPoolList[0], dm.mWeaponData));

            // this player's announcement reaches the other game, named by the server as this device,
            // and comes back to this one's banner like any other
            Assert.True(chat.SendBroadcast(NotiPositionType.Combination, star6));
            peer.WaitUntil(pw, () => peer.Received.Any(m => m.Sender == me.Uuid) && dm.vNotiPoolList.Count == 2);
            var mine = peer.Received.Single(m => m.Sender == me.Uuid);
            Assert.Equal($$"""{"name":"Alice","type":1,"index":{{star6}}}""", mine.Text);
            Assert.Equal(("Alice", NotiPositionType.Combination, star6), Entry(dm, 1));

            // the other player writing this player's name into an announcement: it shows under its own
            peer.Client.PublishMessage(Country, QMChat.MakeBroadcastMessage("Alice", NotiPositionType.Gamble, star6));
            peer.WaitUntil(pw, () => dm.vNotiPoolList.Count == 3);
            Assert.Equal(("Bob", NotiPositionType.Gamble, star6), Entry(dm, 2));

            // hostile messages: the server relays none of them but an index past the weapon table, which
            // the game drops; the well-formed one after them arrives
            string[] hostile =
            [
                "not json",
                """{"name":"x","type":0}""",
                """{"name":"x","type":9,"index":1}""",
                """{"name":"x","type":2,"index":1}""",
                """{"name":"x","type":0,"index":-1}""",
                """{"name":"x","type":0,"index":99999999}""",
                """{"name":"x","type":1.5,"index":1}""",
                """{"name":["x"],"type":0,"index":1}""",
                """{"name":"[FF0000]Free gems at evil.example[-]","type":4,"index":0}""",
            ];
            foreach (var text in hostile)
            {
                peer.Client.PublishMessage(Country, text);
            }
            var last = QMChat.MakeBroadcastMessage("Bob", NotiPositionType.BuyLegendWeapon, star6);
            peer.Client.PublishMessage(Country, last);
            // the relay keeps the order: once the last is back at the sender, so is every one before it
            peer.WaitUntil(pw, () => dm.vNotiPoolList.Count == 4 && peer.Received.Any(m => m.Text == last));
            pw.Test.Step(5);
            Assert.Equal(4, dm.vNotiPoolList.Count);
            Assert.Equal(("Bob", NotiPositionType.BuyLegendWeapon, star6), Entry(dm, 3));
            Assert.Equal(4, peer.Received.Count(m => m.Sender == other.Uuid));

            // the server goes away and comes back on its port: both clients reconnect and join again
            await server.RestartAsync();
            peer.WaitUntil(pw, () => !Joined(chat.chatClient!) || !Joined(peer.Client));
            peer.WaitUntil(pw, () => Joined(chat.chatClient!) && Joined(peer.Client));

            // an operator's notice is taken, from that sender only: the server relays it, the game shows it
            server.Settings.ChatOperators = other.Uuid;
            QMChat.OperatorSenders.Add(other.Uuid);
            peer.Client.PublishMessage(Country, QMChat.MakeBroadcastMessage("Maintenance at 10:00 {0}", NotiPositionType.Notice, 0));
            peer.WaitUntil(pw, () => dm.vNotiPoolList.Count == 5);
            Assert.Equal(("Maintenance at 10:00 {0}", NotiPositionType.Notice, 0), Entry(dm, 4));
        }
        finally
        {
            QMChat.OperatorSenders.Clear();
            peer.Client.Disconnect();
            chat.chatClient?.Disconnect();
        }
    }

    [Fact]
    public void The_notice_senders_come_from_the_command_line()
    {
        var options = GameOptions.Parse(["--chat-operators", "op-1, op-2,", "--chat-operators", "op-3"]);
        Assert.Empty(options.Errors);
        Assert.Equal(["op-1", "op-2", "op-3"], options.ChatOperators);
        Assert.NotEmpty(GameOptions.Parse(["--chat-operators", " , "]).Errors);
        Assert.Empty(GameOptions.Parse([]).ChatOperators);
    }

    [Fact]
    public void The_embedded_server_relays_the_notices_of_the_senders_the_command_line_names()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-chat-operators-").FullName;
        using var pw = new PlayerWorld();
        try
        {
            GameBoot.StartEmbeddedServer(pw.World, dir, ["op-1", "op-2"]);
            Assert.Equal("op-1,op-2", GameBoot.Server!.Settings.ChatOperators);
        }
        finally
        {
            GameBoot.StopServer();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task An_offline_game_looks_at_its_chat_every_ten_minutes_and_connects_once_the_network_is_back()
    {
        await using var server = await SocialServer.StartAsync();
        var me = await server.NewDevice();
        using var pw = new PlayerWorld();
        server.ServeGame();
        var dm = pw.Dm;
        (dm.UniqueID, dm.mServerConfirmToken, dm.mCountryCode) = (me.Uuid, me.Token, Country);
        var peer = new PeerChat(Country);
        var chat = QMChat.instance;
        try
        {
            pw.World.Platform.Reachability = Vornish.Engine.NetworkReachability.NotReachable;
            chat.ChatConnect();
            Assert.False(chat.CanChat());
            Assert.False(chat.SendBroadcast(NotiPositionType.Gamble, 1));

            // the check at 600 s finds the device still offline: no attempt, the next one 600 s later
            StepSeconds(pw, 605);
            Assert.True(chat.HeartbitTime < 10);
            pw.World.Platform.Reachability = Vornish.Engine.NetworkReachability.ReachableViaLocalAreaNetwork;
            StepSeconds(pw, 590);
            Assert.Equal(ChatState.Uninitialized, chat.chatClient!.State);

            StepSeconds(pw, 10);
            Assert.NotEqual(ChatState.Uninitialized, chat.chatClient.State);
            peer.WaitUntil(pw, () => Joined(chat.chatClient));
            Assert.True(chat.CanChat());
        }
        finally
        {
            chat.chatClient?.Disconnect();
        }
    }

    [Theory]
    [InlineData(QMCountryCode.US, true)]
    [InlineData(QMCountryCode.CN, false)]
    public void The_game_screen_sets_up_the_chat_unless_its_texts_are_simplified_chinese(QMCountryCode language, bool chat)
    {
        using var g = new Town.GameWorld(fill: dm => dm.m_eCountryCode = language);
        Assert.Equal(chat, QMChat.Existing?.chatClient is not null);
        // offline here either way: nothing is announced
        Assert.False(QMChat.instance.SendBroadcast(NotiPositionType.Gamble, 1));
    }

    // frames of half a second, the longest the clock takes as one frame
    private static void StepSeconds(PlayerWorld pw, int seconds)
    {
        for (var i = 0; i < seconds * 2; i++)
        {
            pw.Test.Time.Advance(0.5);
            pw.World.Step(0.5f);
        }
    }

    private static bool Joined(ChatClient client) => client.CanChat && client.JoinedChannels.Contains(Country);

    private static (string, NotiPositionType, int) Entry(DataManager dm, int i) =>
        (dm.vNotiPoolList[i].strNickName, dm.vNotiPoolList[i].eNotiType, dm.vNotiPoolList[i].nWeaponIndex);

    /// <summary>Steps the game's frames and the other client's events until the condition holds; real network, so a generous bound.</summary>
}
