using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Vornish.Engine.Tests.Hosting;

/// <summary>
/// What a signal does inside the process. The real signal, to the real program, is the game's
/// process test; here the process is not ended: the ending is recorded instead.
/// </summary>
public sealed class QuitSignalsTests
{
    private readonly BlockingCollection<(int Code, string Why)> _ended = [];

    [Fact]
    public void The_first_signal_posts_the_quit_to_the_main_thread()
    {
        using var t = new TestWorld();
        using var signals = QuitSignals.Install(t.World, TimeSpan.FromSeconds(30), (code, why) => _ended.Add((code, why)));
        signals.Receive(PosixSignal.SIGTERM);
        Assert.True(signals.Received);
        Assert.Equal(PosixSignal.SIGTERM, signals.Signal);
        // posted, not done on the signal's thread
        Assert.False(t.World.QuitRequested);
        Assert.Equal(1, t.Host.Run(10));
        Assert.True(t.World.QuitRequested);
        Assert.Empty(_ended);
    }

    [Fact]
    public void A_stuck_frame_still_ends_the_process_after_the_grace()
    {
        using var t = new TestWorld();
        using var signals = QuitSignals.Install(t.World, TimeSpan.FromMilliseconds(200), (code, why) => _ended.Add((code, why)));
        signals.Receive(PosixSignal.SIGTERM);
        // no frame runs: the posted quit is never seen
        Assert.True(_ended.TryTake(out var end, TimeSpan.FromSeconds(10)), "the watchdog never ended the process");
        Assert.Equal(143, end.Code);
        Assert.Contains("did not finish in time", end.Why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_signal_ends_the_process_at_once()
    {
        using var t = new TestWorld();
        using var signals = QuitSignals.Install(t.World, TimeSpan.FromSeconds(30), (code, why) => _ended.Add((code, why)));
        signals.Receive(PosixSignal.SIGINT);
        Assert.Empty(_ended);
        signals.Receive(PosixSignal.SIGINT);
        Assert.True(_ended.TryTake(out var end));
        Assert.Equal(130, end.Code);
        Assert.Contains("second signal", end.Why, StringComparison.Ordinal);
    }
}
