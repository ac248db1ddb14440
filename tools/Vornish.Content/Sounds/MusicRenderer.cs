/*
 * Turns a score into a mastered stereo loop. Render walks through passes and bars, gets note and
 * drum buffers from Instruments, and adds them to a Mix at positions that wrap round the loop.
 * When all layers are in, Mix.Finish runs the collected send signal through Reverb and adds the
 * result, and Master then sets the loudness in place. Random generators are seeded from names, and
 * one of them is shared by the velocity variation and the drums, so adding or reordering a draw
 * changes everything drawn after it.
 */
namespace Vornish.Content.Sounds;

/// <summary>
/// Plays a <see cref="Score"/> into a stereo loop. Everything is written on a circular buffer the
/// length of the loop, so the tails of the last bars (and of the reverb) fall into the first ones:
/// the end runs into the start exactly as if the piece went on, and the loop has no seam.
/// </summary>
internal static class MusicRenderer
{
    private const int Rate = Instruments.Rate;

    /// <summary>
    /// Share of each layer sent to the reverb, before scaling by the score's own Reverb value. A
    /// layer missing here gets 0.15.
    /// </summary>
    private static readonly Dictionary<string, double> s_sends = new(StringComparer.Ordinal)
    {
        ["lead"] = 0.35, ["arp"] = 0.3, ["pad"] = 0.45, ["stab"] = 0.25, ["bass"] = 0.04,
        ["kick"] = 0.04, ["snare"] = 0.22, ["hat"] = 0.08, ["openhat"] = 0.12, ["shaker"] = 0.1, ["tom"] = 0.2, ["crash"] = 0.2,
    };

    /// <summary>
    /// Default octaves, used when the score sets none. The indexer runs even when the score does
    /// set one, so a layer added to the pattern loop in Render needs an entry here or the lookup
    /// throws.
    /// </summary>
    private static readonly Dictionary<string, int> s_octaves = new(StringComparer.Ordinal)
    {
        ["bass"] = 2, ["arp"] = 4, ["stab"] = 4, ["pad"] = 4,
    };

