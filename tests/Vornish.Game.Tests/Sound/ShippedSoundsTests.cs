/*
 * Checks the built sound content against the tables of the sound manager. The fixture runs the
 * content module once for the class, into a temporary folder that is deleted after the last test.
 * One test compares just the two lists of names; the other starts a world on the built folder,
 * loads what the tables register and plays it, while a log sink collects complaints.
 */
using QMSound;
using Vornish.Content.Shared;
using Vornish.Content.Sounds;
using Vornish.Engine;

namespace Vornish.Game.Tests.Sound;

/// <summary>The content tool's sounds, built into a temporary folder once.</summary>
public sealed class BuiltSounds : IDisposable
{
    public BuiltSounds()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the folder holding the solution file, which the content
        // module needs as its source; without one, dir ends as null and the build below throws.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vornish.slnx")))
        {
            dir = dir.Parent;
        }
        Root = Path.Combine(Path.GetTempPath(), "vornish-built-sounds-" + Guid.NewGuid().ToString("N"));
        new SoundsModule().Build(new BuildContext(dir!.FullName, Root));
    }

    public string Root { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class ShippedSoundsTests(BuiltSounds built) : IClassFixture<BuiltSounds>
{
    [Fact]
    public void The_content_ships_exactly_the_registered_sounds()
    {
        // Extensions are dropped because a table may say dungeon2.ogg where the content ships a
        // WAV. Both sides are sorted, so order is free, but a name listed twice on one side still
        // fails.
        var registered = SoundManager.BGMFiles.Concat(SoundManager.SoundFiles).Select(f => Path.GetFileNameWithoutExtension(f.File)).Order(StringComparer.Ordinal);
        Assert.Equal(registered, SoundsModule.AllNames.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_registered_sound_is_found_and_decodes()
    {
        var warnings = new List<string>();
        var previous = Log.Sink;
        // The sink is static, so it is put back in the finally block for the tests that follow.
        Log.Sink = (level, message) =>
        {
            if (level != LogLevel.Info && message.Contains("sound '", StringComparison.Ordinal))
            {
                lock (warnings)
                {
                    warnings.Add(message);
                }
            }
        };
        try
        {
            using var t = new SoundTestWorld(contentRoot: built.Root, writeSounds: false);
            var sm = SoundManager.instance;
            sm.Initialize();
            Assert.Empty(warnings);

            foreach (var (sound, file) in SoundManager.BGMFiles)
            {
                var m = t.Music(sm, sound);
                Assert.Equal($"Sound/{Path.GetFileNameWithoutExtension(file)}.wav", m.AssetPath);
                Assert.InRange(m.Duration, 30, 60);
                Assert.True(m.Looping);
            }
            foreach (var (sound, file) in SoundManager.SoundFiles)
            {
                t.Advance(5); // let the previous effect finish
                sm.SoundPlay(sound, 1f);
                // Single holds because the five seconds before outlast the previous effect; two
                // overlapping effects would leave two streams here.
                var stream = Assert.Single(sm.Pool!.Streams);
                Assert.Equal(file, stream.FileName);
                Assert.True(stream.IsPlaying, file);
            }

            sm.PlayBGM(eSound.TitleBGM, 1f);
            t.Host.RunSeconds(50); // past the title's length: it loops on
            Assert.True(t.Music(sm, eSound.TitleBGM).IsPlaying);
        }
        finally
        {
            Log.Sink = previous;
        }
    }
}
