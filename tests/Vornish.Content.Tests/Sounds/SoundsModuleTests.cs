/*
 * Covers the sound pipeline in three layers: the built WAV files, the level checks on raw samples
 * and the parser for music scores. SoundsModuleTests reads the output that SoundsBuildFixture made
 * once, so its tests must leave the sound data there as they found it. SoundLevelsTests makes its
 * own signals and ScoreTests its own score text, so neither needs a build.
 */
using Vornish.Content.Shared;
using Vornish.Content.Sounds;

namespace Vornish.Content.Tests.Sounds;

public sealed class SoundsModuleTests(SoundsBuildFixture built) : IClassFixture<SoundsBuildFixture>
{
    [Fact]
    public void Every_sound_is_built_and_passes_the_checks()
    {
        var check = new CheckContext(built.RepoRoot, built.OutputDir);
        new SoundsModule().Check(check);
        Assert.Empty(check.Errors);
        Assert.Equal(38, SoundsModule.AllNames.Count());
        foreach (var name in SoundsModule.AllNames)
        {
            var (rate, channels) = Wav.Decode(File.ReadAllBytes(built.FileOf(name)));
            Assert.Equal(Instruments.Rate, rate);
            // Music must be stereo and effects mono.
            Assert.Equal(SoundsModule.MusicNames.Contains(name) ? 2 : 1, channels.Length);
        }
    }

    [Fact]
    public void Music_tracks_have_their_own_tempo_and_length()
    {
        var scores = SoundsModule.MusicNames.Select(n => Score.Parse(n, File.ReadAllText(SoundsModule.ScorePath(Path.Combine(built.RepoRoot, "content"), n)))).ToList();
        // As many distinct tempos as scores means that no two tracks share one.
        Assert.Equal(scores.Count, scores.Select(s => s.Tempo).Distinct().Count());
        Assert.All(scores, s => Assert.InRange(s.Seconds, 30, 60));
        foreach (var s in scores)
        {
            var (rate, channels) = Wav.Decode(File.ReadAllBytes(built.FileOf(s.Name)));
            Assert.Equal((int)Math.Round(s.Seconds * rate), channels[0].Length); // exactly whole bars: the loop keeps time
        }
    }

    [Fact]
    public void The_same_sources_give_the_same_bytes()
    {
        var scores = SoundsModule.MusicNames.ToDictionary(n => n, n => File.ReadAllText(SoundsModule.ScorePath(Path.Combine(built.RepoRoot, "content"), n)));
        // one track and every effect: enough to catch a stray clock or unseeded noise, and quick
        var again = SoundsModule.Render(scores, n => n == "dungeon2" || !SoundsModule.MusicNames.Contains(n));
        // Of the 38 sounds five are music; leaving out four of those gives 34.
        Assert.Equal(34, again.Count);
        foreach (var (name, bytes) in again)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(built.FileOf(name))), name);
        }
    }

    [Fact]
    public void An_unchanged_build_writes_nothing_and_the_stamp_follows_the_scores()
    {
        var file = built.FileOf("door");
        var before = File.GetLastWriteTimeUtc(file);
        // The file is dated an hour back first, because a rewrite right after the first build
        // could otherwise carry nearly the same time and go unnoticed.
        File.SetLastWriteTimeUtc(file, before.AddHours(-1));
        new SoundsModule().Build(new BuildContext(built.RepoRoot, built.OutputDir));
        Assert.Equal(before.AddHours(-1), File.GetLastWriteTimeUtc(file));

        var scores = new Dictionary<string, string> { ["title"] = "tempo 84" };
        var changed = new Dictionary<string, string> { ["title"] = "tempo 85" };
        Assert.NotEqual(SoundsModule.Stamp(scores), SoundsModule.Stamp(changed));
        // The stamp must depend on the contents of the dictionary and not on which instance holds
        // them.
        Assert.Equal(SoundsModule.Stamp(scores), SoundsModule.Stamp(new Dictionary<string, string>(scores)));
    }
}

public class SoundLevelsTests
{
    /// <summary>
    /// A whole number of cycles lets the end run smoothly into the start. With 3000.25 cycles the
    /// last sample is near the peak, about 6553 at amplitude 0.2, while the first is 0, which is
    /// the click at the loop point.
    /// </summary>
    private static short[] Sine(int n, double amp, double cycles) =>
        Enumerable.Range(0, n).Select(i => (short)(amp * 32767 * Math.Sin(2 * Math.PI * cycles * i / n))).ToArray();

