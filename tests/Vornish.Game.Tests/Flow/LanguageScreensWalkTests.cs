using System.Text.RegularExpressions;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// The game's screens in each of its five languages: the village and the first dungeon, the
/// inventory, a weapon, every popup the HUD opens without arguments and those opened for a
/// building, a hero, a job, a weapon or the quit, each looked at label by label for what a player
/// of that language would find wrong, by the screen check for what covers what, and each popup
/// with the toasts of a busy game over it.
/// </summary>
public sealed partial class LanguageScreensWalkTests
{
    [Theory]
    [InlineData("ko-KR", QMCountryCode.KR)]
    [InlineData("en-US", QMCountryCode.US)]
    [InlineData("ja-JP", QMCountryCode.JP)]
    [InlineData("zh-TW", QMCountryCode.TW)]
    [InlineData("zh-CN", QMCountryCode.CN)]
    public void Every_label_of_the_screens_shows_a_text_of_the_language_laid_out_whole(string system, QMCountryCode language)
    {
        using var run = new GameRun(new TestHttp { InnerHandler = new SocketsHttpHandler() }, dt: 0.05f, quietSounds: true);
        run.World.Platform.SystemLanguage = system;
        var problems = new List<string>();
        try
        {
            var game = GameLoopFlowTests.EnterGame(run);
            run.SkipTutorial(game);
            Assert.Equal(language, TextManager.Language);
            var dm = DataManager.instance;
            InventoryVisitScene.GiveWeapons(dm, 30);
            run.Step(20);
            var pm = PopupManager.instance;
            pm.CloseAllPopup();
            run.Step(20);
            var keys = TextManager.instance.mTextData!.mData[QMCountryCode.US].Keys.ToHashSet(StringComparer.Ordinal);

            void LookAt(string screen)
            {
                Look(run, screen, language, keys, problems);
                problems.AddRange(ScreenCheck.Problems(run.World, screen));
                if (pm.PopupOpenCount() > 0)
                {
                    problems.AddRange(ScreensWalk.ToastsOverThePopup(run, screen));
                }
            }
            ScreensWalk.TownAndDungeon(run, LookAt);
            ScreensWalk.InventoryWeaponAndHudPopups(run, LookAt);
            ScreensWalk.OpenEach(run, ScreensWalk.PopupsOpenedFor(dm), LookAt);
            Assert.Equal(0, run.World.CallbackErrors);
        }
        finally
        {
            GameBoot.StopServer();
        }
        Assert.True(problems.Count == 0, $"{problems.Count} problems:\n" + string.Join("\n", problems));
    }

    private static void Look(GameRun run, string screen, QMCountryCode language, HashSet<string> keys, List<string> problems)
    {
        foreach (var l in ScreensWalk.ShownLabels(run))
        {
            var text = l.Text;
            var layout = l.Layout;
            var wrong = new List<string>();
            if (keys.Contains(text) || KeyLike().IsMatch(text))
            {
                wrong.Add("a text key");
            }
            if (Placeholder().IsMatch(text))
            {
                wrong.Add("a placeholder");
            }
            ScreensWalk.LayoutProblems(l, wrong);
            // each language reads in one face: its own, every character of a text from it
            if (l.Object.GetComponent<QMLabel>() is not null && l.FontName != TextManager.FontPathOf(language))
            {
                wrong.Add($"in {l.FontName ?? "the default face"}, not the language's");
            }
            if (layout.Glyphs.Where(static g => g.Codepoint is not (' ' or 0x3000)).Select(static g => g.Face).Distinct().Count() > 1)
            {
                wrong.Add("drawn from two faces");
            }
            var g = layout.Glyphs;
            for (var i = 1; i < g.Count; i++)
            {
                if (g[i].Line != g[i - 1].Line && IsLetter(g[i].Codepoint) && IsLetter(g[i - 1].Codepoint) && !LineBreakBefore(text, l.SupportMarkup, i))
                {
                    wrong.Add("a word broken over two lines");
                    break;
                }
            }
            if (wrong.Count > 0)
            {
                problems.Add($"{screen}: '{text.Replace("\n", "\\n")}' at {l.Object.Path}: {string.Join(", ", wrong)}");
            }
        }
    }

    private static bool IsLetter(int cp) => cp < 0x2E80 && char.IsLetterOrDigit((char)cp) && cp is not (>= 0xAC00 and <= 0xD7AF);

    // whether the text's own line break stands before its visible character i
    private static bool LineBreakBefore(string text, bool markup, int glyph)
    {
        var chars = new List<StyledChar>();
        new MarkupParser().Parse(text, markup, chars, []);
        var n = 0;
        foreach (var c in chars)
        {
            if (c.Codepoint == '\n')
            {
                if (n == glyph)
                {
                    return true;
                }
                continue;
            }
            if (n++ == glyph)
            {
                return false;
            }
        }
        return false;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9]*(_[A-Za-z0-9]+)+$|^([A-Z][a-z0-9]+){3,}$")]
    private static partial Regex KeyLike();

    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();
}
