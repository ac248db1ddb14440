/*
 * Tests how TextManager settles the game's language, looks up texts, picks fonts and keeps its
 * registry of dynamic texts. Each test builds its own FrameworkWorld and disposes it at the end,
 * because the managers are reached through static instances that the world has to stand behind.
 * TextInitialize turns the saved or system language into DataManager's m_eCountryCode, which
 * GetText and SetFont then follow, and it also empties DynamicTextList. Labels reach that registry
 * either directly through AddTextData or through QMLabel.ForceText, and the later tests pin down
 * when an entry is added, extended or left alone.
 */
using QMData;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Framework;

public sealed class TextManagerTests
{
    /// <summary>
    /// Script or region decides between the two Chinese tables: Hans, CN and SG give CN, while Hant
    /// with TW, and HK, give TW. A bare "zh" has neither and falls back to US, as do an unsupported
    /// language and an empty name. "zh_SG" shows that an underscore separates as well as a hyphen.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans-CN", QMCountryCode.CN)]
    [InlineData("zh-CN", QMCountryCode.CN)]
    [InlineData("zh_SG", QMCountryCode.CN)]
    [InlineData("zh-Hant-TW", QMCountryCode.TW)]
    [InlineData("zh-HK", QMCountryCode.TW)]
    [InlineData("zh", QMCountryCode.US)]
    [InlineData("ja-JP", QMCountryCode.JP)]
    [InlineData("ko-KR", QMCountryCode.KR)]
    [InlineData("fr-FR", QMCountryCode.US)]
    [InlineData("", QMCountryCode.US)]
    public void The_first_start_follows_the_system_language_and_saves_it(string system, QMCountryCode expected)
    {
        using var t = new FrameworkWorld(systemLanguage: system);
        TextManager.instance.TextInitialize();
        Assert.Equal(expected, DataManager.instance.m_eCountryCode);
        // The default of -1 matches no expected language, so a preference that was never written
        // fails here instead of passing as a language.
        Assert.Equal((int)expected, t.Preferences.GetInt(TextManager.LanguagePreference, -1));
    }

    [Fact]
    public void A_saved_language_wins_and_is_written_again_and_a_damaged_one_falls_back_to_the_system()
    {
        using var t = new FrameworkWorld(systemLanguage: "ko-KR");
        var dm = DataManager.instance;
        dm.m_eCountryCode = QMCountryCode.JP; // as the logo copies "LanguageSave"
        var label = t.World.CreateObject("Label").AddComponent<Label>();
        TextManager.instance.TextInitialize();
        TextManager.instance.SetFont(label);
        Assert.Equal(QMCountryCode.JP, dm.m_eCountryCode);
        // The preference holds the enum's number, 2 for JP, so renumbering QMCountryCode would
        // change what existing saves mean.
        Assert.Equal(2, t.Preferences.GetInt(TextManager.LanguagePreference));
        Assert.Equal("Font/NotoSansCJK", label.FontName);
        Assert.Equal("本日の報酬", TextManager.GetText("TodayRewardTitleText"));

        // 9 is no language of the table, so TextInitialize must drop it and ask the system again,
        // which gives KR from "ko-KR" and not the JP saved before.
        dm.m_eCountryCode = (QMCountryCode)9;
        TextManager.instance.TextInitialize();
        Assert.Equal(QMCountryCode.KR, dm.m_eCountryCode);
        TextManager.instance.SetFont(label);
        Assert.Equal("Font/NanumGothicExtraBold", label.FontName);
        // Nothing is asserted afterwards: the call passes as long as a null label does not throw.
        TextManager.instance.SetFont(null);
    }

    [Fact]
    public void GetText_loads_and_settles_on_first_use_and_answers_a_missing_key_with_itself()
    {
        using var t = new FrameworkWorld(systemLanguage: "zh-TW");
        Assert.Null(TextManager.instance.mTextData);
        Assert.Equal("確定", TextManager.GetText("Common_Okay"));
        Assert.NotNull(TextManager.instance.mTextData);
        Assert.Equal("E-Mail", TextManager.GetText("E-Mail"));
        Assert.Equal("common_okay", TextManager.GetText("common_okay")); // keys are exact
        // every language of the table has the framework's keys
        foreach (var language in new[] { QMCountryCode.KR, QMCountryCode.US, QMCountryCode.JP, QMCountryCode.TW, QMCountryCode.CN })
        {
            // Only the field changes, without another TextInitialize, so GetText has to read the
            // current language at each call. Getting the key itself back would mean that the
            // language lacks it.
            DataManager.instance.m_eCountryCode = language;
            Assert.NotEqual("FirstReviewCommonText", TextManager.GetText("FirstReviewCommonText"));
        }
    }

