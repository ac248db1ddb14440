using System.Numerics;
using QMDefine;
using QMModel;
using QMNetwork;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMSocial;

/// <summary>
/// The top lists of the ranking server: the five normal dungeons, the gold and weekly dungeons, the
/// treasure dungeon, the world map and the total, with the player's own line above. A list is
/// fetched at most every half hour (the refresh button always fetches) and drawn with eleven
/// recycled rows per list view, however long it is.
/// </summary>
[ScenePopup(PopupType.RankingPopup)]
public sealed partial class RankingPopup : PopupBase, IDungeonTypePopup
{
    public const int CellCount = 11;

    /// <summary>Rows the clip shows at once: the window's last start is the list length less this.</summary>
    public const int VisibleRows = 9;

    public const float RowWidth = 570f;
    public const float RowHeight = 105f;

    /// <summary>The list on show: a dungeon type 0-14, or <see cref="RankingQueries.TotalKey"/> for the total.</summary>
    public DungeonType mDungeonType;
    public bool mRankingRefreshFlag;
    public Dictionary<int, List<TopRankingCellData>>? vRankingDataList;

    // the single view: gold, treasure, world and total lists
    public SceneObject SingleScrollViewObject = null!;
    public Panel NormalScrollPanel = null!;
    public ScrollView NormalScrollView = null!;
    public Grid NormalScrollGrid = null!;
    public SceneObject NormalScrollTrans = null!;
    public RankingCell[] vNormalRankingCell = [];

    // the tabbed view: the normal and the weekly dungeons
    public SceneObject MultiScrollViewObject = null!;
    public Panel SpecialScrollPanel = null!;
    public ScrollView SpecialScrollView = null!;
    public Grid SpecialScrollGrid = null!;
    public SceneObject SpecialScrollTrans = null!;
    public RankingCell[] vSpecialRankingCell = [];

    public Vector2 NormalRankingCellSize;
    public Vector2 SpecialRankingCellSize;
    public UseRankingScroll mUseRankingScroll;

    public SceneObject NormalMenuParent = null!;
    public SceneObject SpecialMenuParent = null!;
    public Panel SpecialMenuPanel = null!;
    public ScrollView SpecialMenuScrollView = null!;
    public Grid SpecialMenuGrid = null!;
    public Widget[] SpecialMenuButtons = [];
    public Toggle SpecialMenuFirstToggle = null!;
    public Widget NormalBasicWidget = null!;

    /// <summary>The six list groups: 0 world, 1 total, 2 normal dungeons, 3 weekly dungeons, 4 gold, 5 treasure.</summary>
    public Toggle[] RightMenuToggles = [];

    /// <summary>The dungeon tabs: index t for normal type t, t - 1 for weekly type t.</summary>
    public Toggle[] DungeonToggles = [];

    public QMLabel mMyTitleLabel = null!;
    public QMLabel mMyScoreLabel = null!;
    public bool ChangeNickNamePopupFlag;
    public QMButton CloseButton = null!;

    // where each list's content rests at its start: the recycling measures the scroll from here
    private float _normalStartY;
    private float _specialStartY;

    // each view's eleven rows show list rows i - 2 to i + 8
    private RecycledRows _normalRows = null!;
    private RecycledRows _specialRows = null!;

    public int NormalRankingCellIndex
    {
        get => _normalRows.Index;
        set => _normalRows.Index = value;
    }

    public int SpecialRankingCellIndex
    {
        get => _specialRows.Index;
        set => _specialRows.Index = value;
    }

    public int NormalRankingCellPlusMinus => _normalRows.LastCount;

    public int SpecialRankingCellPlusMinus => _specialRows.LastCount;

    public int mNormalCellMaxValue
    {
        get => _normalRows.Max;
        set => _normalRows.Max = value;
    }

    public int mSpecialCellMaxValue
    {
        get => _specialRows.Max;
        set => _specialRows.Max = value;
    }

    public DataManager DM => DataManager.instance;

