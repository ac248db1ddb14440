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
    /// <summary>
    /// Registers every marked class of the game. A mark that cannot be registered (no builder, a
    /// type that is not a scene popup's, a type two classes claim) is logged as an error and left
    /// out: the registration runs in the popup manager's static constructor, where a throw would
    /// take every popup of the game with it.
    /// </summary>
    internal static void RegisterAll()
    {
        var (found, problems) = Find(typeof(PopupRegistry).Assembly.GetTypes());
        foreach (var problem in problems)
        {
            Log.Error($"QuillmarGames {problem}: the popup is left out");
        }
        foreach (var (type, build) in found)
        {
            PopupManager.Register(type, build);
        }
    }

    /// <summary>The marked classes among <paramref name="types"/>, in type order, and what is wrong with those that cannot be registered.</summary>
    internal static (List<(PopupType Type, Action<SceneObject> Build)> Found, List<string> Problems) Find(IEnumerable<Type> types)
    {
        var found = new List<(PopupType, Action<SceneObject>)>();
        var problems = new List<string>();
        var claimed = new Dictionary<PopupType, string>();
        foreach (var t in types.OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (t.GetCustomAttribute<ScenePopupAttribute>() is not { } mark)
            {
                continue;
            }
            var method = t.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, [typeof(SceneObject)]);
            if (method is null)
            {
                problems.Add($"{t.Name} is marked as popup {mark.Type} but has no public static Build(SceneObject)");
            }
            else if (!PopupManager.IsScenePopupType(mark.Type))
            {
                problems.Add($"{t.Name} is marked as popup {mark.Type} ({(int)mark.Type}), which is not a scene popup type (give it a member of its own in PopupType)");
            }
            else if (!claimed.TryAdd(mark.Type, t.Name))
            {
                problems.Add($"{t.Name} is marked as popup {mark.Type}, which {claimed[mark.Type]} has");
            }
            else
            {
                found.Add((mark.Type, method.CreateDelegate<Action<SceneObject>>()));
            }
        }
        found.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return (found, problems);
    }
}
