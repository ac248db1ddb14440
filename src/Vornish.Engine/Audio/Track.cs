namespace Vornish.Engine;

/// <summary>
/// One long-lived voice of one sound (a music track, an audio source). Its position is
/// reckoned from the clock, so it is known without a device. A device voice starts at the
/// beginning of the clip or where it was paused; the tracked position follows the same rule.
/// </summary>
internal sealed class Track(AudioSystem system, int id, SoundData sound)
{
    private bool _running;
    private double _startedAt;
    private double _offset;
    private bool _deviceLooped;

    public int Id { get; } = id;

    public SoundData Sound { get; } = sound;

    public bool Looping { get; private set; }

    public float Volume { get; private set; } = 1f;

    public float Rate { get; private set; } = 1f;

    public IDeviceVoice? DeviceVoice { get; set; }

    private double Elapsed => (system.Now - _startedAt) * Rate;

    public double Position
    {
        get
        {
            var d = Sound.Duration;
            if (Sound.Pending)
            {
                // its length is not known yet
                return _running ? _offset + Elapsed : _offset;
            }
            if (!_running)
            {
                return Math.Min(_offset, d);
            }
            var p = _offset + Elapsed;
            return Looping && d > 0 ? p % d : Math.Min(p, d);
        }
    }

    /// <summary>Running and not past its end; a track whose sound is still being decoded plays once it is.</summary>
    public bool IsPlaying => _running && (Sound.Pending || (Sound.Duration > 0 && (Looping || _offset + Elapsed < Sound.Duration)));

    public void SetLooping(bool looping)
    {
        if (looping == Looping)
        {
            return;
        }
        Rebase();
        Looping = looping;
        // a device voice keeps the loop flag it was made with; make a new one while it is at the start
        if (DeviceVoice is not null && !_running && _offset <= 0)
        {
            DropDeviceVoice();
        }
    }

    public void SetVolume(float volume)
    {
        Volume = AudioSystem.ClampVolume(volume);
        var v = DeviceVoice;
        if (v is not null)
        {
            system.Guard(() => v.Volume = Volume);
        }
    }

    public void SetRate(float rate)
    {
        Rebase();
        Rate = float.IsNaN(rate) ? 1f : Math.Clamp(rate, 0.25f, 4f);
        var v = DeviceVoice;
        if (v is not null)
        {
            system.Guard(() => v.Rate = Rate);
        }
    }

    public void Play()
    {
        if (IsPlaying)
        {
            return;
        }
        if (_running || Sound.Pending || _offset >= Sound.Duration)
        {
            // ran to its end (or never sounded yet): a new play starts over
            _offset = 0;
        }
        _running = true;
        _startedAt = system.Now;
        PlayDeviceVoice();
    }

    /// <summary>
    /// The sound has just been decoded: a track playing meanwhile is heard now, from the clip's
    /// start (a device voice always begins there); its tracked position keeps running from the
    /// play, so that what it reports does not depend on how long the decode took.
    /// </summary>
    public void SoundReady()
    {
        if (IsPlaying && DeviceVoice is null)
        {
            PlayDeviceVoice();
        }
    }

    private void PlayDeviceVoice()
    {
        if (DeviceVoice is null && Sound.Device is not null)
        {
            DeviceVoice = system.CreateVoice(Sound, Looping);
            _deviceLooped = Looping;
            var v = DeviceVoice;
            if (v is not null)
            {
                system.Guard(() =>
                {
                    v.Volume = Volume;
                    v.Rate = Rate;
                });
            }
        }
        var voice = DeviceVoice;
        if (voice is not null)
        {
            system.Guard(voice.Play);
        }
    }

    public void Pause()
    {
        if (!_running)
        {
            return;
        }
        _offset = _offset + Elapsed;
        if (Looping && Sound.Duration > 0)
        {
            _offset %= Sound.Duration;
        }
        _running = false;
        var v = DeviceVoice;
        if (v is not null)
        {
            system.Guard(v.Pause);
        }
    }

    public void Rewind()
    {
        _offset = 0;
        _startedAt = system.Now;
        var v = DeviceVoice;
        if (v is null)
        {
            return;
        }
        if (_deviceLooped != Looping)
        {
            var wasRunning = _running;
            DropDeviceVoice();
            if (wasRunning)
            {
                _running = false;
                Play();
            }
            return;
        }
        system.Guard(v.Stop);
        if (_running)
        {
            system.Guard(v.Play);
        }
    }

    public void Seek(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0)
        {
            Rewind();
            return;
        }
        Rewind();
        _offset = Math.Min(seconds, Sound.Duration);
    }

    /// <summary>Moves the start of the running stretch to now, keeping the position.</summary>
    private void Rebase()
    {
        if (_running)
        {
            var playing = IsPlaying;
            _offset = Position;
            _startedAt = system.Now;
            if (!playing)
            {
                _offset = Sound.Duration;
            }
        }
    }

    public void DropDeviceVoice()
    {
        var v = DeviceVoice;
        DeviceVoice = null;
        if (v is not null)
        {
            system.Guard(() =>
            {
                v.Stop();
                v.Dispose();
            });
        }
    }

    public MusicInfo Info() => new(Id, Sound.FileName, Sound.AssetPath, Looping, Volume, IsPlaying, Position, Sound.Duration);
}
