using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Vornish.Engine;

/// <summary>
/// The window host: MonoGame's loop at 60 frames a second, the game's layout scaled to fit a
/// resizable window, the mouse as the finger, Escape as the back key. Minimising pauses,
/// restoring resumes (and a sleep of the machine is a pause and a resume, through
/// <see cref="SuspendWatch"/>), closing quits (and so do SIGTERM and SIGINT, through <see cref="Signals"/>).
/// </summary>
public sealed class WindowHost : Game
{
    // the world still booting while the window and its GL context come up; taken by Initialize
    private Task<World>? _booting;
    private World _world = null!;
    private readonly HostOptions _options;
    private readonly float _aspect;
    private readonly GraphicsDeviceManager _graphics;
    private SuspendWatch _suspend = null!;
    private Renderer? _renderer;
    private readonly List<WindowEvent> _windowEvents = [];
    private WindowEvents? _events;
    private KeyboardState _lastKeys;
    private int _lastWheel;
    private bool _minimized;
    // after a press lost with the window the window library still believes the button down, and
    // swallows the next press (it sees no change); until its release comes, the display's own
    // button state stands in for a press on the window (once the display has been seen to report
    // it up: a library without the display's state answers with its own)
    private bool _staleButton;
    private bool _displaySeenUp;
    private Vector2 _pointerAt;
    private int _framesRun;
    private long _lastDrawn;
    private bool _quitting;

    /// <summary>The window's first height in pixels; its width keeps the layout's shape.</summary>
    public const int StartHeight = 800;

    /// <param name="settings">The game's settings (by default the ones in use): the title and the layout's shape.</param>
    public WindowHost(World world, HostOptions options, EngineSettings? settings = null)
        : this(Task.FromResult(world), options, settings)
    {
        LoadPicturesAhead(world);
    }

    /// <summary>
    /// A window for a world still being booted on a worker: the window library (its start made
    /// ahead by <see cref="WindowBindings.PrepareAhead"/> is waited for first), the window and its
    /// GL context come up on this thread meanwhile, and the world is taken (waited for, if need
    /// be) once the GL device exists, before anything of the world is used. A boot that failed
    /// throws out of <see cref="Game.Run()"/>. The boot touches no GL: its pictures are decoded
    /// on workers and uploaded by the first draw.
    /// </summary>
    public WindowHost(Task<World> booting, HostOptions options, EngineSettings? settings = null)
        : this(booting, options, settings, WindowBindings.AwaitWindowLibrary())
    {
    }

    // the window library's start made ahead is waited for before the framework's own (see WindowBindings)
    private WindowHost(Task<World> booting, HostOptions options, EngineSettings? settings, bool windowLibraryReady)
    {
        _ = windowLibraryReady;
        _booting = booting;
        _options = options;
        settings ??= EngineSettings.Current;
        _aspect = settings is null ? InputState.ReferenceWidth / InputState.ReferenceHeight : settings.ReferenceWidth / settings.ReferenceHeight;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = (int)MathF.Round(StartHeight * _aspect),
            PreferredBackBufferHeight = StartHeight,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = FrameLength;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = settings?.Title ?? "";
        Exiting += (_, _) => _world?.Quit();
    }

    private Task<MonoGameAudioDevice?>? _audio;

    // the loop's fixed step, 1/60 s in whole ticks
    internal static readonly TimeSpan FrameLength = TimeSpan.FromSeconds(1.0 / 60.0);

    /// <summary>
    /// The seconds a frame of the loop steps the world. The fixed step's own length is whole ticks,
    /// a hair under 1/60 s, and summed over a wait of whole frames it came short of the wait, so that
    /// every wait in the window ended a frame late (each of the logo's steps, the game services' second): a
    /// fixed step counts 1/60 s, as in the headless host. A longer step (the loop catching up past
    /// its limit) counts what it says.
    /// </summary>
    internal static float StepSeconds(TimeSpan elapsed) => elapsed == FrameLength ? HostOptions.FrameSeconds : (float)elapsed.TotalSeconds;

