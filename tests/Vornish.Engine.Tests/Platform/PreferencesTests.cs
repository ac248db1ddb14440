/*
 * Exercises a key-value store kept as JSON in a folder, mostly by saving with one Preferences
 * instance, altering the files by hand and opening a second instance to see what a fresh start
 * reads. A normal save turns the former main file into the backup; TwoVersions builds such a pair
 * and OpenCopy reads one file of it alone. The BeforeReplace and Fsync hooks imitate a failing
 * disk. Background saves are on disk only once Flush or the world's quit has returned. Tests that
 * set the static log sink reset it in a finally block.
 */
using Vornish.Engine;

namespace Vornish.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only a name is made here; the store creates the folder when it first writes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornish-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never saves may leave no folder, and deleting a missing one throws.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public async Task Preferences_still_being_read_are_waited_for_at_their_first_use_and_a_failed_read_throws_there()
    {
        // Lets the test decide when the read ends, instead of depending on a real disk's speed.
        var reading = new TaskCompletionSource<Preferences>();
        using var platform = new PlatformServices(reading.Task, new AssetStore(Path.GetTempPath()), new RandomSource(1), true, _dir);
        // The getter blocks while the read is unfinished, so it is called on a pool thread to keep
        // the test itself running.
        var use = Task.Run(() => platform.Preferences);
        // The delay has to win the race: had the getter returned early, WhenAny would most likely
        // hand back its task.
        Assert.NotSame(use, await Task.WhenAny(use, Task.Delay(50)));
        var read = new Preferences(_dir);
        reading.SetResult(read);
        Assert.Same(read, await use);
        Assert.Same(read, platform.Preferences);
        // Building the services on a failed read does not throw; the first use does, with the
        // IOException itself, since Assert.Throws takes the exact type and would reject an
        // AggregateException.
        using var failed = new PlatformServices(Task.FromException<Preferences>(new IOException("disk gone")), new AssetStore(Path.GetTempPath()), new RandomSource(1), true, _dir);
        Assert.Equal("disk gone", Assert.Throws<IOException>(() => failed.Preferences).Message);
    }

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        var p = new Preferences(_dir);
        p.SetInt("BGM", 1);
        p.SetString("SaveData", "abc==");
        p.SetString("LanguageSave", "3");
        p.SetInt("gone", 5);
        // Deleted before the save, so the key must not turn up in the file at all.
        p.DeleteKey("gone");
        p.Save();

        // A second instance on the same folder has nothing but the files to go by, so these checks
        // cover what was really written.
        var q = new Preferences(_dir);
        Assert.Equal(1, q.GetInt("BGM"));
        Assert.Equal("abc==", q.GetString("SaveData"));
        Assert.Equal(0, q.GetInt("LanguageSave")); // a string is not an int
        Assert.Equal(7, q.GetInt("missing", 7));
        Assert.False(q.HasKey("gone"));
        Assert.Equal("main", q.LoadedFrom);
    }

    /// <summary>
    /// Encodes its text once and hands out that same array at each read, as an owner of a reusable
    /// buffer would.
    /// </summary>
    private sealed class Bytes(string text) : IUtf8Text
    {
        public byte[] Value = System.Text.Encoding.UTF8.GetBytes(text);

        public ReadOnlySpan<byte> Utf8 => Value;
    }

    [Fact]
    public void A_text_held_as_bytes_is_written_and_digested_as_its_string_would_be_and_is_free_once_no_snapshot_has_it()
    {
        var p = new Preferences(_dir);
        var raw = new Bytes("a+b/c==");
        p.SetString("SaveData", raw, keepDigest: true);
        Assert.Equal("a+b/c==", p.GetString("SaveData"));
        Assert.True(p.Holds("SaveData", raw));
        // The background write works from a snapshot that may still refer to the caller's bytes,
        // which is why the snapshot counters are checked at the end.
        p.SaveInBackground();
        p.Flush();
        var written = File.ReadAllText(p.FilePath!);

        var q = new Preferences(_dir);
        Assert.Equal("a+b/c==", q.GetString("SaveData"));
        Assert.True(q.HasDigest("SaveData"));
        Assert.False(q.IsDamaged("SaveData"));
        // The digest sits beside the value under its key plus ".sha256" and equals that of the
        // plain string, so the file does not depend on the form in which the text was given.
        Assert.Equal(Preferences.Digest("a+b/c=="), System.Text.Json.JsonDocument.Parse(written).RootElement.GetProperty("values").GetProperty("SaveData.sha256").GetString());

        // replaced: no longer held, and every snapshot taken while it was is done
        var taken = p.SnapshotsTaken;
        p.SetString("SaveData", "other");
        Assert.False(p.Holds("SaveData", raw));
        // The count was read before the replacement, so it covers each snapshot that could refer
        // to the bytes. Once Holds is false and the done count has reached it, the owner may reuse
        // the array.
        Assert.True(p.SnapshotsDone >= taken);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_values_readable()
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "old");
        p.Save();
        p.SetString("SaveData", "new");
        // The hook runs after the new text is prepared but before it takes the main file's place,
        // so throwing here leaves the main file as it was.
        p.BeforeReplace = () => throw new IOException("power cut");
        // Save lets the exception out to its caller; TrySave and SaveInBackground, used further
        // down, report a failure in other ways.
        Assert.Throws<IOException>(p.Save);

        var q = new Preferences(_dir);
        Assert.Equal("old", q.GetString("SaveData"));
    }

    /// <summary>
    /// Broken syntax, an empty file, and JSON that parses but holds a list where the object of
    /// values belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"values\": [1, 2]}")]
    public void An_unreadable_main_file_falls_back_to_the_kept_previous_version(string damage)
    {
        var p = TwoVersions(); // the backup holds "first"
        File.WriteAllText(p.FilePath!, damage);

        var q = new Preferences(_dir);
        Assert.Equal("backup", q.LoadedFrom);
        Assert.Equal("first", q.GetString("SaveData"));
    }

    [Fact]
    public void Saving_after_a_fallback_load_keeps_the_good_backup_and_never_the_damaged_file()
    {
        var p = TwoVersions();
        var damaged = "{ not json"u8.ToArray();
        File.WriteAllBytes(p.FilePath!, damaged);

        // From here the main file is the damaged one and the backup the sole good copy; an
        // ordinary rotation would overwrite that copy with the damage.
        var q = new Preferences(_dir);
        Assert.Equal("backup", q.LoadedFrom);
        q.SetString("SaveData", "third");
        q.Save();
        Assert.NotEqual(damaged, File.ReadAllBytes(q.BackupPath!));
        // The save replaced the main file with "third" and left the backup at "first".
        Assert.Equal("first", OpenCopy(q.BackupPath!).GetString("SaveData"));
        Assert.Equal("third", new Preferences(_dir).GetString("SaveData"));

        // once a write of its own is in place, the usual rotation resumes
        q.SetString("SaveData", "fourth");
        // The main file is now one this store wrote itself, so "third" moves to the backup and
        // "fourth" takes its place.
        q.Save();
        Assert.Equal("third", OpenCopy(q.BackupPath!).GetString("SaveData"));
        Assert.Equal("fourth", new Preferences(_dir).GetString("SaveData"));
    }

    [Fact]
    public void A_value_of_a_type_the_store_does_not_hold_costs_that_value_alone_and_the_file_is_not_kept_as_the_previous_version()
    {
        var p = TwoVersions();
        var json = File.ReadAllText(p.FilePath!);
        // Three entries are slipped in by text: a boolean, a number above the int maximum of
        // 2147483647, and a good int. The replacement relies on the exact spacing the store writes
        // after "values".
        File.WriteAllText(p.FilePath!, json.Replace("\"values\": {", "\"values\": {\"Sound\": true, \"BGM\": 99999999999, \"LanguageSave\": 2,"));

        var q = new Preferences(_dir);
        Assert.Equal("main", q.LoadedFrom);
        Assert.Equal("second", q.GetString("SaveData"));
        Assert.Equal(2, q.GetInt("LanguageSave"));
        // The number that does not fit counts as missing, so the caller's default of 1 comes back,
        // and as damaged, so the owner can tell it from a key that was never set.
        Assert.Equal((false, 1, true), (q.HasKey("Sound"), q.GetInt("BGM", 1), q.IsDamaged("BGM")));
        Assert.False(q.IsDamaged("SaveData"));

        // a save value of the wrong type reads as missing and damaged: the owner looks at the previous version
        File.WriteAllText(p.FilePath!, json.Replace("\"SaveData\": \"second\"", "\"SaveData\": [1, 2]"));
        var r = new Preferences(_dir);
        Assert.Equal(("main", false, true), (r.LoadedFrom, r.HasKey("SaveData"), r.IsDamaged("SaveData")));
        // The fallback is left to the owner here: the file as a whole parsed, so the store stays
        // on the main file and offers the backup on request.
        Assert.Equal("first", r.OpenPreviousVersion()!.GetString("SaveData"));

        // what did not read cleanly never becomes the previous version
        r.SetInt("LanguageSave", 1);
        r.Save();
        // An ordinary save would have moved the main file with its unreadable value over "first".
        Assert.Equal("first", OpenCopy(r.BackupPath!).GetString("SaveData"));
        Assert.Equal(1, new Preferences(_dir).GetInt("LanguageSave"));
    }

    [Theory]
    [InlineData("value")]
    [InlineData("key")]
    [InlineData("digest")]
    public void A_text_too_long_to_be_written_back_reads_as_missing_and_the_writes_after_it_still_succeed(string where)
    {
        // Called for the files it leaves: "first" stays in the backup, while the main file is
        // overwritten below.
        TwoVersions();
        // past the store's limit (64 Mi characters), well below the JSON writer's (about 166 million)
        const int longest = 64 * 1024 * 1024;
        // One character past the limit, the smallest length that has to be refused.
        var huge = new string('A', longest + 1);
        // The long text goes in as a value, as a key or as a digest. In the file it stands between
        // BGM and SaveData, so reading both shows that the entries before and after it survive.
        var entry = where switch
        {
            "value" => $"\"Junk\": \"{huge}\"",
            "key" => $"\"{huge}\": 1",
            _ => $"\"Junk\": \"abc\", \"Junk.sha256\": \"{huge}\"",
        };
        File.WriteAllText(Path.Combine(_dir, Preferences.FileName), $"{{\"version\": 1, \"values\": {{\"BGM\": 1, {entry}, \"SaveData\": \"second\"}}}}");

        var q = new Preferences(_dir);
        Assert.Equal(("main", "second", 1), (q.LoadedFrom, q.GetString("SaveData"), q.GetInt("BGM")));
        Assert.DoesNotContain(q.Keys, k => k.Length > longest);
        if (where != "key")
        {
            // read as missing (the value) or unchecked (its digest): damaged either way
            Assert.True(q.IsDamaged("Junk"));
            // With an overlong digest the short value itself is still readable and is handed out;
            // an overlong value reads as empty.
            Assert.Equal(where == "digest" ? "abc" : "", q.GetString("Junk"));
        }
        // every write used to throw here, and the quit's took the game down with it
        q.SetString("SaveData", "third");
        q.Save();
        Assert.True(q.TrySave());
        // A file this small proves that the long text was dropped and not carried into the new
        // write; it alone would take over 64 million bytes.
        Assert.True(new FileInfo(q.FilePath!).Length < 1000);
        Assert.Equal("third", new Preferences(_dir).GetString("SaveData"));
        // the file that did not read cleanly did not become the previous version
        Assert.Equal("first", OpenCopy(q.BackupPath!).GetString("SaveData"));
    }

    [Fact]
    public void Held_writes_wait_until_released_and_a_distrusted_main_file_is_replaced_without_becoming_the_previous_version()
    {
        TwoVersions();
        var p = new Preferences(_dir);
        // Keeps the bytes of each file as they were, so that the comparison below notices any
        // write to the main file or the backup.
        var files = Directory.GetFiles(_dir).ToDictionary(f => f, File.ReadAllBytes);
        p.HoldWrites("a test has judged the file");
        Assert.True(p.WritesHeld);
        p.SetInt("LanguageSave", 3);
        p.Save();
        // TrySave answers true although nothing is written, so while writes are held a true does
        // not mean that the values are on disk.
        Assert.True(p.TrySave());
        p.SaveInBackground();
        p.Flush();
        Assert.All(files, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));

        // judged damaged: kept aside first, then the next write replaces it and leaves the previous version
        var aside = p.CopyMainFileAside(".damaged");
        Assert.Equal(p.FilePath + ".damaged", aside);
        Assert.Equal(files[p.FilePath!], File.ReadAllBytes(aside!));
        // A second copy takes the next free name instead of overwriting the first.
        Assert.Equal(p.FilePath + ".damaged-2", p.CopyMainFileAside(".damaged"));
        // Marked before the hold is released, so that no write in between can rotate the judged
        // file into the backup.
        p.DistrustMainFile("a test");
        Assert.True(p.MainFileDistrusted);
        p.ReleaseWrites();
        p.Save();
        Assert.False(p.MainFileDistrusted);
        // The replacing write skipped the rotation: the backup is the same byte for byte.
        Assert.Equal(files[p.BackupPath!], File.ReadAllBytes(p.BackupPath!));
        // The value set during the hold was kept in memory and goes out with the first write after
        // the release.
        Assert.Equal(3, new Preferences(_dir).GetInt("LanguageSave"));

        // from then on the usual rotation
        p.SetInt("LanguageSave", 4);
        p.Save();
        // The distrust ended with that write, so its file, holding 3, now becomes the backup.
        Assert.Equal(3, OpenCopy(p.BackupPath!).GetInt("LanguageSave"));
    }

    [Fact]
    public void A_value_damaged_on_disk_stays_damaged_through_later_writes_until_it_is_set_anew_and_base64_is_written_as_it_is()
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "QU+JD/RE+VGR0g=", keepDigest: true);
        // The default encoder of System.Text.Json would escape the ampersand, the angle brackets
        // and the Korean letters here, and the plus signs above, so the checks below show that a
        // laxer one is in use.
        p.SetString("Name", "한글 & <b>");
        p.Save();
        var text = File.ReadAllText(p.FilePath!);
        Assert.Contains("\"QU+JD/RE+VGR0g=\"", text, StringComparison.Ordinal);
        Assert.Contains("한글 & <b>", text, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u", text, StringComparison.Ordinal);
        // older files with the escapes read as before
        File.WriteAllText(p.FilePath!, text.Replace("QU+JD/RE+VGR0g=", "QU\\u002BJD/RE\\u002BVGR0g="));
        // An escaped plus decodes to the same text, and the digest is taken over the text, so it
        // still matches.
        Assert.False(new Preferences(_dir).IsDamaged("SaveData"));

        // One letter of the value changes while the stored digest stays, which is how damage is
        // recognised.
        File.WriteAllText(p.FilePath!, text.Replace("QU+JD", "QU+JE"));
        var q = new Preferences(_dir);
        Assert.True(q.IsDamaged("SaveData"));
        // Changing another key forces a rewrite of the whole file. The damaged value must go out
        // with its old digest; a newly computed one would make the damage look whole.
        q.SetInt("other", 1);
        q.Save();
        Assert.True(new Preferences(_dir).IsDamaged("SaveData"));
        // A newly set value clears the mark, even though it is the kind of text that was damaged
        // and carries no digest this time.
        q.SetString("SaveData", "QU+JE");
        q.Save();
        Assert.False(new Preferences(_dir).IsDamaged("SaveData"));
    }

    /// <summary>A store written twice: "second" in the main file, "first" in the kept previous version.</summary>
    private Preferences TwoVersions()
    {
        // The first save creates the main file; the second moves it to the backup and puts
        // "second" in its place.
        var p = new Preferences(_dir);
        p.SetString("SaveData", "first");
        p.Save();
        p.SetString("SaveData", "second");
        p.Save();
        return p;
    }

    /// <summary>Reads one preferences file as a store of its own.</summary>
    private Preferences OpenCopy(string file)
    {
        // The file is copied under the store's usual name into a folder of its own, so it is
        // opened as a main file with no backup to fall back on. The new name allows several copies
        // in a test, and Dispose removes them with the parent folder.
        var dir = Path.Combine(_dir, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.Copy(file, Path.Combine(dir, Preferences.FileName));
        var p = new Preferences(dir);
        // Guards the callers: a copy that had to be salvaged or did not read at all would not
        // count as a whole version.
        Assert.Equal("main", p.LoadedFrom);
        return p;
    }

    [Theory]
    [InlineData(typeof(IOException))]
    [InlineData(typeof(UnauthorizedAccessException))]
    public void A_failed_write_on_minimise_or_quit_is_logged_and_retried_later(Type failure)
    {
        var prefs = new Preferences(_dir);
        var errors = new List<string>();
        // Collects errors alone, so that other messages of the pause and the quit do not disturb
        // the count below.
        Log.Sink = (level, m) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(m);
            }
        };
        try
        {
            using var world = new World(new WorldOptions
            {
                Headless = true,
                ThrowOnCallbackError = true,
                Platform = new PlatformServices(prefs, new AssetStore(Path.GetTempPath()), new RandomSource(1), true, _dir),
            });
            prefs.SetString("SaveData", "kept");
            // The exception type comes from the test data, so it is built by reflection through
            // its constructor that takes a message.
            prefs.BeforeReplace = () => throw (Exception)Activator.CreateInstance(failure, "disk full")!;
            world.SetPaused(true);
            // The failed write must not stop the pause itself.
            Assert.True(world.IsPaused);
            world.Quit();
            // One error from the pause and one from the quit: the second tries again, since the
            // first left the values unsaved.
            Assert.Equal(2, errors.Count);
            Assert.All(errors, e => Assert.Contains("disk full", e, StringComparison.Ordinal));
            Assert.False(new Preferences(_dir).HasKey("SaveData"));

            // With the hook gone the disk works again, and the change is still pending because no
            // write has succeeded.
            prefs.BeforeReplace = null;
            Assert.True(prefs.TrySave()); // still changed, so this write happens
            Assert.Equal("kept", new Preferences(_dir).GetString("SaveData"));
        }
        finally
        {
            Log.Reset();
        }
    }

    [Fact]
    public void A_byte_that_is_not_utf8_in_the_main_file_falls_back_to_the_kept_version_and_keeps_the_file_aside()
    {
        var p = TwoVersions();
        // The X merely marks the place of the byte that the next statement overwrites; the rest is
        // valid JSON, so that byte alone makes the file unreadable.
        var damaged = "{\"version\": 1, \"values\": {\"SaveData\": \"secXnd\"}}"u8.ToArray();
        damaged[damaged.AsSpan().IndexOf((byte)'X')] = 0xFF; // one byte that no UTF-8 text holds
        File.WriteAllBytes(p.FilePath!, damaged);

        var q = new Preferences(_dir);
        Assert.Equal("backup", q.LoadedFrom);
        Assert.Equal("first", q.GetString("SaveData"));
        // The damaged file is kept under another name with its bytes unchanged, so falling back to
        // the backup destroys nothing.
        var aside = Assert.Single(q.MovedAside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void When_neither_version_reads_both_are_moved_aside_the_store_starts_empty_and_no_save_touches_them()
    {
        var p = TwoVersions();
        // Neither 0xFF nor 0xFE can occur in UTF-8, so both files fail before their JSON is even
        // looked at.
        File.WriteAllBytes(p.FilePath!, [0x7B, 0xFF]);
        File.WriteAllBytes(p.BackupPath!, [0xFE]);
        var errors = new List<string>();
        Log.Sink = (level, m) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(m);
            }
        };
        Preferences q;
        try
        {
            q = new Preferences(_dir);
        }
        finally
        {
            Log.Reset();
        }
        // "none" means that neither file gave values; the constructor still returns a usable,
        // empty store instead of throwing.
        Assert.Equal("none", q.LoadedFrom);
        Assert.False(q.HasKey("SaveData"));
        // The main file comes first and the backup second, and the checks below index the list in
        // that order.
        Assert.Equal([p.FilePath + ".unreadable", p.BackupPath + ".unreadable"], q.MovedAside);
        Assert.Contains(errors, e => e.Contains(p.FilePath + ".unreadable"));

        // Two saves are needed: the first writes the main file and the second also fills the
        // backup, so both usual names are written again while the files moved aside stay as they
        // were.
        q.SetString("SaveData", "new");
        q.Save();
        q.SetString("SaveData", "newer");
        q.Save();
        Assert.Equal([0x7B, 0xFF], File.ReadAllBytes(q.MovedAside[0]));
        Assert.Equal([0xFE], File.ReadAllBytes(q.MovedAside[1]));

        // a second time, the names already taken are left alone
        File.WriteAllBytes(p.FilePath!, [1]);
        File.WriteAllBytes(p.BackupPath!, [2]);
        // The plain ".unreadable" names are taken by the first pair, so the new pair gets a
        // number.
        Assert.Equal([p.FilePath + ".unreadable-2", p.BackupPath + ".unreadable-2"], new Preferences(_dir).MovedAside);
    }

    /// <summary>
    /// A main file whose JSON no longer parses, with no kept version: a value stored with its digest
    /// that is still whole in what is left of the file is taken (under its own key, even where the
    /// key is what was damaged), and only such a value; the file is moved aside as ever.
    /// </summary>
    [Theory]
    [InlineData("a comma made a semicolon", "whole")]
    [InlineData("the file cut after the digest", "whole")]
    [InlineData("the value's key broken by a control character", "whole")]
    [InlineData("an escape cut by its string's end", "whole")]
    [InlineData("a character of the value changed", null)]
    [InlineData("the digest cut", null)]
    [InlineData("the file cut inside the value", null)]
    public void A_file_that_does_not_parse_gives_back_the_values_whose_digests_still_match(string damage, string? salvaged)
    {
        var p = new Preferences(_dir);
        p.SetString("LanguageSave", "3");
        // This is the sole value with a digest; its neighbours on either side have none and so
        // must not be salvaged.
        p.SetString("SaveData", "whole", keepDigest: true);
        p.SetString("Zebra", "after");
        p.Save();
        var json = File.ReadAllText(p.FilePath!);
        // Makes sure there is no backup to load from; File.Delete does not throw when the file is
        // absent.
        File.Delete(p.BackupPath!);
        // Points at the opening quote, so value + 1 is the w and a cut at value + 3 ends the file
        // after "wh.
        var value = json.IndexOf("\"whole\"", StringComparison.Ordinal);
        var digest = json.IndexOf(Preferences.Digest("whole"), StringComparison.Ordinal);
        // The cuts count from the digest's first character: 65 covers its 64 hex digits and the
        // closing quote, while 40 leaves it incomplete. Where a character of the value changes,
        // the JSON would still parse, so a brace is added at the end to force the salvage path;
        // there "Whole" no longer matches the digest of "whole".
        json = damage switch
        {
            "a comma made a semicolon" => json.Replace(",", ";", StringComparison.Ordinal),
            "the file cut after the digest" => json[..(digest + 65)],
            "the value's key broken by a control character" => json.Replace("\"SaveData\":", "\"Save\u0001Data\":", StringComparison.Ordinal),
            "an escape cut by its string's end" => json.Replace("\"3\"", "\"3\\u0\"", StringComparison.Ordinal),
            "a character of the value changed" => json[..(value + 1)] + "W" + json[(value + 2)..] + "{",
            "the digest cut" => json[..(digest + 40)],
            "the file cut inside the value" => json[..(value + 3)],
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllText(p.FilePath!, json);

        Log.Sink = (_, _) => { };
        Preferences q;
        try
        {
            q = new Preferences(_dir);
        }
        finally
        {
            Log.Reset();
        }
        Assert.Equal([p.FilePath + ".unreadable"], q.MovedAside);
        // What was salvaged does not alter the evidence: the file moved aside holds the damaged
        // text in full.
        Assert.Equal(json, File.ReadAllText(q.MovedAside[0]));
        Assert.Equal(salvaged is null ? "none" : "salvaged", q.LoadedFrom);
        Assert.Equal(salvaged ?? "", q.GetString("SaveData"));
        // A salvaged value keeps its digest, so it can be checked again after the next save.
        Assert.Equal(salvaged is not null, q.HasDigest("SaveData"));
        // nothing without a digest: no word of it vouches for what it holds
        Assert.False(q.HasKey("LanguageSave") || q.HasKey("Zebra"));
    }

    [Fact]
    public void Whatever_bytes_of_a_file_are_damaged_its_load_never_throws_and_takes_nothing_but_whole_values()
    {
        var p = new Preferences(_dir);
        p.SetString("LanguageSave", "3");
        // Backslash, quotes and an accented letter bring escapes or multi-byte characters into the
        // file, so that random damage can hit those as well.
        p.SetString("SaveData", "whole\\ \"text\" \u00e9", keepDigest: true);
        p.Save();
        var bytes = File.ReadAllBytes(p.FilePath!);
        File.Delete(p.BackupPath!);
        // A fixed seed repeats the same damage on each run, so the round named in a failure can be
        // reproduced.
        var random = new Random(20261220);
        Log.Sink = (_, _) => { };
        try
        {
            for (var round = 0; round < 300; round++)
            {
                var damaged = (byte[])bytes.Clone();
                // One to three bytes, as the upper bound is exclusive. A byte may be replaced by
                // its own value, so now and then a file stays whole.
                for (var k = random.Next(1, 4); k > 0; k--)
                {
                    damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
                }
                // A load may move files aside, so each round starts from an empty folder holding
                // the damaged main file alone.
                Directory.Delete(_dir, true);
                Directory.CreateDirectory(_dir);
                File.WriteAllBytes(p.FilePath!, damaged);
                var q = new Preferences(_dir);
                // Three outcomes pass: the value is missing, it is exact, or it differs but came
                // from the main file and is marked damaged. A changed value without the mark
                // fails, and so does one that was salvaged.
                Assert.True(!q.HasKey("SaveData") || q.GetString("SaveData") == "whole\\ \"text\" \u00e9" || (q.LoadedFrom == "main" && q.IsDamaged("SaveData")),
                    $"round {round}: {q.LoadedFrom}, {q.GetString("SaveData")}");
            }
        }
        finally
        {
            Log.Reset();
        }
    }

    [Fact]
    public void A_digest_without_its_value_is_told_and_the_value_found_under_another_key_and_a_missing_main_file_is_told()
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "whole", keepDigest: true);
        p.Save();
        p.SetString("SaveData", "newer", keepDigest: true);
        p.Save();
        // The pattern ends with the closing quote and colon, so it renames the value's key but not
        // "SaveData.sha256", which leaves a digest without its value.
        File.WriteAllText(p.FilePath!, File.ReadAllText(p.FilePath!).Replace("\"SaveData\":", "\"SaveDa4a\":", StringComparison.Ordinal));

        var q = new Preferences(_dir);
        Assert.Equal(("main", false), (q.LoadedFrom, q.HasKey("SaveData")));
        // The orphaned digest tells a damaged key from one that was never stored, and it serves to
        // search the other values for the lost text.
        Assert.Equal(Preferences.Digest("newer"), q.OrphanDigest("SaveData"));
        Assert.Equal("SaveDa4a", q.FindByDigest(q.OrphanDigest("SaveData")!));
        // The renamed key has a value and no digest, the opposite case, so there is nothing
        // orphaned about it.
        Assert.Null(q.OrphanDigest("SaveDa4a"));

        // With the main file gone, a new store reads the backup, which holds the earlier "whole".
        File.Delete(p.FilePath!);
        var r = new Preferences(_dir);
        Assert.Equal(("backup", true, "whole"), (r.LoadedFrom, r.MainFileMissing, r.GetString("SaveData")));
        // The flag belongs to the load: q found a main file when it opened, and deleting that file
        // later does not change its answer.
        Assert.False(q.MainFileMissing);
    }

    /// <summary>
    /// The errno number of an input/output error, which the hooked sync returns as its result.
    /// </summary>
    private const int Eio = 5;

    [Fact]
    public void A_sync_to_disk_that_fails_is_a_failed_write_and_the_old_file_stays()
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "old");
        p.Save();
        var before = File.ReadAllBytes(p.FilePath!);
        // the disk answers the real write's sync call with EIO: the runtime's own flush would pass over it
        var synced = new List<string>();
        p.Fsync = h =>
        {
            // The hook may run on the background writer's thread as well as on the test's, so the
            // list is locked.
            lock (synced)
            {
                synced.Add(h.IsInvalid ? "?" : "fd");
            }
            return Eio;
        };
        p.SetString("SaveData", "new");
        var e = Assert.Throws<IOException>(p.Save);
        Assert.Contains("did not reach the disk", e.Message, StringComparison.Ordinal);
        // A failed sync stops the write before the main file is replaced, so the old bytes are
        // untouched.
        Assert.Equal(before, File.ReadAllBytes(p.FilePath!));
        Assert.NotEmpty(synced);

        // in the background: reported, and the changes wait for the next write
        p.SaveInBackground();
        // Flush does not throw for the failed background write; the failure shows in the two
        // members read next.
        p.Flush();
        Assert.True(p.LastWriteFailed);
        Assert.Contains("did not reach the disk", p.TakeWriteFailure()?.Message, StringComparison.Ordinal);
        // Taking the failure also clears it, so it is handed over once.
        Assert.Null(p.TakeWriteFailure());
        Assert.Equal(before, File.ReadAllBytes(p.FilePath!));
        // Null puts the real sync back; the changes of both failed writes are still pending, so
        // TrySave has something to write.
        p.Fsync = null;
        Assert.True(p.TrySave());
        Assert.False(p.LastWriteFailed);
        Assert.Equal("new", new Preferences(_dir).GetString("SaveData"));
    }

    [Theory]
    [InlineData(1)] // the new main file
    [InlineData(2)] // the copy of the previous version
    [InlineData(3)] // the folder after that copy's rename
    [InlineData(4)] // the folder after the main file's rename
    public void Every_sync_of_a_write_is_checked_the_copy_of_the_previous_version_and_the_folder_included(int failing)
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "first");
        p.Save();
        p.SetString("SaveData", "second");
        var calls = 0;
        // Fails exactly one call, chosen by its number, and lets the others really sync.
        p.Fsync = h => ++calls == failing ? Eio : DiskSync.Fsync(h);
        Assert.Throws<IOException>(p.Save);
        // The write gives up at its first failed sync: had it gone on, the counter would be
        // higher.
        Assert.Equal(failing, calls);
        if (failing < 4)
        {
            // failed before the rename: the old pair stays
            Assert.Equal("first", new Preferences(_dir).GetString("SaveData"));
        }
        // Starting at -100 keeps the counter away from the failing number, and ending at -96 shows
        // that a complete save makes four syncs.
        calls = -100;
        p.Save();
        Assert.Equal(-96, calls);
        Assert.Equal("second", new Preferences(_dir).GetString("SaveData"));
        // the previous version is a whole one (after the failed folder sync the renamed file was already in place)
        Assert.Equal(failing < 4 ? "first" : "second", OpenCopy(p.BackupPath!).GetString("SaveData"));
        // The failed attempt may have left a temporary copy of the backup; the next good save
        // leaves none behind.
        Assert.False(File.Exists(p.BackupPath + ".tmp"));
    }

    [Fact]
    public void The_background_writer_writes_in_order_skips_what_a_newer_write_replaces_and_keeps_the_previous_version()
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "v0");
        p.Save();
        var writes = 0;
        // Counts the writes that got as far as replacing the file. The increment is interlocked
        // because the writes happen in the background.
        p.BeforeReplace = () => Interlocked.Increment(ref writes);
        for (var i = 1; i <= 200; i++)
        {
            // The number and the text always change together before a save, so a file that mixed
            // two snapshots would show a mismatch.
            p.SetInt("n", i);
            p.SetString("SaveData", "v" + i);
            p.SaveInBackground();
        }
        p.Flush();
        // Fewer than 200 writes proves that at least one queued snapshot was dropped for a newer
        // one; how many depends on timing.
        Assert.InRange(writes, 1, 199);
        var q = new Preferences(_dir);
        Assert.Equal(("v200", 200), (q.GetString("SaveData"), q.GetInt("n")));
        // the kept previous version is a whole earlier write
        var previous = OpenCopy(p.BackupPath!);
        // If the backup is the first save, it has no "n", and the default of 0 still fits its text
        // "v0".
        var n = previous.GetInt("n");
        Assert.Equal("v" + n, previous.GetString("SaveData"));
        Assert.InRange(n, 0, 199);
        Assert.False(File.Exists(p.TempPath));
    }

    [Fact]
    public void A_failed_background_write_is_reported_once_on_the_handlers_thread_and_the_next_write_carries_its_changes()
    {
        var p = new Preferences(_dir);
        var reported = new List<string>();
        // The lock covers a handler called from a thread other than the test's.
        p.WriteFailed = e =>
        {
            lock (reported)
            {
                reported.Add(e.Message);
            }
        };
        p.BeforeReplace = () => throw new IOException("No space left on device");
        p.SetString("SaveData", "one");
        p.SaveInBackground();
        p.Flush();
        // Flush returns after the failure has been reported, so the list can be read at once, and
        // it holds a single entry.
        Assert.Equal(["No space left on device"], reported);
        // The first write ever failed before the replacement, so there is no main file at all.
        Assert.False(File.Exists(p.FilePath));

        p.BeforeReplace = null;
        p.SaveInBackground(); // nothing changed since, but the failed write's changes are still unwritten
        p.Flush();
        Assert.Equal("one", new Preferences(_dir).GetString("SaveData"));
        Assert.False(p.LastWriteFailed);
    }

    [Fact]
    public void The_quit_path_ends_with_the_latest_values_on_disk()
    {
        var prefs = new Preferences(_dir);
        using var world = new World(new WorldOptions
        {
            Headless = true,
            Platform = new PlatformServices(prefs, new AssetStore(Path.GetTempPath()), new RandomSource(1), true, _dir),
        });
        for (var i = 0; i < 50; i++)
        {
            // Large values keep the writer busy while more saves arrive, so the quit is likely to
            // find work still waiting.
            prefs.SetString("SaveData", new string('x', 100_000) + i);
            prefs.SaveInBackground();
        }
        // No Flush comes before it: the quit itself has to wait for the background writer and get
        // the last value onto the disk.
        world.Quit();
        Assert.EndsWith("49", new Preferences(_dir).GetString("SaveData"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_value_kept_with_a_digest_is_reported_damaged_when_its_text_changed_on_disk()
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "QUJDREVGR0g=", keepDigest: true);
        p.SetString("Other", "plain");
        p.Save();
        var text = File.ReadAllText(p.FilePath!);
        Assert.Contains("\"SaveData.sha256\": \"" + Preferences.Digest("QUJDREVGR0g=") + "\"", text);

        var q = new Preferences(_dir);
        Assert.True(q.HasDigest("SaveData"));
        Assert.False(q.IsDamaged("SaveData"));
        // The digest's entry is kept out of the store's own keys, though it stands among the
        // values in the file.
        Assert.False(q.HasKey("SaveData.sha256"));

        // The changed text has the same length and is still well-formed Base64, so the digest
        // alone can give the damage away.
        File.WriteAllText(p.FilePath!, text.Replace("QUJDREVGR0g=", "QUJDREVGR0h="));
        var r = new Preferences(_dir);
        Assert.Equal("main", r.LoadedFrom);
        Assert.True(r.IsDamaged("SaveData"));
        // A damaged value is still handed out as read, so a caller that cares has to ask IsDamaged
        // as well.
        Assert.Equal("QUJDREVGR0h=", r.GetString("SaveData"));
        Assert.False(r.IsDamaged("Other"));
        // the previous version of the file is there to try
        Assert.Null(r.OpenPreviousVersion());
        r.SetString("SaveData", "again");
        // Setting the value clears the mark in memory at once, without waiting for a save.
        Assert.False(r.IsDamaged("SaveData"));
    }

    [Fact]
    public void Kept_values_have_a_file_of_their_own_that_no_fall_back_rolls_back()
    {
        var p = new Preferences(_dir);
        p.SetKept("UniqueID", "device-1");
        p.SetString("SaveData", "first");
        p.Save();
        // Set after the save that becomes the backup, so finding it later proves that kept values
        // do not go back with the rest.
        p.SetKept("ServerConfirmToken", "t1");
        p.SetString("SaveData", "second");
        p.SaveInBackground();
        p.Flush();
        Assert.True(File.Exists(p.KeptPath));

        // Damages the main file only, which sends the ordinary values back to "first".
        File.WriteAllText(p.FilePath!, "{ damaged");
        var q = new Preferences(_dir);
        Assert.Equal("backup", q.LoadedFrom);
        Assert.Equal("first", q.GetString("SaveData"));
        Assert.Equal(("device-1", "t1"), (q.GetKept("UniqueID"), q.GetKept("ServerConfirmToken")));
        // An absent kept value reads as an empty text, not as null.
        Assert.Equal("", q.GetKept("missing"));
    }

    [Fact]
    public void While_writes_are_suspended_nothing_is_written_not_even_at_quit()
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "kept");
        p.Save();
        var before = File.ReadAllBytes(p.FilePath!);
        p.SuspendWrites("a test");
        p.SetString("SaveData", "other");
        p.SetKept("UniqueID", "x");
        p.SaveInBackground();
        p.Save();
        // True again without a write: while writes are suspended there is nothing that could fail.
        Assert.True(p.TrySave());
        Assert.Equal(before, File.ReadAllBytes(p.FilePath!));
        Assert.False(File.Exists(p.KeptPath));
        // One save was made before the suspension, so a backup could come only from a later write.
        Assert.False(File.Exists(p.BackupPath));
    }

    /// <summary>A text its maker finishes when asked, or cannot (it then says null).</summary>
    private sealed class Maker(string? text) : IPendingText
    {
        public int Finished { get; private set; }

        /// <summary>
        /// Counts the call before answering, so even a text that cannot be finished counts as
        /// asked. The text is returned inside a function, which leaves the store to decide when to
        /// produce the string.
        /// </summary>
        public Func<string>? Finish()
        {
            Finished++;
            var t = text;
            return t is null ? null : () => t;
        }
    }

    [Theory]
    [InlineData("a read of it")]
    [InlineData("a save")]
    [InlineData("a save in the background")]
    [InlineData("a flush")]
    public void A_pending_text_is_finished_once_on_the_calling_thread_when_the_store_needs_it_and_written_finished(string need)
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "old", keepDigest: true);
        p.Save();
        var maker = new Maker("new");
        p.SetString("SaveData", maker, keepDigest: true);
        Assert.True(p.IsPending("SaveData", maker));
        // Setting a pending text costs nothing yet; the work waits until the store needs the
        // result.
        Assert.Equal(0, maker.Finished);

        switch (need)
        {
            case "a read of it":
                // Reading finishes the text but does not write it, so a save follows, and that
                // save must not finish it a second time.
                Assert.Equal("new", p.GetString("SaveData"));
                p.Save();
                break;
            case "a save":
                p.Save();
                break;
            case "a save in the background":
                p.SaveInBackground();
                p.Flush();
                break;
            case "a flush":
                // No save was asked for, yet the text reaches the disk: a flush finishes and
                // writes what is pending.
                p.Flush();
                break;
        }
        Assert.Equal(1, maker.Finished);
        Assert.False(p.IsPending("SaveData", maker));
        var q = new Preferences(_dir);
        Assert.Equal("new", q.GetString("SaveData"));
        // The digest was computed from the finished text, since one from any earlier state would
        // mark the value damaged.
        Assert.False(q.IsDamaged("SaveData"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pending_text_that_cannot_be_finished_or_is_abandoned_leaves_what_the_key_held_before(bool abandoned)
    {
        var p = new Preferences(_dir);
        p.SetString("SaveData", "old", keepDigest: true);
        p.Save();
        // damaged on disk: it stays so
        File.WriteAllText(p.FilePath!, File.ReadAllText(p.FilePath!).Replace("\"old\"", "\"odd\""));
        // Reopened so that the store loads the altered text with its old digest and starts out
        // with a damaged value.
        p = new Preferences(_dir);
        Assert.True(p.IsDamaged("SaveData"));
        // One key with an earlier value and one without, so both ways back are covered: restoring
        // the value and leaving the key absent.
        foreach (var key in new[] { "SaveData", "Fresh" })
        {
            // An abandoned maker could deliver "never", so that text in the file would reveal a
            // wrong call; the other kind answers null.
            var maker = new Maker(abandoned ? "never" : null);
            p.SetString(key, maker, keepDigest: true);
            // a second pending text over the first goes back to the last finished value too
            var second = new Maker(abandoned ? "never" : null);
            p.SetString(key, second, keepDigest: true);
            if (abandoned)
            {
                // Only the second is abandoned; the first was displaced by it and must not come
                // back.
                p.Abandon(key, second);
            }
            p.Save();
            // The displaced text is never asked for, not even when the one that replaced it yields
            // nothing.
            Assert.Equal(0, maker.Finished);
        }
        var q = new Preferences(_dir);
        Assert.Equal("odd", q.GetString("SaveData"));
        // The earlier value returns together with its old digest, so it is still recognised as
        // damaged after being written again.
        Assert.True(q.HasDigest("SaveData"));
        Assert.True(q.IsDamaged("SaveData"));
        Assert.False(q.HasKey("Fresh"));
    }
}
