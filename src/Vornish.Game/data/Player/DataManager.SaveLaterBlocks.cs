using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// The blocks later versions appended to the save stream, the defaults an older stream loads with,
/// the one-time ticket gifts and the move of the rebirth points to 64 bits. A field is only ever
/// added at the end, with its default in <see cref="VersionUpInitailize"/>.
/// </summary>
public partial class DataManager
{
    public const int LaterBlockRankingCount = 3;
    public const int DragonRaidCount = 3;

    /// <summary>Ad counters outside this range are loaded as 0.</summary>
    public const int AdCounterMax = 5000;

    private const int MissionRecordBytes = 4 + 1;
    private const int FloorRecordBytes = 1 + 4;
    private const int RewardRecordBytes = 3;
    private const int SocketRecordBytes = 3 * 4 + 1;
    private const int RuneRecordBytes = 4 * 4 + 8 + 3;
    private const int RaidRecordBytes = 2 * 4 + 2 * 8 + 4 * 4 + 1 + 4;

    /// <summary>Defaults of every field a stream written before it might not reach.</summary>
    public void VersionUpInitailize()
    {
        sGetTotalMagicStone = sUseTotalMagicStone = sBuyTotalMagicStone = 0;
        mJuniorRewardCompleteFlag = false;
        mJuniorRewardGetCount = 0;
        mAttend7RewardGetCount = 0;
        InfiniteAutoRepairFlag = true;
        mDailyMissionClearCount = 0;
        mDailyMissionTotalClearCount = 0;
        mDialyMissionTotalGetRewardFlag = false;
        mDailyMissionStageUpFlag = false;
        ItemManageGoldSwordFlag = ItemManageAttributeFlag = 0;
        ItemManageGoldSword2Flag = ItemManageGoldSword3Flag = 0;
        ItemManageAttribute2Flag = ItemManageAttribute3Flag = 0;
        ItemManageStar1Flag = ItemManageStar2Flag = ItemManageStar3Flag = 0;
        ItemManageRemainingLongTime = 0;
        mGoldDungeonTicket = Common.GoldTicketMax;
        mTreasureDungeonTicket = Common.TreasureTicketMax;
        mWorldDungeonTicket = Common.WorldTicketMax;
        // full tickets do not refill, whatever the state loaded over had
        GoldTicketChargeFlag = TreasureTicketChargeFlag = WorldTicketChargeFlag = false;
        FirstUpdateEquipManageFreeFlag = false;
        FirstUpdateTicketFreeFlag = false;
        DailyMissionInit();
        foreach (var deck in vDeckStorage.Values)
        {
            for (var s = 0; s < deck.HeroIndexs.Length; s++)
            {
                deck.HeroIndexs[s] = 0;
                deck.ItemIndexs[s] = -1;
            }
        }
        foreach (var floors in vWeeklyDungeonInfo.Values)
        {
            ClearFloors(floors);
        }
        ClearFloors(vTreasureDungeonInfo);
        sReinforceHammer3 = sReinforceHammer4 = sReinforceHammer5 = sReinforceHammer6 = 0;
        for (var t = (int)DungeonType.TreasureDungeon; t < (int)DungeonType.Max; t++)
        {
            var rank = vRankingList[(DungeonType)t];
            rank.nFloor = rank.nPartyLevel = rank.nPrevRanking = rank.nNowRanking = -1;
            for (var s = 0; s < RankingSlotCount; s++)
            {
                rank.vUOs[s].ItemInfoIndex = rank.vUOs[s].UniversalIndex = -1;
                rank.vHeroInfo[s].nUseJobIndex = rank.vHeroInfo[s].nLevel = rank.vHeroInfo[s].nReinforce = -1;
            }
        }
        foreach (var (difficulty, worlds) in vWorldDungeonInfo)
        {
            foreach (var (world, stages) in worlds)
            {
                for (var s = 0; s < stages.Count; s++)
                {
                    stages[s].bClearFlag = false;
                    stages[s].nStar = 0;
                    stages[s].eDifficulty = difficulty;
                    stages[s].nWorld = world;
                    stages[s].nStage = s;
                }
            }
        }
        mUniqueRuneItemIndex = 0;
        vRuneItemList.Clear();
        // the upgrade queue holds runes of that list only
        vRuneCoolTimeList.Clear();
        sRuneInventoryValue = sNormalRuneGamble = sBestRuneGamble = 0;
        for (var i = 0; i < DragonRaidCount; i++)
        {
            mDragonTodayPlayCount[i] = 0;
            mTodayDragonMonsterIndex[i] = 0;
            sDragonsNowHp[i] = sDragonsMaxHp[i] = 0;
            mTodayDragonAttributeType[i] = 0;
            mTodayDragonSkillType[i] = 0;
            mDragonRaidRewardIndex[i] = 0;
            mDragonInvincibilityType[i] = 0;
            mDragonRaidRuneType[i] = RuneType.Circle;
            mDragonRaidClearFlag[i] = false;
        }
        mDragonRaidDate = NotYet;
        mLastDatesDailyHammer4 = mLastDatesDailyHammer5 = mLastDatesDailyHammer6 = NotYet;
        sDailyHammer4 = sDailyHammer5 = sDailyHammer6 = 0;
        FreeMagicStoneICount = FreeMagicStoneVCount = 0;
        FreeGambleICount = FreeGambleVCount = 0;
        FreeGoldICount = FreeGoldVCount = 0;
        FreeHammerICount = FreeHammerVCount = 0;
    }

