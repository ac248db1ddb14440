/*
 * Builds a playable PCM WAV in memory, a sine tone behind a 44-byte header, with its length set by
 * the caller.
 */
using System.Buffers.Binary;

namespace Vornish.Game.Tests;

internal static class TestSounds
{
    /// <summary>A short mono 16-bit WAV with a quiet tone, standing in for a shipped sound.</summary>
    public static byte[] Wav(double seconds)
    {
        const int rate = 8000;
        var frames = (int)(seconds * rate);
        // Two bytes a frame, a part frame cut off: 0.1 seconds gives 800 frames and 1644 bytes.
        var bytes = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own eight bytes of id and size: 1636 for a 1644-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 2);
        for (var i = 0; i < frames; i++)
        {
            // The peak of 4000 stays well inside a short.
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)(4000 * Math.Sin(i * 0.3)));
        }
        return bytes;
    }
}
