/*
 * Drives the rune popups by calls and simulated taps on a running game world, then compares
 * labels, gold, cash and rune lists with values taken from the shipped tables. A test makes its
 * weapon and runes through RuneWorld, opens a popup and calls its Setting, which must come before
 * its labels are read. The weapon a rune goes into is shared state: RuneEquip takes only the
 * rune's index and works on the weapon in mRuneSelectWeaponIndex. The gamble tests also share the
 * static roll hook RollRuneGamble, which decides whether a buy-again is on offer. Settle lets
 * popups finish opening or closing before the next tap.
 */
using QMDefine;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The rune use and fitting popups, the gamble result with its buy-again, and the rune ability line they write.</summary>
public sealed class RunePopupTests : IDisposable
{
    /// <summary>
    /// The starting gold of a million is set while the world is built; tests about payment
    /// overwrite sGold or sCash with the exact sum they need.
    /// </summary>
    private readonly RuneWorld _w = new(d => d.sGold = 1_000_000);

    /// <summary>
    /// The roll hook is static and outlives the test instance, which xUnit makes anew for every
    /// case. It is cleared here so that a hook left by another test cannot bring out the buy-again
    /// button.
    /// </summary>
    public RunePopupTests() => RuneGamblePopup.RollRuneGamble = null;

    public void Dispose()
    {
        RuneGamblePopup.RollRuneGamble = null;
        _w.Dispose();
    }

    private DataManager Dm => _w.Dm;

    /// <summary>
    /// The last argument picks the form of the line. From 0 up it is the first of two numbers, the
    /// second being two higher, so 4 is written with 6 and 5 with 7. With -1 the line names an
    /// attribute instead.
    /// </summary>
    [Theory]
    [InlineData(RuneType.Triangle, RuneAbilityType.Triangle_6AttackUp, "RuneAbility_TriangleText", 4)]
    [InlineData(RuneType.Circle, RuneAbilityType.Circle_7MaxAttackUp, "RuneAbility_CircleText", 5)]
    [InlineData(RuneType.Pentagon, RuneAbilityType.Pentagon_4CriticalUp, "RuneAbility_PentagonText", 4)]
    [InlineData(RuneType.Hexagon, RuneAbilityType.Hexagon_DarkCriticalUp, "RuneAbility_HexagonText", -1)]
    public void The_use_popup_shows_the_fitted_rune_s_line_and_takes_it_out(RuneType shape, RuneAbilityType ability, string key, int low)
    {
        var weapon = _w.Weapon();
        var rune = _w.Rune(shape, 3, ability);
        var popup = _w.Open<RuneUsePopup>(PopupType.RuneUsePopup);
        // Setting on a weapon without a rune has to clear the labels and hide the take-out button.
        // It also records the weapon in mRuneSelectWeaponIndex, which the RuneEquip call further
        // down relies on.
        popup.Setting(weapon.UniversalIndex);
        Assert.Equal(TextManager.GetText("RuneAbilityEmptyText"), popup.mRuneAbilityLabel.text);
        Assert.False(popup.UnUseButtonObject.ActiveSelf);
        Assert.Equal("", popup.mRuneReinforceLabel.text);
        Assert.Equal(weapon.UniversalIndex, Dm.mRuneSelectWeaponIndex);

        Dm.RuneEquip(rune.nUniqueIndex);
        // RuneEquip is called on the data directly, so Setting runs again before the labels are
        // read.
        popup.Setting(weapon.UniversalIndex);
        // the value to two decimals, as the skill texts show theirs
        var v = MathF.Round(rune.sRuneAbilityValue, 2);
        var expected = low < 0
            ? TextManager.Format(key, TextManager.GetText("Common_AttributeDark"), v)
            : TextManager.Format(key, low, low + 2, v);
        Assert.Equal(expected, popup.mRuneAbilityLabel.text);
        // Levels count from 0 in the data and from 1 on screen: the rune was made at level 3 and
        // shows as +4.
        Assert.Equal("+4", popup.mRuneReinforceLabel.text);
        Assert.True(popup.UnUseButtonObject.ActiveSelf);
        Assert.True(popup.mRuneSprite.Object.ActiveSelf);

        // The take-out moves the rune from the weapon's slot back to the inventory list, and the
        // popup redraws itself: no Setting follows this tap.
        _w.Finger.Tap(popup, "UnUseButton");
        Assert.Empty(weapon.vRuneSlot);
        Assert.Contains(rune, Dm.vRuneInventoryItemList);
        Assert.Equal(TextManager.GetText("RuneAbilityEmptyText"), popup.mRuneAbilityLabel.text);
    }

