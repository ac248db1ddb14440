using Vornish.Game.Framework.Native;
using Vornish.Services.Native;

namespace QMModel;

/// <summary>The phone's part of the shared functions: permissions, plug-in values and quitting.</summary>
public static partial class QMUtil
{
    public static string qmnativeClassName = NativePlugin.ClassName;

    private static readonly string[] s_defaultPermissions = ["android.permission.GET_ACCOUNTS", "android.permission.WRITE_EXTERNAL_STORAGE"];

    public static void runOnUIThread(string className, Action<NativePlugin, ApplicationContext> act) => QMNative.runOnUIThread(className, act);

    public static void runOnUIThread<T>(string className, string method, Action<T> cb) => QMNative.runOnUIThread(className, method, cb);

    /// <summary>The plug-in's answer to a permission request; the game does nothing with it.</summary>
    public static void PermissionCallback(string callbackText)
    {
    }

    /// <summary>Runs <paramref name="cb"/> when the accounts and storage permissions are granted; asks for the missing ones otherwise.</summary>
    public static void CheckPermission(Action cb) => runOnUIThread(qmnativeClassName, (plugin, context) =>
    {
        var missing = Missing(plugin, context, s_defaultPermissions);
        if (missing.Count == 0)
        {
            cb();
            return;
        }
        plugin.CallStatic("RequestPermission", context, missing);
    });

    /// <summary>
    /// Runs <paramref name="cb"/> when every permission of <paramref name="str"/> is granted. The missing
    /// ones are requested and asked for again at once; the user's later answer changes nothing.
    /// </summary>
    public static void CheckPermission(Action cb, string[] str) => runOnUIThread(qmnativeClassName, (plugin, context) =>
    {
        var missing = Missing(plugin, context, str);
        if (missing.Count == 0)
        {
            cb();
            return;
        }
        plugin.CallStatic("RequestPermission", context, missing, "QMUtil", nameof(PermissionCallback));
        foreach (var name in str)
        {
            if (!(bool)plugin.CallStatic("CheckPermission", context, name)!)
            {
                return;
            }
        }
        cb();
    });

    private static List<object?> Missing(NativePlugin plugin, ApplicationContext context, string[] names)
    {
        var missing = new List<object?>();
        foreach (var name in names)
        {
            if (!(bool)plugin.CallStatic("CheckPermission", context, name)!)
            {
                missing.Add(getJavaObject(name));
            }
        }
        return missing;
    }

    /// <summary>A value as the plug-in takes it: floating-point numbers travel as single precision, the rest as they are.</summary>
    public static object? getJavaObject(object? value) => value switch
    {
        null => null,
        double d => (float)d,
        _ => value,
    };

    /// <summary>Ends the application: the game loop is left after this frame.</summary>
    public static void Quit() => QuitPlugin.instance.Exit();
}
