using Vornish.Engine;

namespace Vornish.Services.Ads;

/// <summary>
/// The "video" of the stand-in ad networks: a screen over the game, clearly marked as a stand-in
/// with no real advertising, that counts a few seconds down in real time and then offers its close
/// button. The back key during the countdown closes it early, without the reward; after the end
/// only the close button closes it, so the back key goes to nobody twice. Its outcome reaches the
/// network at the start of the next frame, as an SDK's callbacks arrive.
/// </summary>
public sealed class StandInVideoScreen : Component
{
    public const string ObjectName = "StandInVideo";

    private Label _countdown = null!;
    private Button _close = null!;
    private Sprite _closeSprite = null!;
    private Action? _ended;
    private Action<bool>? _closed;
    private float _elapsed;
    private int _shownSeconds = -1;

    /// <summary>The network whose video this stands in for.</summary>
    public string Network { get; private set; } = "";

    /// <summary>How long the video runs, in seconds of real time.</summary>
    public float Seconds { get; private set; }

    /// <summary>The countdown has run out: the reward is earned and the close button available.</summary>
    public bool Ended { get; private set; }

    /// <summary>Whether the close button can be pressed.</summary>
    public bool CanClose => _close.IsEnabled;

    /// <summary>The countdown text shown, for tests and screenshots.</summary>
    public string CountdownText => _countdown.Text;

    /// <summary>The video on screen in a world, if any.</summary>
    public static StandInVideoScreen? Showing(World world) =>
        world.Find(ObjectName)?.GetComponent<StandInVideoScreen>() is { IsDestroyed: false } s && s._closed is not null ? s : null;

    /// <summary>
    /// Shows a video of <paramref name="seconds"/>; <paramref name="ended"/> runs when it has been
    /// watched to the end, <paramref name="closed"/> once it is closed (true when it had ended).
    /// </summary>
    public static StandInVideoScreen Open(World world, string network, float seconds, Action? ended, Action<bool> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        var root = StandInScreens.CreateRoot(world, ObjectName);
        var screen = root.AddComponent<StandInVideoScreen>();
        screen.Network = network;
        screen.Seconds = Math.Max(0, seconds);
        screen._ended = ended;
        screen._closed = closed;
        screen.Build();
        return screen;
    }

    /// <summary>The close button's press: only once the video has ended.</summary>
    public void Close()
    {
        if (Ended)
        {
            Finish(true);
        }
    }

    /// <summary>Closed before the end (the back key): no reward.</summary>
    public void CloseEarly()
    {
        if (!Ended)
        {
            Finish(false);
        }
    }

    protected override void Update()
    {
        if (_closed is null)
        {
            return;
        }
        // the back key closes the video: before its end without the reward, after it as the close
        // button does (the game leaves the press to the video while it is on screen)
        if (World.Input.TryUseBackKey())
        {
            if (Ended)
            {
                Close();
            }
            else
            {
                CloseEarly();
            }
            return;
        }
        if (Ended)
        {
            return;
        }
        _elapsed += World.Clock.UnscaledDeltaTime;
        if (_elapsed < Seconds)
        {
            ShowCountdown();
            return;
        }
        Ended = true;
        _countdown.Text = "Reward earned: you may close the video.";
        _close.IsEnabled = true;
        _closeSprite.Alpha = 1;
        if (_ended is { } ended)
        {
            World.MainThread.Post(ended);
        }
    }

    private void ShowCountdown()
    {
        var left = (int)MathF.Ceiling(Seconds - _elapsed);
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            _countdown.Text = $"Reward in {left} s";
        }
    }

    private void Finish(bool completed)
    {
        var closed = _closed;
        _closed = null;
        World.Destroy(Object);
        if (closed is not null)
        {
            World.MainThread.Post(() => closed(completed));
        }
    }

    private void Build()
    {
        var ui = UiBuilder.Under(Object);
        ui.Panel("Panel").SortingOrder(StandInScreens.SortingOrder).RenderQueue(StandInScreens.RenderQueue).With(p =>
        {
            StandInScreens.Backdrop(p, 0.85f);
            p.Sprite("panel", "Frame").Atlas(GalleryAtlas.Name).Sliced().Size(620, 720).Depth(1);
            p.Label("STAND-IN VIDEO", "Title").FontSize(44).Color("FFD21D").Size(560, 60).Depth(2).At(0, 290);
            p.Label("No real advertising.\nThis screen stands in for a rewarded video of the " + Network + ".", "Note")
                .FontSize(26).Color("E8ECF8").Markup(false).Size(540, 140).Depth(2).At(0, 150);
            _countdown = p.Label("", "Countdown").FontSize(34).Color("FFFFFF").Size(540, 60).Depth(2).At(0, -10);
            _closeSprite = StandInScreens.Button(p, "CloseButton", "Close", 240, 80, 2, Close).At(0, -250);
            _close = _closeSprite.Object.GetComponent<Button>()!;
        });
        // there, but plainly not yet to be pressed
        _close.IsEnabled = false;
        _closeSprite.Alpha = 0.35f;
        ShowCountdown();
    }
}
