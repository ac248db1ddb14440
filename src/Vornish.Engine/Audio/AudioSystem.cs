namespace Vornish.Engine;

/// <summary>
/// The game's audio: pools of short effects with a fixed number of concurrent voices, and
/// long-lived tracks (music) that loop, pause, rewind and change volume. Files are found in the
/// asset store under "Sound/". A system with a main-thread queue (a world's) decodes them off the
/// frame, one after another in the order they were loaded, and takes each result on the main
/// thread; an effect played, or a track's state read, before its decode has arrived is decoded
/// (or waited for) right there. A track asked to play before then counts as playing from that
/// moment and is heard from its start once decoded. Without a queue, files decode at load.
/// <para>
/// This class is also the silent backend: it keeps every piece of playing state itself (what
/// plays, loops, at which volume, and for how long, measured on the world's real-time clock), so
/// the game behaves the same with or without a device. An attached <see cref="IAudioDevice"/>
/// only mirrors that state to the loudspeakers. A missing or damaged file is logged once and plays
/// silence; a failing device is logged once and dropped.
/// </para>
/// </summary>
public sealed class AudioSystem : IDisposable
{
    public const string Folder = "Sound/";

    /// <summary>Extensions tried, in order, when the exact file name is not shipped.</summary>
    public static readonly IReadOnlyList<string> ShippedExtensions = [".wav", ".ogg"];

    private readonly AssetStore _assets;
    private readonly Func<double> _now;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<SoundData> _sounds = [];
    private readonly Dictionary<int, Track> _tracks = [];
    private readonly List<EffectPool> _pools = [];
    private readonly BackgroundDecoder? _decoder;
    private readonly HashSet<int> _heldTracks = [];
    private IAudioDevice? _device;
    private int _nextTrackId = 1;

    /// <param name="realSeconds">Real seconds since some start; clips run on this clock.</param>
    /// <param name="handOver">Where decoded sounds are handed to the main thread; none decodes at load.</param>
    public AudioSystem(AssetStore assets, Func<double> realSeconds, MainThreadQueue? handOver = null)
    {
        _assets = assets;
        _now = realSeconds;
        if (handOver is not null)
        {
            _decoder = new BackgroundDecoder(handOver, Decode, Land);
        }
    }

    public AudioSystem(AssetStore assets, Clock clock, MainThreadQueue? handOver = null) : this(assets, () => clock.Source.RealSeconds, handOver)
    {
    }

    /// <summary>Sounds loaded whose decode has not started yet.</summary>
    public int DecodesWaiting => _decoder?.Waiting ?? 0;

    /// <summary>Loaded sounds not decoded yet, or decoded and not yet taken on the main thread.</summary>
    public int SoundsPending => _sounds.Count(static s => s.Decode != DecodeState.None);

    public bool HasDevice => _device is not null;

    /// <summary>The device's name, or "silent".</summary>
    public string DeviceName => _device?.Name ?? "silent";

    /// <summary>Raised for every play, pause, volume change and voice steal.</summary>
    public event Action<AudioEvent>? Observed;

    internal double Now => _now();

    // ---- device ------------------------------------------------------------------------------

