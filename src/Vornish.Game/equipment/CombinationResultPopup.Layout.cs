/*
 * Builds the result popup's widgets under a scene root and stores them in the fields that the rest
 * of the class draws to. Build adds the popup component first, because buttons are wired straight
 * to its methods, then lays out from top to bottom. It only places things: Setting later fills in
 * the texts, the price and the balances for one weapon. Lock sprites share one index order with
 * the lock flags, so a tap on a lock reaches changeLock with the slot it draws.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

public sealed partial class CombinationResultPopup
{
    public const float FrameWidth = 680;
    public const float FrameHeight = 1180;

    /// <summary>
    /// The scene popup: the weapon's head, its five values (four with a lock), its skills each with a
    /// lock, the re-roll price and button, the best-value hold button and the balances.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<CombinationResultPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "");
        popup.mGetTitleLabel = LayoutKit.Label(f, "GetTitleLabel", "CombinationResultGetText", 30, LayoutKit.TitleColor, 560, 50, 3, 0, 540);
        // Positions count from the frame's centre, so this is (305, 560), near the top right
        // corner.
        popup.CloseButton = LayoutKit.CloseMark(f, FrameWidth / 2 - 35, FrameHeight / 2 - 30, 6).Runs(popup.ClickClose);

        // the head
        popup.mInventoryObject = InventoryObject.Build(f, "InventoryObject", 150, 3, TileParts.Rune, out _);
        popup.mInventoryObject.Object.At(-225, 420);
        popup.mNameLabel = LayoutKit.Label(f, "NameLabel", "", 30, LayoutKit.TextColor, 330, 44, 3, -130, 468, Pivot.Left);
        popup.mLevelLabel = LayoutKit.Label(f, "LevelLabel", "", 26, LayoutKit.TextColor, 330, 40, 3, -130, 425, Pivot.Left);
        var exp = f.ProgressBar("kit_bar_frame", "kit_bar_fill_yellow", 300, 20, "ExpSlider").At(20, 385).Depth(3);
        popup.mExpSlider = exp.Object.GetComponent<ProgressBar>()!;

        // the values; every one but the DPS has its lock
        popup.LockSprite = new Sprite[LockCount];
        // The top of 318 and the step of 50 are repeated in the lock loop below; change both
        // together or the locks leave their rows.
        var values = CombinationValueLabels.Build(f, 318, 50, 600, 215);
        popup.mDPSValueLabel = values.DPS;
        popup.mAttackValueLabel = values.Attack;
        popup.mAttackSpeedValueLabel = values.Speed;
        popup.mCriticalPercentValueLabel = values.CriticalPercent;
        popup.mCriticalValueLabel = values.Critical;
        // Starts at 1 because row 0, the DPS, has no lock. Row 1 gets lock 0 at y 268, and row 4
        // gets lock 3 at y 118.
        for (var i = 1; i < CombinationValueLabels.Count; i++)
        {
            popup.LockSprite[i - 1] = Lock(f, popup, i - 1, 265, 318 - i * 50);
        }

        // the skills, each with its lock beside it
        const float listHeight = 380, listY = -100;
        popup.SkillScrollView = LayoutKit.List(f, "SkillScrollView", 600, listHeight, 0, listY, 90, out popup.SkillGrid);
        popup.mSkillScrollView = popup.SkillScrollView.Panel;
        var rows = UiBuilder.Under(popup.SkillGrid.Object);
        popup.vSkillCell = new SkillCell[InventoryItemPopup.SkillRows];
        for (var p = 0; p < InventoryItemPopup.SkillRows; p++)
        {
            popup.vSkillCell[p] = SkillCell.Build(rows, "SkillCell" + DecimalNames.Get(p), SkillRowWidth, 90, 4);
            // Skill locks take indices from 4 up, so LockCount of 11 leaves room for seven rows;
            // more would overrun the array. Each lock sits under its cell, so it is hidden with
            // the row of an empty slot.
            popup.LockSprite[SkillLockStart + p] = Lock(UiBuilder.Under(popup.vSkillCell[p].Object), popup, SkillLockStart + p, 287, 0);
        }

        // the re-roll, the hold button and the balances
        f.Sprite("ui_main_6", "PriceIcon").Size(40, 40).At(-250, -340).Depth(3);
        popup.mMSCountLabel = LayoutKit.Label(f, "MSCountLabel", "", 26, LayoutKit.TextColor, 120, 40, 3, -220, -340, Pivot.Left);
        LayoutKit.Button(f, "kit_button_green", "AbilityResetButton", "AbilityResetButtonText", 220, 70, 3, out _).At(0, -340).Runs(popup.ClickAbilityReset);
        var hold = f.Sprite("kit_button_blue", "MaxViewButton").Sliced().Size(160, 70).At(220, -340).Depth(3);
        hold.Object.AddComponent<HitBox>();
        // The button does nothing until Setting gives it its popup.
        popup.mMaxViewButton = hold.Object.AddComponent<MaxViewButtonScript>();
        LayoutKit.Text(UiBuilder.Under(hold.Object), "MaxViewLabel", "MaxViewButtonText", 22, LayoutKit.ButtonTextColor, 150, 60, 4);
        LayoutKit.Amount(f, "ui_main_5", "GoldIcon", "GoldLabel", -280, -440, LayoutKit.TitleColor, out popup.mGoldLabel);
        LayoutKit.Amount(f, "ui_main_6", "JewelIcon", "JewelLabel", 40, -440, LayoutKit.TextColor, out popup.mJewelLabel);
    }

    private static Sprite Lock(UiBuilder ui, CombinationResultPopup popup, int index, float x, float y)
    {
        var sprite = ui.Sprite(LockOffSprite, "LockButton" + DecimalNames.Get(index)).Size(48, 48).At(x, y).Depth(6);
        sprite.Object.AddComponent<HitBox>();
        // Each call captures its own index parameter, so a lock keeps its number after the
        // caller's loop moves on.
        sprite.Object.AddComponent<QMButton>().Runs(() => popup.changeLock(index));
        return sprite;
    }
}
