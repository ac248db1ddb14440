/*
 * Feeds weapons to a legend weapon in the transcendence popup and checks which ones count as
 * material, the levels gained, the gold paid and what is left behind. The constructor writes known
 * thresholds into the forge row and lists that row's weapon at level 30 with no transcend
 * experience. A test makes its material with Material, calls Open, marks weapons with Choose and
 * taps the transcend button. Material writes the experience to the weapon's template, so a later
 * call for the same grade and element changes the worth of earlier material too.
 */
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>Transcendence: its materials, the experience against the forge row's thresholds, levels past 30, and its price.</summary>
public sealed class CraftingTranscendTests : IDisposable
{
    /// <summary>
    /// Total experience, not the cost of each step: reaching entry k brings level 31 + k, so the
    /// nine entries lead from level 30 to 39.
    /// </summary>
    private static readonly int[] s_thresholds = [100, 250, 450, 700, 1000, 1400, 1900, 2500, 3200];

    private readonly CraftingRig _r = new();
    private readonly UniversalObject _legend;

    public CraftingTranscendTests()
    {
        var forge = Dm.mLegendForgeData!;
        var row = forge.mData[0];
        // Copied into the row's own array, so the popup and the data manager work with these
        // numbers.
        Array.Copy(s_thresholds, row.vTranscendExp, s_thresholds.Length);
        Dm.TryGetTemplate(row.nWeaponIndex, out var t);
        _legend = _r.List(t);
        _legend.stat.sLevel = 30;
        _legend.stat.sReinforcement = _legend.stat.sMaxReinforcement;
        _legend.stat.sTranscendExp = 0;
    }

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    /// <summary>A fully reinforced four-star material whose template (one per element) is worth <paramref name="exp"/> transcend experience.</summary>
    private UniversalObject Material(int exp, Grade grade = Grade.Star4, AttributeType attribute = AttributeType.Fire)
    {
        var uo = _r.Maxed(grade, attribute);
        var weapons = Dm.mWeaponData!.mWeaponData;
        // The entry is replaced by a copy with the new worth, and each weapon with this
        // ItemInfoIndex takes it on.
        weapons[uo.ItemInfoIndex] = weapons[uo.ItemInfoIndex] with { mTranscendExp = exp };
        return uo;
    }

    private Finger Finger => field ??= new Finger(_r.Ui.Rig.World, () => _r.Step());

    // a tap on a weapon of the list
    private void Choose(TranscendPopup popup, UniversalObject uo) => Finger.Tap(popup.List.Tile(uo).Object);

    private TranscendPopup Open()
    {
        var popup = _r.Open<TranscendPopup>(PopupType.TranscendPopup);
        popup.Setting(_legend.UniversalIndex, true, true);
        _r.Step(2);
        return popup;
    }

    /// <summary>
    /// The gold comes from the row of the level to be reached, so level 30 reads row 31; the grade
    /// counts from zero here.
    /// </summary>
    private long RowGold(int level) => Dm.mWeaponeLevelData!.GetWeaponInfo(_legend.stat.sGrade - 1, level + 1).mTranscendGold;

    [Fact]
    public void Only_free_unlocked_fully_reinforced_weapons_of_four_stars_or_more_are_material()
    {
        var good = Material(60);
        var five = Material(60, Grade.Star5);
        // From here on each weapon breaks one condition: three stars, locked, one reinforcement
        // short, or equipped in a party.
        _r.Maxed(Grade.Star3);
        Material(60).stat.mLock = true;
        Material(60).stat.sReinforcement -= 1;
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, Material(60));

        var popup = Open();