    /// <summary>Opens the popup on a list, as the dungeon views' and the world map's ranking buttons do.</summary>
    public static RankingPopup? Open(DungeonType type)
    {
        var popup = PopupManager.instance.CreatePopup<RankingPopup>(PopupType.RankingPopup);
        popup?.Setting(type);
        return popup;
    }

    public override void InitializePopup()
    {
        WireDialog();
        CloseButton.NoButtonFlag = true;
        _normalRows = Rows(vNormalRankingCell);
        _specialRows = Rows(vSpecialRankingCell);
        mNormalCellMaxValue = mSpecialCellMaxValue = 2;
        _normalStartY = NormalScrollTrans.LocalPosition.Y;
        _specialStartY = SpecialScrollTrans.LocalPosition.Y;
    }

    public override void EnablePopup() => LayoutKit.StackPanels(m_Panel, SpecialMenuPanel, NormalScrollPanel, SpecialScrollPanel);

    public override void DisablePopup() => SpecialMenuPanel.Object.SetActive(false);

    public void DeleteMethod() => ClosePopup();

    // ---- lists and their freshness ----

    private List<TopRankingCellData> ListOf(DungeonType key)
    {
        vRankingDataList ??= MakeLists();
        if (!vRankingDataList.TryGetValue((int)key, out var list))
        {
            vRankingDataList[(int)key] = list = [];
        }
        return list;
    }

    private static Dictionary<int, List<TopRankingCellData>> MakeLists()
    {
        var lists = new Dictionary<int, List<TopRankingCellData>>();
        for (var k = 0; k <= (int)RankingQueries.TotalKey; k++)
        {
            lists[k] = [];
        }
        return lists;
    }

    /// <summary>Never fetched, or fetched more than half an hour of game time ago.</summary>
    public bool NeedsFetch(DungeonType key) => DM.Social.NeedsFetch(key, QMTime.Time.Ticks);

    private static bool IsListKey(DungeonType key) => key is >= DungeonType.NormalDungeon1 and <= RankingQueries.TotalKey;

    private void Fetch(DungeonType key)
    {
        DM.TouchBlock(true, true);
        ListOf(key).Clear();
        NetworkManager.instance.DirectWeb_Request(RankingQueries.RankersURL(key), TopRankerNetworkCallback);
    }

    // ---- opening ----

    /// <summary>Shows the list of a type, from the cache while it is fresh.</summary>
    public void Setting(DungeonType type)
    {
        if (!IsListKey(type))
        {
            return;
        }
        mRankingRefreshFlag = false;
        mDungeonType = type;
        var made = vRankingDataList is null;
        var list = ListOf(type);
        var stale = NeedsFetch(type);
        if (!made && stale)
        {
            list.Clear();
        }
        mRankingRefreshFlag = stale;
        NormalMenuParent.SetActive(false);
        SpecialMenuParent.SetActive(false);
        NormalRankingCellSize = RowSize();
        mUseRankingScroll = UseRankingScroll.Normal;
        WriteMyLine(type);
        if (mRankingRefreshFlag)
        {
            DM.TouchBlock(true, true);
            NetworkManager.instance.DirectWeb_Request(RankingQueries.RankersURL(type), TopRankerNetworkCallback);
        }
        else
        {
            RefreshCellSetting(type);
        }
    }

    // ---- tabs ----

    public void ClickNormalRanking() => ShowList(DungeonType.NormalDungeon1, Menus.Normal, 0);

    public void ClickNormalDungeon1() => NormalDungeonProcess(DungeonType.NormalDungeon1);

    public void ClickNormalDungeon2() => NormalDungeonProcess(DungeonType.NormalDungeon2);

    public void ClickNormalDungeon3() => NormalDungeonProcess(DungeonType.NormalDungeon3);

    public void ClickNormalDungeon4() => NormalDungeonProcess(DungeonType.RebirthDungeon);

    public void ClickNormalDungeon5() => NormalDungeonProcess(DungeonType.MagicDungeon);

    public void NormalDungeonProcess(DungeonType type) => ShowList(type, Menus.Normal, -1);

