using System.Numerics;
using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

/// <summary>
/// The shop: five tabs (magic-stone packs, gambles, items, tickets, packages) over the player's
/// gold, magic stones and magic powder. The gamble tab draws weapons, runes and hammers
/// (ShopPopup.Gambles.cs, ShopPopup.Runes.cs); the item and ticket tabs list their store tables
/// with eight recycled cells each; the magic-stone and package tabs are filled by the store's
/// packs and packages (<see cref="MagicStoneInitialize"/>, <see cref="PackageInitialize"/>).
/// </summary>
[ScenePopup(PopupType.ShopPopup)]
public sealed partial class ShopPopup : PopupBase, IShopPopup
{
    public const int ItemCellCount = 8;
    public const int TicketCellCount = 8;
    public const int PackageCellCount = 6;
    public const int MagicStoneCellCount = 7;

    /// <summary>The page of the gamble odds (the product's community site), a setting of the build.</summary>
    public static string GambleOddsPageURL { get; set; } = "https://vornish.example/community/gamble-odds";

    // wallet labels
    public QMLabel GoldLabel = null!;
    public QMLabel CashLabel = null!;

    // magic-stone tab
    public Panel MagicStonePanel = null!;
    public ScrollView MagicStoneScrollView = null!;
    public Grid MagicStoneGrid = null!;
    public ShopCell[] vMagicStoneCell = [];

    // gamble tab
    public ScrollView GambleScrollView = null!;
    public Panel GamblePanel = null!;
    public Grid GambleGrid = null!;
    public Widget[] vGambleCell = [];

    // item tab
    public SceneObject ItemTrans = null!;
    public ScrollView ItemScrollView = null!;
    public Panel ItemPanel = null!;
    public Grid ItemGrid = null!;
    public ItemCell[] vItemCell = [];

    // ticket tab
    public SceneObject TicketTrans = null!;
    public ScrollView TicketScrollView = null!;
    public Panel TicketPanel = null!;
    public Grid TicketGrid = null!;
    public TicketItemCell[] vTicketCell = [];
    public int TicketCellIndex;
    public Vector2 TicketCellSize;
    public int TicketCellPlusMinus;

    // package tab
    public SceneObject PackageTrans = null!;
    public Panel PackagePanel = null!;
    public ScrollView PackageScrollView = null!;
    public Grid PackageGrid = null!;
    public ShopCell[] vPackageCell = [];
    public int PackageCellIndex;
    public Vector2 PackageCellSize;
    public int PackageCellPlusMinus;

    // item-list scroll state
    public int ItemCellIndex;
    public Vector2 ItemCellSize;
    public int CellPlusMinus;

    // tab toggles
    public Toggle Grade1ToggleObject = null!;
    public Toggle PackageTogleObject = null!;
    public Toggle TicketToggleObject = null!;

    // gamble tab widgets
    public QMLabel mKeepCountLabel = null!;
    public SceneObject[] DefineGambleFreeButton = [];
    public QMLabel[] DefineGambleStarLabel = [];
    public QMLabel[] DefineGambleFreeCountLabel = [];
    public SceneObject[] FreeGambleDefineNotiSprites = [];
    public SceneObject NormalGambleBuyButton = null!;
    public SceneObject NormalGambleFreeButton = null!;
    public QMLabel NormalGambleFreeCountLabel = null!;
    public SceneObject BestGambleBuyButton = null!;
    public SceneObject BestGambleFreeButton = null!;
    public QMLabel BestGambleFreeCountLabel = null!;
    public QMLabel[] GambleItemLabels = [];

    /// <summary>The toggles of the magic-stone, gamble, item and package tabs, in this order (the ticket tab has its own).</summary>
    public Toggle[] ShopToggles = [];

    public SceneObject BackupMagicStoneCellParent = null!;
    public SceneObject[] GamblePercentButtons = [];
    public SceneObject GambleNotiSprite = null!;
    public Vector2 MagicStoneCellSize;
    public Vector2 GambleCellSize;

    // state
    public DataManager DM = null!;
    public int sItemInventoryValue;
    public int sPackageInventoryValue;
    public int sTicketInventoryValue;
    public long mInventoryGold;
    public long mInventoryCash;
    public StoreTab mStoreTab;
    public ItemGambleType mItemGambleType;
    public Dictionary<int, List<PackageStoreData>> vPackageDataList = [];
    public QMButton CloseButton = null!;

