using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>
/// The moment after a control changed what stands under the pointer (a dialog refilled in place,
/// a drawn rune shown) in which its presses are not taken: the second click of a double click
/// answers the first, not what the first put there.
/// </summary>
public struct DoubleClickPause
{
    /// <summary>How long presses wait after the change (unscaled seconds).</summary>
    public const double Seconds = 0.3;

    // when the change was made (unscaled seconds), or never
    private double? _changedAt;

    /// <summary>The control has just changed under the pointer.</summary>
    public void Start(World world) => _changedAt = world.Clock.UnscaledTime;

    /// <summary>Forgets the change: the next press is taken.</summary>
    public void Clear() => _changedAt = null;

    /// <summary>Whether a press now would be the second click of a double click.</summary>
    public readonly bool Holds(World world) => _changedAt is { } at && world.Clock.UnscaledTime - at < Seconds;
}
