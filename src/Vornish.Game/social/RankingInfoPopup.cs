using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMSocial;

/// <summary>
/// A ranker's records: one cell per dungeon type with the ranked value, the party level and the
/// party's five heroes and five weapons. The normal-dungeon page shows for a normal or the total
/// list, the special page for the others.
/// </summary>
[ScenePopup(PopupType.RankingInfoPopup)]
public sealed partial class RankingInfoPopup : PopupBase
{
    public const float CellWidth = 684f;
    public const float CellHeight = 295f;

    public SceneObject NormalParent = null!;
    public SceneObject NormalCommentObject = null!;
    public SceneObject SpecialParent = null!;
    public SceneObject SpecialCommentObject = null!;
    public QMLabel NickNameLabel = null!;

    /// <summary>One cell per normal type from 0, and one per special type from 5.</summary>
    public RankingInfoCell[] vNormalCellList = [];
    public RankingInfoCell[] vSpecialCellList = [];

    public ScrollView mNormalDungeonScrollview = null!;
    public Panel mNormalDungeonPanel = null!;
    public Grid mNormalDungeonGrid = null!;
    public System.Numerics.Vector2 mNormalDungeonCellSize;
    public ScrollView mSpecialDungeonScrollview = null!;
    public Panel mSpecialDungeonPanel = null!;
    public Grid mSpecialDungeonGrid = null!;
    public System.Numerics.Vector2 mSpecialDungeonCellSize;

    public RankerPool? mRankingData;
    public QMButton CloseButton = null!;

    public DataManager DM => DataManager.instance;

    public override void InitializePopup()
    {
        WireDialog();
        CloseButton.NoButtonFlag = true;
    }

    public override void EnablePopup() => LayoutKit.StackPanels(m_Panel, mNormalDungeonPanel, mSpecialDungeonPanel);

    public void DeleteMethod() => ClosePopup();

    /// <summary>Shows a ranker, on the page of the list the row came from.</summary>
    public void Setting(RankerPool rData, DungeonType dType)
    {
        mRankingData = rData;
        NickNameLabel.SetText([rData.strNickName]);
        var normal = dType == RankingQueries.TotalKey || dType < DungeonType.GoldDungeon;
        NormalCommentObject.SetActive(normal);
        NormalParent.SetActive(normal);
        SpecialCommentObject.SetActive(!normal);
        SpecialParent.SetActive(!normal);
        if (normal)
        {
            for (var k = 0; k < vNormalCellList.Length; k++)
            {
                vNormalCellList[k].Setting((DungeonType)k, rData.vRankingList.GetValueOrDefault((DungeonType)k));
            }
        }
        else
        {
            // a version 1 or 2 ranker has no treasure or world records: those cells are empty
            var specials = rData.vRankingList.Count - (int)DungeonType.GoldDungeon;
            for (var i = 0; i < vSpecialCellList.Length; i++)
            {
                var type = (DungeonType)(i + (int)DungeonType.GoldDungeon);
                vSpecialCellList[i].Setting(type, i < specials ? rData.vRankingList.GetValueOrDefault(type) : null);
            }
        }
        LayOut();
    }

    private void LayOut()
    {
        var background = MainBackgroundSprite?.Width ?? 720;
        var screen = DM.ScreenSize.X > 0 ? DM.ScreenSize.X : background;
        var s = MathF.Min(screen, background) / 720f;
        var size = new System.Numerics.Vector2(CellWidth * s, CellHeight * s);
        mNormalDungeonCellSize = size;
        mSpecialDungeonCellSize = size;
        foreach (var (grid, cells, view) in new[] { (mNormalDungeonGrid, vNormalCellList, mNormalDungeonScrollview), (mSpecialDungeonGrid, vSpecialCellList, mSpecialDungeonScrollview) })
        {
            grid.CellWidth = size.X;
            grid.CellHeight = size.Y;
            foreach (var cell in cells)
            {
                cell.Frame.Width = (int)size.X;
            }
            grid.Reposition();
            view.ResetPosition();
        }
    }
}
