namespace Vornish.Engine.Tests.Hosting;

/// <summary>The window library's raw events as the window host reads them.</summary>
public sealed class WindowEventsTests
{
    private const uint Window = 3;

    /// <summary>A window-change event of the library: its type, the window's id and what happened to it.</summary>
    private static byte[] WindowChange(byte what, uint window = Window)
    {
        var ev = new byte[56];
        BitConverter.TryWriteBytes(ev.AsSpan(0), 0x200u);
        BitConverter.TryWriteBytes(ev.AsSpan(8), window);
        ev[12] = what;
        return ev;
    }

    [Theory]
    // hidden, minimised and of another size (the layout moves under the finger): a finger held on the window is gone
    [InlineData(2, true)]
    [InlineData(7, true)]
    [InlineData(6, true)]
    // shown, moved, resized (its size change follows), maximised, restored, focus gained and lost: a held finger stays
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(12, false)]
    [InlineData(13, false)]
    public void Hiding_minimising_or_resizing_the_window_loses_the_finger(byte what, bool lost)
    {
        var e = WindowEvents.Translate(WindowChange(what), Window);
        Assert.Equal(lost, e is { Kind: WindowEventKind.PointerLost });
        Assert.Equal(lost, e is not null);
        // another window's change is none of the game's
        Assert.Null(WindowEvents.Translate(WindowChange(what, Window + 1), Window));
    }
}
