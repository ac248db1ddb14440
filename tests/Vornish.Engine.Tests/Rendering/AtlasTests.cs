/*
 * Runs the atlas library and the sprites that use it against small JSON tables written to a temp
 * folder, with a UiTestWorld supplying the services, stepping and rendering. Each test runs twice,
 * once with tables read on lookup and once after ReadAhead, and both runs must give the same
 * results. Log messages are captured through the shared Log.Sink, which has to be reset afterwards
 * so that later tests don't write into an old list.
 */
using Vornish.Engine.Tests.Ui;

namespace Vornish.Engine.Tests.Rendering;

public class AtlasTests
{
    /// <summary>
    /// Writes each text under a new temp root, creating parent folders as needed, and returns the
    /// root for the world to load from.
    /// </summary>
    private static string Content(params (string Path, string Text)[] files)
    {
        var root = TempFolders.Make("vornish-atlas");
        foreach (var (p, text) in files)
        {
            var full = Path.Combine(root, p);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return root;
    }

    // each case with the tables read as looked up, and read ahead on a worker (a window's boot)
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sprites_are_found_by_name_across_atlases_with_their_borders(bool readAhead)
    {
        var root = Content(
            ("Prefab/Atlas/Main.json", """{ "atlas": "Main", "width": 256, "height": 128, "sprites": [ { "name": "ui_main_5", "x": 0, "y": 0, "w": 96, "h": 40, "border": { "l": 12, "t": 10, "r": 12, "b": 8 } } ] }"""),
            ("Prefab/Atlas/Icons.json", """{ "atlas": "Icons", "width": 64, "height": 64, "sprites": [ { "name": "star1", "x": 32, "y": 32, "w": 32, "h": 32 } ] }"""),
            ("Sprite/Background/NormalMap1.json", """{ "atlas": "NormalMap1", "width": 1024, "height": 1024, "sprites": [ { "name": "map_0", "x": 0, "y": 0, "w": 1024, "h": 512 } ] }"""));
        using var t = new UiTestWorld(root);
        var lib = t.Services.Atlases;
        if (readAhead)
        {
            lib.ReadAhead();
        }
        var s = lib.Find(null, "ui_main_5")!;
        // The atlas path is relative to the content root and has no extension, while the lookups
        // below also accept the short name Icons.
        Assert.Equal(("Prefab/Atlas/Main", 96, 40, 12, 10, 12, 8), (s.Atlas.Path, s.Width, s.Height, s.BorderLeft, s.BorderTop, s.BorderRight, s.BorderBottom));
        Assert.Equal("Icons", lib.Find(null, "star1")!.Atlas.Name);
        // star1 has no border entry, which reads as zero.
        Assert.Equal(0, lib.Find("Icons", "star1")!.BorderLeft);
        // backgrounds are reached through their path, not by name alone
        Assert.Null(lib.Find(null, "map_0"));
        Assert.Equal(512, lib.Find("Sprite/Background/NormalMap1", "map_0")!.Height);
        var logged = new List<string>();
        // The sink is set only after the deliberate map_0 miss above, so the list covers just the
        // picture.
        Log.Sink = (_, m) => logged.Add(m);
        // the picture's size is taken when first needed, so setting the atlas after the name is fine
        var picture = t.Ui.Sprite("map_0").Atlas("Sprite/Background/NormalMap1");
        Assert.Equal(new System.Numerics.Vector2(1024, 512), picture.Size);
        Log.Reset();
        Assert.Empty(logged);
        // Height decides the scale: 1280 / 512 = 2.5, so the width becomes 1024 * 2.5 = 2560.
        // Scaling by width would give a height of only 360.
        var bg = t.Ui.Background("map_0", "Sprite/Background/NormalMap1");
        t.Step();
        t.Render();
        // 1024 x 512 covering 720 x 1280 keeps 2:1 and leaves no gap
        Assert.Equal((2560, 1280), (bg.Width, bg.Height));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Broken_tables_and_missing_sprites_draw_nothing_and_are_logged_once(bool readAhead)
    {
        // One file fails to parse; the other parses but has faulty entries, which must not cost it
        // the good sprite ok.
        var root = Content(
            ("Prefab/Atlas/Bad.json", "{ this is not json"),
            ("Prefab/Atlas/Odd.json", """{ "atlas": "Odd", "width": 64, "height": 64, "sprites": [ { "name": "ok", "x": 0, "y": 0, "w": 8, "h": 8 }, { "name": "out", "x": 60, "y": 0, "w": 8, "h": 8 }, { "x": 1 }, { "name": "bad9", "x": 0, "y": 8, "w": 8, "h": 8, "border": { "l": 6, "r": 6 } } ] }"""));
        var logged = new List<string>();
        Log.Sink = (_, m) => logged.Add(m);
        try
        {
            using var t = new UiTestWorld(root);
            var lib = t.Services.Atlases;
            if (readAhead)
            {
                lib.ReadAhead();
            }
            Assert.Null(lib.Get("Bad"));
            Assert.NotNull(lib.Find("Odd", "ok"));
            // Its right edge is 60 + 8 = 68, beyond the atlas width of 64, so the entry is
            // dropped.
            Assert.Null(lib.Find("Odd", "out"));
            // Left and right borders add up to 12 in a sprite 8 wide, so the border is dropped but
            // the sprite stays.
            Assert.False(lib.Find("Odd", "bad9")!.HasBorder);

            var missing = t.Ui.Sprite("no_such_sprite");
            t.Ui.Sprite("ok", "FromMissingAtlas").Atlas("Nowhere");
            t.Step();
            // Several frames are drawn so that a message repeated per frame would break the Single
            // checks below.
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(0, t.Render().Quads);
            }
            // A sprite that can't be found still reports a size, 100 by 100.
            Assert.Equal(new System.Numerics.Vector2(100, 100), missing.Size);
            Assert.Single(logged, m => m.Contains("no_such_sprite", StringComparison.Ordinal));
            Assert.Single(logged, m => m.Contains("Nowhere", StringComparison.Ordinal));
            Assert.Single(logged, m => m.Contains("not valid JSON", StringComparison.Ordinal));
            // The broken table yields two different messages, one for the parse and one for the
            // failed lookup, each logged once.
            Assert.Single(logged, m => m.Contains("'Prefab/Atlas/Bad' not found or unreadable", StringComparison.Ordinal));
        }
        finally
        {
            Log.Reset();
        }
    }
}
