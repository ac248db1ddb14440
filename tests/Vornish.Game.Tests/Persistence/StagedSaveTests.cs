using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>
/// Saves of an inventory larger than a frame's share, written over the frames after they were
/// asked for, and the title's load whose weapons a worker builds ahead.
/// </summary>
public sealed class StagedSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vornish-staged-" + Guid.NewGuid().ToString("N"));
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

    /// <summary>A rich player whose saves write two of its twelve weapons a frame.</summary>
    private PlayerWorld RichPlayer(bool onDisk = false)
    {
        var w = _w = new PlayerWorld(onDisk ? _dir : null);
        RichState.Fill(w.Dm);
        w.Dm.LoadDataFileCompleteFlag = true;
        w.Dm.SaveWeaponsPerFrame = 2;
        return w;
    }

    private static void UntilWritten(PlayerWorld w)
    {
        for (var f = 0; f < 100 && w.Dm.StagedSave is not null; f++)
        {
            w.Test.Step();
        }
        Assert.Null(w.Dm.StagedSave);
    }

    private static UniversalObject Last(DataManager dm) => dm.vItemList[^1];

    /// <summary>Changes the frames after a save make, each before the weapons it touches were written.</summary>
    public static TheoryData<string> Changes() =>
    [
        "a weapon listed", "a weapon sold", "two weapons exchanged", "a level up", "a reinforcement", "experience from a fight",
        "a repair", "skills rolled again", "a rune taken off", "an equip", "a transcendence", "the whole state loaded over",
    ];

    private static void Change(PlayerWorld w, string change)
    {
        var dm = w.Dm;
        var last = Last(dm);
        switch (change)
        {
            case "a weapon listed":
                dm.ListNewWeapon(dm.BuildWeapon(dm.mWeaponData!.GetWeaponInfo(3), Grade.Star2));
                break;
            case "a weapon sold":
                dm.ConsumeWeapon(last.UniversalIndex);
                break;
            case "two weapons exchanged":
                dm.ChangeItem(dm.vItemList[1].UniversalIndex, last.UniversalIndex);
                break;
            case "a level up":
                dm.LevelUpItem(last.UniversalIndex);
                break;
            case "a reinforcement":
                dm.ReinforceItem(last.UniversalIndex);
                break;
            case "experience from a fight":
                // the maximum level is not saved: the loaded weapon's comes from the tables
                last.stat.sMaxLevel = 30;
                last.addExp(1);
                break;
            case "a repair":
                dm.Weapons.RestoreDurability(last.stat, premium: true);
                break;
            case "skills rolled again":
                dm.SkillGamble(last.UniversalIndex, null);
                break;
            case "a rune taken off":
                // weapon 5 holds a rune; the save has written weapons 0 to 3 so far
                dm.mRuneSelectWeaponIndex = dm.vItemList[5].UniversalIndex;
                dm.RuneUnEquip();
                Assert.Empty(dm.vItemList[5].vRuneSlot);
                break;
            case "an equip":
                dm.SetUseInventoryItem(last.UniversalIndex, !last.stat.mUseFlag);
                break;
            case "a transcendence":
                dm.sGold = 1_000_000_000;
                Assert.NotEqual(-1, dm.TranscendWeapon(dm.vItemList[9], [dm.vItemList[10]], 0));
                break;
            case "the whole state loaded over":
                // a downloaded save: every weapon a new object, the gold another
                Assert.True(dm.ReadDataFile(true, SaveCipher.Shared.Encrypt(new SaveLayout(dm).WithInt(6, 0, 42))));
                break;
            default:
                throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_save_written_over_frames_holds_the_state_of_the_frame_it_was_asked_for(string change)
    {
        var w = RichPlayer();
        var asked = w.Write();
        w.Dm.SaveDataFile();
        Assert.NotNull(w.Dm.StagedSave);
        w.Test.Step(2);
        Assert.True(w.Dm.StagedSave!.Left > 2, "the change should come before the last weapons are written");

        Change(w, change);
        var changed = w.Write();
        Assert.NotEqual(asked, changed);
        UntilWritten(w);
        Assert.Equal(asked, w.StoredStream());

        // the next save holds the change
        changed = w.Write();
        w.Dm.SaveDataFile();
        UntilWritten(w);
        Assert.Equal(changed, w.StoredStream());
    }

    [Theory]
    [InlineData("a read of the stored save")]
    [InlineData("a flush of the preferences")]
    [InlineData("the quit")]
    [InlineData("a pause")]
    public void A_save_still_being_written_is_finished_where_it_is_needed_sooner_and_reaches_the_disk(string need)
    {
        var w = RichPlayer(onDisk: true);
        var asked = w.Write();
        w.Dm.SaveDataFile();
        w.Test.Step();
        Assert.NotNull(w.Dm.StagedSave);
        w.Dm.LevelUpItem(Last(w.Dm).UniversalIndex);

        switch (need)
        {
            case "a read of the stored save":
                // the store's upload of the save reads it so, right after a purchase's save
                Assert.Equal(asked, SaveCipher.Shared.Decrypt(QMModel.CloudSaveManager.StoredSave(w.Prefs)!));
                w.Test.Step();
                w.Prefs.Flush();
                break;
            case "a flush of the preferences":
                w.Prefs.Flush();
                break;
            case "the quit":
                w.World.Quit();
                break;
            case "a pause":
                w.World.SetPaused(true);
                break;
        }
        Assert.Equal(asked, SaveCipher.Shared.Decrypt(Convert.FromBase64String(new Preferences(_dir).GetString(DataManager.SaveDataKey))));
        Assert.Equal(asked, w.StoredStream());
    }

    [Fact]
    public void A_save_asked_for_while_one_is_written_replaces_it_and_after_a_few_in_a_row_the_one_written_is_finished_first()
    {
        var w = RichPlayer();
        var dm = w.Dm;
        var staged = new List<StagedSave>();
        var streams = new List<byte[]>();
        for (var i = 0; i <= DataManager.MaxStagedReplaced + 1; i++)
        {
            dm.sGold = 1000 + i;
            streams.Add(w.Write());
            dm.SaveDataFile();
            staged.Add(dm.StagedSave!);
            w.Test.Step();
        }
        // the first ones were dropped unfinished; the one before the last was finished when the last came
        Assert.All(staged[..^2], s => Assert.Null(s.Stream));
        Assert.Equal(streams[^2], staged[^2].Stream);
        UntilWritten(w);
        Assert.Equal(streams[^1], w.StoredStream());
    }

    [Fact]
    public void Saves_written_over_frames_take_their_texts_in_turn_and_each_stores_its_own_state()
    {
        var w = RichPlayer(onDisk: true);
        var dm = w.Dm;
        for (var i = 0; i < 6; i++)
        {
            dm.sGold = 5000 + i;
            var asked = w.Write();
            dm.SaveDataFile();
            UntilWritten(w);
            if (i % 2 == 1)
            {
                // the writer has written it (the text was made off the frame)
                w.Prefs.Flush();
                Assert.Equal(asked, SaveCipher.Shared.Decrypt(Convert.FromBase64String(new Preferences(_dir).GetString(DataManager.SaveDataKey))));
            }
            Assert.Equal(asked, w.StoredStream());
            Assert.Equal(asked, dm.LastSavedStream.ToArray());
        }
        // the one the store holds, one a snapshot still being written may hold, one for the next
        // save: six saves in a row made no more than those
        Assert.InRange(dm.SaveTextsMade, 1, 3);
        Assert.False(new Preferences(_dir).IsDamaged(DataManager.SaveDataKey));
    }

    [Fact]
    public void A_save_written_over_frames_that_fails_on_the_disk_is_told_and_leaves_the_stored_save()
    {
        var w = RichPlayer(onDisk: true);
        QMPopup.PopupManager.instance.PopupSetting();
        w.Dm.SaveDataFileNow();
        var before = File.ReadAllBytes(w.Prefs.FilePath!);

        w.Prefs.BeforeReplace = () => throw new IOException("No space left on device");
        w.Dm.sGold = 6;
        w.Dm.SaveDataFile();
        UntilWritten(w);
        w.Prefs.Flush();
        w.Test.Step(2);
        Assert.Contains(QMPopup.PopupManager.instance.PopupList.OfType<QMPopup.TextPopup>(),
            p => p.TextLabel.Text == QMTextLanguage.TextManager.GetText(DataManager.LocalSaveFailedTextKey));
        Assert.Equal(before, File.ReadAllBytes(w.Prefs.FilePath!));
    }

    [Fact]
    public void A_save_of_an_inventory_within_a_frames_share_is_written_at_once()
    {
        var w = RichPlayer();
        w.Dm.SaveWeaponsPerFrame = RichState.WeaponCount;
        var asked = w.Write();
        w.Dm.SaveDataFile();
        Assert.Null(w.Dm.StagedSave);
        Assert.Equal(asked, w.StoredStream());
    }

    // ---- the title's load, read ahead ---------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_weapon_records_are_found_after_the_optional_texts_and_the_fixed_fields(bool identity)
    {
        var w = _w = new PlayerWorld();
        RichState.Fill(w.Dm);
        if (!identity)
        {
            w.Dm.UniqueID = w.Dm.mServerConfirmToken = "";
        }
        var layout = new SaveLayout(w.Dm);
        Assert.Equal(layout.At(33), SaveReadAhead.FindWeapons(layout.Bytes));
        Assert.Equal(-1, SaveReadAhead.FindWeapons(layout.Bytes[..(layout.At(33) + 3)]));
    }

    /// <summary>A stored save and what the load alone makes of it; then the load again, its weapons read ahead.</summary>
    [Theory]
    [InlineData("intact", RichState.WeaponCount)]
    [InlineData("a damaged weapon record", 0)]
    [InlineData("saved again after the read ahead", 0)]
    public void The_title_load_takes_the_weapons_built_ahead_and_gives_what_the_load_alone_gives(string stored, int taken)
    {
        var w = _w = new PlayerWorld();
        RichState.Fill(w.Dm);
        var layout = new SaveLayout(w.Dm);
        // the first weapon's grade out of range
        var read = stored == "a damaged weapon record" ? layout.WithInt(33, 4 + 3 * 4 + 2 * 8 + 3 * 4 + 2 * 4, 99) : layout.Bytes;
        var loaded = stored == "saved again after the read ahead" ? layout.WithInt(6, 0, 42) : read;

        w.StoreStream(loaded);
        var dm = w.Restart();
        var alone = dm.ReadDataFile(false, null);
        var result = dm.LastLoadResult;
        var state = w.Write();

        w.StoreStream(read);
        dm = w.Restart();
        var ahead = SaveReadAhead.Start(dm);
        ahead.Wait();
        w.StoreStream(loaded);
        dm.UseReadAhead(ahead);
        Assert.Equal(alone, dm.ReadDataFile(false, null));
        Assert.Equal(result, dm.LastLoadResult);
        Assert.Equal(taken, dm.LastLoadWeaponsReadAhead);
        Assert.Equal(state, w.Write());
        // the worker gave the weapons their attack too
        Assert.All(dm.vItemList, uo => Assert.NotEqual(0, uo.mFixAttack.Max));
    }
}
