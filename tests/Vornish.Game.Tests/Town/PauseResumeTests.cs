using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Town;
using Vornish.Services.Native;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// The game screen going to the background and back (the window minimised and restored) against a
/// scripted server, headless on manual time: the re-sign-in, the time away granted once, the
/// verdicts that keep the loop waiting, the notices, and the exit dialog.
/// </summary>
public sealed class PauseResumeTests : IDisposable
{
    private readonly PauseGameScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private GameRun Run => _screen.Run;

    private List<int> Offered => _screen.Offered;

    private const long Now = PauseGameScreen.Now;

    private static DataManager Dm => DataManager.instance;

    private static string SignInReply(long time, int result = 0) => PauseGameScreen.Reply(time, result);

    private int SignIns => _screen.Http.To("/sign/").Count;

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
        Run.World.SetPaused(true);
        Run.Time.Advance(seconds);
        Run.World.SetPaused(false);
    }

    private SelectPopup? Verdict() => Run.OpenSelectPopup();

    [Fact]
    public void An_hour_away_signs_in_again_and_grants_the_hour_once_when_the_server_answers()
    {
        Build(7200, 9000);
        var signIns = SignIns;
        var saved = Run.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
        var playTime = Dm.sTotalPlayLongTime;
        var held = false;
        _screen.SignIn = () =>
        {
            held = true;
            return SignInReply(Now + 3600);
        };

        Away(3600);
        Assert.False(QMTime.mInitFlag);
        Assert.True(Dm.mBackgroundCheck);
        Assert.Empty(Offered);
        Assert.True(Run.RunUntil(() => held && !Dm.mBackgroundCheck, 200));
        Run.Step(2);

        Assert.Equal(signIns + 1, SignIns);
        Assert.True(QMTime.mInitFlag);
        var gap = Assert.Single(Offered);
        Assert.InRange(gap, 3599, 3601);
        Assert.InRange(Building.mBuildNowTime, 7200 - 3601 - 5, 7200 - 3599);
        Assert.NotEqual(saved, Run.World.Platform.Preferences.GetString(DataManager.SaveDataKey));
        // play time does not count the time away
        Assert.InRange(Dm.sTotalPlayLongTime - playTime, 0, 5);

        // nothing more is granted for it: the loop runs on, and a short pause grants only its own seconds
        var left = Building.mBuildNowTime;
        Run.Step(40);
        Assert.Single(Offered);
        _screen.SignIn = () => SignInReply(Now + 3600 + 32);
        Away(30);
        Assert.True(Run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Assert.Single(Offered);
        Assert.InRange(Building.mBuildNowTime, left - 30 - 4, left - 29);
    }

    [Fact]
    public void A_sleep_of_the_machine_with_the_window_shown_is_a_pause_and_a_resume_that_grant_the_time_away_once()
    {
        Build(7200, 9000);
        var signIns = SignIns;
        _screen.SignIn = () => SignInReply(Now + 3600);

        // asleep for an hour: the wall clock moves on, the monotonic clocks the game counts by stand still
        Run.Time.UtcNow = Run.Time.UtcNow.AddHours(1);
        Run.Step();
        Assert.Equal(1, Run.Host.Suspend.Suspends);
        Assert.False(QMTime.mInitFlag);
        Assert.True(Run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Run.Step(2);
        Assert.Equal(signIns + 1, SignIns);
        var gap = Assert.Single(Offered);
        Assert.InRange(gap, 3599, 3601);
        Assert.InRange(Building.mBuildNowTime, 7200 - 3601 - 5, 7200 - 3599);

        // once: the frames after it see no sleep
        Run.Step(40);
        Assert.Single(Offered);
        Assert.Equal(signIns + 1, SignIns);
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
        _screen.SignIn = () => first;
        Away(900);
        Assert.True(Run.RunUntil(() => Verdict() is not null, 200));
        Assert.Equal(TextManager.GetText(title), Verdict()!.SelectTitleLabel.text);
        Assert.False(Verdict()!.mBackKeyButton.Enabled);
        // the loop waits: no periodic save, however long
        var saved = Run.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
        Run.Step(20 * 20);
        Assert.True(Dm.mBackgroundCheck);
        Assert.Equal(saved, Run.World.Platform.Preferences.GetString(DataManager.SaveDataKey));
        Assert.Empty(Offered);

        _screen.SignIn = () => SignInReply(Now + 900 + 20);
        Run.Finger.TapYes(Verdict()!);
        Assert.True(Run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Assert.Equal(signIns + 2, SignIns);
        Assert.InRange(Assert.Single(Offered), 919, 921);
    }

    [Fact]
    public void A_refused_token_with_a_time_runs_the_loop_on_without_granting_and_a_lost_connection_asks_first()
    {
        _screen.SignIn = () => "{\"result\":-4,\"nick\":\"Hero\",\"time\":" + (Now + 900) + "}";
        Away(900);
        Assert.True(Run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Assert.Empty(Offered);
        Assert.Equal(TextManager.GetText("SignTokenErrorText"), PopupManager.instance.PopupList.OfType<TextPopup>().Single().TextLabel.Text);

        // no connection at the return: the error dialog, whose OK signs in when the connection is back
        Run.World.Platform.Reachability = NetworkReachability.NotReachable;
        Away(700);
        Assert.True(Run.RunUntil(() => Verdict() is not null, 50));
        Run.World.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _screen.SignIn = () => SignInReply(Now + 900 + 700 + 10);
        Run.Finger.TapYes(Verdict()!);
        Assert.True(Run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Assert.Single(Offered);
    }

    [Fact]
    public void A_second_pause_before_the_return_has_signed_in_keeps_the_first_pause_time()
    {
        Build(9000, 9999);
        // back after an hour without a connection: the error dialog; minimised again from under it for half an hour
        Run.World.Platform.Reachability = NetworkReachability.NotReachable;
        Away(3600);
        Assert.True(Run.RunUntil(() => Verdict() is not null, 50));
        Run.Step(20 * 60);
        Away(1800);
        Assert.True(Dm.mBackgroundCheck);
        Assert.Empty(Offered);

        Run.World.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(Run.RunUntil(() => Verdict() is not null, 50));
        _screen.SignIn = () => SignInReply(Now + 3600 + 60 + 1800 + 10);
        Run.Finger.TapYes(Verdict()!);
        Assert.True(Run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        // the whole stretch since the first pause, the minute looked at the dialog included, is granted once
        Assert.InRange(Assert.Single(Offered), 3600 + 60 + 1800 - 2, 3600 + 60 + 1800 + 12);
        Assert.InRange(Building.mBuildNowTime, 9000 - 5472 - 5, 9000 - 5460 + 1);
    }

    [Fact]
    public void A_pause_while_the_return_s_sign_in_is_out_asks_the_server_again_for_the_time_of_the_next_return()
    {
        Build(9000, 9999);
        var signIns = SignIns;
        var route = _screen.Http.Route!;
        _screen.Http.Route = c => c.Path == "/prod/sign/" ? null : route(c);

        // back after an hour, and away again for half an hour while the sign-in is out
        Away(3600);
        Assert.True(Run.RunUntilReal(() => SignIns == signIns + 1, 10));
        Away(1800);
        _screen.Http.Route = route;
        _screen.SignIn = () => SignInReply(Now + 3600 + 1800);
        // the server answered the first return: its time is half an hour old by now
        _screen.Http.To("/sign/")[^1].Answer(SignInReply(Now + 3600));
        Assert.True(Run.RunUntilReal(() => !Dm.mBackgroundCheck, 10));
        Run.Step(2);

        // the clock is the server's of now, and the whole time away is granted once (the old answer
        // put aside, the server is asked again; on a loaded machine a third sign-in has been seen)
        Assert.InRange(SignIns, signIns + 2, signIns + 3);
        Assert.InRange((QMTime.Time - DateTimeOffset.FromUnixTimeSeconds(Now + 5400).LocalDateTime).TotalSeconds, -1, 3);
        Assert.InRange(Assert.Single(Offered), 5398, 5402);
        Assert.InRange(Building.mBuildNowTime, 9000 - 5402 - 5, 9000 - 5398);
    }

    /// <summary>The world map chosen from the dungeon list, and the window minimised while its doors close.</summary>
    private void AwayWhileTheDoorsToTheWorldMapClose(double seconds)
    {
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.DungeonOpenCondition[1, 0];
        Run.Tap(Run.Find("DungeonTab")!);
        Run.Step(20);
        var dungeons = PopupManager.instance.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!;
        Run.Tap(dungeons.WorldToggleButton!.Object);
        Run.Step(20);
        Run.Tap(dungeons.WorldDungeonParent!.FindDescendant("EnterButton")!);
        Away(seconds);
    }

    [Fact]
    public void Gold_offered_while_the_doors_to_the_world_map_close_is_paid_when_the_map_closes_every_popup()
    {
        var gold = Dm.sGold;
        _screen.SignIn = () => SignInReply(Now + 900);
        AwayWhileTheDoorsToTheWorldMapClose(900);
        Assert.True(Run.RunUntilReal(() => !Dm.mBackgroundCheck, 10));
        var offered = Assert.Single(Offered);
        Assert.True(Run.RunUntil(() => Dm.mWorldMapView && !QMSceneManager.instance.DoorsShowing, 200));
        Run.Step(20);

        // behind the doors the map closed every popup, the gold's too: it is paid all the same, once
        Assert.False(PopupManager.instance.IsOpened(PopupType.OfflineRewardPopup));
        Assert.Equal(gold + DataManager.OfflineGold(offered), Dm.sGold);
    }

    [Fact]
    public void A_verdict_closed_by_the_world_map_s_doors_signs_in_again_instead_of_leaving_the_game_standing_still()
    {
        var signIns = SignIns;
        var answers = new Queue<string>([SignInReply(Now + 900, -5)]);
        _screen.SignIn = () => answers.Count > 0 ? answers.Dequeue() : SignInReply(Now + 905);
        AwayWhileTheDoorsToTheWorldMapClose(900);
        // the return's sign-in goes out and its answer is in while the doors still close (a loaded
        // machine could otherwise let the doors finish before the answer came)
        Assert.True(Run.RunUntil(() => SignIns > signIns, 10), "no sign-in at the return");
        Assert.False(Dm.mWorldMapView && !QMSceneManager.instance.DoorsShowing, "the doors had finished");
        Assert.True(SpinWait.SpinUntil(() => _screen.Http.To("/sign/").All(c => c.Replied), 10_000), "no answer");
        Assert.True(Run.RunUntil(() => Dm.mWorldMapView && !QMSceneManager.instance.DoorsShowing, 200));

        // the maintenance notice went with every other popup behind the doors: the return asks again
        Assert.True(Run.RunUntilReal(() => !Dm.mBackgroundCheck, 10));
        Assert.Equal(signIns + 2, SignIns);
        Assert.InRange(Assert.Single(Offered), 880, 905);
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
        Assert.InRange(Assert.Single(Offered), 699, 701);
        Assert.InRange(Building.mBuildNowTime, 4299, 4301);
        Run.Step(10);
        Assert.Equal(signIns, SignIns);
    }

    [Fact]
    public void The_pause_schedules_a_notice_for_what_is_left_of_each_construction_and_the_return_cancels_them()
    {
        var plugin = NativePlugin.For(Run.World);
        Build(100, 3600);
        Run.World.SetPaused(true);
        Run.Step();
        var notices = plugin.Notifications.ToList();
        Assert.Equal(2, notices.Count);
        var market = notices.Single(n => n.Id == Common.LocalPushIndex[(int)BuildingType.Market]);
        Assert.Equal((TextManager.GetText("LocalMarketTitle"), 100_000, "#B7883B"), (market.Title, market.DelayMilliseconds, market.Color));
        var reminder = notices.Single(n => n.Id is 0 or 1);
        Assert.Equal(86_400_000, reminder.DelayMilliseconds);
        Assert.Equal(TextManager.GetText(reminder.Id == 1 ? "LocalPushText2" : "LocalPushText1"), reminder.Comment);
        Run.World.SetPaused(false);
        Run.Step();
        Assert.Empty(plugin.Notifications);

        // notices off: nothing is scheduled
        Assert.True(Run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Dm.mNotiFlag = false;
        Run.World.SetPaused(true);
        Run.Step();
        Assert.Empty(plugin.Notifications);
        Run.World.SetPaused(false);
    }

    [Fact]
    public void The_back_key_opens_the_exit_dialog_whose_exit_saves_and_quits_once()
    {
        Run.World.Input.FeedBackKey();
        Run.Step(2);
        var exit = PopupManager.instance.GetPopup<ExitPopup>(PopupType.ExitPopup);
        Assert.NotNull(exit);
        // the back key closes it again, as any popup
        Run.World.Input.FeedBackKey();
        Run.Step(20);
        Assert.False(PopupManager.instance.IsOpened(PopupType.ExitPopup));

        Run.World.Input.FeedBackKey();
        Run.Step(20);
        Dm.addGold(12_345);
        var gold = Dm.sGold;
        Run.Tap(PopupManager.instance.GetPopup<ExitPopup>(PopupType.ExitPopup)!.Object.FindDescendant("ExitButton")!);
        Assert.True(Run.World.QuitRequested);
        Assert.True(Dm.mExitFlag);
        var saved = Run.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
        Dm.addGold(1);
        Run.World.Quit();
        Assert.Equal(saved, Run.World.Platform.Preferences.GetString(DataManager.SaveDataKey));

        // the save holds the gold of the moment of the exit
        Dm.ReadDataFile(false, null);
        Assert.Equal(gold, Dm.sGold);
    }

    /// <summary>
    /// Restored on the world map, the map's own music plays again, as when it was entered: the
    /// world map is no dungeon, whichever dungeon (a normal one, or the world stage just played)
    /// was viewed before it.
    /// </summary>
    [Theory]
    [InlineData(DungeonType.NormalDungeon1)]
    [InlineData(DungeonType.WorldDungeon)]
    public void Restored_on_the_world_map_the_world_maps_music_plays_again(DungeonType viewedBefore)
    {
        Dm.mNowViewDungeon = viewedBefore;
        _screen.Game.JoinWorldMap();
        Assert.True(Run.RunUntil(() => Dm.mWorldMapView && !Vornish.Game.Framework.Scene.QMSceneManager.instance.DoorsShowing, 400));
        Run.Step(5);
        var sounds = QMSound.SoundManager.instance;
        Assert.Equal(QMSound.eSound.VillageBGM, sounds.m_eNowBGM);

        _screen.SignIn = () => SignInReply(Now + 120);
        Away(120);
        Assert.True(Run.RunUntil(() => !Dm.mBackgroundCheck, 200));
        Run.Step(5);
        Assert.True(Dm.mWorldMapView);
        Assert.Equal(QMSound.eSound.VillageBGM, sounds.m_eNowBGM);
    }
}
