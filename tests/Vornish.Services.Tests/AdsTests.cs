using System.Numerics;
using Vornish.Engine;
using Vornish.Services.Ads;

namespace Vornish.Services.Tests;

/// <summary>The stand-in ad networks and their video, on manual time.</summary>
public sealed class AdsTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Headless = true, TimeSource = new ManualTimeSource(), ThrowOnCallbackError = true });
    private readonly HeadlessHost _host;

    /// <summary>
    /// Each frame is a quarter of a second, so RunSeconds(1.25f) is five frames.
    /// </summary>
    public AdsTests() => _host = new HeadlessHost(_world, 0.25f);

    public void Dispose() => _world.ShutDown();

    private AdNetworks Networks => AdNetworks.For(_world);

    /// <summary>
    /// Looked up afresh at each use: null once the screen has closed.
    /// </summary>
    private StandInVideoScreen? Video => StandInVideoScreen.Showing(_world);

    /// <summary>
    /// Turns the object's world position back into the pixels that the input expects. Press and
    /// release each get a frame of their own, so a tap also moves the clock on by half a second.
    /// </summary>
    private void Tap(SceneObject o)
    {
        var at = new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel;
        _world.Input.FeedPointer(at, true);
        _host.StepOne();
        _world.Input.FeedPointer(at, false);
        _host.StepOne();
    }

    [Fact]
    public void A_video_earns_its_reward_at_the_end_of_its_countdown_and_only_then_offers_its_close_button()
    {
        var log = new List<string>();
        var first = new FirstNetworkVideo(_world, "placement");
        first.Register(_world.CreateObject("Host"));
        first.Loaded += () => log.Add("loaded");
        first.Completed += () => log.Add("completed");
        first.Closed += () => log.Add("closed");
        first.Load();
        _host.RunSeconds(1.25f);
        Assert.Equal(["loaded"], log);
        Assert.True(first.Show());
        // Showing uses the video up; another show would need another load.
        Assert.False(first.IsValid);
        Assert.Contains("No real advertising", _world.Find(StandInVideoScreen.ObjectName + "/Panel/Note")!.GetComponent<Label>()!.Text);

        // the close button is there but takes no touch before the end
        var close = _world.Find(StandInVideoScreen.ObjectName + "/Panel/CloseButton")!;
        _host.RunSeconds(4);
        // Four of the five seconds are gone. The tap below takes half a second more, which makes
        // 4.5 s, still short of the end; the further second then passes it.
        Assert.Equal("Reward in 1 s", Video!.CountdownText);
        Tap(close);
        Assert.False(Video!.CanClose);
        Assert.Equal(["loaded"], log);

        _host.RunSeconds(1);
        Assert.True(Video!.CanClose);
        Assert.Equal(["loaded", "completed"], log);
        Tap(close);
        Assert.Null(Video);
        _host.StepOne(); // as an SDK's, its report comes with the next frame
        Assert.Equal(["loaded", "completed", "closed"], log);
    }

    [Fact]
    public void After_its_end_the_back_key_closes_a_video_as_its_close_button_does()
    {
        var log = new List<string>();
        var first = new FirstNetworkVideo(_world, "placement");
        first.Register(_world.CreateObject("Host"));
        first.Completed += () => log.Add("completed");
        first.Closed += () => log.Add("closed");
        first.Load();
        _host.RunSeconds(1.25f);
        Assert.True(first.Show());
        // Exactly the length of the countdown, with no frame to spare.
        _host.RunSeconds(5);
        Assert.True(Video!.CanClose);

        // the video is still the top layer: the press is its own, not the game's beneath
        _world.Input.FeedBackKey();
        _host.StepOne();
        Assert.Null(Video);
        // The screen consumed the press, so code reading the input after it sees none.
        Assert.False(_world.Input.BackKeyUp);
        _host.StepOne();
        Assert.Equal(["completed", "closed"], log);
    }

    [Fact]
    public void The_back_key_closes_a_video_early_without_its_reward_and_the_third_network_reports_it_skipped()
    {
        var third = ThirdNetworkAds.For(_world);
        third.Initialize("game", false);
        // Initialize itself starts the loading; this network has no separate load call here.
        Assert.False(third.IsReady("video"));
        _host.RunSeconds(1.25f);
        Assert.True(third.IsShowable("video"));

        var results = new List<ThirdNetworkShowResult>();
        third.Show("video", results.Add);
        // one video at a time: a second show fails at once
        third.Show("video", results.Add);
        // The failure of the second show is reported while the first video plays on, so it comes
        // first in the list.
        _host.StepOne();
        Assert.Equal([ThirdNetworkShowResult.Failed], results);

        _host.RunSeconds(2);
        _world.Input.FeedBackKey();
        // One frame for the key to close the video and one for the report to arrive.
        _host.Run(2);
        Assert.Null(Video);
        Assert.Equal([ThirdNetworkShowResult.Failed, ThirdNetworkShowResult.Skipped], results);
    }

    [Fact]
    public void A_network_set_to_fail_reports_its_loads_failed()
    {
        // Set before the loads begin, as they are to meet this setting.
        Networks.Settings(AdNetwork.Second).FailToLoad = true;
        Networks.Settings(AdNetwork.Third).FailToLoad = true;
        var second = SecondNetworkVideo.Instance(_world);
        var failures = new List<string>();
        second.FailedToLoad += failures.Add;
        second.Load("unit");
        var third = ThirdNetworkAds.For(_world);
        third.Initialize("game", false);
        _host.RunSeconds(2);
        Assert.Equal(["no fill"], failures);
        Assert.False(second.IsLoaded);
        // The third network is given no failure callback here, so its failed load shows only in
        // its never becoming ready within the two seconds.
        Assert.False(third.IsReady("video"));

        // without an id nothing ever loads either
        Networks.Settings(AdNetwork.Second).FailToLoad = false;
        second.Load("");
        _host.RunSeconds(2);
        Assert.Equal(["no fill", "no unit id"], failures);
        // The same instance loads after two failures, so a failure does not block later attempts.
        second.Load("unit");
        _host.RunSeconds(2);
        Assert.True(second.IsLoaded);
    }
}
