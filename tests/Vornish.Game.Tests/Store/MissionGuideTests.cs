/*
 * Checks the rewards a player collects for progress: the chain of guide missions claimed from the
 * HUD panel, and the achievement tiers claimed in a popup list. Guide tests mostly write a mission
 * of their own into the table with SetMission, bring its progress to the goal and tap Claim, then
 * compare order, progress and goods with what was held before. Achievement tests set or raise the
 * counters in DataManager and read the popup's rows after a step. Half a second of play is often
 * put between taps, since two quick taps on a button count as a double click and the second is
 * ignored.
 */
using QMData;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;
using static Vornish.Game.Tests.Store.AttendTestClock;

namespace Vornish.Game.Tests.Store;

/// <summary>The guide mission claims from the HUD, and the achievement tiers claimed in their popup.</summary>
public sealed class MissionGuideTests
{
    /// <summary>
    /// Overwrites the table row at this order and makes it the current mission with no progress.
    /// With the default goal of 1, setting sGuideMissionNowValue to 1 afterwards completes it;
    /// doing so before the call would be undone here.
    /// </summary>
    private static void SetMission(DataManager dm, int order, RewardType reward, int value, int goal = 1, GuideMissionType type = GuideMissionType.MonsterKill)
    {
        dm.mGuideMissionData!.mData[order] = new GuideData
        {
            eMissionType = type,
            eRewardType = reward,
            nRewardValue = value,
            strGuideComment = "GuideMission_0",
            nRewardCondition = goal,
        };
        dm.sGuideMissionOrder = order;
        dm.sGuideMissionNowValue = 0;
    }

    /// <summary>The guide panel's claim tapped, a moment after whatever was tapped before (a press of its own, not a double click's second).</summary>
    private static void Claim(GameWorld g)
    {
        g.Run(0.5f, 0.05f);
        new Finger(g.World, () => g.Step(0.05f)).Tap(g.Gm.GuideGetButton!.Object);
    }

    private static void FillInventory(DataManager dm)
    {
        // The bound of 400 ends the loop if buying ever stops adding weapons. The check after it
        // then fails, so a test can't go on with an inventory that has room.
        for (var i = 0; i < 400 && !dm.isInventoryFull(0); i++)
        {
            dm.BuyItemSelectGrade(Grade.Star1);
        }
        Assert.True(dm.isInventoryFull(0));
    }

    [Fact]
    public void A_guide_mission_is_claimed_once_complete_and_the_chain_moves_on()
    {
        using var g = Player(dm => SetMission(dm, 0, RewardType.Gold, 20000, goal: 10));
        var dm = g.Dm;
        var gold = dm.sGold;

        // too early: only the toast
        Claim(g);
        // Neither the order nor the gold may move on an early claim.
        Assert.Equal((0, gold), (dm.sGuideMissionOrder, dm.sGold));
        Assert.Contains(TextManager.GetText("Common_ConditionLack"), Toasts());

        for (var i = 0; i < 12; i++)
        {
            dm.AddGuideCount(GuideMissionType.MonsterKill, 0);
        }
        // Twelve kills against a goal of 10: progress stops at the goal.
        Assert.Equal(10, dm.sGuideMissionNowValue);
        Claim(g);
        Assert.Equal(gold + 20000, dm.sGold);
        // The claim moves to the next order and starts its progress at 0, so nothing carries over
        // from the finished mission.
        Assert.Equal((1, 0), (dm.sGuideMissionOrder, dm.sGuideMissionNowValue));
        Assert.True(g.Gm.GuideUIObject!.ActiveSelf);

        // the last mission claimed: the panel goes and a further claim only says so
        var last = dm.mGuideMissionData!.GetCount() - 1;
        SetMission(dm, last, RewardType.Cash, 5);
        dm.sGuideMissionNowValue = 1;
        Claim(g);
        // The order ends one past the last row, which is how a finished chain is held;
        // CurrentGuide is null from there on.
        Assert.Equal(last + 1, dm.sGuideMissionOrder);
        Assert.False(g.Gm.GuideUIObject.ActiveSelf);
        Assert.Equal(GameMain.GuideChainDoneText, g.Gm.GuideCommentLabel!.text);
        // no mission left, and the panel gone with its claim out of reach
        Assert.Null(dm.Missions.CurrentGuide);
        Assert.False(new Finger(g.World, () => g.Step()).CanTap(g.Gm.GuideGetButton!.Object));
    }

