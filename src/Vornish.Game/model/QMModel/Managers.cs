using Vornish.Engine;

namespace QMModel;

/// <summary>
/// The find-or-create accessor the managers share: the cached instance while it lives in the
/// running world, else the first one in the loaded scenes, else a new object of the given name
/// kept across scene loads. Each world caches its own (tests run worlds side by side).
/// </summary>
public static class Managers
{
    public static T Get<T>(WorldLocal<T?> cache, string objectName) where T : Component, new()
    {
        var world = World.Current;
        ref var field = ref cache.Ref(world);
        if (field is { } cached && IsAliveIn(cached, world))
        {
            return cached;
        }
        field = world.FindComponent<T>(includeInactive: true);
        if (field is null)
        {
            // assign before the component's creation call runs, so it can reach its own accessor
            var o = new SceneObject(objectName) { KeepAcrossLoads = true };
            var made = o.AddComponent<T>();
            field = made;
            world.AddRoot(o);
            return made;
        }
        return field;
    }

    /// <summary>The cached component of the running world, if it still lives.</summary>
    public static T? Alive<T>(WorldLocal<T?> cache) where T : Component =>
        World.CurrentOrNull is { } world && cache.Get(world) is { } c && IsAliveIn(c, world) ? c : null;

    /// <summary>Whether a cached component still lives in the running world.</summary>
    public static bool IsAlive(Component? c) =>
        c is not null && World.CurrentOrNull is { } world && IsAliveIn(c, world);

    private static bool IsAliveIn(Component c, World world) => !c.IsDestroyed && c.Object.World == world;
}
