using Vornish.Content.Tests.Tables;
using Vornish.Content.Texts;

namespace Vornish.Content.Tests.Texts;

/// <summary>The text keys the game's code names, found wherever they reach a text lookup, and the ones no table holds.</summary>
public class TextCodeKeysTests
{
    // the lookups as the game declares them, and a layout helper's chain down to a label's key
    private const string Framework = """
        public static class TextManager
        {
            public static string GetText(string codeKey) => codeKey;
            public static string Format(string codeKey, params object?[] values) => SafeFormat(GetText(codeKey), values);
            public static string SafeFormat(string text, params object?[] values) => text;
        }
        public static class Common { public static string Format(string format, params object?[] values) => format; }
        public static class LayoutKit
        {
            public static QMLabel Text(UiBuilder ui, string name, string key, int size)
            {
                var q = new QMLabel();
                q.TextKeyValue = key;
                return q;
            }
            public static QMButton Button(UiBuilder ui, string sprite, string name, string captionKey, out QMLabel caption)
            {
                caption = Text(ui, "Label", captionKey, 30);
                return new QMButton();
            }
        }
        public static class Layout
        {
            public static QMLabel Label(UiBuilder ui, string name, string key, int size = 24) => LayoutKit.Text(ui, name, key, size);
        }
        """;

    private static IEnumerable<string> Keys(string code) => TextCodeKeys.ScanCode(("Framework.cs", Framework), ("F.cs", code)).Keys;

