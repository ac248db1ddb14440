using System.Globalization;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Missions;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>What the beginner and seven-day attendance share: the claim buttons' two looks, the countdown to midnight and the texts of their rewards.</summary>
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

    /// <summary>What beginner reward <paramref name="index"/> is, as its row and its toast say it.</summary>
    public static string JuniorRewardText(int index) => index switch
    {
        0 => GoldText(Common.Junior1RewardValue),
        1 => CountText("Common_MagicStone", Common.Junior2RewardValue),
        _ => TextManager.GetText("GambleCellTitle1"),
    };

    /// <summary>What seven-day reward <paramref name="day"/> is, as its row and its toast say it.</summary>
    public static string Attend7RewardText(int day)
    {
        var v = Attendance.Attend7Value(day);
        return day switch
        {
            0 => CountText("ItemStore_Text29", v),
            1 => TextManager.Format("AttendNormalGambleText", v),
            2 => GoldText(v),
            3 or 6 => CountText("GambleCellTitle1", v),
            4 => CountText("Common_MagicStone", v),
            5 => TextManager.Format("AttendAllAttributeText", v),
            _ => "",
        };
    }

    /// <summary>The toast of a beginner or seven-day claim: "Reward n" and what it was.</summary>
    public static string AttendRewardGetText(int index, string reward) =>
        TextManager.Format("AttendRewardGetText", TextManager.Format("AttendRewardTitleText", index + 1), reward);

    // a gold amount: "200,000" then the word
    private static string GoldText(long v) => Common.Format(Common.numberFormat, v) + TextManager.GetText("Common_Gold");

    // a thing and how many: "Magic stone 200 pcs"
    private static string CountText(string key, int v) =>
        TextManager.GetText(key) + " " + TextManager.Format("Common_Count", v.ToString(CultureInfo.InvariantCulture));
}