    [Fact]
    public void Fitting_from_the_use_popup_s_list_pays_the_use_cost_once_and_short_of_gold_changes_nothing()
    {
        var weapon = _w.Weapon();
        var old = _w.Rune(RuneType.Star, 1);
        var rune = _w.Rune(RuneType.Star, 30);
        // The price comes from the row of the rune going in, level 30, not from the level 1 rune
        // it replaces.
        var cost = Dm.mRuneData!.GetData(RuneType.Star, 30).nUseCost;
        // No popup has chosen a weapon yet, so the selection is made by hand; without it RuneEquip
        // would not know which weapon gets the old rune.
        Dm.mRuneSelectWeaponIndex = weapon.UniversalIndex;
        Dm.RuneEquip(old.nUniqueIndex);
        var use = _w.Open<RuneUsePopup>(PopupType.RuneUsePopup);
        use.Setting(weapon.UniversalIndex);
        // the list is bound for fitting: the details offer it
        var slot = use.vCellList[0].RuneObjects[0];
        Assert.Equal(rune.nUniqueIndex, slot.mRuneIndex);
        Assert.True(slot.mUseFlowFlag);
        _w.Finger.Tap(slot.Object);
        var info = RuneWorld.Pm.GetPopup<RuneInfoPopup>(PopupType.RuneInfoPopup)!;
        Assert.False(info.mUseLockObject.ActiveSelf);
        _w.Finger.Tap(info, "UseButton");
        var equip = RuneWorld.Pm.GetPopup<RuneEquipPopup>(PopupType.RuneEquipPopup)!;
        Assert.Equal(Common.Format(Common.numberFormat, cost), equip.mGoldLabel.text);

        // One gold short, the press leaves a toast, and both the gold and the old rune stay as
        // they were. The popup remains open, so the same button serves for the next try.
        Dm.sGold = cost - 1;
        _w.Finger.Tap(equip, "EquipButton");
        Assert.Equal([TextManager.GetText("Common_GoldLack")], _w.Toasts());
        Assert.Same(old, Assert.Single(weapon.vRuneSlot));
        Assert.Equal(cost - 1, Dm.sGold);

        // With exactly the price in hand the balance must end at 0. The old rune returns to the
        // inventory instead of being lost, and the use popup behind shows level 30 as +31 without
        // another Setting.
        Dm.sGold = cost;
        _w.Finger.Tap(equip, "EquipButton");
        Assert.Equal(0, Dm.sGold);
        Assert.Same(rune, Assert.Single(weapon.vRuneSlot));
        Assert.Contains(old, Dm.vRuneInventoryItemList);
        Assert.Equal("+31", use.mRuneReinforceLabel.text);
        // The fitting and details popups need these frames to close; the use popup they were
        // opened from must still be there.
        _w.Settle();
        Assert.False(_w.W.IsOpen(PopupType.RuneEquipPopup));
        Assert.False(_w.W.IsOpen(PopupType.RuneInfoPopup));
        Assert.True(_w.W.IsOpen(PopupType.RuneUsePopup));
    }

