using System.Diagnostics;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// The first block of the save stream: identity, balances, weapons, dungeons, village, heroes and
/// jobs, missions, buffs, rankings, packages and the tutorial, up to the point where later versions
/// began to append.
/// </summary>
public partial class DataManager
{
    /// <summary>Ranking snapshots of the first block: dungeon types 0 to 12.</summary>
    public const int FirstBlockRankingCount = 13;

    public const int ElementCount = 7;
    public const int MaxWeaponSkills = 7;

    // the smallest stored records, for skipping those the state has no place for
    private const int JobRecordBytes = 1 + 4 + 4;
    private const int PairRecordBytes = 4 + 4;
    private const int GroupRecordBytes = 4 + 4 + 4;

    private void WriteFirstBlock(SaveStreamWriter w)
    {
        w.Mark();
        w.WriteBool(UniqueID.Length > 0);
        if (UniqueID.Length > 0)
        {
            w.WriteString(UniqueID);
        }
        w.Mark();
        w.WriteBool(mServerConfirmToken.Length > 0);
        if (mServerConfirmToken.Length > 0)
        {
            w.WriteString(mServerConfirmToken);
        }
        w.Mark();
        w.WriteReserved();
        w.Mark();
        w.WriteReserved();
        w.Mark();
        w.WriteBool(FirstFlag);
        w.Mark();
        w.WriteLong(sGold);
        w.Mark();
        w.WriteInt(sCash);
        w.Mark();
        w.WriteInt(sRebirthPoint);
        w.Mark();
        w.WriteInt(sVillagePoint);
        w.Mark();
        w.WriteInt(sMagicPowderPoint);
        w.Mark();
        w.WriteInt(mSpecialTicket);
        w.Mark();
        w.WriteThousandths(SpecialTicketTime);
        w.Mark();
        w.WriteLong(sTotalPlayLongTime);
        w.Mark();
        w.WriteLong(mMagicDungeonRewardGetTime);
        w.Mark();
        w.WriteInt(sItemInventoryValue);
        w.Mark();
        w.WriteInt(sGuideMissionOrder);
        w.Mark();
        w.WriteInt(sGuideMissionNowValue);
        w.Mark();
        w.WriteInt(mUniqueItemIndex);
        w.Mark();
        w.WriteInt(DeckBackUp);
        w.Mark();
        w.WriteInt(sMagicStoneDaily30);
        w.Mark();
        w.WriteInt(sMagicStoneDaily150);
        w.Mark();
        w.WriteInt(sGambleNormal);
        w.Mark();
        w.WriteInt(sGambleBest);
        w.Mark();
        foreach (var t in sGambleDefines)
        {
            w.WriteInt(t);
        }
        w.Mark();
        w.WriteInt(sAutoRepairTicket);
        w.Mark();
        w.WriteInt(sRefundGold);
        w.WriteInt(sRefundMagicStone);
        w.WriteInt(sRefundMagicPowder);
        w.Mark();
        w.WriteDate(mLastDateMagicStoneDaily30);
        w.WriteDate(mLastDateMagicStoneDaily150);
        w.Mark();
        w.WriteLong(sGiftMagicStoneTimeBackup);
        w.Mark();
        w.WriteReserved();
        w.Mark();
        foreach (var t in sGradeTierBackup)
        {
            w.WriteInt(t);
        }
        w.Mark();
        w.WriteBool(mBGMFlag);
        w.WriteBool(mSoundFlag);
        w.WriteBool(mNotiFlag);
        w.Mark();
        w.WriteDate(QMTime.Time);

        w.Mark();
        w.WriteInt(vItemList.Count);
        foreach (var uo in vItemList)
        {
            WriteWeapon(w, uo);
        }

        w.Mark();
        w.WriteInt(vDungeonDataList.Count);
        for (var i = 0; i < vDungeonDataList.Count; i++)
        {
            WriteDungeon(w, vDungeonDataList[(DungeonType)i]);
        }

        w.Mark();
        w.WriteInt(ElementCount);
        for (var a = 0; a < ElementCount; a++)
        {
            w.WriteInt(vAttributeStone.GetValueOrDefault((AttributeType)a));
        }
        for (var a = 0; a < ElementCount; a++)
        {
            w.WriteInt(vAttributePowder.GetValueOrDefault((AttributeType)a));
        }

        w.Mark();
        w.WriteInt(Common.TownUpgradeStructureCount);
        for (var k = 0; k < Common.TownUpgradeStructureCount; k++)
        {
            w.WriteInt(TownStructureLevel[k]);
            w.WriteInt(TownStructureLevelImageIndex[k]);
        }

        w.Mark();
        w.WriteInt(vVillageAbilityDataList.Count);
        for (var k = 0; k < vVillageAbilityDataList.Count; k++)
        {
            w.WriteInt(vVillageAbilityDataList.TryGetValue((VillageAbilityType)k, out var a) ? a.mLevel : 0);
        }

        w.Mark();
        w.WriteInt(vVillageDataList.Count);
        for (var k = 0; k < vVillageDataList.Count; k++)
        {
            var v = vVillageDataList[(BuildingType)k];
            w.WriteReduced(v.mNowExp);
            w.WriteReduced(v.mBuildNowTime);
            w.WriteInt(v.mLevel);
            w.WriteBool(v.BuildingFlag);
        }

        w.Mark();
        w.WriteInt(vHeroList.Count);
        foreach (var h in vHeroList)
        {
            w.WriteInt(h.nLevel);
            w.WriteInt(h.nUseJobIndex);
        }

        w.Mark();
        w.WriteInt(vHeroJobList.Count);
        foreach (var j in vHeroJobList)
        {
            w.WriteBool(j.bIsOpened);
            w.WriteInt(j.nReinforce);
            w.WriteInt(j.nUseHeroIndex);
        }

        w.Mark();
        w.WriteInt(OpenWeaponSlotState.Length);
        foreach (var open in OpenWeaponSlotState)
        {
            w.WriteBool(open);
        }

        w.Mark();
        w.WriteInt(vAchievementList.Count);
        for (var k = 0; k < vAchievementList.Count; k++)
        {
            vAchievementList.TryGetValue((AchievementType)k, out var a);
            w.WriteInt(a?.nOrder ?? 0);
            w.WriteInt(a?.nNowCompleteCount ?? 0);
        }

        w.Mark();
        w.WriteInt(mLegendForgeInfoList.Count);
        foreach (var l in mLegendForgeInfoList)
        {
            w.WriteInt(l.nGetCount);
            w.WriteInt(l.nReinforce);
        }

        w.Mark();
        w.WriteInt(vWeaponUseInfo.Count);
        foreach (var g in vWeaponUseInfo)
        {
            w.WriteInt(g.nGetCount);
            w.WriteInt(g.nSellCount);
            w.WriteInt(g.nReinforceCount);
        }

        w.Mark();
        w.WriteInt(vMagicStoneBuyCountList.Count);
        for (var k = 0; k < vMagicStoneBuyCountList.Count; k++)
        {
            w.WriteInt(vMagicStoneBuyCountList.GetValueOrDefault(k));
        }

        w.Mark();
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            for (var b = 0; b < (int)BuffType.Max; b++)
            {
                w.WriteReduced(vBuffData[(DungeonType)t][(BuffType)b].fTime);
            }
        }

