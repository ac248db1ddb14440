namespace Vornish.Engine;

/// <summary>
/// Short effects loaded once and played from memory, at most <see cref="MaxStreams"/> at a time
/// (decoded off the frame in a world; see <see cref="AudioSystem"/>).
/// A play while every voice is busy takes over the voice that started longest ago, as a phone's
/// sound pool does with streams of equal priority. Ids are positive; 0 means "nothing".
/// </summary>
public sealed class EffectPool
{
    private readonly AudioSystem _system;
    private readonly Dictionary<int, SoundData> _effects = [];
    private readonly Voice?[] _voices;
    private int _nextEffectId = 1;
    private int _nextStreamId = 1;

    internal EffectPool(AudioSystem system, int maxStreams)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxStreams, 1);
        _system = system;
        MaxStreams = maxStreams;
        _voices = new Voice?[maxStreams];
    }

    public int MaxStreams { get; }

    public bool IsReleased { get; private set; }

    /// <summary>Loads an effect by file name; its id is valid (and silent) even when the file is missing. 0 after release.</summary>
    public int Load(string fileName)
    {
        if (IsReleased)
        {
            return 0;
        }
        var id = _nextEffectId++;
        _effects[id] = _system.Load(fileName);
        return id;
    }

    /// <summary>Starts an effect once at a volume (0 to 1); returns its stream id, or 0 when nothing sounds.</summary>
    public int Play(int effectId, float volume)
    {
        if (IsReleased || !_effects.TryGetValue(effectId, out var sound))
        {
            return 0;
        }
        // its first play: decoded now if the background has not got to it yet
        _system.Ready(sound);
        if (sound.Duration <= 0)
        {
            return 0;
        }
        var now = _system.Now;
        var slot = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i] is not { } v || !v.Busy(now))
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            slot = 0;
            for (var i = 1; i < _voices.Length; i++)
            {
                if (_voices[i]!.StreamId < _voices[slot]!.StreamId)
                {
                    slot = i;
                }
            }
            var stolen = _voices[slot]!;
            _system.Raise(AudioEventKind.EffectStolen, stolen.Sound.FileName, stolen.StreamId, stolen.Volume);
        }
        StopVoice(slot);
        var voice = new Voice(_nextStreamId++, sound, now, AudioSystem.ClampVolume(volume));
        _voices[slot] = voice;
        if (sound.Device is not null)
        {
            voice.Device = _system.CreateVoice(sound, looped: false);
            var dv = voice.Device;
            if (dv is not null)
            {
                _system.Guard(() =>
                {
                    dv.Volume = voice.Volume;
                    dv.Play();
                });
            }
        }
        _system.Raise(AudioEventKind.EffectPlayed, sound.FileName, voice.StreamId, voice.Volume);
        return voice.StreamId;
    }

    public void SetVolume(int streamId, float volume)
    {
        var v = Find(streamId);
        if (v is null)
        {
            return;
        }
        v.Volume = AudioSystem.ClampVolume(volume);
        var dv = v.Device;
        if (dv is not null)
        {
            _system.Guard(() => dv.Volume = v.Volume);
        }
        _system.Raise(AudioEventKind.EffectVolume, v.Sound.FileName, streamId, v.Volume);
    }

    public bool IsPlaying(int streamId) => Find(streamId)?.Playing(_system.Now) ?? false;

    /// <summary>Pauses every sounding stream; paused streams keep their voice until it is taken over.</summary>
    public void PauseAll()
    {
        if (IsReleased)
        {
            return;
        }
        var now = _system.Now;
        foreach (var v in _voices)
        {
            if (v is not null && v.Playing(now))
            {
                v.Paused = true;
                var dv = v.Device;
                if (dv is not null)
                {
                    _system.Guard(dv.Pause);
                }
            }
        }
        _system.Raise(AudioEventKind.EffectsPaused, "", 0, 0);
    }

    public void Unload(int effectId)
    {
        if (!_effects.Remove(effectId, out var sound))
        {
            return;
        }
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i]?.Sound == sound)
            {
                StopVoice(i);
            }
        }
        _system.Unload(sound);
    }

    /// <summary>Stops everything and frees every effect; the pool plays nothing afterwards.</summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }
        for (var i = 0; i < _voices.Length; i++)
        {
            StopVoice(i);
        }
        foreach (var s in _effects.Values)
        {
            _system.Unload(s);
        }
        _effects.Clear();
        IsReleased = true;
        _system.Forget(this);
    }

    /// <summary>Streams sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            var now = _system.Now;
            return _voices.Count(v => v is not null && v.Playing(now));
        }
    }

    public int LoadedCount => _effects.Count;

    /// <summary>The file an effect id was loaded from, or null.</summary>
    public string? FileOf(int effectId) => _effects.TryGetValue(effectId, out var s) ? s.FileName : null;

    /// <summary>The voices in use: stream id, file, volume, sounding, paused.</summary>
    public IReadOnlyList<EffectStreamInfo> Streams
    {
        get
        {
            var now = _system.Now;
            return _voices.Where(v => v is not null && v.Busy(now))
                .Select(v => new EffectStreamInfo(v!.StreamId, v.Sound.FileName, v.Volume, v.Playing(now), v.Paused))
                .OrderBy(s => s.StreamId).ToList();
        }
    }

    private Voice? Find(int streamId)
    {
        if (streamId <= 0)
        {
            return null;
        }
        foreach (var v in _voices)
        {
            if (v?.StreamId == streamId)
            {
                return v;
            }
        }
        return null;
    }

    private void StopVoice(int slot)
    {
        var v = _voices[slot];
        _voices[slot] = null;
        var dv = v?.Device;
        if (dv is not null)
        {
            v!.Device = null;
            _system.Guard(() =>
            {
                dv.Stop();
                dv.Dispose();
            });
        }
    }

    internal void DropDeviceVoices()
    {
        foreach (var v in _voices)
        {
            var dv = v?.Device;
            if (dv is not null)
            {
                v!.Device = null;
                _system.Guard(() =>
                {
                    dv.Stop();
                    dv.Dispose();
                });
            }
        }
    }

    internal void ForgetDeviceVoices()
    {
        foreach (var v in _voices)
        {
            if (v is not null)
            {
                v.Device = null;
            }
        }
    }

    private sealed class Voice(int streamId, SoundData sound, double startedAt, float volume)
    {
        public int StreamId { get; } = streamId;

        public SoundData Sound { get; } = sound;

        public double StartedAt { get; } = startedAt;

        public float Volume { get; set; } = volume;

        public bool Paused { get; set; }

        public IDeviceVoice? Device { get; set; }

        public bool Playing(double now) => !Paused && now - StartedAt < Sound.Duration;

        /// <summary>Holds its voice: sounding, or paused and waiting.</summary>
        public bool Busy(double now) => Paused || Playing(now);
    }
}

public readonly record struct EffectStreamInfo(int StreamId, string FileName, float Volume, bool IsPlaying, bool Paused);
