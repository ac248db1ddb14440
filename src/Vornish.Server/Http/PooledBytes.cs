using System.Buffers;

namespace Vornish.Server.Http;

/// <summary>
/// Bytes held in pooled chunks small enough to stay off the large-object heap: a save read from a
/// request on its way into the database costs its own size, in memory that goes back to the pool.
/// </summary>
internal sealed class PooledBytes : IDisposable
{
    public const int ChunkSize = 64 * 1024;

    private readonly List<byte[]> _chunks = [];
    private int _lastUsed = ChunkSize;

    public long Length { get; private set; }

    /// <summary>Room for at least one more byte: the free end of the last chunk.</summary>
    public Span<byte> GetSpan()
    {
        if (_lastUsed == ChunkSize)
        {
            _chunks.Add(ArrayPool<byte>.Shared.Rent(ChunkSize));
            _lastUsed = 0;
        }

        return _chunks[^1].AsSpan(_lastUsed, ChunkSize - _lastUsed);
    }

    /// <summary>Counts <paramref name="count"/> bytes written into the span <see cref="GetSpan"/> gave.</summary>
    public void Advance(int count)
    {
        _lastUsed += count;
        Length += count;
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            var span = GetSpan();
            int n = Math.Min(span.Length, bytes.Length);
            bytes[..n].CopyTo(span);
            Advance(n);
            bytes = bytes[n..];
        }
    }

    /// <summary>The bytes in order, chunk by chunk.</summary>
    public IEnumerable<ReadOnlyMemory<byte>> Chunks()
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            yield return _chunks[i].AsMemory(0, i == _chunks.Count - 1 ? _lastUsed : ChunkSize);
        }
    }

    /// <summary>The bytes as a read-only stream over the chunks (seekable, so its length is known), for a database that reads a parameter from a stream.</summary>
    public Stream AsStream() => new ChunkStream(this);

    public byte[] ToArray()
    {
        var all = new byte[Length];
        int at = 0;
        foreach (var chunk in Chunks())
        {
            chunk.Span.CopyTo(all.AsSpan(at));
            at += chunk.Length;
        }

        return all;
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }

        _chunks.Clear();
        _lastUsed = ChunkSize;
        Length = 0;
    }

    private sealed class ChunkStream(PooledBytes bytes) : Stream
    {
        private long _position;

        public override bool CanRead => true;

        public override bool CanSeek => true;

        public override bool CanWrite => false;

        public override long Length => bytes.Length;

        public override long Position
        {
            get => _position;
            set => _position = Math.Clamp(value, 0, bytes.Length);
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int total = 0;
            while (!buffer.IsEmpty && _position < bytes.Length)
            {
                int chunk = (int)(_position / ChunkSize);
                int at = (int)(_position % ChunkSize);
                int end = chunk == bytes._chunks.Count - 1 ? bytes._lastUsed : ChunkSize;
                int n = Math.Min(end - at, buffer.Length);
                bytes._chunks[chunk].AsSpan(at, n).CopyTo(buffer);
                buffer = buffer[n..];
                _position += n;
                total += n;
            }

            return total;
        }

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            ValueTask.FromResult(Read(buffer.Span));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            Task.FromResult(Read(buffer.AsSpan(offset, count)));

        public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => bytes.Length + offset,
        };

        public override void Flush()
        {
        }

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
