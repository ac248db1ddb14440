// Each test runs a game of its own in a window of its own, so the tests run side by side.

[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Vornish.Window.Tests;

/// <summary>The tests that use what the whole process shares (the X server's one pointer and keyboard): one at a time, after the others, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
