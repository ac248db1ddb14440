/*
 * Turns score text into the values a renderer needs, and converts note and chord names to numbers.
 * Score.Parse first folds the lines into a key-to-value dictionary, joining repeated keys, then
 * cuts chords and melody into bars and sorts other keys into sounds, octaves and patterns. Pitch
 * turns a note name into a MIDI number, and Chord builds on Pitch.ParseClass to hold a root with
 * its intervals. Malformed text ends in a FormatException, which SoundsModule.Check reports and
 * which stops a build.
 */
using System.Globalization;

namespace Vornish.Content.Sounds;

/// <summary>
/// A looping piece as written in content/sounds/music/*.score: a phrase of bars (chords and a
/// melody) played a number of passes, with one-bar patterns for bass, arpeggio, chord stabs and
/// drums, and the pass from which each layer joins in. See content/sounds/README.md.
/// </summary>
internal sealed class Score
{
    /// <summary>
    /// Patterns and melody bars must fill exactly this many steps; Parse rejects any other length.
    /// </summary>
    public const int StepsPerBar = 16;

    public required string Name { get; init; }
    public double Tempo { get; init; } = 100;
    public int Passes { get; init; } = 1;
    public double Swing { get; init; }
    public double Reverb { get; init; } = 0.2;
    public required IReadOnlyList<IReadOnlyList<Chord>> Chords { get; init; }
    public required IReadOnlyList<IReadOnlyList<MelodyNote>> Melody { get; init; }
    public required IReadOnlyDictionary<string, string> Patterns { get; init; }
    public required IReadOnlyDictionary<string, string> Sounds { get; init; }
    public required IReadOnlyDictionary<string, int> Octaves { get; init; }
    public required IReadOnlyDictionary<string, double> Gains { get; init; }
    public required IReadOnlyDictionary<string, double> Pans { get; init; }
    /// <summary>
    /// First pass of a layer, counted from 1; Leave holds its last pass, inclusive. A layer missing
    /// from both plays throughout.
    /// </summary>
    public required IReadOnlyDictionary<string, int> Enter { get; init; }
    public required IReadOnlyDictionary<string, int> Leave { get; init; }
    public required IReadOnlySet<int> CrashPasses { get; init; }

    public int Bars => Chords.Count;

    /// <summary>
    /// A step is a quarter of a beat: at tempo 100 it lasts 60 / 100 / 4 = 0.15 s, so a bar of 16
    /// steps lasts 2.4 s.
    /// </summary>
    public double StepSeconds => 60.0 / Tempo / 4;

    /// <summary>
    /// Eight bars played four times at tempo 100 give 8 * 4 * 16 * 0.15 = 76.8 s.
    /// </summary>
    public double Seconds => Bars * Passes * StepsPerBar * StepSeconds;

    /// <summary>Whether a layer sounds in a pass (1-based).</summary>
    public bool Plays(string layer, int pass) =>
        pass >= Enter.GetValueOrDefault(layer, 1) && pass <= Leave.GetValueOrDefault(layer, int.MaxValue);

    /// <summary>
    /// The most specific entry wins: for the lead in pass 2 it tries "lead.2", then "lead", then
    /// the built-in default.
    /// </summary>
    public string Sound(string layer, int pass) =>
        Sounds.GetValueOrDefault($"{layer}.{pass}") ?? Sounds.GetValueOrDefault(layer) ?? DefaultSound(layer);

    private static string DefaultSound(string layer) => layer switch
    {
        "lead" => "square",
        "bass" => "round",
        "pad" => "strings",
        _ => "pluck",
    };

    public static readonly string[] Drums = ["kick", "snare", "hat", "openhat", "shaker", "tom"];

