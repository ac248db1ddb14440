/*
 * Tests the weapon popup by opening it on prepared weapons, tapping its buttons with a simulated
 * finger and reading its labels, sprites and toasts. WeaponUiPopupTests opens it directly through
 * the rig, with the weapon's state set beforehand; later edits to the weapon are mostly followed
 * by Refresh, while level and gold gains must reach the popup without it.
 * WeaponUiPopupOverPanelTests instead gets there through the inventory tab and a tile, then opens
 * a second popup on top. Both rely on stepping the rig between input and assertion, since taps,
 * openings and closings take frames to play out.
 */
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The weapon popup: what it shows, each action's gate and the equipping and unequipping it starts.</summary>
[RunsLong]
public sealed class WeaponUiPopupTests : IDisposable
{
    private readonly WeaponUiRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    /// <summary>One case of a button's gate: the weapon's state, then the toast it shows (null: none, it goes on).</summary>
    public sealed record Gate(string Button, int Grade, int Level, int Reinforce, bool InUse, bool Locked, string? Toast, int MinAtt = 100,
        string Kind = "plain", bool Legend = false)
    {
        /// <summary>
        /// Labels the case in test output, for example "Mix 3* Lv10 +0 used locked plain". MinAtt
        /// and Legend are not part of the text.
        /// </summary>
        public override string ToString() => $"{Button} {Grade}* Lv{Level} +{Reinforce}{(InUse ? " used" : "")}{(Locked ? " locked" : "")} {Kind}";
    }

    /// <summary>
    /// The order of checks is pinned by weapons that fail more than one: a weapon both in use and
    /// locked must give the in-use toast. Other rows sit on either side of a limit, such as Mix at
    /// four stars: level 29 with +6 fails on level, level 30 with +5 fails on reinforcement. A null
    /// toast means only that none appeared, whether the action went on or the tap did nothing.
    /// </summary>
    public static TheoryData<Gate> Gates => new()
    {
        // mix: in use before locked, locked before any level check
        new Gate("Mix", 3, 10, 0, InUse: true, Locked: true, "Common_UsedText"),
        new Gate("Mix", 3, 10, 0, InUse: false, Locked: true, "ItemLockMentText"),
        new Gate("Mix", 5, 30, 7, false, false, null),
        new Gate("Mix", 6, 30, 8, false, false, "ItemReinforceMaxText"),
        new Gate("Mix", 4, 29, 6, false, false, "ItemLevelNoMaxText"),
        new Gate("Mix", 4, 30, 5, false, false, "ItemReinforceNoMaxText"),
        // a transcended legend weapon of five stars is past its highest level: nothing at all
        new Gate("Mix", 5, 34, 7, false, false, null, Legend: true),
        new Gate("Reinforce", 3, 1, 0, false, false, "SpecialItemImpossibleReinforceText", MinAtt: 1),
        new Gate("Reinforce", 3, 1, 5, false, false, "WeaponReinforceMaxText"),
        new Gate("Reinforce", 3, 1, 2, false, false, null),
        new Gate("LevelUp", 2, 30, 0, false, false, "ItemLevelMaxText"),
        new Gate("LevelUp", 2, 30, 0, false, false, null, Kind: "hammer"),
        new Gate("LevelUp", 2, 5, 0, false, false, null),
        new Gate("Sell", 1, 1, 0, false, false, "AttributeItemImpossibleSellText", Kind: "crystal"),
        new Gate("Sell", 1, 1, 0, true, true, "Common_UsedText"),
        new Gate("Sell", 1, 1, 0, false, true, "ItemLockMentText"),
        new Gate("Sell", 1, 1, 0, false, false, null, Kind: "treasure"),
        new Gate("Disassemble", 1, 1, 0, false, false, "GoldWeaponImpossibleDissembleText", Kind: "treasure"),
        new Gate("Disassemble", 1, 1, 0, false, true, "ItemLockMentText", Kind: "crystal"),
        new Gate("Transcend", 7, 39, 9, false, false, "TranscendMaxLevelText", Legend: true),
        // the gate lets it through: the transcendence opens and finds no material
        new Gate("Transcend", 7, 38, 9, false, false, "TranscendEmptyText", Legend: true),
        new Gate("Repair", 1, 1, 0, false, false, "VipSpecialComment"),
    };