    public static StereoBuffer Render(Score score)
    {
        // Must come out above zero, since Mix.Add takes positions modulo this count.
        var frames = (int)Math.Round(score.Seconds * Rate);
        var mix = new Mix(frames);
        var rng = new Noise(Seed(score.Name));
        // a pitched note is linear in its velocity: render each (sound, pitch, length) once at full velocity
        var notes = new Dictionary<(string, int, int), float[]>();
        // Velocity is handed back as scale for the caller to apply as gain, so differently played
        // notes can share a buffer. Cached buffers must not be modified; Mix.Add only reads them.
        float[] Note(string sound, int midi, double seconds, out double scale, double velocity)
        {
            var key = (sound, midi, (int)Math.Round(seconds * Rate));
            if (!notes.TryGetValue(key, out var buf))
            {
                // A separate generator seeded from sound and pitch keeps the note's noise
                // independent of when it is first needed, and leaves the shared rng untouched.
                buf = Instruments.Note(sound, midi, seconds, 1.0, new Noise(Seed(sound) ^ (uint)(midi * 7919)));
                notes[key] = buf;
            }
            scale = velocity;
            return buf;
        }
        var step = score.StepSeconds;

        int At(int globalStep)
        {
            var t = globalStep * step;
            // Swing delays the third step of each group of four. With a 0.1 s step and a swing of
            // 0.5, step 6 starts at 0.65 s instead of 0.6 s, which is sample 20800. Only the start
            // moves, not the note's length.
            if (globalStep % 4 == 2)
            {
                t += score.Swing * step;
            }
            return (int)Math.Round(t * Rate);
        }

        double Gain(string layer, double fallback) => score.Gains.GetValueOrDefault(layer, fallback);
        double Pan(string layer) => score.Pans.GetValueOrDefault(layer, 0);
        // Each call takes a value from the shared rng, so the number and order of calls matter to
        // all later variation and drum noise.
        double Humanise(double v) => v * (1 + 0.06 * rng.Next());
        void Put(string layer, float[] buf, int start, double gain) =>
            mix.Add(buf, start, gain * Gain(layer, 0.5), Pan(layer), s_sends.GetValueOrDefault(layer, 0.15) * score.Reverb);

        for (var pass = 1; pass <= score.Passes; pass++)
        {
            for (var bar = 0; bar < score.Bars; bar++)
            {
                // Step count from the start of the whole loop. Passes count from 1 and bars from
                // 0, so with 8 bars, bar 3 of pass 2 is the loop's bar 11.
                var first = ((pass - 1) * score.Bars + bar) * Score.StepsPerBar;
                var chords = score.Chords[bar];
                // Divides the bar evenly among its chords: with two, the first half of the steps
                // gives index 0 and the second half index 1.
                Chord ChordAt(int s) => chords[s * chords.Count / Score.StepsPerBar];

                // Lead and pad are switched on by having an entry in Gains, while the other
                // layers, apart from the crash hit at the start of a pass, are switched on by a
                // pattern.
                if (score.Gains.ContainsKey("lead") && score.Plays("lead", pass))
                {
                    var sound = score.Sound("lead", pass);
                    foreach (var n in score.Melody[bar])
                    {
                        var len = n.Steps * step * 0.92;
                        Put("lead", Note(sound, n.Midi, len, out var g, Humanise(0.8)), At(first + n.Step), g);
                    }
                }

                if (score.Gains.ContainsKey("pad") && score.Plays("pad", pass))
                {
                    var octave = score.Octaves.GetValueOrDefault("pad", s_octaves["pad"]);
                    // Whole-number division, so this agrees with ChordAt's split when the chord
                    // count divides StepsPerBar evenly. The bar needs at least one chord.
                    var segment = Score.StepsPerBar / chords.Count;
                    for (var c = 0; c < chords.Count; c++)
                    {
                        // Octave 4 gives 12 * 5 - 5 = 55, the G below middle C (60).
                        var low = 12 * (octave + 1) - 5; // G below the octave's C: a warm middle range
                        foreach (var midi in chords[c].Voiced(low))
                        {
                            // Pad notes last the full segment, so their release overlaps the next
                            // chord. The fixed 0.5 velocity draws nothing from rng.
                            Put("pad", Note(score.Sound("pad", pass), midi, segment * step, out var g, 0.5), At(first + c * segment), g);
                        }
                    }
                }

                foreach (var layer in new[] { "bass", "arp", "stab" })
                {
                    if (!score.Patterns.TryGetValue(layer, out var pattern) || !score.Plays(layer, pass))
                    {
                        continue;
                    }
                    var octave = score.Octaves.GetValueOrDefault(layer, s_octaves[layer]);
                    var sound = score.Sound(layer, pass);
                    for (var s = 0; s < Score.StepsPerBar; s++)
                    {
                        var ch = pattern[s];
                        // A dot is a rest. A dash was already counted by the note before it, so it
                        // starts nothing itself.
                        if (ch is '.' or '-')
                        {
                            continue;
                        }
                        var hold = 1;
                        // For "0--." the hold is 3 steps and the note lasts 2.7 of them. Holds end
                        // at the bar line, so a dash at the start of a bar is silent.
                        while (s + hold < Score.StepsPerBar && pattern[s + hold] == '-')
                        {
                            hold++;
                        }
                        var len = hold * step * 0.9;
                        var chord = ChordAt(s);
                        if (layer == "stab")
                        {
                            foreach (var midi in chord.Voiced(12 * (octave + 1) - 5))
                            {
                                Put(layer, Note(sound, midi, len, out var g, Humanise(ch == 'X' ? 0.7 : 0.5)), At(first + s), g);
                            }
                        }
                        else
                        {
                            // The pattern character is a digit giving the chord tone: '2' passes 2
                            // to Stacked.
                            var midi = chord.Stacked(ch - '0', octave);
                            Put(layer, Note(sound, midi, len, out var g, Humanise(0.8)), At(first + s), g);
                        }
                    }
                }

                foreach (var drum in Score.Drums)
                {
                    if (!score.Plays(drum, pass))
                    {
                        continue;
                    }
                    // The fill replaces the snare pattern in the last bar of each pass. Plays,
                    // gain, pan and send still go by the name "snare".
                    var key = drum == "snare" && bar == score.Bars - 1 && score.Patterns.ContainsKey("snare.fill") ? "snare.fill" : drum;
                    if (!score.Patterns.TryGetValue(key, out var pattern))
                    {
                        continue;
                    }
                    for (var s = 0; s < Score.StepsPerBar; s++)
                    {
                        var v = pattern[s] switch { 'X' => 1.0, 'x' => 0.8, 'o' => 0.45, _ => 0.0 };
                        if (v > 0)
                        {
                            // Hits are rendered afresh, not cached, so each gets its own noise.
                            // Velocity is already in the buffer, hence the gain of 1.
                            Put(drum, Instruments.Drum(drum, Humanise(v), rng), At(first + s), 1);
                        }
                    }
                }

                // This crash depends on CrashPasses alone and ignores Plays and the patterns.
                if (bar == 0 && score.CrashPasses.Contains(pass))
                {
                    Put("crash", Instruments.Drum("crash", 0.8, rng), At(first), 1);
                }
            }
        }

        var outp = mix.Finish();
        Master(outp);
        return outp;
    }

