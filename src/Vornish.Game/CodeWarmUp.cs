using System.Reflection;
using System.Runtime.CompilerServices;
using Vornish.Engine;
using Vornish.Game.Town.Start;

namespace Vornish.Game;

/// <summary>
/// Compiles the game's code on a worker while the embedded server starts and the logo shows, so
/// that the start-up's frames do not stop to compile what they meet for the first time (on a
/// cold start that was most of each long frame). Only code is compiled and nothing of a world is
/// touched (the one type initialised here, the popups' registry, reads only the game's types); a
/// method the main thread reaches first is simply compiled there as before.
/// The engine comes first, then the game's parts in the order the start-up meets them.
/// </summary>
public static class CodeWarmUp
{
    private static int s_started;

    /// <summary>
    /// What the logo's first frames make (the player state and the features it makes, whose
    /// collections over the game's enums its first frame compiled, then the texts), then the engine.
    /// </summary>
    private static readonly string[] s_first =
    [
        "Vornish.Game.Data", "Vornish.Game.Features.Wallet", "Vornish.Game.Features.Weapons",
        "Vornish.Game.Features.Runes", "Vornish.Game.Features.Village", "Vornish.Game.Features.Dungeons",
        "Vornish.Game.Features.Store", "Vornish.Game.Features.Missions", "Vornish.Game.Features.Social", "QMModel",
        "QMDefine", "QMData", "QMStruct", "QMTextLanguage", "QMSound",
    ];

    /// <summary>The rest of the game in the order the start-up meets it.</summary>
    private static readonly string[] s_then =
    [
        "Vornish.Game.Framework.Effects", "Vornish.Game.Framework.Native", "Vornish.Game.Framework.Scene",
        "Vornish.Game.Framework.Widgets", "QMPopup", "QMStore", "Vornish.Game.Town", "Vornish.Game.Town.Hud",
        "Vornish.Game.Town.Inventory", "Vornish.Game.Town.ItemGot", "Vornish.Game.Town.Pause",
        "Vornish.Game.Town.Start", "Vornish.Game.Town.View", "Vornish.Game.Town.WorldMap", "QMNetwork", "QMSocial",
        "Vornish.Game.Dungeon", "Vornish.Game.Equipment",
    ];

    /// <summary>The two workers, once started (tests and the start-up bench wait for them).</summary>
    public static Task? Work { get; private set; }

