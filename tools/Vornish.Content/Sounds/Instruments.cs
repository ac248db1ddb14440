/*
 * Synthesises single notes and drum hits as mono sample arrays at 32 kHz, keeping no state between
 * calls. A pitched sound goes from its name in Note to a set of partials, through Additive and
 * AdditiveHz, which sum them, and then Shape, which applies attack, release and velocity; the
 * flute and strings voices work further on that result. Drum picks a noise or swept-sine routine,
 * and all but the shaker finish in FadeTail. Randomness comes from the Noise the caller passes in,
 * so the order of calls decides which random values each noisy sound gets.
 */
namespace Vornish.Content.Sounds;

/// <summary>One partial of an additive voice: frequency ratio, level and how fast it dies away.</summary>
internal readonly record struct Partial(double Ratio, double Level, double DecaySeconds);

/// <summary>
/// The synthesiser's voices. Each renders one note into a mono buffer: additive partials for the
/// pitched sounds (exact tuning, nothing above the Nyquist limit), shaped noise for the drums.
/// </summary>
internal static class Instruments
{
    /// <summary>
    /// Several attack and click lengths below are counted in samples, as are the reverb's delay
    /// lines, so changing this value also changes how long those last.
    /// </summary>
    public const int Rate = 32000;

    /// <summary>Seconds a note rings on after its written length.</summary>
    public static double Release(string sound) => sound switch
    {
        "pluck" or "marimba" => 0.6,
        "bell" => 1.2,
        "strings" => 0.8,
        "flute" => 0.12,
        "square" => 0.08,
        "round" or "saw" => 0.06,
        _ => 0.1,
    };

    /// <summary>
    /// Velocity is a plain factor on the output of each voice, so a caller may render once at 1.0
    /// and scale the buffer afterwards. Only the flute draws from rng. An unknown name throws here,
    /// although Release would answer it with its default.
    /// </summary>
    public static float[] Note(string sound, double midi, double seconds, double velocity, Noise rng) => sound switch
    {
        "pluck" => Additive(midi, seconds, velocity, Harmonics(12, 1.3, 0.9, 0.55), attack: 0.003, release: Release(sound), sustain: false),
        "marimba" => Additive(midi, seconds, velocity, [new(1, 1, 0.9), new(4, 0.25, 0.12), new(9.9, 0.06, 0.05)], attack: 0.002, release: Release(sound), sustain: false),
        "bell" => Additive(midi, seconds, velocity, [new(1, 1, 2.4), new(2, 0.35, 1.6), new(3.01, 0.2, 0.9), new(4.2, 0.12, 0.6), new(5.43, 0.08, 0.4)], attack: 0.004, release: Release(sound), sustain: false),
        "square" => Additive(midi, seconds, velocity, OddHarmonics(9), attack: 0.012, release: Release(sound), sustain: true, vibrato: 1, brightnessDecay: 0.5),
        "flute" => Flute(midi, seconds, velocity, rng),
        "strings" => Strings(midi, seconds, velocity),
        "round" => Additive(midi, seconds, velocity, [new(1, 1, 8), new(2, 0.35, 0.5), new(3, 0.15, 0.25)], attack: 0.006, release: Release(sound), sustain: true),
        "saw" => Additive(midi, seconds, velocity, Harmonics(8, 1.0, 6, 1.2), attack: 0.004, release: Release(sound), sustain: true, brightnessDecay: 0.18),
        _ => throw new FormatException($"unknown sound '{sound}'"),
    };

    /// <summary>Harmonics 1..n with level 1/k^slope and decay time falling with k.</summary>
    public static Partial[] Harmonics(int n, double slope, double decay, double decayFall)
    {
        var p = new Partial[n];
        for (var k = 1; k <= n; k++)
        {
            // With the pluck's values (slope 1.3, decay 0.9, decayFall 0.55), k = 3 gets level
            // 3^-1.3, about 0.24, and decay 0.9 / 2.1, about 0.43 s. A decayFall of 0 gives all
            // harmonics the same decay, as Strings uses.
            p[k - 1] = new Partial(k, Dsp.Pow(k, -slope), decay / (1 + decayFall * (k - 1)));
        }
        return p;
    }

