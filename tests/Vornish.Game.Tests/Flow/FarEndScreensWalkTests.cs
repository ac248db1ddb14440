/*
 * Gives a player FarEndState's near-limit numbers, walks the main screen and the popups, and
 * checks the labels shown on each. Look examines one screen and adds its findings to a shared
 * list, so a single walk reports the faulty labels together instead of stopping at the first. The
 * spacing of the buff times is asserted directly on the main screen. The data is filled once the
 * game is entered, and the runs are refreshed before anything is looked at.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Server;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// The screens of a player at the far end of play: every number, however large it has grown,
/// shows whole on one line in its box.
/// </summary>
public sealed class FarEndScreensWalkTests
{
    [Theory]
    [InlineData("en-US")]
    [InlineData("ja-JP")]
    public void Every_number_of_the_screens_shows_whole_on_one_line(string system)
    {
        using var run = new GameRun(new TestHttp { InnerHandler = new SocketsHttpHandler() }, dt: 0.05f, quietSounds: true);
        run.World.Platform.SystemLanguage = system;
        var problems = new List<string>();
        try
        {
            var game = GameLoopFlowTests.EnterGame(run);
            run.SkipTutorial(game);
            var dm = DataManager.instance;
            FarEndState.Fill(dm);
            foreach (var r in dm.Runs())
            {
                // Fill sets the weapons' stats after equipping them, so these refreshes have to
                // follow it.
                r.DungeonEquipInfoRefresh(false, true, false);
                r.DPSRefresh();
                if (dm.vBuffData.TryGetValue(r.mDungeonType, out var buffs))
                {
                    foreach (var kind in buffs.Keys)
                    {
                        r.ShowBuffIcon(kind, true);
                    }
                }
            }
            run.Step(40);
            var pm = PopupManager.instance;
            pm.CloseAllPopup();
            run.Step(20);

            Look(run, "the main screen", problems);
            // a year of every buff: each time stays under its own icon
            var times = dm.Runs().First(r => r.mDungeonType == dm.mNowViewDungeon).BuffTimeLabels
                .Where(l => l is { Object.ActiveInHierarchy: true, Text.Length: > 0 }).Select(l => l!).ToList();
            // With fewer than two labels the loop below would compare nothing and pass.
            Assert.True(times.Count >= 2, $"{times.Count} buff times shown");
            for (var i = 1; i < times.Count; i++)
            {
                // Side 1 gives the right edge and -1 the left, taking the position as the label's
                // centre: centre 100 and width 40 give 120 and 80.
                float Edge(Label l, int side) => l.Object.Position.X / InputState.WorldUnitsPerPixel + side * l.Layout.Width / 2;
                Assert.True(Edge(times[i - 1], 1) < Edge(times[i], -1), $"'{times[i - 1].Text}' runs into '{times[i].Text}'");
            }
            ScreensWalk.InventoryWeaponAndHudPopups(run, screen => Look(run, screen, problems));
            // and those opened for a building, a hero, a job, a weapon, a forge entry, a time away or a ranking
            ScreensWalk.OpenEach(run, ScreensWalk.PopupsOpenedFor(dm), screen => Look(run, screen, problems));
            Assert.Equal(0, run.World.CallbackErrors);
        }
        finally
        {
            GameBoot.StopServer();
        }
        // Asserted after the server has stopped, with one problem to a line.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void Look(GameRun run, string screen, List<string> problems)
    {
        problems.AddRange(ScreenCheck.Problems(run.World, screen));
        foreach (var l in ScreensWalk.ShownLabels(run))
        {
            var layout = l.Layout;
            var wrong = new List<string>();
            ScreensWalk.LayoutProblems(l, wrong);
            var g = layout.Glyphs;
            for (var i = 1; i < g.Count; i++)
            {
                // A digit opening a line counts as broken when a digit, comma or point ends the
                // line before: "1," then "234" is caught, while "Lv" then "234" is not.
                if (g[i].Line != g[i - 1].Line && char.IsAsciiDigit((char)g[i].Codepoint) && (char.IsAsciiDigit((char)g[i - 1].Codepoint) || g[i - 1].Codepoint is ',' or '.'))
                {
                    wrong.Add("a number broken over two lines");
                    break;
                }
            }
            // The comparison leaves out screen and text, so a label that stays up across several
            // screens is reported once, under the first, even if its number changes.
            if (wrong.Count > 0 && !problems.Any(p => p.EndsWith($"at {l.Object.Path}: {string.Join(", ", wrong)}", StringComparison.Ordinal)))
            {
                problems.Add($"{screen}: '{l.Text.Replace("\n", "\\n")}' at {l.Object.Path}: {string.Join(", ", wrong)}");
            }
        }
    }
}