    /// <summary>The signals that quit the game; seen here too while minimised, when no frame runs the posted quit.</summary>
    public QuitSignals? Signals { get; set; }

    public Renderer? Renderer => _renderer;

    /// <summary>True when --screenshot was given and the picture could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Called after each drawn frame (tests and benchmarks read the device metrics).</summary>
    public Action<WindowHost>? AfterDraw { get; set; }

    /// <summary>
    /// Starts decoding, on workers, the pictures of the scene built so far, so that the first
    /// draw finds them ready (a boot calls it once its first scene is in; any thread).
    /// </summary>
    public static void LoadPicturesAhead(World world)
    {
        foreach (var sprite in world.FindComponents<Sprite>(includeInactive: true))
        {
            sprite.SpriteData?.Atlas.Texture.LoadAhead();
        }
    }

    // the booted world, waited for if it is not ready yet
    private void TakeWorld()
    {
        if (_booting is not { } booting)
        {
            return;
        }
        _booting = null;
        _world = booting.GetAwaiter().GetResult();
        _suspend = new SuspendWatch(_world);
    }

    protected override void Initialize()
    {
        TakeWorld();
        // never taller than the screen: keep the layout's shape inside the display
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var maxH = Math.Max(320, mode.Height - 80);
        if (_graphics.PreferredBackBufferHeight > maxH)
        {
            _graphics.PreferredBackBufferHeight = maxH;
            _graphics.PreferredBackBufferWidth = (int)(maxH * _aspect);
        }
        _graphics.ApplyChanges();
        Window.TextInput += OnTextInput;
        _events = WindowEvents.TryStart(Window.Handle);
        if (_events is null)
        {
            Log.Warning("the window's events cannot be watched: the pointer is polled, so a drag is seen only when it ends");
        }
        base.Initialize();
        // the audio device is probed on a worker once the window and its GL device are up: probed
        // while they came up, its libraries' loading held the dynamic loader's lock that the GL
        // driver's loading waits for, and the window's first frame came 30-50 ms later
        _audio = Task.Run(MonoGameAudioDevice.TryCreate);
    }

    // without an audio device (a headless display, no sound card) the world's audio stays silent;
    // the probe's answer is taken on the first frame it is in (a sound played before then is silent, as
    // without a device: the logo plays none, and the probe ends long before the title's music)
    private void TakeAudioDevice()
    {
        if (_audio is not { IsCompleted: true } probe)
        {
            return;
        }
        _audio = null;
        if (probe.IsCompletedSuccessfully && probe.Result is { } audio)
        {
            _world.Audio.AttachDevice(audio);
        }
    }

    // the renderer is made by the first draw: made here, its 4 - 5 ms came before the loop's clock
    // started, and so before every wait of the start; the first draw's length the loop catches up
    protected override void LoadContent()
    {
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        switch (e.Character)
        {
            case '\b':
                _world.Input.FeedText(new TextInputEvent(TextInputKind.Backspace));
                break;
            case '\r' or '\n':
                _world.Input.FeedText(new TextInputEvent(TextInputKind.Submit));
                break;
            default:
                if (!char.IsControl(e.Character))
                {
                    _world.Input.FeedText(new TextInputEvent(TextInputKind.Character, e.Character.ToString()));
                }
                break;
        }
    }

