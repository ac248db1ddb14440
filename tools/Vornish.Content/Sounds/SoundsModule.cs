/*
 * Builds the sound files and checks them afterwards. Build reads the scores, compares a stamp of
 * the inputs with the one from the last run and, if they differ or a file is missing, has Render
 * produce the bytes and writes them out. Render parses and renders scores through MusicRenderer,
 * takes effects from Effects.All and encodes both with Wav. Check works from the files on disk: it
 * parses the scores again, then decodes the built files and passes them to SoundLevels.
 */
using System.Security.Cryptography;
using System.Text;
using Vornish.Content.Shared;

namespace Vornish.Content.Sounds;

/// <summary>
/// Synthesises the game's music and effects into "Sound/&lt;name&gt;.wav". The game asks for its
/// sounds by their registered names ("title.mp3", "buttonclick.ogg"); the audio layer finds these
/// files by the same base name. A stamp of the inputs lets an unchanged build skip the work.
/// </summary>
public sealed class SoundsModule : IContentModule
{
    public const string Folder = "Sound";
    private const string StampFile = ".sounds.stamp";

    /// <summary>The music tracks; each has content/sounds/music/&lt;name&gt;.score.</summary>
    public static readonly IReadOnlyList<string> MusicNames = ["title", "dungeon", "dungeon2", "village", "special_dungeon"];

    /// <summary>
    /// Builds a new list on each read.
    /// </summary>
    public static IReadOnlyList<string> EffectNames => Effects.All.Select(e => e.Name).ToList();

    public static IEnumerable<string> AllNames => MusicNames.Concat(EffectNames);

    public string Name => "sounds";

    public int Order => 40;

    public void Build(BuildContext context)
    {
        // A missing score throws here, before anything is written; Check reports the same case as
        // an error instead.
        var scores = MusicNames.ToDictionary(n => n, n => File.ReadAllText(ScorePath(context.ContentDir, n)));
        var stamp = Stamp(scores);
        var outDir = Path.Combine(context.OutputDir, Folder);
        var stampPath = Path.Combine(outDir, StampFile);
        // The stamp covers inputs only, so the files must be looked for as well. One missing file
        // renders the whole set again.
        if (File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp && AllNames.All(n => File.Exists(Path.Combine(outDir, n + ".wav"))))
        {
            return;
        }
        // Rendering finishes before the first write, so a score that fails to parse leaves the
        // earlier files as they were.
        var files = Render(scores);
        foreach (var (name, bytes) in files)
        {
            var path = context.OutputPath($"{Folder}/{name}.wav");
            File.WriteAllBytes(path, bytes);
        }
        // Written last: if a build with changed inputs stops half-way, the old stamp no longer
        // matches and the next build starts over.
        File.WriteAllText(context.OutputPath($"{Folder}/{StampFile}"), stamp);
    }

    /// <summary>Every file's bytes, rendered in parallel (each sound has its own seed, so the order does not matter).</summary>
    internal static IReadOnlyList<(string Name, byte[] Bytes)> Render(IReadOnlyDictionary<string, string> scores, Func<string, bool>? only = null)
    {
        // Work is only collected here and run below. A null filter lets all names through.
        var jobs = new List<(string Name, Func<byte[]> Make)>();
        foreach (var name in MusicNames.Where(n => only?.Invoke(n) ?? true))
        {
            // Looked up only for names that pass the filter, so scores need not hold the others.
            var text = scores[name];
            jobs.Add((name, () =>
            {
                var b = MusicRenderer.Render(Score.Parse(name, text));
                return Wav.Encode(Instruments.Rate, b.Left, b.Right);
            }));
        }
        foreach (var (name, make) in Effects.All.Where(e => only?.Invoke(e.Name) ?? true))
        {
            jobs.Add((name, () => Wav.Encode(Instruments.Rate, make())));
        }
        // Each job fills its own slot, so no lock is needed and the result keeps the job order:
        // music first, then effects.
        var results = new byte[jobs.Count][];
        Parallel.For(0, jobs.Count, i => results[i] = jobs[i].Make());
        return jobs.Select((j, i) => (j.Name, results[i])).ToList();
    }

    internal static string ScorePath(string contentDir, string name) => Path.Combine(contentDir, "sounds", "music", name + ".score");

    internal static string Stamp(IReadOnlyDictionary<string, string> scores)
    {
        var sb = new StringBuilder();
        // the generator's own build identity: a changed recipe means a new build of the tool
        sb.Append(typeof(SoundsModule).Assembly.ManifestModule.ModuleVersionId).Append('\n');
        // Sorted by ordinal key, so the order of the dictionary cannot change the stamp.
        foreach (var (k, v) in scores.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Append(k).Append('\n').Append(v).Append('\n');
        }
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }

    /// <summary>
    /// Reports problems and carries on, so one run covers scores and built files together.
    /// </summary>
    public void Check(CheckContext context)
    {
        foreach (var name in MusicNames)
        {
            var path = ScorePath(context.ContentDir, name);
            if (!File.Exists(path))
            {
                context.Error(Name, $"score missing: {path}");
                continue;
            }
            try
            {
                // The result is dropped; only the exception matters here.
                Score.Parse(name, File.ReadAllText(path));
            }
            catch (FormatException e)
            {
                context.Error(Name, e.Message);
            }
        }
        foreach (var name in AllNames)
        {
            var path = Path.Combine(context.OutputDir, Folder, name + ".wav");
            if (!File.Exists(path))
            {
                context.Error(Name, $"{Folder}/{name}.wav was not built");
                continue;
            }
            try
            {
                var (rate, channels) = Wav.Decode(File.ReadAllBytes(path));
                // Chooses which limits SoundLevels applies.
                var music = MusicNames.Contains(name);
                foreach (var problem in SoundLevels.Problems(name, rate, channels, music))
                {
                    context.Error(Name, problem);
                }
                // The description is noted even when problems were found.
                context.Note(Name, SoundLevels.Describe(name, rate, channels));
            }
            catch (InvalidDataException e)
            {
                context.Error(Name, $"{name}.wav: {e.Message}");
            }
        }
    }
}
