using System.Buffers.Binary;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>
/// A written stream with the start of each of its 117 field groups, numbered in stream order from
/// 1 (the user-id flag) to 117 (the parties' 64-bit experience); group 118 is the end of the stream.
/// </summary>
internal sealed class SaveLayout
{
    public const int Groups = 117;

    public SaveLayout(DataManager dm)
    {
        var w = new SaveStreamWriter { Marks = [] };
        dm.WriteSaveStream(w);
        Bytes = w.Written.ToArray();
        Marks = [.. w.Marks!];
        Assert.Equal(Groups + 1, Marks.Length);
        Assert.Equal(Bytes.Length, Marks[^1]);
    }

    public byte[] Bytes { get; }

    public int[] Marks { get; }

    /// <summary>Where group <paramref name="n"/> begins.</summary>
    public int At(int n) => Marks[n - 1];

    public byte[] Until(int n) => Bytes[..At(n)];

    /// <summary>The stream with group <paramref name="n"/> replaced by <paramref name="group"/>.</summary>
    public byte[] Replace(int n, byte[] group) => [.. Bytes[..At(n)], .. group, .. Bytes[At(n + 1)..]];

    public byte[] WithInt(int n, int offset, int value)
    {
        var copy = (byte[])Bytes.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(At(n) + offset), value);
        return copy;
    }

    public byte[] WithByte(int n, int offset, byte value)
    {
        var copy = (byte[])Bytes.Clone();
        copy[At(n) + offset] = value;
        return copy;
    }

    public int IntAt(int n, int offset = 0) => BinaryPrimitives.ReadInt32LittleEndian(Bytes.AsSpan(At(n) + offset));
}

/// <summary>Builds a stream group by hand.</summary>
internal sealed class GroupBytes
{
    private readonly List<byte> _bytes = [];

    public GroupBytes Int(params int[] values)
    {
        var b = new byte[4];
        foreach (var v in values)
        {
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            _bytes.AddRange(b);
        }
        return this;
    }

    public GroupBytes Long(params long[] values)
    {
        var b = new byte[8];
        foreach (var v in values)
        {
            BinaryPrimitives.WriteInt64LittleEndian(b, v);
            _bytes.AddRange(b);
        }
        return this;
    }

    public GroupBytes Bool(params bool[] values)
    {
        foreach (var v in values)
        {
            _bytes.Add(v ? (byte)1 : (byte)0);
        }
        return this;
    }

    public byte[] ToArray() => [.. _bytes];
}