    [Theory]
    [InlineData(QMCountryCode.KR)]
    [InlineData(QMCountryCode.US)]
    [InlineData(QMCountryCode.JP)]
    [InlineData(QMCountryCode.TW)]
    [InlineData(QMCountryCode.CN)]
    public void The_fitting_s_title_stays_on_its_ribbon_inside_the_trim_for_the_longest_weapon_names(QMCountryCode language)
    {
        var weapon = _w.Weapon();
        var rune = _w.Rune(RuneType.Star, 3);
        Dm.mRuneSelectWeaponIndex = weapon.UniversalIndex;
        var equip = _w.Open<RuneEquipPopup>(PopupType.RuneEquipPopup);
        // The language is switched after the popup is open, which works because the title is
        // written again by the Setting call for each name below.
        Dm.m_eCountryCode = language;
        var ribbon = equip.Object.FindDescendant("TitleRibbon")!.GetComponent<Vornish.Engine.Sprite>()!;
        // the band's trim: the ribbon's folded ends take 28 a side
        var trim = ribbon.Width - 2 * 28;
        // Length is measured on the text in the current language, not on the key. A character
        // count only approximates the printed width, so the five longest distinct names are tried
        // rather than one.
        var names = Dm.mWeaponData!.mWeaponData.Where(t => t.mSellFlag && t.mDisassembleFlag).Select(t => t.mName).Distinct()
            .OrderByDescending(k => TextManager.GetText(k).Length).Take(5);
        foreach (var name in names)
        {
            weapon.UniversalName = name;
            equip.Setting(rune.nUniqueIndex);
            var title = equip.mTitleLabel.GetUILabel();
            // The line count, font size and printed size are read right below, so the layout is
            // brought up to date for the new text first.
            title.UpdateLayout();
            var say = $"\"{title.Text}\" at {title.FinalFontSize}: {title.PrintedSize} on a trim of {trim}";
            // The text keeps 12 units free within the trim. On a ribbon 400 wide the trim is 344
            // and the title may print at most 332; the font may shrink to fit, but not below 18.
            Assert.True(title.LineCount == 1 && title.PrintedSize.X <= trim - 12, say);
            Assert.True(title.FinalFontSize >= 18, say);
        }
    }

    [Fact]
    public void The_weapon_popup_s_rune_button_opens_its_rune_slot_and_closing_that_redraws_the_weapon_popup()
    {
        var weapon = _w.Weapon();
        var rune = _w.Rune(RuneType.Star, 2, RuneAbilityType.Star_FireMaxAttackUp);
        var detail = InventoryItemPopup.Open(weapon.UniversalIndex)!;
        _w.Settle();
        Assert.Equal(TextManager.GetText("RuneAbilityEmptyText"), detail.RuneAbilityLabel.text);

        _w.Finger.Tap(detail, "RuneButton");
        var use = RuneWorld.Pm.GetPopup<RuneUsePopup>(PopupType.RuneUsePopup)!;
        Assert.Equal(weapon.UniversalIndex, use.mObjectIndex);
        Assert.Equal(weapon.UniversalIndex, use.mInventoryObject.mObjectIndex);
        // The rune is fitted behind the popups' backs, so the weapon popup still holds the empty
        // text until the close of the rune popup makes it redraw.
        Dm.RuneEquip(rune.nUniqueIndex);
        _w.Finger.Tap(use.CloseButton!.Object);
        Assert.Equal(TextManager.Format("RuneAbility_StarText", TextManager.GetText("Common_AttributeFire"), rune.sRuneAbilityValue),
            detail.RuneAbilityLabel.text);
    }

    [Fact]
    public void A_sale_s_redraw_left_for_no_open_list_is_taken_by_the_next_rune_list_that_opens()
    {
        var weapon = _w.Weapon();
        var rune = _w.Rune(RuneType.Circle, 1);
        // The flag is raised by hand while no rune list is open, so it is still waiting when the
        // tap below opens one.
        Dm.RuneRefreshFlag = true;
        var detail = InventoryItemPopup.Open(weapon.UniversalIndex)!;
        _w.Settle();

        _w.Finger.Tap(detail, "RuneButton");
        var use = RuneWorld.Pm.GetPopup<RuneUsePopup>(PopupType.RuneUsePopup)!;
        _w.Settle();

        // Taking the flag must not disturb the opening: the popup and the data still point at the
        // tapped weapon, and the list shows the unfitted rune.
        Assert.False(Dm.RuneRefreshFlag);
        Assert.Equal(weapon.UniversalIndex, use.mObjectIndex);
        Assert.Equal(weapon.UniversalIndex, Dm.mRuneSelectWeaponIndex);
        Assert.Equal(rune.nUniqueIndex, use.vCellList[0].RuneObjects[0].mRuneIndex);
    }

