/*
 * Starts a chat server with two clients, the game as Alice and a bare peer as Bob in the same
 * country channel, and checks what crafting makes the game say there. Alice mixes two pairs of
 * weapons and then buys from the legend forge, all by taps on the popups. The texts she should
 * have sent are gathered in order as the weapons are made, and what the peer received is compared
 * with that list at the end.
 */
using QMDefine;
using QMPopup;
using QMSocial;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Social;

namespace Vornish.Game.Tests.Equipment;

/// <summary>A six-star mix and a forge purchase announce themselves on the country chat; a lower mix does not.</summary>
public sealed class CraftingAnnouncementTests
{
    private const string Country = "KR";

    [Fact]
    public async Task A_six_star_mix_announces_with_type_one_and_a_forge_purchase_with_type_three()
    {
        await using var server = await SocialServer.StartAsync();
        var me = await server.NewDevice("Alice");
        var other = await server.NewDevice();
        using var r = new CraftingRig();
        server.ServeGame();
        var dm = r.Dm;
        var pw = r.Ui.Rig.Player;
        (dm.UniqueID, dm.mServerConfirmToken, dm.mCountryCode, dm.mNickName) = (me.Uuid, me.Token, Country, "Alice");
        var finger = new Finger(r.Ui.Rig.World, () => r.Step());
        var chat = QMChat.instance;
        var peer = new PeerChat(Country);
        try
        {
            chat.ChatConnect();
            peer.Client.Connect(QMChat.ChatServerURL, QMChat.ChatAppId, QMChat.ChatAppVersion, new ChatIdentity("Bob", other.Uuid, other.Token));
            // Waits for the peer to have joined the channel, since it could miss an announcement
            // made before that.
            peer.WaitUntil(pw, () => chat.CanChat() && peer.Client.CanChat && peer.Client.JoinedChannels.Contains(Country));

            // a four-star mix says nothing, a six-star one names its template
            var expected = new List<string>();
            foreach (var grade in new[] { Grade.Star3, Grade.Star5 })
            {
                var mixBase = r.Maxed(grade);
                var partner = r.Maxed(grade);
                dm.sGold = DataManager.MixCost(mixBase.stat.sGrade);
                var popup = r.Open<CombinationPopup>(PopupType.CombinationPopup);
                popup.Setting(mixBase.UniversalIndex);
                finger.Tap(popup.List.Tile(partner).Object);
                finger.Tap(popup.CombinationButtonObject);
                var made = dm.GetInventoryItem(popup.MixCompleteIndex)!;
                // Two Star3 weapons give grade 4 and two Star5 give grade 6, so only the second
                // round adds an expected text.
                if (made.stat.sGrade == 6)
                {
                    expected.Add(QMChat.MakeBroadcastMessage("Alice", NotiPositionType.Combination, made.ItemInfoIndex));
                }
                r.StepUntil(() => popup.aniState == CombinationPopup.CombinationAniState.None, 60 * 5);
                PopupManager.instance.CloseAllPopup();
                r.Step(60);
            }

            var rows = dm.mLegendForgeData!.mData;
            var entry = rows[0];
            dm.TryGetTemplate(entry.nWeaponIndex, out var t);
            dm.sRebirthPoint64 = entry.nCost;
            dm.addAttributeGoods(AttributeGoodsType.Stone, t.mAttributeType, entry.nNeedAttributeStone);
            var forge = r.Open<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup);
            forge.Setting(0);
            finger.Tap(forge, "BuyButton");
            expected.Add(QMChat.MakeBroadcastMessage("Alice", NotiPositionType.BuyLegendWeapon, t.mIndex));

            // Waits for the count, then compares the whole list, so a wrong text, a wrong order or
            // an extra message received by then, such as one for the four-star mix, fails.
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
