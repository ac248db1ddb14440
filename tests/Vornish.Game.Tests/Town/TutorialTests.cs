using System.Numerics;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The guided tutorial on the game root: its steps, dialogues, focus frames and the repairs at start.</summary>
[RunsLong]
public sealed class TutorialTests : IDisposable
{
    private GameWorld _g;

    public TutorialTests() => _g = new GameWorld(tutorial: true);

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    private static TutorialManager Tm => TutorialManager.instance;

    /// <summary>A player past the tutorial (nothing pending from the start-up) put back at a main step.</summary>
    private void AtStep(int step)
    {
        _g.Dispose();
        _g = new GameWorld();
        Dm.mTutorialCompleteFlag = Dm.mTutorialTownCompleteFlag = Dm.mTutorialJobCompleteFlag = false;
        Tm.startTutorial(step);
    }

    private void Tap(SceneObject o) => TestScreen.Press(_g.World, o, () => _g.Step());

    /// <summary>Lets the dialogue fade in and taps its next button through <paramref name="lines"/> lines.</summary>
    private void ReadDialogue(int lines)
    {
        for (var i = 0; i < lines; i++)
        {
            _g.Run(0.6f, 0.1f);
            Assert.True(Tm.NextButtonObject!.ActiveInHierarchy, $"no next button on line {i + 1} at step {Dm.mTutorialMainProgressIndex}");
            Assert.False(string.IsNullOrEmpty(Tm.mTutorialNovelLabel!.GetUILabel().Text));
            Tap(Tm.NextButtonObject);
        }
    }

    private bool Framed(string name) =>
        Tm.mFocusUseFlag && Tm.SelectBackground!.ActiveSelf && Tm.mNowFocusObject is { } rect
        && Vector2.Distance(new Vector2(rect.Object.Position.X, rect.Object.Position.Y), Centre(_g.Gm.Object.FindDescendant(name)!)) < 0.05f;

    private static Vector2 Centre(SceneObject o)
    {
        var w = o.GetComponent<Widget>()!;
        var r = w.LocalRect;
        var p = o.TransformPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        return new Vector2(p.X, p.Y);
    }

    private Finger F => new(_g.World, () => _g.Step());

    private TutorialGuide Guide() => new(_g.World, () => _g.Step(0.1f), Tap, 0.1f);

