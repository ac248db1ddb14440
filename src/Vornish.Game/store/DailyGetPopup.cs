using System.Text;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;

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

    /// <summary>Whether a daily pack pays today: days left, and its last payment on another day of the month.</summary>
    public static bool IsDue(int daysLeft, DateTime lastPaid, DateTime now) => daysLeft > 0 && lastPaid.Day != now.Day;

    public void Setting()
    {
        var now = QMTime.Time;
        sb.Clear();
        var total = 0;
        if (IsDue(DM.sMagicStoneDaily30, DM.mLastDateMagicStoneDaily30, now))
        {
            total += 30;
            DM.sMagicStoneDaily30--;
            sb.Append(TextManager.Format("DailyMagicLeftCommentText", 1, 30, DM.sMagicStoneDaily30));
            DM.mLastDateMagicStoneDaily30 = now;
        }
        if (IsDue(DM.sMagicStoneDaily150, DM.mLastDateMagicStoneDaily150, now))
        {
            if (total != 0)
            {
                sb.Append('\n');
            }
            total += 150;
            DM.sMagicStoneDaily150--;
            sb.Append(TextManager.Format("DailyMagicLeftCommentText", 2, 150, DM.sMagicStoneDaily150));
            DM.mLastDateMagicStoneDaily150 = now;
        }
        DailyComment2?.ForceText(sb.ToString());
        DailyComment1?.ForceText(TextManager.Format(DailyComment1.TextKeyValue, total));
        DM.addCash(total);
        DM.SaveDataFile();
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

    public void Setting()
    {
        var now = QMTime.Time;
        sb.Clear();
        Pay(4, ref DM.sDailyHammer4, ref DM.mLastDatesDailyHammer4, ref DM.sReinforceHammer4, now);
        Pay(5, ref DM.sDailyHammer5, ref DM.mLastDatesDailyHammer5, ref DM.sReinforceHammer5, now);
        Pay(6, ref DM.sDailyHammer6, ref DM.mLastDatesDailyHammer6, ref DM.sReinforceHammer6, now);
        CommentLabel?.ForceText(sb.ToString());
        DM.SaveDataFile();
    }

    private void Pay(int stars, ref int daysLeft, ref DateTime lastPaid, ref int hammers, DateTime now)
    {
        if (!DailyGetPopup.IsDue(daysLeft, lastPaid, now))
        {
            return;
        }
        if (sb.Length > 0)
        {
            sb.Append('\n');
        }
        daysLeft--;
        sb.Append(TextManager.Format("DailyHammerPossibleCommentText", stars, daysLeft));
        lastPaid = now;
        hammers++;
    }

}