    [Theory]
    [InlineData(QMCountryCode.KR)]
    [InlineData(QMCountryCode.US)]
    [InlineData(QMCountryCode.JP)]
    [InlineData(QMCountryCode.CN)]
    [InlineData(QMCountryCode.TW)]
    public void Every_text_of_a_language_is_drawn_from_one_face_its_own(QMCountryCode language)
    {
        using var t = new FrameworkWorld();
        var dm = DataManager.instance;
        dm.m_eCountryCode = language;
        TextManager.instance.TextInitialize();
        var label = t.World.CreateObject("Label").AddComponent<Label>();
        label.Overflow = TextOverflow.ResizeFreely;
        label.SupportMarkup = true;
        TextManager.instance.SetFont(label);
        Assert.Equal(TextManager.FontPathOf(language), label.FontName);
        // The font's first face counts as its own; a glyph from a different one means the text had
        // to borrow a character.
        var own = UiServices.Of(t.World).Fonts.Get(label.FontName!).Faces[0].Name;
        var mixed = new List<string>();
        var texts = TextManager.instance.mTextData!.mData[language];
        foreach (var (key, text) in texts)
        {
            label.Text = text;
            // Spaces, ideographic spaces and line breaks show no ink, so the face they come from
            // does not matter. A text made only of them leaves the list empty and passes.
            var faces = label.Layout.Glyphs.Where(static g => g.Codepoint is not (' ' or 0x3000 or '\n')).Select(static g => g.Face.Name).Distinct().ToList();
            if (faces.Count > 1 || (faces.Count == 1 && faces[0] != own))
            {
                // Mismatches are collected rather than asserted one by one, so a single failure
                // reports the full count and the first twenty texts.
                mixed.Add($"{key} '{text}': {string.Join(", ", faces)}");
            }
        }
        Assert.True(mixed.Count == 0, $"{mixed.Count} of {texts.Count} texts not in {own} alone:\n" + string.Join("\n", mixed.Take(20)));
    }

    [Fact]
    public void A_broken_text_table_answers_with_the_keys_and_is_marked_broken_for_the_title_to_stop()
    {
        using var t = new FrameworkWorld();
        Assert.False(TextManager.TableBrokenInWorld);
        var previous = QMDataFile.Loader;
        // The loader is static, so the finally block must put it back even when an assertion
        // fails, or later tests would load these bytes too.
        QMDataFile.Loader = _ => [5, 0, 0, 0, 1, 2];
        try
        {
            Assert.Equal("Common_Okay", TextManager.GetText("Common_Okay"));
            Assert.True(TextManager.TableBrokenInWorld);
        }
        finally
        {
            QMDataFile.Loader = previous;
        }
        // string.Format would throw on the unclosed brace and on null arguments; SafeFormat has to
        // hand the text back unchanged in both cases.
        Assert.Equal("{0", TextManager.SafeFormat("{0", 1));
        Assert.Equal("plain", TextManager.SafeFormat("plain", null!));
    }

    [Fact]
    public void The_registry_keeps_each_text_and_size_once_and_starts_afresh_with_the_language()
    {
        using var t = new FrameworkWorld();
        var tm = TextManager.instance;
        tm.TextInitialize();
        var label = t.World.CreateObject("Label").AddComponent<Label>();
        label.Overflow = TextOverflow.ResizeFreely;
        label.FontSize = 30;
        label.Text = "Gold";
        tm.AddTextData(label);
        tm.AddTextData(label);
        Assert.Single(tm.DynamicTextList);
        label.FontSize = 24;
        tm.AddTextData(label);
        Assert.Equal(2, tm.DynamicTextList.Count);
        tm.OnTextureRebuilt(null); // asks the glyphs again without changing the registry
        Assert.Equal(2, tm.DynamicTextList.Count);
        // The language is the same as before, yet the registry is emptied: initializing clears it
        // whether or not anything changed.
        tm.TextInitialize();
        Assert.Empty(tm.DynamicTextList);
    }

