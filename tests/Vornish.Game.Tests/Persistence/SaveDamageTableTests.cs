using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>
/// Each kind of damage put at the start of every one of the save's field groups (where the counts,
/// lengths, indexes and flags the reader trusts are), with a fixed seed for the random bytes: the
/// load never throws; a load that fails keeps the stored text aside where the save after it does
/// not reach it; a load that succeeds gives a state that saves and loads again to itself, so what
/// was accepted is what the next start will find.
/// </summary>
public sealed class SaveDamageTableTests : IDisposable
{
    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    public static TheoryData<string> Damages() =>
    [
        "cut after the group's first byte",
        "cut inside the group's first int",
        "-1 at the group's start",
        "the largest int at the group's start",
        "the smallest int at the group's start",
        "the top bit of the group's first int flipped",
        "a random byte at the group's start",
        "the group's first byte dropped",
    ];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damage_at_the_start_of_any_field_group_never_throws_and_loads_whole_or_is_kept_aside(string damage)
    {
        RichState.Fill(_w.Dm);
        var layout = new SaveLayout(_w.Dm);
        var dm = _w.Restart();
        var id = dm.UniqueID;
        var random = new Random(20261220);
        var prefs = _w.Prefs;
        var (failed, loaded) = (0, 0);
        Log.Sink = (_, _) => { };
        try
        {
            for (var g = 1; g <= SaveLayout.Groups; g++)
            {
                var at = layout.At(g);
                if (at + 4 > layout.Bytes.Length)
                {
                    continue;
                }
                var stream = Damage(damage, layout, g, random);
                var text = Convert.ToBase64String(SaveCipher.Shared.Encrypt(stream));
                prefs.SetString(DataManager.SaveDataKey, text, keepDigest: true);
                DeleteKept(prefs);
                // a load keeps what its stream does not hold: each starts from the same account
                dm.UniqueID = id;

                var ok = dm.ReadDataFile(false, null);

                var where = $"{damage}, group {g} (byte {at})";
                Assert.True(dm.LoadDataFileCompleteFlag, where);
                if (!ok)
                {
                    failed++;
                    Assert.Equal(SaveLoadResult.Failed, dm.LastLoadResult);
                    Assert.Equal(text, prefs.GetString(dm.LastLoadBackup!));
                    dm.SaveDataFile();
                    Assert.Equal(text, prefs.GetString(dm.LastLoadBackup!));
                    Assert.NotEqual(text, prefs.GetString(DataManager.SaveDataKey));
                    continue;
                }
                loaded++;
                Assert.Equal(SaveLoadResult.Loaded, dm.LastLoadResult);
                // the first loads again may still apply a load's rules (a one-time gift of a stream
                // that ended before it; a ticket time read back in whole seconds and written as
                // thousandths of a float, which takes a round more for the largest values); then it is settled
                var written = _w.Write();
                for (var round = 1; round <= 3; round++)
                {
                    _w.StoreStream(written);
                    dm.UniqueID = id;
                    Assert.True(dm.ReadDataFile(false, null), $"{where}: the state it loaded does not load again");
                    var again = _w.Write();
                    Assert.True(round < 3 || written.AsSpan().SequenceEqual(again), $"{where}: the state it loaded does not save and load to itself");
                    written = again;
                }
            }
        }
        finally
        {
            Log.Reset();
        }
        Assert.Equal(SaveLayout.Groups, failed + loaded + (layout.At(SaveLayout.Groups) + 4 > layout.Bytes.Length ? 1 : 0));
    }

    private static byte[] Damage(string damage, SaveLayout layout, int g, Random random)
    {
        var at = layout.At(g);
        var bytes = layout.Bytes;
        return damage switch
        {
            "cut after the group's first byte" => bytes[..(at + 1)],
            "cut inside the group's first int" => bytes[..(at + 3)],
            "-1 at the group's start" => layout.WithInt(g, 0, -1),
            "the largest int at the group's start" => layout.WithInt(g, 0, int.MaxValue),
            "the smallest int at the group's start" => layout.WithInt(g, 0, int.MinValue),
            "the top bit of the group's first int flipped" => layout.WithInt(g, 0, layout.IntAt(g) ^ int.MinValue),
            "a random byte at the group's start" => layout.WithByte(g, 0, (byte)random.Next(256)),
            "the group's first byte dropped" => [.. bytes[..at], .. bytes[(at + 1)..]],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
    }

    // the kept copies of the case before: each case keeps its own
    private static void DeleteKept(Preferences prefs)
    {
        foreach (var key in prefs.Keys.Where(k => k.StartsWith(SaveBackup.Key, StringComparison.Ordinal)).ToList())
        {
            prefs.DeleteKey(key);
        }
    }
}
