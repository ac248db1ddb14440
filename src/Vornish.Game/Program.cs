using Vornish.Engine;

namespace Vornish.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = GameOptions.Parse(args);
        if (options.Help)
        {
            Console.Out.Write(options.Usage);
            return 0;
        }
        if (options.ErrorLine is { } bad)
        {
            Console.Error.WriteLine(bad);
            return HostOptions.UsageError;
        }
        return Run(options);
    }

    /// <summary>
    /// One run of the game: its data folder (made, checked and locked against a second game), the
    /// log file in it, the world, the quit signals, the host's loop, and the quit path.
    /// </summary>
    public static int Run(GameOptions options)
    {
        if (!options.Headless)
        {
            WindowBindings.PrepareAhead();
        }
        EngineSettings.Use(GameBoot.Settings);
        Log.ConsoleLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning;
        if (options.PrepareDataDir(out var prepared) is { } unusable)
        {
            return Refuse(options, unusable);
        }
        var dataDir = prepared!;
        if (DataFolderLock.Acquire(dataDir, GameBoot.Settings.LockFileName, out var folderLock) is { } locked)
        {
            return Refuse(options, locked);
        }
        using (folderLock)
        {
            if (!Log.OpenFile(Path.Combine(dataDir, GameBoot.Settings.LogFileName), out var logError))
            {
                Log.Warning("no log file: " + logError);
            }
            try
            {
                Log.Info($"{GameBoot.Settings.Title} starting ({(options.Headless ? "headless" : "window")}), data in {dataDir}");
                var code = RunWorld(options);
                Log.Info($"{GameBoot.Settings.Title} ended ({code})");
                return code;
            }
            finally
            {
                Log.CloseFile();
            }
        }
    }

    private static int RunWorld(GameOptions options)
    {
        if (!options.Headless)
        {
            return RunWindow(options);
        }
        using var world = GameBoot.CreateWorld(options);
        // the run's one world is also the world of threads that never saw it (native callbacks)
        World.ProcessWorld = world;
        GameBoot.RegisterScenes(world);
        if (GameBoot.CheckScene(world, options.Scene) is { } sceneError)
        {
            return Refuse(sceneError + " (see --help)");
        }
        using var signals = QuitSignals.Install(world);
        long quitStarted = 0;
        try
        {
            GameBoot.Start(world, options);
            GameBoot.CreateHeadlessHost(world, options).Run(options.Frames);
            quitStarted = QuitStart(signals);
            world.Quit();
            return TablesExitCode();
        }
        finally
        {
            GameBoot.Stop(world, quitStarted != 0 ? quitStarted : QuitStart(signals));
        }
    }

    /// <summary>
    /// A run in the window: the world is made and booted on a worker while the window library,
    /// the window and its GL context come up on this thread; the host takes the world once its GL
    /// device exists. Whatever happens to the window, the boot ends before its world is stopped.
    /// </summary>
    private static int RunWindow(GameOptions options)
    {
        var boot = GameBoot.BootOnWorker(options);
        WindowHost? host = null;
        QuitSignals? signals = null;
        long quitStarted = 0;
        try
        {
            host = new WindowHost(boot.Booted, options);
            var world = boot.Made.GetAwaiter().GetResult();
            if (GameBoot.CheckScene(world, options.Scene) is { } sceneError)
            {
                return Refuse(sceneError + " (see --help)");
            }
            signals = QuitSignals.Install(world);
            host.Signals = signals;
            host.Run();
            quitStarted = QuitStart(signals);
            return host.ScreenshotFailed ? 2 : TablesExitCode();
        }
        finally
        {
            host?.Dispose();
            GameBoot.FinishBoot(boot.Booted);
            if (boot.Made.IsCompletedSuccessfully)
            {
                var world = boot.Made.Result;
                try
                {
                    // the boot started the world when its scene exists (a window that failed to open included)
                    if (GameBoot.CheckScene(world, options.Scene) is null)
                    {
                        GameBoot.Stop(world, quitStarted != 0 ? quitStarted : signals is null ? 0 : QuitStart(signals));
                    }
                }
                finally
                {
                    signals?.Dispose();
                    world.Dispose();
                }
            }
        }
    }

    private static int TablesExitCode() => Data.DataManager.Existing is { TablesFailed: true } ? Data.DataManager.TablesFailedExitCode : 0;

    // the quit's budget runs from its signal, if one came, else from now
    private static long QuitStart(QuitSignals signals) => signals.ReceivedAt != 0 ? signals.ReceivedAt : System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>A start that cannot go on: one line, exit 2.</summary>
    private static int Refuse(string why)
    {
        Log.Info("refused: " + why);
        Console.Error.WriteLine($"{GameOptions.ProgramName}: {why}");
        return HostOptions.UsageError;
    }

    /// <summary>A start its data folder stops: the line, and for a player who started it from a desktop, a window that says it.</summary>
    private static int Refuse(GameOptions options, StartProblem problem)
    {
        var code = Refuse(problem.Line);
        if (!options.Headless)
        {
            StartRefusalWindow.Show(options, problem);
        }
        return code;
    }
}
