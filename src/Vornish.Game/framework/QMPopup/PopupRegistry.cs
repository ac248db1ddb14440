using System.Reflection;
using QMDefine;
using Vornish.Engine;

namespace QMPopup;

/// <summary>
/// Marks a scene popup's class with its type. The class (or its layout partial) has the builder
/// of its tree, <c>public static void Build(SceneObject root)</c>; types no class claims stay
/// unregistered (36 never is).
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ScenePopupAttribute(PopupType type) : Attribute
{
    public PopupType Type { get; } = type;
}

/// <summary>
/// The scene popups: every class of the game marked <see cref="ScenePopupAttribute"/>, registered
/// with its builder. Each popup declares its own type where it is written, so no shared list grows.
/// </summary>
internal static class PopupRegistry
{
    internal static void RegisterAll()
    {
        foreach (var (type, build) in Find(typeof(PopupRegistry).Assembly))
        {
            PopupManager.Register(type, build);
        }
    }

    /// <summary>The marked classes of an assembly, in type order; a class without its builder is a programming error.</summary>
    internal static List<(PopupType Type, Action<SceneObject> Build)> Find(Assembly assembly)
    {
        var found = new List<(PopupType, Action<SceneObject>)>();
        foreach (var t in assembly.GetTypes())
        {
            if (t.GetCustomAttribute<ScenePopupAttribute>() is not { } mark)
            {
                continue;
            }
            var method = t.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, [typeof(SceneObject)])
                ?? throw new InvalidOperationException($"{t.Name} is marked as popup {mark.Type} but has no public static Build(SceneObject)");
            found.Add((mark.Type, method.CreateDelegate<Action<SceneObject>>()));
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }
}
