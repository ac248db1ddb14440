using System.Globalization;
using System.Text;

namespace Vornish.Engine;

/// <summary>
/// A text field bound to a label: a click gives it the keyboard; typed text, backspace and paste
/// edit its value up to a maximum length; Enter submits. While it is empty and not being edited
/// the label shows the placeholder (by default the label's text at start, e.g. "E-Mail"). The
/// label shows typed text literally (markup off).
/// </summary>
public sealed class InputField : Component, IPointerHandler
{
    private readonly StringBuilder _edit = new();
    private string _value = "";
    private string? _placeholder;

    /// <summary>The label showing the text; the one on the field's object unless set.</summary>
    public Label? Label { get; set; }

    /// <summary>The text typed so far.</summary>
    public string Value
    {
        get => _value;
        set
        {
            var v = Limit(Clean(value ?? ""));
            if (v == _value)
            {
                return;
            }
            _value = v;
            Show();
            Notify(OnChange, v);
        }
    }

    /// <summary>What the label shows while the field is empty.</summary>
    public string Placeholder
    {
        get => _placeholder ?? "";
        set
        {
            _placeholder = value ?? "";
            Show();
        }
    }

    /// <summary>The most characters the value may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shown after the text while editing.</summary>
    public string Caret { get; set; } = "|";

    public List<Action<string>> OnSubmit { get; } = [];

    public List<Action<string>> OnChange { get; } = [];

    public bool IsSelected => Object?.World is { } w && UiServices.Of(w).FocusedInput == this;

    private Label? BoundLabel => Label ??= Object?.GetComponent<Label>();

    protected override void Start()
    {
        if (BoundLabel is { } l)
        {
            l.SupportMarkup = false;
            _placeholder ??= l.Text;
        }
        Show();
    }

    public void OnClick() => Select();

    public void Select()
    {
        var services = UiServices.Of(World);
        if (services.FocusedInput == this)
        {
            return;
        }
        services.FocusedInput?.Deselect();
        services.FocusedInput = this;
        Show();
    }

    public void Deselect()
    {
        if (Object?.World is { } w && UiServices.Of(w).FocusedInput == this)
        {
            UiServices.Of(w).FocusedInput = null;
        }
        Show();
    }

    protected override void OnDisable() => Deselect();

    protected override void Update()
    {
        if (!IsSelected)
        {
            return;
        }
        var input = World.Input;
        if (input.PointerDown && World.Pointer.LastPressed != Object)
        {
            Deselect();
            return;
        }
        var text = input.Text;
        if (text.Count == 0)
        {
            return;
        }
        _edit.Clear().Append(_value);
        var submitted = false;
        foreach (var e in text)
        {
            switch (e.Kind)
            {
                case TextInputKind.Character:
                case TextInputKind.Paste:
                    _edit.Append(Clean(e.Text));
                    break;
                case TextInputKind.Backspace:
                    RemoveLast(_edit);
                    break;
                case TextInputKind.Submit:
                    submitted = true;
                    break;
            }
            if (submitted)
            {
                break;
            }
        }
        Value = _edit.ToString();
        if (submitted)
        {
            Notify(OnSubmit, _value);
            Deselect();
        }
    }

    private void Show()
    {
        var label = BoundLabel;
        if (label is null)
        {
            return;
        }
        if (IsSelected)
        {
            label.Text = _value + Caret;
        }
        else
        {
            label.Text = _value.Length > 0 ? _value : Placeholder;
        }
    }

    /// <summary>Control characters (line breaks included) never enter a one-line field.</summary>
    private static string Clean(string s)
    {
        var clean = true;
        foreach (var c in s)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }
        if (clean)
        {
            return s;
        }
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (c is '\n' or '\r' or '\t')
            {
                sb.Append(' ');
            }
            else if (!char.IsControl(c))
            {
                sb.Append(c);
            }
        }
        return sb.ToString();
    }

    private string Limit(string s)
    {
        if (CharacterLimit <= 0 || s.Length <= CharacterLimit)
        {
            return s;
        }
        var cut = CharacterLimit;
        // never keep half of a surrogate pair
        if (char.IsHighSurrogate(s[cut - 1]))
        {
            cut--;
        }
        return s[..cut];
    }

    private static void RemoveLast(StringBuilder sb)
    {
        if (sb.Length == 0)
        {
            return;
        }
        var s = sb.ToString();
        var starts = StringInfo.ParseCombiningCharacters(s);
        sb.Length = starts[^1];
    }

    private void Notify(List<Action<string>> actions, string value)
    {
        foreach (var a in actions.ToArray())
        {
            try
            {
                a(value);
            }
            catch (Exception e) when (Object?.World is { ThrowOnCallbackError: false })
            {
                Object.World.ReportError(e, $"text field of '{Object.Path}'");
            }
        }
    }
}
