/*
 * Binds a handful of SDL2 functions at run time and wraps them in methods that stay callable when
 * the library or one of its functions is absent. Each public member first goes through Load, which
 * lets LoadOnce search for the library and fill the static function pointers, then tests the
 * pointers it needs before calling through them. The pointers are the shared state: they are
 * written under a lock and read without it once s_tried is set. Callers therefore need no set-up
 * call, and the first use on whichever thread pays for the search.
 */
using System.Runtime.InteropServices;

namespace Vornish.Engine;

/// <summary>
/// The few calls into the window library that MonoGame does not expose: the minimised flag, the
/// clipboard, the window's sizes and a watch on its events. Loaded lazily; when unavailable they
/// answer "not minimised", "" and "no watch".
/// </summary>
internal static unsafe class Sdl
{
    private const uint WindowMinimized = 0x40;
    /// <summary>
    /// True once a search has ended, whether or not it found a library, so a failed search is not
    /// repeated on each call.
    /// </summary>
    private static bool s_tried;
    private static delegate* unmanaged[Cdecl]<nint, uint> s_getWindowFlags;
    private static delegate* unmanaged[Cdecl]<nint> s_getClipboardText;
    private static delegate* unmanaged[Cdecl]<nint, void> s_free;
    private static delegate* unmanaged[Cdecl]<nint, uint> s_getWindowId;
    private static delegate* unmanaged[Cdecl]<nint, int*, int*, void> s_getWindowSize;
    private static delegate* unmanaged[Cdecl]<nint, int*, int*, void> s_getDrawableSize;
    private static delegate* unmanaged[Cdecl]<int*, int*, uint> s_getMouseState;
    private static delegate* unmanaged[Cdecl]<int*, int*, uint> s_getGlobalMouseState;
    private static delegate* unmanaged[Cdecl]<nint> s_getMouseFocus;
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void> s_addEventWatch;
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void> s_delEventWatch;
    private static delegate* unmanaged[Cdecl]<uint, int> s_init;
    private static readonly Lock s_loading = new();

    /// <summary>
    /// Double-checked: the common path is one volatile read, and the lock is taken only until the
    /// first search has ended. WindowBindings may call in from a worker while another thread needs
    /// a pointer, so the second thread waits here rather than reading half-filled pointers.
    /// </summary>
    private static void Load()
    {
        if (Volatile.Read(ref s_tried))
        {
            return;
        }
        lock (s_loading)
        {
            // Another thread may have finished the search while this one waited for the lock.
            if (!s_tried)
            {
                LoadOnce();
                // Must come after LoadOnce: the volatile write publishes the pointers, so a thread
                // that reads true without the lock also sees them. If LoadOnce throws, the flag
                // stays false and the next call searches again.
                Volatile.Write(ref s_tried, true);
            }
        }
    }

