using System.Numerics;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Features.Dungeons;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Data;

/// <summary>
/// Progress of the dungeons, the decks and the buffs; the view moves between dungeons, the buff
/// multiplier and the screen jitters of strong hits. The runs themselves are the dungeon objects.
/// </summary>
public partial class DataManager
{
    /// <summary>The dungeons and the world map: progress, decks, books, the raid and their rules.</summary>
    public Vornish.Game.Features.Dungeons.Dungeons Dungeons => _dungeons ??= new(MarkSaveDue, SaveDataFile, Wallet, new DungeonTables
    {
        WorldMap = () => mWorldMapData,
        WorldRewards = () => mWorldRewardData,
        Treasure = () => mTreasureDungeonData,
        DragonRaid = () => mDragonRaidData,
        Monsters = () => mMonsterData,
    }, () => World.Platform.Random, () => QMTime.Time, new DungeonRewardHooks
    {
        DrawWorldRune = weights => BuyRuneItem(GetGambleIndex(weights), false),
        DrawRaidRune = DragonRaidBuyRuneItem,
        GrantRune = GrantRune,
        CountAchievement = AddAchievementCount,
    });

    private Vornish.Game.Features.Dungeons.Dungeons? _dungeons;

    public Dictionary<DungeonType, IDungeonRun> mDungeonObjectList = [];
    public Dictionary<DungeonType, DungeonData> vDungeonDataList { get => Dungeons.DungeonDataList; set => Dungeons.DungeonDataList = value; }
    public int mDungeonCount;
    public DungeonType mNowViewDungeon = DungeonType.NormalDungeon1;
    public DungeonType NewOpenDungeonType;
    public Dictionary<DungeonType, Dictionary<BuffType, BuffData>> vBuffData { get => Dungeons.BuffData; set => Dungeons.BuffData = value; }
    public int[] sBuffAccCount { get => Dungeons.BuffAccCount; set => Dungeons.BuffAccCount = value; }
    public Dictionary<DeckType, Deck> vDeckStorage { get => Dungeons.Decks.Value; set => Dungeons.Decks.Value = value; }
    public DeckType mDeckType { get => Dungeons.DeckKind; set => Dungeons.DeckKind = value; }
    public int DeckBackUp;
    public int mSelectHeroOrder;
    public int mSelectItemOrder;
    public Dictionary<DungeonType, List<DungeonClearInfo>> vWeeklyDungeonInfo { get => Dungeons.WeeklyBook.Value; set => Dungeons.WeeklyBook.Value = value; }
    public List<DungeonClearInfo> vTreasureDungeonInfo { get => Dungeons.TreasureBook.Value; set => Dungeons.TreasureBook.Value = value; }
    public Dictionary<WorldMapDifficultyType, Dictionary<int, List<WorldDungeonClearInfo>>> vWorldDungeonInfo { get => Dungeons.WorldBook.Value; set => Dungeons.WorldBook.Value = value; }
    public Dictionary<WorldMapDifficultyType, Dictionary<int, WorldDungeonRewardInfo>> vWorldDungeonRewardInfo { get => Dungeons.WorldRewardBook.Value; set => Dungeons.WorldRewardBook.Value = value; }
    public int mWeeklySelectFloor { get => Dungeons.WeeklySelectFloor; set => Dungeons.WeeklySelectFloor = value; }
    public int mTreasureSelectFloor { get => Dungeons.TreasureSelectFloor; set => Dungeons.TreasureSelectFloor = value; }
    public int mWorldSelectFloor;
    public bool mDungeonAutoStartFlag { get => Dungeons.AutoStart; set => Dungeons.AutoStart = value; }
    public bool mDungeonAutoNextFlag { get => Dungeons.AutoNext; set => Dungeons.AutoNext = value; }
    public bool mSpecialDungeonMissionFailed;
    public DungeonType mBackupDungeonType;
    public bool mIsDungeonResultFlag;
    public bool mAutoGetFlag;
    public WorldMapDifficultyType mDifficultyType { get => Dungeons.Difficulty; set => Dungeons.Difficulty = value; }
    public int mWorldMapNowWorldIndex { get => Dungeons.WorldIndex; set => Dungeons.WorldIndex = value; }
    public int mWorldMapNowStageIndex { get => Dungeons.StageIndex; set => Dungeons.StageIndex = value; }
    public bool[] mWorldMapConditionFlag = new bool[3];
    public int[] sWorldTotalStarCount { get => Dungeons.TotalStars.Value; set => Dungeons.TotalStars.Value = value; }
    public long mMagicDungeonRewardGetTime;
    public long sGiftMagicStoneTimeBackup;
    public Dictionary<string, UIAtlas?> mMonsterAtlas = [];
    public int[] mDragonTodayPlayCount { get => Dungeons.Raid.Value.PlayCount; set => Dungeons.Raid.Value.PlayCount = value; }
    public AttributeType[] mTodayDragonAttributeType { get => Dungeons.Raid.Value.Attribute; set => Dungeons.Raid.Value.Attribute = value; }
    public DragonSkillType[] mTodayDragonSkillType { get => Dungeons.Raid.Value.Skill; set => Dungeons.Raid.Value.Skill = value; }
    public int[] mTodayDragonMonsterIndex { get => Dungeons.Raid.Value.MonsterIndex; set => Dungeons.Raid.Value.MonsterIndex = value; }
    public bool mPlayingDragonFlag { get => Dungeons.PlayingDragon; set => Dungeons.PlayingDragon = value; }
    public AttributeType[] mDragonInvincibilityType { get => Dungeons.Raid.Value.Invincibility; set => Dungeons.Raid.Value.Invincibility = value; }
    public DateTime mDragonRaidDate { get => Dungeons.DragonRaidDate.Value; set => Dungeons.DragonRaidDate.Value = value; }
    public long[] sDragonsMaxHp { get => Dungeons.Raid.Value.MaxHp; set => Dungeons.Raid.Value.MaxHp = value; }
    public long[] sDragonsNowHp { get => Dungeons.Raid.Value.NowHp; set => Dungeons.Raid.Value.NowHp = value; }
    public int[] mDragonRaidRewardIndex { get => Dungeons.Raid.Value.RewardIndex; set => Dungeons.Raid.Value.RewardIndex = value; }
    public RuneType[] mDragonRaidRuneType { get => Dungeons.Raid.Value.RuneType; set => Dungeons.Raid.Value.RuneType = value; }
    public bool[] mDragonRaidClearFlag { get => Dungeons.Raid.Value.Cleared; set => Dungeons.Raid.Value.Cleared = value; }

