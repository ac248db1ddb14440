/*
 * Checks the calls the game makes to the platform and the answers that come back. A test shapes
 * the answers through the plugin's settings before it calls, then reads the notifications and
 * permission requests the plugin has recorded. Country, token, notification and permission calls
 * have their effect in a later frame, so the world is stepped between asking and checking. The
 * callbacks of NativeManager and the request to quit act at once and need no step.
 */
using QMModel;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Native;
using Vornish.Game.Town;
using Vornish.Services.Native;

namespace Vornish.Game.Tests.Framework;

public sealed class NativeBridgeTests : IDisposable
{
    private readonly FrameworkWorld _t = new();

    public void Dispose() => _t.Dispose();

    private NativePlugin Plugin => NativePlugin.For(_t.World);

    [Fact]
    public void Country_and_token_answer_a_frame_later_with_the_value_stored_before_its_flag()
    {
        // Set in lower case on purpose, as the answer has to arrive as KR.
        Plugin.Settings.Country = "kr";
        Plugin.Settings.PushToken = "desktop-token";
        var dm = DataManager.instance;
        QMNative.GetCountry(c =>
        {
            dm.mCountryCode = c;
            // The value is stored first and the flag after it with a volatile write, so a reader
            // that sees the flag through a volatile read also sees the value. With the two
            // swapped, it could find the flag up and the code not yet stored.
            Volatile.Write(ref dm.mCountryCodeFlag, true);
        });
        QMNative.GetPushToken(token =>
        {
            dm.mToken = token;
            Volatile.Write(ref dm.mGCMInitFlag, true);
        });
        Assert.False(Volatile.Read(ref dm.mCountryCodeFlag));
        _t.Step();
        Assert.True(Volatile.Read(ref dm.mCountryCodeFlag));
        Assert.Equal("KR", dm.mCountryCode);
        Assert.True(Volatile.Read(ref dm.mGCMInitFlag));
        Assert.Equal("desktop-token", dm.mToken);
    }

    [Fact]
    public void Notifications_are_scheduled_in_milliseconds_without_wrapping_and_cancelled()
    {
        QMNative.LocalNotificationSet(3, "Built", "Your forge is done", 86400, "#B7883B");
        // Thirty days are 2,592,000 s, or 2,592,000,000 ms, which is more than an int holds; the
        // delay has to stop at the largest int, as a wrapped one would be negative.
        QMNative.LocalNotificationSet(4, "Far", "Weeks away", 30 * 86400, "#B7883B");
        Assert.Empty(Plugin.Notifications);
        _t.Step();
        Assert.Equal(86_400_000, Plugin.Notifications[0].DelayMilliseconds);
        Assert.Equal(int.MaxValue, Plugin.Notifications[1].DelayMilliseconds);
        Assert.Equal(_t.World.Clock.UtcNow.AddDays(1), Plugin.Notifications[0].DueUtc, TimeSpan.FromSeconds(1));

        QMNative.LocalNotificationCancel(3);
        _t.Step();
        Assert.Equal(4, Assert.Single(Plugin.Notifications).Id);
        QMNative.LocalNotificationCancelAll();
        _t.Step();
        Assert.Empty(Plugin.Notifications);
    }

    [Fact]
    public void The_day_s_reward_shows_only_in_the_game_scene_and_an_empty_token_is_kept_out()
    {
        var dm = DataManager.instance;
        var native = NativeManager.instance;
        native.TodayRewardOn("");
        Assert.False(dm.mTodayRewardFlag);

        _t.World.Scenes.Register("Scene", static _ => { });
        _t.World.LoadSceneNow("Scene");
        var gm = _t.World.CreateObject("GameRoot").AddComponent<GameMain>();
        // Hidden to begin with, so that finding it active later can only be the work of the reward
        // call.
        gm.TodayRewardButtonObject = _t.World.CreateObject("TodayReward").Active(false);
        dm.GM = gm;
        // The same call did nothing before the scene was loaded; now it shows the button and
        // raises both flags.
        native.TodayRewardOn("");
        Assert.True(gm.TodayRewardButtonObject.ActiveSelf);
        Assert.True(dm.mTodayRewardFlag);
        Assert.True(dm.mCouponPopupTodayRewardUseFlag);

        // Planted first, so that an empty answer written over it would show.
        dm.mToken = "kept";
        native.GcmTokenCallback("");
        Assert.Equal("kept", dm.mToken);
        native.GcmTokenCallback("fresh");
        Assert.Equal("fresh", dm.mToken);
    }

    [Fact]
    public void A_refused_permission_is_requested_and_the_callback_does_not_run()
    {
        const string storage = "android.permission.WRITE_EXTERNAL_STORAGE";
        const string accounts = "android.permission.GET_ACCOUNTS";
        Plugin.Settings.GrantPermissions = false;
        var granted = 0;
        QMUtil.CheckPermission(() => granted++, [storage]);
        // With no list given the check covers accounts and storage together, as the second
        // recorded request shows.
        QMUtil.CheckPermission(() => granted++);
        _t.Step();
        Assert.Equal(0, granted);
        Assert.Equal([[storage], [accounts, storage]], Plugin.PermissionRequests.Select(r => r.ToArray()));

        // one refused of the pair: only that one is asked for
        Plugin.Settings.GrantPermissions = true;
        // A permission refused by name stays refused despite the general grant, so accounts fails
        // while storage passes.
        Plugin.Settings.RefusedPermissions.Add(accounts);
        QMUtil.CheckPermission(() => granted++);
        QMUtil.CheckPermission(() => granted++, [storage]);
        _t.Step();
        Assert.Equal(1, granted); // the storage check alone passes
        Assert.Equal([accounts], Plugin.PermissionRequests[^1]);
    }

    [Fact]
    public void Permissions_are_granted_and_quitting_leaves_the_game_loop()
    {
        var granted = 0;
        QMUtil.CheckPermission(() => granted++, ["android.permission.WRITE_EXTERNAL_STORAGE"]);
        QMUtil.CheckPermission(() => granted++);
        _t.Step();
        Assert.Equal(2, granted);
        Assert.Empty(Plugin.PermissionRequests);
        Assert.Equal(5L, QMUtil.getJavaObject(5L));
        Assert.Equal(2.5f, QMUtil.getJavaObject(2.5));

        // An unknown class fails right at the call, where the caller can catch it, and not in the
        // later frame when an answer would come.
        Assert.Throws<TypeLoadException>(() => QMNative.runOnUIThread<string>("com.example.other", "GetCountry", _ => { }));
        QMUtil.Quit();
        Assert.True(_t.World.QuitRequested);
        // Once quitting has been asked for, the host runs none of the five frames.
        Assert.Equal(0, _t.Host.Run(5));
    }
}
