using System.Buffers.Binary;
using System.Text;

/// <summary>
/// Writes the save stream's fields little-endian into one growing buffer that is kept from save
/// to save, so a save costs no allocation beyond the text that is stored.
/// </summary>
public sealed class SaveStreamWriter
{
    private byte[] _buffer;
    private int _length;

    public SaveStreamWriter(int capacity = 16 * 1024)
    {
        _buffer = new byte[Math.Max(capacity, 64)];
    }

    public int Length => _length;

    /// <summary>The bytes written since the last <see cref="Reset"/>.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    /// <summary>Where each group of fields begins; only collected when a list is attached (tests).</summary>
    public List<int>? Marks { get; set; }

    public void Reset()
    {
        _length = 0;
        Marks?.Clear();
    }

    /// <summary>Notes the start of a group of fields.</summary>
    public void Mark() => Marks?.Add(_length);

    public void WriteBool(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteLong(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    /// <summary>A date as its 100-ns ticks since year 1; the kind is not kept.</summary>
    public void WriteDate(DateTime value) => WriteLong(value.Ticks);

    /// <summary>A float as thousandths, truncated toward zero.</summary>
    public void WriteThousandths(float value) => WriteInt((int)(value * 1000f));

    /// <summary>A float cut to a whole number (toward zero).</summary>
    public void WriteReduced(float value) => WriteInt((int)value);

    /// <summary>An int64 cut to its low 32 bits.</summary>
    public void WriteReduced(long value) => WriteInt(unchecked((int)value));

    /// <summary>A reserved field: always 0.</summary>
    public void WriteReserved() => WriteInt(0);

    /// <summary>UTF-8 byte count as a 7-bit group varint, then the bytes.</summary>
    public void WriteString(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        var n = (uint)count;
        while (n >= 0x80)
        {
            Reserve(1)[0] = (byte)(n | 0x80);
            n >>= 7;
        }
        Reserve(1)[0] = (byte)n;
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    private Span<byte> Reserve(int bytes)
    {
        if (_length + bytes > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
        }
        var span = _buffer.AsSpan(_length, bytes);
        _length += bytes;
        return span;
    }
}
