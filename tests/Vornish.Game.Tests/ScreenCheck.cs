using System.Numerics;
using System.Text.RegularExpressions;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests;

/// <summary>
/// What a player would find wrong with the screen as it stands now, read from the engine's one
/// draw and touch order and the labels' own layouts: a live control (a button, a toggle, a field
/// that the finger can reach) or a shown text that something of another layer is drawn over (a
/// picture or a text that is not part of it), and a text that runs past its box, past the picture
/// it is written on, or off the screen. What lies under a popup's backdrop is no longer live and is
/// not looked at; a part of the same control (a button's caption, its icon, its badge) covers
/// nothing. Everything is in reference pixels.
/// </summary>
internal static partial class ScreenCheck
{
    // an overlap smaller than this in either direction is a touching edge, not a cover
    private const float Slack = 5f;

    // a widget fainter than this draws nothing a player would see
    private const float Faint = 0.05f;

    // a picture at least this large is a page of its own (the inventory, a popup's frame), not a part laid over another
    private const float PageArea = 720 * 1280 / 8f;

    /// <summary>An axis-aligned box on the screen, reference pixels, y up.</summary>
    internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
    {
        public static readonly Box Screen = new(-ReferenceLayout.Width / 2, -ReferenceLayout.Height / 2, ReferenceLayout.Width / 2, ReferenceLayout.Height / 2);

        public float Width => X1 - X0;

        public float Height => Y1 - Y0;

        public bool IsEmpty => X1 - X0 <= 0 || Y1 - Y0 <= 0;

        public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));

        /// <summary>Whether the two share more than an edge.</summary>
        public bool Overlaps(Box o) => MathF.Min(X1, o.X1) - MathF.Max(X0, o.X0) > Slack && MathF.Min(Y1, o.Y1) - MathF.Max(Y0, o.Y0) > Slack;

        /// <summary>Whether <paramref name="inner"/> lies inside this one, give or take the slack.</summary>
        public bool Holds(Box inner) => inner.X0 >= X0 - Slack && inner.X1 <= X1 + Slack && inner.Y0 >= Y0 - Slack && inner.Y1 <= Y1 + Slack;

        public Vector2 Center => new((X0 + X1) / 2, (Y0 + Y1) / 2);

        public bool Contains(Vector2 p) => p.X >= X0 && p.X <= X1 && p.Y >= Y0 && p.Y <= Y1;

        public override string ToString() => $"({X0:0},{Y0:0})-({X1:0},{Y1:0})";

        public static Box Of(in Affine2 toScreen, Rect local)
        {
            var a = toScreen.Transform(local.X, local.Y);
            var b = toScreen.Transform(local.XMax, local.Y);
            var c = toScreen.Transform(local.X, local.YMax);
            var d = toScreen.Transform(local.XMax, local.YMax);
            return new(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
                MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        }
    }

    /// <summary>Something drawn: its widget, its order, where it shows (inside its clips and the screen).</summary>
    private sealed record Drawn(Widget Widget, DrawOrder Order, Box Shown, Box Whole);

    /// <summary>
    /// The problems of the screen now, one line each, naming the screen, the object and what is wrong.
    /// <paramref name="allowed"/> passes over a finding the layout means (with the reason beside it where it is given).
    /// </summary>
    public static List<string> Problems(World world, string screen, Func<string, bool>? allowed = null)
    {
        var problems = new List<string>();
        var drawn = Drawing(world);
        var modal = ModalOrder(world);
        void Report(string finding)
        {
            var line = $"{screen}: {finding}";
            if ((allowed is null || !allowed(finding)) && !Allowed(finding) && !problems.Contains(line))
            {
                problems.Add(line);
            }
        }

        // the live controls: touchable, in front of every backdrop, and drawn
        foreach (var target in world.Pointer.Targets)
        {
            // a touch area that draws nothing itself (a world boss's zone under its picture) is the picture's
            if (target is not HitBox { IsActiveAndEnabled: true, FullScreen: false } box || !IsControl(box.Object)
                || box.Widget is not { } w || !w.IsActiveAndEnabled || w.FinalAlpha < Faint || (modal is { } m && box.HitOrder < m)
                || !drawn.Exists(d => d.Widget == w))
            {
                continue;
            }
            var shown = ShownBox(w, LocalBox(w));
            if (shown.IsEmpty)
            {
                continue;
            }
            var covers = Covers(drawn, w, box.HitOrder, shown, out var hidden);
            if (hidden)
            {
                continue;
            }
            if (!Reachable(world, box, shown, out var taker))
            {
                // in sight but out of reach: something else takes every touch on it (its own lock, or a
                // dark screen round the tutorial's hole, is meant to)
                if (taker is null || (!IsWithin(taker, box.Object)
                    && !drawn.Exists(d => d.Widget.Object == taker && (IsOwnCover(d, box.Object, shown) || IsBackdrop(d)))))
                {
                    Report($"the control {Name(box.Object)} is in sight but {(taker is null ? "nothing of it" : $"{Name(taker)}")} takes its touches");
                }
                continue;
            }
            foreach (var cover in covers)
            {
                Report($"the control {Name(box.Object)} is covered by {What(cover)} at {cover.Shown.Intersect(shown)}");
            }
        }

        // the pictures in front of every backdrop drawn out of their shape
        foreach (var d in drawn)
        {
            if (d.Widget is Sprite sprite and not BackgroundSprite && (modal is not { } m2 || d.Order >= m2) && Squashed(sprite) is { } how)
            {
                Report($"the picture {Name(sprite.Object)} ({sprite.SpriteName}) is drawn squashed: {how}");
            }
        }

        // the shown texts in front of every backdrop
        foreach (var d in drawn)
        {
            if (d.Widget is not Label label || (modal is { } m && d.Order < m) || label.Layout.Glyphs.Count == 0)
            {
                continue;
            }
            var ink = InkBox(label);
            if (ink is not { } text)
            {
                continue;
            }
            var shownText = ShownBox(label, text);
            if (!shownText.IsEmpty)
            {
                var covers = Covers(drawn, label, d.Order, shownText, out var hidden);
                if (hidden)
                {
                    continue;
                }
                foreach (var cover in covers)
                {
                    Report($"the text '{Short(label)}' at {Name(label.Object)} is covered by {What(cover)} at {cover.Shown.Intersect(shownText)}");
                }
            }
            foreach (var wrong in PastItsFrame(label, text, drawn, modal))
            {
                Report($"the text '{Short(label)}' at {Name(label.Object)} {wrong}");
            }
        }
        return problems;
    }

    /// <summary>As <see cref="Problems"/>, failing with every finding.</summary>
    public static void AssertClean(World world, string screen, Func<string, bool>? allowed = null)
    {
        var p = Problems(world, screen, allowed);
        Assert.True(p.Count == 0, $"{p.Count} problems:\n" + string.Join("\n", p));
    }

    // ---- what is drawn -------------------------------------------------------------------------

    private static List<Drawn> Drawing(World world)
    {
        var list = new List<Drawn>();
        foreach (var item in world.DrawList.Sorted())
        {
            // (a sprite whose picture is not found draws nothing)
            if (item is not Widget w || item is ParticleSystem or Trail || !w.Object.ActiveInHierarchy || !w.IsActiveAndEnabled || w.FinalAlpha < Faint
                || w is Sprite { SpriteData: null })
            {
                continue;
            }
            Box? local = w is Label l ? InkBox(l) : LocalBox(w);
            if (local is not { } whole || whole.IsEmpty)
            {
                continue;
            }
            var shown = ShownBox(w, whole);
            if (!shown.IsEmpty)
            {
                list.Add(new Drawn(w, w.DrawOrder, shown, whole));
            }
        }
        return list;
    }

    // the widget's rectangle on the screen
    private static Box LocalBox(Widget w) => Box.Of(w.LocalToReference(),
        // a background covers its area whatever the size it takes when first drawn
        w is BackgroundSprite bg ? Rect.FromCenter(Vector2.Zero, bg.CoverSize) : w.LocalRect);

    /// <summary>Where a label's glyphs are drawn, on the screen; null when it draws none.</summary>
    private static Box? InkBox(Label l) => l.InkRect is { } ink ? Box.Of(l.LocalToReference(), ink) : null;

    // a box cut to the clips of the widget's panels and to the screen
    private static Box ShownBox(Widget w, Box box)
    {
        box = box.Intersect(Box.Screen);
        for (var p = w.Panel; p is not null && !box.IsEmpty; p = p.ParentPanel)
        {
            if (p.Clipping)
            {
                var m = Affine2.FromMatrix(p.Object.WorldMatrix).Then(new Affine2(1 / InputState.WorldUnitsPerPixel, 0, 0, 1 / InputState.WorldUnitsPerPixel, 0, 0));
                box = box.Intersect(Box.Of(m, p.ClipRect));
            }
        }
        return box;
    }

    private static Box ShownBox(Widget w, Box? box) => box is { } b ? ShownBox(w, b) : default;

    // the order of the top full-screen blocker (a popup's backdrop, a touch block): what lies under it is out of play
    private static DrawOrder? ModalOrder(World world)
    {
        DrawOrder? top = null;
        foreach (var t in world.Pointer.Targets)
        {
            if (t is HitBox { IsActiveAndEnabled: true } box && box.Object.ActiveInHierarchy && IsEverywhere(box) && (top is null || box.HitOrder > top.Value))
            {
                top = box.HitOrder;
            }
        }
        return top;
    }

    private static bool IsEverywhere(HitBox box)
    {
        if (box.FullScreen)
        {
            return true;
        }
        if (box.Widget is { } w && box.AutoSize && w.IsVisible)
        {
            var b = LocalBox(w);
            return b.Holds(Box.Screen) && !b.IsEmpty;
        }
        return false;
    }

    private static bool IsControl(SceneObject o) =>
        o.GetComponent<Button>() is { Enabled: true } || o.GetComponent<Toggle>() is { Enabled: true } || o.GetComponent<InputField>() is { Enabled: true }
        || o.GetComponent<Slider>() is { Enabled: true };

    // ---- covering ------------------------------------------------------------------------------

    /// <summary>What is drawn over <paramref name="target"/> inside <paramref name="area"/> and is not part of it.</summary>
    private static List<Drawn> Covers(List<Drawn> drawn, Widget target, DrawOrder order, Box area, out bool hidden)
    {
        hidden = false;
        var covers = new List<Drawn>();
        var control = target is not Label;
        // the covers of the item's own that lie over all of it: a control under one is disabled and
        // what the cover carries (its lock) says so; a text under one must still be clear of those
        var own = drawn.FindAll(d => d.Order > order && IsOwnCover(d, target.Object, area));
        foreach (var d in drawn)
        {
            if (d.Order <= order || d.Widget == target || !d.Shown.Overlaps(area))
            {
                continue;
            }
            if (IsBackdrop(d))
            {
                // another page drawn whole over it (a special run's over the normal ones): out of sight
                if (d.Widget.FinalAlpha >= 0.95f && d.Shown.Holds(area) && !IsWithin(target.Object, d.Widget.Object.Parent!))
                {
                    hidden = true;
                    return [];
                }
                continue;
            }
            var o = d.Widget.Object;
            if (IsWithin(o, target.Object) || IsWithin(target.Object, o) || InsideFrame(d, area) || IsMeantCover(target, d.Widget))
            {
                continue;
            }
            // a control's content laid beside its own picture in its item, no larger and centred on it (a
            // card's weapon, stars and level on its face; the weapon tilts as it strikes)
            if (control && target.Object.Parent is { } item && IsWithin(o, item) && area.Contains(d.Shown.Center)
                && d.Widget.Width * d.Widget.Height <= target.Width * target.Height)
            {
                continue;
            }
            if (control && own.Exists(c => c != d && IsWithin(o, c.Widget.Object)))
            {
                continue;
            }
            // the cover of a locked or disabled item (a slot, a row, a card) over the whole of that
            // item's own text or button: hidden when it shows nothing through, faded on purpose when it is a dim
            if (IsOwnCover(d, target.Object, area))
            {
                if (d.Widget is not Label && d.Widget.FinalAlpha >= 0.95f)
                {
                    hidden = true;
                    return [];
                }
                continue;
            }
            // hidden whole behind a page that shows nothing through (the inventory over the HUD, a special
            // run's bar over the main tabs, each taking the touches on it): out of sight, not covered;
            // behind a smaller picture (another button, a plate), it is lost, and that is reported
            if (d.Widget is not Label && d.Widget.FinalAlpha >= 0.95f && d.Shown.Holds(area)
                && (d.Shown.Width * d.Shown.Height >= PageArea || (o.GetComponent<HitBox>() is { IsActiveAndEnabled: true } && !IsControl(o))))
            {
                hidden = true;
                return [];
            }
            covers.Add(d);
        }
        return covers;
    }

    // a lock or disabled cover (the kit's dim or slot lock) beside the target in its item, over the whole of it
    private static bool IsOwnCover(Drawn d, SceneObject target, Box area) =>
        d.Widget is Sprite { SpriteName: "kit_dim" or "kit_slot_lock" } && d.Widget.Object.Parent is { } item && IsWithin(target, item) && d.Shown.Holds(area);

    // a frame drawn without its middle (a grade frame round a portrait) covers only its border: nothing of what it frames
    private static bool InsideFrame(Drawn d, Box area)
    {
        if (d.Widget is not Sprite { Type: SpriteType.Sliced, FillCenter: false, SpriteData: { } data } s || s.Width <= 0 || s.Height <= 0)
        {
            return false;
        }
        // round it whole (a portrait's frame a little larger than the portrait), or with it in the hole
        if (d.Whole.Holds(area))
        {
            return true;
        }
        var kx = d.Whole.Width / s.Width;
        var ky = d.Whole.Height / s.Height;
        var inner = new Box(d.Whole.X0 + data.BorderLeft * kx, d.Whole.Y0 + data.BorderBottom * ky, d.Whole.X1 - data.BorderRight * kx, d.Whole.Y1 - data.BorderTop * ky);
        return inner.Holds(area);
    }

    // a picture as large as the screen both ways (a page's background, the tutorial's dark bands round
    // its hole), or a dim over most of it (the inventory's), darkens what lies under it on purpose
    private static bool IsBackdrop(Drawn d) => (d.Whole.Width >= Box.Screen.Width - Slack && d.Whole.Height >= Box.Screen.Height - Slack)
        || (d.Widget is Sprite { SpriteName: "kit_dim" } && d.Whole.Width >= Box.Screen.Width - Slack && d.Whole.Height >= Box.Screen.Height / 2);

    // whether the finger reaches the control somewhere on it, as Finger finds it
    private static bool Reachable(World world, HitBox box, Box shown, out SceneObject? taker)
    {
        taker = null;
        ReadOnlySpan<float> samples = [0.5f, 0.3f, 0.7f, 0.15f, 0.85f];
        foreach (var fy in samples)
        {
            foreach (var fx in samples)
            {
                var p = new Vector2(shown.X0 + shown.Width * fx, shown.Y0 + shown.Height * fy);
                var top = world.Pointer.TopHit(p)?.Object;
                if (top == box.Object)
                {
                    return true;
                }
                taker ??= top;
            }
        }
        return false;
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How a sprite is drawn out of its picture's shape: a frame smaller than its corners, or a picture pressed flat.</summary>
    private static string? Squashed(Sprite s)
    {
        if (s.SpriteData is not { } data || data.Width <= 0 || data.Height <= 0 || s.Width <= 0 || s.Height <= 0)
        {
            return null;
        }
        if (s.Type == SpriteType.Sliced)
        {
            return s.Width + 1 < data.BorderLeft + data.BorderRight || s.Height + 1 < data.BorderTop + data.BorderBottom
                ? $"{s.Width} x {s.Height}, its corners {data.BorderLeft}+{data.BorderRight} x {data.BorderTop}+{data.BorderBottom}"
                : null;
        }
        if (s.Type != SpriteType.Simple)
        {
            return null;
        }
        // a frame's picture (one with borders) pressed out of its shape; a glow or a fill stretches freely
        if (data.BorderLeft + data.BorderRight + data.BorderTop + data.BorderBottom == 0)
        {
            return null;
        }
        var stretch = s.Width / (float)s.Height / (data.Width / (float)data.Height);
        return stretch is > 1.25f or < 0.8f ? $"{s.Width} x {s.Height} from a picture of {data.Width} x {data.Height}" : null;
    }

    // ---- past its frame ------------------------------------------------------------------------

    private static IEnumerable<string> PastItsFrame(Label l, Box text, List<Drawn> drawn, DrawOrder? modal)
    {
        var layout = l.Layout;
        if (layout.Clamped)
        {
            yield return "has lines cut off";
        }
        if (l.Overflow != TextOverflow.ResizeFreely && (layout.Width > l.Width + 1 || (l.Overflow == TextOverflow.ShrinkContent && layout.Height > l.Height + 1)))
        {
            yield return $"takes {layout.Width:0} x {layout.Height:0} in a box of {l.Width} x {l.Height}";
        }
        // a button's caption wrapped inside a word by its width (kana and Han words included), not at a space or its own line break
        if (layout.LineCount > 1 && IsCaption(l) && !l.Text.Contains('\n'))
        {
            var g = layout.Glyphs;
            for (var i = 1; i < g.Count; i++)
            {
                if (g[i].Line != g[i - 1].Line && g[i].Codepoint is not (' ' or 0x3000) && g[i - 1].Codepoint is not (' ' or 0x3000))
                {
                    yield return "breaks a word over two lines in its button";
                    break;
                }
            }
        }
        // a text in a clipping panel (a list, a scrolling notice) is cut by the clip on purpose
        if (!Box.Screen.Holds(text) && !InClip(l))
        {
            yield return $"runs off the screen at {text}";
        }
        // the picture it is written on: the nearest picture above it in the tree that holds its
        // anchor, or a smaller one beside it (a plate under a caption) that does and is drawn under it
        var anchor = LocalBox(l).Center;
        Drawn? frame = null;
        var order = l.DrawOrder;
        for (var o = l.Object.Parent; o is not null && frame is null; o = o.Parent)
        {
            // a caption hung beside its icon (under a tab's picture) is not written on it
            frame = drawn.Find(d => d.Widget.Object == o && IsPlate(d.Widget) && !IsBackdrop(d) && d.Whole.Contains(anchor)
                && (modal is not { } m0 || d.Order >= m0));
        }
        foreach (var d in drawn)
        {
            if (d.Order >= order || (modal is { } m && d.Order < m) || !IsPlate(d.Widget) || IsBackdrop(d) || !d.Whole.Contains(anchor)
                || d.Widget.Object.Parent != l.Object.Parent)
            {
                continue;
            }
            if (frame is null || d.Whole.Width * d.Whole.Height < frame.Whole.Width * frame.Whole.Height)
            {
                frame = d;
            }
        }
        if (frame is not null && !frame.Whole.Holds(text))
        {
            yield return $"runs past {What(frame)} {frame.Whole} to {text}";
        }
    }

    // what a text is written on: a plate, a button, a slot (the kit's sliced pictures); a glow or a portrait is no frame
    private static bool IsPlate(Widget w) => w is Sprite { Type: SpriteType.Sliced }
        // a bar's fill (its value, or the trail a drop leaves behind it) is as long as its value, not a frame for the bar's text
        && !(w.Object.Parent?.GetComponent<ProgressBar>() is { } bar && bar.Foreground == w)
        && !(w is Sprite { SpriteName: { } name } && name.StartsWith("kit_bar_fill_", StringComparison.Ordinal));

    private static bool InClip(Widget w)
    {
        for (var p = w.Panel; p is not null; p = p.ParentPanel)
        {
            if (p.Clipping)
            {
                return true;
            }
        }
        return false;
    }

    // a label of a button's own, on it
    private static bool IsCaption(Label l) => l.Object.Parent is { } p && IsControl(p) && p.GetComponent<HitBox>() is not null;

    // ---- names ---------------------------------------------------------------------------------

    private static string What(Drawn d) => d.Widget is Label l ? $"the text '{Short(l)}' at {Name(l.Object)}" : $"the picture {Name(d.Widget.Object)}";

    private static string Short(Label l)
    {
        var t = Markup().Replace(l.Text, "").Replace("\n", "\\n");
        return t.Length > 40 ? t[..40] + "…" : t;
    }

    // the path without the clones' numbering of pooled rows, so that a finding reads the same in each row
    private static string Name(SceneObject o) => o.Path;

    /// <summary>Findings the layout means, each with its reason.</summary>
    private static readonly (Regex Finding, string Why)[] s_meant =
    [
        // the town and the world map are worlds the player drags about under the screen's fixed
        // parts; a house or a world under the HUD is dragged into the open to be tapped
        (new(@"^the control (UI Root/)?[^ ]*/(TownWorld|WorldMapWorld)/"), "a dragged world passes under the HUD"),
        // the DPS change shows for three seconds over the page the change was made on (the
        // inventory's list, a popup's text; not the slot or the number that changed) and takes no touch
        (new(@" by (the picture|the text '.*' at) .*?/DPSChangePanel/"), "the DPS change is shown over what changed"),
        // a fight's moments pass over it and are gone: a hit's number, a pick-up flying out, the boss
        // drop's banner, the boss's and the skill's banners
        (new(@"/(EffectUIParent|ItemGetEffects|GetItemAnchor|BossLabel|BossClearLabel|SkillBanner)[/ ]"), "a moment of the fight"),
        // a broadcast scrolls across the bar over the floor strip for eight seconds, as it is meant to
        (new(@" by the (picture|text '.*' at) .*?/NoticeBar/"), "the notice bar lies over the floor strip"),
        // where the tutorial frames a control with a text on every side of it, its arrow points from
        // over the caption of a button outside the hole (one the step does not ask for), not over a number
        (new(@"^the text '[^']*' at [^ ]*Button/Label is covered by the picture [^ ]*TutorialManager/.*/SelectArrow "), "the tutorial's arrow over a caption outside its hole"),
        // a nine-sliced bar's fill at a small value is narrower than its two rounded ends
        (new(@"/(Foreground|Fill) \(kit_bar_fill_[a-z]+\) is drawn squashed"), "a bar's fill near empty"),
    ];

    private static bool Allowed(string line) => s_meant.Any(m => m.Finding.IsMatch(line));

    /// <summary>
    /// A toast with no popup open rises over the play field for a second and a half and takes no
    /// touch: over the HUD and the dungeons it is meant, as long as it leaves the balances in sight.
    /// Over a popup it covers none of the popup's fixed texts and controls; only a popup that its
    /// list fills from top to bottom leaves it no room, and then it stands over the list's rows,
    /// which scroll, rather than anywhere else.
    /// </summary>
    private static bool IsMeantCover(Widget target, Widget cover)
    {
        if (!IsToast(cover.Object) || PopupManager.instance.ToastsKeepOff.Contains(target))
        {
            return false;
        }
        return PopupManager.instance.PopupOpenCount() == 0 || InClip(target);
    }

    private static bool IsToast(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<ToastPopup>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    [GeneratedRegex(@"\[([0-9A-Fa-f]{6}([0-9A-Fa-f]{2})?|-|s)\]")]
    private static partial Regex Markup();
}
