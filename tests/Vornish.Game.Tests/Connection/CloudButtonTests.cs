using System.Net;
using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Server;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Connection;

/// <summary>The settings page's cloud buttons tapped while the cloud-save server does not answer as it should.</summary>
public sealed class CloudButtonTests : IDisposable
{
    private readonly PauseGameScreen _screen;

    public CloudButtonTests()
    {
        _screen = new PauseGameScreen();
        var route = _screen.Http.Route!;
        // the cloud-save server is down: every transfer ends with an error page
        _screen.Http.Route = c => c.Path.Contains("cloudsave", StringComparison.Ordinal)
            ? new TestHttp.Reply("Service Unavailable", HttpStatusCode.ServiceUnavailable)
            : route(c);
    }

    // the game run made the data folder, and takes it away
    public void Dispose() => _screen.Dispose();

    private Flow.GameRun Run => _screen.Run;

    private static DataManager Dm => DataManager.instance;

    private List<TextPopup> Messages() => PopupManager.instance.PopupList.OfType<TextPopup>().Where(p => p.Object.ActiveSelf).ToList();

    private List<string> Toasts() => TestScreen.Toasts();

    [Fact]
    public void A_cloud_save_the_server_turns_away_says_it_failed_and_a_failed_load_keeps_the_local_save()
    {
        QMSocial.SocialManager.instance.m_bLoginFlag = true;
        Dm.sGold = 4_321;
        Dm.SaveDataFile();
        Run.Tap(Run.Find("PreferenceButton")!);
        Run.Step(10);
        Assert.True(PopupManager.instance.IsOpened(PopupType.PreferencePopup));

        Run.Tap(Run.Find("CloudSaveButton")!);
        Assert.True(Run.RunUntil(() => !Dm.savingflag, 100));
        Run.Step(10);
        var message = Assert.Single(Messages());
        Assert.Equal(TextManager.GetText("SaveFailedText"), message.TextLabel.Text);
        Assert.False(Dm.mTouchBlockFlag);

        // the back key closes the message alone; the settings page stays
        Run.Finger.Back();
        Run.Step(20);
        Assert.Empty(Messages());
        Assert.True(PopupManager.instance.IsOpened(PopupType.PreferencePopup));

        // a load the server turns away: the watcher gives up after 10 s, and nothing of the local save is lost
        Run.Tap(Run.Find("CloudLoadButton")!);
        Assert.True(Dm.mTouchBlockFlag);
        Assert.True(Run.RunUntil(() => !Dm.loadingflag, 400));
        Assert.Contains(TextManager.GetText("LoadFailedText"), Toasts());
        Assert.False(Dm.mTouchBlockFlag);
        Assert.Equal(4_321, Dm.sGold);
        Assert.False(Dm.NotSaveFlag);
        // the local save still holds this player (the game saves on as it plays, so it is read back)
        Dm.sGold = 0;
        Assert.True(Dm.ReadDataFile(false, null));
        Assert.Equal(4_321, Dm.sGold);
        Assert.False(Run.World.QuitRequested);
    }
}

/// <summary>The settings page's cloud load while another cloud transfer still waits for a slow server.</summary>
public sealed class CloudSlowServerTests : IDisposable
{
    private readonly PauseGameScreen _screen;

    public CloudSlowServerTests()
    {
        _screen = new PauseGameScreen();
        var route = _screen.Http.Route!;
        // the cloud-save server takes its time with an upload
        _screen.Http.Route = c => c.Path.Contains("cloudsave", StringComparison.Ordinal) && c.Method == "POST" ? null : route(c);
    }

    public void Dispose() => _screen.Dispose();

    private Flow.GameRun Run => _screen.Run;

    private static DataManager Dm => DataManager.instance;

    [Fact]
    public void A_load_tapped_while_the_purchase_upload_is_under_way_leaves_the_screen_free()
    {
        QMSocial.SocialManager.instance.m_bLoginFlag = true;
        Dm.SaveDataFile();
        // what a purchase does once it is saved: the stored save goes to the cloud as well
        WorldServices.Get<ICloudAccount>().Save(QMModel.CloudSaveManager.StoredSave(Run.World.Platform.Preferences)!);
        Run.Step(2);
        Assert.Single(_screen.Http.Calls, c => c.Path.Contains("cloudsave", StringComparison.Ordinal));

        Run.Tap(Run.Find("PreferenceButton")!);
        Run.Step(10);
        Run.Tap(Run.Find("CloudLoadButton")!);
        Run.Step(2);
        // the load is answered "still working" at once: nothing to wait for, so nothing blocks the screen
        Assert.False(Dm.loadingflag);
        Assert.False(Dm.mTouchBlockFlag);
        Run.Tap(Run.Find("CloudLoadButton")!);
        Run.Step(2);
        Assert.False(Dm.mTouchBlockFlag);
        Assert.True(PopupManager.instance.IsOpened(PopupType.PreferencePopup));
    }
}
