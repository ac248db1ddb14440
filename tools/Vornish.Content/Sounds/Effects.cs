/*
 * Synthesises the game's sound effects as mono sample arrays. The table in Effects pairs a file
 * base name with a function that starts a new Fx, layers sounds on it and ends with Finish. The Fx
 * adders mix into one buffer whose length is fixed at construction, and they draw noise from one
 * seeded generator, so the order of calls can change the sound as well as its timing. Finish must
 * come last: it sets the level, trims the tail and returns a new array. Seeds are fixed in the
 * recipes, which keeps the noise repeatable.
 */
namespace Vornish.Content.Sounds;

/// <summary>
/// The game's sound effects, one recipe per file: short, punchy, and made of the same voices as
/// the music (tuned partials, shaped noise, pitch sweeps) so the two sit well together.
/// </summary>
internal static class Effects
{
    /// <summary>File base names and their recipes, in the order the game registers them.</summary>
    public static readonly IReadOnlyList<(string Name, Func<float[]> Make)> All =
    [
        ("door", Door),
        ("hit1", () => new Fx(0.22, 11).Sweep(0, 0.16, 190, 55, 0.9, 0.12).Hiss(0, 0.05, 2500, 1200, 0.5, 1, 0.05).Finish()),
        ("hit2", () => new Fx(0.24, 12).Hiss(0, 0.14, 7000, 1800, 0.9, 1.6, 0.25).Sweep(0.02, 0.1, 420, 160, 0.4, 0.07).Finish()),
        ("hit3", () => new Fx(0.34, 13).Metal(0, 930, 0.28, 0.7).Hiss(0, 0.03, 5000, 3000, 0.6, 1, 0.05).Sweep(0, 0.08, 240, 90, 0.5, 0.06).Finish()),
        ("hit4", () => new Fx(0.32, 14).Sweep(0, 0.26, 125, 38, 1.0, 0.2).Hiss(0, 0.12, 900, 300, 0.6, 0.8, 0.05).Finish()),
        ("hit5", () => new Fx(0.18, 15).Hiss(0, 0.08, 4000, 9000, 0.7, 1.4, 0.3).Sweep(0.01, 0.1, 650, 210, 0.6, 0.07).Finish()),
        ("hit6", () => new Fx(0.3, 16).Drum("tom", 0, 1.0).Hiss(0, 0.1, 1700, 900, 0.55, 1.1, 0.05).Finish()),
        ("hit7", () => new Fx(0.28, 17).Sweep(0, 0.2, 1500, 280, 0.6, 0.15, harmonics: 3).Hiss(0, 0.06, 6000, 3000, 0.3, 1, 0.1).Finish()),
        ("buttonclick", () => new Fx(0.07, 18).Sweep(0, 0.045, 1900, 1400, 0.7, 0.03, harmonics: 2).Hiss(0, 0.006, 6000, 6000, 0.4, 1, 0.1).Finish()),
        ("achievement_get", () => new Fx(1.5, 19).Arpeggio("bell", [72, 76, 79, 84], 0, 0.08, 0.7).Chord("bell", [76, 79, 84, 88], 0.34, 0.6, 0.35).Sparkle(0.3, 0.9, 0.12).Finish()),
        ("item_get", () => new Fx(0.75, 20).Arpeggio("bell", [79, 83, 86], 0, 0.06, 0.25).Sparkle(0.12, 0.45, 0.1).Finish()),
        ("reinforce1", () => new Fx(0.65, 21).Metal(0, 1250, 0.55, 0.8).Metal(0, 1873, 0.35, 0.35).Hiss(0, 0.01, 7000, 7000, 0.5, 1, 0.1).Finish()),
        ("skilluse", () => new Fx(0.7, 22).Hiss(0, 0.38, 700, 5200, 0.6, 1.3, 0.7).Sweep(0.02, 0.35, 280, 900, 0.35, 0.5, harmonics: 4).Chord("bell", [81, 88], 0.34, 0.2, 0.35).Finish()),
        ("doubleattack", () => new Fx(0.38, 23).Slash(0, 1.0).Slash(0.11, 0.9).Finish()),
        ("tripleattack", () => new Fx(0.48, 24).Slash(0, 1.0).Slash(0.09, 0.85).Slash(0.18, 0.95).Finish()),
        ("backbutton", () => new Fx(0.3, 25).Note("marimba", 79, 0, 0.05, 0.8).Note("marimba", 74, 0.06, 0.08, 0.7).Finish()),
        ("ability_reset", () => new Fx(1.0, 26).Arpeggio("bell", [93, 88, 86, 81, 76, 74], 0, 0.05, 0.25).Sweep(0.3, 0.45, 200, 1200, 0.3, 0.5, harmonics: 3).Sparkle(0.55, 0.35, 0.08).Finish()),
        ("boss_start", BossStart),
        ("constructure_complete", () => new Fx(1.7, 28).Knock(0).Knock(0.2).Chord("bell", [72, 76, 79, 84], 0.42, 0.8, 0.4).Sparkle(0.45, 0.8, 0.08).Finish()),
        ("disassamble", Disassemble),
        ("herohouse_levelup", () => new Fx(1.3, 30).Arpeggio("pluck", [65, 69, 72, 77], 0, 0.07, 0.5).Chord("bell", [77, 81, 84], 0.3, 0.6, 0.35).Finish()),
        ("job_reinforce", () => new Fx(1.2, 31).Sweep(0, 0.5, 200, 1600, 0.45, 0.7, harmonics: 5).Hiss(0, 0.5, 800, 6000, 0.3, 1.2, 0.9).Chord("bell", [74, 78, 81, 86], 0.48, 0.5, 0.4).Finish()),
        ("legend_item_get", LegendItem),
        ("leveluppopup_levelup", () => new Fx(1.0, 33).Arpeggio("marimba", [72, 76, 79, 84], 0, 0.06, 0.5).Note("bell", 84, 0.24, 0.4, 0.5).Sparkle(0.24, 0.5, 0.07).Finish()),
        ("reinforce_complete", () => new Fx(1.1, 34).Metal(0, 1250, 0.5, 0.6).Chord("bell", [67, 71, 74, 79], 0.12, 0.6, 0.35).Finish()),
        ("reinforce_failed", ReinforceFailed),
        ("reinforce_success", () => new Fx(1.3, 36).Arpeggio("marimba", [72, 76, 79, 84, 88], 0, 0.055, 0.5).Chord("bell", [79, 84, 88], 0.28, 0.7, 0.4).Sparkle(0.25, 0.8, 0.12).Finish()),
        ("repair", () => new Fx(0.55, 37).Knock(0).Metal(0.12, 3000, 0.08, 0.4).Metal(0.2, 3300, 0.08, 0.4).Knock(0.28).Finish()),
        ("sell", () => new Fx(0.6, 38).Metal(0, 2600, 0.25, 0.6).Metal(0.07, 3150, 0.3, 0.55).Metal(0.14, 2890, 0.35, 0.5).Finish()),
        ("skill_use_possible", () => new Fx(0.9, 39).Note("bell", 88, 0, 0.1, 0.45).Note("bell", 93, 0.09, 0.3, 0.55).Finish()),
        ("slidebutton", () => new Fx(0.22, 40).Hiss(0, 0.16, 1800, 5200, 0.7, 1.0, 0.45).Hiss(0.15, 0.01, 6000, 6000, 0.25, 1, 0.1).Finish()),
        ("mix", Mix),
        ("gamble", Gamble),
    ];

