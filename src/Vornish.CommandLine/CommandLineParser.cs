using System.Globalization;
using System.Text;

namespace Vornish.CommandLine;

/// <summary>
/// The one command-line style of the project's programs (the game, the server run alone, the
/// content tool): options as "--name VALUE" or "--name=VALUE", flags as "--name", "--help" (or
/// "-h") for the usage on standard output and exit 0; an unknown option or a bad value is one line
/// on standard error, "PROGRAM: what is wrong (see --help)", and exit <see cref="UsageError"/>.
/// Each program declares its options once, and the usage text is made from those declarations.
/// </summary>
public sealed class CommandLineParser
{
    /// <summary>The exit code of a command line that cannot be used.</summary>
    public const int UsageError = 2;

    private readonly List<OptionSpec> _options = [];
    private readonly List<(string Name, string Help)> _positionals = [];
    private readonly List<string> _notes = [];

    /// <param name="program">The name the one-line errors start with ("vornish").</param>
    /// <param name="synopsis">The usage's first line after "usage: " ("vornish [options]").</param>
    public CommandLineParser(string program, string synopsis)
    {
        Program = program;
        Synopsis = synopsis;
    }

    public string Program { get; }

    public string Synopsis { get; }

    /// <summary>A flag: "--name" alone; "--name=VALUE" is refused.</summary>
    public CommandLineParser Flag(string name, string help, Action set) =>
        Add(new OptionSpec(name, null, help, _ =>
        {
            set();
            return null;
        }));

    /// <summary>
    /// An option with a value. <paramref name="take"/> gets the value and answers null when it took
    /// it, or what is wrong with it, as it reads after the option's name ("needs a whole number").
    /// </summary>
    public CommandLineParser Value(string name, string valueName, string help, Func<string, string?> take) =>
        Add(new OptionSpec(name, valueName, help, take));

    /// <summary>A value that must not be empty; <paramref name="what"/> names it in the error ("a folder").</summary>
    public CommandLineParser Text(string name, string valueName, string help, Action<string> set, string what = "a value") =>
        Value(name, valueName, help, v =>
        {
            if (v.Length == 0)
            {
                return $"needs {what}, not an empty value";
            }
            set(v);
            return null;
        });

    /// <summary>A whole number within [min, max].</summary>
    public CommandLineParser Int(string name, string valueName, string help, Action<int> set, int min = int.MinValue, int max = int.MaxValue) =>
        Value(name, valueName, help, v =>
        {
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            {
                return "needs a whole number" + Range(min, max);
            }
            set(n);
            return null;
        });

