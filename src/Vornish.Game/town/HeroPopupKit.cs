using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>A popup others redraw after a change of theirs: the building popup (hero house) and the special deck popup.</summary>
public interface IRefreshPopup
{
    void Refresh();
}

/// <summary>What the hero house, the job screens and the rebirth house share.</summary>
public static class HeroPopupKit
{
    /// <summary>A toast with a text by key, formatted with the values.</summary>
    public static void Toast(string key, params object?[] values) =>
        PopupManager.instance.CreateToast(values.Length == 0 ? TextManager.GetText(key) : TextManager.Format(key, values), false);

    /// <summary>The magic stones are short: the two-button dialog offering the magic-stone shop. Nothing is spent.</summary>
    public static void MagicStoneLack()
    {
        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
            TextManager.GetText("MagicStoneLackTitleText"),
            TextManager.GetText("MagicStoneLackCommentText"),
            false, DataManager.instance.MagicStoneLackGotoShop, null, true);
    }

    /// <summary>Redraws an open popup of a type when it is one that can be redrawn.</summary>
    public static void RefreshOpen(PopupType type) => (PopupManager.instance.GetPopup<PopupBase>(type) as IRefreshPopup)?.Refresh();

    /// <summary>A job's two ability lines at <paramref name="level"/> reinforcements beyond its own.</summary>
    public static string JobAbilityText(DataManager dm, int job, int level = 0)
    {
        var row = dm.mHeroJobData!.GetData(job);
        return TextManager.Format(row.mAbility1Comment, Shown(dm.GetUIJobAbilityValue(job, 0, level))) + "\n"
            + TextManager.Format(row.mAbility2Comment, Shown(dm.GetUIJobAbilityValue(job, 1, level)));
    }

    // the tables hold thousandths: 3000 x 0.001 shows as 3, not 3.0000002
    private static float Shown(float value) => MathF.Round(value, 3);

    /// <summary>The text of a job's name.</summary>
    public static string JobName(DataManager dm, int job) => TextManager.GetText(dm.mHeroJobData!.GetData(job).mJobName);

    /// <summary>
    /// A change that moves a party's DPS: the DPS before, the change, the party (or every party)
    /// recomputed, the DPS after, and the HUD shows the difference.
    /// </summary>
    public static void ChangePartyDPS(DataManager dm, DungeonType party, bool everyParty, Action change) =>
        ChangePartyDPS(dm, party, everyParty, () =>
        {
            change();
            return true;
        });

    /// <summary>
    /// The same for a rule that may refuse: when <paramref name="change"/> answers false nothing is
    /// recomputed or shown. Answers the rule's answer.
    /// </summary>
    public static bool ChangePartyDPS(DataManager dm, DungeonType party, bool everyParty, Func<bool> change)
    {
        dm.mDungeonObjectList.TryGetValue(party, out var run);
        var before = run?.mLongDPS ?? 0;
        if (!change())
        {
            return false;
        }
        if (everyParty)
        {
            dm.AllDungeonInfoRefresh();
        }
        else
        {
            run?.DungeonEquipInfoRefresh(false, false, false);
        }
        var after = run?.mLongDPS ?? 0;
        dm.GM?.ShowDPSChange(before, after, party, 0);
        return true;
    }

    /// <summary>
    /// The frame the hero, job and rebirth popups stand in: the backdrop, the dialog frame (it takes
    /// the touches on it), the title ribbon at its top and the close mark at its upper right corner.
    /// Returns the builder of the frame's contents, centred on the frame.
    /// </summary>
    public static UiBuilder Frame(PopupBase popup, float width, float height, string titleKey, Action close, out QMLabel title, out QMButton closeButton)
    {
        var f = PopupKit.Dialog(popup, popup.Object, width, height);
        var top = height / 2;
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(480, 72).At(0, top - 44).Depth(2);
        title = PopupKit.Text(f, "TitleLabel", titleKey, 32, PopupKit.TitleColor, 440, 50, 3).At(0, top - 40);
        closeButton = PopupKit.CloseMark(f, width / 2 - 30, top - 30, 4).Runs(close);
        return f;
    }

    /// <summary>Shows a wallet value on its label when it differs from the one shown last.</summary>
    public static void Follow<T>(QMLabel label, T value, ref T shown) where T : IEquatable<T>
    {
        if (value.Equals(shown))
        {
            return;
        }
        label.ForceText(Common.Format(Common.numberFormat, value));
        shown = value;
    }

    /// <summary>A hero or job portrait with its grade frame ("star1" to "star5") around it.</summary>
    public static Sprite Portrait(UiBuilder ui, string name, float x, float y, float size, int depth, out Sprite grade)
    {
        var portrait = ui.Sprite("1", name).Atlas("Hero").Size(size, size).At(x, y).Depth(depth);
        grade = ui.Sprite("star1", name + "Grade").Atlas("Main").Sliced(fillCenter: false).Size(size + 12, size + 12).At(x, y).Depth(depth + 1);
        return portrait;
    }
}
