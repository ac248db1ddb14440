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
                File.WriteAllBytes(Path.Combine(dir, Path.ChangeExtension(file, ".wav")), Wav(3.0));
            }
            foreach (var (_, file) in SoundManager.SoundFiles)
            {
                File.WriteAllBytes(Path.Combine(dir, Path.ChangeExtension(file, ".wav")), Wav(0.5));
            }
        }
        Time = new ManualTimeSource();
        Preferences = preferences ?? new Preferences();
        World = new World(new WorldOptions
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

    private static byte[] Wav(double seconds)
    {
        const int rate = 8000;
        var frames = (int)(seconds * rate);
        var bytes = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 2);
        for (var i = 0; i < frames; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)(4000 * Math.Sin(i * 0.3)));
        }
        return bytes;
    }
}