    [Fact]
    public void A_new_player_starts_past_the_story_and_is_led_through_every_guided_step_to_the_end_of_the_main_tutorial()
    {
        // the start-up's repair moves a fresh progress past the pictures
        Assert.Equal(5, Dm.mTutorialMainProgressIndex);
        Assert.True(Tm.mTutorialFlag);
        Assert.True(Tm.TouchBlockObject!.ActiveSelf);
        _g.Run(1.2f, 0.1f);
        Assert.Equal(6, Dm.mTutorialMainProgressIndex);
        ReadDialogue(5);

        // step 7 frames the dungeon tab; the tab moves the tutorial on
        Assert.Equal(7, Dm.mTutorialMainProgressIndex);
        _g.Run(0.2f, 0.1f);
        Assert.True(Framed("DungeonTab"));
        Assert.False(Tm.TouchBlockObject.ActiveSelf);
        Tap(_g.Gm.Object.FindDescendant("DungeonTab")!);
        Assert.Equal(8, Dm.mTutorialMainProgressIndex);
        // entering the first dungeon from the dungeon list moves on to the dungeon's dialogue
        _g.Run(0.5f, 0.1f);
        var card = QMPopup.PopupManager.instance.GetPopup<Vornish.Game.Dungeon.DungeonPopup>(PopupType.DungeonPopup)!.vNormalCellList[0];
        F.Tap(card.Object.FindDescendant("GoButton")!);
        _g.Run(2.5f, 0.1f);
        ReadDialogue(5);

        Assert.Equal(10, Dm.mTutorialMainProgressIndex);
        _g.Run(0.2f, 0.1f);
        Assert.True(Framed("InventoryTab"));
        Tap(_g.Gm.Object.FindDescendant("InventoryTab")!);
        Assert.Equal(11, Dm.mTutorialMainProgressIndex);
        _g.Run(0.6f, 0.1f);
        ReadDialogue(2);

        // step 12 hands out the first weapon (reinforced twice) and its dialogue the material and the gold
        _g.Run(0.5f, 0.1f);
        Assert.Equal(13, Dm.mTutorialMainProgressIndex);
        var first = Assert.Single(Dm.vItemList);
        Assert.Equal(2, first.stat.sReinforcement);
        ReadDialogue(4);
        Assert.Equal(2, Dm.vItemList.Count);
        Assert.Equal(Common.WeaponReinforceCost[0, 2], Dm.sGold);
        Assert.Equal(14, Dm.mTutorialMainProgressIndex);

        // reinforcement, the level-up's two ways to pay, the mix, the re-roll, equipping and the dungeon tab
        Guide().Follow(TutorialManager.TownFirstStep);
        Assert.True(Dm.mTutorialCompleteFlag);
        Assert.False(Tm.mTutorialFlag);
        Assert.Equal(TutorialManager.TownFirstStep, Dm.mTutorialMainProgressIndex);
        // the stones it handed out paid exactly for the levels and the re-roll it asked for
        Assert.Equal(0, Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire));
        Assert.Equal(0, Dm.sCash);
        // the mix of the two maxed one-star weapons is the one weapon left, in the first party's first slot
        var mixed = Assert.Single(Dm.vItemList);
        Assert.Equal(2, mixed.stat.sGrade);
        Assert.True(mixed.stat.mUseFlag);
        Assert.Equal(mixed.UniversalIndex, Dm.vDungeonDataList[DungeonType.NormalDungeon1].mUseEquipIndex[0]);
        Assert.Empty(_g.Logged("QuillmarGames tutorial frame"));
        Assert.Equal(0, _g.World.CallbackErrors);
    }

    [Fact]
    public void A_save_in_the_middle_of_the_reinforcement_loads_back_at_its_first_step_with_fresh_weapons_and_the_gold()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-tutorial-").FullName;
        try
        {
            _g.Dispose();
            _g = new GameWorld(dataDir: dir, tutorial: true);
            Guide().Follow(17);
            // the material is chosen; spend the gold meant for the reinforcement elsewhere, then save
            Assert.Equal(17, Dm.mTutorialMainProgressIndex);
            Dm.sGold = 40;
            Assert.True(Dm.SaveDataFileNow());

            _g.Dispose();
            _g = new GameWorld(d => Assert.True(d.ReadDataFile(false, null)), dataDir: dir, tutorial: true);
            Assert.Equal(14, Dm.mTutorialMainProgressIndex);
            Assert.Equal(2, Dm.vItemList.Count);
            Assert.All(Dm.vItemList, w => Assert.Equal(0, w.ItemInfoIndex));
            Assert.Contains(Dm.vItemList, w => w.stat.sReinforcement == 2 && w.stat.sLevel == 2);
            Assert.Equal(Common.WeaponReinforceCost[0, 2], Dm.sGold);
            Assert.True(_g.Gm.InventoryViewFlag);
            // and the step plays again through to the reinforcement and its congratulation
            Guide().Follow(19);
            Assert.Equal(3, Dm.vItemList.Single().stat.sReinforcement);
            Assert.Equal(0, _g.World.CallbackErrors);
        }
        finally
        {
            // the start-up's save is written in the background
            _g.World.Platform.Preferences.Flush();
            _g.Dispose();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Theory]
    [InlineData(45, 0f, 1, 42, false, 1, null)]             // before the construction: back to the town's first dialogue
    [InlineData(48, 90f, 1, 48, true, 1, "FastOkayButton")] // under construction: the legend lab's popup again, for its fast finish
    [InlineData(48, 0f, 1, 49, true, 1, "OkayButton")]      // the construction finished meanwhile: on to its okay
    [InlineData(51, 0f, 1, 50, false, 1, null)]
    [InlineData(54, 0f, 1, 53, true, 0, null)]              // the village ability is bought again from level 0
    [InlineData(45, 0f, 2, 45, false, 2, null)]             // the ability at level 2: the town tutorial counts as done
    public void A_restart_inside_a_town_step_is_repaired(int saved, float buildLeft, int ability, int step, bool labPopup, int abilityAfter, string? framed)
    {
        _g.Dispose();
        _g = new GameWorld(d =>
        {
            d.mUniqueItemIndex = 6;
            d.mTutorialMainProgressIndex = saved;
            var lab = d.vVillageDataList[BuildingType.LegendLab];
            lab.BuildingFlag = saved is 48 or 49;
            lab.mBuildTime = 120;
            lab.mBuildNowTime = buildLeft;
            d.vVillageAbilityDataList[VillageAbilityType.Star1WeaponAttUp].mLevel = ability;
        }, tutorial: true);
        Assert.True(Dm.mTutorialCompleteFlag);
        Assert.Equal(step, Dm.mTutorialMainProgressIndex);
        Assert.Equal(labPopup, QMPopup.PopupManager.instance.IsOpened(PopupType.TownCommonPopup));
        Assert.Equal(abilityAfter, Dm.vVillageAbilityDataList[VillageAbilityType.Star1WeaponAttUp].mLevel);
        if (saved >= 48 && ability < 2)
        {
            // the repaired step runs again once the town's doors have opened and the popup is up
            _g.Run(3f, 0.1f);
            Assert.True(Dm.mTownView);
            Assert.True(Tm.mTutorialFlag);
            Assert.Equal(step, Dm.mTutorialMainProgressIndex);
            if (framed is null)
            {
                Assert.True(Tm.NextButtonObject!.ActiveInHierarchy, $"no dialogue at step {step} after its repair");
            }
            else
            {
                // a tap in the frame reaches the control it marks, not the popup over it
                var o = Tm.mNowFocusObject!.Object;
                var hit = _g.World.Pointer.TopHit(new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel)?.Object;
                Assert.Equal(framed, hit?.Name);
            }
        }
        Assert.Empty(_g.Logged("QuillmarGames tutorial frame"));
        Assert.Equal(0, _g.World.CallbackErrors);
    }

    [Fact]
    public void The_story_waits_two_seconds_for_a_tap_and_its_third_picture_leads_to_step_five()
    {
        AtStep(1);
        Assert.True(Tm.StoryBackground!.ActiveSelf);
        Assert.True(Tm.StoryObjects[1]!.ActiveSelf);
        Assert.False(Tm.StoryTouchObject!.ActiveSelf);
        _g.Run(1.2f, 0.1f);
        Assert.True(Tm.StoryTouchObject.ActiveSelf);
        F.Tap(Tm.StoryTouchObject);
        Assert.Equal(1, Dm.mTutorialMainProgressIndex);
        _g.Run(1f, 0.1f);
        // a tap in the bars beside the layout of a wide window is no tap on the picture
        foreach (var bar in new[] { new Vector2(-400, 0), new Vector2(0, -660) })
        {
            _g.World.Input.FeedPointer(bar, true);
            _g.Step();
            _g.World.Input.FeedPointer(bar, false);
            _g.Step();
        }
        Assert.Equal(1, Dm.mTutorialMainProgressIndex);
        Tap(Tm.StoryTouchObject);
        Assert.Equal(2, Dm.mTutorialMainProgressIndex);
        Assert.True(Tm.StoryObjects[2]!.ActiveSelf);
        _g.Run(2.1f, 0.1f);
        F.Tap(Tm.StoryTouchObject);
        Assert.Equal(5, Dm.mTutorialMainProgressIndex);
        Assert.False(Tm.StoryBackground.ActiveSelf);
    }

    [Fact]
    public void The_skip_button_shows_after_fifteen_seconds_on_a_step_and_the_skip_ends_every_segment()
    {
        var skip = _g.Gm.TutorialSkipButton!;
        _g.Run(14f, 0.5f);
        Assert.False(skip.ActiveSelf);
        _g.Run(1.5f, 0.5f);
        Assert.True(skip.ActiveSelf);
        // a step's end puts it away; the next step counts its own fifteen seconds
        Tm.endTutorial();
        _g.Step();
        Assert.False(skip.ActiveSelf);
        Tm.startTutorial(Dm.mTutorialMainProgressIndex);
        _g.Run(14f, 0.5f);
        Assert.False(skip.ActiveSelf);
        _g.Run(1.5f, 0.5f);
        F.Tap(skip);
        Assert.True(Dm.mTutorialCompleteFlag && Dm.mTutorialTownCompleteFlag && Dm.mTutorialJobCompleteFlag);
        // the skip's 80, which the job tutorial's watcher (waiting since the start) turns into its own done step in that frame
        Assert.Equal(TutorialManager.JobDoneStep, Dm.mTutorialMainProgressIndex);
        Assert.False(Tm.TouchBlockObject!.ActiveSelf);
        Assert.False(Tm.SelectBackground!.ActiveSelf);
        _g.Run(20f, 1f);
        Assert.False(skip.ActiveSelf);
    }

    [Fact]
    public void A_skip_at_the_first_moment_it_shows_leaves_nothing_to_open_later()
    {
        // the earliest skip a player has: the Skip shows fifteen seconds into the first step
        var skip = _g.Gm.TutorialSkipButton!;
        for (var t = 0f; t < 2 * TutorialManager.SkipButtonAfter && !skip.ActiveSelf; t += 0.5f)
        {
            _g.Step(0.5f);
        }
        F.Tap(skip);
        Assert.True(Dm.mTutorialCompleteFlag);
        _g.Run(2f, 0.1f);
        Assert.Equal(VisualNovelStateNone, Tm.mVisualNovelState);
        Assert.False(Tm.TouchBlockObject!.ActiveSelf);
        Assert.False(Tm.mTutorialFlag);
    }

    private const TutorialManager.VisualNovelState VisualNovelStateNone = TutorialManager.VisualNovelState.None;

    [Fact]
    public void The_last_line_of_the_mix_dialogue_sets_the_magic_stones_to_ten()
    {
        AtStep(32);
        Dm.sCash = 777;
        _g.Run(3.2f, 0.1f);
        ReadDialogue(1);
        Assert.Equal(Common.ChangeAbilityCost[1], Dm.sCash);
        Assert.Equal(33, Dm.mTutorialMainProgressIndex);
    }

    [Fact]
    public void The_main_tutorials_last_dialogue_completes_it_and_frees_the_screen()
    {
        AtStep(TutorialManager.MainLastStep);
        ReadDialogue(3);
        Assert.True(Dm.mTutorialCompleteFlag);
        Assert.False(Tm.mTutorialFlag);
        Assert.Equal(TutorialManager.TownFirstStep, Dm.mTutorialMainProgressIndex);
        Assert.False(Tm.TouchBlockObject!.ActiveSelf);
        Assert.False(Tm.NextButtonObject!.ActiveSelf);
        // the events show; once they are put away, a guided action of the finished segment moves nothing
        Assert.True(QMPopup.PopupManager.instance.IsOpened(PopupType.EventPopup));
        F.Back();
        _g.Run(0.5f, 0.1f);
        F.Tap(_g.World.Find("InventoryTab")!);
        Assert.Equal(TutorialManager.TownFirstStep, Dm.mTutorialMainProgressIndex);
    }

    [Fact]
    public void A_focus_frame_whose_control_is_not_on_screen_leaves_the_screen_free()
    {
        // frame 1 marks the dungeon list, which this screen has not opened
        AtStep(8);
        _g.Run(0.5f, 0.1f);
        Assert.False(Tm.SelectBackground!.ActiveSelf);
        Assert.False(Tm.TouchBlockObject!.ActiveSelf);
        Assert.Single(_g.Logged("QuillmarGames tutorial frame 1"));
    }

    [Theory]
    [InlineData(17, 14, true)]   // the reinforcement steps start again with fresh weapons and the gold
    [InlineData(14, 14, false)]
    [InlineData(3, 5, false)]    // a story picture: on to the town's first dialogue
    [InlineData(10, 9, false)]
    [InlineData(40, 41, false)]
    public void A_restart_inside_a_main_step_is_repaired(int saved, int step, bool gold)
    {
        _g.Dispose();
        _g = new GameWorld(d =>
        {
            d.mTutorialMainProgressIndex = saved;
            d.sGold = 99;
            for (var i = 0; i < 2; i++)
            {
                var uo = new UniversalObject { UniversalIndex = d.mUniqueItemIndex++, ItemInfoIndex = 3 };
                uo.stat.sGrade = 1;
                uo.stat.sLevel = 9;
                d.AddItem(uo);
            }
        }, tutorial: true);
        Assert.False(Dm.mTutorialCompleteFlag);
        Assert.Equal(step, Dm.mTutorialMainProgressIndex);
        if (saved is >= 14 and <= 18)
        {
            // every earlier weapon gone: one reinforced twice at level 2 and a fresh one
            Assert.Equal(2, Dm.vItemList.Count);
            Assert.All(Dm.vItemList, w => Assert.Equal(0, w.ItemInfoIndex));
            Assert.Contains(Dm.vItemList, w => w.stat.sReinforcement == 2 && w.stat.sLevel == 2);
            Assert.Equal(gold ? Common.WeaponReinforceCost[0, 2] : 99, Dm.sGold);
            Assert.True(_g.Gm.InventoryViewFlag);
        }
        Assert.Equal(0, _g.World.CallbackErrors);
    }

    [Fact]
    public void A_player_far_enough_counts_the_main_tutorial_done_and_one_with_1000_village_points_never_sees_the_job_one()
    {
        _g.Dispose();
        _g = new GameWorld(d =>
        {
            d.mUniqueItemIndex = 6;
            d.mTutorialTownCompleteFlag = true;
            d.sVillagePoint = 1200;
            d.mTutorialMainProgressIndex = 20;
        }, tutorial: true);
        Assert.True(Dm.mTutorialCompleteFlag);
        Assert.True(Dm.mTutorialJobCompleteFlag);
        Assert.False(Tm.mTutorialFlag);
        _g.Run(3f, 0.5f);
        Assert.False(Tm.mTutorialFlag);
        Assert.False(Tm.NextButtonObject!.ActiveSelf);
    }

    /// <summary>A player past the main and town tutorials, with a few village points: the job tutorial waits for 1000.</summary>
    internal static void PastTheTownTutorial(DataManager d)
    {
        d.mUniqueItemIndex = 6;
        d.mTutorialTownCompleteFlag = true;
        d.mTutorialMainProgressIndex = TutorialManager.TownLastStep;
        d.sVillagePoint = 10;
    }

    [Fact]
    public void The_job_tutorial_is_offered_once_the_village_reaches_1000_points_and_no_popup_is_open()
    {
        _g.Dispose();
        _g = new GameWorld(TutorialTests.PastTheTownTutorial, tutorial: true);
        _g.Run(1f, 0.5f);
        Assert.False(Tm.mTutorialFlag);
        Dm.sVillagePoint = 1000;
        _g.Run(1f, 0.5f);
        Assert.True(Tm.mTutorialFlag);
        Assert.Equal(TutorialManager.JobFirstStep, Dm.mTutorialMainProgressIndex);
        ReadDialogue(2);
        // not in the town: on to the town first
        Assert.Equal(58, Dm.mTutorialMainProgressIndex);
    }
}
