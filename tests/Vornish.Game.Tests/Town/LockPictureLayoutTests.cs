using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// Locks drawn over a tab or a hero slot leave the texts beside them readable: no lock picture
/// lies on a dungeon's name in the inventory's deck tabs, and a locked hero slot's "opens at floor"
/// text keeps clear of the level label under it. Measured on the laid-out glyphs, headless.
/// </summary>
public sealed class LockPictureLayoutTests : IDisposable
{
    private readonly HeroWorld _w = new(d => d.vVillageDataList[BuildingType.HeroHouse].mLevel = 2);

    public void Dispose() => _w.Dispose();

    // a widget's rectangle in world space (min corner, max corner)
    private static (Vector2 Min, Vector2 Max) Box(Widget w)
    {
        var r = w.LocalRect;
        return Span(w.Object, new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height));
    }

    private static (Vector2 Min, Vector2 Max) Span(SceneObject o, Vector2 a, Vector2 b)
    {
        var p = o.TransformPoint(new Vector3(a, 0));
        var q = o.TransformPoint(new Vector3(b, 0));
        return (new Vector2(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y)), new Vector2(MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y)));
    }

    // the ink of every laid-out glyph, in world space, placed as the label draws it
    private static List<(char Char, Vector2 Min, Vector2 Max)> Glyphs(Label label)
    {
        var layout = label.Layout;
        var r = label.LocalRect;
        var top = r.Y + layout.Height + (r.Height - layout.Height) * label.PivotOffset.Y;
        var size = layout.FinalSize;
        var boxes = new List<(char, Vector2, Vector2)>();
        foreach (var g in layout.Glyphs)
        {
            if (g.Codepoint == ' ')
            {
                continue;
            }
            var x = r.X + g.X;
            var y = top + g.Baseline;
            var (min, max) = Span(label.Object, new Vector2(x, y - 0.2f * size), new Vector2(x + g.Advance, y + 0.75f * size));
            boxes.Add(((char)g.Codepoint, min, max));
        }
        return boxes;
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static void AssertClear(Label text, (Vector2 Min, Vector2 Max) cover, string what)
    {
        var glyphs = Glyphs(text);
        Assert.NotEmpty(glyphs);
        var hit = glyphs.Where(g => Overlap((g.Min, g.Max), cover)).Select(g => g.Char).ToArray();
        Assert.True(hit.Length == 0, $"{what} lies on '{new string(hit)}' of \"{text.Text}\"");
    }

    [Fact]
    public void The_deck_tabs_locks_leave_every_dungeon_name_whole_and_readable()
    {
        var gm = _w.Gm;
        // the inventory opened as a player does, from its main tab
        new Finger(_w.G.World, () => _w.G.Step()).Tap(_w.G.World.Find("InventoryTab")!);
        _w.Settle();
        Assert.True(gm.InventoryLockObjects[0]!.ActiveInHierarchy);
        for (var i = 1; i < gm.InventoryDongeonToggles.Length; i++)
        {
            var tab = gm.InventoryDongeonToggles[i]!.Object;
            var caption = tab.FindChild("Label")!.GetComponent<Label>()!;
            Assert.False(caption.Layout.Clamped, $"\"{caption.Text}\" is cut short");
            var picture = gm.InventoryLockObjects[i - 1]!.FindChild("LockSprite")!.GetComponent<Widget>()!;
            AssertClear(caption, Box(picture), $"the lock of tab {i + 1}");
        }
    }

    [Fact]
    public void A_locked_hero_slot_s_opening_floor_stays_clear_of_the_level_label()
    {
        var cell = HeroHouseCell.Build(UiBuilder.Under(_w.G.World.CreateObject("Rows")), 0);
        cell.Setting(DungeonType.NormalDungeon1);
        var locked = 0;
        for (var s = 0; s < cell.LockObjects.Length; s++)
        {
            if (!cell.LockObjects[s]!.ActiveSelf)
            {
                continue;
            }
            locked++;
            var level = cell.LevelLabels[s]!.GetUILabel();
            Assert.StartsWith("Lv.", level.Text);
            var opens = cell.LockLabels[s]!.GetUILabel();
            foreach (var g in Glyphs(level))
            {
                AssertClear(opens, (g.Min, g.Max), $"slot {s + 1}'s level '{g.Char}'");
            }
        }
        Assert.True(locked >= 4, $"{locked} locked slots");
    }
}
