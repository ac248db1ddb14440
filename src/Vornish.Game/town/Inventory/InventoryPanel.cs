using System.Numerics;
using QMDefine;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.Inventory;

/// <summary>
/// The inventory panel: the slide-in page on which the player sees the weapons no party uses, sorts
/// them, buys more rows and equips them on the five slots of a normal dungeon's party (the deck in
/// view). Six pooled rows show any number of rows as the list scrolls; the weapons and the decks
/// are the player state's. It sits on its own object under the game root, which passes its
/// members on; it follows the weapons and the wallet while it is enabled.
/// </summary>
public sealed partial class InventoryPanel : Component
{
    /// <summary>The page whose width sets the scale.</summary>
    public Sprite? InventoryParent;

    public Vector2 InventoryCellSize;
    public QMButton? InventoryCloseButton;

    /// <summary>The dim layer behind the page.</summary>
    public SceneObject? InventoryBackground;

    /// <summary>The panel is out.</summary>
    public bool InventoryViewFlag;

    /// <summary>Who ends the tutorial's step once the player did what it asks (the game screen).</summary>
    public ITutorialSteps? Steps;

    // set up by InventoryInitialize: from then on the panel listens while enabled
    private bool _initialized;

    protected override void OnEnable()
    {
        if (_initialized)
        {
            ListenToWeapons();
            ListenToInventoryWallet();
        }
    }

    protected override void OnDisable()
    {
        _inventoryWallet.Stop();
        _inventoryWeapons.Stop();
        StopPartyDps();
    }

    /// <summary>Pooled rows of the list; the window keeps two above its index.</summary>
    public const int InventoryPoolSize = 6;

    public const int InventoryWindowLead = 2;

    /// <summary>The row a slot of the design's 720-wide layout takes.</summary>
    public static readonly Vector2 InventoryDesignRow = new(660, 165);

    /// <summary>The party's five slots in view (the equip choice shows their select buttons).</summary>
    public InventoryObject?[] UseInventObjects = new InventoryObject?[5];
    public QMLabel?[] UseInventoryObjectLabels = new QMLabel?[5];

    public InventoryCell[] vInventoryCell = [];
    public ScrollView? InventoryScrollView;

    /// <summary>The scrolled content: its local y grows as the list scrolls down.</summary>
    public SceneObject? InventoryTrans;

    public QMLabel? InventoryGoldLabel;
    public QMLabel? InventoryMagicStoneLabel;
    public long mInventoryGold = -1;
    public long mInventoryCash = -1;
    public QMLabel? InventoryUseLabel;
    public Sprite?[] InventorySortButtonsSprite = new Sprite?[4];
    public Button?[] InventorySortButtons = new Button?[4];
    public QMLabel?[] InventoryHeroLabels = new QMLabel?[5];
    public Sprite?[] InventoryHeroSprites = new Sprite?[5];
    public Sprite?[] InventoryHeroGradeSprites = new Sprite?[5];
    public Toggle?[] InventoryDongeonToggles = new Toggle?[5];
    public SceneObject?[] InventoryLockObjects = new SceneObject?[4];
    public SceneObject?[] InventoryActiveObjects = [];
    public TweenScale? mInventoryTS;
    public TweenAlpha? mInventoryTA;
    public ProgressBar? PartyExpGauge;
    public QMLabel? PartyExpLabel;
    public QMLabel? PartyDPSLabel;
    public QMLabel? PartyLevelLabel;

    /// <summary>The list's sort buttons: a direction per order, the order pressed last.</summary>
    public readonly SortButtons InventorySort = new();

    // the panel's numbers, written when they change and without new strings (a boss kill or a
    // level-up refreshes the panel, open or not)
    private readonly LabelText _inventoryUseText = new();
    private readonly LabelText _inventoryGoldText = new();
    private readonly LabelText _inventoryCashText = new();
    private readonly LabelText _partyLevelText = new();

    private RecycledRows? _inventoryRows;
    private float _inventoryStartY;
    private bool _switchingDeck;

    /// <summary>The window: the pooled rows show list rows InventoryCellIndex - 2 to InventoryCellIndex + 3.</summary>
    public int InventoryCellIndex
    {
        get => _inventoryRows?.Index ?? InventoryWindowLead;
        set
        {
            if (_inventoryRows is not null)
            {
                _inventoryRows.Index = value;
            }
        }
    }

    /// <summary>Rows the last scroll asked to recycle.</summary>
    public int InvenCellPlusMinus => _inventoryRows?.LastCount ?? 0;

    public bool LevelSortFlag
    {
        get => InventorySort[SortType.Level];
        set => InventorySort[SortType.Level] = value;
    }

