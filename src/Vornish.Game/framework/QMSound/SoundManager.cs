using QMStruct;
using Vornish.Engine;

namespace QMSound;

/// <summary>
/// All of the game's sound, named by <see cref="eSound"/>: effects from a preloaded pool of 16
/// voices, music as looping tracks, both gated by the "BGM" and "Sound" switches.
/// </summary>
public sealed class SoundManager : Component
{
    public const string ObjectName = "SoundManager";
    public const string BGMPreference = "BGM";
    public const string SoundPreference = "Sound";
    public const int EffectStreams = 16;

    /// <summary>Music in registration order.</summary>
    internal static readonly (eSound Sound, string File)[] BGMFiles =
    [
        (eSound.TitleBGM, "title.mp3"),
        (eSound.DungeonBGM, "dungeon.mp3"),
        (eSound.DungeonBGM2, "dungeon2.ogg"),
        (eSound.SpecialDungeonBGM, "special_dungeon.mp3"),
        (eSound.VillageBGM, "village.mp3"),
    ];

    /// <summary>Effects in registration order; <see cref="eSound.Rebirth"/> has no file.</summary>
    internal static readonly (eSound Sound, string File)[] SoundFiles =
    [
        (eSound.Door, "door.mp3"),
        (eSound.Hit1, "hit1.mp3"),
        (eSound.Hit2, "hit2.mp3"),
        (eSound.Hit3, "hit3.mp3"),
        (eSound.Hit4, "hit4.mp3"),
        (eSound.Hit5, "hit5.mp3"),
        (eSound.Hit6, "hit6.mp3"),
        (eSound.Hit7, "hit7.mp3"),
        (eSound.ButtonClick, "buttonclick.ogg"),
        (eSound.AchievementGet, "achievement_get.ogg"),
        (eSound.ItemGet, "item_get.ogg"),
        (eSound.ReinforceMaterial, "reinforce1.ogg"),
        (eSound.SkillUse, "skilluse.mp3"),
        (eSound.DoubleAttack, "doubleattack.ogg"),
        (eSound.TripleAttack, "tripleattack.ogg"),
        (eSound.BackButtonClick, "backbutton.ogg"),
        (eSound.AbilityReset, "ability_reset.mp3"),
        (eSound.BossStart, "boss_start.mp3"),
        (eSound.ConstructureComplete, "constructure_complete.mp3"),
        (eSound.Disassamble, "disassamble.mp3"),
        (eSound.HeroHouseLevelUp, "herohouse_levelup.mp3"),
        (eSound.JobReinforce, "job_reinforce.mp3"),
        (eSound.LegendItemGet, "legend_item_get.mp3"),
        (eSound.LevelupPopupLevelUp, "leveluppopup_levelup.mp3"),
        (eSound.ReinforceComplete, "reinforce_complete.mp3"),
        (eSound.ReinforceFailed, "reinforce_failed.mp3"),
        (eSound.ReinforceSuccess, "reinforce_success.mp3"),
        (eSound.Repair, "repair.mp3"),
        (eSound.Sell, "sell.mp3"),
        (eSound.SkillUsePossible, "skill_use_possible.mp3"),
        (eSound.SlideButton, "slidebutton.mp3"),
        (eSound.Mix, "mix.mp3"),
        (eSound.Gamble, "gamble.mp3"),
    ];

    private static readonly WorldLocal<SoundManager?> s_instance = new();

    /// <summary>The registry: kind, then sound number, then the audio layer's ids.</summary>
    public Dictionary<SoundType, Dictionary<eSound, AndroidSoundObject>>? mQMSoundList;

    public bool InitFlag;

    public eSound m_eNowBGM = eSound.None;

    private EffectPool? _pool;
    private long _backSoundFrame = -1;

    private static readonly WorldLocal<ISoundSwitches> s_switches = new(() => new SoundSwitches());
    /// <summary>Where the two switches live; the player state takes this seat once it exists.</summary>
    public static ISoundSwitches Switches { get => s_switches.Value; set => s_switches.Value = value; }

    /// <summary>The one sound manager: the cached one, else one in the loaded scenes, else a new kept object.</summary>
    public static SoundManager instance
    {
        get
        {
            var world = World.Current;
            ref var cached = ref s_instance.Ref(world);
            if (cached is null || cached.IsDestroyed || cached.Object.World != world)
            {
                cached = world.FindComponent<SoundManager>();
            }
            if (cached is null)
            {
                var o = world.CreateObject(ObjectName);
                o.KeepAcrossLoads = true;
                cached = o.AddComponent<SoundManager>();
            }
            return cached;
        }
    }

    internal EffectPool? Pool => _pool;

    /// <summary>Builds the registry and reads the switches; once per process.</summary>
    public void Initialize()
    {
        if (InitFlag)
        {
            return;
        }
        m_eNowBGM = eSound.None;
        mQMSoundList = [];
        _pool = World.Audio.CreateEffectPool(EffectStreams);
        foreach (var (sound, file) in BGMFiles)
        {
            AddBGM(sound, file, 1, 0f);
        }
        foreach (var (sound, file) in SoundFiles)
        {
            AddSound(sound, file, 1, 0f);
        }
        InitFlag = true;
        Switches.mBGMFlag = ReadSwitch(BGMPreference);
        Switches.mSoundFlag = ReadSwitch(SoundPreference);
    }

