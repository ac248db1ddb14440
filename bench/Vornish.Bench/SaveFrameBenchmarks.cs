using BenchmarkDotNet.Attributes;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// What a save costs the frame with the preferences on disk: the game writes the field stream and
/// hands a copy of it to the preferences' background writer, which enciphers, encodes, digests,
/// serialises, flushes and renames off the frame. The baseline enciphers and Base64-encodes a stream
/// of the same length in the same run; the frame's share is meant to stay within 1.5 times of it.
/// Waiting for the disk as well (what every save used to cost the frame) is measured beside it.
/// </summary>
/// <remarks>
/// Measured on a shared 15-core EPYC at 2.45 GHz (short job, a late-game save): EncipherAndBase64
/// 496 us and 517 KB; SaveDataFile 240 us and 228 KB (0.48 of the baseline); SaveDataFileNow
/// 6.6 ms and 907 KB (13.4 times the baseline, what every save cost the frame before the writer).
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

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("vornish-bench-save-").FullName;
        _prefs = new Preferences(_dir);
        (_world, _dm) = SaveBenchmarks.LateGameWorld(_prefs, _dir);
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

    /// <summary>The frame's share of a save: the disk write goes to the background writer.</summary>
    [Benchmark]
    public void SaveDataFile() => _dm.SaveDataFile();

    /// <summary>A save that waits until it is on disk (the quit, the cloud load's restart).</summary>
    [Benchmark]
    public bool SaveDataFileNow() => _dm.SaveDataFileNow();
}
