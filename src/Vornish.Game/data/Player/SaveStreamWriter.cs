using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Vornish.Game.Data;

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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteBool(bool value)
    {
        var at = _length;
        if (at >= _buffer.Length)
        {
            Grow(1);
        }
        _buffer[at] = value ? (byte)1 : (byte)0;
        _length = at + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteInt(int value)
    {
        var at = _length;
        if (at + 4 > _buffer.Length)
        {
            Grow(4);
        }
        // a save runs every 15 s over thousands of fields: write straight into the buffer
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), at),
            BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
        _length = at + 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteLong(long value)
    {
        var at = _length;
        if (at + 8 > _buffer.Length)
        {
            Grow(8);
        }
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), at),
            BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
        _length = at + 8;
    }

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

    /// <summary>
    /// Reserves a record of exactly <paramref name="bytes"/> bytes, written field by field without a
    /// check per field: the weapons, most of a late save, go through here.
    /// </summary>
    public Record BeginRecord(int bytes)
    {
        if (_length + bytes > _buffer.Length)
        {
            Grow(bytes);
        }
        var record = new Record(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), _length), bytes);
        _length += bytes;
        return record;
    }

    /// <summary>A reserved stretch of the buffer, filled in order; its size is fixed when it is begun.</summary>
    public ref struct Record
    {
        private readonly ref byte _start;
        private readonly int _size;
        private int _at;

        internal Record(ref byte start, int size)
        {
            _start = ref start;
            _size = size;
            _at = 0;
        }

        /// <summary>True once every reserved byte is written.</summary>
        public readonly bool Full => _at == _size;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Int(int value)
        {
            Room(4);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref _start, _at), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
            _at += 4;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Long(long value)
        {
            Room(8);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref _start, _at), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
            _at += 8;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Bool(bool value)
        {
            Room(1);
            Unsafe.Add(ref _start, _at) = value ? (byte)1 : (byte)0;
            _at += 1;
        }

        public void Thousandths(float value) => Int((int)(value * 1000f));

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private readonly void Room(int bytes)
        {
            if (_at + bytes > _size)
            {
                throw new InvalidOperationException($"a save record of {_size} bytes was written past its end");
            }
        }
    }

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
            Grow(bytes);
        }
        var span = _buffer.AsSpan(_length, bytes);
        _length += bytes;
        return span;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int bytes) => Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + bytes));
}
