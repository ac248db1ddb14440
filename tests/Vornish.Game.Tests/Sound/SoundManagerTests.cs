/*
 * Pins down how the sound manager behaves towards its callers: stored switches, one music track at
 * a time, pooled effects, and silence before start and after quitting. Tests get the manager
 * through its static accessor, mostly by way of Ready, which initializes it and empties the event
 * list. They then make requests and read the results from the recorded audio events, the track
 * states and m_eNowBGM. Switches and the accessor are static, so each new SoundTestWorld sets the
 * switches afresh and becomes the world the accessor serves.
 */
using QMSound;
using Vornish.Engine;

namespace Vornish.Game.Tests.Sound;

public sealed class SoundManagerTests : IDisposable
{
    private readonly SoundTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Must come after any preferences a test stores, since Initialize reads them. Clearing the
    /// events afterwards leaves the test with just those its own requests cause.
    /// </summary>
    private SoundManager Ready()
    {
        var sm = SoundManager.instance;
        sm.Initialize();
        _t.Events.Clear();
        return sm;
    }

    [Fact]
    public void First_start_writes_both_switches_on_and_registers_every_sound()
    {
        var dir = Path.Combine(_t.Root, "prefs");
        var prefs = new Preferences(dir);
        // No sounds are written because the field's world has already put them under the same
        // root.
        using var t = new SoundTestWorld(prefs, contentRoot: _t.Root, writeSounds: false);
        // Both start off, so finding them on below can only be the work of Initialize. This has to
        // follow the world's constructor, which replaces the switches.
        SoundManager.Switches = new SoundSwitches { mBGMFlag = false, mSoundFlag = false };
        var sm = SoundManager.instance;
        sm.Initialize();

        Assert.True(SoundManager.Switches.mBGMFlag);
        Assert.True(SoundManager.Switches.mSoundFlag);
        // handed to the background writer: on the disk once it is done
        prefs.Flush();
        // A second Preferences on the same folder reads what reached the disk, where the first
        // could answer from memory.
        var saved = new Preferences(dir);
        Assert.Equal(1, saved.GetInt(SoundManager.BGMPreference));
        Assert.Equal(1, saved.GetInt(SoundManager.SoundPreference));

        var bgm = sm.mQMSoundList![SoundType.BGM];
        var fx = sm.mQMSoundList[SoundType.SOUND];
        Assert.Equal(5, bgm.Count);
        Assert.Equal(33, fx.Count);
        Assert.False(fx.ContainsKey(eSound.Rebirth));
        Assert.All(bgm.Keys, k => Assert.True(t.Music(sm, k).Looping));
        // One index per sound is what SoundTestWorld.Music relies on when it takes element 0.
        Assert.All(bgm.Values.Concat(fx.Values), e => Assert.Single(e.vSoundIndexs));
        Assert.Equal(eSound.None, sm.m_eNowBGM);
        Assert.Equal(16, sm.Pool!.MaxStreams);
        Assert.Equal("dungeon2.ogg", t.Music(sm, eSound.DungeonBGM2).FileName);
        Assert.Equal("Sound/dungeon2.wav", t.Music(sm, eSound.DungeonBGM2).AssetPath);

        // the title runs Initialize again after a language change: nothing is registered twice
        sm.Initialize();
        Assert.Equal(5, t.Audio.Music.Count);
        Assert.Equal(33, sm.Pool.LoadedCount);
    }

    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(2, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(1, 1, true, true)]
    public void Stored_switches_are_on_only_when_they_hold_1(int bgm, int sound, bool musicOn, bool effectsOn)
    {
        // Stored before Ready so that Initialize finds a value and does not treat this as a first
        // start. The row with 2 shows that a nonzero value is not enough: it reads as off.
        _t.Preferences.SetInt(SoundManager.BGMPreference, bgm);
        _t.Preferences.SetInt(SoundManager.SoundPreference, sound);
        Ready();
        Assert.Equal(musicOn, SoundManager.Switches.mBGMFlag);
        Assert.Equal(effectsOn, SoundManager.Switches.mSoundFlag);
        Assert.Equal(bgm, _t.Preferences.GetInt(SoundManager.BGMPreference)); // read, not rewritten
    }

