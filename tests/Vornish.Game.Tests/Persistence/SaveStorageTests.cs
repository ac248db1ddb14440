/*
 * Drives a DataManager through a PlayerWorld to pin what reaches the preferences store, and what a
 * later load makes of it when text, stream or file is damaged. A typical test fills a rich state,
 * saves or plants a stream, flushes, then loads it through Restart on the same world or through a
 * new PlayerWorld on the same folder. ReadDataFile's return value is then checked together with
 * LastLoadResult, the gold read and the copy kept aside. The folder and the current world are
 * fields that Dispose cleans up, so a test that opens another world on the folder disposes the
 * first and reassigns the field. Log.Sink and the table loader are static, and are swapped while a
 * test watches or breaks them.
 */
using System.Security.Cryptography;
using System.Text;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>The cipher, the stored form, the saving guards and what happens to a save that cannot be read.</summary>
public sealed class SaveStorageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each its own folder and no
    /// save leaks from one case into another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornish-save-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The world that Dispose must close. World() sets it, and tests that start the game a second
    /// time assign the new world here.
    /// </summary>
    private PlayerWorld? _w;

    /// <summary>
    /// The order matters: pending writes are flushed, the world is closed, and only then is the
    /// folder deleted. Deleting first could pull the folder away under a write in progress.
    /// </summary>
    public void Dispose()
    {
        // the background writer may still be writing into the folder
        _w?.Prefs.Flush();
        _w?.Dispose();
        // Worlds made without a folder leave nothing to delete, and Directory.Delete would throw
        // on a missing path.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Passing null gives a world with no data folder, whose preferences live in memory. Tests that
    /// look at files or reopen the folder need onDisk.
    /// </summary>
    private PlayerWorld World(bool onDisk = false) => _w = new PlayerWorld(onDisk ? _dir : null);

    /// <summary>A rich player in a data folder, loaded and saved, the save on disk.</summary>
    private PlayerWorld SavedRichPlayer()
    {
        var w = World(onDisk: true);
        RichState.Fill(w.Dm);
        // Saving is ignored until a load has completed. Setting the flag by hand opens that guard
        // without reading anything.
        w.Dm.LoadDataFileCompleteFlag = true;
        w.Dm.SaveDataFile();
        // SaveDataFile hands the write to the background, so without the flush a caller could
        // dispose, copy or damage a file that is not there yet.
        w.Prefs.Flush();
        return w;
    }

    /// <summary>
    /// Padding adds 1 to 16 bytes, so a plain text that already fills its blocks gains a whole one:
    /// the length is (n / 16 + 1) * 16. For 16 that is 32, for 33 it is (2 + 1) * 16 = 48, and for
    /// 0 it is still 16.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(32, 48)]
    [InlineData(33, 48)]
    public void The_cipher_pads_to_the_next_block(int plain, int cipher)
    {
        Assert.Equal(cipher, SaveCipher.Shared.Encrypt(new byte[plain]).Length);
        // CipherLength predicts the size without enciphering and has to agree with what Encrypt
        // really returns.
        Assert.Equal(cipher, SaveCipher.CipherLength(plain));
    }

    [Fact]
    public void The_cipher_is_fixed_ignores_the_key_argument_and_gives_back_exactly_what_it_was_given()
    {
        var plain = Encoding.UTF8.GetBytes("a stream of the player's fields");
        var a = DataManager.AESEncrypt128(plain, "a");
        Assert.Equal(a, DataManager.AESEncrypt128(plain, ""));
        Assert.Equal(a, DataManager.AESEncrypt128(plain, "a"));
        // Deciphering under a different key argument still gives the plain text, which shows that
        // the argument plays no part in this direction either.
        Assert.Equal(plain, DataManager.AESDecrypt128(a, "other"));
        // Two full blocks, nearly all zeros and ending in 5. Deciphering must return all 32 bytes:
        // trimming zeros, or taking the final 5 for a padding count, would change the length.
        var aligned = new byte[32];
        aligned[31] = 5;
        Assert.Equal(aligned, DataManager.DecryptFile(DataManager.AESEncrypt128(aligned, "")));
    }

    [Fact]
    public void The_build_settings_give_the_key_and_iv_that_saves_were_enciphered_with()
    {
        // pins the settings (checked against openssl): with another key or IV no save written so far would read
        Assert.Equal("XGhinQ7Q7bD9zARGCi3Dfg==", Convert.ToBase64String(SaveCipher.Shared.Encrypt(Encoding.ASCII.GetBytes("Vornish"))));
    }

    [Fact]
    public void Broken_settings_are_refused_with_a_clear_message()
    {
        // A 16-byte key would be a valid AES key in itself, but this cipher accepts only 32 bytes,
        // and its message has to say so.
        var e = Assert.Throws<ArgumentException>(() => new SaveCipher(new byte[16], new byte[16]));
        Assert.Contains("32-byte key", e.Message);
        // FromSettings looks for the settings in the assembly it is given. For the test assembly
        // it must throw instead of handing back a cipher with some default key.
        Assert.Throws<InvalidOperationException>(() => SaveCipher.FromSettings(typeof(SaveStorageTests).Assembly));
    }

    [Fact]
    public void A_wrong_length_or_padding_does_not_decipher()
    {
        // 40 plain bytes become 48 cipher bytes, the last 8 of them padding. Taking only the first
        // 40 leaves two and a half blocks, which fails on length alone.
        var cipher = SaveCipher.Shared.Encrypt(new byte[40]);
        Assert.ThrowsAny<CryptographicException>(() => SaveCipher.Shared.Decrypt(cipher.AsSpan(0, 40)));
        // Changing the last cipher byte scrambles the whole last block when it is deciphered,
        // padding included. Key and IV are fixed, so the outcome is the same on every run.
        cipher[^1] ^= 0x5A;
        Assert.ThrowsAny<CryptographicException>(() => SaveCipher.Shared.Decrypt(cipher));
    }

    [Fact]
    public void The_save_is_stored_as_base64_of_whole_blocks_and_flushed_to_disk()
    {
        var w = World(onDisk: true);
        RichState.Fill(w.Dm);
        w.Dm.LoadDataFileCompleteFlag = true;
        w.Dm.SaveDataFile();
        var text = w.Prefs.GetString(DataManager.SaveDataKey);
        Assert.Equal(0, Convert.FromBase64String(text).Length % 16);
        Assert.DoesNotContain('\n', text);
        Assert.Equal(w.Dm.LastSavedStream.ToArray(), w.StoredStream());
        w.Prefs.Flush();
        // A new Preferences object reads the folder afresh, so this compares the text on disk and
        // not the copy that w.Prefs holds in memory.
        Assert.Equal(text, new Preferences(_dir).GetString(DataManager.SaveDataKey));
        Assert.False(File.Exists(Path.Combine(_dir, "SaveData.dat")));

        // the digest of the text sits under its own key beside it
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(w.Prefs.FilePath!));
        var values = file.RootElement.GetProperty("values");
        // The digest covers the UTF-8 bytes of the Base64 text, not the cipher bytes or the
        // stream, and is written as lower-case hex. Damage to the text can therefore be seen
        // before anything is decoded.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text))), values.GetProperty(DataManager.SaveDataKey + ".sha256").GetString());
    }

    [Fact]
    public void Saving_is_ignored_before_the_load_while_suspended_and_while_a_save_runs()
    {
        var w = World();
        var dm = w.Dm;
        // No load has happened yet. Writing now would put an empty state over a save that had not
        // been read.
        dm.SaveDataFile();
        Assert.False(w.Prefs.HasKey(DataManager.SaveDataKey));
        // Finding no save at all is a successful load for a new player: it returns true and
        // completes the load, which lifts the first guard for the steps below.
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.NoSave, dm.LastLoadResult);
        dm.NotSaveFlag = true;
        dm.SaveDataFile();
        Assert.False(w.Prefs.HasKey(DataManager.SaveDataKey));
        dm.NotSaveFlag = false;
        // Set by hand to stand for a save in progress. The last assertion of the test checks that
        // a save which does run clears the flag again.
        dm.m_bNowSavingFlag = true;
        dm.SaveDataFile();
        Assert.False(w.Prefs.HasKey(DataManager.SaveDataKey));
        dm.m_bNowSavingFlag = false;
        dm.SaveDataFile();
        Assert.True(w.Prefs.HasKey(DataManager.SaveDataKey));
        Assert.False(dm.m_bNowSavingFlag);
    }

    [Fact]
    public void A_save_cut_off_before_the_rename_leaves_the_previous_save_which_the_game_then_loads()
    {
        var w = SavedRichPlayer();
        var previous = w.Prefs.GetString(DataManager.SaveDataKey);

        // Differs from the filled state's gold, so the final check can tell which of the two saves
        // was loaded.
        w.Dm.sGold = 1;
        // The hook runs after the temporary file is written and before it replaces the main one.
        // Throwing here leaves the folder as a power cut at that moment would.
        w.Prefs.BeforeReplace = () => throw new IOException("power cut");
        var logged = Capture(() =>
        {
            // the save never throws at its caller: the failure comes back on the next frame
            w.Dm.SaveDataFile();
            w.Prefs.Flush();
            w.Test.Step();
        });
        Assert.Contains(logged, l => l.Contains("could not be saved") && l.Contains("power cut"));
        Assert.False(w.Dm.m_bNowSavingFlag);
        // The leftover temporary file proves that the write got as far as the rename, and the next
        // start has to ignore it.
        Assert.True(File.Exists(w.Prefs.TempPath));
        w.Dispose();

        // the next start
        _w = new PlayerWorld(_dir);
        Assert.Equal(previous, _w.Prefs.GetString(DataManager.SaveDataKey));
        Assert.True(_w.Dm.ReadDataFile(false, null));
        Assert.Equal(123_456_789_012, _w.Dm.sGold);
    }

    [Fact]
    public void An_unreadable_save_is_kept_in_a_file_that_later_saves_leave_alone()
    {
        var w = World(onDisk: true);
        RichState.Fill(w.Dm);
        var stream = w.Write();
        // the last ad counter cut in two
        w.StoreStream(stream[..^2]);
        w.Prefs.Save();
        var damaged = w.Prefs.GetString(DataManager.SaveDataKey);
        var dm = w.Restart();
        var logged = new List<string>();
        Log.Sink = (_, line) => logged.Add(line);
        try
        {
            Assert.False(dm.ReadDataFile(false, null));
        }
        finally
        {
            Log.Reset();
        }
        Assert.Equal(SaveLoadResult.Failed, dm.LastLoadResult);
        Assert.True(dm.LoadDataFileCompleteFlag);
        var kept = Path.Combine(_dir, SaveBackup.FileName);
        Assert.Equal(kept, dm.LastLoadBackup);
        Assert.Equal(damaged, File.ReadAllText(kept));
        Assert.Contains(logged, l => l.Contains(kept) && l.Contains("damaged"));
        // The log may name the kept file but must not spill the save's own text, so its first 24
        // characters are searched for.
        Assert.DoesNotContain(logged, l => l.Contains(damaged[..24]));
        // what was read before the damage is applied
        Assert.Equal(123_456_789_012, dm.sGold);

        dm.SaveDataFile();
        dm.SaveDataFile();
        // The stored text has moved on after two saves while the kept copy has not, so the copy
        // does not depend on how many versions the preferences hold.
        Assert.NotEqual(damaged, w.Prefs.GetString(DataManager.SaveDataKey));
        Assert.Equal(damaged, File.ReadAllText(kept));

        // the same damage again keeps no second copy; another one keeps its own
        w.Prefs.SetString(DataManager.SaveDataKey, damaged);
        // Copies are compared by content: the same text again points back to the first file, while
        // a different unreadable text gets the next numbered name.
        Assert.False(dm.ReadDataFile(false, null));
        Assert.Equal(kept, dm.LastLoadBackup);
        w.Prefs.SetString(DataManager.SaveDataKey, "not base64 at all");
        Assert.False(dm.ReadDataFile(false, null));
        Assert.Equal(Path.Combine(_dir, "SaveData.2.bak"), dm.LastLoadBackup);
        Assert.Equal([damaged, "not base64 at all"], SaveBackup.Kept(w.World.Platform));
    }

    [Fact]
    public void Without_a_data_folder_the_unreadable_save_is_kept_under_its_own_key()
    {
        var w = World();
        // Valid Base64 of 20 bytes, which is not a whole number of 16-byte blocks, so decoding
        // works and deciphering fails.
        w.Prefs.SetString(DataManager.SaveDataKey, Convert.ToBase64String(new byte[20]));
        Assert.False(w.Dm.ReadDataFile(false, null));
        // LastLoadBackup holds a preferences key here, where with a data folder it holds a file
        // path.
        Assert.Equal(SaveBackup.Key, w.Dm.LastLoadBackup);
        w.Dm.SaveDataFile();
        Assert.Equal(Convert.ToBase64String(new byte[20]), w.Prefs.GetString(SaveBackup.Key));
    }

    [Fact]
    public void When_no_copy_can_be_kept_the_session_does_not_save_over_the_unreadable_save()
    {
        var w = World();
        // Fills each place a copy could go. The first key has no number and later ones append
        // theirs, so n = 2 gives the key followed by 2.
        for (var n = 1; n <= SaveBackup.MaxBackups; n++)
        {
            w.Prefs.SetString(n == 1 ? SaveBackup.Key : SaveBackup.Key + n, "kept before " + n);
        }
        var damaged = Convert.ToBase64String(new byte[20]);
        w.Prefs.SetString(DataManager.SaveDataKey, damaged);
        Assert.False(w.Dm.ReadDataFile(false, null));
        Assert.Null(w.Dm.LastLoadBackup);
        // With no copy kept, the stored text is the only one left. Saving is suspended so that the
        // next SaveDataFile cannot overwrite it.
        Assert.True(w.Dm.SaveSuspended);
        w.Dm.SaveDataFile();
        Assert.Equal(damaged, w.Prefs.GetString(DataManager.SaveDataKey));
    }

    [Fact]
    public void A_download_that_does_not_decipher_is_refused_and_changes_nothing()
    {
        var w = World();
        RichState.Fill(w.Dm);
        w.Dm.LoadDataFileCompleteFlag = true;
        w.Dm.SaveDataFile();
        var good = SaveCipher.Shared.Encrypt(w.Dm.LastSavedStream);

        var dm = w.Restart();
        // A marker set without loading: if a refused download touched the state, the 5 would be
        // gone.
        dm.sGold = 5;
        // Three bytes are no whole cipher block, and null stands for a download that brought
        // nothing. Both are refused before any field is read.
        Assert.False(dm.ReadDataFile(true, [1, 2, 3]));
        Assert.False(dm.ReadDataFile(true, null));
        Assert.Equal(5, dm.sGold);
        // A refused download is not the player's stored save, so no copy of it is set aside.
        Assert.Null(dm.LastLoadBackup);
        Assert.True(dm.ReadDataFile(true, good));
        Assert.Equal(123_456_789_012, dm.sGold);
    }

    /// <summary>
    /// Runs the action with the log diverted into a list and returns the lines. The finally block
    /// restores the sink even when an assertion inside the action throws, so later tests do not log
    /// into this list.
    /// </summary>
    private static List<string> Capture(Action run)
    {
        var logged = new List<string>();
        Log.Sink = (_, line) =>
        {
            // Preferences are written in the background, so a line may come from another thread,
            // and List is not safe for concurrent adds.
            lock (logged)
            {
                logged.Add(line);
            }
        };
        try
        {
            run();
        }
        finally
        {
            Log.Reset();
        }
        return logged;
    }

    /// <summary>The preferences file with one character of the stored save's text changed.</summary>
    private static void FlipOneCharacterOfTheSave(string prefsFile)
    {
        var json = File.ReadAllText(prefsFile);
        var key = "\"" + DataManager.SaveDataKey + "\": \"";
        // Finds the value by the exact spacing of the JSON text and goes 200 characters into it,
        // so the stored save must be longer than that.
        var at = json.IndexOf(key, StringComparison.Ordinal) + key.Length + 200;
        // The replacement always differs from the character it replaces, and both A and B belong
        // to the Base64 alphabet, so the text still decodes.
        var c = json[at] == 'A' ? 'B' : 'A';
        File.WriteAllText(prefsFile, json[..at] + c + json[(at + 1)..]);
    }

    [Fact]
    public void A_flipped_byte_in_the_stored_text_is_detected_kept_and_nothing_of_it_is_applied()
    {
        var w = SavedRichPlayer();
        // Closed before the file is edited, so that no late write of this world can put the
        // undamaged text back.
        w.Dispose();
        FlipOneCharacterOfTheSave(Path.Combine(_dir, Preferences.FileName));

        // the flipped text still deciphers (16 bytes garbled): only the digest shows the damage
        _w = new PlayerWorld(_dir);
        var damaged = _w.Prefs.GetString(DataManager.SaveDataKey);
        Assert.NotEmpty(DataManager.DecryptFile(Convert.FromBase64String(damaged)));
        Assert.True(_w.Prefs.IsDamaged(DataManager.SaveDataKey));
        var dm = _w.Dm;
        var logged = Capture(() => Assert.False(dm.ReadDataFile(false, null)));
        Assert.Equal(SaveLoadResult.Failed, dm.LastLoadResult);
        Assert.Equal(Path.Combine(_dir, SaveBackup.FileName), dm.LastLoadBackup);
        Assert.Equal(damaged, File.ReadAllText(dm.LastLoadBackup!));
        Assert.Contains(logged, l => l.Contains("digest"));
        // A digest mismatch rejects the save as a whole. A stream whose digest fits but which
        // breaks off is treated differently: there, the fields read before the break are kept.
        Assert.Equal(0, dm.sGold);
        Assert.True(dm.LoadDataFileCompleteFlag);
        // the identity is not lost with the save
        Assert.Equal("user-7f3a-한글", dm.UniqueID);
        Assert.Equal("server-token-42", dm.mServerConfirmToken);
    }

    [Fact]
    public void A_damaged_save_falls_back_to_the_save_of_the_preferences_previous_version()
    {
        var w = World(onDisk: true);
        RichState.Fill(w.Dm);
        w.Dm.LoadDataFileCompleteFlag = true;
        // Each amount is flushed separately, so 111 ends up in the previous version of the
        // preferences and 222 in the main file, which is then damaged.
        w.Dm.sGold = 111;
        w.Dm.SaveDataFile();
        // (saves that follow each other faster than the disk are written as the last of them)
        w.Prefs.Flush();
        w.Dm.sGold = 222;
        w.Dm.SaveDataFile();
        w.Prefs.Flush();
        w.Dispose();
        FlipOneCharacterOfTheSave(Path.Combine(_dir, Preferences.FileName));

        _w = new PlayerWorld(_dir);
        var damaged = _w.Prefs.GetString(DataManager.SaveDataKey);
        var dm = _w.Dm;
        // ReadDataFile returns false even though a save was recovered. Callers tell the two apart
        // by LastLoadResult, Recovered or Failed.
        Assert.False(dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.Recovered, dm.LastLoadResult);
        Assert.Equal(111, dm.sGold);
        Assert.Equal(damaged, File.ReadAllText(dm.LastLoadBackup!));

        // saving goes on from the recovered state, and the kept damaged text stays
        dm.SaveDataFile();
        _w.Prefs.Flush();
        Assert.True(new Preferences(_dir).HasDigest(DataManager.SaveDataKey));
        Assert.False(new Preferences(_dir).IsDamaged(DataManager.SaveDataKey));
        Assert.Equal(damaged, File.ReadAllText(dm.LastLoadBackup!));
    }

    [Fact]
    public void A_cut_stream_is_undone_before_the_previous_version_is_read_so_the_state_is_that_version_alone()
    {
        // the previous version: an older, shorter stream (it ends where a group of fields begins)
        var w = World(onDisk: true);
        RichState.Fill(w.Dm);
        var writer = new SaveStreamWriter { Marks = [] };
        w.Dm.WriteSaveStream(writer);
        var full = writer.Written.ToArray();
        // Marks holds the start of each field group and the end of the stream. SaveLayout counts
        // 118 marks, so the index is 118 * 2 / 3 = 78 and the older stream holds groups 1 to 78
        // whole.
        var older = full[..writer.Marks[writer.Marks.Count * 2 / 3]];
        w.StoreStream(older);
        w.Prefs.Save();
        // the main file: the whole stream, its last field cut in two
        w.StoreStream(full[..^2]);
        w.Prefs.Save();
        w.Dispose();

        _w = new PlayerWorld(_dir);
        var logged = Capture(() => Assert.False(_w.Dm.ReadDataFile(false, null)));
        Assert.Equal(SaveLoadResult.Recovered, _w.Dm.LastLoadResult);
        Assert.Contains(logged, l => l.Contains("the save stream is damaged"));
        Assert.True(_w.Prefs.MainFileDistrusted);
        // Writing the recovered state back to bytes lets the whole of it be compared at once, not
        // just a few chosen fields.
        var recovered = _w.Write();
        _w.Prefs.Flush();
        _w.Dispose();

        // exactly what the older stream gives a fresh player: nothing of the damaged read is left
        using var clean = new PlayerWorld();
        clean.StoreStream(older);
        Assert.True(clean.Dm.ReadDataFile(false, null));
        Assert.Equal(clean.Write(), recovered);
        // This world was already disposed above, so Dispose must not flush and close it again.
        _w = null;
    }

    [Fact]
    public void When_the_previous_version_is_damaged_too_what_could_be_read_of_the_main_save_is_applied_and_both_are_left_alone()
    {
        var w = World(onDisk: true);
        RichState.Fill(w.Dm);
        var stream = w.Write();
        // The digest is stored to match this text, so the previous version passes that check and
        // fails only when it is decoded.
        w.Prefs.SetString(DataManager.SaveDataKey, "not base64 at all", keepDigest: true);
        w.Prefs.Save();
        w.StoreStream(stream[..^2]);
        w.Prefs.Save();
        // Taken after the second Save, which moved the undecodable text into the backup file. The
        // bytes are compared again at the end.
        var backup = File.ReadAllBytes(w.Prefs.BackupPath!);
        w.Dispose();

        _w = new PlayerWorld(_dir);
        var dm = _w.Dm;
        Assert.False(dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.Failed, dm.LastLoadResult);
        // With no version to fall back on, the main save's fields up to the cut are applied. Only
        // its last two bytes are missing, so the gold is among them.
        Assert.Equal(123_456_789_012, dm.sGold);
        Assert.Equal(Convert.ToBase64String(SaveCipher.Shared.Encrypt(stream[..^2])), File.ReadAllText(dm.LastLoadBackup!));
        dm.SaveDataFile();
        _w.Prefs.Flush();
        // the damaged main file was replaced without becoming the previous version
        Assert.Equal(backup, File.ReadAllBytes(_w.Prefs.BackupPath!));
    }

    [Fact]
    public void A_newer_versions_save_loads_what_this_version_knows_and_keeps_the_original_aside()
    {
        var w = World(onDisk: true);
        RichState.Fill(w.Dm);
        // fields a later version appended after the last one this version knows
        w.StoreStream([.. w.Write(), 7, 0, 0, 0, 1]);
        w.Prefs.Save();
        var original = w.Prefs.GetString(DataManager.SaveDataKey);
        var dm = w.Restart();
        var read = false;
        var logged = Capture(() => read = dm.ReadDataFile(false, null));
        // The captured log is the failure message, since a bare false would not say why the load
        // was refused.
        Assert.True(read, string.Join("\n", logged));
        Assert.Equal(SaveLoadResult.NewerVersion, dm.LastLoadResult);
        Assert.Equal(123_456_789_012, dm.sGold);
        Assert.Equal(Path.Combine(_dir, SaveBackup.FileName), dm.LastLoadBackup);
        Assert.Equal(original, File.ReadAllText(dm.LastLoadBackup!));
        Assert.Contains(logged, l => l.Contains("newer version") && l.Contains(dm.LastLoadBackup!));
        // Extra bytes after the last known field are not damage, so the main file keeps its
        // standing.
        Assert.False(w.Prefs.MainFileDistrusted);
    }

    [Fact]
    public void A_save_stored_without_a_digest_loads_as_before()
    {
        var w = World(onDisk: true);
        RichState.Fill(w.Dm);
        var stream = w.Write();
        w.StoreStream(stream);
        // StoreStream stored a digest along with the text. Setting the same text again with
        // keepDigest false removes it, as in a file that had none.
        w.Prefs.SetString(DataManager.SaveDataKey, w.Prefs.GetString(DataManager.SaveDataKey), keepDigest: false);
        w.Prefs.Save();
        Assert.DoesNotContain(".sha256", File.ReadAllText(w.Prefs.FilePath!));
        w.Dispose();

        _w = new PlayerWorld(_dir);
        Assert.False(_w.Prefs.HasDigest(DataManager.SaveDataKey));
        Assert.True(_w.Dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.Loaded, _w.Dm.LastLoadResult);
        Assert.Equal(123_456_789_012, _w.Dm.sGold);
    }

    [Fact]
    public void A_fall_back_to_the_previous_preferences_keeps_the_sign_in()
    {
        // the first start: the registration saves the account id, the sign-in then its token
        var w = World(onDisk: true);
        var dm = w.Dm;
        Assert.True(dm.ReadDataFile(false, null));
        dm.UniqueID = "device-1";
        dm.SaveDataFile();
        // Flushed before the token is set, so that the previous version holds the account id
        // without the token.
        w.Prefs.Flush();
        dm.mServerConfirmToken = "token-of-the-first-sign-in";
        dm.SaveDataFile();
        w.Prefs.Flush();
        w.Dispose();

        // the main file is lost: the previous version, from before the sign-in, is all there is
        File.WriteAllBytes(Path.Combine(_dir, Preferences.FileName), [0x7B, 0xFF, 0x7D]);
        _w = new PlayerWorld(_dir);
        Assert.Equal("backup", _w.Prefs.LoadedFrom);
        dm = _w.Dm;
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal("device-1", dm.UniqueID);
        // The backup predates the token, so the value has to come from somewhere outside the
        // preferences files.
        Assert.Equal("token-of-the-first-sign-in", dm.mServerConfirmToken);

        // and with no preferences at all the device still signs in as itself; a registered
        // device without its save is no first start: the save is missing, and the game starts anew
        _w.Prefs.Flush();
        _w.Dispose();
        File.Delete(Path.Combine(_dir, Preferences.FileName));
        File.Delete(Path.Combine(_dir, Preferences.FileName + ".bak"));
        _w = new PlayerWorld(_dir);
        Assert.False(_w.Dm.ReadDataFile(false, null));
        // Unlike a true first start, which gives NoSave and true, a known device without its save
        // reports a missing one. Saving is not suspended, because there is nothing left to
        // overwrite.
        Assert.Equal((SaveLoadResult.Failed, true, true, false), (_w.Dm.LastLoadResult, _w.Dm.LastLoadMissing, _w.Dm.LastLoadStartedAnew, _w.Dm.SaveSuspended));
        Assert.Equal(("device-1", "token-of-the-first-sign-in"), (_w.Dm.UniqueID, _w.Dm.mServerConfirmToken));
    }

    [Fact]
    public void A_save_that_fails_on_the_disk_is_told_once_and_the_game_goes_on()
    {
        var w = World(onDisk: true);
        // the popups first: building them settles the text language, which is saved at once
        var popups = QMPopup.PopupManager.instance;
        popups.PopupSetting();
        w.Dm.LoadDataFileCompleteFlag = true;
        w.Dm.sGold = 5;
        w.Dm.SaveDataFile();
        w.Prefs.Flush();
        var before = File.ReadAllBytes(w.Prefs.FilePath!);

        w.Prefs.BeforeReplace = () => throw new IOException("No space left on device");
        w.Dm.sGold = 6;
        w.Dm.SaveDataFile();
        Assert.False(w.Dm.m_bNowSavingFlag);
        w.Prefs.Flush();
        // The failure happens on the writer's side and is reported in a later frame, so frames
        // must run before the popup can be found.
        w.Test.Step(2);
        Assert.Contains(TextPopups(), t => t == QMTextLanguage.TextManager.GetText(DataManager.LocalSaveFailedTextKey));
        Assert.Equal(before, File.ReadAllBytes(w.Prefs.FilePath!));

        // a failure streak is told once; the first save that succeeds ends it
        var shown = TextPopups().Count;
        w.Dm.SaveDataFile();
        w.Prefs.Flush();
        w.Test.Step(2);
        Assert.Equal(shown, TextPopups().Count);
        // SaveDataFileNow reports whether the save reached the disk, so it returns false while the
        // hook still throws and true once it is removed.
        Assert.False(w.Dm.SaveDataFileNow());

        w.Prefs.BeforeReplace = null;
        Assert.True(w.Dm.SaveDataFileNow());
        Assert.Equal(w.Prefs.GetString(DataManager.SaveDataKey), new Preferences(_dir).GetString(DataManager.SaveDataKey));
        Assert.Equal(6, w.Dm.sGold);
    }

    /// <summary>
    /// Reads the shared popup manager, so the test compares counts before and after a step and does
    /// not expect a fixed number.
    /// </summary>
    private static List<string> TextPopups() =>
        QMPopup.PopupManager.instance.PopupList.OfType<QMPopup.TextPopup>().Select(p => p.TextLabel.Text).ToList();

    /// <summary>Every design table the game ships, by asset path.</summary>
    public static TheoryData<string> Tables() =>
        [.. Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "Data")).Select(f => "Data/" + Path.GetFileName(f)).Where(p => p != "Data/Text").Order()];

    [Theory]
    [MemberData(nameof(Tables))]
    public void An_empty_table_is_a_broken_one(string table)
    {
        // The tables are left unloaded so that the loader can be swapped first.
        // LocalDataInitialize then reads them through the replacement.
        var dm = World().Restart(loadTables: false);
        // The real loader is held in a local because the replacement passes other paths on to it.
        // Reading the static property inside the lambda would make it call itself.
        var loader = QMData.QMDataFile.Loader;
        // a whole file, of no rows
        QMData.QMDataFile.Loader = path => path == table ? [0, 0, 0, 0] : loader!(path);
        var logged = Capture(() => Assert.False(dm.LocalDataInitialize()));
        Assert.True(dm.TablesFailed);
        // Drops the five characters of "Data/", so "Data/Weapon" is looked for in the log as
        // "Weapon" in quotes.
        Assert.Contains(logged, l => l.Contains($"\"{table[5..]}\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    public void Without_its_tables_the_game_quits_and_never_touches_the_save(string broken)
    {
        var w = SavedRichPlayer();
        // Names and bytes of the folder before the broken start, for comparison once the game has
        // quit.
        var files = Directory.GetFiles(_dir).ToDictionary(f => f, File.ReadAllBytes);

        var dm = w.Restart(loadTables: false);
        var loader = QMData.QMDataFile.Loader;
        // Null stands for a table file that is not there, four zero bytes for one without rows.
        // Both must stop the start in the same way.
        QMData.QMDataFile.Loader = path => path == "Data/Weapon" ? (broken == "empty" ? [0, 0, 0, 0] : null) : loader!(path);
        var logged = Capture(() =>
        {
            Assert.False(dm.LocalDataInitialize());
            Assert.False(dm.ReadDataFile(false, null));
            dm.SaveDataFile();
            // Changes a setting unrelated to the save. With the tables failed, not even this may
            // reach the disk when the game quits.
            w.Prefs.SetString("LanguageSave", "2");
            w.World.Quit();
        });
        Assert.True(dm.TablesFailed);
        Assert.True(w.World.QuitRequested);
        Assert.False(dm.LoadDataFileCompleteFlag);
        Assert.Single(logged, l => l.Contains("cannot start") && l.Contains("the save was not touched"));
        // The names are compared as well as the bytes, because the check below walks only the
        // files that were there before and would miss a new one.
        Assert.Equal(files.Keys.Order(), Directory.GetFiles(_dir).Order());
        Assert.All(files, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }
}
