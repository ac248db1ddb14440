using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// "ui-window [rounds]": screens rendered in a real window (run it under xvfb-run), with the draw
/// calls read from the device's metrics, in one run: an empty frame of the window; the benchmark
/// screen against a minimal program drawing the same sprites (nine slices each) and texts with
/// MonoGame's SpriteBatch and FontStashSharp; then the main screen (<see cref="MainScreen"/>, a
/// frame of play each window frame) drawn by the window host's renderer, by the SpriteBatch and
/// FontStashSharp twin of one of its frames (<see cref="MainScreenSpriteBatch"/>, the same picture
/// in the order with the fewest texture changes) while the game goes on the same, and by the
/// independent anchor (<see cref="AnchorScreen"/>, the same quads and texts texture by texture, a
/// program of its own: no frame of play is stepped in its blocks). The sides of each stage run
/// interleaved, in blocks of frames that take turns (the first frames of each block not counted),
/// so that load from elsewhere on a shared machine falls on all alike; each round of blocks gives
/// a ratio, and the median of those is printed with the means. Vsync and the fixed step are off so
/// that the frame times are the work itself. The draw pass is timed both on the wall clock and on
/// the main thread's CPU clock.
/// </summary>
/// <remarks>
/// The main screen against the anchor, "ui-window 16", nine runs of the build before (main with
/// this benchmark) and nine of the build after, alternated, under xvfb-run (Mesa's software GL) on
/// the shared 15-core EPYC, 450 x 800 back buffer, at load 30 to 110 (no quieter minute came that
/// day); the medians of the rounds, the lowest and highest run's:
/// <code>
///                                  before                          after
/// window host over the anchor      frame 1.15 - 1.41x (median of   frame 0.93 - 1.14x (median of
///                                  the runs 1.26x)                 the runs 1.04x)
///                                  draw pass CPU 2.11 - 2.21x      draw pass CPU 1.36 - 1.48x
/// window host over its twin        frame 1.06 - 1.34x              frame 0.91 - 1.09x
///                                  draw pass CPU 1.89 - 2.05x      draw pass CPU 1.34 - 1.44x
/// twin over the anchor             frame 0.98 - 1.12x, draw pass CPU 1.07 - 1.13x (before); 0.97 - 1.14x, 0.98 - 1.04x (after)
/// draw calls (host, twin, anchor)  66, 15, 8                       10, 10, 7
/// main screen's draw pass CPU      1.58 - 2.07 ms                  1.04 - 1.35 ms
/// empty frame                      4.6 - 5.3 ms                    1.4 - 2.1 ms
/// </code>
/// The last three runs of each, at load 30 to 60: before 1.31, 1.20 and 1.27x; after 1.14, 1.04 and
/// 1.02x. The empty frame was mostly the background: a quad over the whole layout, blended (llvmpipe
/// fills it on its threads); it is the clear now. What changed in the host: a run of an item's quads
/// joins the last batch of its texture when nothing drawn since covers its pixels, and a run inside
/// its clip batches with the unclipped (66 draw calls to 25); text is drawn into the free rows of
/// the Main atlas, the chrome it lies on (25 to 10); the items of a dungeon page scrolled away are
/// passed over without a look at each (some 500 of the 814); a sprite or label whose inputs did not
/// change adds its last quads again. The twin is built to the same standard: its pieces in the
/// order with the fewest texture changes that keeps every overlapping pair (15 calls before the
/// glyphs moved, 10 after), its font drawing into the free rows of a copy of the same atlas, as
/// FontStashSharp can. The draw pass's CPU stays over the twin's by the walk of the items that
/// are looked at (about 300: the shown ones, and those culled one by one), some 0.3 ms here against
/// the twin's queueing of ready-made pieces; the GL submission is the twin's (0.7 - 0.8 ms against
/// 0.65 ms for SpriteBatch's End, timed around the calls once). Submitting the quads from a
/// vertex buffer of the device's instead of from user memory was tried and measured no better.
///
/// Before the anchor, the main screen against the twin, "ui-window 12", three runs of each build alternated under xvfb-run
/// (Mesa's software GL) on a shared 15-core EPYC at 2.45 GHz, 450 x 800 back buffer, the empty
/// frame 1.4 to 1.7 ms; the medians of the block pairs:
/// <code>
///                                  before             after
/// main screen over SpriteBatch     frame 1.13 - 1.15x frame 1.05 - 1.06x
///                                  draw pass 1.33 - 1.40x (its CPU 1.35 - 1.40x)   draw pass 1.18 - 1.19x (its CPU 1.18 - 1.19x)
/// main screen's draw pass          1.52 - 1.74 ms     1.20 - 1.36 ms
/// quads submitted                  986                765 (the twin's sprites and characters: 431 + 358)
/// the benchmark screen over its SpriteBatch program: frame 1.12 - 1.14x before, 1.12 - 1.16x after
/// </code>
/// What changed in the host's renderer: a black outline is one picture with its glyph's face (one
/// quad a glyph, as a stroked glyph of FontStashSharp); quads wholly outside their clip are not
/// submitted; a widget is culled before its geometry is built again, a label before it is laid out;
/// the dungeon pages promise their children's bounds, so that a page scrolled away is passed over
/// whole; the draw keys are kept between sorts unless a depth, a panel's order or an ancestry
/// changed; alphas and panel scissors are worked out once a pass; the quads of a frame are built
/// first and handed to the device together, and the effect is applied once a pass. The GL
/// submission itself is now the twin's (0.85 to 0.94 ms against 0.89 to 0.99 ms for SpriteBatch's
/// End, timed around the calls once); the host's draw pass stays over the twin's by the walk of
/// its 804 items (about 0.3 ms here against the twin's queueing of ready-made entries).
///
/// Before the benchmark was interleaved, three runs with the phases one after the other, the
/// empty frame 1.3 to 1.6 ms:
/// <code>
///                                  frame            draw pass        draw calls
/// main screen (window host)        4.16 - 4.52 ms   1.65 - 1.74 ms   66
/// main screen with SpriteBatch     3.38 - 3.70 ms   1.12 - 1.21 ms   66
/// host over SpriteBatch            1.17 - 1.27x     1.42 - 1.54x
/// </code>
/// Where the host's draw pass went then, timed once around the sink's calls (the pass took 1.85
/// to 1.9 ms then): the GL submission of its 66 batches 1.20 to 1.28 ms, against 1.09 to 1.16 ms
/// for SpriteBatch's End; the CPU side of the pass 0.26 ms (802 draw items walked and culled one
/// by one, the four dungeon pages out of view among them, and their vertices built), against 0.1
/// to 0.2 ms of queueing in the twin; scissor and effect 0.02 ms. The host submitted 1,007 quads
/// to the twin's 803 at most (453 sprites, 350 characters with their spaces): an outlined glyph
/// was two quads, its outline and its face, where FontStashSharp's stroked glyph is one, and
/// quads wholly outside their clip were still submitted (the twin drops them).
/// </remarks>
public sealed class UiWindowBench : Microsoft.Xna.Framework.Game
{
    private const int Empty = 300;
    private const int WarmBlock = 60;
    private const int Block = 50;
    private const int Dropped = 5;