    [Theory]
    [InlineData("""class A { void F() { TextManager.GetText("K1"); QMTextLanguage.TextManager.Format("K2", 3); } }""", "K1,K2")]
    [InlineData("""class A { void F(bool on) { t.Text = TextManager.GetText(on ? "On" : (x ?? "Off")); } }""", "Off,On")]
    [InlineData("""class A { void F() { var l = new QMLabel { TextKeyValue = "Caption" }; } }""", "Caption")]
    [InlineData("""class A { void F() { LayoutKit.Button(ui, "kit_button", "Close", "Common_Close", out _); Layout.Label(f, "Name", "Title", 30); } }""", "Common_Close,Title")]
    // a helper's own parameter that reaches a lookup, two helpers deep, by position and by name
    [InlineData("""
        class A
        {
            private static void Toast(string key) => Show(TextManager.GetText(key));
            private void Ask(string titleKey, string comment) => Open(TextManager.GetText(titleKey), comment);
            private void Warn(string warningKey) => Toast(warningKey);
            void F() { Toast("T1"); Warn("T2"); Ask(comment: "not a key", titleKey: "T3"); }
        }
        """, "T1,T2,T3")]
    // constants and read-only arrays, by element too
    [InlineData("""
        class A
        {
            public const string EmptyKey = "Empty";
            private static readonly string[] s_titles =
            [
                "Title0",
                "Title1",
            ];
            void F(int i) { TextManager.GetText(EmptyKey); Layout.Label(f, "T", s_titles[i]); }
        }
        """, "Empty,Title0,Title1")]
    // what is not a key: formats, other methods' "key" parameters, labels without a key, built or commented names
    [InlineData("""
        class A
        {
            public const string SaveDataKey = "SaveData";
            private string GetJson(string key) => key;
            void F(int n)
            {
                Common.Format("{0:#,##0}", 1); string.Format("{0}", 2); TextManager.SafeFormat("Lv.{0}", 3);
                GetJson("uuid"); prefs.SetString(SaveDataKey, "x"); Layout.Label(f, "Empty", "");
                TextManager.GetText($"Title{n}"); TextManager.GetText("Part" + n);
                // TextManager.GetText("Commented");
            }
        }
        """, "")]
    public void Keys_are_found_wherever_the_code_hands_them_to_a_lookup(string code, string expected)
    {
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(','), Keys(code));
    }

    // a local set once before the lookup reads as what it was set to
    [Fact]
    public void A_local_set_once_is_read_as_its_value()
    {
        const string code = """
            class A
            {
                void F(bool b, int n)
                {
                    var key = b ? "Once" : "Twice";
                    TextManager.GetText(key);
                    var moved = "Moved";
                    moved = "Elsewhere";
                    TextManager.GetText(moved);
                }
            }
            """;
        Assert.Equal(["Once", "Twice"], Keys(code));
    }

    [Fact]
    public void Keys_built_from_a_text_and_a_value_are_patterns_that_a_table_key_must_fit()
    {
        const string code = """
            class A
            {
                private const string Prefix = "Hero";
                void F(int n, string element, bool b)
                {
                    TextManager.GetText("HeroName" + (n + 1).ToString(CultureInfo.InvariantCulture));
                    TextManager.Format($"Package_{n}_5", 3);
                    LayoutKit.Text(ui, "L", "Coupon_" + element + "AttStoneText", 20);
                    var name = b ? "DungeonName" : $"DungeonNameTitleText{n + 1}";
                    TextManager.GetText(name);
                    TextManager.GetText(Prefix + n + "Job");
                    TextManager.GetText($"{n}");
                }
            }
            """;
        var built = TextCodeKeys.ScanBuiltCode(("Framework.cs", Framework), ("F.cs", code));
        Assert.Equal(["Coupon_*AttStoneText", "DungeonNameTitleText*", "Hero*Job", "HeroName*", "Package_*_5"], built.Keys);
        Assert.Contains("DungeonName", Keys(code));

        var known = new HashSet<string>(["HeroName1", "HeroName12", "Coupon_FireAttStoneText", "Package_0_5", "DungeonNameTitleText1", "HeroJob"], StringComparer.Ordinal);
        // "Hero*Job" needs a value between its texts
        Assert.Equal(["the code builds text keys \"Hero*Job\" (F.cs) but no text table holds one"], TextCodeKeys.BuiltProblems(known, built));
    }

    [Fact]
    public void A_format_that_passes_fewer_values_than_its_text_has_placeholders_is_a_problem()
    {
        const string code = """
            class A
            {
                void F(int a, int b, bool on)
                {
                    TextManager.Format("Two", a, b);
                    TextManager.Format(on ? "Two" : "One", a);
                    Common.Format(TextManager.GetText("Two"), a);
                    TextManager.SafeFormat(QMTextLanguage.TextManager.GetText("One"), a, b);
                    TextManager.Format("Two", new object[] { a, b });
                    TextManager.Format("None");
                }
            }
            """;
        var formats = TextCodeKeys.ScanFormatsCode(("Framework.cs", Framework), ("F.cs", code));
        Assert.Equal([("Two", 2), ("Two", 1), ("One", 1), ("Two", 1), ("One", 2), ("None", 0)], formats.Select(f => (f.Key, f.Values)));
        var placeholders = new Dictionary<string, int>(StringComparer.Ordinal) { ["One"] = 1, ["Two"] = 2 };
        Assert.Equal(["the code formats the text \"Two\" (F.cs) with 1 value(s) but it has 2 placeholder(s)"], TextCodeKeys.FormatProblems(placeholders, formats));
    }

    [Fact]
    public void A_table_s_text_with_more_placeholders_than_the_game_fills_is_a_problem()
    {
        // every text column of the tables says how many values its texts get
        Assert.Equal(
            Vornish.Content.Tables.TableValidator.TextColumns.SelectMany(kv => kv.Value.Select(c => (kv.Key, c))).Order(),
            TextsModule.ColumnValues.Keys.Order());
        var shipped = ShippedContentTests.Shipped;
        var placeholders = TextsModule.Placeholders(shipped.TextTable());
        Assert.Empty(TextsModule.ColumnProblems(shipped.Tables, placeholders));

        // an achievement's comment that counts like its title
        var achievements = shipped.Tables["Achievement"].Clone();
        achievements.Set(0, "strComment", achievements.Str(0, "strTitle"));
        var tables = new Dictionary<string, Vornish.Content.Tables.Table>(shipped.Tables) { ["Achievement"] = achievements };
        var problem = Assert.Single(TextsModule.ColumnProblems(tables, placeholders));
        Assert.Equal($"Achievement: the strComment text \"{achievements.Str(0, "strTitle")}\" has 2 placeholder(s) but the game fills 0", problem);
    }

    [Fact]
    public void A_named_key_that_no_table_holds_is_a_problem()
    {
        var named = TextCodeKeys.ScanCode(("Framework.cs", Framework), ("store/Daily.cs", """class D { void F() { LayoutKit.Button(f, "b", "Close", "Common_Close", out _); TextManager.GetText("Common_Okay"); } }"""));
        var problems = TextCodeKeys.Problems(new HashSet<string>(["Common_Okay"], StringComparer.Ordinal), named);
        Assert.Equal(["the code names the text key \"Common_Close\" (store/Daily.cs) but no text table holds it"], problems);
    }

    [Fact]
    public void The_game_s_code_names_only_keys_its_texts_hold()
    {
        var named = TextCodeKeys.Scan(Path.Combine(ShippedContentTests.RepoRoot, "src", "Vornish.Game"));
        // keys that only the layout helpers, a key constant, a key array and a helper's parameter carry prove those ways are read
        Assert.Contains("Common_Close", named.Keys);
        Assert.Contains("InventoryItemPopup_DPSText", named.Keys);
        Assert.Contains("RuneAbilityEmptyText", named.Keys);
        Assert.Contains("VipSpecialComment", named.Keys);
        Assert.Contains("UniqueItemSellNotiTitleText", named.Keys);
        Assert.Contains("LoadFailedText", named.Keys);
        // and every key a plain GetText("...") names
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ShippedContentTests.RepoRoot, "src", "Vornish.Game"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), @"GetText\(\s*""(\w[^""]*)""\s*\)"))
            {
                Assert.Contains(m.Groups[1].Value, named.Keys);
            }
        }
        var keys = ShippedContentTests.Shipped.Texts.Keys.ToHashSet(StringComparer.Ordinal);
        Assert.Empty(TextCodeKeys.Problems(keys, named));
        // and every key it builds, the hero names among them
        var built = TextCodeKeys.ScanBuilt(Path.Combine(ShippedContentTests.RepoRoot, "src", "Vornish.Game"));
        Assert.Contains("HeroName*", built.Keys);
        Assert.Empty(TextCodeKeys.BuiltProblems(keys, built));
        // and formats every text with all of its values
        var formats = TextCodeKeys.ScanFormats(Path.Combine(ShippedContentTests.RepoRoot, "src", "Vornish.Game"));
        Assert.Contains(formats, f => f.Key == "MyRankingText" && f.Values == 2);
        Assert.Empty(TextCodeKeys.FormatProblems(TextsModule.Placeholders(ShippedContentTests.Shipped.TextTable()), formats));
    }
}