    /// <summary>
    /// Fades with half a sine wave, so the first and last samples are zero. It needs at least two
    /// samples, since it divides by the length minus one.
    /// </summary>
    private static short[] Windowed(short[] x) =>
        x.Select((v, i) => (short)(v * Math.Sin(Math.PI * i / (x.Length - 1)))).ToArray();

    // the signals are made inside the test: large arrays as theory data make discovery crawl
    [Theory]
    [InlineData("clean loop", null)]
    [InlineData("click at the seam", "click at the loop point")]
    [InlineData("clipping", "clips")]
    [InlineData("too quiet", "loudness")]
    [InlineData("mono music", "channel")]
    [InlineData("too short a track", "long")]
    [InlineData("clean effect", null)]
    [InlineData("effect starting loud", "silence")]
    public void Problems_are_found(string what, string? expected)
    {
        // Thirty seconds at 32000 samples per second, 960000 samples in all. The short track has
        // 32000 samples, one second.
        const int track = 32000 * 30;
        var (channels, music) = what switch
        {
            "clean loop" => (new[] { Sine(track, 0.2, 3000), Sine(track, 0.2, 3000) }, true),
            "click at the seam" => ([Sine(track, 0.2, 3000.25), Sine(track, 0.2, 3000)], true),
            "clipping" => ([Sine(track, 0.99, 3000), Sine(track, 0.2, 3000)], true),
            "too quiet" => ([Sine(track, 0.01, 3000), Sine(track, 0.01, 3000)], true),
            "mono music" => ([Sine(track, 0.2, 3000)], true),
            "too short a track" => ([Sine(32000, 0.2, 100), Sine(32000, 0.2, 100)], true),
            "clean effect" => ([Windowed(Sine(3200, 0.3, 40))], false),
            _ => ([Sine(3200, 0.3, 40.25)], false),
        };
        // The last signal starts at zero but has no fade and stops a quarter cycle into a wave,
        // close to its 0.3 peak. A bad signal may break more than one rule, so a case looks for
        // its own message among the problems.
        var problems = SoundLevels.Problems(what, 32000, channels, music).ToList();
        if (expected is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        }
    }
}

public class ScoreTests
{
    /// <summary>
    /// A correct score of two bars with 16 steps each: 4 + 4 + 8 in the first melody bar, 16 in the
    /// second. At tempo 120 a beat takes half a second, so eight beats last 4 seconds.
    /// </summary>
    private const string Minimal = """
        tempo 120  # a comment after a space
        chords C | G7
        melody C5:4 E5:4 G5:8 | F#5:16
        bass 1-------3-------
        gain lead=0.5
        """;

    [Fact]
    public void A_score_reads_chords_melody_and_patterns()
    {
        var s = Score.Parse("t", Minimal);
        Assert.Equal(2, s.Bars);
        Assert.Equal(4.0, s.Seconds, 6);
        Assert.Equal([0, 4, 7, 10], s.Chords[1][0].Tones);
        Assert.Equal(78, s.Melody[1][0].Midi); // F#5, not a comment
        // Tones are counted from 1 upwards from the root: the root G4 is 67, the third adds 4 for
        // 71, and the fifth step adds an octave for 79.
        Assert.Equal(67, s.Chords[1][0].Stacked(1, 4)); // G4
        Assert.Equal(71, s.Chords[1][0].Stacked(2, 4)); // B4
        Assert.Equal(79, s.Chords[1][0].Stacked(5, 4)); // G5: the fifth tone of a four-tone chord is the root an octave up
    }

    [Theory]
    [InlineData("melody C5:4 E5:4 G5:4 | F#5:16", "melody bar 1 has 12 steps")]
    [InlineData("chords C | Gx", "unknown quality")]
    [InlineData("bass 1-------3---", "has 12 steps")]
    [InlineData("melody C5:4 E5:4 G5:8", "1 melody bars for 2 chord bars")]
    [InlineData("melody H5:16 | C5:16", "not a note name")]
    public void Mistakes_in_a_score_are_reported_with_where_they_are(string replacement, string message)
    {
        // The first word of the replacement names the line it takes the place of, so the rest of
        // the score stays correct and the reported mistake is the one put in.
        var key = replacement.Split(' ')[0];
        var text = string.Join('\n', Minimal.Split('\n').Select(l => l.TrimStart().StartsWith(key + " ", StringComparison.Ordinal) ? replacement : l));
        var e = Assert.Throws<FormatException>(() => Score.Parse("t", text));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