    private readonly GraphicsDeviceManager _graphics;
    private readonly int _rounds;
    private World _world;
    private readonly SceneObject _root;
    private readonly Stopwatch _watch = new();
    private Renderer? _renderer;
    private SpriteBatchScreen? _batchScreen;
    private MainScreenSpriteBatch? _mainBatch;
    private AnchorScreen? _anchor;
    private ScreenCapture? _capture;
    private bool _mainScreen;
    private int _mainItems;
    private long _lastTicks;

    // the stage: 0 the empty frame, 1 the benchmark screen pair, 2 the main screen's host, twin and anchor
    private int _stage;
    private int _frameInStage;
    private readonly Side _emptySide = new();
    private readonly Side[][] _stages = [[new Side(), new Side()], [new Side(), new Side(), new Side()]];
    private int _drawCalls;

    private UiWindowBench(int rounds)
    {
        _rounds = rounds;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 450,
            PreferredBackBufferHeight = 800,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        _world = UiBenchScreen.CreateWorld(false);
        _root = UiRoot.Create(_world);
    }

    public static void Measure(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 12;
        using var game = new UiWindowBench(rounds);
        game.Run();
        var e = game._emptySide;
        Console.WriteLine($"{rounds} rounds of {Block}-frame blocks a side, interleaved; means over the blocks:");
        Console.WriteLine($"{"empty frame",-40} frame {e.FrameMs,7:0.000} ms");
        string[][] names = [[$"{UiBenchScreen.Sprites} sprites + {UiBenchScreen.Labels} labels (window host)", "  with SpriteBatch"],
            ["main screen (window host)", "  its SpriteBatch twin", "  the anchor"]];
        for (var p = 0; p < game._stages.Length; p++)
        {
            var sides = game._stages[p];
            if (sides.Any(side => side.Blocks.Count == 0))
            {
                continue;
            }
            for (var i = 0; i < sides.Length; i++)
            {
                var side = sides[i];
                Console.WriteLine($"{names[p][i],-40} frame {side.FrameMs,7:0.000} ms   draw pass {side.DrawMs,7:0.000} ms (CPU {side.DrawCpuMs,6:0.000} ms)   draw calls {side.DrawCalls}");
            }
            // each side over the last (the SpriteBatch program), and the host over the twin
            for (var i = 0; i < sides.Length - 1; i++)
            {
                Ratio(names[p][i].Trim() + " over " + names[p][^1].Trim(), sides[i], sides[^1]);
            }
            if (sides.Length > 2)
            {
                Ratio("window host over its twin", sides[0], sides[1]);
            }
        }
        if (game._capture is { } c)
        {
            Console.WriteLine($"main screen: {game._mainItems} draw items, {c.HostQuads} quads; captured: {c.Pictures} pictures, {c.Texts} texts of {c.Characters} characters; "
                + $"the anchor's textures {game._anchor!.TextureCount}");
        }
    }

