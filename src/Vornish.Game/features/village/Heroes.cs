using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Village;

/// <summary>What buying one more reinforcement of a job did.</summary>
public enum JobReinforce
{
    /// <summary>The job is fully reinforced already; nothing changed.</summary>
    AtMax,

    /// <summary>The magic stones are short; nothing changed.</summary>
    Short,

    Done,
}

/// <summary>
/// The heroes of the five normal parties and their jobs: the heroes' levels bought with gold and
/// the attack they give, the jobs opened (by village points or magic stones), reinforced and worn.
/// The records are changed in place and their lists announced after a change.
/// </summary>
public sealed class Heroes
{
    /// <summary>Jobs from here on are the store's special jobs.</summary>
    public const int SpecialJobStart = 24;

    private readonly ObservableGroup _signals;
    private readonly Features.Wallet.Wallet _wallet;
    private readonly Func<HeroJobData?> _jobTable;
    private readonly Func<VillageHeroData?> _heroTable;

    /// <param name="changed">Called after any value changed (the save is due).</param>
    /// <param name="jobTable">The "VillageHeroJob" table once it is loaded.</param>
    /// <param name="heroTable">The "VillageHero" table once it is loaded.</param>
    public Heroes(Action? changed, Features.Wallet.Wallet wallet, Func<HeroJobData?> jobTable, Func<VillageHeroData?> heroTable)
    {
        (_wallet, _jobTable, _heroTable) = (wallet, jobTable, heroTable);
        _signals = new ObservableGroup(changed);
        _signals.Add(Roster);
        _signals.Add(Jobs);
    }

    /// <summary>The 25 heroes, element t x 5 + s for slot s of normal dungeon t; changed in place, then notified.</summary>
    public Observable<List<HeroInfo>> Roster { get; } = new([]);

    /// <summary>The jobs, element j for job j (0 the empty job); changed in place, then notified.</summary>
    public Observable<List<HeroJobInfo>> Jobs { get; } = new([]);

    /// <summary>Announces the heroes and the jobs once, after a bulk fill (the save's load).</summary>
    public void NotifyAll() => _signals.NotifyAll();

    private List<HeroInfo> HeroList => Roster.Value;

    private List<HeroJobInfo> JobList => Jobs.Value;

    public bool IsJob(int j) => (uint)j < (uint)JobList.Count;

    public bool IsHero(int h) => (uint)h < (uint)HeroList.Count;

    /// <summary>Regular jobs start at reinforcement 0, the special ones fully reinforced.</summary>
    public static int FreshJobReinforce(int job) => job < SpecialJobStart ? 0 : Common.HeroJobMaxReinforce;

    // ---- hero levels ----------------------------------------------------------------------------------

    /// <summary>Every hero's attack: the "VillageHero" row's attack times the levels bought.</summary>
    public void HeroAbilityRefresh()
    {
        if (_heroTable() is not { } heroes)
        {
            return;
        }
        for (var i = 0; i < HeroList.Count; i++)
        {
            var h = HeroList[i];
            h.nAttackValue = heroes.GetData((DungeonType)(i / VillageHeroData.HeroesPerDungeon), i % VillageHeroData.HeroesPerDungeon).nAttackValue * h.nLevel;
        }
        Roster.Notify();
    }

    /// <summary>The gold price of a hero's next level (32-bit, as the table gives it).</summary>
    public static int LevelUpPrice(VillageHeroInfo row, HeroInfo hero) => row.nCost + hero.nLevel * row.nCostAcc;

    /// <summary>
    /// Buys a hero's next level at its price (<see cref="LevelUpPrice"/>): false, with nothing
    /// changed, when the gold is short or the hero is unknown; else the level and every hero's attack follow.
    /// </summary>
    public bool TryLevelUp(int heroIndex)
    {
        if (!IsHero(heroIndex) || _heroTable() is not { } table)
        {
            return false;
        }
        var hero = HeroList[heroIndex];
        if (!_wallet.TrySpendGold(LevelUpPrice(table.GetData(heroIndex), hero)))
        {
            return false;
        }
        hero.nLevel += 1;
        HeroAbilityRefresh();
        return true;
    }