    /// <summary>A number in (<paramref name="aboveExclusive"/>, <paramref name="maxInclusive"/>].</summary>
    public CommandLineParser Float(string name, string valueName, string help, Action<float> set, float aboveExclusive, float maxInclusive, string unit = "") =>
        Value(name, valueName, help, v =>
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f) || f <= aboveExclusive || f > maxInclusive)
            {
                var what = unit.Length == 0 ? "a number" : unit;
                return string.Create(CultureInfo.InvariantCulture, $"needs {what} in ({aboveExclusive}, {maxInclusive}]");
            }
            set(f);
            return null;
        });

    /// <summary>A documented argument without a name (a command, say); arguments are collected in order.</summary>
    public CommandLineParser Positional(string name, string help)
    {
        _positionals.Add((name, help));
        return this;
    }

    /// <summary>A line printed after the options in the usage.</summary>
    public CommandLineParser Note(string line)
    {
        _notes.Add(line);
        return this;
    }

    private CommandLineParser Add(OptionSpec spec)
    {
        if (!spec.Name.StartsWith("--", StringComparison.Ordinal) || spec.Name.Length < 3 || spec.Name.Contains('='))
        {
            throw new ArgumentException($"'{spec.Name}' is not an option name", nameof(spec));
        }
        if (spec.Name is "--help" || _options.Any(o => o.Name == spec.Name))
        {
            throw new ArgumentException($"'{spec.Name}' is declared twice", nameof(spec));
        }
        _options.Add(spec);
        return this;
    }

    /// <summary>
    /// Reads the arguments: each option's action runs as it is met. Parsing goes on past an error,
    /// so that --help still wins, but only the first error is worth printing.
    /// </summary>
    public CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLineResult();
        var onlyPositionals = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (onlyPositionals || a.Length < 2 || a[0] != '-')
            {
                result.Positionals.Add(a);
                continue;
            }
            if (a == "--")
            {
                onlyPositionals = true;
                continue;
            }
            if (a is "--help" or "-h")
            {
                result.Help = true;
                continue;
            }
            var eq = a.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? a : a[..eq];
            var spec = _options.Find(o => o.Name == name);
            if (spec is null)
            {
                result.Errors.Add($"unknown option '{Printable(name)}'");
                continue;
            }
            string? value;
            if (spec.ValueName is null)
            {
                if (eq >= 0)
                {
                    result.Errors.Add($"{name} takes no value");
                    continue;
                }
                value = null;
            }
            else if (eq >= 0)
            {
                value = a[(eq + 1)..];
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else
            {
                // "--data-dir --headless" is a forgotten value, not a folder named "--headless"
                result.Errors.Add($"{name} needs a value ({name} {spec.ValueName})");
                continue;
            }
            var problem = spec.Take(value ?? "");
            if (problem is not null)
            {
                result.Errors.Add(value is null || value.Length == 0 ? $"{name} {problem}" : $"{name} {problem}, not '{Printable(value)}'");
                continue;
            }
            result.Given.Add((name, value));
        }
        if (_positionals.Count == 0 && result.Positionals.Count > 0)
        {
            result.Errors.Add($"unexpected argument '{Printable(result.Positionals[0])}'");
        }
        return result;
    }

    /// <summary>The one line printed for an error: "PROGRAM: ERROR (see --help)".</summary>
    public string ErrorLine(string error) => ErrorLine(Program, error);

    /// <summary>The one line printed for an error of <paramref name="program"/>.</summary>
    public static string ErrorLine(string program, string error) => $"{program}: {error} (see --help)";

    /// <summary>
    /// What every program does with a parsed command line: the usage on --help (exit 0), the first
    /// error as one line (exit 2), or null when the program goes on.
    /// </summary>
    public int? Finish(CommandLineResult result, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        if (result.Help)
        {
            (stdout ?? Console.Out).Write(Usage);
            return 0;
        }
        if (result.Errors.Count > 0)
        {
            (stderr ?? Console.Error).WriteLine(ErrorLine(result.Errors[0]));
            return UsageError;
        }
        return null;
    }

    /// <summary>The usage, made from the declarations; ends with a line break.</summary>
    public string Usage
    {
        get
        {
            var rows = new List<(string Left, string Help)>();
            rows.AddRange(_positionals.Select(p => (p.Name, p.Help)));
            rows.AddRange(_options.Select(o => (o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}", o.Help)));
            rows.Add(("--help", "this text"));
            var width = Math.Max(19, rows.Max(r => r.Left.Length)) + 2;
            var sb = new StringBuilder();
            sb.Append("usage: ").Append(Synopsis).Append('\n');
            foreach (var (left, help) in rows)
            {
                sb.Append("  ").Append(left.PadRight(width)).Append(help).Append('\n');
            }
            foreach (var n in _notes)
            {
                sb.Append(n).Append('\n');
            }
            return sb.ToString();
        }
    }

    /// <summary>Text from the command line, safe to print on one line.</summary>
    public static string Printable(string text) =>
        string.Create(text.Length, text, static (span, t) =>
        {
            for (var i = 0; i < t.Length; i++)
            {
                span[i] = char.IsControl(t[i]) ? '?' : t[i];
            }
        });

    private static string Range(int min, int max) => (min, max) switch
    {
        (int.MinValue, int.MaxValue) => "",
        (_, int.MaxValue) => string.Create(CultureInfo.InvariantCulture, $" >= {min}"),
        (int.MinValue, _) => string.Create(CultureInfo.InvariantCulture, $" <= {max}"),
        _ => string.Create(CultureInfo.InvariantCulture, $" from {min} to {max}"),
    };

    private sealed record OptionSpec(string Name, string? ValueName, string Help, Func<string, string?> Take);
}

/// <summary>What <see cref="CommandLineParser.Parse"/> found.</summary>
public sealed class CommandLineResult
{
    /// <summary>--help or -h was given.</summary>
    public bool Help { get; set; }

    /// <summary>What is wrong, in the order met; empty when the command line can be used.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>The arguments that are not options, in order.</summary>
    public List<string> Positionals { get; } = [];

    /// <summary>The options taken, in order, with their values (null for a flag).</summary>
    public List<(string Name, string? Value)> Given { get; } = [];
}
