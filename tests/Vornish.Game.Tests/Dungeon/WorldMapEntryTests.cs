/*
 * Plays the way from the HUD to the world map, its stages and the dragon raid through taps on real
 * scene objects, so a covered or unwired button fails a test. The constructor unlocks the world
 * tab and puts a weapon into the world deck, and EnterTheMap is the shared first leg. After each
 * tap a test lets the popups settle, or uses Until where a loading step must finish first. State
 * that taps cannot reach quickly, such as cleared stages, the boss's level or the raid's date, is
 * written straight into the DataManager or the run.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The world map reached by taps: the dungeon list's world tab, a world, a stage and its run, and the dragon raid.</summary>
public sealed class WorldMapEntryTests : IDisposable
{
    private const string Popups = "PopupManager/PopupParent/";

    private readonly HeroWorld _h;
    private readonly Finger _finger;

    public WorldMapEntryTests()
    {
        // The first dungeon's best floor is raised to the threshold that opens the world tab;
        // below it the tab's enter button could not lead to the map.
        _h = new HeroWorld(d => d.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.DungeonOpenCondition[1, 0]);
        _finger = new Finger(_h.G.World, () => _h.G.Step(0.05f));
        // one weapon in the world's deck, as the deck's picker would put it
        var weapon = Dm.GetInventoryItem(Dm.BuyItemSelect(0))!;
        // A deck slot stores the weapon's UniversalIndex, not the object, so the weapon must
        // already be in the inventory for the slot to mean anything.
        Dm.vDeckStorage[DeckType.World].ItemIndexs[0] = weapon.UniversalIndex;
    }

    public void Dispose() => _h.Dispose();

    private DataManager Dm => _h.Dm;

    private GameMain Gm => _h.Gm;

    private static bool Open(PopupType type) => PopupManager.instance.IsOpened(type);

    /// <summary>
    /// Steps the game until the condition holds, for at most 200 steps of 0.05, which is 10 seconds
    /// of game time. The condition is tested before each step, so one that already holds costs no
    /// time, and a timeout fails with the given text.
    /// </summary>
    private void Until(Func<bool> done, string what)
    {
        for (var i = 0; i < 200 && !done(); i++)
        {
            _h.G.Step(0.05f);
        }
        Assert.True(done(), what);
    }

    /// <summary>The HUD's dungeon tab, the world tab, and its enter: the map behind the loading wall.</summary>
    private void EnterTheMap()
    {
        _finger.Tap("UI Root/GameRoot/HudPanel/DungeonTab");
        _h.Settle();
        const string list = Popups + "DungeonPopup/Content/MainBackgroundSprite/";
        _finger.Tap(list + "Tab4");
        _h.Settle();
        _finger.Tap(list + "WorldDungeonParent/EntryCard/EnterButton");
        // All three are needed: the map is in view, the dungeon popup has gone, and the touch
        // block is lifted. A tap sent while touches are still blocked would be lost.
        Until(() => Dm.mWorldMapView && !Open(PopupType.DungeonPopup) && !Dm.mTouchBlockFlag, "the world tab's enter does not lead to the world map");
        _h.Settle();
    }

    [Fact]
    public void The_world_tabs_enter_opens_the_map_whose_first_world_lists_a_stage_that_can_be_entered()
    {
        EnterTheMap();
        Assert.Equal(WorldMapDifficultyType.Normal, Dm.mDifficultyType);

        _finger.Tap(Gm.Object.FindDescendant("World0")!.FindDescendant("WorldButton")!);
        _h.Settle();
        Assert.True(Open(PopupType.WorldSelectPopup), "the first world lists no stages");
        var select = PopupManager.instance.GetPopup<WorldSelectPopup>(PopupType.WorldSelectPopup)!;
        // Rows are looked up by mCellIndex because the list recycles its cells, so a cell's place
        // in the collection does not tell its stage.
        var first = select.vWorldSelectCellList.First(c => c.mCellIndex == 0);
        _finger.Tap(first.Object.FindDescendant("GoButton")!);
        _h.Settle();
        Assert.True(Open(PopupType.SelectDeckPopup), "the first stage opens no deck");

        // Read before the start button is tapped, so that a price taken on entry would show up as
        // a difference.
        var tickets = Dm.mWorldDungeonTicket;
        _finger.Tap(Popups + "SelectDeckPopup/Content/MainBackgroundSprite/StartButton");
        Until(() => Dm.mNowViewDungeon == DungeonType.WorldDungeon && !Open(PopupType.SelectDeckPopup), "the stage's run does not start");
        Assert.Equal((WorldMapDifficultyType.Normal, 0, 0), (Dm.mDifficultyType, Dm.mWorldMapNowWorldIndex, Dm.mWorldMapNowStageIndex));
        // a world stage's tickets are paid by its result
        Assert.Equal(tickets, Dm.mWorldDungeonTicket);
        Assert.Equal(0, _h.G.World.CallbackErrors);
    }

    [Fact]
    public void Over_the_map_the_first_dungeon_s_skills_and_hits_play_no_banner_and_no_sound()
    {
        // the first dungeon's party uses its skill by itself every few seconds
        var weapon = DungeonRig.Weapon(Dm, 1, 1, speed: 0.5f, active: DungeonRig.Skill(SkillType.Active_AttUp, 10, retain: 1, cool: 2));
        // A short skill, with retain 1 and cool 2, comes round several times in the 10 seconds
        // watched over the map.
        DungeonRig.Equip(Dm, DungeonType.NormalDungeon1, 0, weapon);
        // The AutoSkill buff makes the party use the skill without a tap. Its 3600 seconds outlast
        // the whole test.
        var buff = Dm.vBuffData[DungeonType.NormalDungeon1][BuffType.AutoSkill];
        (buff.bUseFlag, buff.longTime) = (true, 3600);
        var run = Dm.Run(DungeonType.NormalDungeon1)!;
        // The weapon was put into the slot by hand, so the run has to take up the new equipment
        // before it can fight with it.
        run.DungeonEquipInfoRefresh(false, true, true);
        // the sounds, as the title loads them
        QMSound.SoundManager.instance.Initialize();
        var played = new List<string>();
        // Only effects that are actually played are collected. The same list serves both halves of
        // the test and is emptied between them.
        _h.G.World.Audio.Observed += e =>
        {
            if (e.Kind == AudioEventKind.EffectPlayed)
            {
                played.Add(e.FileName);
            }
        };
        bool Skill(string file) => file.Contains("skill", StringComparison.OrdinalIgnoreCase);
        bool Hit(string file) => file.StartsWith("hit", StringComparison.OrdinalIgnoreCase);

        // in the dungeon the banner shows and sounds
        var banner = false;
        for (var i = 0; i < 200 && !banner; i++)
        {
            _h.G.Step(0.05f);
            banner |= Gm.mSkillParent!.ActiveSelf;
        }
        // This half gives the silence checked later its meaning: the skill, its banner and both
        // kinds of sound do occur when the dungeon is in view.
        Assert.True(banner, "no skill was used in the dungeon");
        Assert.Contains(played, Skill);
        Assert.Contains(played, Hit);

        EnterTheMap();
        // Three seconds let whatever began before or during the entry run out. Only then is the
        // list cleared, so anything recorded afterwards was started over the map.
        _h.G.Run(3f, 0.05f);
        played.Clear();
        var uses = 0;
        for (var i = 0; i < 200; i++)
        {
            // The state is read before the step, and uses counts the steps that begin in Use.
            // Without that count the test would also pass if the skill had simply stopped running.
            var before = run.mSkillUseState[0];
            _h.G.Step(0.05f);
            uses += before == SkillUseState.Use ? 1 : 0;
            Assert.False(Gm.mSkillParent!.ActiveSelf, "the skill banner plays over the map");
        }
        Assert.True(uses >= 2, $"{uses} skills used behind the map");
        Assert.DoesNotContain(played, Skill);
        Assert.DoesNotContain(played, Hit);
    }

    [Fact]
    public void The_quarters_of_a_world_boss_take_the_players_taps()
    {
        EnterTheMap();
        _finger.Tap(Gm.Object.FindDescendant("World0")!.FindDescendant("WorldButton")!);
        _h.Settle();
        var select = PopupManager.instance.GetPopup<WorldSelectPopup>(PopupType.WorldSelectPopup)!;
        _finger.Tap(select.vWorldSelectCellList.First(c => c.mCellIndex == 0).Object.FindDescendant("GoButton")!);
        _h.Settle();
        _finger.Tap(Popups + "SelectDeckPopup/Content/MainBackgroundSprite/StartButton");
        // A world stage is played on the run kept under GoldDungeon, even though mNowViewDungeon
        // reads WorldDungeon. The run may be null here; the pattern in the wait below covers that.
        var run = Dm.Run(DungeonType.GoldDungeon);
        Until(() => run is { mDungeonState: DungeonState.Playing } && !Dm.mTouchBlockFlag, "the stage's run does not start");

        // on to the stage's boss, whose touch game lights a quarter
        run!.mDungeonData.sDungeonLevel = Dm.mWorldMonsterData!.GetData(Dm.mDifficultyType, 0, 0).Count;
        run.MonsterChange();
        _h.G.Step(0.05f);
        Assert.True(run.mBossStageFlag);
        for (var k = 0; k < 4; k++)
        {
            // The objects are named from 1 and the enum counts from 0: a tap on WorldTouch1 must
            // record the value 0, and WorldTouch4 the value 3.
            _finger.Tap(run.WorldTouchRect!.Object.FindDescendant("WorldTouch" + (k + 1))!);
            Assert.Equal((WorldMonsterTouchType)k, run.mWorldTouchUserIndex);
        }
        // The loop ended on the fourth quarter, whichever one is lit. Tapping the lit one last
        // makes the player's choice and the boss's agree, which is what earns the bonus.
        _finger.Tap(run.WorldTouchRect!.Object.FindDescendant("WorldTouch" + ((int)run.mWorldTouchIndex + 1))!);
        Assert.True(run.GetWorldTouchCorrespond(), "a tap on the lit quarter gives no bonus");
    }

    [Fact]
    public void With_the_stars_of_a_difficulty_its_dragon_raid_opens_from_the_map()
    {
        // The stages must be cleared before the map is entered, because entering picks the
        // difficulty to show from them.
        WorldMapTests.ClearAll(Dm, WorldMapDifficultyType.Normal);
        EnterTheMap();
        // every Normal stage cleared: the map opens on Hard, whose raid wants stars of its own
        Assert.Equal(WorldMapDifficultyType.Hard, Dm.mDifficultyType);
        Assert.False(Gm.mDragonRaidOpenObject!.ActiveSelf);

        // Button 0 is the Normal tab. The raid's entrance belongs to the difficulty on show, so it
        // appears as soon as Normal, with all its stars, is drawn.
        _finger.Tap(Gm.WorldDifficultyButtons[0]!.Object);
        Assert.True(Gm.mDragonRaidOpenObject.ActiveSelf);
        _finger.Tap(Gm.mDragonRaidEnterObject!);
        _h.Settle();
        Assert.True(Open(PopupType.SelectDeckPopup), "the raid opens no deck");
        Assert.Equal(DeckType.DragonRaid, Dm.mDeckType);
    }

    [Fact]
    public void A_raid_deck_kept_open_past_midnight_shows_and_enters_the_new_day_s_dragon_at_the_new_day_s_price()
    {
        WorldMapTests.ClearAll(Dm, WorldMapDifficultyType.Normal);
        // The raid reads a deck of its own, so the weapon in the world deck has to be entered
        // there as well.
        Dm.vDeckStorage[DeckType.DragonRaid].ItemIndexs[0] = Dm.vDeckStorage[DeckType.World].ItemIndexs[0];
        EnterTheMap();
        _finger.Tap(Gm.WorldDifficultyButtons[0]!.Object);
        _finger.Tap(Gm.mDragonRaidEnterObject!);
        _h.Settle();
        // The popup is fetched before the day changes, so the checks below read the deck that was
        // already open and not one built afresh with the new price.
        var deck = PopupManager.instance.GetPopup<SelectDeckPopup>(PopupType.SelectDeckPopup)!;

        // the day's ten runs wore the dragon down; then midnight passes while the deck is open
        Dm.mDragonTodayPlayCount[0] = 10;
        Dm.sDragonsNowHp[0] = 1;
        // Moving the stored date back a day has the effect of midnight passing, with the clock
        // itself left alone. The single step after it must notice the difference and reset price
        // and HP.
        Dm.mDragonRaidDate = QMTime.Time.AddDays(-1);
        _h.G.Step(0.05f);
        Assert.Equal("-" + Common.DragonRaidStartTicketCount, deck.TicketCountLabel!.text);
        Assert.Equal(Dm.sDragonsMaxHp[0], Dm.sDragonsNowHp[0]);

        var tickets = Dm.mWorldDungeonTicket;
        _finger.Tap(Popups + "SelectDeckPopup/Content/MainBackgroundSprite/StartButton");
        Until(() => Dm.mNowViewDungeon == DungeonType.DragonRaid && !Open(PopupType.SelectDeckPopup), "the raid does not start");
        Assert.Equal(tickets - Common.DragonRaidStartTicketCount, Dm.mWorldDungeonTicket);
        // The count is 1 and not 11: the ten runs of the old day were wiped before this one was
        // added.
        Assert.Equal(1, Dm.mDragonTodayPlayCount[0]);
        Assert.False(TimeText.IsOtherDay(Dm.mDragonRaidDate, QMTime.Time));
    }

    [Fact]
    public void The_raid_shows_its_own_name_on_the_dungeon_plate_and_no_floor_and_the_dungeons_after_it_their_floor_again()
    {
        WorldMapTests.ClearAll(Dm, WorldMapDifficultyType.Normal);
        Dm.vDeckStorage[DeckType.DragonRaid].ItemIndexs[0] = Dm.vDeckStorage[DeckType.World].ItemIndexs[0];
        // One plate serves every dungeon viewed here, so whatever the raid hides on it must be
        // switched on again for the next dungeon.
        var block = Gm.mDungeonBlock!;
        // the first dungeon was viewed before the map
        Assert.Equal(QMTextLanguage.TextManager.GetText("DungeonNameTitleText1"), block.DungeonNameLabel!.Text);
        EnterTheMap();
        _finger.Tap(Gm.WorldDifficultyButtons[0]!.Object);
        _finger.Tap(Gm.mDragonRaidEnterObject!);
        _h.Settle();
        _finger.Tap(Popups + "SelectDeckPopup/Content/MainBackgroundSprite/StartButton");
        Until(() => Dm.mNowViewDungeon == DungeonType.DragonRaid && !Open(PopupType.SelectDeckPopup) && !Dm.mTouchBlockFlag, "the raid does not start");

        Assert.Equal(QMTextLanguage.TextManager.GetText("DragonRaidTitleText"), block.DungeonNameLabel.Text);
        // ActiveInHierarchy also covers a label hidden through a parent, which is what the player
        // sees.
        Assert.False(block.StageLabel!.Object.ActiveInHierarchy, "the raid shows a floor");
        Assert.False(block.StageTitleLabel!.Object.ActiveInHierarchy);

        // the run's clock runs out; its result leads back to the map, and the dungeon tab to the first dungeon
        Dm.Run(DungeonType.GoldDungeon)!.SpecialDungeonEndTime = 0.1f;
        Until(() => Open(PopupType.SpecialDungeonResultPopup), "the raid does not end");
        _h.Settle();
        _finger.Tap(Popups + "SpecialDungeonResultPopup/Content/MainBackgroundSprite/ExitButton");
        Until(() => Dm.mWorldMapView && !Dm.mTouchBlockFlag, "the raid's result does not lead back to the map");
        _h.Settle();
        _finger.Back();
        _h.Settle();
        _finger.Tap("UI Root/GameRoot/HudPanel/DungeonTab");
        _h.Settle();
        _finger.Tap(Popups + "DungeonPopup/Content/MainBackgroundSprite/Tab0");
        _h.Settle();
        var list = PopupManager.instance.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!;
        _finger.Tap(list.vNormalCellList[0].Object.FindDescendant("GoButton")!);
        // The view has to be back on the first dungeon with the map gone before the plate is read;
        // until then it could still carry the raid's look.
        Until(() => Dm.mNowViewDungeon == DungeonType.NormalDungeon1 && !Dm.mWorldMapView && !Dm.mTouchBlockFlag, "the first dungeon is not viewed again");
        Assert.True(block.StageLabel.Object.ActiveInHierarchy, "the first dungeon shows no floor after the raid");
        Assert.Equal(QMTextLanguage.TextManager.GetText("DungeonNameTitleText1"), block.DungeonNameLabel.Text);
        Assert.Equal(0, _h.G.World.CallbackErrors);
    }
}