    [Fact]
    public void The_chains_forge_hammer_rewards_show_their_hammer_and_reach_the_forge_balance()
    {
        // the shipped chain: every mission whose reward is a hammer of three to five stars
        using var g = Player(_ => { });
        var dm = g.Dm;
        var finger = new Finger(g.World, () => g.Step());
        g.Run(3f, 0.1f);
        // Popups from the start-up would cover the guide panel, so they are closed one by one with
        // the back key, each given a second to go.
        while (PopupManager.instance.PopupList.Count > 0)
        {
            finger.Back();
            g.Run(1f, 0.1f);
        }
        // Relies on the hammer rewards being neighbours in the enum. The range includes both ends,
        // so a six-star hammer would be tested too.
        var hammerRows = dm.mGuideMissionData!.mData.Where(p => p.Value.eRewardType is >= RewardType.Hammer3 and <= RewardType.Hammer6).ToList();
        // An empty selection would let the loop below pass without checking anything.
        Assert.NotEmpty(hammerRows);
        foreach (var (order, mission) in hammerRows)
        {
            // a press of its own, not the second click of the claim before
            g.Run(0.5f, 0.1f);
            dm.sGuideMissionOrder = order;
            dm.GuideMissionRefresh();
            // complete after the re-sync, which would take the building and floor kinds back to what the state shows
            dm.sGuideMissionNowValue = mission.nRewardCondition;
            // The distance from Hammer3 gives the stars, and the stars give the icon: Hammer4 is 3
            // + 1 = 4 stars and ui_legendforge_13.
            var stars = 3 + (mission.eRewardType - RewardType.Hammer3);
            // Single also proves that no second reward icon is left showing from the mission
            // before.
            var icon = g.Gm.GuideRewardSprites.Single(s => s!.Object.ActiveSelf)!;
            Assert.Equal("ui_legendforge_" + (9 + stars), icon.SpriteName);
            var held = dm.Wallet.Hammers(stars)!.Value;

            finger.Tap(g.Gm.GuideGetButton!.Object);
            // Comes before the plain comparison for the sake of its message, which names the order
            // and what the screen shows when a claim in the loop fails.
            Assert.True(held + mission.nRewardValue == dm.Wallet.Hammers(stars)!.Value, $"order {order}: {PlayScript.Screen(g.World)}");
            Assert.Equal(held + mission.nRewardValue, dm.Wallet.Hammers(stars)!.Value);
            Assert.Equal(order + 1, dm.sGuideMissionOrder);
        }
    }

    [Theory]
    [InlineData(RewardType.BestGambleTicket)]
    [InlineData(RewardType.Define5Ticket)]
    [InlineData(RewardType.Define1Ticket)]
    public void A_weapon_reward_makes_its_weapon_after_the_inventory_check(RewardType reward)
    {
        using var g = Player(dm => SetMission(dm, 3, reward, 1));
        var dm = g.Dm;
        dm.sGuideMissionNowValue = 1;
        var weapons = dm.vInventoryItemList.Count;
        // Taken before the claim: the new weapon is the one whose index is at or above this,
        // wherever the list puts it.
        var next = dm.mUniqueItemIndex;
        Claim(g);
        Assert.Equal(weapons + 1, dm.vInventoryItemList.Count);
        Assert.Equal(4, dm.sGuideMissionOrder);
        var made = dm.vInventoryItemList.Single(w => w.UniversalIndex >= next);
        if (reward == RewardType.Define5Ticket)
        {
            // The weapon's stored grade is one higher than its Grade value. Only this ticket has
            // its grade checked; for the other two the weapon just has to exist.
            Assert.Equal((int)Grade.Star5 + 1, made.stat.sGrade);
        }

        // the weapon's result is put away; a full inventory stops the next claim before anything is made
        new Finger(g.World, () => g.Step()).Back();
        g.Run(1f, 0.05f);
        SetMission(dm, 4, reward, 1);
        dm.sGuideMissionNowValue = 1;
        FillInventory(dm);
        // Counted again, as filling the inventory added weapons.
        weapons = dm.vInventoryItemList.Count;
        Claim(g);
        // Order, progress and weapon count all stay, so the mission can still be claimed once
        // there is room.
        Assert.Equal((4, 1, weapons), (dm.sGuideMissionOrder, dm.sGuideMissionNowValue, dm.vInventoryItemList.Count));
    }

