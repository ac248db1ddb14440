using System.Runtime.InteropServices;

namespace Vornish.Engine;

/// <summary>
/// The few calls into the window library that MonoGame does not expose: the minimised flag and
/// the clipboard. Loaded lazily; when unavailable they answer "not minimised" and "".
/// </summary>
internal static unsafe class Sdl
{
    private const uint WindowMinimized = 0x40;
    private static bool s_tried;
    private static delegate* unmanaged[Cdecl]<nint, uint> s_getWindowFlags;
    private static delegate* unmanaged[Cdecl]<nint> s_getClipboardText;
    private static delegate* unmanaged[Cdecl]<nint, void> s_free;

    private static void Load()
    {
        if (s_tried)
        {
            return;
        }
        s_tried = true;
        string[] names = ["libSDL2-2.0.so.0", "SDL2", "libSDL2.so", "libSDL2-2.0.0.dylib", "SDL2.dll"];
        foreach (var name in names)
        {
            foreach (var dir in new[] { AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native"), "" })
            {
                var candidate = dir.Length == 0 ? name : Path.Combine(dir, name);
                if (NativeLibrary.TryLoad(candidate, out var lib))
                {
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
                    return;
                }
            }
        }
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
}
