/*
 * Turns the bytes of a sound file into an AudioClip of interleaved 16-bit samples. Decode looks
 * only at the leading bytes and passes the data to DecodeWav or DecodeOgg, which can also be
 * called directly. DecodeWav walks the chunks and leaves the sample conversion to ConvertPcm,
 * while DecodeOgg pulls floats from the Vorbis reader block by block. Both paths accept one or two
 * channels, rates from 1000 to 192000 Hz and at most MaxSeconds of sound, and both scale floats
 * through FromFloat. No state is kept between calls.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Vornish.Engine;

/// <summary>
/// Decodes shipped sounds at run time, without a content pipeline: RIFF WAV (integer PCM of
/// 8 to 32 bits or 32/64-bit float) and Ogg Vorbis. Anything else, or a damaged file, raises
/// <see cref="InvalidDataException"/> with a message fit for the log.
/// </summary>
public static class AudioDecoder
{
    /// <summary>Longest sound accepted; a damaged length field must not ask for gigabytes.</summary>
    public const double MaxSeconds = 600;

    public static AudioClip Decode(ReadOnlySpan<byte> data)
    {
        // Bytes 4 to 7 hold the RIFF length, which is not checked, so a wrong total does not
        // reject the file.
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return DecodeWav(data);
        }
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
        {
            // The Vorbis reader needs a stream, and a MemoryStream cannot wrap a span, hence the
            // copy.
            return DecodeOgg(data.ToArray());
        }
        // An MP3 opens with an ID3 tag or with eleven set bits: FF FB passes because FB & E0 is
        // E0. Recognising it only serves to give a clearer message.
        if (data.Length >= 3 && (data[..3].SequenceEqual("ID3"u8) || (data[0] == 0xFF && (data[1] & 0xE0) == 0xE0)))
        {
            throw new InvalidDataException("MP3 is not supported; ship WAV or Ogg Vorbis");
        }
        throw new InvalidDataException("not a WAV or Ogg Vorbis file");
    }

    public static AudioClip DecodeWav(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var haveFormat = false;
        var pos = 12;
        // Each chunk is a four-byte id and a four-byte little-endian size, then the body; fewer
        // than 8 bytes left cannot hold another header.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            var available = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16, so both the claimed size and the bytes
                // present must reach that far.
                if (size < 16 || available < 16)
                {
                    throw new InvalidDataException("format chunk too short");
                }
                var f = data.Slice(body, (int)Math.Min(size, (uint)available));
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE)
                {
                    // extensible: the real format tag opens the sub-format GUID
                    if (f.Length < 26)
                    {
                        throw new InvalidDataException("extensible format chunk too short");
                    }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Samples are converted as soon as their chunk is met, so the format must already
                // be known. The first data chunk ends the walk.
                if (!haveFormat)
                {
                    throw new InvalidDataException("data before the format chunk");
                }
                // a streamed or cut-off file claims more than it holds: take the whole frames present
                var length = (int)Math.Min(size, (uint)available);
                return ConvertPcm(data.Slice(body, length), format, channels, rate, bits, blockAlign);
            }
            // Bodies are padded to an even length: a body at 20 with size 5 puts the next chunk at
            // 26. The sum is a long because a size near 4 GB would overflow an int.
            var next = body + (long)size + (size & 1);
            if (next > data.Length)
            {
                break;
            }
            pos = (int)next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>
    /// Checks the header's values, then converts each sample to 16 bits. An empty data chunk gives
    /// a clip with no frames, not an error.
    /// </summary>
    private static AudioClip ConvertPcm(ReadOnlySpan<byte> pcm, int format, int channels, int rate, int bits, int blockAlign)
    {
        if (channels is < 1 or > 2)
        {
            throw new InvalidDataException($"{channels} channels (one or two supported)");
        }
        if (rate is < 1000 or > 192000)
        {
            throw new InvalidDataException($"sample rate {rate} Hz out of range");
        }
        var isFloat = format == 3;
        // Format 1 is integer PCM and format 3 is IEEE float.
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
        {
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        }
        var bytesPerSample = bits / 8;
        // The frame size worked out from bits and channels replaces a differing header value, so a
        // zero there never reaches the division below.
        if (blockAlign != bytesPerSample * channels)
        {
            blockAlign = bytesPerSample * channels;
        }
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo make 2
        // frames. The length is checked before the samples are allocated.
        var frames = pcm.Length / blockAlign;
        if (frames > MaxSeconds * rate)
        {
            throw new InvalidDataException("sound longer than " + MaxSeconds + " s");
        }
        var samples = new short[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 becomes -32768 and 255 becomes 32512.
            // Wider integers keep their top 16 bits and lose the rest.
            samples[i] = (isFloat, bits) switch
            {
                (false, 8) => (short)((s[0] - 128) << 8),
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (false, 24) => (short)((s[1]) | (s[2] << 8)),
                (false, _) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                (true, 32) => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => FromFloat((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(samples, channels, rate);
    }

    public static AudioClip DecodeOgg(byte[] data)
    {
        // The filter below lets the InvalidDataExceptions thrown in this block through with their
        // own messages.
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is < 1 or > 2)
            {
                throw new InvalidDataException($"{channels} channels (one or two supported)");
            }
            if (rate is < 1000 or > 192000)
            {
                throw new InvalidDataException($"sample rate {rate} Hz out of range");
            }
            // Counted in single samples, not frames, to match output.Count: 44100 Hz stereo allows
            // 52,920,000.
            var limit = (long)(MaxSeconds * rate) * channels;
            // Only a starting capacity, capped at 4,194,304 so that a false stream length cannot
            // reserve more; the list grows as needed.
            var output = new List<short>(capacity: (int)Math.Clamp(reader.TotalSamples * channels, 0, 1 << 22));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Count + read > limit)
                {
                    throw new InvalidDataException("sound longer than " + MaxSeconds + " s");
                }
                for (var i = 0; i < read; i++)
                {
                    output.Add(FromFloat(buffer[i]));
                }
            }
            if (output.Count == 0)
            {
                throw new InvalidDataException("Ogg stream holds no audio");
            }
            // Cuts a trailing partial frame so that the channels stay paired.
            var whole = output.Count - (output.Count % channels);
            return new AudioClip(output.GetRange(0, whole).ToArray(), channels, rate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            // the Vorbis reader reports damage with assorted exception types
            throw new InvalidDataException("damaged Ogg Vorbis data: " + e.Message, e);
        }
    }

    /// <summary>
    /// Scales by 32767, so 1.0 gives 32767 and -1.0 gives -32767; louder values such as 1.5 are
    /// clamped instead of wrapping round.
    /// </summary>
    private static short FromFloat(float v)
    {
        // Clamp would pass NaN on to the cast, which has no defined result for it, so it becomes
        // silence.
        if (float.IsNaN(v))
        {
            return 0;
        }
        var s = MathF.Round(v * 32767f);
        return (short)Math.Clamp(s, -32768f, 32767f);
    }
}