    /// <summary>Loudness to about -17 dBFS RMS, peaks rounded off softly and kept under -1 dBFS.</summary>
    internal static void Master(StereoBuffer b)
    {
        // The offset has to go first, as it would otherwise count towards the RMS and push the
        // limiter to one side.
        DcBlock(b.Left);
        DcBlock(b.Right);
        var sum = 0.0;
        for (var i = 0; i < b.Left.Length; i++)
        {
            sum += b.Left[i] * (double)b.Left[i] + b.Right[i] * (double)b.Right[i];
        }
        var rms = Math.Sqrt(sum / Math.Max(1, 2 * b.Left.Length));
        // One gain for both channels keeps the stereo balance; an RMS of 0.05 gives 2.82. Near
        // silence the gain stays 1, which avoids dividing by almost zero.
        var gain = rms > 1e-9 ? 0.141 / rms : 1;
        Limit(b.Left, gain);
        Limit(b.Right, gain);
        var peak = 0f;
        for (var i = 0; i < b.Left.Length; i++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(b.Left[i]), Math.Abs(b.Right[i])));
        }
        if (peak > 0.89f)
        {
            // The limiter's output never exceeds 1, so this lowers the level by 11% at most,
            // equally on both sides.
            var g = 0.89f / peak;
            for (var i = 0; i < b.Left.Length; i++)
            {
                b.Left[i] *= g;
                b.Right[i] *= g;
            }
        }
    }

    private static void Limit(float[] x, double gain)
    {
        const double t = 0.55;
        for (var i = 0; i < x.Length; i++)
        {
            var v = x[i] * gain;
            var a = Math.Abs(v);
            if (a > t)
            {
                var over = (a - t) / (1 - t);
                // This is tanh written with a single exponential. An input of 1.0 gives over = 1,
                // tanh 0.762 and an output of about 0.893. The curve meets the straight part at
                // 0.55 with the same slope, so there is no kink.
                var tanh = 1 - 2 / (Dsp.Exp(2 * over) + 1);
                v = Math.Sign(v) * (t + (1 - t) * tanh);
            }
            x[i] = (float)v;
        }
    }

    /// <summary>Removes any DC offset; the loop's end is run through first so the filter starts settled.</summary>
    private static void DcBlock(float[] x)
    {
        var n = x.Length;
        var warm = Math.Min(n, Rate);
        var input = (float[])x.Clone();
        double x1 = 0, y1 = 0;
        for (var k = -warm; k < n; k++)
        {
            // Negative k reads the loop's end: k = -1 is the last sample. Up to one second is run
            // this way, long enough for the 0.999 feedback to forget its zero start.
            var v = input[k < 0 ? n + k : k];
            var y = v - x1 + 0.999 * y1;
            x1 = v;
            y1 = y;
            if (k >= 0)
            {
                x[k] = (float)y;
            }
        }
    }

    /// <summary>
    /// FNV-1a over the characters, relying on uint wrap-around. In .NET string.GetHashCode can
    /// differ between processes, so using it here would change the noise from run to run.
    /// </summary>
    private static uint Seed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ c) * 16777619u;
        }
        return h;
    }
}

/// <summary>
/// Keeps references to the given arrays, which Master edits in place. Both must have the same
/// length, because Frames and the loops look at Left alone.
/// </summary>
internal sealed class StereoBuffer(float[] left, float[] right)
{
    public float[] Left { get; } = left;
    public float[] Right { get; } = right;
    public int Frames => Left.Length;
}

/// <summary>A circular stereo mix with a reverb send.</summary>
internal sealed class Mix(int frames)
{
    private readonly float[] _left = new float[frames];
    private readonly float[] _right = new float[frames];
    private readonly float[] _send = new float[frames];

