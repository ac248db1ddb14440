// Each test's world is its own (the engine's current world follows the code that made it), so
// test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Vornish.Engine.Tests;

/// <summary>The tests that use what the whole process shares (the process's console, its log file): one at a time, after the others, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
