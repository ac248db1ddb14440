namespace Vornish.Engine.Tests.Hosting;

public sealed class WindowBindingsTests
{
    [Fact]
    public void The_bindings_made_ahead_find_the_frameworks_window_library_and_GL_types()
    {
        // a framework that moved them leaves the work to the window's own start: this says so
        var (parts, glTypes) = WindowBindings.Prepare();
        Assert.True(parts >= 5, $"{parts} parts of the window library's binding");
        Assert.True(glTypes >= 50, $"{glTypes} GL delegate types");
        // made twice (the game's start, then a test): nothing breaks
        Assert.Equal((parts, glTypes), WindowBindings.Prepare());
    }

    [Fact]
    public void The_frameworks_types_are_loaded_while_the_window_library_starts_and_no_longer()
    {
        // the library up already: the wait is not made longer by a single type
        Assert.Equal(0, WindowBindings.LoadFrameworkTypesUntil(Task.CompletedTask));
        // a start that takes its time: every type of the framework, each once
        var never = new TaskCompletionSource().Task;
        Assert.Equal(typeof(Microsoft.Xna.Framework.Game).Assembly.GetTypes().Length, WindowBindings.LoadFrameworkTypesUntil(never));
    }
}
