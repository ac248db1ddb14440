/*
 * Builds the widget tree of the world popup once and stores each widget that changes later in the
 * popup's fields; the texts, icons and rows stay blank or hidden here. Setting fills them in for a
 * chosen world, BackLights switches the reward lights, and Recycle moves the rows while the list
 * scrolls. Build has to finish before InitializePopup, which reads CloseButton and the resting
 * height of WorldSelectTrans.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

public sealed partial class WorldSelectPopup
{
    public const float FrameWidth = 700f;
    public const float FrameHeight = 1180f;
    public const float ListHeight = 560f;
    public const float ListY = -280f;

    /// <summary>
    /// The order is a contract with RewardIcon, which picks by index: 0 gold, 1 magic stones, 2
    /// attribute stone, 3 weapon ticket. With fewer than four entries it shows no icon at all.
    /// Entry 2 is only a start value, replaced by the sprite of the reward's element.
    /// </summary>
    private static readonly string[] s_productSprites = ["ui_main_5", "ui_main_6", "ui_attributestone1", "ui_icon_gamble"];

    /// <summary>
    /// The scene popup: the world's title over its picture, the star count and bar, the three star
    /// rewards (each a button with its icon, amount, light and the stars it needs), and the list of
    /// stage rows with the close mark.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<WorldSelectPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "", popup.ClickClosePopup, out popup.CloseButton);

        popup.mBackgroundSprite = f.Sprite("ui_worldmap_24", "WorldPicture").Size(560, 240).At(0, 420).Depth(2);
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(440, 72).At(0, 540).Depth(3);
        popup.mTitleLabel = LayoutKit.Label(f, "TitleLabel", "", 32, LayoutKit.TitleColor, 400, 50, 4, 0, 544);

        f.Sprite("ui_worldmap_35", "StarIcon").Size(56, 56).At(-260, 262).Depth(3);
        popup.mNowStarCountLabel = LayoutKit.Label(f, "NowStarCountLabel", "", 30, LayoutKit.TitleColor, 90, 44, 3, -220, 262, Pivot.Left);
        popup.mStarSlider = f.ProgressBar("kit_bar_frame", "kit_bar_fill_yellow", 380, 28, "StarSlider").At(80, 262).Depth(3)
            .Object.GetComponent<ProgressBar>()!;

        // Position n must claim reward n, since the same n places the box and picks its icons,
        // light and amount label.
        Action[] clicks = [popup.ClickReward1, popup.ClickReward2, popup.ClickReward3];
        var products = new Sprite[3][];
        var lights = new SceneObject[3];
        popup.mRewardAmountLabels = new QMLabel[3];
        for (var n = 0; n < 3; n++)
        {
            // Three columns 210 apart around the centre: x is -210, 0 and 210, which leaves 20
            // between boxes 190 wide.
            var x = -210 + 210 * n;
            var box = f.Sprite("kit_panel_inner", "Reward" + (n + 1)).Sliced().Size(190, 150).At(x, 120).Depth(3).HitBox();
            box.Object.AddComponent<QMButton>().AddClick(clicks[n]);
            var b = UiBuilder.Under(box.Object);
            lights[n] = b.Sprite("kit_glow", "BackLight").Size(180, 140).Depth(4).Alpha(0.8f).Active(false).Object;
            products[n] = new Sprite[s_productSprites.Length];
            for (var k = 0; k < s_productSprites.Length; k++)
            {
                // All four icons share one spot, so each starts hidden and RewardIcon shows at
                // most one.
                products[n][k] = b.Sprite(s_productSprites[k], "Product" + k).Size(64, 64).At(0, 22).Depth(5);
                products[n][k].Object.SetActive(false);
            }
            popup.mRewardAmountLabels[n] = LayoutKit.Label(b, "AmountLabel", "", 24, LayoutKit.TextColor, 170, 32, 6, 0, -28);
            b.Sprite("ui_worldmap_16", "NeedStar").Size(26, 26).At(-30, -58).Depth(6);
            // written on the label itself: building the popups touches no text manager
            LayoutKit.Label(b, "NeedLabel", "", 22, LayoutKit.TitleColor, 80, 30, 6, 6, -58, Pivot.Left)
                .GetUILabel().Text = DecimalNames.Get(DataManager.WorldRewardStarStep * (n + 1));
        }
        popup.mReward1Products = products[0];
        popup.mReward2Products = products[1];
        popup.mReward3Products = products[2];
        popup.mReward1BackLight = lights[0];
        popup.mReward2BackLight = lights[1];
        popup.mReward3BackLight = lights[2];

        // The design row is drawn for a width of 720, so a 700 frame gives 700 / 720 * 150, about
        // 145.8. LayOutRows works the size out again from the screen and resizes the cells.
        var rowHeight = FrameWidth / 720f * CellDesignSize.Y;
        popup.WorldSelectScrollView = LayoutKit.List(f, "WorldSelectScrollView", FrameWidth - 40, ListHeight, 0, ListY, rowHeight, out popup.WorldSelectGrid);
        popup.WorldSelectPanel = popup.WorldSelectScrollView.Panel;
        popup.WorldSelectTrans = popup.WorldSelectScrollView.Object;
        var rows = UiBuilder.Under(popup.WorldSelectGrid.Object);
        var width = FrameWidth / 720f * CellDesignSize.X;
        popup.WorldSelectGrid.CellWidth = width;
        popup.WorldSelectGrid.CellHeight = rowHeight;
        // Recycle finds cells by index modulo CellCount and does nothing with a shorter pool, so
        // the array must be full and in top-to-bottom order.
        popup.vWorldSelectCellList = new WorldSelectCell[CellCount];
        for (var i = 0; i < CellCount; i++)
        {
            popup.vWorldSelectCellList[i] = WorldSelectCell.Build(rows, "Cell" + i, width, rowHeight);
        }
    }
}