    public bool GradeSortFlag
    {
        get => InventorySort[SortType.Grade];
        set => InventorySort[SortType.Grade] = value;
    }

    public bool ReinforceFlag
    {
        get => InventorySort[SortType.Reinforce];
        set => InventorySort[SortType.Reinforce] = value;
    }

    public bool AttributeFlag
    {
        get => InventorySort[SortType.Attribute];
        set => InventorySort[SortType.Attribute] = value;
    }

    public SortType mInventorySortType
    {
        get => InventorySort.Current;
        set => InventorySort.Current = value;
    }

    private DataManager InvDm => _dm ??= DataManager.instance;

    private DataManager? _dm;

    /// <summary>The deck in view: a viewed world dungeon counts as the first one.</summary>
    private DungeonType DeckType()
    {
        var dm = InvDm;
        if (dm.mNowViewDungeon == DungeonType.WorldDungeon)
        {
            dm.mNowViewDungeon = DungeonType.NormalDungeon1;
        }
        return dm.mNowViewDungeon;
    }

    private static bool IsNormal(DungeonType t) => t >= DungeonType.NormalDungeon1 && t <= DungeonType.MagicDungeon;

    // ---- set-up --------------------------------------------------------------------------------

    /// <summary>Builds the panel once at the start: the list sorted, the rows sized and bound, the first start's grants.</summary>
    public void InventoryInitialize()
    {
        var dm = InvDm;
        // 1.
        dm.SynchronizationItem();

        // 2. - 3.
        var s = 1f;
        if (InventoryParent is { } parent && parent.Width > 0)
        {
            if (dm.ScreenSize.X > 0 && dm.ScreenSize.X < parent.Width)
            {
                s = dm.ScreenSize.X / 720f;
                parent.SetSize(parent.Width * s, parent.Height * s);
            }
            else
            {
                s = parent.Width / 720f;
            }
        }
        InventoryCellSize = InventoryDesignRow * s;

        // 4. (the list's rows: more than the inventory's when it holds more weapons)
        if (vInventoryCell.Length >= InventoryPoolSize)
        {
            _inventoryRowCount = InventoryRowCount();
            var rows = new SceneObject[InventoryPoolSize];
            for (var i = 0; i < InventoryPoolSize; i++)
            {
                var cell = vInventoryCell[i];
                rows[i] = cell.CellTrans ?? cell.Object;
                if (cell.GetComponent<Widget>() is { } w)
                {
                    w.SetSize(InventoryCellSize.X, InventoryCellSize.Y);
                }
                if (i < _inventoryRowCount)
                {
                    cell.Object.SetActive(true);
                    cell.EnableInit();
                }
                else
                {
                    cell.Object.SetActive(false);
                }
            }
            _inventoryRows = new RecycledRows(rows, InventoryWindowLead, (slot, row) => vInventoryCell[slot].Init(row))
            {
                RowHeight = InventoryCellSize.Y,
            };
            _inventoryRows.Max = _inventoryRows.MaxFor(_inventoryRowCount);
            _inventoryRows.LayOut(-InventoryCellSize.Y / 2);
            _inventoryStartY = InventoryTrans?.LocalPosition.Y ?? 0;
            InventoryScrollView?.MarkBoundsDirty();
        }

        // 5.
        if (!dm.FirstFlag)
        {
            dm.FirstFlag = true;
            InventoryRefresh();
            dm.Wallet.FillTickets();
            dm.mLastSaveDateTime = QMTime.Time;
            dm.SaveDataFile();
        }

        // 6. - 8.
        DeckType();
        foreach (var o in InventoryActiveObjects)
        {
            o?.SetActive(false);
        }
        HeroLabelsSetting();
        TabLocksSetting();
        _initialized = true;
        if (Object.ActiveInHierarchy)
        {
            ListenToWeapons();
            ListenToInventoryWallet();
        }
    }

    /// <summary>The rows the list is laid out in: every weapon held is within its reach, whatever the order.</summary>
    public int InventoryRowCount() => InvDm.InventoryRowsFor(InvDm.vInventoryItemList.Count);

    // the rows the list was last laid out in
    private int _inventoryRowCount;

