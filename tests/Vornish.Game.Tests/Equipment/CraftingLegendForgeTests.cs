/*
 * Checks the legend forge from its unlock rules to its purchases. Many tests rewrite the
 * conditions of an entry in the loaded table, set the counters those conditions read, give the
 * player the price, then open the list or the entry's popup and tap as a player would. Results are
 * read back from the data manager, such as points, stones, listed weapons and building experience,
 * and from the popups that open. An entry is a row's index in the table, and its weapon is the
 * template that row names.
 */
using QMData;
using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The legend forge: which entries are open, how their conditions read, what a purchase pays and gives, the hammers.</summary>
public sealed class CraftingLegendForgeTests : IDisposable
{
    private readonly CraftingRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private List<LegendForgeData> Rows => Dm.mLegendForgeData!.mData;

    private WeaponInfo TemplateOf(int entry)
    {
        Dm.TryGetTemplate(Rows[entry].nWeaponIndex, out var t);
        return t;
    }

    /// <summary>
    /// Skips entry 0, which opens whatever its condition says and so could not be locked by a test.
    /// Throws when no later entry has the grade.
    /// </summary>
    private int EntryOfGrade(Grade grade) => Enumerable.Range(0, Rows.Count).First(e => e > 0 && TemplateOf(e).mGrade == grade);

    // the target of a condition: another entry's template
    private int Target => Rows[1].nWeaponIndex;

    /// <summary>
    /// Replaces all three condition slots of the row, so slots not given are emptied rather than
    /// left from the table. An empty slot is written as GetCount with the value -1, which counts as
    /// met and writes no line in the popup; Conditions(5) thus opens entry 5 outright.
    /// </summary>
    private void Conditions(int entry, params (LegendForgeOpenType Kind, int Target, int Value)[] c)
    {
        var none = (LegendForgeOpenType.GetCount, 0, -1);
        var (a, b, d) = (c.Length > 0 ? c[0] : none, c.Length > 1 ? c[1] : none, c.Length > 2 ? c[2] : none);
        Rows[entry] = Rows[entry] with
        {
            eOpenType1 = a.Item1, nTarget1 = a.Item2, nConditionValue1 = a.Item3,
            eOpenType2 = b.Item1, nTarget2 = b.Item2, nConditionValue2 = b.Item3,
            eOpenType3 = d.Item1, nTarget3 = d.Item2, nConditionValue3 = d.Item3,
        };
    }

    /// <summary>
    /// Sets both counters of the template's record at once, so a call without reinforced puts that
    /// counter back to 0. The record must exist already, or First throws.
    /// </summary>
    private void Obtained(int template, int count, int reinforced = 0)
    {
        var info = Dm.mLegendForgeInfoList.First(i => i.nWeaponIndex == template);
        (info.nGetCount, info.nReinforce) = (count, reinforced);
    }

    [Fact]
    public void An_entry_opens_once_every_condition_slot_holds_the_first_always_and_a_max_kind_never()
    {
        var t = Target;
        // The Max kind closes entry 5 further down, so this entry is open by being the first, not
        // by its condition.
        Conditions(0, (LegendForgeOpenType.Max, t, 1));
        Assert.True(Dm.IsLegendForgeUnlocked(0));

        Conditions(5);
        Assert.True(Dm.IsLegendForgeUnlocked(5));

        Conditions(5, (LegendForgeOpenType.GetCount, t, 2), (LegendForgeOpenType.Reinforce, t, 3));
        // Entry 5 now asks for two obtained and reinforcement 3. Counters 1 and 3 fail the first
        // slot, 2 and 2 fail the second, and 2 and 3 meet both exactly.
        Obtained(t, 1, 3);
        Assert.False(Dm.IsLegendForgeUnlocked(5));
        Obtained(t, 2, 2);
        Assert.False(Dm.IsLegendForgeUnlocked(5));
        Obtained(t, 2, 3);
        Assert.True(Dm.IsLegendForgeUnlocked(5));

        // A value of 0 with counters of 99 would satisfy a plain count, so only the kind keeps the
        // entry shut.
        Conditions(5, (LegendForgeOpenType.Max, t, 0));
        Obtained(t, 99, 99);
        Assert.False(Dm.IsLegendForgeUnlocked(5));
    }