    /// <summary>
    /// The discount is a tenth of the full price: 50 becomes 45 and 100 becomes 90.
    /// </summary>
    [Theory]
    [InlineData(RuneGamblePopup.NormalGamble, 50, 45)]
    [InlineData(RuneGamblePopup.BestGamble, 100, 90)]
    public void A_buy_again_costs_nine_tenths_of_the_gamble_and_exactly_that_is_enough(int kind, int full, int again)
    {
        Assert.Equal((full, again), (RuneGamblePopup.GamblePrice(Dm, kind), RuneGamblePopup.BuyAgainPrice(Dm, kind)));
        var rolls = 0;
        RuneGamblePopup.RollRuneGamble = k =>
        {
            rolls++;
            return Dm.BuyRuneItem(k == RuneGamblePopup.NormalGamble ? 4 : 14, true);
        };
        var first = _w.Rune(RuneType.Circle, 2);
        var popup = _w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup);
        popup.Setting(first.nUniqueIndex, kind);
        Assert.True(popup.mMoreButton.ActiveSelf);
        Assert.False(popup.mSingleOkayButton.ActiveSelf);
        Assert.Equal(TextManager.Format("RuneGambleCostText", full, again), popup.GambleCostLabel.text);

        // One stone short, the lack dialog comes up before the roll is asked: rolls stays 0 and
        // the list keeps its single rune.
        Dm.sCash = again - 1;
        _w.Finger.Tap(popup, "MoreButton");
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), _w.DialogTitle());
        Assert.Equal((0, 1, again - 1), (rolls, Dm.vRuneItemList.Count, Dm.sCash));
        // The dialog is declined and given time to close, or it would still cover the button for
        // the second press.
        _w.Finger.TapNo(_w.Dialog()!);
        _w.Settle();

        Dm.sCash = again;
        var saved = _w.W.G.StoredSave;
        _w.Finger.Tap(popup, "MoreButton");
        Assert.Equal((1, 2, 0), (rolls, Dm.vRuneItemList.Count, Dm.sCash));
        // A drawn rune is appended, so the last entry of the list is the new one, and the popup
        // must now show it in place of the first.
        var drawn = Dm.vRuneItemList[^1];
        Assert.Equal(drawn, popup.mRuneItem);
        Assert.Equal(drawn.nUniqueIndex, popup.mRuneInvenObject.mRuneIndex);
        Assert.Equal(RunePopup.RuneName(drawn), popup.mRuneNameLabel.text);
        Assert.Contains(drawn, Dm.vRuneInventoryItemList);
        // Two runes are owned by now, but the one added by the fixture does not count towards the
        // achievement; only the draw does.
        Assert.Equal(1, Dm.vAchievementList[AchievementType.RuneGet].nNowCompleteCount);
        // only the best gamble saves at once
        Assert.Equal(kind == RuneGamblePopup.BestGamble, saved != _w.W.G.StoredSave);
    }

    [Fact]
    public void A_full_inventory_or_a_failed_roll_stops_the_buy_again_before_anything_is_paid()
    {
        RuneItem? next = null;
        // The lambda reads the variable at the moment of the tap, so assigning next later changes
        // what the same hook returns.
        RuneGamblePopup.RollRuneGamble = _ => next;
        Dm.sCash = 1000;
        var first = _w.Rune(RuneType.Circle, 2);
        var popup = _w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup);
        popup.Setting(first.nUniqueIndex, RuneGamblePopup.NormalGamble);

        _w.Finger.Tap(popup, "MoreButton"); // the roll gave nothing
        Assert.Equal((1000, 1), (Dm.sCash, Dm.vRuneItemList.Count));
        // the player's next tap, past a double click's moment
        _w.Settle();

        // With the first rune these 19 make 20, the count at which the popup asks to extend the
        // inventory.
        for (var i = 0; i < 19; i++)
        {
            _w.Rune(RuneType.Star, 0);
        }
        // The roll would now succeed, which leaves the full inventory as the only thing that can
        // stop the purchase. Making this rune does not list it, so the count stays at 20.
        next = Dm.BuyRuneItem(0, true);
        _w.Finger.Tap(popup, "MoreButton");
        Assert.Equal(TextManager.GetText("RuneInventoryExtendTitleText"), _w.DialogTitle());
        Assert.Equal((1000, 20), (Dm.sCash, Dm.vRuneItemList.Count));
    }

    [Fact]
    public void Every_row_of_the_rune_table_shows_its_value_to_at_most_two_decimals_in_every_language()
    {
        // the shapes' abilities, as the ability line reads them
        (int First, int Count)[] abilities = [(0, 4), (4, 7), (11, 4), (15, 7), (22, 4), (26, 7)];
        // Matches a plus sign, digits, at most two decimals and a percent sign. "+1.25%" passes,
        // while "+1.234%" fails because the third decimal stands where the percent sign is
        // expected.
        var number = new System.Text.RegularExpressions.Regex(@"\+(\d+(?:\.\d{1,2})?)\s?%");
        var rows = Dm.mRuneData!.mDataForIndex;
        Assert.NotEmpty(rows);
        var noisy = 0;
        foreach (var language in new[] { QMCountryCode.KR, QMCountryCode.US, QMCountryCode.JP, QMCountryCode.TW, QMCountryCode.CN })
        {
            Dm.m_eCountryCode = language;
            foreach (var row in rows)
            {
                // Counts raw values longer than six characters: "12.34" has five, "12.340001" has
                // nine. Without such rows the test would pass even if nothing were rounded.
                noisy += row.sRuneAbilityValue.ToString(System.Globalization.CultureInfo.InvariantCulture).Length > 6 ? 1 : 0;
                // The array is indexed by the numeric value of the shape, so its order must follow
                // RuneType. Shape 1, for example, starts at 4 with 7 abilities and covers 4 to 10.
                var (first, count) = abilities[(int)row.eRuneType];
                for (var a = first; a < first + count; a++)
                {
                    var rune = new RuneItem { eRuneType = row.eRuneType, eRuneAbilityType = (RuneAbilityType)a, sRuneAbilityValue = row.sRuneAbilityValue };
                    var text = RuneAbilityLine.Text(rune)!;
                    var m = number.Match(text);
                    Assert.True(m.Success, $"row {row.nIndex}, ability {a}: \"{text}\"");
                    Assert.Equal(Math.Round(row.sRuneAbilityValue, 2), double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 6);
                }
            }
        }
        // the table's values are floats whose shortest text is noisy: the case this guards
        Assert.True(noisy > 0);
    }

    [Fact]
    public void Another_draw_or_a_shop_that_is_not_there_yet_offers_only_ok_and_shows_the_best_gamble_s_prices()
    {
        var rune = _w.Rune(RuneType.Rectangle, 7, RuneAbilityType.Rectangle_WaterAttackUp);
        var popup = _w.Open<RuneGamblePopup>(PopupType.RuneGamblePopup);
        // The constructor left the roll hook null, so even a normal gamble has nothing to buy from
        // and only the single OK button shows.
        popup.Setting(rune.nUniqueIndex, RuneGamblePopup.NormalGamble);
        Assert.False(popup.mMoreButton.ActiveSelf);
        Assert.True(popup.mSingleOkayButton.ActiveSelf);
        Assert.Equal(TextManager.Format("RuneAbility_RectangleText", TextManager.GetText("Common_AttributeWater"), MathF.Round(rune.sRuneAbilityValue, 2)),
            popup.mRuneAbilityLabel.text);

        // Now the hook is there, but the draw is not one of the two gambles, and that alone must
        // keep the buy-again hidden.
        RuneGamblePopup.RollRuneGamble = _ => null;
        popup.Setting(rune.nUniqueIndex, RuneGamblePopup.OtherDraw);
        Assert.False(popup.mMoreButton.ActiveSelf);
        Assert.False(popup.mOkayButton.ActiveSelf);
        Assert.True(popup.mSingleOkayButton.ActiveSelf);
        Assert.Equal(TextManager.Format("RuneGambleCostText", 100, 90), popup.GambleCostLabel.text);
        // The name counts levels from 1 as well: the level 7 rune is named with 8.
        Assert.Equal(TextManager.Format("RuneName_RectangleText", 8), popup.mRuneNameLabel.text);
    }
}