    /// <summary>The levels bought by all heroes.</summary>
    public int LevelSum()
    {
        var sum = 0;
        foreach (var h in HeroList)
        {
            sum += h.nLevel;
        }
        return sum;
    }

    // ---- job values -----------------------------------------------------------------------------------

    /// <summary>
    /// Every job's ability types and values at its reinforcement; the price of the next
    /// reinforcement only for the jobs some hero wears (the others keep theirs). The wearers are
    /// made to agree first, so that a damaged save cannot put one job on two heroes.
    /// </summary>
    public void JobInitialize()
    {
        if (_jobTable() is not { } table)
        {
            return;
        }
        RepairJobWearers();
        for (var j = 0; j < JobList.Count; j++)
        {
            JobValues(table, j);
            if (IsJobWorn(j))
            {
                JobPrice(table, j);
            }
        }
        Jobs.Notify();
    }

    /// <summary>
    /// With <paramref name="All"/>: price, types and values of every job some hero wears; without:
    /// of job <paramref name="index"/> alone.
    /// </summary>
    public void JobAbilityRefresh(int index, bool All)
    {
        if (_jobTable() is not { } table)
        {
            return;
        }
        if (!All)
        {
            if (IsJob(index))
            {
                JobPrice(table, index);
                JobValues(table, index);
            }
        }
        else
        {
            for (var j = 0; j < JobList.Count; j++)
            {
                if (IsJobWorn(j))
                {
                    JobPrice(table, j);
                    JobValues(table, j);
                }
            }
        }
        Jobs.Notify();
    }

    private void JobValues(HeroJobData table, int j)
    {
        var row = table.GetData(j);
        var info = JobList[j];
        info.eAbility1Type = row.mAbility1Type;
        info.eAbility2Type = row.mAbility2Type;
        info.fAbility1Value = AbilityAt(row, 0, info.nReinforce);
        info.fAbility2Value = AbilityAt(row, 1, info.nReinforce);
    }

    private void JobPrice(HeroJobData table, int j) => JobList[j].nReinforceCost = ReinforcePriceAt(table.GetData(j), JobList[j].nReinforce);

    /// <summary>Ability 1 (<paramref name="order"/> 0) or 2 of a job row at a reinforcement: value + acc x reinforcement.</summary>
    public static float AbilityAt(HeroJobLocalData row, int order, float reinforce) =>
        order == 0 ? row.mAbility1Value + row.mAbility1Acc * reinforce : row.mAbility2Value + row.mAbility2Acc * reinforce;

    /// <summary>The magic stones of the reinforcement after <paramref name="reinforce"/>.</summary>
    public static int ReinforcePriceAt(HeroJobLocalData row, int reinforce) => row.mReinforceCost + row.mReinforceCostAcc * reinforce;

    private bool IsJobWorn(int j)
    {
        foreach (var h in HeroList)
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
        foreach (var job in JobList)
        {
            if (job.nIndex != 0 && (!IsHero(job.nUseHeroIndex) || HeroList[job.nUseHeroIndex].nUseJobIndex != job.nIndex))
            {
                job.nUseHeroIndex = -1;
            }
        }
        for (var i = 0; i < HeroList.Count; i++)
        {
            var h = HeroList[i];
            if (!IsJob(h.nUseJobIndex))
            {
                h.nUseJobIndex = 0;
            }
            if (h.nUseJobIndex == 0)
            {
                continue;
            }
            var job = JobList[h.nUseJobIndex];
            if (job.nUseHeroIndex == -1)
            {
                job.nUseHeroIndex = i;
            }
            else if (job.nUseHeroIndex != i)
            {
                h.nUseJobIndex = 0;
            }
        }
        Roster.Notify();
    }

