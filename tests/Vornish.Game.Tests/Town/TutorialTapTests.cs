/*
 * Plays the tutorial through simulated taps and drags, so a step moves on only if the touch lands
 * where a player's would. Most tests call Into for a fresh world, start a segment with
 * startTutorial or a tap on the village tab, then let Follow carry it to a given step. Follow
 * loops on the saved progress index and uses Settle to step the world until the tutorial wants
 * input. The world in _g is shared by the helpers and replaced before a test first touches the
 * screen.
 */
using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The tutorial as the player meets it on the screen: its skip, its frames over the town's popups, and what its grants show.</summary>
public sealed class TutorialTapTests : IDisposable
{
    private const float Dt = 0.1f;

    private GameWorld _g = new();

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    private static TutorialManager Tm => TutorialManager.instance;

    /// <summary>
    /// The world is handed over when this is first read, while the step callback looks up _g on
    /// each call. A test therefore replaces _g before its first use of Finger, or the taps would go
    /// to a disposed world.
    /// </summary>
    private Finger Finger => field ??= new Finger(_g.World, () => _g.Step(Dt));

    /// <summary>
    /// Pointer calls take screen pixels, so the world position is divided by the world units in one
    /// pixel.
    /// </summary>
    private static Vector2 At(SceneObject o) => new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel;

    /// <summary>A player past the start-up (nothing pending from it) put back before the main or the town segment.</summary>
    private void Into(bool main)
    {
        _g.Dispose();
        _g = new GameWorld();
        // With main true the main segment is still open; with false it counts as done and the town
        // segment is the next one open.
        Dm.mTutorialCompleteFlag = !main;
        Dm.mTutorialTownCompleteFlag = false;
        Dm.mTutorialJobCompleteFlag = false;
    }

    /// <summary>Frames until the step asks for the player: a line of dialogue, or a frame with the screen free under it; false once the step moved on.</summary>
    private bool Settle(int step)
    {
        // Eight seconds in steps of 0.1, about eighty frames, is the longest a step may take
        // before the test fails.
        for (var t = 0f; t < 8f; t += Dt)
        {
            // Some steps end by themselves, so the caller has to read the index again before it
            // taps anything.
            if (Dm.mTutorialMainProgressIndex != step)
            {
                return false;
            }
            // A next button is enough for a dialogue. A frame also needs the touch blocker off,
            // because the blocker would swallow the tap meant for the framed control.
            if (!Dm.mTouchBlockFlag && (Tm.NextButtonObject!.ActiveInHierarchy || (Tm.mFocusUseFlag && !Tm.TouchBlockObject!.ActiveSelf)))
            {
                _g.Run(0.5f, Dt);
                return true;
            }
            _g.Step(Dt);
        }
        Assert.Fail($"step {step} neither asks for the player nor moves on");
        // Assert.Fail throws, so this is not reached; the compiler still asks for a return.
        return false;
    }

    /// <summary>
    /// Follows the tutorial by taps up to <paramref name="until"/>: the dialogue's next button, or the
    /// control under the frame (what the tap in the frame reaches is told for each step).
    /// </summary>
    private Dictionary<int, string> Follow(int until)
    {
        var reached = new Dictionary<int, string>();
        // The bound is exclusive: Follow(50) taps its way through step 49 and returns at 50, and
        // does nothing if the index is already there.
        while (Dm.mTutorialMainProgressIndex < until)
        {
            var step = Dm.mTutorialMainProgressIndex;
            if (!Settle(step))
            {
                continue;
            }
            if (Tm.NextButtonObject!.ActiveInHierarchy)
            {
                // One step may hold several lines; the index then stays the same and the loop
                // comes back for the next line. Dialogue taps are not put in the result.
                Finger.Tap(Tm.NextButtonObject);
                continue;
            }
            Assert.True(Tm.SelectBackground!.ActiveSelf, $"step {step} frames nothing");
            var at = At(Tm.mNowFocusObject!.Object);
            var hit = _g.World.Pointer.TopHit(at)?.Object;
            // The frame's dark pieces are named SelectBackgroundRect. Hitting one at the frame's
            // position means that the hole is covered.
            Assert.False(hit is null || hit.Name.StartsWith("SelectBackgroundRect", StringComparison.Ordinal), $"the frame of step {step} lets no tap through");
            reached[step] = hit!.Name;
            // The tap goes to the position and not to the object found, so whatever lies on top
            // there receives it.
            Finger.Tap(at);
        }
        return reached;
    }