    private static void ClearFloors(List<DungeonClearInfo> floors)
    {
        foreach (var f in floors)
        {
            f.bClearFlag = false;
            f.nFloor = 0;
        }
    }

    private void WriteLaterBlocks(SaveStreamWriter w)
    {
        w.Mark();
        w.WriteLong(sGetTotalMagicStone);
        w.WriteLong(sUseTotalMagicStone);
        w.Mark();
        w.WriteBool(InfiniteAutoRepairFlag);
        w.WriteBool(mJuniorRewardCompleteFlag);
        w.Mark();
        w.WriteInt(mJuniorRewardGetCount);
        w.Mark();
        w.WriteDate(mJuniorRewardLastGotDate);
        w.Mark();
        w.WriteInt(mAttend7RewardGetCount);
        w.Mark();
        w.WriteDate(mAttend7RewardLastGotDate);
        w.Mark();
        w.WriteInt(mDailyMissionClearCount);
        w.WriteInt(mDailyMissionTotalClearCount);
        w.Mark();
        w.WriteBool(mDialyMissionTotalGetRewardFlag);
        w.Mark();
        w.WriteDate(mDailyMissionDate);
        w.Mark();
        w.WriteBool(mDailyMissionStageUpFlag);

        w.Mark();
        var missions = vDailyMissionInfoList ?? [];
        w.WriteInt(missions.Count);
        foreach (var m in missions)
        {
            w.WriteInt(m.nCompleteCount);
            w.WriteBool(m.bGetFlag);
        }

        w.Mark();
        w.WriteLong(sBuyTotalMagicStone);
        w.Mark();
        w.WriteInt(ItemManageGoldSwordFlag);
        w.WriteInt(ItemManageAttributeFlag);
        w.WriteInt(ItemManageStar1Flag);
        w.WriteInt(ItemManageStar2Flag);
        w.WriteInt(ItemManageStar3Flag);
        w.Mark();
        w.WriteLong(ItemManageRemainingLongTime);
        w.Mark();
        w.WriteBool(FirstUpdateEquipManageFreeFlag);
        w.WriteBool(FirstUpdateTicketFreeFlag);
        w.Mark();
        w.WriteInt(mGoldDungeonTicket);
        w.Mark();
        w.WriteThousandths(GoldTicketTime);
        w.Mark();
        w.WriteInt(mTreasureDungeonTicket);
        w.Mark();
        w.WriteThousandths(TreasureTicketTime);

        w.Mark();
        w.WriteInt(vDeckStorage.Count);
        for (var k = 0; k < vDeckStorage.Count; k++)
        {
            var deck = vDeckStorage[(DeckType)k];
            for (var s = 0; s < deck.HeroIndexs.Length; s++)
            {
                w.WriteInt(deck.HeroIndexs[s]);
                w.WriteInt(deck.ItemIndexs[s]);
            }
        }

        w.Mark();
        w.WriteInt(vWeeklyDungeonInfo.Count);
        for (var k = 0; k < vWeeklyDungeonInfo.Count; k++)
        {
            WriteFloors(w, vWeeklyDungeonInfo.GetValueOrDefault(DungeonType.FireDungeon + k));
        }
        w.Mark();
        WriteFloors(w, vTreasureDungeonInfo);

        w.Mark();
        w.WriteInt(sReinforceHammer3);
        w.WriteInt(sReinforceHammer4);
        w.WriteInt(sReinforceHammer5);
        w.WriteInt(sReinforceHammer6);

        w.Mark();
        w.WriteInt(LaterBlockRankingCount);
        for (var i = 0; i < LaterBlockRankingCount; i++)
        {
            WriteRanking(w, vRankingList[DungeonType.TreasureDungeon + i]);
        }

        w.Mark();
        w.WriteBool(Update16FirstFreeFlag);
        w.Mark();
        w.WriteInt(mUniqueRuneItemIndex);
        w.Mark();
        w.WriteInt(sRuneInventoryValue);
        w.Mark();
        w.WriteInt(ItemManageGoldSword2Flag);
        w.WriteInt(ItemManageGoldSword3Flag);
        w.WriteInt(ItemManageAttribute2Flag);
        w.WriteInt(ItemManageAttribute3Flag);
        w.Mark();
        w.WriteInt(mWorldDungeonTicket);
        w.Mark();
        w.WriteThousandths(WorldTicketTime);
        w.Mark();
        w.WriteInt(sNormalRuneGamble);
        w.WriteInt(sBestRuneGamble);

        w.Mark();
        w.WriteInt(vWorldDungeonInfo.Count);
        for (var d = 0; d < vWorldDungeonInfo.Count; d++)
        {
            var worlds = vWorldDungeonInfo.GetValueOrDefault((WorldMapDifficultyType)d) ?? [];
            w.WriteInt(worlds.Count);
            for (var k = 0; k < worlds.Count; k++)
            {
                var stages = worlds.GetValueOrDefault(k) ?? [];
                w.WriteInt(stages.Count);
                foreach (var s in stages)
                {
                    w.WriteBool(s.bClearFlag);
                    w.WriteInt(s.nStar);
                }
            }
        }

        w.Mark();
        w.WriteInt(vRuneItemList.Count);
        foreach (var rune in vRuneItemList)
        {
            w.WriteInt(rune.nRuneIndex);
            w.WriteInt(rune.nUniqueIndex);
            w.WriteInt(rune.nUseItemIndex);
            w.WriteInt((int)rune.eRuneAbilityType);
            w.WriteLong(rune.UpgradeCoolTime);
            w.WriteBool(rune.bUpgradeFlag);
            w.WriteBool(rune.bUseFlag);
            w.WriteBool(rune.bLockFlag);
        }

        w.Mark();
        w.WriteInt(vItemList.Count);
        foreach (var uo in vItemList)
        {
            w.WriteInt(uo.vRuneSlot.Count);
            foreach (var rune in uo.vRuneSlot)
            {
                w.WriteInt(rune.nRuneIndex);
                w.WriteInt(rune.nUniqueIndex);
                w.WriteInt((int)rune.eRuneAbilityType);
                w.WriteBool(rune.bLockFlag);
            }
        }

        w.Mark();
        w.WriteInt(vWorldDungeonRewardInfo.Count);
        for (var d = 0; d < vWorldDungeonRewardInfo.Count; d++)
        {
            var worlds = vWorldDungeonRewardInfo.GetValueOrDefault((WorldMapDifficultyType)d) ?? [];
            w.WriteInt(worlds.Count);
            for (var k = 0; k < worlds.Count; k++)
            {
                var reward = worlds.GetValueOrDefault(k);
                w.WriteBool(reward?.bGetRewardFlag1 ?? false);
                w.WriteBool(reward?.bGetRewardFlag2 ?? false);
                w.WriteBool(reward?.bGetRewardFlag3 ?? false);
            }
        }

        w.Mark();
        w.WriteDate(mDragonRaidDate);
        w.Mark();
        w.WriteInt(DragonRaidCount);
        for (var i = 0; i < DragonRaidCount; i++)
        {
            w.WriteInt(mDragonTodayPlayCount[i]);
            w.WriteInt(mTodayDragonMonsterIndex[i]);
            w.WriteLong(sDragonsNowHp[i]);
            w.WriteLong(sDragonsMaxHp[i]);
            w.WriteInt((int)mTodayDragonAttributeType[i]);
            w.WriteInt((int)mTodayDragonSkillType[i]);
            w.WriteInt(mDragonRaidRewardIndex[i]);
            w.WriteInt((int)mDragonRaidRuneType[i]);
            w.WriteBool(mDragonRaidClearFlag[i]);
            w.WriteInt((int)mDragonInvincibilityType[i]);
        }

        w.Mark();
        w.WriteInt(Common.Version);

        w.Mark();
        w.WriteInt(vVillageDataList.Count);
        for (var k = 0; k < vVillageDataList.Count; k++)
        {
            w.WriteLong(vVillageDataList[(BuildingType)k].mNowExp);
        }

        w.Mark();
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            for (var b = 0; b < (int)BuffType.Max; b++)
            {
                w.WriteLong(vBuffData[(DungeonType)t][(BuffType)b].longTime);
            }
        }

