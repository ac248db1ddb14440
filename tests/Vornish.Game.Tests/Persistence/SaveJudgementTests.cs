using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>
/// How a stored save is judged beyond its digest: the length stored beside the stream, and what an
/// undone damaged read leaves of the lists a stream fills by key.
/// </summary>
public sealed class SaveJudgementTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornish-judge-" + Guid.NewGuid().ToString("N"));
    private PlayerWorld? _w;

    public void Dispose()
    {
        _w?.Prefs.Flush();
        _w?.Dispose();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>The lists read by key up to a stored count: the magic-stone purchases, the sent rankings, the packages bought.</summary>
    private static int Keyed(DataManager dm, int group) => group switch
    {
        45 => dm.vMagicStoneBuyCountList.Count,
        49 => dm.vSentdInfo.Count,
        _ => dm.vPackageBuyInfo.Count,
    };

    /// <summary>
    /// A count of a keyed list damaged upward (the read makes an entry for each key up to it, then
    /// fails further on): undone, for the kept version or for the live state a download was read
    /// into, the list has the entries the game has, not the damaged count's.
    /// </summary>
    [Theory]
    [InlineData(45, false)]
    [InlineData(49, false)]
    [InlineData(50, false)]
    [InlineData(45, true)]
    [InlineData(49, true)]
    [InlineData(50, true)]
    public void A_damaged_count_leaves_no_entry_of_its_own_once_the_damaged_read_is_undone(int group, bool download)
    {
        var w = _w = new PlayerWorld(_dir);
        RichState.Fill(w.Dm);
        var layout = new SaveLayout(w.Dm);
        var entries = Keyed(w.Dm, group);
        Assert.Equal(entries, layout.IntAt(group));
        var damaged = layout.WithInt(group, 0, entries + 8);
        if (download)
        {
            Assert.False(w.Dm.ReadDataFile(true, SaveCipher.Shared.Encrypt(damaged)));
            Assert.Equal(layout.Bytes, w.Write());
        }
        else
        {
            // the kept version, then the damaged save over it
            w.StoreStream(layout.Bytes);
            w.Prefs.Save();
            w.StoreStream(damaged);
            w.Prefs.Save();
            var dm = w.Restart();
            Assert.False(dm.ReadDataFile(false, null));
            Assert.Equal(SaveLoadResult.Recovered, dm.LastLoadResult);
        }
        Assert.Equal(entries, Keyed(w.Dm, group));
    }

    [Fact]
    public void Without_a_kept_version_what_could_be_read_of_a_damaged_count_keeps_only_the_games_own_entries()
    {
        var w = _w = new PlayerWorld();
        RichState.Fill(w.Dm);
        var layout = new SaveLayout(w.Dm);
        var products = w.Dm.vMagicStoneBuyCountList.Count;
        w.StoreStream(layout.WithInt(45, 0, products + 8));
        var dm = w.Restart();
        Assert.False(dm.ReadDataFile(false, null));
        Assert.Equal((SaveLoadResult.Failed, false), (dm.LastLoadResult, dm.LastLoadStartedAnew));
        Assert.Equal(Enumerable.Range(0, products), dm.vMagicStoneBuyCountList.Keys.Order());
    }

    /// <summary>A rich player's save, whole, as the game stores it (its length beside it).</summary>
    private (PlayerWorld W, SaveLayout Layout) Saved()
    {
        var w = _w = new PlayerWorld();
        RichState.Fill(w.Dm);
        w.Dm.LoadDataFileCompleteFlag = true;
        w.Dm.SaveDataFile();
        var layout = new SaveLayout(w.Dm);
        Assert.Equal(DataManager.LengthValue(w.StoredStream().Length, w.Dm.LastWrittenSaveTime), w.Prefs.GetString(DataManager.SaveLengthKey));
        return (w, layout);
    }

    [Fact]
    public void A_stream_cut_where_a_group_begins_is_damaged_by_the_length_stored_beside_it_and_one_without_a_length_loads_as_an_older_save()
    {
        var (w, layout) = Saved();
        var cut = layout.Until(90);
        // the digest is the cut text's own: only the length tells
        w.Prefs.SetString(DataManager.SaveDataKey, Convert.ToBase64String(SaveCipher.Shared.Encrypt(cut)), keepDigest: true);
        var dm = w.Restart();
        Assert.False(dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.Failed, dm.LastLoadResult);

        // a file from before the length was stored: the same stream is an older version's save
        w.Prefs.DeleteKey(DataManager.SaveLengthKey);
        dm = w.Restart();
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.Loaded, dm.LastLoadResult);
    }

    [Fact]
    public void The_length_of_another_save_does_not_judge_a_stream_and_a_whole_stream_is_not_judged_by_a_damaged_length()
    {
        var (w, layout) = Saved();
        var length = w.Prefs.GetString(DataManager.SaveLengthKey);

        // an older version of the game, which keeps the key as it was, saved later: its shorter stream is its own
        QMTime.TimeInitialize(PlayerWorld.ClockSeconds + 3600);
        var dm = w.Restart();
        RichState.Fill(dm);
        var older = new SaveLayout(dm).Until(90);
        w.StoreStream(older);
        Assert.Equal(length, w.Prefs.GetString(DataManager.SaveLengthKey));
        dm = w.Restart();
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.Loaded, dm.LastLoadResult);

        // a whole stream and a length that says more, or nothing readable
        foreach (var damaged in new[] { "9" + length, "x", length.Replace(' ', '_') })
        {
            w.StoreStream(layout.Bytes);
            w.Prefs.SetString(DataManager.SaveLengthKey, damaged);
            dm = w.Restart();
            Assert.True(dm.ReadDataFile(false, null), damaged);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_written_over_frames_stores_its_own_length_when_done_or_finished_by_the_store(bool byStore)
    {
        var w = _w = new PlayerWorld();
        RichState.Fill(w.Dm);
        w.Dm.LoadDataFileCompleteFlag = true;
        w.Dm.SaveWeaponsPerFrame = 2;
        w.Dm.SaveDataFile();
        var saved = w.Dm.StagedSave!.SaveTime;
        if (byStore)
        {
            w.Prefs.Flush();
        }
        else
        {
            for (var f = 0; f < 100 && w.Dm.StagedSave is not null; f++)
            {
                w.Test.Step();
            }
        }
        Assert.Equal(DataManager.LengthValue(w.StoredStream().Length, saved), w.Prefs.GetString(DataManager.SaveLengthKey));
    }
}