    [Theory]
    [InlineData(1, new[] { 2 })]
    [InlineData(2, new[] { 1, 3 })]
    [InlineData(3, new[] { 0, 2, 4 })]
    public void The_condition_lines_sit_by_how_many_there_are_red_until_they_hold(int count, int[] labels)
    {
        var t = Target;
        // Repeats one unmet condition, so the labels used depend on the number alone: one line
        // takes the middle label 2, two take 1 and 3, three take 0, 2 and 4.
        Conditions(6, [.. Enumerable.Repeat((LegendForgeOpenType.GetCount, t, 5 + 0), count)]);
        Obtained(t, 1);
        var popup = _r.Open<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup);
        popup.Setting(6);

        Assert.True(popup.mBuyLockObject!.ActiveSelf);
        var written = Enumerable.Range(0, LegendForgeItemPopup.ConditionLabelCount).Where(i => popup.mBuyLockLabel[i].text.Length > 0);
        Assert.Equal(labels, written);
        // One obtained of the five asked gives (1/5), and an unmet line is wrapped in the red
        // colour tag.
        var line = popup.mBuyLockLabel[labels[0]].text;
        Assert.StartsWith("[ff4532]", line);
        Assert.EndsWith("[-]", line);
        Assert.Contains("(1/5)", line);
    }

    private Finger Finger => field ??= new Finger(_r.Ui.Rig.World, () => _r.Step());

    private void Buy(LegendForgeItemPopup popup) => Finger.Tap(popup, "BuyButton");

    // a hammer of the forge's row, 0 the first
    private void Hammer(LegendForgePopup forge, int item) => Finger.Tap(forge, "HammerButton" + DecimalNames.Get(item + 1));

    private LegendForgeItemPopup Entry(int entry)
    {
        var popup = _r.Open<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup);
        popup.Setting(entry);
        _r.Step(2);
        return popup;
    }

    /// <summary>
    /// Leaves one rebirth point and two stones over the price. The stones are topped up by the
    /// difference to what is held, so they end at the need + 2 however many there were: with 10
    /// held and 50 needed, 42 are added.
    /// </summary>
    private void Afford(int entry)
    {
        var row = Rows[entry];
        Dm.sRebirthPoint64 = row.nCost + 1;
        var element = TemplateOf(entry).mAttributeType;
        Dm.addAttributeGoods(AttributeGoodsType.Stone, element, row.nNeedAttributeStone + 2 - Dm.getAttributeGoods(AttributeGoodsType.Stone, element));
    }

    [Fact]
    public void A_locked_entry_sells_nothing_even_with_the_price_in_hand()
    {
        var entry = EntryOfGrade(Grade.Star4);
        Conditions(entry, (LegendForgeOpenType.GetCount, Target, 1));
        Afford(entry);
        var weapons = Dm.vItemList.Count;
        var popup = Entry(entry);

        // the entry's conditions cover its buy button
        Assert.True(popup.mBuyLockObject!.ActiveInHierarchy);
        // The button can't be reached through the cover, and the tap on the cover itself must not
        // sell either.
        Assert.False(Finger.CanTap(FingerButtons.Named(popup.Object, "BuyButton")));
        Finger.Tap(popup.mBuyLockObject);

        Assert.Equal(weapons, Dm.vItemList.Count);
        Assert.Equal(Rows[entry].nCost + 1, Dm.sRebirthPoint64);
        Assert.Null(CraftingRig.Opened<CombinationResultPopup>(PopupType.CombinationResultPopup));
    }

    [Theory]
    [InlineData(Grade.Star4, 5000)]
    [InlineData(Grade.Star7, 320000)]
    public void A_purchase_pays_feeds_the_legend_lab_by_grade_lists_the_weapon_and_shows_it(Grade grade, int gradePoint)
    {
        var entry = EntryOfGrade(grade);
        Conditions(entry);
        Afford(entry);
        var t = TemplateOf(entry);
        var lab = _r.BuildingExp(BuildingType.LegendLab);
        var got = Dm.GetLegendForgeItemNow(t.mIndex, LegendForgeOpenType.GetCount);
        var popup = Entry(entry);

        Buy(popup);

        Assert.Equal(1, Dm.sRebirthPoint64);
        Assert.Equal(2, Dm.getAttributeGoods(AttributeGoodsType.Stone, t.mAttributeType));
        // A purchase feeds the lab a fixed part plus a part by grade, 5000 for four stars and
        // 320000 for seven.
        Assert.Equal(lab + Common.LegendLabPoint_Gamble3 + gradePoint, _r.BuildingExp(BuildingType.LegendLab));
        Assert.Equal(got + 1, Dm.GetLegendForgeItemNow(t.mIndex, LegendForgeOpenType.GetCount));
        var result = CraftingRig.Opened<CombinationResultPopup>(PopupType.CombinationResultPopup);
        Assert.NotNull(result);
        Assert.Equal(ItemGambleType.Legend, result.mItemGambleType);
        Assert.Equal(t.mIndex, Dm.GetInventoryItem(result.mObjectIndex)!.ItemInfoIndex);

        // after the forge, closing the result leaves the entry open
        _r.Step(30);
        Finger.Tap(result.CloseButton.Object);
        _r.Step(60);
        Assert.NotNull(CraftingRig.Opened<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup));
    }

    [Fact]
    public void Buying_the_weapon_an_entry_asks_for_uncovers_that_entry_in_the_list_beneath()
    {
        // Entry 1 asks for one weapon of entry 0, which is open from the start, so a single
        // purchase meets the condition.
        Conditions(1, (LegendForgeOpenType.GetCount, Rows[0].nWeaponIndex, 1));
        Afford(0);
        var finger = Finger;
        var forge = _r.Open<LegendForgePopup>(PopupType.LegendForgePopup);
        forge.Setting();
        _r.Step(20);
        // The tiles are taken before the purchase and the test does not set the list again, so
        // tiles[1] can only lose its cover if the game redraws the list beneath.
        var tiles = forge.vLegendItemCell[0].LegendObjects;
        Assert.True(tiles[1].LockObject!.ActiveSelf);

        finger.Tap(tiles[0].Object);
        _r.Step(20);
        var entry = CraftingRig.Opened<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup)!;
        finger.Tap(entry.Object.FindDescendant("BuyButton")!);
        _r.Step(20);
        finger.Tap(CraftingRig.Opened<CombinationResultPopup>(PopupType.CombinationResultPopup)!.CloseButton.Object);
        _r.Step(20);
        finger.Tap(entry.CloseButton.Object);
        _r.Step(20);

        Assert.True(Dm.IsLegendForgeUnlocked(1));
        Assert.False(tiles[1].LockObject!.ActiveSelf, "the entry just opened still shows its cover in the list");
    }

    [Fact]
    public void Short_rebirth_points_or_stones_buy_nothing()
    {
        var entry = EntryOfGrade(Grade.Star5);
        Conditions(entry);
        Afford(entry);
        // One point short, with enough stones, so only the points can refuse.
        Dm.sRebirthPoint64 = Rows[entry].nCost - 1;
        var weapons = Dm.vItemList.Count;
        var popup = Entry(entry);
        Buy(popup);
        Assert.Contains(CraftingRig.Text("Common_RebirthPointLack"), CraftingRig.Toasts());

        Afford(entry);
        // Afford leaves two stones over the need, so taking 3 leaves one too few, with the points
        // now sufficient.
        Dm.useAttributeGoods(AttributeGoodsType.Stone, TemplateOf(entry).mAttributeType, 3);
        Buy(popup);
        Assert.Contains(CraftingRig.Text("Common_AttributeStoneLack"), CraftingRig.Toasts());
        Assert.Equal(weapons, Dm.vItemList.Count);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 150)]
    [InlineData(4, 9999)]
    [InlineData(5, 9999)]
    public void A_hammer_costs_its_price_and_lists_its_template(int item, int price)
    {
        var forge = _r.Open<LegendForgePopup>(PopupType.LegendForgePopup);
        forge.Setting();
        Dm.sCash = price;
        var lab = _r.BuildingExp(BuildingType.LegendLab);

        Hammer(forge, item);
        _r.Step(2);
        Finger.TapYes(CraftingRig.Opened<SelectPopup>(PopupType.SelectPopup)!);

        Assert.Equal(0, Dm.sCash);
        // Hammers are listed as weapons with consecutive template indexes: item 3 is the start
        // index + 3.
        Assert.Contains(Dm.vItemList, w => w.ItemInfoIndex == Common.ReinforceItemStartIndex + item);
        Assert.Equal(lab + 5000, _r.BuildingExp(BuildingType.LegendLab));
    }

    [Fact]
    public void A_hammer_short_of_stones_offers_the_shop_and_buys_nothing()
    {
        var forge = _r.Open<LegendForgePopup>(PopupType.LegendForgePopup);
        forge.Setting();
        // The first hammer costs 5, so this is one short; the question still opens and is answered
        // yes.
        Dm.sCash = 4;
        var weapons = Dm.vItemList.Count;

        Hammer(forge, 0);
        _r.Step(2);
        Finger.TapYes(CraftingRig.Opened<SelectPopup>(PopupType.SelectPopup)!);

        Assert.Equal(4, Dm.sCash);
        Assert.Equal(weapons, Dm.vItemList.Count);
    }

    [Fact]
    public void A_hammer_s_OK_given_after_boss_drops_filled_the_inventory_buys_nothing_and_offers_a_row_instead()
    {
        // one place left when the question opens
        while (Dm.vInventoryItemList.Count < Dm.InventoryCapacity - 1)
        {
            _r.Ui.Weapon();
        }
        Dm.sCash = 1000;
        var finger = Finger;
        var forge = _r.Open<LegendForgePopup>(PopupType.LegendForgePopup);
        forge.Setting();
        _r.Step(20);
        finger.Tap(forge.Object.FindDescendant("HammerButton1")!);
        _r.Step(20);
        var question = CraftingRig.Opened<SelectPopup>(PopupType.SelectPopup)!;
        Assert.Equal(QMTextLanguage.TextManager.Format("HammerBuyTitleText", 1), question.SelectTitleLabel.text);

        // a boss falls meanwhile and takes the last place
        var weapons = Dm.vItemList.Count;
        // Repeats until a drop has listed a weapon, so the test does not rely on a single call
        // giving one.
        while (Dm.vItemList.Count == weapons)
        {
            Dm.BossDropItem(DungeonType.NormalDungeon1, 1, null);
        }
        Assert.True(Dm.isInventoryFull(0));

        // the OK buys nothing: no hammer, no stones paid, the inventory not past its places; the
        // question has become the offer of a row
        finger.Tap(question.MultiOkay.FindDescendant("OkButton")!);
        _r.Step(20);
        Assert.Equal(Dm.InventoryCapacity, Dm.vInventoryItemList.Count);
        Assert.DoesNotContain(Dm.vItemList, w => w.ItemInfoIndex == Common.ReinforceItemStartIndex);
        Assert.Equal(1000, Dm.sCash);
        // The offer comes in the same type of popup as the question did, so the title is what
        // tells the two apart.
        Assert.Equal(CraftingRig.Text("InventoryExtendTitleText"), CraftingRig.Opened<SelectPopup>(PopupType.SelectPopup)!.SelectTitleLabel.text);
        Assert.DoesNotContain(CraftingRig.Text("Common_BuyComplete"), CraftingRig.Toasts());
    }

    [Fact]
    public void Tables_read_ahead_of_the_start_up_still_get_their_forge_and_achievement_records()
    {
        // the title's worker puts the parsed tables in place before the main thread's load
        Dm.mLegendForgeInfoList.Clear();
        // With the records emptied and the parsed tables still in place, the load must build one
        // forge record per row, in row order, and one achievement record per table entry.
        Dm.vAchievementList.Clear();

        Assert.True(Dm.LocalDataInitialize());

        Assert.Equal(Rows.Select(r => r.nWeaponIndex), Dm.mLegendForgeInfoList.Select(i => i.nWeaponIndex));
        Assert.Equal(Dm.mAchievementData!.GetCount(), Dm.vAchievementList.Count);
    }

    /// <summary>
    /// In these cases the limit is the rows, entries / 4 rounded up, less 5: 28 gives 7 rows and 2,
    /// 29 and 32 give 8 rows and 3, 33 gives 9 rows and 4.
    /// </summary>
    [Theory]
    [InlineData(28, 2)]
    [InlineData(29, 3)]
    [InlineData(32, 3)]
    [InlineData(33, 4)]
    public void The_list_scrolls_as_far_as_its_rows_of_four_need(int entries, int limit) =>
        Assert.Equal(limit, LegendForgePopup.ScrollLimit(entries));

    [Fact]
    public void The_list_shows_each_entry_numbered_and_covered_while_locked()
    {
        // Entry 1 is locked by the Max kind, entry 2 has no condition and entry 0 is open as the
        // first, which gives the false, true, false below.
        Conditions(1, (LegendForgeOpenType.Max, Target, 1));
        Conditions(2);
        var forge = _r.Open<LegendForgePopup>(PopupType.LegendForgePopup);
        forge.Setting();
        _r.Step(2);

        var tiles = forge.vLegendItemCell[0].LegendObjects;
        Assert.Equal([0, 1, 2, 3], tiles.Select(t => t.mObjectIndex));
        Assert.Equal("No.2", tiles[1].NumberLabel!.text);
        Assert.Equal([false, true, false], tiles.Take(3).Select(t => t.LockObject!.ActiveSelf));

        Finger.Tap(tiles[2].Object);
        _r.Step(2);
        Assert.Equal(2, CraftingRig.Opened<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup)!.mObjectIndex);
    }
}