    protected override void Update(GameTime gameTime)
    {
        var minimized = Sdl.IsMinimized(Window.Handle);
        if (minimized != _minimized)
        {
            _minimized = minimized;
            if (minimized)
            {
                // the button's release goes elsewhere while the window is away: no finger is left down
                LoseFinger();
            }
            _world.SetPaused(minimized);
            // the restore's resume counts the time away, a sleep while minimised included
            _suspend.Forget();
        }
        if (_audio is not null)
        {
            TakeAudioDevice();
        }
        if (!_minimized)
        {
            _suspend.Check();
            FeedInput();
            _world.Step(StepSeconds(gameTime.ElapsedGameTime));
            _suspend.FrameDone();
            _framesRun++;
        }
        if (_minimized && Signals is { Received: true })
        {
            _world.RequestQuit();
        }
        if (_world.QuitRequested && !_quitting)
        {
            _quitting = true;
            Exit();
        }
        else if (_options.Frames > 0 && _framesRun >= _options.Frames && _options.ScreenshotFile is null && !_quitting)
        {
            _quitting = true;
            Exit();
        }
        base.Update(gameTime);
    }

    private void FeedInput()
    {
        if (_events is not null)
        {
            FeedWindowEvents(_events);
            return;
        }
        var mouse = Mouse.GetState(Window);
        if (ToReference(mouse.X, mouse.Y, 1) is { } at)
        {
            _world.Input.FeedPointer(at, mouse.LeftButton == Microsoft.Xna.Framework.Input.ButtonState.Pressed && IsActive);
        }
        var wheel = mouse.ScrollWheelValue;
        if (wheel != _lastWheel)
        {
            _world.Input.FeedWheel((wheel - _lastWheel) / 120f);
            _lastWheel = wheel;
        }
        var keys = Keyboard.GetState();
        if (_lastKeys.IsKeyDown(Keys.Escape) && keys.IsKeyUp(Keys.Escape))
        {
            _world.Input.FeedBackKey();
        }
        var ctrl = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
        if (ctrl && keys.IsKeyDown(Keys.V) && !_lastKeys.IsKeyDown(Keys.V))
        {
            Paste();
        }
        _lastKeys = keys;
    }

    private void LoseFinger()
    {
        if (_world.Input.CancelPointer())
        {
            _staleButton = true;
            _displaySeenUp = false;
        }
    }

    /// <summary>Hands the window's events to the input in the order they came.</summary>
    private void FeedWindowEvents(WindowEvents events)
    {
        _windowEvents.Clear();
        events.Drain(_windowEvents);
        FeedEvents();
        if (_staleButton)
        {
            FollowStaleButton();
        }
    }

    /// <summary>The press the window library swallows after a lost finger, read from the display.</summary>
    private void FollowStaleButton()
    {
        var (believed, actual, over) = Sdl.LeftButton(Window.Handle);
        if (!believed)
        {
            // its release has come: its presses are reported again
            _staleButton = false;
        }
        else if (!actual)
        {
            _displaySeenUp = true;
        }
        else if (_displaySeenUp && over && !_world.Input.PendingHeld)
        {
            _world.Input.FeedPointer(_pointerAt, true);
        }
    }

    private void FeedEvents()
    {
        if (_windowEvents.Count == 0)
        {
            return;
        }
        var density = Sdl.PixelsPerPoint(Window.Handle);
        var input = _world.Input;
        foreach (var e in _windowEvents)
        {
            switch (e.Kind)
            {
                case WindowEventKind.PointerMove:
                    if (ToReference(e.X, e.Y, density) is { } moved)
                    {
                        input.FeedPointerMove(moved);
                        _pointerAt = moved;
                    }
                    break;
                case WindowEventKind.PointerDown or WindowEventKind.PointerUp:
                    if (ToReference(e.X, e.Y, density) is { } at)
                    {
                        input.FeedPointer(at, e.Kind == WindowEventKind.PointerDown);
                        _pointerAt = at;
                    }
                    break;
                case WindowEventKind.Wheel:
                    input.FeedWheel(e.Wheel);
                    break;
                case WindowEventKind.BackKeyUp:
                    input.FeedBackKey();
                    break;
                case WindowEventKind.Paste:
                    Paste();
                    break;
                case WindowEventKind.PointerLost:
                    LoseFinger();
                    break;
            }
        }
    }