    [Fact]
    public void A_text_shown_again_on_its_label_is_registered_again_after_the_registry_starts_afresh_or_at_a_new_size()
    {
        using var t = new FrameworkWorld();
        var tm = TextManager.instance;
        tm.TextInitialize();
        var label = t.World.CreateObject("Label").AddComponent<Vornish.Game.Framework.Widgets.QMLabel>();
        label.GetUILabel().FontSize = 30;
        const string text = "Gold";
        label.ForceText(text);
        label.ForceText(text);
        Assert.Single(tm.DynamicTextList);
        tm.TextInitialize();
        Assert.Empty(tm.DynamicTextList);
        // The label already shows this text, so a shortcut that skips unchanged text must still
        // notice that the registry was emptied, or the glyphs would go unregistered.
        label.ForceText(text);
        Assert.Single(tm.DynamicTextList);
        label.GetUILabel().FontSize = 24;
        label.ForceText(text);
        Assert.Equal(2, tm.DynamicTextList.Count);
    }

    [Fact]
    public void A_label_shows_another_labels_written_number_registered_and_without_making_a_string()
    {
        using var t = new FrameworkWorld();
        var tm = TextManager.instance;
        tm.TextInitialize();
        // a run's party line, written from characters as it changes, and the panel's copy of it
        var source = t.World.CreateObject("Source").AddComponent<Label>();
        var copy = t.World.CreateObject("Copy").AddComponent<Vornish.Game.Framework.Widgets.QMLabel>();
        copy.GetUILabel().FontSize = 30;
        var digits = new char[24];
        long Show(long value)
        {
            value.TryFormat(digits, out var n, "N0", System.Globalization.CultureInfo.InvariantCulture);
            source.SetText(digits.AsSpan(0, n));
            // The count starts after the source label is written, so only ForceText's own
            // allocations are charged.
            var before = GC.GetAllocatedBytesForCurrentThread();
            copy.ForceText(source.TextChars);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A first showing outside the measured rounds lets one-time allocations happen before
        // counting begins.
        Show(123_456);
        Assert.Equal("123,456", copy.text);
        // the least of three rounds: a background collection running meanwhile can charge the thread a
        // few hundred bytes of its own in a round
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var made = 0L;
            for (var v = 100_000L; v < 101_000; v++)
            {
                made += Show(v);
            }
            least = Math.Min(least, made);
        }
        Assert.Equal(0, least);
        Assert.True(copy.GetUILabel().TextEquals("100,999"));
        var entry = Assert.Single(tm.DynamicTextList);
        // Both sides are sorted because characters are registered in the order they first appear,
        // here 1 to 6 around the comma, with the other digits added by the rounds.
        Assert.Equal("0123456789,".Order(), entry.text.Order());
    }

    [Fact]
    public void A_countdown_that_shows_a_new_text_every_second_does_not_grow_the_registry()
    {
        using var t = new FrameworkWorld();
        var tm = TextManager.instance;
        tm.TextInitialize();
        var label = t.World.CreateObject("Countdown").AddComponent<Label>();
        label.Overflow = TextOverflow.ResizeFreely;
        label.FontSize = 30;
        // Counts 10,801 different texts from 03:00:00 down to 00:00:00; 3725 seconds, for example,
        // shows as 01:02:05. An entry per text would grow the list by as many.
        for (var s = 3 * 3600; s >= 0; s--)
        {
            label.Text = $"{s / 3600:00}:{s / 60 % 60:00}:{s % 60:00}";
            tm.AddTextData(label);
        }
        // a glyph is a character at a size: the ten digits and the colon are all it asks for
        var entry = Assert.Single(tm.DynamicTextList);
        Assert.Equal(30, entry.size);
        Assert.Equal("0123456789:".Order(), entry.text.Order());

        label.Text = "Gold";
        tm.AddTextData(label);
        label.Text = "Silver";
        tm.AddTextData(label);
        Assert.EndsWith("GoldSiver", Assert.Single(tm.DynamicTextList).text, StringComparison.Ordinal); // "l" came with "Gold"
        tm.OnTextureRebuilt(null);
        Assert.Single(tm.DynamicTextList);
    }
}
