using System.Text;
using QMData;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Features.Store;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

/// <summary>
/// A row of the item or the ticket tab: title and comment, a product picture, the price with the
/// currency's icon and the pay button. The shop moves the cell (<see cref="CellTrans"/>) and fills
/// it again as its list scrolls.
/// </summary>
public abstract class ShopProductCell : Component
{
    public Sprite mCellBackground = null!;
    public QMLabel mTitleLabel = null!;
    public QMLabel mCommentLabel = null!;
    public QMLabel mValueLabel = null!;
    public QMLabel mPaymentLabel = null!;
    public QMLabel mCostLabel = null!;
    public Sprite mBackSprite = null!;
    public Sprite mProductSprite = null!;
    public SceneObject mPaymentButton = null!;
    public SceneObject mCostButton = null!;
    public SceneObject CellTrans = null!;
    public StringBuilder? sb;
    public int mCellIndex;
    public SceneObject mPowderSprite = null!;
    public SceneObject mMagicSprite = null!;
    public SceneObject mPercentLabelObject = null!;

    /// <summary>The picture the layout gives, for the products that keep it.</summary>
    public string DefaultPicture = "";

    /// <summary>The buff products 2 to 6, in order: gold, party experience, automatic skills, game speed, attack.</summary>
    public static readonly BuffType[] ProductBuffs = Vornish.Game.Features.Store.Store.ProductBuffs;

    // the products whose guide button explains the buffs
    private static readonly int[] GuideProducts = [2, 3, 5, 6, 20, 21, 23, 24];

    protected DataManager DM => DataManager.instance;

    /// <summary>Shows row <paramref name="index"/> of the cell's table.</summary>
    public abstract void Init(int index);

    public abstract void ClickPaymentMagicStone();

    public abstract void ClickGuidText();

    /// <summary>Creates the text builder when missing and keeps the row number; the hero index is not used.</summary>
    public void Setting(int index, int heroIndex)
    {
        _ = heroIndex;
        sb ??= new StringBuilder();
        mCellIndex = index;
    }

    /// <summary>The row's title and comment, and the cost button of a row sold for magic stones or powder.</summary>
    protected void ShowRow(in ItemStoreData row)
    {
        mTitleLabel.ForceText(TextManager.GetText(row.strTitle));
        mCommentLabel.ForceText(TextManager.GetText(row.strComment));
        var paid = row.nPaymentType is PaymentType.MagicStone or PaymentType.MagicPowder;
        mCostButton.SetActive(paid);
        mPaymentButton.SetActive(false);
        if (paid)
        {
            mCostLabel.ForceText(Common.Format(Common.numberFormat, row.nCost));
            mPowderSprite.SetActive(row.nPaymentType == PaymentType.MagicPowder);
            mMagicSprite.SetActive(row.nPaymentType == PaymentType.MagicStone);
        }
    }

    protected void ShowPicture(string? name)
    {
        mProductSprite.SpriteName = string.IsNullOrEmpty(name) ? DefaultPicture : name;
        mProductSprite.MakePixelPerfect();
    }

    /// <summary>The guide button's buff explanation, for the buff products sold for magic stones or powder.</summary>
    protected static bool ShowsBuffGuide(in ItemStoreData row) =>
        row.nPaymentType is PaymentType.MagicStone or PaymentType.MagicPowder && Array.IndexOf(GuideProducts, row.nProductType) >= 0;

    protected static void TextBox(string key, int value) =>
        PopupManager.instance.CreateTextPopup(TextManager.Format(key, value), false, PopupAddType.Overlap);