    /// <summary>The weekly group opens on the fire list, with its tabs laid out anew.</summary>
    public void ClickSpecialRanking()
    {
        SpecialMenuPanel.Object.SetActive(true);
        SpecialMenuFirstToggle.Set(true, false);
        foreach (var button in SpecialMenuButtons)
        {
            button.Width = NormalBasicWidget.Width;
        }
        SpecialMenuGrid.CellWidth = NormalBasicWidget.Width + 3;
        SpecialMenuGrid.CellHeight = NormalBasicWidget.Height;
        SpecialMenuGrid.Reposition();
        SpecialMenuScrollView.ResetPosition();
        ShowList(DungeonType.FireDungeon, Menus.Special, 5);
    }

    public void ClickSpecialDungeon1() => SpeicalDungeonProcess(DungeonType.GoldDungeon);

    public void ClickSpecialDungeon2() => SpeicalDungeonProcess(DungeonType.FireDungeon);

    public void ClickSpecialDungeon3() => SpeicalDungeonProcess(DungeonType.WaterDungeon);

    public void ClickSpecialDungeon4() => SpeicalDungeonProcess(DungeonType.ThunderDungeon);

    public void ClickSpecialDungeon5() => SpeicalDungeonProcess(DungeonType.EarthDungeon);

    public void ClickSpecialDungeon6() => SpeicalDungeonProcess(DungeonType.DarkDungeon);

    public void ClickSpecialDungeon7() => SpeicalDungeonProcess(DungeonType.LightDungeon);

    public void ClickSpecialDungeon8() => SpeicalDungeonProcess(DungeonType.NoneDungeon);

    public void SpeicalDungeonProcess(DungeonType type) => ShowList(type, Menus.Special, (int)type - 1);

    public void ClickGoldRanking() => ShowList(DungeonType.GoldDungeon, Menus.None, -1);

    public void ClickTreasureRanking() => ShowList(DungeonType.TreasureDungeon, Menus.None, -1);

    public void ClickWorldMapRanking() => ShowList(DungeonType.WorldDungeon, Menus.None, -1);

    public void ClickTotalMenu() => ShowList(RankingQueries.TotalKey, Menus.None, -1);

    private enum Menus
    {
        None, Normal, Special,
    }

    /// <summary>A tab: its menus and view, then the list from the cache or fetched, and its tab turned on.</summary>
    private void ShowList(DungeonType key, Menus menus, int toggle)
    {
        mDungeonType = key;
        ShowMenus(menus);
        if (NeedsFetch(key))
        {
            Fetch(key);
        }
        else
        {
            RefreshCellSetting(key);
        }
        TurnOn(DungeonToggles, toggle);
    }

    private void ShowMenus(Menus menus)
    {
        NormalMenuParent.SetActive(menus == Menus.Normal);
        SpecialMenuParent.SetActive(menus == Menus.Special);
        if (menus == Menus.Special)
        {
            SpecialMenuPanel.Object.SetActive(true);
        }
        var tabbed = menus != Menus.None;
        MultiScrollViewObject.SetActive(tabbed);
        SingleScrollViewObject.SetActive(!tabbed);
        mUseRankingScroll = tabbed ? UseRankingScroll.Special : UseRankingScroll.Normal;
    }

    // tabs the layout lacks (the dragon raid has none) are passed over
    private static void TurnOn(Toggle[] toggles, int index)
    {
        if (index >= 0 && index < toggles.Length)
        {
            toggles[index].Set(true, false);
        }
    }

    /// <summary>Fetches the list on show again, whatever its age.</summary>
    public void ClickRefreshRanking()
    {
        var key = mDungeonType;
        if (key <= DungeonType.MagicDungeon)
        {
            ShowMenus(Menus.Normal);
        }
        else if (key is DungeonType.GoldDungeon or DungeonType.TreasureDungeon or DungeonType.WorldDungeon or RankingQueries.TotalKey)
        {
            ShowMenus(Menus.None);
        }
        else
        {
            ShowMenus(Menus.Special);
            TurnOn(DungeonToggles, (int)key - 1);
        }
        Fetch(key);
    }