    [Fact]
    public void An_achievement_tier_is_claimed_in_its_row_and_the_counter_keeps_growing()
    {
        using var g = Player(dm =>
        {
            // Starts the kills at tier 0 with a count of 0, so that the first tap below comes too
            // early.
            var kills = dm.vAchievementList[AchievementType.MonsterKill];
            kills.nOrder = 0;
            kills.nNowCompleteCount = 0;
        });
        var dm = g.Dm;
        var tiers = dm.mAchievementData!.mData[AchievementType.MonsterKill];
        var f = new Finger(g.World, () => g.Step(0.05f));
        f.Tap(g.Gm.Object.FindDescendant("AchievementButton")!);
        var popup = PopupManager.instance.GetPopup<AchievementPopup>(PopupType.AchievementPopup)!;
        g.Step();
        var row = popup.vAchievementCell[0];
        Assert.Equal(AchievementType.MonsterKill, row.mType);

        f.Tap(row.mGetButton!.Object);
        Assert.Contains(TextManager.GetText("Common_ConditionLack"), Toasts());
        Assert.Equal(0, dm.vAchievementList[AchievementType.MonsterKill].nOrder);

        // a counter past two tiers: one claim, the badge and the bright button stay for the next
        dm.AddAchievementCount(AchievementType.MonsterKill, tiers[1].nRewardCondition);
        // Read before the tap, as the claim changes both. GetAchievementCount is expected to rise
        // by one with the tier.
        var (cash, claimed) = (dm.sCash, dm.GetAchievementCount);
        g.Run(0.5f, 0.05f);
        f.Tap(row.mGetButton.Object);
        Assert.Equal(cash + tiers[0].nRewardValue, dm.sCash);
        Assert.Equal((1, claimed + 1), (dm.vAchievementList[AchievementType.MonsterKill].nOrder, dm.GetAchievementCount));
        // Claiming takes nothing off the counter. It still stands at the second tier's goal, so
        // that tier is ready at once.
        Assert.Equal(tiers[1].nRewardCondition, dm.vAchievementList[AchievementType.MonsterKill].nNowCompleteCount);
        Assert.True(g.Gm.AchievementNewSprite!.ActiveSelf);
        Assert.Equal(Color.White, row.mGetButtonSprite!.Color);

        // every tier claimed: the last tier with the counter, and the toast
        dm.vAchievementList[AchievementType.MonsterKill].nOrder = tiers.Count;
        // The order was set in the data to one past the last tier, so the row is refreshed by hand
        // to show it.
        row.Refresh();
        Assert.True(row.mCompleteFlag);
        // With no tier left the title keeps the last tier's text and goal, next to the real count,
        // which here is only the second tier's goal.
        Assert.Equal(TextManager.Format(tiers[^1].strTitle, tiers[1].nRewardCondition, tiers[^1].nRewardCondition), row.mTitleLabel!.text);
        g.Run(0.5f, 0.05f);
        f.Tap(row.mGetButton.Object);
        Assert.Contains(TextManager.GetText("AchievementAllCompleteText"), Toasts());
    }