        // Sets are compared, so the order of the list doesn't matter; the legend weapon itself
        // must be missing as well.
        Assert.Equal(new HashSet<UniversalObject> { good, five }, popup.vInventoryItemList.ToHashSet());
    }

    [Fact]
    public void Material_past_a_threshold_gives_a_level_the_rest_counts_toward_the_next_and_the_gold_goes_through_the_wallet()
    {
        var a = Material(60);
        var b = Material(60);
        var rune = _r.FitRune(b, 3);
        var popup = Open();
        Choose(popup, a);
        Choose(popup, b);

        Assert.Equal("Max+1", popup.mMaxLabel.text);
        // 60 + 60 = 120 passes the threshold of 100, and 250 - 120 = 130 remain to the next. The
        // slider shows 20 of the 150 between the two.
        Assert.Equal(TextManager.Format("TranscendNeedExpText", 130), popup.mMaxExpLabel.text);
        Assert.Equal((120 - 100) / 150f, popup.mNowExpSlider.Value, 4);
        // The product is taken in float and then cut to a long; exact integer arithmetic could
        // differ for large amounts.
        var price = (long)(120 * (float)RowGold(30) / 100);
        Assert.Equal(price, popup.mNeedGold);

        Dm.sGold = price + 7;
        var told = new List<long>();
        Dm.Wallet.Gold.Changed += told.Add;
        Finger.Tap(popup, "TranscendButton");

        // The experience stays at the full 120 and is not reduced by the threshold passed, because
        // the thresholds are totals.
        Assert.Equal((31, 120), (_legend.stat.sLevel, _legend.stat.sTranscendExp));
        Assert.Equal(7, Dm.sGold);
        // paid once through the wallet: whatever shows the gold hears it
        Assert.Equal([7L], told);
        Assert.Null(Dm.GetInventoryItem(a.UniversalIndex));
        Assert.Null(Dm.GetInventoryItem(b.UniversalIndex));
        // The rune fitted to the consumed weapon b isn't lost with it: it is freed and returns to
        // the rune inventory.
        Assert.Equal((false, 0), (rune.bUseFlag, rune.nUseItemIndex));
        Assert.Contains(rune, Dm.vRuneInventoryItemList);
        // the popup stays for the next step, its choice cleared
        Assert.Empty(popup.Chosen());
    }

    [Fact]
    public void Closing_after_transcending_an_equipped_weapon_redraws_its_party_and_shows_the_DPS_gained()
    {
        var material = Material(150);
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, _legend);
        var run = _r.Ui.Run();
        // Refreshed after equipping, so that before holds the DPS of the party with the weapon
        // still at level 30.
        run.DungeonEquipInfoRefresh(false, true, true);
        var before = run.mLongDPS;
        // Ample for any price here, with room below the limit of long for a sum.
        Dm.sGold = long.MaxValue / 2;
        var finger = Finger;
        var detail = _r.Ui.Open(_legend);
        _r.Step(20);
        finger.Tap(detail.Object.FindDescendant("TranscendButton")!);
        _r.Step(20);
        var popup = CraftingRig.Opened<TranscendPopup>(PopupType.TranscendPopup)!;
        finger.Tap(popup.List.Tile(material).Object);
        finger.Tap(popup.Object.FindDescendant("TranscendButton")!);
        Assert.Equal(31, _legend.stat.sLevel);

        finger.Tap(popup.CloseButton.Object);

        // Closing may still be playing out at this point, so a popup that is closing counts as
        // closed.
        Assert.True(popup.IsClosing || !PopupManager.instance.IsOpened(PopupType.TranscendPopup));
        Assert.True(run.mLongDPS > before);
        Assert.Equal((before, run.mLongDPS), (Dm.Game!.mPrevDPSScore, Dm.Game!.mNowDPSScore));
    }

    [Fact]
    public void Material_chosen_and_left_when_the_popup_closes_shows_no_mark_in_the_mix_list_after()
    {
        var material = Material(60);
        var mixBase = Material(60);
        var finger = Finger;
        var popup = Open();
        finger.Tap(popup.List.Tile(material).Object);
        Assert.Single(popup.Chosen());

        finger.Tap(popup.CloseButton.Object);
        _r.Step(20);
        var mix = _r.Open<CombinationPopup>(PopupType.CombinationPopup);
        mix.Setting(mixBase.UniversalIndex);
        _r.Step(2);

        Assert.Equal(-1, mix.SelectIndex);
        Assert.False(mix.List.Tile(material).SelectRectSprite is { ActiveInHierarchy: true }, "a weapon left in the transcendence shows as the mix's partner");
        // The mark is a flag on the weapon object, which both popups share, so closing has to
        // clear it.
        Assert.False(material.mSelectItem);
    }

    /// <summary>
    /// The experience fed is added to what the weapon has, and only thresholds above its level
    /// count: 120 + 130 = 250 takes level 31 one further. However much is fed, level 35 gains only
    /// the four up to 39, and level 39 gains none.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 100, 1)]
    [InlineData(30, 0, 99, 0)]
    [InlineData(30, 0, 1400, 6)]
    [InlineData(31, 120, 130, 1)]
    [InlineData(35, 1000, 100000, 4)]
    [InlineData(39, 3200, 5000, 0)]
    public void Every_threshold_reached_is_a_level_up_to_39(int level, int exp, int fed, int levels) =>
        Assert.Equal(levels, DataManager.TranscendLevelsReached(s_thresholds, level, exp + fed));

    [Fact]
    public void Gold_short_of_the_price_transcends_nothing()
    {
        var a = Material(500);
        var popup = Open();
        Choose(popup, a);
        // One gold short. The choice must survive the refusal, since the last check reads
        // mNeedGold again.
        Dm.sGold = popup.mNeedGold - 1;

        Finger.Tap(popup, "TranscendButton");

        Assert.Contains(CraftingRig.Text("Common_GoldLack"), CraftingRig.Toasts());
        Assert.Equal((30, 0), (_legend.stat.sLevel, _legend.stat.sTranscendExp));
        Assert.NotNull(Dm.GetInventoryItem(a.UniversalIndex));
        Assert.Equal(popup.mNeedGold - 1, Dm.sGold);
    }

    [Fact]
    public void Once_the_choice_reaches_the_top_no_more_material_is_taken_a_chosen_one_can_go_and_the_top_ends_the_popup()
    {
        var big = Material(3200);
        // Another element means another template; with the same one, the 10 would replace the 3200
        // of the first material.
        var more = Material(10, attribute: AttributeType.Water);
        var popup = Open();
        Choose(popup, big);
        Assert.Equal("Max+9", popup.mMaxLabel.text);

        Choose(popup, more);
        Assert.False(more.mSelectItem);
        Choose(popup, big);
        Assert.False(big.mSelectItem);
        // With the big one released the total is below the top again, so the small one is
        // accepted. Its 10 leave the top unreached, which lets the big one back in, for 3210 in
        // all.
        Choose(popup, more);
        Assert.True(more.mSelectItem);
        Choose(popup, big);
        Assert.True(big.mSelectItem);

        Dm.sGold = popup.mNeedGold;
        Finger.Tap(popup, "TranscendButton");

        Assert.Equal(39, _legend.stat.sLevel);
        // Transcending raises only the level; the weapon's own maximum stays at 30.
        Assert.Equal(30, _legend.stat.sMaxLevel);
        var done = CraftingRig.Opened<SelectPopup>(PopupType.SelectPopup);
        Assert.NotNull(done);
        Finger.TapYes(done);
        _r.Step(60);
        Assert.Null(CraftingRig.Opened<TranscendPopup>(PopupType.TranscendPopup));
    }
}
