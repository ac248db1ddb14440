using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Equipment;

public sealed partial class CombinationPopup
{
    public const float FrameWidth = 680;
    public const float FrameHeight = 1180;

    /// <summary>The particles that spiral into the result.</summary>
    public const int MoveParticleCount = 4;

    /// <summary>
    /// The scene popup: the base and the partner side by side with the result's star between them,
    /// the price and the mix button, the balances, and the list of candidates with its sorts.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<CombinationPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "CombinationPopup_TitleText", popup.ClosePopup, out popup.CloseButton);

        // the two weapons and the result between them
        popup.BasicObject = InventoryObject.Build(f, "BasicObject", 150, 3, TileParts.Level, out _);
        popup.BasicObject.Object.At(-220, 400);
        popup.MixObject = InventoryObject.Build(f, "MixObject", 150, 3, TileParts.Level, out _);
        popup.MixObject.Object.At(220, 400);
        var result = f.Sprite(WeaponLook.Background, "MixResult").Sliced().Size(150, 150).At(0, 400).Depth(3);
        var r = UiBuilder.Under(result.Object);
        // the result's grade frame round the slot, its "?" inside
        popup.MixStarSprite = r.Sprite("star2", "MixStarSprite").Sliced(fillCenter: false).Size(150, 150).Depth(4);
        popup.MixQuestionLabel = LayoutKit.Label(r, "MixQuestionLabel", "", 60, LayoutKit.TitleColor, 100, 100, 5, 0, 0);
        popup.MixQuestionObject = popup.MixQuestionLabel.Object;
        popup.mMixParticleSystem = r.Particles("kit_sparkle", "MixParticle").Depth(6).Object;
        popup.mMixParticleSystem.SetActive(false);
        popup.mMoveParticleObject = new SceneObject[MoveParticleCount];
        for (var i = 0; i < MoveParticleCount; i++)
        {
            var o = r.Sprite("kit_glow", "MoveParticle" + DecimalNames.Get(i)).Size(60, 60).Depth(5).Object;
            o.SetActive(false);
            popup.mMoveParticleObject[i] = o;
        }

        // the price and the button
        f.Sprite("ui_main_5", "NeedGoldIcon").Size(40, 40).At(-90, 270).Depth(3);
        popup.NeedGoldLabel = LayoutKit.Label(f, "NeedGoldLabel", "", 26, LayoutKit.TextColor, 200, 40, 3, -60, 270, Pivot.Left);
        popup.CombinationButtonObject = LayoutKit.Button(f, "kit_button_green", "CombinationButton", "CombinationButtonText", 200, 70, 3, out _)
            .At(0, 200).Runs(popup.ClickMix).Object;

        // the balances
        LayoutKit.Amount(f, "ui_main_5", "GoldIcon", "GoldLabel", -280, 130, LayoutKit.TitleColor, out popup.GoldLabel);
        LayoutKit.Amount(f, "ui_main_6", "CashIcon", "CashLabel", 40, 130, LayoutKit.TextColor, out popup.CashLabel);

        // the candidates
        popup.List = CombinationCandidateList.Build(f, -190, 620, popup.SelectItem, popup.PlusInventory);
    }
}
