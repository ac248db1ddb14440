using System.Reflection;
using System.Runtime.CompilerServices;
using Vornish.Engine;

namespace Vornish.Game;

/// <summary>
/// Compiles the game's code on a worker while the embedded server starts and the logo shows, so
/// that the start-up's frames do not stop to compile what they meet for the first time (on a
/// cold start that was most of each long frame). Only code is compiled: nothing runs, no type is
/// initialised, and a method the main thread reaches first is simply compiled there as before.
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

    /// <summary>The worker, once started (tests and the start-up bench wait for it).</summary>
    public static Task? Work { get; private set; }

    /// <summary>Starts the worker once a process; a headless run does not need smooth frames and does not start it.</summary>
    public static void Start(World world)
    {
        if (world.Headless || Interlocked.Exchange(ref s_started, 1) != 0)
        {
            return;
        }
        // the font files too: reading and parsing them took the first frame that laid out a text
        // some 45 ms (their load is shared and safe from any thread)
        var fonts = GameBoot.Settings.Fonts.Select(f => world.Platform.Assets.Resolve(f, ".ttf", ".otf")).OfType<string>().ToArray();
        Work = Task.Factory.StartNew(() =>
        {
            foreach (var font in fonts)
            {
                FontFace.Load(font);
            }
            Run();
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>How long the worker took, once it is done.</summary>
    public static TimeSpan Took { get; private set; }

    private static void Run()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var game = Types(typeof(CodeWarmUp).Assembly, [.. s_first, .. s_then]).ToList();
        var first = game.Where(static t => s_first.Contains(t.Namespace)).ToList();
        var types = first
            // the glyph rasteriser early: the popups built over the logo lay their texts out
            .Concat(Types(typeof(FontStashSharp.Rasterizers.StbTrueTypeSharp.StbTrueTypeSharpLoader).Assembly, []))
            .Concat(Types(typeof(StbTrueTypeSharp.StbTrueType).Assembly, []))
            .Concat(Types(typeof(World).Assembly, []))
            .Concat(game.Skip(first.Count))
            .Concat(Types(typeof(Vornish.Services.Ads.AdNetworks).Assembly, []))
            .ToList();
        var generics = new HashSet<Type>();
        foreach (var type in types)
        {
            PrepareAll(type);
            // the collections the game's state holds over its own enums and records: compiled for
            // those arguments on first use, so here too
            foreach (var field in type.GetFields(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                PrepareGeneric(field.FieldType, generics);
            }
        }
        Took = watch.Elapsed;
    }

    private static readonly Type? s_enumComparer = typeof(EqualityComparer<>).Assembly.GetType("System.Collections.Generic.EnumEqualityComparer`1");

    /// <summary>
    /// A constructed generic type over the game's types, with what its use meets first: the types
    /// nested in it (a dictionary's enumerators and collections of keys and values), its arguments
    /// that are generic themselves, and the comparer of an enum key.
    /// </summary>
    private static void PrepareGeneric(Type type, HashSet<Type> done)
    {
        if (type is not { IsConstructedGenericType: true, ContainsGenericParameters: false } || !done.Add(type))
        {
            return;
        }
        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        var handles = arguments.Select(static a => a.TypeHandle).ToArray();
        PrepareAll(definition, handles);
        foreach (var nested in definition.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (nested.GetGenericArguments().Length == arguments.Length && !nested.IsInterface)
            {
                PrepareAll(nested, handles);
                foreach (var inner in nested.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (inner.GetGenericArguments().Length == arguments.Length && !inner.IsInterface)
                    {
                        PrepareAll(inner, handles);
                    }
                }
            }
        }
        foreach (var argument in arguments)
        {
            PrepareGeneric(argument, done);
            if (argument.IsEnum && s_enumComparer is { } comparer)
            {
                PrepareGeneric(typeof(EqualityComparer<>).MakeGenericType(argument), done);
                try
                {
                    PrepareGeneric(comparer.MakeGenericType(argument), done);
                }
                catch (ArgumentException)
                {
                    // not an argument the comparer takes
                }
            }
        }
    }

    private static void PrepareAll(Type type, RuntimeTypeHandle[]? instantiation = null)
    {
        if (instantiation is not null && type.GetGenericArguments().Length != instantiation.Length)
        {
            return;
        }
        {
            foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                Prepare(method, instantiation);
            }
            foreach (var ctor in type.GetConstructors(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                Prepare(ctor, instantiation);
            }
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
