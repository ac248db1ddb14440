using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Tests.Server;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Connection;

/// <summary>
/// A cloud load tapped on the settings page whose copy cannot be taken (its stream is damaged, or
/// its save does not reach the disk): the game plays on exactly as it was before the tap.
/// </summary>
public sealed class CloudLoadUndoTests : IDisposable
{
    private const long Unsaved = 50_000_000;

    private readonly PauseGameScreen _screen;
    private string _download = "";

    // runs as the cloud-save server takes the load (on the transfer's thread)
    private Action? _onLoad;

    public CloudLoadUndoTests()
    {
        _screen = new PauseGameScreen();
        var route = _screen.Http.Route!;
        _screen.Http.Route = c => c.Path.Contains("cloudsave", StringComparison.Ordinal)
            ? Loaded()
            : route(c);
    }

    private TestHttp.Reply Loaded()
    {
        _onLoad?.Invoke();
        return new TestHttp.Reply($"{{\"result\":0,\"bytes\":\"{_download}\",\"token\":\"cloud-token\"}}");
    }

    public void Dispose() => _screen.Dispose();

    private Flow.GameRun Run => _screen.Run;

    private static DataManager Dm => DataManager.instance;

    private string? LastMessage() => PopupManager.instance.PopupList.OfType<TextPopup>().LastOrDefault(p => p.Object.ActiveSelf)?.TextLabel.Text;

    /// <summary>
    /// The player's state at the tap: a rune half-way through a second of its upgrade, a choice of
    /// the item manager that no save holds, and gold earned since the last save; the copy the
    /// cloud holds has other gold. Returns the upgrading rune.
    /// </summary>
    private RuneItem Prepare(Func<SaveLayout, byte[]> download)
    {
        QMSocial.SocialManager.instance.m_bLoginFlag = true;
        var dm = Dm;
        dm.AddRuneMixItem(dm.BuyRuneItem(3, false)!);
        var rune = dm.vRuneItemList[^1];
        Assert.True(rune.bUpgradeFlag);
        Run.Step(7);
        Assert.InRange(rune.UpgradeFloatCoolTime, 0.2f, 0.8f);
        dm.sGold = 5;
        _download = Convert.ToBase64String(SaveCipher.Shared.Encrypt(download(new SaveLayout(dm))));
        dm.sGold = 1_000;
        dm.SaveDataFile();
        dm.sGold = Unsaved;
        dm.ItemManageGoldSwordFlag = 1;
        return rune;
    }

    private void TapLoad()
    {
        Run.Tap(Run.Find("PreferenceButton")!);
        Run.Step(10);
        Assert.True(PopupManager.instance.IsOpened(PopupType.PreferencePopup));
        Run.Tap(Run.Find("CloudLoadButton")!);
        Assert.True(Dm.loadingflag);
        Assert.True(Run.RunUntil(() => !Dm.loadingflag, 100));
    }

    private void AssertAsBefore(RuneItem rune, long upgradeLeft)
    {
        var dm = Dm;
        // the dungeons earned on while the answer came, from the gold of the tap
        Assert.InRange(dm.sGold, Unsaved, Unsaved + 100_000);
        Assert.Equal(1, dm.ItemManageGoldSwordFlag);
        Assert.Same(rune, dm.vRuneItemList[^1]);
        Assert.Contains(rune, dm.vRuneCoolTimeList);
        Assert.True(rune.bUpgradeFlag);
        Assert.InRange(upgradeLeft - rune.UpgradeCoolTime, 0, 2);
        Assert.Equal("", dm.mLoadConfirmToken);
        Assert.NotEqual("cloud-token", dm.mServerConfirmToken);
        // the inventory on the screen lists the very weapons the player owns
        Assert.All(dm.vInventoryItemList, uo => Assert.Same(uo, dm.vItemList.Find(uo.UniversalIndex)));
        Assert.False(dm.NotSaveFlag);
        Assert.False(dm.mTouchBlockFlag);
        Run.Step(40);
        Assert.False(Run.World.QuitRequested);
    }

    [Fact]
    public void A_copy_damaged_at_its_end_leaves_the_game_as_it_was_before_the_tap()
    {
        // the last group's count is negative: every field before it has been read when the damage shows
        var rune = Prepare(layout => layout.WithInt(SaveLayout.Groups, 0, -1));
        var upgradeLeft = rune.UpgradeCoolTime;
        TapLoad();
        Assert.Equal(TextManager.GetText("LoadFailedText"), LastMessage());
        AssertAsBefore(rune, upgradeLeft);
    }

    [Fact]
    public void A_copy_a_newer_version_made_leaves_the_game_as_it_was_before_the_tap()
    {
        var rune = Prepare(layout => [.. layout.Bytes, 7, 0, 0, 0, 1]);
        var upgradeLeft = rune.UpgradeCoolTime;
        TapLoad();
        Assert.Equal(TextManager.GetText("AppVersionErrorText"), LastMessage());
        AssertAsBefore(rune, upgradeLeft);
    }

    [Fact]
    public void A_sound_copy_whose_save_does_not_reach_the_disk_leaves_the_game_as_it_was_before_the_tap()
    {
        var rune = Prepare(layout => layout.Bytes);
        var upgradeLeft = rune.UpgradeCoolTime;
        var stored = _screen.StoredSave;
        // the disk fills up while the copy comes
        _onLoad = () => Run.World.Platform.Preferences.BeforeReplace = () => throw new IOException("disk full");
        TapLoad();
        Run.World.Platform.Preferences.BeforeReplace = null;
        // the device's own save failing is told as well
        var messages = PopupManager.instance.PopupList.OfType<TextPopup>().Where(p => p.Object.ActiveSelf).Select(p => p.TextLabel.Text).ToList();
        Assert.Contains(TextManager.GetText("LoadFailedText"), messages);
        Assert.Equal(stored, _screen.StoredSave);
        AssertAsBefore(rune, upgradeLeft);
    }

    [Fact]
    public void A_damaged_copy_leaves_every_field_and_object_of_the_player_state_as_it_was()
    {
        var dm = Dm;
        dm.AddRuneMixItem(dm.BuyRuneItem(3, false)!);
        Run.Step(7);
        dm.SaveDataFile();
        Assert.True(dm.ReadDataFile(false, null));
        Run.Step(30);
        dm.sGold = Unsaved;
        dm.ItemManageGoldSwordFlag = 1;
        var download = SaveCipher.Shared.Encrypt(new SaveLayout(dm).WithInt(SaveLayout.Groups, 0, -1));
        dm.sGold = Unsaved + 1;
        var before = StateDump.Of(dm);

        dm.CloudLoadDataCallback(QMModel.CloudResultCode.LoadSuccess, download);
        Assert.Equal(TextManager.GetText("LoadFailedText"), LastMessage());
        Assert.Empty(StateDump.Differences(before, StateDump.Of(dm)));
    }
}
