using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

public sealed partial class RuneInventoryObject
{
    /// <summary>The side of the slot the widgets are placed for; other sizes scale them.</summary>
    public const float BaseSize = 120;

    /// <summary>
    /// A slot of side <paramref name="size"/> centred on its object: the well (which takes the
    /// taps, and drags its list when <paramref name="inList"/>), the rune picture with its level,
    /// the upgrade text, countdown and fast-completion button, and the selection frame. It starts empty.
    /// </summary>
    public static RuneInventoryObject Build(UiBuilder ui, string name, float size, int depth, bool inList)
    {
        var k = size / BaseSize;
        var back = ui.Sprite("ItemBackground", name).Sliced().Size(size, size).Depth(depth);
        back.Object.AddComponent<HitBox>();
        var slot = back.Object.AddComponent<RuneInventoryObject>();
        back.Object.AddComponent<QMButton>().Runs(slot.Click);
        if (inList)
        {
            back.Object.AddComponent<ScrollDrag>();
        }
        var b = UiBuilder.Under(back.Object);
        // the picture's reference box: its width over the picture's, less the shape's offset, scales the picture
        slot.UniversalRectBasic = b.Widget("UniversalRectBasic", 167 * k, 167 * k);
        slot.mRuneSprite = b.Sprite("Triangle_1", "RuneSprite").At(0, 6 * k).Depth(depth + 1);
        slot.mReinforceLabel = Text(b, "ReinforceLabel", (int)(22 * k), 100 * k, 28 * k, depth + 2).At(0, -42 * k);
        slot.mReinforceCommentLabel = Text(b, "ReinforceCommentLabel", (int)(17 * k), 112 * k, 44 * k, depth + 2).At(0, 30 * k);
        slot.mCompleteCoolTime = Text(b, "CompleteCoolTime", (int)(20 * k), 112 * k, 26 * k, depth + 2).At(0, -2 * k);
        var fast = LayoutKit.Button(b, "kit_button_green", "ImmCompleteButton", "RuneFastCompleteButtonText", 100 * k, 36 * k, depth + 3, out var caption)
            .At(0, -38 * k).Runs(slot.ClickFastComplete);
        caption.GetUILabel().FontSize((int)(18 * k));
        if (inList)
        {
            fast.Object.AddComponent<ScrollDrag>();
        }
        slot.mImmCompleteObject = fast.Object;
        slot.SelectRectSprite = b.Sprite("kit_slot_select", "SelectRectSprite").Sliced(fillCenter: false).Size(size, size).Depth(depth + 4).Object;
        slot.Empty();
        return slot;
    }

    private static QMLabel Text(UiBuilder ui, string name, int size, float width, float height, int depth)
    {
        var label = LayoutKit.Text(ui, name, "", size, LayoutKit.TextColor, width, height, depth);
        label.GetUILabel().Outline(Color.Black, 2);
        return label;
    }
}
