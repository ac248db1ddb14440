using Vornish.Engine;

namespace Vornish.Game.Framework;

/// <summary>
/// The framework's object templates ("Prefab/..."): the instantiated popups and toast, and the
/// effects the pools are filled from. Registered once per world, before anything fills a pool.
/// The widgets know neither the popups nor the effects: each of those adds its set here when the
/// game's code loads (<see cref="AddSet"/>), before any world runs.
/// </summary>
public static class FrameworkTemplates
{
    // the sets added when the code loads; only read after that
    private static readonly List<Action<TemplateRegistry>> s_sets = [];

    public static void Register(World world)
    {
        var t = world.Templates;
        foreach (var set in s_sets)
        {
            set(t);
        }
    }

    /// <summary>Adds a set of templates that every <see cref="Register"/> fills in; called from a module initializer.</summary>
    internal static void AddSet(Action<TemplateRegistry> set) => s_sets.Add(set);

    // a template the scene registered itself keeps its own tree
    internal static void Add(TemplateRegistry t, string path, Action<SceneObject> build)
    {
        if (!t.Contains(path))
        {
            t.Register(path, build);
        }
    }
}