    private static Partial[] OddHarmonics(int n)
    {
        var p = new Partial[n];
        for (var i = 0; i < n; i++)
        {
            var k = 2 * i + 1;
            // Nine entries cover k = 1, 3, 5 up to 17, and the 1/k levels are those of a square
            // wave's Fourier series. The 30 s decay makes the partials nearly steady over a note,
            // leaving brightnessDecay to shape the tone.
            p[i] = new Partial(k, 1.0 / k, 30);
        }
        return p;
    }

    /// <summary>
    /// A sum of decaying partials. With <paramref name="sustain"/> the note holds (partials decay
    /// slowly) until its length, then fades over <paramref name="release"/>; otherwise it rings freely.
    /// <paramref name="brightnessDecay"/> darkens the upper partials over the first part of the note.
    /// </summary>
    public static float[] Additive(double midi, double seconds, double velocity, Partial[] partials, double attack, double release, bool sustain, double vibrato = 0, double brightnessDecay = 0) =>
        AdditiveHz(Dsp.NoteHz(midi), seconds, velocity, partials, attack, release, sustain, vibrato, brightnessDecay);

    public static float[] AdditiveHz(double hz, double seconds, double velocity, Partial[] partials, double attack, double release, bool sustain, double vibrato = 0, double brightnessDecay = 0)
    {
        var total = seconds + release;
        // The buffer covers the written length plus the release, and is at least one sample long
        // even for a zero-length note. The held value is the sample at which Shape starts the
        // fade.
        var n = Math.Max(1, (int)(total * Rate));
        var held = (int)(seconds * Rate);
        var buf = new double[n];
        var table = Dsp.SineTable;
        double[]? vib = null;
        if (vibrato > 0)
        {
            // a gentle 5 Hz vibrato that grows in after the attack, shared by every partial
            vib = new double[n];
            for (var i = 0; i < n; i++)
            {
                // Depth is zero for the first 4800 samples (0.15 s), then grows over 9600 more,
                // reaching 0.4% of the pitch at 0.45 s when vibrato is 1.
                var depth = i > Rate * 0.15 ? Math.Min(1.0, (i - Rate * 0.15) / (Rate * 0.3)) * 0.004 * vibrato : 0;
                vib[i] = 1 + depth * Dsp.Sin01(5.0 * i / Rate);
            }
        }
        foreach (var p in partials)
        {
            var f = hz * p.Ratio;
            // Partials from 14400 Hz upwards are dropped, which keeps a margin below the 16000 Hz
            // Nyquist limit where they would alias. For the marimba's 9.9 ratio that happens for
            // notes above about 1454 Hz.
            if (f >= Rate * 0.45)
            {
                continue;
            }
            var decay = Dsp.DecayFactor(p.DecaySeconds, Rate);
            // Higher partials darken faster: with the saw's 0.18, ratio 4 gets a time of 0.18 s
            // and ratio 8 gets 0.09 s. The fundamental is exempt, so the note keeps its body.
            var darken = brightnessDecay > 0 && p.Ratio > 1 ? Dsp.DecayFactor(brightnessDecay * 4 / p.Ratio, Rate) : 1.0;
            var env = p.Level;
            // Extra darkening stops once the envelope has fallen to 35% of the partial's starting
            // level; from there the partial's own decay carries on alone.
            var floor = p.Level * 0.35;
            var stepUnits = f / Rate * Dsp.PhaseUnit;
            var step = (uint)stepUnits;
            // Phase is a fixed-point fraction of one cycle and relies on uint arithmetic wrapping
            // round at the end of each cycle. The top bits index the sine table and the low
            // PhaseShift bits interpolate between neighbours.
            uint phase = 0;
            // a freely ringing partial stops being worked on once it is 90 dB down
            var quiet = sustain ? 0 : p.Level * 3e-5;
            for (var i = 0; i < n; i++)
            {
                if (env < quiet)
                {
                    break;
                }
                phase += vib is null ? step : (uint)(stepUnits * vib[i]);
                var idx = (int)(phase >> Dsp.PhaseShift);
                var a = table[idx];
                // Reading idx + 1 means the table must hold one entry beyond the highest index the
                // shifted phase can give.
                buf[i] += env * (a + (table[idx + 1] - a) * ((phase & ((1u << Dsp.PhaseShift) - 1)) * Dsp.FracScale));
                env *= decay;
                if (darken < 1 && env > floor)
                {
                    env *= darken;
                }
            }
        }
        return Shape(buf, velocity, attack, held, release, sustain);
    }