    /// <summary>
    /// A cell of a list: its background (which drags the list) is the object the shop moves; the
    /// picture's frame is the guide button; the cost button holds the currency's icon and the price.
    /// </summary>
    public static T Build<T>(UiBuilder grid, string name, float width, float height, string defaultPicture) where T : ShopProductCell, new()
    {
        var back = grid.Sprite("kit_row", name).Sliced().Size(width, height).Depth(2);
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        var cell = back.Object.AddComponent<T>();
        cell.mCellBackground = back;
        cell.CellTrans = back.Object;
        cell.DefaultPicture = defaultPicture;
        var r = UiBuilder.Under(back.Object);

        cell.mBackSprite = r.Sprite("kit_panel_inner", "BackSprite").Sliced().Size(140, 140).At(-250, 0).Depth(3);
        cell.mBackSprite.Object.AddComponent<HitBox>();
        cell.mBackSprite.Object.AddComponent<ScrollDrag>();
        cell.mBackSprite.Object.AddComponent<QMButton>().Runs(cell.ClickGuidText);
        var pic = UiBuilder.Under(cell.mBackSprite.Object);
        cell.mProductSprite = pic.Sprite(defaultPicture, "ProductSprite").Depth(4);
        cell.mValueLabel = LayoutKit.Text(pic, "ValueLabel", "", 24, LayoutKit.TitleColor, 130, 32, 5).At(0, -52);

        cell.mTitleLabel = Left(LayoutKit.Text(r, "TitleLabel", "", 28, LayoutKit.TitleColor, 300, 40, 4).At(-165, 45));
        cell.mCommentLabel = Left(LayoutKit.Text(r, "CommentLabel", "", 22, LayoutKit.TextColor, 250, 80, 4).At(-165, -15));
        cell.mPercentLabelObject = LayoutKit.Text(r, "PercentLabel", "", 22, LayoutKit.TitleColor, 120, 30, 4).At(225, 60).Object.Active(false);

        var cost = LayoutKit.Button(r, "kit_button_yellow", "CostButton", "", 180, 84, 5, out _).At(225, 0).Runs(cell.ClickPaymentMagicStone).Paying();
        cost.Object.AddComponent<ScrollDrag>();
        cell.mCostButton = cost.Object;
        var c = UiBuilder.Under(cost.Object);
        cell.mMagicSprite = c.Sprite("ui_main_6", "MagicSprite").Size(40, 40).At(-50, 0).Depth(7).Object;
        cell.mPowderSprite = c.Sprite("kit_magic_powder", "PowderSprite").Size(40, 40).At(-50, 0).Depth(7).Object.Active(false);
        cell.mCostLabel = LayoutKit.Text(c, "CostLabel", "", 28, LayoutKit.ButtonTextColor, 100, 40, 7).At(20, 0);

        var pay = LayoutKit.Button(r, "kit_button_green", "PaymentButton", "", 180, 84, 5, out cell.mPaymentLabel).At(225, 0);
        pay.Object.AddComponent<ScrollDrag>();
        cell.mPaymentButton = pay.Object.Active(false);
        return cell;
    }

    private static QMLabel Left(QMLabel label)
    {
        var w = label.GetUILabel();
        w.Pivot = Pivot.Left;
        return label;
    }
}

/// <summary>
/// A row of the item store: gold, buffs, repair kits, special-dungeon tickets and inventory rows
/// for magic stones or magic powder, and the switch of the automatic gift-box pickup.
/// </summary>
public sealed class ItemCell : ShopProductCell
{
    public ItemStoreData mItemStoreData;

    /// <summary>Whether the row is one of the table (a broken table leaves the cell as it was).</summary>
    public bool HasRow;

    // the product pictures for magic stones: gold packs by row, then products 1-9
    private static readonly string[] GoldPictures = ["ui_store_23", "ui_store_22", "ui_store_24"];
    private static readonly string?[] StonePictures = [null, "ui_store_35", "ui_store_28", "ui_store_29", "ui_store_31", "ui_store_32", "ui_store_34", "ui_store_30", null, "ui_store_16"];
    private static readonly string[] PowderPictures = ["ui_store_27", "ui_store_35", "ui_store_28", "ui_store_29", "ui_store_31", "ui_store_32", "ui_store_34"];

    public const int RepairKitProduct = Vornish.Game.Features.Store.Store.RepairKitProduct;
    public const int AutoGetBoxProduct = Vornish.Game.Features.Store.Store.AutoGetBoxProduct;

