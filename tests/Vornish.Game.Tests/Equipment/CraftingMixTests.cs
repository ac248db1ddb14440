/*
 * Checks the weapon mix, in which a base weapon and a chosen partner of the same grade are spent
 * with gold on one weapon a star higher. Tests put weapons raised to their top in the inventory,
 * set the gold, open the mix popup on the base, tap a partner's tile and then the mix button. The
 * exchange is done once that tap returns, and MixCompleteIndex then names the new weapon; the
 * animation runs on afterwards and leads to the result popup. Other tests look at which weapons
 * the popup offers and how far its list scrolls.
 */
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The weapon mix: who may be the partner, the price, both creation paths, and the way into the result.</summary>
public sealed class CraftingMixTests : IDisposable
{
    private readonly CraftingRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private Finger Finger => field ??= new Finger(_r.Ui.Rig.World, () => _r.Step());

    private void Choose(CombinationPopup popup, UniversalObject partner) => Finger.Tap(popup.List.Tile(partner).Object);

    private void Mix(CombinationPopup popup) => Finger.Tap(popup.CombinationButtonObject);

    private CombinationPopup Open(UniversalObject mixBase)
    {
        var popup = _r.Open<CombinationPopup>(PopupType.CombinationPopup);
        popup.Setting(mixBase.UniversalIndex);
        _r.Step(2);
        return popup;
    }

    [Fact]
    public void Only_free_unlocked_weapons_of_the_base_s_grade_at_their_top_level_and_reinforcement_are_partners()
    {
        var mixBase = _r.Maxed(Grade.Star2);
        var partner = _r.Maxed(Grade.Star2, AttributeType.Water);
        // From here each weapon breaks one rule: a higher grade, a lower grade, a lock, a level
        // one short, a reinforcement one short, and being equipped in a dungeon.
        _r.Maxed(Grade.Star3);
        _r.Maxed(Grade.Star1);
        _r.Maxed(Grade.Star2).stat.mLock = true;
        var low = _r.Maxed(Grade.Star2);
        low.stat.sLevel -= 1;
        var weak = _r.Maxed(Grade.Star2);
        weak.stat.sReinforcement -= 1;
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, _r.Maxed(Grade.Star2));

        var popup = Open(mixBase);

