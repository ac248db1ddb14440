using System.Runtime.CompilerServices;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// The first block of the save stream: identity, balances, weapons, dungeons, village, heroes and
/// jobs, missions, buffs, rankings, packages and the tutorial, up to the point where later versions
/// began to append. One walk both writes and reads it (<see cref="SaveStreamCodec{TDirection}"/>): each group of
/// fields begins with a mark, the places where an older version's stream may end.
/// </summary>
public partial class DataManager
{
    /// <summary>Ranking snapshots of the first block: dungeon types 0 to 12.</summary>
    public const int FirstBlockRankingCount = 13;

    public const int ElementCount = 7;
    public const int MaxWeaponSkills = 7;

    // the smallest stored records, for reading past those the state has no place for
    private const int JobRecordBytes = 1 + 4 + 4;
    private const int PairRecordBytes = 4 + 4;
    private const int GroupRecordBytes = 4 + 4 + 4;

    /// <summary>A stored weapon without its skills: the fixed fields and the skill count.</summary>
    private const int WeaponRecordBytes = 3 * 4 + 2 * 8 + 4 + 4 + 4 + 7 * 4 + 4 + 2 + 4;

    private const int SkillRecordBytes = 4 + 4 + 4;

    private void TransferFirstBlock<TDir>(SaveStreamCodec<TDir> s)
        where TDir : struct, ISaveDirection
    {
        var reading = s.Reading;
        s.Mark();
        OptionalText(s, ref UniqueID);
        s.Mark();
        OptionalText(s, ref mServerConfirmToken);
        s.Mark();
        s.Reserved();
        s.Mark();
        s.Reserved();
        s.Mark();
        s.Bool(ref FirstFlag);
        s.Mark();
        if (reading)
        {
            s.Long(ref Wallet.Gold.Ref);
        }
        else
        {
            var gold = Wallet.Gold.Value;
            var offered = OfflineGoldOffered;
            gold = offered > 0 && gold > long.MaxValue - offered ? long.MaxValue : gold + Math.Max(0, offered);
            s.Long(ref gold);
        }
        s.Mark();
        s.Int(ref Wallet.Cash.Ref);
        s.Mark();
        var rebirth = sRebirthPoint;
        s.Int(ref rebirth);
        if (reading)
        {
            // the first half of the move to 64 bits (the second follows the 64-bit field)
            sRebirthPoint = Math.Max(0, rebirth);
            sRebirthPoint64 = sRebirthPoint;
        }
        s.Mark();
        s.Int(ref Wallet.VillagePoint.Ref);
        s.Mark();
        s.Int(ref Wallet.MagicPowder.Ref);
        s.Mark();
        s.Int(ref Wallet.SpecialTickets.Count.Ref);
        s.Mark();
        s.Thousandths(ref Wallet.SpecialTickets.Countdown.Ref);
        if (reading)
        {
            SpecialTicketChargeFlag = mSpecialTicket < Common.SpecialTicketMax;
        }
        s.Mark();
        s.Long(ref sTotalPlayLongTime);
        s.Mark();
        s.Long(ref mMagicDungeonRewardGetTime);
        s.Mark();
        s.Int(ref Weapons.InventoryRows.Ref);
        s.Mark();
        s.Int(ref Missions.GuideOrder.Ref);
        s.Mark();
        s.Int(ref Missions.GuideProgress.Ref);
        s.Mark();
        s.Int(ref Weapons.UniqueItemIndex.Ref);
        s.Mark();
        s.Int(ref DeckBackUp);
        s.Mark();
        s.Int(ref Wallet.MagicStoneDaily30.Ref);
        s.Mark();
        s.Int(ref Wallet.MagicStoneDaily150.Ref);
        s.Mark();
        s.Int(ref Wallet.GambleNormal.Ref);
        if (reading)
        {
            sGambleNormal = Math.Max(0, sGambleNormal);
        }
        s.Mark();
        s.Int(ref Wallet.GambleBest.Ref);
        if (reading)
        {
            sGambleBest = Math.Max(0, sGambleBest);
        }
        s.Mark();
        for (var i = 0; i < sGambleDefines.Length; i++)
        {
            s.Int(ref Wallet.GambleDefines.Value[i]);
        }
        s.Mark();
        s.Int(ref Wallet.AutoRepairTicket.Ref);
        s.Mark();
        s.Int(ref Wallet.RefundGold.Ref);
        s.Int(ref Wallet.RefundMagicStone.Ref);
        s.Int(ref Wallet.RefundMagicPowder.Ref);
        s.Mark();
        s.Date(ref Wallet.LastDateMagicStoneDaily30.Ref);
        s.Date(ref Wallet.LastDateMagicStoneDaily150.Ref);
        s.Mark();
        s.Long(ref sGiftMagicStoneTimeBackup);
        s.Mark();
        s.Reserved();
        s.Mark();
        for (var i = 0; i < sGradeTierBackup.Length; i++)
        {
            s.Int(ref sGradeTierBackup[i]);
        }
        s.Mark();
        // music and sound come from the preferences, so the stored ones are read past; the
        // notification switch is the player's own
        var music = mBGMFlag;
        var sound = mSoundFlag;
        s.Bool(ref music);
        s.Bool(ref sound);
        s.Bool(ref mNotiFlag);
        s.Mark();
        // the moment of saving; the reader keeps it as the last save's
        var saved = reading ? mLastSaveDateTime : SaveTimeOverride ?? QMTime.Time;
        s.Date(ref saved);
        if (reading)
        {
            mLastSaveDateTime = saved;
            _saveTimeRead = true;
        }
        else
        {
            LastWrittenSaveTime = saved;
        }

        s.Mark();
        var weapons = s.Count(vItemList.Count);
        if (reading)
        {
            vItemList.Clear();
            vItemList.Capacity = Math.Max(vItemList.Capacity, s.Fit(weapons, WeaponRecordBytes));
        }
        if (s.DeferWeapons)
        {
            // a save written over several frames: the records follow, of the weapons as they are now
            s.Hole();
        }
        else if (!reading || !TakeWeaponsReadAhead(s, weapons))
        {
            TransferWeapons(s, weapons);
        }

        s.Mark();
        var dungeons = s.Count(vDungeonDataList.Count);
        for (var i = 0; i < dungeons; i++)
        {
            if (!vDungeonDataList.TryGetValue((DungeonType)i, out var d))
            {
                throw new SaveStreamException($"a stored dungeon {i} beyond the {vDungeonDataList.Count} of the game");
            }
            TransferDungeon(s, d);
        }
        if (reading)
        {
            ItemCopyCheck();
        }

        s.Mark();
        var elements = s.Count(ElementCount);
        TransferElements(s, vAttributeStone, elements);
        TransferElements(s, vAttributePowder, elements);

        s.Mark();
        var structures = s.Count(Common.TownUpgradeStructureCount);
        for (var k = 0; k < structures; k++)
        {
            if (k >= TownStructureLevel.Length)
            {
                throw new SaveStreamException($"a stored town structure {k} beyond the {TownStructureLevel.Length} of the game");
            }
            s.Int(ref TownStructureLevel[k]);
            s.Int(ref TownStructureLevelImageIndex[k]);
        }

        s.Mark();
        var abilities = s.Count(vVillageAbilityDataList.Count);
        for (var k = 0; k < abilities; k++)
        {
            if (vVillageAbilityDataList.TryGetValue((VillageAbilityType)k, out var a))
            {
                s.Int(ref a.mLevel);
            }
            else if (reading)
            {
                throw new SaveStreamException($"a stored village ability {k} beyond the {vVillageAbilityDataList.Count} of the game");
            }
            else
            {
                s.Reserved();
            }
        }

        s.Mark();
        var buildings = s.Count(vVillageDataList.Count);
        for (var k = 0; k < buildings; k++)
        {
            var v = Building(k);
            // the low 32 bits of the exp; the 64-bit copy of the later blocks supersedes them
            s.Reduced(ref v.mNowExp);
            s.Reduced(ref v.mBuildNowTime);
            s.Int(ref v.mLevel);
            s.Bool(ref v.BuildingFlag);
        }

        s.Mark();
        var heroes = s.Count(vHeroList.Count);
        for (var i = 0; i < heroes; i++)
        {
            if (i >= vHeroList.Count)
            {
                s.Vacant(PairRecordBytes);
                continue;
            }
            s.Int(ref vHeroList[i].nLevel);
            s.Int(ref vHeroList[i].nUseJobIndex);
        }

        s.Mark();
        var jobs = s.Count(vHeroJobList.Count);
        for (var i = 0; i < vHeroJobList.Count; i++)
        {
            var job = vHeroJobList[i];
            if (i < jobs)
            {
                s.Bool(ref job.bIsOpened);
                s.Int(ref job.nReinforce);
                s.Int(ref job.nUseHeroIndex);
            }
            else
            {
                // a job the stream does not hold starts afresh
                job.bIsOpened = false;
                job.nReinforce = FreshJobReinforce(i);
                job.nUseHeroIndex = -1;
            }
        }
        for (var i = vHeroJobList.Count; i < jobs; i++)
        {
            s.Vacant(JobRecordBytes);
        }

        s.Mark();
        var slots = s.Count(OpenWeaponSlotState.Length);
        for (var i = 0; i < slots; i++)
        {
            if (i >= OpenWeaponSlotState.Length)
            {
                s.Vacant(1);
                continue;
            }
            s.Bool(ref OpenWeaponSlotState[i]);
        }

        s.Mark();
        var achievements = s.Count(vAchievementList.Count);
        for (var k = 0; k < achievements; k++)
        {
            if (!vAchievementList.TryGetValue((AchievementType)k, out var a))
            {
                s.Vacant(PairRecordBytes);
                continue;
            }
            s.Int(ref a.nOrder);
            s.Int(ref a.nNowCompleteCount);
        }

        s.Mark();
        var forges = s.Count(mLegendForgeInfoList.Count);
        for (var i = 0; i < forges; i++)
        {
            if (i >= mLegendForgeInfoList.Count)
            {
                s.Vacant(PairRecordBytes);
                continue;
            }
            s.Int(ref mLegendForgeInfoList[i].nGetCount);
            s.Int(ref mLegendForgeInfoList[i].nReinforce);
        }

        s.Mark();
        var groups = s.Count(vWeaponUseInfo.Count);
        for (var i = 0; i < groups; i++)
        {
            if (i >= vWeaponUseInfo.Count)
            {
                s.Vacant(GroupRecordBytes);
                continue;
            }
            var g = vWeaponUseInfo[i];
            s.Int(ref g.nGetCount);
            s.Int(ref g.nSellCount);
            s.Int(ref g.nReinforceCount);
        }

        s.Mark();
        var products = s.Count(vMagicStoneBuyCountList.Count);
        for (var k = 0; k < products; k++)
        {
            var bought = reading ? 0 : vMagicStoneBuyCountList.GetValueOrDefault(k);
            s.Int(ref bought);
            if (reading)
            {
                vMagicStoneBuyCountList[k] = bought;
            }
        }

        s.Mark();
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            for (var b = 0; b < (int)BuffType.Max; b++)
            {
                var buff = vBuffData[(DungeonType)t][(BuffType)b];
                s.Reduced(ref buff.fTime);
                if (reading)
                {
                    // the float time of older versions moves into the 64-bit one
                    buff.longTime = (long)buff.fTime;
                    buff.fTime = 0;
                }
            }
        }