    private ShakeRunner? mShakeRunner;

    // ---- the view ------------------------------------------------------------------------------

    /// <summary>
    /// Moves the main screen's view onto the dungeon of a type: out of the town or world map, the
    /// dungeon list onto the run at once (the special object for every special kind), the shared
    /// block redrawn for it.
    /// </summary>
    public void TeleportDungeon(DungeonType type)
    {
        var gm = GM;
        if (mTownView || mWorldMapView)
        {
            gm?.LeaveTownAndWorldMap();
            mTownView = false;
            mWorldMapView = false;
        }
        var key = type <= DungeonType.MagicDungeon ? type : DungeonType.GoldDungeon;
        mDungeonObjectList.TryGetValue(key, out var run);
        // the special run has its own place over the dungeon list
        gm?.ShowSpecialDungeonView(key == DungeonType.GoldDungeon);
        if (run is not null)
        {
            CentreList(run.Object);
        }
        var before = mNowViewDungeon;
        mNowViewDungeon = type;
        if (run is not null)
        {
            run.CommonUIRefresh();
            if (type <= DungeonType.MagicDungeon)
            {
                run.DungeonEquipInfoRefresh(false, false, false);
            }
        }
        if (before != type)
        {
            gm?.InventoryFollowView(before);
        }
    }

    /// <summary>The dungeon list jumps so that a run's page fills its view, with no motion left.</summary>
    private static void CentreList(SceneObject page)
    {
        if (ScrollView.FindFor(page) is not { } list || !Affine2.FromMatrix(list.Object.WorldMatrix).TryInvert(out var toPanel))
        {
            return;
        }
        var at = toPanel.Transform(page.Position.X, page.Position.Y);
        var offset = list.Panel.ClipRect.Center - at;
        list.DisableSpring();
        list.Momentum = Vector3.Zero;
        list.MoveLocal(list.Movement == ScrollMovement.Vertical ? new Vector2(0, offset.Y) : new Vector2(offset.X, 0));
    }

