using System.Runtime.CompilerServices;

// Each test's world is its own (the engine's current world, the game's managers and its statics
// follow the code that made the world), so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Vornish.Game.Tests;

/// <summary>
/// The tests that change what every world of the process shares (the design's constant tables,
/// the process's signal handlers): they run one at a time, after the others, with none beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}

internal static class TestProcess
{
    // Many tests side by side wait on the thread pool at once (a server starting, a reply on its
    // way): threads from the start, so that a worker of one test never waits for the pool to grow.
    [ModuleInitializer]
    internal static void Start()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
