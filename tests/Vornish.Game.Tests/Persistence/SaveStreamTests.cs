/*
 * Builds save streams from a richly filled game state, cuts, patches or lengthens them, and checks
 * what DataManager makes of them on load. Tests of whole streams write the state to bytes first
 * and then restart the world, since a restart brings a new, unfilled DataManager; the bytes are
 * stored in the preferences and ReadDataFile reads them. Streams consist of numbered groups,
 * counted from 1, whose start offsets come from SaveLayout. A stream that ends where a group
 * begins counts as an older version's and loads, while one that ends inside a group is damage and
 * leaves a backup. The last tests drive SaveStreamWriter and SaveStreamReader directly.
 */
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>The field stream: older (shorter) streams, the load-time rules and the version-up defaults.</summary>
[RunsLong]
public sealed class SaveStreamTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so every one
    /// starts with its own world and leaves no preferences or backups to the next.
    /// </summary>
    private readonly PlayerWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Fills the world's current state, then has SaveLayout write it and note where the groups
    /// begin. The layout describes the state at that moment, so a test that alters the rich state
    /// calls Fill itself and builds its layout afterwards.
    /// </summary>
    private SaveLayout RichLayout()
    {
        RichState.Fill(_w.Dm);
        return new SaveLayout(_w.Dm);
    }

    /// <summary>Loads a plain stream into a freshly built state, as a start of the game would.</summary>
    private DataManager LoadFresh(byte[] stream)
    {
        // After the restart the state holds only what a start gives it, so a field the stream does
        // not carry shows its fresh or version-up value. A damaged stream makes ReadDataFile
        // return false and fails here; cut streams go through LoadCut instead.
        var dm = _w.Restart();
        _w.StoreStream(stream);
        Assert.True(dm.ReadDataFile(false, null), "the load failed");
        return dm;
    }

    /// <summary>
    /// The check is a round trip: load the first part of the rich stream, write the whole state
    /// again and compare. Only the first cut bytes can be compared, because what follows them in
    /// the new stream does not come from the part just loaded.
    /// </summary>
    [Fact]
    public void A_stream_cut_at_any_group_boundary_loads_cleanly_with_everything_before_the_cut()
    {
        var layout = RichLayout();
        var dm = _w.Restart();
        // music and sound come from the preferences, not the stream
        dm.mBGMFlag = true;
        dm.mSoundFlag = false;
        var rich = layout.Bytes;
        foreach (var cut in layout.Marks)
        {
            _w.StoreStream(rich.AsSpan(0, cut));
            Assert.True(dm.ReadDataFile(false, null), $"cut at {cut}");
            Assert.Equal(SaveLoadResult.Loaded, dm.LastLoadResult);
            Assert.Null(dm.LastLoadBackup);
            var again = _w.Write();
            if (Convert.ToHexString(rich, 0, cut) != Convert.ToHexString(again, 0, cut))
            {
                // The group number in the message comes from the last mark that is not past the
                // byte. The mark at index 0 is the start of group 1, hence the plus one: a byte at
                // Marks[4] is reported as group 5.
                var at = Enumerable.Range(0, cut).First(i => rich[i] != again[i]);
                Assert.Fail($"cut at {cut}: byte {at} differs after the load (group {Array.FindLastIndex(layout.Marks, m => m <= at) + 1})");
            }
        }
        Assert.Empty(SaveBackup.Kept(_w.World.Platform));
    }

    /// <summary>
    /// Until(57) leaves the first block whole and nothing after it. The load meets the end where a
    /// later block would begin and fills in defaults for what is missing, while the gold and the
    /// hero list show that the values already read survive that step.
    /// </summary>
    [Fact]
    public void A_stream_that_ends_after_the_first_block_loads_the_version_up_defaults()
    {
        var layout = RichLayout();
        var dm = LoadFresh(layout.Until(57));

        Assert.Equal(123_456_789_012, dm.sGold);
        Assert.Equal([28, 30, 31], dm.vPackageHeroBuyBackupList);
        Assert.Equal(Common.GoldTicketMax, dm.mGoldDungeonTicket);
        Assert.Equal(Common.TreasureTicketMax, dm.mTreasureDungeonTicket);
        Assert.Equal(Common.WorldTicketMax, dm.mWorldDungeonTicket);
        Assert.True(dm.InfiniteAutoRepairFlag);
        Assert.Empty(dm.vRuneItemList);
        Assert.All(dm.vWorldDungeonInfo.Values.SelectMany(w => w.Values).SelectMany(s => s), s =>
        {
            Assert.False(s.bClearFlag);
            Assert.Equal(0, s.nStar);
        });
        Assert.All(dm.vDeckStorage.Values, d =>
        {
            Assert.Equal([0, 0, 0, 0, 0], d.HeroIndexs);
            Assert.Equal([-1, -1, -1, -1, -1], d.ItemIndexs);
        });
        Assert.Equal(-1, dm.vRankingList[DungeonType.WorldDungeon].nFloor);
        Assert.Equal(-1, dm.vRankingList[DungeonType.WorldDungeon].vHeroInfo[4].nReinforce);
        Assert.Equal(RuneType.Circle, dm.mDragonRaidRuneType[2]);
        Assert.Equal(DataManager.NotYet, dm.mDragonRaidDate);
        Assert.Equal(16, dm.vDailyMissionInfoList!.Count);
        Assert.All(dm.vDailyMissionInfoList, m => Assert.Equal(0, m.nCompleteCount));
        // the 32-bit copies of the first block stand until the 64-bit ones come
        // (a 64-bit exp past 32 bits is kept there as the largest 32-bit value, never wrapped)
        Assert.Equal(int.MaxValue, dm.vVillageDataList[BuildingType.HeroHouse].mNowExp);
        Assert.Equal(0, dm.vBuffData[DungeonType.NormalDungeon1][BuffType.GoldAcc].longTime);
        // fields no default touches keep what they had: the fresh state's
        Assert.Equal(DataManager.NotYet, dm.FreeGoldADDate);
        Assert.False(dm.Update16FirstFreeFlag);
    }

    /// <summary>
    /// The experience is stored twice, as 32 bits in group 34 and as 64 bits in the last group,
    /// which wins when it is there. Without it 5,000,000,123 comes back as 2,147,483,647. The 777
    /// fits both forms and shows that a neighbouring dungeon is left alone.
    /// </summary>
    [Fact]
    public void A_party_s_experience_past_32_bits_loads_whole_and_an_older_stream_keeps_its_nearest_32_bit_value()
    {
        RichState.Fill(_w.Dm);
        _w.Dm.vDungeonDataList[DungeonType.MagicDungeon].mPartyExp = 5_000_000_123;
        _w.Dm.vDungeonDataList[DungeonType.NormalDungeon2].mPartyExp = 777;
        var layout = new SaveLayout(_w.Dm);

        var dm = LoadFresh(layout.Bytes);
        Assert.Equal(5_000_000_123, dm.vDungeonDataList[DungeonType.MagicDungeon].mPartyExp);
        Assert.Equal(777, dm.vDungeonDataList[DungeonType.NormalDungeon2].mPartyExp);

        // a stream of the version before the 64-bit block: the first block's value, the largest
        // 32-bit one rather than a wrapped, negative one
        dm = LoadFresh(layout.Until(SaveLayout.Groups));
        Assert.Equal(int.MaxValue, dm.vDungeonDataList[DungeonType.MagicDungeon].mPartyExp);
        Assert.Equal(777, dm.vDungeonDataList[DungeonType.NormalDungeon2].mPartyExp);

        // a stream of the 32-bit days whose experience had wrapped past the most 32 bits hold: read
        // as the experience it was, not as a debt the party works off kill after kill
        const int dungeonRecord = 4 * 4 + 5 * 4 + 5 + 3 * 4 + 1 + 4;
        // A dungeon record takes 58 bytes and its experience starts 45 bytes in. The patch below
        // skips the four-byte list count, then one whole record for each dungeon before
        // MagicDungeon. If a field is added to the record both sums must follow, or the patch
        // lands on another field.
        const int expInRecord = 4 * 4 + 5 * 4 + 5 + 4;
        var wrapped = layout.WithInt(34, 4 + (int)DungeonType.MagicDungeon * dungeonRecord + expInRecord, -2_000_000_000);
        dm = LoadFresh(wrapped[..layout.At(SaveLayout.Groups)]);
        // The negative value is read as the unsigned number with the same bits: -2,000,000,000 +
        // 4,294,967,296 = 2,294,967,296.
        Assert.Equal(2_294_967_296, dm.vDungeonDataList[DungeonType.MagicDungeon].mPartyExp);
        Assert.Equal(777, dm.vDungeonDataList[DungeonType.NormalDungeon2].mPartyExp);
    }

    /// <summary>
    /// Group 40 lies in the first block, so the load stops before the step that sets the version-up
    /// defaults. That step would set the gold tickets to their maximum and the repair flag to true;
    /// finding 3 and false again proves it did not run.
    /// </summary>
    [Fact]
    public void A_stream_that_ends_inside_the_first_block_never_reaches_the_version_up()
    {
        var layout = RichLayout();
        var dm = _w.Restart();
        dm.mGoldDungeonTicket = 3;
        dm.InfiniteAutoRepairFlag = false;
        _w.StoreStream(layout.Until(40));
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal(3, dm.mGoldDungeonTicket);
        Assert.False(dm.InfiniteAutoRepairFlag);
        Assert.True(dm.LoadDataFileCompleteFlag);
    }

    /// <summary>Loads a stream that is cut, not older: the load goes on, but as a failed one, with the stored text kept.</summary>
    private DataManager LoadCut(byte[] stream, string what)
    {
        var dm = _w.Restart();
        _w.StoreStream(stream);
        // The backup has to hold the text exactly as it stood in the preferences, so it is read
        // back from there before the load instead of being rebuilt from the bytes.
        var stored = _w.Prefs.GetString(DataManager.SaveDataKey);
        var errors = new List<string>();
        // The sink belongs to the static Log and would go on filling this list after the test. The
        // finally block puts it back even when the assertion in the try fails.
        Log.Sink = (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(message);
            }
        };
        try
        {
            Assert.False(dm.ReadDataFile(false, null), $"{what}: the cut stream loaded as a whole one");
        }
        finally
        {
            Log.Reset();
        }
        // A false return does not mean the load was given up: it is marked complete, with the
        // fields read before the cut in use and the others as the start left them.
        Assert.True(dm.LoadDataFileCompleteFlag);
        Assert.Equal(SaveLoadResult.Failed, dm.LastLoadResult);
        Assert.NotNull(dm.LastLoadBackup);
        Assert.Contains(stored, SaveBackup.Kept(_w.World.Platform));
        Assert.Contains(errors, e => e.Contains("damaged", StringComparison.Ordinal) && e.Contains(dm.LastLoadBackup!, StringComparison.Ordinal));
        // Without this a second LoadCut in the same test could find the backup of the first, and a
        // test could not go on to check that a clean load keeps none.
        _w.Prefs.DeleteKey(SaveBackup.Key);
        return dm;
    }

    /// <summary>
    /// A job takes nine bytes, one for the flag and four for each of two ints, so this cut falls
    /// between two whole records. It is still damage, because the count at the head of the list
    /// promised more. Jobs 0 to 9 are applied and those from 10 on keep their fresh values.
    /// </summary>
    [Fact]
    public void A_stream_that_ends_inside_the_job_list_keeps_the_later_jobs_fresh_and_its_text()
    {
        var layout = RichLayout();
        // the count and ten jobs of nine bytes: the count announced more
        var dm = LoadCut(layout.Bytes[..(layout.At(40) + 4 + 10 * 9)], "ten jobs");
        Assert.Equal(RichJob(9), (dm.vHeroJobList[9].bIsOpened, dm.vHeroJobList[9].nReinforce, dm.vHeroJobList[9].nUseHeroIndex));
        Assert.All(dm.vHeroJobList.Skip(10), j =>
        {
            Assert.False(j.bIsOpened);
            Assert.Equal(DataManager.FreshJobReinforce(j.nIndex), j.nReinforce);
            Assert.Equal(-1, j.nUseHeroIndex);
        });
        // everything before the cut is applied, and the next save writes a whole stream
        Assert.Equal(RichState.WeaponCount, dm.vItemList.Count);
        dm.SaveDataFile();
        Assert.Equal(layout.Marks.Length, new SaveLayout(dm).Marks.Length);
    }

    [Fact]
    public void A_stream_cut_inside_a_record_or_a_list_leaves_a_backup_and_one_cut_where_a_group_begins_does_not()
    {
        var layout = RichLayout();
        var rich = layout.Bytes;
        // Read out now, while the world still holds the rich state: the first LoadCut replaces it
        // with a restarted one.
        var (autoRepair, bestRuneGamble) = (_w.Dm.sAutoRepairTicket, _w.Dm.sBestRuneGamble);

        // between two fields of one record: after the first of the three refunds
        var dm = LoadCut(rich[..(layout.At(26) + 4)], "inside the refunds");
        // This value was read before the stream broke off, and a failed load does not take back
        // what it has already applied.
        Assert.Equal(autoRepair, dm.sAutoRepairTicket);
        // a text announced by its flag but missing
        LoadCut(rich[..1], "after the user-id flag");
        // a list whose count announced twelve weapons and holds none
        dm = LoadCut(rich[..(layout.At(33) + 4)], "after the weapon count");
        Assert.Empty(dm.vItemList);
        // inside a record of a later block, after the version-up
        dm = LoadCut(rich[..(layout.At(89) + 4 + 4)], "inside the first rune");
        Assert.Empty(dm.vRuneItemList);
        Assert.Equal(bestRuneGamble, dm.sBestRuneGamble);
        // the first and the last byte of every group that has more than one
        for (var n = 1; n <= SaveLayout.Groups; n++)
        {
            // A group of one byte has no inside. One byte into it is already where the next group
            // begins, and such a stream loads as an older one, so LoadCut would fail on it.
            if (layout.At(n + 1) - layout.At(n) < 2)
            {
                continue;
            }
            LoadCut(rich[..(layout.At(n) + 1)], $"one byte into group {n}");
            LoadCut(rich[..(layout.At(n + 1) - 1)], $"one byte short of group {n + 1}");
        }

        // where a group begins: an older version's stream, no backup
        dm = LoadFresh(layout.Until(27));
        Assert.Equal(SaveLoadResult.Loaded, dm.LastLoadResult);
        Assert.Null(dm.LastLoadBackup);
        Assert.Empty(SaveBackup.Kept(_w.World.Platform));
    }

    /// <summary>
    /// Only the count at the head of the list tells the reader how many weapons follow. Five whole
    /// records after a count of twelve are therefore damage, even though no single field is cut in
    /// two.
    /// </summary>
    [Fact]
    public void A_weapon_list_cut_between_whole_records_is_a_cut_too()
    {
        var layout = RichLayout();
        // the stream up to the end of the fifth weapon, found by writing five weapons alone
        _w.Dm.vItemList.RemoveRange(5, RichState.WeaponCount - 5);
        var five = new SaveLayout(_w.Dm);
        var end = five.At(34);
        // Skips the four-byte counts, which differ, and checks that the first five weapons are the
        // same bytes in both streams. Only then does a length measured in the short stream mark
        // the end of the fifth weapon in the rich one.
        Assert.Equal(Convert.ToHexString(layout.Bytes, layout.At(33) + 4, end - five.At(33) - 4), Convert.ToHexString(five.Bytes, five.At(33) + 4, end - five.At(33) - 4));
        var cut = layout.Bytes[..(layout.At(33) + (end - five.At(33)))];
        var dm = LoadCut(cut, "after five of twelve weapons");
        // the whole records before the cut are applied
        Assert.Equal(5, dm.vItemList.Count);
    }

    [Fact]
    public void A_user_id_the_writer_cannot_have_written_is_damage_and_the_id_is_kept()
    {
        var layout = RichLayout();
        // Everything from group 2 on is kept as written, so the replaced user id is the one thing
        // wrong with the stream and must be the cause of the failed load.
        var rest = layout.Bytes[layout.At(2)..];
        // flagged as present but empty, and bytes that are not UTF-8
        foreach (var group in new[] { new byte[] { 1, 0 }, [1, 2, 0xC3, 0x28] })
        {
            // The first variant has a length of 0 after its flag. In the second, 0xC3 opens a
            // two-byte UTF-8 sequence and 0x28 cannot be its second byte.
            var stream = new byte[group.Length + rest.Length];
            group.CopyTo(stream, 0);
            rest.CopyTo(stream, group.Length);
            var dm = _w.Restart();
            dm.UniqueID = "kept-id";
            _w.StoreStream(stream);
            Assert.False(dm.ReadDataFile(false, null));
            Assert.Equal(SaveLoadResult.Failed, dm.LastLoadResult);
            Assert.NotNull(dm.LastLoadBackup);
            Assert.Equal("kept-id", dm.UniqueID);
            _w.Prefs.DeleteKey(SaveBackup.Key);
        }
    }

    /// <summary>
    /// Extra bytes are not a failure, unlike a cut: ReadDataFile returns true and the result is
    /// NewerVersion. The stored text is backed up all the same, so the four bytes this version
    /// cannot read are not lost.
    /// </summary>
    [Fact]
    public void Bytes_after_the_last_known_field_are_a_newer_versions_kept_aside_with_everything_this_version_knows_applied()
    {
        var layout = RichLayout();
        var dm = _w.Restart();
        _w.StoreStream([.. layout.Bytes, 1, 2, 3, 4]);
        var stored = _w.Prefs.GetString(DataManager.SaveDataKey);
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.NewerVersion, dm.LastLoadResult);
        Assert.Contains(stored, SaveBackup.Kept(_w.World.Platform));
        Assert.Equal(SaveBackup.Key, dm.LastLoadBackup);
        // everything this version knows was applied
        Assert.Equal(5000, dm.FreeHammerVCount);
        Assert.Equal(9_000_000_123, dm.sRebirthPoint64);
    }

    /// <summary>
    /// Gives job i as opened flag, reinforce level and hero index, and has to agree with what
    /// RichState.Fill sets. RichJob(9) is (false, 4, 9); from job 25 on the hero index is -1.
    /// </summary>
    private static (bool, int, int) RichJob(int i) => (i % 3 != 0, i % 5, i < 25 ? i : -1);

    /// <summary>
    /// Here the count of 2 agrees with the two records that follow, so the load succeeds, unlike a
    /// list that is cut. Jobs 23 and 24 come back with levels 0 and 4, which shows a reset to each
    /// job's own fresh level and not to a plain zero. The hammer count proves that the later groups
    /// still line up.
    /// </summary>
    [Fact]
    public void A_shorter_stored_job_list_resets_the_jobs_it_does_not_hold()
    {
        var layout = RichLayout();
        var jobs = new GroupBytes().Int(2).Bool(true).Int(3, 7).Bool(false).Int(1, -1).ToArray();
        var dm = LoadFresh(layout.Replace(40, jobs));
        Assert.Equal((true, 3, 7), (dm.vHeroJobList[0].bIsOpened, dm.vHeroJobList[0].nReinforce, dm.vHeroJobList[0].nUseHeroIndex));
        Assert.Equal((false, 0, -1), (dm.vHeroJobList[23].bIsOpened, dm.vHeroJobList[23].nReinforce, dm.vHeroJobList[23].nUseHeroIndex));
        Assert.Equal((false, 4, -1), (dm.vHeroJobList[24].bIsOpened, dm.vHeroJobList[24].nReinforce, dm.vHeroJobList[24].nUseHeroIndex));
        Assert.Equal(5000, dm.FreeHammerVCount);
    }

    [Fact]
    public void Longer_stored_lists_are_read_to_their_end_and_the_surplus_dropped()
    {
        var layout = RichLayout();
        var dm0 = _w.Dm;
        static byte[] Surplus(int group, Func<GroupBytes, GroupBytes> build) => build(new GroupBytes()).ToArray();
        // The largest count over the dungeons, plus two, makes the inner list longer than the
        // game's own in whichever dungeon it is read for.
        var worldsMax = dm0.vWorldDungeonInfo.Values.Max(w => w.Count) + 2;
        var stagesMax = dm0.vWorldDungeonInfo.Values.SelectMany(w => w.Values).Max(s => s.Count) + 2;
        var stream = layout.Bytes;
        // rebuild each list group with two records more than the game holds, from the last group back
        var groups = new SortedDictionary<int, byte[]>(Comparer<int>.Create((a, b) => b.CompareTo(a)))
        {
            // The index goes into the records so that the checks can tell them apart: hero 24 is
            // stored with level 24 % 29 = 24, which is what is expected of it after the load.
            [39] = Surplus(39, g => Repeat(g.Int(dm0.vHeroList.Count + 2), dm0.vHeroList.Count + 2, (g, i) => g.Int(i, i % 29))),
            [40] = Surplus(40, g => Repeat(g.Int(dm0.vHeroJobList.Count + 2), dm0.vHeroJobList.Count + 2, (g, i) => g.Bool(true).Int(i % 5, -1))),
            [41] = Surplus(41, g => Repeat(g.Int(27), 27, (g, i) => g.Bool(i % 2 == 0))),
            [42] = Surplus(42, g => Repeat(g.Int(dm0.vAchievementList.Count + 2), dm0.vAchievementList.Count + 2, (g, i) => g.Int(1, i))),
            [43] = Surplus(43, g => Repeat(g.Int(dm0.mLegendForgeInfoList.Count + 2), dm0.mLegendForgeInfoList.Count + 2, (g, i) => g.Int(2, 1))),
            [44] = Surplus(44, g => Repeat(g.Int(dm0.vWeaponUseInfo.Count + 2), dm0.vWeaponUseInfo.Count + 2, (g, i) => g.Int(1, 2, 3))),
            [55] = Surplus(55, g => Repeat(g.Int(dm0.mGPAchivementData!.mDirectData.Count + 2), dm0.mGPAchivementData!.mDirectData.Count + 2, (g, i) => g.Bool(true))),
            [67] = Surplus(67, g => Repeat(g.Int(18), 18, (g, i) => g.Int(i).Bool(true))),
            [77] = Surplus(77, g => Repeat(g.Int(9), 9, (g, k) => Repeat(g.Int(dm0.vWeeklyDungeonInfo[DungeonType.FireDungeon].Count + 2), dm0.vWeeklyDungeonInfo[DungeonType.FireDungeon].Count + 2, (g, f) => g.Bool(true).Int(f)))),
            [78] = Surplus(78, g => Repeat(g.Int(dm0.vTreasureDungeonInfo.Count + 2), dm0.vTreasureDungeonInfo.Count + 2, (g, f) => g.Bool(true).Int(f))),
            [88] = Surplus(88, g => Repeat(g.Int(4), 4, (g, d) => Repeat(g.Int(worldsMax), worldsMax, (g, w) => Repeat(g.Int(stagesMax), stagesMax, (g, s) => g.Bool(true).Int(3))))),
            [90] = Surplus(90, g => Repeat(g.Int(RichState.WeaponCount + 2), RichState.WeaponCount + 2, (g, d) => Repeat(g.Int(1), 1, (g, r) => g.Int(d % 5, 900 + d, 3).Bool(true)))),
            [91] = Surplus(91, g => Repeat(g.Int(4), 4, (g, d) => Repeat(g.Int(worldsMax), worldsMax, (g, w) => g.Bool(true, true, true)))),
            [93] = Surplus(93, g => Repeat(g.Int(5), 5, (g, i) => g.Int(i, i).Long(i, i).Int(1, 1, 1, 1).Bool(true).Int(i))),
        };
        foreach (var (group, bytes) in groups)
        {
            // Marks are offsets into the unaltered stream. Going from the highest group down keeps
            // them right for the groups still to be replaced; had group 39 grown first, group 40
            // would no longer start at Marks[39].
            stream = [.. stream[..layout.Marks[group - 1]], .. bytes, .. stream[layout.Marks[group]..]];
        }

        var dm = LoadFresh(stream);
        // Surplus records have to be read through before they are dropped. If they were left in
        // the stream, each later group would be read from the wrong offset, which is what the
        // checks at the end of this test would catch.
        Assert.Equal(SaveLoadResult.Loaded, dm.LastLoadResult);
        Assert.Equal(Common.HeroMaxCount, dm.vHeroList.Count);
        Assert.Equal(Common.HeroJobMaxCount, dm.vHeroJobList.Count);
        Assert.Equal(16, dm.vDailyMissionInfoList!.Count);
        Assert.Equal(3, dm.mDragonRaidClearFlag.Length);
        // Fourteen weapon entries were stored for twelve weapons, each with one rune numbered 900
        // plus its place. The last weapon, at index 11, therefore holds rune 911, and the entries
        // for 12 and 13 have nowhere to go.
        Assert.Equal(911, Assert.Single(dm.vItemList[11].vRuneSlot).nUniqueIndex);
        // the records the game has a place for are applied
        Assert.Equal(24, dm.vHeroList[24].nLevel);
        Assert.All(dm.vHeroJobList, j => Assert.True(j.bIsOpened));
        Assert.All(dm.vAchievementList.Values, a => Assert.Equal(1, a.nOrder));
        Assert.All(dm.vWeaponUseInfo, g => Assert.Equal((1, 2, 3), (g.nGetCount, g.nSellCount, g.nReinforceCount)));
        Assert.All(dm.mGPAchivementData!.mDirectData, a => Assert.True(a.bCompleteFlag));
        Assert.Equal(15, dm.vDailyMissionInfoList[15].nCompleteCount);
        Assert.All(dm.vWeeklyDungeonInfo.Values.SelectMany(f => f), f => Assert.True(f.bClearFlag));
        Assert.All(dm.vTreasureDungeonInfo, f => Assert.True(f.bClearFlag));
        Assert.All(dm.vWorldDungeonRewardInfo.Values.SelectMany(w => w.Values), r => Assert.True(r.bGetRewardFlag2));
        Assert.Equal(2, dm.mDragonTodayPlayCount[2]);
        Assert.All(dm.vWorldDungeonInfo.Values.SelectMany(w => w.Values).SelectMany(s => s), s => Assert.Equal(3, s.nStar));
        // everything after the longer lists is still in place
        Assert.Equal(2, dm.mTodayDragonMonsterIndex[2]);
        Assert.Equal(6 * 1000, dm.vItemList[6].stat.sTranscendExp);
        Assert.Equal(9_000_000_123, dm.sRebirthPoint64);
        Assert.Equal(5000, dm.FreeHammerVCount);
        Assert.Equal(7, dm.FreeHammerICount);
    }

    /// <summary>
    /// Appends one record for each index from 0 up and hands the builder back, so calls can be
    /// nested for lists within lists. It does not write a count; callers put that in front with
    /// g.Int, and the two numbers must agree for the group to be well formed.
    /// </summary>
    private static GroupBytes Repeat(GroupBytes g, int count, Func<GroupBytes, int, GroupBytes> each)
    {
        for (var i = 0; i < count; i++)
        {
            g = each(g, i);
        }
        return g;
    }

    /// <summary>
    /// The two skills added here bring the first weapon to nine stored ones. The second weapon is
    /// the real check: if the reader stopped after seven, it would take the rest of the first
    /// weapon's skills for the start of the second weapon.
    /// </summary>
    [Fact]
    public void A_weapon_keeps_seven_of_nine_stored_skills_and_the_next_weapon_reads_intact()
    {
        RichState.Fill(_w.Dm);
        var first = _w.Dm.vItemList[0];
        first.vSkill.Add(new SkillItem { nSkillIndex = 0, mLevel = 8, mAbility = 1 });
        first.vSkill.Add(new SkillItem { nSkillIndex = 1, mLevel = 9, mAbility = 2 });
        var next = _w.Dm.vItemList[1];
        // The argument is evaluated before LoadFresh runs, so the altered state is written before
        // the restart replaces it. The variable next still refers to the old weapon and serves as
        // the expected value.
        var dm = LoadFresh(_w.Write());
        Assert.Equal(DataManager.MaxWeaponSkills, dm.vItemList[0].vSkill.Count);
        Assert.Equal(next.UniversalIndex, dm.vItemList[1].UniversalIndex);
        Assert.Equal(next.stat.sMaxAtt, dm.vItemList[1].stat.sMaxAtt);
        Assert.Equal(next.vSkill.Select(s => s.mLevel), dm.vItemList[1].vSkill.Select(s => s.mLevel));
    }

    /// <summary>
    /// With index 4000 there is no table row to attach, so mSkillInfo stays at its default while
    /// index, level and ability are kept as stored. The hammer count near the end of the stream
    /// shows that the read did not stop there.
    /// </summary>
    [Fact]
    public void A_skill_the_table_lacks_keeps_its_stored_values_and_the_read_goes_on()
    {
        RichState.Fill(_w.Dm);
        var skill = _w.Dm.vItemList[2].vSkill[1];
        skill.nSkillIndex = 4000;
        skill.mLevel = 6;
        skill.mAbility = 7.5f;
        var dm = LoadFresh(_w.Write());
        var loaded = dm.vItemList[2].vSkill[1];
        Assert.Equal((4000, 6), (loaded.nSkillIndex, loaded.mLevel));
        Assert.Equal(7.5, loaded.mAbility, 0.0005);
        Assert.Equal(default, loaded.mSkillInfo);
        Assert.Equal(5000, dm.FreeHammerVCount);
    }

    [Fact]
    public void A_stunning_slash_stored_with_the_old_hundred_seconds_loads_with_the_table_s_stun_and_a_rolled_skill_keeps_its_roll()
    {
        RichState.Fill(_w.Dm);
        var uo = _w.Dm.vItemList[2];
        // The weapon's sGrade is one higher than the Grade value by which the skill table is
        // searched.
        var grade = (Grade)(uo.stat.sGrade - 1);
        var row = _w.Dm.mSkillData!.GetListData(grade, 0, SkillUseType.Active).First(r => r.mSkillType == SkillType.Active_MonsterAttSpecial2_2);
        uo.vSkill[0] = new SkillItem { nSkillIndex = row.mOrder, mLevel = 3, mAbility = 100, mSkillInfo = row };
        // Another filled skill of the same weapon, -1 marking an empty place. It shows that the
        // load replaces the ability of this one skill type and leaves other rolled values alone.
        var rolled = uo.vSkill.Skip(1).First(s => s.nSkillIndex != -1);
        var dm = LoadFresh(_w.Write());
        var loaded = dm.vItemList[2];
        Assert.Equal(row.mAbilityPercent.Min, loaded.vSkill[0].mAbility);
        // Equality with the table would also hold if the table itself said 100. The range makes
        // sure that the loaded stun is a short one.
        Assert.InRange(loaded.vSkill[0].mAbility, 1f, 5f);
        Assert.Equal(3, loaded.vSkill[0].mLevel);
        Assert.Equal(rolled.mAbility, loaded.vSkill.Skip(1).First(s => s.nSkillIndex != -1).mAbility, 0.0005);
    }

    [Fact]
    public void Load_time_rules_of_the_first_block()
    {
        RichState.Fill(_w.Dm);
        var src = _w.Dm;
        src.UniqueID = "";
        src.sGambleNormal = -3;
        src.sGambleBest = -1;
        // The slot is open but names a weapon that is not in the list. The load sets it to -1 and
        // leaves the slot open.
        src.vDungeonDataList[DungeonType.NormalDungeon2].mUseEquipIndex[0] = 99_999;
        src.vDungeonDataList[DungeonType.NormalDungeon3].mOpenEquipFlag[0] = false;
        // The slot is closed and yet names weapon 4. The load has to empty the slot and also clear
        // the weapon's use flag, or the weapon would count as in use with no slot holding it.
        // Weapon 5 keeps its flag and serves as the counter-check.
        src.vDungeonDataList[DungeonType.NormalDungeon3].mUseEquipIndex[0] = src.vItemList[4].UniversalIndex;
        src.mNotiFlag = false;
        var stream = _w.Write();
        // The leading 0 flag says that no user id follows, so the next group starts at byte 1 and
        // the load must leave the id set below as it is.
        Assert.Equal([0, 1], stream[..2]);

        var dm = _w.Restart();
        dm.UniqueID = "kept-id";
        _w.StoreStream(stream);
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal("kept-id", dm.UniqueID);
        Assert.Equal(0, dm.sGambleNormal);
        Assert.Equal(0, dm.sGambleBest);
        var d2 = dm.vDungeonDataList[DungeonType.NormalDungeon2];
        Assert.True(d2.mOpenEquipFlag[0]);
        Assert.Equal(-1, d2.mUseEquipIndex[0]);
        // a closed slot holds no weapon, and the weapon it held is no longer in use
        Assert.Equal(-1, dm.vDungeonDataList[DungeonType.NormalDungeon3].mUseEquipIndex[0]);
        Assert.False(dm.vItemList[4].stat.mUseFlag);
        Assert.True(dm.vItemList[5].stat.mUseFlag);
        Assert.False(dm.mNotiFlag);
    }

    /// <summary>
    /// Weapon 0 already sits in NormalDungeon1 and is put into RebirthDungeon as well, where the
    /// load empties the slot. For weapon 11 slot and weapon disagree: the slot names it, but its
    /// own use flag is off. The flag wins and the slot becomes -1.
    /// </summary>
    [Fact]
    public void A_weapon_in_two_open_slots_keeps_the_first_and_an_unused_weapon_leaves_every_slot()
    {
        RichState.Fill(_w.Dm);
        var src = _w.Dm;
        var twice = src.vItemList[0].UniversalIndex;
        src.vDungeonDataList[DungeonType.RebirthDungeon].mUseEquipIndex[0] = twice;
        var unused = src.vItemList[11];
        src.vDungeonDataList[DungeonType.MagicDungeon].mUseEquipIndex[1] = unused.UniversalIndex;
        var dm = LoadFresh(_w.Write());
        Assert.Equal(twice, dm.vDungeonDataList[DungeonType.NormalDungeon1].mUseEquipIndex[0]);
        Assert.Equal(-1, dm.vDungeonDataList[DungeonType.RebirthDungeon].mUseEquipIndex[0]);
        Assert.Equal(-1, dm.vDungeonDataList[DungeonType.MagicDungeon].mUseEquipIndex[1]);
    }

    /// <summary>
    /// The legacy points move over only when the 64-bit field is 0 or missing: 500 and 0 give 500,
    /// but 500 and 20 give 20, not 520. A legacy -1 counts as nothing. In each row the legacy field
    /// ends at 0, so the points cannot move a second time.
    /// </summary>
    public static TheoryData<int, long, bool, long, int> RebirthCases => new()
    {
        // legacy, 64-bit, stream has the 64-bit field, loaded 64-bit, loaded legacy
        { 500, 0, true, 500, 0 },
        { 500, 20, true, 20, 0 },
        { -1, 0, true, 0, 0 },
        { 0, 7, true, 7, 0 },
        { 500, 0, false, 500, 0 },
        { -1, 0, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RebirthCases))]
    public void Rebirth_points_move_to_64_bits(int legacy, long wide, bool reaches64, long loaded, int loadedLegacy)
    {
        RichState.Fill(_w.Dm);
        _w.Dm.sRebirthPoint = legacy;
        _w.Dm.sRebirthPoint64 = wide;
        var layout = new SaveLayout(_w.Dm);
        // Until(111) ends the stream before the 64-bit points, so those rows test the move from
        // the legacy field alone.
        var dm = LoadFresh(reaches64 ? layout.Bytes : layout.Until(111));
        Assert.Equal((loaded, loadedLegacy), (dm.sRebirthPoint64, dm.sRebirthPoint));
    }

    /// <summary>
    /// The load gives 20 points and drops the legacy 500. Spending all 20 leaves a 64-bit value of
    /// 0, the very value that lets legacy points move over. If the 500 had been saved again, the
    /// second load would hand them out.
    /// </summary>
    [Fact]
    public void Spending_migrated_rebirth_points_to_zero_does_not_bring_them_back()
    {
        RichState.Fill(_w.Dm);
        _w.Dm.sRebirthPoint = 500;
        _w.Dm.sRebirthPoint64 = 20;
        var dm = LoadFresh(_w.Write());
        Assert.True(dm.useRebirthPoint(20));
        dm.SaveDataFile();
        dm = _w.Restart();
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal(0, dm.sRebirthPoint64);
    }

    [Fact]
    public void Ticket_countdowns_of_the_later_blocks_come_back_in_whole_seconds()
    {
        var layout = RichLayout();
        // The countdowns are stored in thousandths of a second. The same 599,999 comes back as 599
        // for the gold ticket and as 599.999 for the special one, and the world ticket's 89,999 as
        // 89, so the cut to whole seconds depends on the field.
        var stream = layout.WithInt(73, 0, 599_999);
        stream = SetInt(stream, layout.At(12), 599_999);
        stream = SetInt(stream, layout.At(86), 89_999);
        var dm = LoadFresh(stream);
        Assert.Equal(599f, dm.GoldTicketTime);
        Assert.Equal(89f, dm.WorldTicketTime);
        Assert.Equal(599.999, dm.SpecialTicketTime, 0.0005);
        Assert.True(dm.GoldTicketChargeFlag);
        Assert.True(dm.WorldTicketChargeFlag);
    }

    /// <summary>
    /// Takes an offset into the whole stream, where WithInt takes a group and an offset within it.
    /// It patches a copy, so the caller's array stays as it was.
    /// </summary>
    private static byte[] SetInt(byte[] stream, int at, int value)
    {
        var copy = (byte[])stream.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    [Fact]
    public void The_two_one_time_ticket_gifts_fill_the_tickets_once()
    {
        RichState.Fill(_w.Dm);
        var src = _w.Dm;
        // Both flags are switched off so that both gifts are due on this load. The load then fills
        // the three tickets, resets their countdowns, stops the charging and sets the flags.
        src.FirstUpdateTicketFreeFlag = false;
        src.Update16FirstFreeFlag = false;
        src.mGoldDungeonTicket = 3;
        src.mTreasureDungeonTicket = 4;
        src.mWorldDungeonTicket = 5;
        var dm = LoadFresh(_w.Write());
        Assert.Equal((40, 40, 200), (dm.mGoldDungeonTicket, dm.mTreasureDungeonTicket, dm.mWorldDungeonTicket));
        Assert.Equal((600f, 900f, 90f), (dm.GoldTicketTime, dm.TreasureTicketTime, dm.WorldTicketTime));
        Assert.False(dm.GoldTicketChargeFlag || dm.TreasureTicketChargeFlag || dm.WorldTicketChargeFlag);
        Assert.True(dm.FirstUpdateTicketFreeFlag && dm.Update16FirstFreeFlag);

        // Spending ten and loading again shows that the flags were saved: 40 - 10 stays 30. A gift
        // given twice would bring back 40.
        dm.UseTicket(10, SelectDungeonType.GoldDungeon);
        dm.SaveDataFile();
        dm = _w.Restart();
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal(30, dm.mGoldDungeonTicket);
        Assert.True(dm.GoldTicketChargeFlag);
    }

    [Fact]
    public void Ad_counters_outside_0_to_5000_load_as_0()
    {
        var layout = RichLayout();
        var counters = new GroupBytes().Int(6000, -1, 5000, 0, 4999, int.MinValue, 5001, 1).ToArray();
        var dm = LoadFresh(layout.Replace(116, counters));
        Assert.Equal([0, 0, 5000, 0, 4999, 0, 0, 1],
            [dm.FreeMagicStoneICount, dm.FreeMagicStoneVCount, dm.FreeGambleICount, dm.FreeGambleVCount,
             dm.FreeGoldICount, dm.FreeGoldVCount, dm.FreeHammerICount, dm.FreeHammerVCount]);
    }

    [Fact]
    public void Socketed_runes_are_written_per_weapon_in_list_order()
    {
        RichState.Fill(_w.Dm);
        var src = _w.Dm;
        src.vItemList.RemoveRange(3, src.vItemList.Count - 3);
        // The slots may still name weapons just removed, so slots and use flags are cleared
        // together and the load rules for equipped weapons have nothing to correct.
        foreach (var d in src.vDungeonDataList.Values)
        {
            Array.Fill(d.mUseEquipIndex, -1);
        }
        src.vItemList.ForEach(w => w.stat.mUseFlag = false);
        // weapons 0 and 2 carry two and one runes from the rich state, weapon 1 none
        var layout = new SaveLayout(src);
        // The group holds the weapon count, then for each weapon a rune count and 13 bytes per
        // rune, three ints and a flag. That makes 4 + 30 + 4 + 17 = 55 bytes; weapon 1 still
        // writes its count of 0, which keeps the later runes with the right weapon.
        Assert.Equal(4 + (4 + 2 * 13) + 4 + (4 + 13), layout.At(91) - layout.At(90));
        Assert.Equal(3, layout.IntAt(90));
        Assert.Equal(2, layout.IntAt(90, 4));
        // Group 99 takes four bytes for each of the three weapons, which leaves no room for a
        // count. It can only be read once the weapon list is known.
        Assert.Equal(3 * 4, layout.At(100) - layout.At(99));

        var dm = LoadFresh(layout.Bytes);
        Assert.Equal([2, 0, 1], dm.vItemList.Select(w => w.vRuneSlot.Count));
        Assert.All(dm.vItemList.SelectMany(w => w.vRuneSlot), r => Assert.True(r.bUseFlag));
        Assert.DoesNotContain(dm.vRuneItemList, r => r.nUniqueIndex >= 850);
    }

    [Fact]
    public void Dates_are_ticks_whatever_their_kind_and_come_back_unspecified()
    {
        var utc = new DateTime(2025, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        // SpecifyKind changes the label and not the clock time, so both dates have the same ticks.
        // Their first two eight-byte fields must then be equal, which they would not be if the
        // kind were stored along with the ticks.
        var local = DateTime.SpecifyKind(utc, DateTimeKind.Local);
        var w = new SaveStreamWriter();
        foreach (var d in new[] { utc, local, DataManager.NotYet })
        {
            // A foreach variable cannot be passed by ref, hence the copy.
            var date = d;
            w.Date(ref date);
        }
        var bytes = w.Written.ToArray();
        Assert.Equal(Convert.ToHexString(bytes, 0, 8), Convert.ToHexString(bytes, 8, 8));
        var r = new SaveStreamReader(bytes);
        foreach (var expected in new[] { utc, local, DataManager.NotYet })
        {
            var read = default(DateTime);
            r.Date(ref read);
            Assert.Equal(expected.Ticks, read.Ticks);
            Assert.Equal(DateTimeKind.Unspecified, read.Kind);
        }
    }

    [Fact]
    public void Field_encodings_in_both_directions()
    {
        var w = new SaveStreamWriter(8);
        var thousandths = 123.4567f;
        var negative = -1.9999f;
        var reducedFloat = -2.9f;
        var reducedLong = 0x1_2345_6789L;
        var seconds = 599.9999f;
        var longText = new string('x', 200);
        var empty = "";
        var yes = true;
        var day = DungeonType.DragonRaid;
        // Fractions are cut toward zero, not rounded: 123.4567 is stored as 123456, -1.9999 as
        // -1999 and the reduced -2.9 as -2. The calls that read back further down must keep this
        // same order, as the stream carries no field names or types.
        w.Thousandths(ref thousandths);
        w.Thousandths(ref negative);
        w.Reduced(ref reducedFloat);
        w.Reduced(ref reducedLong);
        w.WholeSeconds(ref seconds);
        w.Reserved();
        w.Enum(ref day);
        Assert.Equal(5, w.Count(5));
        w.Vacant(3);
        w.String(ref longText);
        w.String(ref empty);
        w.Bool(ref yes);
        var bytes = w.Written.ToArray();
        Assert.Equal(bytes.Length, w.Length);

        // what was written, as plain ints
        var r = new SaveStreamReader(bytes);
        // a long past 32 bits is kept as the largest 32-bit value, not cut to its low bits
        int[] ints = [123456, -1999, -2, int.MaxValue, 599999, 0, (int)DungeonType.DragonRaid, 5];
        foreach (var expected in ints)
        {
            var v = 0;
            r.Int(ref v);
            Assert.Equal(expected, v);
        }
        // Eight ints fill bytes 0 to 31, so the three vacant zero bytes start at 32. The text
        // length follows in seven-bit pieces, lowest first: 200 is 72 + 1 * 128, written as 72
        // with the high bit set, 0xC8, and then 0x01.
        Assert.Equal([0, 0, 0, 0xC8, 0x01], bytes[32..37]);

        // and read back by the same calls
        r = new SaveStreamReader(bytes);
        r.Thousandths(ref thousandths);
        Assert.Equal(123.456, thousandths, 0.0001);
        r.Thousandths(ref negative);
        Assert.Equal(-1.999, negative, 0.0001);
        r.Reduced(ref reducedFloat);
        Assert.Equal(-2f, reducedFloat);
        r.Reduced(ref reducedLong);
        Assert.Equal(int.MaxValue, reducedLong);
        r.WholeSeconds(ref seconds);
        // The stream holds 599999 thousandths; the fraction is lost on reading, not on writing.
        Assert.Equal(599f, seconds);
        r.Reserved();
        day = DungeonType.None;
        r.Enum(ref day);
        Assert.Equal(DungeonType.DragonRaid, day);
        // The reader returns the stored count and not its argument, while the writer above
        // returned the number it was given. One piece of code can therefore serve both directions.
        Assert.Equal(5, r.Count(-1));
        r.Vacant(3);
        longText = empty = "kept";
        r.String(ref longText);
        r.String(ref empty);
        Assert.Equal(200, longText.Length);
        Assert.Equal("", empty);
        yes = false;
        r.Bool(ref yes);
        Assert.True(yes);
        Assert.Equal(0, r.Remaining);
        // any non-zero byte is true
        new SaveStreamReader([7]).Bool(ref yes);
        Assert.True(yes);
    }

    [Fact]
    public void A_negative_count_reads_as_damage_and_a_reduced_long_is_sign_extended()
    {
        // The first int must widen to -5 with its sign, not to 4,294,967,291. The second is then
        // read as a count, where a negative number cannot be valid.
        var bytes = new GroupBytes().Int(-5, -7).ToArray();
        var r = new SaveStreamReader(bytes);
        long wide = 0;
        r.Reduced(ref wide);
        Assert.Equal(-5L, wide);
        Assert.Throws<SaveStreamException>(() => r.Count(0));
    }

    /// <summary>
    /// Mark tells the reader that a group begins at the current position. Running out of bytes
    /// exactly there raises SaveStreamEndException, and anywhere else SaveStreamException.
    /// Assert.Throws accepts only the exact type, so the two cannot be mistaken for one another
    /// here.
    /// </summary>
    [Fact]
    public void The_end_of_the_stream_where_a_group_begins_is_an_older_stream_and_anywhere_else_a_cut()
    {
        var one = 0;
        // a group of two fields, the second missing
        var cut = new SaveStreamReader(new GroupBytes().Int(1).ToArray());
        cut.Mark();
        cut.Int(ref one);
        var e = Assert.Throws<SaveStreamException>(() => cut.Int(ref one));
        Assert.Contains("cut", e.Message);

        // the same bytes as a whole group: the next group is the one missing
        var older = new SaveStreamReader(new GroupBytes().Int(1).ToArray());
        older.Mark();
        older.Int(ref one);
        older.Mark();
        // The position is the four bytes read so far, the place where the missing group would have
        // begun.
        Assert.Equal(4, Assert.Throws<SaveStreamEndException>(() => older.Int(ref one)).Position);

        // a record of a list cut after its count
        var list = new SaveStreamReader(new GroupBytes().Int(2, 10).ToArray());
        list.Mark();
        Assert.Equal(2, list.Count(0));
        list.Int(ref one);
        Assert.Throws<SaveStreamException>(() => list.Int(ref one));
    }

    /// <summary>
    /// Even at the very start of a stream a field that has begun but is not whole is damage. Just
    /// the empty stream in the last line, where nothing of the field is there, counts as an end.
    /// </summary>
    [Fact]
    public void A_field_cut_in_two_a_long_length_or_a_bad_date_is_damage_not_an_end()
    {
        var i = 0;
        var text = "";
        var date = default(DateTime);
        Assert.Throws<SaveStreamException>(() => new SaveStreamReader([1, 2]).Int(ref i));
        Assert.Throws<SaveStreamException>(() => new SaveStreamReader([0x80]).String(ref text));
        // The five length bytes give 2,147,483,647 while only two bytes follow, so the length has
        // to be checked against what remains.
        Assert.Throws<SaveStreamException>(() => new SaveStreamReader([0xFF, 0xFF, 0xFF, 0xFF, 0x07, 1, 2]).String(ref text));
        // The sixth byte makes the length longer than the five bytes a 32-bit number can take in
        // seven-bit pieces.
        Assert.Throws<SaveStreamException>(() => new SaveStreamReader([0x80, 0x80, 0x80, 0x80, 0x80, 0x01]).String(ref text));
        // These bytes are the largest 64-bit number, which is far more ticks than a DateTime can
        // hold.
        Assert.Throws<SaveStreamException>(() => new SaveStreamReader([0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F]).Date(ref date));
        Assert.Throws<SaveStreamException>(() => new SaveStreamReader([0xFF, 0xFF, 0xFF, 0xFF]).Count(0));
        Assert.Throws<SaveStreamEndException>(() => new SaveStreamReader([]).String(ref text));
    }
}