    /// <summary>Starts the workers once a process; a headless run does not need smooth frames and does not start it.</summary>
    public static void Start(World world)
    {
        if (world.Headless || Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }
        // the font files too: reading and parsing them took the first frame that laid out a text
        // some 45 ms (their load is shared and safe from any thread)
        var fonts = GameBoot.Settings.Fonts.Select(f => world.Platform.Assets.Resolve(f, ".ttf", ".otf")).OfType<string>().ToArray();
        // the player state's part on a worker of its own: the logo's first frames make it, long
        // before one worker behind the fonts and the assemblies' types reaches it
        var stateDone = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var state = Task.Factory.StartNew(() =>
        {
            try
            {
                RunState(stateDone);
            }
            finally
            {
                stateDone.TrySetResult();
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var rest = Task.Factory.StartNew(() =>
        {
            foreach (var font in fonts)
            {
                FontFace.Load(font);
            }
            Run();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Work = Task.WhenAll(state, rest);
        // the logo makes the player state once its part is compiled (it waits a bounded time)
        LogoScript.StateCodeAhead = stateDone.Task;
    }

    /// <summary>How long the worker of everything but the player state's part took, once it is done.</summary>
    public static TimeSpan Took { get; private set; }

    /// <summary>
    /// The collections that the player state and its features hold, which their making meets first
    /// (their own code is compiled ahead of time), then the popups' registry: a look through every
    /// type of the game for the popups, made here rather than by the popup manager's first use on a
    /// logo frame (it touches no world).
    /// </summary>
    private static void RunState(TaskCompletionSource stateDone)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var generics = new HashSet<Type>();
        var types = Types(typeof(CodeWarmUp).Assembly, s_first).Where(static t => s_first.Contains(t.Namespace)).ToList();
        // the state and its features first (the logo's making of the state waits for those), then
        // the tables and texts that the next frames meet
        var state = types.Where(static t => t.Namespace is "QMStruct" || t.Namespace!.StartsWith("Vornish.Game.", StringComparison.Ordinal)).ToList();
        foreach (var type in state)
        {
            PrepareFields(type, generics, firstUse: true);
        }
        stateDone.TrySetResult();
        StateTook = watch.Elapsed;
        foreach (var type in types.Except(state))
        {
            PrepareFields(type, generics, firstUse: true);
        }
        RunClassConstructor(typeof(QMPopup.PopupManager));
    }

    private static void Run()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var game = Types(typeof(CodeWarmUp).Assembly, [.. s_first, .. s_then]).ToList();
        var first = game.Where(static t => s_first.Contains(t.Namespace)).ToList();
        PrepareTypes(
            first
                // the glyph rasteriser early: the popups built over the logo lay their texts out
                .Concat(Types(typeof(FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader).Assembly, []))
                .Concat(Types(typeof(StbTrueTypeSharp.StbTrueType).Assembly, []))
                .Concat(Types(typeof(World).Assembly, []))
                .Concat(game.Skip(first.Count))
                .Concat(Types(typeof(Vornish.Services.Ads.AdNetworks).Assembly, [])),
            []);
        Took = watch.Elapsed;
    }

    /// <summary>How long the worker took to compile the player state's part, once it has.</summary>
    public static TimeSpan StateTook { get; private set; }

    private static void PrepareTypes(IEnumerable<Type> types, HashSet<Type> generics)
    {
        foreach (var type in types)
        {
            PrepareAll(type);
            PrepareFields(type, generics);
        }
    }

    /// <summary>
    /// The collections a type holds over the game's own enums and records: compiled for those
    /// arguments on first use, so here.
    /// </summary>
    private static void PrepareFields(Type type, HashSet<Type> generics, bool firstUse = false)
    {
        foreach (var field in type.GetFields(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            PrepareGeneric(field.FieldType, generics, firstUse);
        }
    }

    /// <summary>
    /// What making and filling a collection calls (its constructors too): the player state's part
    /// compiles only these, so that it is done before the logo makes the state; the rest comes later.
    /// </summary>
    private static readonly HashSet<string> s_firstUse =
    [
        "Add", "AddWithResize", "Grow", "GetNewCapacity", "set_Capacity", "EnsureCapacity", "TryInsert", "TryAdd",
        "Initialize", "Resize", "GetBucket", "set_Item", "get_Item", "TryGetValue", "FindValue", "ContainsKey",
        "Contains", "Clear", "get_Count", "get_Values", "get_Keys", "GetEnumerator", "MoveNext", "get_Current",
        "Dispose", "get_Default", "Equals", "GetHashCode", "AddIfNotPresent", "FindItemIndex", "get_Value",
        "set_Value", "add_Changed", "Raise", "get_Ref",
    ];

    private static void RunClassConstructor(Type type)
    {
        try
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }
        catch (TypeInitializationException)
        {
            // the first use meets the same failure and reports it where it always did
        }
    }

    private static readonly Type? s_enumComparer = typeof(EqualityComparer<>).Assembly.GetType("System.Collections.Generic.EnumEqualityComparer`1");

    /// <summary>
    /// A constructed generic type over the game's types, with what its use meets first: the types
    /// nested in it (a dictionary's enumerators and collections of keys and values), its arguments
    /// that are generic themselves, and the comparer of an enum key.
    /// </summary>
    private static void PrepareGeneric(Type type, HashSet<Type> done, bool firstUse = false)
    {
        if (type is not { IsConstructedGenericType: true, ContainsGenericParameters: false } || !done.Add(type))
        {
            return;
        }
        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        var handles = arguments.Select(static a => a.TypeHandle).ToArray();
        PrepareAll(definition, handles, firstUse);
        foreach (var nested in definition.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (nested.GetGenericArguments().Length == arguments.Length && !nested.IsInterface)
            {
                PrepareAll(nested, handles, firstUse);
                foreach (var inner in nested.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (inner.GetGenericArguments().Length == arguments.Length && !inner.IsInterface)
                    {
                        PrepareAll(inner, handles, firstUse);
                    }
                }
            }
        }
        foreach (var argument in arguments)
        {
            PrepareGeneric(argument, done, firstUse);
            if (argument.IsEnum && s_enumComparer is { } comparer)
            {
                PrepareGeneric(typeof(EqualityComparer<>).MakeGenericType(argument), done, firstUse);
                try
                {
                    PrepareGeneric(comparer.MakeGenericType(argument), done, firstUse);
                }
                catch (ArgumentException)
                {
                    // not an argument the comparer takes
                }
            }
        }
    }

    private static void PrepareAll(Type type, RuntimeTypeHandle[]? instantiation = null, bool firstUse = false)
    {
        if (instantiation is not null && type.GetGenericArguments().Length != instantiation.Length)
        {
            return;
        }
        foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!firstUse || s_firstUse.Contains(method.Name))
            {
                Prepare(method, instantiation);
            }
        }
        foreach (var ctor in type.GetConstructors(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            Prepare(ctor, instantiation);
        }
    }

    private static void Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        if (method.IsAbstract || method.IsGenericMethodDefinition || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
            || (instantiation is null && method.ContainsGenericParameters))
        {
            return;
        }
        try
        {
            if (instantiation is null)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a method that cannot be compiled ahead (extern, a missing dependency) is compiled where it is first called
        }
    }

    /// <summary>The non-generic types of an assembly, those of the given namespaces first, in that order.</summary>
    private static IEnumerable<Type> Types(Assembly assembly, string[] order)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(static t => t is not null).ToArray()!;
        }
        return types
            .Where(static t => !t.ContainsGenericParameters && !t.IsInterface)
            .OrderBy(t => Rank(t.Namespace, order));
    }

    private static int Rank(string? ns, string[] order)
    {
        var i = Array.IndexOf(order, ns ?? "");
        return i < 0 ? order.Length : i;
    }
}
