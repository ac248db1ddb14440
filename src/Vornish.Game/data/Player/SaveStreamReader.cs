using System.Buffers.Binary;
using System.Text;

namespace Vornish.Game.Data;

/// <summary>
/// Reads the save stream's fields. The stream has no length or version: an older program simply
/// wrote fewer fields, so running out of bytes exactly where a field would start is the normal end
/// of an older save (<see cref="SaveStreamEndException"/>). Anything else that does not fit (a field
/// cut in two, a length past the end, a date out of range, a negative count) is damage
/// (<see cref="SaveStreamException"/>). Nothing is allocated from a stored count or length before
/// it is checked against the bytes left.
/// </summary>
public sealed class SaveStreamReader
{
    private readonly byte[] _data;
    private readonly int _end;
    private int _pos;

    public SaveStreamReader(byte[] data)
        : this(data, data.Length)
    {
    }

    public SaveStreamReader(byte[] data, int length)
    {
        _data = data;
        _end = Math.Clamp(length, 0, data.Length);
    }

    public int Position => _pos;

    public int Remaining => _end - _pos;

    public bool ReadBool() => Take(1)[0] != 0;

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>A date from its ticks; the kind is not stored, so it comes back unspecified.</summary>
    public DateTime ReadDate()
    {
        var ticks = ReadLong();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw new SaveStreamException($"a date of {ticks} ticks is out of range at byte {_pos - 8}");
        }
        return new DateTime(ticks, DateTimeKind.Unspecified);
    }

    /// <summary>A float stored as thousandths.</summary>
    public float ReadThousandths() => ReadInt() * 0.001f;

    /// <summary>A count of records; a negative count is damage.</summary>
    public int ReadCount()
    {
        var count = ReadInt();
        if (count < 0)
        {
            throw new SaveStreamException($"a negative count {count} at byte {_pos - 4}");
        }
        return count;
    }

    /// <summary>
    /// How many records of at least <paramref name="minBytes"/> each the bytes left can hold, at most
    /// <paramref name="count"/>: the room to reserve for a list.
    /// </summary>
    public int Fit(int count, int minBytes) => (int)Math.Min(count, Remaining / Math.Max(minBytes, 1));

    /// <summary>Skips whole fields of a record the current state has no place for.</summary>
    public void Skip(int bytes) => Take(bytes);

    public string ReadString()
    {
        var start = _pos;
        var length = 0;
        var shift = 0;
        byte b;
        do
        {
            if (shift > 28)
            {
                throw new SaveStreamException($"a string length at byte {start} does not end");
            }
            if (shift > 0 && Remaining == 0)
            {
                throw new SaveStreamException($"the stream ends inside a string length at byte {start}");
            }
            b = Take(1)[0];
            length |= (b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        if (length < 0 || length > Remaining)
        {
            throw new SaveStreamException($"a string of {(uint)length} bytes at byte {start} runs past the end ({Remaining} left)");
        }
        var text = Encoding.UTF8.GetString(_data, _pos, length);
        _pos += length;
        return text;
    }

    private ReadOnlySpan<byte> Take(int bytes)
    {
        var left = _end - _pos;
        if (left < bytes)
        {
            if (left == 0)
            {
                throw new SaveStreamEndException(_pos);
            }
            throw new SaveStreamException($"the stream ends inside a field at byte {_pos} ({bytes} needed, {left} left)");
        }
        var span = new ReadOnlySpan<byte>(_data, _pos, bytes);
        _pos += bytes;
        return span;
    }
}

/// <summary>The stream ended where the next field would begin: the normal end of an older save.</summary>
public sealed class SaveStreamEndException(int position)
    : Exception($"the save stream ends at byte {position}")
{
    public int Position { get; } = position;
}

/// <summary>The save stream is damaged or does not fit the current state.</summary>
public sealed class SaveStreamException(string message) : Exception(message);
