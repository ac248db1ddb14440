using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Microsoft.Xna.Framework;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// "window-memory [minutes]": the main screen (<see cref="MainScreen"/>) played in a real window
/// (run it under xvfb-run) as fast as the window draws, a frame of play each window frame, for the
/// given minutes of game time; every minute of play it prints the managed heap after a full
/// collection, the process's resident memory, and the pictures held on the device: how many, and
/// their decoded size, by kind (atlases, backgrounds, glyph pages).
/// </summary>
/// <remarks>
/// Measured under xvfb-run (Mesa's software GL) on a shared 15-core EPYC at 2.45 GHz, "window-memory
/// 20": resident memory 280 MB at the start, 348 and 374 MB at the first and second minute, then
/// 357 to 362 MB to the twentieth; the heap after a full collection 25.9 to 26.4 MB throughout. What
/// the window adds over a headless run is the pictures on the device: 6 atlases (54 MB decoded) at
/// the start, 12 (100 MB) after a minute, 14 (119 MB) from the second minute on, as the parties
/// meet the monsters of their floors, one map (7 MB) and one glyph page (4 MB); then nothing more.
/// The game itself in a window ("--scene DungeonVisit" under xvfb-run, 20 minutes of real time)
/// went from 407 to 522 MB, in steps of 4 to 17 MB as its parties climbed into floors with monsters
/// and maps not seen before (the monster atlases and the boss maps are read when first shown and
/// then kept), with a slow rise of about 0.5 MB a minute between them; its headless twin does not
/// grow (see <see cref="MemoryProbe"/>). The pictures are bounded by the content (about 240 MB
/// decoded for every atlas and map there is). Letting pictures go that were not drawn for a while
/// and reading them again when shown was tried (a 64 MB budget, five seconds idle): the device held
/// 69 to 77 MB of them instead of 126, but resident memory grew faster (400 MB at the sixth minute),
/// the software GL not giving the freed textures back and each read leaving its decoded copy to the
/// collector, and every return of a picture cost a frame its decoding; it was not kept.
/// </remarks>
public sealed class WindowMemoryProbe : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly int _frames;
    private World? _world;
    private Renderer? _renderer;
    private int _frame;

    private WindowMemoryProbe(double minutes)
    {
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 450,
            PreferredBackBufferHeight = 800,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        _frames = (int)(minutes * 3600);
    }

    public static void Measure(string[] args)
    {
        var minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        Log.Sink = (_, _) => { };
        using var game = new WindowMemoryProbe(minutes);
        Console.WriteLine("  minute  heap after GC   resident   on the device: atlases, backgrounds, glyph pages");
        game.Run();
    }

    protected override void LoadContent()
    {
        _renderer = new Renderer(GraphicsDevice);
        _world = MainScreen.Create(out _, headless: false);
    }

    protected override void Update(GameTime gameTime)
    {
        MainScreen.Step(_world!);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        _renderer!.Draw(_world!, w, h);
        if (_frame % 3600 == 0)
        {
            Report(_frame / 3600);
        }
        if (++_frame > _frames)
        {
            Exit();
        }
        base.Draw(gameTime);
    }

    private void Report(int minute)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(true);
        using var self = Process.GetCurrentProcess();
        var services = UiServices.Of(_world!);
        var byPath = (System.Collections.IDictionary)typeof(AtlasLibrary).GetField("_byPath", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(services.Atlases)!;
        int atlases = 0, backgrounds = 0;
        long atlasBytes = 0, backgroundBytes = 0;
        foreach (System.Collections.DictionaryEntry e in byPath)
        {
            if (e.Value is Atlas { Texture: { Native: not null } t })
            {
                if (((string)e.Key).StartsWith("Sprite/Background", StringComparison.Ordinal))
                {
                    backgrounds++;
                    backgroundBytes += (long)t.Width * t.Height * 4;
                }
                else
                {
                    atlases++;
                    atlasBytes += (long)t.Width * t.Height * 4;
                }
            }
        }
        var pages = services.Glyphs.PageCount;
        Console.WriteLine($"  {minute,6}  {heap / 1048576.0,9:0.0} MB  {self.WorkingSet64 / 1048576.0,7:0.0} MB   {atlases} ({atlasBytes / 1048576.0:0} MB), {backgrounds} ({backgroundBytes / 1048576.0:0} MB), {pages} ({pages * 4} MB)");
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _world?.Dispose();
        base.UnloadContent();
    }
}
