using Vornish.Engine;

namespace Vornish.Engine.Tests.Audio;

public class AudioDecoderTests
{
    [Fact]
    public void Wav16_round_trips_samples_rate_and_channels()
    {
        short[] samples = [0, 1000, -1000, 32767, -32768, 5];
        var clip = AudioDecoder.Decode(AudioFixtures.Wav16(samples, 2, 22050));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(3, clip.Frames);
        Assert.Equal(samples, clip.Samples);
    }

    public static TheoryData<int, int, byte[], short> OtherFormats => new()
    {
        { 1, 8, [0xFF], 127 << 8 },
        { 1, 8, [0x00], -32768 },
        { 1, 24, [0x00, 0x34, 0x12], 0x1234 },
        { 1, 32, [0x00, 0x00, 0x00, 0x80], -32768 },
        { 3, 32, BitConverter.GetBytes(0.5f), 16384 },
        { 3, 32, BitConverter.GetBytes(4f), 32767 }, // out-of-range float is clamped, not wrapped
        { 3, 64, BitConverter.GetBytes(-1.0), -32767 },
    };

    [Theory]
    [MemberData(nameof(OtherFormats))]
    public void Other_sample_formats_become_16_bit(int format, int bits, byte[] sample, short expected)
    {
        var clip = AudioDecoder.Decode(AudioFixtures.Wav(format, 1, 8000, bits, sample));
        Assert.Equal(expected, Assert.Single(clip.Samples));
    }

    [Fact]
    public void Unknown_chunks_are_skipped_and_a_cut_off_data_chunk_keeps_its_whole_frames()
    {
        var data = new byte[] { 1, 0, 2, 0, 3, 0, 4, 0, 5 }; // two stereo frames and a stray byte
        var clip = AudioDecoder.Decode(AudioFixtures.Wav(1, 2, 8000, 16, data, claimedDataSize: 1000, extraChunk: true));
        Assert.Equal([1, 2, 3, 4], clip.Samples);
    }

    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", [] },
        { "noise", [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13] },
        { "mp3", [0x49, 0x44, 0x33, 4, 0, 0, 0, 0] },
        { "riff without data", AudioFixtures.Wav(1, 1, 8000, 16, [])[..36] },
        { "six channels", AudioFixtures.Wav(1, 6, 8000, 16, new byte[24]) },
        { "zero rate", AudioFixtures.Wav(1, 1, 0, 16, new byte[4]) },
        { "adpcm", AudioFixtures.Wav(2, 1, 8000, 4, new byte[4]) },
        { "ogg header only", AudioFixtures.StereoOgg[..60] },
        { "ogg garbled", Garble(AudioFixtures.StereoOgg) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_fail_with_invalid_data(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    [Fact]
    public void Ogg_fixture_decodes_to_its_two_tones()
    {
        var clip = AudioDecoder.Decode(AudioFixtures.StereoOgg);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        Assert.InRange(clip.Duration, 0.19, 0.21);
        Assert.InRange(Frequency(clip, 0), 420, 460);
        Assert.InRange(Frequency(clip, 1), 630, 690);
    }

    private static double Frequency(AudioClip clip, int channel)
    {
        // rising zero crossings over the middle of the clip, away from the codec's edges
        var crossings = 0;
        var from = clip.Frames / 4;
        var to = clip.Frames * 3 / 4;
        for (var i = from + 1; i < to; i++)
        {
            if (clip.Samples[(i - 1) * 2 + channel] < 0 && clip.Samples[i * 2 + channel] >= 0)
            {
                crossings++;
            }
        }
        return crossings * (double)clip.SampleRate / (to - from);
    }

    private static byte[] Garble(byte[] ogg)
    {
        var b = (byte[])ogg.Clone();
        for (var i = 40; i < b.Length; i += 3)
        {
            b[i] ^= 0x5A;
        }
        return b;
    }
}
