using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

public sealed partial class ItemManagePopup
{
    private static readonly string[] StarKeys = ["ItemManageStar1Text", "ItemManageStar2Text", "ItemManageStar3Text"];
    private static readonly string[] ChoiceKeys = ["ItemManageKeepText", "ItemManageSellText", "ItemManageDisassembleText"];

    /// <summary>
    /// The popup's tree: the two rows of material switches, the three rows of weapon choices by
    /// star count, the remaining time and the button that buys more.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ItemManagePopup>();
        var f = TitledFrame(root, popup, 660, 1000, "ItemManageTitleText");

        LayoutKit.Text(f, "GoldSwordTitleLabel", "ItemManageGoldSwordText", 26, LayoutKit.TextColor, 600, 40, 2).At(0, 390);
        popup.SpeicalGoldSwordSprite = SwitchRow(f, "GoldSword", 320,
            [popup.ClickGoldSwordSell1, popup.ClickGoldSwordSell2, popup.ClickGoldSwordSell3]);
        LayoutKit.Text(f, "AttributeTitleLabel", "ItemManageAttributeText", 26, LayoutKit.TextColor, 600, 40, 2).At(0, 230);
        popup.SpecialAttributeSprite = SwitchRow(f, "Attribute", 160,
            [popup.ClickAttributeDisassamble1, popup.ClickAttributeDisassamble2, popup.ClickAttributeDisassamble3]);

        LayoutKit.Text(f, "WeaponTitleLabel", "ItemManageWeaponText", 26, LayoutKit.TextColor, 600, 40, 2).At(0, 70);
        popup.NormalStar1SelectSprites = ChoiceRow(f, 1, 0, [popup.ClickNotUse1, popup.ClickSellUse1, popup.ClickDisassambleUse1]);
        popup.NormalStar2SelectSprites = ChoiceRow(f, 2, -85, [popup.ClickNotUse2, popup.ClickSellUse2, popup.ClickDisassambleUse2]);
        popup.NormalStar3SelectSprites = ChoiceRow(f, 3, -170, [popup.ClickNotUse3, popup.ClickSellUse3, popup.ClickDisassambleUse3]);

        f.Sprite("kit_panel_inner", "TimeBackground").Sliced().Size(520, 64).At(0, -290).Depth(2);
        popup.RemainingTimeLabel = LayoutKit.Text(f, "RemainingTimeLabel", "", 28, LayoutKit.TextColor, 500, 50, 3).At(0, -290);
        LayoutKit.Button(f, "kit_button_yellow", "BuyTimeButton", "ItemManageBuyTimeText", 300, 84, 3, out _).At(0, -400)
            .Runs(popup.ClickBuyTime);
        popup.CloseButton = LayoutKit.CloseMark(f, 300, 470, 4).Runs(popup.ClosePopup);
    }

    /// <summary>
    /// The dialog of an item management popup, with its title on a ribbon at the top. Returns the
    /// builder under the frame.
    /// </summary>
    internal static UiBuilder TitledFrame(SceneObject root, PopupBase popup, float width, float height, string titleKey)
    {
        var f = LayoutKit.Dialog(popup, root, width, height);
        var top = height / 2 - 30;
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(460, 72).At(0, top).Depth(2);
        LayoutKit.Text(f, "TitleLabel", titleKey, 34, LayoutKit.TitleColor, 400, 50, 3).At(0, top + 4);
        return f;
    }

    /// <summary>Three switches (one, two, three stars) side by side, each a box and its label.</summary>
    private static Sprite[] SwitchRow(UiBuilder f, string name, float y, Action[] clicks)
    {
        var boxes = new Sprite[3];
        for (var i = 0; i < 3; i++)
        {
            boxes[i] = Cell(f, $"{name}{i + 1}", -200 + 200 * i, y, 180, StarKeys[i], clicks[i]);
        }
        return boxes;
    }

    /// <summary>One star count's row: its label, then keep, sell and disassemble.</summary>
    private static Sprite[] ChoiceRow(UiBuilder f, int stars, float y, Action[] clicks)
    {
        LayoutKit.Text(f, $"Star{stars}Label", StarKeys[stars - 1], 26, LayoutKit.TitleColor, 120, 40, 3).At(-245, y);
        var boxes = new Sprite[3];
        for (var i = 0; i < 3; i++)
        {
            boxes[i] = Cell(f, $"Star{stars}Choice{i}", -90 + 160 * i, y, 150, ChoiceKeys[i], clicks[i]);
        }
        return boxes;
    }

    /// <summary>A tappable cell holding the choice box at its left and its label; the box is returned.</summary>
    private static Sprite Cell(UiBuilder f, string name, float x, float y, float width, string key, Action click)
    {
        var cell = f.Sprite("kit_row", name).Sliced().Size(width, 66).At(x, y).Depth(2);
        cell.Object.AddComponent<HitBox>();
        cell.Object.AddComponent<QMButton>().Runs(click);
        var c = UiBuilder.Under(cell.Object);
        var box = c.Sprite(OffSprite, "Box").Size(40, 40).At(-width / 2 + 30, 0).Depth(3);
        LayoutKit.Text(c, "Label", key, 22, LayoutKit.TextColor, width - 60, 40, 3).At(25, 0);
        return box;
    }
}
