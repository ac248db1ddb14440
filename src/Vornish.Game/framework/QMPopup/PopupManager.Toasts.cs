using System.Numerics;
using QMDefine;
using QMModel;
using QMTextLanguage;
using Vornish.Engine;

namespace QMPopup;

/// <summary>
/// The toasts: a pool of 20, of which at most <see cref="MaxShownToasts"/> show at once, in a
/// stack that grows downward from where toasts rest, the newest on top (highest, and drawn over
/// the others). A toast of a kind already showing (the same text, or the same text but for its
/// numbers: "Floor 12 cleared" after "Floor 11 cleared", one auto-sale after another) takes that
/// toast over and starts its time again instead of piling up; a new kind beyond the bound pushes
/// out the oldest. A strong party clears floors and sells drops every second: without this the
/// toasts would cover the popups' buttons for good.
/// </summary>
public sealed partial class PopupManager
{
    /// <summary>The most toasts shown at once.</summary>
    public const int MaxShownToasts = 3;

    /// <summary>The step between two stacked toasts: a toast's height and a small gap.</summary>
    public const float ToastSpacing = 84f;

    // the order in which toasts were shown (or taken over), for the stack
    private long _toastSerial;

    // the toasts shown and not yet seen put away: every toast comes out through AddToastObject and
    // goes on its own (its time up, pushed out, hidden), so the pool of 20 is not walked to find the
    // three or fewer that show (a boss kill asks for them four times, the pool's objects cold)
    private readonly List<ToastPopup> _shownToasts = new(ToastCount);

    /// <summary>A toast of a key's text, formatted with the values when there are any.</summary>
    public static void Toast(string key, params object?[] values) =>
        instance.CreateToast(values.Length == 0 ? TextManager.GetText(key) : TextManager.Format(key, values), false);

    /// <summary>Shows a text in a toast; <paramref name="bottom"/> shows it at once where it rests.</summary>
    public void CreateToast(string msg, bool bottom)
    {
        msg ??= "";
        var kind = ToastPopup.KindOf(msg);
        if (Shown(kind) is { } same)
        {
            same.Renew(msg);
            Restack(same);
            return;
        }
        if (NextToast(kind) is { } toast)
        {
            toast.Init(msg, bottom);
            toast.Kind = kind;
            AddToastObject(toast);
        }
    }

    /// <summary>A toast of a key's text whose "{0}" is a number, written without a new string (a floor's first clear, say).</summary>
    public void CreateToast(string template, long value, bool bottom)
    {
        template ??= "";
        if (Shown(template) is { } same)
        {
            same.Renew(template, value);
            Restack(same);
            return;
        }
        if (NextToast(template) is { } toast)
        {
            toast.Init(template, value, bottom);
            toast.Kind = template;
            AddToastObject(toast);
        }
    }

    /// <summary>The characters of the numbers the game shows, with their separators and the usual affixes.</summary>
    private const string NumberCharacters = "0123456789,.-+/:%x ";

    /// <summary>
    /// While the game loads: the kerning of the numbers in the toasts' font (the game's numbers are
    /// drawn in it too), with the characters beside the "{0}" of <paramref name="template"/> (the
    /// floor's first-clear toast), so that a toast first shown in play looks nothing up.
    /// </summary>
    public void PrepareToastNumbers(string template)
    {
        if (ToastPopups.size == 0 || ToastPopups.Storage[0] is not { TextLabel: { } text })
        {
            return;
        }
        var label = text.GetUILabel();
        TextManager.instance.SetFont(label);
        if (label.Font is not { } font)
        {
            return;
        }
        Span<char> chars = stackalloc char[NumberCharacters.Length + 2];
        NumberCharacters.CopyTo(chars);
        var n = NumberCharacters.Length;
        var at = template.IndexOf("{0}", StringComparison.Ordinal);
        if (at > 0)
        {
            chars[n++] = template[at - 1];
        }
        if (at >= 0 && at + 3 < template.Length)
        {
            chars[n++] = template[at + 3];
        }
        font.PrepareKerning(chars[..n]);
    }

