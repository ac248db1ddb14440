using QMDefine;
using QMModel;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>
/// Stand-in for the game root's controller (town, heroes and main loop): only the members the
/// player state and the dungeon runs reach. The widgets are filled by whoever builds the screen
/// (the tests' root until the game root lands); the calls into the HUD do nothing.
/// </summary>
public class GameMain : SceneBase
{
    /// <summary>Parent of the pooled effect objects.</summary>
    public SceneObject? EffectPool;

    /// <summary>The HUD buttons the framework shows and hides.</summary>
    public SceneObject? OfflineButtonObject;
    public SceneObject? TodayRewardButtonObject;

    public HudText GoldLabel = new();
    public HudText CashLabel = new();

    public float mRankingInfoRefreshTime;

    // ---- what the dungeon runs reach ---------------------------------------------------------------

    /// <summary>The dungeon block of the main screen: the widgets all dungeons share (<see cref="DungeonBlock.Create"/>).</summary>
    public DungeonBlock? mDungeonBlock;

    /// <summary>Objects that stay hidden until the first dungeon's best floor reaches 300 (attendance).</summary>
    public SceneObject?[] mAttendLockObjects = [];

    /// <summary>The town quick menu's badges; entry 8 is the rebirth house's.</summary>
    public Sprite?[] TownQuickMenuNotiObjects = new Sprite?[9];

    /// <summary>The rebirth house of the town, shown from floor 100 of the first dungeon.</summary>
    public SceneObject? RebirthHouseBackground;

    /// <summary>A bonus video can be watched.</summary>
    public bool WaitADViewFlag;

    // the view objects that a move into a dungeon puts away
    public SceneObject? mCameraTrans;
    public SceneObject? mTownBottomUI;
    public SceneObject?[] mTownTopUI = new SceneObject?[3];
    public SceneObject? TownUIParent;
    public SceneObject? mWorldMapBackground;
    public SceneObject?[] mWorldMapUIObjects = [];
    public SceneObject? DungeonPanel;
    public Panel? mDungeonScrollPanel;

    /// <summary>Recomputes the badges of the main tabs.</summary>
    public void MainTabNotiCheck()
    {
    }

    /// <summary>Redraws the inventory panel.</summary>
    public void InventoryRefresh()
    {
    }

    /// <summary>Re-applies the inventory's current sort.</summary>
    public void IneventorySortRefresh()
    {
    }

    /// <summary>Shows the boss-appearance label for 2 s (the HUD's).</summary>
    public void StartBossLabelEffect()
    {
    }

    /// <summary>Shows the boss-clear label for 2 s (the HUD's).</summary>
    public void StartBossClearLabelEffect()
    {
    }

    /// <summary>Plays the HUD's skill banner with a weapon picture and a skill name key.</summary>
    public void UseSkillEffect(string spriteName, string LabelText)
    {
    }

    /// <summary>Shows or hides the drag hint over the dungeon list.</summary>
    public void SetDrageHelper(bool active)
    {
    }

    /// <summary>Shows a dungeon's party DPS change (64-bit values), at once or after a wait.</summary>
    public void ShowDPSChange(long prev, long now, DungeonType dType, float waitTime)
    {
    }

    /// <summary>The dungeon block's repair-all button (the HUD shows a toast of "VipSpecialComment").</summary>
    public void clickAllRepair()
    {
    }

    /// <summary>Does nothing (the design's).</summary>
    public void ClickAddCheck()
    {
    }

    /// <summary>The boss challenge button: a viewed world dungeon falls back to the first dungeon.</summary>
    public void ClickBossChallange()
    {
        var dm = DataManager.instance;
        var type = dm.mNowViewDungeon == DungeonType.WorldDungeon ? DungeonType.NormalDungeon1 : dm.mNowViewDungeon;
        var key = type <= DungeonType.MagicDungeon ? type : DungeonType.GoldDungeon;
        if (dm.mDungeonObjectList.TryGetValue(key, out var run))
        {
            run.ClickBossChallengeButton();
        }
    }
}

/// <summary>Stand-in for a HUD label: only its text.</summary>
public class HudText
{
    public string text = "";
}
