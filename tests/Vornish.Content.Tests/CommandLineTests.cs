/*
 * Runs the tool's entry point in process with different arguments and checks the exit code,
 * standard output and standard error. Run swaps the console writers for the length of one call, so
 * the class belongs to the ProcessWide collection, whose tests do not run beside others. Help goes
 * to standard output with code 0, while a command line that cannot be used leaves standard output
 * empty and returns 2.
 */
namespace Vornish.Content.Tests;

/// <summary>The content tool reads its command line in the project's one style.</summary>
// the console is the process's
[Collection(ProcessWide.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Line endings are normalised so the expected texts hold on each platform. The finally block
    /// puts the old writers back even when Main throws; otherwise later tests would write into
    /// these buffers.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var (previousOut, previousErr) = (Console.Out, Console.Error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            var code = Program.Main(args);
            return (code, stdout.ToString().ReplaceLineEndings("\n"), stderr.ToString().ReplaceLineEndings("\n"));
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousErr);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("help")]
    [InlineData("check", "--help")]
    public void Help_prints_the_usage_and_exits_0(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.StartsWith("usage: vornish-content COMMAND [options]\n", stdout, StringComparison.Ordinal);
        foreach (var option in new[] { "COMMAND", "--out DIR", "--repo DIR", "--only MODULE", "--atlas NAME", "--help" })
        {
            // The two spaces before and the one after tie the match to an option's own line in the
            // list, so a mention elsewhere in the text is not enough.
            Assert.Contains("  " + option + " ", stdout, StringComparison.Ordinal);
        }
        Assert.Contains("modules: ", stdout, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "check", "--bogus" }, "vornish-content: unknown option '--bogus' (see --help)")]
    [InlineData(new[] { "--bogus" }, "vornish-content: unknown option '--bogus' (see --help)")]
    [InlineData(new[] { "frobnicate" }, "vornish-content: unknown command 'frobnicate' (see --help)")]
    [InlineData(new[] { "check", "--only", "nothing" }, "vornish-content: unknown module 'nothing' (see --help)")]
    [InlineData(new[] { "art-gallery", "--scale", "big" }, "vornish-content: --scale needs a number in (0, 64], not 'big' (see --help)")]
    [InlineData(new[] { "build", "--out=" }, "vornish-content: --out needs a path, not an empty value (see --help)")]
    [InlineData(new[] { "build", "check" }, "vornish-content: one command at a time, not also 'check' (see --help)")]
    public void A_command_line_that_cannot_be_used_is_one_line_and_exit_2(string[] args, string line)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        // Comparing the whole stream proves that one line is printed, with no usage text or stack
        // trace after it.
        Assert.Equal(line + "\n", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void No_command_is_the_usage_on_stderr_and_exit_2()
    {
        var (code, stdout, stderr) = Run();
        Assert.Equal(2, code);
        Assert.StartsWith("usage: vornish-content COMMAND", stderr, StringComparison.Ordinal);
        Assert.Equal("", stdout);
    }
}