    [Fact]
    public void The_skip_shows_over_the_tutorial_after_fifteen_seconds_and_goes_with_the_segment()
    {
        Into(main: true);
        Tm.startTutorial(TutorialManager.MainLastStep);
        var skip = _g.Gm.TutorialSkipButton!;
        _g.Run(14f, 0.5f);
        Assert.False(skip.ActiveSelf);
        _g.Run(1.5f, 0.5f);
        Assert.True(skip.ActiveSelf);
        // a dialogue blocks the screen around it, not the skip
        Assert.True(Finger.CanTap(skip), "the skip is shown under the tutorial's blocker");

        // Reaching the town's first step plays the main segment to its end, which sets its
        // complete flag.
        Follow(TutorialManager.TownFirstStep);
        Assert.True(Dm.mTutorialCompleteFlag);
        Assert.False(Tm.mTutorialFlag);
        _g.Step();
        Assert.False(skip.ActiveSelf);
        // Twenty seconds is longer than the fifteen the skip waits, so a count still running after
        // the segment would show it again.
        _g.Run(20f, 1f);
        Assert.False(skip.ActiveSelf);
        // the town and hero-job segments are still to come
        Assert.False(Dm.mTutorialTownCompleteFlag || Dm.mTutorialJobCompleteFlag);
    }

    [Fact]
    public void While_a_line_shows_only_its_next_and_the_skip_take_touches_and_a_skip_there_frees_the_screen()
    {
        Into(main: true);
        Tm.startTutorial(TutorialManager.MainLastStep);
        var skip = _g.Gm.TutorialSkipButton!;
        _g.Run(15.5f, 0.5f);
        Assert.True(Tm.NextButtonObject!.ActiveInHierarchy && skip.ActiveSelf);
        const string tab = "UI Root/GameRoot/HudPanel/VillageTab";
        Assert.False(Finger.CanTap(tab), "the village tab takes a tap beside the line");

        Finger.Tap(skip);
        Assert.True(Dm.mTutorialCompleteFlag);
        Assert.False(Tm.mTutorialNovel!.Object.ActiveInHierarchy);
        Assert.True(Finger.CanTap(tab), "the skip left the screen blocked");
    }

    [Fact]
    public void The_town_tutorial_frames_the_free_buy_and_the_fast_finish_s_okay()
    {
        Into(main: false);
        // The index stands on the last main step with the main flag set; the tap on the village
        // tab, not startTutorial, is what leads into the town segment.
        Dm.mTutorialMainProgressIndex = TutorialManager.MainLastStep;
        Finger.Tap("UI Root/GameRoot/HudPanel/VillageTab");
        var reached = Follow(50);
        // Steps 47 and 49 have entries only if Follow tapped a frame there; a missing one throws.
        Assert.Equal("YesButton", reached[47]);
        Assert.Equal("OkButton", reached[49]);
        Assert.Equal(1, Dm.vVillageDataList[BuildingType.LegendLab].mLevel);
        // A frame whose control is not on screen logs this text, so an empty log means that no
        // frame lost its control.
        Assert.Empty(_g.Logged("QuillmarGames tutorial frame"));
        Assert.Equal(0, _g.World.CallbackErrors);
    }

    [Fact]
    public void The_tutorials_gold_shows_on_the_top_bar_and_the_weapon_it_levels_has_that_level_s_numbers()
    {
        Into(main: true);
        Tm.startTutorial(12);
        _g.Run(0.5f, Dt);
        Assert.True(Settle(13));
        Finger.Tap(Tm.NextButtonObject!);
        Assert.True(Settle(13));
        Finger.Tap(Tm.NextButtonObject!);
        // The second line's tap has paid out the gold by now: 2250, which the label groups as
        // 2,250.
        Assert.Equal(Common.WeaponReinforceCost[0, 2], Dm.sGold);
        Assert.Equal("2,250", _g.Gm.GoldLabel.text);

        var weapon = Dm.GetInventoryItem(0)!;
        Tm.startTutorial(20);
        var s = weapon.stat;
        Assert.Equal(26, s.sLevel);
        // Damage and needed experience are compared with freshly computed values, so raising only
        // the level number would fail here. Grades count from 1 and the table's rows from 0, hence
        // the minus one.
        Assert.Equal(weapon.GetDPS(0), s.sDPS);
        Assert.Equal(Dm.mWeaponeLevelData!.GetWeaponInfo(s.sGrade - 1, 26).mExp, s.sExpMax);
    }

    [Fact]
    public void The_frames_dark_screen_takes_three_quarters_of_the_light_out_around_the_first_weapon()
    {
        Into(main: true);
        Tm.startTutorial(7);
        Follow(14);
        Assert.True(Settle(14));
        Assert.True(Tm.SelectBackground!.ActiveInHierarchy);
        foreach (var band in Tm.SelectBackgroundRect)
        {
            var sprite = band.GetComponent<Sprite>()!;
            Assert.True(band.ActiveInHierarchy, band.Name);
            // what the screen under it keeps: the sprite's own alpha at its centre times the band's
            var opacity = sprite.FinalAlpha * CentreAlpha(sprite);
            // Opacity is a product: a band with alpha 1 over a texel of 191 takes 191 / 255, about
            // 0.75, of the light.
            Assert.True(opacity is > 0.7f and <= 0.8f, $"{band.Name} takes {opacity:P0} of the light out");
            var c = sprite.Color;
            Assert.True(c.r + c.g + c.b < 0.05f, $"{band.Name} is tinted {c}");
        }
    }