    private static float[] Flute(double midi, double seconds, double velocity, Noise rng)
    {
        // Rendered at velocity 1 because the velocity is applied once, after the breath is mixed
        // in. The 0.12 release repeats the value Release gives for this voice, so the two should
        // change together.
        var tone = Additive(midi, seconds, 1, [new(1, 1, 30), new(2, 0.22, 30), new(3, 0.07, 30)], attack: 0.05, release: 0.12, sustain: true, vibrato: 1);
        var breath = new Svf(Dsp.NoteHz(midi) * 2, 2, Rate);
        for (var i = 0; i < tone.Length; i++)
        {
            // breath rides on the tone's own envelope
            var b = breath.Process(rng.Next());
            // Both noise terms are multiplied by the tone, so the breath fades in and out with it
            // and is silent wherever the tone is.
            tone[i] = (float)((tone[i] * (1 + 0.05 * b) + 0.02 * Math.Abs(tone[i]) * b) * velocity);
        }
        return tone;
    }

    private static float[] Strings(double midi, double seconds, double velocity)
    {
        // two slightly detuned bowed tones: a slow, warm swell
        var sum = new float[(int)((seconds + 0.8) * Rate) + 1];
        foreach (var detune in new[] { -0.06, 0.07 })
        {
            // The voices lie 0.13 semitone apart, so they beat slowly against each other, at
            // roughly 3.3 Hz around A4. Each is added at half the velocity to keep the sum in the
            // range of one voice.
            var v = Additive(midi + detune, seconds, 1, Harmonics(6, 1.25, 40, 0), attack: 0.35, release: 0.8, sustain: true);
            for (var i = 0; i < v.Length && i < sum.Length; i++)
            {
                sum[i] += v[i] * (float)(velocity / 2);
            }
        }
        return sum;
    }

    /// <summary>Attack ramp, hold, release fade to exactly zero, and the velocity.</summary>
    private static float[] Shape(double[] buf, double velocity, double attack, int held, double release, bool sustain)
    {
        var n = buf.Length;
        var a = Math.Max(1, (int)(attack * Rate));
        var r = Math.Max(1, (int)(release * Rate));
        var outp = new float[n];
        for (var i = 0; i < n; i++)
        {
            // The attack ramp and the release fade multiply, so a note shorter than its attack
            // starts to fade from wherever the ramp has got to instead of jumping to full level.
            var g = i < a ? (double)i / a : 1.0;
            if (i >= held)
            {
                var t = (double)(i - held) / r;
                // Halfway through the release a sustained note is at 0.25 and a freely ringing one
                // at 0.5. The zero for t >= 1 stops the squared curve from rising again past its
                // end.
                g *= t >= 1 ? 0 : (sustain ? (1 - t) * (1 - t) : 1 - t);
            }
            outp[i] = (float)(buf[i] * g * velocity);
        }
        return outp;
    }

    // ---- drums -------------------------------------------------------------------------------

    public static float[] Drum(string kind, double velocity, Noise rng) => kind switch
    {
        "kick" => Kick(velocity, rng),
        "snare" => Snare(velocity, rng),
        "hat" => Hat(velocity, rng, 0.035),
        "openhat" => Hat(velocity, rng, 0.18),
        "shaker" => Shaker(velocity, rng),
        "tom" => Tom(velocity, rng),
        "crash" => Crash(velocity, rng),
        _ => throw new FormatException($"unknown drum '{kind}'"),
    };

    /// <summary>
    /// Also serves as the tom, through other pitch and length values. The pitch starts at low +
    /// sweep, 156 Hz by default, and falls towards low.
    /// </summary>
    public static float[] Kick(double velocity, Noise rng, double low = 46, double sweep = 110, double seconds = 0.42)
    {
        var n = (int)(seconds * Rate);
        var o = new float[n];
        var phase = 0.0;
        var pitchEnv = 1.0;
        var pitchDecay = Dsp.DecayFactor(0.09, Rate);
        var amp = 1.0;
        var ampDecay = Dsp.DecayFactor(seconds, Rate);
        for (var i = 0; i < n; i++)
        {
            // Phase is accumulated step by step, since multiplying a changing frequency by time
            // would make the phase jump during the sweep.
            phase += (low + sweep * pitchEnv) / Rate;
            pitchEnv *= pitchDecay;
            // The click lasts 90 samples, about 2.8 ms, and bypasses the attack ramp so that the
            // hit starts sharply.
            var click = i < 90 ? rng.Next() * 0.25 * (1 - i / 90.0) : 0;
            var attack = i < 32 ? i / 32.0 : 1.0;
            o[i] = (float)((Dsp.Sin01(phase) * amp * attack + click) * velocity);
            amp *= ampDecay;
        }
        return FadeTail(o, 0.01);
    }

