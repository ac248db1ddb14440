using System.Reflection;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// The stored save read ahead on a worker while the title shows, so that the frame that loads it
/// does not carry a large inventory: the worker decodes and deciphers the stored text, compiles the
/// save's code for both directions and builds the weapons of the stream. The load on the main
/// thread then takes the stream and the weapons (<see cref="DataManager.UseReadAhead"/>) and reads
/// everything else as ever; anything the worker could not do (a text that does not decipher, a
/// damaged weapon record) the load does itself and reports as it always does. The worker touches
/// nothing of the state: the weapons are new objects, built from the design tables alone.
/// </summary>
public sealed class SaveReadAhead
{
    /// <summary>Bytes of the fields between the two optional texts and the weapon count (rows 3 to 32 of the first block).</summary>
    internal const int HeadFixedBytes = 2 * 4 + 1 + 8 + 5 * 4 + 4 + 2 * 8 + 9 * 4 + 6 * 4 + 4 + 3 * 4 + 2 * 8 + 8 + 4 + 7 * 4 + 3 + 8;

    /// <summary>A large save's weapons are collected into the old generation after every this many.</summary>
    internal const int CollectEvery = 4000;

    private readonly Task _work;

    // a headless run waits for the worker at once: nothing to spread over frames
    private readonly bool _noCollections;

    private SaveReadAhead(string text, DataManager dm)
    {
        Text = text;
        _noCollections = dm.World.Headless;
        _work = Task.Run(() => Run(dm));
    }

    /// <summary>The stored text the worker read.</summary>
    public string Text { get; }

    public bool IsDone => _work.IsCompleted;

    /// <summary>The deciphered stream (its first <see cref="PlainLength"/> bytes); null when the text did not decode or decipher (the load finds out why itself).</summary>
    internal byte[]? Plain { get; private set; }

    /// <summary>The bytes of the stream in <see cref="Plain"/>.</summary>
    internal int PlainLength { get; private set; }

    /// <summary>Where the weapon count stands in <see cref="Plain"/>, as the worker found it; -1 when it did not.</summary>
    internal int WeaponsAt { get; private set; } = -1;

    /// <summary>The weapons built from the stream, in stream order; null when they could not all be built.</summary>
    internal List<UniversalObject>? Weapons { get; private set; }

    /// <summary>The built weapons, once: the load that lists them is the only one that may.</summary>
    internal List<UniversalObject>? TakeWeapons()
    {
        var weapons = Weapons;
        Weapons = null;
        return weapons;
    }

    /// <summary>Where the weapon records end in <see cref="Plain"/>.</summary>
    internal int WeaponsEnd { get; private set; }

    /// <summary>Starts reading the stored save of <paramref name="dm"/>'s preferences; its design tables must be loaded.</summary>
    public static SaveReadAhead Start(DataManager dm) => new(dm.World.Platform.Preferences.GetString(DataManager.SaveDataKey), dm);

    /// <summary>Waits for the worker (a headless run has no frames to keep smooth).</summary>
    public void Wait()
    {
        try
        {
            _work.Wait();
        }
        catch (AggregateException)
        {
            // nothing read ahead: the load reads the save itself
        }
    }

    private void Run(DataManager dm)
    {
        if (Text.Length == 0)
        {
            return;
        }
        byte[] bytes;
        try
        {
            var plain = DataManager.DecipherText(Text);
            bytes = plain.Array!;
            PlainLength = plain.Count;
            Plain = bytes;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return;
        }
        WeaponsAt = FindWeapons(bytes.AsSpan(0, PlainLength));
        // the weapons' derived attack values read the tables of the player state in the world
        if (WeaponsAt < 0 || !ReferenceEquals(DataManager.Existing, dm))
        {
            return;
        }
        var reader = new SaveStreamReader(bytes, PlainLength);
        reader.Seek(WeaponsAt);
        try
        {
            var count = reader.Count(0);
            var weapons = new List<UniversalObject>(reader.Fit(count, 1));
            for (var i = 0; i < count; i++)
            {
                var uo = new UniversalObject();
                dm.TransferWeapon(reader, uo);
                weapons.Add(uo);
                if (count > CollectEvery * 2 && (i + 1) % CollectEvery == 0 && !_noCollections)
                {
                    // the weapons so far to the old generation now, a few thousand at a time: made
                    // all young, they came to the frames after the load as one long collection; these
                    // shorter pauses fall on the title's frames that only wait for this worker
                    GC.Collect(1, GCCollectionMode.Forced, blocking: true);
                }
            }
            WeaponsEnd = reader.Position;
            Weapons = weapons;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a damaged record: the load reads the weapons itself and says what is wrong
        }
    }