    /// <summary>The alpha of the texel at the centre of a sprite's region in its atlas picture.</summary>
    private static float CentreAlpha(Sprite sprite)
    {
        var data = sprite.SpriteData!;
        var png = Path.Combine(AssetStore.DefaultRoot, data.Atlas.Path + ".png");
        // Asking for four channels fixes the layout at four bytes a pixel, whatever the file
        // holds.
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var x = data.X + data.Width / 2;
        var y = data.Y + data.Height / 2;
        // Rows follow one another and alpha is the fourth byte: in a picture 64 wide, x 3 and y 2
        // give (2 * 64 + 3) * 4 + 3 = 527.
        return image.Data[(y * image.Width + x) * 4 + 3] / 255f;
    }

    /// <summary>A drag begun in the frame's hole, on the framed control: the one place the dark screen lets a touch through.</summary>
    private void DragInFrame(Vector2 by)
    {
        var at = At(Tm.mNowFocusObject!.Object);
        Finger.Drag(at, by);
        // A second of frames lets any scrolling that the drag set off play out before positions
        // are compared.
        _g.Run(1f, Dt);
    }

    [Fact]
    public void A_drag_on_the_framed_dungeon_leaves_it_under_its_frame_and_the_list_scrolls_again_after()
    {
        Into(main: true);
        Tm.startTutorial(7);
        Follow(8);
        Assert.True(Settle(8));
        var go = Tm.mNowFocusObject!.Object.Position;
        var list = _g.World.Find("PopupManager/PopupParent/DungeonPopup/Content/MainBackgroundSprite/NormalParent/NormalScrollView")!.GetComponent<ScrollView>()!;
        DragInFrame(new Vector2(0, 400));
        // The button sits inside the scroll view, so a list that had followed the drag would have
        // carried it away from this position.
        Assert.Equal(go, Tm.mNowFocusObject!.Object.Position);
        // Following on after the drag also proves that the frame still lets a tap reach the
        // button.
        Assert.Equal("GoButton", Follow(9)[8]);
        Assert.True(list.Enabled, "the dungeon list stays held after its step");
    }

    [Fact]
    public void A_drag_on_the_framed_buy_leaves_it_under_its_frame_and_the_abilities_scroll_again_after()
    {
        Into(main: false);
        Dm.mTutorialMainProgressIndex = TutorialManager.MainLastStep;
        Finger.Tap("UI Root/GameRoot/HudPanel/VillageTab");
        Follow(54);
        Assert.True(Settle(54));
        var buy = Tm.mNowFocusObject!.Object.Position;
        DragInFrame(new Vector2(0, 300));
        Assert.Equal(buy, Tm.mNowFocusObject!.Object.Position);
        Assert.Equal("BuyButton", Follow(56)[54]);
        // Step 56 must be asking for the player before the scroll views are read, so the buying
        // step is over by then.
        Assert.True(Settle(56));
        var popup = QMPopup.PopupManager.instance.GetValue<TownCommonPopup>(PopupType.TownCommonPopup)!;
        Assert.All(popup.Object.GetComponentsInChildren<ScrollView>(), v => Assert.True(v.Enabled, $"{v.Object.Name} stays held after its step"));
    }

    [Fact]
    public void The_town_tutorial_entered_from_the_open_inventory_puts_the_panel_away_from_the_buildings_it_frames()
    {
        Into(main: false);
        Dm.mTutorialMainProgressIndex = TutorialManager.MainLastStep;
        Finger.Tap("UI Root/GameRoot/HudPanel/InventoryTab");
        _g.Run(1f, Dt);
        Assert.True(_g.Gm.InventoryViewFlag);
        Finger.Tap("UI Root/GameRoot/HudPanel/VillageTab");
        Follow(44);
        Assert.True(Settle(44));
        Assert.False(_g.Gm.InventoryViewFlag);
        // The top hit at the frame must be the house itself; an inventory panel left open over it
        // would be hit instead.
        Assert.Equal("House1", _g.World.Pointer.TopHit(At(Tm.mNowFocusObject!.Object))?.Object.Name);
        Follow(45);
        Assert.True(QMPopup.PopupManager.instance.IsOpened(PopupType.TownCommonPopup));
    }

    [Fact]
    public void The_job_tutorial_offered_while_the_inventory_is_open_puts_the_panel_away_from_the_hero_house()
    {
        _g.Dispose();
        // Into leaves the town segment open, so this world is built from a player past it, with 10
        // village points and the tutorial running from the start.
        _g = new GameWorld(TutorialTests.PastTheTownTutorial, tutorial: true);
        _g.Run(1f, Dt);
        Finger.Tap("UI Root/GameRoot/HudPanel/InventoryTab");
        _g.Run(1f, Dt);
        Assert.True(_g.Gm.InventoryViewFlag);
        // The job tutorial waits for 1000 points; raising them here, with the panel open, is what
        // brings the offer.
        Dm.sVillagePoint = 1000;
        Follow(60);
        Assert.True(Settle(60));
        Assert.False(_g.Gm.InventoryViewFlag);
        Assert.Equal("House6", _g.World.Pointer.TopHit(At(Tm.mNowFocusObject!.Object))?.Object.Name);
        Follow(61);
    }
}
