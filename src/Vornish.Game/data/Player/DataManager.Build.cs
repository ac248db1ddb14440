/*
 * Gives the player state its starting values, puts them back for a language change, and owns the
 * effect pools and the monster atlas cache. Build makes the collections and fixed-size arrays
 * first and then fills them through the smaller Build methods, several of which DataReset runs
 * again. DataReset relies on collections that already exist, because it empties many of them in
 * place. It also drops the game root, the pools and the data tables, so the root must be set
 * before StorageInitialize can fill the pools again, and the tables must be loaded before their
 * rows can be read. Heroes and jobs are built at creation and left alone by the reset.
 */
using QMDefine;
using QMModel;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Data;

/// <summary>The fresh player state made at creation, its reset for a language change, and the effect pools.</summary>
public partial class DataManager
{
    /// <summary>The date of things that have not happened yet.</summary>
    public static readonly DateTime NotYet = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Matches the highest number in the atlas names; GetMonsterAtlas takes a name and does not
    /// check it against this count.
    /// </summary>
    public const int MonsterAtlasCount = 9;

    // Effect pools, filled by StorageInitialize

    public QMStorageObject<NormalDamageEffect>? mDamageEffectStoreage;
    public QMStorageObject<NormalDamageEffect>? mTextEffectStoreage;
    public QMStorageObject<NormalDamageEffect>? mCriticalDamageEffectStoreage;
    public QMStorageObject<MoveDamageEffect>? mMoveDamageEffectStorage;
    public QMStorageObject<EffectScript>? mAttackEffectStoreage1;
    public QMStorageObject<EffectScript>? mAttackEffectStoreage2;
    public QMStorageObject<EffectScript>? mAttackEffectStoreage3;
    public QMStorageObject<EffectScript>? mDoubleAttackEffectStoreage;
    public QMStorageObject<EffectScript>? mTripleAttackEffectStoreage;
    public QMStorageObject<ParticleLabelScript>? mTownUpEffectStorage;

