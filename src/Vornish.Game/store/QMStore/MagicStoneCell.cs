using System.Numerics;
using QMData;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

/// <summary>
/// One offer of the magic-stone lists (the magic-stone shop and the shop's first tab): cells 0 and
/// 1 are the day's two event offers, 2 to 5 the packs, 6 a video for one magic powder. A pack's
/// goods come with the store's report, never from the tap.
/// </summary>
public sealed class MagicStoneCell : Component
{
    /// <summary>The cells of a list: two event offers, four packs, the video.</summary>
    public const int CellCount = 7;

    /// <summary>The video cell.</summary>
    public const int VideoCell = 6;

    public Sprite? mCellBackground;
    public Sprite? mProductSprite;
    public Widget? mProductBackground;
    public Sprite? mBuyButtonSprite;
    public QMButton? mBuyButton;
    public SceneObject? mWatchAdButtonObject;
    public SceneObject? mBuyButtonObject;
    public QMLabel? mTitleLabel;
    public QMLabel? mCommentLabel;
    public QMLabel? mCostLabel;
    public QMLabel? mKeepCountLabel;
    public MagicStoneStoreData mMagicStoneStoreData;
    public int mCellIndex;

    /// <summary>The product a cell sells: 4 and 5 for the event offers, the cell - 2 for the packs; none for the video.</summary>
    public static Purchaser.IAPProduct? Product(int cell) => cell switch
    {
        0 or 1 => (Purchaser.IAPProduct)(cell + 4),
        VideoCell => null,
        _ => (Purchaser.IAPProduct)(cell - 2),
    };

    public void Setting(int index)
    {
        mCellIndex = index;
        var dm = DataManager.instance;
        if (dm.mMagicStoneStoreData?.mData.TryGetValue(index, out var row) == true)
        {
            mMagicStoneStoreData = row;
        }
        mTitleLabel?.ForceText(TextManager.GetText(mMagicStoneStoreData.strTitle));
        mCommentLabel?.ForceText(TextManager.GetText(mMagicStoneStoreData.strComment));
        if (index == VideoCell)
        {
            SetSprite(mCellBackground, "ui_store_12");
            SetSprite(mProductSprite, "ui_store_26");
            mKeepCountLabel?.Object.SetActive(true);
            WriteKeepCount();
            mWatchAdButtonObject?.SetActive(true);
            mBuyButtonObject?.SetActive(false);
            return;
        }
        if (index is 0 or 1)
        {
            SetSprite(mCellBackground, "ui_store_11");
        }
        else
        {
            SetSprite(mCellBackground, "ui_store_12");
            SetSprite(mBuyButtonSprite, "ui_store_9");
            if (mBuyButton is not null)
            {
                mBuyButton.NormalSprite = "ui_store_9";
            }
        }
        mKeepCountLabel?.Object.SetActive(false);
        mWatchAdButtonObject?.SetActive(false);
        mBuyButtonObject?.SetActive(true);
        mCostLabel?.ForceText(Product(index) is { } p ? Purchaser.GetPrice(p) : "");
    }

    private static void SetSprite(Sprite? sprite, string name)
    {
        if (sprite is not null)
        {
            sprite.SpriteName = name;
        }
    }

    private void WriteKeepCount() => mKeepCountLabel?.SetText([Common.Format(Common.numberFormat, DataManager.instance.sMagicPowderPoint)]);

    /// <summary>The buy button: the pack goes to the store; nothing for the video cell.</summary>
    public void clickBuy()
    {
        if (Product(mCellIndex) is not { } product)
        {
            return;
        }
        StoreManager.instance.mMagicStoneStoreData = mMagicStoneStoreData;
        Purchaser.BuyProductID(product, TextManager.GetText(mMagicStoneStoreData.strTitle));
    }

    public void clickAdView() => QMAds.instance.ShowRewardAD(OnAdsShowResultCallBack);

    /// <summary>Nothing: kept for the callers of the design.</summary>
    public void Refresh(int heroIndex)
    {
    }

