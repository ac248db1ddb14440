using System.Numerics;
using QMDefine;
using QMStore;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The magic-stone shop on its own, where a shortage of magic stones leads: the wallet, the day's
/// two event offers (each hidden once bought today), the four packs and the video for magic powder.
/// </summary>
[ScenePopup(PopupType.MagicStoneShopPopup)]
public sealed partial class MagicStoneShopPopup : StoreDialog, IMagicStoneShop
{
    public QMLabel? GoldLabel;
    public QMLabel? CashLabel;
    public Panel? MagicStonePanel;
    public ScrollView? MagicStoneScrollView;
    public Grid? MagicStoneGrid;
    public MagicStoneCell[] vMagicStoneCell = [];
    public SceneObject? BackupMagicStoneCellParent;
    public Vector2 MagicStoneCellSize;
    public long mInventoryGold = -1;
    public long mInventoryCash = -1;

    private float _listStartY;

    public override void InitializePopup()
    {
        base.InitializePopup();
        _listStartY = MagicStoneScrollView?.Object.LocalPosition.Y ?? 0;
    }

    private readonly Listening _wallet = new();

    /// <summary>While shown, the wallet's labels follow the wallet.</summary>
    public override void EnablePopup()
    {
        if (MagicStonePanel is not null)
        {
            LayoutKit.StackPanels(m_Panel, MagicStonePanel);
        }
        var wallet = (DM ??= DataManager.instance).Wallet;
        _wallet.Stop();
        _wallet.To(wallet.Gold, v => ShowGold(v, false));
        _wallet.To(wallet.Cash, v => ShowCash(v, false));
    }

    public override void DisablePopup() => _wallet.Stop();

    public void Setting()
    {
        WriteWallet(force: true);
        MagicStoneInitialize();
    }

    /// <summary>An event offer whose mark the daily reset cleared (the shop open over midnight) comes back.</summary>
    public override void UpdatePopup()
    {
        if (QMStore.ShopCells.EventOffersStale(vMagicStoneCell, static c => c.Object, DM ??= DataManager.instance))
        {
            MagicStoneInitialize();
        }
    }

    /// <summary>Lays the cells out again (after a purchase, or when a shortage leads here while it is open).</summary>
    public void MagicStoneInitialize()
    {
        if (MagicStoneGrid is null || BackupMagicStoneCellParent is null)
        {
            return;
        }
        var screen = DM.ScreenSize.X > 0 ? DM.ScreenSize.X : InputState.ReferenceWidth;
        var frame = MainBackgroundSprite?.Width ?? InputState.ReferenceWidth;
        MagicStoneCellSize = new Vector2(660, 180) * (MathF.Min(screen, frame) / 720f);
        MagicStoneCell.LayOut(vMagicStoneCell, MagicStoneGrid, BackupMagicStoneCellParent, MagicStoneCellSize);
        if (MagicStoneScrollView is { } view)
        {
            view.Momentum = Vector3.Zero;
            view.DisableSpring();
            view.MoveLocal(new Vector2(0, _listStartY - view.Object.LocalPosition.Y));
            view.MarkBoundsDirty();
        }
    }

    private void WriteWallet(bool force)
    {
        ShowGold(DM.sGold, force);
        ShowCash(DM.sCash, force);
    }

    private void ShowGold(long gold, bool force)
    {
        if (force || gold != mInventoryGold)
        {
            mInventoryGold = gold;
            GoldLabel?.ForceText(Common.Format(Common.numberFormat, gold));
        }
    }

    private void ShowCash(long cash, bool force)
    {
        if (force || cash != mInventoryCash)
        {
            mInventoryCash = cash;
            CashLabel?.ForceText(Common.Format(Common.numberFormat, cash));
        }
    }

    /// <summary>The popup's own video button: one magic powder for a video watched to the end.</summary>
    public void clickAdView() => QMAds.instance.ShowRewardAD(OnAdsShowResultCallBack);

    public void OnAdsShowResultCallBack(QMAds.QMRewardAdResultType result) => OutcomePresenter.ShowVideoPowder(DataManager.instance.Store.GiveVideoPowder(result == QMAds.QMRewardAdResultType.Finished));

    public void InventoryRefresh()
    {
    }

}
