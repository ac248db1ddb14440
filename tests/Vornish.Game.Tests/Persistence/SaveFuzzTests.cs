using System.Buffers.Binary;
using System.Diagnostics;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>
/// Ten thousand damaged saves: random bytes, cuts, bit flips, huge counts, broken text and broken
/// cipher text. The load never throws and never hangs; a load either failed and kept the damaged
/// save aside, where the next save leaves it alone, or it equals the original: the state writes
/// back the stream it was loaded from, field group for field group, so nothing of it is dropped.
/// </summary>
[RunsLong]
public sealed class SaveFuzzTests : IDisposable
{
    private const int Streams = 10_000;

    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Damaged_saves_never_throw_never_hang_and_either_load_whole_or_leave_a_copy_that_outlives_the_next_save()
    {
        RichState.Fill(_w.Dm);
        Slim(_w.Dm);
        var layout = new SaveLayout(_w.Dm);
        var rich = layout.Bytes;
        var dm = _w.Restart();
        Slim(dm);
        var fresh = Fresh.Of(dm);
        var random = new Random(20240301);
        var prefs = _w.Prefs;
        var failed = 0;
        var original = 0;
        var whole = 0;
        var slowest = TimeSpan.Zero;
        Log.Sink = (_, _) => { };
        try
        {
            for (var i = 0; i < Streams; i++)
            {
                var text = Damage(random, rich, layout.Marks, i % 6);
                prefs.SetString(DataManager.SaveDataKey, text);
                prefs.DeleteKey(SaveBackup.Key);
                // a load keeps what its stream does not hold (the user id and token when absent, keys
                // beyond the game's): every load starts as a start of the game would, so that what
                // it writes back is its own
                fresh.Restore(dm);

                var one = Stopwatch.StartNew();
                var ok = dm.ReadDataFile(false, null);
                slowest = one.Elapsed > slowest ? one.Elapsed : slowest;

                Assert.True(dm.LoadDataFileCompleteFlag);
                if (ok)
                {
                    Assert.NotEqual(SaveLoadResult.Failed, dm.LastLoadResult);
                    if (LoadedWhole(dm, text, rich, i))
                    {
                        original++;
                    }
                    else
                    {
                        whole++;
                    }
                    continue;
                }
                failed++;
                Assert.Equal(SaveLoadResult.Failed, dm.LastLoadResult);
                Assert.Equal(text, prefs.GetString(SaveBackup.Key));
                dm.SaveDataFile();
                Assert.NotEqual(text, prefs.GetString(DataManager.SaveDataKey));
                Assert.Equal(text, prefs.GetString(SaveBackup.Key));
            }
        }
        finally
        {
            Log.Reset();
        }
        Assert.True(failed > Streams / 2, $"only {failed} of the damaged saves failed to load");
        // both ways of loading happen: damage that changes nothing, and damage inside values
        Assert.True(original > 0 && whole > 0, $"{original} loaded as the original, {whole} whole with other values");
        // a hang, not a slow machine: the suite runs beside other work (a load that takes a few ms when
        // quiet took 7.45 s on a loaded machine, and all of them 4 minutes); the loads' speed is
        // measured in the benchmarks
        Assert.True(slowest < TimeSpan.FromSeconds(60), $"one load took {slowest}");
    }

    /// <summary>
    /// Whether the loaded state equals the original outright (it writes the undamaged stream);
    /// otherwise asserts that it writes back the damaged stream it was loaded from field group for
    /// field group: the reader passed each group where the writer now puts it, and the stream
    /// ended at its end or where a group begins (an older version's end). So no byte of it was
    /// dropped, cut or left unread, and what differs is inside the values of its fields: values
    /// the load rules set right (a flag byte of 7, a negative gamble count, an ad counter past
    /// 5000, the save time) or damage a field stream cannot show, which only a digest of the save
    /// text can catch.
    /// </summary>
    private static bool LoadedWhole(DataManager dm, string text, byte[] rich, int i)
    {
        var again = new SaveLayout(dm);
        if (again.Bytes.AsSpan().SequenceEqual(rich))
        {
            return true;
        }
        // the groups as the reader found them: the same stream read again, with its marks kept
        var plain = SaveCipher.Shared.Decrypt(Convert.FromBase64String(text));
        var reader = new SaveStreamReader(plain) { Marks = [] };
        try
        {
            dm.ReadSaveStream(reader);
        }
        catch (SaveStreamEndException)
        {
            // an older version's end
        }
        var read = reader.Marks!;
        Assert.True(read.Count <= again.Marks.Length, $"stream {i}: {read.Count} groups read, {again.Marks.Length} written");
        Assert.True(plain.Length == read[^1], $"stream {i}: {plain.Length} bytes, read to byte {read[^1]} where group {read.Count} begins");
        for (var g = 0; g < read.Count; g++)
        {
            Assert.True(read[g] == again.Marks[g], $"stream {i}: group {g + 1} was read at byte {read[g]} and is written at {again.Marks[g]}");
        }
        return false;
    }

