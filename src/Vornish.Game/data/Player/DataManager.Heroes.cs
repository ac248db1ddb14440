using QMData;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// The heroes of the five normal parties and their jobs: the heroes' attack from their levels, the
/// jobs' values and prices from their reinforcement, wearing a job, the job bonus the battle
/// reads, the portraits, and the rebirth's reset of the normal dungeons.
/// </summary>
public partial class DataManager
{
    /// <summary>Every hero's attack: the "VillageHero" row's attack times the levels bought.</summary>
    public void HeroAbilityRefresh()
    {
        if (mVillageHeroData is not { } heroes)
        {
            return;
        }
        for (var i = 0; i < vHeroList.Count; i++)
        {
            var h = vHeroList[i];
            h.nAttackValue = heroes.GetData((DungeonType)(i / VillageHeroData.HeroesPerDungeon), i % VillageHeroData.HeroesPerDungeon).nAttackValue * h.nLevel;
        }
    }

    // ---- job values ---------------------------------------------------------------------------------

    /// <summary>
    /// Every job's ability types and values at its reinforcement; the price of the next
    /// reinforcement only for the jobs some hero wears (the others keep theirs). At game start
    /// the wearers are made to agree first, so that a damaged save cannot put one job on two heroes.
    /// </summary>
    public void JobInitialize()
    {
        if (mHeroJobData is null)
        {
            return;
        }
        RepairJobWearers();
        for (var j = 0; j < vHeroJobList.Count; j++)
        {
            JobValues(j);
            if (IsJobWorn(j))
            {
                JobPrice(j);
            }
        }
    }

    /// <summary>
    /// With <paramref name="All"/>: price, types and values of every job some hero wears; without:
    /// of job <paramref name="index"/> alone.
    /// </summary>
    public void JobAbilityRefresh(int index, bool All)
    {
        if (mHeroJobData is null)
        {
            return;
        }
        if (!All)
        {
            if (IsJob(index))
            {
                JobPrice(index);
                JobValues(index);
            }
            return;
        }
        for (var j = 0; j < vHeroJobList.Count; j++)
        {
            if (IsJobWorn(j))
            {
                JobPrice(j);
                JobValues(j);
            }
        }
    }

    private void JobValues(int j)
    {
        var row = mHeroJobData!.GetData(j);
        var info = vHeroJobList[j];
        info.eAbility1Type = row.mAbility1Type;
        info.eAbility2Type = row.mAbility2Type;
        info.fAbility1Value = AbilityAt(row, 0, info.nReinforce);
        info.fAbility2Value = AbilityAt(row, 1, info.nReinforce);
    }

    private void JobPrice(int j) => vHeroJobList[j].nReinforceCost = ReinforcePriceAt(mHeroJobData!.GetData(j), vHeroJobList[j].nReinforce);

    /// <summary>Ability 1 (<paramref name="order"/> 0) or 2 of a job row at a reinforcement: value + acc x reinforcement.</summary>
    public static float AbilityAt(HeroJobLocalData row, int order, float reinforce) =>
        order == 0 ? row.mAbility1Value + row.mAbility1Acc * reinforce : row.mAbility2Value + row.mAbility2Acc * reinforce;

    /// <summary>The magic stones of the reinforcement after <paramref name="reinforce"/>.</summary>
    public static int ReinforcePriceAt(HeroJobLocalData row, int reinforce) => row.mReinforceCost + row.mReinforceCostAcc * reinforce;

    private bool IsJob(int j) => (uint)j < (uint)vHeroJobList.Count;

    private bool IsHero(int h) => (uint)h < (uint)vHeroList.Count;

