/*
 * Drives the static CloudSaveManager and the DataManager callbacks through single cloud transfers,
 * in a NetWorld whose frames, clock and HTTP answers the tests control. SaveRequest or LoadRequest
 * sends a call, the test answers it, and stepping the world delivers a result code to the
 * installed callback, which here fills a list. Other tests hand result codes straight to
 * DataManager and check the popup, toast, gold and stored save that follow. The last test uses an
 * embedded server over real HTTP, and goes through registration, sign-in and the server-token
 * exchange before the cloud accepts a save.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using QMModel;
using QMNetwork;
using QMPopup;
using QMSocial;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Server;

namespace Vornish.Game.Tests.Server;

public sealed class CloudSaveTests : IDisposable
{
    /// <summary>
    /// A step is half a second of frame time, so 20 steps make the 10 s of the watcher test. The
    /// limit on a request is reached by moving Time.Milliseconds instead.
    /// </summary>
    private readonly NetWorld _n = new(dt: 0.5f);
    private readonly List<CloudResultCode> _saves = [];
    private readonly List<(CloudResultCode Code, byte[]? Data)> _loads = [];

    /// <summary>
    /// The callbacks are static and a save that ends clears its own, so they are installed here for
    /// each test, and again inside a test that saves twice.
    /// </summary>
    public CloudSaveTests()
    {
        _n.Dm.ReadDataFile(false, null);
        CloudSaveManager.SaveResultCallback = _saves.Add;
        CloudSaveManager.LoadResultCallback = (c, d) => _loads.Add((c, d));
    }

    public void Dispose() => _n.Dispose();

    /// <summary>
    /// Signed out, the access id is empty and SaveRequest returns false without reporting a code.
    /// Signed in, the id is the SHA-1 of player id, salt and a fixed suffix joined by underscores,
    /// written as 40 lowercase hex digits. Changing one of these parts would give the same player
    /// another id.
    /// </summary>
    [Fact]
    public void The_access_id_is_a_stable_hash_of_the_game_services_id_and_empty_while_signed_out()
    {
        Assert.Equal("", CloudSaveManager.GetAccessId());
        Assert.False(CloudSaveManager.SaveRequest([1, 2, 3]));
        Assert.Empty(_saves);

        _n.SignInGameServices();
        var id = SocialManager.instance.Platform.LocalUser.Id;
        var access = CloudSaveManager.GetAccessId();
        Assert.Matches("^[0-9a-f]{40}$", access);
        Assert.Equal(access, CloudSaveManager.GetAccessId());
        Assert.Equal(Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes($"{id}_{CloudSaveManager.AccessIdSalt}_vornishg"))), access);

        // The long play time comes back cut to its low 32 bits: 4,294,967,296 + 5 gives 5.
        _n.Dm.sTotalPlayLongTime = (1L << 32) + 5;
        Assert.Equal(5, CloudSaveManager.getTotalPlayTime());
    }

    /// <summary>
    /// While a save is in flight, a further save or load returns false and reports StillWorking at
    /// once, without ending the first. The first save still reports its own result later, so the
    /// list ends up with both codes.
    /// </summary>
    [Fact]
    public void A_second_transfer_within_10_s_is_still_working_and_an_error_page_ends_a_save_with_none()
    {
        _n.SignInGameServices();
        _n.Dm.UniqueID = "u";
        _n.Dm.mServerConfirmToken = "tok";
        QMAuth.Token = "srv";
        Assert.True(CloudSaveManager.SaveRequest([1, 2, 3]));
        var call = _n.Call(0);
        Assert.StartsWith("application/json", call.ContentType);
        Assert.StartsWith("{\"app\":\"vornishg\",\"os\":\"and\",\"appVersion\":", call.Body);
        // AQID is the Base64 form of the bytes 1, 2, 3, and the token is the one set in
        // mServerConfirmToken.
        Assert.EndsWith(",\"token\":\"tok\",\"bytes\":\"AQID\"}", call.Body);
        // the server token proves the game-services player; the body is as it was
        Assert.Equal("Bearer srv", call.Authorization);
        _n.Step();
        Assert.False(CloudSaveManager.SaveRequest([4]));
        Assert.False(CloudSaveManager.LoadRequest());
        Assert.Equal([CloudResultCode.StillWorking], _saves);
        Assert.Equal(CloudResultCode.StillWorking, _loads.Single().Code);

        // The status decides here: the body names a result of -5, yet the 400 reply is reported as
        // None. The end of the transfer also clears the handle and the callback.
        _n.Answer(call, "{\"result\":-5}", HttpStatusCode.BadRequest);
        _n.Step();
        Assert.Equal([CloudResultCode.StillWorking, CloudResultCode.None], _saves);
        Assert.Null(CloudSaveManager.m_currentHandle);
        Assert.Null(CloudSaveManager.SaveResultCallback);
    }

    [Fact]
    public void A_save_with_no_answer_in_10_s_fails_and_a_server_result_is_passed_on()
    {
        _n.SignInGameServices();
        CloudSaveManager.SaveRequest([1]);
        _n.Call(0);
        _n.Step();
        _n.Time.Milliseconds += 10_000;
        _n.Step();
        Assert.Equal([CloudResultCode.SaveFailed], _saves);

        // The ended save took its callback with it, so the next one needs it set again for its
        // result to arrive.
        CloudSaveManager.SaveResultCallback = _saves.Add;
        CloudSaveManager.SaveRequest([1]);
        _n.Answer(_n.Call(1), "{\"result\":-3}");
        _n.Step(2);
        Assert.Equal(CloudResultCode.LessPlayTime, _saves[^1]);
    }

    /// <summary>
    /// Unlike a save, a load that meets an error page reports no code, and it keeps the slot taken
    /// until 10 s have passed. After 2 s a save is refused with StillWorking; 9 s later, past the
    /// limit, it goes out as the second call.
    /// </summary>
    [Fact]
    public void A_load_answered_with_an_error_page_reports_nothing_and_blocks_for_10_s()
    {
        _n.SignInGameServices();
        Assert.True(CloudSaveManager.LoadRequest());
        var call = _n.Call(0);
        Assert.Contains("&token=", call.Url);
        Assert.Null(call.Authorization); // no server token yet: none is sent
        _n.Step();
        _n.Answer(call, "down", HttpStatusCode.InternalServerError);
        _n.Step();
        Assert.Empty(_loads);

        _n.Time.Milliseconds += 2_000;
        Assert.False(CloudSaveManager.SaveRequest([1]));
        Assert.Equal([CloudResultCode.StillWorking], _saves);
        _n.Time.Milliseconds += 9_000;
        Assert.True(CloudSaveManager.SaveRequest([1]));
        _n.Call(1);
    }

    /// <summary>
    /// Result 0 counts as a load only if the bytes are present, not empty and valid Base64;
    /// otherwise it becomes LoadFailed. The result -3 is passed on as its code, while 3 or a reply
    /// without a result gives no report. LoadRequest sends its call here without a sign-in, whereas
    /// SaveRequest refuses while signed out.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":0}", CloudResultCode.LoadFailed)]
    [InlineData("{\"result\":0,\"bytes\":\"\"}", CloudResultCode.LoadFailed)]
    [InlineData("{\"result\":0,\"bytes\":\"not base64!\"}", CloudResultCode.LoadFailed)]
    [InlineData("{\"result\":0,\"bytes\":\"AQID\",\"token\":\"t2\"}", CloudResultCode.LoadSuccess)]
    [InlineData("{\"result\":-3}", CloudResultCode.LessPlayTime)]
    [InlineData("{\"result\":3}", null)]
    [InlineData("{\"nothing\":1}", null)]
    public void A_load_reply_becomes_one_report_or_none(string reply, CloudResultCode? expected)
    {
        CloudSaveManager.LoadRequest();
        _n.Answer(_n.Call(0), reply);
        _n.Step(2);
        if (expected is null)
        {
            Assert.Empty(_loads);
            return;
        }
        var (code, data) = Assert.Single(_loads);
        Assert.Equal(expected, code);
        // Data and token come only with success: t2 is then kept in mLoadConfirmToken, which stays
        // empty for the reported failures.
        Assert.Equal(expected == CloudResultCode.LoadSuccess ? [1, 2, 3] : null, data);
        Assert.Equal(expected == CloudResultCode.LoadSuccess ? "t2" : "", _n.Dm.mLoadConfirmToken);
    }

    [Fact]
    public void The_result_texts_of_an_upload_and_a_download()
    {
        var dm = _n.Dm;
        dm.CloudSaveDataCallback(CloudResultCode.UnknownError);
        Assert.Equal(TextManager.GetText("SaveFailedText"), LastMessage());
        _n.Step(60);
        dm.CloudLoadDataCallback(CloudResultCode.UnknownError, null);
        Assert.Equal(TextManager.GetText("LoadFailedText"), LastMessage());
        _n.Step(60);
        // These three codes must open no box, so the popup count has to stay where it is. Less
        // play time on a load is told by a toast instead.
        var boxes = PopupManager.instance.PopupList.Count;
        dm.CloudLoadDataCallback(CloudResultCode.LessPlayTime, null);
        dm.CloudSaveDataCallback(CloudResultCode.StillWorking);
        dm.CloudLoadDataCallback(CloudResultCode.NotCompatible, null);
        Assert.Equal(boxes, PopupManager.instance.PopupList.Count);
        Assert.Contains(TextManager.GetText("LoadLessPlayTimeText"), Toasts());
    }

    [Fact]
    public void A_result_that_never_comes_gives_the_watchers_failure_toast_after_10_s()
    {
        var dm = _n.Dm;
        dm.TouchBlock(true, true);
        dm.savingTimeoutProcess();
        dm.CloudSaveDataCallback(CloudResultCode.StillWorking);
        // The flag is raised by hand so that the watcher still has something to wait for. After 20
        // steps, or 10 s, it is still up; the next two steps pass the limit, where the watcher
        // drops it, frees the screen and shows the toast.
        dm.savingflag = true;
        _n.Step(20);
        Assert.True(dm.savingflag);
        _n.Step(2);
        Assert.False(dm.savingflag);
        Assert.False(dm.mTouchBlockFlag);
        Assert.Contains(TextManager.GetText("SaveFailedText"), Toasts());
    }

    [Fact]
    public void A_download_that_does_not_decipher_changes_neither_the_state_nor_the_local_save()
    {
        var dm = _n.Dm;
        dm.sGold = 777;
        dm.SaveDataFile();
        var stored = _n.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
        // The code says LoadSuccess, so the failure can only come from the five bytes themselves.
        // NotSaveFlag and the quit request are checked below because a load that is taken sets the
        // flag and then quits the game.
        dm.CloudLoadDataCallback(CloudResultCode.LoadSuccess, [1, 2, 3, 4, 5]);
        Assert.Equal(TextManager.GetText("LoadFailedText"), LastMessage());
        Assert.Equal(777, dm.sGold);
        Assert.Equal(stored, _n.World.Platform.Preferences.GetString(DataManager.SaveDataKey));
        Assert.False(dm.NotSaveFlag);
        _n.Step(10);
        Assert.False(_n.World.QuitRequested);
    }

    [Fact]
    public void A_download_a_newer_version_made_asks_for_that_version_and_changes_neither_the_state_nor_the_local_save()
    {
        var dm = _n.Dm;
        dm.sGold = 777;
        dm.SaveDataFile();
        var stored = _n.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
        // the stream with fields a later version appended after the last one this version knows
        var plain = DataManager.DecryptFile(Convert.FromBase64String(stored));
        // The extra bytes follow a complete stream that holds 777 gold, while the game and its
        // local save move on to 778. A load that was applied would therefore show as 777.
        var download = SaveCipher.Shared.Encrypt([.. plain, 7, 0, 0, 0, 1]);
        dm.sGold = 778;
        dm.SaveDataFile();
        stored = _n.World.Platform.Preferences.GetString(DataManager.SaveDataKey);

        dm.CloudLoadDataCallback(CloudResultCode.LoadSuccess, download);
        Assert.Equal(TextManager.GetText("AppVersionErrorText"), LastMessage());
        Assert.Equal(778, dm.sGold);
        Assert.Equal(stored, _n.World.Platform.Preferences.GetString(DataManager.SaveDataKey));
        _n.Step(10);
        Assert.False(_n.World.QuitRequested);
    }

    [Fact]
    public async Task A_save_and_a_load_through_the_embedded_server_bring_the_state_back_and_restart()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-cloud-").FullName;
        await using var server = await EmbeddedServer.StartAsync(dir);
        // small frames, each a little real time: a cold loopback reply must not be outrun by the 5 s of frame time
        using var n = new NetWorld(dt: 1f / 60f, http: TestHttp.Real());
        GameBoot.UseServer(n.World, server.BaseUrl);
        var dm = n.Dm;
        dm.ReadDataFile(false, null);
        n.SignInGameServices();

        var registered = new List<bool>();
        NetworkManager.instance.Web_Request(new Web_RegistPushToken(registered.Add), false);
        Assert.True(RunUntil(n, () => registered.Count > 0));
        string? reply = null;
        NetworkManager.instance.DirectWeb_Request(SignInReply.URL(), (_, t) => reply = t);
        Assert.True(RunUntil(n, () => reply is not null));
        Assert.True(registered[0]);
        // The token of the sign-in reply is what later save bodies carry as their confirm token,
        // so a reply without one stops the test here.
        dm.mServerConfirmToken = SignInReply.Parse(reply!)?.token ?? throw new InvalidOperationException(reply);

        // without the server token of the exchange the cloud is closed, even to the device's own player
        var refused = new List<CloudResultCode>();
        CloudSaveManager.SaveResultCallback = refused.Add;
        Assert.True(CloudSaveManager.SaveRequest([1, 2, 3]));
        Assert.True(RunUntil(n, () => refused.Count > 0));
        Assert.Equal([CloudResultCode.TokenMissMatch], refused);
        // The exchange runs over real HTTP, so the test waits for the token; a save sent before it
        // is refused, as just shown.
        QMAuth.Instance!.StartRequest();
        Assert.True(RunUntil(n, () => QMAuth.Token != ""));

        dm.sGold = 12_345;
        dm.sTotalPlayLongTime = 600;
        dm.SaveDataFile();
        var bytes = Convert.FromBase64String(n.World.Platform.Preferences.GetString(DataManager.SaveDataKey));
        CloudSaveManager.SaveResultCallback = dm.CloudSaveDataCallback;
        // The watcher is started ahead of the request, and the wait ends when savingflag falls.
        // The popup text then tells a real success from the watcher giving up.
        dm.savingTimeoutProcess();
        Assert.True(CloudSaveManager.SaveRequest(bytes));
        Assert.True(RunUntil(n, () => !dm.savingflag));
        Assert.Equal(TextManager.GetText("SaveSuccessedText"), LastMessage());
        n.Step(60);

        // With 1 gold in memory, 12,345 can only come from the loaded copy.
        dm.sGold = 1;
        CloudSaveManager.LoadResultCallback = dm.CloudLoadDataCallback;
        dm.loadingTimeoutProcess();
        Assert.True(CloudSaveManager.LoadRequest());
        Assert.True(RunUntil(n, () => !dm.loadingflag));
        Assert.Equal(12_345, dm.sGold);
        // A load that is taken sets NotSaveFlag, and SaveDataFile then leaves the store alone. The
        // attempt with 5 gold below shows it: the loaded save stays in place until the game quits.
        Assert.True(dm.NotSaveFlag);
        Assert.Equal("", dm.mLoadConfirmToken);
        Assert.Equal(TextManager.GetText("SafetyLoadCommentText"), LastMessage());
        var kept = n.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
        dm.sGold = 5;
        dm.SaveDataFile();
        Assert.Equal(kept, n.World.Platform.Preferences.GetString(DataManager.SaveDataKey));

        Assert.True(RunUntil(n, () => n.World.QuitRequested, 100));
        // Stopped by hand because the data folder is deleted next, before the disposal at the end
        // of the method.
        await server.StopAsync();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The condition is tested before each frame and once more after the last, so one that already
    /// holds costs no frame. At 1/60 s a frame, the default 600 frames are 10 s.
    /// </summary>
    private static bool RunUntil(NetWorld n, Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            n.Step();
        }
        return condition();
    }

    /// <summary>
    /// Takes the last text popup in the list, whether or not it is still visible.
    /// </summary>
    private static string? LastMessage() => PopupManager.instance.PopupList.OfType<TextPopup>().LastOrDefault()?.TextLabel.Text;

    private static List<string> Toasts() => TestScreen.Toasts();
}
