using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Vornish.Engine.Demo;
using Xunit.Abstractions;

namespace Vornish.Window.Tests;

/// <summary>
/// The real window under the X server, driven by xdotool as a player's mouse and keyboard: a tap,
/// a drag of the slider and of a list, the wheel and Escape each reach their widget. The toolkit
/// gallery writes what its widgets hold to the log at every Escape.
/// </summary>
// the X server has one pointer and one keyboard: no other window beside it
[Collection(ProcessWide.Name)]
public sealed partial class InputWindowTests(ITestOutputHelper output)
{
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private const string ReportPrefix = GalleryScene.ReportPrefix;

    [GeneratedRegex(@"gallery: count (\d+), slider (\d+)%, list (-?\d+)")]
    private static partial Regex ReportLine();

    [GeneratedRegex(@"gallery: list held at (-?\d+)")]
    private static partial Regex HeldLine();

    [WindowFact]
    public async Task Mouse_and_keys_through_the_x_server_reach_the_widgets()
    {
        await WithGallery(g =>
        {
            // the first frames are drawn once Escape is answered
            var start = g.Report();
            Assert.Equal((0, 60), (start.Count, start.Slider));

            // a tap on the button counts once
            g.Tap(-200, 200);
            Assert.Equal(1, g.Report().Count);

            // the slider's thumb follows a drag: from 60 % along a 440 px track, 110 px further is 85 %
            g.Drag(-280 + 0.6f * 440, 10, 110, 0);
            Assert.InRange(g.Report().Slider, 83, 87);

            // a drag up the list scrolls it by about as far (it springs back at its ends only)
            g.Drag(0, -330, 0, 200);
            var dragged = g.Resting();
            Assert.True(dragged - start.List > 120, $"the list moved from {start.List} to {dragged} for a 200 px drag");

            // the wheel scrolls it back
            Xdotool(g.At(0, -330));
            for (var i = 0; i < 3; i++)
            {
                Xdotool("click", "4");
            }
            // a loaded machine may take a while to get to the clicks: the list first has to move
            GameProcess.Until(() => g.Report().List != dragged, TimeSpan.FromSeconds(30));
            var wheeled = g.Resting();
            Assert.True(wheeled < dragged - 60, $"the wheel left the list at {wheeled} (was {dragged})");
        });
    }

    [WindowFact]
    public async Task A_window_hidden_under_a_held_button_leaves_no_finger_down()
    {
        await WithGallery(g =>
        {
            var start = g.Report();
            // the list is held and dragged a little; the window goes away, the button comes up
            // elsewhere, and the window comes back
            Xdotool(g.At(0, -330));
            Xdotool("mousedown", "1");
            for (var i = 1; i <= 5; i++)
            {
                Xdotool(g.At(0, -330 + 12 * i));
                g.HandPause();
            }
            // the window has followed the drag before it goes (asked without a key: xdotool lets go of the
            // button to type one), and has gone, a pause, before the button comes up
            g.AwaitLine(l => HeldLine().Match(l) is { Success: true } m && int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - start.List > 30, "list held");
            Xdotool("windowunmap", "--sync", g.Window);
            g.AwaitLine(l => l.EndsWith(ReportPrefix + "paused", StringComparison.Ordinal), "paused");
            Xdotool("mouseup", "1");
            Xdotool("windowmap", "--sync", g.Window);
            Xdotool("windowfocus", "--sync", g.Window);
            g.AwaitLine(l => l.EndsWith(ReportPrefix + "resumed", StringComparison.Ordinal), "resumed");
            var held = g.Resting();
            Assert.True(held - start.List > 30, $"the list did not follow the drag before the window went ({start.List}, then {held})");

            // the bare pointer moving over the list drags nothing
            for (var i = 1; i <= 10; i++)
            {
                Xdotool(g.At(0, -330 + 20 * i));
                g.HandPause();
            }
            var moved = g.Resting();
            Assert.True(Math.Abs(moved - held) <= 2, $"the list followed a pointer without a button: {held}, then {moved}");

            // and the next tap, held as long as a hand holds it, is a tap
            Xdotool(g.At(-200, 200));
            Xdotool("mousedown", "1");
            // the time itself is what is tried: a press held as long as a hand holds it
            Thread.Sleep(120);
            Xdotool("mouseup", "1");
            Assert.Equal(1, g.Report().Count);

            // and so is the one after it
            g.Tap(-200, 200);
            Assert.Equal(2, g.Report().Count);
        });
    }

