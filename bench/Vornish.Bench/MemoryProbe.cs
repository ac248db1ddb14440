using System.Diagnostics;
using System.Globalization;
using Vornish.Engine;
using Vornish.Game;
using Vornish.Game.Data;

namespace Vornish.Bench;

/// <summary>
/// "memory [minutes] [--dt S] [--every MINUTES] [--scene NAME]": the whole game as a player leaves
/// it running, headless: booted as the program boots it (a fresh data folder, the embedded
/// server), into the game screen by the title's own button, with the first dungeon fighting with
/// five weapons ("DungeonVisit", the development scene), then left alone for the given minutes
/// of game time, on frames of <c>--dt</c> seconds (0.1 by default: coarse frames make an hour
/// short). Every few minutes of game time it prints the managed heap after a full collection (what
/// the game holds), the process's resident memory, and counts of what could pile up: scene
/// objects, components, draw items, routines, tweens, running transfers.
/// </summary>
/// <remarks>
/// Measured on a shared 15-core EPYC at 2.45 GHz, "memory 240 --every 20" (four hours of game time
/// on 0.1 s frames, 78 s of real time): the heap after a full collection 24.3 MB at 20 minutes and
/// 24.2 to 24.8 MB from then to the fourth hour; resident memory 226 to 229 MB in the first 40
/// minutes, then 184.4 to 185.8 MB to the end; 11,385 objects, 19,416 components, 576 to 580 draw
/// items and 4 routines throughout. On 1/60 s frames (20 minutes) the heap stays at 23.8 to 23.9 MB
/// and resident memory at 154 to 157 MB after its first minutes. Headless, nothing piles up.
/// </remarks>
public static class MemoryProbe
{
    public static void Measure(string[] args)
    {
        var minutes = 60.0;
        var dt = 0.1f;
        var every = 5.0;
        var scene = "DungeonVisit";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--dt" when i + 1 < args.Length:
                    dt = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--scene" when i + 1 < args.Length:
                    scene = args[++i];
                    break;
                case "--every" when i + 1 < args.Length:
                    every = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    minutes = double.Parse(args[i], CultureInfo.InvariantCulture);
                    break;
            }
        }
        var dir = Directory.CreateTempSubdirectory("vornish-memory-").FullName;
        Log.Sink = (_, _) => { };
        var options = new GameOptions { Headless = true, DataDir = dir, Scene = scene, Dt = dt };
        var world = GameBoot.CreateWorld(options);
        var wall = Stopwatch.StartNew();
        try
        {
            GameBoot.Start(world, options);
            var host = GameBoot.CreateHeadlessHost(world, options);
            var framesPerMinute = (int)MathF.Round(60f / dt);
            var total = (int)(minutes * framesPerMinute);
            var step = Math.Max(1, (int)(every * framesPerMinute));
            Console.WriteLine($"{minutes:0} minutes of game time on {dt} s frames; every {every:0.#} minutes:");
            Console.WriteLine("  minute  heap after GC   resident   objects  components  draw items  routines   tweens  transfers");
            Report(world, 0);
            for (var f = 1; f <= total && !world.QuitRequested; f++)
            {
                host.StepOne();
                if (f % step == 0)
                {
                    Report(world, f / (double)framesPerMinute);
                }
            }
            Console.WriteLine($"  ({wall.Elapsed.TotalSeconds:0} s of real time; floors reached: {string.Join(", ", DataManager.instance.vDungeonDataList.Values.Select(d => d.sDungeonLevel))})");
        }
        finally
        {
            GameBoot.Stop(world);
            world.ShutDown();
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
                // a temporary folder
            }
        }
    }

    private static void Report(World world, double minute)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(true);
        using var self = Process.GetCurrentProcess();
        var objects = 0;
        var components = 0;
        foreach (var root in world.Roots)
        {
            Count(root, ref objects, ref components);
        }
        Console.WriteLine($"  {minute,6:0}  {heap / 1048576.0,9:0.0} MB  {self.WorkingSet64 / 1048576.0,7:0.0} MB  {objects,8}  {components,10}  {world.DrawList.Count,10}  {world.Routines.Count,8}  {world.Tweens.Count,7}  {world.Platform.Http.InFlight,9}");
    }

    private static void Count(SceneObject o, ref int objects, ref int components)
    {
        objects++;
        components += o.Components.Count;
        foreach (var child in o.Children)
        {
            Count(child, ref objects, ref components);
        }
    }
}
