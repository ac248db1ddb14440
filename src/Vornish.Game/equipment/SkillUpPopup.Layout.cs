/*
 * Builds the skill raising dialog from top to bottom: the weapon's head, its values, a scrolling
 * list of skill rows and the two balances. Build stores each widget that later changes in a field
 * of the popup, and calls Row once per raise handler to fill vSkillCell. Row lays out one
 * SkillUpCell at a given scale and ties its button to that handler. Most labels start empty, so
 * the popup shows no weapon data until its fields are written.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

public sealed partial class SkillUpPopup
{
    /// <summary>
    /// Also feeds RowScaleFor, so a change here rescales the skill rows, while the list keeps the
    /// width of 640 written in Build.
    /// </summary>
    public const float FrameWidth = 680;
    public const float FrameHeight = 1180;

    /// <summary>The scene popup: the weapon's head and values, the rune line, the seven skill rows with their raise buttons, the balances.</summary>
    public static void Build(SceneObject root)
    {
        // The component must exist before the widgets, because the close, lock and raise buttons
        // bind methods of this instance.
        var popup = root.AddComponent<SkillUpPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "SkillUpPopup_TitleText", popup.ClickClosePopup, out popup.CloseButton);

        popup.mInventoryObject = InventoryObject.Build(f, "InventoryObject", 150, 3, TileParts.Rune | TileParts.Using, out _);
        popup.mInventoryObject.Object.At(-225, 420);
        // The tile spans -300 to -150, so the name starts 20 to its right; it ends at 200, short
        // of the lock picture's left edge at 248.
        popup.mNameLabel = LayoutKit.Label(f, "NameLabel", "", 30, LayoutKit.TextColor, 330, 44, 3, -130, 468, Pivot.Left);
        popup.mLevelLabel = LayoutKit.Label(f, "LevelLabel", "", 26, LayoutKit.TextColor, 330, 40, 3, -130, 425, Pivot.Left);
        var exp = f.ProgressBar("kit_bar_frame", "kit_bar_fill_yellow", 300, 20, "ExpSlider").At(20, 385).Depth(3);
        popup.mExpSlider = exp.Object.GetComponent<ProgressBar>()!;
        popup.mLockSprite = f.Sprite(InventoryItemPopup.UnlockedSprite, "LockButton").Size(64, 64).At(280, 460).Depth(3);
        popup.mLockSprite.Object.AddComponent<HitBox>();
        popup.mLockButton = popup.mLockSprite.Object.AddComponent<QMButton>().Runs(popup.ClickLock);

        var values = CombinationValueLabels.Build(f, 330, 40, 600, 285);
        popup.mDPSValueLabel = values.DPS;
        popup.mAttackValueLabel = values.Attack;
        popup.mAttackSpeedValueLabel = values.Speed;
        popup.mCriticalPercentValueLabel = values.CriticalPercent;
        popup.mCriticalValueLabel = values.Critical;
        popup.RuneAbilityLabel = LayoutKit.Label(f, "RuneAbilityLabel", "", 22, LayoutKit.TextColor, 600, 40, 3, 0, 120);

        // the list's window ends above the balances, which a raise is paid from
        const float listHeight = 560, listY = -180, balanceY = -515;
        // Centred at -180 with height 560, the window spans 100 down to -460, which leaves the
        // balances at -515 uncovered.
        popup.SkillScrollView = LayoutKit.List(f, "SkillScrollView", 640, listHeight, 0, listY, 160, out popup.SkillGrid);
        popup.mSkillScrollView = popup.SkillScrollView.Panel;
        var rows = UiBuilder.Under(popup.SkillGrid.Object);
        // The order matters: entry k becomes row k, so row 0 runs ClickSkillReinforce1 and row 6
        // ClickSkillReinforce7. The array's length also sets the number of rows built.
        Action[] raises =
        [
            popup.ClickSkillReinforce1, popup.ClickSkillReinforce2, popup.ClickSkillReinforce3, popup.ClickSkillReinforce4,
            popup.ClickSkillReinforce5, popup.ClickSkillReinforce6, popup.ClickSkillReinforce7,
        ];
        popup.vSkillCell = new SkillUpCell[raises.Length];
        // built at the size the drawing gives a row (the design's, scaled to the frame), so that the
        // texts and the raise button lie inside it
        var scale = InventoryItemPopup.RowScaleFor(FrameWidth);
        for (var k = 0; k < raises.Length; k++)
        {
            popup.vSkillCell[k] = Row(rows, "SkillUpCell" + DecimalNames.Get(k), raises[k], scale);
        }

        LayoutKit.Amount(f, "ui_main_5", "GoldIcon", "GoldLabel", -280, balanceY, LayoutKit.TitleColor, out popup.mGoldLabel);
        popup.mParentAttributeStone = LayoutKit.Amount(f, "ui_attributestone1", "ParentAttributeStone", "JewelLabel", 40, balanceY, LayoutKit.TextColor, out popup.mJewelLabel);
    }

    // a row: name and level, the description, the two prices and the raise button; the lock over the text
    // (laid out for the design's 640 x 160, every place and size scaled by s)
    private static SkillUpCell Row(UiBuilder ui, string name, Action raise, float s)
    {
        float w = 640 * s, h = 160 * s;
        var back = ui.Sprite("kit_row", name).Sliced().Size(w, h).Depth(4);
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        var cell = back.Object.AddComponent<SkillUpCell>();
        var b = UiBuilder.Under(back.Object);
        // Horizontal places and widths follow the scale, but font sizes, label heights and the 30
        // x 30 icons stay fixed.
        cell.mSkillTitleLabel = LayoutKit.Label(b, "SkillTitleLabel", "", 22, LayoutKit.TitleColor, 360 * s, 36, 5, -300 * s, 50 * s, Pivot.Left);
        cell.mLevelLabel = LayoutKit.Label(b, "LevelLabel", "", 22, LayoutKit.TextColor, 100 * s, 36, 5, 80 * s, 50 * s, Pivot.Left);
        cell.mSkillCommentLabel = LayoutKit.Label(b, "SkillCommentLabel", "", 18, LayoutKit.TextColor, 440 * s, 70, 5, -300 * s, -15 * s, Pivot.Left);
        b.Sprite("ui_main_5", "GoldIcon").Size(30, 30).At(-280 * s, -58 * s).Depth(5);
        cell.mGoldCountLabel = LayoutKit.Label(b, "GoldCountLabel", "", 20, LayoutKit.TextColor, 150 * s, 30, 5, -258 * s, -58 * s, Pivot.Left);
        cell.mAttributeStoneSprite = b.Sprite("ui_attributestone1", "AttributeStoneSprite").Size(30, 30).At(-80 * s, -58 * s).Depth(5);
        cell.mAttributeStoneCountLabel = LayoutKit.Label(b, "AttributeStoneCountLabel", "", 20, LayoutKit.TextColor, 150 * s, 30, 5, -58 * s, -58 * s, Pivot.Left);
        // Spans 165 to 305 times the scale, between the description's end at 140 and the row's
        // edge at 320.
        LayoutKit.Button(b, "kit_button_yellow", "ReinforceButton", "SkillUpButtonText", 140 * s, 70 * s, 5, out _).At(235 * s, 0).Runs(raise);
        // The width of 470 centred at -85 (times the scale) covers -320 to 150, so the raise
        // button stays visible beside the lock. Depth 7 puts it over the texts at depth 5.
        var cover = b.Sprite("kit_slot_lock", "LockObject").Sliced().Size(w - 170 * s, h).At(-85 * s, 0).Depth(7);
        cell.LockObject = cover.Object.Active(false);
        // A child of the cover, so it shows and hides with it.
        cell.mLockLabel = LayoutKit.Text(UiBuilder.Under(cover.Object), "LockLabel", "SkillLockText", 22, LayoutKit.TextColor, w - 190, h - 10, 8);
        return cell;
    }
}
