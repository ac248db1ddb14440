using System.Text.Json.Nodes;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// The real start-up, from the logo, over a data folder whose main preferences file holds a damaged
/// save beside an intact previous version: the previous version's state is loaded, the player is
/// told where the damaged one is kept, and nothing written on the way costs the intact copy.
/// </summary>
public sealed class SaveRecoveryFlowTests : IDisposable
{
    private const string Base = "http://title.test/prod/";
    private const long Now = 1_760_000_000;
    private const long KeptGold = 111;
    private const long DamagedGold = 222;

    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-recovery-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string MainFile => Path.Combine(_dir, Preferences.FileName);

    private string BackupFile => MainFile + ".bak";

    private static TestHttp ScriptedServer() => new()
    {
        Route = c => c.Path switch
        {
            "/prod/sign/sign" => new TestHttp.Reply("{\"result\":0,\"uuid\":\"user-7f3a-한글\"}"),
            "/prod/sign/" => new TestHttp.Reply($"{{\"result\":0,\"time\":{Now},\"nick\":\"Hero\",\"token\":\"server-token-42\"}}"),
            "/prod//profiles/auth" => new TestHttp.Reply("{\"result\":0,\"token\":\"srv\"}"),
            _ => null,
        },
    };

    private static List<string> TextPopups() => PopupManager.instance.PopupList.OfType<TextPopup>().Select(p => p.TextLabel.Text).ToList();

    /// <summary>Two saves of a rich player, 111 gold in the previous version, 222 in the main file; where the main save's groups of fields begin.</summary>
    private List<int> TwoSaves()
    {
        using var w = new PlayerWorld(_dir);
        RichState.Fill(w.Dm);
        w.Dm.LoadDataFileCompleteFlag = true;
        w.Dm.sGold = KeptGold;
        w.Dm.SaveDataFile();
        w.Prefs.Flush();
        w.Dm.sGold = DamagedGold;
        w.Dm.SaveMarks = [];
        w.Dm.SaveDataFile();
        w.Prefs.Flush();
        return w.Dm.SaveMarks;
    }

    /// <summary>The main file with its save text changed by <paramref name="damage"/>; the digest is made anew unless the damage is the digest's.</summary>
    private void Damage(string damage)
    {
        var root = JsonNode.Parse(File.ReadAllText(MainFile))!;
        var values = root["values"]!.AsObject();
        var text = values[DataManager.SaveDataKey]!.GetValue<string>();
        var cipher = Convert.FromBase64String(text);
        string? damaged = damage switch
        {
            // one character of the text: still Base64, still deciphers (16 bytes garbled); only the digest tells
            "digest" => text[..200] + (text[200] == 'A' ? 'B' : 'A') + text[201..],
            "base64" => text[..^3],
            "cipher" => Convert.ToBase64String(cipher[..^5]),
            // the last field cut in two, enciphered as a good save is
            "cut stream" => Convert.ToBase64String(SaveCipher.Shared.Encrypt(SaveCipher.Shared.Decrypt(cipher)[..^2])),
            _ => null,
        };
        if (damage == "type")
        {
            values[DataManager.SaveDataKey] = 12345;
        }
        else
        {
            values[DataManager.SaveDataKey] = damaged;
            if (damage != "digest")
            {
                values[DataManager.SaveDataKey + Preferences.DigestSuffix] = Preferences.Digest(damaged!);
            }
        }
        File.WriteAllText(MainFile, root.ToJsonString());
    }

