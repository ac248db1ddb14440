using System.Numerics;
using QMData;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// One stage row of a world's list: the stage number, the stars earned, the boss's element, the
/// world tickets it costs, its lock, and the go button that opens the world deck for it.
/// </summary>
public sealed class WorldSelectCell : Component
{
    public const string StarLit = "ui_worldmap_16";
    public const string StarGrey = "ui_worldmap_17";

    private static readonly string[] s_bossSprites =
        ["ui_attribute_1", "ui_attribute_2", "ui_attribute_3", "ui_attribute_4", "ui_attribute_5", "ui_attribute_6", "ui_main_47"];

    public QMLabel mStageLabel = null!;
    public Sprite[] mStarSprites = [];
    public Sprite mBossAttributeSprite = null!;
    public SceneObject LockObject = null!;
    public QMLabel mTicketCountLabel = null!;
    public WorldMapInfoData mWorldMapInfoData;
    public SceneObject CellTrans = null!;
    public Sprite mBackgroundSprite = null!;

    /// <summary>The stage, 0-based.</summary>
    public int mCellIndex;

    public DataManager DM => DataManager.instance;

    /// <summary>The row's widgets, hidden until the list shows it.</summary>
    public static WorldSelectCell Build(UiBuilder ui, string name, float width, float height)
    {
        var back = ui.Sprite("kit_row", name).Sliced().Size(width, height).Depth(2).DragScroll();
        var cell = back.Object.AddComponent<WorldSelectCell>();
        cell.CellTrans = back.Object;
        cell.mBackgroundSprite = back;
        var r = UiBuilder.Under(back.Object);
        cell.mStageLabel = LayoutKit.Label(r, "StageLabel", "", 34, LayoutKit.TitleColor, 130, 50, 3, -width / 2 + 30, 18, Pivot.Left);
        cell.mStarSprites = new Sprite[3];
        for (var i = 0; i < 3; i++)
        {
            cell.mStarSprites[i] = r.Sprite(StarGrey, "Star" + i).Size(36, 36).At(-width / 2 + 48 + i * 40, -30).Depth(3);
        }
        LayoutKit.Label(r, "BossCaption", "WorldSelectBossText", 20, LayoutKit.TextColor, 100, 30, 3, -20, 26);
        cell.mBossAttributeSprite = r.Sprite("ui_attribute_1", "BossAttribute").Size(48, 48).At(-20, -18).Depth(3);
        r.Sprite("ui_icon_ticket_world", "TicketIcon").Size(36, 36).At(80, 0).Depth(3);
        cell.mTicketCountLabel = LayoutKit.Label(r, "TicketCountLabel", "", 26, LayoutKit.TextColor, 70, 40, 3, 104, 0, Pivot.Left);
        LayoutKit.Button(r, "kit_button_yellow", "GoButton", "WorldSelectGoText", 120, 70, 3, width / 2 - 80, 0, cell.ClickGo, drag: true);
        cell.LockObject = r.Sprite("kit_dim", "LockObject").Sliced().Size(width, height).Depth(8).Alpha(0.7f).HitBox().With(l =>
            l.Sprite("kit_lock", "Lock").Size(44, 52).Depth(9)).Object;
        cell.LockObject.AddComponent<ScrollDrag>();
        cell.LockObject.SetActive(false);
        back.Object.SetActive(false);
        return cell;
    }

    /// <summary>The row's width and height, its background and lock cover with it.</summary>
    public void Resize(Vector2 size)
    {
        mBackgroundSprite.SetSize(size.X, size.Y);
        LockObject.GetComponent<Widget>()?.SetSize(size.X, size.Y);
    }

    /// <summary>Draws the stage of a "WorldMap" row of the difficulty and world selected.</summary>
    public void Setting(WorldMapInfoData data)
    {
        mWorldMapInfoData = data;
        mCellIndex = data.nStage;
        var dm = DM;
        var difficulty = data.eDifficulty;
        mTicketCountLabel.ForceText(Common.Format("-{0}", data.nNeedTicket));
        mStageLabel.ForceText(Common.Format("{0}-{1}", data.nWorld + 1, data.nStage + 1));
        var boss = BossAttribute(dm, difficulty, data.nWorld, data.nStage);
        if ((uint)boss < (uint)s_bossSprites.Length)
        {
            mBossAttributeSprite.SpriteName = s_bossSprites[(int)boss];
        }
        var stars = dm.GetClearStarCount(difficulty, data.nWorld, data.nStage);
        for (var i = 0; i < mStarSprites.Length; i++)
        {
            mStarSprites[i].SpriteName = i < stars ? StarLit : StarGrey;
        }
        LockObject.SetActive(data.nStage != 0 && !dm.GetClearStageFlag(difficulty, data.nWorld, data.nStage - 1));
    }

    // the element of the stage's boss; none when the tables do not name it
    private static AttributeType BossAttribute(DataManager dm, WorldMapDifficultyType difficulty, int world, int stage)
    {
        if (dm.mWorldMonsterData is not { } table || dm.mMonsterData is not { } monsters || !table.isHave(difficulty, world)
            || !table.mData[difficulty][world].TryGetValue(stage, out var rows) || rows.Count == 0
            || !monsters.mData.ContainsKey(rows[0].MonsterIndex.Min))
        {
            return AttributeType.Max;
        }
        return table.GetBossAttributeType(difficulty, world, stage, monsters);
    }

    /// <summary>The go button: the world deck for this stage; a locked stage opens nothing but says so.</summary>
    public void ClickGo()
    {
        var dm = DM;
        if (!dm.IsWorldStageOpen(mWorldMapInfoData.eDifficulty, mWorldMapInfoData.nWorld, mCellIndex))
        {
            PopupManager.instance.CreateToast(TextManager.GetText("WorldStageLockText"), false);
            return;
        }
        dm.mDifficultyType = mWorldMapInfoData.eDifficulty;
        dm.mWorldMapNowWorldIndex = mWorldMapInfoData.nWorld;
        dm.mWorldMapNowStageIndex = mCellIndex;
        PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)?.Setting(DeckType.World, DungeonType.WorldDungeon);
    }
}
