using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using RuneData = QMData.RuneData;
using SkillData = QMData.SkillData;

namespace Vornish.Game.Data;

/// <summary>The 27 design tables, each loaded once, and the records of the player state that mirror them.</summary>
public partial class DataManager
{
    public Weapon? mWeaponData;
    public SkillData? mSkillData;
    public WeaponLevelData? mWeaponeLevelData;
    public MonsterData? mMonsterData;
    public DungeonMonsterData? mDungeonMonsterData;
    public VillageData? mVillageData;
    public VillageAbilityData? mVillageAbilityData;
    public HeroJobData? mHeroJobData;
    public VillageHeroData? mVillageHeroData;
    public GuideMissionData? mGuideMissionData;
    public AchievementData? mAchievementData;
    public LegendWeaponData? mLegendForgeData;
    public MagicStoneStore? mMagicStoneStoreData;
    public GambleStore? mGambleStoreData;
    public ItemStore? mItemStoreData;
    public TicketStore? mTicketStore;
    public PackageStore? mPackageStoreData;
    public DungeonDropPerData? mDungeonDropPerData;
    public GPAchivementData? mGPAchivementData;
    public WeeklyDungeonData? mWeeklyDungeonData;
    public TreasureDungeonData? mTreasureDungeonData;
    public WorldMapData? mWorldMapData;
    public WorldRewardData? mWorldRewardData;
    public WorldMonsterData? mWorldMonsterData;
    public RuneData? mRuneData;
    public DragonRaidData? mDragonRaidData;
    public DailyRewardData? mDailyRewardData;

    /// <summary>The exit code of a run that stopped because its design tables did not load.</summary>
    public const int TablesFailedExitCode = 2;

    /// <summary>
    /// Set when the design tables did not load: the save is then never read, so never written over
    /// (a state built without its tables would be saved as a reset one), the preferences write
    /// nothing, and the game quits with <see cref="TablesFailedExitCode"/> (in a window, once the
    /// player has seen why).
    /// </summary>
    public bool TablesFailed { get; private set; }

    /// <summary>
    /// Loads the design tables not loaded yet and rebuilds the records that mirror them. A broken
    /// table is logged and the rest still loads; false when any table (the texts read before them
    /// included) or rebuild failed, and then the game stops without touching the save
    /// (<see cref="TablesFailed"/>).
    /// </summary>
    public bool LocalDataInitialize()
    {
        var ok = LoadTables();
        if (!ok)
        {
            StopWithoutTables();
        }
        return ok;
    }

    private void StopWithoutTables()
    {
        if (TablesFailed)
        {
            return;
        }
        TablesFailed = true;
        World.Platform.Preferences.SuspendWrites("the design tables did not load");
        Log.Error("QuillmarGames The game cannot start: its design tables are missing or broken (see above). "
            + "Reinstall or rebuild the game's content; the save was not touched.");
        if (World.Headless)
        {
            World.RequestQuit();
        }
        // a window first shows the message; the player's tap ends the game (see the title)
    }