    /// <summary>
    /// The list's rows follow the weapons held (a look at the count: nothing when it takes as many
    /// rows as before). Under the pool's size its spare rows come in and go; past it the window's
    /// end moves, and a window left past a list that got shorter comes back to its end.
    /// </summary>
    private void InventoryRowsFollowList()
    {
        if (_inventoryRows is not { } rows)
        {
            return;
        }
        var count = InventoryRowCount();
        var before = _inventoryRowCount;
        if (count == before)
        {
            return;
        }
        _inventoryRowCount = count;
        rows.Max = rows.MaxFor(count);
        if (count < before)
        {
            rows.StepBackWithin();
            InventoryContentWithin(count);
        }
        // a list of fewer rows than the pool: the window is at its start, pooled row i on list row i
        for (var i = Math.Min(before, count); i < Math.Min(Math.Max(before, count), InventoryPoolSize); i++)
        {
            var cell = vInventoryCell[i];
            cell.Object.SetActive(i < count);
            if (i < count)
            {
                cell.EnableInit();
                cell.Init(i);
            }
        }
        InventoryScrollView?.MarkBoundsDirty();
    }

    // the content scrolled no further than the end of a list of that many rows (the panel may be
    // put away: measured from the rows, not from what is shown)
    private void InventoryContentWithin(int rowCount)
    {
        if (InventoryScrollView is not { } view || InventoryTrans is null)
        {
            return;
        }
        var end = MathF.Max(0, rowCount * InventoryCellSize.Y - view.Panel.ClipRect.Height);
        var y = InventoryTrans.LocalPosition.Y - _inventoryStartY;
        if (y > end)
        {
            view.DisableSpring();
            view.MoveLocal(new Vector2(0, end - y));
        }
    }

    private void HeroLabelsSetting()
    {
        var d = (int)InvDm.mNowViewDungeon;
        for (var i = 0; i < InventoryHeroLabels.Length; i++)
        {
            InventoryHeroLabels[i]?.ForceText(TextManager.GetText("HeroName" + DecimalNames.Get(i + d * 5 + 1)));
        }
    }

    private void TabLocksSetting()
    {
        var dm = InvDm;
        for (var i = 0; i < InventoryLockObjects.Length; i++)
        {
            var unlocked = dm.vDungeonDataList.TryGetValue((DungeonType)(i + 1), out var data) && data.mUnlockFlag;
            InventoryLockObjects[i]?.SetActive(!unlocked);
        }
    }

    // ---- opening and closing -------------------------------------------------------------------

    /// <summary>The inventory tab: opens the panel on the deck in view, sorted by level, highest first; or closes it.</summary>
    public void ClickInventoryTab()
    {
        var dm = InvDm;
        // 1.
        if (dm.mWorldMapView || dm.mNowViewDungeon is DungeonType.WorldDungeon or DungeonType.DragonRaid)
        {
            dm.mNowViewDungeon = DungeonType.NormalDungeon1;
        }
        // 2. a special dungeon in view has no deck here: the first one shows
        if (!IsNormal(dm.mNowViewDungeon))
        {
            dm.mNowViewDungeon = DungeonType.NormalDungeon1;
        }
        if (!dm.vDungeonDataList.TryGetValue(dm.mNowViewDungeon, out var data) || !data.mUnlockFlag)
        {
            QMPopup.PopupManager.instance.CreateToast(TextManager.GetText("CloseDungeonText"), false);
            return;
        }
        // 3. - 5.
        dm.ItemCopyCheck();
        if (InventoryScrollView is not null && dm.mTutorialCompleteFlag)
        {
            InventoryScrollView.Enabled = true;
        }
        InventoryViewFlag = !InventoryViewFlag;
        PlayPanel(InventoryViewFlag);
        BackgroundAction(InventoryViewFlag);

        // 6. the level sort redraws the whole panel, the party's slots and its numbers last (nothing
        // after it changes what they show): they are drawn there once
        if (InventoryViewFlag)
        {
            InventorySort.Clear();
            ClickLevelSort();
            foreach (var o in InventoryActiveObjects)
            {
                o?.SetActive(true);
            }
            if (InventoryDongeonToggles[(int)dm.mNowViewDungeon] is { } tab)
            {
                _switchingDeck = true;
                tab.Value = true;
                _switchingDeck = false;
            }
            // a choice left pending when the tab put the panel away was made on the deck then in
            // view: its arrows follow the slots of the deck shown now, as a deck tab's change does
            if (dm.mSelectInventoryItemIndex != -1)
            {
                dm.InventoryArrowRefresh();
            }
        }

        // 7.
        if (!dm.mTutorialCompleteFlag)
        {
            Steps?.endTutorial();
        }
    }

    /// <summary>The close button and the back key: closes the panel, refreshes the party in view and calls the equip choice off.</summary>
    public void ClickInventoryClose()
    {
        var dm = InvDm;
        SoundManager.instance.SoundPlay(eSound.BackButtonClick, 1f);
        if (!dm.mTutorialCompleteFlag)
        {
            Steps?.endTutorial();
        }
        PutInventoryAway();
    }

