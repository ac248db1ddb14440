using System.Diagnostics;
using Microsoft.Xna.Framework;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// "ui-window": the benchmark screen rendered in a real window (run it under xvfb-run), with the
/// draw calls read from the device's metrics, beside an empty frame of the same window in the
/// same run. Vsync and the fixed step are off so that the frame times are the work itself.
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
    private bool _screenBuilt;
    private readonly List<(string Name, double FrameMs, double DrawMs, int DrawCalls)> _results = [];
    private double _frameSum;
    private double _drawSum;
    private int _drawCalls;
    private long _lastTicks;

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

    protected override void LoadContent() => _renderer = new Renderer(GraphicsDevice);

    protected override void Update(GameTime gameTime)
    {
        _world.Step((float)gameTime.ElapsedGameTime.TotalSeconds);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        _watch.Restart();
        _renderer!.Draw(_world, w, h);
        _watch.Stop();
        var drawCalls = (int)GraphicsDevice.Metrics.DrawCount;
        var now = Stopwatch.GetTimestamp();
        var phase = _frame / (Warmup + Measured);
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
            _results.Add((phase == 0 ? "empty frame" : $"{UiBenchScreen.Sprites} sprites + {UiBenchScreen.Labels} labels", _frameSum / Measured, _drawSum / Measured, _drawCalls));
            _frameSum = _drawSum = 0;
            if (!_screenBuilt)
            {
                _screenBuilt = true;
                UiBenchScreen.Build(_world, _root);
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
        _world.Dispose();
        base.UnloadContent();
    }
}
