/*
 * Checks which layer answers the pointer where the main screen's fixed widgets overlap the content
 * beneath. The two tap tests press nothing: they sample a grid of points across each cover and ask
 * the pointer for its top hit. The two drag tests move a finger, let the world run on, then
 * compare the viewed dungeon, the list or the camera. The constructor builds a world for each
 * test, so a drag in one cannot shift another's starting view.
 */
using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// The main screen's bars and panels over the dungeon list and the world map: a tap on them,
/// between their buttons, reaches nothing beneath (a weapon card, a world); a drag that starts on
/// the side menu's strip or the guide panel still drags the dungeon list, but only in the dungeon
/// view.
/// </summary>
public sealed class HudOverDungeonTests : IDisposable
{
    private readonly GameWorld _g;
    private readonly Finger _finger;

    /// <summary>
    /// Five filled slots give the first dungeon the fifth card that the tap test probes, and the
    /// unlocked second dungeon gives a drag somewhere to go. The closing step runs a frame before a
    /// test looks anything up.
    /// </summary>
    public HudOverDungeonTests()
    {
        _g = DungeonScreen.World(dm =>
        {
            VillageFixture.Player(dm);
            for (var slot = 0; slot < 5; slot++)
            {
                DungeonRig.Equip(dm, DungeonType.NormalDungeon1, slot, DungeonRig.Weapon(dm, 50, 60, speed: 0.5f));
            }
            dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 500;
            dm.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
            dm.SynchronizationItem();
        });
        // The finger advances the world through this callback, so a gesture is spread over frames
        // of the same world the assertions read.
        _finger = new Finger(_g.World, () => _g.Step());
        _g.Step();
    }

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    private const string StripGap = "the side menu's strip beside its buttons";

    // a point of the side menu's strip clear of its buttons, over the dungeon's page
    private static readonly Vector2 s_strip = new(350, -100);

    [Fact]
    public void A_tap_on_the_bars_and_panels_between_their_buttons_reaches_nothing_of_the_dungeon()
    {
        _g.Gm.mNotiObject!.SetActive(true);
        _g.Step();
        var list = _g.World.Find("DungeonListPanel")!;
        // A set, since many sample points can hit the same object: a failure then lists each pair
        // of object and cover once.
        var reached = new HashSet<string>();
        foreach (var name in new[] { "TopBar", "NoticeBackground", "MenuBackground", "GuideBackground", "TabBar" })
        {
            var cover = _g.World.Find(name) ?? throw new InvalidOperationException(name);
            Assert.True(cover.GetComponent<HitBox>()!.TryGetReferenceBounds(out var x0, out var y0, out var x1, out var y1, out _));
            // Samples run from 0.02 to 0.98 in steps of 0.03, 33 along each axis and so 1,089
            // points a cover, all inside its edges.
            for (var fx = 0.02f; fx < 1; fx += 0.03f)
            {
                for (var fy = 0.02f; fy < 1; fy += 0.03f)
                {
                    var p = new Vector2(x0 + (x1 - x0) * fx, y0 + (y1 - y0) * fy);
                    // A hit on the cover, on one of its buttons or on nothing passes; only a top
                    // object inside the list's subtree counts as a leak.
                    if (_g.World.Pointer.TopHit(p)?.Object is { } top && Under(top, list))
                    {
                        reached.Add($"{top.Name} through {name}");
                    }
                }
            }
        }
        Assert.Empty(reached);

        // the strip ends above the fifth weapon's card: the card takes the taps on it, up to its top
        var run = Dm.Run(DungeonType.NormalDungeon1)!;
        var card = run.mDungeonEquipObjects[4]!.mUBackgroundButton!.Object;
        Assert.True(card.GetComponent<HitBox>()!.TryGetReferenceBounds(out var cx0, out _, out var cx1, out var cy1, out _));
        // Probes 4 units inside the card's upper right corner, then the middle of its upper edge,
        // to catch a strip that reaches down over the card.
        Assert.Equal(card, _g.World.Pointer.TopHit(new Vector2(cx1 - 4, cy1 - 4))?.Object);
        Assert.Equal(card, _g.World.Pointer.TopHit(new Vector2((cx0 + cx1) / 2, cy1 - 4))?.Object);
    }