    /// <summary>What a load keeps when its stream does not hold it, as a fresh state has it.</summary>
    private sealed record Fresh(string UniqueID, string Token, int Products, int Sent, int Packages)
    {
        public static Fresh Of(DataManager dm) =>
            new(dm.UniqueID, dm.mServerConfirmToken, dm.vMagicStoneBuyCountList.Count, dm.vSentdInfo.Count, dm.vPackageBuyInfo.Count);

        public void Restore(DataManager dm)
        {
            dm.UniqueID = UniqueID;
            dm.mServerConfirmToken = Token;
            foreach (var k in dm.vMagicStoneBuyCountList.Keys.Where(k => k >= Products).ToList())
            {
                dm.vMagicStoneBuyCountList.Remove(k);
            }
            foreach (var k in dm.vSentdInfo.Keys.Where(k => (int)k >= Sent).ToList())
            {
                dm.vSentdInfo.Remove(k);
            }
            foreach (var k in dm.vPackageBuyInfo.Keys.Where(k => k >= Packages).ToList())
            {
                dm.vPackageBuyInfo.Remove(k);
            }
        }
    }

    /// <summary>
    /// Shortens the lists that follow the design tables to a few records each, so that ten thousand
    /// loads and saves stay quick; every kind of record is still there.
    /// </summary>
    private static void Slim(DataManager dm)
    {
        static void Keep<T>(List<T> list, int n) => list.RemoveRange(Math.Min(n, list.Count), Math.Max(0, list.Count - n));
        Keep(dm.vWeaponUseInfo, 6);
        Keep(dm.vTreasureDungeonInfo, 3);
        Keep(dm.mLegendForgeInfoList, 3);
        foreach (var floors in dm.vWeeklyDungeonInfo.Values)
        {
            Keep(floors, 3);
        }
        foreach (var stages in dm.vWorldDungeonInfo.Values.SelectMany(w => w.Values))
        {
            Keep(stages, 2);
        }
    }

    private static string Damage(Random random, byte[] rich, int[] marks, int kind)
    {
        switch (kind)
        {
            case 0:
            {
                // random bytes, enciphered as the game would
                var bytes = new byte[random.Next(0, 400)];
                random.NextBytes(bytes);
                return Seal(bytes);
            }
            case 1:
            {
                // cut anywhere, most often inside a field
                return Seal(rich.AsSpan(0, random.Next(0, rich.Length)));
            }
            case 2:
            {
                var bytes = (byte[])rich.Clone();
                for (var f = random.Next(1, 9); f > 0; f--)
                {
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }
                return Seal(bytes);
            }
            case 3:
            {
                // a huge, negative or odd value where a group begins, often a count or a length
                var bytes = (byte[])rich.Clone();
                var at = marks[random.Next(marks.Length - 1)] + random.Next(0, 3);
                int[] values = [int.MaxValue, int.MinValue, -1, 0x7FFF_FFF0, random.Next(1_000_000, int.MaxValue), random.Next()];
                if (at + 4 <= bytes.Length)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), values[random.Next(values.Length)]);
                }
                return Seal(bytes);
            }
            case 4:
            {
                // text that is not the Base64 of anything enciphered
                var chars = new char[random.Next(1, 120)];
                const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/= -_\n한";
                for (var c = 0; c < chars.Length; c++)
                {
                    chars[c] = alphabet[random.Next(alphabet.Length)];
                }
                return new string(chars);
            }
            default:
            {
                // damage to the cipher text itself
                var cipher = SaveCipher.Shared.Encrypt(rich);
                for (var f = random.Next(1, 4); f > 0; f--)
                {
                    cipher[random.Next(cipher.Length)] ^= (byte)random.Next(1, 256);
                }
                var length = random.Next(2) == 0 ? cipher.Length : random.Next(0, cipher.Length);
                return Convert.ToBase64String(cipher, 0, length);
            }
        }
    }

    private static string Seal(ReadOnlySpan<byte> stream) => Convert.ToBase64String(SaveCipher.Shared.Encrypt(stream));
}