    /// <summary>
    /// The order matters: BuildDungeonData, BuildVillage and BuildBuffs call Clear on their
    /// dictionaries instead of making them, so the empty collections have to be assigned before
    /// those calls. BuildHeroes, BuildRankings, BuildDecks and BuildMagicStoneBuyCounts assign new
    /// collections themselves.
    /// </summary>
    private void Build()
    {
        mDungeonObjectList = [];
        vRuneItemList = [];
        vRuneInventoryItemList = [];
        vDungeonDataList = [];
        vBuffData = [];
        mSkeletonDataCache = [];
        vVillageAbilityDataList = [];
        vVillageDataList = [];
        vAchievementList = [];
        vPackageBuyInfo = [];
        vPackageConditionList = [];
        vNotiPoolList = [];
        vPackageHeroBuyBackupList = [];
        vRuneCoolTimeList = [];

        SecurityValueInitialize();
        BuildDungeonData();
        vGambleList = [];
        mNowViewDungeon = DungeonType.NormalDungeon1;
        // The lengths are fixed here for the life of the state; DataReset zeroes these arrays in
        // place and does not size them again.
        TownStructureLevel = new int[Common.TownUpgradeStructureCount];
        TownStructureLevelImageIndex = new int[Common.TownUpgradeStructureCount];
        BuildVillage();
        BuildHeroes();
        OpenWeaponSlotState = new bool[Common.HeroMaxCount];
        BuildMagicStoneBuyCounts();
        BuildBuffs();
        BuildRankings();
        BuildDecks();
        vWeeklyDungeonInfo = [];
        vTreasureDungeonInfo = [];
        vWorldDungeonInfo = [];
        vWorldDungeonRewardInfo = [];
        DailyMissionInit();

        mDungeonSelectType = SelectDungeonType.NormalDungeon;
        Update16FirstFreeFlag = false;
        FirstUpdateEquipManageFreeFlag = false;
        FirstUpdateTicketFreeFlag = false;
        ServerUseDays3Flag = false;
        ServerUseWeekFlag = false;
        ServerUseDailyFlag = false;
        ServerUseAutoSell = false;

        // Nine arrays of three entries each. The two loops in DataReset go over the same nine with
        // a literal 3, so a change of length has to be made in both places.
        mWorldMapConditionFlag = new bool[3];
        mDragonTodayPlayCount = new int[3];
        mTodayDragonAttributeType = new AttributeType[3];
        mTodayDragonSkillType = new DragonSkillType[3];
        mTodayDragonMonsterIndex = new int[3];
        mDragonRaidRewardIndex = new int[3];
        mDragonRaidRuneType = new RuneType[3];
        mDragonRaidClearFlag = new bool[3];
        mDragonInvincibilityType = new AttributeType[3];

        // Each date and its wait date start at the same moment in 1970, so a comparison with the
        // current time finds them long past. DataReset assigns neither these dates nor the day
        // counts below.
        FreeMagicStoneDate = FreeMagicStoneFactoryWaitDate = NotYet;
        FreeMagicStone2Date = FreeMagicStone2FactoryWaitDate = NotYet;
        FreeGambleDate = FreeGambleFactoryWaitDate = NotYet;
        FreeGamble2Date = FreeGamble2FactoryWaitDate = NotYet;
        FreeGoldADDate = FreeGoldADWaitDate = NotYet;
        FreeGold2ADDate = FreeGold2ADWaitDate = NotYet;
        FreeHammerADDate = FreeHammerADWaitDate = NotYet;
        FreeHammer2ADDate = FreeHammer2ADWaitDate = NotYet;
        FreeTicketADDate = FreeTicketADWaitDate = NotYet;
        FreeMagicVideoADDate = FreeMagicVideoADWaitDate = NotYet;
        SpecialPackageDate = NotYet;
        sFreeMagicStoneFactoryTodayCount = sFreeMagicStone2FactoryTodayCount = 0;
        sFreeGambleFactoryTodayCount = sFreeGamble2FactoryTodayCount = 0;
        sFreeGoldADTodayCount = sFreeGold2ADTodayCount = 0;
        sFreeHammerADTodayCount = sFreeHammer2ADTodayCount = sFreeHammerADFinishCount = 0;
        sFreeTicketADTodayCount = sFreeMagicVideoADTodayCount = 0;
        GetAchievementCount = 0;

        // the monster atlases load when a run first shows one of their monsters (GetMonsterAtlas)
        mMonsterAtlas = [];
    }

    /// <summary>The first values of the currencies, counters and prices.</summary>
    public void SecurityValueInitialize()
    {
        // DataReset calls ResetBalances directly, not this method, so the prices and discounts
        // below keep their values over a language change.
        ResetBalances();
        // The position in the cost table decides the meaning: 0 is the normal gamble, 1 the best,
        // 2 the best times ten, 3 the powder gamble. A table with fewer than four entries would
        // throw here, while the state is being built.
        GambleNormalCost = Common.GambleCost[0];
        GambleBestCost = Common.GambleCost[1];
        GambleBestX10Cost = Common.GambleCost[2];
        GamblePowderCost = Common.GambleCost[3];
        NormalGambleDiscount = Common.NormalGambleDiscount;
        BestGambleDiscount = Common.BestGambleDiscount;
        sRuneGambleNormalCost = Common.RuneNormalGambleCost;
        sRuneGambleBestCost = Common.RuneBestGambleCost;
    }

    /// <summary>Currencies, counters and tickets at their first values; the weekly tickets start empty, the others full.</summary>
    private void ResetBalances()
    {
        Wallet.Reset();
        sTotalPlayLongTime = 0;
        mMagicDungeonRewardGetTime = 0;
        sItemInventoryValue = 0;
        sRuneInventoryValue = 0;
        sGuideMissionOrder = 0;
        sGuideMissionNowValue = 0;
        sGiftMagicStoneTimeBackup = 0;
        // These five arrays are replaced, not cleared, so a reference taken before a reset goes on
        // showing the old values. Read them through the fields each time.
        sBuffAccCount = new int[5];
        sGradeTierBackup = new int[7];
        sWorldTotalStarCount = new int[3];
        sDragonsNowHp = new long[3];
        sDragonsMaxHp = new long[3];
        ClearItemManageChoices();
        ItemManageRemainingLongTime = 0;
    }

