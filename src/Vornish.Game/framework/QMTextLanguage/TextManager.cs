using System.Globalization;
using QMData;
using QMDefine;
using QMModel;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Framework.Scene;

namespace QMTextLanguage;

/// <summary>
/// Answers a text key with its text in the current language, settles the language at the first
/// start, hands out the language's font and remembers the texts labels show so that their glyphs
/// can be asked for again after the glyph texture was rebuilt.
/// </summary>
public sealed class TextManager : Component
{
    public const string ObjectName = "TextManager";
    public const string LanguagePreference = "LanguageSave";

    /// <summary>Korean and English.</summary>
    public const string DefaultFontPath = "Font/NanumGothicExtraBold";

    /// <summary>Japanese.</summary>
    public const string JapaneseFontPath = "Font/NotoSansCJK";

    /// <summary>
    /// Simplified Chinese: a face of its own, bold as the Korean one. The Korean face holds only the
    /// traditional characters of its Hanja, so a Chinese text drew half its characters from it and
    /// the rest from the thin Japanese face.
    /// </summary>
    public const string SimplifiedChineseFontPath = "Font/NotoSansCJKSC";

    /// <summary>Traditional Chinese, for the same reason: the Hanja lack a quarter of its texts' characters.</summary>
    public const string TraditionalChineseFontPath = "Font/NotoSansCJKTC";

    /// <summary>The face a language's texts are drawn in, every character of them.</summary>
    public static string FontPathOf(QMCountryCode language) => language switch
    {
        QMCountryCode.JP => JapaneseFontPath,
        QMCountryCode.CN => SimplifiedChineseFontPath,
        QMCountryCode.TW => TraditionalChineseFontPath,
        _ => DefaultFontPath,
    };

    private static readonly WorldLocal<TextManager?> s_instance = new();

    private Font? _newFont;
    private Font? _jpFont;
    private GlyphCache? _glyphs;
    private bool _rebuildPending;
    private bool _requesting;

    /// <summary>The "Text" table; loaded by the first <see cref="TextInitialize"/> and kept.</summary>
    public TextData? mTextData;

    // The characters shown since the last TextInitialize, by size and style. A glyph request is a
    // character at a size, so the distinct characters are all that the requests after a rebuild
    // need: the registry is bounded by the font's characters, however many texts labels show (a
    // countdown shows a new one every second, and keeping whole texts grew without end).
    private readonly Dictionary<(int Size, int Style), ShownCharacters> _registry = [];
    private List<DynamicFontData>? _entries;

    /// <summary>
    /// The registry as entries of shown texts: one per size and style shown, its text the distinct
    /// characters in the order they were first shown.
    /// </summary>
    public IReadOnlyList<DynamicFontData> DynamicTextList => _entries ??= _registry
        .Select(static p => new DynamicFontData(p.Value.Text, p.Key.Size, p.Key.Style)).ToList();

    public static TextManager instance => Managers.Get(s_instance, ObjectName);

    /// <summary>The font of Korean, English and both Chinese scripts (loaded when first needed).</summary>
    public Font newFont => _newFont ??= UiServices.Of(World).Fonts.Get(DefaultFontPath);

    /// <summary>The font of Japanese.</summary>
    public Font JPFont => _jpFont ??= UiServices.Of(World).Fonts.Get(JapaneseFontPath);

    /// <summary>The current language: the player state's choice, settled first if nothing has asked yet.</summary>
    public static QMCountryCode Language
    {
        get
        {
            var tm = instance;
            if (tm.mTextData is null)
            {
                tm.TextInitialize();
            }
            return WorldServices.Get<IPlayerState>().Language;
        }
    }

    protected override void Awake()
    {
        s_instance.Value ??= this;
        ClearRegistry();
        _glyphs = UiServices.Of(World).Glyphs;
        _glyphs.Rebuilt += OnGlyphsRebuilt;
    }