    [Theory]
    [InlineData("digest")]
    [InlineData("base64")]
    [InlineData("cut stream")]
    [InlineData("cipher")]
    [InlineData("type")]
    public void A_damaged_main_save_with_an_intact_previous_version_loads_the_previous_one_and_the_title_says_so(string damage)
    {
        TwoSaves();
        Damage(damage);
        var damagedFile = File.ReadAllBytes(MainFile);
        var intactBackup = File.ReadAllBytes(BackupFile);
        var damagedText = new Preferences(_dir).GetString(DataManager.SaveDataKey);

        using (var run = new GameRun(ScriptedServer(), serverUrl: Base, dataDir: _dir, dt: 0.05f, quietSounds: true))
        {
            // from the logo, whose text set-up stores the language: nothing reaches the disk before the load
            run.Boot();
            Assert.True(run.RunUntil(() => DataManager.Existing is { LoadDataFileCompleteFlag: true }, 400), "the title never read the save");
            Assert.Equal(intactBackup, File.ReadAllBytes(BackupFile));
            Assert.Equal(damagedFile, File.ReadAllBytes(MainFile));

            var dm = DataManager.instance;
            Assert.Equal(SaveLoadResult.Recovered, dm.LastLoadResult);
            Assert.Equal(KeptGold, dm.sGold);
            Assert.Equal("user-7f3a-한글", dm.UniqueID);
            var kept = dm.LastLoadBackup!;
            Assert.StartsWith(_dir, kept, StringComparison.Ordinal);
            if (damage == "type")
            {
                Assert.Equal(damagedFile, File.ReadAllBytes(kept));
            }
            else
            {
                Assert.Equal(damagedText, File.ReadAllText(kept));
            }
            run.Step(2);
            var notice = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.GetText(TitleScript.SaveRecoveredTextKey), kept);
            Assert.Contains(notice, TextPopups());

            var title = run.World.FindComponent<TitleScript>()!;
            Assert.True(run.RunUntil(() => title.TitleButton!.ActiveSelf, 600), $"no touch button; state {title.mVerificationState}");
            Assert.Equal(KeptGold, dm.sGold);
            Assert.Equal(0, run.World.CallbackErrors);
        }

