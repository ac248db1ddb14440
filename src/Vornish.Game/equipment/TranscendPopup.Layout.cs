/*
 * Builds the transcend popup's widgets and hands the ones that change to the popup's fields, which
 * the rest of the class fills. No weapon is read here, so the value labels start empty until
 * Setting runs and ExpCalculate redraws the previews. Taps go back to the popup through the
 * callbacks passed in.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Equipment;

public sealed partial class TranscendPopup
{
    public const float FrameWidth = 680;
    public const float FrameHeight = 1180;

    /// <summary>
    /// The scene popup: the weapon now and after, their DPS, the level reached with the experience
    /// bars and the experience still needed, the price and the button, the balances, and the list of
    /// materials with its sorts.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<TranscendPopup>();
        // Closing runs through CloseTranscendPopup, so the mSelectItem marks on the candidate
        // weapons are cleared before the popup goes.
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "TranscendPopup_TitleText", popup.CloseTranscendPopup, out popup.CloseButton);

        popup.BasicObject = InventoryObject.Build(f, "BasicObject", 150, 3, TileParts.Level, out _);
        popup.BasicObject.Object.At(-200, 410);
        // Fill gives both tiles the same weapon; MixLevel then overwrites this one's level label
        // with the previewed level.
        popup.MixObject = InventoryObject.Build(f, "MixObject", 150, 3, TileParts.Level, out _);
        popup.MixObject.Object.At(200, 410);
        f.Sprite("kit_arrow_right", "Arrow").Size(60, 60).At(0, 410).Depth(3);
        popup.LeftDPSLabel = LayoutKit.Label(f, "LeftDPSLabel", "", 22, LayoutKit.TextColor, 260, 36, 3, -200, 310);
        popup.RightDPSLabel = LayoutKit.Label(f, "RightDPSLabel", "", 22, LayoutKit.TextColor, 260, 36, 3, 200, 310);
        popup.AbilityUpPercentLabel = LayoutKit.Label(f, "AbilityUpPercentLabel", "", 20, LayoutKit.TextColor, 200, 30, 3, 0, 350);

        popup.mMaxLabel = LayoutKit.Label(f, "MaxLabel", "", 26, LayoutKit.TitleColor, 160, 40, 3, -230, 260, Pivot.Left);
        // Until the choice gains a level, this bar shows the stored experience and the lower one
        // adds the chosen materials: between thresholds 100 and 300, 150 stored plus 50 chosen
        // gives 0.25 and 0.5. Once a level is gained short of the top, this bar drops to 0.
        var max = f.ProgressBar("kit_bar_frame", "kit_bar_fill_yellow", 380, 22, "MaxExpSlider").At(60, 260).Depth(3);
        popup.mMaxExpSlider = max.Object.GetComponent<ProgressBar>()!;
        var now = f.ProgressBar("kit_bar_frame", "kit_bar_fill_blue", 380, 22, "NowExpSlider").At(60, 230).Depth(3);
        popup.mNowExpSlider = now.Object.GetComponent<ProgressBar>()!;
        popup.mMaxExpLabel = LayoutKit.Label(f, "MaxExpLabel", "", 22, LayoutKit.TextColor, 500, 36, 3, 0, 190);

        popup.mTranscendUpParticles =
        [
            UiBuilder.Under(popup.MixObject.Object).Particles("kit_sparkle", "TranscendUpParticle1").Depth(8).Object,
            UiBuilder.Under(popup.BasicObject.Object).Particles("kit_sparkle", "TranscendUpParticle2").Depth(8).Object,
        ];
        popup.mTranscendCompleteParticle = f.Particles("kit_sparkle", "TranscendCompleteParticle").Depth(8).Object;
        // The effects stay off until ClickTranscend, which switches them off and on again to
        // restart them.
        foreach (var p in popup.mTranscendUpParticles)
        {
            p.SetActive(false);
        }
        popup.mTranscendCompleteParticle.SetActive(false);

        f.Sprite("ui_main_5", "NeedGoldIcon").Size(40, 40).At(-250, 130).Depth(3);
        popup.NeedGoldLabel = LayoutKit.Label(f, "NeedGoldLabel", "", 26, LayoutKit.TextColor, 200, 40, 3, -220, 130, Pivot.Left);
        LayoutKit.Button(f, "kit_button_green", "TranscendButton", "TranscendButtonText", 200, 70, 3, out _).At(180, 130).Runs(popup.ClickTranscend);

        // Balance captures these two labels when first used, so they must be assigned before
        // EnablePopup.
        LayoutKit.Amount(f, "ui_main_5", "GoldIcon", "GoldLabel", -280, 70, LayoutKit.TitleColor, out popup.GoldLabel);
        LayoutKit.Amount(f, "ui_main_6", "CashIcon", "CashLabel", 40, 70, LayoutKit.TextColor, out popup.CashLabel);

        // vInventoryItemList reads straight from this list, so even closing the popup needs it
        // set.
        popup.List = CombinationCandidateList.Build(f, -230, 520, popup.SelectItem, popup.PlusInventory);
    }
}