        w.Mark();
        w.WriteInt(sDailyHammer4);
        w.WriteInt(sDailyHammer5);
        w.WriteInt(sDailyHammer6);
        w.Mark();
        w.WriteDate(mLastDatesDailyHammer4);
        w.WriteDate(mLastDatesDailyHammer5);
        w.WriteDate(mLastDatesDailyHammer6);

        w.Mark();
        foreach (var uo in vItemList)
        {
            w.WriteInt(uo.stat.sTranscendExp);
        }

        w.Mark();
        WriteFreeReward(w, FreeMagicStoneDate, sFreeMagicStoneFactoryTodayCount, FreeMagicStoneFactoryWaitDate);
        w.Mark();
        WriteFreeReward(w, FreeGambleDate, sFreeGambleFactoryTodayCount, FreeGambleFactoryWaitDate);
        w.Mark();
        w.WriteInt(mAttend28RewardGetCount);
        w.WriteDate(mAttend28RewardLastGotDate);
        w.Mark();
        w.WriteInt(GetAchievementCount);
        w.Mark();
        WriteFreeReward(w, FreeMagicVideoADDate, sFreeMagicVideoADTodayCount, FreeMagicVideoADWaitDate);
        w.Mark();
        WriteFreeReward(w, FreeGoldADDate, sFreeGoldADTodayCount, FreeGoldADWaitDate);
        w.Mark();
        w.WriteDate(FreeHammerADDate);
        w.WriteInt(sFreeHammerADTodayCount);
        w.WriteInt(sFreeHammerADFinishCount);
        w.WriteDate(FreeHammerADWaitDate);
        w.Mark();
        WriteFreeReward(w, FreeTicketADDate, sFreeTicketADTodayCount, FreeTicketADWaitDate);
        w.Mark();
        w.WriteDate(SpecialPackageDate);
        w.Mark();
        w.WriteInt(bannerAdCount);
        w.WriteInt(GetADCash);
        w.WriteInt(VideoADCount);
        w.Mark();
        w.WriteReserved();
        w.WriteReserved();
        w.WriteReserved();
        w.Mark();
        w.WriteLong(sRebirthPoint64);
        w.Mark();
        WriteFreeReward(w, FreeMagicStone2Date, sFreeMagicStone2FactoryTodayCount, FreeMagicStone2FactoryWaitDate);
        w.Mark();
        WriteFreeReward(w, FreeGamble2Date, sFreeGamble2FactoryTodayCount, FreeGamble2FactoryWaitDate);
        w.Mark();
        WriteFreeReward(w, FreeGold2ADDate, sFreeGold2ADTodayCount, FreeGold2ADWaitDate);
        w.Mark();
        WriteFreeReward(w, FreeHammer2ADDate, sFreeHammer2ADTodayCount, FreeHammer2ADWaitDate);
        w.Mark();
        w.WriteInt(FreeMagicStoneICount);
        w.WriteInt(FreeMagicStoneVCount);
        w.WriteInt(FreeGambleICount);
        w.WriteInt(FreeGambleVCount);
        w.WriteInt(FreeGoldICount);
        w.WriteInt(FreeGoldVCount);
        w.WriteInt(FreeHammerICount);
        w.WriteInt(FreeHammerVCount);
        w.Mark();
    }

    private static void WriteFloors(SaveStreamWriter w, List<DungeonClearInfo>? floors)
    {
        w.WriteInt(floors?.Count ?? 0);
        if (floors is null)
        {
            return;
        }
        foreach (var f in floors)
        {
            w.WriteBool(f.bClearFlag);
            w.WriteInt(f.nFloor);
        }
    }

    private static void WriteFreeReward(SaveStreamWriter w, DateTime day, int count, DateTime wait)
    {
        w.WriteDate(day);
        w.WriteInt(count);
        w.WriteDate(wait);
    }

    private void ReadLaterBlocks(SaveStreamReader r)
    {
        sGetTotalMagicStone = r.ReadLong();
        sUseTotalMagicStone = r.ReadLong();
        InfiniteAutoRepairFlag = r.ReadBool();
        mJuniorRewardCompleteFlag = r.ReadBool();
        mJuniorRewardGetCount = r.ReadInt();
        mJuniorRewardLastGotDate = r.ReadDate();
        mAttend7RewardGetCount = r.ReadInt();
        mAttend7RewardLastGotDate = r.ReadDate();
        mDailyMissionClearCount = r.ReadInt();
        mDailyMissionTotalClearCount = r.ReadInt();
        mDialyMissionTotalGetRewardFlag = r.ReadBool();
        mDailyMissionDate = r.ReadDate();
        mDailyMissionStageUpFlag = r.ReadBool();

        var missionCount = r.ReadCount();
        var missions = vDailyMissionInfoList!;
        for (var i = 0; i < missionCount; i++)
        {
            if (i >= missions.Count)
            {
                r.Skip(MissionRecordBytes);
                continue;
            }
            missions[i].nCompleteCount = r.ReadInt();
            missions[i].bGetFlag = r.ReadBool();
        }

        sBuyTotalMagicStone = r.ReadLong();
        ItemManageGoldSwordFlag = r.ReadInt();
        ItemManageAttributeFlag = r.ReadInt();
        ItemManageStar1Flag = r.ReadInt();
        ItemManageStar2Flag = r.ReadInt();
        ItemManageStar3Flag = r.ReadInt();
        ItemManageRemainingLongTime = r.ReadLong();
        FirstUpdateEquipManageFreeFlag = r.ReadBool();
        FirstUpdateTicketFreeFlag = r.ReadBool();
        mGoldDungeonTicket = r.ReadInt();
        GoldTicketTime = ReadWholeSeconds(r);
        GoldTicketChargeFlag = mGoldDungeonTicket < Common.GoldTicketMax;
        mTreasureDungeonTicket = r.ReadInt();
        TreasureTicketTime = ReadWholeSeconds(r);
        TreasureTicketChargeFlag = mTreasureDungeonTicket < Common.TreasureTicketMax;
        if (!FirstUpdateTicketFreeFlag)
        {
            // one-time gift of the version that brought these tickets: both kinds full
            mGoldDungeonTicket = Common.GoldTicketMax;
            mTreasureDungeonTicket = Common.TreasureTicketMax;
            GoldTicketChargeFlag = false;
            TreasureTicketChargeFlag = false;
            GoldTicketTime = Common.GoldTicketCreateTime;
            TreasureTicketTime = Common.TreasureTicketCreateTime;
            FirstUpdateTicketFreeFlag = true;
        }

        var decks = r.ReadCount();
        for (var k = 0; k < decks; k++)
        {
            if (!vDeckStorage.TryGetValue((DeckType)k, out var deck))
            {
                throw new SaveStreamException($"a stored deck {k} beyond the {vDeckStorage.Count} of the game");
            }
            for (var s = 0; s < deck.HeroIndexs.Length; s++)
            {
                deck.HeroIndexs[s] = r.ReadInt();
                deck.ItemIndexs[s] = r.ReadInt();
            }
        }

        var weeklyKinds = r.ReadCount();
        for (var k = 0; k < weeklyKinds; k++)
        {
            ReadFloors(r, vWeeklyDungeonInfo.GetValueOrDefault(DungeonType.FireDungeon + k));
        }
        ReadFloors(r, vTreasureDungeonInfo);

        sReinforceHammer3 = r.ReadInt();
        sReinforceHammer4 = r.ReadInt();
        sReinforceHammer5 = r.ReadInt();
        sReinforceHammer6 = r.ReadInt();

        var rankings = r.ReadCount();
        for (var i = 0; i < rankings; i++)
        {
            if (!vRankingList.TryGetValue(DungeonType.TreasureDungeon + i, out var rank))
            {
                throw new SaveStreamException($"a stored ranking {(int)DungeonType.TreasureDungeon + i} beyond the {vRankingList.Count} of the game");
            }
            ReadRanking(r, rank);
        }

        Update16FirstFreeFlag = r.ReadBool();
        mUniqueRuneItemIndex = r.ReadInt();
        sRuneInventoryValue = r.ReadInt();
        ItemManageGoldSword2Flag = r.ReadInt();
        ItemManageGoldSword3Flag = r.ReadInt();
        ItemManageAttribute2Flag = r.ReadInt();
        ItemManageAttribute3Flag = r.ReadInt();
        mWorldDungeonTicket = r.ReadInt();
        WorldTicketTime = ReadWholeSeconds(r);
        WorldTicketChargeFlag = mWorldDungeonTicket < Common.WorldTicketMax;
        sNormalRuneGamble = r.ReadInt();
        sBestRuneGamble = r.ReadInt();
        if (!Update16FirstFreeFlag)
        {
            // one-time gift of the version that brought the world map: world tickets full
            mWorldDungeonTicket = Common.WorldTicketMax;
            WorldTicketChargeFlag = false;
            WorldTicketTime = Common.WorldTicketCreateTime;
            Update16FirstFreeFlag = true;
        }

        var difficulties = r.ReadCount();
        for (var d = 0; d < difficulties; d++)
        {
            var worlds = vWorldDungeonInfo.GetValueOrDefault((WorldMapDifficultyType)d);
            var worldCount = r.ReadCount();
            for (var k = 0; k < worldCount; k++)
            {
                var stages = worlds?.GetValueOrDefault(k);
                var stageCount = r.ReadCount();
                for (var s = 0; s < stageCount; s++)
                {
                    if (stages is null || s >= stages.Count)
                    {
                        r.Skip(FloorRecordBytes);
                        continue;
                    }
                    stages[s].bClearFlag = r.ReadBool();
                    stages[s].nStar = r.ReadInt();
                }
            }
        }

        var runes = r.ReadCount();
        vRuneItemList.Capacity = Math.Max(vRuneItemList.Capacity, r.Fit(runes, RuneRecordBytes));
        for (var i = 0; i < runes; i++)
        {
            var rune = new RuneItem
            {
                nRuneIndex = r.ReadInt(),
                nUniqueIndex = r.ReadInt(),
                nUseItemIndex = r.ReadInt(),
            };
            rune.eRuneAbilityType = (RuneAbilityType)r.ReadInt();
            rune.UpgradeCoolTime = r.ReadLong();
            rune.UpgradeFloatCoolTime = 0;
            rune.bUpgradeFlag = r.ReadBool();
            rune.bUseFlag = r.ReadBool();
            rune.bLockFlag = r.ReadBool();
            ApplyRuneRow(rune);
            vRuneItemList.Add(rune);
            if (rune.bUpgradeFlag)
            {
                RuneCoolTimeStart(rune);
            }
        }

        var socketedWeapons = r.ReadCount();
        for (var d = 0; d < socketedWeapons; d++)
        {
            var weapon = d < vItemList.Count ? vItemList[d] : null;
            var socketed = r.ReadCount();
            for (var i = 0; i < socketed; i++)
            {
                if (weapon is null)
                {
                    r.Skip(SocketRecordBytes);
                    continue;
                }
                var rune = new RuneItem
                {
                    nRuneIndex = r.ReadInt(),
                    nUniqueIndex = r.ReadInt(),
                    nUseItemIndex = weapon.UniversalIndex,
                };
                rune.eRuneAbilityType = (RuneAbilityType)r.ReadInt();
                rune.bLockFlag = r.ReadBool();
                rune.bUseFlag = true;
                ApplyRuneRow(rune);
                weapon.vRuneSlot.Add(rune);
            }
        }

        var rewardDifficulties = r.ReadCount();
        for (var d = 0; d < rewardDifficulties; d++)
        {
            var worlds = vWorldDungeonRewardInfo.GetValueOrDefault((WorldMapDifficultyType)d);
            var worldCount = r.ReadCount();
            for (var k = 0; k < worldCount; k++)
            {
                var reward = worlds?.GetValueOrDefault(k);
                if (reward is null)
                {
                    r.Skip(RewardRecordBytes);
                    continue;
                }
                reward.bGetRewardFlag1 = r.ReadBool();
                reward.bGetRewardFlag2 = r.ReadBool();
                reward.bGetRewardFlag3 = r.ReadBool();
            }
        }

        mDragonRaidDate = r.ReadDate();
        var raids = r.ReadCount();
        for (var i = 0; i < raids; i++)
        {
            if (i >= DragonRaidCount)
            {
                r.Skip(RaidRecordBytes);
                continue;
            }
            mDragonTodayPlayCount[i] = r.ReadInt();
            mTodayDragonMonsterIndex[i] = r.ReadInt();
            sDragonsNowHp[i] = r.ReadLong();
            sDragonsMaxHp[i] = r.ReadLong();
            mTodayDragonAttributeType[i] = (AttributeType)r.ReadInt();
            mTodayDragonSkillType[i] = (DragonSkillType)r.ReadInt();
            mDragonRaidRewardIndex[i] = r.ReadInt();
            mDragonRaidRuneType[i] = (RuneType)r.ReadInt();
            mDragonRaidClearFlag[i] = r.ReadBool();
            mDragonInvincibilityType[i] = (AttributeType)r.ReadInt();
        }

        // the writer's version: nothing depends on it
        r.ReadInt();

        var buildings = r.ReadCount();
        for (var k = 0; k < buildings; k++)
        {
            if (!vVillageDataList.TryGetValue((BuildingType)k, out var v))
            {
                throw new SaveStreamException($"a stored building {k} beyond the {vVillageDataList.Count} of the game");
            }
            v.mNowExp = r.ReadLong();
        }

        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            for (var b = 0; b < (int)BuffType.Max; b++)
            {
                vBuffData[(DungeonType)t][(BuffType)b].longTime = r.ReadLong();
            }
        }

        sDailyHammer4 = r.ReadInt();
        sDailyHammer5 = r.ReadInt();
        sDailyHammer6 = r.ReadInt();
        mLastDatesDailyHammer4 = r.ReadDate();
        mLastDatesDailyHammer5 = r.ReadDate();
        mLastDatesDailyHammer6 = r.ReadDate();

        foreach (var uo in vItemList)
        {
            uo.stat.sTranscendExp = r.ReadInt();
        }

        FreeMagicStoneDate = r.ReadDate();
        sFreeMagicStoneFactoryTodayCount = r.ReadInt();
        FreeMagicStoneFactoryWaitDate = r.ReadDate();
        FreeGambleDate = r.ReadDate();
        sFreeGambleFactoryTodayCount = r.ReadInt();
        FreeGambleFactoryWaitDate = r.ReadDate();
        mAttend28RewardGetCount = r.ReadInt();
        mAttend28RewardLastGotDate = r.ReadDate();
        GetAchievementCount = r.ReadInt();
        FreeMagicVideoADDate = r.ReadDate();
        sFreeMagicVideoADTodayCount = r.ReadInt();
        FreeMagicVideoADWaitDate = r.ReadDate();
        FreeGoldADDate = r.ReadDate();
        sFreeGoldADTodayCount = r.ReadInt();
        FreeGoldADWaitDate = r.ReadDate();
        FreeHammerADDate = r.ReadDate();
        sFreeHammerADTodayCount = r.ReadInt();
        sFreeHammerADFinishCount = r.ReadInt();
        FreeHammerADWaitDate = r.ReadDate();
        FreeTicketADDate = r.ReadDate();
        sFreeTicketADTodayCount = r.ReadInt();
        FreeTicketADWaitDate = r.ReadDate();
        SpecialPackageDate = r.ReadDate();
        bannerAdCount = r.ReadInt();
        GetADCash = r.ReadInt();
        VideoADCount = r.ReadInt();
        r.ReadInt();
        r.ReadInt();
        r.ReadInt();

        sRebirthPoint64 = r.ReadLong();
        _rebirthPoint64Read = true;
        if (sRebirthPoint >= 1 && sRebirthPoint64 == 0)
        {
            // the points of the 32-bit field move over once
            sRebirthPoint64 = sRebirthPoint;
        }
        if (sRebirthPoint64 != 0)
        {
            // once the 64-bit value is in use the old field is spent, so spending to 0 cannot bring it back
            sRebirthPoint = 0;
        }

        FreeMagicStone2Date = r.ReadDate();
        sFreeMagicStone2FactoryTodayCount = r.ReadInt();
        FreeMagicStone2FactoryWaitDate = r.ReadDate();
        FreeGamble2Date = r.ReadDate();
        sFreeGamble2FactoryTodayCount = r.ReadInt();
        FreeGamble2FactoryWaitDate = r.ReadDate();
        FreeGold2ADDate = r.ReadDate();
        sFreeGold2ADTodayCount = r.ReadInt();
        FreeGold2ADWaitDate = r.ReadDate();
        FreeHammer2ADDate = r.ReadDate();
        sFreeHammer2ADTodayCount = r.ReadInt();
        FreeHammer2ADWaitDate = r.ReadDate();

        FreeMagicStoneICount = AdCounter(r);
        FreeMagicStoneVCount = AdCounter(r);
        FreeGambleICount = AdCounter(r);
        FreeGambleVCount = AdCounter(r);
        FreeGoldICount = AdCounter(r);
        FreeGoldVCount = AdCounter(r);
        FreeHammerICount = AdCounter(r);
        FreeHammerVCount = AdCounter(r);
    }

    /// <summary>A ticket countdown stored as thousandths, read back in whole seconds.</summary>
    private static float ReadWholeSeconds(SaveStreamReader r) => r.ReadInt() / 1000;

    private static int AdCounter(SaveStreamReader r)
    {
        var v = r.ReadInt();
        return v is >= 0 and <= AdCounterMax ? v : 0;
    }

    private static void ReadFloors(SaveStreamReader r, List<DungeonClearInfo>? floors)
    {
        var count = r.ReadCount();
        for (var f = 0; f < count; f++)
        {
            if (floors is null || f >= floors.Count)
            {
                r.Skip(FloorRecordBytes);
                continue;
            }
            floors[f].bClearFlag = r.ReadBool();
            floors[f].nFloor = r.ReadInt();
        }
    }

    /// <summary>Shape, reinforcement and ability value from the rune table.</summary>
    private void ApplyRuneRow(RuneItem rune)
    {
        var row = mRuneData!.GetData(rune.nRuneIndex);
        rune.eRuneType = row.eRuneType;
        rune.nRuneReinforce = row.nRuneReinforce;
        rune.sRuneAbilityValue = row.sRuneAbilityValue;
    }
}
