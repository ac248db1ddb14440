/*
 * Lets callers use the inventory panel through the game screen, while the InventoryPanel behind
 * Inventory holds the values and does the work; the only thing stored here is the reference to it.
 * That reference is filled either by BuildInventoryPanel, with the panel built along with the
 * screen, or by the first read of Inventory, which makes a bare panel that has this screen as its
 * Steps. Later calls then reach the same panel, so a value set through one member is there for the
 * others. The build therefore has to come before any use of the panel.
 */
using System.Numerics;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town.Inventory;

namespace Vornish.Game.Town;

/// <summary>
/// The inventory panel as the game screen's members: each passes to the panel's component
/// (town/Inventory), which holds its state, widgets, frame step and listening.
/// </summary>
public partial class GameMain
{
    /// <summary>
    /// Members read Inventory and not this field, so none of them meets null. When the panel is
    /// made on first use, its Steps are set to this screen only if they are still empty; Steps that
    /// are already there are kept.
    /// </summary>
    private InventoryPanel? _inventory;

    /// <summary>The inventory panel, on its own object under the game root (a screen made without its widgets, a test's, gets a bare one).</summary>
    public InventoryPanel Inventory => _inventory ??= Part<InventoryPanel>("InventoryPanel", p => p.Steps ??= this);

    /// <summary>
    /// Constants taken from InventoryPanel when the code is built, so the numbers are changed there
    /// and not here. Being true constants, they can also serve where C# demands one, such as a
    /// default argument, and reading them makes no panel.
    /// </summary>
    public const int InventoryPoolSize = InventoryPanel.InventoryPoolSize;
    public const int InventoryWindowLead = InventoryPanel.InventoryWindowLead;
    public const int InventoryQueue = InventoryPanel.InventoryQueue;
    public const float InventoryWidth = InventoryPanel.InventoryWidth;
    public const float InventoryHeight = InventoryPanel.InventoryHeight;
    public const float InventoryY = InventoryPanel.InventoryY;
    public const float InventoryListHeight = InventoryPanel.InventoryListHeight;
    public const float InventoryListY = InventoryPanel.InventoryListY;
    public const int InventoryDeckGroup = InventoryPanel.InventoryDeckGroup;
    public const float InventoryDimTime = InventoryPanel.InventoryDimTime;
    public const float InventoryDimAlpha = InventoryPanel.InventoryDimAlpha;

    /// <summary>
    /// A property because C# allows no constant of a struct type such as Vector2. It is static, so
    /// the row size can be asked for before there is a panel.
    /// </summary>
    public static Vector2 InventoryDesignRow => InventoryPanel.InventoryDesignRow;

    /// <summary>
    /// Writes the field directly, so the first read of Inventory finds the built panel and makes no
    /// bare one. If something had read Inventory earlier, this would put a new panel in its place,
    /// and whatever had been set on the earlier one would stay behind with it.
    /// </summary>
    internal static void BuildInventoryPanel(GameMain gm, UiBuilder ui, float w, float h) => gm._inventory = InventoryPanel.Build(ui, w, h, gm);

    // ---- the panel's widgets and state --------------------------------------------------------

