using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>
/// Paying cells double-clicked as a mouse does (two taps a few frames apart): the second click pays
/// nothing, also where the first leaves the cell as it was and answers with a toast, or shows the
/// next offer in its place.
/// </summary>
public sealed class PayingCellDoubleClickTests
{
    // what the shop's cells take and give
    private static long[] Held(DataManager d) =>
    [
        d.sMagicPowderPoint, d.sCash, d.mSpecialTicket, d.mGoldDungeonTicket, d.mTreasureDungeonTicket, d.mWorldDungeonTicket,
        d.sReinforceHammer3, d.sReinforceHammer4, d.sReinforceHammer5, d.sReinforceHammer6, d.vItemList.Count,
    ];

    private static long[] Change(long[] before, long[] after) => [.. after.Zip(before, (a, b) => a - b)];

    [Theory]
    [InlineData("TicketTab", "TicketScrollView", "TicketScrollView/Grid/TicketCell2/CostButton")]
    [InlineData("TicketTab", "TicketScrollView", "TicketScrollView/Grid/TicketCell5/CostButton")]
    [InlineData("GambleTab", "GambleScrollView", "GambleScrollView/Grid/Hammer/Hammer3")]
    [InlineData("GambleTab", "GambleScrollView", "GambleScrollView/Grid/Hammer/Hammer6")]
    public void A_double_click_on_a_cell_that_answers_with_a_toast_pays_once(string tab, string list, string path)
    {
        using var w = new ShopWorld(d =>
        {
            d.sMagicPowderPoint = 1021;
            d.sReinforceHammer3 = d.sReinforceHammer4 = d.sReinforceHammer5 = d.sReinforceHammer6 = 5;
            d.sItemInventoryValue = 20;
        });
        var g = w.H.G;
        var finger = w.OpenByTaps(tab);
        var button = finger.ScrollTo(finger.Find(ShopWorld.ShopFrame + list), () => g.World.Find(ShopWorld.ShopFrame + path), new(0, 120));
        w.Settle();

        var before = Held(w.Dm);
        finger.DoubleTap(button, framesApart: 3);
        w.Settle();
        var doubled = Change(before, Held(w.Dm));
        Assert.Single(w.Toasts());

        // a single click a moment later buys exactly as much again: the double click bought one
        w.H.HideToasts();
        var mid = Held(w.Dm);
        finger.Tap(button);
        w.Settle();
        var single = Change(mid, Held(w.Dm));
        Assert.Contains(single, v => v != 0);
        Assert.Equal(single, doubled);
    }

    [Fact]
    public void A_double_click_on_an_achievement_s_claim_takes_one_tier_when_the_counter_has_passed_two()
    {
        using var g = Player(dm =>
        {
            var kills = dm.vAchievementList[AchievementType.MonsterKill];
            (kills.nOrder, kills.nNowCompleteCount) = (0, dm.mAchievementData!.mData[AchievementType.MonsterKill][1].nRewardCondition);
        });
        var dm = g.Dm;
        var tiers = dm.mAchievementData!.mData[AchievementType.MonsterKill];
        var finger = new Finger(g.World, () => g.Step(0.05f));
        g.Run(1f, 0.1f);
        finger.Tap(g.Gm.Object.FindDescendant("AchievementButton")!);
        g.Run(1f, 0.1f);
        var popup = PopupManager.instance.GetPopup<AchievementPopup>(PopupType.AchievementPopup)!;
        var row = popup.vAchievementCell.Single(c => c.mType == AchievementType.MonsterKill);
        var cash = dm.sCash;

        // the claim leaves the button bright for the next tier, where the second click lands
        finger.DoubleTap(row.mGetButton!.Object, framesApart: 3);
        g.Run(1f, 0.1f);
        Assert.Equal((1, cash + tiers[0].nRewardValue), (dm.vAchievementList[AchievementType.MonsterKill].nOrder, dm.sCash));

        // a claim the player gives once the next tier shows takes it
        finger.Tap(row.mGetButton.Object);
        Assert.Equal((2, cash + tiers[0].nRewardValue + tiers[1].nRewardValue), (dm.vAchievementList[AchievementType.MonsterKill].nOrder, dm.sCash));
        Assert.DoesNotContain(TextManager.GetText("Common_ConditionLack"), Toasts());
    }
}