    [Fact]
    public void An_open_achievement_list_follows_the_counters_the_game_moves_behind_it()
    {
        using var g = Player(dm =>
        {
            // Every type starts from zero, so the MonsterKill row is dimmed when the list opens.
            foreach (var a in dm.vAchievementList.Values)
            {
                (a.nOrder, a.nNowCompleteCount) = (0, 0);
            }
        });
        var dm = g.Dm;
        var finger = new Finger(g.World, () => g.Step());
        g.Run(1f, 0.1f);
        finger.Tap(g.Gm.Object.FindDescendant("AchievementButton")!);
        g.Run(1f, 0.1f);
        var popup = PopupManager.instance.GetPopup<AchievementPopup>(PopupType.AchievementPopup)!;
        var row = popup.vAchievementCell.Single(c => c.mType == AchievementType.MonsterKill);
        var tier = dm.mAchievementData!.GetData(AchievementType.MonsterKill, 0);
        Assert.Equal(ButtonTint.Dimmed, row.mGetButtonSprite!.Color);

        // the parties kill on while the list is open, up to the first tier
        dm.AddAchievementCount(AchievementType.MonsterKill, tier.nRewardCondition);
        // One step is all the open list gets: the row must pick up the new count by itself, with
        // no call to Refresh.
        g.Step();
        Assert.Equal(TextManager.Format(tier.strTitle, tier.nRewardCondition, tier.nRewardCondition), row.mTitleLabel!.text);
        Assert.Equal(Color.White, row.mGetButtonSprite.Color);

        var cash = dm.sCash;
        finger.Tap(row.mGetButton!.Object);
        Assert.Equal(cash + tier.nRewardValue, dm.sCash);
        var next = dm.mAchievementData.GetData(AchievementType.MonsterKill, 1);
        Assert.Equal(TextManager.Format(next.strTitle, tier.nRewardCondition, next.nRewardCondition), row.mTitleLabel.text);
        // The count equals the first tier's goal and falls short of the second's, so the button
        // dims again after the claim.
        Assert.Equal(ButtonTint.Dimmed, row.mGetButtonSprite.Color);
    }

    [Fact]
    public void The_achievement_list_recycles_seven_rows_over_the_twelve_types()
    {
        using var g = Player(_ => { });
        var popup = PopupManager.Open<AchievementPopup>(PopupType.AchievementPopup)!;
        popup.Setting();
        g.Step();
        Assert.Equal(7, popup.sItemInventoryValue);
        var view = popup.AchievementScrollView!;
        // Twenty cell heights is further than twelve rows reach, so the checks below also show
        // that the cell index stops at 7 and doesn't grow with the distance.
        view.MoveLocal(new System.Numerics.Vector2(0, popup.AchievementCellSize.Y * 20));
        g.Step();
        Assert.Equal(7, popup.AchievementCellIndex);
        Assert.Contains(popup.vAchievementCell, c => c.mType == AchievementType.WorldStageClear);
    }

    [Fact]
    public void The_hud_buttons_open_the_achievements_the_daily_missions_and_the_free_rewards()
    {
        // the server offers the daily missions
        using var g = Player(dm => dm.ServerUseDailyFlag = true);
        var f = new Finger(g.World, () => g.Step(0.05f));
        foreach (var (button, type) in new[]
        {
            ("AchievementButton", PopupType.AchievementPopup),
            ("DailyMissionButton", PopupType.DailyMissionPopup),
            ("OfferwallButton", PopupType.OfferwallPopup2),
        })
        {
            f.Tap(g.Gm.Object.FindDescendant(button)!);
            g.Step();
            Assert.True(PopupManager.instance.IsOpened(type), type.ToString());
            // Closes the popup before the next round, whose HUD button it would otherwise cover.
            f.Back();
            g.Run(1f, 0.05f);
        }
        // Looks at the errors of all three rounds together.
        Assert.Empty(g.Errors());
    }

    [Fact]
    public void The_achievement_wallet_follows_gold_earned_meanwhile_unless_a_popup_lies_on_top()
    {
        using var g = Player(_ => { });
        var popup = PopupManager.Open<AchievementPopup>(PopupType.AchievementPopup)!;
        popup.Setting();
        g.Step();
        g.Dm.addGold(1234);
        g.Step();
        Assert.Equal(Common.Format(Common.numberFormat, g.Dm.sGold), popup.GoldLabel!.text);

        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)!.Setting("t", "c", true, null, null, true);
        g.Step();
        // Read once the second popup is up, so gold shown before that doesn't disturb the
        // comparison. The one gold added next must leave the label as it is.
        var shown = popup.GoldLabel.text;
        g.Dm.addGold(1);
        g.Step();
        Assert.Equal(shown, popup.GoldLabel.text);
    }
}
