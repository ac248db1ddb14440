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

/// <summary>
/// What the player did this frame. Hosts (or tests) feed raw events at any time; they take effect
/// at the start of the next frame, so every component of a frame sees the same input.
/// Positions are reference pixels: origin at the screen centre, x right, y up, in the game's layout.
/// </summary>
public sealed class InputState
{
    private readonly List<TextInputEvent> _pendingText = [];
    private readonly List<TextInputEvent> _text = [];
    private Vector2 _pendingPosition;
    private bool _pendingHeld;
    private int _pendingPresses;
    private int _pendingReleases;
    private bool _pendingBack;
    private float _pendingWheel;
    private bool _pointerKnown;

    /// <summary>The layout's width in reference pixels (the game's settings, <see cref="ReferenceLayout"/>).</summary>
    public static float ReferenceWidth => ReferenceLayout.Width;

    public static float ReferenceHeight => ReferenceLayout.Height;

    /// <summary>Reference pixels to world units: 2 / the layout's height.</summary>
    public static float WorldUnitsPerPixel => ReferenceLayout.WorldUnitsPerPixel;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>Whether the finger (left mouse button) is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The finger went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The finger went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The back key (Escape) was released this frame.</summary>
    public bool BackKeyUp { get; private set; }

    /// <summary>Mouse wheel notches this frame; positive scrolls content up.</summary>
    public float WheelDelta { get; private set; }

    public IReadOnlyList<TextInputEvent> Text => _text;

    public bool PointerInside => _pointerKnown;

    // ---- feeding -----------------------------------------------------------------------------

    public void FeedPointer(Vector2 referencePosition, bool held)
    {
        _pendingPosition = referencePosition;
        _pointerKnown = true;
        if (held && !_pendingHeld)
        {
            _pendingPresses++;
        }
        else if (!held && _pendingHeld)
        {
            _pendingReleases++;
        }
        _pendingHeld = held;
    }

    public void FeedPointerMove(Vector2 referencePosition) => FeedPointer(referencePosition, _pendingHeld);

    public void FeedBackKey() => _pendingBack = true;

    public void FeedWheel(float notches) => _pendingWheel += notches;

    public void FeedText(TextInputEvent e) => _pendingText.Add(e);

    internal void BeginFrame()
    {
        var old = PointerPosition;
        PointerPosition = _pendingPosition;
        PointerDelta = PointerPosition - old;
        // a press and a release inside one frame still count as a tap
        PointerDown = _pendingPresses > 0;
        PointerUp = _pendingReleases > 0;
        PointerHeld = _pendingHeld;
        _pendingPresses = 0;
        _pendingReleases = 0;
        BackKeyUp = _pendingBack;
        _pendingBack = false;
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
