using QMSound;
using Vornish.Engine;

namespace Vornish.Game.Tests;

internal static class TestContent
{
    /// <summary>
    /// The built content (its folders linked, never copied) with <paramref name="wav"/> for every
    /// file the sound manager loads, in a temporary folder of its own removed when the process ends.
    /// </summary>
    public static string WithSounds(string prefix, byte[] wav)
    {
        var root = TempFolders.Make(prefix);
        foreach (var folder in new[] { "Data", "Font", "Prefab", "Sprite" })
        {
            Directory.CreateSymbolicLink(Path.Combine(root, folder), Path.Combine(AssetStore.DefaultRoot, folder));
        }
        var sound = Path.Combine(root, "Sound");
        Directory.CreateDirectory(sound);
        foreach (var (_, file) in SoundManager.BGMFiles.Concat(SoundManager.SoundFiles))
        {
            File.WriteAllBytes(Path.Combine(sound, Path.ChangeExtension(file, ".wav")), wav);
        }
        return root;
    }
}
