using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vornish.Engine;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGHUP (the terminal closed) end the game through its quit path,
/// as closing the window does: the quit is posted to the main thread, the host leaves its loop,
/// the world's quit calls run and the game saves and stops its server. Whatever happens then, the process is gone within two
/// seconds of the signal: a second signal, or a quit still not done after <see cref="DefaultGrace"/>,
/// ends it at once with 128 + the signal's number. Only the quit's save is waited for beyond that
/// (up to <see cref="DefaultSaveHang"/> from the signal): a loaded machine can take that long to
/// finish the frame it was in, and an end before the save would lose the play since the last one.
/// </summary>
public sealed partial class QuitSignals : IDisposable
{
    /// <summary>How long the quit path may take before the process is ended without it.</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// How long after the signal a quit whose save has not come within the grace is still waited
    /// for: only a hung frame or a hung write takes this long.
    /// </summary>
    public static readonly TimeSpan DefaultSaveHang = TimeSpan.FromSeconds(10);

    private readonly World _world;
    private readonly TimeSpan _grace;
    private readonly TimeSpan _saveHang;
    private readonly Action<int, string> _forceExit;
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    // rooted here: a timer nobody references may be collected before it fires
    private static Timer? s_watchdog;

    private QuitSignals(World world, TimeSpan grace, TimeSpan saveHang, Action<int, string>? forceExit)
    {
        _world = world;
        _grace = grace;
        _saveHang = saveHang;
        _forceExit = forceExit ?? ForceExit;
    }

    /// <summary>The signals that take the quit path.</summary>
    public static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    /// <summary>When the first signal came (a stopwatch timestamp), or 0: the quit path's budget runs from it.</summary>
    public long ReceivedAt => Volatile.Read(ref _receivedAt);

    private long _receivedAt;

    /// <summary>Starts listening for the signals on behalf of <paramref name="world"/>.</summary>
    /// <param name="forceExit">What ends the process when the quit path cannot (tests replace it).</param>
    public static QuitSignals Install(World world, TimeSpan? grace = null, Action<int, string>? forceExit = null, TimeSpan? saveHang = null)
    {
        var signals = new QuitSignals(world, grace ?? DefaultGrace, saveHang ?? DefaultSaveHang, forceExit);
        foreach (var s in Handled)
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(s, signals.Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // a system without this signal: the window's close button still quits
            }
        }
        return signals;
    }

    /// <summary>A signal came: the host must leave its loop (also while minimised, when no frame drains the queue).</summary>
    public bool Received => Volatile.Read(ref _received) > 0;

    /// <summary>The first signal that came, if any.</summary>
    public PosixSignal? Signal { get; private set; }

    private void Handle(PosixSignalContext context)
    {
        // the quit path ends the process, not the runtime's default action
        context.Cancel = true;
        Receive(context.Signal);
    }

    /// <summary>What a signal does (the handler's part after the runtime's; tests call it directly).</summary>
    internal void Receive(PosixSignal signal)
    {
        var code = 128 + Number(signal);
        if (Interlocked.Increment(ref _received) == 1)
        {
            Volatile.Write(ref _receivedAt, Stopwatch.GetTimestamp());
            Signal = signal;
            Log.Info($"{signal}: quitting");
            s_watchdog = new Timer(_ => AtGrace(code, signal), null, _grace, Timeout.InfiniteTimeSpan);
            _world.MainThread.Post(_world.RequestQuit);
        }
        else
        {
            _forceExit(code, $"a second signal ({signal})");
        }
    }

    // the watchdog's thread, the grace spent: the end comes now, or once the quit's save is on disk
    private void AtGrace(int code, PosixSignal signal)
    {
        var saved = _world.QuitSaved;
        if (!saved.IsCompleted)
        {
            var left = _saveHang - _grace;
            Log.Warning($"the quit after {signal} has not saved yet; its save is waited for up to {_saveHang.TotalSeconds:0.#} s from the signal");
            if (left <= TimeSpan.Zero || !saved.Wait(left))
            {
                _forceExit(code, $"the quit after {signal} did not save within {_saveHang.TotalSeconds:0.#} s");
                return;
            }
        }
        _forceExit(code, $"the quit after {signal} did not finish in time (its save is on disk)");
    }

    /// <summary>The signal's number as the shell reports it (SIGHUP 1, SIGINT 2, SIGTERM 15).</summary>
    internal static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        PosixSignal.SIGTERM => 15,
        _ => (int)signal > 0 ? (int)signal : 0,
    };

    /// <summary>Ends the process now, without the quit path: what is already on disk stays.</summary>
    internal static void ForceExit(int code, string why)
    {
        Log.Warning($"ending the process at once: {why}");
        Log.Flush(TimeSpan.FromMilliseconds(100));
        Console.Out.Flush();
        Console.Error.Flush();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            // no exit handlers: one of them may be what hangs
            SysExit(code);
        }
        Process.GetCurrentProcess().Kill();
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void SysExit(int status);

    /// <summary>
    /// Stops listening (a later signal has its default effect). The watchdog of a signal already
    /// received stays: the process must still end in time if what follows the quit path hangs.
    /// </summary>
    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
        _registrations.Clear();
    }
}