    /// <summary>Opens the nickname change; the player's line is redrawn once this popup is on top again.</summary>
    public void ClickNameChange()
    {
        PopupManager.instance.CreatePopup<NicknameChangePopup>(PopupType.NicknameChangePopup)?.Setting();
        ChangeNickNamePopupFlag = true;
    }

    public void Refresh()
    {
    }

    // ---- the reply ----

    /// <summary>
    /// The answer of every list fetch; it fills the list on show when it arrives. A list that did not
    /// come is drawn as it stands, emptied by the fetch (and fetched again on the next visit): the rows
    /// of the list shown before it must not stay under its tab.
    /// </summary>
    public void TopRankerNetworkCallback(QMNetworkCode netCode, string resultString)
    {
        if (RankingCell.Reply(netCode, resultString) is not { } json)
        {
            RefreshCellSetting(mDungeonType);
            return;
        }
        if (!RequestJson.TryInt(json, "result", out var result) || result != 0)
        {
            PopupManager.instance.CreateToast(RankingCell.NetworkErrorText, false);
            RefreshCellSetting(mDungeonType);
            return;
        }
        if (json.GetList("rankers") is not { } rankers)
        {
            RefreshCellSetting(mDungeonType);
            return;
        }
        var list = ListOf(mDungeonType);
        foreach (var item in rankers)
        {
            // a row without integer rank and score is not a row
            if (item is not QMJson row || !RequestJson.TryInt(row, "ranking", out var ranking) || !RequestJson.TryInt(row, "score", out var score))
            {
                continue;
            }
            list.Add(new TopRankingCellData
            {
                nRankingCount = ranking,
                strNickName = row.HasKey("nick") ? row.GetString("nick") : "empty",
                nScore = score,
                strUUID = row.GetString("uuid"),
            });
        }
        // stable: equal places keep the server's order
        var sorted = list.OrderBy(static r => r.nRankingCount).ToList();
        list.Clear();
        list.AddRange(sorted);
        DM.Social.Fetched(mDungeonType, QMTime.Time.Ticks);
        RefreshCellSetting(mDungeonType);
    }

