using System.Numerics;

namespace Vornish.Engine;

public enum TextInputKind
{
    Character,
    Backspace,
    Submit,
    Paste,
}

public readonly record struct TextInputEvent(TextInputKind Kind, string Text = "");

public enum PointerEventKind : byte
{
    /// <summary>The finger moved (held or not).</summary>
    Move,
    Press,
    Release,
    /// <summary>The wheel turned by <see cref="PointerEvent.Notches"/> at the position.</summary>
    Wheel,

    /// <summary>The finger left without lifting where it was (the window went away under it): a release that is no tap.</summary>
    Cancel,
}

/// <summary>One thing the pointer did, at a position in reference pixels.</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, float Notches = 0);

/// <summary>
/// What the player did this frame. Hosts (or tests) feed raw events at any time; they take effect
/// at the start of the next frame, so every component of a frame sees the same input. The pointer's
/// events are kept in the order they came (<see cref="PointerEvents"/>), so a press, moves and a
/// release inside one frame all reach the dispatcher; the summary properties describe the frame as
/// a whole for code that polls.
/// Positions are reference pixels: origin at the screen centre, x right, y up, in the game's layout.
/// </summary>
public sealed class InputState
{
    private readonly List<TextInputEvent> _pendingText = [];
    private readonly List<TextInputEvent> _text = [];
    private readonly List<PointerEvent> _pendingEvents = [];
    private readonly List<PointerEvent> _events = [];
    private Vector2 _pendingPosition;
    private bool _pendingHeld;
    private int _pendingBack;
    private bool _backThisFrame;
    private bool _backUsed;
    private float _pendingWheel;
    private bool _pointerKnown;
    private bool _pressRefused;

    /// <summary>The layout's width in reference pixels (the game's settings, <see cref="ReferenceLayout"/>).</summary>
    public static float ReferenceWidth => ReferenceLayout.Width;

    public static float ReferenceHeight => ReferenceLayout.Height;

    /// <summary>Reference pixels to world units: 2 / the layout's height.</summary>
    public static float WorldUnitsPerPixel => ReferenceLayout.WorldUnitsPerPixel;

    /// <summary>
    /// Where the pointer is: after the frame's events, or, while the dispatcher sends an event,
    /// where that event happened (so a handler of a drag sees each step of it).
    /// </summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Whether the finger (left mouse button) is down at the end of the frame's events.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The finger went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The finger went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The pointer's events of this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _events;

    /// <summary>
    /// The back key (Escape) was released this frame and nobody has used the press yet. Code that
    /// acts on it takes it with <see cref="TryUseBackKey"/>, so one press closes one layer.
    /// </summary>
    public bool BackKeyUp => _backThisFrame && !_backUsed;

    /// <summary>Mouse wheel notches this frame; positive scrolls content up.</summary>
    public float WheelDelta { get; private set; }

    public IReadOnlyList<TextInputEvent> Text => _text;

    public bool PointerInside => _pointerKnown;

    /// <summary>Takes this frame's back press for the caller: true once, false for everyone after.</summary>
    public bool TryUseBackKey()
    {
        if (!BackKeyUp)
        {
            return false;
        }
        _backUsed = true;
        return true;
    }

    // ---- feeding -----------------------------------------------------------------------------

    /// <summary>
    /// The pointer is at a position, held or not; a change of either is an event. A press outside
    /// the layout (in the bars beside or above it in a window of another shape) touches nothing:
    /// the finger stays up until the button comes up, wherever it moves meanwhile. A finger held
    /// down inside stays held when it moves out.
    /// </summary>
    public void FeedPointer(Vector2 referencePosition, bool held)
    {
        if (!held)
        {
            _pressRefused = false;
        }
        else if (!_pendingHeld && (_pressRefused || !InsideLayout(referencePosition)))
        {
            _pressRefused = true;
            held = false;
        }
        // a change of place comes before a change of the button, as a window reports them
        if (referencePosition != _pendingPosition || !_pointerKnown)
        {
            _pendingEvents.Add(new PointerEvent(PointerEventKind.Move, referencePosition));
        }
        if (held != _pendingHeld)
        {
            _pendingEvents.Add(new PointerEvent(held ? PointerEventKind.Press : PointerEventKind.Release, referencePosition));
        }
        _pendingPosition = referencePosition;
        _pointerKnown = true;
        _pendingHeld = held;
    }

    public void FeedPointerMove(Vector2 referencePosition) => FeedPointer(referencePosition, _pendingHeld);

    /// <summary>Whether a point in reference pixels lies on the layout (its edges included).</summary>
    public static bool InsideLayout(Vector2 referencePosition) =>
        MathF.Abs(referencePosition.X) <= ReferenceWidth * 0.5f && MathF.Abs(referencePosition.Y) <= ReferenceHeight * 0.5f;

    /// <summary>
    /// The held finger is gone without a release of its own (the window was hidden or minimised
    /// while the button was down, and the release went elsewhere): the press ends where it is,
    /// without a tap, so the next move is no drag. Nothing happens while the finger is up.
    /// </summary>
    /// <returns>Whether a held finger was let go (or a button held since a press in the bars was forgotten).</returns>
    public bool CancelPointer()
    {
        if (_pressRefused)
        {
            // the button went down in the bars: no finger to let go, but the button is gone all the same
            _pressRefused = false;
            return true;
        }
        if (!_pendingHeld)
        {
            return false;
        }
        _pendingHeld = false;
        _pendingEvents.Add(new PointerEvent(PointerEventKind.Cancel, _pendingPosition));
        return true;
    }

    /// <summary>Whether the finger is down after the events fed so far (the next frame's <see cref="PointerHeld"/>).</summary>
    internal bool PendingHeld => _pendingHeld;

    /// <summary>One release of the back key; several inside one frame are used one a frame.</summary>
    public void FeedBackKey() => _pendingBack++;

    public void FeedWheel(float notches)
    {
        if (notches == 0)
        {
            return;
        }
        _pendingWheel += notches;
        _pendingEvents.Add(new PointerEvent(PointerEventKind.Wheel, _pendingPosition, notches));
    }

    public void FeedText(TextInputEvent e) => _pendingText.Add(e);

    internal void BeginFrame()
    {
        var old = PointerPosition;
        _events.Clear();
        _events.AddRange(_pendingEvents);
        _pendingEvents.Clear();
        PointerPosition = _pendingPosition;
        PointerDelta = PointerPosition - old;
        var down = false;
        var up = false;
        foreach (var e in _events)
        {
            down |= e.Kind == PointerEventKind.Press;
            up |= e.Kind is PointerEventKind.Release or PointerEventKind.Cancel;
        }
        // a press and a release inside one frame still count as a tap
        PointerDown = down;
        PointerUp = up;
        PointerHeld = _pendingHeld;
        _backThisFrame = _pendingBack > 0;
        _backUsed = false;
        if (_pendingBack > 0)
        {
            _pendingBack--;
        }
        WheelDelta = _pendingWheel;
        _pendingWheel = 0;
        _text.Clear();
        _text.AddRange(_pendingText);
        _pendingText.Clear();
    }

    /// <summary>Reference pixels to world units on the default (UI) camera.</summary>
    public static Vector2 ReferenceToWorld(Vector2 reference) => reference * WorldUnitsPerPixel;

    public static Vector2 WorldToReference(Vector2 world) => world / WorldUnitsPerPixel;
}
