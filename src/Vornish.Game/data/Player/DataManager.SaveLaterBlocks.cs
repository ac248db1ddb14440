/*
 * Resets the later-added player state to defaults, then carries it to or from a save stream by
 * passing each field by reference to the codec, which writes it or overwrites it. The reset has to
 * come before a read, because the walk fills existing lists by position, appends runes to an
 * emptied list and tests the gift flag the reset cleared. Weapons and the 32-bit party experience
 * must be in place already, since socket, transcend and party data land on top of them. Values
 * that are not in the stream, such as charge flags and rune table values, are worked out during
 * the read. Helper methods handle the repeated shapes: floors, sockets, free rewards and ad
 * counters.
 */
using System.Runtime.CompilerServices;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// The blocks later versions appended to the save stream, the defaults an older stream loads with,
/// the one-time ticket gifts and the move of the rebirth points to 64 bits, written and read by
/// one walk (<see cref="SaveStreamCodec{TDirection}"/>). A field is only ever added at the end, in a group of
/// its own (a mark), with its default in <see cref="VersionUpInitailize"/>.
/// </summary>
public partial class DataManager
{
    /// <summary>
    /// Number of rankings the writer stores, counted from DungeonType.TreasureDungeon. A reader
    /// goes by the stored count instead and fails if that leads to a ranking the state lacks.
    /// </summary>
    public const int LaterBlockRankingCount = 3;
    /// <summary>
    /// Length the raid arrays must have at least; both the reset and the walk index them up to
    /// this. Stored raids past it are skipped by size.
    /// </summary>
    public const int DragonRaidCount = 3;

    /// <summary>Ad counters outside this range are loaded as 0.</summary>
    public const int AdCounterMax = 5000;

    // the smallest stored records, for reading past those the state has no place for
    private const int MissionRecordBytes = 4 + 1;
    /// <summary>
    /// Serves two record kinds of the same shape, a flag and an int: dungeon floors (clear flag,
    /// floor) and world-map stages (clear flag, stars).
    /// </summary>
    private const int FloorRecordBytes = 1 + 4;
    private const int RewardRecordBytes = 3;
    /// <summary>
    /// Three 4-byte values (rune index, unique index, ability type) and the lock flag, 13 bytes. It
    /// has to change together with the fields in TransferSockets.
    /// </summary>
    private const int SocketRecordBytes = 3 * 4 + 1;
    /// <summary>
    /// Three ints and an enum (16), the upgrade time (8) and three flags (3) make 27 bytes. The
    /// rune loop opens its record with this size, so a field added there must be added here.
    /// </summary>
    private const int RuneRecordBytes = 4 * 4 + 8 + 3;
    /// <summary>
    /// Play count and monster index (8), present and maximum hit points (16), attribute, skill,
    /// reward index and rune type (16), clear flag (1) and invincibility type (4): 45 bytes in all.
    /// </summary>
    private const int RaidRecordBytes = 2 * 4 + 2 * 8 + 4 * 4 + 1 + 4;