    /// <summary>
    /// The thud starts at 0.56 s, while the slide runs to 0.7 s, so the two overlap and leave no
    /// gap. The kick has its own Noise, so it takes nothing from the effect's generator.
    /// </summary>
    private static float[] Door()
    {
        // the stone wall slides shut and lands with a thud
        return new Fx(1.0, 1).Hiss(0, 0.7, 320, 110, 0.55, 0.7, 0.25).Sweep(0, 0.7, 70, 55, 0.25, 0.8).Add(Instruments.Kick(1.0, new Noise(5), low: 38, sweep: 70, seconds: 0.4), 0.56).Hiss(0.56, 0.2, 900, 200, 0.35, 0.8, 0.02).Finish();
    }

    /// <summary>
    /// Notes 36, 43, 48 and 51 form a low C minor chord. They enter 0.02 s after the kick and
    /// crash, leaving the strike in front. Calling Note directly gives every note the full 0.55,
    /// where Chord would divide it by two for four notes.
    /// </summary>
    private static float[] BossStart()
    {
        var fx = new Fx(2.0, 27);
        foreach (var midi in new[] { 36, 43, 48, 51 })
        {
            fx.Note("saw", midi, 0.02, 1.0, 0.55);
        }
        fx.Add(Instruments.Kick(1.0, new Noise(9), low: 44, sweep: 80, seconds: 1.2), 0);
        fx.Add(Instruments.Drum("crash", 0.7, new Noise(10)), 0);
        return fx.Finish();
    }

