using Vornish.Engine;

namespace QMModel;

/// <summary>
/// A face one layer asks for and a layer above it implements (the player state for the popups, the
/// connection for the player state, the game screen for the popups ...). The wiring beside
/// <c>GameBoot</c> names an implementation of every such face for each world; the code asks the
/// running world's <see cref="WorldServices"/> for it.
/// </summary>
public interface IWorldService
{
}

/// <summary>
/// Which implementation serves each face in one world. A world is given its services once, when
/// it is made, and a world whose wiring leaves a face of the game out is refused there, naming it.
/// Two worlds side by side (tests) each have their own.
/// </summary>
public sealed class WorldServices
{
    private static readonly WorldLocal<WorldServices?> s_of = new();

    // every face of the game, read once from its code
    private static readonly Lazy<Type[]> s_faces = new(() =>
    [
        .. typeof(IWorldService).Assembly.GetTypes()
            .Where(t => t.IsInterface && t != typeof(IWorldService) && typeof(IWorldService).IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal),
    ]);

    private readonly World _world;
    private readonly HashSet<Type> _served = [];
    private bool _closed;

    private WorldServices(World world) => _world = world;

    /// <summary>Every face of the game: the interfaces that extend <see cref="IWorldService"/>.</summary>
    public static IReadOnlyList<Type> Faces => s_faces.Value;

    /// <summary>Starts the services of a new world; a world is wired once.</summary>
    public static WorldServices Begin(World world)
    {
        if (s_of.Get(world) is not null)
        {
            throw new InvalidOperationException("this world has its services already");
        }
        var services = new WorldServices(world);
        s_of.Set(world, services);
        return services;
    }

    /// <summary>The services of a world, or none when it was never wired.</summary>
    public static WorldServices? Of(World world) => s_of.Get(world);

    /// <summary>
    /// <typeparamref name="T"/> is served by what <paramref name="make"/> gives each time it is asked
    /// for (a find-or-create accessor; the game screen while one is up, none before); replaces one
    /// named before.
    /// </summary>
    public WorldServices Add<T>(Func<T?> make) where T : class, IWorldService
    {
        if (_closed)
        {
            throw new InvalidOperationException("a world's services are named when it is made, not later (" + typeof(T).Name + ")");
        }
        Slot<T>.Make.Set(_world, make);
        _served.Add(typeof(T));
        return this;
    }

    /// <summary><typeparamref name="T"/> is served by one implementation for the world's life; replaces one named before.</summary>
    public WorldServices Add<T>(T service) where T : class, IWorldService => Add(() => service);

    /// <summary>
    /// Ends the wiring. In a Debug build (the tests', a developer's run) a face of the game left
    /// without an implementation refuses the world here, all of them named; a Release build skips
    /// reading the game's types (20 to 30 ms of a start, as long as the whole boot before the first
    /// frame), and a face left out fails where it is first asked for, named.
    /// </summary>
    public void Close()
    {
#if DEBUG
        CheckComplete();
#endif
        _closed = true;
    }

    /// <summary>Refuses the world when a face of the game has no implementation in it, naming every one.</summary>
    public void CheckComplete()
    {
        var missing = Faces.Where(f => !_served.Contains(f)).Select(f => f.Name).ToList();
        if (missing.Count > 0)
        {
            throw new InvalidOperationException("the world's wiring names no implementation of " + string.Join(", ", missing));
        }
    }

    /// <summary>The running world's implementation of a face; one the world has none of is a fault.</summary>
    public static T Get<T>() where T : class, IWorldService => Get<T>(World.CurrentOrNull);

    public static T Get<T>(World? world) where T : class, IWorldService =>
        Find<T>(world) ?? throw new InvalidOperationException("nothing serves " + typeof(T).Name + " in this world now");

    /// <summary>
    /// The running world's implementation of a face that comes and goes (the game screen's faces):
    /// null while there is none. A face the world's wiring never named is a fault all the same.
    /// </summary>
    public static T? Find<T>() where T : class, IWorldService => Find<T>(World.CurrentOrNull);

    public static T? Find<T>(World? world) where T : class, IWorldService
    {
        var make = Slot<T>.Make.Get(world) ?? throw NotWired(world, typeof(T));
        return make();
    }

    private static InvalidOperationException NotWired(World? world, Type face) => new(world is null
        ? face.Name + " is asked for outside any world"
        : face.Name + " is asked for in a world that was not wired: a world for the game's code is made by GameWiring.NewWorld");

    // each face's maker in each world, one per-world value a face: asking costs no lookup by type
    private static class Slot<T> where T : class, IWorldService
    {
        public static readonly WorldLocal<Func<T?>?> Make = new();
    }
}
