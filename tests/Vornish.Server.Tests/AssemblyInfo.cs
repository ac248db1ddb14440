// Each test class starts servers of its own, on data folders of its own, so test classes run
// side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Vornish.Server.Tests;

/// <summary>The tests that use what the whole process shares (the process's environment and console): one at a time, after the others, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
