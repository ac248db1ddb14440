/*
 * Presses the buttons of the sale and disassembly popups and checks what the player ends up with:
 * gold, magic stones, attribute stones, market experience and the weapons still listed. A test
 * makes its weapons through the rig, opens a popup with Sell, Disassemble or SellAllByTaps, taps
 * buttons by object name, and then steps the rig so that toasts, questions and popup closings take
 * effect. Dm is the rig's data manager, so amounts read before a press and after it come from the
 * same state. Several tests change that state while a popup is open, to see whether the press acts
 * on what the popup showed.
 */
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>Sale and disassembly of one weapon or all of a grade: prices, yields, the doubled actions and the warning.</summary>
public sealed class UpgradeSaleTests : IDisposable
{
    private readonly UpgradeRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private SellPopup Sell(UniversalObject uo) => _r.Shown<SellPopup>(PopupType.SellPopup, uo);

    private DisassemblePopup Disassemble(UniversalObject uo) => _r.Shown<DisassemblePopup>(PopupType.DisassemblePopup, uo);

    /// <summary>The market's sale bonuses: every one 0 but the Fire element's and the two-star grade's.</summary>
    private void Bonuses(int element, int grade)
    {
        // The walk counts on the enum running without gaps from the Fire bonus to the seven-star
        // one. It has to come before the two assignments below, because the Fire bonus is its
        // first entry and would be wiped again.
        for (var t = VillageAbilityType.FireAttributeSellCostUp; t <= VillageAbilityType.Star7SellCostUp; t++)
        {
            Dm.vVillageAbilityDataList[t].mValue = 0;
        }
        Dm.vVillageAbilityDataList[VillageAbilityType.FireAttributeSellCostUp].mValue = element;
        Dm.vVillageAbilityDataList[VillageAbilityType.Star2SellCostUp].mValue = grade;
    }

    [Fact]
    public void The_price_takes_the_market_s_bonuses_and_the_double_sale_pays_twice_for_five_stones()
    {
        Bonuses(5, 10);
        // The two bonuses are added, not compounded: 1000 × (100 + 5 + 10) / 100 = 1150, where
        // 1.05 × 1.10 would give 1155.
        var weapon = _r.Weapon(2, sellCost: 1000);
        var rune = _r.FitRune(weapon);
        Dm.sGold = 0;
        Dm.sCash = 7;
        var market = _r.MarketExp;
        var popup = Sell(weapon);
        Assert.Equal((1150, "1,150"), (popup.gold, popup.GoldCountLabel.text));
        Assert.Equal("5", popup.MagicStoneCountLabel.text);
        _r.Tap(popup, "DoubleSellButton");
        // Twice 1150 is 2300, five of the seven magic stones are gone, and the market gains two
        // points of experience for each gold paid, 4600.
        Assert.Equal((2300L, 2, market + 4600), (Dm.sGold, Dm.sCash, _r.MarketExp));
        Assert.Null(Dm.GetInventoryItem(weapon.UniversalIndex));
        // The sold weapon's rune outlives it: its use flag and weapon index are cleared, and it is
        // back among the free runes.
        Assert.Equal((false, 0), (rune.bUseFlag, rune.nUseItemIndex));
        Assert.Contains(rune, Dm.vRuneInventoryItemList);
        _r.Step(30);
        Assert.Equal(0, _r.Popups.PopupOpenCount());
    }

    [Fact]
    public void A_sale_skill_adds_its_hundredths_of_a_percent_and_the_single_sale_tells_the_gold()
    {
        Bonuses(5, 10);
        var weapon = _r.Weapon(2, sellCost: 1000);
        // The skill's 2.5 joins the same sum as the market's bonuses: 1000 × 117.5 / 100 = 1175.
        // Dropping the fraction would show as 1170. The skill is in its slot before the popup
        // opens, so the first price shown already holds it.
        weapon.vSkill[0] = Dungeon.DungeonRig.Skill(SkillType.Passive_SellCostUp, 2.5f);
        Dm.sGold = 0;
        var popup = Sell(weapon);
        Assert.Equal(1175, popup.gold);
        _r.Tap(popup, "SellButton");
        Assert.Equal(1175, Dm.sGold);
        Assert.Null(Dm.GetInventoryItem(weapon.UniversalIndex));
        _r.Step(30);
        var box = _r.Popups.PopupList.OfType<TextPopup>().Single();
        Assert.Equal(TextManager.Format("SellAllGetGoldText", 1175), box.TextLabel.Text);
    }

