using System.Numerics;
using System.Text;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>
/// The job change of one hero of a normal party: the hero with the job worn, its abilities and
/// reinforcement, and every job below as a recycled list of six <see cref="JobCell"/> rows.
/// </summary>
[ScenePopup(PopupType.JobChangePopup)]
public sealed partial class JobChangePopup : PopupBase
{
    public DataManager? DM;
    public QMLabel GoldLabel = null!;
    public QMLabel MagicStoneLabel = null!;
    public QMLabel HeroNameLabel = null!;
    public QMLabel JobNameLabel = null!;
    public QMLabel AbilityLabel = null!;
    public Sprite HeroGradeSprite = null!;
    public SceneObject ReinforceObject = null!;
    public Sprite JobSprite = null!;
    public ScrollView mNormalScrollview = null!;
    public Panel mNormalPanel = null!;
    public Grid mNormalGrid = null!;
    public Vector2 mNormalCellSize;
    public SceneObject JobTrans = null!;
    public Panel JobPanel = null!;
    public ScrollView JobScrollView = null!;
    public Grid JobGrid = null!;
    public JobCell[] vJobCellList = new JobCell[JobRowWindow.Rows];
    public int sItemInventoryValue = JobRowWindow.Start;
    public int JobCellIndex = JobRowWindow.Start;
    public int InvenCellPlusMinus;
    public StringBuilder stringBuilder = new();
    public int mHeroIndex;
    public long mBackupGold = -1;
    public long mBackupCash = -1;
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
    }

    private TopPopupListening? _wallet;
    private TopPopupListening? _heroes;

    /// <summary>
    /// While shown, the village points and magic stones follow the wallet, and the hero and the rows
    /// the heroes and their jobs, redrawn while this is the top popup.
    /// </summary>
    public override void EnablePopup()
    {
        JobList.RaisePanel(this, mNormalPanel);
        var dm = DM ??= DataManager.instance;
        _wallet ??= new TopPopupListening(this, ShowWallet);
        _wallet.Stop();
        _wallet.To(dm.Wallet.VillagePoint);
        _wallet.To(dm.Wallet.Cash);
        _heroes ??= new TopPopupListening(this, FollowHeroes);
        _heroes.Stop();
        _heroes.To(dm.Heroes.Roster);
        _heroes.To(dm.Heroes.Jobs);
    }

    public override void DisablePopup()
    {
        _wallet?.Stop();
        _heroes?.Stop();
    }

    public override void LateUpdatePopup()
    {
        _wallet?.Step();
        _heroes?.Step();
    }

    // a row that opens its job while it is drawn announces the jobs again: that redraw is the one under way
    private bool _drawing;

    // the popup shows a hero once it was set (the listening's first call at its first showing comes before that)
    private bool _shown;

    private void FollowHeroes()
    {
        if (_shown && !_drawing)
        {
            Refresh();
        }
    }

    private void ShowWallet()
    {
        var dm = DM ??= DataManager.instance;
        WalletLabel.Follow(GoldLabel, (long)dm.sVillagePoint, ref mBackupGold);
        WalletLabel.Follow(MagicStoneLabel, (long)dm.sCash, ref mBackupCash);
    }

    /// <summary>Shows hero <paramref name="nOrder"/> of the party of <paramref name="dType"/> with the list at its start.</summary>
    public void Setting(DungeonType dType, int nOrder)
    {
        var dm = DM ??= DataManager.instance;
        mHeroIndex = (int)dType * HeroHouseCell.Heroes + nOrder;
        mNormalCellSize = JobList.Lay(this, mNormalGrid, mNormalScrollview, vJobCellList.Select(static c => c.CellTrans));
        sItemInventoryValue = dm.mHeroJobData!.GetCount() - 4;
        JobCellIndex = JobRowWindow.Start;
        _drawing = true;
        try
        {
            for (var i = 0; i < vJobCellList.Length; i++)
            {
                vJobCellList[i].Setting(i, mHeroIndex);
            }
        }
        finally
        {
            _drawing = false;
        }
        _shown = true;
        Refresh();
    }

    /// <summary>Redraws the hero, the job worn, the wallet and every row.</summary>
    public void Refresh()
    {
        _drawing = true;
        try
        {
            Draw();
        }
        finally
        {
            _drawing = false;
        }
    }

    private void Draw()
    {
        var dm = DM ??= DataManager.instance;
        var h = mHeroIndex;
        var j = dm.GetHeroJobInfo(h).nIndex;
        HeroNameLabel.ForceText(TextManager.GetText(dm.mVillageHeroData!.GetData(h).strHeroName));
        JobNameLabel.ForceText(HeroPopupKit.JobName(dm, j));
        GoldLabel.ForceText(Common.Format(Common.numberFormat, dm.sVillagePoint));
        MagicStoneLabel.ForceText(Common.Format(Common.numberFormat, dm.sCash));
        if (j != 0)
        {
            AbilityLabel.ForceText(HeroPopupKit.JobAbilityText(dm, j));
            ReinforceObject.SetActive(j < DataManager.SpecialJobStart);
        }
        else
        {
            AbilityLabel.ForceText(TextManager.GetText("JobAbilityEmptyText"));
            ReinforceObject.SetActive(false);
        }
        foreach (var row in vJobCellList)
        {
            row.Refresh(h);
        }
        JobSprite.SpriteName = dm.GetHeroJobSpriteName(h, 0);
        HeroGradeSprite.SpriteName = dm.GetHeroJobGradeSpriteName(h, 0);
    }

    public override void UpdatePopup() =>
        InvenCellPlusMinus = JobRowWindow.Step(ref JobCellIndex, sItemInventoryValue, JobTrans.LocalPosition.Y, mNormalCellSize.Y,
            vJobCellList, (row, item) => vJobCellList[row].Setting(item, mHeroIndex), JobScrollView);

    /// <summary>Reinforces the job the hero wears.</summary>
    public void ClickReinforce() => JobCell.OpenReinforce((DM ??= DataManager.instance).GetHeroJobInfo(mHeroIndex));

    public void ClickClosePopup() => DeleteMethod();

    /// <summary>Closes (the hero house follows the heroes and shows the change once it is on top again).</summary>
    public void DeleteMethod() => ClosePopup();
}
