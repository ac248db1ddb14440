/*
 * Plays the hero house by finger and checks its rows, the level-up dialog and the job change
 * against the player's data. Most tests open the house, tap a button in a hero's row, let the
 * popup settle and confirm in it, then compare gold, levels and the labels of the row that stayed
 * open. The last test instead sets the dungeon data first and builds single rows through Row,
 * outside any popup. Heroes are numbered straight through the parties, five to a party, so the
 * hero at place 2 of party 1 is hero 7.
 */
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The hero house rows and the hero level-up: price, cap, gold, attack and the party's DPS.</summary>
public sealed class HeroHouseTests : IDisposable
{
    private readonly HeroWorld _w = new(d =>
    {
        // The house level caps the heroes' levels: with 2 here, a hero can be levelled twice and
        // the third try is turned down.
        d.vVillageDataList[BuildingType.HeroHouse].mLevel = 2;
        d.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
        // the second party's third weapon slot is open (its column is covered before)
        d.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonBestLevel = 150;
        // The prices of a second-party hero's first two levels, 6250 in all, so the second
        // purchase leaves exactly 0.
        d.sGold = 2500 + 3750;
    });

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    /// <summary>
    /// The row reads the player's data when Setting runs, so a test has to change floors and
    /// unlocks before calling this.
    /// </summary>
    private HeroHouseCell Row(int type)
    {
        var cell = HeroHouseCell.Build(UiBuilder.Under(_w.G.World.CreateObject("Rows" + type)), type);
        cell.Setting((DungeonType)type);
        return cell;
    }

    [Fact]
    public void A_level_costs_its_price_raises_the_attack_and_stops_at_the_hero_house_level()
    {
        // Kept through both purchases: its label changing later shows that the open row itself is
        // refreshed. The label counts from 1 while nLevel counts from 0, so an unlevelled hero
        // reads Lv.1.
        var cell = (HeroHouseCell)_w.OpenHouse().vHeroCellList[1]!;
        Assert.Equal("Lv.1", cell.LevelLabels[2]!.text);

        // hero 7 (the second party's third hero): 2500 gold, then 1250 more a level, 60 attack a level
        _w.Finger.Tap(_w.HeroButton(1, 2, "LevelUpButton"));
        _w.Settle();
        var popup = HeroWorld.Pm.GetPopup<HeroLevelUpPopup>(PopupType.HeroLevelUpPopup)!;
        Assert.Equal("2,500", popup.GoldCountLabel.text);
        Assert.Equal("0", popup.AttackBeforeLabel.text);
        Assert.Equal("60", popup.AttackAfterLabel.text);
        Assert.Contains(TextManager.GetText("HeroName_7"), popup.CommentLabel.text);
        _w.TapIn(popup, "YesButton");
        Assert.Equal(1, Dm.vHeroList[7].nLevel);
        Assert.Equal(60, Dm.vHeroList[7].nAttackValue);
        // 6250 - 2500 = 3750, which is also the price of the next level, 2500 + 1250.
        Assert.Equal(3750, Dm.sGold);
        _w.Settle();
        Assert.False(_w.IsOpen(PopupType.HeroLevelUpPopup));

        // the open house follows the heroes
        Assert.Equal("Lv.2", cell.LevelLabels[2]!.text);
        _w.Finger.Tap(_w.HeroButton(1, 2, "LevelUpButton"));
        _w.Settle();
        popup = HeroWorld.Pm.GetPopup<HeroLevelUpPopup>(PopupType.HeroLevelUpPopup)!;
        _w.TapIn(popup, "YesButton"); // exactly the balance is enough
        Assert.Equal(0, Dm.sGold);
        Assert.Equal(120, Dm.vHeroList[7].nAttackValue);
        // Hero 7's two levels are the only ones bought here, and the count for the house follows
        // them.
        Assert.Equal(2, Dm.GetBuildingAbilityUpgradeCount(BuildingType.HeroHouse));
        _w.Settle();

        // level 2 reached the hero house's level: no popup, a toast
        _w.Finger.Tap(_w.HeroButton(1, 2, "LevelUpButton"));
        Assert.False(_w.IsOpen(PopupType.HeroLevelUpPopup));
        Assert.Contains(TextManager.GetText("HeroLevelLackText"), _w.Toasts());
    }

    // the hero house popup as the town opens it, a finger, and its first party's row
    private (Finger, HeroHouseCell) OpenHouse()
    {
        _w.Gm.OpenBuilding(BuildingType.HeroHouse);
        _w.Settle();
        var row = (HeroHouseCell)HeroWorld.Pm.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!.vHeroCellList[0]!;
        return (new Finger(_w.G.World, () => _w.G.Step()), row);
    }

    [Fact]
    public void The_open_hero_house_shows_a_level_bought_through_its_dialog_once_the_dialog_is_gone()
    {
        var (finger, row) = OpenHouse();
        Assert.Equal("Lv.1", row.LevelLabels[0]!.text);

        // Row objects are named from 1, so Hero1 is hero 0 of the data.
        finger.Tap(row.Object.FindDescendant("Hero1")!.FindChild("LevelUpButton")!);
        _w.Settle();
        var dialog = HeroWorld.Pm.GetPopup<HeroLevelUpPopup>(PopupType.HeroLevelUpPopup)!;
        finger.Tap(dialog.Object.FindDescendant("YesButton")!);
        _w.Settle();

        Assert.Equal(1, Dm.vHeroList[0].nLevel);
        Assert.False(_w.IsOpen(PopupType.HeroLevelUpPopup));
        Assert.Equal("Lv.2", row.LevelLabels[0]!.text);
    }

