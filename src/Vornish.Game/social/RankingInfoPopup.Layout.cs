/*
 * Builds the ranker popup once: a dialog with the name, and two pages of record cells laid over
 * the same place. Page makes a scroll list with one cell per dungeon type in enum order, five
 * normal and ten special. Build fills the labels, grids and cell arrays that Setting and LayOut
 * work on, so it has to run before them.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace QMSocial;

public sealed partial class RankingInfoPopup
{
    /// <summary>
    /// The list is 690 wide, the cell's 684 and 6 more, and so just fits this frame.
    /// </summary>
    public const float FrameWidth = 700f;
    public const float FrameHeight = 1200f;
    /// <summary>
    /// Shows a little over three cells of 295 at a time; the rest is scrolled to.
    /// </summary>
    public const float ListHeight = 930f;

    /// <summary>The title of each dungeon type's cell.</summary>
    public static readonly string[] TitleKeys =
    [
        "ItemDungeonTitleText", "ItemDungeonTitleText2", "ItemDungeonTitleText3", "RebirthDungeonTitleText", "MagicDungeonTitleText",
        "GoldDungeonTitleText", "FireDungeonTitleText", "WaterDungeonTitleText", "ThunderDungeonTitleText", "EarthDungeonTitleText",
        "DarkDungeonTitleText", "LightDungeonTitleText", "NoneDungeonTitleText", "TreasureDungeonTitleText", "WorldDungeonTitleText",
    ];

    /// <summary>The scene popup: the ranker's name and a page of cells for the normal and for the special dungeons.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RankingInfoPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "RankingInfoPopup_TitleText", popup.DeleteMethod, out popup.CloseButton);
        // The nickname is another player's text, so markup in it is shown as typed.
        popup.NickNameLabel = LayoutKit.Label(f, "NickNameLabel", "RankingInfoPopup_NickNameText", 30, LayoutKit.TextColor, 600, 48, 3, 0, 480, markup: false);
        // Both comments take the same place, so only one may be active; Setting switches them
        // together with the pages.
        popup.NormalCommentObject = LayoutKit.Label(f, "NormalCommentObject", "RankingInfoPopup_NormalCommentText", 22, LayoutKit.TitleColor, 600, 36, 3, 0, 435).Object;
        popup.SpecialCommentObject = LayoutKit.Label(f, "SpecialCommentObject", "RankingInfoPopup_SpecialCommentText", 22, LayoutKit.TitleColor, 600, 36, 3, 0, 435).Object;

        popup.NormalParent = f.Object("NormalParent");
        popup.mNormalDungeonScrollview = Page(UiBuilder.Under(popup.NormalParent), "NormalDungeonScrollView", DungeonType.NormalDungeon1, 5,
            out popup.mNormalDungeonGrid, out popup.vNormalCellList);
        popup.mNormalDungeonPanel = popup.mNormalDungeonScrollview.Panel;
        popup.SpecialParent = f.Object("SpecialParent");
        popup.mSpecialDungeonScrollview = Page(UiBuilder.Under(popup.SpecialParent), "SpecialDungeonScrollView", DungeonType.GoldDungeon, 10,
            out popup.mSpecialDungeonGrid, out popup.vSpecialCellList);
        popup.mSpecialDungeonPanel = popup.mSpecialDungeonScrollview.Panel;
        // The popup starts on the normal page until Setting chooses.
        popup.SpecialParent.SetActive(false);
        popup.SpecialCommentObject.SetActive(false);
    }

    private static ScrollView Page(UiBuilder ui, string name, DungeonType first, int count, out Grid grid, out RankingInfoCell[] cells)
    {
        var view = LayoutKit.List(ui, name, CellWidth + 6, ListHeight, 0, -60, CellHeight, out grid);
        // Design size only: LayOut replaces it with the size scaled to the screen.
        grid.CellWidth = CellWidth;
        grid.CellHeight = CellHeight;
        var g = UiBuilder.Under(grid.Object);
        cells = new RankingInfoCell[count];
        for (var i = 0; i < count; i++)
        {
            // Cell i stands for type first + i, which Setting relies on when it fills the cells by
            // index. The special page starts at 5, so its cell 8 is type 13, the treasure dungeon.
            // A type past 14 would have no title.
            var type = (int)first + i;
            cells[i] = RankingInfoCell.Build(g, "Cell" + type, TitleKeys[type], type < (int)DungeonType.GoldDungeon, CellWidth, CellHeight);
        }
        return view;
    }
}