        // the writes of the session, the quit's included: the damaged text is in neither version, the
        // next start loads the recovered state, and the damaged copy is where the player was told
        foreach (var file in new[] { MainFile, BackupFile })
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(damagedText.Length > 0 ? damagedText : "12345", text, StringComparison.Ordinal);
        }
        using var next = new PlayerWorld(_dir);
        Assert.True(next.Dm.ReadDataFile(false, null));
        Assert.Equal(SaveLoadResult.Loaded, next.Dm.LastLoadResult);
        Assert.Equal(KeptGold, next.Dm.sGold);
    }

    /// <summary>
    /// The main preferences file cut short (the JSON does not read): the previous version, with the
    /// save before the last, is loaded, and the title says so and where the unreadable file is kept,
    /// as for a damaged save; it used to say nothing.
    /// </summary>
    /// <summary>The game started at the title on the data folder, which has read the save there.</summary>
    private GameRun TitleReadTheSave()
    {
        var run = new GameRun(ScriptedServer(), serverUrl: Base, dataDir: _dir, dt: 0.05f, quietSounds: true);
        try
        {
            run.Options.Scene = LogoScript.NextSceneName;
            run.Boot();
            Assert.True(run.RunUntil(() => DataManager.Existing is { LoadDataFileCompleteFlag: true }, 400), "the title never read the save");
            run.Step(2);
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    [Fact]
    public void A_preferences_file_that_does_not_read_loads_the_previous_version_and_the_title_says_so()
    {
        TwoSaves();
        var bytes = File.ReadAllBytes(MainFile);
        File.WriteAllBytes(MainFile, bytes[..(bytes.Length / 2)]);

        using var run = TitleReadTheSave();
        Assert.Equal((SaveLoadResult.Loaded, KeptGold), (DataManager.instance.LastLoadResult, DataManager.instance.sGold));
        var kept = MainFile + Preferences.UnreadableSuffix;
        Assert.Equal(bytes[..(bytes.Length / 2)], File.ReadAllBytes(kept));
        Assert.Equal([string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.GetText(TitleScript.SaveRecoveredTextKey), kept)], TextPopups());
    }

    /// <summary>
    /// The main save damaged with no earlier version to fall back on: what could be read of it is
    /// loaded and the title says so, and where nothing of it could be read the title says the game
    /// starts anew (it used to say the readable part was loaded, over a new player's state).
    /// </summary>
    [Theory]
    [InlineData("digest", true)]
    [InlineData("base64", true)]
    [InlineData("cipher", true)]
    [InlineData("type", true)]
    [InlineData("cut stream", false)]
    public void A_damaged_save_without_an_earlier_one_tells_whether_any_of_it_was_loaded(string damage, bool anew)
    {
        TwoSaves();
        File.Delete(BackupFile);
        Damage(damage);

        using var run = TitleReadTheSave();
        var dm = DataManager.instance;
        Assert.Equal(SaveLoadResult.Failed, dm.LastLoadResult);
        Assert.Equal(anew ? 0 : DamagedGold, dm.sGold);
        var key = anew ? TitleScript.PreferencesMovedAsideTextKey : TitleScript.SaveDamagedTextKey;
        var notice = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.GetText(key), dm.LastLoadBackup);
        Assert.Equal([notice], TextPopups());
        Assert.True(File.Exists(dm.LastLoadBackup));
    }

    /// <summary>
    /// Every slot for kept saves taken (or a full disk): the damaged save cannot be kept aside, so the
    /// session saves nothing over it, and the title says so instead of naming a copy that is not there.
    /// </summary>
    [Fact]
    public void A_damaged_save_that_cannot_be_kept_aside_is_told_as_a_session_that_does_not_save()
    {
        TwoSaves();
        Damage("digest");
        for (var n = 1; n <= SaveBackup.MaxBackups; n++)
        {
            File.WriteAllText(Path.Combine(_dir, n == 1 ? SaveBackup.FileName : $"SaveData.{n}.bak"), "an older damaged save " + n);
        }
        var damagedText = new Preferences(_dir).GetString(DataManager.SaveDataKey);

        using (var run = TitleReadTheSave())
        {
            var dm = DataManager.instance;
            Assert.Equal((SaveLoadResult.Recovered, KeptGold, true, null), (dm.LastLoadResult, dm.sGold, dm.SaveSuspended, dm.LastLoadBackup));
            var notice = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.GetText(TitleScript.SaveNotKeptTextKey), _dir);
            Assert.Equal([notice], TextPopups());
            var title = run.World.FindComponent<TitleScript>()!;
            Assert.True(run.RunUntil(() => title.TitleButton!.ActiveSelf, 600), $"no touch button; state {title.mVerificationState}");
        }
        // the writes of the session (the sign-in's save among them) left the only copy where it was
        var stored = new Preferences(_dir);
        Assert.Equal((damagedText, true), (stored.GetString(DataManager.SaveDataKey), stored.IsDamaged(DataManager.SaveDataKey)));
    }

    /// <summary>
    /// Damage to the file around the save (a key, the digest, the JSON, the file itself) and to the
    /// stream in ways its digest cannot tell. Each case is a file of its own, with or without the
    /// kept version beside it; the title tells what was loaded, and whatever is loaded, no intact
    /// save of the player's is lost: the newest one is loaded or kept in the data folder, and no
    /// damaged file becomes the kept version.
    /// </summary>
    [Theory]
    // one bit of the key: "SaveData" reads "SaveDa4a", its digest is left without it
    [InlineData("key flipped", true, SaveLoadResult.Recovered, KeptGold, TitleScript.SaveRecoveredTextKey)]
    [InlineData("key flipped", false, SaveLoadResult.Salvaged, DamagedGold, TitleScript.SaveSalvagedTextKey)]
    // one character of the stored digest: the text is whole
    [InlineData("digest flipped", true, SaveLoadResult.Recovered, KeptGold, TitleScript.SaveRecoveredTextKey)]
    [InlineData("digest flipped", false, SaveLoadResult.Salvaged, DamagedGold, TitleScript.SaveSalvagedTextKey)]
    // the JSON does not parse, the save and its digest inside it are whole
    [InlineData("json broken", true, SaveLoadResult.Loaded, KeptGold, TitleScript.SaveRecoveredTextKey)]
    [InlineData("json broken", false, SaveLoadResult.Loaded, DamagedGold, TitleScript.SaveSalvagedTextKey)]
    [InlineData("main file gone", true, SaveLoadResult.Loaded, KeptGold, TitleScript.SaveMissingTextKey)]
    // nothing but the identity of a registered device
    [InlineData("both files gone", false, SaveLoadResult.Failed, 0L, TitleScript.SaveMissingAnewTextKey)]
    // the stream cut where a group of fields begins and stored anew with a valid digest: only its length tells
    [InlineData("cut at a group", true, SaveLoadResult.Recovered, KeptGold, TitleScript.SaveRecoveredTextKey)]
    [InlineData("cut at a group", false, SaveLoadResult.Failed, DamagedGold, TitleScript.SaveDamagedTextKey)]
    // damage that costs nothing: the length stored longer (the stream is whole), the digest's key
    [InlineData("length flipped", true, SaveLoadResult.Loaded, DamagedGold, null)]
    [InlineData("digest key flipped", true, SaveLoadResult.Loaded, DamagedGold, null)]
    public void Each_damage_of_the_saves_file_loads_the_best_whole_save_tells_the_player_and_loses_no_intact_one(
        string damage, bool kept, SaveLoadResult result, long gold, string? notice)
    {
        var marks = TwoSaves();
        var newest = new Preferences(_dir).GetString(DataManager.SaveDataKey);
        if (!kept)
        {
            File.Delete(BackupFile);
        }
        DamageFile(damage, marks);

        long loaded;
        using (var run = TitleReadTheSave())
        {
            var dm = DataManager.instance;
            Assert.Equal((result, gold), (dm.LastLoadResult, dm.sGold));
            // the account stays the device's, whatever the save's fate
            Assert.Equal("user-7f3a-한글", dm.UniqueID);
            var popups = TextPopups();
            if (notice is null)
            {
                Assert.Empty(popups);
            }
            else
            {
                var where = TitleScript.LoadNotice(run.World.Platform.Preferences, dm)!.Value.Where;
                Assert.Equal([string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.GetText(notice), where)], popups);
                // where it says the damaged file is, it is
                Assert.True(where == "-" || File.Exists(where), where);
            }
            var title = run.World.FindComponent<TitleScript>()!;
            Assert.True(run.RunUntil(() => title.TitleButton!.ActiveSelf, 600), $"no touch button; state {title.mVerificationState}");
            loaded = dm.sGold;
        }

        // the session's writes, the quit's included: the next start loads what this one played on
        using (var next = new PlayerWorld(_dir))
        {
            next.Dm.ReadDataFile(false, null);
            Assert.Equal((SaveLoadResult.Loaded, loaded), (next.Dm.LastLoadResult, next.Dm.sGold));
        }
        // the save's text under the damaged key is in the kept-aside file only, not in every later write
        Assert.DoesNotContain("SaveDa4a", File.Exists(MainFile) ? File.ReadAllText(MainFile) : "", StringComparison.Ordinal);
        // the newest whole save is loaded, or kept in the folder; a kept version reads whole
        if (damage is not ("cut at a group" or "both files gone" or "main file gone"))
        {
            Assert.True(loaded == DamagedGold || Directory.GetFiles(_dir).Any(f => File.ReadAllText(f).Contains(newest, StringComparison.Ordinal)),
                "the newest save is neither loaded nor kept");
        }
        if (File.Exists(BackupFile))
        {
            // (a kept version from before the first save holds none)
            var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(BackupFile)).RootElement.GetProperty("values");
            var hasText = stored.TryGetProperty(DataManager.SaveDataKey, out var text);
            var hasDigest = stored.TryGetProperty(DataManager.SaveDataKey + Preferences.DigestSuffix, out var digest);
            Assert.True(hasText || !hasDigest, "the kept version holds a digest without its save");
            Assert.True(!hasText || !hasDigest || Preferences.Digest(text.GetString()!) == digest.GetString(), "the kept version's save does not match its digest");
        }
    }

    /// <summary>The main file damaged as a case of the table has it (the stream's group starts for a cut).</summary>
    private void DamageFile(string damage, List<int> marks)
    {
        var json = File.ReadAllText(MainFile);
        var key = "\"" + DataManager.SaveDataKey + "\"";
        var digestKey = "\"" + DataManager.SaveDataKey + Preferences.DigestSuffix + "\": \"";
        switch (damage)
        {
            case "key flipped":
                // 't' is 0x74, '4' 0x34: one bit
                json = ReplaceOnce(json, key, "\"SaveDa4a\"");
                break;
            case "digest flipped":
                var at = json.IndexOf(digestKey, StringComparison.Ordinal) + digestKey.Length + 10;
                json = json[..at] + (char)(json[at] ^ 1) + json[(at + 1)..];
                break;
            case "digest key flipped":
                json = ReplaceOnce(json, DataManager.SaveDataKey + Preferences.DigestSuffix, DataManager.SaveDataKey + ".sha257");
                break;
            case "json broken":
                json = ReplaceOnce(json, ",", ";");
                break;
            case "length flipped":
                var lengthKey = "\"" + DataManager.SaveLengthKey + "\": \"";
                var l = json.IndexOf(lengthKey, StringComparison.Ordinal) + lengthKey.Length;
                json = json[..l] + "9" + json[l..];
                break;
            case "cut at a group":
                var root = JsonNode.Parse(json)!;
                var values = root["values"]!.AsObject();
                var stream = SaveCipher.Shared.Decrypt(Convert.FromBase64String(values[DataManager.SaveDataKey]!.GetValue<string>()));
                var cut = Convert.ToBase64String(SaveCipher.Shared.Encrypt(stream[..marks[marks.Count * 2 / 3]]));
                values[DataManager.SaveDataKey] = cut;
                values[DataManager.SaveDataKey + Preferences.DigestSuffix] = Preferences.Digest(cut);
                json = root.ToJsonString();
                break;
            case "main file gone":
                File.Delete(MainFile);
                return;
            case "both files gone":
                File.Delete(MainFile);
                File.Delete(BackupFile);
                return;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
        File.WriteAllText(MainFile, json);
    }

    private static string ReplaceOnce(string text, string what, string with)
    {
        var at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no {what} in the file");
        return text[..at] + with + text[(at + what.Length)..];
    }

    [Fact]
    public void A_newer_versions_save_is_loaded_and_the_title_says_where_its_original_is_kept()
    {
        using (var w = new PlayerWorld(_dir))
        {
            RichState.Fill(w.Dm);
            w.StoreStream([.. w.Write(), 9, 9, 9, 9]);
            w.Prefs.Save();
        }
        var original = new Preferences(_dir).GetString(DataManager.SaveDataKey);
        using var run = TitleReadTheSave();
        var dm = DataManager.instance;
        Assert.Equal(SaveLoadResult.NewerVersion, dm.LastLoadResult);
        Assert.Equal(123_456_789_012, dm.sGold);
        Assert.Equal(Path.Combine(_dir, SaveBackup.FileName), dm.LastLoadBackup);
        Assert.Equal(original, File.ReadAllText(dm.LastLoadBackup!));
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.GetText(TitleScript.SaveNewerVersionTextKey), dm.LastLoadBackup), TextPopups());
    }

    private const string DeviceA = "6f1c2a3b-4d5e-4f60-8a71-92b3c4d5e6f7";

    // one character of the account id changed, as a flipped bit leaves it
    private const string DeviceADamaged = "6f1c2a3b-4d5e-4f60-8a71-92b3c4d5e6f6";

    /// <summary>
    /// The save and the kept identity file disagree; the server answers the one sign-in that asks
    /// about the kept identity with <paramref name="verdict"/>.
    /// </summary>
    [Theory]
    [InlineData("kept file's account id", DeviceADamaged, "t-1", DeviceA, "t-1", -1, DeviceA, "t-1")]
    [InlineData("save's sign-in token", DeviceA, "t-1", DeviceA, "t-0", 0, DeviceA, "t-1")]
    [InlineData("kept file's sign-in token", DeviceA, "t-9", DeviceA, "t-1", -4, DeviceA, "t-1")]
    public void When_the_save_and_its_kept_identity_disagree_the_one_the_server_knows_is_kept_and_no_new_device_is_registered(
        string damaged, string keptId, string keptToken, string savedId, string savedToken, int verdict, string expectedId, string expectedToken)
    {
        using (var w = new PlayerWorld(_dir))
        {
            RichState.Fill(w.Dm);
            w.Dm.UniqueID = savedId;
            w.Dm.mServerConfirmToken = savedToken;
            w.Dm.LoadDataFileCompleteFlag = true;
            w.Dm.SaveDataFile();
            w.Prefs.Flush();
        }
        var keptFile = Path.Combine(_dir, Preferences.KeptFileName);
        File.WriteAllText(keptFile, new JsonObject
        {
            ["version"] = 1,
            ["values"] = new JsonObject { ["ServerConfirmToken"] = keptToken, ["UniqueID"] = keptId },
        }.ToJsonString());

        var signIns = 0;
        var http = new TestHttp
        {
            Route = c => c.Path switch
            {
                "/prod/sign/sign" => new TestHttp.Reply($"{{\"result\":0,\"uuid\":\"{System.Text.Json.JsonDocument.Parse(c.Body).RootElement.GetProperty("uuid").GetString()}\"}}"),
                "/prod/sign/" when Interlocked.Increment(ref signIns) == 1 => new TestHttp.Reply(
                    verdict == -1 ? "{\"result\":-1}" : $"{{\"result\":{verdict},\"time\":{Now},\"nick\":\"Hero\",\"token\":\"{expectedToken}\"}}"),
                "/prod/sign/" => new TestHttp.Reply($"{{\"result\":0,\"time\":{Now},\"nick\":\"Hero\",\"token\":\"{expectedToken}\"}}"),
                "/prod//profiles/auth" => new TestHttp.Reply("{\"result\":0,\"token\":\"srv\"}"),
                _ => null,
            },
        };
        var logged = new List<string>();
        Log.Sink = (_, line) =>
        {
            lock (logged)
            {
                logged.Add(line);
            }
        };
        try
        {
            using var run = new GameRun(http, serverUrl: Base, dataDir: _dir, dt: 0.05f, quietSounds: true);
            run.Options.Scene = LogoScript.NextSceneName;
            run.Boot();
            var title = run.World.FindComponent<TitleScript>()!;
            Assert.True(run.RunUntil(() => title.TitleButton!.ActiveSelf, 600), $"no touch button; state {title.mVerificationState}");

            // one question, with the kept identity, before the registration; the registration is the known device's
            var calls = http.Calls.Where(c => c.Path.StartsWith("/prod/sign/", StringComparison.Ordinal)).ToList();
            Assert.Equal("/prod/sign/", calls[0].Path);
            Assert.Equal((keptId, keptToken), (calls[0].Query("uuid"), calls[0].Query("token")));
            Assert.Equal("/prod/sign/sign", calls[1].Path);
            Assert.Equal(expectedId, System.Text.Json.JsonDocument.Parse(calls[1].Body).RootElement.GetProperty("uuid").GetString());
            Assert.Single(http.To("sign/sign"));
            Assert.Equal((expectedId, expectedToken), (calls[2].Query("uuid"), calls[2].Query("token")));
            Assert.Equal(expectedId, DataManager.instance.UniqueID);
            Assert.DoesNotContain(TextManager.GetText("SignTokenErrorText"), TextPopups());
        }
        finally
        {
            Log.Reset();
        }
        lock (logged)
        {
            Assert.Contains(logged, l => l.Contains("device identity and its kept copy differ", StringComparison.Ordinal));
            Assert.DoesNotContain(logged, l => l.Contains("t-1", StringComparison.Ordinal) || l.Contains("t-9", StringComparison.Ordinal));
        }
        Assert.Contains(expectedId, File.ReadAllText(keptFile), StringComparison.Ordinal);
        _ = damaged;
    }
}