    [Fact]
    public void Over_the_world_map_a_tap_on_the_bars_and_the_strip_opens_no_world_beneath()
    {
        _g.Gm.LoadingWorldMap();
        _g.Step();
        var map = _g.World.Find("WorldMapWorld")!;
        var camera = _g.Gm.mCameraTrans!;
        var reached = new HashSet<string>();
        // the map where it is entered, and scrolled to either end
        foreach (var way in new[] { 0f, 99999f, -99999f })
        {
            // The camera's position is scaled up for KeepInWorldMap, whose result is added as the
            // move, and the sum is scaled back. The passes build on each other: the last one
            // starts from the end the second reached.
            var at = camera.LocalPosition * InputState.WorldUnitsPerPixel;
            camera.LocalPosition = (at + _g.Gm.KeepInWorldMap(at, new Vector3(0, way, 0))) / InputState.WorldUnitsPerPixel;
            _g.Step();
            foreach (var name in new[] { "TopBar", "MenuWidget", "TabBar" })
            {
                // The area comes from the widget's own rectangle here, not from a hit box: two
                // opposite corners go through the world matrix and are divided into the units
                // TopHit takes.
                var w = _g.World.Find(name)!.GetComponent<Widget>()!;
                var r = w.LocalRect;
                var m = w.Object.WorldMatrix;
                var min = Vector2.Transform(new Vector2(r.X, r.Y), m) / InputState.WorldUnitsPerPixel;
                var max = Vector2.Transform(new Vector2(r.XMax, r.YMax), m) / InputState.WorldUnitsPerPixel;
                for (var fx = 0.02f; fx < 1; fx += 0.03f)
                {
                    for (var fy = 0.02f; fy < 1; fy += 0.03f)
                    {
                        var p = min + (max - min) * new Vector2(fx, fy);
                        // The bare map may be the top hit; a leak needs a button on the hit object
                        // or above it, since only that could open a world.
                        if (_g.World.Pointer.TopHit(p)?.Object is { } top && Under(top, map) && top.GetComponentInParent<QMButton>() is not null)
                        {
                            reached.Add($"{top.Parent!.Name} through {name}");
                        }
                    }
                }
            }
        }
        Assert.Empty(reached);
    }

    /// <summary>
    /// Walks up the parents from the object, so the root itself counts as under it; an object
    /// outside the subtree ends at a null parent and gives false.
    /// </summary>
    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void A_drag_that_starts_on_the_strip_or_the_guide_panel_drags_the_dungeon_list()
    {
        // Confirms that the strip is on top at this point; otherwise the drag could start on the
        // list itself and prove nothing.
        Assert.Equal("MenuBackground", _g.World.Pointer.TopHit(s_strip)?.Object.Name);
        _finger.Drag(s_strip, new Vector2(-400, 0), frames: 6);
        _g.Run(2f, 1 / 60f);
        Assert.True(Dm.mNowViewDungeon == DungeonType.NormalDungeon2, $"a drag on {StripGap} left the list on {Dm.mNowViewDungeon}");

        var guide = new Vector2(-300, -420);
        Assert.Equal("GuideBackground", _g.World.Pointer.TopHit(guide)?.Object.Name);
        // Depends on the first drag having reached the second dungeon: the opposite drag has to
        // bring the view back to the first.
        _finger.Drag(guide, new Vector2(400, 0), frames: 6);
        _g.Run(2f, 1 / 60f);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
    }

    [Fact]
    public void Over_the_town_a_drag_on_the_strip_moves_the_town_and_leaves_the_dungeon_list_where_it_was()
    {
        _g.Gm.LoadingTown();
        _g.Step();
        var list = _g.Gm.GridParent!.Parent!;
        var before = list.LocalPosition;
        var camera = _g.Gm.mCameraTrans!.LocalPosition;
        Assert.Equal("MenuBackground", _g.World.Pointer.TopHit(s_strip)?.Object.Name);
        _finger.Drag(s_strip, new Vector2(-400, 0), frames: 6);
        _g.Run(2f, 1 / 60f);
        // Exact equality, so even a small shift of the list fails, and not just a change of the
        // dungeon in view.
        Assert.Equal(before, list.LocalPosition);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        // The finger goes 400 to the left and the camera to the right; the margin of 100 asks for
        // a clear move without fixing its exact length.
        Assert.True(_g.Gm.mCameraTrans.LocalPosition.X > camera.X + 100, "the town did not follow the finger");
    }
}
