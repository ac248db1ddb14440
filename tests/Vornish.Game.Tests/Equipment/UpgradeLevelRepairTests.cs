/*
 * Runs the level-up and repair popups on weapons made by UpgradeRig and follows the money, the
 * weapon's status and the party's DPS through each purchase. A popup is shown for one weapon, a
 * button is tapped, and frames are stepped where a toast, dialog or closing has to appear.
 * Expected prices come from the level table or from the repair price rule, which charges by tenths
 * of the maximum durability. Several tests change the weapon or the balance while a popup or
 * question is open, since the popups must act on the state at the moment of the press.
 */
using QMDefine;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>Level-up and repair: their prices, the two ways to pay, the refusals and the party redrawn.</summary>
public sealed class UpgradeLevelRepairTests : IDisposable
{
    private readonly UpgradeRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private LevelUpPopup LevelUp(UniversalObject uo) => _r.Shown<LevelUpPopup>(PopupType.LevelUpPopup, uo);

    private RepairPopup Repair(UniversalObject uo) => _r.Shown<RepairPopup>(PopupType.RepairPopup, uo);

    [Fact]
    public void A_level_costs_the_current_level_s_stones_of_the_weapon_s_element_and_shows_the_next_level_s_dps()
    {
        var weapon = _r.Weapon(3, level: 5, element: AttributeType.Water);
        // The table counts grades from 0, so a weapon of grade 3 is looked up under 2; the level
        // is passed as it is.
        var row = Dm.mWeaponeLevelData!.GetWeaponInfo(2, 5);
        // Seven stones more than the price should remain afterwards. The fire stones are there to
        // show up a purchase that draws on the wrong element.
        Dm.addAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water, row.mNeedGold + 7);
        Dm.addAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire, 1_000_000);
        var popup = LevelUp(weapon);
        Assert.Equal("ui_attributestone2", popup.PowederSprite.SpriteName);
        Assert.Equal(("5", "6"), (popup.NowLevelLabel.text, popup.NextLevelLabel.text));
        Assert.Equal(Common.Format(Common.numberFormat, row.mNeedGold), popup.SPLabel.text);
        Assert.Equal(Common.Format(Common.numberFormat, row.mNeedCash), popup.MagicStoneLabel.text);
        // The preview is asked of the weapon before the purchase and must equal its real DPS after
        // it.
        var next = weapon.GetDPS(1);
        Assert.Equal($"{next} ([00FF00]+{next - weapon.stat.sDPS}[-])", popup.RightDPSLabel.text);

        _r.Tap(popup, "StoneButton");
        Assert.Equal(6, weapon.stat.sLevel);
        Assert.Equal(next, weapon.stat.sDPS);
        Assert.Equal(7, Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water));
        // A new level also brings the experience limit of its own row, here that of level 6.
        Assert.Equal(Dm.mWeaponeLevelData.GetWeaponInfo(2, 6).mExp, weapon.stat.sExpMax);
        Assert.Equal("6", popup.NowLevelLabel.text);

        // seven water stones buy nothing more; the fire stones are not the weapon's
        _r.Tap(popup, "StoneButton");
        _r.Step();
        Assert.Equal(6, weapon.stat.sLevel);
        Assert.Equal([TextManager.GetText("Common_AttributeStoneLack")], UpgradeRig.Toasts());
    }

    [Fact]
    public void Magic_stones_buy_levels_too_and_the_last_one_ends_with_the_congratulation()
    {
        // Level 29 is one below this weapon's maximum of 30, so a single purchase reaches the end.
        var weapon = _r.Weapon(2, level: 29);
        var cost = Dm.mWeaponeLevelData!.GetWeaponInfo(1, 29).mNeedCash;
        Dm.sCash = cost - 1;
        var popup = LevelUp(weapon);
        _r.Tap(popup, "MagicStoneButton");
        _r.Step(2);
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), _r.DialogTitle());
        Assert.Equal(29, weapon.stat.sLevel);
        // The shop offer is declined and given 30 frames to go away, as it would cover the button
        // for the next tap.
        _r.Answer(yes: false);
        _r.Step(30);

        // Enough for two levels, so a second charge past the maximum would show: one price must be
        // left over.
        Dm.sCash = 2 * cost;
        _r.Tap(popup, "MagicStoneButton");
        _r.Step(2);
        Assert.Equal((30, cost), (weapon.stat.sLevel, Dm.sCash));
        Assert.True(popup.mMaxFlag);
        Assert.Equal(TextManager.GetText("Common_Congratulation"), _r.DialogTitle());
        // under the congratulation neither price can be tapped
        Assert.False(_r.Finger.CanTap(popup.Object.FindDescendant("MagicStoneButton")!));
        Assert.False(_r.Finger.CanTap(popup.Object.FindDescendant("StoneButton")!));
        Assert.Equal((30, cost), (weapon.stat.sLevel, Dm.sCash));
        // The OK of the congratulation also closes the level-up popup behind it.
        _r.Answer(yes: true);
        _r.Step(30);
        Assert.False(_r.Popups.IsOpened(PopupType.LevelUpPopup));
    }

    [Fact]
    public void A_stone_level_redraws_the_weapon_s_party_at_once_a_magic_stone_level_when_the_popup_closes()
    {
        // the party holding the weapon is redrawn, not the one on screen
        var weapon = _r.Weapon(2, level: 3);
        var run = _r.Equip(weapon, dungeon: DungeonType.NormalDungeon2);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        Dm.addAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire, 1_000_000);
        Dm.sCash = 1_000_000;
        var popup = LevelUp(weapon);
        // Both purchases are compared with the party's DPS read just before them, and the old and
        // new values must also arrive in the game's score fields.
        var dps = run.mLongDPS;
        _r.Tap(popup, "StoneButton");
        Assert.True(run.mLongDPS > dps);
        Assert.Equal((dps, run.mLongDPS), (Dm.Game!.mPrevDPSScore, Dm.Game!.mNowDPSScore));

        dps = run.mLongDPS;
        // A level paid with magic stones leaves the party's figure alone until the popup closes,
        // so the same DPS is expected right after the tap and a higher one after the close button.
        _r.Tap(popup, "MagicStoneButton");
        Assert.Equal(dps, run.mLongDPS);
        _r.Finger.Tap(popup.CloseButton.Object);
        Assert.True(run.mLongDPS > dps);
        Assert.Equal((dps, run.mLongDPS), (Dm.Game!.mPrevDPSScore, Dm.Game!.mNowDPSScore));
    }

    /// <summary>The weapon's detail popup, and its level-up opened by a tap on its button.</summary>
    private (Finger Finger, LevelUpPopup Popup) LevelUpByTaps(UniversalObject uo)
    {
        var finger = _r.Finger;
        var detail = InventoryItemPopup.Open(uo.UniversalIndex)!;
        _r.Step(20);
        finger.Tap(detail.Object.FindDescendant("LevelUpButton")!);
        _r.Step(20);
        var popup = _r.Popups.GetPopup<LevelUpPopup>(PopupType.LevelUpPopup)!;
        Assert.True(_r.Popups.IsOpened(PopupType.LevelUpPopup));
        return (finger, popup);
    }

    /// <summary>
    /// Gives exactly the experience missing to the next level, once for each level wanted. The
    /// limit is read anew on every turn because it changes with the level, and addExp must report
    /// true each time.
    /// </summary>
    private void DungeonLevels(UniversalObject uo, int levels)
    {
        for (var i = 0; i < levels; i++)
        {
            Assert.True(uo.addExp(uo.stat.sExpMax - uo.stat.sExp));
        }
    }

    [Fact]
    public void A_weapon_the_dungeon_takes_to_its_maximum_while_the_popup_is_open_is_not_levelled_past_it()
    {
        var weapon = _r.Weapon(3, level: 29);
        Dm.addAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire, 1_000_000);
        Dm.sCash = 1_000_000;
        // The popup opens at level 29 with 30 as the next level, and the weapon reaches 30 behind
        // it before any button is pressed.
        var (finger, popup) = LevelUpByTaps(weapon);
        Assert.Equal("30", popup.NextLevelLabel.text);

        DungeonLevels(weapon, 1);
        var dps = weapon.stat.sDPS;
        // The press finds the weapon at its maximum: no stones are taken and the DPS stays, but
        // the congratulation appears as after a bought last level.
        finger.Tap(popup.Object.FindDescendant("StoneButton")!);
        Assert.Equal((30, 30), (weapon.stat.sLevel, weapon.stat.sMaxLevel));
        Assert.Equal(dps, weapon.stat.sDPS);
        Assert.Equal(1_000_000, Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire));
        Assert.Equal(TextManager.GetText("Common_Congratulation"), _r.DialogTitle());

        // nor for magic stones: under the congratulation the button is out of reach, and its OK ends the popup
        Assert.False(finger.CanTap(popup.Object.FindDescendant("MagicStoneButton")!));
        _r.Answer(yes: true);
        _r.Step(30);
        Assert.False(_r.Popups.IsOpened(PopupType.LevelUpPopup));
        Assert.Equal((30, 1_000_000), (weapon.stat.sLevel, Dm.sCash));
    }

    [Fact]
    public void A_weapon_the_dungeon_levels_while_the_popup_is_open_shows_the_new_price_at_once_and_a_press_pays_it()
    {
        var weapon = _r.Weapon(3, level: 5);
        var levels = Dm.mWeaponeLevelData!;
        var (at5, at6) = (levels.GetWeaponInfo(2, 5), levels.GetWeaponInfo(2, 6));
        // The test needs two different prices; if they were equal, it could not tell the old one
        // from the new.
        Assert.NotEqual(at5.mNeedGold, at6.mNeedGold);
        Dm.addAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire, 1_000_000);
        var (finger, popup) = LevelUpByTaps(weapon);
        Assert.Equal(Common.Format(Common.numberFormat, at5.mNeedGold), popup.SPLabel.text);

        // the level won is shown at once: no press is asked at the old price
        DungeonLevels(weapon, 1);
        Assert.Equal(6, weapon.stat.sLevel);
        Assert.Equal(("6", "7"), (popup.NowLevelLabel.text, popup.NextLevelLabel.text));
        Assert.Equal(Common.Format(Common.numberFormat, at6.mNeedGold), popup.SPLabel.text);

        finger.Tap(popup.Object.FindDescendant("StoneButton")!);
        Assert.Equal(7, weapon.stat.sLevel);
        // Only the price of level 6 is gone. A press that still used the price drawn at opening
        // would have taken that of level 5.
        Assert.Equal(1_000_000 - at6.mNeedGold, Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire));
    }

    [Fact]
    public void A_level_the_weapon_wins_in_its_party_s_fight_redraws_the_open_level_up_and_detail_popups_and_a_closed_one_no_more()
    {
        var weapon = _r.Weapon(3, level: 5);
        var run = _r.Equip(weapon);
        var at6 = Dm.mWeaponeLevelData!.GetWeaponInfo(2, 6);
        var (finger, popup) = LevelUpByTaps(weapon);
        var detail = _r.Popups.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!;
        Assert.Equal(("5", "6"), (popup.NowLevelLabel.text, popup.NextLevelLabel.text));

        // the next kill of the party's fight takes the weapon to level 6, under the open popups
        weapon.stat.sExp = weapon.stat.sExpMax - 1;
        _r.Rig.StepUntil(() => weapon.stat.sLevel == 6, 60 * 60);
        Assert.Equal(("6", "7"), (popup.NowLevelLabel.text, popup.NextLevelLabel.text));
        Assert.Equal(Common.Format(Common.numberFormat, at6.mNeedGold), popup.SPLabel.text);
        Assert.Equal(WeaponUpgrade.Plain(weapon.stat.sDPS), popup.LeftDPSLabel.text);
        // The party's DPS is also offered as an observable value through its interface, and it has
        // to agree with the field after the level.
        Assert.Equal(run.mLongDPS, ((Vornish.Game.Features.Dungeons.IDungeonParty)run).Dps.Value);

        // closed, the popups hear no more of the weapon
        finger.Tap(popup.CloseButton.Object);
        finger.Tap(detail.CloseButton.Object);
        _r.Step(30);
        Assert.False(_r.Popups.IsOpened(PopupType.LevelUpPopup));
        Assert.False(_r.Popups.IsOpened(PopupType.InventoryItemPopup));
        // The weapon rises to level 7 in the same way, but the labels of the closed popup must
        // keep 6 and 7, which shows that it no longer listens.
        weapon.stat.sExp = weapon.stat.sExpMax - 1;
        _r.Rig.StepUntil(() => weapon.stat.sLevel == 7, 60 * 60);
        Assert.Equal(("6", "7"), (popup.NowLevelLabel.text, popup.NextLevelLabel.text));
    }

    [Fact]
    public void The_dps_now_and_next_stay_clear_of_the_arrow_between_them_also_for_the_largest_numbers()
    {
        var weapon = _r.Weapon(7, level: 5);
        weapon.stat.sDPS = 9_000_000_000_000_000;
        var popup = LevelUp(weapon);
        // The next figure is written straight into the label, as no table level would give numbers
        // this long: from 9,000 to 9,100 trillion.
        popup.RightDPSLabel.ForceText(WeaponUpgrade.DpsGainText(weapon.stat.sDPS, 9_100_000_000_000_000));
        var arrow = popup.Object.FindDescendant("DPSArrow")!.GetComponent<Vornish.Engine.Sprite>()!;
        // The arrow's position is taken as its middle, so half its width lies on each side.
        var (arrowLeft, arrowRight) = (arrow.Object.LocalPosition.X - arrow.Width / 2, arrow.Object.LocalPosition.X + arrow.Width / 2);
        var (nowLeft, nowRight) = TextSpan(popup.LeftDPSLabel);
        var (nextLeft, nextRight) = TextSpan(popup.RightDPSLabel);
        Assert.True(nowRight < arrowLeft, $"the DPS now ends at {nowRight}, the arrow starts at {arrowLeft}");
        Assert.True(nextLeft > arrowRight, $"the DPS next starts at {nextLeft}, the arrow ends at {arrowRight}");
        // and inside the level panel, on one line each
        var panel = popup.Object.FindDescendant("LevelBack")!.GetComponent<Vornish.Engine.Sprite>()!;
        Assert.InRange(nowLeft, -panel.Width / 2, arrowLeft);
        Assert.InRange(nextRight, arrowRight, panel.Width / 2);
        Assert.Equal((1, 1), (popup.LeftDPSLabel.GetUILabel().LineCount, popup.RightDPSLabel.GetUILabel().LineCount));
    }

    // where a label's printed text runs, in its parent's coordinates
    private static (float Left, float Right) TextSpan(QMLabel label)
    {
        var l = label.GetUILabel();
        var box = l.LocalRect;
        var x = l.Object.LocalPosition.X;
        var width = l.PrintedSize.X;
        // The printed text is usually narrower than the label's box, and the pivot decides where
        // it sits. With x 10, a box from -100 to 100 and a text 60 wide, it runs from -90 to -30
        // for Left, from 50 to 110 for Right and from -20 to 40 when centred.
        var left = l.Pivot switch
        {
            Vornish.Engine.Pivot.Left => x + box.X,
            Vornish.Engine.Pivot.Right => x + box.X + box.Width - width,
            _ => x + box.X + (box.Width - width) / 2,
        };
        return (left, left + width);
    }

    /// <summary>
    /// Grade 3 costs 160 a tenth. At 95 of 100 one tenth has been started, 160; at 90 it is exactly
    /// one, still 160; at 89 a second has begun, 320. Durability at or above the maximum costs
    /// nothing, and neither does a maximum of 0. With a maximum of 37 an empty weapon still pays
    /// for ten tenths, 10 * 50 = 500.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 3, 1600)]
    [InlineData(95, 100, 3, 160)]
    [InlineData(90, 100, 3, 160)]
    [InlineData(89, 100, 3, 320)]
    [InlineData(30, 100, 3, 1120)]
    [InlineData(100, 100, 3, 0)]
    [InlineData(150, 100, 7, 0)]
    [InlineData(0, 37, 1, 500)]
    [InlineData(0, 0, 1, 0)]
    public void A_repair_costs_the_grade_s_price_for_every_started_tenth_of_missing_durability(int durability, int max, int grade, int price)
    {
        var s = new QMStatus { sDurability = durability, sDurabilityMax = max, sGrade = grade };
        Assert.Equal(price, Vornish.Game.Features.Weapons.Weapons.RepairPrice(s));
    }

    [Fact]
    public void Gold_repairs_to_full_and_magic_stones_to_twice_full_each_feeding_the_forge()
    {
        var weapon = _r.Weapon(3, durability: 100);
        // 60 of 100 are missing, six tenths at 160, which gives the 960 on the label. The forge
        // gains one point for every point of durability restored, 60 here.
        weapon.stat.sDurability = 40;
        Dm.sGold = 5_000;
        var forge = _r.ForgeExp;
        var popup = Repair(weapon);
        Assert.Equal(("40 / 100", "960"), (popup.DurabilityLabel.text, popup.GoldCountLabel.text));
        _r.Tap(popup, "GoldButton");
        Assert.Equal((100, 5_000L - 960, forge + 60), (weapon.stat.sDurability, Dm.sGold, _r.ForgeExp));
        _r.Step(30);
        Assert.False(_r.Popups.IsOpened(PopupType.RepairPopup));

        weapon.stat.sDurability = 40;
        // Of 20 stones 12 are left, so this repair costs 8. It goes from 40 to 200, twice the
        // maximum, and the forge gains the whole 160.
        Dm.sCash = 20;
        forge = _r.ForgeExp;
        popup = Repair(weapon);
        _r.Tap(popup, "MagicStoneButton");
        _r.Step(2);
        Assert.Equal(TextManager.GetText("Common_Repair"), _r.DialogTitle());
        _r.Answer(yes: true);
        Assert.Equal((200, 12, forge + 160), (weapon.stat.sDurability, Dm.sCash, _r.ForgeExp));
        _r.Step(30);

        // above its maximum, neither repair does anything
        popup = Repair(weapon);
        // At 200 of 100 nothing is missing, so the price is 0 and both taps leave durability,
        // stones and dialogs untouched.
        Assert.Equal("0", popup.GoldCountLabel.text);
        _r.Tap(popup, "GoldButton");
        _r.Tap(popup, "MagicStoneButton");
        _r.Step(2);
        Assert.Null(_r.DialogTitle());
        Assert.Equal((200, 12), (weapon.stat.sDurability, Dm.sCash));
    }

    [Fact]
    public void A_repair_short_of_gold_or_stones_changes_nothing_also_when_the_stones_went_after_the_question()
    {
        var weapon = _r.Weapon(3);
        weapon.stat.sDurability = 0;
        Dm.sGold = 100;
        // One stone below the price of 8. The two refusals differ: a lack of gold gives a toast, a
        // lack of stones a dialog with the shop offer.
        Dm.sCash = 7;
        var popup = Repair(weapon);
        _r.Tap(popup, "GoldButton");
        _r.Tap(popup, "MagicStoneButton");
        _r.Step(2);
        Assert.Equal([TextManager.GetText("Common_GoldLack")], UpgradeRig.Toasts());
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), _r.DialogTitle());
        _r.Answer(yes: false);
        _r.Step(30);

        Dm.sCash = 8;
        _r.Tap(popup, "MagicStoneButton");
        _r.Step(2);
        // The question was asked with enough stones, but they are gone before the yes. The balance
        // has to be checked again at the answer, which then leads to the shop offer.
        Dm.sCash = 3;
        _r.Answer(yes: true);
        _r.Step(2);
        Assert.Equal((0, 3, 100L), (weapon.stat.sDurability, Dm.sCash, Dm.sGold));
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), _r.DialogTitle());
    }

    [Fact]
    public void A_tap_on_a_broken_weapon_of_a_party_opens_its_repair()
    {
        var weapon = _r.Weapon(2);
        var run = _r.Equip(weapon);
        _r.Step();
        DungeonObject.RepairPopupOpener = null;
        // The static opener was just cleared, and building a popup on an unrelated object is what
        // must register it again; the tap on the repair mark below depends on it.
        RepairPopup.Build(new Vornish.Engine.SceneObject("Spare"));
        // the weapon breaks in the fight (no repair ticket mends it), and shows the repair mark over its face
        Dm.InfiniteAutoRepairFlag = false;
        Dm.sAutoRepairTicket = 0;
        // With a single point left, the next wear in the fight breaks the weapon and brings up the
        // mark.
        weapon.stat.sDurability = 1;
        var slot = run.mDungeonEquipObjects[0];
        _r.Rig.StepUntil(() => slot.mRepairObject!.ActiveSelf, 60 * 60);
        Assert.Equal(0, weapon.stat.sDurability);
        _r.Finger.Tap(slot.mRepairObject!);
        _r.Step(2);
        var popup = _r.Popups.GetPopup<RepairPopup>(PopupType.RepairPopup);
        Assert.NotNull(popup);
        Assert.Same(weapon, popup.mUO);
    }

    [Fact]
    public void Repair_all_pays_the_sum_of_the_parties_damaged_weapons_and_repairs_them()
    {
        var a = _r.Weapon(2);
        var b = _r.Weapon(4);
        // An undamaged weapon is fitted as well, to show that it adds nothing to the sum.
        var whole = _r.Weapon(3);
        _r.Equip(a, 0);
        _r.Equip(b, 1);
        _r.Equip(whole, 2);
        a.stat.sDurability = 50;
        b.stat.sDurability = 0;
        Dm.sGold = 3_000;
        var popup = _r.Open<AllRepairPopup>(PopupType.AllRepairPopup);
        popup.Setting();
        // The first weapon lacks five tenths at 100 and the second ten at 230, so 500 + 2300 =
        // 2800 are due and 200 of the 3000 gold remain.
        var sum = 5 * 100 + 10 * 230;
        Assert.Equal(sum, popup.gold);
        _r.Tap(popup, "BuyButton");
        Assert.Equal((100, 100, 100), (a.stat.sDurability, b.stat.sDurability, whole.stat.sDurability));
        Assert.Equal(3_000L - sum, Dm.sGold);
    }
}