    [Fact]
    public void A_double_sale_refuses_the_all_switch_and_too_few_stones()
    {
        var weapon = _r.Weapon(2);
        // One stone short of the five a double sale costs.
        Dm.sCash = 4;
        var popup = Sell(weapon);
        _r.Tap(popup, "AllCheckButton");
        // With the switch on, this press does no more than turn the switch off and raise the
        // toast. The second press is then an ordinary double sale of one weapon, and gets as far
        // as the stone check.
        _r.Tap(popup, "DoubleSellButton");
        Assert.False(popup.AllCheck);
        Assert.False(popup.CheckSprite.ActiveSelf);
        _r.Tap(popup, "DoubleSellButton");
        _r.Step(2);
        Assert.Equal([TextManager.GetText("SellPopupAllImpossibleText")], UpgradeRig.Toasts());
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), _r.DialogTitle());
        Assert.NotNull(Dm.GetInventoryItem(weapon.UniversalIndex));
        Assert.Equal(4, Dm.sCash);
    }

    [Fact]
    public void A_weapon_that_went_while_its_popup_was_open_is_neither_paid_for_nor_charged()
    {
        // Enough stones for both double actions, so an unchanged count comes from the missing
        // weapon and not from a lack of stones.
        Dm.sCash = 50;
        var sold = _r.Weapon(2);
        var sale = Sell(sold);
        Dm.ConsumeWeapon(sold.UniversalIndex);
        // Read after the weapon is consumed, so the comparison covers the button press alone.
        var gold = Dm.sGold;
        _r.Tap(sale, "DoubleSellButton");
        Assert.Equal((gold, 50), (Dm.sGold, Dm.sCash));

        // The disassembly gets the same treatment; a dark weapon makes the dark stones the count
        // to watch.
        var broken = _r.Weapon(2, element: AttributeType.Dark);
        var disassembly = Disassemble(broken);
        Dm.ConsumeWeapon(broken.UniversalIndex);
        var stones = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Dark);
        _r.Tap(disassembly, "DoubleDisassembleButton");
        Assert.Equal((stones, 50), (Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Dark), Dm.sCash));
        _r.Step(30);
        Assert.Equal(0, _r.Popups.PopupOpenCount());
    }

    /// <summary>The sale popup of a weapon opened from its detail popup, with the "all of this grade" switch tapped on.</summary>
    private (Finger Finger, SellPopup Popup) SellAllByTaps(UniversalObject uo)
    {
        // Goes the player's way: detail popup, its sell button, then the switch. The steps in
        // between give each popup time to open before the next tap. The finger is returned so that
        // a test can go on tapping with it.
        var finger = _r.Finger;
        var detail = InventoryItemPopup.Open(uo.UniversalIndex)!;
        _r.Step(20);
        finger.Tap(detail.Object.FindDescendant("SellButton")!);
        _r.Step(20);
        var popup = _r.Popups.GetPopup<SellPopup>(PopupType.SellPopup)!;
        finger.Tap(popup.Object.FindDescendant("AllCheckButton")!);
        Assert.True(popup.AllCheck);
        return (finger, popup);
    }

    /// <summary>
    /// Uses the game's own number format, so an expected label follows that format instead of
    /// repeating it as a literal.
    /// </summary>
    private static string Gold(long gold) => Common.Format(Common.numberFormat, gold);

    [Fact]
    public void Selling_all_of_a_grade_sells_the_weapons_whose_total_it_showed_not_the_ones_dropped_since()
    {
        // No bonuses, so a batch total is the plain sum of the sale costs, here 3 × 1000.
        Bonuses(0, 0);
        var shown = Enumerable.Range(0, 3).Select(_ => _r.Weapon(2, sellCost: 1000)).ToList();
        Dm.sGold = 0;
        var (finger, popup) = SellAllByTaps(shown[0]);
        Assert.Equal(Gold(3000), popup.GoldCountLabel.text);

        // two more of the grade drop while the popup is open
        var dropped = new[] { _r.Weapon(2, sellCost: 1000), _r.Weapon(2, sellCost: 1000) };
        finger.Tap(popup.Object.FindDescendant("SellButton")!);
        // Five weapons of the grade are owned at this moment, which would make 5000. Being paid
        // 3000 shows that the batch was settled when its total was shown.
        Assert.Equal(3000, Dm.sGold);
        Assert.All(shown, uo => Assert.Null(Dm.GetInventoryItem(uo.UniversalIndex)));
        // The late drops must still be the very same objects, not merely weapons under the same
        // index.
        Assert.All(dropped, uo => Assert.Same(uo, Dm.GetInventoryItem(uo.UniversalIndex)));
        _r.Step(30);
        Assert.Contains(TextManager.Format("SellAllGetGoldText", 3000), _r.Popups.PopupList.OfType<TextPopup>().Select(p => p.TextLabel.Text));
    }

    [Fact]
    public void A_grade_whose_weapons_sell_for_more_than_32_bits_hold_pays_and_tells_the_whole_total()
    {
        Bonuses(0, 0);
        // Three times 1,000,000,000 is past int.MaxValue (2,147,483,647); a sum kept in an int
        // would wrap to -1,294,967,296. The label, the computed total, the gold, the market
        // experience and the closing text each have to carry the full value.
        var shown = Enumerable.Range(0, 3).Select(_ => _r.Weapon(2, sellCost: 1_000_000_000)).ToList();
        Dm.sGold = 0;
        var market = _r.MarketExp;
        var (finger, popup) = SellAllByTaps(shown[0]);
        Assert.Equal(Gold(3_000_000_000), popup.GoldCountLabel.text);
        Assert.Equal(3_000_000_000L, (long)Dm.GetSellAllGetGold(shown[0].UniversalIndex, 1));

        finger.Tap(popup.Object.FindDescendant("SellButton")!);
        _r.Step(30);
        // two stars: no valuable-weapons question, the sale happens at once
        Assert.Equal((3_000_000_000L, market + 6_000_000_000L), (Dm.sGold, _r.MarketExp));
        Assert.Contains(TextManager.Format("SellAllGetGoldText", 3_000_000_000L), _r.Popups.PopupList.OfType<TextPopup>().Select(p => p.TextLabel.Text));
    }

    [Fact]
    public void When_a_shown_weapon_goes_from_the_sale_the_new_total_is_shown_before_a_press_sells()
    {
        Bonuses(0, 0);
        var shown = Enumerable.Range(0, 3).Select(_ => _r.Weapon(2, sellCost: 1000)).ToList();
        Dm.sGold = 0;
        var (finger, popup) = SellAllByTaps(shown[0]);
        Assert.Equal(Gold(3000), popup.GoldCountLabel.text);

        // one is locked meanwhile: the press shows what the sale would pay now, and sells nothing
        shown[2].stat.mLock = true;
        // The same button is pressed twice: the first press finds that the total has changed and
        // refreshes the label, the second finds label and batch in agreement and sells.
        var sell = popup.Object.FindDescendant("SellButton")!;
        finger.Tap(sell);
        Assert.Equal(0, Dm.sGold);
        Assert.Equal(Gold(2000), popup.GoldCountLabel.text);
        Assert.All(shown, uo => Assert.NotNull(Dm.GetInventoryItem(uo.UniversalIndex)));

        finger.Tap(sell);
        Assert.Equal(2000, Dm.sGold);
        // The locked weapon stays out of the batch, so 2 × 1000 is paid and it is still owned.
        Assert.Same(shown[2], Dm.GetInventoryItem(shown[2].UniversalIndex));
    }

    [Fact]
    public void A_change_while_the_valuable_weapons_question_is_open_is_shown_before_anything_is_sold()
    {
        Bonuses(0, 0);
        // Three-star weapons, because a batch of them brings up the question this test needs to
        // have open.
        var shown = Enumerable.Range(0, 2).Select(_ => _r.Weapon(3, sellCost: 1000)).ToList();
        Dm.sGold = 0;
        var (finger, popup) = SellAllByTaps(shown[0]);
        finger.Tap(popup.Object.FindDescendant("SellButton")!);
        Assert.Equal(TextManager.GetText("UniqueItemSellNotiTitleText"), _r.DialogTitle());

        // The lock comes after the question was raised but before it is answered, so the batch has
        // to be checked again on the answer and not just on the press.
        shown[1].stat.mLock = true;
        _r.Step(30);
        finger.Tap(_r.Popups.GetPopup<SelectPopup>(PopupType.SelectPopup)!.MultiOkay.FindDescendant("OkButton")!);
        _r.Step(30);
        // A yes given to an outdated total sells nothing: the question closes, while the sale
        // popup stays open and shows the 1000 of the one weapon left in the batch.
        Assert.Equal(0, Dm.sGold);
        Assert.Null(_r.DialogTitle());
        Assert.True(_r.Popups.IsOpened(PopupType.SellPopup));
        Assert.Equal(Gold(1000), popup.GoldCountLabel.text);
    }

    [Fact]
    public void A_disassembly_yields_the_weapon_s_range_of_its_element_and_the_double_one_twice_that()
    {
        // The gains of single and doubled rounds are gathered apart, as sets, so that each shows
        // which values can occur.
        var yields = new HashSet<int>();
        var doubled = new HashSet<int>();
        Dm.sCash = 1000;
        for (var i = 0; i < 40; i++)
        {
            var before = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Dark);
            // Each round needs a new weapon because the disassembly uses it up; that is also why
            // the item list is empty at the end.
            var popup = Disassemble(_r.Weapon(2, element: AttributeType.Dark, stoneMin: 3, stoneMax: 5));
            // Odd rounds press the doubled button, so 20 of the 40 are charged.
            var twice = i % 2 == 1;
            _r.Tap(popup, twice ? "DoubleDisassembleButton" : "DisassembleButton");
            (twice ? doubled : yields).Add(Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Dark) - before);
            // a disassembly closes every popup and tells its yield in a box, which the player closes
            _r.Step(30);
            _r.Tap(Assert.Single(_r.Popups.PopupList.OfType<TextPopup>()), "OkButton");
            _r.Step(30);
            Assert.Equal(0, _r.Popups.PopupOpenCount());
        }
        Assert.Equal([3, 4, 5], yields.Order());
        // One draw is multiplied by two: 3, 4 and 5 become 6, 8 and 10. Adding two separate draws
        // could also give 7 or 9.
        Assert.Equal([6, 8, 10], doubled.Order());
        Assert.Equal(1000 - 20 * Common.Disassemble2XCost, Dm.sCash);
        Assert.Empty(Dm.vItemList);
    }

    [Fact]
    public void Selling_all_of_a_grade_asks_first_only_when_a_valuable_weapon_is_among_them()
    {
        Bonuses(0, 0);
        // Each price is double the one before, so a wrong total tells which weapons slipped in:
        // 700 would mean that the locked one (400) was counted with the 100 and the 200. Locked,
        // equipped and other-grade weapons have to stay out, which leaves 300.
        var shown = _r.Weapon(1, sellCost: 100);
        _r.Weapon(1, sellCost: 200);
        var locked = _r.Weapon(1, sellCost: 400);
        locked.stat.mLock = true;
        var equipped = _r.Weapon(1, sellCost: 800);
        _r.Equip(equipped);
        var other = _r.Weapon(2, sellCost: 1600);
        Dm.sGold = 0;
        var popup = Sell(shown);
        _r.Tap(popup, "AllCheckButton");
        Assert.Equal("300", popup.GoldCountLabel.text);
        // Switching off returns to the price of the one weapon the popup was opened for.
        _r.Tap(popup, "AllCheckButton");
        Assert.Equal("100", popup.GoldCountLabel.text);
        _r.Tap(popup, "AllCheckButton");
        _r.Tap(popup, "SellButton");
        _r.Step(2);
        Assert.Null(_r.DialogTitle());
        Assert.Equal(300, Dm.sGold);
        Assert.Equal([locked, equipped, other], Dm.vItemList);

        // a levelled one brings the question, and Cancel leaves everything
        shown = _r.Weapon(1);
        // Level 2 is all that sets this batch apart from the one sold without a question above.
        _r.Weapon(1, level: 2);
        _r.Step(30);
        // the box that told the sale's gold, closed
        _r.Tap(Assert.Single(_r.Popups.PopupList.OfType<TextPopup>()), "OkButton");
        _r.Step(30);
        Assert.Equal(0, _r.Popups.PopupOpenCount());
        popup = Sell(shown);
        _r.Tap(popup, "AllCheckButton");
        _r.Tap(popup, "SellButton");
        _r.Step(2);
        Assert.Equal(TextManager.GetText("UniqueItemSellNotiTitleText"), _r.DialogTitle());
        _r.Answer(yes: false);
        _r.Step(30);
        // The three weapons kept from the first sale and the two new ones.
        Assert.Equal(5, Dm.vItemList.Count);
        // Cancel left the sale popup open with its switch still on, so the same press raises the
        // question again, and a yes now sells both.
        _r.Tap(popup, "SellButton");
        _r.Step(2);
        _r.Answer(yes: true);
        Assert.Equal([locked, equipped, other], Dm.vItemList);
    }

    [Fact]
    public void A_weapon_that_drops_while_the_disassembly_s_question_is_open_is_not_broken_up_with_the_batch()
    {
        // Two three-star weapons make a batch that has to ask first, which opens the gap for a
        // third one to arrive.
        var shown = _r.Weapon(3);
        var second = _r.Weapon(3);
        var popup = Disassemble(shown);
        var finger = _r.Finger;
        finger.Tap(popup.Object.FindDescendant("AllCheckButton")!);
        finger.Tap(popup.Object.FindDescendant("DisassembleButton")!);
        _r.Step(2);
        Assert.Equal(TextManager.GetText("UniqueItemDisassembleNotiTitleText"), _r.DialogTitle());

        // a boss's drop of the same grade comes in while the player reads the question
        var dropped = _r.Weapon(3);
        var question = _r.Popups.GetPopup<SelectPopup>(PopupType.SelectPopup)!;
        finger.Tap(ActiveNamed(question.Object, "OkButton")!);
        _r.Step(2);
        // The drop shares the grade but arrived after the batch was fixed, so the yes does not
        // cover it.
        Assert.Equal([dropped], Dm.vItemList);
        Assert.Null(Dm.GetInventoryItem(shown.UniversalIndex));
        Assert.Null(Dm.GetInventoryItem(second.UniversalIndex));
    }

    /// <summary>
    /// Searches depth first for an active object of that name and passes over an inactive one
    /// together with everything below it. A button in a hidden group of the question is therefore
    /// not returned, even when it comes earlier. The root itself is not tested, and null means that
    /// no match was found.
    /// </summary>
    private static Vornish.Engine.SceneObject? ActiveNamed(Vornish.Engine.SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (!child.ActiveSelf)
            {
                continue;
            }
            if (child.Name == name)
            {
                return child;
            }
            if (ActiveNamed(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    [Fact]
    public void Any_three_star_batch_asks_before_it_is_disassembled()
    {
        var shown = _r.Weapon(3);
        // A plain three-star weapon already counts as valuable, so a batch of this single one is
        // enough to raise the question.
        Assert.True(Dm.GetIsUniqueItem(shown.UniversalIndex, false));
        var popup = Disassemble(shown);
        _r.Tap(popup, "AllCheckButton");
        _r.Tap(popup, "DisassembleButton");
        _r.Step(2);
        Assert.Equal(TextManager.GetText("UniqueItemDisassembleNotiTitleText"), _r.DialogTitle());
        _r.Answer(yes: true);
        Assert.Empty(Dm.vItemList);
    }
}
