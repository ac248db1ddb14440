using QMDefine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.Hud;

/// <summary>
/// A HUD number the wallet writes ("#,##0"): it keeps the value and shows it on its label once
/// there is one. A new value is written into the label without a new string; an unchanged one
/// writes nothing.
/// </summary>
public sealed class HudText
{
    private readonly LabelText _shown = new();
    private QMLabel? _label;
    private long? _value;

    /// <summary>The label that shows the number (the layout binds it).</summary>
    public QMLabel? Label
    {
        get => _label;
        set
        {
            _label = value;
            // the first text goes through the game's label (its font and language), later ones in place
            _label?.ForceText(_value is { } v ? Common.Format(Common.numberFormat, v) : "");
            _shown.Label = _label?.GetUILabel();
            _shown.Invalidate();
        }
    }

    /// <summary>The text shown, or that would be shown without a label.</summary>
    public string text => _label?.text ?? (_value is { } v ? Common.Format(Common.numberFormat, v) : "");

    public void Number(long value)
    {
        _value = value;
        _shown.Number(value);
    }
}
