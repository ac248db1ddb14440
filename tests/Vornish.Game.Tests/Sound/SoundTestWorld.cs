using System.Buffers.Binary;
using QMSound;
using Vornish.Engine;

namespace Vornish.Game.Tests.Sound;

/// <summary>
/// A headless world whose "Sound/" folder holds a short WAV for every registered file (under the
/// base name, as the content ships them): music 3 s, effects 0.5 s.
/// </summary>
internal sealed class SoundTestWorld : IDisposable
{
    public SoundTestWorld(Preferences? preferences = null, string? contentRoot = null, bool writeSounds = true)
    {
        Root = contentRoot ?? Path.Combine(Path.GetTempPath(), "vornish-sound-" + Guid.NewGuid().ToString("N"));
        OwnsRoot = contentRoot is null;
        if (writeSounds)
        {
            var dir = Path.Combine(Root, "Sound");
            Directory.CreateDirectory(dir);
            foreach (var (_, file) in SoundManager.BGMFiles)
            {
                File.WriteAllBytes(Path.Combine(dir, Path.ChangeExtension(file, ".wav")), TestSounds.Wav(3.0));
            }
            foreach (var (_, file) in SoundManager.SoundFiles)
            {
                File.WriteAllBytes(Path.Combine(dir, Path.ChangeExtension(file, ".wav")), TestSounds.Wav(0.5));
            }
        }
        Time = new ManualTimeSource();
        Preferences = preferences ?? new Preferences();
        World = GameWiring.NewWorld(new WorldOptions
        {
            TimeSource = Time,
            Platform = new PlatformServices(Preferences, new AssetStore(Root), new RandomSource(1), headless: true),
            ThrowOnCallbackError = true,
        });
        Host = new HeadlessHost(World);
        SoundManager.Switches = new SoundSwitches();
        World.Audio.Observed += Events.Add;
    }

    public string Root { get; }

    private bool OwnsRoot { get; }

    public ManualTimeSource Time { get; }

    public Preferences Preferences { get; }

    public World World { get; }

    public HeadlessHost Host { get; }

    public List<AudioEvent> Events { get; } = [];

    public AudioSystem Audio => World.Audio;

    /// <summary>The state of the track registered for a music number.</summary>
    public MusicInfo Music(SoundManager sm, eSound sound) =>
        Audio.GetMusic(sm.mQMSoundList![SoundType.BGM][sound].vSoundIndexs[0])!;

    public void Advance(double seconds) => Time.Advance(seconds);

    public void Dispose()
    {
        World.ShutDown();
        SoundManager.Switches = new SoundSwitches();
        if (OwnsRoot)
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
}