    public void Add(float[] buf, int start, double gain, double pan, double send)
    {
        // Pan -1, 0 and 1 become 0, 1/8 and 1/4 of a turn. At the centre both gains are about
        // 0.707, and the squares of the two always add up to the same power.
        var angle = (Math.Clamp(pan, -1, 1) + 1) / 8; // quarter turn across the stereo field
        var gl = (float)(gain * Dsp.Cos01(angle));
        var gr = (float)(gain * Dsp.Sin01(angle));
        // The send ignores pan, so the reverb gets a mono signal.
        var gs = (float)(gain * send);
        // The second modulo handles negative starts: with 100 frames, -30 becomes 70. A buffer
        // longer than the loop simply wraps again and adds to itself.
        var j = ((start % frames) + frames) % frames;
        for (var i = 0; i < buf.Length; i++)
        {
            var v = buf[i];
            _left[j] += v * gl;
            _right[j] += v * gr;
            _send[j] += v * gs;
            if (++j == frames)
            {
                j = 0;
            }
        }
    }

    /// <summary>
    /// Call once, after the last Add: the reverb is added into the mix's own arrays, which the
    /// result then shares.
    /// </summary>
    public StereoBuffer Finish()
    {
        var (wl, wr) = Reverb.Process(_send);
        for (var i = 0; i < frames; i++)
        {
            _left[i] += wl[i];
            _right[i] += wr[i];
        }
        return new StereoBuffer(_left, _right);
    }
}

/// <summary>
/// A small room: four damped combs into two all-passes. The loop's last seconds are run through
/// first, so the room is already ringing with the end of the piece when its start goes in.
/// </summary>
internal static class Reverb
{
    private const int Spread = 17;
    /// <summary>
    /// Must stay below 1 or the combs would never die away. At 0.82 even the longest comb, 1001
    /// samples, falls by 60 dB in about 1.1 s, well inside the two-second warm-up.
    /// </summary>
    private const float Feedback = 0.82f;
    private const float Damping = 0.25f;
    private const int WarmUp = Instruments.Rate * 2;

    public static (float[] Left, float[] Right) Process(float[] input) => (Run(input, 0), Run(input, Spread));

    private static float[] Run(float[] input, int spread)
    {
        var n = input.Length;
        var output = new float[n];
        float[] c0 = new float[810 + spread], c1 = new float[862 + spread], c2 = new float[927 + spread], c3 = new float[984 + spread];
        float[] a0 = new float[403 + spread], a1 = new float[247 + spread];
        int p0 = 0, p1 = 0, p2 = 0, p3 = 0, q0 = 0, q1 = 0;
        float d0 = 0, d1 = 0, d2 = 0, d3 = 0;
        var warm = Math.Min(n, WarmUp);
        for (var k = -warm; k < n; k++)
        {
            // The factor of 0.25 makes up for summing four combs.
            var x = input[k < 0 ? n + k : k] * 0.25f;
            float y;

            // The oldest sample is read before its slot is overwritten, so the buffer's length is
            // the delay. The feedback goes through a one-pole low-pass, which makes high
            // frequencies fade sooner. The next three combs work the same way at other lengths, so
            // their echoes rarely coincide.
            y = c0[p0]; d0 = y * (1 - Damping) + d0 * Damping; c0[p0] = x + d0 * Feedback; if (++p0 == c0.Length) { p0 = 0; }
            var acc = y;
            y = c1[p1]; d1 = y * (1 - Damping) + d1 * Damping; c1[p1] = x + d1 * Feedback; if (++p1 == c1.Length) { p1 = 0; }
            acc += y;
            y = c2[p2]; d2 = y * (1 - Damping) + d2 * Damping; c2[p2] = x + d2 * Feedback; if (++p2 == c2.Length) { p2 = 0; }
            acc += y;
            y = c3[p3]; d3 = y * (1 - Damping) + d3 * Damping; c3[p3] = x + d3 * Feedback; if (++p3 == c3.Length) { p3 = 0; }
            acc += y;

            // The slot must be written before acc is replaced, since it stores this stage's input.
            // The result then feeds the second, shorter stage.
            var b = a0[q0]; a0[q0] = acc + b * 0.5f; acc = b - acc; if (++q0 == a0.Length) { q0 = 0; }
            b = a1[q1]; a1[q1] = acc + b * 0.5f; acc = b - acc; if (++q1 == a1.Length) { q1 = 0; }

            // Warm-up output is discarded; what matters is the state it leaves in the delay lines.
            if (k >= 0)
            {
                output[k] = acc;
            }
        }
        return output;
    }
}
