using QMDefine;
using Vornish.Engine;

namespace QMPopup;

/// <summary>What the beginner and seven-day attendance share: the claim buttons' two looks and the countdown to midnight.</summary>
public static class AttendClock
{
    /// <summary>The claim button's look while it can be pressed, and while it cannot.</summary>
    public const string LitSprite = "ui_store_9";
    public const string DarkSprite = "ui_inven_5";

    /// <summary>The countdown with nothing left to wait for.</summary>
    public static readonly string Zero = Common.Format(Common.TimeFormat, 0, 0);

    /// <summary>Lights a claim button and lets it be pressed, or darkens it and holds it.</summary>
    public static void SetClaim(QMButton? button, Sprite? sprite, bool lit)
    {
        var name = lit ? LitSprite : DarkSprite;
        if (sprite is not null)
        {
            sprite.SpriteName = name;
        }
        if (button is not null)
        {
            button.NormalSprite = name;
            button.IsEnabled = lit;
        }
    }

    /// <summary>
    /// The whole seconds left until <paramref name="target"/> (negative once it has passed); true
    /// when its seconds digit differs from the one shown last, which it then keeps.
    /// </summary>
    public static bool NextSecond(DateTime target, ref int secBackup, out long remaining)
    {
        remaining = (long)Math.Floor((target - QMTime.Time).TotalSeconds);
        var seconds = (int)(remaining % 60);
        if (seconds == secBackup)
        {
            return false;
        }
        secBackup = seconds;
        return true;
    }

    /// <summary>The countdown label: the time left, or "00:00" once it has passed.</summary>
    public static void Show(QMLabel? label, long remaining) => label?.ForceText(remaining < 0 ? Zero : TimeText.Countdown(remaining));
}
