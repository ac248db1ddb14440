using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// Keeps the stored text of a save that could not be read, where no save overwrites it: a file
/// beside the preferences ("SaveData.bak", then "SaveData.2.bak" ...), or, for a store kept in
/// memory, the preference "SaveData.bak" (then "SaveData.bak2" ...). A text already kept is not
/// kept twice; past the last slot nothing more is kept.
/// </summary>
public static class SaveBackup
{
    public const string FileName = "SaveData.bak";
    public const string Key = "SaveData.bak";
    public const int MaxBackups = 10;

    /// <summary>Where the text is kept now (a path or a preference key), or null when it could not be kept.</summary>
    public static string? Keep(PlatformServices platform, string text)
    {
        try
        {
            return platform.DataDir is { } dir ? KeepFile(dir, text) : KeepKey(platform.Preferences, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("QuillmarGames the unreadable save could not be kept: " + e.Message);
            return null;
        }
    }

    /// <summary>The kept texts, oldest first.</summary>
    public static List<string> Kept(PlatformServices platform)
    {
        var kept = new List<string>();
        for (var n = 1; n <= MaxBackups; n++)
        {
            if (platform.DataDir is { } dir)
            {
                var path = Path.Combine(dir, FileSlot(n));
                if (File.Exists(path))
                {
                    kept.Add(File.ReadAllText(path));
                }
            }
            else if (platform.Preferences.HasKey(KeySlot(n)))
            {
                kept.Add(platform.Preferences.GetString(KeySlot(n)));
            }
        }
        return kept;
    }

    private static string FileSlot(int n) => n == 1 ? FileName : $"SaveData.{n}.bak";

    private static string KeySlot(int n) => n == 1 ? Key : Key + n;

    private static string? KeepFile(string dir, string text)
    {
        for (var n = 1; n <= MaxBackups; n++)
        {
            var path = Path.Combine(dir, FileSlot(n));
            if (File.Exists(path))
            {
                if (File.ReadAllText(path) == text)
                {
                    return path;
                }
                continue;
            }
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
                DiskSync.File(fs);
            }
            File.Move(tmp, path);
            DiskSync.Folder(dir);
            return path;
        }
        return null;
    }

    private static string? KeepKey(Preferences prefs, string text)
    {
        for (var n = 1; n <= MaxBackups; n++)
        {
            var key = KeySlot(n);
            if (prefs.HasKey(key))
            {
                if (prefs.GetString(key) == text)
                {
                    return key;
                }
                continue;
            }
            prefs.SetString(key, text);
            prefs.Save();
            return key;
        }
        return null;
    }
}
