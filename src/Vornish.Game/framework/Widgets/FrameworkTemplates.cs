using QMModel;
using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>
/// The framework's object templates ("Prefab/..."): the instantiated popups and toast, and the
/// effects the pools are filled from. Registered once per world, before anything fills a pool.
/// The widgets know neither the popups nor the effects: the world's services name their sets
/// (<see cref="IFrameworkTemplateSets"/>).
/// </summary>
public static class FrameworkTemplates
{
    public static void Register(World world) => WorldServices.Get<IFrameworkTemplateSets>(world).AddTo(world.Templates);

    // a template the scene registered itself keeps its own tree
    internal static void Add(TemplateRegistry t, string path, Action<SceneObject> build)
    {
        if (!t.Contains(path))
        {
            t.Register(path, build);
        }
    }
}

/// <summary>The popups', dialogs' and effects' templates, which the layers above the widgets build.</summary>
public interface IFrameworkTemplateSets : IWorldService
{
    /// <summary>Registers every set's templates (a path registered already keeps its tree).</summary>
    void AddTo(TemplateRegistry t);
}