    protected override void OnDestroy()
    {
        if (_glyphs is not null)
        {
            _glyphs.Rebuilt -= OnGlyphsRebuilt;
        }
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    /// <summary>The "Text" table is missing or broken: the keys show in place of the texts.</summary>
    public bool TableBroken { get; private set; }

    /// <summary>Whether this world's texts were read and found missing or broken (false while unread).</summary>
    public static bool TableBrokenInWorld => s_instance.Value is { TableBroken: true };

    /// <summary>Loads the table once, clears the registry, settles the language and saves it.</summary>
    public void TextInitialize()
    {
        if (mTextData is null)
        {
            EnsureTableLoader();
            var table = new TextData();
            // a broken or missing table leaves the keys showing; the reader has logged why, and
            // the title stops the game as for any other broken table (DataManager.LocalDataInitialize)
            TableBroken = !table.TryLoadAll(out _) || table.IsEmpty;
            mTextData = table;
        }
        ClearRegistry();

        var player = WorldServices.Get<IPlayerState>();
        if (!IsLanguage(player.Language))
        {
            // -1 at the first start; anything else out of range is a damaged preference
            player.Language = LanguageOf(World.Platform.SystemLanguage);
        }
        var prefs = World.Platform.Preferences;
        prefs.SetInt(LanguagePreference, (int)player.Language);
        // on the background writer: with a large inventory the file is megabytes, a write too long
        // for the logo's frame (a failed write leaves the value to go out with the next)
        prefs.SaveInBackground();
    }

    /// <summary>The text of a key in the current language; the key itself when the language lacks it.</summary>
    public static string GetText(string codeKey)
    {
        if (codeKey is null)
        {
            return "";
        }
        var tm = instance;
        if (tm.mTextData is null)
        {
            tm.TextInitialize();
        }
        return tm.Lookup(codeKey, Language);
    }

    /// <summary>The key's text formatted with values; the unformatted text when the text's placeholders are broken.</summary>
    public static string Format(string codeKey, params object?[] values) => SafeFormat(GetText(codeKey), values);

    /// <summary>Composite formatting that never throws on a damaged text.</summary>
    public static string SafeFormat(string text, params object?[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, values ?? []);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    private string Lookup(string key, QMCountryCode language)
    {
        if (mTextData is { } t && t.mData.TryGetValue(language, out var texts) && texts.TryGetValue(key, out var text))
        {
            return text;
        }
        return key;
    }

    /// <summary>Gives a label the font of the current language.</summary>
    public void SetFont(Label? label)
    {
        if (label is null)
        {
            return;
        }
        label.FontName = FontPathOf(Language);
    }

    /// <summary>Registers the characters of the label's text at its final size.</summary>
    public void AddTextData(Label? label)
    {
        if (label is null)
        {
            return;
        }
        var key = (label.FinalFontSize, 0);
        if (!_registry.TryGetValue(key, out var shown))
        {
            shown = new ShownCharacters();
            _registry[key] = shown;
            _entries = null;
        }
        if (shown.Add(label.TextChars))
        {
            _entries = null;
        }
    }

    /// <summary>Counts the registry's clearings: a label that registered a text before the last one registers it again.</summary>
    public int RegistryVersion { get; private set; }

    private void ClearRegistry()
    {
        RegistryVersion++;
        _registry.Clear();
        _entries = null;
    }

    /// <summary>
    /// Asks the current language's font for the glyphs of every registered text again.
    /// <paramref name="rebuiltFont"/> is not consulted: the language decides the font.
    /// </summary>
    public void OnTextureRebuilt(Font? rebuiltFont)
    {
        if (_requesting || _glyphs is null)
        {
            return;
        }
        var font = UiServices.Of(World).Fonts.Get(FontPathOf(Language));
        var version = _glyphs.Version;
        _requesting = true;
        try
        {
            foreach (var ((size, _), shown) in _registry)
            {
                foreach (var rune in shown.Runes)
                {
                    if (font.TryResolve(rune, out var face, out var glyph))
                    {
                        _glyphs.Get(face, glyph, size, 0);
                    }
                    if (_glyphs.Version != version)
                    {
                        // the registry alone overflows the texture: asking again would loop
                        return;
                    }
                }
            }
        }
        finally
        {
            _requesting = false;
        }
    }

    // The cache tells us from inside a glyph request; the texts are asked for once that is over.
    private void OnGlyphsRebuilt() => _rebuildPending = !_requesting;

    protected override void LateUpdate()
    {
        if (_rebuildPending)
        {
            _rebuildPending = false;
            OnTextureRebuilt(null);
        }
    }

    public static bool IsLanguage(QMCountryCode code) => code is >= QMCountryCode.KR and < QMCountryCode.MAX;

    /// <summary>
    /// The first language from the system's: Japanese, Korean, Simplified and Traditional Chinese by
    /// name; everything else, a Chinese that says neither script included, is English.
    /// </summary>
    public static QMCountryCode LanguageOf(string? systemLanguage)
    {
        var parts = (systemLanguage ?? "").Replace('_', '-').Split('-', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return QMCountryCode.US;
        }
        switch (parts[0].ToLowerInvariant())
        {
            case "ja":
                return QMCountryCode.JP;
            case "ko":
                return QMCountryCode.KR;
            case "zh":
                foreach (var p in parts.Skip(1))
                {
                    switch (p.ToUpperInvariant())
                    {
                        case "HANS" or "CN" or "SG":
                            return QMCountryCode.CN;
                        case "HANT" or "TW" or "HK" or "MO":
                            return QMCountryCode.TW;
                    }
                }
                return QMCountryCode.US;
            default:
                return QMCountryCode.US;
        }
    }

    /// <summary>Points the design-table reader at the content when nothing else has.</summary>
    public static void EnsureTableLoader()
    {
        QMDataFile.Loader ??= static path => World.CurrentOrNull?.Platform.Assets.LoadBytes(path);
    }

    /// <summary>The distinct characters shown at one size, in the order they came.</summary>
    private sealed class ShownCharacters
    {
        private readonly HashSet<int> _seen = [];
        private readonly System.Text.StringBuilder _text = new();

        public List<int> Runes { get; } = [];

        public string Text => _text.ToString();

        /// <summary>Takes a text's new characters; true when there was one.</summary>
        public bool Add(ReadOnlySpan<char> text)
        {
            var added = false;
            foreach (var rune in text.EnumerateRunes())
            {
                if (_seen.Add(rune.Value))
                {
                    Runes.Add(rune.Value);
                    _text.Append(rune.ToString());
                    added = true;
                }
            }
            return added;
        }
    }
}