        w.Mark();
        for (var t = 0; t < FirstBlockRankingCount; t++)
        {
            WriteRanking(w, vRankingList[(DungeonType)t]);
        }

        w.Mark();
        w.WriteInt(vTotalRankingScore.Min);
        w.WriteInt(vTotalRankingScore.Max);

        w.Mark();
        w.WriteInt(vSentdInfo.Count);
        for (var k = 0; k < vSentdInfo.Count; k++)
        {
            w.WriteInt(vSentdInfo.GetValueOrDefault((DungeonType)k));
        }

        w.Mark();
        w.WriteInt(vPackageBuyInfo.Count);
        for (var k = 0; k < vPackageBuyInfo.Count; k++)
        {
            w.WriteBool(vPackageBuyInfo.GetValueOrDefault(k));
        }

        w.Mark();
        w.WriteInt(vPackageConditionList.Count);
        foreach (var p in vPackageConditionList)
        {
            w.WriteInt((int)p.eConditionType);
            w.WriteInt(p.nConditionValue);
            w.WriteInt((int)p.eRewardType);
            w.WriteInt(p.nRewardCount);
        }

        w.Mark();
        w.WriteBool(mReviewFlag);
        w.Mark();
        w.WriteInt(mTutorialMainProgressIndex);
        w.Mark();
        w.WriteBool(mTutorialCompleteFlag);
        w.WriteBool(mTutorialTownCompleteFlag);
        w.WriteBool(mTutorialJobCompleteFlag);

