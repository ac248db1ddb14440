using System.Text;
using QMDefine;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Features.Wallet;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// Pays the magic stones of the daily packs due today (30 and 150 a day) and says what is left of
/// each. A pack is due while it has days left and its last payment fell on another day of the
/// month; the month and the year are not compared.
/// </summary>
[ScenePopup(PopupType.DailyGetPopup)]
public sealed partial class DailyGetPopup : StoreDialog, ISettingPopup
{
    public QMLabel? DailyComment1;
    public QMLabel? DailyComment2;
    private readonly StringBuilder sb = new();

    /// <summary>Whether a daily pack pays today: days left, and its last payment on another calendar date.</summary>
    public static bool IsDue(int daysLeft, DateTime lastPaid, DateTime now) => Vornish.Game.Features.Wallet.Wallet.IsDue(daysLeft, lastPaid, now);

    /// <summary>The wallet pays the packs due today (and saves the claim); the popup says what each paid and has left.</summary>
    public void Setting()
    {
        var (pack30, pack150) = DM.Wallet.PayDailyMagicStones(QMTime.Time);
        sb.Clear();
        var total = 0;
        if (pack30.Paid)
        {
            total += 30;
            sb.Append(TextManager.Format("DailyMagicLeftCommentText", 1, 30, pack30.DaysLeft));
        }
        if (pack150.Paid)
        {
            if (total != 0)
            {
                sb.Append('\n');
            }
            total += 150;
            sb.Append(TextManager.Format("DailyMagicLeftCommentText", 2, 150, pack150.DaysLeft));
        }
        DailyComment2?.ForceText(sb.ToString());
        DailyComment1?.ForceText(TextManager.Format(DailyComment1.TextKeyValue, total));
    }

}

/// <summary>
/// Pays the reinforcement hammers of the daily hammer packs due today (one of four, five or six
/// stars a day), by the same day rule as the magic-stone packs.
/// </summary>
[ScenePopup(PopupType.DailyHammerGetPopup)]
public sealed partial class DailyHammerGetPopup : StoreDialog, ISettingPopup
{
    public QMLabel? CommentLabel;
    private readonly StringBuilder sb = new();

    /// <summary>The wallet pays the hammer packs due today (and saves the claim); the popup says what each has left.</summary>
    public void Setting()
    {
        var (hammer4, hammer5, hammer6) = DM.Wallet.PayDailyHammers(QMTime.Time);
        sb.Clear();
        Say(4, hammer4);
        Say(5, hammer5);
        Say(6, hammer6);
        CommentLabel?.ForceText(sb.ToString());
    }

    private void Say(int stars, DailyPay pay)
    {
        if (!pay.Paid)
        {
            return;
        }
        if (sb.Length > 0)
        {
            sb.Append('\n');
        }
        sb.Append(TextManager.Format("DailyHammerPossibleCommentText", stars, pay.DaysLeft));
    }
}