    /// <summary>
    /// Finds a weapon template with the traits a case needs. Hammers are addressed by index, grade
    /// 1 being the start index itself. Treasure can only be sold and crystal only disassembled, and
    /// for both the grade is ignored. Any other kind matches on grade, where mGrade counts from
    /// zero (grade 7 is stored as 6), and unless it is a legend it must allow both selling and
    /// disassembling, so that those two gates do not stop it.
    /// </summary>
    private int TemplateOf(string kind, int grade, bool legend) => kind switch
    {
        "hammer" => Common.ReinforceItemStartIndex + grade - 1,
        "treasure" => _r.Template(w => w.mSellFlag && !w.mDisassembleFlag),
        "crystal" => _r.Template(w => !w.mSellFlag && w.mDisassembleFlag),
        _ => _r.Template(w => (int)w.mGrade == grade - 1 && w.mLegendFlag == legend && (legend || (w.mSellFlag && w.mDisassembleFlag))),
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Each_action_checks_its_gates_in_order(Gate g)
    {
        // MinAtt is 100 unless a case sets it; the one case with 1 is the weapon that
        // reinforcement refuses as a special item.
        var uo = _r.Weapon(g.Grade, g.MinAtt, 200, TemplateOf(g.Kind, g.Grade, g.Legend));
        var s = uo.stat;
        (s.sLevel, s.sReinforcement, s.mLock, s.mLegendFlag) = (g.Level, g.Reinforce, g.Locked, g.Legend);
        if (g.InUse)
        {
            // The weapon is put into place 0 of the first dungeon's deck rather than merely
            // flagged, so the in-use gate meets an equipped weapon.
            DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, uo);
        }
        var popup = _r.Open(uo);
        // The case holds the short action name, and the object tapped is that name plus "Button":
        // "Mix" taps "MixButton". The finger is handed the rig's step so that frames pass during
        // the tap.
        new Finger(_r.Rig.World, () => _r.Step()).Tap(popup, g.Button + "Button");
        _r.Step();
        // Compares the whole list of toasts, so a second toast from a later gate would fail the
        // case as surely as a wrong one.
        Assert.Equal(g.Toast is null ? [] : [WeaponUiRig.Text(g.Toast)], WeaponUiRig.Toasts());
        // the weapon popups these open are not built here: the detail popup stays on top
        Assert.Same(popup, _r.Popup);
    }

    [Fact]
    public void The_lock_switch_flips_the_weapon_and_its_sprites()
    {
        var uo = _r.Weapon();
        var popup = _r.Open(uo);
        var finger = new Finger(_r.Rig.World, () => _r.Step());
        Assert.Equal(InventoryItemPopup.UnlockedSprite, popup.mLockSprite.SpriteName);
        finger.Tap(popup.mLockSprite.Object);
        // the finger moves on, off the switch
        _r.Rig.World.Input.FeedPointer(new System.Numerics.Vector2(0, -600), false);
        _r.Step();
        Assert.True(uo.stat.mLock);
        Assert.Equal(InventoryItemPopup.LockedSprite, popup.mLockSprite.SpriteName);
        // The lock picture is held twice, by the sprite on show and by the button as its normal
        // state, and both have to change together.
        Assert.Equal(InventoryItemPopup.LockedSprite, popup.mLockButton.NormalSprite);
        finger.Tap(popup.mLockSprite.Object);
        Assert.False(uo.stat.mLock);
    }

    [Fact]
    public void It_shows_the_weapon_its_skills_behind_their_reinforcement_locks_and_its_rune()
    {
        // Grade 7 with seven skills fills every skill cell, so each lock can be checked in one
        // pass.
        var uo = _r.Weapon(grade: 7);
        _r.Skills(uo, 7);
        // At +3 slot 0 has no lock, slot 1 (needs +2) and slot 2 (needs +3) are open, and slots 3
        // to 6 (need +4 to +7) are locked: three without the lock object, then four with it.
        uo.stat.sReinforcement = 3;
        uo.vRuneSlot.Add(new RuneItem { eRuneType = RuneType.Rectangle, eRuneAbilityType = RuneAbilityType.Rectangle_WaterAttackUp, sRuneAbilityValue = 2.5f });
        var popup = _r.Open(uo);

        Assert.Equal($"Lv.1/{uo.stat.sMaxLevel}", popup.mLevelLabel.text);
        Assert.Equal(Common.Format(Common.numberFormat, uo.stat.sDPS), popup.mDPSValueLabel.text);
        Assert.Equal($"{uo.mFixAttack.Min}~{uo.mFixAttack.Max}", popup.mAttackValueLabel.text);
        Assert.Equal(WeaponUiRig.Text("WeaponUseButtonText"), popup.UseButtonLabel.text);
        Assert.Equal(uo.UniversalIndex, popup.mInventoryObject.mObjectIndex);
        Assert.True(popup.SkillScrollView.Object.ActiveSelf);
        Assert.False(popup.SkillLabel.Object.ActiveSelf);
        Assert.All(popup.vSkillCell, c => Assert.True(c.Object.ActiveSelf));
        // a passive slot opens at +2 for slot 1 ... +7 for slot 6
        Assert.Equal([false, false, false, true, true, true, true], popup.vSkillCell.Select(c => c.LockObject!.ActiveSelf));
        Assert.Contains(WeaponUiRig.Text("Common_AttributeWater"), popup.RuneAbilityLabel.text);
        Assert.Contains("2.5", popup.RuneAbilityLabel.text);

        uo.vRuneSlot.Clear();
        // A skill index of -1 marks an empty slot. Its cell must disappear, not just show as
        // locked.
        uo.vSkill[2].nSkillIndex = -1;
        // The weapon was edited behind the open popup's back, so it is asked to draw again before
        // the labels are read.
        popup.Refresh();
        // the rune line's own empty text, not the job list's
        Assert.Equal(WeaponUiRig.Text("RuneAbilityEmptyText"), popup.RuneAbilityLabel.text);
        Assert.NotEqual(WeaponUiRig.Text("JobAbilityEmptyText"), popup.RuneAbilityLabel.text);
        Assert.False(popup.vSkillCell[2].Object.ActiveSelf);
    }