    /// <summary>Sends sound to <paramref name="device"/> from now on; sounds loaded so far are uploaded to it.</summary>
    public void AttachDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        DetachDevice();
        _device = device;
        foreach (var s in _sounds)
        {
            // those still being decoded go to the device when they arrive
            if (s.AssetPath is not null && !s.Broken && s.Decode == DecodeState.None)
            {
                var clip = TryDecode(s.FileName, s.AssetPath);
                if (clip is not null)
                {
                    Upload(s, clip);
                }
            }
        }
    }

    /// <summary>Releases the device; playing state goes on, silently.</summary>
    public void DetachDevice()
    {
        if (_device is null)
        {
            return;
        }
        foreach (var p in _pools)
        {
            p.DropDeviceVoices();
        }
        foreach (var t in _tracks.Values)
        {
            t.DropDeviceVoice();
        }
        foreach (var s in _sounds)
        {
            Guard(() => s.Device?.Dispose());
            s.Device = null;
        }
        var d = _device;
        _device = null;
        try
        {
            d.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning("audio device release failed: " + e.Message);
        }
    }

    public void Dispose()
    {
        _decoder?.Stop();
        DetachDevice();
    }

    /// <summary>Runs a device call; a failure is logged once and the device is dropped.</summary>
    internal void Guard(Action call)
    {
        if (_device is null)
        {
            return;
        }
        try
        {
            call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            WarnOnce("device", $"audio device failed ({e.GetType().Name}: {e.Message}); sound goes on silently");
            var d = _device;
            _device = null;
            DropAllDeviceHandles();
            try
            {
                d.Dispose();
            }
            catch (Exception)
            {
                // already broken
            }
        }
    }

    private void DropAllDeviceHandles()
    {
        foreach (var p in _pools)
        {
            p.ForgetDeviceVoices();
        }
        foreach (var t in _tracks.Values)
        {
            t.DeviceVoice = null;
        }
        foreach (var s in _sounds)
        {
            s.Device = null;
        }
    }

    internal IDeviceVoice? CreateVoice(SoundData sound, bool looped)
    {
        IDeviceVoice? voice = null;
        if (sound.Device is not null)
        {
            Guard(() => voice = sound.Device.CreateVoice(looped));
        }
        return voice;
    }

    // ---- loading -----------------------------------------------------------------------------

    /// <summary>
    /// The asset path of a sound file: "Sound/" + the name as given, else the same base name with a
    /// shipped extension (so "door.mp3" finds "Sound/door.wav"); null when neither exists.
    /// </summary>
    public string? ResolveFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || !AssetStore.IsSafe(fileName))
        {
            return null;
        }
        var asset = Folder + fileName;
        if (_assets.Resolve(asset) is not null)
        {
            return asset;
        }
        var dot = fileName.LastIndexOf('.');
        var stem = Folder + (dot > 0 ? fileName[..dot] : fileName);
        foreach (var ext in ShippedExtensions)
        {
            if (_assets.Resolve(stem + ext) is not null)
            {
                return stem + ext;
            }
        }
        return null;
    }

    internal SoundData Load(string fileName)
    {
        var s = new SoundData(fileName ?? "");
        _sounds.Add(s);
        s.AssetPath = ResolveFile(s.FileName);
        if (s.AssetPath is null)
        {
            WarnOnce(s.FileName, $"sound '{s.FileName}' not found under {Folder}; it plays silence");
            s.Broken = true;
            return s;
        }
        if (_decoder is not null)
        {
            _decoder.Enqueue(s);
            return s;
        }
        Apply(s, Decode(s));
        return s;
    }

    /// <summary>Makes sure a loaded sound is decoded and taken (main thread); at once when it already is.</summary>
    internal void Ready(SoundData s)
    {
        if (s.Decode != DecodeState.None)
        {
            _decoder?.Finish(s);
        }
    }

    // Any thread: reads and decodes, and says what to log instead of logging.
    private DecodedSound Decode(SoundData s)
    {
        var assetPath = s.AssetPath!;
        try
        {
            var bytes = _assets.LoadBytes(assetPath);
            return bytes is null
                ? new DecodedSound(null, $"sound '{s.FileName}' unreadable; it plays silence")
                : new DecodedSound(AudioDecoder.Decode(bytes), null);
        }
        catch (InvalidDataException e)
        {
            return new DecodedSound(null, $"sound '{s.FileName}' ({assetPath}) cannot be decoded: {e.Message}; it plays silence");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new DecodedSound(null, $"sound '{s.FileName}' ({assetPath}) could not be read ({e.GetType().Name}: {e.Message}); it plays silence");
        }
    }

    // The main thread takes a finished decode: its length, its upload, and a track waiting to sound.
    private void Land(SoundData s)
    {
        if (s.Decode != DecodeState.Decoded)
        {
            return;
        }
        var result = s.Result;
        s.Result = default;
        s.Decode = DecodeState.None;
        if (s.Unloaded)
        {
            return;
        }
        Apply(s, result);
        foreach (var t in _tracks.Values)
        {
            if (t.Sound == s)
            {
                t.SoundReady();
            }
        }
    }

    private void Apply(SoundData s, DecodedSound result)
    {
        if (result.Clip is not { } clip)
        {
            WarnOnce(s.FileName, result.Warning ?? $"sound '{s.FileName}' cannot be decoded; it plays silence");
            s.Broken = true;
            return;
        }
        s.Duration = clip.Duration;
        if (_device is not null)
        {
            Upload(s, clip);
        }
    }

    private AudioClip? TryDecode(string fileName, string assetPath)
    {
        var result = Decode(new SoundData(fileName) { AssetPath = assetPath });
        if (result.Clip is null)
        {
            WarnOnce(fileName, result.Warning!);
        }
        return result.Clip;
    }

    private void Upload(SoundData s, AudioClip clip)
    {
        var d = _device;
        if (d is null)
        {
            return;
        }
        try
        {
            s.Device = d.CreateSound(clip);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            WarnOnce(s.FileName, $"sound '{s.FileName}' refused by the audio device: {e.Message}; it plays silence");
        }
    }

    internal void Unload(SoundData s)
    {
        s.Unloaded = true;
        if (s.Device is not null)
        {
            var dev = s.Device;
            Guard(dev.Dispose);
            s.Device = null;
        }
        _sounds.Remove(s);
    }

    internal void WarnOnce(string key, string message)
    {
        if (_warned.Add(key))
        {
            Log.Warning(message);
        }
    }

    internal void Raise(AudioEventKind kind, string fileName, int id, float volume) =>
        Observed?.Invoke(new AudioEvent(kind, fileName, id, volume));

    internal static float ClampVolume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    // ---- effects -----------------------------------------------------------------------------

    /// <summary>A pool of preloaded effects of which at most <paramref name="maxStreams"/> sound at once.</summary>
    public EffectPool CreateEffectPool(int maxStreams)
    {
        var pool = new EffectPool(this, maxStreams);
        _pools.Add(pool);
        return pool;
    }

    internal void Forget(EffectPool pool) => _pools.Remove(pool);

    // ---- music -------------------------------------------------------------------------------

    /// <summary>
    /// The application goes to the background (true) or comes back (false). Music does not play in
    /// the background: the tracks playing when it goes are paused where they are and go on from
    /// there when it comes back, unless the game has played, paused or released them meanwhile.
    /// </summary>
    public void SetBackground(bool away)
    {
        if (away)
        {
            foreach (var t in _tracks.Values)
            {
                if (t.IsPlaying)
                {
                    t.Pause();
                    Raise(AudioEventKind.MusicPaused, t.Sound.FileName, t.Id, t.Volume);
                    _heldTracks.Add(t.Id);
                }
            }
            return;
        }
        var held = _heldTracks.Order().ToList();
        _heldTracks.Clear();
        foreach (var id in held)
        {
            if (_tracks.TryGetValue(id, out var t))
            {
                t.Play();
                Raise(AudioEventKind.MusicPlayed, t.Sound.FileName, id, t.Volume);
            }
        }
    }

    /// <summary>Loads a track; the id is valid (and silent) even when the file is missing.</summary>
    public int LoadMusic(string fileName)
    {
        var id = _nextTrackId++;
        _tracks[id] = new Track(this, id, Load(fileName));
        return id;
    }

    public void SetMusicLooping(int id, bool looping)
    {
        if (_tracks.TryGetValue(id, out var t))
        {
            t.SetLooping(looping);
        }
    }

    /// <summary>Volume 0 to 1.</summary>
    public void SetMusicVolume(int id, float volume)
    {
        if (_tracks.TryGetValue(id, out var t))
        {
            t.SetVolume(volume);
            Raise(AudioEventKind.MusicVolume, t.Sound.FileName, id, t.Volume);
        }
    }

    /// <summary>Playback rate, 1 = as recorded (clamped to a quarter and four times).</summary>
    public void SetMusicRate(int id, float rate)
    {
        if (_tracks.TryGetValue(id, out var t))
        {
            t.SetRate(rate);
        }
    }

    /// <summary>Back to the start; a playing track goes on playing from there.</summary>
    public void RewindMusic(int id)
    {
        _heldTracks.Remove(id);
        if (_tracks.TryGetValue(id, out var t))
        {
            t.Rewind();
            Raise(AudioEventKind.MusicRewound, t.Sound.FileName, id, t.Volume);
        }
    }

    /// <summary>
    /// Moves a track to <paramref name="seconds"/> into its clip. The device only starts voices at the
    /// beginning, so a track moved elsewhere is heard from its start (the game only ever rewinds).
    /// </summary>
    public void SetMusicPosition(int id, double seconds)
    {
        _heldTracks.Remove(id);
        if (_tracks.TryGetValue(id, out var t))
        {
            Ready(t.Sound);
            t.Seek(seconds);
        }
    }

    /// <summary>Plays from the current position (the start, or where it was paused); a finished track starts over.</summary>
    public void PlayMusic(int id)
    {
        _heldTracks.Remove(id);
        if (_tracks.TryGetValue(id, out var t))
        {
            t.Play();
            Raise(AudioEventKind.MusicPlayed, t.Sound.FileName, id, t.Volume);
        }
    }

    public bool IsMusicPlaying(int id) => _tracks.TryGetValue(id, out var t) && t.IsPlaying;

    public void PauseMusic(int id)
    {
        _heldTracks.Remove(id);
        if (_tracks.TryGetValue(id, out var t))
        {
            t.Pause();
            Raise(AudioEventKind.MusicPaused, t.Sound.FileName, id, t.Volume);
        }
    }

    public void ReleaseMusic(int id)
    {
        _heldTracks.Remove(id);
        if (_tracks.Remove(id, out var t))
        {
            t.DropDeviceVoice();
            Unload(t.Sound);
        }
    }

    /// <summary>What a track is doing now, or null for an unknown id.</summary>
    /// <remarks>Its length is part of the answer: a track still being decoded is decoded first.</remarks>
    public MusicInfo? GetMusic(int id)
    {
        if (!_tracks.TryGetValue(id, out var t))
        {
            return null;
        }
        Ready(t.Sound);
        return t.Info();
    }

    /// <summary>Every loaded track, in load order (decoded first, as <see cref="GetMusic"/>).</summary>
    public IReadOnlyList<MusicInfo> Music => _tracks.Values.OrderBy(t => t.Id).Select(t => GetMusic(t.Id)!).ToList();
}

/// <summary>A loaded sound file as the system knows it.</summary>
internal sealed class SoundData(string fileName)
{
    public string FileName { get; } = fileName;

    /// <summary>Where it was found, or null when missing.</summary>
    public string? AssetPath { get; set; }

    /// <summary>Missing or undecodable: plays silence, for no time.</summary>
    public bool Broken { get; set; }

    public double Duration { get; set; }

    public IDeviceSound? Device { get; set; }

    /// <summary>Where its decode stands; <see cref="DecodeState.None"/> once taken (or never to be).</summary>
    public DecodeState Decode { get; set; }

    /// <summary>The finished decode, between the decoder and the main thread.</summary>
    public DecodedSound Result { get; set; }

    /// <summary>Unloaded while it was being decoded: its result is dropped.</summary>
    public bool Unloaded { get; set; }

    /// <summary>Not decoded and taken yet: its length is not known.</summary>
    public bool Pending => Decode != DecodeState.None;
}

/// <summary>A track's state as seen from outside.</summary>
public sealed record MusicInfo(int Id, string FileName, string? AssetPath, bool Looping, float Volume, bool IsPlaying, double Position, double Duration);