    // ---- wearing, opening, reinforcing ----------------------------------------------------------------

    /// <summary>
    /// Puts a job on a hero: the hero's job before is free again; a job another hero wears moves to
    /// this hero and leaves the other without a job. Then the worn jobs' values are recomputed.
    /// </summary>
    public void UseHeroJob(int heroIndex, int jobIndex)
    {
        if (!IsHero(heroIndex) || !IsJob(jobIndex))
        {
            return;
        }
        var hero = HeroList[heroIndex];
        if (IsJob(hero.nUseJobIndex))
        {
            JobList[hero.nUseJobIndex].nUseHeroIndex = -1;
        }
        var job = JobList[jobIndex];
        var other = job.nUseHeroIndex;
        if (jobIndex != 0 && other != heroIndex && IsHero(other) && HeroList[other].nUseJobIndex == jobIndex)
        {
            HeroList[other].nUseJobIndex = 0;
        }
        hero.nUseJobIndex = jobIndex;
        job.nUseHeroIndex = heroIndex;
        Roster.Notify();
        JobAbilityRefresh(0, true);
    }

    /// <summary>Takes job <paramref name="jobIndex"/> off hero <paramref name="heroIndex"/>: the hero has no job and the job no wearer.</summary>
    public void RemoveHeroJob(int heroIndex, int jobIndex)
    {
        if (!IsHero(heroIndex) || !IsJob(jobIndex))
        {
            return;
        }
        HeroList[heroIndex].nUseJobIndex = 0;
        JobList[jobIndex].nUseHeroIndex = -1;
        Roster.Notify();
        JobAbilityRefresh(0, true);
    }

    /// <summary>
    /// Opens every locked regular job whose village points are reached (special jobs come only
    /// from the store); true when at least one opened.
    /// </summary>
    public bool OpenHeroRefresh()
    {
        if (_jobTable() is not { } table)
        {
            return false;
        }
        var opened = false;
        for (var j = 0; j < JobList.Count && j < SpecialJobStart; j++)
        {
            var info = JobList[j];
            if (!info.bIsOpened && _wallet.VillagePoint.Value >= table.GetData(j).mNeedVillageCost)
            {
                info.bIsOpened = true;
                opened = true;
            }
        }
        if (opened)
        {
            Jobs.Notify();
        }
        return opened;
    }

    /// <summary>
    /// A job as its row shows it: the empty job is always open, and a regular job whose village
    /// points are reached opens as soon as it is shown. Answers whether the job is open.
    /// </summary>
    public bool OpenWhenShown(int index)
    {
        if (!IsJob(index))
        {
            return false;
        }
        var job = JobList[index];
        if (!job.bIsOpened && (index == 0
            || (index < SpecialJobStart && _jobTable() is { } table && _wallet.VillagePoint.Value >= table.GetData(index).mNeedVillageCost)))
        {
            job.bIsOpened = true;
            Jobs.Notify();
        }
        return job.bIsOpened;
    }