    [Theory]
    [InlineData("hammer", "Common_ReinforceItem")]
    [InlineData("treasure", "Common_SellItem")]
    [InlineData("crystal", "Common_DisassambleItem")]
    public void A_material_shows_its_note_in_place_of_the_skills(string kind, string note)
    {
        // Grade 1 matters only to the hammer, where it selects the first reinforcement item; the
        // other two kinds are found by their sell and disassemble flags.
        var uo = _r.Weapon(template: TemplateOf(kind, 1, false));
        var popup = _r.Open(uo);
        Assert.False(popup.SkillScrollView.Object.ActiveSelf);
        Assert.True(popup.SkillLabel.Object.ActiveSelf);
        Assert.Equal(WeaponUiRig.Text(note), popup.SkillLabel.text);
    }

    // the fill of the popup frame the name sits on, top and bottom of its gradient (the art kit's panel colours)
    private static readonly Color[] s_frame = [Hex("33405F"), Hex("1F2740")];

    /// <summary>
    /// An unreadable colour throws here, so a mistyped constant is reported as such and not as a
    /// contrast that is too low.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    /// <summary>
    /// Ratio of the lighter to the darker luminance, each raised by 0.05 so that black does not
    /// divide by zero. Equal colours give 1, and luminances of 1 and 0 give 1.05 / 0.05 = 21. The
    /// order of the arguments does not matter.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        var (x, y) = (WeaponLook.Luminance(a), WeaponLook.Luminance(b));
        return (Math.Max(x, y) + 0.05f) / (Math.Min(x, y) + 0.05f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_weapon_s_name_stands_out_from_the_frame_in_every_grade_colour(int grade)
    {
        var popup = _r.Open(_r.Weapon(grade: grade));
        var name = popup.mNameLabel.GetUILabel();
        // GradeColors counts from zero, so grade 1 uses entry 0.
        Assert.Equal(Hex(WeaponLook.GradeColors[grade - 1]), name.Color);
        Assert.Equal(LabelEffect.Outline, name.Effect);
        // the glyphs against their edge, and the name or its edge against the frame
        Assert.True(Contrast(name.Color, name.EffectColor) >= 3f, $"name against its outline: {Contrast(name.Color, name.EffectColor):0.0}");
        foreach (var frame in s_frame)
        {
            // The better of the two is taken for each end of the gradient separately: the letters
            // may carry the contrast at one end and the outline at the other, but neither end may
            // fall below 4.5.
            var best = Math.Max(Contrast(name.Color, frame), Contrast(name.EffectColor, frame));
            Assert.True(best >= 4.5f, $"against the frame: {best:0.0}");
        }
    }

    [Fact]
    public void A_legend_weapon_past_30_shows_its_transcendence_and_the_bar_between_its_thresholds()
    {
        var template = TemplateOf("plain", 7, legend: true);
        var uo = _r.Weapon(grade: 7, template: template);
        // The experience thresholds are kept per template. Level 34 is four past 30 and lies
        // between t[3] and t[4]; the experience is set midway between them.
        var t = Dm.mLegendForgeData!.GetDataFromNo(template).vTranscendExp;
        (uo.stat.mLegendFlag, uo.stat.sLevel, uo.stat.sTranscendExp) = (true, 34, (t[3] + t[4]) / 2);
        var popup = _r.Open(uo);

        Assert.Equal("Max+4", popup.mLevelLabel.text);
        Assert.False(popup.mLevelUpObject.ActiveSelf);
        Assert.True(popup.mTranscendObject.ActiveSelf);
        Assert.False(popup.mExpBackground.ActiveSelf);
        Assert.True(popup.mTranscendSlider.Object.ActiveSelf);
        // The bar shows progress within the current step, not the total. With thresholds of 300
        // and 500 (example figures), 400 would give 100 / 200 = 0.5. The comparison is to three
        // decimals.
        Assert.Equal((uo.stat.sTranscendExp - t[3]) / (float)(t[4] - t[3]), popup.mTranscendSlider.Value, 3);

        // Only the level changes here and the experience stays at the old midpoint, so the full
        // bar must come from level 39 itself and not from the thresholds.
        uo.stat.sLevel = 39;
        popup.Refresh();
        Assert.Equal(1f, popup.mTranscendSlider.Value);

        // an ordinary weapon at 30: "Max", the level-up group, no bar
        uo.stat.mLegendFlag = false;
        // It is still the legend template with the flag switched off, so the popup has to choose
        // its layout by the weapon's own flag.
        uo.stat.sLevel = 30;
        popup.Refresh();
        Assert.Equal("Max", popup.mLevelLabel.text);
        Assert.True(popup.mLevelUpObject.ActiveSelf);
        Assert.False(popup.mTranscendSlider.Object.ActiveSelf);
    }

    [Fact]
    public void A_level_won_in_a_dungeon_while_it_is_open_redraws_it()
    {
        var uo = _r.Weapon();
        uo.stat.sLevel = 6;
        var popup = _r.Open(uo);
        // Adds exactly what is missing to the next level, so addExp reports a level gained and 6
        // becomes 7. The label is read straight after, with no Refresh or step between, so the
        // redraw has to happen within this call. The gold label below is read after one step.
        Assert.True(uo.addExp(uo.stat.sExpMax - uo.stat.sExp));
        Assert.StartsWith("Lv.7/", popup.mLevelLabel.text);
        Dm.addGold(1234);
        _r.Step();
        Assert.Equal(Common.Format(Common.numberFormat, Dm.sGold), popup.mGoldLabel.text);
    }

    [Fact]
    public void A_popup_that_is_not_what_its_opener_sets_up_is_not_opened()
    {
        // InventoryItemPopup is registered but is not an IWeaponSettingPopup. The caller gets
        // null, and the next line makes sure that no half-opened popup stays behind.
        Assert.Null(PopupManager.Open<IWeaponSettingPopup>(PopupType.InventoryItemPopup));
        Assert.Null(_r.Popup);
        // and one not built yet opens nothing either
        var unbuilt = Enum.GetValues<PopupType>().First(t => t != PopupType.Max && !PopupManager.IsRegistered(t));
        // The search for an unbuilt type uses First, which throws if none is left, so this check
        // needs at least one popup type that is not registered.
        Assert.Null(PopupManager.Open<IWeaponSettingPopup>(unbuilt));
    }

    [Fact]
    public void A_weapon_that_is_gone_closes_the_popup_instead_of_failing()
    {
        // No weapon was added to this rig, so 4242 belongs to nothing. Open still returns a popup;
        // it finds no weapon and has closed itself by the end of the 30 steps.
        var popup = InventoryItemPopup.Open(4242)!;
        _r.Step(30);
        Assert.Null(popup.mUO);
        Assert.Null(_r.Popup);
    }
}

/// <summary>The weapon popup over the game screen, opened from the panel's tile as a player opens it.</summary>
public sealed class WeaponUiPopupOverPanelTests : IDisposable
{
    private readonly WeaponUiGame _r = new(d => d.vDungeonDataList[DungeonType.NormalDungeon1].mUnlockFlag = true);

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private GameMain Gm => _r.Gm;

