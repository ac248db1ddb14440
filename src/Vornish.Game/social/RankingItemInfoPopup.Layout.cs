/*
 * Builds the weapon popup's objects in code and stores the ones that change in the popup's fields.
 * Name, level and the five values start blank; Setting writes them for a weapon, so it needs Build
 * to have run first. The close and OK buttons both end in DeleteMethod.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMSocial;

public sealed partial class RankingItemInfoPopup
{
    /// <summary>The scene popup: the weapon's slot, name and level, its five combat values and OK.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RankingItemInfoPopup>();
        var f = LayoutKit.Dialog(popup, root, 620, 780, "RankingItemInfoPopup_TitleText", popup.DeleteMethod, out popup.CloseButton);
        popup.mWeaponObject = RankingWeaponObject.Build(f, "RankingWeaponObject", 150, 3);
        popup.mWeaponObject.Object.At(-190, 200);
        popup.mNameLabel = LayoutKit.Label(f, "NameLabel", "", 30, LayoutKit.TextColor, 330, 48, 3, -90, 245, Pivot.Left);
        popup.mLevelLabel = LayoutKit.Label(f, "LevelLabel", "", 26, LayoutKit.TextColor, 330, 40, 3, -90, 195, Pivot.Left);
        f.ProgressBar("kit_panel_inner", "kit_button_yellow", 300, 20, "ExpSlider").At(60, 150).Depth(3).Ref(out popup.mExpSlider);

        // The order is tied to the assignments after the loop: 0 attack, 1 DPS, 2 speed, 3
        // critical percent, 4 critical damage. Moving a title means moving its assignment.
        string[] titles =
        [
            "RankingItemInfoPopup_AttackText", "RankingItemInfoPopup_DPSText", "RankingItemInfoPopup_SpeedText",
            "RankingItemInfoPopup_CriticalPercentText", "RankingItemInfoPopup_CriticalText",
        ];
        var values = new QMLabel[titles.Length];
        for (var i = 0; i < titles.Length; i++)
        {
            // Rows 56 high step down by 66, leaving gaps of 10: y runs 60, -6, -72, -138, -204.
            var y = 60 - i * 66;
            f.Sprite("kit_panel_inner", "Row" + i).Sliced().Size(540, 56).At(0, y).Depth(2);
            LayoutKit.Label(f, "Title" + i, titles[i], 24, LayoutKit.TitleColor, 250, 40, 3, -255, y, Pivot.Left);
            // another player's numbers run to a dozen digits: one line, shrinking to fit
            values[i] = LayoutKit.Label(f, "Value" + i, "", 24, LayoutKit.TextColor, 260, 40, 3, 255, y, Pivot.Right).OneLine();
        }
        popup.mAttackValueLabel = values[0];
        // This field is a Label, not a QMLabel, so the inner widget is stored and Setting writes
        // its Text directly.
        popup.mDPSValueLabel = values[1].GetUILabel();
        popup.mAttackSpeedValueLabel = values[2];
        popup.mCriticalPercentValueLabel = values[3];
        popup.mCriticalValueLabel = values[4];
        LayoutKit.Button(f, "kit_button_yellow", "OkButton", "Common_Okay", 240, 80, 3, 0, -320, popup.DeleteMethod);
    }
}
