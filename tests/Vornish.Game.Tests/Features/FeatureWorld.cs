using Vornish.Game.Data;

namespace Vornish.Game.Tests.Features;

/// <summary>
/// A world for testing a feature's rules on its own home, without a screen: the shipped tables are
/// loaded and the game clock is seeded (as in <see cref="Persistence.PlayerWorld"/>), and the
/// features made here report to counters instead of the save, so a test can say that a rule marked
/// the save due or asked for it at once. <see cref="Dm"/> is the game's own wiring of the features.
/// A feature's tests add their own maker as an extension method beside them.
/// </summary>
internal sealed class FeatureWorld : IDisposable
{
    private readonly Persistence.PlayerWorld _player;

    public FeatureWorld(bool loadTables = true) => _player = new Persistence.PlayerWorld(loadTables: loadTables);

    /// <summary>The player state as the game builds it, holding its own features.</summary>
    public DataManager Dm => _player.Dm;

    public Vornish.Engine.World World => _player.World;

    public void Step(int frames = 1) => _player.Test.Step(frames);

    /// <summary>The player's finger, a frame a step, for the popups a rule's outcome opens.</summary>
    public Finger Finger => field ??= new Finger(World, () => Step());

    /// <summary>How many times a feature made here said its state changed (the save is due).</summary>
    public int ChangesMarked { get; private set; }

    /// <summary>How many times a feature made here asked for the save at once.</summary>
    public int SavesAsked { get; private set; }

    /// <summary>Passed to a feature as its "changed" callback.</summary>
    public void MarkChanged() => ChangesMarked++;

    /// <summary>Passed to a feature as its "save now" callback.</summary>
    public void AskSave() => SavesAsked++;

    /// <summary>Forgets the counts (after a fixture's set-up).</summary>
    public void ResetCounts() => (ChangesMarked, SavesAsked) = (0, 0);

    public Vornish.Game.Features.Wallet.Wallet NewWallet() => new(MarkChanged, AskSave);

    public void Dispose() => _player.Dispose();
}
