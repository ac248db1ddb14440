using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Features.Wallet;

/// <summary>
/// One kind of dungeon ticket: how many are held, whether the kind is below its cap and so refills,
/// and the seconds left to its next free ticket.
/// </summary>
public sealed class DungeonTickets
{
    public DungeonTickets(SelectDungeonType kind, int cap, float period)
    {
        Kind = kind;
        Cap = cap;
        Period = period;
        Countdown = new Observable<float>(period);
    }

    public SelectDungeonType Kind { get; }

    /// <summary>The count up to which the kind refills by itself (gifts may go past it).</summary>
    public int Cap { get; }

    /// <summary>Seconds from one free ticket to the next.</summary>
    public float Period { get; }

    public Observable<int> Count { get; } = new();

    /// <summary>Below the cap, so the countdown runs.</summary>
    public Observable<bool> Charging { get; } = new();

    /// <summary>Seconds left to the next free ticket.</summary>
    public Observable<float> Countdown { get; }
}
