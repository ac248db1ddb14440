using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

public sealed partial class InventoryItemPopup
{
    public const float FrameWidth = 680;
    public const float FrameHeight = 1180;

    /// <summary>The skill slots a weapon has, one row each.</summary>
    public const int SkillRows = 7;

    private static readonly string[] s_statKeys =
    [
        "InventoryItemPopup_DPSText", "InventoryItemPopup_AttackText", "InventoryItemPopup_SpeedText",
        "InventoryItemPopup_CriticalPercentText", "InventoryItemPopup_CriticalText",
    ];

    /// <summary>
    /// The scene popup: the weapon's tile, name, level with its experience (or transcendence) bar,
    /// element and lock at the head; its five combat values; the rune line; the skill list (or the
    /// note of a material); the balances; and two rows of action buttons.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<InventoryItemPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "InventoryItemPopup_TitleText", popup.ClickClosePopup, out popup.CloseButton);

        // the head
        popup.mInventoryObject = InventoryObject.Build(f, "InventoryObject", 150, 3, TileParts.Rune | TileParts.Using, out _);
        popup.mInventoryObject.Object.At(-225, 420);
        popup.mNameLabel = LayoutKit.Label(f, "NameLabel", "", 30, LayoutKit.TextColor, 330, 44, 3, -130, 468, Pivot.Left);
        // an edge in the grade's own contrast colour (set with the name): the dark grade colours are hard to read on the frame
        popup.mNameLabel.GetUILabel().Outline(Color.Black, 2);
        popup.mLevelLabel = LayoutKit.Label(f, "LevelLabel", "", 26, LayoutKit.TextColor, 330, 40, 3, -130, 425, Pivot.Left);
        var exp = f.ProgressBar("kit_bar_frame", "kit_bar_fill_yellow", 300, 20, "ExpSlider").At(20, 385).Depth(3);
        popup.mExpSlider = exp.Object.GetComponent<ProgressBar>()!;
        popup.mExpBackground = exp.Object;
        var transcend = f.ProgressBar("kit_bar_frame", "kit_bar_fill_blue", 300, 20, "TranscendSlider").At(20, 385).Depth(3);
        popup.mTranscendSlider = transcend.Object.GetComponent<ProgressBar>()!;
        popup.mTranscendSlider.Object.SetActive(false);
        popup.mLockSprite = f.Sprite(UnlockedSprite, "LockButton").Size(64, 64).At(280, 460).Depth(3);
        popup.mLockSprite.Object.AddComponent<HitBox>();
        popup.mLockButton = popup.mLockSprite.Object.AddComponent<QMButton>().Runs(popup.ClickLock);

        // the combat values
        for (var i = 0; i < s_statKeys.Length; i++)
        {
            var y = 318 - i * 50;
            f.Sprite("kit_panel_inner", "StatRow" + DecimalNames.Get(i)).Sliced().Size(600, 44).At(0, y).Depth(2);
            LayoutKit.Label(f, "StatTitle" + DecimalNames.Get(i), s_statKeys[i], 22, LayoutKit.TitleColor, 260, 36, 3, -285, y, Pivot.Left);
            var value = LayoutKit.Label(f, "StatValue" + DecimalNames.Get(i), "", 22, LayoutKit.TextColor, 300, 36, 3, 285, y, Pivot.Right).OneLine();
            switch (i)
            {
                case 0: popup.mDPSValueLabel = value; break;
                case 1: popup.mAttackValueLabel = value; break;
                case 2: popup.mAttackSpeedValueLabel = value; break;
                case 3: popup.mCriticalPercentValueLabel = value; break;
                default: popup.mCriticalValueLabel = value; break;
            }
        }