    public static float[] Snare(double velocity, Noise rng)
    {
        var n = (int)(0.26 * Rate);
        var o = new float[n];
        var band = new Svf(3200, 0.8, Rate);
        var tone = 1.0;
        var toneDecay = Dsp.DecayFactor(0.12, Rate);
        var noise = 1.0;
        var noiseDecay = Dsp.DecayFactor(0.24, Rate);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            phase += 185.0 / Rate;
            // The return value is ignored; the call advances the filter, whose Band and High
            // outputs are read below.
            band.Process(rng.Next());
            var attack = i < 24 ? i / 24.0 : 1.0;
            o[i] = (float)((0.55 * tone * Dsp.Sin01(phase) + 0.8 * noise * (band.Band + 0.35 * band.High)) * velocity * attack);
            tone *= toneDecay;
            noise *= noiseDecay;
        }
        return FadeTail(o, 0.01);
    }

    public static float[] Hat(double velocity, Noise rng, double seconds)
    {
        // The buffer outlasts the decay time: 0.035 s gives 2112 samples, or 66 ms.
        var n = (int)((seconds * 1.6 + 0.01) * Rate);
        var o = new float[n];
        var hp = new Svf(7500, 0.7, Rate);
        var env = 1.0;
        var decay = Dsp.DecayFactor(seconds, Rate);
        for (var i = 0; i < n; i++)
        {
            hp.Process(rng.Next());
            var attack = i < 16 ? i / 16.0 : 1.0;
            o[i] = (float)(hp.High * env * velocity * 0.6 * attack);
            env *= decay;
        }
        return FadeTail(o, 0.005);
    }

    private static float[] Shaker(double velocity, Noise rng)
    {
        var n = (int)(0.09 * Rate);
        var o = new float[n];
        var bp = new Svf(5500, 1.2, Rate);
        for (var i = 0; i < n; i++)
        {
            bp.Process(rng.Next());
            var t = (double)i / n;
            // 0.7225 is 0.85 squared, so the falling curve starts at exactly 1 where the rise
            // ends, at t = 0.15. It approaches zero at the end by itself, so no FadeTail is
            // needed.
            var env = t < 0.15 ? t / 0.15 : (1 - t) * (1 - t) / 0.7225;
            o[i] = (float)(bp.Band * env * velocity * 0.7);
        }
        return o;
    }

    private static float[] Tom(double velocity, Noise rng) => Kick(velocity * 0.8, rng, low: 92, sweep: 60, seconds: 0.45);

    private static float[] Crash(double velocity, Noise rng)
    {
        var n = (int)(1.8 * Rate);
        var o = new float[n];
        var hp = new Svf(4200, 0.6, Rate);
        var env = 1.0;
        var decay = Dsp.DecayFactor(1.7, Rate);
        for (var i = 0; i < n; i++)
        {
            hp.Process(rng.Next());
            var attack = i < 40 ? i / 40.0 : 1.0;
            o[i] = (float)(hp.High * env * velocity * 0.45 * attack);
            env *= decay;
        }
        return FadeTail(o, 0.05);
    }

    /// <summary>Brings the last <paramref name="seconds"/> down to exactly zero.</summary>
    public static float[] FadeTail(float[] o, double seconds)
    {
        // The fade is limited to the array's length, so short or empty arrays are accepted. The
        // array is changed in place and returned; with a 320-sample fade the last sample becomes 0
        // and the one 160 before it is halved.
        var f = Math.Min(o.Length, Math.Max(1, (int)(seconds * Rate)));
        for (var i = 0; i < f; i++)
        {
            o[o.Length - 1 - i] *= (float)((double)i / f);
        }
        return o;
    }
}
