namespace Vornish.Engine;

public enum ButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}

/// <summary>
/// A touchable control. It tints its target widget by state (normal, hover, pressed, disabled),
/// optionally swaps the target sprite's picture per state, and on a click runs its click actions,
/// each of which gets the button's object as the sender. The notifications (press and release,
/// drag out, drag back over, click, hover) are virtual so that game buttons can add their own
/// handling after the toolkit's. Needs a <see cref="HitBox"/> on its object to be touched.
/// </summary>
public class Button : Component, IPointerHandler
{
    private Widget? _target;
    private Color _defaultColor = Color.White;
    private bool _defaultSet;
    private bool _initialized;
    private string? _normalSprite;

    // the picture the button last gave its sprite
    private string? _shownSprite;
    private Color _from;
    private Color _to;
    private float _t = 1f;
    private Action<SceneObject>[] _running = [];

    /// <summary>The widget tinted by state; the widget on the button's object unless set.</summary>
    public Widget? Target
    {
        get => _target is { IsDestroyed: false } ? _target : _target = Object?.GetComponent<Widget>();
        set => _target = value;
    }

    /// <summary>The target's colour in the normal state (taken from the target when first used, unless set).</summary>
    public Color DefaultColor
    {
        get => _defaultSet ? _defaultColor : Target?.Color ?? Color.White;
        set
        {
            _defaultColor = value;
            _defaultSet = true;
            if (State == ButtonState.Normal || (State == ButtonState.Hover && _hoverColor is null))
            {
                Apply(true);
            }
        }
    }

    // a tint changed while its state shows (a click under the resting mouse that greys its own
    // button) shows at once, in place of the fade still running towards the old one
    private void ShowTintOf(ButtonState state)
    {
        if (State == state)
        {
            Apply(true);
        }
    }

    private Color? _hoverColor;
    private Color _pressedColor = new(0.78f, 0.78f, 0.78f);
    private Color _disabledColor = Color.Gray;

    /// <summary>The tint while the mouse is over the button; none (the default colour) unless set, as on the phone.</summary>
    public Color? HoverColor
    {
        get => _hoverColor;
        set
        {
            _hoverColor = value;
            ShowTintOf(ButtonState.Hover);
        }
    }

    public Color PressedColor
    {
        get => _pressedColor;
        set
        {
            _pressedColor = value;
            ShowTintOf(ButtonState.Pressed);
        }
    }

    public Color DisabledColor
    {
        get => _disabledColor;
        set
        {
            _disabledColor = value;
            ShowTintOf(ButtonState.Disabled);
        }
    }

    /// <summary>Seconds a colour change takes.</summary>
    public float Duration { get; set; } = 0.2f;

    /// <summary>The target sprite's picture in the normal state; setting it shows it at once when normal.</summary>
    public string? NormalSprite
    {
        get => _normalSprite;
        set
        {
            _normalSprite = value;
            if (State == ButtonState.Normal && value is not null && Target is Sprite s)
            {
                s.SpriteName = value;
                _shownSprite = value;
            }
        }
    }

    public string? HoverSprite { get; set; }

    public string? PressedSprite { get; set; }

    public string? DisabledSprite { get; set; }

    /// <summary>Run in order on a click, each with the button's object as the sender.</summary>
    public List<Action<SceneObject>> ClickActions { get; } = [];

    public ButtonState State { get; private set; }

    /// <summary>Whether the button takes touches; a disabled one shows the disabled colour.</summary>
    public bool IsEnabled
    {
        get => Enabled && (Object?.GetComponent<HitBox>()?.Enabled ?? true) && State != ButtonState.Disabled;
        set
        {
            EnsureInit();
            if (Object.GetComponent<HitBox>() is { } hit)
            {
                hit.Enabled = value;
            }
            SetState(value ? ButtonState.Normal : ButtonState.Disabled, true);
        }
    }

    /// <summary>Adds a click action that does not need the sender.</summary>
    public void AddClick(Action action) => ClickActions.Add(_ => action());

    public void AddClick(Action<SceneObject> action) => ClickActions.Add(action);

    /// <summary>Runs once before the button is first used; game buttons extend it (the toolkit's part runs last).</summary>
    protected virtual void OnInit()
    {
        if (!_defaultSet && Target is { } t)
        {
            _defaultColor = t.Color;
            _defaultSet = true;
        }
        if (_normalSprite is null && Target is Sprite s)
        {
            _normalSprite = s.SpriteName;
        }
    }

