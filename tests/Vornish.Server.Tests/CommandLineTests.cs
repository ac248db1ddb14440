/*
 * Checks how Program.ParseCommandLine turns arguments into configuration keys, without starting a
 * server. Parse runs it with string writers in place of the console and returns the configuration,
 * exit code and both outputs together. A null configuration means there is nothing to run, and the
 * exit code tells help (0) from a mistake (2).
 */
namespace Vornish.Server.Tests;

/// <summary>The server run alone reads its command line in the project's one style.</summary>
public sealed class CommandLineTests
{
    private static (Dictionary<string, string?>? Config, int Code, string Out, string Err) Parse(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var config = Program.ParseCommandLine(args, out var code, stdout, stderr);
        // Only the error text has its line endings evened out. Standard output is returned as
        // written, so the help test also requires a plain "\n" after the usage line.
        return (config, code, stdout.ToString(), stderr.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// "-5" starts with a dash and must still be taken as the value of the option before it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--urls", "http://127.0.0.1:6000", "--data-dir", "srv", "--forced-sign-in", "-5", "--seed-file", "seed.json" }, "spaces")]
    [InlineData(new[] { "--urls=http://127.0.0.1:6000", "--data-dir=srv", "--forced-sign-in=-5", "--seed-file=seed.json" }, "equals")]
    public void Options_become_the_settings_the_server_binds(string[] args, string style)
    {
        var (config, code, _, err) = Parse(args);
        Assert.True(config is not null, style + ": " + err);
        Assert.Equal(0, code);
        Assert.Equal("http://127.0.0.1:6000", config["urls"]);
        Assert.Equal("srv", config["DataDir"]);
        Assert.Equal("-5", config["ForcedSignInResult"]);
        Assert.Equal("seed.json", config["SeedFile"]);
    }

    [Fact]
    public void The_limits_and_the_default_seed_switch_are_options_too()
    {
        // The switch takes no value and yields "false", so the argument after it must be read as a
        // new option. Both styles may be mixed on one line.
        var (config, _, _, _) = Parse("--no-default-seed", "--max-body-bytes", "100", "--rankers-limit=5");
        Assert.Equal("false", config!["UseDefaultSeed"]);
        Assert.Equal("100", config["MaxBodyBytes"]);
        Assert.Equal("5", config["RankersLimit"]);
    }

    /// <summary>
    /// The last case uses a settings key as an option name: keys are not accepted, and the message
    /// quotes only the part before "=".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "vornish-server: unknown option '--bogus' (see --help)")]
    [InlineData(new[] { "--forced-sign-in", "3" }, "vornish-server: --forced-sign-in needs -7, -6, -5 or -1, not '3' (see --help)")]
    [InlineData(new[] { "--urls", "ftp://x" }, "vornish-server: --urls needs http or https addresses, not 'ftp://x' (see --help)")]
    [InlineData(new[] { "--data-dir", "" }, "vornish-server: --data-dir needs a folder, not an empty value (see --help)")]
    [InlineData(new[] { "--UseDefaultSeed=false" }, "vornish-server: unknown option '--UseDefaultSeed' (see --help)")]
    public void A_command_line_that_cannot_be_used_is_one_line_and_exit_2(string[] args, string line)
    {
        var (config, code, stdout, stderr) = Parse(args);
        Assert.Null(config);
        Assert.Equal(2, code);
        Assert.Equal(line + "\n", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var (config, code, stdout, stderr) = Parse("--help");
        Assert.Null(config);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.StartsWith("usage: vornish-server [options]\n", stdout, StringComparison.Ordinal);
        foreach (var option in new[] { "--urls URL", "--data-dir DIR", "--forced-sign-in N", "--seed-file FILE", "--help" })
        {
            // The spaces on both sides tie the match to an option's own line in the list.
            Assert.Contains("  " + option + " ", stdout, StringComparison.Ordinal);
        }
    }
}
