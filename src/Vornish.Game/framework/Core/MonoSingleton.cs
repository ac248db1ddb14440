using Vornish.Engine;

namespace QMModel;

/// <summary>
/// Base of a singleton component: <see cref="Instance"/> finds the one in the loaded scenes or
/// makes one (named after the class) and calls <see cref="Initialize"/> on it. The object it makes is
/// kept across scene loads, so a scene reload does not end the singleton.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static T? _instance;

    // quitting belongs to the world it happened in; a new world (a new run, a test) starts clean
    private static World? s_quitWorld;

    public static bool applicationIsQuitting
    {
        get => s_quitWorld is not null && s_quitWorld == World.CurrentOrNull;
        set => s_quitWorld = value ? World.CurrentOrNull : null;
    }

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                return null;
            }
            if (!Managers.IsAlive(_instance))
            {
                _instance = World.CurrentOrNull?.FindComponent<T>(includeInactive: true);
                if (_instance is null && World.CurrentOrNull is { } world)
                {
                    var o = new SceneObject(typeof(T).Name) { KeepAcrossLoads = true };
                    var created = o.AddComponent<T>();
                    _instance = created;
                    world.AddRoot(o);
                    created.Initialize();
                }
            }
            return _instance;
        }
    }

    public static bool HasInstance => !IsDestroyed;

    public static new bool IsDestroyed => !Managers.IsAlive(_instance);

    /// <summary>Called once on an instance that <see cref="Instance"/> created (not on one it found).</summary>
    public virtual void Initialize()
    {
    }

    protected override void OnDestroy() => Release();

    protected override void OnApplicationQuit() => Release();

    private static void Release()
    {
        _instance = null;
        applicationIsQuitting = true;
    }
}