    /// <summary>The 1-based position of the player's own row in a list, 0 when it holds none.</summary>
    public int NetworkNowRanking(DungeonType dType)
    {
        var list = ListOf(dType);
        var id = DM.UniqueID;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].strUUID == id)
            {
                return i + 1;
            }
        }
        return 0;
    }

    // ---- drawing ----

    private Vector2 RowSize()
    {
        var w = MainBackgroundSprite?.Width ?? 720;
        return new Vector2(w / 720f * RowWidth, w / 720f * RowHeight);
    }

    /// <summary>The player's place in a list as last reported: -1 for none.</summary>
    private int MyRank(DungeonType key) => DM.Social.Place(key);

    private void WriteMyLine(DungeonType key)
    {
        var rank = MyRank(key);
        var value = DM.Social.Score(key);
        var nick = DM.mNickName;
        if (rank == -1)
        {
            mMyTitleLabel.ForceText(TextManager.Format("NoRankingText", nick));
            mMyScoreLabel.ForceText(TextManager.Format("RankingPopup_CellFloorText", 0));
        }
        else
        {
            mMyTitleLabel.ForceText(TextManager.Format("MyRankingText", rank, nick));
            mMyScoreLabel.ForceText(TextManager.Format("RankingPopup_CellFloorText", value));
        }
    }

    /// <summary>Redraws the player's line and a list from the cache, in its view, from the top.</summary>
    public void RefreshCellSetting(DungeonType dType)
    {
        _normalRows.Reset();
        _specialRows.Reset();
        var size = RowSize();
        WriteMyLine(dType);

        var tabbed = true;
        switch (dType)
        {
            case <= DungeonType.MagicDungeon:
                ShowMenus(Menus.Normal);
                TurnOn(RightMenuToggles, 2);
                TurnOn(DungeonToggles, (int)dType);
                break;
            case DungeonType.GoldDungeon:
                tabbed = false;
                TurnOn(RightMenuToggles, 4);
                break;
            case DungeonType.TreasureDungeon:
                tabbed = false;
                TurnOn(RightMenuToggles, 5);
                break;
            case DungeonType.WorldDungeon:
                tabbed = false;
                TurnOn(RightMenuToggles, 0);
                break;
            case RankingQueries.TotalKey:
                tabbed = false;
                TurnOn(RightMenuToggles, 1);
                break;
            default:
                ShowMenus(Menus.Special);
                TurnOn(RightMenuToggles, 3);
                TurnOn(DungeonToggles, (int)dType - 1);
                break;
        }
        if (!tabbed)
        {
            ShowMenus(Menus.None);
        }

        var list = ListOf(mDungeonType);
        var rank = MyRank(mDungeonType);
        var (cells, grid, view, trans, startY) = tabbed
            ? (vSpecialRankingCell, SpecialScrollGrid, SpecialScrollView, SpecialScrollTrans, _specialStartY)
            : (vNormalRankingCell, NormalScrollGrid, NormalScrollView, NormalScrollTrans, _normalStartY);
        if (tabbed)
        {
            SpecialRankingCellSize = size;
        }
        else
        {
            NormalRankingCellSize = size;
        }
        grid.CellWidth = size.X;
        grid.CellHeight = size.Y;
        // the first row's top at the clip's top, whatever the row height
        grid.Object.LocalPosition = new Vector3(0, view.Panel.ClipCenter.Y + view.Panel.ClipSize.Y / 2 - size.Y / 2, 0);
        for (var j = 0; j < cells.Length; j++)
        {
            var cell = cells[j];
            cell.Resize(size);
            cell.Object.SetActive(false);
            if (j < list.Count)
            {
                cell.Object.SetActive(true);
                cell.Setting(j, mDungeonType, list[j], j + 1 == rank);
            }
        }
        grid.Reposition();
        ScrollBack(view, trans, startY);
        if (tabbed)
        {
            mSpecialCellMaxValue = list.Count - VisibleRows;
        }
        else
        {
            mNormalCellMaxValue = list.Count - VisibleRows;
        }
    }

    /// <summary>The list's content back at its start, with no motion left.</summary>
    private static void ScrollBack(ScrollView view, SceneObject trans, float startY)
    {
        view.Momentum = Vector3.Zero;
        view.DisableSpring();
        view.MoveLocal(new Vector2(0, startY - trans.LocalPosition.Y));
        view.MarkBoundsDirty();
    }

    // ---- row recycling ----

    public override void UpdatePopup()
    {
        var (rows, view, y) = mUseRankingScroll == UseRankingScroll.Normal
            ? (_normalRows, NormalScrollView, NormalScrollTrans.LocalPosition.Y - _normalStartY)
            : (_specialRows, SpecialScrollView, SpecialScrollTrans.LocalPosition.Y - _specialStartY);
        rows.RowHeight = ReferenceEquals(rows, _normalRows) ? NormalRankingCellSize.Y : SpecialRankingCellSize.Y;
        rows.Follow(view, y);
    }

    private RecycledRows Rows(RankingCell[] cells) =>
        new([.. cells.Select(static c => c.Object)], 2, (slot, row) => FillRow(cells[slot], row)) { Max = 2 };

    // a row filled while scrolling is marked by its uuid; a list emptied by a fetch meanwhile leaves the row hidden
    private void FillRow(RankingCell cell, int row)
    {
        var list = ListOf(mDungeonType);
        if (row < 0 || row >= list.Count)
        {
            cell.Object.SetActive(false);
            return;
        }
        cell.Object.SetActive(true);
        cell.Setting(row, mDungeonType, list[row], list[row].strUUID == DM.UniqueID);
    }

    public override void LateUpdatePopup()
    {
        if (ChangeNickNamePopupFlag && PopupManager.instance.GetTopDepthPopupType() == PopupType.RankingPopup)
        {
            ChangeNickNamePopupFlag = false;
            RefreshCellSetting(mDungeonType);
        }
    }
}
