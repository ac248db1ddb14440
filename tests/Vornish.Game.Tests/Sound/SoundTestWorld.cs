using QMSound;
using Vornish.Engine;

namespace Vornish.Game.Tests.Sound;

/// <summary>
/// A headless world whose "Sound/" folder holds a short WAV for every registered file (under the
/// base name, as the content ships them): music 3 s, effects 0.5 s.
/// </summary>
internal sealed class SoundTestWorld : IDisposable
{
    // the folder made for the sounds when no content folder is given
    private readonly TempFolder? _ownRoot;

    public SoundTestWorld(Preferences? preferences = null, string? contentRoot = null, bool writeSounds = true)
    {
        _ownRoot = contentRoot is null ? new TempFolder("vornish-sound-") : null;
        Root = contentRoot ?? _ownRoot!.Path;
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
        Test = new GameTestWorld(new TestWorldOptions { Preferences = preferences, Content = Root, Headless = false });
        SoundManager.Switches = new SoundSwitches();
        World.Audio.Observed += Events.Add;
    }

    public string Root { get; }

    public GameTestWorld Test { get; }

    public ManualTimeSource Time => Test.Time;

    public Preferences Preferences => Test.Preferences;

    public World World => Test.World;

    public HeadlessHost Host => Test.Host;

    public List<AudioEvent> Events { get; } = [];

    public AudioSystem Audio => World.Audio;

    /// <summary>The state of the track registered for a music number.</summary>
    public MusicInfo Music(SoundManager sm, eSound sound) =>
        Audio.GetMusic(sm.mQMSoundList![SoundType.BGM][sound].vSoundIndexs[0])!;

    public void Advance(double seconds) => Time.Advance(seconds);

    public void Dispose()
    {
        Test.Dispose();
        _ownRoot?.Dispose();
    }
}
