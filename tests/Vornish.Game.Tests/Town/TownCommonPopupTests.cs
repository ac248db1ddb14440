/*
 * Drives the building popup the way a player does: GameMain opens it for a building, a Finger taps
 * its buttons, and the tests compare its labels with the wallet and building data in DataManager.
 * Each test starts with a world from VillageFixture; one that needs another player calls Restart
 * before it opens the popup. A level-up starts a construction at once when the experience is full,
 * and otherwise offers the missing part for magic stones. The construction then ends with time or
 * for a fee, while ability rows are bought with rebirth points.
 */
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The building popup: what it shows, the level-up, the experience bought for magic stones, finishing, and the ability rows.</summary>
[RunsLong]
public sealed class TownCommonPopupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one has its own world. The field is not
    /// readonly because Restart replaces it.
    /// </summary>
    private GameWorld _g = VillageFixture.Game();

    /// <summary>
    /// Disposes the world in use at the end; Restart has already disposed the one it replaced.
    /// </summary>
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Read through _g on each use, so it follows a Restart. A DataManager kept in a local from
    /// before would belong to the disposed world.
    /// </summary>
    private DataManager Dm => _g.Dm;

    /// <summary>The open magic-stone payment confirmation, if one is open.</summary>
    private static QMStore.BuyPopup? OpenBuyPopup() =>
        PopupManager.instance.IsOpened(PopupType.BuyPopup) ? PopupManager.instance.GetPopup<QMStore.BuyPopup>(PopupType.BuyPopup) : null;

    private TownCommonPopup Open(BuildingType type)
    {
        // Opening goes through the game root as in play, and the popup is then fetched from the
        // manager. Opening another building while it shows reuses the same popup object, which the
        // ability rows test relies on.
        _g.Gm.OpenBuilding(type);
        return PopupManager.instance.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
    }

    private void Restart(Action<DataManager> more)
    {
        // Buildings, popups and rows fetched before this call belong to the disposed world, so
        // tests call it first and fetch them afterwards.
        _g.Dispose();
        _g = VillageFixture.Game(more);
    }

    private VillageInfo Building(BuildingType type) => Dm.vVillageDataList[type];

    /// <summary>
    /// A new finger each time, tied to the current world; the step callback lets a tap move the
    /// game's frames on.
    /// </summary>
    private Finger F => new(_g.World, () => _g.Step());

    private void TapLevelUp(TownCommonPopup popup) => F.Tap(popup.LevelUPButton!.Object);

    private void Frames(int n)
    {
        // Counts frames, not seconds as _g.Run does. Tests use it after a tap so that the popup
        // can finish its work and close before the checks.
        for (var i = 0; i < n; i++)
        {
            _g.Step();
        }
    }

    [Theory]
    // level, gathered experience: level label, experience label (goal 100 at level 0, 5 at 119 ... of the rebirth lab)
    [InlineData(0, 50, "Lv.1", "50/100(50.00%)")]
    [InlineData(0, 150, "Lv.1", "150/100(100.00%)")] // never above 100 %
    [InlineData(118, 0, "Lv.119", "0/7180(0.00%)")]
    [InlineData(119, 0, "Lv.MAX", "0/7240(0.00%)")]
    public void The_popup_shows_the_level_counted_from_one_and_the_experience_never_above_a_hundred_percent(int level, long exp, string levelText, string expText)
    {
        Restart(d =>
        {
            // Levels are stored from zero and shown from one: 0 reads Lv.1, 118 reads Lv.119, and
            // 119 is the top and reads Lv.MAX.
            d.vVillageDataList[BuildingType.RebirthLab].mLevel = level;
            d.vVillageDataList[BuildingType.RebirthLab].mNowExp = exp;
        });
        var popup = Open(BuildingType.RebirthLab);
        Assert.Equal(levelText, popup.BuildingLevelLabel!.text);
        // Only the percentage is capped: 150 of 100 still shows both raw numbers. The goals in the
        // cases grow by 60 a level: 100 + 60 x 118 = 7180, and 100 + 60 x 119 = 7240.
        Assert.Equal(expText, popup.BuildingExpLabel!.text);
        Assert.Equal(TextManager.GetText("VillageTitle_0"), popup.BuildingTitleLabel!.text);
        Assert.Equal(TextManager.GetText("VillageComment_0"), popup.BuildingCommentLabel!.text);
        Assert.Equal("ui_quick_9", popup.BuildingSprite!.SpriteName);
        Assert.False(popup.ConstructionObject!.ActiveSelf);
    }

    [Fact]
    public void The_ability_buildings_show_their_rows_and_rebirth_points_the_hero_house_its_gold()
    {
        var popup = Open(BuildingType.RebirthLab);
        // Only active cells are counted, because the same list serves buildings with different
        // numbers of rows.
        Assert.Equal(5, popup.vNormalCellList.Count(c => c.Object.ActiveSelf));
        Assert.True(popup.NormalCellParent!.ActiveSelf);
        Assert.False(popup.HeroHouseCellParent!.ActiveSelf);
        Assert.Equal("ui_inven_10", popup.GoldSprite!.SpriteName);
        // For an ability building the gold label holds the rebirth points, here the fixture's
        // 10,000, and its sprite changes to match.
        Assert.Equal("10,000", popup.GoldLabel!.text);
        Assert.Equal("1,000", popup.MagicStoneLabel!.text);
        Assert.Equal("100", popup.mFastOkayLabel!.text);
        Assert.Equal(684, popup.vNormalCellList[0].GetComponent<Vornish.Engine.Widget>()!.Width);

        // the labels follow the wallet while the popup is on top
        Dm.addRebirthPoint(5);
        Dm.addCash(1);
        // The labels are refreshed by the popup's frame, not by the wallet calls, so a step is
        // needed before reading them.
        _g.Step();
        Assert.Equal("10,005", popup.GoldLabel.text);
        Assert.Equal("1,001", popup.MagicStoneLabel.text);

        // The result is dropped on purpose: popup already refers to the object that now shows the
        // market.
        Open(BuildingType.Market);
        Assert.Equal(14, popup.vNormalCellList.Count(c => c.Object.ActiveSelf));

        Open(BuildingType.HeroHouse);
        Assert.False(popup.NormalCellParent.ActiveSelf);
        Assert.True(popup.HeroHouseCellParent!.ActiveSelf);
        // one row of heroes for each party
        Assert.Equal(Common.DungeonCreateMaxValue, popup.vHeroCellList.Count(c => c is HeroHouseCell));
        Assert.Equal("ui_main_5", popup.GoldSprite.SpriteName);
        Assert.Equal(Common.Format(Common.numberFormat, Dm.sGold), popup.GoldLabel.text);
    }

    [Fact]
    public void A_building_at_its_highest_level_refuses_the_level_up()
    {
        Restart(d =>
        {
            d.vVillageDataList[BuildingType.Market].mLevel = 119;
            // Experience far above any goal, so a refusal can only come from level 119 being the
            // highest.
            d.vVillageDataList[BuildingType.Market].mNowExp = long.MaxValue / 2;
        });
        var popup = Open(BuildingType.Market);
        TapLevelUp(popup);
        // Single also fails when a second text dialog is open, so the refusal must be shown once.
        var text = PopupManager.instance.PopupList.OfType<TextPopup>().Single();
        Assert.Equal(TextManager.GetText("UpgradeMaxLevelText"), text.TextLabel.Text);
        Assert.False(Building(BuildingType.Market).BuildingFlag);
    }

    [Fact]
    public void With_full_experience_the_level_up_starts_the_construction_which_the_popup_follows_to_its_finish()
    {
        var b = Building(BuildingType.SpiritHouse);
        // Seven more than the goal: the level-up takes off the goal and must leave the 7 in place.
        Dm.BuidingExpUp(BuildingType.SpiritHouse, b.mExp + 7);
        var popup = Open(BuildingType.SpiritHouse);
        TapLevelUp(popup);
        Assert.True(b.BuildingFlag);
        Assert.Equal(7, b.mNowExp);
        Assert.True(popup.ConstructionObject!.ActiveSelf);
        Assert.True(popup.FastOkayButtonObject!.ActiveSelf);
        Assert.False(popup.OkayButtonObject!.ActiveSelf);
        Assert.False(popup.LevelUPButton!.Object.ActiveSelf);
        // Half a second into a one-minute construction the label drops the fraction and shows 59
        // seconds.
        _g.Step(0.5f);
        Assert.Equal("00:59", popup.ConstructionTimeLabel!.text);

        // Runs past the end of the minute. The popup then swaps the paid finish for the okay
        // button, and that tap is what completes the level-up here.
        _g.Run(61);
        Assert.True(popup.OkayButtonObject.ActiveSelf);
        Assert.False(popup.FastOkayButtonObject.ActiveSelf);
        Assert.Equal(TextManager.GetText("StructureCompleteText"), popup.ConstructionTimeLabel.text);
        Assert.Equal(1, popup.ConstructionSlider!.Value);

        F.Tap(popup.OkayButtonObject);
        Frames(30);
        Assert.Equal(1, b.mLevel);
        Assert.False(b.BuildingFlag);
        Assert.False(PopupManager.instance.IsOpened(PopupType.TownCommonPopup));
    }

    [Theory]
    // building, level, gathered: the price in magic stones (missing x rate, rounded up, capped)
    [InlineData(BuildingType.RebirthLab, 0, 99, 1)] // 1 x 0.5 = 0.5: one stone
    [InlineData(BuildingType.RebirthLab, 0, 0, 50)]
    [InlineData(BuildingType.HeroHouse, 0, 0, 60)] // 3000 x 0.02 is 60, whatever the float of 0.02 rounds to
    [InlineData(BuildingType.LegendLab, 100, 0, 800)] // 1,520,000 x 0.002 = 3040: capped at the row's 800
    public void The_missing_experience_costs_its_rate_rounded_up_at_most_the_building_s_cap(BuildingType type, int level, long gathered, int price)
    {
        var b = Building(type);
        b.mLevel = level;
        b.mNowExp = gathered;
        // The level was set directly, so the refresh has to run before the price is asked; the
        // missing amount must be measured against the new level's goal.
        Dm.BuildingInfoRefresh();
        // A static calculation, tested without opening the popup. For the rebirth lab with nothing
        // gathered, 100 missing x 0.5 = 50 stones.
        Assert.Equal(price, TownCommonPopup.ExperiencePrice(b, Dm.mVillageData!.GetData(type)));
    }

    [Theory]
    [InlineData(1000, 950, true)]
    [InlineData(49, 49, false)] // short: the shortage dialog offers the shop, nothing is paid
    public void The_missing_experience_bought_for_magic_stones_starts_the_construction_and_keeps_the_gathered_experience(int cash, int after, bool bought)
    {
        Restart(d =>
        {
            // The price is 50 here: 1000 stones leave 950, while 49 is one short and must stay 49.
            d.sCash = cash;
            d.vVillageDataList[BuildingType.RebirthLab].mNowExp = 0;
        });
        var b = Building(BuildingType.RebirthLab);
        var popup = Open(BuildingType.RebirthLab);
        TapLevelUp(popup);
        var offer = OpenBuyPopup()!;
        Assert.Equal(TextManager.GetText("BuildingLevelUpTitleText"), offer.BuyTitleLabel.text);
        Assert.Equal("50", offer.MagicStoneLabel.text);
        // Yes is tapped in both cases; whether there are enough stones is decided only then.
        F.Tap(offer.Object.FindDescendant("YesButton")!);
        Assert.Equal(after, Dm.sCash);
        Assert.Equal(bought, b.BuildingFlag);
        // The purchase pays for the missing part without adding it to the gathered experience, so
        // the 0 stays 0 whether or not it succeeds.
        Assert.Equal(0, b.mNowExp);
        if (bought)
        {
            Assert.True(popup.ConstructionObject!.ActiveSelf);
            Assert.Equal("100", popup.mFastOkayLabel!.text);
        }
        else
        {
            Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), VillageFixture.OpenSelectPopup()!.SelectTitleLabel.text);
        }
    }

    [Fact]
    public void In_the_town_tutorial_the_missing_experience_and_the_fast_finish_are_free()
    {
        Restart(d =>
        {
            d.mTutorialTownCompleteFlag = false;
            // With no stones at all, the purchase and the fast finish can succeed only if they
            // really cost nothing.
            d.sCash = 0;
        });
        var b = Building(BuildingType.LegendLab);
        var popup = Open(BuildingType.LegendLab);
        Assert.Equal("0", popup.mFastOkayLabel!.text);
        TapLevelUp(popup);
        // Tapping the level-up puts the tutorial at step 47 before the offer is answered; the
        // purchase then moves it to 48.
        Assert.Equal(47, Dm.mTutorialMainProgressIndex);
        var offer = OpenBuyPopup()!;
        Assert.Equal("0", offer.MagicStoneLabel.text);
        F.Tap(offer.Object.FindDescendant("YesButton")!);
        Assert.True(b.BuildingFlag);
        Assert.Equal(48, Dm.mTutorialMainProgressIndex); // the free purchase ends that step

        F.Tap(popup.FastOkayButtonObject!);
        // The fast finish asks for confirmation even when it is free, so the dialog still has to
        // be answered.
        F.TapYes(VillageFixture.OpenSelectPopup()!);
        Frames(30);
        Assert.Equal(1, b.mLevel);
        Assert.Equal(0, Dm.sCash);
    }

    [Theory]
    [InlineData(1000, 900, 1)]
    [InlineData(99, 99, 0)] // the shortage dialog: nothing is spent
    public void A_construction_is_finished_for_magic_stones_from_the_popup(int cash, int after, int level)
    {
        Restart(d =>
        {
            d.sCash = cash;
            // The construction is put under way directly in the data. With 3000 s left, it cannot
            // run out during the few frames of the test, so only the payment can finish it.
            d.vVillageDataList[BuildingType.AttributeLab].BuildingFlag = true;
            d.vVillageDataList[BuildingType.AttributeLab].mBuildNowTime = 3000;
        });
        var popup = Open(BuildingType.AttributeLab);
        Assert.True(popup.FastOkayButtonObject!.ActiveSelf);
        F.Tap(popup.FastOkayButtonObject);
        var dialog = VillageFixture.OpenSelectPopup()!;
        // The expected level picks the dialog: 1 means the player can pay and is asked to confirm,
        // 0 means the shortage dialog appears instead.
        Assert.Equal(TextManager.GetText(level == 1 ? "FastConstructTitleText" : "MagicStoneLackTitleText"), dialog.SelectTitleLabel.text);
        F.TapYes(dialog);
        Frames(30);
        // The fast finish costs 100: 1000 - 100 = 900, while 99 is one short and stays whole even
        // though Yes is tapped.
        Assert.Equal(after, Dm.sCash);
        Assert.Equal(level, Building(BuildingType.AttributeLab).mLevel);
    }

    [Fact]
    public void An_ability_row_buys_its_next_level_with_rebirth_points()
    {
        Restart(d =>
        {
            // Building and ability both at stored level 1 allow exactly one more purchase, from 1
            // to 2, before the building holds the row back.
            d.vVillageDataList[BuildingType.LegendLab].mLevel = 1;
            d.vVillageAbilityDataList[VillageAbilityType.Star2WeaponAttUp].mLevel = 1;
        });
        var row = Open(BuildingType.LegendLab).vNormalCellList[1];
        Assert.Equal(VillageAbilityType.Star2WeaponAttUp, row.mVAID.mVillageAbilityType);
        Assert.Equal(TextManager.GetText("VillageAbilityTitle_2"), row.TitleLabel!.text);
        Assert.Equal("Lv.1", row.LevelLabel!.text);
        Assert.Equal("15", row.CostLabel!.text);
        Assert.Equal(TextManager.GetText("Common_Buy"), row.BuyButtonLabel!.text);
        Assert.Equal(Common.Format(TextManager.GetText("VillageAbilityValue_Attack"), 5), row.AbilityLabel!.text);

        F.Tap(row.BuyButton!.Object);
        // 10,000 - 15 = 9,985 points. The effect grows from 5 to 10 with this level, and the next
        // one costs 25.
        Assert.Equal(10_000 - 15, Dm.sRebirthPoint64);
        Assert.Equal(2, Dm.vVillageAbilityDataList[VillageAbilityType.Star2WeaponAttUp].mLevel);
        Assert.Equal(10, Dm.GetBuildingAbilityValue(VillageAbilityType.Star2WeaponAttUp));
        Assert.Equal("Lv.2", row.LevelLabel.text);
        Assert.Equal("25", row.CostLabel.text);
        // the next level waits for the building's
        Assert.Equal(Common.Format(TextManager.GetText("BuildingLevelLessText"), TextManager.GetText("VillageTitle_1")), row.BuyButtonLabel.text);
        // The points would cover the 25, so the refusal comes from the building's level alone; the
        // balance must stay at 9,985.
        F.Tap(row.BuyButton.Object);
        Assert.Equal([TextManager.GetText("AbilityUpBuildingLevelLessText")], VillageFixture.ShownToasts());
        Assert.Equal(10_000 - 15, Dm.sRebirthPoint64);
    }

    [Theory]
    [InlineData(0, 0, 5, "Common_RebirthPointLack")]
    [InlineData(100, 119, 1_000_000, "LevelMaxMentText")]
    public void A_refused_ability_purchase_pays_nothing(int level, int building, long points, string toast)
    {
        Restart(d =>
        {
            // Each case leaves one reason to refuse: 5 points are too few for the first level,
            // while 1,000,000 points and a building at 119 leave only the ability's own top level
            // of 100.
            d.sRebirthPoint64 = points;
            d.vVillageDataList[BuildingType.Market].mLevel = building;
            d.vVillageAbilityDataList[VillageAbilityType.FireAttributeSellCostUp].mLevel = level;
        });
        var row = Open(BuildingType.Market).vNormalCellList[0];
        F.Tap(row.BuyButton!.Object);
        // The whole list of toasts is compared, so one extra message would also fail.
        Assert.Equal([TextManager.GetText(toast)], VillageFixture.ShownToasts());
        Assert.Equal(points, Dm.sRebirthPoint64);
        Assert.Equal(level, Dm.vVillageAbilityDataList[VillageAbilityType.FireAttributeSellCostUp].mLevel);
        if (level == 100)
        {
            Assert.Equal(TextManager.GetText("Common_MaxLevel"), row.BuyButtonLabel!.text);
        }
        else
        {
            Assert.False(row.LevelLabel!.Object.ActiveSelf); // level 0 shows no level
        }
    }

    [Fact]
    public void The_town_tutorial_s_guided_ability_is_free()
    {
        Restart(d =>
        {
            d.mTutorialTownCompleteFlag = false;
            // No points at all, so the first level can be gained only if the guided row is free.
            d.sRebirthPoint64 = 0;
        });
        var row = Open(BuildingType.LegendLab).vNormalCellList[0];
        F.Tap(row.BuyButton!.Object);
        Assert.Equal(1, Dm.vVillageAbilityDataList[VillageAbilityType.Star1WeaponAttUp].mLevel);
        Assert.Equal(0, Dm.sRebirthPoint64);
        // The level label is hidden at level 0, so its showing proves that the open row was
        // refreshed after the purchase.
        Assert.True(row.LevelLabel!.Object.ActiveSelf);
    }
}
