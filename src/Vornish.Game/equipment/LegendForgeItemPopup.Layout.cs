/*
 * Builds the widget tree of the forge entry popup and stores the widgets in the popup's fields.
 * Most labels start blank, because Setting writes the texts, icons and lock state once an entry is
 * chosen. Build must therefore finish before InitializePopup, which uses CloseButton without a
 * null check, and before Setting.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

public sealed partial class LegendForgeItemPopup
{
    public const float FrameWidth = 640;
    public const float FrameHeight = 1000;

    /// <summary>The scene popup: the entry's tile and values, the price, the balances, the buy button and, over it while locked, the conditions.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<LegendForgeItemPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "LegendForgeItemPopup_TitleText", popup.ClosePopup, out popup.CloseButton);

        popup.mLegendForgeObject = WeaponTemplateTile.Build<LegendForgeObject>(f, "LegendForgeObject", 150, 3, true, _ => { });
        popup.mLegendForgeObject.Object.At(-200, 330);
        popup.mNameLabel = LayoutKit.Label(f, "NameLabel", "", 28, LayoutKit.TextColor, 330, 44, 3, -100, 370, Pivot.Left);
        popup.mLevelLabel = LayoutKit.Label(f, "LevelLabel", "", 24, LayoutKit.TextColor, 330, 40, 3, -100, 325, Pivot.Left);
        var exp = f.ProgressBar("kit_bar_frame", "kit_bar_fill_yellow", 280, 20, "ExpSlider").At(40, 290).Depth(3);
        popup.mExpSlider = exp.Object.GetComponent<ProgressBar>()!;

        var values = CombinationValueLabels.Build(f, 200, 48, 560, 265);
        popup.mDPSValueLabel = values.DPS;
        popup.mAttackValueLabel = values.Attack;
        popup.mAttackSpeedValueLabel = values.Speed;
        popup.mCriticalPercentValueLabel = values.CriticalPercent;
        popup.mCriticalValueLabel = values.Critical;

        // the price
        f.Sprite("ui_inven_10", "SPointIcon").Size(40, 40).At(-250, -80).Depth(3);
        popup.mSPointLabel = LayoutKit.Label(f, "SPointLabel", "", 26, LayoutKit.TextColor, 180, 40, 3, -220, -80, Pivot.Left);
        // The sprite given here is only a start: Setting swaps it for the stone of the weapon's
        // attribute when there is one.
        popup.mAttributeStoneSprite = f.Sprite("ui_attributestone1", "AttributeStoneSprite").Size(40, 40).At(30, -80).Depth(3);
        popup.mAttributeStoneLabel = LayoutKit.Label(f, "AttributeStoneLabel", "", 26, LayoutKit.TextColor, 180, 40, 3, 60, -80, Pivot.Left);

        // the buy button, and the conditions over it while the entry is locked
        LayoutKit.Button(f, "kit_button_green", "BuyButton", "LegendForgeBuyText", 240, 80, 3, out _).At(0, -250).Runs(popup.ClickBuyButton);
        // Depth 6 lies over the buy button's 3. The cover is 300 high around -250, from -400 to
        // -100, so it hides the button but leaves the price at -80 and the balances at -440 in
        // view.
        var cover = f.Sprite("kit_dim", "BuyLockObject").Sliced().Size(600, 300).At(0, -250).Depth(6);
        cover.Object.AddComponent<HitBox>();
        popup.mBuyLockObject = cover.Object;
        var c = UiBuilder.Under(cover.Object);
        // The labels are children of the cover, so hiding it hides them too.
        popup.mBuyLockLabel = new QMLabel[ConditionLabelCount];
        for (var i = 0; i < ConditionLabelCount; i++)
        {
            // The lines sit at 110, 55, 0, -55 and -110 from the cover's middle.
            // ConditionStringSet relies on this spacing: label 2 is the centre for a single
            // condition, 1 and 3 flank it for two, and 0, 2 and 4 spread three.
            popup.mBuyLockLabel[i] = LayoutKit.Label(c, "BuyLockLabel" + DecimalNames.Get(i), "", 20, LayoutKit.TextColor, 580, 50, 7, 0, 110 - 55 * i);
        }

        // the balances
        LayoutKit.Amount(f, "ui_inven_10", "GoldIcon", "GoldLabel", -270, -440, LayoutKit.TitleColor, out popup.mGoldLabel);
        // Despite its name, JewelLabel shows the attribute stones held, and GoldLabel the rebirth
        // points. The icon is kept because Setting changes it with the weapon's attribute.
        popup.mParentAttributeStone = LayoutKit.Amount(f, "ui_attributestone1", "ParentAttributeStone", "JewelLabel", 40, -440, LayoutKit.TextColor, out popup.mJewelLabel);
    }
}
