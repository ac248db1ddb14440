using System.Diagnostics;
using Microsoft.Xna.Framework;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// "ui-window": screens rendered in a real window (run it under xvfb-run), with the draw calls
/// read from the device's metrics, in one run: an empty frame of the window; the benchmark screen
/// and a minimal program drawing the same sprites (nine slices each) and texts with MonoGame's
/// SpriteBatch and FontStashSharp; then the main screen (<see cref="MainScreen"/>, a frame of
/// play each window frame) drawn by the window host's renderer and, from one of its frames, by
/// SpriteBatch and FontStashSharp (<see cref="MainScreenSpriteBatch"/>) while the game goes on
/// the same. Vsync and the fixed step are off so that the frame times are the work itself.
/// </summary>
/// <remarks>
/// The main screen, three runs under xvfb-run (Mesa's software GL) on a shared 15-core EPYC at
/// 2.45 GHz, 450 x 800 back buffer; the empty frame took 1.3 to 1.6 ms in them:
/// <code>
///                                  frame            draw pass        draw calls
/// main screen (window host)        4.16 - 4.52 ms   1.65 - 1.74 ms   66
/// main screen with SpriteBatch     3.38 - 3.70 ms   1.12 - 1.21 ms   66
/// host over SpriteBatch            1.17 - 1.27x     1.42 - 1.54x
/// </code>
/// The aim of at most 1.1x the SpriteBatch program is not met: the frame is 0.07 to 0.17x over
/// it, the draw pass 0.32 to 0.44x. Where the host's draw pass goes, timed once around the sink's
/// calls (the timers are not kept; the pass took 1.85 to 1.9 ms then): the GL submission of its
/// 66 batches 1.20 to 1.28 ms, against 1.09 to 1.16 ms for SpriteBatch's End; the CPU side of the
/// pass 0.26 ms (802 draw items walked and culled one by one, the four dungeon pages out of view
/// among them, and their vertices built), against 0.1 to 0.2 ms of queueing in the twin; scissor
/// and effect 0.02 ms. The host submits 1,007 quads to the twin's 803 at most (453 sprites, 350
/// characters with their spaces): an outlined glyph is two quads here, its outline and its face,
/// where FontStashSharp's stroked glyph is one, and quads wholly outside their clip are still
/// submitted (the twin drops them).
/// </remarks>
public sealed class UiWindowBench : Microsoft.Xna.Framework.Game
{
    private const int Warmup = 60;
    private const int Measured = 300;

    private readonly GraphicsDeviceManager _graphics;
    private World _world;
    private readonly SceneObject _root;
    private readonly Stopwatch _watch = new();
    private Renderer? _renderer;
    private int _frame;
        private readonly List<(string Name, double FrameMs, double DrawMs, int DrawCalls)> _results = [];
    private double _frameSum;
    private double _drawSum;
    private int _drawCalls;
    private long _lastTicks;
    private SpriteBatchScreen? _batchScreen;
    private MainScreenSpriteBatch? _mainBatch;
    private bool _mainScreen;
    private int _mainItems;

    private UiWindowBench()
    {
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

    public static void Measure()
    {
        using var game = new UiWindowBench();
        game.Run();
        foreach (var (name, frame, draw, calls) in game._results)
        {
            Console.WriteLine($"{name,-36} frame {frame,7:0.000} ms   draw pass {draw,7:0.000} ms   draw calls {calls}");
        }
        if (game._results.Count == Phases && game._mainBatch is { } twin)
        {
            var (_, hostFrame, hostDraw, _) = game._results[3];
            var (_, batchFrame, batchDraw, _) = game._results[4];
            Console.WriteLine($"main screen: {game._mainItems} draw items, {twin.HostQuads} quads; its SpriteBatch twin: {twin.Sprites} sprites, {twin.Texts} texts of {twin.Characters} characters");
            Console.WriteLine($"main screen over its SpriteBatch twin: frame {hostFrame / batchFrame:0.00}x, draw pass {hostDraw / batchDraw:0.00}x");
        }
    }

    private const int Phases = 5;

    protected override void LoadContent()
    {
        _renderer = new Renderer(GraphicsDevice);
        _batchScreen = new SpriteBatchScreen(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_mainScreen)
        {
            // a frame of play a window frame, however fast they come, as the headless benchmark steps it
            MainScreen.Step(_world);
        }
        else
        {
            _world.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var phase = _frame / (Warmup + Measured);
        _watch.Restart();
        switch (phase)
        {
            case 2:
                _batchScreen!.Draw(w, h);
                break;
            case 4:
                _mainBatch!.Draw();
                break;
            default:
                _renderer!.Draw(_world, w, h);
                break;
        }
        _watch.Stop();
        var drawCalls = (int)GraphicsDevice.Metrics.DrawCount;
        var now = Stopwatch.GetTimestamp();
        var inPhase = _frame % (Warmup + Measured);
        if (inPhase >= Warmup && _lastTicks != 0)
        {
            _frameSum += Stopwatch.GetElapsedTime(_lastTicks, now).TotalMilliseconds;
            _drawSum += _watch.Elapsed.TotalMilliseconds;
            _drawCalls = drawCalls;
        }
        _lastTicks = now;
        _frame++;
        if (_frame % (Warmup + Measured) == 0)
        {
            string[] names = ["empty frame", $"{UiBenchScreen.Sprites} sprites + {UiBenchScreen.Labels} labels", "the same with SpriteBatch",
                "main screen (window host)", "main screen with SpriteBatch"];
            _results.Add((names[phase], _frameSum / Measured, _drawSum / Measured, _drawCalls));
            _frameSum = _drawSum = 0;
            switch (phase)
            {
                case 0:
                    UiBenchScreen.Build(_world, _root);
                    break;
                case 1:
                    _root.SetActive(false);
                    break;
                case 2:
                    // the main screen's world takes the place of the benchmark screen's
                    _world = MainScreen.Create(out _, headless: false);
                    for (var i = 0; i < MainScreen.WarmUpFrames; i++)
                    {
                        MainScreen.Step(_world);
                    }
                    _mainScreen = true;
                    break;
                case 3:
                    _mainItems = _renderer!.LastItemCount;
                    _mainBatch = MainScreenSpriteBatch.Capture(GraphicsDevice, _world, w, h, _renderer.Background);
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
        _world.Dispose();
        base.UnloadContent();
    }
}