    public Sprite? InventoryParent { get => Inventory.InventoryParent; set => Inventory.InventoryParent = value; }
    /// <summary>
    /// A Vector2 comes back from a property as a copy, so one component cannot be changed in place:
    /// read the size, change it and assign the whole value.
    /// </summary>
    public Vector2 InventoryCellSize { get => Inventory.InventoryCellSize; set => Inventory.InventoryCellSize = value; }
    public QMButton? InventoryCloseButton { get => Inventory.InventoryCloseButton; set => Inventory.InventoryCloseButton = value; }
    public SceneObject? InventoryBackground { get => Inventory.InventoryBackground; set => Inventory.InventoryBackground = value; }
    public bool InventoryViewFlag { get => Inventory.InventoryViewFlag; set => Inventory.InventoryViewFlag = value; }
    /// <summary>
    /// The setter replaces the whole array. Assigning a single element, as in UseInventObjects[0] =
    /// x, goes through the getter alone, so code put into the setter would not see it. The same
    /// holds for the other array properties here.
    /// </summary>
    public InventoryObject?[] UseInventObjects { get => Inventory.UseInventObjects; set => Inventory.UseInventObjects = value; }
    public QMLabel?[] UseInventoryObjectLabels { get => Inventory.UseInventoryObjectLabels; set => Inventory.UseInventoryObjectLabels = value; }
    public InventoryCell[] vInventoryCell { get => Inventory.vInventoryCell; set => Inventory.vInventoryCell = value; }
    public ScrollView? InventoryScrollView { get => Inventory.InventoryScrollView; set => Inventory.InventoryScrollView = value; }
    public SceneObject? InventoryTrans { get => Inventory.InventoryTrans; set => Inventory.InventoryTrans = value; }
    public QMLabel? InventoryGoldLabel { get => Inventory.InventoryGoldLabel; set => Inventory.InventoryGoldLabel = value; }
    public QMLabel? InventoryMagicStoneLabel { get => Inventory.InventoryMagicStoneLabel; set => Inventory.InventoryMagicStoneLabel = value; }
    public long mInventoryGold { get => Inventory.mInventoryGold; set => Inventory.mInventoryGold = value; }
    public long mInventoryCash { get => Inventory.mInventoryCash; set => Inventory.mInventoryCash = value; }
    public QMLabel? InventoryUseLabel { get => Inventory.InventoryUseLabel; set => Inventory.InventoryUseLabel = value; }
    public Sprite?[] InventorySortButtonsSprite { get => Inventory.InventorySortButtonsSprite; set => Inventory.InventorySortButtonsSprite = value; }
    public Button?[] InventorySortButtons { get => Inventory.InventorySortButtons; set => Inventory.InventorySortButtons = value; }
    public QMLabel?[] InventoryHeroLabels { get => Inventory.InventoryHeroLabels; set => Inventory.InventoryHeroLabels = value; }
    public Sprite?[] InventoryHeroSprites { get => Inventory.InventoryHeroSprites; set => Inventory.InventoryHeroSprites = value; }
    public Sprite?[] InventoryHeroGradeSprites { get => Inventory.InventoryHeroGradeSprites; set => Inventory.InventoryHeroGradeSprites = value; }
    public Toggle?[] InventoryDongeonToggles { get => Inventory.InventoryDongeonToggles; set => Inventory.InventoryDongeonToggles = value; }
    public SceneObject?[] InventoryLockObjects { get => Inventory.InventoryLockObjects; set => Inventory.InventoryLockObjects = value; }
    public SceneObject?[] InventoryActiveObjects { get => Inventory.InventoryActiveObjects; set => Inventory.InventoryActiveObjects = value; }
    public TweenScale? mInventoryTS { get => Inventory.mInventoryTS; set => Inventory.mInventoryTS = value; }
    public TweenAlpha? mInventoryTA { get => Inventory.mInventoryTA; set => Inventory.mInventoryTA = value; }
    public ProgressBar? PartyExpGauge { get => Inventory.PartyExpGauge; set => Inventory.PartyExpGauge = value; }
    public QMLabel? PartyExpLabel { get => Inventory.PartyExpLabel; set => Inventory.PartyExpLabel = value; }
    public QMLabel? PartyDPSLabel { get => Inventory.PartyDPSLabel; set => Inventory.PartyDPSLabel = value; }
    public QMLabel? PartyLevelLabel { get => Inventory.PartyLevelLabel; set => Inventory.PartyLevelLabel = value; }
    /// <summary>
    /// Has no setter, so the sort buttons' object can be used from here but is replaced only by the
    /// panel itself.
    /// </summary>
    public SortButtons InventorySort => Inventory.InventorySort;
    public int InventoryCellIndex { get => Inventory.InventoryCellIndex; set => Inventory.InventoryCellIndex = value; }
    public int InvenCellPlusMinus => Inventory.InvenCellPlusMinus;
    public bool LevelSortFlag { get => Inventory.LevelSortFlag; set => Inventory.LevelSortFlag = value; }
    public bool GradeSortFlag { get => Inventory.GradeSortFlag; set => Inventory.GradeSortFlag = value; }
    public bool ReinforceFlag { get => Inventory.ReinforceFlag; set => Inventory.ReinforceFlag = value; }
    public bool AttributeFlag { get => Inventory.AttributeFlag; set => Inventory.AttributeFlag = value; }
    public SortType mInventorySortType { get => Inventory.mInventorySortType; set => Inventory.mInventorySortType = value; }
    /// <summary>
    /// Can only be read, unlike InventoryViewFlag, which callers may set: code that wants to know
    /// whether the panel is shown asks, and uses the panel's operations to change it.
    /// </summary>
    public bool InventoryShown => Inventory.InventoryShown;

