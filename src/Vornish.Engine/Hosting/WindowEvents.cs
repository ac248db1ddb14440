using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vornish.Engine;

/// <summary>What the window reported, in the order it came: positions in window coordinates.</summary>
internal enum WindowEventKind : byte
{
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    BackKeyUp,
    Paste,
    /// <summary>The window was hidden, minimised or resized: a finger held on it is gone.</summary>
    PointerLost,
}

internal readonly record struct WindowEvent(WindowEventKind Kind, int X = 0, int Y = 0, float Wheel = 0);

/// <summary>
/// The window's own mouse and key events, watched as the window library queues them. MonoGame's
/// polled mouse state keeps the position where a button went down until it is released (it is
/// computed from the global pointer, which the window library does not follow while the button is
/// held), and a poll once a frame loses a press and release inside one frame; the events carry
/// every position and every button and key change, in order. Null when the library or its event
/// watch cannot be reached: the host polls as before.
/// </summary>
internal sealed unsafe class WindowEvents : IDisposable
{
    // event types and key codes of the window library
    private const uint WindowChange = 0x200;
    private const byte WindowHidden = 2;
    private const byte WindowSizeChanged = 6;
    private const byte WindowMinimized = 7;
    private const uint KeyDown = 0x300;
    private const uint KeyUp = 0x301;
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint MouseWheel = 0x403;
    private const int KeyEscape = 27;
    private const int KeyV = 'v';
    private const ushort ControlMask = 0x0040 | 0x0080;
    private const byte LeftButton = 1;
    private const uint WheelFlipped = 1;

    private readonly object _lock = new();
    private readonly List<WindowEvent> _queue = [];
    private readonly uint _windowId;
    private GCHandle _self;
    private bool _watching;

    private WindowEvents(uint windowId)
    {
        _windowId = windowId;
        _self = GCHandle.Alloc(this);
    }

    /// <summary>Starts watching the window's events, or null when the library offers no watch.</summary>
    public static WindowEvents? TryStart(nint window)
    {
        if (window == 0 || !Sdl.CanWatchEvents)
        {
            return null;
        }
        var events = new WindowEvents(Sdl.WindowId(window));
        if (!Sdl.AddEventWatch(&OnEvent, GCHandle.ToIntPtr(events._self)))
        {
            events.Dispose();
            return null;
        }
        events._watching = true;
        return events;
    }

    /// <summary>Moves the events seen since the last call into <paramref name="into"/>, oldest first.</summary>
    public void Drain(List<WindowEvent> into)
    {
        lock (_lock)
        {
            into.AddRange(_queue);
            _queue.Clear();
        }
    }

    private void Add(WindowEvent e)
    {
        lock (_lock)
        {
            // a window that stops being drained (minimised, say) must not grow without bound
            if (_queue.Count < 4096)
            {
                _queue.Add(e);
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(nint userdata, byte* ev)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is WindowEvents self)
            {
                self.Read(ev);
            }
        }
        catch (Exception)
        {
            // nothing may leave a native callback; a lost event is a lost tap, not a crash
        }
        return 1;
    }

    // the library's events are unions of 56 bytes
    private const int EventSize = 56;

    private void Read(byte* ev)
    {
        if (Translate(new ReadOnlySpan<byte>(ev, EventSize), _windowId) is { } e)
        {
            Add(e);
        }
    }

    private static int Int(ReadOnlySpan<byte> ev, int at) => MemoryMarshal.Read<int>(ev[at..]);

    /// <summary>
    /// What one of the library's events means for the game's window <paramref name="windowId"/>,
    /// or null when nothing. The layouts of the library's event records: a type, a time stamp and
    /// the window's id first.
    /// </summary>
    internal static WindowEvent? Translate(ReadOnlySpan<byte> ev, uint windowId)
    {
        var type = MemoryMarshal.Read<uint>(ev);
        var id = MemoryMarshal.Read<uint>(ev[8..]);
        if (id != 0 && id != windowId)
        {
            return null;
        }
        switch (type)
        {
            // the window that goes away under a held button gets no release: the button's release
            // goes to whatever is under the pointer then; and a window that changes its size under
            // a held button moves the layout under it, so that a drag would jump
            case WindowChange when ev[12] is WindowHidden or WindowMinimized or WindowSizeChanged:
                return new WindowEvent(WindowEventKind.PointerLost);
            case MouseMotion:
                return new WindowEvent(WindowEventKind.PointerMove, Int(ev, 20), Int(ev, 24));
            case MouseButtonDown or MouseButtonUp when ev[16] == LeftButton:
                return new WindowEvent(type == MouseButtonDown ? WindowEventKind.PointerDown : WindowEventKind.PointerUp, Int(ev, 20), Int(ev, 24));
            case MouseWheel:
            {
                var y = MemoryMarshal.Read<float>(ev[32..]);
                if (y == 0)
                {
                    y = Int(ev, 20);
                }
                if (MemoryMarshal.Read<uint>(ev[24..]) == WheelFlipped)
                {
                    y = -y;
                }
                return new WindowEvent(WindowEventKind.Wheel, Wheel: y);
            }
            case KeyUp when Int(ev, 20) == KeyEscape:
                return new WindowEvent(WindowEventKind.BackKeyUp);
            case KeyDown when Int(ev, 20) == KeyV && (MemoryMarshal.Read<ushort>(ev[24..]) & ControlMask) != 0 && ev[13] == 0:
                return new WindowEvent(WindowEventKind.Paste);
        }
        return null;
    }

    public void Dispose()
    {
        if (_watching)
        {
            _watching = false;
            Sdl.DelEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
        }
        if (_self.IsAllocated)
        {
            _self.Free();
        }
    }
}
