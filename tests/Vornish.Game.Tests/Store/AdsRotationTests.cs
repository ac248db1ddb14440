using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Services.Ads;
using Vornish.Services.Offerwall;
using static QMDefine.QMAds;

namespace Vornish.Game.Tests.Store;

/// <summary>The ad manager over the stand-in networks, on quarter-second frames of manual time.</summary>
public sealed class AdsRotationTests : IDisposable
{
    private readonly GameTestWorld _t = new(dt: 0.25f);
    private readonly List<QMRewardAdResultType> _results = [];

    public void Dispose() => _t.Dispose();

    private World World => _t.World;

    private static DataManager Dm => DataManager.instance;

    private static QMAds Ads => QMAds.instance;

    /// <summary>The networks set to fail, then started as the title starts them, their first loads answered.</summary>
    private void Start(params AdNetwork[] failing)
    {
        foreach (var n in failing)
        {
            AdNetworks.For(World).Settings(n).FailToLoad = true;
        }
        Ads.Init();
        _t.Host.RunSeconds(1.5f);
    }

    private StandInVideoScreen? Video => StandInVideoScreen.Showing(World);

    private void Request() => Ads.ShowRewardAD(_results.Add);

    /// <summary>Plays the video on screen to its end and closes it with its button.</summary>
    private void WatchToTheEnd()
    {
        var video = Video!;
        _t.Host.RunSeconds(5.25f);
        Assert.True(video.CanClose);
        new Finger(World, () => _t.Step()).Tap(World.Find(StandInVideoScreen.ObjectName)!.FindDescendant("CloseButton")!);
        _t.Step(2);
    }

    [Theory]
    [InlineData(new AdNetwork[0], "first", QMAdsType.Google)]
    [InlineData(new[] { AdNetwork.First }, "second", QMAdsType.Facebook)]
    [InlineData(new[] { AdNetwork.First, AdNetwork.Second }, "third", QMAdsType.Facebook)]
    public void The_rotation_passes_failing_networks_by_and_the_first_that_has_a_video_shows_it(AdNetwork[] failing, string shown, QMAdsType next)
    {
        Start(failing);
        Request();
        Assert.True(Dm.mTouchBlockFlag);
        _t.Step(3);
        Assert.Contains(shown + " ad network", World.Find(StandInVideoScreen.ObjectName + "/Panel/Note")!.GetComponent<Label>()!.Text);
        Assert.Equal(next, Ads.mRewardAdType);

        WatchToTheEnd();
        Assert.Equal([QMRewardAdResultType.Finished], _results);
        Assert.False(Dm.mTouchBlockFlag);
        Assert.Null(Ads.mCurrentCallback);
    }

    [Fact]
    public void With_no_network_loaded_a_request_fails_after_three_rotations_and_a_late_result_reaches_nobody()
    {
        Start(AdNetwork.First, AdNetwork.Second, AdNetwork.Third);
        var replaced = new List<QMRewardAdResultType>();
        Ads.ShowRewardAD(replaced.Add);
        // a second request replaces the first: only its handler hears of the search
        Request();
        _t.Step(2);
        Assert.Empty(_results);
        Assert.True(Dm.mTouchBlockFlag);
        _t.Step();
        Assert.Equal([QMRewardAdResultType.Failed], _results);
        Assert.Empty(replaced);
        Assert.False(Dm.mTouchBlockFlag);
        Assert.Null(Video);

        // results that come afterwards (the offerwall provider's video, the third network's show) go nowhere
        Ads.OnVideoComplete(OfferwallProvider.For(World).CreatePlacement("RewardAD"));
        Ads.OnResultCallBack(ThirdNetworkShowResult.Finished);
        _t.Step(2);
        Assert.Equal([QMRewardAdResultType.Failed], _results);
        Assert.Equal(QMRewardAdResultType.None, Ads.ADFinishedType);
    }

    [Theory]
    [InlineData(new AdNetwork[0], null)]
    [InlineData(new[] { AdNetwork.First }, null)]
    [InlineData(new[] { AdNetwork.First, AdNetwork.Second }, QMRewardAdResultType.Skipped)]
    public void A_video_closed_early_gives_the_touches_back_and_only_the_third_network_reports_it(AdNetwork[] failing, QMRewardAdResultType? reported)
    {
        Start(failing);
        Request();
        _t.Step(3);
        Assert.NotNull(Video);
        _t.Host.RunSeconds(2);
        World.Input.FeedBackKey();
        _t.Step(2);
        Assert.Null(Video);
        Assert.False(Dm.mTouchBlockFlag);
        Assert.Equal(reported is { } r ? [r] : [], _results);

        // the request has ended: a later result is not taken for it
        Ads.OnVideoComplete(OfferwallProvider.For(World).CreatePlacement("RewardAD"));
        _t.Step();
        Assert.Equal(reported is { } s ? [s] : [], _results);
    }

    [Fact]
    public void Two_results_in_one_frame_are_delivered_once_as_the_last()
    {
        Start();
        Request();
        Ads.HandleRewardBasedVideoRewarded("Reward", 1);
        Ads.OnResultCallBack(ThirdNetworkShowResult.Skipped);
        _t.Step();
        Assert.Equal([QMRewardAdResultType.Skipped], _results);
    }

    [Fact]
    public void A_video_loaded_half_an_hour_ago_is_loaded_again_at_the_next_ten_minute_check()
    {
        Start();
        var loads = AdNetworks.For(World).LoadRequests;
        Assert.Equal((1, 1), (loads[(int)AdNetwork.First], loads[(int)AdNetwork.Second]));

        // both loaded about a second in: at the half-hour check they are not yet 1800 s old
        _t.Host.Run((int)((2399 - 1.5f) / 0.25f));
        Assert.Equal((1, 1), (loads[(int)AdNetwork.First], loads[(int)AdNetwork.Second]));
        _t.Host.RunSeconds(1.5f);
        Assert.Equal((2, 2), (loads[(int)AdNetwork.First], loads[(int)AdNetwork.Second]));
    }
}
