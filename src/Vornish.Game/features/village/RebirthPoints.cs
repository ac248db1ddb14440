using QMDefine;

namespace Vornish.Game.Features.Village;

/// <summary>
/// The rebirth points of the floors climbed: floor i of a dungeon with step s is worth
/// ceil(i / s) (the division in single precision, as the game has always done it), summed over
/// floors 1 to F. The sum is taken in closed form, so that the rebirth house, which recomputes it
/// every frame, costs the same at floor 10 as at floor 10 million.
/// </summary>
public static class RebirthPoints
{
    /// <summary>
    /// Up to here the single-precision ceil(i / s) equals the exact integer one for every step:
    /// i is exact in a float, and the quotient's rounding step stays below 1 / s, so it is never
    /// rounded down onto a whole number.
    /// </summary>
    public const int ExactFloors = 1 << 24;

    // the last sum past the exact floors, swapped whole: any thread (any world) may ask
    private sealed record Tail(int Step, int Floors, long Sum);

    private static Tail? s_tail;

    /// <summary>The points of floors 1 to <paramref name="floors"/> for a dungeon of step <paramref name="step"/>, in 64 bits.</summary>
    public static long FloorPoints(int step, int floors)
    {
        if (floors <= 0 || step <= 0)
        {
            return 0;
        }
        if (floors <= ExactFloors)
        {
            return ClosedForm(step, floors);
        }
        // beyond any reachable floor: the float loop for the rest, kept for the next frame
        var tail = Volatile.Read(ref s_tail);
        if (tail is null || tail.Step != step || tail.Floors != floors)
        {
            var sum = ClosedForm(step, ExactFloors);
            for (var i = ExactFloors + 1; i <= floors && i > 0; i++)
            {
                sum += (long)MathF.Ceiling(i / (float)step);
            }
            tail = new Tail(step, floors, sum);
            Volatile.Write(ref s_tail, tail);
        }
        return tail.Sum;
    }

    /// <summary>The floors as the design counts them, one by one; the closed form's reference.</summary>
    public static long Loop(int step, int floors)
    {
        long sum = 0;
        for (var i = 1; i <= floors; i++)
        {
            sum += (long)MathF.Ceiling(i / (float)step);
        }
        return sum;
    }

    // q whole blocks of s floors worth 1 .. q each, then r floors worth q + 1
    private static long ClosedForm(int step, int floors)
    {
        long q = floors / step;
        long r = floors % step;
        return step * q * (q + 1) / 2 + r * (q + 1);
    }

    /// <summary>
    /// The floor bonuses of the rebirth lab: from each floor mark reached, a percentage of the
    /// points so far added, rounded up (single precision, as the game computes it).
    /// </summary>
    public static long WithFloorBonuses(long points, int floors, ReadOnlySpan<int> marks, ReadOnlySpan<float> percents)
    {
        for (var k = 0; k < marks.Length && k < percents.Length; k++)
        {
            if (floors >= marks[k])
            {
                points += (long)MathF.Ceiling(percents[k] * points * 0.01f);
            }
        }
        return points;
    }

    /// <summary>Every 3000 village points add 0.1 % of the floor points (truncated).</summary>
    public static long VillageBonus(long floorPoints, int villagePoints) =>
        (long)((float)(villagePoints * 10L / Common.RebirthVillageBonusPoint) * 0.1f * floorPoints * 0.01f);

    /// <summary>The rebirth lab's percentage of the floor points (truncated).</summary>
    public static long RebirthBonus(long floorPoints, float percent) => (long)(percent * floorPoints * 0.01f);
}