    // the median of the block pairs' ratios, with the lowest and highest
    private static void Ratio(string what, Side a, Side b)
    {
        var frames = a.Blocks.Zip(b.Blocks, (h, t) => h.Frame / t.Frame).Order().ToList();
        var draws = a.Blocks.Zip(b.Blocks, (h, t) => h.Draw / t.Draw).Order().ToList();
        var cpu = a.Blocks.Zip(b.Blocks, (h, t) => h.DrawCpu / t.DrawCpu).Order().ToList();
        Console.WriteLine($"  {what}, median of the {frames.Count} block pairs (lowest - highest): frame {frames[frames.Count / 2]:0.00}x ({frames[0]:0.00} - {frames[^1]:0.00}), "
            + $"draw pass {draws[draws.Count / 2]:0.00}x, its CPU {cpu[cpu.Count / 2]:0.00}x");
    }

    protected override void LoadContent()
    {
        _renderer = new Renderer(GraphicsDevice);
        _batchScreen = new SpriteBatchScreen(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_mainScreen)
        {
            // a frame of play a window frame, however fast they come, as the headless benchmark
            // steps it; the anchor is a program of its own, with no game to step
            if (_stage != 2 || Where(_frameInStage, 3).Side != 2)
            {
                MainScreen.Step(_world);
            }
        }
        else
        {
            _world.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
        }
        base.Update(gameTime);
    }

    /// <summary>Within a stage of <paramref name="sides"/> sides: whose frame this is, whether it counts, and its round.</summary>
    private static (int Side, bool Counts, int Round) Where(int frame, int sides)
    {
        if (frame < sides * WarmBlock)
        {
            return (frame / WarmBlock, false, -1);
        }
        var f = frame - sides * WarmBlock;
        var block = f / Block;
        return (block % sides, f % Block >= Dropped, block / sides);
    }

