using QMDefine;
using QMModel;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>
/// The game's label: sits beside a toolkit label, shows the text of its key on the first frame,
/// gives the label the language's font and registers what it shows. A text set by code wins
/// over the key and keeps its colour against <see cref="SetColor"/>.
/// </summary>
public class QMLabel : Component
{
    /// <summary>The key shown on the first frame; "null" or empty for none.</summary>
    public string TextKeyValue = "";

    public Label? mLabel;

    /// <summary>The language whose font was applied last.</summary>
    public QMCountryCode mCountryCode = QMCountryCode.None;

    /// <summary>The text was set by code.</summary>
    public bool setFlag;

    protected override void Awake()
    {
        mLabel = Object.GetComponent<Label>() ?? Object.AddComponent<Label>();
        mCountryCode = QMCountryCode.None;
    }

    protected override void Start()
    {
        if (mLabel is null || setFlag)
        {
            return;
        }
        ApplyFontIfChanged();
        if (HasKey)
        {
            mLabel.Text = TextManager.GetText(TextKeyValue);
        }
    }

    /// <summary>
    /// Kept screens (the popups live across scene loads) show again after a language change:
    /// a label that shows its key takes the new language's text and font then.
    /// </summary>
    protected override void OnEnable() => TakeLanguage();

    /// <summary>A label that shows its key and was drawn in another language takes the current one's text and font.</summary>
    public void TakeLanguage()
    {
        if (mLabel is null || setFlag || mCountryCode == QMCountryCode.None || TextManager.Language == mCountryCode)
        {
            return;
        }
        Start();
    }

    /// <summary>
    /// At a language change, every label of the world that shows its key takes the new language:
    /// those switched off do again when they are switched on, but one in a subtree set aside is
    /// told nothing when it comes back (its return would otherwise call every label it holds).
    /// </summary>
    public static void TakeLanguageEverywhere(World world)
    {
        var labels = new List<QMLabel>();
        foreach (var root in world.Roots)
        {
            root.GetComponentsInChildren(includeInactive: true, labels);
        }
        foreach (var label in labels)
        {
            label.TakeLanguage();
        }
    }

    private bool HasKey => !string.IsNullOrEmpty(TextKeyValue) && TextKeyValue != "null";

    public Label GetUILabel() => mLabel ?? TakeLabel();

    public string text
    {
        get => (mLabel ?? Object.GetComponent<Label>())?.Text ?? "";
        set
        {
            if (mLabel is not null)
            {
                mLabel.Text = value;
                return;
            }
            var label = Object.GetComponent<Label>() ?? Object.AddComponent<Label>();
            label.Text = value;
            TextManager.instance.AddTextData(label);
            TextManager.instance.SetFont(label);
        }
    }

    /// <summary>The key's text formatted with the values.</summary>
    public void SetText(string[] values)
    {
        mLabel ??= TakeLabel();
        ApplyFontIfChanged();
        mLabel.Text = TextManager.SafeFormat(TextManager.GetText(TextKeyValue), values);
        setFlag = true;
    }

    /// <summary>Marks a text the code wrote straight into the toolkit label as set by code, in the language's font.</summary>
    public void MarkWritten()
    {
        mLabel ??= TakeLabel();
        ApplyFontIfChanged();
        setFlag = true;
    }

    /// <summary>The key's text followed by a value.</summary>
    public void AddText(string value)
    {
        mLabel ??= TakeLabel();
        ApplyFontIfChanged();
        mLabel.Text = TextManager.GetText(TextKeyValue) + value;
        TextManager.instance.AddTextData(mLabel);
        setFlag = true;
    }

    // the text registered last and its size: the same text shown again at that size is registered already
    private string? _registeredText;
    private int _registeredSize;
    private int _registeredVersion;

    /// <summary>Shows a value as it is; the usual way to set a label.</summary>
    public void ForceText(string value) => Show(value, value);

    /// <summary>As <see cref="ForceText(string)"/>, from characters (another label's, say): no string is made.</summary>
    public void ForceText(ReadOnlySpan<char> value) => Show(null, value);

    // a text given as a string (the same string shown again is looked at no further) or as characters
    private void Show(string? text, ReadOnlySpan<char> chars)
    {
        mLabel ??= TakeLabel();
        var texts = TextManager.instance;
        if (setFlag && ReferenceEquals(text, _registeredText) && mLabel.TextEquals(chars) && mLabel.FinalFontSize == _registeredSize
            && texts.RegistryVersion == _registeredVersion)
        {
            return;
        }
        // a text set by code is drawn in the language's font as well: the first frame gives it only
        // to labels that show their key, so one set before it (most are, by the screen's set-up) kept
        // the default face, whose Hanja stood among the Japanese kana; and one set again after a
        // change of language takes the new language's
        ApplyFontIfChanged();
        if (text is not null)
        {
            mLabel.Text = text;
        }
        else
        {
            mLabel.SetText(chars);
        }
        texts.AddTextData(mLabel);
        _registeredText = text;
        _registeredSize = mLabel.FinalFontSize;
        _registeredVersion = texts.RegistryVersion;
        setFlag = true;
    }

    /// <summary>Colours the label from a hexadecimal text, unless its text was set by code.</summary>
    public void SetColor(string color)
    {
        if (mLabel is null)
        {
            mLabel = TakeLabel();
            mLabel.Color = QMUtil.hexToColor(color);
            return;
        }
        if (!setFlag)
        {
            mLabel.Color = QMUtil.hexToColor(color);
        }
    }

    public void SetForceColor(string color) => SetForceColor(QMUtil.hexToColor(color));

    public void SetForceColor(Color color)
    {
        mLabel ??= TakeLabel();
        mLabel.Color = color;
    }

    private Label TakeLabel() => Object.GetComponent<Label>() ?? Object.AddComponent<Label>();

    private void ApplyFontIfChanged()
    {
        var language = TextManager.Language;
        if (language != mCountryCode)
        {
            TextManager.instance.SetFont(mLabel);
            mCountryCode = language;
        }
    }
}
