using System.Numerics;
using QMDefine;
using QMSocial;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The achievements: one row per type in a list of seven recycled rows, with the wallet above it
/// and the ways into the game services' own leaderboards and achievements.
/// </summary>
[ScenePopup(PopupType.AchievementPopup)]
public sealed partial class AchievementPopup : PopupBase, ISettingPopup
{
    public const int RowCount = 7;

    public QMLabel? GoldLabel;
    public QMLabel? CashLabel;
    public SceneObject? AchievementTrans;
    public Panel? AchievementPanel;
    public ScrollView? AchievementScrollView;
    public Grid? AchievementGrid;
    public AchievementCell[] vAchievementCell = new AchievementCell[RowCount];
    public Vector2 AchievementCellSize;

    /// <summary>The last window index: the number of types less five.</summary>
    public int sItemInventoryValue;

    public long mInventoryGold;
    public long mInventoryCash;
    public QMButton? CloseButton;

    private MissionRowList? _list;

    /// <summary>First recycled window index (2 at the list's start).</summary>
    public int AchievementCellIndex => _list?.Rows.Index ?? MissionRowList.Lead;

    public int InvenCellPlusMinus => _list?.Rows.LastCount ?? 0;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    private TopPopupListening? _wallet;

    /// <summary>While shown, the wallet's labels follow the gold and magic stones earned meanwhile, redrawn while nothing lies on top.</summary>
    public override void EnablePopup()
    {
        if (AchievementPanel is not null)
        {
            LayoutKit.StackPanels(m_Panel, AchievementPanel);
        }
        _wallet ??= new TopPopupListening(this, ShowWallet);
        _wallet.Stop();
        if (DataManager.Existing is { } dm)
        {
            _wallet.To(dm.Wallet.Gold);
            _wallet.To(dm.Wallet.Cash);
        }
    }

    public override void DisablePopup() => _wallet?.Stop();

    public override void LateUpdatePopup()
    {
        _wallet?.Step();
        // the parties fight on behind the list: a row whose counter moved shows it, and a tier reached lights its button
        foreach (var cell in vAchievementCell)
        {
            if (cell.Object.ActiveSelf)
            {
                cell.RefreshIfMoved();
            }
        }
    }

    public void Setting()
    {
        var dm = DataManager.instance;
        mInventoryGold = dm.sGold;
        mInventoryCash = dm.sCash;
        GoldLabel?.ForceText(Common.Format(Common.numberFormat, dm.sGold));
        CashLabel?.ForceText(Common.Format(Common.numberFormat, dm.sCash));
        var types = dm.mAchievementData?.GetCount() ?? 0;
        sItemInventoryValue = types - 5;
        AchievementInitialize();
    }

    public void AchievementInitialize()
    {
        var dm = DataManager.instance;
        if (_list is null && AchievementScrollView is not null && AchievementGrid is not null)
        {
            var types = dm.mAchievementData?.GetCount() ?? 0;
            _list = new MissionRowList(AchievementScrollView, AchievementGrid, [.. vAchievementCell.Select(static c => c.Object)],
                Math.Max(types, RowCount), (slot, row) => BindRow(slot, row));
        }
        var scale = Math.Min(dm.ScreenSize.X > 0 ? dm.ScreenSize.X : 720, MainBackgroundSprite?.Width ?? 720) / 720f;
        AchievementCellSize = new Vector2(670 * scale, 245 * scale);
        _list?.Reset(AchievementCellSize);
        for (var i = 0; i < vAchievementCell.Length; i++)
        {
            BindRow(i, i);
        }
    }

    // a table with fewer types than rows leaves the rest empty
    private void BindRow(int slot, int row)
    {
        var cell = vAchievementCell[slot];
        var types = DataManager.instance.mAchievementData?.GetCount() ?? 0;
        cell.Object.SetActive(row < types);
        if (row < types)
        {
            cell.Init(row);
        }
    }

    /// <summary>Redraws the seven rows.</summary>
    public void InventoryRefresh()
    {
        foreach (var cell in vAchievementCell)
        {
            cell.Refresh();
        }
    }

    public override void UpdatePopup() => _list?.Follow();

    private void ShowWallet()
    {
        var dm = DataManager.instance;
        if (dm.sGold != mInventoryGold)
        {
            mInventoryGold = dm.sGold;
            GoldLabel?.ForceText(Common.Format(Common.numberFormat, dm.sGold));
        }
        if (dm.sCash != mInventoryCash)
        {
            mInventoryCash = dm.sCash;
            CashLabel?.ForceText(Common.Format(Common.numberFormat, dm.sCash));
        }
    }

    public void ClickLeaderBoard() => SocialManager.instance.ShowLeaderboard(SocialType.GooglePlay);

    public void ClickAchievementBoard() => SocialManager.instance.ShowAchievement(SocialType.GooglePlay);

    public void DeleteMethod() => ClosePopup();
}
