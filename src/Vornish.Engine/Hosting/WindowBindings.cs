using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Vornish.Engine;

/// <summary>
/// The framework's bindings to the window library and to GL, made ahead on a worker while the
/// process starts. The framework calls both through delegates made from native entry points, and
/// the runtime builds and compiles the calling code of each delegate type the first time one of
/// them is made (no ahead-of-time image can hold it): some 110 compilations, about 30 ms of the main
/// thread between the process's start and the window's first frame, on its way to the window. Made
/// here first, the main thread finds them ready. Nothing of GL is called here: the window library
/// is loaded and its entry points looked up as its own start does, and each GL delegate type is
/// made once around a function that is never called (GL's own entry points can only be looked up
/// once its context exists). Whatever this version of the framework does not have is left to the
/// main thread, as without this. On Linux the window library's own start is made on a worker too
/// (see <see cref="AwaitWindowLibrary"/>), the one native call here.
/// </summary>
public static unsafe class WindowBindings
{
    private const BindingFlags Nested = BindingFlags.Public | BindingFlags.NonPublic;

    private static int s_started;

    /// <summary>Starts the workers, once a process: call it as early as a window run is known.</summary>
    public static void PrepareAhead()
    {
        if (Interlocked.Exchange(ref s_started, 1) == 0)
        {
            if (OperatingSystem.IsLinux())
            {
                s_windowLibrary = Task.Factory.StartNew(StartWindowLibrary, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
            _ = Task.Run(() => Prepare());
        }
    }

    /// <summary>The subsystems the framework's window platform starts: the display, joysticks, game controllers and their rumble.</summary>
    internal const uint FrameworkSubsystems = 0x20 | 0x200 | 0x2000 | 0x1000;

    // the window library's start made on a worker, until the window's own start has waited for it
    private static Task? s_windowLibrary;

    /// <summary>
    /// The window library's start, on Linux made on a worker from the game's Main: its display
    /// connection, input method tables and device scans, 55 - 80 ms that the main thread spent
    /// before the window could be made, while what the main thread does from its Main until the
    /// framework starts the window library went on beside it. The library counts the starts of
    /// each subsystem, so that the framework's own start, on the main thread, then finds them
    /// running. Its display code holds no thread of its own (on other systems it does, and there
    /// the framework starts it as ever). A start that fails here fails there again, and the
    /// framework reports it as it would.
    /// </summary>
    private static void StartWindowLibrary()
    {
        try
        {
            if (Sdl.Init(FrameworkSubsystems) is < 0)
            {
                Log.Debug("the window library did not start ahead; the window's start tries again");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Debug("the window library did not start ahead: " + e.Message);
        }
    }

    /// <summary>
    /// Waits for the window library's start made ahead, if one was: the library's start may not run
    /// on two threads at once. The window waits here before the framework's start; answers true.
    /// Meanwhile this thread loads the framework's types (see <see cref="LoadFrameworkTypesUntil"/>).
    /// </summary>
    internal static bool AwaitWindowLibrary()
    {
        if (Interlocked.Exchange(ref s_windowLibrary, null) is { } starting)
        {
            LoadFrameworkTypesUntil(starting);
            starting.Wait();
        }
        return true;
    }

    /// <summary>
    /// Loads the framework's types, one after another, until <paramref name="done"/> has completed
    /// or all are loaded; answers how many it loaded. The window's making and its GL device load
    /// some hundreds of them one by one on the thread that makes them (20 - 25 ms of the main
    /// thread's way to the first frame); loaded here while the window library starts, they are
    /// ready for it. Loading stops as soon as the library is up, so that the wait for it never
    /// grows: what is left is loaded where it is needed, as without this. Only types are loaded,
    /// no class constructor runs; a type this system cannot load is left to whoever needs it.
    /// </summary>
    internal static int LoadFrameworkTypesUntil(Task done)
    {
        var module = typeof(Game).Module;
        var loaded = 0;
        // type definitions by their metadata tokens, from the first after the module's own
        for (var row = 2; !done.IsCompleted; row++)
        {
            try
            {
                _ = module.ResolveType(TypeDefinitionTable | row).TypeHandle;
                loaded++;
            }
            catch (ArgumentOutOfRangeException)
            {
                // past the last type
                break;
            }
            catch (Exception e) when (e is TypeLoadException or IOException or BadImageFormatException or ArgumentException)
            {
                // needs what is not here (a type of another system's platform, say)
            }
        }
        return loaded;
    }

    private const int TypeDefinitionTable = 0x02000000;

    /// <summary>Makes them; answers how many of the library's parts and GL delegate types it made (for tests).</summary>
    internal static (int LibraryParts, int GlTypes) Prepare()
    {
        var framework = typeof(Game).Assembly;
        var (parts, types) = (0, 0);
        try
        {
            if (framework.GetType("Sdl") is { } sdl)
            {
                // the class constructors load the library and make its entry points' delegates
                RuntimeHelpers.RunClassConstructor(sdl.TypeHandle);
                parts++;
                foreach (var part in sdl.GetNestedTypes(Nested))
                {
                    if (part.TypeInitializer is not null && !typeof(Delegate).IsAssignableFrom(part))
                    {
                        RuntimeHelpers.RunClassConstructor(part.TypeHandle);
                        parts++;
                    }
                }
            }
            if (framework.GetType("MonoGame.OpenGL.GL") is { } gl)
            {
                var never = (IntPtr)(delegate* unmanaged<void>)&NeverCalled;
                foreach (var type in gl.GetNestedTypes(Nested))
                {
                    if (typeof(Delegate).IsAssignableFrom(type) && !type.ContainsGenericParameters)
                    {
                        _ = Marshal.GetDelegateForFunctionPointer(never, type);
                        types++;
                    }
                }
            }
        }
        catch (Exception e)
        {
            // what is not made here is made by the main thread when it needs it, which reports its own failure
            Log.Debug("the window's bindings were not made ahead: " + e.Message);
        }
        return (parts, types);
    }

    [UnmanagedCallersOnly]
    private static void NeverCalled()
    {
    }
}