    // odds and hammers
    public SceneObject Probability1 = null!;
    public SceneObject Probability2 = null!;
    public QMLabel[] mHammerCommentLabels = [];
    public QMLabel[] mHammerCountLabels = [];
    public SceneObject[] mHammerNotiSprites = [];

    // gamble state
    public int useCost;
    public SceneObject[] mRuneBuyButtons = [];
    public SceneObject[] mRuneFreeButtons = [];
    public QMLabel[] mRuneCountLabels = [];
    public SceneObject[] mRuneNotiSprites = [];
    public RuneItem? mNowRuneObject;
    public SceneObject NextDayLabelObject = null!;
    public UniversalObject? mNowGambleUO;

    // where each recycled list's content rests at its start: the scroll is measured from here
    private float _magicStoneStartY;
    private float _gambleStartY;
    private float _itemStartY;
    private float _ticketStartY;
    private float _packageStartY;

    // the eight cells of the item and the ticket list, which show list rows I - 2 to I + 5, and
    // the six of the package list, which show rows I - 2 to I + 3
    private RecycledRows _itemRows = null!;
    private RecycledRows _ticketRows = null!;
    private RecycledRows _packageRows = null!;

    public ShopPopup()
    {
        ItemCellIndex = TicketCellIndex = PackageCellIndex = 2;
        sItemInventoryValue = sTicketInventoryValue = sPackageInventoryValue = 2;
    }