    private bool LoadTables()
    {
        QMDataFile.Loader ??= static path => World.Current.Platform.Assets.LoadBytes(path);
        // the lookups read this player state only while it lives; a later run starts from the defaults
        TableContext.CountryCode = () => !QMModel.Managers.IsAlive(this) ? QMCountryCode.KR
            : m_eCountryCode is >= QMCountryCode.KR and < QMCountryCode.MAX ? m_eCountryCode : QMCountryCode.KR;
        TableContext.WorldStage = () => QMModel.Managers.IsAlive(this) ? (mDifficultyType, mWorldMapNowWorldIndex, mWorldMapNowStageIndex) : (WorldMapDifficultyType.Normal, 0, 0);
        TableContext.Monsters = () => QMModel.Managers.IsAlive(this) ? mMonsterData : null;

        var ok = true;
        Load(ref mWeaponData, ref ok);
        Load(ref mSkillData, ref ok);
        Load(ref mWeaponeLevelData, ref ok);
        Load(ref mMonsterData, ref ok);
        Load(ref mDungeonMonsterData, ref ok);
        Load(ref mWeeklyDungeonData, ref ok);
        ok &= Rebuild("weekly dungeon floors", RebuildWeeklyDungeonInfo);
        Load(ref mTreasureDungeonData, ref ok);
        ok &= Rebuild("treasure dungeon floors", RebuildTreasureDungeonInfo);
        Load(ref mWorldMapData, ref ok);
        ok &= Rebuild("world-map stages", RebuildWorldDungeonInfo);
        Load(ref mWorldRewardData, ref ok);
        ok &= Rebuild("world-map rewards", RebuildWorldDungeonRewardInfo);
        Load(ref mWorldMonsterData, ref ok);
        Load(ref mRuneData, ref ok);
        Load(ref mDragonRaidData, ref ok);
        Load(ref mDailyRewardData, ref ok);
        Load(ref mVillageData, ref ok);
        Load(ref mVillageAbilityData, ref ok);
        Load(ref mHeroJobData, ref ok);
        Load(ref mVillageHeroData, ref ok);
        Load(ref mGuideMissionData, ref ok);
        // the title may have read these tables ahead: their player records are made either way,
        // before the save is read into them (a save read into none would drop its counts)
        Load(ref mAchievementData, ref ok);
        for (var k = 0; k < (mAchievementData?.GetCount() ?? 0); k++)
        {
            vAchievementList.TryAdd((AchievementType)k, new AchievementInfo { nOrder = 0, nNowCompleteCount = 0 });
        }
        Load(ref mLegendForgeData, ref ok);
        if (mLegendForgeData is not null && mLegendForgeInfoList.Count == 0)
        {
            foreach (var row in mLegendForgeData.mData)
            {
                mLegendForgeInfoList.Add(new LegendForgeInfo { nWeaponIndex = row.nWeaponIndex, nGetCount = 0, nReinforce = 0 });
            }
        }
        ok &= Rebuild("weapon groups", RebuildWeaponUseInfo);
        Load(ref mMagicStoneStoreData, ref ok);
        Load(ref mGambleStoreData, ref ok);
        Load(ref mItemStoreData, ref ok);
        Load(ref mTicketStore, ref ok);
        Load(ref mPackageStoreData, ref ok);
        Load(ref mDungeonDropPerData, ref ok);
        Load(ref mGPAchivementData, ref ok);
        ok &= Rebuild("package flags", RebuildPackageBuyInfo);
        // an empty table is a broken one: the game has nothing without its rows (a state without
        // weapons, say, that the save would be judged by and then written over with)
        foreach (var table in Tables())
        {
            if (table is { IsEmpty: true })
            {
                Log.Error($"QuillmarGames table \"{table.FileName}\" holds no rows");
                ok = false;
            }
        }
        // the texts are a table too (read by the logo before this): a game shown in its keys is broken
        ok &= !QMTextLanguage.TextManager.TableBrokenInWorld;
        return ok;
    }

    private QMDataFile?[] Tables() =>
    [
        mWeaponData, mSkillData, mWeaponeLevelData, mMonsterData, mDungeonMonsterData, mVillageData, mVillageAbilityData,
        mHeroJobData, mVillageHeroData, mGuideMissionData, mAchievementData, mLegendForgeData, mMagicStoneStoreData,
        mGambleStoreData, mItemStoreData, mTicketStore, mPackageStoreData, mDungeonDropPerData, mGPAchivementData,
        mWeeklyDungeonData, mTreasureDungeonData, mWorldMapData, mWorldRewardData, mWorldMonsterData, mRuneData,
        mDragonRaidData, mDailyRewardData,
    ];

