using System.Numerics;
using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// Where the player chooses what to play (PopupType 13): the five normal dungeons, the seven weekly
/// attribute dungeons (two open each weekday) with their stages, the gold dungeon, the treasure
/// dungeon's floors and the world map, each tab with the count and refill countdown of its tickets.
/// A normal dungeon is entered at once; a special one through its deck (the deck popup tests and
/// pays the entry). A list switch waits two frames, as the lists re-lay themselves in between.
/// </summary>
[ScenePopup(PopupType.DungeonPopup)]
public sealed partial class DungeonPopup : PopupBase, ISettingPopup
{
    public const int CellPoolSize = 8;
    public const float NormalCardWidth = 684f;
    public const float NormalCardHeight = 295f;
    public const float RowWidth = 680f;
    public const float RowHeight = 154f;

    public DataManager DM = null!;
    public QMLabel? TicketLabel;
    public QMLabel? TicketTimeLabel;
    public SceneObject? TicketParent;
    public SceneObject? TicketTimeParent;
    public SceneObject? WeeklyTicketObject;
    public SceneObject? GoldTicketObject;
    public SceneObject? TreasureTicketObject;
    public SceneObject? WorldTicketObject;
    public SceneObject? NormalParent;
    public SceneObject? SpecialParent;
    public SceneObject? GoldDungeonParent;
    public SceneObject? CommonDungeonParent;
    public SceneObject? WorldDungeonParent;
    public Toggle? NormalToggleButton;
    public Toggle? SpecialToggleButton;
    public Toggle? GoldToggleButton;
    public Toggle? TreasureToggleButton;
    public Toggle? WorldToggleButton;
    public QMLabel? DungeonCommentLabel;
    public NormalDungeonCell[] vNormalCellList = new NormalDungeonCell[5];
    public ScrollView? mNormalDungeonScrollview;
    public Panel? mNormalDungeonPanel;
    public Grid? mNormalDungeonGrid;
    public Vector2 mNormalDungeonCellSize;
    public ScrollView? mSpecialDungeonScrollview;
    public Panel? mmSpecialDungeonPanel;
    public Grid? mSpecialDungeonGrid;
    public Vector2 mSpecialDungeonCellSize;
    public Widget?[] vSpecialDungeonList = new Widget?[7];
    public Sprite?[] SpecialBackSprites = new Sprite?[7];
    public Sprite?[] SpecialBack2Sprites = new Sprite?[7];
    public QMLabel?[] SpecialTitleLabels = new QMLabel?[7];
    public QMLabel?[] SpecialCommentLabels = new QMLabel?[7];
    public SceneObject?[] SpecialButtons = new SceneObject?[7];
    public SceneObject? SDParentScrollObject;
    public SceneObject? SDChildScrollObject;
    public SceneObject? TreasureDungeonParent;
    public SceneObject? WorldLockObject;
    public QMButton? CloseButton;
    public DungeonType mDungeonType;
    public int weeklyStageCount;
    public int treasureStageCount;
    public bool NormalCheckFlag;
    public bool WeeklyParentCheckFlag;
    public bool WeeklyChildCheckFlag;
    public bool TreasureParentCheckFlag;
    public int checkint;

    /// <summary>The weekly stage list and the treasure floor list: eight recycled rows each.</summary>
    public StageList WeeklyStages = new();
    public StageList TreasureStages = new();

    private readonly LabelText _ticketTime = new();
    private readonly LabelText _tickets = new();

    private static readonly Color s_openBack2 = new(0.19607843f, 0.11764706f, 0.08235294f);
    private static readonly Color s_closedBack2 = new(0.16078432f, 0.16078432f, 0.16078432f);
    private static readonly Color s_closedTitle = new(0.4392157f, 0.4392157f, 0.4392157f);

    // ---- popup steps -------------------------------------------------------------------------------

    public override void InitializePopup()
    {
        WireDialog();
        ePopupAniType = PopupAnimationType.Scale2;
        DM = DataManager.instance;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        DeleteDelegate = DeleteMethod;
        // back from a special run, the run's view switch opens its selection again
        DungeonObject.SpecialSelectionReopener ??= ReopenSelection;
    }

