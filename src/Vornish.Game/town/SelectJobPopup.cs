using System.Numerics;
using System.Text;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>
/// The job choice for one member slot of a special-dungeon deck: "no job" and every opened job,
/// as a recycled list of six <see cref="JobSelectCell"/> rows. The deck popup opens it.
/// </summary>
[ScenePopup(PopupType.SelectJobPopup)]
public sealed partial class SelectJobPopup : PopupBase, ISettingPopup
{
    public DataManager? DM;
    public ScrollView mNormalScrollview = null!;
    public Panel mNormalPanel = null!;
    public Grid mNormalGrid = null!;
    public Vector2 mNormalCellSize;
    public SceneObject JobTrans = null!;
    public Panel JobPanel = null!;
    public ScrollView JobScrollView = null!;
    public Grid JobGrid = null!;
    public JobSelectCell[] vJobCellList = new JobSelectCell[JobRowWindow.Rows];
    public int sItemInventoryValue = JobRowWindow.Start;
    public int JobCellIndex = JobRowWindow.Start;
    public int InvenCellPlusMinus;
    public List<int> vCellDataList = [];
    public DeckType mDeckType;
    public StringBuilder stringBuilder = new();
    public int mHeroIndex;
    public DungeonType mType;
    public int mOrder;
    public long mBackupGold;
    public long mBackupCash;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        DeleteDelegate = DeleteMethod;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        vCellDataList = [];
    }

    public override void EnablePopup() => JobList.RaisePanel(this, mNormalPanel);

    /// <summary>Lists "no job" and the opened jobs in index order, from the start.</summary>
    public void Setting()
    {
        var dm = DM ??= DataManager.instance;
        vCellDataList.Clear();
        vCellDataList.Add(0);
        for (var j = 1; j < dm.vHeroJobList.Count; j++)
        {
            if (dm.vHeroJobList[j].bIsOpened)
            {
                vCellDataList.Add(j);
            }
        }
        mHeroIndex = 0;
        mNormalCellSize = JobList.Lay(this, mNormalGrid, mNormalScrollview, vJobCellList.Select(static c => c.CellTrans));
        sItemInventoryValue = vCellDataList.Count - 4;
        JobCellIndex = JobRowWindow.Start;
        for (var i = 0; i < vJobCellList.Length; i++)
        {
            var shown = i < vCellDataList.Count;
            vJobCellList[i].Object.SetActive(shown);
            if (shown)
            {
                vJobCellList[i].Setting(vCellDataList[i]);
            }
        }
        // the hidden rows leave the layout
        mNormalGrid.Reposition();
    }

    public override void UpdatePopup() =>
        InvenCellPlusMinus = JobRowWindow.Step(ref JobCellIndex, sItemInventoryValue, JobTrans.LocalPosition.Y, mNormalCellSize.Y,
            vJobCellList, (row, item) => vJobCellList[row].Setting(vCellDataList[item]), JobScrollView);

    /// <summary>Redraws the rows (which have nothing to redraw). Nothing calls it.</summary>
    public void Refresh()
    {
        foreach (var row in vJobCellList)
        {
            row.Refresh(mHeroIndex);
        }
    }

    public void ClickClosePopup() => DeleteMethod();

    public void DeleteMethod() => ClosePopup();
}
