/*
 * Boots a whole game against a scripted HTTP route whose auth-code service is down, brings it past
 * the title to the game screen, and then checks how cloud saves get their server token. The route
 * plays the server's side: an auth code is exchanged for a token, and the cloud accepts an upload
 * only under that token. The tests may flip _servicesDown, start a save by button or by purchase,
 * and read the outcome from the popup, QMAuth.Token and the calls recorded by _http.
 */
using System.Net;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Tests.Server;

namespace Vornish.Game.Tests.Connection;

/// <summary>
/// The cloud buttons of a game that started while the server's game-services stand-in was down: the
/// server token could not be had at the start, and the cloud serves only under it.
/// </summary>
public sealed class CloudTokenFlowTests : IDisposable
{
    private const string Base = "http://token.test/prod/";
    private const string Code = "4/fresh-code-0123";

    private readonly TestHttp _http = new();
    private readonly GameRun _run;
    /// <summary>
    /// Volatile because the test writes it while the route reads it on a transfer's thread.
    /// </summary>
    private volatile bool _servicesDown = true;

    public CloudTokenFlowTests()
    {
        // The route is evaluated per request, so a change of _servicesDown counts from the next
        // auth-code call. The path with the double slash has to match as written, or the exchange
        // would fall to the last arm, which answers result 0 but gives no token.
        _http.Route = c => c.Path switch
        {
            "/prod/sign/sign" => new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}"),
            "/prod/sign/" => new TestHttp.Reply("{\"result\":0,\"time\":1760000000,\"nick\":\"Hero\",\"token\":\"t9\"}"),
            "/prod/games/authcode" => _servicesDown
                ? new TestHttp.Reply("Service Unavailable", HttpStatusCode.ServiceUnavailable)
                : new TestHttp.Reply("{\"result\":0,\"code\":\"" + Code + "\"}"),
            "/prod//profiles/auth" => new TestHttp.Reply(c.Query("auth") == Code ? "{\"result\":0,\"token\":\"srv\"}" : "{\"result\":-1}"),
            // the cloud takes only the token of an exchange
            "/prod/cloudsave/cloudsave" => new TestHttp.Reply(c.Authorization == "Bearer srv" ? "{\"result\":0}" : "{\"result\":-4}"),
            _ => new TestHttp.Reply("{\"result\":0}"),
        };
        // A frame is 0.05 s, so 2000 frames below are 100 s and 200 frames are 10 s.
        _run = new GameRun(_http, serverUrl: Base, dt: 0.05f, quietSounds: true);
        _run.Options.Scene = Vornish.Game.Town.Start.LogoScript.NextSceneName;
        _run.Boot();
        var title = _run.World.FindComponent<Vornish.Game.Town.Start.TitleScript>()!;
        Assert.True(_run.RunUntil(() => title.mInitFlag && title.TitleButton!.ActiveSelf, 2000), $"no touch button; state {title.mVerificationState}");
        _run.Step();
        var game = _run.World.FindComponent<Vornish.Game.Town.GameMain>(includeInactive: true)!;
        DataManager.instance.mTutorialCompleteFlag = true;
        _run.Tap(_run.Find("LoadingLabel")!);
        Assert.True(_run.RunUntil(() => game.mInitFlag, 200), "the game screen did not start");
        _run.Step(5);
        // Popups left from the start are closed, and given 20 frames to go, so that a test meets
        // only its own.
        PopupManager.instance.CloseAllPopup();
        _run.Step(20);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Only a visible popup counts, so a closed one still in the list is not taken for the answer.
    /// </summary>
    private static string? LastMessage() => PopupManager.instance.PopupList.OfType<TextPopup>().LastOrDefault(p => p.Object.ActiveSelf)?.TextLabel.Text;

    [Fact]
    public void A_cloud_save_without_a_server_token_gets_one_first_instead_of_being_turned_away()
    {
        var dm = DataManager.instance;
        Assert.True(QMSocial.SocialManager.instance.m_bLoginFlag);
        Assert.Equal("", QMAuth.Token);
        // the server is back; the token renewal's minute has not come round yet
        _servicesDown = false;

        _run.Tap(_run.Find("PreferenceButton")!);
        _run.Step(10);
        _run.Tap(_run.Find("CloudSaveButton")!);
        Assert.True(_run.RunUntil(() => !dm.savingflag, 200));
        _run.Step(5);
        Assert.Equal(TextManager.GetText("SaveSuccessedText"), LastMessage());
        Assert.Equal("srv", QMAuth.Token);
        Assert.Equal("Bearer srv", _http.To("/cloudsave/cloudsave")[^1].Authorization);
        Assert.False(dm.mTouchBlockFlag);
    }

    [Fact]
    public void The_upload_after_a_purchase_gets_a_server_token_first_too()
    {
        var dm = DataManager.instance;
        Assert.Equal("", QMAuth.Token);
        _servicesDown = false;
        var cash = dm.sCash;

        Vornish.Services.Store.SandboxStore.For(_run.World).Settings.Outcome = Vornish.Services.Store.SandboxOutcome.Approve;
        QMStore.Purchaser.BuyProductID(QMStore.Purchaser.IAPProduct.GEM_03, "x");
        // Both conditions are needed: the cash shows that the purchase was granted, the recorded
        // call that its save was also sent to the cloud.
        Assert.True(_run.RunUntil(() => dm.sCash > cash && _http.To("/cloudsave/cloudsave").Count > 0, 200), "the purchase is not uploaded");
        Assert.Equal("Bearer srv", _http.To("/cloudsave/cloudsave")[^1].Authorization);
        Assert.Equal("srv", QMAuth.Token);
    }

    [Fact]
    public void A_cloud_save_whose_token_cannot_be_had_still_answers_once()
    {
        var dm = DataManager.instance;
        // the stand-in is still down: the save goes without a token and the server's refusal is shown
        _run.Tap(_run.Find("PreferenceButton")!);
        _run.Step(10);
        _run.Tap(_run.Find("CloudSaveButton")!);
        // The wait is 400 frames, or 20 s, as the token is tried for before the upload goes out.
        // The upload then lacks the token and gets -4, which the player sees as the sign-token
        // error; the single recorded call shows that the refusal starts no second upload.
        Assert.True(_run.RunUntil(() => !dm.savingflag, 400));
        _run.Step(5);
        Assert.Equal(TextManager.GetText("SignTokenErrorText"), LastMessage());
        Assert.Single(_http.To("/cloudsave/cloudsave"));
        Assert.False(dm.mTouchBlockFlag);
    }
}
