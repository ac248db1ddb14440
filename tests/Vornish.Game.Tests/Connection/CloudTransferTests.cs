/*
 * Ties cloud results to the requests that caused them, and guards the local state against a load
 * that could not be stored. Two tests send requests through CloudSaveManager, answer the captured
 * calls by hand and step the world until the codes land in _saves and _loads. The third needs no
 * network: it brings DataManager into its suspended state with a damaged local save and then hands
 * it a sound copy directly.
 */
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Server;

/// <summary>Each cloud request keeps its own transfer and result, and a load is refused while this session cannot save it.</summary>
public sealed class CloudTransferTests : IDisposable
{
    private readonly NetWorld _n = new(dt: 0.5f);
    private readonly List<CloudResultCode> _saves = [];
    private readonly List<(CloudResultCode Code, byte[]? Data)> _loads = [];

    public CloudTransferTests()
    {
        _n.Dm.ReadDataFile(false, null);
        CloudSaveManager.SaveResultCallback = _saves.Add;
        CloudSaveManager.LoadResultCallback = (c, d) => _loads.Add((c, d));
    }

    public void Dispose() => _n.Dispose();

    [Fact]
    public void A_save_and_a_load_in_the_same_frame_do_not_share_a_transfer_and_a_refused_save_is_reported_as_refused()
    {
        _n.SignInGameServices();
        // long after any earlier transfer: nothing counts as pending
        _n.Time.Milliseconds += 60_000;
        // The save takes the slot as soon as SaveRequest returns, so the load is refused before a
        // single frame has passed.
        Assert.True(CloudSaveManager.SaveRequest([1, 2, 3]));
        Assert.False(CloudSaveManager.LoadRequest());
        Assert.Equal(CloudResultCode.StillWorking, Assert.Single(_loads).Code);

        // the callback installed later belongs to a later request, not to this save
        var later = new List<CloudResultCode>();
        CloudSaveManager.SaveResultCallback = later.Add;
        var save = _n.Call(0);
        Assert.Equal("POST", save.Method);
        _n.Step();
        _n.Answer(save, "{\"result\":-3}");
        _n.Step(2);
        Assert.Equal([CloudResultCode.LessPlayTime], _saves);
        Assert.Empty(later);
        Assert.Single(_loads);
        // One call in all: the refused load did not reach the network.
        Assert.Single(_n.GameCalls);
        Assert.Null(CloudSaveManager.m_currentHandle);

        // the player sees the refusal
        _n.Dm.CloudSaveDataCallback(_saves[0]);
        Assert.Equal(TextManager.GetText("LessPlayTimeText"), PopupManager.instance.PopupList.OfType<TextPopup>().Last().TextLabel.Text);
    }

    [Fact]
    public void A_load_after_a_save_has_its_own_transfer_and_its_own_result()
    {
        _n.SignInGameServices();
        CloudSaveManager.SaveRequest([1]);
        var save = _n.Call(0);
        _n.Step();
        _n.Answer(save, "{\"result\":0}");
        _n.Step(2);
        Assert.Equal([CloudResultCode.SaveSuccess], _saves);

        // An answered save frees the slot, so this load needs no 10 s wait and goes out as the
        // second call.
        Assert.True(CloudSaveManager.LoadRequest());
        var load = _n.Call(1);
        Assert.Equal("GET", load.Method);
        _n.Step();
        _n.Answer(load, "{\"result\":0,\"bytes\":\"AQID\",\"token\":\"t\"}");
        _n.Step(2);
        Assert.Equal([CloudResultCode.SaveSuccess], _saves);
        var (code, data) = Assert.Single(_loads);
        Assert.Equal(CloudResultCode.LoadSuccess, code);
        Assert.Equal([1, 2, 3], data);
    }

    [Fact]
    public void A_cloud_load_while_this_session_cannot_save_reports_a_failure_and_changes_nothing()
    {
        var dm = _n.Dm;
        var prefs = _n.World.Platform.Preferences;
        dm.sGold = 42;
        dm.SaveDataFile();
        var good = Convert.FromBase64String(prefs.GetString(DataManager.SaveDataKey));

        // a damaged local save that could not be kept anywhere: this session must not save over it
        for (var n = 1; n <= SaveBackup.MaxBackups; n++)
        {
            // The first slot uses the bare key and later ones append their number, so slot 2 is
            // the key followed by 2. With the slots filled up to MaxBackups, the damaged save
            // cannot be set aside, and ReadDataFile suspends saving.
            prefs.SetString(n == 1 ? SaveBackup.Key : SaveBackup.Key + n, "kept before " + n);
        }
        var damaged = Convert.ToBase64String(new byte[20]);
        prefs.SetString(DataManager.SaveDataKey, damaged);
        Assert.False(dm.ReadDataFile(false, null));
        Assert.True(dm.SaveSuspended);

        // Gold of 7 differs from the 42 in the copy, so an applied load would show. The copy was
        // stored by this same game and is sound, which leaves the suspended saving as the reason
        // for the failure.
        dm.sGold = 7;
        dm.CloudLoadDataCallback(CloudResultCode.LoadSuccess, good);
        Assert.Equal(TextManager.GetText("LoadFailedText"), PopupManager.instance.PopupList.OfType<TextPopup>().LastOrDefault()?.TextLabel.Text);
        Assert.DoesNotContain(PopupManager.instance.PopupList.OfType<TextPopup>(), p => p.TextLabel.Text == TextManager.GetText("SafetyLoadCommentText"));
        Assert.Equal(7, dm.sGold);
        Assert.Equal(damaged, prefs.GetString(DataManager.SaveDataKey));
        _n.Step(10);
        Assert.False(_n.World.QuitRequested);
    }
}
