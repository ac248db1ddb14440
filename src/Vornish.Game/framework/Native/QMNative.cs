using Vornish.Engine;
using Vornish.Services.Native;

namespace Vornish.Game.Framework.Native;

/// <summary>
/// The calls into the maker's phone plug-in: country, push token and local notifications. Every
/// call runs on the plug-in's thread; the answers of the country and token calls reach their
/// callbacks there too, which publish them for the main thread.
/// </summary>
public static class QMNative
{
    public static string NativeClassName = NativePlugin.ClassName;

    /// <summary>Makes the class handle and the context here, then runs <paramref name="act"/> on the plug-in's thread.</summary>
    public static void runOnUIThread(string className, Action<NativePlugin, ApplicationContext> act)
    {
        var plugin = NativePlugin.ForClass(World.Current, className);
        var context = plugin.ApplicationContext;
        plugin.RunOnUiThread(() => act(plugin, context));
    }

    /// <summary>Calls a static method of the class on the plug-in's thread and hands its result to <paramref name="cb"/> there.</summary>
    public static void runOnUIThread<T>(string className, string method, Action<T> cb) =>
        runOnUIThread(className, (plugin, context) => cb((T)plugin.CallStatic(method, context)!));

    public static void GetCountry(Action<string> cb) => runOnUIThread(NativeClassName, "GetCountry", cb);

    public static void GetPushToken(Action<string> cb) => runOnUIThread(NativeClassName, "GetPushToken", cb);

    /// <summary>Schedules a notification <paramref name="delay"/> seconds from now; failures are swallowed.</summary>
    public static void LocalNotificationSet(int id, string title, string comment, int delay, string color)
    {
        // seconds to milliseconds in 64 bits: a long delay must not wrap into the past
        var ms = (int)Math.Clamp(delay * 1000L, 0L, int.MaxValue);
        Guarded(() => runOnUIThread(NativeClassName, (plugin, context) =>
            Guarded(() => plugin.CallStatic("SetNotification", context, id, title, comment, ms, color))));
    }

    public static void LocalNotificationCancel(int id) =>
        Guarded(() => runOnUIThread(NativeClassName, (plugin, context) => Guarded(() => plugin.CallStatic("CancelNotification", context, id))));

    public static void LocalNotificationCancelAll() =>
        Guarded(() => runOnUIThread(NativeClassName, (plugin, context) => Guarded(() => plugin.CallStatic("CancelAllNofitication", context))));

    private static void Guarded(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a notification that cannot be set is no reason to stop the game
            Log.Warning("QuillmarGames notification call failed: " + e.Message);
        }
    }
}