    /// <summary>
    /// The panel closed as its close button closes it, without the button's sound or step: the
    /// town's tutorials put it away, as it would cover the buildings their frames mark.
    /// </summary>
    public void PutInventoryAway()
    {
        var dm = InvDm;
        InventoryViewFlag = false;
        PlayPanel(false);
        BackgroundAction(false);
        if (dm.mDungeonObjectList.TryGetValue(DeckType(), out var run))
        {
            run.DungeonEquipInfoRefresh(false, false, false);
        }
        dm.OffInventoryArrow();
    }

    // The panel's tweens; the panel is shown while it opens and set aside once it has closed, so that
    // a closed panel neither draws nor takes touches. Set aside, it stays switched on: it comes back
    // in one step, its rows, toggles and scroll as they were, instead of switching every object on.
    // The first opening switches it on (it is built switched off).
    private void PlayPanel(bool open)
    {
        if (!open)
        {
            StopPartyDps();
        }
        if (InventoryParent is not { } parent)
        {
            return;
        }
        var page = parent.Object;
        if (open)
        {
            page.SetActive(true);
            page.SetAside(false);
        }
        if (mInventoryTS is null && mInventoryTA is null)
        {
            page.SetAside(!open);
            parent.Alpha = open ? 1 : 0;
            return;
        }
        PlayPanelTween(mInventoryTS, open);
        PlayPanelTween(mInventoryTA, open);
        var last = (Tweener?)mInventoryTA ?? mInventoryTS!;
        if (!open)
        {
            // made once: the tab opens and closes the panel without allocating
            last.OnFinished.Add(_putPanelAway ??= () =>
            {
                if (!InventoryViewFlag && InventoryParent is { } panel)
                {
                    panel.Object.SetAside(true);
                }
            });
        }
    }

    private Action? _putPanelAway;

    private static void PlayPanelTween(Tweener? t, bool open)
    {
        if (t is null)
        {
            return;
        }
        t.OnFinished.Clear();
        if (open)
        {
            t.PlayForward();
        }
        else
        {
            t.PlayReverse();
        }
    }

    // ---- the dim layer ---------------------------------------------------------------------------

    /// <summary>Seconds of the dim layer's fade.</summary>
    public const float InventoryDimTime = 0.25f;

    /// <summary>The dim layer's alpha once faded in.</summary>
    public const float InventoryDimAlpha = 0.7f;

    // a run of the dim layer's fade: in or out, since when (on real time), the layer it fades
    private struct InventoryDimRun
    {
        public bool In;
        public double Start;
        public Widget? Layer;
    }

    private RepeatedRoutine<InventoryDimRun>? _inventoryDimFades;

    /// <summary>The fade of the dim layer in (true) or out, on real time; faded out it stays shown, clear.</summary>
    public Routine BackgroundAction(bool isActive) =>
        (_inventoryDimFades ??= new RepeatedRoutine<InventoryDimRun>(this, BackgroundActionStep)).Start(new InventoryDimRun { In = isActive });

    private bool BackgroundActionStep(ref InventoryDimRun run, bool first)
    {
        if (first)
        {
            run.Start = World.Clock.RealTimeSinceStartup;
            InventoryBackground?.SetActive(true);
            run.Layer = InventoryBackground?.GetComponent<Widget>();
        }
        var e = (float)(World.Clock.RealTimeSinceStartup - run.Start);
        if (e >= InventoryDimTime)
        {
            if (run.Layer is not null)
            {
                run.Layer.Alpha = run.In ? InventoryDimAlpha : 0f;
            }
            return false;
        }
        if (run.Layer is not null)
        {
            var a = e / InventoryDimTime * InventoryDimAlpha;
            run.Layer.Alpha = run.In ? a : InventoryDimAlpha - a;
        }
        return true;
    }

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>Whether the panel is out (opened and not closed since).</summary>
    public bool InventoryShown => InventoryViewFlag;

    /// <summary>
    /// What a kill changed in the panel (a weapon's level, a boss's drop): redrawn now when the panel
    /// is out, else when it next comes out: a closed panel neither draws nor takes touches, and its
    /// opening (<see cref="ClickInventoryTab"/>) redraws it whole through the level sort.
    /// </summary>
    public void InventoryRefreshShown()
    {
        if (InventoryParent is { } panel && !panel.Object.ActiveInHierarchy)
        {
            return;
        }
        InventoryRefresh();
    }

