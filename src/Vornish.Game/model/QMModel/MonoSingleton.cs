using Vornish.Engine;

namespace QMModel;

/// <summary>
/// Base of a singleton component: <see cref="Instance"/> finds the one in the loaded scenes or
/// makes one (named after the class) and calls <see cref="Initialize"/> on it. The object it makes is
/// kept across scene loads, so a scene reload does not end the singleton.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static readonly WorldLocal<T?> s_instance = new();

    // quitting belongs to the world it happened in; a new world (a new run, a test) starts clean
    private static readonly WorldLocal<bool> s_quitting = new();

    public static bool applicationIsQuitting
    {
        get => World.CurrentOrNull is { } world && s_quitting.Get(world);
        set
        {
            if (World.CurrentOrNull is { } world)
            {
                s_quitting.Set(world, value);
            }
        }
    }

    public static T? Instance
    {
        get
        {
            if (World.CurrentOrNull is not { } world || s_quitting.Get(world))
            {
                return null;
            }
            ref var cached = ref s_instance.Ref(world);
            if (!Managers.IsAlive(cached))
            {
                cached = world.FindComponent<T>(includeInactive: true);
                if (cached is null)
                {
                    var o = new SceneObject(typeof(T).Name) { KeepAcrossLoads = true };
                    var created = o.AddComponent<T>();
                    cached = created;
                    world.AddRoot(o);
                    created.Initialize();
                    return created;
                }
            }
            return cached;
        }
    }

    public static bool HasInstance => !IsDestroyed;

    public static new bool IsDestroyed => Managers.Alive(s_instance) is null;

    /// <summary>Called once on an instance that <see cref="Instance"/> created (not on one it found).</summary>
    public virtual void Initialize()
    {
    }

    protected override void OnDestroy() => Release();

    protected override void OnApplicationQuit() => Release();

    private static void Release()
    {
        s_instance.Value = null;
        applicationIsQuitting = true;
    }
}
