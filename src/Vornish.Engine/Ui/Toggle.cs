namespace Vornish.Engine;

/// <summary>
/// An on/off control: a click flips it and shows or hides its checkmark. Toggles that share a
/// group number (not 0) act as one choice: switching one on switches the others off, and a
/// click on the one that is on leaves it on unless <see cref="OptionCanBeNone"/>.
/// </summary>
public class Toggle : Component, IPointerHandler
{
    private bool _value;
    private bool _registered;

    /// <summary>The choice this toggle belongs to; 0 for none.</summary>
    public int Group { get; set; }

    /// <summary>Shown (alpha 1) while on, hidden (alpha 0) while off.</summary>
    public Widget? Checkmark { get; set; }

    public bool OptionCanBeNone { get; set; }

    /// <summary>Run after every change, with the toggle.</summary>
    public List<Action<Toggle>> OnChange { get; } = [];

    public bool Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The toggle of a group that is on, if any.</summary>
    public static Toggle? GetActive(World world, int group)
    {
        foreach (var t in UiServices.Of(world).Toggles)
        {
            if (t.Group == group && t._value)
            {
                return t;
            }
        }
        return null;
    }

    public void Set(bool state, bool notify = true)
    {
        if (state == _value)
        {
            ShowCheckmark();
            return;
        }
        _value = state;
        if (state && Group != 0 && Object?.World is { } world)
        {
            foreach (var other in UiServices.Of(world).Toggles.ToArray())
            {
                if (other != this && other.Group == Group && other._value)
                {
                    other.Set(false, notify);
                }
            }
        }
        ShowCheckmark();
        if (notify && OnChange.Count > 0)
        {
            foreach (var action in OnChange.ToArray())
            {
                try
                {
                    action(this);
                }
                catch (Exception e) when (Object?.World is { ThrowOnCallbackError: false })
                {
                    Object.World.ReportError(e, $"toggle change of '{Object.Path}'");
                }
            }
        }
    }

    public virtual void OnClick()
    {
        if (Group != 0 && _value && !OptionCanBeNone)
        {
            return;
        }
        Set(!_value, true);
    }

    private void ShowCheckmark()
    {
        if (Checkmark is { } c)
        {
            c.Alpha = _value ? 1f : 0f;
        }
    }

    protected override void OnEnable()
    {
        if (!_registered)
        {
            _registered = true;
            UiServices.Of(World).Toggles.Add(this);
        }
        ShowCheckmark();
    }

    // brought back, it shows its value as a switched-on toggle does
    protected override void OnBroughtBack() => ShowCheckmark();

    protected override void OnDisable()
    {
        if (_registered)
        {
            _registered = false;
            UiServices.Of(World).Toggles.Remove(this);
        }
    }
}
