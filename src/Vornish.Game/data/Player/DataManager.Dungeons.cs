using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// Progress of the dungeons, the decks and the buffs. The runs themselves belong to the dungeon
/// screens; the services here are the least they need of the player state.
/// </summary>
public partial class DataManager
{
    public Dictionary<DungeonType, DungeonObject> mDungeonObjectList = [];
    public Dictionary<DungeonType, DungeonData> vDungeonDataList = [];
    public int mDungeonCount;
    public DungeonType mNowViewDungeon = DungeonType.NormalDungeon1;
    public DungeonType NewOpenDungeonType;
    public Dictionary<DungeonType, Dictionary<BuffType, BuffData>> vBuffData = [];
    public int[] sBuffAccCount = new int[5];
    public Dictionary<DeckType, Deck> vDeckStorage = [];
    public DeckType mDeckType;
    public int DeckBackUp;
    public int mSelectHeroOrder;
    public int mSelectItemOrder;
    public Dictionary<DungeonType, List<DungeonClearInfo>> vWeeklyDungeonInfo = [];
    public List<DungeonClearInfo> vTreasureDungeonInfo = [];
    public Dictionary<WorldMapDifficultyType, Dictionary<int, List<WorldDungeonClearInfo>>> vWorldDungeonInfo = [];
    public Dictionary<WorldMapDifficultyType, Dictionary<int, WorldDungeonRewardInfo>> vWorldDungeonRewardInfo = [];
    public int mWeeklySelectFloor;
    public int mTreasureSelectFloor;
    public int mWorldSelectFloor;
    public bool mDungeonAutoStartFlag;
    public bool mDungeonAutoNextFlag;
    public bool mSpecialDungeonMissionFailed;
    public DungeonType mBackupDungeonType;
    public bool mIsDungeonResultFlag;
    public bool mAutoGetFlag;
    public WorldMapDifficultyType mDifficultyType;
    public int mWorldMapNowWorldIndex;
    public int mWorldMapNowStageIndex;
    public bool[] mWorldMapConditionFlag = new bool[3];
    public int[] sWorldTotalStarCount = new int[3];
    public long mMagicDungeonRewardGetTime;
    public long sGiftMagicStoneTimeBackup;
    public Dictionary<string, UIAtlas?> mMonsterAtlas = [];
    public int[] mDragonTodayPlayCount = new int[3];
    public AttributeType[] mTodayDragonAttributeType = new AttributeType[3];
    public DragonSkillType[] mTodayDragonSkillType = new DragonSkillType[3];
    public int[] mTodayDragonMonsterIndex = new int[3];
    public bool mPlayingDragonFlag;
    public AttributeType[] mDragonInvincibilityType = new AttributeType[3];
    public DateTime mDragonRaidDate;
    public long[] sDragonsMaxHp = new long[3];
    public long[] sDragonsNowHp = new long[3];
    public int[] mDragonRaidRewardIndex = new int[3];
    public RuneType[] mDragonRaidRuneType = new RuneType[3];
    public bool[] mDragonRaidClearFlag = new bool[3];

    /// <summary>Set while every floor reached in the first dungeon counts for the daily floor mission.</summary>
    public bool mDailyMissionStageUpFlag;

    /// <summary>Leaves the town or world map and shows the dungeon of that type.</summary>
    public void TeleportDungeon(DungeonType type)
    {
        mTownView = false;
        mWorldMapView = false;
        mNowViewDungeon = type;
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

    /// <summary>At game start: every buff of the normal dungeons with time left is marked in use.</summary>
    public void BuffInitialize()
    {
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            if (vBuffData.TryGetValue((DungeonType)t, out var buffs))
            {
                foreach (var b in buffs.Values)
                {
                    b.bUseFlag = b.longTime > 0;
                }
            }
        }
    }

    /// <summary>Adds seconds to a buff of a normal dungeon and marks it in use.</summary>
    public void BuyBuff(DungeonType eDungeonType, BuffType eBuffType, long addTime)
    {
        if (vBuffData.TryGetValue(eDungeonType, out var buffs) && buffs.TryGetValue(eBuffType, out var b))
        {
            b.longTime += addTime;
            b.bUseFlag = true;
        }
    }

    /// <summary>Stand-in until the dragon raid lands: stamps the day; the day's roll is the raid's own.</summary>
    public void DragonRaidReset()
    {
        if (mPlayingDragonFlag)
        {
            return;
        }
        mDragonRaidDate = QMTime.Time;
    }

    /// <summary>Stand-in until the weekly dungeons land: marks their cleared floors from the best floor.</summary>
    public void SpecialDungeonLevelSync()
    {
    }

    /// <summary>Recomputes the stars per world-map difficulty.</summary>
    public void WorldTotalClearStarCountRefresh()
    {
        for (var d = 0; d < sWorldTotalStarCount.Length; d++)
        {
            var total = 0;
            if (vWorldDungeonInfo.TryGetValue((WorldMapDifficultyType)d, out var worlds))
            {
                foreach (var stages in worlds.Values)
                {
                    foreach (var s in stages)
                    {
                        total += s.nStar;
                    }
                }
            }
            sWorldTotalStarCount[d] = total;
        }
    }
}
