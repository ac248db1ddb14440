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
    public void A_stuck_frame_still_ends_the_process_once_its_save_is_past_waiting_for()
    {
        using var t = new TestWorld();
        using var signals = QuitSignals.Install(t.World, TimeSpan.FromMilliseconds(100), (code, why) => _ended.Add((code, why)), TimeSpan.FromMilliseconds(300));
        signals.Receive(PosixSignal.SIGTERM);
        // no frame runs: the posted quit is never seen, and its save never comes
        Assert.True(_ended.TryTake(out var end, TimeSpan.FromSeconds(30)), "the watchdog never ended the process");
        Assert.Equal(143, end.Code);
        Assert.Contains("did not save within 0.3 s", end.Why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_quit_that_has_not_saved_when_the_grace_ends_is_waited_for_and_the_process_ends_once_its_save_is_done()
    {
        using var t = new TestWorld();
        using var waiting = new ManualResetEventSlim();
        Log.Sink = (_, line) =>
        {
            if (line.Contains("has not saved yet", StringComparison.Ordinal))
            {
                waiting.Set();
            }
        };
        try
        {
            var savedFirst = false;
            using var signals = QuitSignals.Install(t.World, TimeSpan.FromMilliseconds(50), (code, why) =>
            {
                savedFirst = t.World.QuitSaved.IsCompleted;
                _ended.Add((code, why));
            }, TimeSpan.FromMinutes(10));
            signals.Receive(PosixSignal.SIGHUP);
            // a frame of a loaded machine, far longer than the grace: the watchdog waits for the save
            Assert.True(waiting.Wait(TimeSpan.FromSeconds(30)), "the watchdog never came to the save");
            Assert.Empty(_ended);
            t.Step();
            Assert.True(t.World.QuitRequested);
            t.World.Quit();
            Assert.True(_ended.TryTake(out var end, TimeSpan.FromSeconds(30)), "the save came and the process was not ended");
            Assert.True(savedFirst);
            Assert.Equal(129, end.Code);
            Assert.Contains("its save is on disk", end.Why, StringComparison.Ordinal);
        }
        finally
        {
            Log.Reset();
        }
    }

    [Fact]
    public void A_quit_that_has_saved_is_ended_when_the_grace_ends()
    {
        using var t = new TestWorld();
        using var signals = QuitSignals.Install(t.World, TimeSpan.FromMilliseconds(100), (code, why) => _ended.Add((code, why)), TimeSpan.FromMinutes(10));
        signals.Receive(PosixSignal.SIGTERM);
        t.Step();
        // the save is on disk; what the quit does after it (the server's stop, the runtime's exit) hangs
        t.World.Quit();
        Assert.True(_ended.TryTake(out var end, TimeSpan.FromSeconds(30)), "the watchdog never ended the process");
        Assert.Equal(143, end.Code);
        Assert.Contains("did not finish in time (its save is on disk)", end.Why, StringComparison.Ordinal);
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
