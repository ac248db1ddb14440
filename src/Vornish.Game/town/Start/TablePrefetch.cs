using System.Reflection;
using QMData;
using QMTextLanguage;
using Vornish.Game.Data;

namespace Vornish.Game.Town.Start;

/// <summary>
/// The design tables read off the frame for the title's loading. Every table field of the player
/// state that is still empty gets its table parsed on a worker; on the main thread the tables
/// that parsed cleanly go into their fields, so that <see cref="DataManager.LocalDataInitialize"/>
/// finds them held and only builds the records from them. A table that failed is left out: the
/// load on the main thread reads it again and reports it as it always does.
/// </summary>
public sealed class TablePrefetch
{
    private static readonly FieldInfo[] s_tableFields = typeof(DataManager)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(static f => typeof(QMDataFile).IsAssignableFrom(f.FieldType) && !f.FieldType.IsAbstract)
        .ToArray();

    private readonly Task<List<(FieldInfo Field, QMDataFile Table)>> _work;

    private TablePrefetch(Task<List<(FieldInfo Field, QMDataFile Table)>> work) => _work = work;

    /// <summary>The player state's table fields, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> TableFields => s_tableFields;

    public bool IsDone => _work.IsCompleted;

    /// <summary>Starts parsing the tables that <paramref name="dm"/> does not hold yet.</summary>
    public static TablePrefetch Start(DataManager dm)
    {
        TextManager.EnsureTableLoader();
        var wanted = s_tableFields.Where(f => f.GetValue(dm) is null).ToArray();
        return new TablePrefetch(Task.Run(() => Parse(wanted)));
    }

    private static List<(FieldInfo, QMDataFile)> Parse(FieldInfo[] fields)
    {
        var parsed = new List<(FieldInfo, QMDataFile)>();
        foreach (var f in fields)
        {
            var table = (QMDataFile)Activator.CreateInstance(f.FieldType)!;
            try
            {
                table.LoadAll();
                parsed.Add((f, table));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // quietly: the main thread's load reads it again and says what is wrong with it
            }
        }
        return parsed;
    }

    /// <summary>Waits for the worker (a headless run has no frames to keep smooth, and must not spin them meanwhile).</summary>
    public void Wait()
    {
        try
        {
            _work.Wait();
        }
        catch (AggregateException)
        {
            // nothing read ahead: the main thread's load reads every table
        }
    }

    /// <summary>Main thread, once done: puts the parsed tables into the fields that are still empty.</summary>
    public int Apply(DataManager dm)
    {
        if (!_work.IsCompletedSuccessfully)
        {
            return 0;
        }
        var applied = 0;
        foreach (var (field, table) in _work.Result)
        {
            if (field.GetValue(dm) is null)
            {
                field.SetValue(dm, table);
                applied++;
            }
        }
        return applied;
    }
}