        s.Mark();
        for (var t = 0; t < FirstBlockRankingCount; t++)
        {
            TransferRanking(s, vRankingList[(DungeonType)t]);
        }

        s.Mark();
        s.Int(ref vTotalRankingScore.Min);
        s.Int(ref vTotalRankingScore.Max);

        s.Mark();
        var sent = s.Count(vSentdInfo.Count);
        for (var k = 0; k < sent; k++)
        {
            var value = reading ? 0 : vSentdInfo.GetValueOrDefault((DungeonType)k);
            s.Int(ref value);
            if (reading)
            {
                vSentdInfo[(DungeonType)k] = value;
            }
        }

        s.Mark();
        var packages = s.Count(vPackageBuyInfo.Count);
        for (var k = 0; k < packages; k++)
        {
            var bought = !reading && vPackageBuyInfo.GetValueOrDefault(k);
            s.Bool(ref bought);
            if (reading)
            {
                vPackageBuyInfo[k] = bought;
            }
        }

        s.Mark();
        var conditions = s.Count(vPackageConditionList.Count);
        if (reading)
        {
            vPackageConditionList.Clear();
        }
        for (var i = 0; i < conditions; i++)
        {
            var p = reading ? new PackageConditionProduct { nIndex = i } : vPackageConditionList[i];
            s.Enum(ref p.eConditionType);
            s.Int(ref p.nConditionValue);
            s.Enum(ref p.eRewardType);
            s.Int(ref p.nRewardCount);
            if (reading)
            {
                vPackageConditionList.Add(p);
            }
        }

