/*
 * Writes and reads WAV files with a fixed 44-byte header followed by interleaved 16-bit samples.
 * Encode takes float channels and converts them through ToShort, while Decode returns raw shorts,
 * one array per channel. Both rely on the same byte offsets, so a change to the header in one must
 * be made in the other.
 */
using System.Buffers.Binary;

namespace Vornish.Content.Sounds;

/// <summary>16-bit PCM WAV files: what the engine decodes at run time.</summary>
internal static class Wav
{
    /// <summary>
    /// Needs at least one channel. The first sets the frame count: a longer one is cut, and a
    /// shorter one throws.
    /// </summary>
    public static byte[] Encode(int rate, params float[][] channels)
    {
        var frames = channels[0].Length;
        var count = channels.Length;
        var data = frames * count * 2;
        var bytes = new byte[44 + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format 1 is uncompressed PCM.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)count);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second; the next field is the bytes of one frame, 4 for stereo.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * count * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(count * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        var at = 44;
        for (var i = 0; i < frames; i++)
        {
            foreach (var ch in channels)
            {
                BinaryPrimitives.WriteInt16LittleEndian(s[at..], ToShort(ch[i]));
                at += 2;
            }
        }
        return bytes;
    }

    /// <summary>
    /// Values beyond full scale are clamped and do not wrap round. NaN needs its own case because
    /// Clamp passes it through and its cast to short has no defined result.
    /// </summary>
    public static short ToShort(float v) =>
        float.IsNaN(v) ? (short)0 : (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);

    /// <summary>Reads back what <see cref="Encode"/> writes: rate, channel count and samples per channel.</summary>
    public static (int Rate, short[][] Channels) Decode(byte[] bytes)
    {
        var s = bytes.AsSpan();
        // The length test comes first so the slices stay in bounds. A file with another chunk
        // before "data" is refused.
        if (bytes.Length < 44 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..16].SequenceEqual("WAVEfmt "u8) || !s[36..40].SequenceEqual("data"u8))
        {
            throw new InvalidDataException("not a plain 16-bit PCM WAV file");
        }
        var format = BinaryPrimitives.ReadInt16LittleEndian(s[20..]);
        var count = BinaryPrimitives.ReadInt16LittleEndian(s[22..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(s[24..]);
        var bits = BinaryPrimitives.ReadInt16LittleEndian(s[34..]);
        var data = BinaryPrimitives.ReadInt32LittleEndian(s[40..]);
        // The channel count is tested before the remainder, which would otherwise divide by zero
        // for a count of 0.
        if (format != 1 || bits != 16 || count is < 1 or > 2 || data < 0 || 44 + data > bytes.Length || data % (2 * count) != 0)
        {
            throw new InvalidDataException($"unexpected WAV layout (format {format}, {bits} bits, {count} channels, {data} data bytes)");
        }
        var frames = data / (2 * count);
        var channels = new short[count][];
        for (var c = 0; c < count; c++)
        {
            channels[c] = new short[frames];
        }
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < count; c++)
            {
                // Frame 10, second of two channels: 44 + (10 * 2 + 1) * 2 = byte 86.
                channels[c][i] = BinaryPrimitives.ReadInt16LittleEndian(s[(44 + (i * count + c) * 2)..]);
            }
        }
        return (rate, channels);
    }
}