    /// <summary>Redraws the whole panel for the deck in view: the fill, every row, the balances, the tabs, the heroes, the party and its slots.</summary>
    public void InventoryRefresh()
    {
        var dm = InvDm;
        if (!IsNormal(dm.mNowViewDungeon))
        {
            return;
        }
        // 1. Common.InvenUseFormat, "{0}/{1}(+)"
        Bind(_inventoryUseText, InventoryUseLabel).Pair(dm.vInventoryItemList.Count, "/", dm.sItemInventoryValue * 5 + 20, "(+)");
        // 2. (the rows first follow the count)
        InventoryRowsFollowList();
        foreach (var cell in vInventoryCell)
        {
            cell.Refresh();
        }
        // 3.
        BalancesSetting(force: true);
        // 4. - 6.
        TabLocksSetting();
        var d = (int)DeckType();
        for (var i = 0; i < InventoryHeroSprites.Length; i++)
        {
            HeroPortraitSetting(i, i + d * 5);
        }
        PartyInfoSetting();
        // 7.
        InventoryUseEquipRefresh();
    }

    private void BalancesSetting(bool force)
    {
        var dm = InvDm;
        ShowInventoryGold(dm.sGold, force);
        ShowInventoryCash(dm.sCash, force);
    }

    private void ShowInventoryGold(long gold, bool force)
    {
        if (force || gold != mInventoryGold)
        {
            mInventoryGold = gold;
            Bind(_inventoryGoldText, InventoryGoldLabel).Number(mInventoryGold);
        }
    }

    private void ShowInventoryCash(long cash, bool force)
    {
        if (force || cash != mInventoryCash)
        {
            mInventoryCash = cash;
            Bind(_inventoryCashText, InventoryMagicStoneLabel).Number(mInventoryCash);
        }
    }

    /// <summary>
    /// While the panel is open its balances follow the wallet. The listening lasts as long as the
    /// game root is shown, so that opening and closing the panel touch no subscription; the opening
    /// draws the balances whole.
    /// </summary>
    private void ListenToInventoryWallet()
    {
        _inventoryWallet.Stop();
        var wallet = InvDm.Wallet;
        _inventoryWallet.To(wallet.Gold, this, static (panel, v) =>
        {
            if (panel.InventoryViewFlag)
            {
                panel.ShowInventoryGold(v, false);
            }
        });
        _inventoryWallet.To(wallet.Cash, this, static (panel, v) =>
        {
            if (panel.InventoryViewFlag)
            {
                panel.ShowInventoryCash(v, false);
            }
        });
    }

    /// <summary>
    /// While the game root is shown the panel follows the weapons: whatever takes weapons out of the
    /// inventory (a sale, a mix, an equip, a wipe) redraws it, and a change of a weapon (an upgrade,
    /// a level won in a fight, a rune) redraws it while it is out. Subscribing draws nothing.
    /// </summary>
    private void ListenToWeapons()
    {
        _inventoryWeapons.Stop();
        var subscribing = true;
        _inventoryWeapons.To(InvDm.Weapons.Inventory, _ =>
        {
            if (!subscribing)
            {
                InventoryRefresh();
            }
        });
        subscribing = false;
        _inventoryWeapons.To(InvDm.Weapons.Changed, this, static (panel, index) =>
        {
            if (index != Features.Weapons.Weapons.NoWeapon)
            {
                panel.InventoryRefreshShown();
            }
        });
    }

    // the DPS line follows the party of the deck in view while the panel is out
    private readonly Listening _partyDps = new();
    private readonly LabelText _partyDpsText = new();
    private Observable<long>? _dpsFollowed;

    private void FollowPartyDps(DungeonType type)
    {
        var dps = InventoryViewFlag ? InvDm.PartyOf(type)?.Dps : null;
        if (ReferenceEquals(dps, _dpsFollowed))
        {
            return;
        }
        StopPartyDps();
        if (dps is not null)
        {
            _dpsFollowed = dps;
            _partyDps.To(dps, this, static (panel, v) => Bind(panel._partyDpsText, panel.PartyDPSLabel).Number(v));
        }
    }

    private void StopPartyDps()
    {
        _partyDps.Stop();
        _dpsFollowed = null;
    }

    private readonly Listening _inventoryWeapons = new();
    private readonly Listening _inventoryWallet = new();

    private static LabelText Bind(LabelText text, QMLabel? label)
    {
        text.Label = label?.GetUILabel();
        return text;
    }