    /// <summary>
    /// Runs at creation and again at a reset. The records are new each time, so a DungeonData held
    /// from before is no longer the one in the dictionary.
    /// </summary>
    private void BuildDungeonData()
    {
        vDungeonDataList.Clear();
        for (var t = 0; t < (int)DungeonType.Max; t++)
        {
            // The key, mDungeonIndex and mDungeonType carry the same number. Levels begin at 1,
            // not 0, and the unlock test is true for NormalDungeon1 alone, so a fresh state opens
            // with a single dungeon.
            vDungeonDataList[(DungeonType)t] = new DungeonData
            {
                mDungeonIndex = t,
                mDungeonType = (DungeonType)t,
                sDungeonLevel = 1,
                sDungeonBestLevel = 1,
                mPartyLevel = 1,
                mPartyExp = 0,
                mPartyMaxExp = Common.PartyExpFirstValue,
                mPlayTime = 0,
                mUnlockFlag = t == (int)DungeonType.NormalDungeon1,
            };
        }
    }

    private void BuildVillage()
    {
        vVillageAbilityDataList.Clear();
        // The bound is a constant, not the end of the enum as for the buildings below. A new
        // ability needs VillageAbilityCount raised too, or it gets no record; the cast itself does
        // not check that a number has a named ability.
        for (var k = 0; k < VillageAbilityCount; k++)
        {
            vVillageAbilityDataList[(VillageAbilityType)k] = new VillageAbilityInfo { mIndex = k, mAbilityType = (VillageAbilityType)k };
        }
        vVillageDataList.Clear();
        for (var k = 0; k < (int)BuildingType.Max; k++)
        {
            vVillageDataList[(BuildingType)k] = new VillageInfo { mIndex = k, mBuildingType = (BuildingType)k };
        }
    }

    /// <summary>The number of village abilities, one record each.</summary>
    public const int VillageAbilityCount = 55;

    /// <summary>
    /// Called by Build and not by DataReset, which is how heroes and jobs outlive a language
    /// change.
    /// </summary>
    private void BuildHeroes()
    {
        vHeroList = [];
        for (var i = 0; i < Common.HeroMaxCount; i++)
        {
            // The position in the list equals nIndex, so the list must keep this order wherever a
            // hero is looked up by number.
            vHeroList.Add(new HeroInfo { nIndex = i });
        }
        vHeroJobList = [];
        for (var i = 0; i < Common.HeroJobMaxCount; i++)
        {
            // The hero index starts at -1 because heroes count from 0, and a 0 would tie each job
            // to the first hero. The reinforcement changes at the boundary: job SpecialJobStart -
            // 1 gets 0, job SpecialJobStart gets Common.HeroJobMaxReinforce.
            vHeroJobList.Add(new HeroJobInfo { nIndex = i, nReinforce = FreshJobReinforce(i), nUseHeroIndex = -1 });
        }
    }

    /// <summary>Regular jobs start at reinforcement 0, the special ones (24 and up) fully reinforced.</summary>
    public static int FreshJobReinforce(int job) => job < SpecialJobStart ? 0 : Common.HeroJobMaxReinforce;

    /// <summary>
    /// Taken from the village heroes' rules, so the boundary is changed in one place.
    /// </summary>
    public const int SpecialJobStart = Vornish.Game.Features.Village.Heroes.SpecialJobStart;

    private void BuildMagicStoneBuyCounts()
    {
        vMagicStoneBuyCountList = [];
        for (var k = 0; k < Common.MagicStoneProductCount; k++)
        {
            // Each product gets an entry of 0, so a count can be read or raised by key without
            // first testing whether the product was ever bought.
            vMagicStoneBuyCountList[k] = 0;
        }
    }