    private bool IsJobWorn(int j)
    {
        foreach (var h in vHeroList)
        {
            if (h.nUseJobIndex == j)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A job names one wearer and a hero wears one job: a job index outside the list is no job, a
    /// second hero on the same job loses it, and a job whose named wearer wears something else is free.
    /// </summary>
    private void RepairJobWearers()
    {
        foreach (var job in vHeroJobList)
        {
            if (job.nIndex != 0 && (!IsHero(job.nUseHeroIndex) || vHeroList[job.nUseHeroIndex].nUseJobIndex != job.nIndex))
            {
                job.nUseHeroIndex = -1;
            }
        }
        for (var i = 0; i < vHeroList.Count; i++)
        {
            var h = vHeroList[i];
            if (!IsJob(h.nUseJobIndex))
            {
                h.nUseJobIndex = 0;
            }
            if (h.nUseJobIndex == 0)
            {
                continue;
            }
            var job = vHeroJobList[h.nUseJobIndex];
            if (job.nUseHeroIndex == -1)
            {
                job.nUseHeroIndex = i;
            }
            else if (job.nUseHeroIndex != i)
            {
                h.nUseJobIndex = 0;
            }
        }
    }

    // ---- wearing and opening --------------------------------------------------------------------------

    /// <summary>
    /// Puts a job on a hero: the hero's job before is free again; a job another hero wears moves to
    /// this hero and leaves the other without a job (the caller refreshes every party, so that the
    /// other party's DPS follows). Then the worn jobs' values are recomputed.
    /// </summary>
    public void UseHeroJob(int heroIndex, int jobIndex)
    {
        if (!IsHero(heroIndex) || !IsJob(jobIndex))
        {
            return;
        }
        var hero = vHeroList[heroIndex];
        if (IsJob(hero.nUseJobIndex))
        {
            vHeroJobList[hero.nUseJobIndex].nUseHeroIndex = -1;
        }
        var job = vHeroJobList[jobIndex];
        var other = job.nUseHeroIndex;
        if (jobIndex != 0 && other != heroIndex && IsHero(other) && vHeroList[other].nUseJobIndex == jobIndex)
        {
            vHeroList[other].nUseJobIndex = 0;
        }
        hero.nUseJobIndex = jobIndex;
        job.nUseHeroIndex = heroIndex;
        JobAbilityRefresh(0, true);
    }

    /// <summary>
    /// Opens every locked regular job whose village points are reached (special jobs come only
    /// from the store); true when at least one opened. Runs after each gain of village points.
    /// </summary>
    public bool OpenHeroRefresh()
    {
        if (mHeroJobData is not { } jobs)
        {
            return false;
        }
        var opened = false;
        for (var j = 0; j < vHeroJobList.Count && j < SpecialJobStart; j++)
        {
            var info = vHeroJobList[j];
            if (!info.bIsOpened && sVillagePoint >= jobs.GetData(j).mNeedVillageCost)
            {
                info.bIsOpened = true;
                opened = true;
            }
        }
        return opened;
    }

    /// <summary>The hero jobs opened so far (job 0, the empty job, not counted).</summary>
    public int GetOpenHeroJobCount()
    {
        var count = 0;
        for (var i = 1; i < vHeroJobList.Count; i++)
        {
            if (vHeroJobList[i].bIsOpened)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Opens a job for its magic-stone price; false (nothing spent) when the stones are short. Nothing calls it.</summary>
    public bool BuyHeroJob(int index)
    {
        if (!IsJob(index) || mHeroJobData is not { } jobs)
        {
            return false;
        }
        var cost = jobs.GetData(index).mOpenCost;
        if (sCash < cost)
        {
            return false;
        }
        useCash(cost);
        vHeroJobList[index].bIsOpened = true;
        JobAbilityRefresh(index, false);
        return true;
    }

    /// <summary>One reinforcement more, the job's values recomputed. Nothing calls it (the reinforcement popup does it itself).</summary>
    public void HeroJobReinforceUpgrade(int index)
    {
        if (!IsJob(index))
        {
            return;
        }
        vHeroJobList[index].nReinforce += 1;
        JobAbilityRefresh(index, false);
    }

    // ---- lookups --------------------------------------------------------------------------------------

    /// <summary>The job a hero wears (job 0 for no job, or for a hero index outside the list).</summary>
    public HeroJobInfo GetHeroJobInfo(int index)
    {
        var job = IsHero(index) ? vHeroList[index].nUseJobIndex : 0;
        return vHeroJobList[IsJob(job) ? job : 0];
    }

    /// <summary>
    /// The job bonus of one ability type. In a normal dungeon the job is the one hero
    /// <paramref name="heroIndex"/> wears; elsewhere <paramref name="heroIndex"/> is the job itself
    /// (a deck member; 0 and -1 are none). Only an opened job counts; both abilities add when both
    /// are of the type.
    /// </summary>
    public float GetJobAbilityValue(int heroIndex, HeroJobAbilityType aType, DungeonType dType)
    {
        int job;
        if (dType is >= DungeonType.NormalDungeon1 and <= DungeonType.MagicDungeon)
        {
            if (!IsHero(heroIndex))
            {
                return 0f;
            }
            job = vHeroList[heroIndex].nUseJobIndex;
        }
        else
        {
            job = heroIndex;
        }
        if (job <= 0 || !IsJob(job))
        {
            return 0f;
        }
        var info = vHeroJobList[job];
        if (!info.bIsOpened)
        {
            return 0f;
        }
        var value = 0f;
        if (info.eAbility1Type == aType)
        {
            value += info.fAbility1Value;
        }
        if (info.eAbility2Type == aType)
        {
            value += info.fAbility2Value;
        }
        return value;
    }

    /// <summary>Ability 1 (<paramref name="order"/> 0) or 2 of a job at <paramref name="level"/> reinforcements beyond its own.</summary>
    public float GetUIJobAbilityValue(int index, int order, int level) =>
        mHeroJobData is { } jobs && IsJob(index) ? AbilityAt(jobs.GetData(index), order, level + vHeroJobList[index].nReinforce) : 0f;

    /// <summary>Ability 1 or 2 of a job fully reinforced, as the store's package rows show it.</summary>
    public float GetPackageUIJobAbilityValue(int index, int order) =>
        mHeroJobData is { } jobs ? AbilityAt(jobs.GetData(index), order, 4.0f) : 0f;

    /// <summary>The price of a job's next reinforcement. Nothing calls it.</summary>
    public int GetUIJobReinforceValue(int index) =>
        mHeroJobData is { } jobs && IsJob(index) ? ReinforcePriceAt(jobs.GetData(index), vHeroJobList[index].nReinforce) : 0;

    // ---- portraits ------------------------------------------------------------------------------------

    /// <summary>A hero's portrait: the hero's own (index + 1) without a job, else the job's at its reinforcement.</summary>
    public string GetHeroJobSpriteName(int heroindex, int level)
    {
        var job = GetHeroJobInfo(heroindex);
        if (job.nIndex == 0)
        {
            return Decimal(heroindex + 1);
        }
        return JobPortrait(job.nIndex, level + job.nReinforce);
    }

    /// <summary>A hero's grade stars: "star1" without a job or at reinforcement 0, "star2" to "star5" for 1 to 4.</summary>
    public string GetHeroJobGradeSpriteName(int heroIndex, int level)
    {
        var job = GetHeroJobInfo(heroIndex);
        return job.nIndex == 0 ? StarNames[0] : GetRankHeroJobGradeSpriteName(level + job.nReinforce);
    }

    /// <summary>The portrait of a job at a reinforcement, for those who know no hero: job 0 is "1", -1 is "0".</summary>
    public string GetRankHeroJobSpriteName(int UseJobIndex, int Reinforce) =>
        UseJobIndex <= 0 ? Decimal(UseJobIndex + 1) : JobPortrait(UseJobIndex, Reinforce);

    /// <summary>"star2" to "star5" for 1 to 4, "star1" otherwise.</summary>
    public string GetRankHeroJobGradeSpriteName(int grade) => grade is >= 1 and <= 4 ? StarNames[grade] : StarNames[0];

    private static readonly string[] StarNames = ["star1", "star2", "star3", "star4", "star5"];

    // regular jobs: five portraits from 16 + 5 x sprite index (a damaged reinforcement stays within
    // them); special jobs: one, at 116 + sprite index
    private string JobPortrait(int job, int reinforce)
    {
        var sprite = mHeroJobData is { } jobs ? jobs.GetData(job).nHeroSpriteIndex : 0;
        return Decimal(job < SpecialJobStart ? Math.Clamp(reinforce, 0, Common.HeroJobMaxReinforce) + sprite * 5 + 16 : sprite + 116);
    }

    private static string Decimal(int n) => DecimalNames.Get(n);

    // ---- rebirth --------------------------------------------------------------------------------------

    /// <summary>
    /// Puts every normal dungeon back to floor 1 with a fresh party (level 1, no experience) and
    /// restarts its run. Best floors, unlocks and everything else stay.
    /// </summary>
    public void Rebirth()
    {
        for (var t = 0; t < Common.DungeonCreateMaxValue; t++)
        {
            var type = (DungeonType)t;
            if (vDungeonDataList.TryGetValue(type, out var d))
            {
                d.sDungeonLevel = 1;
                d.mPartyExp = 0;
                d.mPartyMaxExp = Common.PartyExpFirstValue;
                d.mPartyLevel = 1;
            }
            if (mDungeonObjectList.TryGetValue(type, out var run))
            {
                run.DungeonReset();
            }
        }
    }
}
