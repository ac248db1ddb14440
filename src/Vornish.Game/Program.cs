using Vornish.Engine;

namespace Vornish.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.ServerUrl is { } url && GameBoot.NormalizeServerUrl(url) is null)
        {
            options.Errors.Add($"--server needs an http or https address, not '{url}'");
        }
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors)
            {
                Console.Error.WriteLine(e);
            }
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (!options.TryPrepareDataDir(out _, out var dataDirError))
        {
            Console.Error.WriteLine(dataDirError);
            return 2;
        }
        using var world = GameBoot.CreateWorld(options);
        try
        {
            GameBoot.Start(world, options);
            if (options.Headless)
            {
                var host = new HeadlessHost(world, options.Dt);
                host.Run(options.Frames);
                world.Quit();
            }
            else
            {
                using var host = new WindowHost(world, options);
                host.Run();
                if (host.ScreenshotFailed)
                {
                    return 2;
                }
            }
            if (Data.DataManager.Existing is { TablesFailed: true })
            {
                return Data.DataManager.TablesFailedExitCode;
            }
        }
        finally
        {
            GameBoot.Stop(world);
        }
        return 0;
    }
}