    public override void Init(int index)
    {
        mCellIndex = index;
        if (DM.mItemStoreData is not { } store || !store.mData.TryGetValue(index, out var row))
        {
            HasRow = false;
            return;
        }
        HasRow = true;
        mItemStoreData = row;
        ShowRow(row);
        var product = row.nProductType;
        if (row.nPaymentType is PaymentType.MagicStone or PaymentType.MagicPowder)
        {
            string? picture;
            if (row.nPaymentType == PaymentType.MagicStone)
            {
                picture = product == 0 ? GoldPictures[Math.Clamp(index, 0, GoldPictures.Length - 1)]
                    : product >= 0 && product < StonePictures.Length ? StonePictures[product] : null;
            }
            else
            {
                picture = product >= 0 && product < PowderPictures.Length ? PowderPictures[product] : null;
            }
            mValueLabel.Object.SetActive(product == RepairKitProduct);
            if (product == RepairKitProduct)
            {
                mValueLabel.ForceText(Common.Format("x{0}", row.nGiveValue));
            }
            if (product == DataManager.InventoryRowProduct && row.nPaymentType == PaymentType.MagicStone)
            {
                mCostLabel.ForceText(Common.Format(Common.numberFormat, DM.InventoryRowPrice()));
            }
            ShowPicture(picture);
        }
        else
        {
            // the gift-box switch: a recycled cell shows the switch's state, not the last row's value
            mValueLabel.Object.SetActive(product == AutoGetBoxProduct);
            if (product == AutoGetBoxProduct)
            {
                ShowSwitch(DM.mAutoGetFlag);
                ShowPicture("ui_store_30");
            }
        }
    }

    private void ShowSwitch(bool on) => mValueLabel.ForceText(on ? "ON" : "OFF");

    public override void ClickPaymentMagicStone()
    {
        if (!HasRow)
        {
            return;
        }
        // a row in a currency the store does not take is refused by it, and says so
        var sale = Vornish.Game.Features.Store.Store.ItemSale(mCellIndex, mItemStoreData);
        if (OutcomePresenter.ShowShortage(DM.Store.Buy(sale)))
        {
            return;
        }
        switch (sale.Good)
        {
            case ShopGood.Gold:
                TextBox("BuyGoldText", sale.Amount);
                break;
            case ShopGood.RepairKits:
                TextBox("BuyRepairKitText", sale.Amount);
                break;
            case ShopGood.Tickets:
                TextBox("BuyTicketText", sale.Amount);
                break;
            case ShopGood.Buff:
                OpenBuffChoice(sale);
                break;
            case ShopGood.InventoryRow:
                BuyInventoryRow();
                break;
        }
    }

    private void BuyInventoryRow()
    {
        if (DM.sItemInventoryValue > Common.InventoryPlusMax)
        {
            PopupManager.instance.CreateToast(TextManager.GetText("InventoryFullExtendText"), false);
            return;
        }
        if (OutcomePresenter.ShowShortage(DM.Store.Pay(PaymentType.MagicStone, DM.InventoryRowPrice())))
        {
            return;
        }
        if (DM.GM is { } panel)
        {
            panel.ClickBuyInventory();
        }
        else
        {
            DM.sItemInventoryValue += 1;
            DM.SaveDataFile();
        }
        PopupManager.instance.CreateTextPopup(TextManager.GetText("IneventoryPlusText"), false, PopupAddType.Overlap);
        mCostLabel.ForceText(Common.Format(Common.numberFormat, DM.InventoryRowPrice()));
    }

    /// <summary>The dungeon choice of a bought buff: the row's minutes in seconds; the choice takes the payment.</summary>
    private static void OpenBuffChoice(in ShopSale sale) =>
        PopupManager.instance.CreatePopup<BuffSelectPopup>(PopupType.BuffSelectPopup)?.Setting(sale.Buff, sale.Amount * 60, sale.Payment, sale.Cost);

    public override void ClickGuidText()
    {
        if (!HasRow)
        {
            return;
        }
        var row = mItemStoreData;
        if (ShowsBuffGuide(row))
        {
            PopupManager.instance.CreateTextPopup(TextManager.GetText("BuffGuideText"), false, PopupAddType.Overlap);
            return;
        }
        if (row.nPaymentType != PaymentType.Gold || row.nProductType != AutoGetBoxProduct)
        {
            return;
        }
        if (DM.IsBuffActive(DungeonType.NormalDungeon1, BuffType.AutoGetBox))
        {
            DM.mAutoGetFlag = !DM.mAutoGetFlag;
        }
        else
        {
            DM.mAutoGetFlag = false;
        }
        ShowSwitch(DM.mAutoGetFlag);
    }

    /// <summary>Does nothing.</summary>
    public void Refresh(int heroIndex) => _ = heroIndex;

    /// <summary>Does nothing.</summary>
    public void ClickPaymentMoney()
    {
    }
}