    /// <summary>The toasts showing now, oldest first.</summary>
    public IReadOnlyList<ToastPopup> ShownToasts
    {
        get
        {
            CollectShown();
            return _shownToasts;
        }
    }

    // the showing toast of a kind, if any
    private ToastPopup? Shown(string kind)
    {
        foreach (var t in _shownToasts)
        {
            if (t.Object.ActiveSelf && string.Equals(t.Kind, kind, StringComparison.Ordinal))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// The toast for a message of <paramref name="kind"/>: one put away that last showed the kind,
    /// else the next of the pool in turn, passing over those still showing; the oldest makes room
    /// when the bound is reached. A toast that showed the kind before has the text laid out already
    /// (the same text, or all of it but the number): a boss's floor and the full inventory come
    /// every second or so, and laying either out over another message's text costs their frame.
    /// </summary>
    private ToastPopup? NextToast(string kind)
    {
        if (ToastPopups.size == 0)
        {
            return null;
        }
        CollectShown();
        if (_shownToasts.Count >= MaxShownToasts)
        {
            _shownToasts[0].Object.SetActive(false);
        }
        ToastPopup? toast = null;
        var storage = ToastPopups.Storage;
        for (var i = 0; i < storage.Length; i++)
        {
            if (storage[i] is { } put && string.Equals(put.Kind, kind, StringComparison.Ordinal) && !put.Object.ActiveSelf)
            {
                // served from here: the pool's turn goes on after it
                ToastPopups.nNowIndex = i;
                toast = put;
                break;
            }
        }
        for (var i = 0; i < ToastPopups.size && toast is null; i++)
        {
            if (ToastPopups.GetStorageObject() is { } next && !next.Object.ActiveSelf)
            {
                toast = next;
            }
        }
        if (toast is null)
        {
            return null;
        }
        var p = toast.Object.LocalPosition;
        toast.Object.LocalPosition = new Vector3(p.X, p.Y, 0);
        return toast;
    }

    private void AddToastObject(ToastPopup toast)
    {
        toast.Object.SetActive(true);
        if (!_shownToasts.Contains(toast))
        {
            _shownToasts.Add(toast);
        }
        toast.Object.SetParent(PopupParent, false);
        toast.Object.LocalScale = Vector3.One;
        toast.PopupAnimationTypeSetting();
        Restack(toast);
        toast.CreateInit();
        toast.m_bSettingComplete = true;
    }

    /// <summary>
    /// <paramref name="newest"/> becomes the newest toast; the showing ones take their places in
    /// the stack and their render queues and depths by age, the newest highest: above every popup
    /// and above each other toast.
    /// </summary>
    private void Restack(ToastPopup newest)
    {
        newest.ShownOrder = ++_toastSerial;
        CollectShown();
        var n = _shownToasts.Count;
        // the newest where it would be alone; each older one a step lower, all rising alike from here
        var top = newest.SettledDrift;
        for (var k = 0; k < n; k++)
        {
            var t = _shownToasts[k];
            t.SetStackOffset(t == newest ? 0f : top - ToastSpacing * (n - 1 - k) - t.SettledDrift);
            if (t.m_Panel is { } panel)
            {
                panel.RenderQueue = FirstToastRenderQueue + 2 * k;
                panel.Depth = FirstToastDepth + k;
                panel.SortingOrder = PopupSortingOrder;
            }
        }
        ToastPanelDepth = FirstToastRenderQueue + 2 * n;
        ToastCreateTotalPanelDepthNumber = FirstToastDepth + n;
    }

    // the showing toasts, oldest first
    private void CollectShown()
    {
        for (var i = _shownToasts.Count - 1; i >= 0; i--)
        {
            if (!_shownToasts[i].Object.ActiveSelf)
            {
                _shownToasts.RemoveAt(i);
            }
        }
        _shownToasts.Sort(static (a, b) => a.ShownOrder.CompareTo(b.ShownOrder));
    }

    /// <summary>Hides every toast (nothing calls it).</summary>
    public void DeletePrevToast()
    {
        foreach (var t in ToastPopups.Storage)
        {
            t?.Object.SetActive(false);
        }
    }

    public void delayCreateToast()
    {
    }
}