    private readonly Listening _wallet = new();

    /// <summary>While shown, the ticket count and countdown of the chosen kind follow the wallet.</summary>
    public override void EnablePopup()
    {
        LayoutKit.StackPanels(m_Panel, Panels(mNormalDungeonPanel, mmSpecialDungeonPanel, WeeklyStages.View?.Panel, TreasureStages.View?.Panel));
        var wallet = (DM ??= DataManager.instance).Wallet;
        _wallet.Stop();
        foreach (var tickets in new[] { wallet.SpecialTickets, wallet.GoldTickets, wallet.TreasureTickets, wallet.WorldTickets })
        {
            _wallet.To(tickets.Charging, _ => FollowCountdown(tickets));
            _wallet.To(tickets.Countdown, _ => FollowCountdown(tickets));
        }
        _wallet.To(wallet.TicketRefresh, refresh =>
        {
            if (refresh)
            {
                ShowTickets();
            }
        });
    }

    public override void DisablePopup() => _wallet.Stop();

    private static Panel[] Panels(params Panel?[] panels) => Array.FindAll(panels, static p => p is not null)!;

    public override void UpdatePopup()
    {
        if (SDChildScrollObject is { ActiveInHierarchy: true })
        {
            WeeklyStages.Recycle();
        }
        if (TreasureDungeonParent is { ActiveInHierarchy: true })
        {
            TreasureStages.Recycle();
        }
        checkint++;
        if (NormalCheckFlag && mNormalDungeonScrollview is { } normal)
        {
            if (checkint == 1)
            {
                normal.Object.SetActive(false);
            }
            else if (checkint == 2)
            {
                normal.Object.SetActive(true);
            }
        }
        if (WeeklyParentCheckFlag)
        {
            if (checkint == 1)
            {
                SDParentScrollObject?.SetActive(false);
                SDChildScrollObject?.SetActive(false);
            }
            else if (checkint >= 2)
            {
                WeeklyParentCheckFlag = false;
                SDParentScrollObject?.SetActive(true);
                SDChildScrollObject?.SetActive(false);
            }
        }
        if (WeeklyChildCheckFlag)
        {
            if (checkint == 1)
            {
                SDChildScrollObject?.SetActive(false);
                WeeklyStages.Hide();
            }
            else if (checkint >= 2)
            {
                WeeklyChildCheckFlag = false;
                SDParentScrollObject?.SetActive(false);
                SDChildScrollObject?.SetActive(true);
                weeklyStageCount = DM.GetWeeklyStageCount(mDungeonType);
                WeeklyStages.Fill(weeklyStageCount, mDungeonType, Math.Max(weeklyStageCount - 6, 2));
            }
        }
        if (TreasureParentCheckFlag)
        {
            if (checkint == 1)
            {
                TreasureStages.View?.Object.SetActive(false);
            }
            else if (checkint >= 2)
            {
                TreasureParentCheckFlag = false;
                TreasureStages.View?.Object.SetActive(true);
                treasureStageCount = DM.GetTreasureStageCount();
                TreasureStages.Fill(treasureStageCount, DungeonType.TreasureDungeon, treasureStageCount - 6);
            }
        }
    }

    // the kind whose tickets the popup shows: the normal tab shows the weekly ones
    private SelectDungeonType ShownKind => DM.mDungeonSelectType switch
    {
        SelectDungeonType.GoldDungeon or SelectDungeonType.TreasureDungeon or SelectDungeonType.WorldDungeon => DM.mDungeonSelectType,
        _ => SelectDungeonType.SpecialDungeon,
    };

    private void FollowCountdown(Vornish.Game.Features.Wallet.DungeonTickets tickets)
    {
        if (tickets.Kind == ShownKind)
        {
            ShowCountdown();
        }
    }

    /// <summary>The shown kind's countdown while it refills; a full kind shows, and keeps, the full period.</summary>
    private void ShowCountdown()
    {
        var kind = ShownKind;
        var tickets = DM.Wallet.Tickets(kind)!;
        if (tickets.Charging.Value)
        {
            ShowTicketTime(tickets.Countdown.Value);
        }
        else if (tickets.Countdown.Value != tickets.Period)
        {
            DM.Wallet.RestartCountdown(kind);
            ShowTicketTime(tickets.Countdown.Value);
        }
    }

