using Vornish.Engine;

namespace QMModel;

/// <summary>
/// The find-or-create accessor the managers share: the cached instance while it lives in the
/// running world, else the first one in the loaded scenes, else a new object of the given name
/// kept across scene loads.
/// </summary>
public static class Managers
{
    public static T Get<T>(ref T? field, string objectName) where T : Component, new()
    {
        if (IsAlive(field))
        {
            return field!;
        }
        var world = World.Current;
        field = world.FindComponent<T>(includeInactive: true);
        if (field is null)
        {
            // assign before the component's creation call runs, so it can reach its own accessor
            var o = new SceneObject(objectName) { KeepAcrossLoads = true };
            field = o.AddComponent<T>();
            world.AddRoot(o);
        }
        return field;
    }

    /// <summary>Whether a cached component still lives in the running world.</summary>
    public static bool IsAlive(Component? c) =>
        c is not null && !c.IsDestroyed && c.Object.World is { } w && w == World.CurrentOrNull;
}
