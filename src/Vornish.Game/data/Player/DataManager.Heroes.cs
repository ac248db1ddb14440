using QMData;
using QMDefine;
using QMStruct;
using Vornish.Game.Features.Village;

namespace Vornish.Game.Data;

/// <summary>
/// The heroes and jobs as the player state names them: each member passes to
/// <see cref="Features.Village.Heroes"/>, which holds them with their rules. What stays here: the portraits'
/// sprite names and the rebirth's reset of the normal dungeons.
/// </summary>
public partial class DataManager
{
    /// <summary>Every hero's attack: the "VillageHero" row's attack times the levels bought.</summary>
    public void HeroAbilityRefresh() => Heroes.HeroAbilityRefresh();

    /// <summary>Every job's ability types and values; the prices of the worn ones (the wearers made to agree first).</summary>
    public void JobInitialize() => Heroes.JobInitialize();

    /// <summary>
    /// With <paramref name="All"/>: price, types and values of every job some hero wears; without:
    /// of job <paramref name="index"/> alone.
    /// </summary>
    public void JobAbilityRefresh(int index, bool All) => Heroes.JobAbilityRefresh(index, All);

    /// <summary>Ability 1 (<paramref name="order"/> 0) or 2 of a job row at a reinforcement: value + acc x reinforcement.</summary>
    public static float AbilityAt(HeroJobLocalData row, int order, float reinforce) => Heroes.AbilityAt(row, order, reinforce);

    /// <summary>The magic stones of the reinforcement after <paramref name="reinforce"/>.</summary>
    public static int ReinforcePriceAt(HeroJobLocalData row, int reinforce) => Heroes.ReinforcePriceAt(row, reinforce);

    /// <summary>Puts a job on a hero (taken from another hero if need be); the worn jobs' values follow.</summary>
    public void UseHeroJob(int heroIndex, int jobIndex) => Heroes.UseHeroJob(heroIndex, jobIndex);

    /// <summary>Opens every locked regular job whose village points are reached; true when one opened.</summary>
    public bool OpenHeroRefresh() => Heroes.OpenHeroRefresh();

    /// <summary>The hero jobs opened so far (job 0, the empty job, not counted).</summary>
    public int GetOpenHeroJobCount() => Heroes.GetOpenHeroJobCount();

    /// <summary>Opens a job for its magic-stone price; false (nothing spent) when the stones are short.</summary>
    public bool BuyHeroJob(int index) => Heroes.BuyHeroJob(index);

    /// <summary>One reinforcement more, the job's values recomputed. Nothing calls it (the reinforcement is bought through <see cref="Heroes.TryReinforceJob"/>).</summary>
    public void HeroJobReinforceUpgrade(int index) => Heroes.HeroJobReinforceUpgrade(index);

    /// <summary>The job a hero wears (job 0 for no job, or for a hero index outside the list).</summary>
    public HeroJobInfo GetHeroJobInfo(int index) => Heroes.GetHeroJobInfo(index);

    /// <summary>The job bonus of one ability type (a hero's job in a normal dungeon, a deck member elsewhere).</summary>
    public float GetJobAbilityValue(int heroIndex, HeroJobAbilityType aType, DungeonType dType) => Heroes.GetJobAbilityValue(heroIndex, aType, dType);

    /// <summary>Ability 1 (<paramref name="order"/> 0) or 2 of a job at <paramref name="level"/> reinforcements beyond its own.</summary>
    public float GetUIJobAbilityValue(int index, int order, int level) => Heroes.GetUIJobAbilityValue(index, order, level);

    /// <summary>Ability 1 or 2 of a job fully reinforced, as the store's package rows show it.</summary>
    public float GetPackageUIJobAbilityValue(int index, int order) => Heroes.GetPackageUIJobAbilityValue(index, order);

    /// <summary>The price of a job's next reinforcement. Nothing calls it.</summary>
    public int GetUIJobReinforceValue(int index) => Heroes.GetUIJobReinforceValue(index);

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

    private string JobPortrait(int job, int reinforce) => Decimal(Heroes.JobPortraitNumber(job, reinforce));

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
            mDungeonObjectList.TryGetValue(type, out var run);
            // a monster that fell in this frame is paid first, on the floor it fell on: its kill
            // would otherwise be paid after the reset, as floor 1's, and take the run to floor 2
            run?.SettleKill();
            Dungeons.RebirthReset(type);
            run?.DungeonReset();
        }
    }
}