    /// <summary>Defaults of every field a stream written before it might not reach.</summary>
    public void VersionUpInitailize()
    {
        // Runs before the walk reads. Done afterwards, it would wipe what was just loaded.
        sGetTotalMagicStone = sUseTotalMagicStone = sBuyTotalMagicStone = 0;
        mJuniorRewardCompleteFlag = false;
        mJuniorRewardGetCount = 0;
        mAttend7RewardGetCount = 0;
        InfiniteAutoRepairFlag = true;
        mDailyMissionClearCount = 0;
        mDailyMissionTotalClearCount = 0;
        mDialyMissionTotalGetRewardFlag = false;
        mDailyMissionStageUpFlag = false;
        ClearItemManageChoices();
        ItemManageRemainingLongTime = 0;
        mGoldDungeonTicket = Common.GoldTicketMax;
        mTreasureDungeonTicket = Common.TreasureTicketMax;
        mWorldDungeonTicket = Common.WorldTicketMax;
        // full tickets do not refill, whatever the state loaded over had
        GoldTicketChargeFlag = TreasureTicketChargeFlag = WorldTicketChargeFlag = false;
        // Left false so that the walk grants the ticket gift unless the stream itself holds true
        // for it.
        FirstUpdateEquipManageFreeFlag = false;
        FirstUpdateTicketFreeFlag = false;
        // Has to come before the read, which only updates missions already in the list and skips
        // stored ones beyond it.
        DailyMissionInit();
        foreach (var deck in vDeckStorage.Values)
        {
            // The hero array's length bounds both arrays, here and in the walk, so the item array
            // must be at least as long.
            for (var s = 0; s < deck.HeroIndexs.Length; s++)
            {
                deck.HeroIndexs[s] = 0;
                deck.ItemIndexs[s] = -1;
            }
        }
        // Entries are reset in place and the lists keep their length, because the reader only
        // fills floors that exist and does not add new ones.
        foreach (var floors in vWeeklyDungeonInfo.Values)
        {
            ClearFloors(floors);
        }
        ClearFloors(vTreasureDungeonInfo);
        sReinforceHammer3 = sReinforceHammer4 = sReinforceHammer5 = sReinforceHammer6 = 0;
        for (var t = (int)DungeonType.TreasureDungeon; t < (int)DungeonType.Max; t++)
        {
            // Looked up without a check, so a ranking must exist for each type from
            // TreasureDungeon up to, but not including, Max, with at least RankingSlotCount weapon
            // and hero slots.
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
                    // Difficulty, world and stage number come from the entry's place in the book.
                    // The stream holds just the clear flag and the stars, so these three are set
                    // here and not by the read.
                    stages[s].eDifficulty = difficulty;
                    stages[s].nWorld = world;
                    stages[s].nStage = s;
                }
            }
        }
        mUniqueRuneItemIndex = 0;
        // The reader appends to this list, so runes left from a state loaded earlier would stand
        // beside the loaded ones.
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
        Dungeons.DragonRaidDate.Ref = NotYet;
        mLastDatesDailyHammer4 = mLastDatesDailyHammer5 = mLastDatesDailyHammer6 = NotYet;
        sDailyHammer4 = sDailyHammer5 = sDailyHammer6 = 0;
        FreeMagicStoneICount = FreeMagicStoneVCount = 0;
        FreeGambleICount = FreeGambleVCount = 0;
        FreeGoldICount = FreeGoldVCount = 0;
        FreeHammerICount = FreeHammerVCount = 0;
    }

    /// <summary>
    /// Resets the entries but does not remove them; an empty list is left as it is.
    /// </summary>
    private static void ClearFloors(List<DungeonClearInfo> floors)
    {
        foreach (var f in floors)
        {
            f.bClearFlag = false;
            f.nFloor = 0;
        }
    }

    /// <summary>
    /// The order of calls here is the stream's layout. Moving, removing or inserting a field shifts
    /// what follows it, and existing saves would then be read into the wrong fields. Code that must
    /// run on loading alone stands under the reading flag.
    /// </summary>
    private void TransferLaterBlocks<TDir>(SaveStreamCodec<TDir> s)
        where TDir : struct, ISaveDirection
    {
        var reading = s.Reading;
        s.Mark();
        s.Long(ref Wallet.GetTotalMagicStone.Ref);
        s.Long(ref Wallet.UseTotalMagicStone.Ref);
        s.Mark();
        s.Bool(ref Wallet.InfiniteAutoRepair.Ref);
        s.Bool(ref Attendance.JuniorComplete.Ref);
        s.Mark();
        s.Int(ref Attendance.JuniorCount.Ref);
        s.Mark();
        s.Date(ref Attendance.JuniorLastDate.Ref);
        s.Mark();
        s.Int(ref Attendance.Attend7Count.Ref);
        s.Mark();
        s.Date(ref Attendance.Attend7LastDate.Ref);
        s.Mark();
        s.Int(ref Missions.DailyClearCount.Ref);
        s.Int(ref Missions.DailyTotalClearCount.Ref);
        s.Mark();
        s.Bool(ref Missions.DailyTotalRewardTaken.Ref);
        s.Mark();
        s.Date(ref Missions.DailyDate.Ref);
        s.Mark();
        s.Bool(ref Missions.DailyStageUp.Ref);

        s.Mark();
        // the reader updates the list the version-up rebuilt
        var missions = vDailyMissionInfoList;
        // A writer passes its own count, a null list counting as 0, and a reader gets the stored
        // one. With 7 stored and 5 in the list, missions 0 to 4 are filled and the last two are
        // skipped at 5 bytes each. With fewer stored than listed, the rest keep their defaults.
        var missionCount = s.Count(missions?.Count ?? 0);
        for (var i = 0; i < missionCount; i++)
        {
            if (missions is null || i >= missions.Count)
            {
                s.Vacant(MissionRecordBytes);
                continue;
            }
            s.Int(ref missions[i].nCompleteCount);
            s.Bool(ref missions[i].bGetFlag);
        }

        s.Mark();
        s.Long(ref Wallet.BuyTotalMagicStone.Ref);
        s.Mark();
        s.Int(ref ItemManageGoldSwordFlag);
        s.Int(ref ItemManageAttributeFlag);
        s.Int(ref ItemManageStar1Flag);
        s.Int(ref ItemManageStar2Flag);
        s.Int(ref ItemManageStar3Flag);
        s.Mark();
        s.Long(ref Store.ItemManageTime.Ref);
        s.Mark();
        s.Bool(ref FirstUpdateEquipManageFreeFlag);
        // Read ahead of both ticket counts, because the gift decision further down depends on it.
        s.Bool(ref Store.FirstUpdateTicketFree.Ref);
        s.Mark();
        s.Int(ref Wallet.GoldTickets.Count.Ref);
        s.Mark();
        s.WholeSeconds(ref Wallet.GoldTickets.Countdown.Ref);
        if (reading)
        {
            // The charge flag is not stored but derived from the count just read: one ticket below
            // the maximum starts the refill, while the maximum or more leaves it off.
            GoldTicketChargeFlag = mGoldDungeonTicket < Common.GoldTicketMax;
        }
        s.Mark();
        s.Int(ref Wallet.TreasureTickets.Count.Ref);
        s.Mark();
        s.WholeSeconds(ref Wallet.TreasureTickets.Countdown.Ref);
        if (reading)
        {
            TreasureTicketChargeFlag = mTreasureDungeonTicket < Common.TreasureTicketMax;
            // Waits until both counts and countdowns are read, as stored values would otherwise
            // overwrite the gift.
            if (!FirstUpdateTicketFreeFlag)
            {
                // one-time gift of the version that brought these tickets: both kinds full (a gift
                // never takes away: tickets held beyond the full count, an attendance day's or a
                // coupon's, are kept)
                mGoldDungeonTicket = Math.Max(mGoldDungeonTicket, Common.GoldTicketMax);
                // With a maximum of M, a player holding M - 2 goes up to M, and one holding M + 3
                // keeps M + 3.
                mTreasureDungeonTicket = Math.Max(mTreasureDungeonTicket, Common.TreasureTicketMax);
                // Undoes the charge flags derived just above from the counts before the gift; full
                // tickets have nothing to refill.
                GoldTicketChargeFlag = false;
                TreasureTicketChargeFlag = false;
                GoldTicketTime = Common.GoldTicketCreateTime;
                TreasureTicketTime = Common.TreasureTicketCreateTime;
                // The next save stores this as true, which keeps later loads from giving the
                // tickets again.
                FirstUpdateTicketFreeFlag = true;
            }
        }

        s.Mark();
        var decks = s.Count(vDeckStorage.Count);
        for (var k = 0; k < decks; k++)
        {
            // The number of slots is not in the stream but taken from the deck in the state, so an
            // unknown deck has no known size to skip and the load has to stop. Deck kinds must
            // therefore run from 0 without a gap, for writing too.
            if (!vDeckStorage.TryGetValue((DeckType)k, out var deck))
            {
                throw new SaveStreamException($"a stored deck {k} beyond the {vDeckStorage.Count} of the game");
            }
            for (var slot = 0; slot < deck.HeroIndexs.Length; slot++)
            {
                s.Int(ref deck.HeroIndexs[slot]);
                s.Int(ref deck.ItemIndexs[slot]);
            }
        }

        s.Mark();
        // the writer writes the seven weekly kinds; the reader reads as many as the count says
        var weeklyKinds = s.Count(vWeeklyDungeonInfo.Count);
        for (var k = 0; k < weeklyKinds; k++)
        {
            // A kind the state lacks is passed as null, and its stored floors are then read past.
            // The weekly kinds must follow FireDungeon in unbroken order, as the stream holds no
            // kind number.
            TransferFloors(s, vWeeklyDungeonInfo.GetValueOrDefault(DungeonType.FireDungeon + k));
        }
        s.Mark();
        TransferFloors(s, vTreasureDungeonInfo);

        s.Mark();
        s.Int(ref Wallet.ReinforceHammer3.Ref);
        s.Int(ref Wallet.ReinforceHammer4.Ref);
        s.Int(ref Wallet.ReinforceHammer5.Ref);
        s.Int(ref Wallet.ReinforceHammer6.Ref);

        s.Mark();
        var rankings = s.Count(LaterBlockRankingCount);
        for (var i = 0; i < rankings; i++)
        {
            // A ranking is transferred straight into its object and has no skip size here, so an
            // unknown one ends the load.
            if (!vRankingList.TryGetValue(DungeonType.TreasureDungeon + i, out var rank))
            {
                throw new SaveStreamException($"a stored ranking {(int)DungeonType.TreasureDungeon + i} beyond the {vRankingList.Count} of the game");
            }
            TransferRanking(s, rank);
        }

        s.Mark();
        // Only transferred here; it is acted on after the world tickets have been read.
        s.Bool(ref Update16FirstFreeFlag);
        s.Mark();
        s.Int(ref Runes.NextUniqueIndex.Ref);
        s.Mark();
        s.Int(ref Runes.BoughtRows.Ref);
        s.Mark();
        s.Int(ref ItemManageGoldSword2Flag);
        s.Int(ref ItemManageGoldSword3Flag);
        s.Int(ref ItemManageAttribute2Flag);
        s.Int(ref ItemManageAttribute3Flag);
        s.Mark();
        s.Int(ref Wallet.WorldTickets.Count.Ref);
        s.Mark();
        s.WholeSeconds(ref Wallet.WorldTickets.Countdown.Ref);
        if (reading)
        {
            WorldTicketChargeFlag = mWorldDungeonTicket < Common.WorldTicketMax;
        }
        s.Mark();
        s.Int(ref Wallet.NormalRuneGamble.Ref);
        s.Int(ref Wallet.BestRuneGamble.Ref);
        // Placed after the world ticket count and countdown so that the stored values cannot
        // replace the gift.
        if (reading && !Update16FirstFreeFlag)
        {
            // one-time gift of the version that brought the world map: world tickets full (and
            // those held beyond the full count kept)
            mWorldDungeonTicket = Math.Max(mWorldDungeonTicket, Common.WorldTicketMax);
            WorldTicketChargeFlag = false;
            WorldTicketTime = Common.WorldTicketCreateTime;
            Update16FirstFreeFlag = true;
        }

        s.Mark();
        // Each level has its own count, so surplus difficulties, worlds or stages can be stepped
        // over at any depth. A missing difficulty or world turns into null further in, and its
        // stages are skipped at 5 bytes each.
        var difficulties = s.Count(vWorldDungeonInfo.Count);
        for (var d = 0; d < difficulties; d++)
        {
            var worlds = vWorldDungeonInfo.GetValueOrDefault((WorldMapDifficultyType)d);
            var worldCount = s.Count(worlds?.Count ?? 0);
            for (var k = 0; k < worldCount; k++)
            {
                var stages = worlds?.GetValueOrDefault(k);
                var stageCount = s.Count(stages?.Count ?? 0);
                for (var st = 0; st < stageCount; st++)
                {
                    if (stages is null || st >= stages.Count)
                    {
                        s.Vacant(FloorRecordBytes);
                        continue;
                    }
                    s.Bool(ref stages[st].bClearFlag);
                    s.Int(ref stages[st].nStar);
                }
            }
        }

        s.Mark();
        var runes = s.Count(vRuneItemList.Count);
        if (reading)
        {
            // emptied by the version-up
            vRuneItemList.Capacity = Math.Max(vRuneItemList.Capacity, s.Fit(runes, RuneRecordBytes));
        }
        for (var i = 0; i < runes; i++)
        {
            // Reading fills a new rune and adds it to the list below; writing passes the listed
            // rune's own fields.
            var rune = reading ? new RuneItem() : vRuneItemList[i];
            var r = s.BeginRecord(RuneRecordBytes);
            r.Int(ref rune.nRuneIndex);
            r.Int(ref rune.nUniqueIndex);
            r.Int(ref rune.nUseItemIndex);
            r.Enum(ref rune.eRuneAbilityType);
            r.Long(ref rune.UpgradeCoolTime);
            r.Bool(ref rune.bUpgradeFlag);
            r.Bool(ref rune.bUseFlag);
            r.Bool(ref rune.bLockFlag);
            r.End();
            if (reading)
            {
                rune.UpgradeFloatCoolTime = 0;
                // Needs the rune index read above. The shape, reinforcement and ability value are
                // not stored, so a loaded rune takes them from the present table.
                ApplyRuneRow(rune);
                vRuneItemList.Add(rune);
                // The upgrade queue is not stored. Runes saved in the middle of an upgrade are
                // started again from their flag and the cool time just read.
                if (rune.bUpgradeFlag)
                {
                    RuneCoolTimeStart(rune);
                }
            }
        }

        s.Mark();
        var socketedWeapons = s.Count(vItemList.Count);
        // The weapon count is transferred in both cases. When weapons are deferred, a hole takes
        // the place of the socket data, and the transcend data below is treated likewise.
        if (s.DeferWeapons)
        {
            s.Hole();
        }
        else
        {
            TransferAllSockets(s, socketedWeapons);
        }

        s.Mark();
        var rewardDifficulties = s.Count(vWorldDungeonRewardInfo.Count);
        for (var d = 0; d < rewardDifficulties; d++)
        {
            var worlds = vWorldDungeonRewardInfo.GetValueOrDefault((WorldMapDifficultyType)d);
            var worldCount = s.Count(worlds?.Count ?? 0);
            for (var k = 0; k < worldCount; k++)
            {
                var reward = worlds?.GetValueOrDefault(k);
                // Worlds are looked up by number from 0. One the state lacks still takes up its
                // three flags in the stream, which must be passed to reach the next.
                if (reward is null)
                {
                    s.Vacant(RewardRecordBytes);
                    continue;
                }
                s.Bool(ref reward.bGetRewardFlag1);
                s.Bool(ref reward.bGetRewardFlag2);
                s.Bool(ref reward.bGetRewardFlag3);
            }
        }

        s.Mark();
        s.Date(ref Dungeons.DragonRaidDate.Ref);
        s.Mark();
        var raids = s.Count(DragonRaidCount);
        for (var i = 0; i < raids; i++)
        {
            // Reached only when a stream lists more raids than the arrays hold. For a stored count
            // of 4, the last record is stepped over as 45 bytes.
            if (i >= DragonRaidCount)
            {
                s.Vacant(RaidRecordBytes);
                continue;
            }
            s.Int(ref mDragonTodayPlayCount[i]);
            s.Int(ref mTodayDragonMonsterIndex[i]);
            s.Long(ref sDragonsNowHp[i]);
            s.Long(ref sDragonsMaxHp[i]);
            s.Enum(ref mTodayDragonAttributeType[i]);
            s.Enum(ref mTodayDragonSkillType[i]);
            s.Int(ref mDragonRaidRewardIndex[i]);
            s.Enum(ref mDragonRaidRuneType[i]);
            s.Bool(ref mDragonRaidClearFlag[i]);
            s.Enum(ref mDragonInvincibilityType[i]);
        }

        s.Mark();
        // the writer's version: nothing depends on it
        var version = Common.Version;
        s.Int(ref version);

        s.Mark();
        var buildings = s.Count(vVillageDataList.Count);
        for (var k = 0; k < buildings; k++)
        {
            s.Long(ref Building(k).mNowExp);
        }

        s.Mark();
        // No count is stored, so the reader relies on the same two limits as the writer. Raising
        // DungeonCreateMaxValue or BuffType.Max would change the block's length and misplace what
        // follows in existing saves.
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            for (var b = 0; b < (int)BuffType.Max; b++)
            {
                s.Long(ref vBuffData[(DungeonType)t][(BuffType)b].longTime);
            }
        }

        s.Mark();
        s.Int(ref Wallet.DailyHammer4.Ref);
        s.Int(ref Wallet.DailyHammer5.Ref);
        s.Int(ref Wallet.DailyHammer6.Ref);
        s.Mark();
        s.Date(ref Wallet.LastDatesDailyHammer4.Ref);
        s.Date(ref Wallet.LastDatesDailyHammer5.Ref);
        s.Date(ref Wallet.LastDatesDailyHammer6.Ref);

        s.Mark();
        // one per weapon of the first block, no count
        if (s.DeferWeapons)
        {
            s.Hole();
        }
        else
        {
            TransferTranscend(s);
        }

        s.Mark();
        FreeReward(s, ref FreeMagicStoneDate, ref sFreeMagicStoneFactoryTodayCount, ref FreeMagicStoneFactoryWaitDate);
        s.Mark();
        FreeReward(s, ref FreeGambleDate, ref sFreeGambleFactoryTodayCount, ref FreeGambleFactoryWaitDate);
        s.Mark();
        s.Int(ref Attendance.Attend28Count.Ref);
        s.Date(ref Attendance.Attend28LastDate.Ref);
        s.Mark();
        s.Int(ref Missions.AchievementsClaimed.Ref);
        s.Mark();
        FreeReward(s, ref FreeMagicVideoADDate, ref sFreeMagicVideoADTodayCount, ref FreeMagicVideoADWaitDate);
        s.Mark();
        FreeReward(s, ref FreeGoldADDate, ref sFreeGoldADTodayCount, ref FreeGoldADWaitDate);
        s.Mark();
        // Written out because a finish count sits between the day's count and the wait date, which
        // the three-field FreeReward does not have.
        s.Date(ref FreeHammerADDate);
        s.Int(ref sFreeHammerADTodayCount);
        s.Int(ref sFreeHammerADFinishCount);
        s.Date(ref FreeHammerADWaitDate);
        s.Mark();
        FreeReward(s, ref FreeTicketADDate, ref sFreeTicketADTodayCount, ref FreeTicketADWaitDate);
        s.Mark();
        s.Date(ref SpecialPackageDate);
        s.Mark();
        s.Int(ref bannerAdCount);
        s.Int(ref GetADCash);
        s.Int(ref VideoADCount);
        s.Mark();
        // These places are tied to no field of the state but still belong to the layout; dropping
        // one would shift the groups after it.
        s.Reserved();
        s.Reserved();
        s.Reserved();

        s.Mark();
        s.Long(ref Wallet.RebirthPoint64.Ref);
        if (reading)
        {
            // Records that a 64-bit value was taken from the stream.
            _rebirthPoint64Read = true;
            // With 500 in the old field and 0 in the new, the new becomes 500 and the old 0. With
            // 500 and 700, the 700 stands and the old field is still cleared. With both at 0
            // nothing changes.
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
        }

        s.Mark();
        FreeReward(s, ref FreeMagicStone2Date, ref sFreeMagicStone2FactoryTodayCount, ref FreeMagicStone2FactoryWaitDate);
        s.Mark();
        FreeReward(s, ref FreeGamble2Date, ref sFreeGamble2FactoryTodayCount, ref FreeGamble2FactoryWaitDate);
        s.Mark();
        FreeReward(s, ref FreeGold2ADDate, ref sFreeGold2ADTodayCount, ref FreeGold2ADWaitDate);
        s.Mark();
        FreeReward(s, ref FreeHammer2ADDate, ref sFreeHammer2ADTodayCount, ref FreeHammer2ADWaitDate);
        s.Mark();
        AdCounter(s, ref FreeMagicStoneICount);
        AdCounter(s, ref FreeMagicStoneVCount);
        AdCounter(s, ref FreeGambleICount);
        AdCounter(s, ref FreeGambleVCount);
        AdCounter(s, ref FreeGoldICount);
        AdCounter(s, ref FreeGoldVCount);
        AdCounter(s, ref FreeHammerICount);
        AdCounter(s, ref FreeHammerVCount);

        s.Mark();
        // the parties' experience in 64 bits, over the nearest 32-bit value of the first block
        var parties = s.Count(vDungeonDataList.Count);
        // Must follow the loading of the first block, whose 32-bit value it replaces. An unknown
        // party's 8 bytes are skipped.
        for (var k = 0; k < parties; k++)
        {
            if (vDungeonDataList.TryGetValue((DungeonType)k, out var d))
            {
                s.Long(ref d.mPartyExp);
            }
            else
            {
                s.Vacant(8);
            }
        }

        s.Mark();
        // The check stands last, so the state is already filled when the exception is thrown.
        if (reading && s.Remaining is > 0 and var surplus)
        {
            // everything this version knows is applied; what follows it would be lost by the next save
            throw new SaveStreamNewerException(surplus);
        }
    }

    // the loops over every weapon stand apart from the walk, so that a long one is compiled
    // optimised on its own (the walk, one large method, would otherwise be compiled again mid-loop)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TransferAllSockets<TDir>(SaveStreamCodec<TDir> s, int weapons)
        where TDir : struct, ISaveDirection
    {
        for (var d = 0; d < weapons; d++)
        {
            // A stored weapon past the end of the list is passed as null, so its runes are read
            // past and the walk stays in step.
            TransferSockets(s, d < vItemList.Count ? vItemList[d] : null);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TransferTranscend<TDir>(SaveStreamCodec<TDir> s)
        where TDir : struct, ISaveDirection
    {
        // A single record of four bytes per weapon, so 250 weapons take 1000 bytes. On reading,
        // the size comes from the list in memory, which must hold the same weapons in the same
        // order as when saved.
        var transcend = s.BeginRecord(4 * vItemList.Count);
        for (var i = 0; i < vItemList.Count; i++)
        {
            transcend.Int(ref vItemList[i].stat.sTranscendExp);
        }
        transcend.End();
    }

    /// <summary>The runes fitted to one weapon of the first block (none when the stream lists more weapons than the state has).</summary>
    internal void TransferSockets<TDir>(SaveStreamCodec<TDir> s, UniversalObject? weapon)
        where TDir : struct, ISaveDirection
    {
        var reading = s.Reading;
        // The reader appends below, so the weapon's slot list has to be empty before a read or its
        // runes would double.
        var socketed = s.Count(weapon?.vRuneSlot.Count ?? 0);
        for (var i = 0; i < socketed; i++)
        {
            if (weapon is null)
            {
                s.Vacant(SocketRecordBytes);
                continue;
            }
            // The owner is not stored with a fitted rune; it is set from the weapon's unique
            // index.
            var rune = reading ? new RuneItem { nUseItemIndex = weapon.UniversalIndex } : weapon.vRuneSlot[i];
            s.Int(ref rune.nRuneIndex);
            s.Int(ref rune.nUniqueIndex);
            s.Enum(ref rune.eRuneAbilityType);
            s.Bool(ref rune.bLockFlag);
            if (reading)
            {
                // Not stored either: a rune sitting in a weapon's slot counts as in use.
                rune.bUseFlag = true;
                ApplyRuneRow(rune);
                weapon.vRuneSlot.Add(rune);
            }
        }
    }

    /// <summary>
    /// Fills floors by position. With 10 stored and 8 in the list, the last two are skipped at 5
    /// bytes each; a null list skips them all when reading and writes a count of 0.
    /// </summary>
    private static void TransferFloors<TDir>(SaveStreamCodec<TDir> s, List<DungeonClearInfo>? floors)
        where TDir : struct, ISaveDirection
    {
        var count = s.Count(floors?.Count ?? 0);
        for (var f = 0; f < count; f++)
        {
            if (floors is null || f >= floors.Count)
            {
                s.Vacant(FloorRecordBytes);
                continue;
            }
            s.Bool(ref floors[f].bClearFlag);
            s.Int(ref floors[f].nFloor);
        }
    }

    /// <summary>
    /// The order of day, count and wait date is part of the stored layout of each group that uses
    /// it.
    /// </summary>
    private static void FreeReward<TDir>(SaveStreamCodec<TDir> s, ref DateTime day, ref int count, ref DateTime wait)
        where TDir : struct, ISaveDirection
    {
        s.Date(ref day);
        s.Int(ref count);
        s.Date(ref wait);
    }

    /// <summary>An ad counter; one outside 0 to <see cref="AdCounterMax"/> loads as 0.</summary>
    private static void AdCounter<TDir>(SaveStreamCodec<TDir> s, ref int value)
        where TDir : struct, ISaveDirection
    {
        s.Int(ref value);
        // The range pattern binds as one test, so both bounds apply on reading only: 5000 stays,
        // while 5001 and -1 become 0. Writing stores the value as it is.
        if (s.Reading && value is < 0 or > AdCounterMax)
        {
            value = 0;
        }
    }

    /// <summary>Shape, reinforcement and ability value from the rune table.</summary>
    private void ApplyRuneRow(RuneItem rune)
    {
        // The rune table must be loaded before a save is read, and the rune's index must be set
        // before this call.
        var row = mRuneData!.GetData(rune.nRuneIndex);
        rune.eRuneType = row.eRuneType;
        rune.nRuneReinforce = row.nRuneReinforce;
        rune.sRuneAbilityValue = row.sRuneAbilityValue;
    }
}
