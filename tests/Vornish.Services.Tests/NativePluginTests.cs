/*
 * Checks the native plug-in's country answer, its calls by name, its permission answers and the
 * work it puts off to the next frame, without a window. Each test gets its plug-in from a headless
 * world, changes its settings and reads the answer back. xUnit builds a new instance of the class
 * for each case, so settings, notifications and requests in one world do not reach the next, and
 * Dispose shuts that world down.
 */
using Vornish.Engine;
using Vornish.Services.Native;

namespace Vornish.Services.Tests;

public sealed class NativePluginTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Headless = true, TimeSource = new ManualTimeSource(), ThrowOnCallbackError = true });

    public void Dispose() => _world.ShutDown();

    [Theory]
    [InlineData("jp", "JP")]
    [InlineData("US", "US")]
    [InlineData("KR; rm -rf", null)]
    [InlineData("", null)]
    [InlineData("K", null)]
    public void The_country_setting_overrides_the_region_only_when_it_is_a_code(string setting, string? expected)
    {
        var plugin = NativePlugin.For(_world);
        plugin.Settings.Country = setting;
        var country = plugin.GetCountry();
        if (expected is not null)
        {
            Assert.Equal(expected, country);
        }
        else
        {
            // A refused setting falls back to a region this test cannot know, so only its form is
            // checked: two or three capital letters.
            Assert.Matches("^[A-Z]{2,3}$", country);
            // "IV" is .NET's region name for the invariant culture. It would pass the pattern
            // above, so it needs a check of its own.
            Assert.NotEqual("IV", country);
        }
    }

    [Fact]
    public void Calls_by_name_take_the_context_first_and_know_only_the_plug_in_s_methods()
    {
        var plugin = NativePlugin.For(_world);
        var context = plugin.ApplicationContext;
        Assert.Equal("", plugin.CallStatic("GetPushToken", context));
        Assert.Equal(true, plugin.CallStatic("CheckPermission", context, "android.permission.GET_ACCOUNTS"));
        plugin.CallStatic("SetNotification", context, 1, "a", "b", 1000, "#FFFFFF");
        // Both calls pass the same 1 after the context, so the second replaces the first and one
        // notification is left.
        plugin.CallStatic("SetNotification", context, 1, "a2", "b2", 2000, "#FFFFFF");
        Assert.Equal("a2", Assert.Single(plugin.Notifications).Title);
        Assert.Throws<MissingMethodException>(() => plugin.CallStatic("OpenAnything", context));
        // A known method without its context is an ArgumentException, while an unknown name is a
        // MissingMethodException.
        Assert.Throws<ArgumentException>(() => plugin.CallStatic("GetCountry"));
        Assert.Same(plugin, NativePlugin.ForClass(_world, NativePlugin.ClassName));
        Assert.Throws<TypeLoadException>(() => NativePlugin.ForClass(_world, "java.lang.Runtime"));
    }

    [Fact]
    public void Permissions_can_be_refused_all_or_one_by_one()
    {
        var plugin = NativePlugin.For(_world);
        var context = plugin.ApplicationContext;
        Assert.Equal(true, plugin.CallStatic("CheckPermission", context, "android.permission.CAMERA"));
        plugin.Settings.RefusedPermissions.Add("android.permission.CAMERA");
        Assert.Equal(false, plugin.CallStatic("CheckPermission", context, "android.permission.CAMERA"));
        Assert.Equal(true, plugin.CallStatic("CheckPermission", context, "android.permission.GET_ACCOUNTS"));
        // The switch refuses even a permission that is not on the refused list.
        plugin.Settings.GrantPermissions = false;
        Assert.Equal(false, plugin.CallStatic("CheckPermission", context, "android.permission.GET_ACCOUNTS"));
        plugin.CallStatic("RequestPermission", context, new List<object?> { "android.permission.GET_ACCOUNTS" }, "QMUtil", "PermissionCallback");
        // A request is recorded even while permissions are refused: one entry for the call,
        // holding the names it asked for.
        Assert.Equal(["android.permission.GET_ACCOUNTS"], Assert.Single(plugin.PermissionRequests));
    }

    [Fact]
    public void The_plug_in_s_thread_is_the_start_of_the_next_frame()
    {
        var plugin = NativePlugin.For(_world);
        var ran = 0;
        plugin.RunOnUiThread(() => ran++);
        Assert.Equal(0, ran);
        _world.Step(0.016f);
        Assert.Equal(1, ran);
        // Exit sets the quit request within the call; no further frame is stepped before it is
        // read.
        QuitPlugin.For(_world).Exit();
        Assert.True(_world.QuitRequested);
    }
}
