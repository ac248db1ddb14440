/*
 * Builds the widget tree of the rune mix popup and hands each part to the field that the popup's
 * other half drives. Build runs before Setting, which fills the slots and hides the burst and the
 * preview. Basic rune, partner and result share one row, with the burst, the question mark and the
 * preview stacked over the result slot by depth. Taps go straight to the popup's click methods,
 * and its update loop later plays the burst and reveals the result.
 */
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

public sealed partial class RuneCombinationPopup
{
    public const float FrameWidth = 700;
    public const float FrameHeight = 1160;

    /// <summary>
    /// The mix: the basic rune, the partner and the result (a question mark until there is one)
    /// with the price and the result's level, the mix button, the counters, the sort buttons and
    /// four rows of candidates.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RuneCombinationPopup>();
        var f = LayoutKit.Frame(popup, FrameWidth, FrameHeight, "RuneMixTitleText", popup.ClickClosePopup, out _, out var close);
        popup.CloseButton = close;

        const float slotY = 380;
        popup.BasicObject = Slot(f, "BasicObject", -220, slotY, _ => popup.ClickBasicObject());
        popup.MixObject = Slot(f, "MixObject", 0, slotY, _ => popup.ClickMixObject());
        // The result handler takes the slot itself, since it must check that the rune there has
        // finished upgrading; the other two ignore the argument.
        popup.MixResultObject = Slot(f, "MixResultObject", 220, slotY, popup.ClickMixResultObject);
        LayoutKit.Label(f, "PlusLabel", "RuneMixPlusText", 44, LayoutKit.TitleColor, 60, 60, 3, -110, slotY);
        LayoutKit.Label(f, "EqualLabel", "RuneMixEqualText", 44, LayoutKit.TitleColor, 60, 60, 3, 110, slotY);
        popup.MixQuestionObject = LayoutKit.Label(f, "MixQuestionObject", "RuneMixQuestionText", 64, LayoutKit.TitleColor, 100, 100, 8, 220, slotY).Object;

        // the preview of the rolled rune over the result slot
        popup.MixRuneRectBasic = f.Widget("MixRuneRectBasic", 190, 190).At(220, slotY);
        // Starts hidden, as does its caption; MixSpriteSetting shows both and fits the picture to
        // the 190-unit box above.
        popup.MixRuneSprite = f.Sprite("Triangle_1", "MixRuneSprite").At(220, slotY).Depth(9).Active(false);
        popup.MixIngLabel = LayoutKit.Label(f, "MixIngLabel", "", 18, LayoutKit.TextColor, 120, 40, 10, 220, slotY + 30);
        popup.MixIngLabel.Object.SetActive(false);
        popup.ReinforceLabel = LayoutKit.Label(f, "ReinforceLabel", "", 24, LayoutKit.TitleColor, 120, 32, 3, 220, slotY - 90);

        // One-shot: with no steady emission, the 24 particles at time 0 are all it emits, and
        // UpdatePopup restarts it for each mix. Its 0.5 seconds match ResultDelay, so keep the two
        // in step.
        var burst = f.Particles("kit_sparkle", "MixParticle").At(220, slotY).Depth(12);
        burst.PlayOnAwake = false;
        burst.Loop = false;
        burst.EmissionRate = 0;
        burst.Duration = 0.5f;
        burst.Bursts.Add(new ParticleBurst(0, 24));
        burst.StartLifetime = new FloatRange(0.3f, 0.5f);
        burst.StartSpeed = new FloatRange(200, 420);
        burst.StartSize = new FloatRange(12, 26);
        burst.Spread = 360;
        popup.mMixParticleSystem = burst;

        f.Sprite("ui_main_5", "NeedGoldIcon").Size(40, 40).At(-250, 220).Depth(3);
        // Pivoted left, so a longer price grows away from the icon, whose right edge is at -230.
        popup.NeedGoldLabel = LayoutKit.Label(f, "NeedGoldLabel", "", 26, LayoutKit.TitleColor, 220, 36, 3, -222, 220, Pivot.Left);
        LayoutKit.Button(f, "kit_button_green", "MixButton", "RuneMixButtonText", 200, 64, 3, 180, 220, popup.ClickMix, captionSize: 24);

        LayoutKit.WalletLine(f, 150, 3, out popup.GoldLabel, out popup.CashLabel);
        // Handler order matters: the level sort lights index 0 and the shape sort index 1.
        RuneSortSprites.Buttons(f, 80, 3, popup.ClickGradeSort, popup.ClickTypeSort, out popup.InventorySortButtonsSprite, out popup.InventorySortButtons);
        popup.mList = RuneList.Build(f, "RuneScrollView", 0, -240, 4, 4, popup.ClickSelectObject);
    }

    private static RuneInventoryObject Slot(UiBuilder f, string name, float x, float y, Action<RuneInventoryObject> tap)
    {
        var slot = RuneInventoryObject.Build(f, name, 140, 3, inList: false);
        slot.Object.At(x, y);
        slot.ClickTarget = tap;
        return slot;
    }
}