    [Theory]
    [InlineData("LevelUpButton", PopupType.LevelUpPopup)]
    [InlineData("SellButton", PopupType.SellPopup)]
    public void Its_balances_follow_the_gold_and_stones_earned_while_a_popup_it_opened_lies_over_it(string button, PopupType child)
    {
        var uo = _r.Weapon(grade: 2);
        // The tab has to be opened first so that the tile below is on screen to be tapped.
        _r.TapInventoryTab();
        var finger = _r.Finger;
        finger.Tap(Gm.vInventoryCell[0].EquipmentObjects[0]!.Object);
        _r.Step(30);
        var popup = _r.Popup!;
        finger.Tap(popup.Object.FindDescendant(button)!);
        _r.Step(30);
        // Makes sure that the child really lies on top, since the rest of the test is about the
        // popup underneath being kept up to date.
        Assert.Equal(child, PopupManager.instance.GetTopDepthPopupType());

        // a kill in the dungeon meanwhile pays gold and stones of the weapon's element
        Dm.addGold(1234);
        // The stones are given in the weapon's own element because the jewel label shows that
        // element's balance.
        Dm.addAttributeGoods(AttributeGoodsType.Stone, uo.stat.mAttributeType, 56);
        _r.Step();
        Assert.Equal(Common.Format(Common.numberFormat, Dm.sGold), popup.mGoldLabel.text);
        Assert.Equal(Common.Format(Common.numberFormat, Dm.getAttributeGoods(AttributeGoodsType.Stone, uo.stat.mAttributeType)), popup.mJewelLabel.text);
    }
}
