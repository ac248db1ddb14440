using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Connection;

/// <summary>
/// Every field reachable from the player state, as text by path, with the identity of each object
/// in it: two dumps that differ name what changed, including an object replaced by an equal one.
/// </summary>
internal static class StateDump
{
    // what only describes how the last read went, the weapons' scratch index of equip slots, the
    // counters of changes and what the last rebuild of the unequipped list was made from, and the
    // saves' kept texts
    private static readonly string[] Skipped =
    [
        "<LastLoadResult>", "<DownloadNeedsNewerVersion>", "_rebirthPoint64Read", "_slot", "_saveWriter", "_staged", "Buffers",
        "_listVersion", "_useChanges", "_weaponChanges", "_synced", "_sortAhead", "<InventoryRebuildsLeftOut>", "<InventoryOrdersTaken>",
        "_saveTexts", "_lastStagedText",
    ];

    public static Dictionary<string, string> Of(DataManager dm)
    {
        var dump = new Dictionary<string, string>();
        Walk(dm, "dm", dump, new Dictionary<object, string>(ReferenceEqualityComparer.Instance), 0);
        return dump;
    }

    /// <summary>The paths whose values differ, each with both values.</summary>
    public static List<string> Differences(Dictionary<string, string> before, Dictionary<string, string> after) =>
        [.. before.Keys.Union(after.Keys)
            .Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k))
            .Select(k => $"{k}: {before.GetValueOrDefault(k)} -> {after.GetValueOrDefault(k)}")];

    private static void Walk(object? o, string path, Dictionary<string, string> dump, Dictionary<object, string> seen, int depth)
    {
        if (o is null)
        {
            dump[path] = "null";
            return;
        }
        var t = o.GetType();
        if (t.IsPrimitive || t.IsEnum || o is string or DateTime or decimal or TimeSpan)
        {
            dump[path] = Convert.ToString(o, System.Globalization.CultureInfo.InvariantCulture)!;
            return;
        }
        // the design tables are read once and never change (the guide achievements' flags are the player's)
        if (o is Delegate or SceneObject or World or Type || (o is Component && depth > 0)
            || (t.Namespace == "QMData" && o is not QMData.GPAchivementData))
        {
            return;
        }
        if (!t.IsValueType)
        {
            if (seen.TryGetValue(o, out var first))
            {
                dump[path] = "same as " + first;
                return;
            }
            seen[o] = path;
            dump[path + "#"] = RuntimeHelpers.GetHashCode(o).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (depth > 8)
        {
            return;
        }
        if (o is IDictionary dictionary)
        {
            foreach (DictionaryEntry e in dictionary)
            {
                Walk(e.Value, $"{path}[{e.Key}]", dump, seen, depth + 1);
            }
            return;
        }
        if (o is IEnumerable items)
        {
            var i = 0;
            foreach (var item in items)
            {
                Walk(item, $"{path}[{i++}]", dump, seen, depth + 1);
            }
            dump[path + ".Count"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (o is ICollection)
            {
                return;
            }
        }
        for (var type = t; type is not null && type != typeof(object) && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!Skipped.Any(f.Name.Contains))
                {
                    Walk(f.GetValue(o), path + "." + f.Name, dump, seen, depth + 1);
                }
            }
        }
    }
}