    // ---- the panel's operations ---------------------------------------------------------------

    public void InventoryInitialize() => Inventory.InventoryInitialize();
    public int InventoryRowCount() => Inventory.InventoryRowCount();
    public void InventoryUpdate() => Inventory.InventoryUpdate();
    /// <summary>
    /// Call it after changing item data from outside, not before. ClickTutorialSkip shows the
    /// order: it raises the given weapon's reinforcement and level first and refreshes afterwards,
    /// so that the list is drawn from the new values.
    /// </summary>
    public void InventoryRefresh() => Inventory.InventoryRefresh();
    public void InventoryRefreshShown() => Inventory.InventoryRefreshShown();
    public void InventoryUseEquipRefresh() => Inventory.InventoryUseEquipRefresh();
    public void ClickInventoryTab() => Inventory.ClickInventoryTab();
    public void ClickInventoryClose() => Inventory.ClickInventoryClose();
    public void PutInventoryAway() => Inventory.PutInventoryAway();
    public void ClickInventoryDeck1() => Inventory.ClickInventoryDeck1();
    public void ClickInventoryDeck2() => Inventory.ClickInventoryDeck2();
    public void ClickInventoryDeck3() => Inventory.ClickInventoryDeck3();
    public void ClickInventoryDeck4() => Inventory.ClickInventoryDeck4();
    public void ClickInventoryDeck5() => Inventory.ClickInventoryDeck5();
    /// <summary>
    /// The one to call when the dungeon is held in a variable; the five deck methods above take no
    /// argument, which suits a button that stands for one fixed deck.
    /// </summary>
    public void ChangeInventoryDeck(DungeonType type) => Inventory.ChangeInventoryDeck(type);
    public void InventoryFollowView(DungeonType before) => Inventory.InventoryFollowView(before);
    public void ClickSelectUseInven1() => Inventory.ClickSelectUseInven1();
    public void ClickSelectUseInven2() => Inventory.ClickSelectUseInven2();
    public void ClickSelectUseInven3() => Inventory.ClickSelectUseInven3();
    public void ClickSelectUseInven4() => Inventory.ClickSelectUseInven4();
    public void ClickSelectUseInven5() => Inventory.ClickSelectUseInven5();
    /// <summary>
    /// The action is handed on without being run, so it is for the panel to decide whether and when
    /// to call it. A caller must not also open the slot itself, or it could open twice.
    /// </summary>
    public void TapPartySlot(int index, Action open) => Inventory.TapPartySlot(index, open);
    /// <summary>
    /// Slots count from 0, and the argument is the slot alone. EquipSkippedTutorialWeapon shows
    /// what goes before the call: the dungeon in mNowViewDungeon and the weapon's UniversalIndex in
    /// mSelectInventoryItemIndex, then 0 for the first slot. A caller that borrows the view for
    /// this has to put it back itself.
    /// </summary>
    public void SelectUseInvent(int Index) => Inventory.SelectUseInvent(Index);
    public void PartyDpsChange(DungeonType type) => Inventory.PartyDpsChange(type);
    public void ClickLevelSort() => Inventory.ClickLevelSort();
    public void ClickGradeSort() => Inventory.ClickGradeSort();
    public void ClickReinforceSort() => Inventory.ClickReinforceSort();
    public void ClickAttributeSort() => Inventory.ClickAttributeSort();
    public void IneventorySortRefresh() => Inventory.IneventorySortRefresh();
    public void sortButtonChangeImage(int index) => Inventory.sortButtonChangeImage(index);
    public string getStar(int index) => Inventory.getStar(index);
    public void ShowOpenSlotSelectButtons(DungeonData d) => Inventory.ShowOpenSlotSelectButtons(d);
    public void HideSlotSelectButtons() => Inventory.HideSlotSelectButtons();
    public void SlotSelectButtonsFollowOpen(DungeonData d) => Inventory.SlotSelectButtonsFollowOpen(d);
    public void PlusInventory() => Inventory.PlusInventory();
    public void ClickBuyInventory() => Inventory.ClickBuyInventory();
    /// <summary>
    /// The Routine is returned so that a caller can keep hold of the running fade; one that only
    /// wants it started may ignore the result.
    /// </summary>
    public Routine BackgroundAction(bool isActive) => Inventory.BackgroundAction(isActive);
}