    /// <summary>The cell sizes of the tabs at the reference width: magic stones, gambles, items, tickets, packages.</summary>
    public static readonly Vector2 MagicStoneCellBase = new(660, 180);
    public static readonly Vector2 GambleCell = new(660, 185);
    public static readonly Vector2 ItemCellBase = new(660, 185);
    public static readonly Vector2 TicketCellBase = new(660, 185);
    public static readonly Vector2 PackageCellBase = new(675, 300);

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        // the rune result draws its buy-again from the shop's gamble tables
        DataManager.RuneBuyAgainRoll = RollForBuyAgain;
        for (var i = 0; i < GambleItemLabels.Length && i < Common.GambleCost.Length; i++)
        {
            GambleItemLabels[i]?.ForceText(Common.Format(Common.numberFormat, Common.GambleCost[i]));
        }
        vPackageDataList = [];
        CloseButton.NoButtonFlag = true;
        DeleteDelegate = DeleteMethod;
        useCost = 0;
        _magicStoneStartY = MagicStoneScrollView.Object.LocalPosition.Y;
        _gambleStartY = GambleScrollView.Object.LocalPosition.Y;
        _itemStartY = ItemTrans.LocalPosition.Y;
        _ticketStartY = TicketTrans.LocalPosition.Y;
        _itemRows = new RecycledRows([.. vItemCell.Select(c => c.CellTrans)], 2, (slot, row) => vItemCell[slot].Init(row));
        _ticketRows = new RecycledRows([.. vTicketCell.Select(c => c.CellTrans)], 2, (slot, row) => vTicketCell[slot].Init(row));
        _packageStartY = PackageTrans.LocalPosition.Y;
        _packageRows = new RecycledRows([.. vPackageCell.Select(c => c.Object)], 2, (slot, row) => BindPackage(slot, row));
    }

    private readonly Listening _wallet = new();

    /// <summary>While shown, the wallet's labels and the gamble tab's counters follow the wallet.</summary>
    public override void EnablePopup()
    {
        LayoutKit.StackPanels(m_Panel, MagicStonePanel, GamblePanel, ItemPanel, TicketPanel, PackagePanel);
        var wallet = (DM ??= DataManager.instance).Wallet;
        _wallet.Stop();
        _wallet.To(wallet.Gold, ShowGold);
        _wallet.To(wallet.Cash, v => ShowCash(v));
        // the tickets, hammers and powder the gamble tab counts, whoever changes them (a gamble, a delivery, a reward)
        _wallet.To(wallet.GambleNormal, _ => GambleTabRefresh());
        _wallet.To(wallet.GambleBest, _ => GambleTabRefresh());
        _wallet.To(wallet.GambleDefines, _ => GambleTabRefresh());
        for (var stars = 3; stars <= 6; stars++)
        {
            _wallet.To(wallet.Hammers(stars)!, _ => GambleTabRefresh());
        }
        _wallet.To(wallet.NormalRuneGamble, _ => GambleTabRefresh());
        _wallet.To(wallet.BestRuneGamble, _ => GambleTabRefresh());
        _wallet.To(wallet.MagicPowder, _ => GambleTabRefresh());
    }

    public override void DisablePopup() => _wallet.Stop();

    // ---- opening -------------------------------------------------------------------------------------

    /// <summary>Fills the shop and shows its first tab, or its package tab.</summary>
    public void Setting(bool isPackage)
    {
        DM = DataManager.instance;
        WriteWallet();
        ShowTab(isPackage ? PackageTogleObject : Grade1ToggleObject);
        NextDayLabelObject.SetActive(false);
        // the first tab before the lists are built: a shop left on its package tab would otherwise
        // show that tab's "nothing left today" line over the first one
        mStoreTab = StoreTab.MagicStone;
        MagicStoneInitialize();
        GambleInitialize();
        ItemStoreInitialize();
        TicketStoreInitialize();
        PackageInitialize();
        WriteKeepCount();
        if (isPackage)
        {
            ClickPackage();
        }
        GambleNotiSprite.SetActive(TicketsHeld() > 0);
        var korean = DM.m_eCountryCode == QMCountryCode.KR;
        Probability1.SetActive(korean);
        Probability2.SetActive(korean);
    }

    private void WriteWallet()
    {
        mInventoryGold = DM.sGold;
        mInventoryCash = DM.sCash;
        GoldLabel.ForceText(Common.Format(Common.numberFormat, DM.sGold));
        CashLabel.ForceText(Common.Format(Common.numberFormat, DM.sCash));
    }

    private void WriteKeepCount() => mKeepCountLabel.SetText([Common.Format(Common.numberFormat, DM.sMagicPowderPoint)]);

    private long TicketsHeld() => DM.Wallet.GambleTicketsHeld();

    // ---- tabs ---------------------------------------------------------------------------------------

    /// <summary>Switches the magic-stone tab on.</summary>
    public void SetMagicStonePage() => ShopToggles[0].Set(true);

    /// <summary>Switches the item tab on.</summary>
    public void SetItemPage() => ShopToggles[2].Set(true);

    public void ClickMagicStone()
    {
        mStoreTab = StoreTab.MagicStone;
        WriteKeepCount();
        MagicStoneInitialize();
        NextDayLabelObject.SetActive(false);
    }

    public void ClickGamble()
    {
        mStoreTab = StoreTab.Gamble;
        WriteKeepCount();
        GambleInitialize();
        GambleGrid.Reposition();
        ResetScroll(GambleScrollView, GambleScrollView.Object, _gambleStartY);
        NextDayLabelObject.SetActive(false);
    }

    public void ClickItem()
    {
        mStoreTab = StoreTab.Item;
        WriteKeepCount();
        sItemInventoryValue = RowCount(DM.mItemStoreData) - (ItemCellCount - 2);
        ItemCellIndex = 2;
        CellPlusMinus = 0;
        ItemStoreInitialize();
        NextDayLabelObject.SetActive(false);
    }

    public void ClickTicket()
    {
        mStoreTab = StoreTab.Ticket;
        WriteKeepCount();
        sTicketInventoryValue = RowCount(DM.mTicketStore) - (TicketCellCount - 2);
        TicketCellIndex = 2;
        TicketCellPlusMinus = 0;
        TicketStoreInitialize();
        NextDayLabelObject.SetActive(false);
    }

    public void ClickPackage()
    {
        mStoreTab = StoreTab.Package;
        WriteKeepCount();
        PackageCellIndex = 2;
        PackageCellPlusMinus = 0;
        PackageInitialize();
        sPackageInventoryValue = vPackageDataList.Count - (PackageCellCount - 2);
    }

    private static int RowCount(ProductStore? store) => store?.GetCount() ?? 0;

    /// <summary>Turns a tab's toggle on, without its tap's handler, and shows that tab alone.</summary>
    private void ShowTab(Toggle toggle)
    {
        toggle.Set(true, false);
        foreach (var t in AllTabs())
        {
            if (t != toggle)
            {
                t.Set(false, false);
            }
            TabPanel(t).SetActive(t == toggle);
        }
    }

    private IEnumerable<Toggle> AllTabs()
    {
        foreach (var t in ShopToggles)
        {
            yield return t;
        }
        yield return TicketToggleObject;
    }

    private SceneObject TabPanel(Toggle t) =>
        t == ShopToggles[0] ? MagicStonePanel.Object
        : t == ShopToggles[1] ? GamblePanel.Object
        : t == ShopToggles[2] ? ItemPanel.Object
        : t == TicketToggleObject ? TicketPanel.Object
        : PackagePanel.Object;

    /// <summary>A tab tapped: its list shown alone, then its handler.</summary>
    internal void TabChanged(Toggle t, Action handler)
    {
        TabPanel(t).SetActive(t.Value);
        if (t.Value)
        {
            handler();
        }
    }

    // ---- layout of the tabs ---------------------------------------------------------------------------

    /// <summary>The scale of the tabs' cells: the screen's width, or the frame's when narrower, against 720.</summary>
    private float CellScale()
    {
        var frame = MainBackgroundSprite?.Width ?? InputState.ReferenceWidth;
        var screen = DM.ScreenSize.X > 0 ? DM.ScreenSize.X : InputState.ReferenceWidth;
        return MathF.Min(screen, frame) / 720f;
    }

    /// <summary>
    /// The magic-stone packs of the first tab, from the top: the two event offers are sold once a
    /// day, so one bought today waits outside the list until the daily reset clears its mark.
    /// </summary>
    public void MagicStoneInitialize()
    {
        MagicStoneCellSize = MagicStoneCellBase * CellScale();
        for (var k = 0; k < vMagicStoneCell.Length; k++)
        {
            var o = vMagicStoneCell[k].Object;
            var bought = k < 2 && DM.vMagicStoneBuyCountList.GetValueOrDefault(k) != 0;
            if (o.Parent != (bought ? BackupMagicStoneCellParent : MagicStoneGrid.Object))
            {
                o.SetParent(bought ? BackupMagicStoneCellParent : MagicStoneGrid.Object, false);
            }
            o.SetActive(!bought);
            SetWidth(o, MagicStoneCellSize.X);
            vMagicStoneCell[k].Fill(k);
        }
        Arrange(MagicStoneGrid, MagicStoneCellSize, MagicStoneScrollView, MagicStoneScrollView.Object, _magicStoneStartY);
    }

    /// <summary>Lays the gamble rows out and shows the tickets, hammers and rune draws held.</summary>
    public void GambleInitialize()
    {
        GambleCellSize = GambleCell * CellScale();
        LayOut(GambleGrid, vGambleCell, GambleCellSize);
        ShowGambleCounters();
        for (var i = 0; i < mHammerCommentLabels.Length; i++)
        {
            mHammerCommentLabels[i]?.ForceText(TextManager.Format("ShopPopup_ReinforceHammerCommentText", 3 + i));
        }
    }

    /// <summary>Rows 0-7 of the item store in the eight cells, from the top.</summary>
    public void ItemStoreInitialize()
    {
        ItemCellSize = ItemCellBase * CellScale();
        FillFromTop([.. vItemCell.Select(c => c.CellTrans)], RowCount(DM.mItemStoreData), i => vItemCell[i].Init(i),
            ItemGrid, ItemCellSize, ItemScrollView, ItemTrans, _itemStartY);
    }

    /// <summary>Rows 0-7 of the ticket store in the eight cells, from the top.</summary>
    public void TicketStoreInitialize()
    {
        TicketCellSize = TicketCellBase * CellScale();
        FillFromTop([.. vTicketCell.Select(c => c.CellTrans)], RowCount(DM.mTicketStore), i => vTicketCell[i].Init(i),
            TicketGrid, TicketCellSize, TicketScrollView, TicketTrans, _ticketStartY);
    }

    private static void FillFromTop(SceneObject[] cells, int rows, Action<int> init, Grid grid, Vector2 size, ScrollView view, SceneObject trans, float startY)
    {
        for (var i = 0; i < cells.Length; i++)
        {
            // a list shorter than the pool leaves the rest hidden
            cells[i].SetActive(i < rows);
            SetWidth(cells[i], size.X);
            if (i < rows)
            {
                init(i);
            }
        }
        Arrange(grid, size, view, trans, startY);
    }

    /// <summary>The grid laid out again in cells of that size, and its list back at the top.</summary>
    private static void Arrange(Grid grid, Vector2 size, ScrollView view, SceneObject trans, float startY)
    {
        grid.CellWidth = size.X;
        grid.CellHeight = size.Y;
        grid.Reposition();
        ResetScroll(view, trans, startY);
    }

    /// <summary>A cell takes the tab's scaled cell width (its own widget: its background).</summary>
    private static void SetWidth(SceneObject cell, float width)
    {
        if (cell.GetComponent<Widget>() is { } w)
        {
            w.Width = (int)width;
        }
    }

    private static void LayOut(Grid grid, Widget[] cells, Vector2 size)
    {
        grid.CellWidth = size.X;
        grid.CellHeight = size.Y;
        foreach (var c in cells)
        {
            c.Width = (int)size.X;
        }
    }

    /// <summary>The list's content back at its start, with no motion left.</summary>
    private static void ResetScroll(ScrollView view, SceneObject trans, float startY)
    {
        view.Momentum = Vector3.Zero;
        view.DisableSpring();
        view.MoveLocal(new Vector2(0, startY - trans.LocalPosition.Y));
        view.MarkBoundsDirty();
    }

    /// <summary>
    /// The packages on sale: every table package of the shop's own kind not bought today, then the
    /// hero-job packages the jobs offer (a closed job as its master package, an opened one as its
    /// next reinforcement, none past the fourth), shown from the top in the six package cells.
    /// </summary>
    public void PackageInitialize()
    {
        PackageCellSize = PackageCellBase * CellScale();
        vPackageDataList.Clear();
        if (DM.mPackageStoreData is { } table)
        {
            for (var key = 0; key < table.GetCount(); key++)
            {
                if (!table.mData.TryGetValue(key, out var rows) || rows.Count == 0)
                {
                    continue;
                }
                if (rows[0].nProductType == 0 && !DM.vPackageBuyInfo.GetValueOrDefault(key))
                {
                    vPackageDataList[vPackageDataList.Count] = rows;
                }
            }
        }
        StoreManager.AddHeroPackages(DM, vPackageDataList);
        // the "all bought, more tomorrow" line sits behind the list: only an empty tab shows it,
        // never while hero-job packages are still on sale
        if (mStoreTab == StoreTab.Package)
        {
            NextDayLabelObject.SetActive(vPackageDataList.Count == 0);
        }
        FillFromTop([.. vPackageCell.Select(c => c.Object)], vPackageDataList.Count, i => BindPackage(i, i),
            PackageGrid, PackageCellSize, PackageScrollView, PackageTrans, _packageStartY);
    }

    /// <summary>Pool cell <paramref name="slot"/> shows package <paramref name="row"/> of the list (one the list has).</summary>
    private void BindPackage(int slot, int row)
    {
        if (row >= 0 && row < vPackageDataList.Count)
        {
            vPackageCell[slot].Fill(row);
        }
    }

    public string GetHeroPackageComment(int reinforce, string name) => StoreManager.HeroPackageComment(reinforce, name);

    // ---- the gamble tab's counters ----------------------------------------------------------------

    /// <summary>The gamble tab's counters again, the powder balance and the tab's badge (the wallet's changes redraw them while the shop is shown).</summary>
    public void GambleTabRefresh()
    {
        ShowGambleCounters();
        WriteKeepCount();
        GambleNotiSprite.SetActive(TicketsHeld() != 0);
    }

    private void ShowGambleCounters()
    {
        ShowFree(DM.sGambleNormal, NormalGambleBuyButton, NormalGambleFreeButton, NormalGambleFreeCountLabel);
        ShowFree(DM.sGambleBest, BestGambleBuyButton, BestGambleFreeButton, BestGambleFreeCountLabel);
        for (var i = 0; i < DefineGambleFreeButton.Length && i < DM.sGambleDefines.Length; i++)
        {
            DefineGambleFreeButton[i].SetActive(true);
            DefineGambleStarLabel[i].SetText([(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            DefineGambleFreeCountLabel[i].SetText([Count(DM.sGambleDefines[i])]);
            FreeGambleDefineNotiSprites[i].SetActive(DM.sGambleDefines[i] != 0);
        }
        int[] hammers = [DM.sReinforceHammer3, DM.sReinforceHammer4, DM.sReinforceHammer5, DM.sReinforceHammer6];
        for (var i = 0; i < mHammerCountLabels.Length && i < hammers.Length; i++)
        {
            mHammerCountLabels[i].SetText([Count(hammers[i])]);
            mHammerNotiSprites[i].SetActive(hammers[i] != 0);
        }
        int[] runes = [DM.sNormalRuneGamble, DM.sBestRuneGamble];
        for (var i = 0; i < mRuneFreeButtons.Length && i < runes.Length; i++)
        {
            mRuneFreeButtons[i].SetActive(runes[i] != 0);
            mRuneBuyButtons[i].SetActive(runes[i] == 0);
            mRuneCountLabels[i].SetText([Count(runes[i])]);
            mRuneNotiSprites[i].SetActive(runes[i] != 0);
        }
    }

    private static void ShowFree(int count, SceneObject buy, SceneObject free, QMLabel countLabel)
    {
        buy.SetActive(count <= 0);
        free.SetActive(count > 0);
        if (count > 0)
        {
            countLabel.SetText([Count(count)]);
        }
    }

    private static string Count(int n) => Common.Format(Common.numberFormat, n);

    // ---- the other buttons --------------------------------------------------------------------------

    /// <summary>The close handler (also the back key's): the town's main tabs look again at their badges.</summary>
    public void DeleteMethod()
    {
        DM.VillageScreen?.MainTabNotiCheck();
        ClosePopup();
    }

    public void ClickClosePopup() => DeleteMethod();

    /// <summary>The odds of the gambles, on the product's community site.</summary>
    public void ClickGamblePercent() => World.Platform.Browser.Open(GambleOddsPageURL);

    /// <summary>Opens the legend forge's item popup for the forge entry of a scene object.</summary>
    public void SelectItem(SceneObject io)
    {
        if (io.GetComponent<Vornish.Game.Equipment.LegendForgeObject>() is { } entry)
        {
            PopupManager.Open<Vornish.Game.Equipment.LegendForgeItemPopup>(PopupType.LegendForgeItemPopup)?.Setting(entry.mObjectIndex);
        }
    }

    /// <summary>A video for one magic powder (the powder gamble's video button).</summary>
    public void clickAdView() => QMAds.instance.ShowRewardAD(OnAdsShowResultCallBack);

    /// <summary>The video's outcome: the powder and the balance on the gamble tab, or the failure text.</summary>
    public void OnAdsShowResultCallBack(QMAds.QMRewardAdResultType result)
    {
        if (OutcomePresenter.ShowVideoPowder(DataManager.instance.Store.GiveVideoPowder(result == QMAds.QMRewardAdResultType.Finished)))
        {
            WriteKeepCount();
        }
    }

    /// <summary>Does nothing.</summary>
    public void InventoryRefresh()
    {
    }

    // ---- every frame --------------------------------------------------------------------------------

    public override void UpdatePopup()
    {
        // an event offer whose mark the daily reset cleared (the shop open over midnight) comes back
        if (ShopCells.EventOffersStale(vMagicStoneCell, static c => c.Object, DM))
        {
            MagicStoneInitialize();
        }
        switch (mStoreTab)
        {
            case StoreTab.Item:
                Follow(_itemRows, ItemScrollView, ItemTrans.LocalPosition.Y - _itemStartY, ItemCellSize.Y, sItemInventoryValue,
                    ref ItemCellIndex, ref CellPlusMinus);
                break;
            case StoreTab.Ticket:
                Follow(_ticketRows, TicketScrollView, TicketTrans.LocalPosition.Y - _ticketStartY, TicketCellSize.Y, sTicketInventoryValue,
                    ref TicketCellIndex, ref TicketCellPlusMinus);
                break;
            case StoreTab.Package:
                Follow(_packageRows, PackageScrollView, PackageTrans.LocalPosition.Y - _packageStartY, PackageCellSize.Y, sPackageInventoryValue,
                    ref PackageCellIndex, ref PackageCellPlusMinus);
                break;
        }
        // the tab on show keeps its toggle on (the ticket tab has none of the four)
        var index = mStoreTab switch
        {
            StoreTab.MagicStone => 0,
            StoreTab.Gamble => 1,
            StoreTab.Item => 2,
            StoreTab.Package => 3,
            _ => -1,
        };
        if (index >= 0 && index < ShopToggles.Length && !ShopToggles[index].Value)
        {
            ShowTab(ShopToggles[index]);
        }
    }

    /// <summary>
    /// Scrolled past a row's edge, the cell that left one end of the list moves to the other and
    /// shows the next row; the index never passes the limit going down, nor 2 going up.
    /// </summary>
    private static void Follow(RecycledRows rows, ScrollView view, float y, float h, int max, ref int index, ref int plusMinus)
    {
        rows.RowHeight = h;
        rows.Max = max;
        rows.Index = index;
        if (rows.Follow(view, y))
        {
            plusMinus = rows.LastCount;
        }
        index = rows.Index;
    }

    private void ShowGold(long gold)
    {
        if (gold != mInventoryGold)
        {
            GoldLabel.ForceText(Common.Format(Common.numberFormat, gold));
            mInventoryGold = gold;
        }
    }

    private void ShowCash(long cash)
    {
        if (cash != mInventoryCash)
        {
            CashLabel.ForceText(Common.Format(Common.numberFormat, cash));
            mInventoryCash = cash;
        }
    }
}