        s.Mark();
        s.Bool(ref mReviewFlag);
        s.Mark();
        s.Int(ref mTutorialMainProgressIndex);
        s.Mark();
        s.Bool(ref mTutorialCompleteFlag);
        s.Bool(ref mTutorialTownCompleteFlag);
        s.Bool(ref mTutorialJobCompleteFlag);

        s.Mark();
        var gp = mGPAchivementData?.mDirectData;
        var gpCount = s.Count(gp?.Count ?? 0);
        for (var i = 0; i < gpCount; i++)
        {
            if (gp is null || i >= gp.Count)
            {
                s.Vacant(1);
                continue;
            }
            s.Bool(ref gp[i].bCompleteFlag);
        }

        s.Mark();
        var heroPackages = s.Count(vPackageHeroBuyBackupList.Count);
        if (reading)
        {
            vPackageHeroBuyBackupList.Clear();
        }
        for (var i = 0; i < heroPackages; i++)
        {
            var package = reading ? 0 : vPackageHeroBuyBackupList[i];
            s.Int(ref package);
            if (reading)
            {
                vPackageHeroBuyBackupList.Add(package);
            }
        }
    }

    // apart from the walk, as the other loops over every weapon (see TransferAllSockets)
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TransferWeapons<TDir>(SaveStreamCodec<TDir> s, int weapons)
        where TDir : struct, ISaveDirection
    {
        var reading = s.Reading;
        for (var i = 0; i < weapons; i++)
        {
            // a weapon joins the list once its whole record is read
            var uo = reading ? new UniversalObject() : vItemList[i];
            TransferWeapon(s, uo);
            if (reading)
            {
                vItemList.Add(uo);
            }
        }
    }

    /// <summary>
    /// The weapons a worker built ahead from this very stream (<see cref="SaveReadAhead"/>), when it
    /// found them where the reader stands and built them all: they are listed and the reader goes on
    /// after their records. Taken once; false when there are none to take.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TakeWeaponsReadAhead<TDir>(SaveStreamCodec<TDir> s, int count)
        where TDir : struct, ISaveDirection
    {
        if (s is not SaveStreamReader { ReadAhead: { Weapons.Count: var n } ahead } r
            || !ReferenceEquals(r.Data, ahead.Plain) || r.Position != ahead.WeaponsAt + 4 || n != count
            || ahead.TakeWeapons() is not { } built)
        {
            return false;
        }
        r.ReadAhead = null;
        foreach (var uo in built)
        {
            vItemList.Add(uo);
        }
        r.Seek(ahead.WeaponsEnd);
        LastLoadWeaponsReadAhead = count;
        return true;
    }

    /// <summary>
    /// A flag for whether the text is there, then the text when it is; an absent one keeps its
    /// value. The writer flags only a text that is not empty, so an empty one flagged is damage.
    /// </summary>
    private static void OptionalText<TDir>(SaveStreamCodec<TDir> s, ref string text)
        where TDir : struct, ISaveDirection
    {
        var present = text.Length > 0;
        s.Bool(ref present);
        if (!present)
        {
            return;
        }
        var value = text;
        s.String(ref value);
        if (value.Length == 0)
        {
            throw new SaveStreamException("a text flagged as present is empty");
        }
        text = value;
    }

    /// <summary>The building of key <paramref name="k"/>; a stored key the game lacks is an error.</summary>
    private VillageInfo Building(int k) =>
        vVillageDataList.TryGetValue((BuildingType)k, out var v)
            ? v
            : throw new SaveStreamException($"a stored building {k} beyond the {vVillageDataList.Count} of the game");

    /// <summary>One value per element; a stored element beyond the seven is read past.</summary>
    private static void TransferElements<TDir>(SaveStreamCodec<TDir> s, Dictionary<AttributeType, int> values, int count)
        where TDir : struct, ISaveDirection
    {
        for (var a = 0; a < count; a++)
        {
            var value = a < ElementCount && !s.Reading ? values.GetValueOrDefault((AttributeType)a) : 0;
            s.Int(ref value);
            if (s.Reading && a < ElementCount)
            {
                values[(AttributeType)a] = value;
            }
        }
    }

    internal void TransferWeapon<TDir>(SaveStreamCodec<TDir> s, UniversalObject uo)
        where TDir : struct, ISaveDirection
    {
        var st = uo.stat;
        var skills = uo.vSkill;
        // most of a late save: one record, reserved whole by the writer
        var r = s.BeginRecord(WeaponRecordBytes + SkillRecordBytes * skills.Count);
        r.Int(ref uo.ItemInfoIndex);
        r.Int(ref uo.UniversalIndex);
        r.Enum(ref uo.eDungeonType);
        r.Long(ref st.sMinAtt);
        r.Long(ref st.sMaxAtt);
        r.Thousandths(ref st.sAttSpeed);
        r.Int(ref st.sCriticalDamage);
        r.Thousandths(ref st.sCriticalPercent);
        r.Int(ref st.sDurability);
        r.Int(ref st.sDurabilityMax);
        r.Int(ref st.sGrade);
        r.Int(ref st.sReinforcement);
        r.Int(ref st.sReinforceSuccessAccPercent);
        r.Int(ref st.sLevel);
        r.Int(ref st.sExp);
        r.Enum(ref st.mAttributeType);
        r.Bool(ref st.mLock);
        r.Bool(ref st.mUseFlag);
        if (r.Reading)
        {
            ApplyWeaponRows(uo);
        }

        var count = r.Count(skills.Count);
        if (r.Reading)
        {
            skills.Capacity = Math.Min(count, MaxWeaponSkills);
        }
        for (var j = 0; j < count; j++)
        {
            var skill = r.Reading ? new SkillItem() : skills[j];
            r.Int(ref skill.nSkillIndex);
            r.Int(ref skill.mLevel);
            r.Thousandths(ref skill.mAbility);
            if (!r.Reading || j >= MaxWeaponSkills)
            {
                // a weapon keeps seven skills; further stored ones are read past
                continue;
            }
            if (skill.nSkillIndex != -1)
            {
                // stored positions count in the tier-0 lists (every tier lists a grade's skills in
                // one order); a row the table no longer has keeps the stored index, level and ability
                if (TryGetSkillInfo(st.sGrade - 1, 0, j == 0 ? SkillUseType.Active : SkillUseType.Passive, skill.nSkillIndex, out skill.mSkillInfo)
                    && skill.mSkillInfo.mAbilityPercent.Min == skill.mSkillInfo.mAbilityPercent.Max)
                {
                    // a row of one value was never rolled: it holds what the table says now (the
                    // stuns were stored as 100 seconds once)
                    skill.mAbility = skill.mSkillInfo.mAbilityPercent.Min;
                }
            }
            skills.Add(skill);
        }
        r.End();
        if (r.Reading)
        {
            // the socketed runes come with the later blocks
            uo.vRuneSlot.Clear();
            uo.InitAbility();
        }
    }

    /// <summary>What the weapon's template and the tables give a loaded weapon, not kept in the stream.</summary>
    private void ApplyWeaponRows(UniversalObject uo)
    {
        var s = uo.stat;
        var template = mWeaponData!.GetWeaponInfo(uo.ItemInfoIndex);
        uo.SpriteName = template.mSpriteName;
        uo.UniversalName = template.mName;
        s.sAttributeStoneMin = template.mAttributeStone.Min;
        s.sAttributeStoneMax = template.mAttributeStone.Max;
        s.sSellCost = template.mSellCost;
        s.mLegendFlag = template.mLegendFlag;
        s.sTier = template.mTier;
        var grade = s.sGrade - 1;
        if (grade < 0 || grade >= Common.MaxLevel.Length)
        {
            throw new SaveStreamException($"weapon {uo.UniversalIndex} has grade {s.sGrade}");
        }
        s.sMaxReinforcement = Common.MaxReinforceValue[grade];
        s.sReinforceAccPercent = Common.ReinforceAbilityValue[grade] * s.sReinforcement;
        s.sMaxLevel = Common.MaxLevel[grade];
        s.sExpMax = mWeaponeLevelData!.GetWeaponInfo(grade, s.sLevel).mExp;
    }

    private bool TryGetSkillInfo(int grade, int tier, SkillUseType use, int order, out QMData.SkillInfo info)
    {
        info = default;
        if (mSkillData is null
            || !mSkillData.mData.TryGetValue((Grade)grade, out var tiers)
            || !tiers.TryGetValue(tier, out var uses)
            || !uses.TryGetValue(use, out var list)
            || (uint)order >= (uint)list.Count)
        {
            return false;
        }
        info = list[order];
        return true;
    }

    private void TransferDungeon<TDir>(SaveStreamCodec<TDir> s, DungeonData d)
        where TDir : struct, ISaveDirection
    {
        s.Enum(ref d.mDungeonType);
        s.Int(ref d.sDungeonLevel);
        s.Int(ref d.sDungeonBestLevel);
        s.Int(ref d.mMonsterIndex);
        for (var k = 0; k < d.mUseEquipIndex.Length; k++)
        {
            s.Int(ref d.mUseEquipIndex[k]);
        }
        for (var k = 0; k < d.mOpenEquipFlag.Length; k++)
        {
            s.Bool(ref d.mOpenEquipFlag[k]);
            // an open slot keeps only a weapon that exists; a closed slot holds none
            if (s.Reading && (!d.mOpenEquipFlag[k] || GetInventoryItem(d.mUseEquipIndex[k]) is null))
            {
                d.mUseEquipIndex[k] = -1;
            }
        }
        s.Int(ref d.mPartyLevel);
        // the nearest 32-bit value here; the exact one follows in a later block
        s.Reduced(ref d.mPartyExp);
        if (s.Reading && d.mPartyExp < 0)
        {
            // experience is never below none: a stream of the 32-bit days that holds a negative
            // value held experience that had wrapped past the most 32 bits hold
            d.mPartyExp += 1L << 32;
        }
        s.Int(ref d.mPartyMaxExp);
        s.Bool(ref d.mUnlockFlag);
        s.Reduced(ref d.mPlayTime);
    }

    private static void TransferRanking<TDir>(SaveStreamCodec<TDir> s, RankingData rank)
        where TDir : struct, ISaveDirection
    {
        s.Int(ref rank.nFloor);
        s.Int(ref rank.nPartyLevel);
        s.Int(ref rank.nPrevRanking);
        s.Int(ref rank.nNowRanking);
        for (var k = 0; k < RankingSlotCount; k++)
        {
            s.Int(ref rank.vUOs[k].ItemInfoIndex);
            s.Int(ref rank.vUOs[k].UniversalIndex);
            s.Int(ref rank.vHeroInfo[k].nUseJobIndex);
            s.Int(ref rank.vHeroInfo[k].nLevel);
            s.Int(ref rank.vHeroInfo[k].nReinforce);
        }
    }
}
