using QMDefine;
using QMModel;
using QMNetwork;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Flow;

/// <summary>The title's sign-in against a scripted server: each verdict, the retries and the logo before it.</summary>
public sealed class TitleFlowTests : IDisposable
{
    private const string Base = "http://title.test/prod/";
    private const long Now = 1_760_000_000;

    private readonly TestHttp _http = new();
    private readonly GameRun _run;
    private Func<string>? _signIn;

    public TitleFlowTests()
    {
        _http.Route = c => c.Path switch
        {
            "/prod/sign/sign" => new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}"),
            "/prod/sign/" => _signIn is null ? null : new TestHttp.Reply(_signIn()),
            "/prod//profiles/auth" => new TestHttp.Reply("{\"result\":0,\"token\":\"srv\"}"),
            _ => null,
        };
        // scripted replies come at once: coarse frames keep the tests quick
        _run = new GameRun(_http, serverUrl: Base, dt: 0.05f, quietSounds: true);
    }

    public void Dispose() => _run.Dispose();

    private TitleScript Title => _run.World.FindComponent<TitleScript>()!;

    /// <summary>Boots straight into the title scene and runs until the first sign-in has been answered and handled.</summary>
    private TitleScript SignIn(string reply)
    {
        _signIn = () => reply;
        _run.Options.Scene = LogoScript.NextSceneName;
        _run.Boot();
        Assert.True(_run.RunUntil(() => _http.To("/sign/").Any(c => c.Replied), 600), $"no sign-in; state {Title.mVerificationState}");
        // the frames wait for the reply, and the request's touch block stands until the frame takes it
        Assert.True(_run.RunUntil(() => !DataManager.instance.mTouchBlockFlag, 200), "the sign-in's touch block stayed");
        _run.Step(3);
        return Title;
    }

    private static string Text(string key) => TextManager.GetText(key);

    /// <summary>Boots into the title and takes the connection away while the registration is on its way.</summary>
    private void NoConnectionAtTheSignIn()
    {
        _signIn = null;
        _run.Options.Scene = LogoScript.NextSceneName;
        _run.Boot();
        // the registration is on its way; the sign-in goes out in the frame its answer comes
        Assert.True(_run.RunUntil(() => Title.mVerificationState == VerificationState.RegistUUID, 600));
        _run.World.Platform.Reachability = NetworkReachability.NotReachable;
        Assert.True(_run.RunUntil(() => Title.mVerificationState != VerificationState.RegistUUID, 60));
    }

    [Theory]
    [InlineData(0, true, null, false)]
    [InlineData(-7, true, "NeedUpdateTitleText", false)]
    [InlineData(-6, false, "NeedUpdateTitleText", true)]
    [InlineData(-5, false, "EmergencyCheckTitleText", true)]
    [InlineData(-1, false, "NetworkErrorTitleText", true)]
    public void Each_verdict_shows_its_notice_and_lets_the_player_in_or_not(int result, bool enters, string? title, bool single)
    {
        var extra = result is 0 or -7 ? $",\"time\":{Now},\"nick\":\"Hero\",\"token\":\"t9\",\"days3\":1,\"week\":0" : "";
        var script = SignIn($"{{\"result\":{result}{extra}}}");
        Assert.Equal(enters, script.TitleButton!.ActiveSelf);
        Assert.Equal(enters, script.LoadingLabel!.ActiveSelf);
        Assert.Equal(VerificationState.Signing, script.mVerificationState);
        Assert.False(DataManager.instance.mTouchBlockFlag);
        var popup = _run.OpenSelectPopup();
        if (title is null)
        {
            Assert.Null(popup);
        }
        else
        {
            Assert.Equal(Text(title), popup!.SelectTitleLabel.text);
            Assert.Equal(single, popup.SingleOkay.ActiveSelf);
            Assert.False(popup.mBackKeyButton.Enabled);
        }
        var dm = DataManager.instance;
        if (enters)
        {
            Assert.Equal("Hero", dm.mNickName);
            Assert.Equal("t9", dm.mServerConfirmToken);
            Assert.True(QMTime.mInitFlag);
            Assert.Equal(Now, QMTime.m_startSecond);
            Assert.True(dm.ServerUseDays3Flag);
            Assert.False(dm.ServerUseWeekFlag);
            Assert.True(_run.RunUntil(() => QMAuth.Token == "srv", 60));
        }
        else
        {
            Assert.False(QMTime.mInitFlag);
            Assert.Empty(_http.To("/profiles/auth"));
        }
    }

    [Theory]
    [InlineData(-1, "NetworkErrorTitleText")]
    [InlineData(-5, "EmergencyCheckTitleText")]
    [InlineData(-6, "NeedUpdateTitleText")]
    public void A_notice_the_title_cannot_go_on_without_waits_for_its_buttons_under_the_back_key(int result, string title)
    {
        SignIn($"{{\"result\":{result}}}");
        // a player past the tutorial, whose back key the title hands to the popups
        DataManager.instance.mTutorialCompleteFlag = true;
        _run.Step(30);
        var popup = _run.OpenSelectPopup()!;
        Assert.Equal(Text(title), popup.SelectTitleLabel.text);
        _run.Finger.Back();
        _run.Finger.Back();
        _run.Step(30);
        Assert.Same(popup, _run.OpenSelectPopup());
        Assert.False(popup.IsClosing);
    }

    [Fact]
    public void Without_connection_the_error_popup_keeps_its_retry_through_the_back_key()
    {
        NoConnectionAtTheSignIn();
        DataManager.instance.mTutorialCompleteFlag = true;
        _run.Step(30);
        var popup = _run.OpenSelectPopup()!;
        Assert.Equal(Text("NetworkErrorTitleText"), popup.SelectTitleLabel.text);

        // closed by the back key, nothing would ever sign in again
        _run.Finger.Back();
        _run.Step(30);
        Assert.Same(popup, _run.OpenSelectPopup());

        _run.World.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _signIn = () => $"{{\"result\":0,\"time\":{Now},\"nick\":\"Hero\"}}";
        _run.Finger.Tap(popup.SingleOkay.GetComponentInChildren<QMButton>()!.Object);
        Assert.True(_run.RunUntil(() => Title.TitleButton!.ActiveSelf, 200), $"state {Title.mVerificationState}");
    }

    [Fact]
    public void The_update_notices_buttons_open_the_store_page_or_just_close()
    {
        var script = SignIn($"{{\"result\":-7,\"time\":{Now},\"nick\":null}}");
        Assert.Equal("empty", DataManager.instance.mNickName);
        _run.Step(30); // the dialog's waits count the fixed step
        script.NeedUpdateNo();
        _run.Step(30);
        Assert.Null(_run.OpenSelectPopup());
        Assert.Empty(_run.World.Platform.Browser.Opened);
        script.NeedUpdateYes();
        Assert.Equal([ServerAddresses.StorePageURL], _run.World.Platform.Browser.Opened);
        // the maintenance notice sends Korean players to the community page only
        script.EmergencyYes();
        Assert.Single(_run.World.Platform.Browser.Opened);
    }

    [Fact]
    public void A_token_mismatch_lets_the_player_in_without_seeding_the_clock_when_the_reply_has_no_time()
    {
        var script = SignIn("{\"result\":-4,\"nick\":\"Hero\"}");
        Assert.True(script.TitleButton!.ActiveSelf);
        Assert.False(QMTime.mInitFlag);
        Assert.Equal("Hero", DataManager.instance.mNickName);
        Assert.Equal(Text("SignTokenErrorText"), PopupManager.instance.PopupList.OfType<TextPopup>().Single().TextLabel.Text);
        Assert.NotEqual("", _run.World.Platform.Preferences.GetString(DataManager.SaveDataKey));
        Assert.Empty(_http.To("/profiles/auth"));
    }

    [Theory]
    [InlineData("{\"nick\":\"Hero\"}")]
    [InlineData("<html>502</html>")]
    [InlineData("{\"result\":0,\"nick\":\"Hero\"}")]
    [InlineData("{\"result\":\"zero\"}")]
    [InlineData("{\"result\":0,\"time\":1766000000000,\"nick\":\"Hero\"}")] // milliseconds: no calendar time
    public void A_reply_without_a_usable_result_is_sent_again_after_a_short_delay_not_in_the_same_frame(string reply)
    {
        var script = SignIn(reply);
        Assert.Equal(VerificationState.SignTry, script.mVerificationState);
        Assert.False(script.TitleButton!.ActiveSelf);
        Assert.Single(_http.To("/sign/"));
        _run.Step(10); // half a second
        _http.Settle(_run.World.Platform.Http);
        Assert.Single(_http.To("/sign/"));
        _signIn = () => $"{{\"result\":0,\"time\":{Now},\"nick\":\"Hero\"}}";
        Assert.True(_run.RunUntil(() => script.TitleButton.ActiveSelf, 200));
        Assert.Equal(2, _http.To("/sign/").Count);
    }

    [Fact]
    public void A_server_that_failed_itself_is_said_to_have_failed_at_registration_and_at_sign_in()
    {
        var failed = new TestHttp.Reply("{\"result\":-500}", System.Net.HttpStatusCode.ServiceUnavailable);
        var registered = false;
        var signedIn = false;
        _http.Route = c => c.Path switch
        {
            "/prod/sign/sign" => registered ? new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}") : failed,
            "/prod/sign/" => signedIn ? new TestHttp.Reply($"{{\"result\":0,\"time\":{Now},\"nick\":\"Hero\"}}") : failed,
            _ => null,
        };
        _run.Options.Scene = LogoScript.NextSceneName;
        _run.Boot();
        Assert.True(_run.RunUntil(() => _run.OpenSelectPopup() is not null, 600), $"no popup; state {Title.mVerificationState}");
        var script = Title;
        Assert.Equal(VerificationState.RegistGuidePopupWait, script.mVerificationState);
        var popup = _run.OpenSelectPopup()!;
        Assert.Equal(Text("NetworkErrorTitleText"), popup.SelectTitleLabel.text);
        Assert.Equal(Text("ServerFailedCommentText"), popup.SelectCommentLabel.text);
        Assert.NotEqual(Text("NetworkErrorCommentText"), popup.SelectCommentLabel.text);

        registered = true;
        script.NetworkErrorPopupCallback();
        Assert.True(_run.RunUntil(() => script.mVerificationState == VerificationState.SignGuidePopupWait, 600), $"state {script.mVerificationState}");
        Assert.True(_run.RunUntil(() => _run.OpenSelectPopup() is not null, 60));
        Assert.Equal(Text("ServerFailedCommentText"), _run.OpenSelectPopup()!.SelectCommentLabel.text);
        Assert.False(script.TitleButton!.ActiveSelf);

        // OK tries again, and a server that works again lets the player in
        signedIn = true;
        script.NetworkErrorPopupCallback();
        Assert.True(_run.RunUntil(() => script.TitleButton.ActiveSelf, 200));
        Assert.Equal(2, _http.To("/sign/").Count);
    }

    [Fact]
    public void Without_connection_at_the_sign_in_the_error_popup_waits_for_OK()
    {
        NoConnectionAtTheSignIn();
        _run.Step(3);
        var script = Title;
        Assert.Equal(VerificationState.SignGuidePopupWait, script.mVerificationState);
        Assert.Equal(Text("NetworkErrorTitleText"), _run.OpenSelectPopup()!.SelectTitleLabel.text);

        _run.World.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _signIn = () => $"{{\"result\":0,\"time\":{Now},\"nick\":\"Hero\"}}";
        script.NetworkErrorPopupCallback();
        Assert.Equal(VerificationState.SignTry, script.mVerificationState);
        Assert.True(_run.RunUntil(() => script.TitleButton!.ActiveSelf, 200));
    }

    [Fact]
    public void The_back_key_during_the_touch_block_skips_the_frame_s_sign_in_step()
    {
        _signIn = null;
        _run.Options.Scene = LogoScript.NextSceneName;
        _run.Boot();
        // the answer to the registration is taken at the start of a frame, and that frame sends the
        // sign-in: once it is out (held unanswered), start over at SignTry
        Assert.True(_run.RunUntil(() => _http.To("/sign/").Count == 1, 600));
        var script = Title;
        script.mVerificationState = VerificationState.SignTry;
        DataManager.instance.TouchBlock(true, false);
        _run.World.Input.FeedBackKey();
        _run.Step();
        Assert.Equal(VerificationState.SignTry, script.mVerificationState);
        _run.Step();
        Assert.Equal(VerificationState.Signing, script.mVerificationState);
    }

    [Fact]
    public void The_logo_takes_the_saved_language_plays_once_and_loads_the_title_about_2_2_s_later()
    {
        _run.World.Platform.Preferences.SetInt(TextManager.LanguagePreference, (int)QMCountryCode.JP);
        _run.Boot();
        var logo = _run.World.FindComponent<LogoScript>()!;
        var frames = 0;
        while (_run.World.ActiveSceneName == LogoScript.SceneName && frames < 100)
        {
            _run.Step();
            frames++;
        }
        Assert.True(logo.IsDestroyed);
        Assert.InRange(frames * 0.05f, 2.2f, 2.35f);
        Assert.Equal(QMCountryCode.JP, DataManager.instance.m_eCountryCode);
        var title = Title;
        _run.Step(40);
        Assert.Same(title, Title); // loaded once
        var shown = Title.TitleSprites.Where(s => s!.Object.ActiveSelf).Select(s => s!.SpriteName).ToList();
        Assert.Equal(["title_logo_jp"], shown);
        Assert.Equal(2, TitleScript.LogoIndex(QMCountryCode.JP));
        Assert.Equal(TitleScript.LogoIndex(QMCountryCode.TW), TitleScript.LogoIndex(QMCountryCode.CN));
        Assert.Equal(3, TitleScript.LogoIndex(QMCountryCode.US));
    }

    /// <summary>
    /// From the logo's end each step of the start is taken in the frame its answer comes: the title
    /// starts in the frame that loads it, the game services answer with the code asked for at their
    /// activation the second after, and that frame registers (their answer comes from a routine,
    /// after the title's frame call), the registration's answer is taken at the start of the frame
    /// after, which signs in, and the sign-in's answer shows the button.
    /// </summary>
    [Fact]
    public void From_the_logo_each_step_of_the_start_follows_in_the_frame_after_the_one_before()
    {
        _signIn = () => $"{{\"result\":0,\"time\":{Now},\"nick\":\"Hero\"}}";
        _run.Boot();
        int? loaded = null, answered = null, registering = null, signing = null, shown = null;
        for (var frame = 1; shown is null && frame < 200; frame++)
        {
            StepWithRepliesIn();
            if (loaded is null && _run.World.ActiveSceneName == LogoScript.NextSceneName)
            {
                Assert.True(Title.mInitFlag, "the title had not started in the frame that loaded it");
                loaded = frame;
            }
            if (loaded is null)
            {
                continue;
            }
            answered ??= QMSocial.SocialManager.instance.m_bConnectCompleteFlag ? frame : null;
            registering ??= Title.mVerificationState == VerificationState.RegistUUID ? frame : null;
            signing ??= Title.mVerificationState == VerificationState.Signing ? frame : null;
            shown ??= Title.TitleButton!.ActiveSelf ? frame : null;
        }
        // the one-second wait in frames of 0.05 s
        Assert.InRange(answered!.Value - loaded!.Value, 20, 21);
        Assert.Equal((answered, answered + 1, answered + 2), (registering, signing, shown));
        Assert.Single(_http.To("/games/authcode"));
    }

    /// <summary>
    /// The registration's answer, taken at the start of a frame, sends the sign-in there, before the
    /// frame's calls (a probe woken before the title looks): the sign-in's answer has the whole frame
    /// to come back in.
    /// </summary>
    [Fact]
    public void The_sign_in_goes_out_where_the_registration_s_answer_is_taken_before_the_frame_s_calls()
    {
        _signIn = () => $"{{\"result\":0,\"time\":{Now},\"nick\":\"Hero\"}}";
        var probe = _run.World.CreateObject("StateProbe");
        probe.KeepAcrossLoads = true;
        var seen = probe.AddComponent<TitleStateProbe>();
        _run.Options.Scene = LogoScript.NextSceneName;
        _run.Boot();
        Assert.True(_run.RunUntil(() => Title.mVerificationState == VerificationState.RegistUUID, 600));
        Assert.True(_run.RunUntil(() => Title.mVerificationState != VerificationState.RegistUUID, 60));
        Assert.Equal(VerificationState.Signing, seen.State);
    }

    private sealed class TitleStateProbe : Component
    {
        public VerificationState? State;

        protected override void Update() => State = World.FindComponent<TitleScript>()?.mVerificationState;
    }

    // a frame once every transfer sent has its reply waiting for the frame loop
    private void StepWithRepliesIn()
    {
        var http = _run.World.Platform.Http;
        Assert.True(Waits.Until(() => http.AwaitingReply == 0), "a reply never reached the frame loop");
        _run.Host.StepOne();
    }

    [Fact]
    public void A_language_change_saves_once_then_saves_nothing_while_the_game_reloads_from_the_logo()
    {
        var script = SignIn($"{{\"result\":0,\"time\":{Now},\"nick\":\"Hero\"}}");
        Assert.True(script.TitleButton!.ActiveSelf);
        var dm = DataManager.instance;
        var prefs = _run.World.Platform.Preferences;
        dm.m_eCountryCode = QMCountryCode.KR;
        prefs.SetInt(TextManager.LanguagePreference, (int)QMCountryCode.KR);
        dm.sGold = 4321;
        dm.ChangeLanguage();
        var saved = prefs.GetString(DataManager.SaveDataKey);
        dm.sGold = 1;
        dm.SaveDataFile();
        Assert.Equal(saved, prefs.GetString(DataManager.SaveDataKey));

        _run.Step();
        Assert.Equal(LogoScript.SceneName, _run.World.ActiveSceneName);
        Assert.True(_run.RunUntil(() => _run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 400));
        Assert.Equal(4321, dm.sGold);
        Assert.Equal("title_logo_kr", _run.World.FindComponent<TitleScript>()!.TitleSprites.Single(t => t!.Object.ActiveSelf)!.SpriteName);
        Assert.Equal(2, _http.To("/sign/sign").Count);
        Assert.Contains("\"uuid\":\"dev-1\"", _http.To("/sign/sign")[1].Body);
        Assert.Equal(saved, prefs.GetString(DataManager.SaveDataKey));
    }
}
