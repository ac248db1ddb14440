using System.Numerics;
using QMTextLanguage;
using Vornish.Engine;

namespace QMPopup;

/// <summary>
/// The toasts: a pool of 20, of which at most <see cref="MaxShownToasts"/> show at once, in a
/// stack that grows downward from where toasts rest, the newest on top (highest, and drawn over
/// the others). A toast of a kind already showing (the same text, or the same text but for its
/// numbers: "Floor 12 cleared" after "Floor 11 cleared", one auto-sale after another) takes that
/// toast over and starts its time again instead of piling up; a new kind beyond the bound pushes
/// out the oldest of the game's own notices (a floor cleared, a drop sold), never a toast that
/// answers the player while a notice could make room: a strong party clears floors and sells
/// drops every second, and the player's "not enough gold" would be gone before it was read.
/// While a popup is open the toasts stand still where they cover none of its texts and controls
/// and none of the balances the HUD shows (<see cref="KeepToastsOff"/>).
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

    /// <summary>Shows a text in a toast; <paramref name="bottom"/> shows it at once where it rests. It answers the player.</summary>
    public void CreateToast(string msg, bool bottom) => Show(msg, bottom, notice: false);

    /// <summary>A toast of a key's text whose "{0}" is a number, written without a new string; it answers the player.</summary>
    public void CreateToast(string template, long value, bool bottom) => Show(template, value, bottom, notice: false);

    /// <summary>
    /// A toast of the game's own doing that the player did not ask for (a floor cleared, a drop sold,
    /// a repair ticket used): it makes room for the toasts that answer the player, never the other way.
    /// </summary>
    public void CreateNoticeToast(string msg, bool bottom) => Show(msg, bottom, notice: true);

    /// <summary>As <see cref="CreateNoticeToast(string, bool)"/>, for a key's text whose "{0}" is a number (a floor's first clear).</summary>
    public void CreateNoticeToast(string template, long value, bool bottom) => Show(template, value, bottom, notice: true);

    private void Show(string msg, bool bottom, bool notice)
    {
        msg ??= "";
        var kind = ToastPopup.KindOf(msg);
        if (Shown(kind) is { } same)
        {
            same.Renew(msg);
            same.Notice &= notice;
            Restack(same);
            return;
        }
        if (NextToast(kind, notice) is { } toast)
        {
            toast.Init(msg, bottom);
            toast.Kind = kind;
            toast.Notice = notice;
            AddToastObject(toast);
        }
    }

    private void Show(string template, long value, bool bottom, bool notice)
    {
        template ??= "";
        if (Shown(template) is { } same)
        {
            same.Renew(template, value);
            same.Notice &= notice;
            Restack(same);
            return;
        }
        if (NextToast(template, notice) is { } toast)
        {
            toast.Init(template, value, bottom);
            toast.Kind = template;
            toast.Notice = notice;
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
    /// else the next of the pool in turn, passing over those still showing; at the bound the oldest
    /// notice makes room (none for a notice when only answers show). A toast that showed the kind before has the text laid out already
    /// (the same text, or all of it but the number): a boss's floor and the full inventory come
    /// every second or so, and laying either out over another message's text costs their frame.
    /// </summary>
    private ToastPopup? NextToast(string kind, bool notice)
    {
        if (ToastPopups.size == 0)
        {
            return null;
        }
        CollectShown();
        if (_shownToasts.Count >= MaxShownToasts)
        {
            // the oldest notice makes room; with none, an answer makes room for a newer answer only
            var leaving = _shownToasts.Find(static t => t.Notice) ?? (notice ? null : _shownToasts[0]);
            if (leaving is null)
            {
                return null;
            }
            leaving.Object.SetActive(false);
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
        Arrange();
    }

    // the showing toasts in their places by age: standing clear of an open popup, else rising from where toasts rest
    private void Arrange()
    {
        CollectShown();
        var n = _shownToasts.Count;
        for (var k = 0; k < n; k++)
        {
            if (_shownToasts[k].m_Panel is { } panel)
            {
                panel.RenderQueue = FirstToastRenderQueue + 2 * k;
                panel.Depth = FirstToastDepth + k;
                panel.SortingOrder = PopupSortingOrder;
            }
        }
        ToastPanelDepth = FirstToastRenderQueue + 2 * n;
        ToastCreateTotalPanelDepthNumber = FirstToastDepth + n;
        var top = TopShownPopup();
        if (top != _placedFor)
        {
            _topSince = World.Clock.FrameCount;
        }
        _placedFor = top;
        _placedCount = PopupList.Count;
        if (n == 0)
        {
            return;
        }
        if (top is not null)
        {
            Stand(top);
            return;
        }
        // the newest where it would be alone; each older one a step lower, all rising alike from here
        var newest = _shownToasts[^1];
        var rise = newest.SettledDrift;
        for (var k = 0; k < n; k++)
        {
            var t = _shownToasts[k];
            t.Release();
            t.SetStackOffset(t == newest ? 0f : rise - ToastSpacing * (n - 1 - k) - t.SettledDrift);
        }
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

    // the frame the stack's rise was last measured, and how far it rises in it
    private long _riseFrame = -1;
    private float _riseStep;

    /// <summary>
    /// How far the rising toasts rise in this frame, each asking with its own <paramref name="step"/>:
    /// all alike, so that the stack keeps its steps, until the newest has risen as far as a toast does in its time.
    /// </summary>
    internal float ToastRise(float step)
    {
        var frame = World.Clock.FrameCount;
        if (frame != _riseFrame)
        {
            _riseFrame = frame;
            var newest = _shownToasts.Count > 0 ? _shownToasts[^1] : null;
            _riseStep = newest is null ? step : Math.Clamp(ToastPopup.MaxRise - newest.SettledDrift, 0f, step);
        }
        return _riseStep;
    }

    // ---- standing clear of a popup ------------------------------------------------------------

    /// <summary>The room a standing toast keeps from what it stands clear of.</summary>
    public const float ToastClearance = 8f;

    // between two toasts of the stack: a toast of one line with its gap takes the stack's step
    private const float ToastGap = ToastSpacing - ToastPopup.MinHeight;

    // besides the top popup's texts and controls, what the toasts never cover: the HUD's balances
    private readonly List<Widget> _keepClear = [];
    private readonly List<Label> _clearLabels = [];
    private readonly List<HitBox> _clearControls = [];
    // the vertical extents blocked, each with the harm of covering it: a list's row (which scrolls) a
    // little, a fixed text or control much, a balance of the HUD never
    private readonly List<(float Y0, float Y1, float Harm)> _blocked = [];
    private const float ListHarm = 1;
    private const float FixedHarm = 1000;
    private const float BalanceHarm = 1_000_000;
    // the popup the toasts were last arranged for, with the stack's size then
    private PopupBase? _placedFor;
    private int _placedCount = -1;
    private long _placedFrame = -1;
    // the frame the popup on top came up (or went): the answers given since are to what it shows
    private long _topSince;

    /// <summary>What the toasts keep off besides an open popup's texts and controls.</summary>
    public IReadOnlyList<Widget> ToastsKeepOff => _keepClear;

    /// <summary>Keeps the toasts off a widget (a balance the HUD shows: gold, magic stones, the floor) while they stand over a popup.</summary>
    public void KeepToastsOff(Widget widget)
    {
        if (!_keepClear.Contains(widget))
        {
            _keepClear.Add(widget);
        }
    }

    /// <summary>
    /// After each frame a toast shows: the toasts take their places again when a popup opened or
    /// closed since, and while they stand over one, whose texts and buttons may come and go under
    /// them (a gamble's box opening onto its okay button).
    /// </summary>
    internal void KeepToastsPlaced()
    {
        var frame = World.Clock.FrameCount;
        if (frame == _placedFrame)
        {
            return;
        }
        _placedFrame = frame;
        var top = TopShownPopup();
        if (top is not null || top != _placedFor || PopupList.Count != _placedCount)
        {
            Arrange();
        }
    }

    // the popup on top, when one is on the screen
    private PopupBase? TopShownPopup() => PopupList.Count > 0 && PopupList[^1] is { } top && top.Object.ActiveInHierarchy ? top : null;

    /// <summary>
    /// The showing toasts stand still, the newest highest, in the free band of the screen nearest to
    /// where toasts rest: a band that none of the top popup's shown texts and live controls and none
    /// of the balances cross. With no band high enough for all of them, the notices go first, then
    /// the answers to what the player did before this popup came up, until the rest fit; the answers
    /// to what was done over it stay their time, where they do the least harm when they do not fit.
    /// </summary>
    private void Stand(PopupBase top)
    {
        var half = ReferenceLayout.Height / 2 - ToastClearance;
        var width = 0f;
        foreach (var t in _shownToasts)
        {
            width = MathF.Max(width, t.BoxSize.X);
        }
        CollectBlocked(top, width / 2 + ToastClearance);
        // the order in which they give way: the notices, oldest first, then the answers to what was
        // done before the popup came up, oldest first; the answers given over it never do
        _keeping.Clear();
        _keeping.AddRange(_shownToasts);
        _keeping.Sort(static (a, b) => a.Notice != b.Notice ? (a.Notice ? -1 : 1) : a.ShownOrder.CompareTo(b.ShownOrder));
        var mayGo = 0;
        while (mayGo < _keeping.Count && (_keeping[mayGo].Notice || _keeping[mayGo].ShownFrame < _topSince))
        {
            mayGo++;
        }
        for (var going = 0; going <= mayGo && going < _keeping.Count; going++)
        {
            // the toasts that stay, in the stack's order (oldest first, the newest standing highest)
            var height = -ToastGap;
            var newest = 0f;
            foreach (var t in _shownToasts)
            {
                if (_keeping.IndexOf(t) >= going)
                {
                    height += t.BoxSize.Y + ToastGap;
                    newest = t.BoxSize.Y;
                }
            }
            var wantedTop = ToastPopup.RestY + newest / 2;
            var free = FreeTop(height, wantedTop, -half, half);
            if (free is null && going < mayGo && going < _keeping.Count - 1)
            {
                continue;
            }
            var y = free ?? LeastCovered(height, wantedTop, -half, half);
            for (var k = _shownToasts.Count - 1; k >= 0; k--)
            {
                var t = _shownToasts[k];
                if (_keeping.IndexOf(t) < going)
                {
                    t.Object.SetActive(false);
                    continue;
                }
                var h = t.BoxSize.Y;
                t.StandAt(y - h / 2);
                y -= h + ToastGap;
            }
            CollectShown();
            return;
        }
    }

    // the showing toasts in the order they give way to each other when room is short
    private readonly List<ToastPopup> _keeping = new(MaxShownToasts);

    // the vertical extents, in reference pixels, of what the toasts keep clear of within the toasts' width
    private void CollectBlocked(PopupBase top, float halfWidth)
    {
        _blocked.Clear();
        _clearLabels.Clear();
        _clearControls.Clear();
        top.Object.GetComponentsInChildren(includeInactive: false, _clearLabels);
        top.Object.GetComponentsInChildren(includeInactive: false, _clearControls);
        var settle = Settling(top);
        foreach (var l in _clearLabels)
        {
            if (l.IsActiveAndEnabled && l.FinalAlpha >= 0.05f && l.InkRect is { } ink)
            {
                Block(l, ink, halfWidth, settle);
            }
        }
        foreach (var c in _clearControls)
        {
            if (c is { IsActiveAndEnabled: true, FullScreen: false } && c.Widget is { IsActiveAndEnabled: true, IsVisible: true } w && IsLive(c.Object))
            {
                Block(w, w.LocalRect, halfWidth, settle);
            }
        }
        foreach (var w in _keepClear)
        {
            if (w is { IsDestroyed: false, IsActiveAndEnabled: true, IsVisible: true } && w.Object.ActiveInHierarchy)
            {
                Block(w, w is Label l ? l.InkRect ?? w.LocalRect : w.LocalRect, halfWidth, null, BalanceHarm);
            }
        }
    }

    private static bool IsLive(SceneObject o) =>
        o.GetComponent<Button>() is { Enabled: true } || o.GetComponent<Toggle>() is { Enabled: true } || o.GetComponent<InputField>() is { Enabled: true };

    private void Block(Widget w, Rect local, float halfWidth, (Vector2 Center, float Scale, Vector2 Shift)? settle, float harm = FixedHarm)
    {
        var (x0, y0, x1, y1) = ReferenceBox(w.LocalToReference(), local, w.Object, settle);
        // what a list clips away is out of sight; what it shows scrolls
        for (var p = w.Panel; p is not null; p = p.ParentPanel)
        {
            if (!p.Clipping)
            {
                continue;
            }
            var toReference = Affine2.FromMatrix(p.Object.WorldMatrix).Then(new Affine2(1 / InputState.WorldUnitsPerPixel, 0, 0, 1 / InputState.WorldUnitsPerPixel, 0, 0));
            var (cx0, cy0, cx1, cy1) = ReferenceBox(toReference, p.ClipRect, p.Object, settle);
            (x0, y0, x1, y1) = (MathF.Max(x0, cx0), MathF.Max(y0, cy0), MathF.Min(x1, cx1), MathF.Min(y1, cy1));
            harm = MathF.Min(harm, ListHarm);
        }
        if (x1 <= x0 || y1 <= y0 || x1 < -halfWidth || x0 > halfWidth)
        {
            return;
        }
        _blocked.Add((y0 - ToastClearance, y1 + ToastClearance, harm));
    }

    // a local rectangle's bounds on the screen, where it stands once the popup has opened
    private (float X0, float Y0, float X1, float Y1) ReferenceBox(in Affine2 m, Rect local, SceneObject o, (Vector2 Center, float Scale, Vector2 Shift)? settle)
    {
        var a = m.Transform(local.X, local.Y);
        var b = m.Transform(local.XMax, local.YMax);
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        if (settle is { } s && IsSettling(o))
        {
            (x0, y0) = Settled(new Vector2(x0, y0), s);
            (x1, y1) = Settled(new Vector2(x1, y1), s);
        }
        return (x0, y0, x1, y1);
    }

    private SceneObject? _settling;

    private bool IsSettling(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == _settling)
            {
                return true;
            }
        }
        return false;
    }

    private static (float, float) Settled(Vector2 p, (Vector2 Center, float Scale, Vector2 Shift) s)
    {
        var q = s.Center + (p - s.Center) * s.Scale + s.Shift;
        return (q.X, q.Y);
    }

    /// <summary>
    /// While the popup opens its contents still grow or slide into place: how a point now maps to
    /// where it will stand (the scale tween's centre and remaining factor, the slide's remaining move).
    /// </summary>
    private (Vector2 Center, float Scale, Vector2 Shift)? Settling(PopupBase popup)
    {
        _settling = null;
        if (!popup.IsOpening)
        {
            return null;
        }
        var toReference = 1 / InputState.WorldUnitsPerPixel;
        if (popup.m_TweenScale is { Enabled: true, IsForward: true } scale && scale.Object.LocalScale.X > 0.05f)
        {
            _settling = scale.Object;
            var c = scale.Object.Position;
            return (new Vector2(c.X, c.Y) * toReference, scale.To.X / scale.Object.LocalScale.X, Vector2.Zero);
        }
        if (popup.m_TweenPosition is { Enabled: true, IsForward: true } move)
        {
            _settling = move.Object;
            var d = move.To - move.Object.LocalPosition;
            return (Vector2.Zero, 1f, new Vector2(d.X, d.Y));
        }
        return null;
    }

    // the top of the free band nearest the wanted one where a block of that height fits; null when none does
    private float? FreeTop(float height, float wantedTop, float bottom, float top)
    {
        _blocked.Sort(BlockOrder.Instance);
        float? best = null;
        var from = bottom;
        for (var i = 0; i <= _blocked.Count; i++)
        {
            var to = i < _blocked.Count ? MathF.Min(_blocked[i].Y0, top) : top;
            if (to - from >= height)
            {
                // within this band, as near the wanted top as it goes
                var y = Math.Clamp(wantedTop, from + height, to);
                if (best is null || MathF.Abs(y - wantedTop) < MathF.Abs(best.Value - wantedTop))
                {
                    best = y;
                }
            }
            if (i < _blocked.Count)
            {
                from = MathF.Max(from, _blocked[i].Y1);
            }
        }
        return best;
    }

    // with no free band: the top where the block does the least harm (over a list's rows rather than
    // the popup's fixed texts and controls, never over a balance)
    private float LeastCovered(float height, float wantedTop, float bottom, float top)
    {
        var best = Math.Clamp(wantedTop, bottom + height, top);
        var bestCover = float.MaxValue;
        for (var y = top; y >= bottom + height; y -= 4)
        {
            var cover = 0f;
            foreach (var (y0, y1, harm) in _blocked)
            {
                cover += MathF.Max(0, MathF.Min(y, y1) - MathF.Max(y - height, y0)) * harm;
            }
            if (cover < bestCover - 0.5f || (MathF.Abs(cover - bestCover) <= 0.5f && MathF.Abs(y - wantedTop) < MathF.Abs(best - wantedTop)))
            {
                (best, bestCover) = (y, cover);
            }
        }
        return best;
    }

    private sealed class BlockOrder : IComparer<(float Y0, float Y1, float Harm)>
    {
        public static readonly BlockOrder Instance = new();

        public int Compare((float Y0, float Y1, float Harm) a, (float Y0, float Y1, float Harm) b) => a.Y0.CompareTo(b.Y0);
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
