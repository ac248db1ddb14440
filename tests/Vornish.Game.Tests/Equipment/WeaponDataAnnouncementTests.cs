/*
 * Connects a player's game and a second chat client to a local social server, rolls weapons, and
 * compares the messages the second client receives with those built from the weapons listed. The
 * country code doubles as the channel both use. Expected texts are collected in the order of the
 * rolls, so the final comparison covers order as well as content.
 */
using QMDefine;
using QMSocial;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Tests.Social;

namespace Vornish.Game.Tests.Equipment;

/// <summary>Six-star rolls announce themselves on the country chat, naming the template the weapon was made from.</summary>
public sealed class WeaponDataAnnouncementTests
{
    private const string Country = "KR";

    [Fact]
    public async Task Six_star_mixes_and_gambles_announce_the_template_finally_given_and_lower_grades_stay_quiet()
    {
        await using var server = await SocialServer.StartAsync();
        var me = await server.NewDevice("Alice");
        var other = await server.NewDevice();
        using var pw = new PlayerWorld();
        server.ServeGame();
        var dm = pw.Dm;
        (dm.UniqueID, dm.mServerConfirmToken, dm.mCountryCode, dm.mNickName) = (me.Uuid, me.Token, Country, "Alice");
        var chat = QMChat.instance;
        var peer = new PeerChat(Country);
        try
        {
            chat.ChatConnect();
            peer.Client.Connect(QMChat.ChatServerURL, QMChat.ChatAppId, QMChat.ChatAppVersion, new ChatIdentity("Bob", other.Uuid, other.Token));
            // Both clients must be ready, and the peer in the channel, before the first roll; an
            // earlier announcement could pass it by.
            peer.WaitUntil(pw, () => chat.CanChat() && peer.Client.CanChat && peer.Client.JoinedChannels.Contains(Country));

            // half the six-star templates cannot come from a mix: many draws find one of them first
            var sixStars = dm.mWeaponData!.mData[Grade.Star6];
            for (var i = 0; i < sixStars.Count; i++)
            {
                // Even templates lose their mix flag, so a mix has to end on an odd one, and the
                // message must name that one.
                if (sixStars[i].mIndex % 2 == 0)
                {
                    sixStars[i] = sixStars[i] with { mMixFlag = false };
                }
            }
            var expected = new List<string>();
            // a five-star mix says nothing; six-star mixes do, naming the template given
            dm.BuyItem(ItemGambleType.Mix, Grade.Star5);
            for (var i = 0; i < 12; i++)
            {
                var mixed = dm.GetInventoryItem(dm.BuyItem(ItemGambleType.Mix, Grade.Star6))!;
                Assert.Equal(1, mixed.ItemInfoIndex % 2);
                expected.Add(QMChat.MakeBroadcastMessage("Alice", NotiPositionType.Combination, mixed.ItemInfoIndex));
            }
            var bonus = dm.GetInventoryItem(dm.BuyItem(ItemGambleType.GambleBonus, Grade.Star6))!;
            expected.Add(QMChat.MakeBroadcastMessage("Alice", NotiPositionType.Gamble, bonus.ItemInfoIndex));

            // Waits for enough messages; the exact comparison below would then show an announced
            // five-star mix as an extra first entry.
            peer.WaitUntil(pw, () => peer.Received.Count(m => m.Sender == me.Uuid) >= expected.Count);
            Assert.Equal(expected, peer.Received.Where(m => m.Sender == me.Uuid).Select(m => m.Text));
        }
        finally
        {
            chat.chatClient?.Disconnect();
            peer.Client.Disconnect();
        }
    }

}