    protected override void Draw(GameTime gameTime)
    {
        var w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var sides = _stage == 0 ? 1 : _stages[_stage - 1].Length;
        var (side, counts, round) = _stage == 0 ? (0, _frameInStage >= 60, 0) : Where(_frameInStage, sides);
        var cpu0 = ThreadClock.Nanoseconds();
        _watch.Restart();
        if (side == 0)
        {
            _renderer!.Draw(_world, w, h);
        }
        else if (_stage == 1)
        {
            _batchScreen!.Draw(w, h);
        }
        else if (side == 1)
        {
            _mainBatch!.Draw();
        }
        else
        {
            _anchor!.Draw();
        }
        _watch.Stop();
        var cpu = (ThreadClock.Nanoseconds() - cpu0) / 1e6;
        _drawCalls = (int)GraphicsDevice.Metrics.DrawCount;
        var now = Stopwatch.GetTimestamp();
        if (counts && _lastTicks != 0)
        {
            var s = _stage == 0 ? _emptySide : _stages[_stage - 1][side];
            s.Add(round, Stopwatch.GetElapsedTime(_lastTicks, now).TotalMilliseconds, _watch.Elapsed.TotalMilliseconds, cpu, _drawCalls);
        }
        _lastTicks = now;
        _frameInStage++;
        var stageFrames = _stage == 0 ? Empty : sides * (WarmBlock + Block * _rounds);
        if (_frameInStage == stageFrames)
        {
            _frameInStage = 0;
            _stage++;
            switch (_stage)
            {
                case 1:
                    UiBenchScreen.Build(_world, _root);
                    break;
                case 2:
                    // the main screen's world takes the place of the benchmark screen's
                    _root.SetActive(false);
                    _world = MainScreen.Create(out _, headless: false);
                    for (var i = 0; i < MainScreen.WarmUpFrames; i++)
                    {
                        MainScreen.Step(_world);
                        // drawn now and then: the monsters' pictures are on the device before the blocks
                        if (i % 10 == 0)
                        {
                            _renderer!.Draw(_world, w, h);
                        }
                    }
                    _mainScreen = true;
                    _renderer!.Draw(_world, w, h);
                    _mainItems = _renderer.LastItemCount;
                    _capture = ScreenCapture.Take(_world, w, h, _renderer.Background);
                    _mainBatch = MainScreenSpriteBatch.Of(GraphicsDevice, _capture, BenchContent.Find());
                    _anchor = AnchorScreen.Of(GraphicsDevice, _capture, BenchContent.Find(), Path.Combine(UiBenchScreen.Content(), "Font"));
                    break;
                default:
                    Exit();
                    break;
            }
        }
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _batchScreen?.Dispose();
        _mainBatch?.Dispose();
        _anchor?.Dispose();
        _world.Dispose();
        base.UnloadContent();
    }

    /// <summary>One side of a stage: its counted frames, summed by block.</summary>
    private sealed class Side
    {
        public readonly List<(double Frame, double Draw, double DrawCpu, int N)> Blocks = [];
        private int _round = -1;

        public int DrawCalls { get; private set; }

        public double FrameMs => Blocks.Sum(b => b.Frame * b.N) / Blocks.Sum(b => b.N);

        public double DrawMs => Blocks.Sum(b => b.Draw * b.N) / Blocks.Sum(b => b.N);

        public double DrawCpuMs => Blocks.Sum(b => b.DrawCpu * b.N) / Blocks.Sum(b => b.N);

        public void Add(int round, double frame, double draw, double cpu, int calls)
        {
            if (round != _round)
            {
                Blocks.Add((0, 0, 0, 0));
                _round = round;
            }
            var (f, d, c, n) = Blocks[^1];
            // running means of the block
            Blocks[^1] = ((f * n + frame) / (n + 1), (d * n + draw) / (n + 1), (c * n + cpu) / (n + 1), n + 1);
            DrawCalls = calls;
        }
    }
}