        // the rune line: its socket opens the rune popup
        var socket = f.Sprite("kit_rune_socket", "RuneButton").Size(52, 52).At(-275, 62).Depth(3);
        socket.Object.AddComponent<HitBox>();
        socket.Object.AddComponent<QMButton>().Runs(popup.ClickRune);
        popup.RuneAbilityLabel = LayoutKit.Label(f, "RuneAbilityLabel", "", 22, LayoutKit.TextColor, 520, 44, 3, -235, 62, Pivot.Left);

        // the skills, or a material's note in their place
        const float listHeight = 360, listY = -150;
        popup.SkillScrollView = LayoutKit.List(f, "SkillScrollView", 660, listHeight, 0, listY, 90, out popup.SkillGrid);
        popup.mSkillScrollView = popup.SkillScrollView.Panel;
        var rows = UiBuilder.Under(popup.SkillGrid.Object);
        popup.vSkillCell = new SkillCell[SkillRows];
        // built at the size the drawing gives a row (the design's, scaled to the frame), so that what a
        // row holds, its lock cover among it, lies inside it
        var k = RowScaleFor(FrameWidth);
        for (var p = 0; p < SkillRows; p++)
        {
            popup.vSkillCell[p] = SkillCell.Build(rows, "SkillCell" + DecimalNames.Get(p), 660 * k, 90 * k, 4);
        }
        popup.SkillLabel = LayoutKit.Label(f, "SkillLabel", "", 26, LayoutKit.TextColor, 600, 120, 3, 0, listY);
        popup.SkillLabel.Object.SetActive(false);

        // the balances: gold and the weapon's element's stones
        LayoutKit.Amount(f, "ui_main_5", "GoldIcon", "GoldLabel", -280, -362, LayoutKit.TitleColor, out popup.mGoldLabel);
        popup.mAttributeImage = LayoutKit.Amount(f, "ui_attributestone1", "AttributeImage", "JewelLabel", 40, -362, LayoutKit.TextColor, out popup.mJewelLabel);

        // the actions: level-up or transcendence, reinforcement, mix and skills; sale, disassembly, repair and use
        popup.mLevelUpObject = f.Object("LevelUpObject");
        ActionButton(UiBuilder.Under(popup.mLevelUpObject), "LevelUpButton", "InventoryItemPopup_LevelUpText", -240, -430, popup.ClickLevelUp);
        popup.mTranscendObject = f.Object("TranscendObject");
        ActionButton(UiBuilder.Under(popup.mTranscendObject), "TranscendButton", "InventoryItemPopup_TranscendText", -240, -430, popup.ClickTranscend);
        popup.mTranscendObject.SetActive(false);
        ActionButton(f, "ReinforceButton", "InventoryItemPopup_ReinforceText", -80, -430, popup.ClickReinforcement);
        ActionButton(f, "MixButton", "InventoryItemPopup_MixText", 80, -430, popup.ClickMix);
        ActionButton(f, "SkillUpButton", "InventoryItemPopup_SkillUpText", 240, -430, popup.ClickSkillUp);
        ActionButton(f, "SellButton", "InventoryItemPopup_SellText", -240, -510, popup.ClickSell);
        ActionButton(f, "DisassembleButton", "InventoryItemPopup_DisassembleText", -80, -510, popup.ClickDissassemble);
        ActionButton(f, "RepairButton", "InventoryItemPopup_RepairText", 80, -510, popup.ClickRepair);
        var use = LayoutKit.Button(f, "kit_button_green", "UseButton", "", 150, 64, 3, out popup.UseButtonLabel).At(240, -510).Runs(popup.ClickUse);
        _ = use;
        popup.UseButtonLabel.GetUILabel().FontSize(24).MaxLines(1);
    }

    private static void ActionButton(UiBuilder ui, string name, string key, float x, float y, Action click)
    {
        var button = LayoutKit.Button(ui, "kit_button_yellow", name, key, 150, 64, 3, out var caption).At(x, y).Runs(click);
        _ = button;
        caption.GetUILabel().FontSize(24).MaxLines(1);
    }
}
