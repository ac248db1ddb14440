using QMDefine;
using QMModel;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Tests.Server;
using Vornish.Services.Native;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// The game screen going to the background and back (the window minimised and restored) against a
/// scripted server, headless on manual time: the re-sign-in, the time away granted once, the
/// verdicts that keep the loop waiting, the notices, and the exit dialog.
/// </summary>
public sealed class PauseResumeTests : IDisposable
{
    private const string Base = "http://pause.test/prod/";
    private const long Now = 1_760_000_000;

    private readonly TestHttp _http = new();
    private readonly GameRun _run;
    private readonly List<int> _offered = [];
    private Func<string> _signIn = () => SignInReply(Now);

    public PauseResumeTests()
    {
        _http.Route = c => c.Path switch
        {
            "/prod/sign/sign" => new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}"),
            "/prod/sign/" => new TestHttp.Reply(_signIn()),
            "/prod//profiles/auth" => new TestHttp.Reply("{\"result\":0,\"token\":\"srv\"}"),
            _ when c.Path.Contains("/games/", StringComparison.Ordinal) => null,
            _ => new TestHttp.Reply("{\"result\":0}"),
        };
        _run = new GameRun(_http, serverUrl: Base, dt: 0.05f, quietSounds: true);
        _run.Options.Scene = LogoScript.NextSceneName;
        _run.Boot();
        var title = _run.World.FindComponent<TitleScript>()!;
        Assert.True(_run.RunUntil(() => title.mInitFlag && title.TitleButton!.ActiveSelf, 2000), $"no touch button; state {title.mVerificationState}");
        _run.Step();
        Game = _run.World.FindComponent<GameMain>(includeInactive: true)!;
        // a player past the tutorial, with the village's first construction under way
        Dm.mTutorialCompleteFlag = true;
        Dm.mUniqueItemIndex = 6;
        Game.OfflineRewardOpening += _offered.Add;
        _run.Tap(_run.Find("LoadingLabel")!);
        Assert.True(_run.RunUntil(() => Game.mInitFlag, 200), "the game screen did not start");
        _run.Step(5);
        _offered.Clear();
    }

    public void Dispose() => _run.Dispose();

    private GameMain Game { get; }

    private static DataManager Dm => DataManager.instance;

    private static string SignInReply(long time, int result = 0) =>
        $"{{\"result\":{result},\"time\":{time},\"nick\":\"Hero\",\"token\":\"t9\"}}";

    private int SignIns => _http.To("/sign/").Count;

    private VillageInfo Building => Dm.vVillageDataList[BuildingType.Market];

    private void Build(float left, float total)
    {
        Building.BuildingFlag = true;
        Building.mBuildTime = total;
        Building.mBuildNowTime = left;
    }

    /// <summary>Minimised for <paramref name="seconds"/> (no frame runs meanwhile), then restored.</summary>
    private void Away(double seconds)
    {
        _run.World.SetPaused(true);
        _run.Time.Advance(seconds);
        _run.World.SetPaused(false);
    }

    private SelectPopup? Verdict() => _run.OpenSelectPopup();

    [Fact]
    public void An_hour_away_signs_in_again_and_grants_the_hour_once_when_the_server_answers()
    {
        Build(7200, 9000);
        var signIns = SignIns;
        var saved = _run.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
        var playTime = Dm.sTotalPlayLongTime;
        var held = false;
        _signIn = () =>
        {
            held = true;
            return SignInReply(Now + 3600);
        };

        Away(3600);
        Assert.False(QMTime.mInitFlag);
        Assert.True(Dm.mBackgroundCheck);
        Assert.Empty(_offered);
        Assert.True(_run.RunUntil(() => held && !Dm.mBackgroundCheck, 200));
        _run.Step(2);

        Assert.Equal(signIns + 1, SignIns);
        Assert.True(QMTime.mInitFlag);
        var gap = Assert.Single(_offered);
        Assert.InRange(gap, 3599, 3601);
        Assert.InRange(Building.mBuildNowTime, 7200 - 3601 - 5, 7200 - 3599);
        Assert.NotEqual(saved, _run.World.Platform.Preferences.GetString(DataManager.SaveDataKey));
        // play time does not count the time away
        Assert.InRange(Dm.sTotalPlayLongTime - playTime, 0, 5);

        // nothing more is granted for it: the loop runs on, and a short pause grants only its own seconds
        var left = Building.mBuildNowTime;
        _run.Step(40);
        Assert.Single(_offered);
        _signIn = () => SignInReply(Now + 3600 + 32);
        Away(30);
        Assert.True(_run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Assert.Single(_offered);
        Assert.InRange(Building.mBuildNowTime, left - 30 - 4, left - 29);
    }

    [Theory]
    [InlineData("{\"result\":-1}", "NetworkErrorTitleText")]
    [InlineData("{\"result\":-5}", "EmergencyCheckTitleText")]
    [InlineData("{\"result\":-6}", "NeedUpdateTitleText")]
    [InlineData("{\"result\":3}", "NetworkErrorTitleText")] // a verdict nobody knows
    [InlineData("{\"result\":-4,\"nick\":\"Hero\"}", "NetworkErrorTitleText")] // a refused token without a time
    [InlineData("{\"result\":0,\"nick\":\"Hero\"}", "NetworkErrorTitleText")] // an acceptance without a time
    public void A_verdict_that_leaves_the_clock_unseeded_offers_a_new_sign_in_on_ok(string first, string title)
    {
        var signIns = SignIns;
        _signIn = () => first;
        Away(900);
        Assert.True(_run.RunUntil(() => Verdict() is not null, 200));
        Assert.Equal(TextManager.GetText(title), Verdict()!.SelectTitleLabel.text);
        Assert.False(Verdict()!.mBackKeyButton.Enabled);
        // the loop waits: no periodic save, however long
        var saved = _run.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
        _run.Step(20 * 20);
        Assert.True(Dm.mBackgroundCheck);
        Assert.Equal(saved, _run.World.Platform.Preferences.GetString(DataManager.SaveDataKey));
        Assert.Empty(_offered);

        _signIn = () => SignInReply(Now + 900 + 20);
        Verdict()!.ClickYesButton();
        Assert.True(_run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Assert.Equal(signIns + 2, SignIns);
        Assert.InRange(Assert.Single(_offered), 919, 921);
    }

    [Fact]
    public void A_refused_token_with_a_time_runs_the_loop_on_without_granting_and_a_lost_connection_asks_first()
    {
        _signIn = () => "{\"result\":-4,\"nick\":\"Hero\",\"time\":" + (Now + 900) + "}";
        Away(900);
        Assert.True(_run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Assert.Empty(_offered);
        Assert.Equal(TextManager.GetText("SignTokenErrorText"), PopupManager.instance.PopupList.OfType<TextPopup>().Single().TextLabel.Text);

        // no connection at the return: the error dialog, whose OK signs in when the connection is back
        _run.World.Platform.Reachability = NetworkReachability.NotReachable;
        Away(700);
        Assert.True(_run.RunUntil(() => Verdict() is not null, 50));
        _run.World.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _signIn = () => SignInReply(Now + 900 + 700 + 10);
        Verdict()!.ClickYesButton();
        Assert.True(_run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Assert.Single(_offered);
    }

    [Fact]
    public void A_return_from_a_purchase_grants_at_once_without_a_sign_in()
    {
        Build(5000, 9000);
        var signIns = SignIns;
        Dm.misPurchasing = true;
        Away(700);
        Assert.False(Dm.mBackgroundCheck);
        Assert.True(QMTime.mInitFlag);
        Assert.InRange(Assert.Single(_offered), 699, 701);
        Assert.InRange(Building.mBuildNowTime, 4299, 4301);
        _run.Step(10);
        Assert.Equal(signIns, SignIns);
    }

    [Fact]
    public void The_pause_schedules_a_notice_for_what_is_left_of_each_construction_and_the_return_cancels_them()
    {
        var plugin = NativePlugin.For(_run.World);
        Build(100, 3600);
        _run.World.SetPaused(true);
        _run.Step();
        var notices = plugin.Notifications.ToList();
        Assert.Equal(2, notices.Count);
        var market = notices.Single(n => n.Id == Common.LocalPushIndex[(int)BuildingType.Market]);
        Assert.Equal((TextManager.GetText("LocalMarketTitle"), 100_000, "#B7883B"), (market.Title, market.DelayMilliseconds, market.Color));
        var reminder = notices.Single(n => n.Id is 0 or 1);
        Assert.Equal(86_400_000, reminder.DelayMilliseconds);
        Assert.Equal(TextManager.GetText(reminder.Id == 1 ? "LocalPushText2" : "LocalPushText1"), reminder.Comment);
        _run.World.SetPaused(false);
        _run.Step();
        Assert.Empty(plugin.Notifications);

        // notices off: nothing is scheduled
        Assert.True(_run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Dm.mNotiFlag = false;
        _run.World.SetPaused(true);
        _run.Step();
        Assert.Empty(plugin.Notifications);
        _run.World.SetPaused(false);
    }

    [Fact]
    public void The_back_key_opens_the_exit_dialog_whose_exit_saves_and_quits_once()
    {
        _run.World.Input.FeedBackKey();
        _run.Step(2);
        var exit = PopupManager.instance.GetPopup<ExitPopup>(PopupType.ExitPopup);
        Assert.NotNull(exit);
        // the back key closes it again, as any popup
        _run.World.Input.FeedBackKey();
        _run.Step(20);
        Assert.False(PopupManager.instance.IsOpened(PopupType.ExitPopup));

        _run.World.Input.FeedBackKey();
        _run.Step(20);
        Dm.addGold(12_345);
        var gold = Dm.sGold;
        _run.Tap(PopupManager.instance.GetPopup<ExitPopup>(PopupType.ExitPopup)!.Object.FindDescendant("ExitButton")!);
        Assert.True(_run.World.QuitRequested);
        Assert.True(Dm.mExitFlag);
        var saved = _run.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
        Dm.addGold(1);
        _run.World.Quit();
        Assert.Equal(saved, _run.World.Platform.Preferences.GetString(DataManager.SaveDataKey));

        // the save holds the gold of the moment of the exit
        Dm.ReadDataFile(false, null);
        Assert.Equal(gold, Dm.sGold);
    }
}
