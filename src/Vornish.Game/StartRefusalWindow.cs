using QMData;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Town.Start;

namespace Vornish.Game;

/// <summary>
/// A start refused before the game began (its data folder cannot be written, its disk is full,
/// another game runs on it), told in a window as the broken tables are: what is wrong, where, that
/// nothing was touched and the way out, until a tap, the back key or closing the window. The game
/// has no data folder to use: the window's world keeps nothing, and the texts are in the system's
/// language.
/// </summary>
public static class StartRefusalWindow
{
    /// <summary>The text keys of the refusals, "{0}" the data folder.</summary>
    public static string TextKey(StartRefusal kind) => kind switch
    {
        StartRefusal.DiskFull => "StartDiskFullText",
        StartRefusal.AnotherGame => "StartAlreadyRunningText",
        _ => "StartFolderUnusableText",
    };

    /// <summary>What follows the one line when the texts cannot be read.</summary>
    public const string FallbackEnd = "\nNothing in the data folder was changed.\nTap the screen to close the game.";

    /// <summary>Shows the refusal until the player closes it; nothing when no window can be opened (the line has told it).</summary>
    public static void Show(HostOptions options, StartProblem problem)
    {
        if (!DisplayThere())
        {
            // a window nobody can see would wait for a tap for ever
            return;
        }
        try
        {
            EngineSettings.Use(GameBoot.Settings);
            var platform = new PlatformServices(new Preferences(), new AssetStore(AssetStore.DefaultRoot), new RandomSource(options.Seed), headless: false, dataDir: null);
            using var world = GameWiring.NewWorld(new WorldOptions { Headless = false, Platform = platform, TimeSource = new SystemTimeSource() });
            World.ProcessWorld = world;
            var notice = TablesBrokenNotice.Show(world, Text(world, problem));
            if (TextManager.LanguageOf(world.Platform.SystemLanguage) == QMCountryCode.JP)
            {
                // Kana in the face made for them, as every text of the game in Japanese
                notice.MessageLabel!.FontName = TextManager.JapaneseFontPath;
            }
            using var host = new WindowHost(world, options);
            host.Run();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // no display, no graphics: the line on stderr is all there is
            Log.Warning("the refusal could not be shown in a window: " + e.Message);
        }
    }

    /// <summary>False on a Unix desktop with neither an X nor a Wayland display to open a window on.</summary>
    public static bool DisplayThere() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The refusal's text in the system's language, the folder in it.</summary>
    public static string Text(World world, StartProblem problem)
    {
        var key = TextKey(problem.Kind);
        var loader = QMDataFile.Loader;
        QMDataFile.Loader = path => world.Platform.Assets.LoadBytes(path);
        try
        {
            var table = new TextData();
            var text = table.TryLoadAll(out _) ? table.GetText(key, TextManager.LanguageOf(world.Platform.SystemLanguage)) : key;
            return text == key || text.Length == 0 ? problem.Line + FallbackEnd : TextManager.SafeFormat(text, problem.Folder);
        }
        finally
        {
            QMDataFile.Loader = loader;
        }
    }
}