    // the face and the job stars of a hero as the party's own cards show them
    private void HeroPortraitSetting(int slot, int heroIndex)
    {
        var dm = InvDm;
        var run = dm.Run(dm.mNowViewDungeon);
        if (InventoryHeroSprites[slot] is { } portrait)
        {
            portrait.SpriteName = run?.HeroObjectSprites[slot]?.SpriteName ?? DecimalNames.Get(heroIndex + 1);
        }
        if (InventoryHeroGradeSprites[slot] is { } star && run?.HeroObjectGradeSprites[slot]?.SpriteName is { } stars)
        {
            star.SpriteName = stars;
        }
    }

    private void PartyInfoSetting()
    {
        var dm = InvDm;
        var type = DeckType();
        if (!dm.vDungeonDataList.TryGetValue(type, out var data))
        {
            return;
        }
        if (PartyExpGauge is not null)
        {
            PartyExpGauge.Value = data.mPartyMaxExp > 0 ? data.mPartyExp / (float)data.mPartyMaxExp : 0f;
        }
        if (dm.TryGetRun(type, out var run) && run.mDungeonPartyExpLabel is { } exp)
        {
            PartyExpLabel?.ForceText(exp.TextChars);
        }
        FollowPartyDps(type);
        Bind(_partyLevelText, PartyLevelLabel).Number(data.mPartyLevel);
    }

    /// <summary>Draws the five slots of the deck in view: open ones with their weapon or empty, closed ones locked with the floor that opens them.</summary>
    public void InventoryUseEquipRefresh()
    {
        var dm = InvDm;
        if (!dm.vDungeonDataList.TryGetValue(DeckType(), out var data))
        {
            return;
        }
        for (var i = 0; i < UseInventObjects.Length && i < data.mUseEquipIndex.Length; i++)
        {
            if (UseInventObjects[i] is not { } slot)
            {
                continue;
            }
            var open = data.mOpenEquipFlag[i] || data.sDungeonBestLevel >= data.mOpenEquipLevel[i];
            if (open)
            {
                data.mOpenEquipFlag[i] = true;
                if (data.mUseEquipIndex[i] == -1)
                {
                    slot.Empty();
                }
                else
                {
                    slot.InventorySetting(data.mUseEquipIndex[i]);
                }
                slot.LockObject?.SetActive(false);
            }
            else
            {
                slot.Empty();
                slot.LockObject?.SetActive(true);
                UseInventoryObjectLabels[i]?.SetText([Common.Format(Common.numberFormat, data.mOpenEquipLevel[i])]);
            }
        }
    }

    // ---- deck tabs -----------------------------------------------------------------------------

    public void ClickInventoryDeck1() => DeckTab(DungeonType.NormalDungeon1);

    public void ClickInventoryDeck2() => DeckTab(DungeonType.NormalDungeon2);

    public void ClickInventoryDeck3() => DeckTab(DungeonType.NormalDungeon3);

    public void ClickInventoryDeck4() => DeckTab(DungeonType.RebirthDungeon);

    public void ClickInventoryDeck5() => DeckTab(DungeonType.MagicDungeon);

    // a tab turned on by the opening itself is no change of deck
    private void DeckTab(DungeonType type)
    {
        if (!_switchingDeck)
        {
            ChangeInventoryDeck(type);
        }
    }

    /// <summary>Shows the deck of a normal dungeon: its slots, heroes and party, and moves the dungeon view there.</summary>
    public void ChangeInventoryDeck(DungeonType type)
    {
        var dm = InvDm;
        // 1.
        dm.mNowViewDungeon = type == DungeonType.WorldDungeon ? DungeonType.NormalDungeon1 : type;
        dm.ItemCopyCheck();
        InventoryUseEquipRefresh();
        // 2.
        if (!dm.mTownView)
        {
            dm.TeleportDungeon(dm.mNowViewDungeon);
        }
        if (dm.mDungeonObjectList.TryGetValue(dm.mNowViewDungeon, out var run))
        {
            run.CommonUIRefresh();
        }
        // 3. - 4.
        HeroLabelsSetting();
        var d = (int)dm.mNowViewDungeon;
        for (var i = 0; i < InventoryHeroSprites.Length; i++)
        {
            var hero = i + d * 5;
            HeroPortraitSetting(i, (uint)hero < (uint)dm.vHeroList.Count ? dm.vHeroList[hero].nIndex : hero);
        }
        PartyInfoSetting();
        // 5.
        if (dm.mSelectInventoryItemIndex != -1)
        {
            dm.InventoryArrowRefresh();
        }
    }