        w.Mark();
        var gp = mGPAchivementData?.mDirectData;
        w.WriteInt(gp?.Count ?? 0);
        if (gp is not null)
        {
            foreach (var a in gp)
            {
                w.WriteBool(a.bCompleteFlag);
            }
        }

        w.Mark();
        w.WriteInt(vPackageHeroBuyBackupList.Count);
        foreach (var p in vPackageHeroBuyBackupList)
        {
            w.WriteInt(p);
        }
    }

    private static void WriteWeapon(SaveStreamWriter w, UniversalObject uo)
    {
        var s = uo.stat;
        var skills = uo.vSkill;
        var r = w.BeginRecord(WeaponRecordBytes + SkillRecordBytes * skills.Count);
        r.Int(uo.ItemInfoIndex);
        r.Int(uo.UniversalIndex);
        r.Int((int)uo.eDungeonType);
        r.Long(s.sMinAtt);
        r.Long(s.sMaxAtt);
        r.Thousandths(s.sAttSpeed);
        r.Int(s.sCriticalDamage);
        r.Thousandths(s.sCriticalPercent);
        r.Int(s.sDurability);
        r.Int(s.sDurabilityMax);
        r.Int(s.sGrade);
        r.Int(s.sReinforcement);
        r.Int(s.sReinforceSuccessAccPercent);
        r.Int(s.sLevel);
        r.Int(s.sExp);
        r.Int((int)s.mAttributeType);
        r.Bool(s.mLock);
        r.Bool(s.mUseFlag);
        r.Int(skills.Count);
        for (var j = 0; j < skills.Count; j++)
        {
            var skill = skills[j];
            r.Int(skill.nSkillIndex);
            r.Int(skill.mLevel);
            r.Thousandths(skill.mAbility);
        }
        Debug.Assert(r.Full);
    }

    private static void WriteDungeon(SaveStreamWriter w, DungeonData d)
    {
        w.WriteInt((int)d.mDungeonType);
        w.WriteInt(d.sDungeonLevel);
        w.WriteInt(d.sDungeonBestLevel);
        w.WriteInt(d.mMonsterIndex);
        foreach (var index in d.mUseEquipIndex)
        {
            w.WriteInt(index);
        }
        foreach (var open in d.mOpenEquipFlag)
        {
            w.WriteBool(open);
        }
        w.WriteInt(d.mPartyLevel);
        w.WriteInt(d.mPartyExp);
        w.WriteInt(d.mPartyMaxExp);
        w.WriteBool(d.mUnlockFlag);
        w.WriteReduced(d.mPlayTime);
    }

    private static void WriteRanking(SaveStreamWriter w, RankingData rank)
    {
        w.WriteInt(rank.nFloor);
        w.WriteInt(rank.nPartyLevel);
        w.WriteInt(rank.nPrevRanking);
        w.WriteInt(rank.nNowRanking);
        for (var s = 0; s < RankingSlotCount; s++)
        {
            w.WriteInt(rank.vUOs[s].ItemInfoIndex);
            w.WriteInt(rank.vUOs[s].UniversalIndex);
            w.WriteInt(rank.vHeroInfo[s].nUseJobIndex);
            w.WriteInt(rank.vHeroInfo[s].nLevel);
            w.WriteInt(rank.vHeroInfo[s].nReinforce);
        }
    }

    private void ReadFirstBlock(SaveStreamReader r)
    {
        if (r.ReadBool())
        {
            UniqueID = r.ReadString();
        }
        if (r.ReadBool())
        {
            mServerConfirmToken = r.ReadString();
        }
        r.ReadInt();
        r.ReadInt();
        FirstFlag = r.ReadBool();
        sGold = r.ReadLong();
        sCash = r.ReadInt();
        var rebirth = r.ReadInt();
        if (rebirth < 0)
        {
            sRebirthPoint64 = 0;
            sRebirthPoint = 0;
        }
        else
        {
            sRebirthPoint = rebirth;
            sRebirthPoint64 = rebirth;
        }
        sVillagePoint = r.ReadInt();
        sMagicPowderPoint = r.ReadInt();
        mSpecialTicket = r.ReadInt();
        SpecialTicketTime = r.ReadThousandths();
        SpecialTicketChargeFlag = mSpecialTicket < Common.SpecialTicketMax;
        sTotalPlayLongTime = r.ReadLong();
        mMagicDungeonRewardGetTime = r.ReadLong();
        sItemInventoryValue = r.ReadInt();
        sGuideMissionOrder = r.ReadInt();
        sGuideMissionNowValue = r.ReadInt();
        mUniqueItemIndex = r.ReadInt();
        DeckBackUp = r.ReadInt();
        sMagicStoneDaily30 = r.ReadInt();
        sMagicStoneDaily150 = r.ReadInt();
        sGambleNormal = Math.Max(0, r.ReadInt());
        sGambleBest = Math.Max(0, r.ReadInt());
        for (var i = 0; i < sGambleDefines.Length; i++)
        {
            sGambleDefines[i] = r.ReadInt();
        }
        sAutoRepairTicket = r.ReadInt();
        sRefundGold = r.ReadInt();
        sRefundMagicStone = r.ReadInt();
        sRefundMagicPowder = r.ReadInt();
        mLastDateMagicStoneDaily30 = r.ReadDate();
        mLastDateMagicStoneDaily150 = r.ReadDate();
        sGiftMagicStoneTimeBackup = r.ReadLong();
        r.ReadInt();
        for (var i = 0; i < sGradeTierBackup.Length; i++)
        {
            sGradeTierBackup[i] = r.ReadInt();
        }
        // music and sound come from the preferences; the notification switch is the player's own
        r.ReadBool();
        r.ReadBool();
        mNotiFlag = r.ReadBool();
        mLastSaveDateTime = r.ReadDate();

        var weapons = r.ReadCount();
        vItemList.Clear();
        vItemList.Capacity = Math.Max(vItemList.Capacity, r.Fit(weapons, WeaponRecordBytes));
        for (var i = 0; i < weapons; i++)
        {
            vItemList.Add(ReadWeapon(r));
        }

        var dungeons = r.ReadCount();
        for (var i = 0; i < dungeons; i++)
        {
            if (!vDungeonDataList.TryGetValue((DungeonType)i, out var d))
            {
                throw new SaveStreamException($"a stored dungeon {i} beyond the {vDungeonDataList.Count} of the game");
            }
            ReadDungeon(r, d);
        }
        ItemCopyCheck();

        var elements = r.ReadCount();
        for (var a = 0; a < elements; a++)
        {
            var v = r.ReadInt();
            if (a < ElementCount)
            {
                vAttributeStone[(AttributeType)a] = v;
            }
        }
        for (var a = 0; a < elements; a++)
        {
            var v = r.ReadInt();
            if (a < ElementCount)
            {
                vAttributePowder[(AttributeType)a] = v;
            }
        }

        var structures = r.ReadCount();
        for (var k = 0; k < structures; k++)
        {
            if (k >= TownStructureLevel.Length)
            {
                throw new SaveStreamException($"a stored town structure {k} beyond the {TownStructureLevel.Length} of the game");
            }
            TownStructureLevel[k] = r.ReadInt();
            TownStructureLevelImageIndex[k] = r.ReadInt();
        }

        var abilities = r.ReadCount();
        for (var k = 0; k < abilities; k++)
        {
            if (!vVillageAbilityDataList.TryGetValue((VillageAbilityType)k, out var a))
            {
                throw new SaveStreamException($"a stored village ability {k} beyond the {vVillageAbilityDataList.Count} of the game");
            }
            a.mLevel = r.ReadInt();
        }

        var buildings = r.ReadCount();
        for (var k = 0; k < buildings; k++)
        {
            if (!vVillageDataList.TryGetValue((BuildingType)k, out var v))
            {
                throw new SaveStreamException($"a stored building {k} beyond the {vVillageDataList.Count} of the game");
            }
            v.mNowExp = r.ReadInt();
            v.mBuildNowTime = r.ReadInt();
            v.mLevel = r.ReadInt();
            v.BuildingFlag = r.ReadBool();
        }

        var heroes = r.ReadCount();
        for (var i = 0; i < heroes; i++)
        {
            if (i >= vHeroList.Count)
            {
                r.Skip(PairRecordBytes);
                continue;
            }
            vHeroList[i].nLevel = r.ReadInt();
            vHeroList[i].nUseJobIndex = r.ReadInt();
        }

        var jobs = r.ReadCount();
        for (var i = 0; i < vHeroJobList.Count; i++)
        {
            var job = vHeroJobList[i];
            if (i < jobs)
            {
                job.bIsOpened = r.ReadBool();
                job.nReinforce = r.ReadInt();
                job.nUseHeroIndex = r.ReadInt();
            }
            else
            {
                job.bIsOpened = false;
                job.nReinforce = FreshJobReinforce(i);
                job.nUseHeroIndex = -1;
            }
        }
        for (var i = vHeroJobList.Count; i < jobs; i++)
        {
            r.Skip(JobRecordBytes);
        }

        var slots = r.ReadCount();
        for (var i = 0; i < slots; i++)
        {
            var open = r.ReadBool();
            if (i < OpenWeaponSlotState.Length)
            {
                OpenWeaponSlotState[i] = open;
            }
        }

        var achievements = r.ReadCount();
        for (var k = 0; k < achievements; k++)
        {
            if (!vAchievementList.TryGetValue((AchievementType)k, out var a))
            {
                r.Skip(PairRecordBytes);
                continue;
            }
            a.nOrder = r.ReadInt();
            a.nNowCompleteCount = r.ReadInt();
        }

        var forges = r.ReadCount();
        for (var i = 0; i < forges; i++)
        {
            if (i >= mLegendForgeInfoList.Count)
            {
                r.Skip(PairRecordBytes);
                continue;
            }
            mLegendForgeInfoList[i].nGetCount = r.ReadInt();
            mLegendForgeInfoList[i].nReinforce = r.ReadInt();
        }

        var groups = r.ReadCount();
        for (var i = 0; i < groups; i++)
        {
            if (i >= vWeaponUseInfo.Count)
            {
                r.Skip(GroupRecordBytes);
                continue;
            }
            var g = vWeaponUseInfo[i];
            g.nGetCount = r.ReadInt();
            g.nSellCount = r.ReadInt();
            g.nReinforceCount = r.ReadInt();
        }

        var products = r.ReadCount();
        for (var k = 0; k < products; k++)
        {
            vMagicStoneBuyCountList[k] = r.ReadInt();
        }

        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            for (var b = 0; b < (int)BuffType.Max; b++)
            {
                // the float time of older versions moves into the 64-bit one
                var buff = vBuffData[(DungeonType)t][(BuffType)b];
                buff.fTime = r.ReadInt();
                buff.longTime = (long)buff.fTime;
                buff.fTime = 0;
            }
        }

        for (var t = 0; t < FirstBlockRankingCount; t++)
        {
            ReadRanking(r, vRankingList[(DungeonType)t]);
        }

        vTotalRankingScore.Min = r.ReadInt();
        vTotalRankingScore.Max = r.ReadInt();

        var sent = r.ReadCount();
        for (var k = 0; k < sent; k++)
        {
            vSentdInfo[(DungeonType)k] = r.ReadInt();
        }

        var packages = r.ReadCount();
        for (var k = 0; k < packages; k++)
        {
            vPackageBuyInfo[k] = r.ReadBool();
        }

        var conditions = r.ReadCount();
        vPackageConditionList.Clear();
        for (var i = 0; i < conditions; i++)
        {
            var p = new PackageConditionProduct { nIndex = i };
            p.eConditionType = (PackageConditionType)r.ReadInt();
            p.nConditionValue = r.ReadInt();
            p.eRewardType = (RewardType)r.ReadInt();
            p.nRewardCount = r.ReadInt();
            vPackageConditionList.Add(p);
        }

        mReviewFlag = r.ReadBool();
        mTutorialMainProgressIndex = r.ReadInt();
        mTutorialCompleteFlag = r.ReadBool();
        mTutorialTownCompleteFlag = r.ReadBool();
        mTutorialJobCompleteFlag = r.ReadBool();

        var gpCount = r.ReadCount();
        var gp = mGPAchivementData?.mDirectData;
        for (var i = 0; i < gpCount; i++)
        {
            var done = r.ReadBool();
            if (gp is not null && i < gp.Count)
            {
                gp[i].bCompleteFlag = done;
            }
        }

        var heroPackages = r.ReadCount();
        vPackageHeroBuyBackupList.Clear();
        for (var i = 0; i < heroPackages; i++)
        {
            vPackageHeroBuyBackupList.Add(r.ReadInt());
        }
    }

    /// <summary>A stored weapon without its skills: the fixed fields and the skill count.</summary>
    private const int WeaponRecordBytes = 3 * 4 + 2 * 8 + 4 + 4 + 4 + 7 * 4 + 4 + 2 + 4;

    private const int SkillRecordBytes = 4 + 4 + 4;

    private UniversalObject ReadWeapon(SaveStreamReader r)
    {
        var uo = new UniversalObject();
        var s = uo.stat;
        uo.ItemInfoIndex = r.ReadInt();
        uo.UniversalIndex = r.ReadInt();
        uo.eDungeonType = (DungeonType)r.ReadInt();
        s.sMinAtt = r.ReadLong();
        s.sMaxAtt = r.ReadLong();
        s.sAttSpeed = r.ReadThousandths();
        s.sCriticalDamage = r.ReadInt();
        s.sCriticalPercent = r.ReadThousandths();
        s.sDurability = r.ReadInt();
        s.sDurabilityMax = r.ReadInt();
        s.sGrade = r.ReadInt();
        s.sReinforcement = r.ReadInt();
        s.sReinforceSuccessAccPercent = r.ReadInt();
        s.sLevel = r.ReadInt();
        s.sExp = r.ReadInt();
        s.mAttributeType = (AttributeType)r.ReadInt();
        s.mLock = r.ReadBool();
        s.mUseFlag = r.ReadBool();

        // what the template and the tables give, not kept in the stream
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

        var skills = r.ReadCount();
        uo.vSkill.Capacity = Math.Min(skills, MaxWeaponSkills);
        for (var j = 0; j < skills; j++)
        {
            var skill = new SkillItem { nSkillIndex = r.ReadInt(), mLevel = r.ReadInt(), mAbility = r.ReadThousandths() };
            if (j >= MaxWeaponSkills)
            {
                // a weapon keeps seven skills; further stored ones are read past
                continue;
            }
            if (skill.nSkillIndex != -1)
            {
                // stored positions count in the tier-0 lists (every tier lists a grade's skills in
                // one order); a row the table no longer has keeps the stored index, level and ability
                TryGetSkillInfo(grade, 0, j == 0 ? SkillUseType.Active : SkillUseType.Passive, skill.nSkillIndex, out skill.mSkillInfo);
            }
            uo.vSkill.Add(skill);
        }
        uo.vRuneSlot.Clear();
        uo.InitAbility();
        return uo;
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

    private void ReadDungeon(SaveStreamReader r, DungeonData d)
    {
        d.mDungeonType = (DungeonType)r.ReadInt();
        d.sDungeonLevel = r.ReadInt();
        d.sDungeonBestLevel = r.ReadInt();
        d.mMonsterIndex = r.ReadInt();
        for (var s = 0; s < d.mUseEquipIndex.Length; s++)
        {
            d.mUseEquipIndex[s] = r.ReadInt();
        }
        for (var s = 0; s < d.mOpenEquipFlag.Length; s++)
        {
            d.mOpenEquipFlag[s] = r.ReadBool();
            // an open slot keeps only a weapon that exists; a closed slot holds none
            if (!d.mOpenEquipFlag[s] || GetInventoryItem(d.mUseEquipIndex[s]) is null)
            {
                d.mUseEquipIndex[s] = -1;
            }
        }
        d.mPartyLevel = r.ReadInt();
        d.mPartyExp = r.ReadInt();
        d.mPartyMaxExp = r.ReadInt();
        d.mUnlockFlag = r.ReadBool();
        d.mPlayTime = r.ReadInt();
    }

    private static void ReadRanking(SaveStreamReader r, RankingData rank)
    {
        rank.nFloor = r.ReadInt();
        rank.nPartyLevel = r.ReadInt();
        rank.nPrevRanking = r.ReadInt();
        rank.nNowRanking = r.ReadInt();
        for (var s = 0; s < RankingSlotCount; s++)
        {
            rank.vUOs[s].ItemInfoIndex = r.ReadInt();
            rank.vUOs[s].UniversalIndex = r.ReadInt();
            rank.vHeroInfo[s].nUseJobIndex = r.ReadInt();
            rank.vHeroInfo[s].nLevel = r.ReadInt();
            rank.vHeroInfo[s].nReinforce = r.ReadInt();
        }
    }
}