    protected void EnsureInit()
    {
        if (!_initialized)
        {
            _initialized = true;
            OnInit();
        }
    }

    protected override void Start() => EnsureInit();

    protected override void OnDisable() => Settle();

    // set aside, it shows normal again as a switched-off button does
    protected override void OnSetAside() => Settle();

    private void Settle()
    {
        if (_initialized && State != ButtonState.Disabled)
        {
            State = ButtonState.Normal;
            Apply(true);
        }
    }

    protected override void Update()
    {
        if (_t >= 1f)
        {
            return;
        }
        var dt = World.Clock.UnscaledDeltaTime;
        _t = Duration <= 0 ? 1f : MathF.Min(1f, _t + dt / Duration);
        if (Target is { } w)
        {
            w.Color = Color.Lerp(_from, _to, _t);
        }
    }

    public virtual void OnPress(bool pressed)
    {
        EnsureInit();
        if (State == ButtonState.Disabled)
        {
            return;
        }
        SetState(pressed ? ButtonState.Pressed : World.Pointer.Hovered == Object ? ButtonState.Hover : ButtonState.Normal, false);
    }

    public virtual void OnHover(bool over)
    {
        EnsureInit();
        if (State != ButtonState.Disabled && State != ButtonState.Pressed)
        {
            SetState(over ? ButtonState.Hover : ButtonState.Normal, false);
        }
    }

    /// <summary>The finger came back over the button it pressed.</summary>
    public virtual void OnDragOver(SceneObject? dragged)
    {
        EnsureInit();
        if (State != ButtonState.Disabled && dragged == Object)
        {
            SetState(ButtonState.Pressed, false);
        }
    }

    /// <summary>The finger left the button it pressed.</summary>
    public virtual void OnDragOut(SceneObject? dragged)
    {
        EnsureInit();
        if (State != ButtonState.Disabled && dragged == Object)
        {
            SetState(ButtonState.Normal, false);
        }
    }

    public virtual void OnClick()
    {
        EnsureInit();
        if (State == ButtonState.Disabled || ClickActions.Count == 0)
        {
            return;
        }
        // actions may change the list (or destroy the button) while it runs
        var n = ClickActions.Count;
        if (_running.Length < n)
        {
            _running = new Action<SceneObject>[n];
        }
        ClickActions.CopyTo(_running);
        var sender = Object;
        for (var i = 0; i < n; i++)
        {
            var action = _running[i];
            _running[i] = null!;
            try
            {
                action(sender);
            }
            catch (Exception e) when (!World.ThrowOnCallbackError)
            {
                World.ReportError(e, $"click action of '{sender.Path}'");
            }
        }
    }

    /// <summary>Switches the state; <paramref name="immediate"/> skips the colour fade.</summary>
    public void SetState(ButtonState state, bool immediate)
    {
        if (state == State && !immediate)
        {
            return;
        }
        State = state;
        Apply(immediate);
    }

    private void Apply(bool immediate)
    {
        var target = Target;
        if (target is null)
        {
            return;
        }
        var color = State switch
        {
            ButtonState.Hover => HoverColor ?? DefaultColor,
            ButtonState.Pressed => PressedColor,
            ButtonState.Disabled => DisabledColor,
            _ => DefaultColor,
        };
        if (target is Sprite s)
        {
            // a picture the game gave the sprite since the button last showed one (a row drawn
            // for another entry, a slot for another weapon) is its normal picture from now on:
            // the mouse passing over it must not bring back the one it had first
            var shown = _shownSprite ?? _normalSprite;
            if (shown is not null && s.SpriteName is { } current && !string.Equals(current, shown, StringComparison.Ordinal))
            {
                _normalSprite = current;
            }
            var picture = State switch
            {
                ButtonState.Hover => HoverSprite,
                ButtonState.Pressed => PressedSprite,
                ButtonState.Disabled => DisabledSprite,
                _ => null,
            } ?? _normalSprite;
            if (picture is not null)
            {
                s.SpriteName = picture;
                _shownSprite = picture;
            }
        }
        if (immediate || Duration <= 0 || Object?.World is null)
        {
            _t = 1f;
            target.Color = color;
        }
        else
        {
            _from = target.Color;
            _to = color;
            _t = 0f;
        }
    }
}
