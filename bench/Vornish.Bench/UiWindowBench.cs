using System.Diagnostics;
using Microsoft.Xna.Framework;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// "ui-window": the benchmark screen rendered in a real window (run it under xvfb-run), with the
/// draw calls read from the device's metrics, beside an empty frame of the same window and a
/// minimal program drawing the same sprites (nine slices each) and texts with MonoGame's
/// SpriteBatch and FontStashSharp, in the same run. Vsync and the fixed step are off so that the
/// frame times are the work itself.
/// </summary>
public sealed class UiWindowBench : Microsoft.Xna.Framework.Game
{
    private const int Warmup = 60;
    private const int Measured = 300;

    private readonly GraphicsDeviceManager _graphics;
    private readonly World _world;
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
            Console.WriteLine($"{name,-28} frame {frame,7:0.000} ms   draw pass {draw,7:0.000} ms   draw calls {calls}");
        }
    }

    protected override void LoadContent()
    {
        _renderer = new Renderer(GraphicsDevice);
        _batchScreen = new SpriteBatchScreen(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        _world.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var phase = _frame / (Warmup + Measured);
        _watch.Restart();
        if (phase < 2)
        {
            _renderer!.Draw(_world, w, h);
        }
        else
        {
            _batchScreen!.Draw(w, h);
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
            string[] names = ["empty frame", $"{UiBenchScreen.Sprites} sprites + {UiBenchScreen.Labels} labels", "the same with SpriteBatch"];
            _results.Add((names[phase], _frameSum / Measured, _drawSum / Measured, _drawCalls));
            _frameSum = _drawSum = 0;
            if (phase == 0)
            {
                UiBenchScreen.Build(_world, _root);
            }
            else if (phase == 1)
            {
                _root.SetActive(false);
            }
            else
            {
                Exit();
            }
        }
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _batchScreen?.Dispose();
        _world.Dispose();
        base.UnloadContent();
    }
}
