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
    /// <summary>The window was hidden or minimised: a finger held on it is gone.</summary>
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
    private const byte WindowMinimized = 6;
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

    // the layouts of the library's event records: a type, a time stamp and the window's id first
    private void Read(byte* ev)
    {
        var type = *(uint*)ev;
        var windowId = *(uint*)(ev + 8);
        if (windowId != 0 && windowId != _windowId)
        {
            return;
        }
        switch (type)
        {
            // the window that goes away under a held button gets no release: the button's release
            // goes to whatever is under the pointer then
            case WindowChange when ev[12] is WindowHidden or WindowMinimized:
                Add(new WindowEvent(WindowEventKind.PointerLost));
                break;
            case MouseMotion:
                Add(new WindowEvent(WindowEventKind.PointerMove, *(int*)(ev + 20), *(int*)(ev + 24)));
                break;
            case MouseButtonDown or MouseButtonUp when ev[16] == LeftButton:
                Add(new WindowEvent(type == MouseButtonDown ? WindowEventKind.PointerDown : WindowEventKind.PointerUp, *(int*)(ev + 20), *(int*)(ev + 24)));
                break;
            case MouseWheel:
            {
                var y = *(float*)(ev + 32);
                if (y == 0)
                {
                    y = *(int*)(ev + 20);
                }
                if (*(uint*)(ev + 24) == WheelFlipped)
                {
                    y = -y;
                }
                Add(new WindowEvent(WindowEventKind.Wheel, Wheel: y));
                break;
            }
            case KeyUp when *(int*)(ev + 20) == KeyEscape:
                Add(new WindowEvent(WindowEventKind.BackKeyUp));
                break;
            case KeyDown when *(int*)(ev + 20) == KeyV && (*(ushort*)(ev + 24) & ControlMask) != 0 && ev[13] == 0:
                Add(new WindowEvent(WindowEventKind.Paste));
                break;
        }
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