    /// <summary>The shown kind's "{0} / {1}", when the ticket rules asked for it; the request is then done.</summary>
    private void ShowTickets()
    {
        var kind = ShownKind;
        _tickets.Label = TicketLabel?.GetUILabel();
        _tickets.Pair(DM.TicketsHeld(kind), " / ", DM.Wallet.Tickets(kind)!.Cap);
        DM.TicketRefreshFlag = false;
    }

    private void ShowTicketTime(float seconds)
    {
        _ticketTime.Label = TicketTimeLabel?.GetUILabel();
        _ticketTime.Time(seconds > 0 ? (long)seconds : 0);
    }

    // ---- opening -----------------------------------------------------------------------------------

    /// <summary>Prepares the popup after it was opened: always on the normal tab.</summary>
    public void Setting()
    {
        DM = DataManager.instance;
        if (!DM.SpecialTicketChargeFlag)
        {
            ShowTicketTime(Common.SpecialTicketCreateTime);
        }
        Refresh();
        var scale = Math.Min(DM.ScreenSize.X > 0 ? DM.ScreenSize.X : InputState.ReferenceWidth, MainBackgroundSprite?.Width ?? InputState.ReferenceWidth) / 720f;
        mNormalDungeonCellSize = new Vector2(NormalCardWidth, NormalCardHeight) * scale;
        mSpecialDungeonCellSize = new Vector2(RowWidth, RowHeight) * scale;
        LayOut(mNormalDungeonGrid, mNormalDungeonScrollview, mNormalDungeonCellSize, Widgets(vNormalCellList));
        LayOut(mSpecialDungeonGrid, mSpecialDungeonScrollview, mSpecialDungeonCellSize, vSpecialDungeonList);
        WeeklyStages.LayOut(mSpecialDungeonCellSize);
        TreasureStages.LayOut(mSpecialDungeonCellSize);
        ShowContent(NormalParent);
        SDChildScrollObject?.SetActive(false);
        TicketParent?.SetActive(false);
        TicketTimeParent?.SetActive(false);
        WorldTicketObject?.SetActive(false);
        NormalCheckFlag = WeeklyParentCheckFlag = WeeklyChildCheckFlag = TreasureParentCheckFlag = false;
        DungeonCommentLabel?.ForceText(TextManager.GetText("DP_NormalB_CommText"));
    }

    private static Widget?[] Widgets(NormalDungeonCell[] cells) => Array.ConvertAll(cells, static c => c?.GetComponent<Widget>());

    private static void LayOut(Grid? grid, ScrollView? view, Vector2 size, Widget?[] rows)
    {
        if (grid is null)
        {
            return;
        }
        grid.CellWidth = size.X;
        grid.CellHeight = size.Y;
        foreach (var row in rows)
        {
            row?.SetSize(size.X, row.Height);
        }
        grid.Reposition();
        view?.ResetPosition();
    }

    /// <summary>Redraws the normal cards, the weekly tickets and the weekly schedule of today.</summary>
    public void Refresh()
    {
        ShowLocks();
        NormalToggleButton?.Set(true, false);
        _tickets.Label = TicketLabel?.GetUILabel();
        _tickets.Pair(DM.mSpecialTicket, " / ", Common.SpecialTicketMax);
        ShowWeeklySchedule(DataManager.WeekIndex(QMTime.Time));
        if (!DM.SpecialTicketChargeFlag)
        {
            ShowTicketTime(Common.SpecialTicketCreateTime);
        }
    }

    /// <summary>
    /// Redraws the normal cards and the world map's lock, on whichever tab is shown: a dungeon that
    /// opens while the popup is out opens here too (the world map opens with the second dungeon).
    /// </summary>
    public void ShowLocks()
    {
        for (var i = 0; i < vNormalCellList.Length; i++)
        {
            vNormalCellList[i]?.Setting(i);
        }
        WorldLockObject?.SetActive(!WorldOpen());
    }

    // the weekday the weekly rows were drawn for
    private int _scheduleWeek = -1;