    /// <summary>Refreshes the party of every unlocked normal dungeon.</summary>
    public void AllDungeonInfoRefresh()
    {
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            var type = (DungeonType)t;
            if (vDungeonDataList.TryGetValue(type, out var d) && d.mUnlockFlag
                && mDungeonObjectList.TryGetValue(type, out var view))
            {
                view.DungeonEquipInfoRefresh(false, false, false);
            }
        }
    }

    // ---- buffs -----------------------------------------------------------------------------------

    private static bool IsCountedBuff(BuffType t) => Vornish.Game.Features.Dungeons.Dungeons.IsCountedBuff(t);

    /// <summary>The multiplier of a normal dungeon's counted buffs: 1.2 plus 0.1 per counted buff with time left.</summary>
    public float BuffActiveAccValue(DungeonType dType) => Dungeons.BuffActiveAccValue(dType);

    /// <summary>Whether a buff of a normal dungeon is active (false for the special kinds, which have none).</summary>
    public bool IsBuffActive(DungeonType dType, BuffType buff) => Dungeons.IsBuffActive(dType, buff);

    /// <summary>Recounts the counted buffs with at least a second left, for every normal dungeon.</summary>
    public void BuffActiveCountRefresh() => Dungeons.BuffActiveCountRefresh();

    /// <summary>At game start: every buff with time left is active, its icon shown and its count taken.</summary>
    public void BuffInitialize()
    {
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            var type = (DungeonType)t;
            sBuffAccCount[t] = 0;
            if (!vBuffData.TryGetValue(type, out var buffs))
            {
                continue;
            }
            mDungeonObjectList.TryGetValue(type, out var run);
            var any = false;
            for (var k = BuffType.AutoGetBox; k < BuffType.Max; k++)
            {
                if (!buffs.TryGetValue(k, out var b) || b.longTime <= 0)
                {
                    continue;
                }
                b.bUseFlag = true;
                any = true;
                run?.ShowBuffIcon(k, true);
                if (IsCountedBuff(k))
                {
                    sBuffAccCount[t]++;
                }
            }
            if (any)
            {
                run?.BuffAccCountLabelRefresh();
                // the runs were set up before the saved buffs came back: their DPS gains the attack buff now
                run?.DPSRefresh();
            }
        }
    }

    /// <summary>Adds seconds to a buff of a normal dungeon (times add up) and activates it; its view shows it.</summary>
    public void BuyBuff(DungeonType eDungeonType, BuffType eBuffType, long addTime)
    {
        mDungeonObjectList.TryGetValue(eDungeonType, out var run);
        // a monster that fell in the frame before fell without the buff: it is paid first, as it
        // fell (its payment a frame later would take the new buff's gold or experience)
        run?.SettleKill();
        if (!Dungeons.AddBuffTime(eDungeonType, eBuffType, addTime))
        {
            return;
        }
        run?.ShowBuffIcon(eBuffType, true);
        run?.BuffAccCountLabelRefresh();
        // the attack buff and the multiplier every counted buff raises are part of the shown DPS
        run?.DPSRefresh();
    }

    // ---- screen jitters ---------------------------------------------------------------------------

    /// <summary>
    /// Jitters two transforms together around the given origins for <paramref name="EndTime"/>
    /// seconds of frame time (after a 0.03 s delay) by up to <paramref name="Shake"/>, then puts
    /// them back. Runs from a fixed pool: nothing is allocated per hit.
    /// </summary>
    public void ObjectShakes(SceneObject?[] trans, Vector3[] origin, float EndTime, float Shake) =>
        Shakes.Start(trans, origin, EndTime, Shake);

    /// <summary>The same for one transform around where it stands after the delay; nothing calls it.</summary>
    public void ObjectShake(SceneObject trans, float EndTime, float Shake) => Shakes.Start(trans, EndTime, Shake);

    /// <summary>The runner of the jitters, on this object.</summary>
    public ShakeRunner Shakes => mShakeRunner ??= Object.GetComponent<ShakeRunner>() ?? Object.AddComponent<ShakeRunner>();

}
