using System.Globalization;
using QMData;
using QMDefine;
using QMModel;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;

namespace Vornish.Game.Equipment;

/// <summary>
/// What the weapon upgrade popups (reinforce, level-up, repair, sale, disassembly) share: the
/// level rows they price and preview with and the magic-stone shortage dialog. The redraws once a
/// weapon has changed are no business of theirs: the weapon detail popup, the inventory panel and
/// the party holding the weapon follow the weapons' change signal.
/// </summary>
public static class WeaponUpgrade
{
    /// <summary>The preview of a DPS one step up: the new value and, in green, the gain.</summary>
    public const string DpsGainFormat = "{0} ([00FF00]+{1}[-])";

    /// <summary>The "Weapon_level" row of a star grade (1-7) at a level; false when the table has none.</summary>
    public static bool TryLevelRow(int grade, int level, out WeaponLevelInfo row)
    {
        row = default;
        var levels = DataManager.instance.mWeaponeLevelData;
        if (levels is null || !levels.mData.TryGetValue((Grade)(grade - 1), out var list) || level < 1 || level > list.Count)
        {
            return false;
        }
        row = list[level - 1];
        return true;
    }

    /// <summary>
    /// The DPS the weapon would have at a level and a reinforcement, by the weapon's own attack
    /// rule; its present DPS when the level has no row.
    /// </summary>
    public static long PreviewDps(QMStatus s, int level, int reinforcement)
    {
        if (!TryLevelRow(s.sGrade, level, out var row))
        {
            return s.sDPS;
        }
        var g = s.sGrade - 1;
        var step = (uint)g < (uint)Common.ReinforceAbilityValue.Length ? Common.ReinforceAbilityValue[g] : 0;
        var bonus = (row.mAbility + step * reinforcement) * 0.01f;
        var min = s.sMinAtt + (long)(bonus * s.sMinAtt);
        var max = s.sMaxAtt + (long)(bonus * s.sMaxAtt);
        var speed = s.sAttSpeed >= UniversalObject.MinAttackInterval ? s.sAttSpeed : UniversalObject.MinAttackInterval;
        return (long)((min + max) * 0.5f / speed);
    }

    /// <summary>The preview label's text: the new DPS and its gain over the present one.</summary>
    public static string DpsGainText(long now, long next) => Common.Format(DpsGainFormat, next, next - now);

    public static string Number(long value) => Common.Format(Common.numberFormat, value);

    public static string Plain(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether a popup's weapon is still the owned one of its index: a weapon that went meanwhile
    /// (sold or broken with all of its grade, say) is not paid for again.
    /// </summary>
    public static bool StillListed(UniversalObject? uo, int uniqueIndex) =>
        uo is not null && ReferenceEquals(DataManager.instance.GetInventoryItem(uniqueIndex), uo);

    /// <summary>The dialog of too few magic stones, whose OK leads to the magic-stone shop; nothing is spent.</summary>
    public static void MagicStoneLack() => SelectPopup.ShowMagicStoneLack();

    /// <summary>The congratulation at a maximum: one OK, which (as the back key may not) runs <paramref name="done"/>.</summary>
    public static void Congratulate(string commentKey, SelectPopup.ButtonDelegate done) =>
        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(TextManager.GetText("Common_Congratulation"),
            TextManager.GetText(commentKey), true, done, done, false);

    /// <summary>The congratulation answered: the tutorial's step, and the dialog closed.</summary>
    public static void CloseCongratulation()
    {
        TutorialStep();
        PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
    }

    public static void Toast(string key) => PopupManager.instance.CreateToast(TextManager.GetText(key), false);

    /// <summary>Advances the tutorial while it is not complete, as every guided weapon action does.</summary>
    public static void TutorialStep()
    {
        if (!DataManager.instance.mTutorialCompleteFlag)
        {
            WorldServices.Find<ITutorialSteps>()?.endTutorial();
        }
    }
}