    /// <summary>The hero jobs opened so far (job 0, the empty job, not counted).</summary>
    public int GetOpenHeroJobCount()
    {
        var count = 0;
        for (var i = 1; i < JobList.Count; i++)
        {
            if (JobList[i].bIsOpened)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The heroes of the normal parties' open weapon slots that wear no job.</summary>
    public int JoblessHeroCount(IReadOnlyDictionary<DungeonType, DungeonData> dungeons)
    {
        var count = 0;
        for (var d = 0; d < Common.DungeonCreateMaxValue; d++)
        {
            if (!dungeons.TryGetValue((DungeonType)d, out var data))
            {
                continue;
            }
            for (var s = 0; s < 5 && s < data.mOpenEquipFlag.Length; s++)
            {
                var hero = d * 5 + s;
                if (data.mOpenEquipFlag[s] && hero < HeroList.Count && HeroList[hero].nUseJobIndex == 0)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>Opened jobs (job 0 not counted) that nobody wears.</summary>
    public int FreeJobCount()
    {
        var count = 0;
        for (var j = 1; j < JobList.Count; j++)
        {
            if (JobList[j].bIsOpened && JobList[j].nUseHeroIndex == -1)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Opens a job for its magic-stone price; false (nothing spent) when the stones are short.</summary>
    public bool BuyHeroJob(int index)
    {
        if (!IsJob(index) || _jobTable() is not { } table)
        {
            return false;
        }
        if (!_wallet.TrySpendCash(table.GetData(index).mOpenCost))
        {
            return false;
        }
        JobList[index].bIsOpened = true;
        JobAbilityRefresh(index, false);
        return true;
    }

    /// <summary>One reinforcement more, the job's values recomputed (no price paid).</summary>
    public void HeroJobReinforceUpgrade(int index)
    {
        if (!IsJob(index))
        {
            return;
        }
        JobList[index].nReinforce += 1;
        JobAbilityRefresh(index, false);
    }

    /// <summary>
    /// Buys one more reinforcement of a job with magic stones, at the price of its reinforcement
    /// now: its values and the worn jobs' follow (every job's, when a hero wears this one).
    /// </summary>
    public JobReinforce TryReinforceJob(int index)
    {
        if (!IsJob(index) || _jobTable() is not { } table)
        {
            return JobReinforce.AtMax;
        }
        var job = JobList[index];
        if (job.nReinforce >= Common.HeroJobMaxReinforce)
        {
            return JobReinforce.AtMax;
        }
        if (!_wallet.TrySpendCash(ReinforcePriceAt(table.GetData(index), job.nReinforce)))
        {
            return JobReinforce.Short;
        }
        job.nReinforce += 1;
        JobAbilityRefresh(0, true);
        if (job.nUseHeroIndex != -1)
        {
            JobInitialize();
        }
        else
        {
            // a job nobody wears still fights as a special dungeon's deck member: its values follow
            // the reinforcement bought, as its row and the reinforcement popup show them
            JobAbilityRefresh(index, false);
        }
        return JobReinforce.Done;
    }

    // ---- lookups --------------------------------------------------------------------------------------

    /// <summary>The job a hero wears (job 0 for no job, or for a hero index outside the list).</summary>
    public HeroJobInfo GetHeroJobInfo(int index)
    {
        var job = IsHero(index) ? HeroList[index].nUseJobIndex : 0;
        return JobList[IsJob(job) ? job : 0];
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
            job = HeroList[heroIndex].nUseJobIndex;
        }
        else
        {
            job = heroIndex;
        }
        if (job <= 0 || !IsJob(job))
        {
            return 0f;
        }
        var info = JobList[job];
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
        _jobTable() is { } jobs && IsJob(index) ? AbilityAt(jobs.GetData(index), order, level + JobList[index].nReinforce) : 0f;

    /// <summary>Ability 1 or 2 of a job fully reinforced, as the store's package rows show it.</summary>
    public float GetPackageUIJobAbilityValue(int index, int order) =>
        _jobTable() is { } jobs ? AbilityAt(jobs.GetData(index), order, 4.0f) : 0f;

    /// <summary>The price of a job's next reinforcement.</summary>
    public int GetUIJobReinforceValue(int index) =>
        _jobTable() is { } jobs && IsJob(index) ? ReinforcePriceAt(jobs.GetData(index), JobList[index].nReinforce) : 0;

    /// <summary>
    /// The number of a job's portrait at a reinforcement: regular jobs have five from 16 + 5 x
    /// sprite index (a damaged reinforcement stays within them); special jobs one, at 116 + sprite index.
    /// </summary>
    public int JobPortraitNumber(int job, int reinforce)
    {
        var sprite = _jobTable() is { } jobs ? jobs.GetData(job).nHeroSpriteIndex : 0;
        return job < SpecialJobStart ? Math.Clamp(reinforce, 0, Common.HeroJobMaxReinforce) + sprite * 5 + 16 : sprite + 116;
    }
}
