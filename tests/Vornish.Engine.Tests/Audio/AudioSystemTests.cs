/*
 * Tests the audio state (effect pools, music tracks, name lookup, device mirroring) by moving a
 * clock by hand and asking what is playing. The first tests write generated tones into a sound
 * folder, build a system that reads the _now field as its time, change _now and check the answers.
 * The later ones build a whole World, where decodes come back through the main-thread queue and
 * frames must be stepped before their results land. The fake device, sound and voice at the end
 * record the calls made on them, so that a test can compare these with the state.
 */
using Vornish.Engine;

namespace Vornish.Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so a test starts with its own
    /// folder object and with _now at 0.
    /// </summary>
    private readonly SoundFolder _folder = new();
    private double _now;

    /// <summary>
    /// The lambda reads _now at each call, so assigning the field moves the time of a system that
    /// is already built.
    /// </summary>
    private AudioSystem NewSystem() => new(_folder.Assets, () => _now);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void An_effect_sounds_for_the_length_of_its_clip_without_a_device()
    {
        _folder.With("hit.wav", AudioFixtures.Tone(0.5));
        var audio = NewSystem();
        var pool = audio.CreateEffectPool(16);
        var id = pool.Load("hit.wav");
        var stream = pool.Play(id, 1f);
        Assert.True(stream > 0);
        Assert.False(audio.HasDevice);
        Assert.Equal("silent", audio.DeviceName);
        // The clip runs from 0 to 0.5 s, so 0.49 is just inside and 0.51 just outside. No update
        // is called in between: the pool answers from the clock when it is asked.
        _now = 0.49;
        Assert.True(pool.IsPlaying(stream));
        _now = 0.51;
        Assert.False(pool.IsPlaying(stream));
        Assert.Equal(0, pool.PlayingCount);
    }

    [Fact]
    public void The_seventeenth_play_takes_over_the_oldest_voice()
    {
        _folder.With("a.wav", AudioFixtures.Tone(2));
        var audio = NewSystem();
        var stolen = new List<int>();
        // The event carries the id of the stream that lost its voice, not of the one that took it;
        // the comparison with streams[0] below depends on that.
        audio.Observed += e =>
        {
            if (e.Kind == AudioEventKind.EffectStolen)
            {
                stolen.Add(e.Id);
            }
        };
        var pool = audio.CreateEffectPool(16);
        var id = pool.Load("a.wav");
        var streams = new List<int>();
        for (var i = 0; i < 16; i++)
        {
            streams.Add(pool.Play(id, 1f));
            // Staggered starts give each voice its own age, from 0.00 for streams[0] to 0.15 for
            // streams[15], so there is one oldest. The clock ends near 0.16, well inside the 2 s
            // clip, so all sixteen still sound when the next play comes.
            _now += 0.01;
        }
        Assert.Empty(stolen);
        var seventeenth = pool.Play(id, 1f);
        Assert.NotEqual(0, seventeenth);
        Assert.Equal([streams[0]], stolen);
        Assert.False(pool.IsPlaying(streams[0]));
        Assert.True(pool.IsPlaying(streams[1]));
        Assert.True(pool.IsPlaying(seventeenth));
        Assert.Equal(16, pool.PlayingCount);

        // a voice that has finished is free again: nothing is taken over
        _now += 2.5;
        // The latest start was near 0.16 and ended near 2.16; the clock now stands near 2.66, so
        // the list of stolen streams must keep its one earlier entry.
        pool.Play(id, 1f);
        Assert.Single(stolen);
    }

    [Fact]
    public void Volume_after_play_pause_all_and_release()
    {
        _folder.With("b.wav", AudioFixtures.Tone(1));
        var audio = NewSystem();
        var pool = audio.CreateEffectPool(4);
        var id = pool.Load("b.wav");
        var s = pool.Play(id, 1f);
        pool.SetVolume(s, 0.5f);
        Assert.Equal(0.5f, pool.Streams.Single().Volume);
        // Volumes are held within 0 to 1: 7 is cut to 1, and NaN, which an ordinary clamp passes
        // through unchanged, has to end as 0.
        pool.SetVolume(s, 7f);
        Assert.Equal(1f, pool.Streams.Single().Volume);
        pool.SetVolume(s, float.NaN);
        Assert.Equal(0f, pool.Streams.Single().Volume);

        pool.PauseAll();
        // This is four seconds past the end of the 1 s clip. A running stream would be gone by
        // now, but the paused one is still listed.
        _now = 5;
        Assert.False(pool.IsPlaying(s));
        Assert.True(pool.Streams.Single().Paused); // a paused stream keeps its voice

        pool.Release();
        Assert.True(pool.IsReleased);
        // A released pool refuses work by returning 0, the value that stands for no stream or no
        // sound, and does not throw.
        Assert.Equal(0, pool.Play(id, 1f));
        Assert.Equal(0, pool.Load("b.wav"));
        pool.PauseAll(); // harmless after release
        pool.Unload(id);
    }

    [Fact]
    public void Music_loops_pauses_where_it_was_rewinds_and_restarts_after_its_end()
    {
        _folder.With("song.wav", AudioFixtures.Tone(2));
        var audio = NewSystem();
        var m = audio.LoadMusic("song.wav");
        audio.SetMusicVolume(m, 0.25f);
        audio.PlayMusic(m);
        _now = 2.5;
        Assert.False(audio.IsMusicPlaying(m)); // not looping: done after 2 s

        audio.SetMusicLooping(m, true);
        audio.PlayMusic(m); // a finished track starts over
        // Restarted at 2.5 and left for 5.5 s, the 2 s loop has gone round twice (4 s), which
        // leaves a position of 1.5.
        _now = 2.5 + 5.5;
        Assert.True(audio.IsMusicPlaying(m));
        Assert.Equal(1.5, audio.GetMusic(m)!.Position, 3);

        audio.PauseMusic(m);
        // Time spent paused must not count: the position stays at 1.5 through these ten seconds,
        // and 0.25 s after resuming it is 1.75.
        _now += 10;
        Assert.False(audio.IsMusicPlaying(m));
        Assert.Equal(1.5, audio.GetMusic(m)!.Position, 3);
        audio.PlayMusic(m);
        _now += 0.25;
        Assert.Equal(1.75, audio.GetMusic(m)!.Position, 3);

        // Rewinding a playing track puts it back to 0 and lets it run on; the volume and looping
        // set earlier must survive.
        audio.RewindMusic(m);
        _now += 0.1;
        var info = audio.GetMusic(m)!;
        Assert.Equal(0.1, info.Position, 3);
        Assert.True(info.IsPlaying);
        Assert.Equal(0.25f, info.Volume);
        Assert.True(info.Looping);

        audio.ReleaseMusic(m);
        Assert.Null(audio.GetMusic(m));
        audio.PlayMusic(m); // unknown ids are ignored
        Assert.False(audio.IsMusicPlaying(m));
    }

    [Fact]
    public void Music_is_silent_in_the_background_and_what_the_game_left_playing_goes_on_from_where_it_was()
    {
        _folder.With("a.wav", AudioFixtures.Tone(2));
        _folder.With("b.wav", AudioFixtures.Tone(2));
        _folder.With("c.wav", AudioFixtures.Tone(2));
        var audio = NewSystem();
        var (a, b, c) = (audio.LoadMusic("a.wav"), audio.LoadMusic("b.wav"), audio.LoadMusic("c.wav"));
        // Looping keeps these 2 s tracks from running out during the jump to 100, so one that is
        // silent afterwards was stopped, not finished.
        foreach (var m in new[] { a, b, c })
        {
            audio.SetMusicLooping(m, true);
        }
        audio.PlayMusic(a);
        audio.PlayMusic(b);
        _now = 0.5;
        audio.SetBackground(true);
        Assert.False(audio.IsMusicPlaying(a) || audio.IsMusicPlaying(b));
        // the game stops one track and starts another while away: those are its own
        audio.PauseMusic(b);
        audio.PlayMusic(c);
        _now = 100;
        // Track a was held at 0.5 and goes on from there, although 99.5 s have passed. Track b was
        // playing when the background began, but the game paused it since, so the return must not
        // start it.
        audio.SetBackground(false);
        Assert.True(audio.IsMusicPlaying(a));
        Assert.Equal(0.5, audio.GetMusic(a)!.Position, 3);
        Assert.False(audio.IsMusicPlaying(b));
        Assert.True(audio.IsMusicPlaying(c));

        // back again with nothing held: nothing starts
        audio.PauseMusic(a);
        audio.SetBackground(false);
        Assert.False(audio.IsMusicPlaying(a));
    }

    [Fact]
    public void A_shipped_sound_answers_its_name_with_another_extension()
    {
        _folder.With("door.wav", AudioFixtures.Tone(0.1)).With("theme.ogg", AudioFixtures.StereoOgg).With("click.mp3", AudioFixtures.Tone(0.1));
        var audio = NewSystem();
        Assert.Equal("Sound/door.wav", audio.ResolveFile("door.mp3"));
        Assert.Equal("Sound/theme.ogg", audio.ResolveFile("theme.mp3"));
        Assert.Equal("Sound/click.mp3", audio.ResolveFile("click.mp3")); // the exact name wins
        Assert.Equal("Sound/door.wav", audio.ResolveFile("door"));
        // Climbing paths, absolute paths and the empty name resolve to null, even where the path,
        // like this one, would lead back to a file that exists.
        Assert.Null(audio.ResolveFile("../Sound/door.wav"));
        Assert.Null(audio.ResolveFile("/etc/passwd"));
        Assert.Null(audio.ResolveFile(""));
        // Loading uses the same lookup: the request for theme.mp3 ends at theme.ogg, and the
        // duration of about 0.2 s shows that its content was read.
        var m = audio.LoadMusic("theme.mp3");
        Assert.InRange(audio.GetMusic(m)!.Duration, 0.19, 0.21);
    }

    [Fact]
    public void Missing_and_broken_files_play_silence_and_are_logged_once()
    {
        // Four bytes cannot hold a sound, so this file is found but fails to decode, while
        // missing_fx has no file at all. The log text must tell the two apart.
        _folder.With("broken_fx.wav", [1, 2, 3, 4]);
        using var log = new LogCapture("_fx");
        var audio = NewSystem();
        var pool = audio.CreateEffectPool(16);
        var missing = pool.Load("missing_fx.mp3");
        // The lookup finds broken_fx.wav for this name, yet the log line checked below carries the
        // name that was asked for.
        var broken = pool.Load("broken_fx.mp3");
        pool.Load("missing_fx.mp3");
        var music = audio.LoadMusic("missing_fx.mp3");
        // Loading hands out a valid id even when there is no usable sound; the failure shows only
        // when Play returns 0.
        Assert.True(missing > 0 && broken > 0);
        Assert.Equal(0, pool.Play(missing, 1f));
        Assert.Equal(0, pool.Play(broken, 1f));
        audio.PlayMusic(music);
        Assert.False(audio.IsMusicPlaying(music));
        // The missing name is loaded twice as an effect and once as music but may give only one
        // line; the broken file gives the other.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Contains("missing_fx.mp3", StringComparison.Ordinal) && l.Contains("not found", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("broken_fx.mp3", StringComparison.Ordinal) && l.Contains("decoded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_mirrors_the_state_and_a_failing_device_is_dropped()
    {
        _folder.With("x_dev.wav", AudioFixtures.Tone(1)).With("y_dev.wav", AudioFixtures.Tone(1));
        var audio = NewSystem();
        var pool = audio.CreateEffectPool(2);
        var early = pool.Load("x_dev.wav"); // loaded before the device came
        var device = new FakeDevice();
        // Attaching catches up with what was loaded before: the early clip is created on the
        // device at once and becomes Sounds[0], which puts the music at index 1.
        audio.AttachDevice(device);
        Assert.True(audio.HasDevice);
        Assert.Single(device.Sounds);

        var m = audio.LoadMusic("y_dev.wav");
        audio.SetMusicLooping(m, true);
        audio.SetMusicVolume(m, 0.3f);
        audio.PlayMusic(m);
        var voice = device.Sounds[1].Voices.Single();
        Assert.True(voice.Looped);
        // Volume and rate must reach the voice before play, or it would begin with the wrong
        // settings. Looping is no call in this list because it is fixed when the voice is created.
        Assert.Equal(["volume 0.3", "rate 1", "play"], voice.Calls);
        audio.RewindMusic(m);
        audio.PauseMusic(m);
        // Rewinding a playing track reaches the device as a stop followed by a play on the same
        // voice.
        Assert.Equal(["volume 0.3", "rate 1", "play", "stop", "play", "pause"], voice.Calls);

        var s = pool.Play(early, 1f);
        pool.SetVolume(s, 0.5f);
        Assert.Equal(["volume 1", "play", "volume 0.5"], device.Sounds[0].Voices.Single().Calls);

        using var log = new LogCapture("audio device failed");
        // From here each call on a voice throws. The next Play must keep that from its caller,
        // drop and dispose the device, and log one line.
        device.Fail = true;
        _now = 0.1;
        // The first effect runs until 1 s, so at 0.1 this one takes the pool's second voice, and
        // both must still count as playing once the device is gone.
        pool.Play(early, 1f);
        Assert.False(audio.HasDevice);
        Assert.True(device.Disposed);
        Assert.Single(log.Lines);
        // the state carries on silently
        Assert.Equal(2, pool.PlayingCount);
        audio.PlayMusic(m);
        Assert.True(audio.IsMusicPlaying(m));
    }

    [Fact]
    public void Detaching_releases_device_voices_and_keeps_the_state()
    {
        _folder.With("z.wav", AudioFixtures.Tone(1));
        var audio = NewSystem();
        var device = new FakeDevice();
        audio.AttachDevice(device);
        var m = audio.LoadMusic("z.wav");
        audio.PlayMusic(m);
        // The system owns an attached device, so detaching must dispose the voice, the sound and
        // the device. The track still plays because its state follows the clock, which stands at
        // 0.
        audio.DetachDevice();
        var voice = device.Sounds.Single().Voices.Single();
        Assert.Equal("stop", voice.Calls[^1]);
        Assert.True(voice.Disposed);
        Assert.True(device.Sounds.Single().Disposed);
        Assert.True(device.Disposed);
        Assert.True(audio.IsMusicPlaying(m));
    }

    [Fact]
    public void A_world_has_silent_audio_on_its_clock()
    {
        var time = new ManualTimeSource();
        using var world = new World(new WorldOptions { TimeSource = time, Platform = new PlatformServices(new Preferences(), _folder.Assets, new RandomSource(1), true) });
        _folder.With("w.wav", AudioFixtures.Tone(0.5));
        var pool = world.Audio.CreateEffectPool(16);
        var s = pool.Play(pool.Load("w.wav"), 1f);
        var host = new HeadlessHost(world);
        // Taking a frame as 1/60 s, 29 frames make about 0.483 s, inside the 0.5 s clip, and two
        // more make about 0.517 s, past its end.
        host.Run(29);
        Assert.True(pool.IsPlaying(s));
        host.Run(2);
        Assert.False(pool.IsPlaying(s));
        Assert.False(world.Audio.HasDevice);
    }

    /// <summary>
    /// Each call builds a new world, which the caller must dispose. Its time stands still until a
    /// host steps it or the test advances it.
    /// </summary>
    private World NewWorld() => new(new WorldOptions
    {
        TimeSource = new ManualTimeSource(),
        Platform = new PlatformServices(new Preferences(), _folder.Assets, new RandomSource(1), true),
        ThrowOnCallbackError = true,
    });

    // The decodes come back through the frame's queue: a frame each time something has reached it
    // (bounded: a stuck decoder fails the test instead of hanging it).
    private static void StepUntilDecoded(World world)
    {
        // SoundsPending falls only as frames work off the queue. Waiting for a queued result
        // before each step keeps the world's clock from running on through empty frames while the
        // decoder is busy.
        var host = new HeadlessHost(world);
        while (world.Audio.SoundsPending > 0)
        {
            Assert.True(SpinWait.SpinUntil(() => world.MainThread.Pending > 0, TimeSpan.FromSeconds(30)), "a decode never came back");
            host.StepOne();
        }
    }

    [Fact]
    public void A_world_decodes_off_the_frame_and_a_track_asked_to_play_meanwhile_sounds_when_it_arrives()
    {
        _folder.With("long_bg.wav", AudioFixtures.Tone(3)).With("fx_bg.wav", AudioFixtures.Tone(0.5));
        using var world = NewWorld();
        var device = new FakeDevice();
        world.Audio.AttachDevice(device);
        var m = world.Audio.LoadMusic("long_bg.wav");
        world.Audio.SetMusicLooping(m, true);
        var pool = world.Audio.CreateEffectPool(4);
        var fx = pool.Load("fx_bg.wav");
        // loading only queues the work: nothing is taken before a frame or a use
        Assert.Equal(2, world.Audio.SoundsPending);
        Assert.Empty(device.Sounds);

        // Playing sets the state at once, before there is a clip; the device voice is made when
        // the decode arrives.
        world.Audio.PlayMusic(m);
        Assert.True(world.Audio.IsMusicPlaying(m));
        StepUntilDecoded(world);
        // The indexes rely on the sounds reaching the device in the order they were loaded: the
        // music first, then the effect.
        var music = device.Sounds[0];
        var voice = Assert.Single(music.Voices);
        Assert.True(voice.Looped);
        Assert.Equal("play", voice.Calls[^1]);
        Assert.InRange(world.Audio.GetMusic(m)!.Duration, 2.99, 3.01);

        // an effect: decoded by then, uploaded, and played from memory
        Assert.Equal(2, device.Sounds.Count);
        Assert.True(pool.Play(fx, 1f) > 0);
        Assert.Single(device.Sounds[1].Voices);
    }

    [Fact]
    public void A_sound_used_before_its_decode_has_arrived_is_taken_at_once()
    {
        _folder.With("first_use.wav", AudioFixtures.Tone(0.5)).With("asked.wav", AudioFixtures.Tone(2)).With("broken_bg.wav", [1, 2, 3, 4]);
        using var log = new LogCapture("broken_bg");
        using var world = NewWorld();
        var pool = world.Audio.CreateEffectPool(4);
        var fx = pool.Load("first_use.wav");
        var broken = pool.Load("broken_bg.wav");
        var m = world.Audio.LoadMusic("asked.wav");
        var stream = pool.Play(fx, 1f);
        Assert.True(pool.IsPlaying(stream));
        // Reading the duration counts as a use too: no frame has been stepped, yet the real length
        // must be known.
        Assert.InRange(world.Audio.GetMusic(m)!.Duration, 1.99, 2.01);
        Assert.Equal(0, pool.Play(broken, 1f));
        Assert.Single(log.Lines); // logged once, on the frame's thread
        // Results still on their way for sounds already taken must be absorbed without logging the
        // broken file a second time.
        StepUntilDecoded(world);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_track_played_before_its_sound_is_decoded_keeps_its_own_time()
    {
        _folder.With("timed.wav", AudioFixtures.Tone(2));
        using var world = NewWorld();
        // The cast holds because NewWorld passes a ManualTimeSource. Advancing it runs no frame,
        // so no decode result can come in through the queue meanwhile.
        var time = (ManualTimeSource)world.Clock.Source;
        var m = world.Audio.LoadMusic("timed.wav");
        world.Audio.PlayMusic(m);
        time.Advance(0.75);
        // however long the decode took, the track has played since it was asked to
        Assert.Equal(0.75, world.Audio.GetMusic(m)!.Position, 3);
        time.Advance(1.5);
        Assert.False(world.Audio.IsMusicPlaying(m)); // not looping: over after its 2 s
    }

    [Fact]
    public void A_sound_unloaded_while_it_is_decoded_never_reaches_the_device()
    {
        _folder.With("gone.wav", AudioFixtures.Tone(1));
        using var world = NewWorld();
        var device = new FakeDevice();
        world.Audio.AttachDevice(device);
        var m = world.Audio.LoadMusic("gone.wav");
        world.Audio.ReleaseMusic(m);
        // Works off whatever is still pending after the release; a result for a released track has
        // to be discarded, not uploaded.
        StepUntilDecoded(world);
        Assert.Empty(device.Sounds);
    }

    /// <summary>
    /// Fail is read by the voices alone: with it set, creating sounds and voices still works, and
    /// the first call on a voice throws.
    /// </summary>
    private sealed class FakeDevice : IAudioDevice
    {
        public List<FakeSound> Sounds { get; } = [];

        public bool Fail { get; set; }

        public bool Disposed { get; private set; }

        public string Name => "fake";

        public IDeviceSound CreateSound(AudioClip clip)
        {
            // Sounds are kept in order of creation and stay listed after they are disposed, so
            // tests can pick them by index and inspect them afterwards.
            var s = new FakeSound(this);
            Sounds.Add(s);
            return s;
        }

        public void Dispose() => Disposed = true;
    }

    private sealed class FakeSound(FakeDevice device) : IDeviceSound
    {
        public List<FakeVoice> Voices { get; } = [];

        public bool Disposed { get; private set; }

        public IDeviceVoice CreateVoice(bool looped)
        {
            var v = new FakeVoice(device, looped);
            Voices.Add(v);
            return v;
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// The voice holds the device itself, not a copy of its flag, so setting Fail later also
    /// affects voices that already exist.
    /// </summary>
    private sealed class FakeVoice(FakeDevice device, bool looped) : IDeviceVoice
    {
        public bool Looped { get; } = looped;

        public List<string> Calls { get; } = [];

        public bool Disposed { get; private set; }

        public float Volume
        {
            // Invariant formatting gives "volume 0.3" on a machine whose culture writes a decimal
            // comma, which the exact comparisons need.
            set => Record(FormattableString.Invariant($"volume {value}"));
        }

        public float Rate
        {
            set => Record(FormattableString.Invariant($"rate {value}"));
        }

        public void Play() => Record("play");

        public void Pause() => Record("pause");

        public void Stop() => Record("stop");

        public void Dispose() => Disposed = true;

        /// <summary>
        /// The check comes before the add, so a call that throws leaves no entry. Dispose does not
        /// pass through here and works on a failing device too.
        /// </summary>
        private void Record(string call)
        {
            if (device.Fail)
            {
                throw new InvalidOperationException("speaker on fire");
            }
            Calls.Add(call);
        }
    }
}
