
namespace Vornish.Window.Tests;

/// <summary>
/// A test of the real window: skipped, with its reason, where there is no X display to open one on
/// (./test.sh runs these under xvfb-run, and fails when they were skipped there).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string NoDisplay = "no X display: the window tests need one (run them under xvfb-run, as ./test.sh does)";

    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = NoDisplay;
        }
    }
}
