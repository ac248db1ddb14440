/*
 * Measures 16-bit samples and turns values outside fixed limits into messages. SoundsModule.Check
 * passes in decoded files, reports what Problems yields as errors and adds the line from Describe
 * as a note. Problems applies one set of limits to music and another to effects, using RmsDb and
 * Steps on one channel at a time.
 */
using System.Globalization;

namespace Vornish.Content.Sounds;

/// <summary>What a finished sound must look like: the checks run on the built files.</summary>
internal static class SoundLevels
{
    /// <summary>
    /// Slightly below full scale: 32000 / 32768 is about -0.2 dBFS.
    /// </summary>
    public const short ClipLevel = 32000;

    /// <summary>
    /// The cast to int matters: Math.Abs on the short -32768 throws, since +32768 does not fit a
    /// short.
    /// </summary>
    public static double Peak(short[] x) => x.Length == 0 ? 0 : x.Max(v => Math.Abs((int)v)) / 32768.0;

    public static double RmsDb(short[] x)
    {
        var sum = 0.0;
        foreach (var v in x)
        {
            sum += v / 32768.0 * (v / 32768.0);
        }
        // Max(1, ...) keeps an empty array from dividing 0 by 0; its result is then the -200 dB
        // used for silence, where the logarithm would be minus infinity.
        var rms = Math.Sqrt(sum / Math.Max(1, x.Length));
        return rms <= 0 ? -200 : 20 * Math.Log10(rms);
    }

    /// <summary>The largest step between neighbouring samples, and the step from the last sample back to the first.</summary>
    public static (int Inside, int Seam) Steps(short[] x)
    {
        var inside = 0;
        for (var i = 1; i < x.Length; i++)
        {
            inside = Math.Max(inside, Math.Abs(x[i] - x[i - 1]));
        }
        return (inside, x.Length == 0 ? 0 : Math.Abs(x[0] - x[^1]));
    }

    /// <summary>
    /// Runs lazily, as the caller enumerates. It needs at least one channel and takes the length
    /// from the first.
    /// </summary>
    public static IEnumerable<string> Problems(string name, int rate, short[][] channels, bool music)
    {
        if (rate is < 8000 or > 48000)
        {
            yield return $"{name}: sample rate {rate} Hz";
        }
        var seconds = (double)channels[0].Length / rate;
        if (music ? seconds is < 20 or > 90 : seconds is < 0.03 or > 3)
        {
            yield return $"{name}: {seconds:0.00} s long";
        }
        // Music must have two channels and an effect must not; as Wav.Decode admits one or two, an
        // effect has to be mono.
        if (music != (channels.Length == 2))
        {
            yield return $"{name}: {channels.Length} channel(s)";
        }
        // Channels are judged separately, so a stereo file can yield the same message twice.
        foreach (var ch in channels)
        {
            if (ch.Any(v => v >= ClipLevel || v <= -ClipLevel))
            {
                yield return $"{name}: clips";
            }
            var rms = RmsDb(ch);
            if (music ? rms is < -26 or > -12 : rms is < -40 or > -6)
            {
                yield return $"{name}: loudness {rms:0.0} dBFS RMS";
            }
            if (music)
            {
                // the loop point must be no rougher than the music itself
                var (inside, seam) = Steps(ch);
                if (seam > inside)
                {
                    yield return $"{name}: click at the loop point ({seam} against {inside})";
                }
            }
            else if (Math.Abs((int)ch[0]) > 64 || Math.Abs((int)ch[^1]) > 64)
            {
                // The tolerance of 64 is about -54 dBFS.
                yield return $"{name}: does not start and end at silence";
            }
        }
    }

    /// <summary>
    /// The 1e-9 floor shows a silent file as -180 dBFS peak. The rms figure is the mean of the
    /// channels' decibel values.
    /// </summary>
    public static string Describe(string name, int rate, short[][] channels) => string.Create(CultureInfo.InvariantCulture,
        $"{name}: {(double)channels[0].Length / rate:0.00} s, {channels.Length} ch, peak {20 * Math.Log10(Math.Max(1e-9, channels.Max(Peak))):0.0} dBFS, rms {channels.Average(RmsDb):0.0} dBFS");
}