    [Fact]
    public void With_music_off_a_play_request_only_stops_what_plays()
    {
        var sm = Ready();
        sm.PlayBGM(eSound.DungeonBGM, 1f);
        // Switched off while the dungeon track plays, so the request for the village track has
        // something to stop and nothing to start.
        SoundManager.Switches.mBGMFlag = false;
        sm.PlayBGM(eSound.VillageBGM, 1f);
        Assert.Equal(eSound.None, sm.m_eNowBGM);
        Assert.False(_t.Music(sm, eSound.DungeonBGM).IsPlaying);
        Assert.False(_t.Music(sm, eSound.VillageBGM).IsPlaying);
        Assert.DoesNotContain(_t.Events, e => e.Kind == AudioEventKind.MusicPlayed && e.FileName == "village.mp3");
    }

    [Fact]
    public void The_playing_track_is_not_restarted_nor_its_volume_changed()
    {
        var sm = Ready();
        sm.PlayBGM(eSound.DungeonBGM, 1f);
        // Stays below the 3 s length, so the position has not wrapped: a restart would show as 0
        // and not 2.5.
        _t.Advance(2.5);
        sm.PlayBGM(eSound.DungeonBGM, 0.25f);
        var m = _t.Music(sm, eSound.DungeonBGM);
        Assert.True(m.IsPlaying);
        // The second request asked for 0.25; keeping 1 shows it was dropped whole, volume
        // included.
        Assert.Equal(1f, m.Volume);
        Assert.Equal(2.5, m.Position, 3);
        Assert.Equal(eSound.DungeonBGM, sm.m_eNowBGM);
    }

    [Fact]
    public void Switching_tracks_pauses_the_old_one_and_starts_the_new_one_from_zero()
    {
        var sm = Ready();
        sm.PlayBGM(eSound.VillageBGM, 0.25f);
        // Leaves the village track paused at 1 s, so position 0 at the end proves a restart and
        // not a resume.
        _t.Advance(1);
        sm.PlayBGM(eSound.DungeonBGM, 1f);
        _t.Advance(4); // the 3 s tracks loop
        sm.PlayBGM(eSound.VillageBGM, 1f);

        var dungeon = _t.Music(sm, eSound.DungeonBGM);
        var village = _t.Music(sm, eSound.VillageBGM);
        Assert.False(dungeon.IsPlaying);
        Assert.True(village.IsPlaying);
        Assert.Equal(0, village.Position, 3);
        Assert.Equal(1f, village.Volume);
        Assert.Equal(eSound.VillageBGM, sm.m_eNowBGM);
        // Counts over the loaded tracks, so a third one left running would also fail.
        Assert.Equal(1, _t.Audio.Music.Count(m => m.IsPlaying));
    }

    [Fact]
    public void Unregistered_music_stops_the_old_track_and_remembers_nothing()
    {
        var sm = Ready();
        sm.PlayBGM(eSound.TitleBGM, 1f);
        // Max has no entry in the music table, yet the old track is stopped all the same; the
        // request is not simply ignored.
        sm.PlayBGM(eSound.Max, 1f);
        Assert.Equal(eSound.None, sm.m_eNowBGM);
        Assert.False(_t.Music(sm, eSound.TitleBGM).IsPlaying);
        sm.PlayBGM(eSound.Door, 1f); // an effect number is no music
        Assert.Equal(eSound.None, sm.m_eNowBGM);
    }

    [Fact]
    public void StopBGM_with_nothing_playing_makes_no_call()
    {
        var sm = Ready();
        sm.StopBGM();
        Assert.Equal(eSound.None, sm.m_eNowBGM);
        Assert.Empty(_t.Events);

        sm.PlayBGM(eSound.SpecialDungeonBGM, 1f);
        // Drops the events of starting the track, so the list below holds what StopBGM alone did:
        // a single pause.
        _t.Events.Clear();
        sm.StopBGM();
        Assert.Equal([AudioEventKind.MusicPaused], _t.Events.Select(e => e.Kind));
        Assert.Equal(eSound.None, sm.m_eNowBGM);
    }

    [Fact]
    public void Effects_play_at_half_volume_whatever_is_asked_and_only_when_on()
    {
        var sm = Ready();
        // Four numbers without an effect behind them: Rebirth is not registered, None and Max are
        // bounds, and the title belongs to the music table.
        sm.SoundPlay(eSound.Rebirth, 1f);
        sm.SoundPlay(eSound.None, 1f);
        sm.SoundPlay(eSound.Max, 1f);
        sm.SoundPlay(eSound.TitleBGM, 1f); // music numbers are not effects
        Assert.Empty(_t.Events);

        sm.SoundPlay(eSound.Hit3, 1f);
        // The order matters: the effect starts at the volume asked for, 1, and is then set to 0.5,
        // which is the volume the stream keeps.
        Assert.Equal(
            [new AudioEvent(AudioEventKind.EffectPlayed, "hit3.mp3", 1, 1f), new AudioEvent(AudioEventKind.EffectVolume, "hit3.mp3", 1, 0.5f)],
            _t.Events);
        Assert.Equal(0.5f, sm.Pool!.Streams.Single().Volume);

        _t.Events.Clear();
        SoundManager.Switches.mSoundFlag = false;
        sm.SoundPlay(eSound.Hit3, 1f);
        Assert.Empty(_t.Events);
    }

