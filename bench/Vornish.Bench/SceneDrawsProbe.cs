using System.Globalization;
using Vornish.Engine;
using Vornish.Game;

namespace Vornish.Bench;

/// <summary>
/// "scene-draws [--frames N] [--log] SCENE...": each visit scene run headless as the game runs it
/// ("--headless --frames N --scene SCENE", on a fresh data folder with the embedded server), then
/// one render pass of its last frame at the window's first size (450 x 800) into a counting sink:
/// its draw items, quads and draw calls, and the textures the calls draw from ("--log": each call
/// in order, with its quads), and the draw calls of the same pass with its batches in the sorted
/// order strictly. The draw calls the window draws are these (the window host's renderer issues
/// one a batch).
/// </summary>
/// <remarks>
/// The visit scenes after 700 frames, at load 49 (a scene's frame is not the same from run to run:
/// fights go on), the build before (main) and after:
/// <code>
///                    draw calls before (textures)   after (textures; in the sorted order)
/// InventoryVisit     132 (8)                        12 (6; 55)
/// DungeonVisit        44 (7)                         8 (5; 15)
/// TownVisit           39 (8)                        10 (6; 18)
/// ShopVisit           61 (7)                        11 (5; 16)
/// WorldMapVisit       49 (8)                        11 (6; 18)
/// </code>
/// The textures before count the plain white of the background quad and the glyph page; after, the
/// background is the clear and the glyphs lie in the Main atlas. What is left over the textures is
/// text on chrome on pictures of other atlases (a weapon's tile: its frame, the weapon, its badges).
/// </remarks>
public static class SceneDrawsProbe
{
    public static readonly string[] DefaultScenes = ["InventoryVisit", "DungeonVisit", "TownVisit", "ShopVisit", "WorldMapVisit"];

    public static int Measure(string[] args)
    {
        var frames = 700;
        var log = false;
        var scenes = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--log":
                    log = true;
                    break;
                default:
                    scenes.Add(args[i]);
                    break;
            }
        }
        if (scenes.Count == 0)
        {
            scenes.AddRange(DefaultScenes);
        }
        Log.Sink = (_, _) => { };
        foreach (var scene in scenes)
        {
            var (items, quads, sink, sorted) = Run(scene, frames);
            var textures = sink.Log.Select(b => b.Texture).Distinct().ToList();
            Console.WriteLine($"{scene,-16} {items,5} items {quads,6} quads {sink.Batches,4} draw calls ({sorted,3} in the sorted order) from {textures.Count} textures: {string.Join(", ", textures.Select(t => t.Name))}");
            if (log)
            {
                foreach (var (texture, scissor, n) in sink.Log)
                {
                    Console.WriteLine($"    {n,5}  {texture.Name}  {scissor.X},{scissor.Y} {scissor.Width}x{scissor.Height}");
                }
            }
        }
        return 0;
    }

    /// <summary>The scene after <paramref name="frames"/> headless frames, drawn once into a counting sink.</summary>
    public static (int Items, int Quads, CountingBatchSink Sink, int Sorted) Run(string scene, int frames)
    {
        var dataDir = Directory.CreateTempSubdirectory("vornish-scene-draws-").FullName;
        try
        {
            var options = GameOptions.Parse(["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--scene", scene, "--data-dir", dataDir]);
            using var world = GameBoot.CreateWorld(options, assets: new AssetStore(BenchContent.Find()));
            World.ProcessWorld = world;
            GameBoot.RegisterScenes(world);
            try
            {
                GameBoot.Start(world, options);
                GameBoot.CreateHeadlessHost(world, options).Run(frames);
                var sink = new CountingBatchSink { KeepLog = true };
                var pass = new RenderPass(sink);
                pass.Run(world, 450, 800);
                var sorted = new RenderPass(new CountingBatchSink()) { MergeBatches = false };
                sorted.Run(world, 450, 800);
                world.Quit();
                return (pass.LastItemCount, pass.LastQuadCount, sink, sorted.LastBatchCount);
            }
            finally
            {
                GameBoot.Stop(world);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}