    private static float[] Disassemble()
    {
        var fx = new Fx(0.75, 29);
        double[] bursts = [0, 0.05, 0.12, 0.2];
        // Each burst starts lower and softer than the one before: centres of 2600, 2200, 1800 and
        // 1400 Hz, all gliding to 1200, with gains from 0.7 down to 0.4.
        for (var i = 0; i < bursts.Length; i++)
        {
            fx.Hiss(bursts[i], 0.05, 2600 - 400 * i, 1200, 0.7 - 0.1 * i, 1.2, 0.05);
        }
        return fx.Metal(0.1, 2400, 0.2, 0.35).Metal(0.2, 1800, 0.2, 0.3).Metal(0.3, 1300, 0.25, 0.3).Sweep(0, 0.2, 200, 70, 0.5, 0.15).Finish();
    }

    private static float[] LegendItem()
    {
        var fx = new Fx(2.4, 32).Arpeggio("bell", [72, 76, 79, 83, 84, 88], 0, 0.07, 0.8);
        // A sustained C major seventh chord lies under the bells. The last bell is struck at 5 *
        // 0.07 = 0.35 s, which is also where the sparkle begins.
        foreach (var midi in new[] { 60, 64, 67, 71 })
        {
            fx.Note("strings", midi, 0.05, 1.3, 0.45);
        }
        return fx.Sparkle(0.35, 1.4, 0.15).Finish();
    }

    private static float[] ReinforceFailed()
    {
        var fx = new Fx(1.1, 35);
        int[] notes = [67, 66, 65, 64];
        // Four falling semitones start at 0, 0.18, 0.36 and 0.54 s. The first three are asked for
        // 0.16 s, a little less than the spacing; the last is held longer, and the low sweep
        // starts with it.
        for (var i = 0; i < notes.Length; i++)
        {
            fx.Note("square", notes[i], i * 0.18, i == notes.Length - 1 ? 0.35 : 0.16, 0.6);
        }
        return fx.Sweep(0.54, 0.3, 140, 60, 0.4, 0.25).Finish();
    }

    private static float[] Mix()
    {
        // bubbles rising in a flask, then a swirl
        var fx = new Fx(0.9, 41);
        // A generator apart from the effect's own, with a fixed seed, so the pitches look random
        // but are the same on every run.
        var rng = new Noise(41);
        for (var i = 0; i < 9; i++)
        {
            // The base rises 70 Hz per bubble with up to 120 Hz of scatter, so the first starts
            // between 380 and 500 Hz and the ninth between 940 and 1060. A bubble may therefore
            // start lower than the one before it while the trend still rises.
            var hz = 380 + 70 * i + 120 * rng.Next01();
            fx.Sweep(i * 0.06, 0.05, hz, hz * 1.6, 0.45, 0.04);
        }
        return fx.Sweep(0.45, 0.35, 500, 1400, 0.25, 0.4, harmonics: 3).Sparkle(0.55, 0.3, 0.06).Finish();
    }

    private static float[] Gamble()
    {
        // a rattle that speeds up, then the box springs open with a ring
        var fx = new Fx(1.2, 42);
        var t = 0.0;
        var gap = 0.07;
        for (var i = 0; i < 10; i++)
        {
            fx.Metal(t, 2000 + 90 * i, 0.04, 0.35).Hiss(t, 0.02, 4000, 3000, 0.3, 1, 0.1);
            // Shrinking the gap by 0.86 each time brings t to about 0.39 s after ten strikes. The
            // chord and sparkle below are placed from t, so they follow along if the gap, the
            // factor or the count changes.
            t += gap;
            gap *= 0.86;
        }
        return fx.Chord("bell", [79, 83, 86, 91], t + 0.02, 0.5, 0.4).Sparkle(t, 0.5, 0.1).Finish();
    }
}

/// <summary>A mono effect under construction; every adder returns the builder.</summary>
internal sealed class Fx(double seconds, uint seed)
{
    private const int Rate = Instruments.Rate;
    /// <summary>
    /// Anything placed past this length is dropped by the adders, so the constructor's seconds must
    /// leave room for the tails. Sums may go beyond 1 here, since Finish scales them.
    /// </summary>
    private readonly double[] _buf = new double[(int)(seconds * Rate)];
    /// <summary>
    /// Multiplying by a large odd number moves neighbouring seeds such as 11 and 12 far apart, so
    /// their noise does not start from similar states.
    /// </summary>
    private readonly Noise _rng = new(seed * 2654435761u + 1);

    /// <summary>
    /// Mixes a finished part in from the given second, rounded down to a sample. Only the end of
    /// the buffer is bounded, so the position must not be negative.
    /// </summary>
    public Fx Add(float[] part, double at, double gain = 1)
    {
        var start = (int)(at * Rate);
        for (var i = 0; i < part.Length && start + i < _buf.Length; i++)
        {
            _buf[start + i] += part[i] * gain;
        }
        return this;
    }