    /// <summary>Loads a table when its field is empty; true when it was loaded by this call.</summary>
    private static bool Load<T>(ref T? table, ref bool ok) where T : QMDataFile, new()
    {
        if (table is not null)
        {
            return false;
        }
        table = new T();
        // a broken file keeps the rows read so far; the error is logged by the reader
        ok &= table.TryLoadAll(out _);
        return true;
    }

    private static bool Rebuild(string what, Action rebuild)
    {
        try
        {
            rebuild();
            return true;
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException or NullReferenceException or IndexOutOfRangeException)
        {
            Log.Error($"QuillmarGames the {what} could not be built from the design tables: {e.Message}");
            return false;
        }
    }

    private void RebuildWeeklyDungeonInfo()
    {
        vWeeklyDungeonInfo.Clear();
        for (var t = DungeonType.FireDungeon; t <= DungeonType.NoneDungeon; t++)
        {
            var floors = new List<DungeonClearInfo>();
            vWeeklyDungeonInfo[t] = floors;
            for (var f = 0; f < mWeeklyDungeonData!.GetFloorCount(t); f++)
            {
                floors.Add(new DungeonClearInfo { nFloor = f, eDungeonType = DungeonType.None, bClearFlag = false });
            }
        }
    }

    private void RebuildTreasureDungeonInfo()
    {
        vTreasureDungeonInfo.Clear();
        for (var f = 0; f < mTreasureDungeonData!.GetFloorCount(); f++)
        {
            vTreasureDungeonInfo.Add(new DungeonClearInfo { nFloor = f, eDungeonType = DungeonType.None, bClearFlag = false });
        }
    }

    private void RebuildWorldDungeonInfo()
    {
        vWorldDungeonInfo.Clear();
        var map = mWorldMapData!;
        for (var d = 0; d < map.GetDifficultyCount(); d++)
        {
            var difficulty = (WorldMapDifficultyType)d;
            var worlds = new Dictionary<int, List<WorldDungeonClearInfo>>();
            vWorldDungeonInfo[difficulty] = worlds;
            for (var w = 0; w < map.GetWorldCount(difficulty); w++)
            {
                var stages = new List<WorldDungeonClearInfo>();
                worlds[w] = stages;
                for (var s = 0; s < map.GetStageCount(difficulty, w); s++)
                {
                    stages.Add(new WorldDungeonClearInfo { eDifficulty = difficulty, nWorld = w, nStage = s, nStar = 0, bClearFlag = false });
                }
            }
        }
    }

    private void RebuildWorldDungeonRewardInfo()
    {
        vWorldDungeonRewardInfo.Clear();
        var rewards = mWorldRewardData!;
        for (var d = 0; d < rewards.GetDifficultyCount(); d++)
        {
            var difficulty = (WorldMapDifficultyType)d;
            var worlds = new Dictionary<int, WorldDungeonRewardInfo>();
            vWorldDungeonRewardInfo[difficulty] = worlds;
            for (var w = 0; w < rewards.GetWorldCount(difficulty); w++)
            {
                worlds[w] = new WorldDungeonRewardInfo { eDifficulty = difficulty, nWorld = w };
            }
        }
    }

    private void RebuildWeaponUseInfo()
    {
        // rebuilt on every call, so a second call does not add a second set of groups
        vWeaponUseInfo.Clear();
        for (var g = 0; g <= (int)Grade.Star7; g++)
        {
            if (!mWeaponData!.mWeaponGradeData.TryGetValue((Grade)g, out var firsts))
            {
                continue;
            }
            foreach (var row in firsts)
            {
                vWeaponUseInfo.Add(new WeaponUseInfo { nGroupIndex = row.mGroup });
            }
        }
    }

    private void RebuildPackageBuyInfo()
    {
        vPackageBuyInfo.Clear();
        for (var k = 0; k < mPackageStoreData!.GetCount(); k++)
        {
            vPackageBuyInfo[k] = false;
        }
    }
}