    /// <summary>A switch from the preferences: 1 is on; a first start writes 1.</summary>
    private bool ReadSwitch(string key)
    {
        var prefs = World.Platform.Preferences;
        if (prefs.HasKey(key))
        {
            return prefs.GetInt(key) == 1;
        }
        prefs.DeleteKey(key);
        prefs.SetInt(key, 1);
        // on the background writer: the file holds the save, megabytes with a large inventory, too
        // long a write for the title's frame (a failed write leaves the value to go out with the next)
        prefs.SaveInBackground();
        return true;
    }

    /// <summary>Registers a music track (looping); <paramref name="soundCount"/> and <paramref name="startTime"/> have no effect.</summary>
    public void AddBGM(eSound sound, string path, int soundCount, float startTime)
    {
        var list = Registry(SoundType.BGM);
        var id = World.Audio.LoadMusic(path);
        var entry = new AndroidSoundObject();
        entry.vSoundIndexs.Add(id);
        list.Add(sound, entry);
        World.Audio.SetMusicLooping(id, true);
    }

    /// <summary>Registers an effect; <paramref name="soundCount"/> and <paramref name="startTime"/> have no effect.</summary>
    public void AddSound(eSound sound, string path, int soundCount, float startTime)
    {
        var list = Registry(SoundType.SOUND);
        _pool ??= World.Audio.CreateEffectPool(EffectStreams);
        var id = _pool.Load(path);
        var entry = new AndroidSoundObject();
        entry.vSoundIndexs.Add(id);
        list.Add(sound, entry);
    }

    private Dictionary<eSound, AndroidSoundObject> Registry(SoundType type)
    {
        mQMSoundList ??= [];
        if (!mQMSoundList.TryGetValue(type, out var list))
        {
            list = [];
            mQMSoundList[type] = list;
        }
        return list;
    }

    private bool TryGet(SoundType type, eSound sound, out int id)
    {
        id = 0;
        if (mQMSoundList is null || !mQMSoundList.TryGetValue(type, out var list) || !list.TryGetValue(sound, out var entry) || entry.vSoundIndexs.Count == 0)
        {
            return false;
        }
        id = entry.vSoundIndexs[0];
        return true;
    }

    /// <summary>
    /// Plays an effect at half volume when effects are on; <paramref name="volume"/> has no effect.
    /// The back sound starts at most once a frame: a close button clicks with it and the close
    /// it makes plays it too, and several popups closed together are one close to the ear.
    /// </summary>
    public void SoundPlay(eSound sound, float volume)
    {
        if (!Switches.mSoundFlag || _pool is null || !TryGet(SoundType.SOUND, sound, out var id))
        {
            return;
        }
        if (sound == eSound.BackButtonClick)
        {
            if (World.FrameCount == _backSoundFrame)
            {
                return;
            }
            _backSoundFrame = World.FrameCount;
        }
        var stream = _pool.Play(id, 1f);
        _pool.SetVolume(stream, 0.5f);
    }

    /// <summary>Switches the music to a track, from its start, at a volume of 0 to 1; the playing track is left alone.</summary>
    public void PlayBGM(eSound BGMIndex, float volume)
    {
        if (BGMIndex == m_eNowBGM)
        {
            return;
        }
        if (!Switches.mBGMFlag)
        {
            StopBGM();
            return;
        }
        if (m_eNowBGM != eSound.None)
        {
            StopBGM();
        }
        if (!TryGet(SoundType.BGM, BGMIndex, out var id))
        {
            return;
        }
        var audio = World.Audio;
        audio.SetMusicVolume(id, volume);
        audio.RewindMusic(id);
        audio.PlayMusic(id);
        m_eNowBGM = BGMIndex;
    }

    /// <summary>Pauses whichever music track plays.</summary>
    public void StopBGM()
    {
        var audio = World.Audio;
        for (var s = eSound.TitleBGM; s <= eSound.SpecialDungeonBGM; s++)
        {
            if (TryGet(SoundType.BGM, s, out var id) && audio.IsMusicPlaying(id))
            {
                audio.PauseMusic(id);
            }
        }
        m_eNowBGM = eSound.None;
    }

    protected override void OnApplicationQuit()
    {
        try
        {
            _pool?.Release();
            var audio = World.Audio;
            for (var s = eSound.TitleBGM; s <= eSound.SpecialDungeonBGM; s++)
            {
                if (TryGet(SoundType.BGM, s, out var id))
                {
                    audio.ReleaseMusic(id);
                }
            }
            _pool?.PauseAll();
            for (var s = eSound.Door; s <= eSound.Gamble; s++)
            {
                if (TryGet(SoundType.SOUND, s, out var id))
                {
                    _pool?.Unload(id);
                }
            }
        }
        catch (Exception e)
        {
            // leaving anyway: the rest of the release is skipped
            Log.Info("QuillmarGames sound release stopped: " + e.Message);
        }
    }
}