    private void BuildBuffs()
    {
        vBuffData.Clear();
        // The bound is Common.DungeonCreateMaxValue and not DungeonType.Max, so a dungeon numbered
        // at or above it has no entry, and code that looks up buffs must keep within that range.
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            var buffs = new Dictionary<BuffType, BuffData>();
            for (var b = BuffType.AutoGetBox; b < BuffType.Max; b++)
            {
                // One object for each pair of dungeon and buff; a shared one would make a buff
                // bought in one dungeon run in the others. Types ordered before AutoGetBox get no
                // entry.
                buffs[b] = new BuffData();
            }
            vBuffData[(DungeonType)t] = buffs;
        }
    }

    private void BuildRankings()
    {
        vRankingList = [];
        for (var t = 0; t < (int)DungeonType.Max; t++)
        {
            // Both rankings start at -1, which no real place can be, so an unranked dungeon is not
            // mistaken for one with a rank.
            var rank = new RankingData
            {
                nFloor = 0,
                nPartyLevel = 0,
                nPrevRanking = -1,
                nNowRanking = -1,
                vUOs = new UniversalObject[RankingSlotCount],
                vHeroInfo = new HeroInfo[RankingSlotCount],
            };
            for (var s = 0; s < RankingSlotCount; s++)
            {
                // A new array of objects holds nulls, so each slot is filled with a blank weapon
                // and a blank hero that can be read before any ranking arrives.
                rank.vUOs[s] = new UniversalObject();
                rank.vHeroInfo[s] = new HeroInfo();
            }
            vRankingList[(DungeonType)t] = rank;
        }
        // DataReset does not name the ten-gamble list, the sent records, the refresh limits or the
        // name lists; they are reset there only because it calls this method.
        mGamble10UOList = [];
        vSentdInfo = [];
        for (var t = 0; t < (int)DungeonType.Max; t++)
        {
            vSentdInfo[(DungeonType)t] = 0;
        }
        vRankingRefreshLimitTime = [];
        // The bound is inclusive, unlike the loops above, so there is one key more than there are
        // dungeon types and the number DungeonType.Max can be looked up as well.
        for (var k = 0; k <= (int)DungeonType.Max; k++)
        {
            vRankingRefreshLimitTime[k] = 0;
        }
        vTotalRankingScore = new MiniMax(-1, -1);
        vRankPool = [];
        vRuneNameList = [];
    }

    private void BuildDecks()
    {
        vDeckStorage = [];
        // The array is written inside the loop, so each deck owns its five slots and a change to
        // one deck does not show in another.
        for (var d = 0; d < (int)DeckType.Max; d++)
        {
            // a new deck holds no weapon (-1), not five times the weapon of unique index 0
            vDeckStorage[(DeckType)d] = new Deck { ItemIndexs = [-1, -1, -1, -1, -1] };
        }
    }

    /// <summary>
    /// A monster atlas by name ("Monster1" to "Monster9"), loaded the first time a run needs it
    /// and kept in <see cref="mMonsterAtlas"/>; null (and remembered as such) when there is none.
    /// Loading all nine at creation cost the logo's first frame about 20-45 ms.
    /// </summary>
    public UIAtlas? GetMonsterAtlas(string name)
    {
        // TryGetValue succeeds for a name stored with null, so a missing atlas is looked for once
        // and not on each call. DataReset leaves this cache alone, so loaded atlases stay over a
        // language change.
        if (!mMonsterAtlas.TryGetValue(name, out var atlas))
        {
            atlas = UIAtlas.Load(World, "Prefab/Atlas/" + name);
            mMonsterAtlas[name] = atlas;
        }
        return atlas;
    }

    /// <summary>
    /// Used by the normal, critical and moving damage pools, which makes PooledLabelCount 3 * 20 +
    /// 10 = 70. A further label pool, or one of another size, has to be added to that sum.
    /// </summary>
    private const int NumberPoolSize = 20;
    private const int TextPoolSize = 10;
    /// <summary>
    /// Shared by the double and triple hit pools, so PooledHitEffectCount is 2 * 10 = 20.
    /// </summary>
    private const int HitPoolSize = 10;

    /// <summary>The most pooled numbers and texts that can stand under one run's number parent at once: the three number pools and the text pool.</summary>
    public const int PooledLabelCount = 3 * NumberPoolSize + TextPoolSize;

    /// <summary>The most pooled double and triple hit effects that can stand under one run's effect parent at once.</summary>
    public const int PooledHitEffectCount = 2 * HitPoolSize;

    /// <summary>Fills the effect pools under the game root's effect parent.</summary>
    public void StorageInitialize()
    {
        // The root is null after DataReset until it is set again. Without a root or its effect
        // parent the method logs and returns with the pool fields as they were, so code that takes
        // from a pool has to allow for null.
        var parent = GM?.EffectPool;
        if (parent is null)
        {
            Log.Warning("QuillmarGames effect pools not made: the game root has no effect parent");
            return;
        }
        mDamageEffectStoreage = Pool<NormalDamageEffect>("Prefab/Effect/NormalDamageEffectLabel", parent, NumberPoolSize);
        // Texts use the same component as the damage numbers with a prefab of their own, so the
        // pools differ in path and size, not in type.
        mTextEffectStoreage = Pool<NormalDamageEffect>("Prefab/Effect/TextEffectLabel", parent, TextPoolSize);
        mCriticalDamageEffectStoreage = Pool<NormalDamageEffect>("Prefab/Effect/CriticalDamageEffectLabel", parent, NumberPoolSize);
        mMoveDamageEffectStorage = Pool<MoveDamageEffect>("Prefab/Effect/MoveDamageEffectLabel", parent, NumberPoolSize);
        mDoubleAttackEffectStoreage = Pool<EffectScript>("Prefab/Effect/DoubleAttack", parent, HitPoolSize);
        mTripleAttackEffectStoreage = Pool<EffectScript>("Prefab/Effect/TripleAttack", parent, HitPoolSize);
        // This pool of two is counted in neither PooledLabelCount nor PooledHitEffectCount.
        mTownUpEffectStorage = Pool<ParticleLabelScript>("Prefab/Effect/TownUpEffect", parent, 2);
    }

    private static QMStorageObject<T> Pool<T>(string path, SceneObject parent, int count) where T : Component
    {
        var pool = new QMStorageObject<T>();
        pool.Initialize(path, parent, count);
        return pool;
    }

    /// <summary>Back to a fresh game for a language change; heroes, jobs, identity and settings stay until the save is read again.</summary>
    public void DataReset()
    {
        // Emptied in place, so whoever holds one of these lists sees it become empty. Anything
        // needed from the old state must be read before this call.
        mDungeonObjectList.Clear();
        vInventoryItemList.Clear();
        vItemList.Clear();
        vRuneItemList.Clear();
        vRuneInventoryItemList.Clear();
        vRuneCoolTimeList.Clear();
        // a countdown left running would count the next queue twice
        StopRoutine(mRuneCoolTimeRoutine);
        mRuneCoolTimeRoutine = null;
        // Cleared together with the handle, so the state does not go on reporting a countdown that
        // has just been stopped.
        RuneCoroutineFlag = false;
        mRuneSelectWeaponIndex = -1;

        BuildDungeonData();
        BuildBuffs();
        mSkeletonDataCache.Clear();
        BuildVillage();
        vAchievementList.Clear();
        mLegendForgeInfoList.Clear();

        ResetBalances();

        for (var d = 0; d < 3; d++)
        {
            mDragonRaidRewardIndex[d] = 0;
            mDragonRaidRuneType[d] = RuneType.Circle;
            mDragonRaidClearFlag[d] = false;
            // A literal 0 converts to an enum without a cast and gives the value a newly made
            // array holds.
            mDragonInvincibilityType[d] = 0;
        }

        misPurchasing = false;
        // The exception among the flags around it: its fresh value is on, not off.
        InfiniteAutoRepairFlag = true;
        ServerUseDays3Flag = false;
        ServerUseWeekFlag = false;
        ServerUseDailyFlag = false;
        ServerUseAutoSell = false;

        ClearTables();
        vWeaponUseInfo.Clear();
        mDungeonCount = 0;

        BuildMagicStoneBuyCounts();
        Array.Clear(OpenWeaponSlotState);
        Array.Clear(TownStructureLevel);
        Array.Clear(TownStructureLevelImageIndex);
        mNowViewDungeon = DungeonType.NormalDungeon1;

        // This drops the references and destroys nothing. The pools belong to the game root that
        // is let go further down, so StorageInitialize has to run again once a new root is set.
        mDamageEffectStoreage = mTextEffectStoreage = mCriticalDamageEffectStoreage = null;
        mMoveDamageEffectStorage = null;
        mAttackEffectStoreage1 = mAttackEffectStoreage2 = mAttackEffectStoreage3 = null;
        mDoubleAttackEffectStoreage = mTripleAttackEffectStoreage = null;
        mTownUpEffectStorage = null;

        BuildRankings();
        vPackageBuyInfo.Clear();
        vPackageConditionList.Clear();
        vNotiPoolList.Clear();
        vPackageHeroBuyBackupList.Clear();
        mLevelUpStructureIndex = 0;
        GM = null;

        BuildDecks();
        vWeeklyDungeonInfo.Clear();
        vTreasureDungeonInfo.Clear();
        vWorldDungeonInfo.Clear();
        vWorldDungeonRewardInfo.Clear();

        DailyMissionInit();
        mDailyMissionClearCount = 0;
        mDailyMissionTotalClearCount = 0;
        mDialyMissionTotalGetRewardFlag = false;
        mDailyMissionStageUpFlag = false;

        ClearItemManageChoices();
        ItemManageRemainingTime = 0;
        ItemManageRemainingLongTime = 0;
        FirstUpdateEquipManageFreeFlag = false;
        FirstUpdateTicketFreeFlag = false;
        ItemManageUseFlag = false;
        Update16FirstFreeFlag = false;

        mDungeonSelectType = SelectDungeonType.NormalDungeon;
        mDifficultyType = WorldMapDifficultyType.Normal;
        mWorldMapNowWorldIndex = 0;
        mWorldMapNowStageIndex = 0;

        // Covers the five arrays of three that the earlier loop leaves out.
        for (var d = 0; d < 3; d++)
        {
            mDragonTodayPlayCount[d] = 0;
            mWorldMapConditionFlag[d] = false;
            mTodayDragonAttributeType[d] = 0;
            mTodayDragonSkillType[d] = 0;
            mTodayDragonMonsterIndex[d] = 0;
        }

        // The setters pass to the attendance object. The date becomes the current time, not
        // NotYet, so under the calendar's rule of another calendar date today counts as claimed
        // until a saved date replaces it. The beginner and seven-day values are not assigned here.
        mAttend28RewardLastGotDate = QMTime.Time;
        mAttend28RewardGetCount = 0;
        FreeMagicStoneICount = FreeMagicStoneVCount = 0;
        FreeGambleICount = FreeGambleVCount = 0;
        FreeGoldICount = FreeGoldVCount = 0;
        FreeHammerICount = FreeHammerVCount = 0;
    }

    /// <summary>
    /// After this, readers have to accept null tables until they are loaded again.
    /// GetItemDropPercentFromFloor, for example, answers 0, 0, 0 while the drop table is null.
    /// </summary>
    private void ClearTables()
    {
        // While this is null the chat counts 0 weapons, so a received weapon announcement fails
        // the index check and is skipped.
        mWeaponData = null;
        mSkillData = null;
        mWeaponeLevelData = null;
        mMonsterData = null;
        mDungeonMonsterData = null;
        mVillageData = null;
        mVillageAbilityData = null;
        mHeroJobData = null;
        mVillageHeroData = null;
        mGuideMissionData = null;
        mAchievementData = null;
        mLegendForgeData = null;
        mMagicStoneStoreData = null;
        mGambleStoreData = null;
        mItemStoreData = null;
        mTicketStore = null;
        mPackageStoreData = null;
        mDungeonDropPerData = null;
        mGPAchivementData = null;
        mWeeklyDungeonData = null;
        mTreasureDungeonData = null;
        mWorldMapData = null;
        mWorldRewardData = null;
        mWorldMonsterData = null;
        mRuneData = null;
        mDragonRaidData = null;
        // The attendance reads this table through a function and not a stored reference, so it
        // sees the null now and the new table once that is assigned.
        mDailyRewardData = null;
    }
}
