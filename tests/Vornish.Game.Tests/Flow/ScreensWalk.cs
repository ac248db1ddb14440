using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// What the screen walks share: the inventory, a weapon and every popup the HUD opens without
/// arguments, each looked at once it has opened; and the labels shown, with what their layout
/// gets wrong in any language.
/// </summary>
internal static class ScreensWalk
{
    /// <summary>Opens the inventory, its last weapon, then each HUD popup in turn, calling <paramref name="look"/> on each.</summary>
    public static void InventoryWeaponAndHudPopups(GameRun run, GameMain game, Action<string> look)
    {
        var dm = DataManager.instance;
        var pm = PopupManager.instance;
        game.ClickInventoryTab();
        run.Step(10);
        look("the inventory");
        InventoryItemPopup.Open(dm.vInventoryItemList[^1].UniversalIndex);
        run.Step(20);
        look("a weapon");
        pm.RemoveAllPopup();
        run.Step(20);
        // what the HUD's buttons open, as they open it
        foreach (var type in Enum.GetValues<PopupType>())
        {
            if (!PopupManager.IsScenePopupType(type) || type is PopupType.LanguagePopup || pm.GetPopupFromLocalData<PopupBase>(type) is not ISettingPopup)
            {
                continue;
            }
            PopupManager.Open<ISettingPopup>(type)?.Setting();
            run.Step(20);
            look(type.ToString());
            pm.RemoveAllPopup();
            run.Step(20);
        }
    }

    /// <summary>Every shown label with a text, in the world's roots.</summary>
    public static IEnumerable<Label> ShownLabels(GameRun run)
    {
        var labels = new List<Label>();
        foreach (var root in run.World.Roots)
        {
            root.GetComponentsInChildren(includeInactive: false, labels);
        }
        return labels.Where(l => l.Object.ActiveInHierarchy && l.Text.Length > 0);
    }

    /// <summary>What a label's layout does wrong: lines cut off, or a text wider or taller than its box.</summary>
    public static void LayoutProblems(Label l, List<string> wrong)
    {
        var layout = l.Layout;
        if (layout.Clamped)
        {
            wrong.Add("lines cut off");
        }
        if (l.Overflow != TextOverflow.ResizeFreely && (layout.Width > l.Width + 1 || (l.Overflow == TextOverflow.ShrinkContent && layout.Height > l.Height + 1)))
        {
            wrong.Add($"{layout.Width:0} x {layout.Height:0} in a box of {l.Width} x {l.Height}");
        }
    }
}