        Assert.Equal([partner], popup.vInventoryItemList);
        Assert.Equal(16500, popup.needGold);
        // Shows the grade the mix will make, one above the base's 2.
        Assert.Equal("star3", popup.MixStarSprite.SpriteName);
        Assert.Equal(CombinationCandidateList.Lead, popup.List.sItemInventoryValue);
    }

    [Fact]
    public void Partners_past_the_inventory_s_rows_stand_on_rows_of_their_own_and_a_drag_brings_the_last_to_hand()
    {
        // four rows' places and 29 partners: six rows of them
        var mixBase = _r.Maxed(Grade.Star2);
        for (var i = 0; i < 29; i++)
        {
            _r.Maxed(Grade.Star2);
        }
        var popup = Open(mixBase);
        _r.Step(30);
        Assert.All(popup.List.vInventoryCell, r => Assert.True(r.Object.ActiveSelf));
        var last = popup.vInventoryItemList[^1];
        var finger = Finger;
        // The tile is looked up by a delegate while scrolling, since the last partner may have
        // none until a row showing it comes into view.
        finger.Tap(finger.ScrollTo(popup.List.InventoryScrollView.Object,
            () => popup.List.vInventoryCell.ShownTile(last)?.Object,
            new System.Numerics.Vector2(0, 200)));
        _r.Step(2);
        Assert.Equal(last.UniversalIndex, popup.SelectIndex);
    }

    [Fact]
    public void Two_equal_weapons_make_one_a_star_higher_and_the_spiral_leads_to_its_result()
    {
        var mixBase = _r.Maxed(Grade.Star3);
        var partner = _r.Maxed(Grade.Star3);
        // Fitted to the partner, which the mix consumes, to show that the rune outlives the
        // weapon.
        var rune = _r.FitRune(partner, 5);
        // Exactly the price for this grade, so the balance must end at 0.
        Dm.sGold = 54000;
        var forge = _r.BuildingExp(BuildingType.ForgeHouse);
        var popup = Open(mixBase);

        Mix(popup);
        Assert.Equal(54000, Dm.sGold); // no partner chosen: nothing
        Choose(popup, partner);
        Mix(popup);

        Assert.Equal(0, Dm.sGold);
        Assert.Null(Dm.GetInventoryItem(mixBase.UniversalIndex));
        Assert.Null(Dm.GetInventoryItem(partner.UniversalIndex));
        var made = Dm.GetInventoryItem(popup.MixCompleteIndex)!;
        // The new weapon starts over at level 1 without reinforcement, though both sources were at
        // their top.
        Assert.Equal((4, 1, 0), (made.stat.sGrade, made.stat.sLevel, made.stat.sReinforcement));
        Assert.Equal(forge + 15, _r.BuildingExp(BuildingType.ForgeHouse));
        // the partner's rune is the player's again, unfitted
        Assert.Equal((false, 0), (rune.bUseFlag, rune.nUseItemIndex));
        Assert.Contains(rune, Dm.vRuneInventoryItemList);
        // Touches are blocked from the mix until the result popup is open, so the tap on its close
        // button has to wait for it.
        Assert.True(Dm.mTouchBlockFlag);

        _r.StepUntil(() => CraftingRig.Opened<CombinationResultPopup>(PopupType.CombinationResultPopup) is not null, 60 * 5);
        var result = CraftingRig.Opened<CombinationResultPopup>(PopupType.CombinationResultPopup)!;
        Assert.Equal((made.UniversalIndex, ItemGambleType.Mix), (result.mObjectIndex, result.mItemGambleType));
        Assert.False(Dm.mTouchBlockFlag);

        // after a mix, closing the result closes the mix popup behind it too
        Finger.Tap(result.CloseButton.Object);
        _r.Step(60);
        Assert.Null(CraftingRig.Opened<CombinationPopup>(PopupType.CombinationPopup));
    }

    [Fact]
    public void Gold_short_of_the_price_by_one_mixes_nothing()
    {
        var mixBase = _r.Maxed(Grade.Star1);
        var partner = _r.Maxed(Grade.Star1);
        // One below the price of 5000.
        Dm.sGold = 4999;
        var popup = Open(mixBase);
        Choose(popup, partner);

        Mix(popup);

        Assert.Contains(CraftingRig.Text("MixGoldLack"), CraftingRig.Toasts());
        Assert.Equal(4999, Dm.sGold);
        Assert.NotNull(Dm.GetInventoryItem(mixBase.UniversalIndex));
        Assert.NotNull(Dm.GetInventoryItem(partner.UniversalIndex));
    }

    [Fact]
    public void A_partner_gone_since_it_was_chosen_is_not_mixed()
    {
        var mixBase = _r.Maxed(Grade.Star1);
        var partner = _r.Maxed(Grade.Star1);
        Dm.sGold = 5000;
        var popup = Open(mixBase);
        Choose(popup, partner);
        // Deleted after the choice without telling the popup, so the popup was set up with a
        // partner that no longer exists; the mix must notice before it takes the gold or the base.
        Dm.DeleteItem(partner.UniversalIndex);

        Mix(popup);

        Assert.Equal(5000, Dm.sGold);
        Assert.NotNull(Dm.GetInventoryItem(mixBase.UniversalIndex));
        Assert.Equal(CombinationPopup.CombinationAniState.None, popup.aniState);
    }

    [Fact]
    public void Five_star_weapons_roll_a_six_star_one_first_then_pay_list_it_feed_the_forge_by_its_grade_and_save()
    {
        var mixBase = _r.Maxed(Grade.Star5);
        var partner = _r.Maxed(Grade.Star5);
        // Here the rune is on the base, where the three-star test has it on the partner; both must
        // come free.
        var rune = _r.FitRune(mixBase, 8);
        Dm.sGold = 729000;
        var forge = _r.BuildingExp(BuildingType.ForgeHouse);
        var popup = Open(mixBase);
        Choose(popup, partner);

        Mix(popup);

        Assert.Equal(0, Dm.sGold);
        var made = Dm.GetInventoryItem(popup.MixCompleteIndex)!;
        Assert.Equal(6, made.stat.sGrade);
        // The forge gains 30 for a six-star weapon, against 15 for a four-star one.
        Assert.Equal(forge + 30, _r.BuildingExp(BuildingType.ForgeHouse));
        Assert.Null(Dm.GetInventoryItem(mixBase.UniversalIndex));
        Assert.False(rune.bUseFlag);
        Assert.Contains(made, Dm.vInventoryItemList);

        // a six-star result has no next mix: everything closes
        _r.StepUntil(() => popup.aniState == CombinationPopup.CombinationAniState.None, 60 * 5);
        // no control offers the next mix (a player leaves by the result's close): its step is called directly
        popup.ClickMixComplete();
        _r.Step(60);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());
    }

    [Fact]
    public void Past_thirty_partners_the_list_scrolls_a_row_per_five_and_a_later_opening_with_fewer_comes_back()
    {
        // Differs from the expected 3, so a popup that took over the manager's scroll value
        // instead of working out its own would fail.
        Dm.sItemInventoryValue = 10;
        var mixBase = _r.Maxed(Grade.Star1);
        var partners = Enumerable.Range(0, 31).Select(_ => _r.Maxed(Grade.Star1)).ToList();
        var popup = Open(mixBase);
        Assert.Equal(3, popup.List.sItemInventoryValue);

        // Leaves a single partner; the same popup set again must bring its scroll value back from
        // 3 to 2.
        foreach (var p in partners.Skip(1))
        {
            Dm.DeleteItem(p.UniversalIndex);
        }
        popup.Setting(mixBase.UniversalIndex);
        Assert.Equal(2, popup.List.sItemInventoryValue);
        // Up to 30 partners the limit stays 2, then each begun row of five adds one: 31 to 35 give
        // 3, 36 gives 4.
        Assert.Equal([2, 2, 3, 3, 3, 3, 3, 4], new[] { 0, 30, 31, 32, 33, 34, 35, 36 }.Select(CombinationCandidateList.ScrollLimit));
    }
}
