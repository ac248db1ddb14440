using System.Text;
using QMData;

namespace Vornish.Game.Tests.data;

/// <summary>Builds table files for tests: a row count, then the columns written one after the other.</summary>
internal sealed class TableBytes
{
    private readonly MemoryStream _body = new();
    private readonly BinaryWriter _writer;
    private int _rows;

    public TableBytes()
    {
        _writer = new BinaryWriter(_body, Encoding.UTF8, leaveOpen: true);
    }

    /// <summary>Starts a row; the row count in the head is the number of rows started.</summary>
    public TableBytes Row()
    {
        _rows++;
        return this;
    }

    public TableBytes Int(params int[] values)
    {
        foreach (var v in values)
        {
            _writer.Write(v);
        }
        return this;
    }

    public TableBytes Str(params string[] values)
    {
        foreach (var v in values)
        {
            var bytes = Encoding.UTF8.GetBytes(v);
            _writer.Write((short)bytes.Length);
            _writer.Write(bytes);
        }
        return this;
    }

    public byte[] ToArray(int? rowCount = null, int trailing = 0)
    {
        _writer.Flush();
        var result = new byte[4 + _body.Length + trailing];
        BitConverter.TryWriteBytes(result, rowCount ?? _rows);
        _body.ToArray().CopyTo(result, 4);
        return result;
    }

    /// <summary>Loads a table from these bytes through the game's reader.</summary>
    public T Load<T>(T table, int? rowCount = null) where T : QMDataFile
    {
        using var _ = TableFiles.Serve(table.FileName, ToArray(rowCount));
        table.LoadAll();
        return table;
    }
}

/// <summary>Points the table loader at in-memory files for the duration of a test.</summary>
internal static class TableFiles
{
    public static IDisposable Serve(string name, byte[] bytes) => Serve(new Dictionary<string, byte[]> { ["Data/" + name] = bytes });

    public static IDisposable Serve(IReadOnlyDictionary<string, byte[]> files)
    {
        var previous = QMDataFile.Loader;
        QMDataFile.Loader = path => files.TryGetValue(path, out var b) ? b : null;
        return new Restore(() => QMDataFile.Loader = previous);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