    public static Score Parse(string name, string text)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank lines are skipped, so the number in an error matches the line
            // in the file.
            lineNo++;
            // Trim also removes the '\r' that splitting on '\n' leaves behind in files with
            // Windows line ends.
            var line = StripComment(raw).Trim();
            if (line.Length == 0)
            {
                continue;
            }
            // The line is already trimmed, so whatever follows the first blank holds a non-empty
            // value.
            var space = line.IndexOfAny([' ', '\t']);
            if (space < 0)
            {
                throw new FormatException($"{name}:{lineNo}: '{line}' has no value");
            }
            var key = line[..space];
            var value = line[space..].Trim();
            // a long value may go on over several lines with the same key
            var joint = key is "melody" or "chords" ? " | " : " ";
            // The " | " joint makes a continued melody or chord line start a new bar. A repeated
            // number such as tempo becomes "100 120", which double.Parse rejects.
            values[key] = values.TryGetValue(key, out var before) ? before + joint + value : value;
        }

        string Need(string key) => values.TryGetValue(key, out var v) ? v : throw new FormatException($"{name}: '{key}' is missing");
        double Num(string key, double fallback) =>
            values.TryGetValue(key, out var v) ? double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture) : fallback;

        // Empty pieces are dropped, so a leading, trailing or doubled '|' adds no bar.
        var chords = Need("chords").Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(bar => (IReadOnlyList<Chord>)bar.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Chord.Parse).ToList())
            .ToList();
        // These counts divide the 16 steps evenly, into 16, 8 or 4 steps a chord.
        if (chords.Any(b => b.Count is not (1 or 2 or 4)))
        {
            throw new FormatException($"{name}: a bar holds one, two or four chords");
        }
        var melody = ParseMelody(name, Need("melody"));
        if (melody.Count != chords.Count)
        {
            throw new FormatException($"{name}: {melody.Count} melody bars for {chords.Count} chord bars");
        }

        var patterns = new Dictionary<string, string>(StringComparer.Ordinal);
        var sounds = new Dictionary<string, string>(StringComparer.Ordinal);
        var octaves = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
        {
            // The part before the first dot: "snare.fill" belongs to the layer "snare".
            var layer = key.Split('.')[0];
            // Sound and octave keys must be taken before the pattern branch: "bass.sound" also has
            // the layer "bass", and its value would fail the 16-step check.
            if (key.EndsWith(".sound", StringComparison.Ordinal) || (key.StartsWith("lead.", StringComparison.Ordinal) && char.IsDigit(key[^1])))
            {
                // Cuts the six characters of ".sound", so "bass.2.sound" is stored as "bass.2",
                // the per-pass form that Sound looks up, while "lead.3" is kept whole.
                var k = key.EndsWith(".sound", StringComparison.Ordinal) ? key[..^6] : key;
                sounds[k] = value;
            }
            else if (key.EndsWith(".octave", StringComparison.Ordinal))
            {
                octaves[layer] = int.Parse(value, CultureInfo.InvariantCulture);
            }
            else if (layer is "bass" or "arp" or "stab" || Drums.Contains(layer) || key == "snare.fill")
            {
                // Spaces only group the steps for reading, so a pattern may be written as four
                // blocks of four.
                var p = value.Replace(" ", "", StringComparison.Ordinal);
                if (p.Length != StepsPerBar)
                {
                    throw new FormatException($"{name}: pattern '{key}' has {p.Length} steps, not {StepsPerBar}");
                }
                // Stored under the full key, so "snare" and "snare.fill" stay two patterns.
                patterns[key] = p;
            }
            else if (key == "lead")
            {
                sounds["lead"] = value;
            }
        }

        // The fallbacks here overwrite the property initialisers, so a changed default has to be
        // changed in both places. Passes, enter and leave are read as doubles and cut to whole
        // numbers: 2.7 becomes 2.
        return new Score
        {
            Name = name,
            Tempo = Num("tempo", 100),
            Passes = (int)Num("passes", 1),
            Swing = Num("swing", 0),
            Reverb = Num("reverb", 0.2),
            Chords = chords,
            Melody = melody,
            Patterns = patterns,
            Sounds = sounds,
            Octaves = octaves,
            Gains = Pairs(values.GetValueOrDefault("gain", "")),
            Pans = Pairs(values.GetValueOrDefault("pan", "")),
            Enter = Pairs(values.GetValueOrDefault("enter", "")).ToDictionary(p => p.Key, p => (int)p.Value),
            Leave = Pairs(values.GetValueOrDefault("leave", "")).ToDictionary(p => p.Key, p => (int)p.Value),
            CrashPasses = values.GetValueOrDefault("crash", "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToHashSet(),
        };
    }

    /// <summary>'#' opens a comment at the start of a line or after a space (F#5 is a note).</summary>
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }
        return line;
    }

    /// <summary>
    /// Reads "bass=0.8 lead=1.2" into a dictionary. Empty text gives an empty one, and a name given
    /// twice keeps its last value.
    /// </summary>
    private static Dictionary<string, double> Pairs(string text)
    {
        var d = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var item in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = item.IndexOf('=');
            // Rejects both a missing '=' (-1) and an empty name (0).
            if (eq <= 0)
            {
                throw new FormatException($"'{item}' is not name=value");
            }
            d[item[..eq]] = double.Parse(item[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        return d;
    }

    /// <summary>
    /// Places notes by adding up lengths: "C5:4 r:4 E5:8" gives notes at steps 0 and 8 and ends at
    /// 16. Start steps are never written in the score, so one wrong length shifts the rest of its
    /// bar.
    /// </summary>
    private static List<IReadOnlyList<MelodyNote>> ParseMelody(string name, string text)
    {
        var bars = new List<IReadOnlyList<MelodyNote>>();
        foreach (var bar in text.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var notes = new List<MelodyNote>();
            var at = 0;
            foreach (var token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var colon = token.IndexOf(':');
                if (colon <= 0)
                {
                    throw new FormatException($"{name}: melody note '{token}' needs NOTE:STEPS");
                }
                var steps = int.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
                var note = token[..colon];
                // A rest adds no note but still moves the position on below.
                if (note != "r")
                {
                    notes.Add(new MelodyNote(at, steps, Pitch.Parse(note)));
                }
                at += steps;
            }
            if (at != StepsPerBar)
            {
                throw new FormatException($"{name}: melody bar {bars.Count + 1} has {at} steps, not {StepsPerBar}");
            }
            bars.Add(notes);
        }
        return bars;
    }
}

/// <summary>
/// Step is the start within the bar, counted from 0, Steps the length and Midi the note number.
/// </summary>
internal readonly record struct MelodyNote(int Step, int Steps, int Midi);

internal static class Pitch
{
    /// <summary>
    /// Semitones above C. Only capitals are listed, so a small 'b' in second place can only mean a
    /// flat.
    /// </summary>
    private static readonly Dictionary<char, int> s_letters = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>The pitch class of a name such as "F#" or "Bb", and how many characters it took.</summary>
    public static (int PitchClass, int Length) ParseClass(string text)
    {
        if (text.Length == 0 || !s_letters.TryGetValue(text[0], out var pc))
        {
            throw new FormatException($"'{text}' is not a note name");
        }
        var len = 1;
        if (text.Length > 1 && text[1] is '#' or 'b')
        {
            pc += text[1] == '#' ? 1 : -1;
            len = 2;
        }
        // Adding 12 first keeps the remainder from going negative: Cb is (0 - 1 + 12) % 12 = 11,
        // and B# is (11 + 1 + 12) % 12 = 0.
        return ((pc + 12) % 12, len);
    }

    /// <summary>"A4" = 69, "C5" = 72, "Bb3" = 58.</summary>
    public static int Parse(string text)
    {
        var (pc, len) = ParseClass(text);
        var octave = int.Parse(text[len..], CultureInfo.InvariantCulture);
        var raw = text[..len];
        // B# and Cb cross the octave line
        var letterPc = s_letters[raw[0]];
        // The accidental is added to the unwrapped letter: "Cb4" is 12 * 5 + 0 - 1 = 59, just
        // below C4. The wrapped class 11 would give 71, an octave too high.
        var shift = raw.Length == 2 ? (raw[1] == '#' ? 1 : -1) : 0;
        return 12 * (octave + 1) + letterPc + shift;
    }
}

/// <summary>A chord: root pitch class and its tones as semitones above the root.</summary>
internal sealed record Chord(int Root, int[] Tones)
{
    public static Chord Parse(string name)
    {
        // ParseClass takes the accidental along, so "Bbm7" splits into root 10 and quality "m7";
        // an empty quality means a major triad.
        var (root, len) = Pitch.ParseClass(name);
        int[] tones = name[len..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "dim" => [0, 3, 6],
            "sus4" => [0, 5, 7],
            "sus2" => [0, 2, 7],
            var q => throw new FormatException($"chord '{name}': unknown quality '{q}'"),
        };
        return new Chord(root, tones);
    }

    /// <summary>The k-th tone (1-based) of the chord stacked upward from its root in an octave.</summary>
    public int Stacked(int k, int octave)
    {
        // Past the last tone the chord repeats an octave higher: for C major, k = 4 in octave 3
        // gives i = 3, so 48 + 0 + 0 + 12 = 60. k must be at least 1.
        var i = k - 1;
        return 12 * (octave + 1) + Root + Tones[i % Tones.Length] + 12 * (i / Tones.Length);
    }

    /// <summary>Every tone placed in the octave from <paramref name="low"/> upward: a close voicing.</summary>
    public IEnumerable<int> Voiced(int low) => Tones.Select(t =>
    {
        // Each tone lands in low to low + 11, in chord order and not sorted: G major from 60 gives
        // 67, 71, 62.
        var pc = (Root + t) % 12;
        var n = low + ((pc - low % 12) + 12) % 12;
        return n;
    });
}