    /// <summary>A video watched to the end gives one magic powder; any other outcome tells it failed.</summary>
    public void OnAdsShowResultCallBack(QMAds.QMRewardAdResultType result)
    {
        if (!OutcomePresenter.ShowVideoPowder(DataManager.instance.Store.GiveVideoPowder(result == QMAds.QMRewardAdResultType.Finished)))
        {
            return;
        }
        WriteKeepCount();
    }

    /// <summary>
    /// Lays the seven cells of a list out at a cell size: an event offer bought today waits under
    /// <paramref name="backupParent"/>, hidden, until the daily reset; every other cell is shown in
    /// the grid, in cell order.
    /// </summary>
    public static void LayOut(MagicStoneCell[] cells, Grid grid, SceneObject backupParent, Vector2 size)
    {
        var bought = DataManager.instance.vMagicStoneBuyCountList;
        grid.CellWidth = size.X;
        grid.CellHeight = size.Y;
        grid.SortByName = true;
        for (var k = 0; k < cells.Length; k++)
        {
            var cell = cells[k];
            var hide = k is 0 or 1 && bought.GetValueOrDefault(k) != 0;
            cell.Object.SetParent(hide ? backupParent : grid.Object, false);
            cell.Object.SetActive(!hide);
            if (cell.mCellBackground is { } back)
            {
                back.Width = (int)size.X;
            }
            cell.Setting(k);
        }
        grid.Reposition();
    }

    /// <summary>A cell's tree under a list's grid, of the cell's size; dragging it scrolls the list.</summary>
    public static MagicStoneCell Build(UiBuilder list, string name, float width, float height)
    {
        var back = list.Sprite("ui_store_12", name).Sliced().Size(width, height - 10).Depth(2);
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        var cell = back.Object.AddComponent<MagicStoneCell>();
        cell.mCellBackground = back;
        var c = UiBuilder.Under(back.Object);
        cell.mProductBackground = c.Sprite("kit_panel_inner", "ProductBackground").Sliced().Size(140, 140).At(-width / 2 + 90, 0).Depth(3);
        cell.mProductSprite = c.Sprite("ui_magicstone_2", "ProductSprite").Size(110, 110).At(-width / 2 + 90, 0).Depth(4);
        // the title and its line end short of the buy button (whose left edge is width / 2 - 195)
        var textWidth = width - 385;
        cell.mTitleLabel = LayoutKit.Label(c, "TitleLabel", "", 28, LayoutKit.TitleColor, textWidth, 44, 4, -width / 2 + 180, 30, Pivot.Left);
        cell.mCommentLabel = LayoutKit.Label(c, "CommentLabel", "", 22, LayoutKit.TextColor, textWidth, 60, 4, -width / 2 + 180, -25, Pivot.Left);
        cell.mKeepCountLabel = LayoutKit.Label(c, "KeepCountLabel", "MagicStoneCell_KeepCountText", 22, LayoutKit.TextColor, 170, 40, 4, width / 2 - 110, 45).OneLine();
        var buy = LayoutKit.Button(c, "ui_store_9", "BuyButton", "", 170, 76, 4, out _).At(width / 2 - 110, -10).Runs(cell.clickBuy).Paying();
        cell.mBuyButton = buy;
        cell.mBuyButtonObject = buy.Object;
        cell.mBuyButtonSprite = buy.Object.GetComponent<Sprite>();
        cell.mCostLabel = LayoutKit.Label(UiBuilder.Under(buy.Object), "CostLabel", "", 26, LayoutKit.ButtonTextColor, 150, 50, 5, 0, 0);
        cell.mWatchAdButtonObject = LayoutKit.Button(c, "kit_button_yellow", "WatchAdButton", "MagicStoneCell_WatchAdText", 170, 76, 4, out _)
            .At(width / 2 - 110, -10).Runs(cell.clickAdView).Paying().Object.Active(false);
        return cell;
    }
}
