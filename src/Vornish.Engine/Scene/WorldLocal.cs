namespace Vornish.Engine;

/// <summary>
/// A value each world keeps for itself: a static of the game that holds state (a cached manager,
/// a clock's seed, an address the boot sets) keeps its name and reads and writes the current
/// world's copy through one of these. A world starts with the initial value; code that runs
/// outside any world shares one copy of its own.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly int _slot = WorldLocals.NextSlot();
    private readonly Func<T>? _make;
    private readonly T _initial;
    private Box? _outside;

    /// <summary>Every world starts with <paramref name="initial"/> (shared: give a value, not a mutable object).</summary>
    public WorldLocal(T initial = default!) => _initial = initial;

    /// <summary>Every world starts with its own value from <paramref name="make"/>, made when first used.</summary>
    public WorldLocal(Func<T> make)
    {
        _make = make;
        _initial = default!;
    }

    /// <summary>The value of the world this code runs for (<see cref="World.CurrentOrNull"/>).</summary>
    public T Value
    {
        get => BoxOf(World.CurrentOrNull).Value;
        set => BoxOf(World.CurrentOrNull).Value = value;
    }

    /// <summary>The value of <paramref name="world"/> (null: outside any world).</summary>
    public T Get(World? world) => BoxOf(world).Value;

    public void Set(World? world, T value) => BoxOf(world).Value = value;

    /// <summary>The value's storage in <paramref name="world"/>, for code that updates it in place.</summary>
    public ref T Ref(World? world) => ref BoxOf(world).Value;

    private Box BoxOf(World? world)
    {
        if (world is null)
        {
            return _outside ?? Outside();
        }
        var slots = world.LocalSlots;
        return (uint)_slot < (uint)slots.Length && slots[_slot] is Box b ? b : (Box)world.LocalSlot(_slot, MakeBox);
    }

    private Box Outside()
    {
        Interlocked.CompareExchange(ref _outside, MakeBox(), null);
        return _outside!;
    }

    private Box MakeBox() => new(_make is null ? _initial : _make());

    private sealed class Box(T value)
    {
        public T Value = value;
    }
}

internal static class WorldLocals
{
    private static int s_count;

    public static int NextSlot() => Interlocked.Increment(ref s_count) - 1;

    public static int Count => Volatile.Read(ref s_count);
}