    /// <summary>
    /// The first candidate that opens ends the search, even if it lacks some exports; those
    /// pointers stay null and are not looked for in another library. The handle is not freed, since
    /// the pointers are valid only while the library stays loaded.
    /// </summary>
    private static void LoadOnce()
    {
        string[] names = ["libSDL2-2.0.so.0", "SDL2", "libSDL2.so", "libSDL2-2.0.0.dylib", "SDL2.dll"];
        foreach (var name in names)
        {
            // For each name, the application's own folder comes first, then its runtimes folder
            // for this platform; the empty entry passes the bare name, which leaves the search to
            // the system's loader.
            foreach (var dir in new[] { AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native"), "" })
            {
                var candidate = dir.Length == 0 ? name : Path.Combine(dir, name);
                if (NativeLibrary.TryLoad(candidate, out var lib))
                {
                    if (NativeLibrary.TryGetExport(lib, "SDL_Init", out var init))
                    {
                        s_init = (delegate* unmanaged[Cdecl]<uint, int>)init;
                    }
                    if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowFlags", out var f))
                    {
                        s_getWindowFlags = (delegate* unmanaged[Cdecl]<nint, uint>)f;
                    }
                    if (NativeLibrary.TryGetExport(lib, "SDL_GetClipboardText", out var c))
                    {
                        s_getClipboardText = (delegate* unmanaged[Cdecl]<nint>)c;
                    }
                    if (NativeLibrary.TryGetExport(lib, "SDL_free", out var fr))
                    {
                        s_free = (delegate* unmanaged[Cdecl]<nint, void>)fr;
                    }
                    if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowID", out var id))
                    {
                        s_getWindowId = (delegate* unmanaged[Cdecl]<nint, uint>)id;
                    }
                    if (NativeLibrary.TryGetExport(lib, "SDL_GetWindowSize", out var ws))
                    {
                        s_getWindowSize = (delegate* unmanaged[Cdecl]<nint, int*, int*, void>)ws;
                    }
                    if (NativeLibrary.TryGetExport(lib, "SDL_GL_GetDrawableSize", out var ds))
                    {
                        s_getDrawableSize = (delegate* unmanaged[Cdecl]<nint, int*, int*, void>)ds;
                    }
                    // Taken all together or not at all, because LeftButton needs the three answers
                    // side by side.
                    if (NativeLibrary.TryGetExport(lib, "SDL_GetMouseState", out var ms)
                        && NativeLibrary.TryGetExport(lib, "SDL_GetGlobalMouseState", out var gs)
                        && NativeLibrary.TryGetExport(lib, "SDL_GetMouseFocus", out var mf))
                    {
                        s_getMouseState = (delegate* unmanaged[Cdecl]<int*, int*, uint>)ms;
                        s_getGlobalMouseState = (delegate* unmanaged[Cdecl]<int*, int*, uint>)gs;
                        s_getMouseFocus = (delegate* unmanaged[Cdecl]<nint>)mf;
                    }
                    // Taken as a pair, so a watch can be added only where it can also be removed.
                    if (NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var aw)
                        && NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var dw))
                    {
                        s_addEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)aw;
                        s_delEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, byte*, int>, nint, void>)dw;
                    }
                    return;
                }
            }
        }
    }

    /// <summary>Starts subsystems of the window library (SDL counts each start); null when it cannot be loaded, negative when it failed.</summary>
    public static int? Init(uint subsystems)
    {
        Load();
        return s_init == null ? null : s_init(subsystems);
    }

    public static bool IsMinimized(nint window)
    {
        Load();
        return window != 0 && s_getWindowFlags != null && (s_getWindowFlags(window) & WindowMinimized) != 0;
    }

    public static string ClipboardText()
    {
        Load();
        if (s_getClipboardText == null)
        {
            return "";
        }
        // SDL allocates this text for the caller, so it is copied into a managed string before
        // being given back to SDL's own free.
        var p = s_getClipboardText();
        if (p == 0)
        {
            return "";
        }
        var text = Marshal.PtrToStringUTF8(p) ?? "";
        if (s_free != null)
        {
            s_free(p);
        }
        return text;
    }

    public static bool CanWatchEvents
    {
        get
        {
            Load();
            return s_addEventWatch != null && s_getWindowId != null;
        }
    }

    /// <summary>
    /// 0 stands for no window, as SDL numbers its windows from 1.
    /// </summary>
    public static uint WindowId(nint window)
    {
        Load();
        return window == 0 || s_getWindowId == null ? 0 : s_getWindowId(window);
    }

    /// <summary>
    /// SDL keeps the filter and userdata until DelEventWatch is given the same pair, so whatever
    /// userdata refers to must stay valid until then.
    /// </summary>
    public static bool AddEventWatch(delegate* unmanaged[Cdecl]<nint, byte*, int> filter, nint userdata)
    {
        Load();
        if (s_addEventWatch == null)
        {
            return false;
        }
        s_addEventWatch(filter, userdata);
        return true;
    }

    public static void DelEventWatch(delegate* unmanaged[Cdecl]<nint, byte*, int> filter, nint userdata)
    {
        Load();
        if (s_delEventWatch != null)
        {
            s_delEventWatch(filter, userdata);
        }
    }

    /// <summary>
    /// Whether the left button is down as the window library believes it (from the events it has
    /// seen) and as the display reports it now, and whether the pointer is over
    /// <paramref name="window"/>; all false when unknown.
    /// </summary>
    public static (bool Believed, bool Actual, bool OverWindow) LeftButton(nint window)
    {
        Load();
        if (window == 0 || s_getMouseState == null || s_getGlobalMouseState == null || s_getMouseFocus == null)
        {
            return (false, false, false);
        }
        // Bit 0 of SDL's button mask is the left button: a mask of 5 (left and right) gives 1, a
        // mask of 4 (right only) gives 0. Null pointers skip the coordinates.
        return ((s_getMouseState(null, null) & 1) != 0, (s_getGlobalMouseState(null, null) & 1) != 0, s_getMouseFocus() == window);
    }

    /// <summary>Drawable pixels per window coordinate (above 1 on a high-density display); 1 when unknown.</summary>
    public static float PixelsPerPoint(nint window)
    {
        Load();
        if (window == 0 || s_getWindowSize == null || s_getDrawableSize == null)
        {
            return 1;
        }
        int w, h, pw, ph;
        s_getWindowSize(window, &w, &h);
        s_getDrawableSize(window, &pw, &ph);
        // The ratio comes from the widths: 2560 pixels across 1280 window units gives 2. A width
        // of 0 on either side gives 1, which avoids a division by zero and a scale of 0.
        return w > 0 && pw > 0 ? pw / (float)w : 1;
    }
}
