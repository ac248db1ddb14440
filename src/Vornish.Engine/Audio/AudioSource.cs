namespace Vornish.Engine;

/// <summary>
/// A component that plays one clip on its own voice: loop, volume, pitch and a start time, like a
/// phone engine's audio source. A start time other than 0 is kept in the playing state; the
/// device itself always begins a clip at its start.
/// </summary>
public sealed class AudioSource : Component
{
    private int _track;
    private World? _world;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>The clip's file name under "Sound/", or null before <see cref="Load"/>.</summary>
    public string? Clip { get; private set; }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _world?.Audio.SetMusicLooping(_track, value);
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            _world?.Audio.SetMusicVolume(_track, _volume);
        }
    }

    /// <summary>Playback rate, 1 = as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            _world?.Audio.SetMusicRate(_track, value);
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => _world?.Audio.GetMusic(_track) is { } m ? (float)m.Position : 0f;
        set => _world?.Audio.SetMusicPosition(_track, value);
    }

    public bool IsPlaying => _world is not null && _world.Audio.IsMusicPlaying(_track);

    /// <summary>Takes a clip by file name (a missing one plays silence).</summary>
    public void Load(string fileName)
    {
        Release();
        _world = World;
        Clip = fileName;
        _track = _world.Audio.LoadMusic(fileName);
        _world.Audio.SetMusicLooping(_track, _loop);
        _world.Audio.SetMusicVolume(_track, _volume);
        _world.Audio.SetMusicRate(_track, _pitch);
    }

    public void Play() => _world?.Audio.PlayMusic(_track);

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        if (_world is null)
        {
            return;
        }
        _world.Audio.PauseMusic(_track);
        _world.Audio.RewindMusic(_track);
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (_world is not null)
        {
            _world.Audio.ReleaseMusic(_track);
            _world = null;
        }
    }
}
