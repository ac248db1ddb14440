
namespace Vornish.Game.Features.Dungeons;

/// <summary>
/// The monsters that strike back (the treasure dungeon's, a raid dragon's): twice a run, at two
/// marks, they may put random weapons out of the fight for a few seconds.
/// </summary>
public sealed partial class Fight
{
    /// <summary>Real seconds each slot stays out of the fight.</summary>
    public readonly float[] InabilityTime = new float[Slots];

    /// <summary>A slot's weapon is out of the fight: it neither attacks nor uses its skill.</summary>
    public readonly bool[] Inability = new bool[Slots];

    /// <summary>The run's two strikes have come (the first at the higher mark, the second at the lower).</summary>
    public readonly bool[] InabilityUsed = new bool[2];

    /// <summary>The slots a strike draws from: those holding a weapon.</summary>
    public readonly List<int> StrikeCandidates = [];

    /// <summary>The slots out of the fight count down by real time; returns the slots that came back (a bit per slot).</summary>
    public int InabilityStep(float realSeconds)
    {
        var back = 0;
        for (var i = 0; i < Slots; i++)
        {
            if (!Inability[i])
            {
                continue;
            }
            InabilityTime[i] -= realSeconds;
            if (InabilityTime[i] <= 0)
            {
                InabilityTime[i] = 0;
                Inability[i] = false;
                back |= 1 << i;
            }
        }
        return back;
    }

    /// <summary>
    /// The run's two strikes as <paramref name="value"/> falls past their marks: the second (at the
    /// lower mark) is tested first, so that a value that falls past both fires the second now and
    /// the first on the next frame. Returns the slots struck (a bit per slot).
    /// </summary>
    public int InabilityTriggers(IFightRun run, float value, float[] marks, int tries, int percent, float seconds)
    {
        if (!InabilityUsed[1] && value <= marks[1])
        {
            InabilityUsed[1] = true;
            return StrikeWeapons(run, tries, percent, seconds);
        }
        if (!InabilityUsed[0] && value <= marks[0])
        {
            InabilityUsed[0] = true;
            return StrikeWeapons(run, tries, percent, seconds);
        }
        return 0;
    }

    /// <summary>
    /// A strike: each try, with <paramref name="percent"/> %, puts a random slot holding a weapon out
    /// of the fight for <paramref name="seconds"/> (a slot drawn twice starts its time again).
    /// Nothing when no slot holds a weapon. Returns the slots struck (a bit per slot).
    /// </summary>
    public int StrikeWeapons(IFightRun run, int tries, int percent, float seconds)
    {
        StrikeCandidates.Clear();
        for (var i = 0; i < Slots; i++)
        {
            if (run.Weapon(i) is not null)
            {
                StrikeCandidates.Add(i);
            }
        }
        if (StrikeCandidates.Count == 0)
        {
            return 0;
        }
        var random = _sources.Random();
        var struck = 0;
        for (var t = 0; t < tries; t++)
        {
            if (random.Range(0, 100) >= percent)
            {
                continue;
            }
            var slot = StrikeCandidates[random.Range(0, StrikeCandidates.Count)];
            Inability[slot] = true;
            InabilityTime[slot] = seconds;
            struck |= 1 << slot;
        }
        return struck;
    }

    /// <summary>Every slot back in the fight and both strikes to come (a new run).</summary>
    public void ClearInability()
    {
        Array.Clear(InabilityTime);
        Array.Clear(Inability);
        Array.Clear(InabilityUsed);
    }
}
