using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>A button greyed or lit by colour: its sprite and its normal, hover and pressed colours alike.</summary>
public static class ButtonTint
{
    public static readonly Color Dimmed = new(0.3f, 0.3f, 0.3f, 1);

    public static void Set(Sprite? sprite, QMButton? button, Color c)
    {
        if (sprite is not null)
        {
            sprite.Color = c;
        }
        if (button is not null)
        {
            button.DefaultColor = c;
            button.HoverColor = c;
            button.PressedColor = c;
        }
    }
}