    /// <summary>The weekly rows, open or closed by the weekday given (0 Monday .. 6 Sunday).</summary>
    private void ShowWeeklySchedule(int week)
    {
        _scheduleWeek = week;
        for (var i = 0; i < 7; i++)
        {
            var open = DungeonOpen(week, i);
            if (SpecialBackSprites[i] is { } back)
            {
                back.SpriteName = open ? "ui_daily_4" : "ui_daily_5";
            }
            if (SpecialBack2Sprites[i] is { } back2)
            {
                back2.Color = open ? s_openBack2 : s_closedBack2;
            }
            if (open)
            {
                // the layout's title colour, which a row closed on the weekday drawn before greyed
                SpecialTitleLabels[i]?.SetForceColor(LayoutKit.TitleColor);
                SpecialCommentLabels[i]?.SetForceColor(Color.White);
            }
            else
            {
                SpecialTitleLabels[i]?.SetForceColor(s_closedTitle);
                SpecialCommentLabels[i]?.SetForceColor(s_closedTitle);
            }
            SpecialButtons[i]?.SetActive(open);
        }
    }

    /// <summary>Left open while the day changes, the weekly rows follow the new weekday.</summary>
    public override void LateUpdatePopup()
    {
        var week = DataManager.WeekIndex(QMTime.Time);
        if (week != _scheduleWeek)
        {
            ShowWeeklySchedule(week);
        }
    }

    /// <summary>Whether weekly dungeon <paramref name="now"/> (0 Fire .. 6 Neutral) is open on weekday <paramref name="week"/> (0 Monday .. 6 Sunday).</summary>
    public static bool DungeonOpen(int week, int now) => DataManager.IsWeeklyOpen(week, now);

    /// <summary>The world map opens with floor 500 of the first dungeon.</summary>
    private bool WorldOpen() =>
        DM.vDungeonDataList.TryGetValue(DungeonType.NormalDungeon1, out var first) && first.sDungeonBestLevel >= Common.DungeonOpenCondition[1, 0];

    private void ShowContent(SceneObject? shown)
    {
        foreach (var o in new[] { NormalParent, SpecialParent, GoldDungeonParent, CommonDungeonParent, WorldDungeonParent })
        {
            o?.SetActive(o == shown);
        }
    }

    // ---- tabs ------------------------------------------------------------------------------------------

    private void Tab(SelectDungeonType kind, SceneObject? content, Toggle? toggle, string commentKey, SceneObject? ticketIcon, float countdown)
    {
        DM.mDungeonSelectType = kind;
        ShowTicketTime(countdown);
        ShowCountdown();
        DM.TicketRefreshFlag = true;
        ShowContent(content);
        toggle?.Set(true, false);
        DungeonCommentLabel?.ForceText(TextManager.GetText(commentKey));
        var special = kind != SelectDungeonType.NormalDungeon;
        TicketParent?.SetActive(special);
        TicketTimeParent?.SetActive(special);
        WeeklyTicketObject?.SetActive(ticketIcon == WeeklyTicketObject && special);
        GoldTicketObject?.SetActive(ticketIcon == GoldTicketObject && special);
        TreasureTicketObject?.SetActive(ticketIcon == TreasureTicketObject && special);
        if (special)
        {
            WorldTicketObject?.SetActive(ticketIcon == WorldTicketObject);
        }
    }

    public void ClickNoramlDungeonTabButton()
    {
        Tab(SelectDungeonType.NormalDungeon, NormalParent, NormalToggleButton, "DP_NormalB_CommText", null, DM.SpecialTicketTime);
        Pending(ref NormalCheckFlag);
    }

    public void ClickSpecialDungeonTabButton()
    {
        Tab(SelectDungeonType.SpecialDungeon, SpecialParent, SpecialToggleButton, "DP_WeekB_CommText", WeeklyTicketObject, DM.SpecialTicketTime);
        Pending(ref WeeklyParentCheckFlag);
    }

    public void ClickGoldDungeonTabButton() =>
        Tab(SelectDungeonType.GoldDungeon, GoldDungeonParent, GoldToggleButton, "DP_GoldB_CommText", GoldTicketObject, DM.GoldTicketTime);