    public Fx Note(string sound, double midi, double at, double length, double velocity) =>
        Add(Instruments.Note(sound, midi, length, velocity, _rng), at);

    /// <summary>
    /// All notes but the last are given one and a half gaps, so each runs half a gap into the next:
    /// a gap of 0.08 s gives lengths of 0.12 s. The last takes lastLength and rings out.
    /// </summary>
    public Fx Arpeggio(string sound, int[] notes, double at, double gap, double lastLength)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            Note(sound, notes[i], at + i * gap, i == notes.Length - 1 ? lastLength : gap * 1.5, 0.75);
        }
        return this;
    }

    /// <summary>
    /// Dividing by the square root of the note count keeps the sum of squared velocities the same
    /// for any chord size: four notes at 0.4 get 0.2 each.
    /// </summary>
    public Fx Chord(string sound, int[] notes, double at, double length, double velocity)
    {
        foreach (var n in notes)
        {
            Note(sound, n, at, length, velocity / Math.Sqrt(notes.Length));
        }
        return this;
    }

    public Fx Drum(string kind, double at, double velocity) => Add(Instruments.Drum(kind, velocity, _rng), at);

    /// <summary>A tone gliding exponentially from one pitch to another while it dies away.</summary>
    public Fx Sweep(double at, double length, double fromHz, double toHz, double gain, double decaySeconds, int harmonics = 1)
    {
        var n = (int)(length * Rate);
        var start = (int)(at * Rate);
        // Working with the logarithm makes the glide cover equal musical intervals in equal times:
        // from 190 to 55 Hz the midpoint is about 102 Hz, not 122.5. Both frequencies must be
        // above zero.
        var ratio = Dsp.Ln(toHz / fromHz);
        // DecayFactor expects the time for a 60 dB fall, so after decaySeconds itself the tone is
        // down by 40 dB: 0.12 gives -40 dB at 0.12 s and -60 dB at 0.18 s. The floor keeps a zero
        // decay from silencing everything after the first sample.
        var decay = Dsp.DecayFactor(Math.Max(decaySeconds, 0.001) * 1.5, Rate);
        var env = 1.0;
        var phase = 0.0;
        for (var i = 0; i < n && start + i < _buf.Length; i++)
        {
            var t = (double)i / n;
            var hz = fromHz * Dsp.Exp(ratio * t);
            // Phase is summed in cycles sample by sample; computing it as frequency times time
            // would bend the pitch while hz changes. It need not be wrapped, since Sin01 takes the
            // fractional part.
            phase += hz / Rate;
            var v = 0.0;
            for (var k = 1; k <= harmonics; k++)
            {
                // Partials near or above half the sample rate would fold back as false tones. The
                // test is made per sample because a glide can carry a partial across the limit.
                if (hz * k < Rate * 0.45)
                {
                    v += Dsp.Sin01(phase * k) / k;
                }
            }
            // Ramps of 32 samples in and 64 out avoid clicks, the second mattering when the decay
            // has not yet died away at the cut.
            var edge = Math.Min(1.0, Math.Min(i / 32.0, (n - i) / 64.0));
            _buf[start + i] += v * env * gain * edge;
            env *= decay;
        }
        return this;
    }

    /// <summary>
    /// Band-passed noise whose centre glides between two frequencies; it swells over the first
    /// <paramref name="rise"/> of its length and fades over the rest.
    /// </summary>
    public Fx Hiss(double at, double length, double fromHz, double toHz, double gain, double resonance, double rise)
    {
        // At least one sample, so the division by n below holds for a tiny length.
        var n = Math.Max(1, (int)(length * Rate));
        var start = (int)(at * Rate);
        var filter = new Svf(fromHz, resonance, Rate);
        var ratio = Dsp.Ln(toHz / fromHz);
        for (var i = 0; i < n && start + i < _buf.Length; i++)
        {
            var t = (double)i / n;
            // The centre moves only every 32 samples, which saves an Exp and a sine lookup on the
            // others. The first pass always sets it.
            if ((i & 31) == 0)
            {
                filter.SetCutoff(fromHz * Dsp.Exp(ratio * t));
            }
            // The returned low output is ignored and the band output is read below. One random
            // number is used per sample written, so changing a hiss's length also changes the
            // noise of the adders after it.
            filter.Process(_rng.Next());
            // Climbs linearly to 1 at rise, then falls towards 0, and is squared when applied:
            // with rise 0.25, t = 0.125 gives 0.5 and so a level of 0.25. The small minimums
            // prevent division by zero when rise is 0 or 1.
            var env = t < rise ? t / Math.Max(rise, 1e-6) : (1 - t) / Math.Max(1 - rise, 1e-6);
            var edge = Math.Min(1.0, i / 16.0);
            _buf[start + i] += filter.Band * env * env * gain * 1.6 * edge;
        }
        return this;
    }

    /// <summary>A struck metal bar: inharmonic partials with short, falling decays.</summary>
    public Fx Metal(double at, double hz, double length, double gain) =>
        Add(Instruments.AdditiveHz(hz, 0.001, gain, [new(1, 1, length), new(2.76, 0.5, length * 0.6), new(5.4, 0.3, length * 0.4), new(8.93, 0.18, length * 0.25)], attack: 0.001, release: length, sustain: false), at);

    /// <summary>A sword cut: a fast high whoosh with a bite at its front.</summary>
    public Fx Slash(double at, double gain) =>
        Hiss(at, 0.11, 8000, 2000, 0.85 * gain, 1.5, 0.2).Sweep(at, 0.06, 900, 300, 0.3 * gain, 0.04);

    /// <summary>A hammer on wood.</summary>
    public Fx Knock(double at) =>
        Add(Instruments.Kick(0.8, _rng, low: 150, sweep: 120, seconds: 0.12), at).Hiss(at, 0.03, 1800, 900, 0.5, 1, 0.05);

    /// <summary>Glittering high pings scattered over a stretch.</summary>
    public Fx Sparkle(double at, double length, double gain)
    {
        // About 18 pings a second and never fewer than three: 0.9 s gives 16.
        var count = Math.Max(3, (int)(length * 18));
        for (var i = 0; i < count; i++)
        {
            // Even spacing plus up to 20 ms of jitter. The time is drawn before the pitch, and
            // swapping the two lines would change the sound of every sparkle.
            var t = at + length * i / count + 0.02 * _rng.Next01();
            var hz = 4200 + 3000 * _rng.Next01();
            // Falls from 1 for the first ping to 1/count for the last, so none is fully silent.
            var fade = 1 - (double)i / count;
            Add(Instruments.AdditiveHz(hz, 0.001, gain * fade, [new(1, 1, 0.12)], attack: 0.001, release: 0.12, sustain: false), t);
        }
        return this;
    }

    /// <summary>Peak at -1 dBFS (RMS at most -14 dBFS), a 1 ms fade in, trailing silence cut and a 6 ms fade to zero.</summary>
    public float[] Finish(double peak = 0.89)
    {
        var max = 0.0;
        foreach (var v in _buf)
        {
            max = Math.Max(max, Math.Abs(v));
        }
        var sum = 0.0;
        foreach (var v in _buf)
        {
            sum += v * v;
        }
        // Measured over the whole buffer, silence included, so a longer buffer lowers the figure
        // and can allow more gain. The smaller of the two gains wins: a peak of 2 with an RMS of
        // 0.5 offers 0.445 and 0.4, so 0.4 is used and the peak lands at 0.8. A silent buffer gets
        // a gain of 0.
        var rms = Math.Sqrt(sum / Math.Max(1, _buf.Length));
        // peaks at -1 dBFS, but nothing louder than -14 dBFS RMS: a held tone must not shout over a hit
        var g = max > 1e-9 ? Math.Min(peak / max, 0.2 / Math.Max(rms, 1e-9)) : 0;
        var end = _buf.Length;
        // Tests the scaled level, so the cut falls where the output drops below 0.001 (-60 dBFS).
        // Trimming stops at 50 ms, which even a silent effect keeps if its buffer is that long.
        while (end > Rate / 20 && Math.Abs(_buf[end - 1]) * g < 0.001)
        {
            end--;
        }
        // Gives back 10 ms after the last audible sample, so the 6 ms fade falls on the quiet
        // tail, unless the buffer ends sooner.
        end = Math.Min(_buf.Length, end + Rate / 100);
        var outp = new float[end];
        var fadeIn = Rate / 1000;
        // Capped at the output length so that the fade cannot begin before the first sample.
        var fadeOut = Math.Min(end, Rate * 6 / 1000);
        for (var i = 0; i < end; i++)
        {
            var e = 1.0;
            if (i < fadeIn)
            {
                e = (double)i / fadeIn;
            }
            if (i >= end - fadeOut)
            {
                // Reaches exactly 0 on the last sample. It multiplies the fade in, so both apply
                // where they overlap in a very short sound.
                e *= (double)(end - 1 - i) / fadeOut;
            }
            outp[i] = (float)(_buf[i] * g * e);
        }
        return outp;
    }
}