    /// <summary>Where the weapon count stands: after the two optional texts and the fixed fields; -1 when the stream is shorter.</summary>
    internal static int FindWeapons(ReadOnlySpan<byte> plain)
    {
        var at = 0;
        for (var text = 0; text < 2; text++)
        {
            if (at >= plain.Length)
            {
                return -1;
            }
            if (plain[at++] == 0)
            {
                continue;
            }
            var length = 0;
            var shift = 0;
            byte b;
            do
            {
                if (at >= plain.Length || shift > 28)
                {
                    return -1;
                }
                b = plain[at++];
                length |= (b & 0x7F) << shift;
                shift += 7;
            }
            while ((b & 0x80) != 0);
            if (length < 0 || length > plain.Length - at)
            {
                return -1;
            }
            at += length;
        }
        at += HeadFixedBytes;
        return at + 4 <= plain.Length ? at : -1;
    }

    private static int s_prepared;

    /// <summary>
    /// Starts compiling the save stream's walk on a worker, once a process (<see cref="PrepareCode"/>),
    /// for a start that shows frames: the title calls it as it begins, so that the code is ready when
    /// the save is read and first written.
    /// </summary>
    public static void PrepareCodeAhead()
    {
        if (Volatile.Read(ref s_prepared) == 0)
        {
            Task.Run(PrepareCode);
        }
    }

    /// <summary>
    /// Compiles the save stream's walk for both directions, once a process: its methods are generic
    /// over the direction (and the enumerations of the fields), so nothing compiles them ahead
    /// unless asked to, and the walk is large. Only code is compiled; nothing runs.
    /// </summary>
    internal static void PrepareCode()
    {
        if (Interlocked.Exchange(ref s_prepared, 1) != 0)
        {
            return;
        }
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        // the enumerations the stream's records hold, for the transfers generic over them
        var enums = new[] { typeof(DataManager), typeof(UniversalObject), typeof(QMStruct.QMStatus), typeof(QMStruct.RuneItem), typeof(QMStruct.DungeonData), typeof(QMStruct.PackageConditionProduct) }
            .SelectMany(static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(static f => f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType)
            .Where(static t => t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int))
            .Distinct()
            .ToArray();
        foreach (var direction in new[] { typeof(SaveReading), typeof(SaveWriting) })
        {
            foreach (var m in typeof(DataManager).GetMethods(all))
            {
                if (m.IsGenericMethodDefinition && m.GetGenericArguments() is [{ } arg] && arg.GetGenericParameterConstraints().Contains(typeof(ISaveDirection)))
                {
                    Prepare(() => RuntimeHelpers.PrepareMethod(m.MakeGenericMethod(direction).MethodHandle));
                }
            }
            var codec = typeof(SaveStreamCodec<>).MakeGenericType(direction);
            foreach (var type in new[] { codec, typeof(SaveStreamCodec<>).GetNestedType("Record")!.MakeGenericType(direction) })
            {
                foreach (var m in type.GetMethods(all))
                {
                    if (m.IsAbstract)
                    {
                        continue;
                    }
                    if (!m.IsGenericMethodDefinition)
                    {
                        Prepare(() => RuntimeHelpers.PrepareMethod(m.MethodHandle));
                        continue;
                    }
                    if (m.GetGenericArguments().Length == 1)
                    {
                        foreach (var e in enums)
                        {
                            Prepare(() => RuntimeHelpers.PrepareMethod(m.MakeGenericMethod(e).MethodHandle));
                        }
                    }
                }
                foreach (var c in type.GetConstructors(all))
                {
                    Prepare(() => RuntimeHelpers.PrepareMethod(c.MethodHandle));
                }
            }
        }
    }

    private static void Prepare(Action prepare)
    {
        try
        {
            prepare();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // what cannot be compiled ahead is compiled where it is first called
        }
    }
}