    /// <summary>
    /// The view moved to another dungeon (the dungeon list's entry, a special run) while the panel
    /// is out: the panel shows the deck of a normal dungeon now in view, as its tab would, so that
    /// what it shows is the party an equip goes to. A special run has no deck of the panel's: the
    /// panel is put away, the equip choice with it.
    /// </summary>
    public void InventoryFollowView(DungeonType before)
    {
        var dm = InvDm;
        if (!InventoryViewFlag || dm.mNowViewDungeon == before)
        {
            return;
        }
        if (!IsNormal(dm.mNowViewDungeon))
        {
            InventoryViewFlag = false;
            PlayPanel(false);
            BackgroundAction(false);
            dm.OffInventoryArrow();
            return;
        }
        if (InventoryDongeonToggles[(int)dm.mNowViewDungeon] is { } tab)
        {
            _switchingDeck = true;
            tab.Value = true;
            _switchingDeck = false;
        }
        dm.ItemCopyCheck();
        HeroLabelsSetting();
        InventoryRefresh();
        if (dm.mSelectInventoryItemIndex != -1)
        {
            dm.InventoryArrowRefresh();
        }
    }

    // ---- equipping -----------------------------------------------------------------------------

    public void ClickSelectUseInven1() => SelectUseInvent(0);

    public void ClickSelectUseInven2() => SelectUseInvent(1);

    public void ClickSelectUseInven3() => SelectUseInvent(2);

    public void ClickSelectUseInven4() => SelectUseInvent(3);

    public void ClickSelectUseInven5() => SelectUseInvent(4);

    /// <summary>
    /// A tap on party slot <paramref name="index"/>: while a weapon waits to be equipped and the slot
    /// shows its arrow, the weapon goes there as the arrow's tap puts it; otherwise <paramref name="open"/>
    /// (the slot's own weapon opens).
    /// </summary>
    public void TapPartySlot(int index, Action open)
    {
        if ((uint)index < (uint)UseInventObjects.Length && UseInventObjects[index] is { SelectButtons: [{ ActiveSelf: true }, ..] })
        {
            SelectUseInvent(index);
            return;
        }
        open();
    }

    /// <summary>
    /// Puts the weapon waiting to be equipped into slot <paramref name="Index"/> of the deck in view
    /// (the weapon there goes back to the list), then shows the party's DPS before and after.
    /// </summary>
    public void SelectUseInvent(int Index)
    {
        var dm = InvDm;
        // 1.
        var type = DeckType();
        var waiting = dm.mSelectInventoryItemIndex;
        if (!dm.vDungeonDataList.TryGetValue(type, out var data) || (uint)Index >= (uint)data.mUseEquipIndex.Length
            || dm.GetInventoryItem(waiting) is not { } uo || uo.stat.mUseFlag)
        {
            // nothing (or no longer anything) waits to be equipped: the arrows go
            dm.OffInventoryArrow();
            return;
        }
        // a monster the party felled in the frame before is paid first, to the weapons that fought it
        if (dm.mDungeonObjectList.TryGetValue(type, out var fought))
        {
            fought.SettleKill();
        }
        // 2. - 4.
        dm.Weapons.Equip(data, Index, waiting);
        UseInventObjects[Index]?.InventorySetting(waiting);
        HideSlotSelectButtons();
        // 5. - 7.
        dm.TryGetRun(type, out var run);
        run?.SpecialCriCountReset();
        dm.SynchronizationItem();
        InventoryRefresh();
        InventoryUseEquipRefresh();
        // 7. - 8. the slot's skill starts over for its new weapon before the DPS after is read
        PartyDpsChange(type, Index);
        dm.mSelectInventoryItemIndex = -1;
        if (!dm.mTutorialCompleteFlag)
        {
            Steps?.endTutorial();
        }
        run?.WeaponChangeBossTryCheck();
    }

    /// <summary>A party's weapons changed: its slots and DPS recomputed, the panel's DPS copied, the change shown.</summary>
    public void PartyDpsChange(DungeonType type) => PartyDpsChange(type, -1);

    /// <summary>
    /// The same, with the skill of slot <paramref name="newWeaponSlot"/> (given a new weapon) started
    /// over before the DPS after is read: a skill the slot's weapon before had in force is not the
    /// new one's, and the change shown and the panel's DPS are of the party as it now fights.
    /// </summary>
    private void PartyDpsChange(DungeonType type, int newWeaponSlot)
    {
        if (!InvDm.TryGetRun(type, out var run))
        {
            return;
        }
        var before = run.mLongDPS;
        run.DungeonEquipInfoRefresh(false, false, false);
        if (newWeaponSlot >= 0)
        {
            run.UseWeaponSkillReset(newWeaponSlot);
        }
        // the DPS line follows the party's DPS by itself
        InvDm.GM?.ShowDPSChange(before, run.mLongDPS, type, 0);
    }

