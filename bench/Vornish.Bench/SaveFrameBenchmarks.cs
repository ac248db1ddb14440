using BenchmarkDotNet.Attributes;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Bench;

/// <summary>
/// What a save costs the frames with the preferences on disk. A save of an inventory larger than
/// a frame's share (<see cref="DataManager.DefaultSaveWeaponsPerFrame"/> weapons) is written over
/// the frames after it was asked for and handed to the preferences' background writer, which
/// enciphers, encodes, digests, serialises, flushes and renames off the frame. The baseline
/// enciphers and Base64-encodes a stream of the same length in the same run. SaveOverFrames is
/// the whole of such a save on the main thread, over all its frames; SaveWrittenWhole is the same
/// save written on the frame that asks for it (what every save cost a frame before); SaveDataFileNow
/// waits for the disk as well. What each frame of a save costs is measured by "save-probe"
/// (<see cref="SaveProbe"/>).
/// </summary>
/// <remarks>
/// Measured on a shared 15-core EPYC at 2.45 GHz (short job, a late-game save of 1,000 weapons),
/// before the saves were written over frames: EncipherAndBase64 496 us and 517 KB; SaveDataFile
/// 240 us and 228 KB (0.48 of the baseline); SaveDataFileNow 6.6 ms and 907 KB (13.4 times the
/// baseline, what every save cost the frame before the writer).
/// <para>
/// After (short job, the machine loaded): 1,000 weapons, EncipherAndBase64 377 us and 517 KB,
/// SaveOverFrames 225 us and 217 KB (0.60, over 2 frames), SaveWrittenWhole 189 us (0.50),
/// SaveDataFileNow 4.3 ms (11.6); 10,000 weapons, EncipherAndBase64 2.79 ms and 4.5 MB,
/// SaveOverFrames 5.70 ms and 2.98 MB (2.05, over 20 frames: the longest of them 0.55-0.61 ms,
/// "save-probe"), SaveWrittenWhole 6.33 ms and 4.2 MB (2.28, all on one frame), SaveDataFileNow
/// 20.0 ms (7.2).
/// </para>
/// </remarks>
[MemoryDiagnoser]
public class SaveFrameBenchmarks
{
    private World _world = null!;
    private DataManager _dm = null!;
    private Preferences _prefs = null!;
    private string _dir = "";
    private byte[] _stream = [];
    private byte[] _cipher = [];
    private string _kept = "";

    [Params(1_000, 10_000)]
    public int Weapons { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("vornish-bench-save-").FullName;
        _prefs = new Preferences(_dir);
        (_world, _dm) = SaveBenchmarks.LateGameWorld(_prefs, _dir, Weapons);
        _dm.UniqueID = "bench-device";
        if (!_dm.SaveDataFileNow())
        {
            throw new InvalidOperationException("the save did not reach the disk");
        }
        _stream = _dm.LastSavedStream.ToArray();
        _cipher = new byte[SaveCipher.CipherLength(_stream.Length)];
        Console.WriteLine($"// save stream: {_stream.Length:N0} bytes, preferences file: {new FileInfo(_prefs.FilePath!).Length:N0} bytes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _prefs.Flush();
        _world.ShutDown();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The text is kept until the next one, as the preferences keep the stored save.</summary>
    [Benchmark(Baseline = true)]
    public int EncipherAndBase64()
    {
        var n = SaveCipher.Shared.Encrypt(_stream, _cipher);
        _kept = Convert.ToBase64String(_cipher.AsSpan(0, n));
        return _kept.Length;
    }

    /// <summary>A save asked for, then the frames that write it, until it goes to the writer.</summary>
    [Benchmark]
    public int SaveOverFrames()
    {
        _dm.SaveWeaponsPerFrame = DataManager.DefaultSaveWeaponsPerFrame;
        _dm.SaveDataFile();
        var frames = 0;
        while (_dm.StagedSave is not null)
        {
            _world.Step(1f / 60f);
            frames++;
        }
        return frames;
    }

    /// <summary>The same save written whole on the frame that asks for it.</summary>
    [Benchmark]
    public void SaveWrittenWhole()
    {
        _dm.SaveWeaponsPerFrame = int.MaxValue;
        _dm.SaveDataFile();
    }

    /// <summary>A save that waits until it is on disk (the cloud load's restart, a purchase).</summary>
    [Benchmark]
    public bool SaveDataFileNow() => _dm.SaveDataFileNow();
}