    [Fact]
    public void The_open_hero_house_shows_a_job_put_on_in_the_job_change_once_that_is_closed()
    {
        // Job 1 starts out opened, so the test only has to put it on.
        Dm.vHeroJobList[1].bIsOpened = true;
        var (finger, row) = OpenHouse();
        Assert.Equal("1", row.HeroSprites[0]!.SpriteName);

        finger.Tap(row.Object.FindDescendant("Hero1")!.FindChild("JobButton")!);
        _w.Settle();
        var jobs = HeroWorld.Pm.GetPopup<JobChangePopup>(PopupType.JobChangePopup)!;
        finger.Tap(jobs.vJobCellList[1].mUseButtonObject);
        Assert.Equal("26", jobs.JobSprite.SpriteName); // the job change follows at once
        Assert.Equal("1", row.HeroSprites[0]!.SpriteName); // the house under it waits
        // Going back closes the job change, and only then does the row underneath take the new
        // sprite.
        finger.Back();
        _w.Settle();

        Assert.False(_w.IsOpen(PopupType.JobChangePopup));
        Assert.Equal("26", row.HeroSprites[0]!.SpriteName);
    }

    [Fact]
    public void Short_gold_changes_nothing_and_the_DPS_change_is_shown_in_64_bits()
    {
        // One gold below the price of 2500, to hit the refusal right at its edge.
        Dm.sGold = 2499;
        var run = Dm.Run(DungeonType.NormalDungeon2)!;
        // Above the 32-bit limit of 2,147,483,647; cut to 32 bits it would read 705,032,704.
        run.mLongDPS = 5_000_000_000;
        _w.OpenHouse();
        _w.Finger.Tap(_w.HeroButton(1, 0, "LevelUpButton"));
        _w.Settle();
        var popup = HeroWorld.Pm.GetPopup<HeroLevelUpPopup>(PopupType.HeroLevelUpPopup)!;
        _w.TapIn(popup, "YesButton");
        Assert.Contains(TextManager.GetText("Common_GoldLack"), _w.Toasts());
        Assert.Equal(0, Dm.vHeroList[5].nLevel);
        Assert.Equal(2499, Dm.sGold);
        // The refusal leaves the dialog open, so the same popup can be confirmed again once the
        // gold is there.
        Assert.True(_w.IsOpen(PopupType.HeroLevelUpPopup));

        Dm.sGold = 2500;
        // Checked before the purchase, so that the display found afterwards must come from it.
        Assert.False(_w.DpsChangeShown);
        _w.TapIn(popup, "YesButton");
        Assert.Equal(1, Dm.vHeroList[5].nLevel);
        // the party's DPS reaches the HUD whole, not cut to 32 bits
        Assert.Equal(5_000_000_000, _w.Gm.mPrevDPSScore);
        Assert.True(_w.DpsChangeShown);
    }

    [Fact]
    public void A_row_shows_names_locks_by_best_floor_and_the_unlock_conditions_of_a_locked_party()
    {
        var d = Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        d.sDungeonLevel = 10; // the current floor does not open slots
        d.sDungeonBestLevel = 150;
        var first = Row(0);
        Assert.Equal(TextManager.GetText("HeroName1"), first.NameLabels[0]!.text);
        // A best floor of 150 opens three of the five places; the fourth names 250 as the floor it
        // waits for.
        Assert.Equal([false, false, false, true, true], first.LockObjects.Select(o => o!.ActiveSelf));
        Assert.Equal(TextManager.Format("WeaponOpenText", "250"), first.LockLabels[3]!.text);
        Assert.False(first.CellLockObject!.ActiveSelf);
        Assert.Equal("1", first.HeroSprites[0]!.SpriteName);
        Assert.Equal("star1", first.HeroGradeSprites[0]!.SpriteName);

        // The fixture unlocks the second party but not the third, so this row is covered whole and
        // each of its places is locked too.
        var third = Row(2);
        Assert.True(third.CellLockObject!.ActiveSelf);
        Assert.All(third.LockObjects, o => Assert.True(o!.ActiveSelf));
        // The cover's text holds one condition a line: a floor in the first dungeon, a floor in
        // the second, then a closing text without a number. Both floors come from row 2 of the
        // condition table, the row of this party.
        var lines = third.CellLockLabel!.text.Split('\n');
        Assert.Equal(
            [
                TextManager.Format("DungeonOpenText1", TextManager.GetText("ItemDungeonTitleText"), Common.DungeonOpenCondition[2, 0].ToString()),
                TextManager.Format("DungeonOpenText1", TextManager.GetText("ItemDungeonTitleText2"), Common.DungeonOpenCondition[2, 1].ToString()),
                TextManager.GetText("DungeonOpenText2"),
            ],
            lines);
    }
}