    // ---- sorting -------------------------------------------------------------------------------

    public void ClickLevelSort() => InventorySortBy(SortType.Level);

    public void ClickGradeSort() => InventorySortBy(SortType.Grade);

    public void ClickReinforceSort() => InventorySortBy(SortType.Reinforce);

    public void ClickAttributeSort() => InventorySortBy(SortType.Attribute);

    private void InventorySortBy(SortType kind)
    {
        InventorySort.Sort(InvDm.vInventoryItemList, kind);
        InventoryRefresh();
        sortButtonChangeImage((int)kind);
    }

    /// <summary>Sorts the list again the way the last sort did (the list was rebuilt).</summary>
    public void IneventorySortRefresh()
    {
        InventorySort.Reapply(InvDm.vInventoryItemList);
        InventoryRefresh();
        sortButtonChangeImage((int)InventorySort.Current);
    }

    /// <summary>Marks the sort button of the order applied.</summary>
    public void sortButtonChangeImage(int index)
    {
        for (var i = 0; i < InventorySortButtonsSprite.Length; i++)
        {
            var sprite = i == index ? "ui_inven_4" : "ui_inven_5";
            if (InventorySortButtonsSprite[i] is { } s)
            {
                s.SpriteName = sprite;
            }
            if (InventorySortButtons[i] is { } b)
            {
                b.NormalSprite = sprite;
            }
        }
    }

    /// <summary>"star1" below 1 and above 4, else "star2" to "star5"; a utility no screen uses.</summary>
    public string getStar(int index) => index is < 1 or > 4 ? "star1" : "star" + DecimalNames.Get(index + 1);

    // ---- the party slots' select buttons ---------------------------------------------------------

    /// <summary>Shows the select button of each open slot of a party (closed slots keep theirs as they are).</summary>
    public void ShowOpenSlotSelectButtons(DungeonData d)
    {
        for (var i = 0; i < UseInventObjects.Length && i < d.mOpenEquipFlag.Length; i++)
        {
            if (DataManager.IsEquipSlotOpen(d, i))
            {
                UseInventObjects[i]?.SelectButtonActive(true);
            }
        }
    }

    /// <summary>Hides the select buttons of every slot.</summary>
    public void HideSlotSelectButtons()
    {
        foreach (var slot in UseInventObjects)
        {
            slot?.SelectButtonActive(false);
        }
    }

    /// <summary>Shows the select button of each slot of a party exactly when that slot is open.</summary>
    public void SlotSelectButtonsFollowOpen(DungeonData d)
    {
        for (var i = 0; i < UseInventObjects.Length && i < d.mOpenEquipFlag.Length; i++)
        {
            UseInventObjects[i]?.SelectButtonActive(DataManager.IsEquipSlotOpen(d, i));
        }
    }

    // ---- rows ----------------------------------------------------------------------------------

    /// <summary>The buy-row button: the offer of one more row.</summary>
    public void PlusInventory() => InvDm.InventoryPlus();

    /// <summary>One more row is the player's (the caller has taken the price): the list grows by a row, is redrawn, and the game is saved.</summary>
    public void ClickBuyInventory()
    {
        var dm = InvDm;
        // 1. (saved at once: 4.)
        dm.Weapons.AddRow();
        var v = dm.sItemInventoryValue;
        // a list that holds more weapons than the inventory's rows has its rows already
        var count = InventoryRowCount();
        if (_inventoryRows is { } rows && count > _inventoryRowCount)
        {
            _inventoryRowCount = count;
            rows.Max = rows.MaxFor(count);
            if (v < 3)
            {
                // 2. one of the pool's spare rows comes in
                var cell = vInventoryCell[v + 3];
                cell.Object.SetActive(true);
                cell.EnableInit();
                cell.Init(v + 3);
            }
            else
            {
                // 3.
                rows.StepDown();
            }
            InventoryScrollView?.MarkBoundsDirty();
        }
        // the fill and the rows redrawn here: not every buyer does it (the shop's row, the full
        // inventory's offer), and an open panel must count the new row at once
        InventoryRefresh();
    }

    /// <summary>The panel's frame step: the rows as the list scrolls (its balances follow the wallet while it is open).</summary>
    public void InventoryUpdate()
    {
        // 1. the balances: ListenToInventoryWallet
        // 2.
        if (QMPopup.PopupManager.instance.PopupOpenCount() > 0 || _inventoryRows is not { } rows || InventoryTrans is null)
        {
            return;
        }
        // 3. - 5.
        rows.Follow(InventoryScrollView, InventoryTrans.LocalPosition.Y - _inventoryStartY);
    }
}