    [Fact]
    public void The_back_sound_starts_once_a_frame_and_other_effects_each_time()
    {
        var sm = Ready();
        // Filters by kind because one play records two events, the start and the volume change;
        // counting by file name alone would double the result.
        int Played(string file) => _t.Events.Count(e => e.Kind == AudioEventKind.EffectPlayed && e.FileName == file);
        // a close button's click and the close it makes, in one frame
        sm.SoundPlay(eSound.BackButtonClick, 1f);
        sm.SoundPlay(eSound.BackButtonClick, 1f);
        sm.SoundPlay(eSound.ButtonClick, 1f);
        sm.SoundPlay(eSound.ButtonClick, 1f);
        Assert.Equal(1, Played("backbutton.ogg"));
        Assert.Equal(2, Played("buttonclick.ogg"));
        // A new frame lifts the limit on the back sound, so its count goes from 1 to 2 although
        // nothing has waited for the first one to end.
        _t.Host.StepOne();
        sm.SoundPlay(eSound.BackButtonClick, 1f);
        Assert.Equal(2, Played("backbutton.ogg"));
    }

    [Fact]
    public void Requests_before_Initialize_are_silent()
    {
        // Ready is bypassed on purpose: the manager exists here but has registered nothing, and
        // requests must neither throw nor reach the audio system.
        var sm = SoundManager.instance;
        sm.SoundPlay(eSound.ButtonClick, 1f);
        sm.PlayBGM(eSound.TitleBGM, 1f);
        sm.StopBGM();
        Assert.Empty(_t.Events);
        Assert.Equal(eSound.None, sm.m_eNowBGM);
    }

    [Fact]
    public void Quit_releases_everything_and_later_requests_are_silent()
    {
        var sm = Ready();
        sm.PlayBGM(eSound.TitleBGM, 1f);
        sm.SoundPlay(eSound.Door, 1f);
        _t.World.Quit();
        Assert.Empty(_t.Audio.Music);
        // The manager keeps its reference to the pool after quitting, so later requests meet a
        // released pool and not a null one.
        Assert.True(sm.Pool!.IsReleased);
        // Clears the effect played before quitting, which would otherwise fail the last check.
        _t.Events.Clear();
        sm.SoundPlay(eSound.Door, 1f);
        sm.StopBGM();
        Assert.DoesNotContain(_t.Events, e => e.Kind == AudioEventKind.EffectPlayed);
    }

    [Fact]
    public void The_accessor_finds_or_makes_one_kept_manager()
    {
        var a = SoundManager.instance;
        var b = SoundManager.instance;
        Assert.Same(a, b);
        Assert.Equal(SoundManager.ObjectName, a.Object.Name);
        Assert.True(a.Object.KeepAcrossLoads);
        Assert.Single(_t.World.FindComponents<SoundManager>());

        _t.World.Scenes.Register("Other", _ => { });
        // Changing the scene must not cost the manager its registered sounds, so the same instance
        // has to survive it.
        _t.World.LoadSceneNow("Other");
        Assert.Same(a, SoundManager.instance);

        // With the kept manager destroyed, the accessor has to search the world again and finds
        // the one placed by hand.
        _t.World.DestroyImmediate(a.Object);
        var placed = _t.World.CreateObject("Placed").AddComponent<SoundManager>();
        Assert.Same(placed, SoundManager.instance); // one already in the scene is taken as it is
        Assert.False(placed.Object.KeepAcrossLoads);
    }

    [Fact]
    public void A_manager_of_a_world_that_is_gone_is_not_handed_out()
    {
        var old = SoundManager.instance;
        // The first world is not disposed yet, so the old manager is still a live object; the
        // accessor must go by the world it belongs to.
        using var next = new SoundTestWorld(contentRoot: _t.Root, writeSounds: false);
        var fresh = SoundManager.instance;
        Assert.NotSame(old, fresh);
        Assert.Same(next.World, fresh.Object.World);
    }
}
