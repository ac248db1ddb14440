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
}
