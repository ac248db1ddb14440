/*
 * Runs one measurement per start, chosen by the first argument: a matching name hands control to
 * that probe and returns when it ends, and anything else goes to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Vornish.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The length test comes first so that an empty command line falls through instead of
        // indexing past the end. Names match exactly, case included.
        if (args.Length > 0 && args[0] == "ui-window")
        {
            UiWindowBench.Measure(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "main-screen")
        {
            // The returned value becomes the process's exit code, which lets a calling script see
            // a failure.
            Environment.ExitCode = MainScreenProbe.Measure(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "window-memory")
        {
            WindowMemoryProbe.Measure(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "memory")
        {
            MemoryProbe.Measure(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "render-pass")
        {
            RenderPassProbe.Measure(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "main-screen-ui")
        {
            Environment.ExitCode = MainScreenUiCosts.Measure(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "ui-costs")
        {
            // Takes no arguments, so words after the name are ignored.
            UiCostPairs.Measure();
            return;
        }
        if (args.Length > 0 && args[0] == "save-probe")
        {
            Environment.ExitCode = SaveProbe.Measure(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "inventory-ui")
        {
            Environment.ExitCode = InventoryBenchmarks.Measure(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "scene-draws")
        {
            Environment.ExitCode = SceneDrawsProbe.Measure(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "quit")
        {
            // 2 means bad arguments, 1 that some run's game exited with a nonzero code.
            Environment.ExitCode = QuitBench.Measure(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "startup")
        {
            Environment.ExitCode = StartUpBench.Measure(args[1..]);
            return;
        }
        // The arguments go on whole, so "--filter *SaveBenchmarks*" works; classes with
        // [Benchmark] methods are found by reflection and need no branch here.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
