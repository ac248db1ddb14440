/*
 * Overwrites a DataManager with a fixed, repeatable set of values for save and load tests. Fill is
 * the way in and needs the design tables loaded, since weapons, runes and many records are taken
 * from their rows. It sets the plain fields itself and calls a helper each for weapons, dungeons
 * and runes; weapons must come first, because the other two refer to them by their place in
 * vItemList. One running counter and one running date feed many of the fields, so adding or moving
 * a call changes the values after it, though each run still gives the same ones.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>
/// A player far into the game, with a different value in nearly every saved field so that a field
/// written in the wrong place shows: weapons with skills and runes, every dungeon, the village,
/// heroes and jobs, missions, tickets, buffs and rankings. Every value is one the stream keeps
/// exactly (whole seconds where a countdown is read back whole, no float buff times), so the state
/// survives a save and a load unchanged.
/// </summary>
internal static class RichState
{
    public const int WeaponCount = 12;

    public static void Fill(DataManager dm)
    {
        // The counter gives 1007, 1014, 1021 and so on, so neighbouring fields filled from it
        // differ unless a remainder folds them together.
        var n = 1000;
        int Next() => n += 7;
        var date = new DateTime(2024, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        // Each date is 13 hours and 0.1234567 s after the one before: the first is 3 February
        // 17:05:06.1234567. A swapped pair shows, and so does a date cut to whole seconds or
        // milliseconds.
        DateTime NextDate() => date = date.AddHours(13).AddTicks(1234567);

        // The name has 12 characters but takes 16 bytes in UTF-8, so mixing up the two lengths
        // would show.
        dm.UniqueID = "user-7f3a-한글";
        dm.mServerConfirmToken = "server-token-42";
        dm.FirstFlag = true;
        // Too large for 32 bits, as are the rebirth points, play time and magic stone totals, so a
        // value cut to an int would not come back equal.
        dm.sGold = 123_456_789_012;
        dm.sCash = Next();
        dm.sRebirthPoint = 0;
        dm.sRebirthPoint64 = 9_000_000_123;
        dm.sVillagePoint = Next();
        dm.sMagicPowderPoint = Next();
        dm.mSpecialTicket = 17;
        dm.SpecialTicketTime = 123.456f;
        dm.sTotalPlayLongTime = 987_654_321_098;
        dm.mMagicDungeonRewardGetTime = 5_555_555_555;
        dm.sItemInventoryValue = 9;
        dm.sGuideMissionOrder = 33;
        dm.sGuideMissionNowValue = Next();
        dm.mUniqueItemIndex = 500;
        dm.DeckBackUp = 3;
        dm.sMagicStoneDaily30 = 11;
        dm.sMagicStoneDaily150 = 12;
        dm.sGambleNormal = 21;
        dm.sGambleBest = 22;
        for (var i = 0; i < dm.sGambleDefines.Length; i++)
        {
            dm.sGambleDefines[i] = 30 + i;
        }
        dm.sAutoRepairTicket = 44;
        dm.sRefundGold = 1;
        dm.sRefundMagicStone = 2;
        dm.sRefundMagicPowder = 3;
        dm.mLastDateMagicStoneDaily30 = NextDate();
        dm.mLastDateMagicStoneDaily150 = NextDate();
        dm.sGiftMagicStoneTimeBackup = 77_777;
        for (var i = 0; i < dm.sGradeTierBackup.Length; i++)
        {
            dm.sGradeTierBackup[i] = i % 5;
        }
        dm.mBGMFlag = true;
        dm.mSoundFlag = false;
        // A fresh state has notifications on, so off proves that the flag was read and not just
        // left at its start value.
        dm.mNotiFlag = false;

        // The weapons come before the dungeons, whose slots take their indexes from vItemList.
        // Both draw on the same counter, so their order also fixes the numbers.
        FillWeapons(dm, Next);
        FillDungeons(dm, Next);

        foreach (var a in Enum.GetValues<AttributeType>().Where(a => a != AttributeType.Max))
        {
            dm.vAttributeStone[a] = Next();
            dm.vAttributePowder[a] = Next();
        }
        // Level and picture number repeat at different lengths and part from k = 4 on, where they
        // are 4 and 0, so swapping the two arrays shows.
        for (var k = 0; k < dm.TownStructureLevel.Length; k++)
        {
            dm.TownStructureLevel[k] = k % 12;
            dm.TownStructureLevelImageIndex[k] = k % 4;
        }
        foreach (var a in dm.vVillageAbilityDataList.Values)
        {
            a.mLevel = a.mIndex % 9;
        }
        // For mIndex 1 the experience is 3,001,000,003, which a signed 32-bit copy would read back
        // as -1,293,967,293.
        foreach (var v in dm.vVillageDataList.Values)
        {
            // beyond 32 bits: the later 64-bit copy must win over the first block's low half
            v.mNowExp = 3_000_000_000L + v.mIndex * 1_000_003L;
            v.mBuildNowTime = 60 * v.mIndex;
            v.mLevel = 10 + v.mIndex;
            v.BuildingFlag = v.mIndex % 2 == 1;
        }
        foreach (var h in dm.vHeroList)
        {
            h.nLevel = 5 + h.nIndex;
            h.nUseJobIndex = h.nIndex % 29;
        }
        // For an index below 25 both sides agree: hero 7 names job 7 and job 7 names hero 7. The
        // last four jobs have no hero, marked by -1.
        foreach (var j in dm.vHeroJobList)
        {
            j.bIsOpened = j.nIndex % 3 != 0;
            j.nReinforce = j.nIndex % 5;
            j.nUseHeroIndex = j.nIndex < 25 ? j.nIndex : -1;
        }
        for (var i = 0; i < dm.OpenWeaponSlotState.Length; i++)
        {
            dm.OpenWeaponSlotState[i] = i % 4 == 1;
        }
        foreach (var (type, a) in dm.vAchievementList)
        {
            a.nOrder = (int)type % 3;
            a.nNowCompleteCount = Next();
        }
        foreach (var l in dm.mLegendForgeInfoList)
        {
            l.nGetCount = Next() % 4;
            l.nReinforce = Next() % 3;
        }
        foreach (var g in dm.vWeaponUseInfo)
        {
            g.nGetCount = Next() % 50;
            g.nSellCount = Next() % 40;
            g.nReinforceCount = Next() % 30;
        }
        // The keys are copied first so that the loop does not write to the dictionary it is
        // walking; the two loops of this kind further down do the same.
        foreach (var k in dm.vMagicStoneBuyCountList.Keys.ToList())
        {
            dm.vMagicStoneBuyCountList[k] = k * 2;
        }
        dm.vTotalRankingScore = new MiniMax(111, 222);
        foreach (var k in dm.vSentdInfo.Keys.ToList())
        {
            dm.vSentdInfo[k] = (int)k * 100;
        }
        foreach (var (type, rank) in dm.vRankingList)
        {
            rank.nFloor = 100 + (int)type;
            rank.nPartyLevel = 20 + (int)type;
            rank.nPrevRanking = 300 + (int)type;
            rank.nNowRanking = 290 + (int)type;
            // Type and slot both go into the weapon numbers: type 2, slot 3 gives 23 and 203, so a
            // place read from the wrong ranking or slot shows.
            for (var s = 0; s < 5; s++)
            {
                rank.vUOs[s].ItemInfoIndex = (int)type * 10 + s;
                rank.vUOs[s].UniversalIndex = (int)type * 100 + s;
                rank.vHeroInfo[s].nUseJobIndex = s + 1;
                rank.vHeroInfo[s].nLevel = 40 + s;
                rank.vHeroInfo[s].nReinforce = s % 5;
            }
        }
        foreach (var k in dm.vPackageBuyInfo.Keys.ToList())
        {
            dm.vPackageBuyInfo[k] = k % 3 == 0;
        }
        // Cleared before adding, so a second fill leaves three conditions and not six.
        dm.vPackageConditionList.Clear();
        for (var i = 0; i < 3; i++)
        {
            dm.vPackageConditionList.Add(new PackageConditionProduct
            {
                nIndex = i,
                eConditionType = (PackageConditionType)i,
                nConditionValue = 100 * (i + 1),
                eRewardType = RewardType.Cash,
                nRewardCount = 50 + i,
            });
        }
        dm.mReviewFlag = true;
        dm.mTutorialMainProgressIndex = 57;
        dm.mTutorialCompleteFlag = true;
        dm.mTutorialTownCompleteFlag = true;
        dm.mTutorialJobCompleteFlag = false;
        // These completion flags sit on the rows of a design table, so the table has to be there
        // before they can be set.
        var gp = dm.mGPAchivementData!.mDirectData;
        for (var i = 0; i < gp.Count; i++)
        {
            gp[i].bCompleteFlag = i % 2 == 0;
        }
        dm.vPackageHeroBuyBackupList.Clear();
        dm.vPackageHeroBuyBackupList.AddRange([28, 30, 31]);

        // later blocks
        dm.sGetTotalMagicStone = 70_000_000_001;
        dm.sUseTotalMagicStone = 60_000_000_002;
        // A fresh state has this flag on, so off shows that it was read back.
        dm.InfiniteAutoRepairFlag = false;
        dm.mJuniorRewardCompleteFlag = true;
        dm.mJuniorRewardGetCount = 3;
        dm.mJuniorRewardLastGotDate = NextDate();
        dm.mAttend7RewardGetCount = 6;
        dm.mAttend7RewardLastGotDate = NextDate();
        dm.mDailyMissionClearCount = 4;
        dm.mDailyMissionTotalClearCount = 2;
        dm.mDialyMissionTotalGetRewardFlag = true;
        dm.mDailyMissionDate = NextDate();
        dm.mDailyMissionStageUpFlag = true;
        // The counter moves by 7, so the counts alternate between odd and even, and with them the
        // claimed and unclaimed missions.
        foreach (var m in dm.vDailyMissionInfoList!)
        {
            m.nCompleteCount = Next() % 100;
            m.bGetFlag = m.nCompleteCount % 2 == 0;
        }
        dm.sBuyTotalMagicStone = 50_000_000_003;
        // These switches are numbers that take 0, 1 and 2 here, so storing them as a plain yes or
        // no would lose the 2.
        dm.ItemManageGoldSwordFlag = 1;
        dm.ItemManageAttributeFlag = 2;
        dm.ItemManageStar1Flag = 1;
        dm.ItemManageStar2Flag = 2;
        dm.ItemManageStar3Flag = 0;
        dm.ItemManageRemainingLongTime = 36_000;
        dm.FirstUpdateEquipManageFreeFlag = true;
        dm.FirstUpdateTicketFreeFlag = true;
        dm.mGoldDungeonTicket = 7;
        dm.GoldTicketTime = 321;
        dm.mTreasureDungeonTicket = 8;
        dm.TreasureTicketTime = 654;
        // Type 2 gets heroes 2 to 6 and weapons 10 to 13; the last weapon place is always -1, the
        // mark for empty.
        foreach (var (type, deck) in dm.vDeckStorage)
        {
            for (var s = 0; s < 5; s++)
            {
                deck.HeroIndexs[s] = ((int)type + s) % 29;
                deck.ItemIndexs[s] = s == 4 ? -1 : (int)type * 5 + s;
            }
        }
        // The number of cleared floors grows with the type: type 6 has floors 0 and 1 cleared,
        // while type 4 and below have none.
        foreach (var (type, floors) in dm.vWeeklyDungeonInfo)
        {
            for (var f = 0; f < floors.Count; f++)
            {
                floors[f].bClearFlag = f < (int)type - 4;
                floors[f].nFloor = f;
            }
        }
        for (var f = 0; f < dm.vTreasureDungeonInfo.Count; f++)
        {
            dm.vTreasureDungeonInfo[f].bClearFlag = f < 7;
            dm.vTreasureDungeonInfo[f].nFloor = f;
        }
        dm.sReinforceHammer3 = 13;
        dm.sReinforceHammer4 = 14;
        dm.sReinforceHammer5 = 15;
        dm.sReinforceHammer6 = 16;
        dm.Update16FirstFreeFlag = true;
        dm.mUniqueRuneItemIndex = 900;
        dm.sRuneInventoryValue = 6;
        dm.ItemManageGoldSword2Flag = 1;
        dm.ItemManageGoldSword3Flag = 0;
        dm.ItemManageAttribute2Flag = 1;
        dm.ItemManageAttribute3Flag = 2;
        dm.mWorldDungeonTicket = 150;
        dm.WorldTicketTime = 45;
        dm.sNormalRuneGamble = 5;
        dm.sBestRuneGamble = 6;
        // A stage has stars only when it is cleared. Stage 4 of world 0 at difficulty 0 leaves a
        // remainder of 1, so it is cleared and gets 1 + 4 % 3 = 2 stars; stage 3 there leaves 0
        // and gets none.
        foreach (var (difficulty, worlds) in dm.vWorldDungeonInfo)
        {
            foreach (var (world, stages) in worlds)
            {
                foreach (var s in stages)
                {
                    s.bClearFlag = (s.nStage + world + (int)difficulty) % 3 != 0;
                    s.nStar = s.bClearFlag ? 1 + s.nStage % 3 : 0;
                }
            }
        }
        FillRunes(dm);
        foreach (var (difficulty, worlds) in dm.vWorldDungeonRewardInfo)
        {
            foreach (var (world, reward) in worlds)
            {
                reward.bGetRewardFlag1 = world % 2 == 0;
                reward.bGetRewardFlag2 = (world + (int)difficulty) % 3 == 0;
                reward.bGetRewardFlag3 = world == 0;
            }
        }
        dm.mDragonRaidDate = NextDate();
        // Each array of small numbers starts from its own offset, so an array read in another's
        // place shows. Health goes beyond 32 bits and stays below its maximum: 4 of 9 billion for
        // the first dragon, 12 of 27 for the third.
        for (var i = 0; i < 3; i++)
        {
            dm.mDragonTodayPlayCount[i] = i + 1;
            dm.mTodayDragonMonsterIndex[i] = 20 + i;
            dm.sDragonsNowHp[i] = 4_000_000_000L * (i + 1);
            dm.sDragonsMaxHp[i] = 9_000_000_000L * (i + 1);
            dm.mTodayDragonAttributeType[i] = (AttributeType)(i + 2);
            dm.mTodayDragonSkillType[i] = (DragonSkillType)(i + 3);
            dm.mDragonRaidRewardIndex[i] = i + 5;
            dm.mDragonRaidRuneType[i] = (RuneType)(i + 1);
            dm.mDragonRaidClearFlag[i] = i == 1;
            dm.mDragonInvincibilityType[i] = (AttributeType)i;
        }
        // Type and kind both go into the time: type 2, kind 1 gives 3,000,000,201, so a buff
        // stored under the wrong key shows.
        foreach (var (type, buffs) in dm.vBuffData)
        {
            foreach (var (kind, b) in buffs)
            {
                b.longTime = 3_000_000_000L + (int)type * 100 + (int)kind;
                b.fTime = 0;
            }
        }
        dm.sDailyHammer4 = 4;
        dm.sDailyHammer5 = 5;
        dm.sDailyHammer6 = 6;
        dm.mLastDatesDailyHammer4 = NextDate();
        dm.mLastDatesDailyHammer5 = NextDate();
        dm.mLastDatesDailyHammer6 = NextDate();
        // This needs the weapons in place; they get 0, 1000 and so on up to 11,000.
        for (var i = 0; i < dm.vItemList.Count; i++)
        {
            dm.vItemList[i].stat.sTranscendExp = 1000 * i;
        }
        // In these groups the free date and the wait date come from separate calls, so they differ
        // by at least 13 hours and cannot be swapped unseen.
        dm.FreeMagicStoneDate = NextDate();
        dm.sFreeMagicStoneFactoryTodayCount = 3;
        dm.FreeMagicStoneFactoryWaitDate = NextDate();
        dm.FreeGambleDate = NextDate();
        dm.sFreeGambleFactoryTodayCount = 4;
        dm.FreeGambleFactoryWaitDate = NextDate();
        dm.mAttend28RewardGetCount = 17;
        dm.mAttend28RewardLastGotDate = NextDate();
        dm.GetAchievementCount = 29;
        dm.FreeMagicVideoADDate = NextDate();
        dm.sFreeMagicVideoADTodayCount = 5;
        dm.FreeMagicVideoADWaitDate = NextDate();
        dm.FreeGoldADDate = NextDate();
        dm.sFreeGoldADTodayCount = 6;
        dm.FreeGoldADWaitDate = NextDate();
        dm.FreeHammerADDate = NextDate();
        dm.sFreeHammerADTodayCount = 2;
        dm.sFreeHammerADFinishCount = 1;
        dm.FreeHammerADWaitDate = NextDate();
        dm.FreeTicketADDate = NextDate();
        dm.sFreeTicketADTodayCount = 7;
        dm.FreeTicketADWaitDate = NextDate();
        dm.SpecialPackageDate = NextDate();
        dm.bannerAdCount = 80;
        dm.GetADCash = 81;
        dm.VideoADCount = 82;
        dm.FreeMagicStone2Date = NextDate();
        dm.sFreeMagicStone2FactoryTodayCount = 8;
        dm.FreeMagicStone2FactoryWaitDate = NextDate();
        dm.FreeGamble2Date = NextDate();
        dm.sFreeGamble2FactoryTodayCount = 9;
        dm.FreeGamble2FactoryWaitDate = NextDate();
        dm.FreeGold2ADDate = NextDate();
        dm.sFreeGold2ADTodayCount = 10;
        dm.FreeGold2ADWaitDate = NextDate();
        dm.FreeHammer2ADDate = NextDate();
        dm.sFreeHammer2ADTodayCount = 11;
        dm.FreeHammer2ADWaitDate = NextDate();
        dm.FreeMagicStoneICount = 1;
        dm.FreeMagicStoneVCount = 2;
        dm.FreeGambleICount = 3;
        dm.FreeGambleVCount = 4;
        dm.FreeGoldICount = 5;
        dm.FreeGoldVCount = 6;
        dm.FreeHammerICount = 7;
        // Unlike the seven counts before it, this one does not fit in a single byte.
        dm.FreeHammerVCount = 5000;
    }

    private static void FillWeapons(DataManager dm, Func<int> next)
    {
        var rows = dm.mWeaponData!.mWeaponData;
        var levels = dm.mWeaponeLevelData!;
        dm.vItemList.Clear();
        for (var i = 0; i < WeaponCount; i++)
        {
            // Spreads the twelve weapons over the whole table, from its first row to its last.
            // With 100 rows, weapon 5 would take row 5 x 99 / 11 = 45.
            var index = i * (rows.Count - 1) / (WeaponCount - 1);
            var row = rows[index];
            var grade = (int)row.mGrade;
            var uo = new UniversalObject
            {
                ItemInfoIndex = index,
                UniversalIndex = 100 + i,
                eDungeonType = (DungeonType)(i % 5),
            };
            var s = uo.stat;
            // The lower attack passes the range of an int from the third weapon (3 billion), the
            // upper one from the second.
            s.sMinAtt = 1_000_000_000L * (i + 1);
            s.sMaxAtt = 1_500_000_000L * (i + 1);
            // Steps of an eighth are exact in a float, so the speed can be compared without a
            // tolerance.
            s.sAttSpeed = 1.25f + i * 0.125f;
            s.sCriticalDamage = 150 + i;
            s.sCriticalPercent = 2.5f + i;
            s.sDurability = 90 + i;
            s.sDurabilityMax = 100 + i;
            // The table counts grades from 0 and the weapon from 1; the lookups below go on using
            // the table's number.
            s.sGrade = grade + 1;
            // The remainder keeps the reinforcement within the grade's maximum: were that 5,
            // weapon 7 would get 1. The level is held in the same way between 1 and the grade's
            // number of level rows, at most 30.
            s.sReinforcement = i % (Common.MaxReinforceValue[grade] + 1);
            s.sReinforceSuccessAccPercent = i * 3;
            s.sLevel = 1 + i % Math.Min(levels.GetData(grade).Count, 30);
            s.sExp = next() % 100;
            s.mAttributeType = (AttributeType)(i % 7);
            s.mLock = i % 3 == 0;
            // Weapon 3 has no skills, weapon 4 has two and the rest have seven, so a reader that
            // took a fixed number would lose its place.
            var skills = i == 3 ? 0 : i == 4 ? 2 : 7;
            for (var j = 0; j < skills; j++)
            {
                // The first slot draws from the active skills and the others from the passive
                // ones, for the weapon's own grade and tier.
                var list = dm.mSkillData!.GetListData(grade, row.mTier, j == 0 ? SkillUseType.Active : SkillUseType.Passive);
                // Slot 5 is left empty: index -1, level 0, ability 0. A table list without skills
                // also gives -1, which avoids a remainder by zero. Abilities are quarters, exact
                // in a float: weapon 2, slot 3 gets 0.5 + 17 x 0.25 = 4.75.
                uo.vSkill.Add(new SkillItem
                {
                    nSkillIndex = j == 5 || list.Count == 0 ? -1 : (i + j) % list.Count,
                    mLevel = j == 5 ? 0 : 1 + (i + j) % 10,
                    mAbility = j == 5 ? 0 : 0.5f + (i * 7 + j) * 0.25f,
                });
            }
            dm.vItemList.Add(uo);
        }
    }

    /// <summary>Weapons 0 to 9 sit in the open slots of the normal dungeons; one sits in a special deck slot.</summary>
    private static void FillDungeons(DataManager dm, Func<int> next)
    {
        // The best level stays above the current one: type 2 gets 23 and 29. The first two slots
        // are open in each dungeon, and all five in type 6.
        foreach (var (type, d) in dm.vDungeonDataList)
        {
            var t = (int)type;
            d.sDungeonLevel = 10 * t + 3;
            d.sDungeonBestLevel = 10 * t + 9;
            d.mMonsterIndex = next() % 50;
            d.mPartyLevel = 2 + t;
            d.mPartyExp = next();
            d.mPartyMaxExp = 1500 + t * 1500;
            d.mUnlockFlag = t % 4 != 3;
            d.mPlayTime = 3600 * t + 59;
            for (var s = 0; s < 5; s++)
            {
                d.mUseEquipIndex[s] = -1;
                d.mOpenEquipFlag[s] = s < 2 || t == 6;
            }
        }
        // Runs after the loop above, which would set the slots back to -1. Two weapons go to each
        // dungeon, so weapon 7 lands in dungeon 3, slot 1. The slot keeps the weapon's
        // UniversalIndex, and the flag is set with it so that the two agree.
        for (var w = 0; w < 10; w++)
        {
            var d = dm.vDungeonDataList[(DungeonType)(w / 2)];
            d.mUseEquipIndex[w % 2] = dm.vItemList[w].UniversalIndex;
            dm.vItemList[w].stat.mUseFlag = true;
        }
        // Weapon 10 is held by a slot without being flagged in use, and weapon 11 is in no dungeon
        // slot, which gives two more cases beside the ten above.
        dm.vDungeonDataList[DungeonType.FireDungeon].mUseEquipIndex[3] = dm.vItemList[10].UniversalIndex;
    }

    /// <summary>Runes in the inventory (two upgrading) and socketed runes on weapons 0 (two), 2 (one) and 5 (one).</summary>
    private static void FillRunes(DataManager dm)
    {
        var runes = dm.mRuneData!.mDataForIndex;
        dm.vRuneItemList.Clear();
        // Takes every third row, starting over when the table is short. The unique indexes run
        // from 800 to 805 and the socketed ones from 851 to 860, all below the 900 set as the next
        // rune index. The first two runes are upgrading, with 3600 and 7200 seconds left; the
        // others have none.
        for (var i = 0; i < 6; i++)
        {
            var row = runes[i * 3 % runes.Count];
            dm.vRuneItemList.Add(new RuneItem
            {
                nRuneIndex = row.nIndex,
                nUniqueIndex = 800 + i,
                nUseItemIndex = -1,
                eRuneType = row.eRuneType,
                nRuneReinforce = row.nRuneReinforce,
                sRuneAbilityValue = row.sRuneAbilityValue,
                eRuneAbilityType = (RuneAbilityType)(i * 5),
                UpgradeCoolTime = i < 2 ? 3600L * (i + 1) : 0,
                bUpgradeFlag = i < 2,
                bLockFlag = i % 2 == 1,
            });
        }
        // The rune carries its weapon's UniversalIndex, so both sides of the link agree. Runes are
        // appended, so the order of the calls sets the order of the slots: weapon 0 holds 851 and
        // then 854. Calling it needs the weapons in place, and FillWeapons has made them new, with
        // no runes from an earlier fill.
        void Socket(int weapon, int rune)
        {
            var row = runes[rune % runes.Count];
            var uo = dm.vItemList[weapon];
            uo.vRuneSlot.Add(new RuneItem
            {
                nRuneIndex = row.nIndex,
                nUniqueIndex = 850 + rune,
                nUseItemIndex = uo.UniversalIndex,
                eRuneType = row.eRuneType,
                nRuneReinforce = row.nRuneReinforce,
                sRuneAbilityValue = row.sRuneAbilityValue,
                eRuneAbilityType = (RuneAbilityType)(rune % 33),
                bUseFlag = true,
                bLockFlag = rune % 2 == 0,
            });
        }
        Socket(0, 1);
        Socket(0, 4);
        Socket(2, 7);
        Socket(5, 10);
    }
}
