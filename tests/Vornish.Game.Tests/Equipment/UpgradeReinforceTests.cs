/*
 * Drives the reinforcement popup with simulated taps and frames and checks the weapon, the gold
 * and stones, and what the popup shows. A usual test makes weapons on the rig, sets the gold,
 * opens the popup with Open, picks a material with Choose and goes through Attempt, which taps the
 * button, waits out the animation and returns the gold left. The two theories go without the popup
 * and check the chance tables and the roll directly. A test that makes a material while the popup
 * is already open calls Setting again before Choose, so that the list includes it.
 */
using QMDefine;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>Reinforcement: the candidates, the chance, success and failure, the boost and what it costs when.</summary>
public sealed class UpgradeReinforceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts on a fresh
    /// rig, and Dispose tears it down afterwards.
    /// </summary>
    private readonly UpgradeRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    /// <summary>
    /// Setting has to come before the frames: it tells the popup which weapon to work on, and the
    /// two steps let it draw before a test reads labels or taps tiles.
    /// </summary>
    private ReinforcePopup Open(UniversalObject uo)
    {
        var popup = _r.Open<ReinforcePopup>(PopupType.ReinforcePopup);
        popup.Setting(uo.UniversalIndex, true);
        _r.Step(2);
        return popup;
    }

    /// <summary>Taps the material's tile in the candidate list.</summary>
    private void Choose(ReinforcePopup popup, UniversalObject material)
    {
        // Searches the tiles of the rows that exist now, not the whole candidate list, so First
        // throws when the material is not on a row at the moment.
        var tile = popup.vInventoryCell.SelectMany(r => r.EquipmentObjects).First(t => t!.mObjectIndex == material.UniversalIndex);
        _r.Finger.Tap(tile!.Object);
    }

    private void TapReinforce(ReinforcePopup popup) => _r.Tap(popup, "ReinforceButton");

    /// <summary>
    /// Makes the attempt and lets it resolve with the chance forced (0 fails, 100 succeeds), then the
    /// animation end; the gold left right after the payment (the dungeons earn more meanwhile).
    /// </summary>
    private long Attempt(ReinforcePopup popup, int? forcedChance = null)
    {
        // the gold as the payment left it (its first fall), whatever kills in the tap's frames bring
        var last = Dm.sGold;
        // Stays null until the gold first falls. With 100 gold, a payment of 30 and then a kill
        // worth 5, it keeps 70 and ignores the later 75.
        long? paid = null;
        void Told(long g)
        {
            // Compares with the previous value, not the starting one, so income that arrives
            // before the payment doesn't hide the fall.
            if (paid is null && g < last)
            {
                paid = g;
            }
            last = g;
        }
        Dm.Wallet.Gold.Changed += Told;
        TapReinforce(popup);
        Dm.Wallet.Gold.Changed -= Told;
        // If no fall was seen, nothing was paid during the tap, and the present gold is the
        // answer.
        var gold = paid ?? Dm.sGold;
        Assert.Equal(ReinforcePopup.ReinforeAniState.Result, popup.aniState);
        // The chance is overwritten after the tap and before the wait, because the outcome is
        // decided while the animation runs. Setting it before the tap would also change what the
        // tap itself sees.
        if (forcedChance is { } c)
        {
            popup.SuccessPercent = c;
        }
        // Long enough for the result animation to finish; the next lines check that the popup is
        // idle again and that touches are no longer blocked.
        _r.Seconds(1.6f);
        Assert.Equal(ReinforcePopup.ReinforeAniState.None, popup.aniState);
        Assert.False(Dm.mTouchBlockFlag);
        return gold;
    }

    [Theory]
    [InlineData(7, new[] { 100, 50, 10, 0, 0, 0, 0 }, new[] { 0, 13, 3, 0, 0, 0, 0 })]
    [InlineData(6, new[] { 100, 50, 25, 10, 3, 0 }, new[] { 0, 13, 6, 3, 1, 0 })]
    [InlineData(2, new[] { 100, 50 }, new[] { 0, 13 })]
    public void The_material_s_chance_and_a_failure_s_bonus_go_by_how_many_grades_it_lies_below(int grade, int[] percents, int[] bonuses)
    {
        // The index is the number of grades the material lies below the weapon. For a grade 7
        // weapon, index 1 is a grade 6 material: a 50 percent chance, and 13 points of bonus if it
        // fails.
        for (var d = 0; d < percents.Length; d++)
        {
            Assert.Equal(percents[d], ReinforcePopup.MaterialPercent(grade, grade - d));
            Assert.Equal(bonuses[d], ReinforcePopup.FailureBonus(grade, grade - d));
        }
        Assert.Equal(0, ReinforcePopup.MaterialPercent(grade, grade + 1));
    }

    [Theory]
    [InlineData(50)]
    [InlineData(25)]
    [InlineData(3)]
    public void The_attempts_succeed_as_often_as_the_chance_on_show(int percent)
    {
        const int tries = 4000;
        var weapon = _r.Weapon(6);
        var successes = 0;
        for (var i = 0; i < tries; i++)
        {
            // Each try uses up its material, won or lost, so a new one is made every time.
            var material = _r.Weapon(6);
            // Put back to zero so that earlier successes don't carry the weapon towards its last
            // step.
            weapon.stat.sReinforcement = 0;
            if (Dm.Weapons.ResolveReinforce(weapon, material.UniversalIndex, material.stat.sGrade, percent))
            {
                successes++;
            }
            Assert.Null(Dm.GetInventoryItem(material.UniversalIndex));
        }
        // four standard deviations of the count around what the chance gives
        var mean = tries * percent / 100.0;
        // The binomial deviation is the root of n·p·(1-p). At 50 percent that is about 31.6, so
        // the count must lie within about 126 of 2000; at 3 percent, within about 43 of 120.
        var bound = 4 * Math.Sqrt(tries * percent / 100.0 * (1 - percent / 100.0));
        Assert.InRange(successes, mean - bound, mean + bound);
    }

    [Fact]
    public void Only_free_unlocked_weapons_up_to_the_weapon_s_grade_are_candidates_sorted_by_grade_high_first()
    {
        var weapon = _r.Weapon(4);
        var low = _r.Weapon(2);
        var same = _r.Weapon(4);
        // The next three weapons must be left out, each for its own reason: a grade above the
        // weapon's, a lock, and being equipped.
        _r.Weapon(5);
        _r.Weapon(3).stat.mLock = true;
        _r.Equip(_r.Weapon(3));
        var popup = Open(weapon);
        Assert.Equal([same, low], popup.vInventoryItemList);
        Assert.Equal(Dm.sGold.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), popup.GoldLabel.text);
        // The cost table is indexed by grade less one, then by the reinforcement already reached:
        // a grade 4 weapon at +0 reads [3, 0].
        Assert.Equal(Common.WeaponReinforceCost[3, 0].ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), popup.NeedGoldLabel.text);
        // the second sort button: by grade
        _r.Tap(popup, "SortButton1");
        Assert.Equal([low, same], popup.vInventoryItemList);
    }

    [Fact]
    public void A_success_pays_the_gold_uses_up_the_material_steps_up_and_redraws_the_party_of_an_equipped_weapon()
    {
        var weapon = _r.Weapon(2);
        var run = _r.Equip(weapon);
        // one monster all through: the party's DPS goes by the monster's element too, and the next
        // one's could hide the rise
        run.mMonsterData.HP = run.mMonsterData.MaxHP = 1_000_000_000_000;
        var material = _r.Weapon(2);
        Dm.sGold = 10_000;
        // Set to another dungeon than the weapon's, so that the switch to NormalDungeon1 after the
        // success can be seen.
        Dm.mNowViewDungeon = DungeonType.WorldDungeon;
        var dps = run.mLongDPS;
        var popup = Open(weapon);
        Choose(popup, material);
        Assert.Equal(100, popup.SuccessPercent);
        Assert.Equal(TextManager.Format("ReinforceAccSucPerPlusText", 0, 100), popup.SuccessPercentUpLabel.text);
        Assert.Equal(10_000 - Common.WeaponReinforceCost[1, 0], Attempt(popup));
        Assert.Equal(1, weapon.stat.sReinforcement);
        Assert.Null(Dm.GetInventoryItem(material.UniversalIndex));
        Assert.DoesNotContain(material, popup.vInventoryItemList);
        Assert.Equal(-1, popup.SelectIndex);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        Assert.True(run.mLongDPS > dps);
        // The left weapon shows the step just reached and the right one the step a further success
        // would give.
        Assert.Equal("+1", popup.BasicObject.ReinforcementLabel!.Text);
        Assert.Equal("+2", popup.MixObject.ReinforcementLabel!.Text);
    }

    [Fact]
    public void Failures_add_their_bonus_to_the_weapon_until_the_chance_is_89_and_the_boost_makes_it_100()
    {
        var weapon = _r.Weapon(4);
        Dm.sGold = 1_000_000;
        var popup = Open(weapon);
        for (var i = 0; i < 3; i++)
        {
            var material = _r.Weapon(3);
            // The material was made after the popup opened, so the list is built again before it
            // can be tapped.
            popup.Setting(weapon.UniversalIndex, false);
            Choose(popup, material);
            Attempt(popup, forcedChance: 0);
            Assert.Null(Dm.GetInventoryItem(material.UniversalIndex));
        }
        Assert.Equal(0, weapon.stat.sReinforcement);
        // Each material is one grade below the weapon, so every failure adds 13: 3 × 13 = 39.
        Assert.Equal(39, weapon.stat.sReinforceSuccessAccPercent);
        Assert.Equal(TextManager.Format("ReinforceAccSuccPerText", 39), popup.SuccessPercentUpLabel.text);

        var last = _r.Weapon(3);
        popup.Setting(weapon.UniversalIndex, false);
        Choose(popup, last);
        // The base chance of 50 for one grade below plus the 39 gathered.
        Assert.Equal(89, popup.SuccessPercent);
        _r.Tap(popup, "BoostButton");
        _r.Step(2);
        var boost = _r.Popups.GetPopup<UnconditionalPopup>(PopupType.UnconditionalPopup)!;
        Assert.Equal(TextManager.Format("UnconditionalPopup_PercentText", 100), boost.UnconditionPercentLabel.text);
        Dm.sCash = 100;
        _r.Tap(boost, "OkayButton");
        Assert.True(popup.UnconditionalSuccessFlag);
        Assert.Equal(100, popup.SuccessPercent);
        Assert.Equal(TextManager.Format("ReinforceAccSucPerPlusText", 39, 100), popup.SuccessPercentUpLabel.text);
        // Accepting the boost raises the chance but takes no stones yet.
        Assert.Equal(100, Dm.sCash);

        // the boost is paid with the attempt, and a success clears the bonus
        Attempt(popup);
        Assert.Equal(100 - Common.WeaponReinforceBlessCost[3], Dm.sCash);
        Assert.Equal((1, 0), (weapon.stat.sReinforcement, weapon.stat.sReinforceSuccessAccPercent));
        Assert.False(popup.UnconditionalSuccessFlag);
    }

    [Fact]
    public void A_boost_whose_stones_were_spent_meanwhile_is_called_off_at_the_attempt_and_nothing_is_paid()
    {
        var weapon = _r.Weapon(3);
        var material = _r.Weapon(2);
        Dm.sGold = 100_000;
        // Enough for the offer to be accepted; the stones are lowered afterwards.
        Dm.sCash = 50;
        var popup = Open(weapon);
        Choose(popup, material);
        _r.Tap(popup, "BoostButton");
        _r.Step(2);
        _r.Tap(_r.Popups.GetPopup<UnconditionalPopup>(PopupType.UnconditionalPopup)!, "OkayButton");
        _r.Step(30);
        Assert.Equal(100, popup.SuccessPercent);

        // One stone short of the price for a grade 3 weapon, which stands at index 2.
        Dm.sCash = Common.WeaponReinforceBlessCost[2] - 1;
        TapReinforce(popup);
        _r.Step(2);
        Assert.Equal(ReinforcePopup.ReinforeAniState.None, popup.aniState);
        Assert.False(popup.UnconditionalSuccessFlag);
        // With the boost gone the chance is back to the plain one for a material one grade below.
        Assert.Equal(50, popup.SuccessPercent);
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), _r.DialogTitle());
        Assert.Equal((100_000L, Common.WeaponReinforceBlessCost[2] - 1), (Dm.sGold, Dm.sCash));
        Assert.NotNull(Dm.GetInventoryItem(material.UniversalIndex));
        Assert.Equal(0, weapon.stat.sReinforcement);
    }

    [Fact]
    public void The_boost_offer_itself_refuses_too_few_stones_and_takes_none()
    {
        var weapon = _r.Weapon(3);
        var material = _r.Weapon(2);
        Dm.sCash = 5;
        var popup = Open(weapon);
        Choose(popup, material);
        _r.Tap(popup, "BoostButton");
        _r.Step(2);
        _r.Tap(_r.Popups.GetPopup<UnconditionalPopup>(PopupType.UnconditionalPopup)!, "OkayButton");
        _r.Step(2);
        Assert.False(popup.UnconditionalSuccessFlag);
        // The offer stays open behind the refusal.
        Assert.True(_r.Popups.IsOpened(PopupType.UnconditionalPopup));
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), _r.DialogTitle());
        Assert.Equal(5, Dm.sCash);
    }

    [Fact]
    public void Refusals_change_nothing()
    {
        var weapon = _r.Weapon(6);
        var tooLow = _r.Weapon(1);
        var material = _r.Weapon(6);
        Dm.sGold = 10;
        var popup = Open(weapon);
        // Three refusals in turn: no material chosen, a material five grades below whose chance is
        // 0, and a good material with only 10 gold. The toasts are compared in this order.
        TapReinforce(popup);
        Choose(popup, tooLow);
        Assert.Equal(-1, popup.SelectIndex);
        Choose(popup, material);
        TapReinforce(popup);
        _r.Step();
        Assert.Equal(
            [TextManager.GetText("ReinforceSelectWeaponText"), TextManager.GetText("ImpossibleReinforceItemText"), TextManager.GetText("Common_GoldLack")],
            UpgradeRig.Toasts());
        Assert.Equal((10L, 0), (Dm.sGold, weapon.stat.sReinforcement));
        Assert.NotNull(Dm.GetInventoryItem(material.UniversalIndex));
    }

    [Fact]
    public void The_last_step_ends_with_the_congratulation_whose_button_closes_the_popup()
    {
        // Starts at +2, so that one success reaches +3, the last step for a grade 1 weapon.
        var weapon = _r.Weapon(1, reinforce: 2);
        var material = _r.Weapon(1);
        Dm.sGold = 10_000;
        var popup = Open(weapon);
        Choose(popup, material);
        Attempt(popup);
        Assert.Equal(3, weapon.stat.sReinforcement);
        Assert.Equal("[FF0000]+3[-]", popup.MixObject.ReinforcementLabel!.Text);
        Assert.Equal(TextManager.GetText("ReinforceComplete"), popup.SuccessPercentUpLabel.text);
        Assert.Equal(TextManager.GetText("Common_Congratulation"), _r.DialogTitle());
        _r.Answer(yes: true);
        _r.Step(30);
        Assert.False(_r.Popups.IsOpened(PopupType.ReinforcePopup));
    }

    [Fact]
    public void A_material_with_a_rune_gives_it_back_unfitted()
    {
        var weapon = _r.Weapon(2);
        var material = _r.Weapon(2);
        var rune = _r.FitRune(material);
        Dm.sGold = 10_000;
        var popup = Open(weapon);
        Choose(popup, material);
        // Forced to fail, which shows that the rune comes back even when the material is lost for
        // nothing.
        Attempt(popup, forcedChance: 0);
        Assert.Null(Dm.GetInventoryItem(material.UniversalIndex));
        Assert.Equal((false, 0), (rune.bUseFlag, rune.nUseItemIndex));
        Assert.Contains(rune, Dm.vRuneInventoryItemList);
        // The weapon's slot held a copy of the rune, so this also checks that the copy was not
        // added as a second owned rune.
        Assert.Single(Dm.vRuneItemList);
    }

    [Fact]
    public void The_list_recycles_its_six_rows_over_a_long_list_of_candidates()
    {
        Dm.sItemInventoryValue = 6;
        var weapon = _r.Weapon(2);
        // At five tiles a row, 48 candidates need ten rows, 0 to 9, with three tiles filled on the
        // last.
        for (var i = 0; i < 48; i++)
        {
            _r.Weapon(1, level: 1 + i % 5);
        }
        var popup = Open(weapon);
        Assert.Equal(2 + 4, popup.sItemInventoryValue);
        var view = popup.InventoryScrollView;
        var h = popup.InventoryCellSize.Y;
        view.MoveLocal(new System.Numerics.Vector2(0, h * 5.5f));
        _r.Step();
        Assert.Equal(6, popup.InventoryCellIndex);
        var shown = popup.vInventoryCell.Select(r => r.mCellIndex).Order().ToArray();
        // The rows run from two before the cell index to three after it: index 6 gives 4 to 9, and
        // index 2, at the top, gives 0 to 5.
        Assert.Equal([4, 5, 6, 7, 8, 9], shown);
        var lastRow = popup.vInventoryCell.Single(r => r.mCellIndex == 9);
        // Row 9 starts at candidate 9 × 5 = 45. Candidates 45 to 47 fill its first three tiles,
        // and the fourth is empty, marked by -1.
        Assert.Equal(popup.vInventoryItemList[45].UniversalIndex, lastRow.EquipmentObjects[0]!.mObjectIndex);
        Assert.Equal(-1, lastRow.EquipmentObjects[3]!.mObjectIndex);
        view.MoveLocal(new System.Numerics.Vector2(0, -h * 5.5f));
        _r.Step();
        Assert.Equal(2, popup.InventoryCellIndex);
        Assert.Equal([0, 1, 2, 3, 4, 5], popup.vInventoryCell.Select(r => r.mCellIndex).Order().ToArray());
    }

    [Fact]
    public void Candidates_past_the_inventory_s_rows_stand_on_rows_of_their_own_and_a_drag_brings_the_last_to_hand()
    {
        // four rows' places and 29 candidates: six rows of them
        var weapon = _r.Weapon(2);
        for (var i = 0; i < 29; i++)
        {
            _r.Weapon(1, level: 1 + i % 5);
        }
        var popup = Open(weapon);
        _r.Step(30);
        Assert.All(popup.vInventoryCell, r => Assert.True(r.Object.ActiveSelf));
        var last = popup.vInventoryItemList[^1];
        var finger = new Finger(_r.Rig.World, () => _r.Step());
        // The last candidate may have no tile in view at first, so the finger drags the list until
        // ShownTile finds one, then taps it.
        finger.Tap(finger.ScrollTo(popup.InventoryScrollView.Object,
            () => popup.vInventoryCell.ShownTile(last)?.Object,
            new System.Numerics.Vector2(0, 200)));
        _r.Step(2);
        Assert.Same(last, popup.mSelectUO);
    }
}
