using System.Text;
using Vornish.Engine;

namespace QMData;

/// <summary>
/// Base of every design table. A table file is a little-endian int32 row count followed by the
/// rows, each the table's columns in a fixed order with no separator. Subclasses read one row in
/// <see cref="readRow"/> and file it into their lookups.
/// </summary>
public abstract class QMDataFile
{
    private static readonly WorldLocal<Func<string, byte[]?>?> s_loader = new();
    /// <summary>
    /// Hands out the bytes of an asset path ("Data/Weapon"), or null when it does not exist.
    /// The engine wiring points this at the asset store; tests point it at fixtures.
    /// </summary>
    public static Func<string, byte[]?>? Loader { get => s_loader.Value; set => s_loader.Value = value; }

    protected BinaryReader? mReader;
    protected string mFileName;
    protected int mLength;
    protected bool mInitFlag;

    private int mRowsRead;
    private byte[] mBytes = [];

    protected QMDataFile(string fileName)
    {
        mFileName = fileName;
    }

    public string FileName => mFileName;

    /// <summary>Rows announced by the file's head.</summary>
    public int RowCount => mLength;

    /// <summary>The file was read and holds no rows: no table the game ships is meant to be empty.</summary>
    public bool IsEmpty => mInitFlag && mLength == 0;

    /// <summary>Bytes of the file not consumed by the rows read so far (0 when the layouts agree).</summary>
    public long UnreadBytes => mReader is null ? 0 : mReader.BaseStream.Length - mReader.BaseStream.Position;

    /// <summary>
    /// Rows the file can really hold (every row takes at least two bytes), for sizing storage;
    /// a damaged row count never reserves more than the file could fill.
    /// </summary>
    protected int ExpectedRows => (int)Math.Min(mLength, UnreadBytes / 2 + 1);

    public void DataInitialize()
    {
        var path = "Data/" + mFileName;
        var loader = Loader ?? throw new QMDataFileException(mFileName, "no table loader is set");
        byte[]? bytes;
        try
        {
            bytes = loader(path);
        }
        catch (Exception e) when (e is not QMDataFileException)
        {
            throw new QMDataFileException(mFileName, "the file could not be read: " + e.Message, e);
        }
        if (bytes is null)
        {
            throw new QMDataFileException(mFileName, $"the file \"{path}\" is missing");
        }
        mBytes = bytes;
        mReader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
        mInitFlag = true;
        mLength = getInt();
        if (mLength < 0)
        {
            throw new QMDataFileException(mFileName, $"negative row count {mLength}");
        }
    }

    public int getInt()
    {
        var reader = Begin(4);
        return reader.ReadInt32();
    }

    /// <summary>True exactly when the stored int is 1.</summary>
    public bool getBoolean() => getInt() == 1;

    public long getLong()
    {
        var reader = Begin(8);
        return reader.ReadInt64();
    }

    /// <summary>The stored int in thousandths: 1500 reads as 1.5.</summary>
    public float getFloat() => getInt() * 0.001f;

    public string getString()
    {
        var reader = Begin(2);
        int count = reader.ReadInt16();
        if (count < 0)
        {
            throw new QMDataFileException(mFileName, $"negative string length {count} in row {mRowsRead}");
        }
        if (count == 0)
        {
            return "";
        }
        Require(reader, count);
        // decode straight from the file's bytes: no copy per string
        var stream = reader.BaseStream;
        var text = Encoding.UTF8.GetString(mBytes, (int)stream.Position, count);
        stream.Position += count;
        return text;
    }

    /// <summary>Reads every row once. Throws <see cref="QMDataFileException"/> for a missing or short file.</summary>
    public void LoadAll()
    {
        if (!mInitFlag)
        {
            DataInitialize();
        }
        for (mRowsRead = 0; mRowsRead < mLength; mRowsRead++)
        {
            readRow();
        }
    }

    /// <summary>
    /// <see cref="LoadAll"/> that reports a bad or missing file as a logged error instead of an
    /// exception, so a broken table never takes the frame down.
    /// </summary>
    public bool TryLoadAll(out string error)
    {
        try
        {
            LoadAll();
            error = "";
            return true;
        }
        catch (Exception e) when (e is QMDataFileException or ArgumentException
                                       or KeyNotFoundException or IndexOutOfRangeException)
        {
            error = e is QMDataFileException ? e.Message : $"table \"{mFileName}\" row {mRowsRead}: {e.Message}";
            Log.Error("QuillmarGames " + error);
            return false;
        }
    }

    /// <summary>Reads one row's columns through the typed readers and files the row.</summary>
    protected abstract void readRow();

    /// <summary>A duplicate key is a broken file; say which one.</summary>
    protected void AddUnique<TKey, TValue>(Dictionary<TKey, TValue> map, TKey key, TValue value) where TKey : notnull
    {
        if (!map.TryAdd(key, value))
        {
            throw new QMDataFileException(mFileName, $"row {mRowsRead} repeats the key {key}");
        }
    }

    private BinaryReader Begin(int bytes)
    {
        if (!mInitFlag)
        {
            DataInitialize();
        }
        var reader = mReader!;
        Require(reader, bytes);
        return reader;
    }

    private void Require(BinaryReader reader, int bytes)
    {
        var left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (left < bytes)
        {
            throw new QMDataFileException(mFileName,
                $"the file ends inside row {mRowsRead} of {mLength} (needs {bytes} more bytes, has {left})");
        }
    }
}

/// <summary>A design-table file that is missing or does not match its row layout.</summary>
public sealed class QMDataFileException : IOException
{
    public QMDataFileException(string fileName, string message, Exception? inner = null)
        : base($"table \"{fileName}\": {message}", inner)
    {
        FileName = fileName;
    }

    public string FileName { get; }
}
