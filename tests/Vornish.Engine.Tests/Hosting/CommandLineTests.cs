/*
 * Checks how HostOptions, and the CommandLineParser under it, turn arguments into values, error
 * lines and exit codes. Bad input does not throw: a parse collects its errors, and the first one
 * becomes the single line shown to the user. The first tests go through HostOptions; the last two
 * build small parsers of their own to reach Finish, positionals and the double dash.
 */
using Vornish.CommandLine;

namespace Vornish.Engine.Tests.Hosting;

/// <summary>The hosts' command line in the project's one style, and the shared parser under it.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The style text only labels a failure message; both rows must give identical values.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "600", "--dt", "0.02", "--seed", "9", "--data-dir", "x", "--scene", "S", "--verbose" }, "spaces")]
    [InlineData(new[] { "--headless", "--frames=600", "--dt=0.02", "--seed=9", "--data-dir=x", "--scene=S", "--verbose" }, "equals")]
    public void Both_value_styles_read_the_same(string[] args, string style)
    {
        var o = HostOptions.Parse(args);
        Assert.True(o.Errors.Count == 0, style + ": " + string.Join("; ", o.Errors));
        Assert.Null(o.ErrorLine);
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal(0.02f, o.Dt);
        Assert.Equal(9, o.Seed);
        Assert.Equal("S", o.Scene);
        Assert.True(o.Verbose);
        // A relative folder is resolved against the current directory, so the expected path is
        // worked out the same way.
        Assert.Equal(Path.GetFullPath("x"), o.ResolveDataDir());
    }

    /// <summary>
    /// A following option is not taken as a value, so --data-dir before --headless lacks one,
    /// whereas -3 is taken for --frames and then refused as a number. An empty value counts as
    /// given, and has its own message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number >= 0, not '-3'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value (--frames N)")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value (--data-dir DIR)")]
    [InlineData(new[] { "--dt", "2" }, "--dt needs seconds in (0, 1], not '2'")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--bogus=1" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder, not an empty value")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a folder, not an empty value")]
    [InlineData(new[] { "--scene", "" }, "--scene needs a scene name, not an empty value")]
    [InlineData(new[] { "--headless", "--frames", "2", "--screenshot", "a.png" }, "--screenshot needs the window host")]
    public void A_command_line_that_cannot_be_used_gives_one_line(string[] args, string error)
    {
        var o = HostOptions.Parse(args);
        Assert.Equal(error, o.Errors[0]);
        Assert.Equal($"game: {error} (see --help)", o.ErrorLine);
    }

    [Fact]
    public void Help_wins_over_errors_and_the_usage_lists_every_option()
    {
        // The bad option stands first, so help must be found even after an error.
        var o = HostOptions.Parse(["--bogus", "--help"]);
        Assert.True(o.Help);
        foreach (var name in new[] { "--headless", "--frames N", "--dt S", "--data-dir DIR", "--screenshot FILE", "--seed N", "--scene NAME", "--verbose", "--help" })
        {
            // The leading spaces and the trailing one make the name match as a whole entry, not as
            // part of a longer one.
            Assert.Contains("  " + name + " ", o.Usage, StringComparison.Ordinal);
        }
        Assert.StartsWith("usage: game [options]\n", o.Usage, StringComparison.Ordinal);
        Assert.True(HostOptions.Parse(["-h"]).Help);
    }

    [Fact]
    public void Finish_prints_the_usage_with_exit_0_or_one_error_line_with_exit_2()
    {
        var cli = new CommandLineParser("prog", "prog [options]").Flag("--x", "a flag", () => { });
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(0, cli.Finish(cli.Parse(["--help"]), stdout, stderr));
        Assert.StartsWith("usage: prog [options]", stdout.ToString(), StringComparison.Ordinal);
        Assert.Equal("", stderr.ToString());

        // The writer keeps what was written, so the usage from the first call would break the
        // check for empty output below.
        stdout.GetStringBuilder().Clear();
        // Two options are unknown but only the first is reported, which keeps the output to one
        // line.
        Assert.Equal(2, cli.Finish(cli.Parse(["--y", "--z"]), stdout, stderr));
        Assert.Equal("prog: unknown option '--y' (see --help)\n", stderr.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("", stdout.ToString());

        // Null in place of an exit code means that the program should carry on.
        Assert.Null(cli.Finish(cli.Parse(["--x"]), stdout, stderr));
    }

    [Fact]
    public void Values_are_taken_after_a_double_dash_and_printed_without_control_characters()
    {
        string? v = null;
        var cli = new CommandLineParser("prog", "prog").Positional("FILE", "a file").Text("--name", "N", "a name", x => v = x);
        // Only the first equals sign splits name from value, giving a=b. After the bare double
        // dash even a known option name is a positional.
        var r = cli.Parse(["--name=a=b", "--", "--name"]);
        Assert.Empty(r.Errors);
        Assert.Equal("a=b", v);
        Assert.Equal(["--name"], r.Positionals);

        // The escape character could start a terminal colour sequence; it is printed as a question
        // mark and the rest of the argument is kept.
        var bad = cli.Parse(["--bad\u001b[31m"]);
        Assert.Equal("unknown option '--bad?[31m'", bad.Errors[0]);
    }
}
