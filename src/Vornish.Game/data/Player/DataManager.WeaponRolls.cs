using QMData;
using QMDefine;
using QMModel;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// How every new weapon is rolled, as the player state names it: each member passes to the
/// weapons' rolls (<see cref="Features.Weapons.Weapons"/>); the chat's announcement of a six-star roll stays here.
/// </summary>
public partial class DataManager
{
    /// <summary>Draws of a tier that may hit the grade's previous tier before it is taken anyway.</summary>
    public const int TierDrawLimit = Vornish.Game.Features.Weapons.Weapons.TierDrawLimit;

    /// <summary>Redraws of a skill of another element before the wanted one is looked for.</summary>
    public const int SkillRedrawLimit = Vornish.Game.Features.Weapons.Weapons.SkillRedrawLimit;

    /// <summary>Draws of a template before the first flagged candidate is taken.</summary>
    public const int TemplateDrawLimit = Vornish.Game.Features.Weapons.Weapons.TemplateDrawLimit;

    /// <summary>The fixed attack of the tutorial's first mix.</summary>
    public const int TutorialMinAtt = Vornish.Game.Features.Weapons.Weapons.TutorialMinAtt;
    public const int TutorialMaxAtt = Vornish.Game.Features.Weapons.Weapons.TutorialMaxAtt;
    public const float TutorialAttSpeed = Vornish.Game.Features.Weapons.Weapons.TutorialAttSpeed;

    /// <summary>Skill slots of a weapon: the active one and six passive ones.</summary>
    public const int SkillSlotCount = Vornish.Game.Features.Weapons.Weapons.SkillSlotCount;

    private RandomSource Rand => World.Platform.Random;

    /// <summary>The tier each grade drew last.</summary>
    public int[] sGradeTierBackup { get => Weapons.GradeTierBackup; set => Weapons.GradeTierBackup = value; }

    public static bool HasFlag(in WeaponInfo w, Vornish.Game.Features.Weapons.TemplateFlag flag) => Vornish.Game.Features.Weapons.Weapons.HasFlag(w, flag);

    public int GetGambleIndex(int[] list) => Weapons.GetGambleIndex(list);

    public int GetGambleRandomTier(Grade grade, int[] list) => Weapons.GetGambleRandomTier(grade, list);

    public bool TryDrawTemplate(Grade grade, int tier, Vornish.Game.Features.Weapons.TemplateFlag flag, out WeaponInfo template) =>
        Weapons.TryDrawTemplate(grade, tier, flag, out template);

    public bool TryDrawTemplate(Grade grade, int[] tierWeights, Vornish.Game.Features.Weapons.TemplateFlag flag, out WeaponInfo template) =>
        Weapons.TryDrawTemplate(grade, tierWeights, flag, out template);

    public bool CanDrawTemplate(Grade grade, Vornish.Game.Features.Weapons.TemplateFlag flag) => Weapons.CanDrawTemplate(grade, flag);

    public UniversalObject BuildWeapon(in WeaponInfo t, Grade g, bool tutorialAttack = false) => Weapons.BuildWeapon(t, g, tutorialAttack);

    private UniversalObject BuildLostDrop(in WeaponInfo t, Grade g) => Weapons.BuildLostDrop(t, g);

    public int ListNewWeapon(UniversalObject uo) => Weapons.ListNewWeapon(uo);

    private UniversalObject FinishUnlisted(UniversalObject uo) => Weapons.FinishUnlisted(uo);

    /// <summary>The use counts of a template's group; none for a row or group the tables do not know.</summary>
    public WeaponUseInfo? WeaponUseInfoOf(int templateIndex) => Weapons.UseInfoOf(templateIndex);

    /// <summary>The plain gamble roll whatever the gamble; its unique index, or -1 when the design data has nothing to make.</summary>
    public int BuyGambleCommonProcess(ItemGambleType gType, Grade grade) => Weapons.RollGamble(grade);

    /// <summary>A six-star template is announced on the country chat (nothing when it cannot publish).</summary>
    private static void AnnounceTopRoll(in WeaponInfo t, NotiPositionType type)
    {
        if (t.mGrade == Grade.Star6)
        {
            WorldServices.Get<IOutsideServices>().Broadcast(type, t.mIndex);
        }
    }

    public void SkillGamble(int itemIndex, UniversalObject? mUO) => Weapons.SkillGamble(itemIndex, mUO);

    public void SkillSelectGamble(UniversalObject uo, int skillOrder) => Weapons.SkillSelectGamble(uo, skillOrder);

    public static SkillType GetSkillTypeForAttribute(bool isActive, AttributeType aType) => Vornish.Game.Features.Weapons.Weapons.GetSkillTypeForAttribute(isActive, aType);
}
