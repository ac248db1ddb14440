using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// One read-only row of a weapon's skill list: the skill's name, its level and what it does with its
/// value now; a passive slot the weapon's reinforcement has not opened yet is covered by a lock
/// that names the reinforcement it needs.
/// </summary>
public sealed class SkillCell : Component
{
    public QMLabel? mSkillTitleLabel;
    public QMLabel? mSkillCommentLabel;
    public QMLabel? mLevelLabel;
    public SceneObject? LockObject;
    public QMLabel? mLockLabel;

    /// <summary>Draws slot <paramref name="order"/> of the weapon with unique index <paramref name="Index"/>.</summary>
    public void Setting(int Index, int order)
    {
        if (DataManager.instance.GetInventoryItem(Index) is not { } uo || (uint)order >= (uint)uo.vSkill.Count)
        {
            return;
        }
        var skill = uo.vSkill[order];
        if (skill.nSkillIndex == -1)
        {
            return;
        }
        var info = skill.mSkillInfo;
        mSkillTitleLabel?.ForceText(TextManager.GetText(info.mName));
        // a rolled value has many decimals; two are shown
        mSkillCommentLabel?.ForceText(TextManager.Format(info.mComment, Rounded(ShownValue(skill))));
        mLevelLabel?.ForceText(TextManager.SafeFormat("Lv.{0}", skill.mLevel));
        var locked = order >= 1 && uo.stat.sReinforcement < order + 1;
        LockObject?.SetActive(locked);
        if (locked)
        {
            mLockLabel?.SetText([DecimalNames.Get(order + 1)]);
        }
    }

    /// <summary>The skill's value now, in percent: its rolled value and what its levels above the first add.</summary>
    public static float ShownValue(QMStruct.SkillItem skill) => skill.mSkillInfo.mLevelPerAcc * (skill.mLevel - 1) + skill.mAbility;

    /// <summary>
    /// A value in percent as the texts show it: to two decimals, so that a float's last bits
    /// (2.6 held as 2.6000001) never reach the screen. The skill and rune texts share it.
    /// </summary>
    public static float Rounded(float percent) => MathF.Round(percent, 2);

    /// <summary>A row of a size: name and level on top, the description under them, the lock over all.</summary>
    public static SkillCell Build(UiBuilder ui, string name, float width, float height, int depth)
    {
        var back = ui.Sprite("kit_row", name).Sliced().Size(width, height).Depth(depth);
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        var cell = back.Object.AddComponent<SkillCell>();
        var b = UiBuilder.Under(back.Object);
        cell.mSkillTitleLabel = Label(b, "SkillTitleLabel", 22, LayoutKit.TitleColor, width * 0.7f, height * 0.4f, depth + 1, -width * 0.13f, height * 0.22f);
        cell.mLevelLabel = Label(b, "LevelLabel", 22, LayoutKit.TextColor, width * 0.2f, height * 0.4f, depth + 1, width * 0.38f, height * 0.22f);
        cell.mSkillCommentLabel = Label(b, "SkillCommentLabel", 18, LayoutKit.TextColor, width * 0.94f, height * 0.45f, depth + 1, 0, -height * 0.22f);
        var cover = b.Sprite("kit_slot_lock", "LockObject").Sliced().Size(width, height).Depth(depth + 2);
        cell.LockObject = cover.Object.Active(false);
        cell.mLockLabel = LayoutKit.Text(UiBuilder.Under(cover.Object), "LockLabel", "SkillLockText", 22, LayoutKit.TextColor, width - 20, height - 10, depth + 3);
        return cell;
    }

    private static QMLabel Label(UiBuilder ui, string name, int size, string color, float width, float height, int depth, float x, float y)
    {
        var label = LayoutKit.Text(ui, name, "", size, color, width, height, depth).At(x, y);
        label.GetUILabel().Outline(Color.Black, 2);
        return label;
    }
}