    /// <summary>
    /// A window position (the pixel at window coordinates times <paramref name="density"/>) as
    /// reference pixels of the layout, where the pixel's centre falls. The layout is fitted to the
    /// back buffer as it is now, as the next picture will draw it: after a resize or a maximise the
    /// last picture's fit is stale (and while another window has the focus, pictures come seldom).
    /// </summary>
    private Vector2? ToReference(float x, float y, float density)
    {
        if (_renderer is null || GraphicsDevice is not { } device)
        {
            return null;
        }
        var pp = device.PresentationParameters;
        var backWidth = pp.BackBufferWidth;
        var backHeight = pp.BackBufferHeight;
        var scale = MathF.Min(backWidth / InputState.ReferenceWidth, backHeight / InputState.ReferenceHeight);
        if (!(scale > 0))
        {
            return null;
        }
        // the same fit as the renderer's: scaled uniformly, centred, the rest left as bars
        var offsetX = (backWidth - InputState.ReferenceWidth * scale) * 0.5f;
        var offsetY = (backHeight - InputState.ReferenceHeight * scale) * 0.5f;
        var refX = ((x + 0.5f) * density - offsetX) / scale - InputState.ReferenceWidth * 0.5f;
        var refY = InputState.ReferenceHeight * 0.5f - ((y + 0.5f) * density - offsetY) / scale;
        return new Vector2(refX, refY);
    }

    private void Paste()
    {
        var text = Sdl.ClipboardText();
        if (text.Length > 0)
        {
            _world.Input.FeedText(new TextInputEvent(TextInputKind.Paste, text));
        }
    }

    /// <summary>Seconds between two pictures while the window is not focused (the game steps at full rate all the same).</summary>
    public const double UnfocusedDrawInterval = 0.25;

    /// <summary>
    /// Whether this frame is drawn: always while focused, a few times a second while another
    /// window has the focus, never while minimised. A game left open for hours then idles, and
    /// what it computes does not change. A screenshot asked for is always drawn.
    /// </summary>
    protected override bool BeginDraw()
    {
        if (_options.ScreenshotFile is null)
        {
            if (_minimized)
            {
                return false;
            }
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!IsActive && System.Diagnostics.Stopwatch.GetElapsedTime(_lastDrawn, now).TotalSeconds < UnfocusedDrawInterval)
            {
                return false;
            }
            _lastDrawn = now;
        }
        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        _renderer ??= new Renderer(GraphicsDevice);
        var w = GraphicsDevice.PresentationParameters.BackBufferWidth;
        var h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var shoot = _options.ScreenshotFile is not null && _framesRun >= Math.Max(1, _options.Frames) && !_quitting;
        if (shoot)
        {
            using var target = new RenderTarget2D(GraphicsDevice, w, h);
            GraphicsDevice.SetRenderTarget(target);
            _renderer.Draw(_world, w, h);
            GraphicsDevice.SetRenderTarget(null);
            ScreenshotFailed = !TryWriteFile(_options.ScreenshotFile!, fs => target.SaveAsPng(fs, w, h), "screenshot");
            _quitting = true;
            Exit();
        }
        _renderer.Draw(_world, w, h);
        AfterDraw?.Invoke(this);
        base.Draw(gameTime);
    }

    /// <summary>
    /// Writes a file the command line asked for, making its folder; a path that cannot be written
    /// is logged and answered with false, never thrown out of the frame.
    /// </summary>
    internal static bool TryWriteFile(string file, Action<Stream> write, string what)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            using (var fs = File.Create(file))
            {
                write(fs);
            }
            Log.Info($"{what} saved: {file}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{what} not saved to '{HostOptions.Printable(file)}': {HostOptions.Printable(e.Message)}");
            return false;
        }
    }

    protected override void UnloadContent()
    {
        _events?.Dispose();
        _events = null;
        // a boot that failed left no world
        _world?.Audio.DetachDevice();
        _renderer?.Dispose();
        base.UnloadContent();
    }
}
