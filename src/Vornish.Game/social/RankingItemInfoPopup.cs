using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMSocial;

/// <summary>
/// One weapon of a ranker's party: its slot picture, name in the grade's colour, level and combat
/// values, computed from what the snapshot carries and the design tables alone.
/// </summary>
[ScenePopup(PopupType.RankingItemInfoPopup)]
public sealed partial class RankingItemInfoPopup : PopupBase
{
    /// <summary>The name colour of each grade, one star to seven.</summary>
    public static readonly string[] GradeColors = StarRank.NameColors;

    public QMLabel mNameLabel = null!;
    public QMLabel mLevelLabel = null!;
    public Label mDPSValueLabel = null!;
    public QMLabel mAttackValueLabel = null!;
    public QMLabel mAttackSpeedValueLabel = null!;
    public QMLabel mCriticalPercentValueLabel = null!;
    public QMLabel mCriticalValueLabel = null!;
    public ProgressBar mExpSlider = null!;
    public RankingWeaponObject mWeaponObject = null!;
    public UniversalObject? mUO;
    public lMiniMax mFixAttack;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        mFixAttack = new lMiniMax(true);
        CloseButton.NoButtonFlag = true;
    }

    public void DeleteMethod() => ClosePopup();

    public void Refresh()
    {
        if (mUO is not null)
        {
            Setting(mUO);
        }
    }

    /// <summary>Shows a snapshot weapon; its DPS is written back into it.</summary>
    public void Setting(UniversalObject uo)
    {
        mUO = uo;
        var stat = uo.stat;
        var level = stat.sLevel;
        var table = DataManager.instance.mWeaponData;
        mExpSlider.Object.SetActive(true);
        if (table is not null && table.IsExistWeapon(uo.ItemInfoIndex))
        {
            var row = table.GetWeaponInfo(uo.ItemInfoIndex);
            var grade = (int)row.mGrade;
            mWeaponObject.ObjectInit(uo.ItemInfoIndex, uo);
            mNameLabel.ForceText(TextManager.GetText(row.mName));
            if (grade >= 0 && grade < GradeColors.Length)
            {
                mNameLabel.SetForceColor(GradeColors[grade]);
            }
            if (level >= 31)
            {
                mLevelLabel.ForceText(TextManager.SafeFormat("Max+{0}", level - 30L));
                mExpSlider.Object.SetActive(false);
            }
            else
            {
                mLevelLabel.ForceText(TextManager.SafeFormat("Lv.{0}/{1}", level, 30));
            }
            mFixAttack = FixAttack(stat, grade, LevelAbility(grade, level));
        }
        else
        {
            mWeaponObject.None();
            mNameLabel.ForceText("?");
            mNameLabel.SetForceColor("FFFFFF");
            mLevelLabel.ForceText(TextManager.SafeFormat("Lv.{0}/{1}", level, 30));
            mFixAttack = new lMiniMax(stat.sMinAtt, stat.sMaxAtt);
        }
        mExpSlider.Value = 1f;
        stat.sDPS = DPS(mFixAttack, stat.sAttSpeed);
        mDPSValueLabel.Text = TextManager.SafeFormat(Common.numberFormat, stat.sDPS);
        mAttackValueLabel.ForceText(TextManager.SafeFormat("{0}~{1}", mFixAttack.Min, mFixAttack.Max));
        mAttackSpeedValueLabel.ForceText(TextManager.SafeFormat("{0}", stat.sAttSpeed));
        mCriticalPercentValueLabel.ForceText(TextManager.SafeFormat(Common.PercentFormat, stat.sCriticalPercent));
        mCriticalValueLabel.ForceText(TextManager.SafeFormat("+{0}%", stat.sCriticalDamage));
    }

    /// <summary>The level row's attack bonus in percent; a level the grade's curve lacks gives none.</summary>
    public static int LevelAbility(int grade, int level)
    {
        var levels = DataManager.instance.mWeaponeLevelData;
        if (levels is null || !levels.mData.TryGetValue((Grade)grade, out var rows) || level < 1 || level > rows.Count)
        {
            return 0;
        }
        return rows[level - 1].mAbility;
    }

    /// <summary>The base attack range with the level's and the reinforcement's bonus.</summary>
    public static lMiniMax FixAttack(QMStatus stat, int grade, int ability)
    {
        var step = grade >= 0 && grade < Common.ReinforceAbilityValue.Length ? Common.ReinforceAbilityValue[grade] : 0;
        var bonus = (ability + step * (float)stat.sReinforcement) * 0.01f;
        return new lMiniMax(stat.sMinAtt + (long)(bonus * stat.sMinAtt), stat.sMaxAtt + (long)(bonus * stat.sMaxAtt));
    }

    /// <summary>Damage per second: the mean attack over the attack time; none for a time of 0 or less.</summary>
    public static long DPS(lMiniMax attack, float attackSpeed) =>
        attackSpeed > 0 ? (long)((attack.Min + attack.Max) * 0.5f / attackSpeed) : 0;
}
