using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Vornish.Game.Data;

/// <summary>The direction a walk of the save stream goes in, fixed when the walk is compiled for it.</summary>
public interface ISaveDirection
{
    /// <summary>True for reading: the fields receive the stream's values.</summary>
    static abstract bool Reading { get; }
}

/// <summary>From bytes into the state.</summary>
public readonly struct SaveReading : ISaveDirection
{
    public static bool Reading => true;
}

/// <summary>From the state into bytes.</summary>
public readonly struct SaveWriting : ISaveDirection
{
    public static bool Reading => false;
}

/// <summary>
/// The save stream's fields, transferred in one direction: the stream's layout is written once, as
/// a walk of transfers (<see cref="Int"/>, <see cref="Bool"/>, <see cref="Date"/> ...) that a
/// <see cref="SaveStreamWriter"/> turns into bytes and a <see cref="SaveStreamReader"/> into state.
/// Each transfer takes the field by reference: writing reads it, reading stores into it. What only
/// one direction does (the reader's load-time rules, a record the writer never produces) is guarded
/// by <see cref="Reading"/>. The walk is generic over the direction, so each direction is compiled
/// on its own, without the other's code or a test per field; a save runs every 15 s over tens of
/// thousands of fields.
///
/// All little-endian, no padding. The stream has no length or version: an older program simply
/// wrote fewer groups of fields (each begun with <see cref="Mark"/>), so running out of bytes
/// exactly where a group begins is the normal end of an older save
/// (<see cref="SaveStreamEndException"/>). Running out anywhere else (inside a group, a record,
/// or a list whose count announced more) is a cut stream, and a cut stream is damage
/// (<see cref="SaveStreamException"/>), as are a field cut in two, a length past the end, a text
/// that is not UTF-8, a date out of range and a negative count. Nothing is allocated from a stored
/// count or length before it is checked against the bytes left.
/// </summary>
public abstract class SaveStreamCodec<TDirection>
    where TDirection : struct, ISaveDirection
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private protected byte[] _buffer;

    // writing: the length written; reading: the next byte to read
    private protected int _pos;

    // reading: the end of the stream
    private protected int _end;

    private int _groupStart;
    private int _groups;

    private protected SaveStreamCodec(byte[] buffer, int end)
    {
        _buffer = buffer;
        _end = end;
    }

    /// <summary>True for the reader: the fields receive the stream's values.</summary>
    public bool Reading => TDirection.Reading;

    /// <summary>The bytes left to read; none for the writer.</summary>
    public int Remaining => TDirection.Reading ? _end - _pos : 0;

    /// <summary>Where each group of fields begins, in either direction; only collected when a list is attached (tests).</summary>
    public List<int>? Marks { get; set; }

    /// <summary>
    /// Writing only: where the stream's per-weapon parts were left out, when a list is attached
    /// (<see cref="DeferWeapons"/>); they are written apart and put in at these places.
    /// </summary>
    internal List<int>? Holes { get; set; }

    /// <summary>True for a writer that leaves the per-weapon parts out, noting where they go (<see cref="Hole"/>).</summary>
    internal bool DeferWeapons => !TDirection.Reading && Holes is not null;

    /// <summary>Notes that a deferred part of the stream goes here.</summary>
    internal void Hole() => Holes!.Add(_pos);

    /// <summary>
    /// Notes the start of a group of fields: the places where an older version's stream may end.
    /// </summary>
    public void Mark()
    {
        _groupStart = _pos;
        _groups++;
        Marks?.Add(_pos);
    }

    /// <summary>One byte, 1 for true; any non-zero byte reads as true.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Bool(ref bool value)
    {
        if (TDirection.Reading)
        {
            value = ReadByte() != 0;
        }
        else
        {
            PutByte(value ? (byte)1 : (byte)0);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Int(ref int value)
    {
        if (TDirection.Reading)
        {
            value = ReadInt();
        }
        else
        {
            PutInt(value);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Long(ref long value)
    {
        if (TDirection.Reading)
        {
            value = ReadLong();
        }
        else
        {
            PutLong(value);
        }
    }

    /// <summary>An enumeration over <see cref="int"/>, as its value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enum<TEnum>(ref TEnum value)
        where TEnum : struct, Enum
    {
        Int(ref AsInt(ref value));
    }

    /// <summary>A date as its 100-ns ticks since year 1; the kind is not kept, so it reads back unspecified.</summary>
    public void Date(ref DateTime value)
    {
        if (!TDirection.Reading)
        {
            PutLong(value.Ticks);
            return;
        }
        var ticks = ReadLong();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw new SaveStreamException($"a date of {ticks} ticks is out of range at byte {_pos - 8}");
        }
        value = new DateTime(ticks, DateTimeKind.Unspecified);
    }

    /// <summary>A float as thousandths, truncated toward zero; read back as thousandths.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Thousandths(ref float value)
    {
        if (TDirection.Reading)
        {
            value = ReadInt() * 0.001f;
        }
        else
        {
            PutInt((int)(value * 1000f));
        }
    }

    /// <summary>A countdown written as thousandths and read back in whole seconds (the remainder dropped).</summary>
    public void WholeSeconds(ref float value)
    {
        if (TDirection.Reading)
        {
            value = ReadInt() / 1000;
        }
        else
        {
            PutInt((int)(value * 1000f));
        }
    }

    /// <summary>A float cut to a whole number (toward zero); read back as that number.</summary>
    public void Reduced(ref float value)
    {
        if (TDirection.Reading)
        {
            value = ReadInt();
        }
        else
        {
            PutInt((int)value);
        }
    }

    /// <summary>A double cut to a whole number (toward zero, within 32 bits); read back as that number.</summary>
    public void Reduced(ref double value)
    {
        if (TDirection.Reading)
        {
            value = ReadInt();
        }
        else
        {
            PutInt((int)Math.Clamp(value, int.MinValue, int.MaxValue));
        }
    }

    /// <summary>
    /// An int64 kept in 32 bits; read back sign-extended. A value past 32 bits is written as the
    /// nearest 32-bit one: cutting it to its low bits would store a wrapped, even negative, value.
    /// </summary>
    public void Reduced(ref long value)
    {
        if (TDirection.Reading)
        {
            value = ReadInt();
        }
        else
        {
            PutInt((int)Math.Clamp(value, int.MinValue, int.MaxValue));
        }
    }

    /// <summary>A reserved field: written as 0, read and ignored.</summary>
    public void Reserved()
    {
        if (TDirection.Reading)
        {
            Take(4);
        }
        else
        {
            PutInt(0);
        }
    }

    /// <summary>
    /// A count of records: written as <paramref name="count"/>; read from the stream, where a
    /// negative count is damage. Either way the number of records that follow.
    /// </summary>
    public int Count(int count)
    {
        if (!TDirection.Reading)
        {
            PutInt(count);
            return count;
        }
        count = ReadInt();
        if (count < 0)
        {
            throw new SaveStreamException($"a negative count {count} at byte {_pos - 4}");
        }
        return count;
    }

    /// <summary>
    /// How many records of at least <paramref name="minBytes"/> each the bytes left can hold, at most
    /// <paramref name="count"/>: the room to reserve for a list being read.
    /// </summary>
    public int Fit(int count, int minBytes) =>
        TDirection.Reading ? (int)Math.Min(count, (_end - _pos) / Math.Max(minBytes, 1)) : count;

    /// <summary>
    /// A stored record the state has no place for (a list longer than the game's): the reader reads
    /// past its <paramref name="bytes"/>; the writer writes as many zero bytes.
    /// </summary>
    public void Vacant(int bytes)
    {
        if (TDirection.Reading)
        {
            Take(bytes);
        }
        else
        {
            Reserve(bytes).Clear();
        }
    }

    /// <summary>A string: its UTF-8 byte count as a 7-bit group varint, then the bytes.</summary>
    public void String(ref string value)
    {
        if (TDirection.Reading)
        {
            value = ReadString();
            return;
        }
        var count = Encoding.UTF8.GetByteCount(value);
        var n = (uint)count;
        while (n >= 0x80)
        {
            PutByte((byte)(n | 0x80));
            n >>= 7;
        }
        PutByte((byte)n);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>
    /// A record whose size the writer knows before it writes it (a weapon with its skills, a rune):
    /// the writer reserves exactly <paramref name="bytes"/> at once and fills them without
    /// touching the stream until the record ends; the reader reads field by field as ever, so a
    /// stream cut inside the record still keeps the fields before the cut.
    /// </summary>
    public Record BeginRecord(int bytes)
    {
        if (TDirection.Reading)
        {
            return new Record(this);
        }
        var record = new Record(ref MemoryMarshal.GetReference(Reserve(bytes)), bytes);
        return record;
    }

    /// <summary>The transfers of one record begun with <see cref="BeginRecord"/>.</summary>
    public ref struct Record
    {
        // the reader, when reading; writing needs only the reserved bytes (four fields at most, so
        // that a record lives in registers)
        private readonly SaveStreamCodec<TDirection>? _reader;
        private readonly ref byte _start;
        private readonly int _size;
        private int _at;

        internal Record(SaveStreamCodec<TDirection> reader)
        {
            _reader = reader;
        }

        internal Record(ref byte start, int size)
        {
            _start = ref start;
            _size = size;
        }

        public readonly bool Reading => TDirection.Reading;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Int(ref int value)
        {
            if (TDirection.Reading)
            {
                value = _reader!.ReadInt();
                return;
            }
            Room(4);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref _start, _at), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
            _at += 4;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Long(ref long value)
        {
            if (TDirection.Reading)
            {
                value = _reader!.ReadLong();
                return;
            }
            Room(8);
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref _start, _at), BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
            _at += 8;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Bool(ref bool value)
        {
            if (TDirection.Reading)
            {
                value = _reader!.ReadByte() != 0;
                return;
            }
            Room(1);
            Unsafe.Add(ref _start, _at) = value ? (byte)1 : (byte)0;
            _at += 1;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Enum<TEnum>(ref TEnum value)
            where TEnum : struct, Enum
        {
            Int(ref AsInt(ref value));
        }

        /// <summary>As <see cref="SaveStreamCodec{TDirection}.Thousandths"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Thousandths(ref float value)
        {
            if (TDirection.Reading)
            {
                value = _reader!.ReadInt() * 0.001f;
                return;
            }
            var stored = (int)(value * 1000f);
            Int(ref stored);
        }

        /// <summary>As <see cref="SaveStreamCodec{TDirection}.Count"/>.</summary>
        public int Count(int count)
        {
            if (TDirection.Reading)
            {
                return _reader!.Count(count);
            }
            Int(ref count);
            return count;
        }

        /// <summary>The writer checks that the record was written to its last reserved byte.</summary>
        public readonly void End()
        {
            if (!TDirection.Reading && _at != _size)
            {
                throw new InvalidOperationException($"a save record of {_size} bytes was written with {_at}");
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private readonly void Room(int bytes)
        {
            if (_at + bytes > _size)
            {
                ThrowPastEnd(_size);
            }
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void ThrowPastEnd(int size) =>
            throw new InvalidOperationException($"a save record of {size} bytes was written past its end");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref int AsInt<TEnum>(ref TEnum value)
        where TEnum : struct, Enum
    {
        if (Unsafe.SizeOf<TEnum>() != sizeof(int))
        {
            throw new ArgumentException($"{typeof(TEnum).Name} is not stored as an int");
        }
        return ref Unsafe.As<TEnum, int>(ref value);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private byte ReadByte() => _buffer[Take(1)];

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(_buffer.AsSpan(Take(4), 4));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private long ReadLong() => BinaryPrimitives.ReadInt64LittleEndian(_buffer.AsSpan(Take(8), 8));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PutByte(byte value)
    {
        var at = _pos;
        if (at >= _buffer.Length)
        {
            Grow(1);
        }
        _buffer[at] = value;
        _pos = at + 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PutInt(int value)
    {
        var at = _pos;
        if (at + 4 > _buffer.Length)
        {
            Grow(4);
        }
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), at),
            BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
        _pos = at + 4;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void PutLong(long value)
    {
        var at = _pos;
        if (at + 8 > _buffer.Length)
        {
            Grow(8);
        }
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), at),
            BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
        _pos = at + 8;
    }

    private string ReadString()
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
            if (shift > 0 && _pos == _end)
            {
                throw new SaveStreamException($"the stream ends inside a string length at byte {start}");
            }
            b = ReadByte();
            length |= (b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        if (length < 0 || length > _end - _pos)
        {
            throw new SaveStreamException($"a string of {(uint)length} bytes at byte {start} runs past the end ({_end - _pos} left)");
        }
        string text;
        try
        {
            text = s_strictUtf8.GetString(_buffer, _pos, length);
        }
        catch (DecoderFallbackException)
        {
            // the writer only writes UTF-8: a text that is not comes back changed, so it is damage
            throw new SaveStreamException($"the string of {length} bytes at byte {start} is not UTF-8");
        }
        _pos += length;
        return text;
    }

    /// <summary>Where the next <paramref name="bytes"/> to read begin; they are taken.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Take(int bytes)
    {
        var at = _pos;
        if (_end - at < bytes)
        {
            ThrowEnd(bytes);
        }
        _pos = at + bytes;
        return at;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowEnd(int bytes)
    {
        var left = _end - _pos;
        if (left > 0)
        {
            throw new SaveStreamException($"the stream ends inside a field at byte {_pos} ({bytes} needed, {left} left)");
        }
        if (_pos == _groupStart)
        {
            throw new SaveStreamEndException(_pos);
        }
        throw new SaveStreamException(
            $"the stream ends at byte {_pos}, inside group {_groups} of its fields (begun at byte {_groupStart}): "
            + "it was cut, not written by an older version");
    }

    private protected Span<byte> Reserve(int bytes)
    {
        if (_pos + bytes > _buffer.Length)
        {
            Grow(bytes);
        }
        var span = _buffer.AsSpan(_pos, bytes);
        _pos += bytes;
        return span;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int bytes) => Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _pos + bytes));

    private protected void Restart()
    {
        _pos = 0;
        _groupStart = 0;
        _groups = 0;
        Marks?.Clear();
        Holes?.Clear();
    }
}

/// <summary>
/// The writing direction: the fields go little-endian into one growing buffer that is kept from
/// save to save, so a save costs no allocation beyond the text that is stored.
/// </summary>
public sealed class SaveStreamWriter : SaveStreamCodec<SaveWriting>
{
    public SaveStreamWriter(int capacity = 16 * 1024)
        : base(new byte[Math.Max(capacity, 64)], 0)
    {
    }

    public int Length => _pos;

    /// <summary>The bytes written since the last <see cref="Reset"/>.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _pos);

    /// <summary>The bytes written, in the writer's own buffer (valid until it writes again).</summary>
    internal ArraySegment<byte> WrittenBytes => new(_buffer, 0, _pos);

    /// <summary>Empties the buffer for the next stream.</summary>
    public void Reset() => Restart();

    /// <summary>Appends bytes as they are (parts of a stream written apart).</summary>
    internal void Append(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));
}

/// <summary>The reading direction: the stream's values go into the fields, as they are read.</summary>
public sealed class SaveStreamReader : SaveStreamCodec<SaveReading>
{
    public SaveStreamReader(byte[] data)
        : this(data, data.Length)
    {
    }

    public SaveStreamReader(byte[] data, int length)
        : base(data, Math.Clamp(length, 0, data.Length))
    {
    }

    public int Position => _pos;

    /// <summary>The stream read ahead on a worker, whose weapons this reader may take (<see cref="SaveReadAhead"/>).</summary>
    internal SaveReadAhead? ReadAhead { get; set; }

    /// <summary>The bytes read, whole.</summary>
    internal byte[] Data => _buffer;

    /// <summary>Goes on reading at <paramref name="position"/> (within the stream).</summary>
    internal void Seek(int position) => _pos = Math.Clamp(position, 0, _end);
}

/// <summary>The stream ended where a group of fields would begin: the normal end of an older save.</summary>
public sealed class SaveStreamEndException(int position)
    : Exception($"the save stream ends at byte {position}")
{
    public int Position { get; } = position;
}

/// <summary>
/// Bytes follow the last field this version knows: a newer version's save. Everything this version
/// knows has been applied; what follows would be lost by the next save.
/// </summary>
public sealed class SaveStreamNewerException(int surplus)
    : Exception($"{surplus} bytes follow the last field this version knows: a newer version's save")
{
    public int Surplus { get; } = surplus;
}

/// <summary>The save stream is cut or damaged, or does not fit the current state.</summary>
public sealed class SaveStreamException(string message) : Exception(message);