    public void ClickTreasureDungeonTabButton()
    {
        Tab(SelectDungeonType.TreasureDungeon, CommonDungeonParent, TreasureToggleButton, "DP_TreasureB_CommText", TreasureTicketObject, DM.TreasureTicketTime);
        mDungeonType = DungeonType.TreasureDungeon;
        Pending(ref TreasureParentCheckFlag);
    }

    public void ClickWorldDungeonTabButton()
    {
        Tab(SelectDungeonType.WorldDungeon, WorldDungeonParent, WorldToggleButton, "WorldDungeonCommentText", WorldTicketObject, DM.WorldTicketTime);
        DM.Update16FirstFreeFlag = true;
    }

    /// <summary>A list switch for the next two frames; a second request restarts the count.</summary>
    private void Pending(ref bool flag)
    {
        flag = true;
        checkint = 0;
    }

    // ---- the dungeons ----------------------------------------------------------------------------------

    public void ClickNormalDungeon1() => DungeonProcess(DungeonType.NormalDungeon1);

    public void ClickNormalDungeon2() => DungeonProcess(DungeonType.NormalDungeon2);

    public void ClickNormalDungeon3() => DungeonProcess(DungeonType.NormalDungeon3);

    public void ClickRebirthDungeon() => DungeonProcess(DungeonType.RebirthDungeon);

    public void ClickMagicDungeon() => DungeonProcess(DungeonType.MagicDungeon);

    public void ClickSpecialDungeon1() => DeepDungeon(DungeonType.FireDungeon);

    public void ClickSpecialDungeon2() => DeepDungeon(DungeonType.WaterDungeon);

    public void ClickSpecialDungeon3() => DeepDungeon(DungeonType.ThunderDungeon);

    public void ClickSpecialDungeon4() => DeepDungeon(DungeonType.EarthDungeon);

    public void ClickSpecialDungeon5() => DeepDungeon(DungeonType.DarkDungeon);

    public void ClickSpecialDungeon6() => DeepDungeon(DungeonType.LightDungeon);

    public void ClickSpecialDungeon7() => DeepDungeon(DungeonType.NoneDungeon);

    /// <summary>A normal dungeon (0-4) is entered behind the loading wall; another kind's stage list is asked for.</summary>
    public void DungeonProcess(DungeonType type)
    {
        if (type > DungeonType.MagicDungeon)
        {
            DeepDungeon(type);
            return;
        }
        if (!DM.mDungeonObjectList.TryGetValue(type, out var run))
        {
            return;
        }
        DM.mBackupDungeonType = DungeonType.NormalDungeon1;
        var scenes = QMSceneManager.instance;
        scenes.loadingWallSetting(0);
        scenes.ChangeView(run.LoadMethod, run.FinishedMethod);
        if (!DM.mTutorialCompleteFlag)
        {
            WorldServices.Find<ITutorialSteps>()?.endTutorial();
        }
    }

    /// <summary>Asks for the stage list of a weekly kind (or the treasure floors).</summary>
    public void DeepDungeon(DungeonType dType)
    {
        mDungeonType = dType;
        if (dType == DungeonType.TreasureDungeon)
        {
            Pending(ref TreasureParentCheckFlag);
        }
        else
        {
            Pending(ref WeeklyChildCheckFlag);
        }
    }

    /// <summary>Back from a weekly stage list to the weekly dungeons.</summary>
    public void ClickPrevDungeon() => Pending(ref WeeklyParentCheckFlag);

    /// <summary>The weekly dungeons at once, without their stage list.</summary>
    public void ClickSpecialDungeon()
    {
        SDParentScrollObject?.SetActive(true);
        SDChildScrollObject?.SetActive(false);
    }

