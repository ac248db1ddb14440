// Each test builds into a folder of its own, so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Vornish.Content.Tests;

/// <summary>The tests that use what the whole process shares (the process's console): one at a time, after the others, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
