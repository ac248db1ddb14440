using System.Numerics;

namespace Vornish.Engine;

public enum ScrollMovement
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A list that moves its own content by rules of its own (a recycling list that moves a grid
/// inside a clip that stays put). The scroll view still takes the list's touches, on its hit box,
/// from the children's <see cref="ScrollDrag"/> and from the wheel, and hands them over here in
/// place of moving the panel.
/// </summary>
public interface IScrollMotion
{
    /// <summary>The finger went down on the list (true), or let go wherever it was (false).</summary>
    void ScrollPress(bool pressed);

    /// <summary>The held finger moved, in the scroll view's local reference pixels (the space its content lies in).</summary>
    void ScrollDrag(Vector2 localDelta);

    /// <summary>The wheel: a distance in local reference pixels, positive towards the start of the list (the top, or the left).</summary>
    void ScrollWheel(float distance);
}

/// <summary>
/// Drags the content of a clipping panel (the panel on the same object) along one axis. A drag
/// moves the panel's object and shifts its clip offset back, so the clip stays put and the content
/// slides under it: a vertical list's local y grows as it scrolls down (towards later rows).
/// Released, the content coasts on its momentum and springs back inside its bounds; the wheel
/// scrolls too. Children forward their touches with <see cref="ScrollDrag"/>. With a
/// <see cref="Motion"/>, the touches go to it and the scroll view moves nothing itself.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler
{
    private readonly List<Widget> _scratch = [];
    private Panel? _panel;
    private Rect? _bounds;
    private bool _boundsDirty = true;
    private bool _pressed;
    private bool _dragStarted;
    private bool _moving;
    private Vector3 _momentum;
    private bool _springing;
    private Vector3 _springTarget;
    private float _springStrength;
    private Action? _springFinished;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Vertical;

    /// <summary>How much of the drag speed is kept as momentum (percent-like, as in the fling feel).</summary>
    public float MomentumAmount { get; set; } = 35f;

    /// <summary>The decay of the momentum after release (see <see cref="Spring.Dampen(ref Vector3, float, float)"/>).</summary>
    public float DampenStrength { get; set; } = 9f;

    /// <summary>How quickly the content springs back inside its bounds.</summary>
    public float SpringStrength { get; set; } = 13f;

    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>Ignore drags while the content fits inside the clip.</summary>
    public bool DisableDragIfFits { get; set; }

    /// <summary>Reference pixels one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 80f;

    /// <summary>The centring component of the content, if any; it takes over where the content comes to rest.</summary>
    public ScrollCenter? CenterOnChild { get; set; }

    /// <summary>Moves the content in place of the scroll view, which then only takes the touches and hands them over.</summary>
    public IScrollMotion? Motion { get; set; }

    public Action? OnDragStarted { get; set; }

    public Action? OnDragFinished { get; set; }

    /// <summary>Run when a fling or spring has come to rest.</summary>
    public Action? OnStoppedMoving { get; set; }

    public Panel Panel => _panel is { IsDestroyed: false } ? _panel : _panel = Object.GetComponent<Panel>() ?? Object.AddComponent<Panel>();

    /// <summary>The content's movement per 1/60 s frame, in the panel's parent space.</summary>
    public Vector3 Momentum
    {
        get => _momentum;
        set => _momentum = value;
    }

    public bool IsDragging => _pressed && _dragStarted;

    public bool IsSpringing => _springing;

    public Vector3 Axis => Movement == ScrollMovement.Vertical ? Vector3.UnitY : Vector3.UnitX;

    /// <summary>The content's bounds in the panel's local reference pixels (null when it has no widgets).</summary>
    public Rect? Bounds
    {
        get
        {
            if (_boundsDirty)
            {
                UpdateBounds();
            }
            return _bounds;
        }
    }

    /// <summary>The scroll view holding an object (at or above it), if any.</summary>
    public static ScrollView? FindFor(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<ScrollView>() is { } sv)
            {
                return sv;
            }
        }
        return null;
    }

    /// <summary>Measures the content again now.</summary>
    public void UpdateBounds()
    {
        _boundsDirty = false;
        _bounds = UiBounds.Of(Object, Object, _scratch, Object);
    }

    /// <summary>Measures the content again before its bounds are next used.</summary>
    public void MarkBoundsDirty() => _boundsDirty = true;

    /// <summary>Stops a spring-back or centring motion where it is.</summary>
    public void DisableSpring()
    {
        _springing = false;
        _springFinished = null;
    }

    /// <summary>Puts the content's start (top, or left) at the clip's start, with no motion left.</summary>
    public void ResetPosition()
    {
        UpdateBounds();
        _momentum = Vector3.Zero;
        DisableSpring();
        if (_bounds is not { } b)
        {
            return;
        }
        var view = Panel.ClipRect;
        var d = Movement == ScrollMovement.Vertical ? new Vector2(0, view.YMax - b.YMax) : new Vector2(view.X - b.X, 0);
        MoveLocal(d);
    }

    /// <summary>Moves the content by an offset in the panel's local reference pixels; the clip stays where it is.</summary>
    public void MoveLocal(Vector2 delta)
    {
        if (delta == Vector2.Zero)
        {
            return;
        }
        var o = Object;
        var s = o.LocalScale;
        var along = new Vector3(delta.X * s.X, delta.Y * s.Y, 0);
        o.LocalPosition += along;
        Panel.ClipOffset -= delta;
    }

    /// <summary>Moves the content by an offset in the panel's parent space.</summary>
    public void MoveRelative(Vector3 delta)
    {
        var s = Object.LocalScale;
        MoveLocal(new Vector2(s.X != 0 ? delta.X / s.X : 0, s.Y != 0 ? delta.Y / s.Y : 0));
    }

    /// <summary>How far (panel-local) the content must move to lie inside the clip; zero when it does.</summary>
    public Vector2 ConstrainOffset()
    {
        if (Bounds is not { } b)
        {
            return Vector2.Zero;
        }
        var view = Panel.ClipRect;
        if (Movement == ScrollMovement.Vertical)
        {
            float dy = 0;
            if (b.Height <= view.Height)
            {
                dy = view.YMax - b.YMax;
            }
            else if (b.YMax < view.YMax)
            {
                dy = view.YMax - b.YMax;
            }
            else if (b.Y > view.Y)
            {
                dy = view.Y - b.Y;
            }
            return new Vector2(0, dy);
        }
        float dx = 0;
        if (b.Width <= view.Width)
        {
            dx = view.X - b.X;
        }
        else if (b.X > view.X)
        {
            dx = view.X - b.X;
        }
        else if (b.XMax < view.XMax)
        {
            dx = view.XMax - b.XMax;
        }
        return new Vector2(dx, 0);
    }

    /// <summary>Starts a spring back inside the bounds when the content is outside them; true when it did.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var c = ConstrainOffset();
        if (c.LengthSquared() < 0.01f)
        {
            return false;
        }
        _momentum = Vector3.Zero;
        if (instant)
        {
            DisableSpring();
            MoveLocal(c);
        }
        else
        {
            var s = Object.LocalScale;
            SpringTo(Object.LocalPosition + new Vector3(c.X * s.X, c.Y * s.Y, 0), SpringStrength, null);
        }
        return true;
    }

    /// <summary>Moves the content's object towards a local position on a spring, the clip staying put.</summary>
    public void SpringTo(Vector3 localPosition, float strength, Action? onFinished)
    {
        _springing = true;
        _springTarget = localPosition;
        _springStrength = strength;
        _springFinished = onFinished;
        _moving = true;
    }

    // ---- touches (own hit box, or forwarded by children) ----------------------------------

    public void OnPress(bool pressed) => Press(pressed);

    public void OnDrag(Vector2 delta) => Drag(delta);

    public void OnScroll(float delta) => Scroll(delta);

    public void Press(bool pressed)
    {
        if (!Enabled || !Object.ActiveInHierarchy)
        {
            return;
        }
        if (pressed)
        {
            _pressed = true;
            _dragStarted = false;
            _momentum = Vector3.Zero;
            DisableSpring();
            MarkBoundsDirty();
            Motion?.ScrollPress(true);
            return;
        }
        if (!_pressed)
        {
            return;
        }
        _pressed = false;
        var dragged = _dragStarted;
        _dragStarted = false;
        if (Motion is { } motion)
        {
            motion.ScrollPress(false);
            if (dragged)
            {
                OnDragFinished?.Invoke();
            }
            return;
        }
        if (CenterOnChild is { Enabled: true } center && center.Object.ActiveInHierarchy)
        {
            center.Recenter();
        }
        else if (RestrictWithinPanel && Panel.Clipping)
        {
            RestrictWithinBounds(false);
        }
        if (dragged)
        {
            OnDragFinished?.Invoke();
        }
        _moving = true;
    }

    /// <summary>A finger movement in reference pixels of the screen.</summary>
    public void Drag(Vector2 referenceDelta)
    {
        if (!_pressed || !Enabled || referenceDelta == Vector2.Zero)
        {
            return;
        }
        if (Motion is { } motion)
        {
            if (!_dragStarted)
            {
                _dragStarted = true;
                OnDragStarted?.Invoke();
            }
            motion.ScrollDrag(ToLocal(referenceDelta));
            return;
        }
        if (DisableDragIfFits && ContentFits())
        {
            return;
        }
        var d = ToParent(referenceDelta);
        d = Movement == ScrollMovement.Vertical ? new Vector3(0, d.Y, 0) : new Vector3(d.X, 0, 0);
        if (d == Vector3.Zero)
        {
            return;
        }
        if (!_dragStarted)
        {
            _dragStarted = true;
            OnDragStarted?.Invoke();
        }
        _momentum = Vector3.Lerp(_momentum, _momentum + d * (0.01f * MomentumAmount), 0.67f);
        if (RestrictWithinPanel && Panel.Clipping && ConstrainOffset().LengthSquared() > 1f)
        {
            // past the end the content follows at half speed
            MoveRelative(d * 0.5f);
            _momentum *= 0.5f;
        }
        else
        {
            MoveRelative(d);
        }
        _moving = true;
    }

    /// <summary>Wheel notches; positive moves towards the start of the list (the top, or the left).</summary>
    public void Scroll(float notches)
    {
        if (!Enabled || notches == 0)
        {
            return;
        }
        var distance = notches * WheelStep;
        if (Motion is { } motion)
        {
            motion.ScrollWheel(distance);
            return;
        }
        if (DisableDragIfFits && ContentFits())
        {
            return;
        }
        var perMomentum = Spring.CoastDistance(Vector3.One, DampenStrength).X;
        if (perMomentum <= 0)
        {
            return;
        }
        var push = distance / perMomentum;
        _momentum += Movement == ScrollMovement.Vertical ? new Vector3(0, -push, 0) : new Vector3(push, 0, 0);
        DisableSpring();
        _moving = true;
    }

    private bool ContentFits()
    {
        if (Bounds is not { } b)
        {
            return true;
        }
        var view = Panel.ClipRect;
        return Movement == ScrollMovement.Vertical ? b.Height <= view.Height : b.Width <= view.Width;
    }

    /// <summary>A screen delta in reference pixels as a delta in this object's own space, where its content lies.</summary>
    private Vector2 ToLocal(Vector2 referenceDelta)
    {
        var world = referenceDelta * InputState.WorldUnitsPerPixel;
        return Affine2.FromMatrix(Object.WorldMatrix).TryInvert(out var inv) ? inv.TransformVector(world) : Vector2.Zero;
    }

    /// <summary>A screen delta in reference pixels as a delta in the panel's parent space.</summary>
    private Vector3 ToParent(Vector2 referenceDelta)
    {
        var world = referenceDelta * InputState.WorldUnitsPerPixel;
        var parent = Object.Parent;
        if (parent is null)
        {
            return new Vector3(world, 0);
        }
        return Affine2.FromMatrix(parent.WorldMatrix).TryInvert(out var inv)
            ? new Vector3(inv.TransformVector(world), 0)
            : Vector3.Zero;
    }

    protected override void OnDisable() => Halt();

    // set aside, the list stops as a switched-off one does: no hold, no drag, no glide
    protected override void OnSetAside() => Halt();

    private void Halt()
    {
        if (_pressed)
        {
            Motion?.ScrollPress(false);
        }
        _pressed = false;
        _dragStarted = false;
        _momentum = Vector3.Zero;
        DisableSpring();
    }

    protected override void LateUpdate()
    {
        var dt = World.Clock.UnscaledDeltaTime;
        if (_pressed && !World.Input.PointerHeld)
        {
            // the release went to an object that is gone: let go all the same
            Press(false);
        }
        if (Motion is not null)
        {
            return;
        }
        if (_springing)
        {
            StepSpring(dt);
        }
        if (_pressed)
        {
            // holding still lets the fling die away
            Spring.Dampen(ref _momentum, DampenStrength, dt);
            return;
        }
        if (_momentum.LengthSquared() > 1e-8f)
        {
            var offset = Spring.Dampen(ref _momentum, DampenStrength, dt);
            MoveRelative(offset);
            if (CenterOnChild is { Enabled: true } center && center.Object.ActiveInHierarchy)
            {
                center.Recenter();
            }
            else if (RestrictWithinPanel && Panel.Clipping)
            {
                RestrictWithinBounds(false);
            }
            if (_momentum.LengthSquared() <= 1e-8f)
            {
                _momentum = Vector3.Zero;
            }
            return;
        }
        _momentum = Vector3.Zero;
        if (_moving && !_springing)
        {
            _moving = false;
            OnStoppedMoving?.Invoke();
        }
    }

    private void StepSpring(float dt)
    {
        var pos = Object.LocalPosition;
        var next = Vector3.Lerp(pos, _springTarget, Spring.LerpFactor(_springStrength, dt));
        // within half a pixel the spring is done
        if ((next - _springTarget).LengthSquared() < 0.25f)
        {
            next = _springTarget;
        }
        MoveRelative(next - pos);
        if (next == _springTarget)
        {
            _springing = false;
            var done = _springFinished;
            _springFinished = null;
            done?.Invoke();
        }
    }
}
