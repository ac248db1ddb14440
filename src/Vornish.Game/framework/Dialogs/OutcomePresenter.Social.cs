using QMData;
using QMDefine;
using QMStruct;
using QMTextLanguage;

namespace QMPopup;

/// <summary>The notice banner's lines.</summary>
public static partial class OutcomePresenter
{
    /// <summary>
    /// The banner's line for a queued entry: who got which weapon (named from the weapon table), or
    /// a notice's own text as it is. A kind without a line (reinforcements, unknown numbers) shows
    /// nothing rather than the previous line.
    /// </summary>
    public static string NoticeLine(NotiPoolObject entry, Weapon? weapons)
    {
        switch (entry.eNotiType)
        {
            case NotiPositionType.Gamble:
                return TextManager.Format("AllUserNotiGambleText", entry.strNickName, 6, WeaponName(weapons, entry.nWeaponIndex, out _));
            case NotiPositionType.Combination:
                return TextManager.Format("AllUserNotiMixText", entry.strNickName, 6, WeaponName(weapons, entry.nWeaponIndex, out _));
            case NotiPositionType.BuyLegendWeapon:
                var name = WeaponName(weapons, entry.nWeaponIndex, out var grade);
                return TextManager.Format("AllUserLegendBuyText", entry.strNickName, (int)grade + 1, name);
            case NotiPositionType.Notice:
                return entry.strNickName;
            default:
                return "";
        }
    }

    private static string WeaponName(Weapon? weapons, int index, out Grade grade)
    {
        grade = Grade.Star1;
        if (weapons is null || weapons.GetCount() == 0)
        {
            return "";
        }
        var info = weapons.GetWeaponInfo(index);
        grade = info.mGrade;
        return TextManager.GetText(info.mName);
    }
}
