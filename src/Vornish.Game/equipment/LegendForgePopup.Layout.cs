/*
 * Creates the popup's widgets and stores them in the fields that the popup's other methods use.
 * Entry tiles, hammer labels and prices start blank: Setting must run afterwards to fill the
 * labels and bind the pooled rows to entries. Taps lead back into the popup through SelectItem and
 * the six hammer handlers.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

public sealed partial class LegendForgePopup
{
    /// <summary>
    /// Also the fallback width in LegendForgeInitialize, which scales rows by width / 710: 680
    /// turns 640 by 190 into about 613 by 182.
    /// </summary>
    public const float FrameWidth = 680;
    public const float FrameHeight = 1180;

    /// <summary>The scene popup: the balances, the list of entries, and the six hammers under it.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<LegendForgePopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "LegendForgePopup_TitleText", popup.ClosePopup, out popup.CloseButton);

        LayoutKit.Amount(f, "ui_inven_10", "RebirthPointIcon", "GoldLabel", -280, 480, LayoutKit.TitleColor, out popup.GoldLabel);
        LayoutKit.Amount(f, "ui_main_6", "CashIcon", "CashLabel", 40, 480, LayoutKit.TextColor, out popup.CashLabel);

        // The list spans y -320 to 440, clearing the hammers, whose tops reach -355.
        const float listHeight = 760, listY = 60;
        var view = f.ScrollView("LegendForgeScrollView", DesignRow.X, listHeight).At(0, listY);
        popup.LegendForgeScrollView = view;
        // The rows' origin sits on the clip's top edge, since LayOut starts half a row below it.
        var rows = UiBuilder.Under(UiBuilder.Under(view.Object).Object("LegendForgeRows").At(0, listHeight / 2));
        popup.vLegendItemCell = new LegendItemCell[PoolSize];
        for (var i = 0; i < PoolSize; i++)
        {
            // Tiles stand 160 apart, centred at -240, -80, 80 and 240. A tap passes the tile
            // itself, so a recycled one opens its current entry.
            var tiles = WeaponTemplateTile.Row(rows, "LegendItemCell" + DecimalNames.Get(i), DesignRow.X, DesignRow.Y, PerRow,
                (k, r) => WeaponTemplateTile.Build<LegendForgeObject>(r, "LegendForgeObject" + DecimalNames.Get(k + 1), 150, 4, true, popup.SelectItem),
                out var row);
            var cell = row.AddComponent<LegendItemCell>();
            cell.LegendObjects = tiles;
            popup.vLegendItemCell[i] = cell;
        }

        // Order matters: position i must buy hammer i, whose label and price Setting writes at i.
        Action[] hammers =
        [
            popup.ClickBuyReinforceItem1, popup.ClickBuyReinforceItem2, popup.ClickBuyReinforceItem3,
            popup.ClickBuyReinforceItem4, popup.ClickBuyReinforceItem5, popup.ClickBuyReinforceItem6,
        ];
        popup.HammerLabels = new QMLabel[hammers.Length];
        popup.HammerPriceLabels = new QMLabel[hammers.Length];
        for (var i = 0; i < hammers.Length; i++)
        {
            // Centres run from -250 to 250.
            var x = -250 + 100 * i;
            var button = f.Sprite(WeaponLook.Background, "HammerButton" + DecimalNames.Get(i + 1)).Sliced().Size(90, 90).At(x, -400).Depth(3);
            button.Object.AddComponent<HitBox>();
            button.Object.AddComponent<QMButton>().Runs(hammers[i]);
            var b = UiBuilder.Under(button.Object);
            popup.HammerLabels[i] = LayoutKit.Label(b, "HammerLabel", "", 20, LayoutKit.TitleColor, 90, 30, 4, 0, 0);
            popup.HammerPriceLabels[i] = LayoutKit.Label(b, "HammerPrice", "", 18, LayoutKit.TextColor, 100, 28, 4, 0, -62);
        }
    }
}