    [WindowFact]
    public async Task A_tap_right_after_a_resize_lands_where_the_new_layout_puts_it()
    {
        await WithGallery(g =>
        {
            Assert.Equal(0, g.Report().Count);
            // the resize and the tap go to the X server together, so the tap comes before the new
            // size has been drawn; it lands on the button's place in the new layout, near its edge
            // (wide and short, narrow and tall, odd sizes, and back)
            var sizes = new[] { (1000, 500), (333, 901), (777, 613), (450, 800) };
            for (var i = 0; i < sizes.Length; i++)
            {
                var (w, h) = sizes[i];
                var scale = MathF.Min(w / 720f, h / 1280f);
                var x = (w - 720 * scale) / 2 + (-200 - 90 + 360) * scale;
                var y = (h - 1280 * scale) / 2 + (640 - 200) * scale;
                Xdotool("windowsize", g.Window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture),
                    "mousemove", "--window", g.Window, ((int)MathF.Round(x)).ToString(CultureInfo.InvariantCulture),
                    ((int)MathF.Round(y)).ToString(CultureInfo.InvariantCulture), "click", "1");
                Assert.Equal(i + 1, g.Report().Count);
            }
        });
    }

    /// <summary>The toolkit gallery in its own window, focused, and the means to drive it.</summary>
    private sealed class Gallery(string window, BlockingCollection<string> lines, ITestOutputHelper output, float scale, float ox, float oy)
    {
        public string Window => window;

        public string[] At(float x, float y) =>
        [
            "mousemove", "--window", window,
            ((int)MathF.Round(ox + (x + 360) * scale)).ToString(CultureInfo.InvariantCulture),
            ((int)MathF.Round(oy + (640 - y) * scale)).ToString(CultureInfo.InvariantCulture),
        ];

        /// <summary>Waits for a line of the gallery's log that <paramref name="match"/> takes.</summary>
        public void AwaitLine(Func<string, bool> match, string what) => Await(lines, match, "the gallery never wrote " + what);

        /// <summary>
        /// The time between two moves of a hand: the pace is what is tried (a drag's speed decides its
        /// fling), so it is real time, not a condition.
        /// </summary>
        public void HandPause() => Thread.Sleep(20);

        public (int Count, int Slider, int List) Report()
        {
            Xdotool("key", "--clearmodifiers", "Escape");
            var m = ReportLine().Match(Await(lines, l => ReportLine().IsMatch(l), "Escape reached no one"));
            var r = (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            output.WriteLine($"count {r.Item1}, slider {r.Item2} %, list {r.Item3}");
            return r;
        }

        public void Tap(float x, float y)
        {
            Xdotool(At(x, y));
            Xdotool("click", "1");
        }

        public void Drag(float x, float y, float dx, float dy)
        {
            Xdotool(At(x, y));
            Xdotool("mousedown", "1");
            for (var i = 1; i <= 10; i++)
            {
                Xdotool(At(x + dx * i / 10, y + dy * i / 10));
                HandPause();
            }
            // what follows asks the window, after the release: its answer comes once it has the release too
            Xdotool("mouseup", "1");
        }

        /// <summary>The list's place once its fling has died away: the same in two answers a tenth of a second apart (a loaded machine draws slowly).</summary>
        public int Resting()
        {
            var last = Report().List;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(100);
                var now = Report().List;
                if (now == last)
                {
                    return now;
                }
                last = now;
            }
            Assert.Fail("the list never came to rest");
            return last;
        }
    }

    private async Task WithGallery(Action<Gallery> play)
    {
        Assert.True(Xdotool("version").Ok, "xdotool is missing (./test.sh installs it)");
        var dir = Directory.CreateTempSubdirectory("vornish-window-input-");
        var lines = new BlockingCollection<string>();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll, "--scene", GalleryScene.Name, "--verbose", "--data-dir", dir.FullName })
        {
            psi.ArgumentList.Add(a);
        }
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } l)
            {
                lines.Add(l);
            }
        };
        game.BeginOutputReadLine();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            Await(lines, l => l.Contains(ReportPrefix + "shown", StringComparison.Ordinal), "the gallery never showed");
            var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Output.Split('\n')[0].Trim();
            Assert.False(string.IsNullOrEmpty(window), "no window of the game found");
            Xdotool("windowfocus", "--sync", window);
            var geometry = Xdotool("getwindowgeometry", "--shell", window).Output;
            var width = int.Parse(Regex.Match(geometry, @"WIDTH=(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
            var height = int.Parse(Regex.Match(geometry, @"HEIGHT=(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
            // the layout is scaled to fit the window and centred, as the renderer does it
            var scale = MathF.Min(width / 720f, height / 1280f);
            play(new Gallery(window, lines, output, scale, (width - 720 * scale) / 2, (height - 1280 * scale) / 2));
        }
        finally
        {
            if (!game.HasExited)
            {
                Kill(game.Id, 15);
                if (!game.WaitForExit(TimeSpan.FromSeconds(10)))
                {
                    game.Kill(entireProcessTree: true);
                }
            }
            output.WriteLine(await stderr);
            dir.Delete(true);
        }
    }

    private static string Await(BlockingCollection<string> lines, Func<string, bool> match, string failure)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (lines.TryTake(out var line, TimeSpan.FromMilliseconds(200)) && match(line))
            {
                return line;
            }
        }
        Assert.Fail(failure);
        return "";
    }

    private static (bool Ok, string Output) Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit(10_000);
            return (p.ExitCode == 0, text);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (false, "");
        }
    }
}