    public void ClickGoldDungeon() =>
        PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)?.Setting(DeckType.Gold, DungeonType.GoldDungeon);

    /// <summary>The world map, once it is open; before, what opens it.</summary>
    public void ClickJoinWorldMap()
    {
        if (WorldOpen())
        {
            // the map's own view switch closes this popup behind the wall
            WorldServices.Find<IDungeonScreen>()?.JoinWorldMap();
            return;
        }
        PopupManager.instance.CreateToast(TextManager.Format("DungeonOpenText1", TextManager.GetText("ItemDungeonTitleText"), Common.DungeonOpenCondition[1, 0])
            + "\n" + TextManager.GetText("DungeonOpenText2"), false);
    }

    public void ClickClosePopup() => ClosePopup();

    public void DeleteMethod() => ClosePopup();

    public void ClickClose() => PopupManager.instance.CloseAllPopup();

    public void ClickNormalDungeon()
    {
    }

    public void ClickAbilityReset()
    {
    }

    public void GotoStore()
    {
    }

    /// <summary>Back from a special run: the dungeon popup again on the tab of the kind left (the world select for the world map).</summary>
    public static void ReopenSelection(DungeonType kind)
    {
        var dm = DataManager.instance;
        if (kind == DungeonType.WorldDungeon)
        {
            // the stage list of the world played
            PopupManager.Open<WorldSelectPopup>(PopupType.WorldSelectPopup)?.Setting(dm.mDifficultyType, dm.mWorldMapNowWorldIndex);
            return;
        }
        if (kind is not (DungeonType.GoldDungeon or DungeonType.TreasureDungeon) && !DataManager.IsWeeklyDungeon(kind))
        {
            return;
        }
        if (PopupManager.Open<DungeonPopup>(PopupType.DungeonPopup) is not { } popup)
        {
            return;
        }
        popup.Setting();
        switch (kind)
        {
            case DungeonType.GoldDungeon:
                popup.ClickGoldDungeonTabButton();
                break;
            case DungeonType.TreasureDungeon:
                popup.ClickTreasureDungeonTabButton();
                break;
            default:
                popup.ClickSpecialDungeonTabButton();
                popup.DeepDungeon(kind);
                break;
        }
    }

    // ---- the recycled stage lists -------------------------------------------------------------------------

    /// <summary>
    /// A stage list of eight rows for any number of stages: the highest open stage at the top down
    /// to stage 1, the row that leaves one end moving eight rows to the other as the list scrolls.
    /// </summary>
    public sealed class StageList
    {
        public ScrollView? View;
        public CommonDungeonCell[] Cells = new CommonDungeonCell[CellPoolSize];
        public int Count;
        public DungeonType Kind;
        private RecycledRows? _rows;
        private float _startY;
        private float _rowHeight = RowHeight;

        /// <summary>The recycling window's index (2 at the list's start) and its last value.</summary>
        public int CellIndex => _rows?.Index ?? 2;

        public int Limit => _rows?.Max ?? 2;

        public void LayOut(Vector2 size)
        {
            _rowHeight = size.Y;
            foreach (var cell in Cells)
            {
                cell?.GetComponent<Widget>()?.SetSize(size.X, size.Y);
            }
        }

        public void Hide()
        {
            View?.ResetPosition();
            foreach (var cell in Cells)
            {
                cell?.Object.SetActive(false);
            }
        }

        /// <summary>Rows of <paramref name="count"/> open stages of a kind, from the top again; the window goes no further than <paramref name="limit"/>.</summary>
        public void Fill(int count, DungeonType kind, int limit)
        {
            Count = count;
            Kind = kind;
            // the rows in their places first: the list's start is measured from them (on the first
            // showing they still stood where they were built, and the list began a half row low)
            _rows ??= new RecycledRows(Array.ConvertAll(Cells, static c => c.CellTrans ?? c.Object), 2, Bind);
            _rows.Reset();
            _rows.RowHeight = _rowHeight;
            _rows.Max = limit;
            _rows.LayOut(-_rowHeight / 2);
            for (var k = 0; k < Cells.Length; k++)
            {
                Cells[k].Object.SetActive(k < count);
            }
            View?.ResetPosition();
            _startY = View?.Object.LocalPosition.Y ?? 0;
            View?.MarkBoundsDirty();
        }

        /// <summary>Moves the rows that left the view to its other end, with the stages that now come into it.</summary>
        public void Recycle()
        {
            if (View is { } view)
            {
                _rows?.Follow(view, view.Object.LocalPosition.Y - _startY);
            }
        }

        // list row r shows the stage that many below the highest
        private void Bind(int cell, int row) => Cells[cell].Setting(Count - row, Kind);
    }
}
