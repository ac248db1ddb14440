using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The pieces every screen's layout is built from, read as the scene files would show them: the
/// backdrop, the dialog frame in its scaling content (with or without a title ribbon and a close
/// mark), labels and buttons with a caption by text key, tabs, lists, balance lines, portraits,
/// and the sparkles and tweens the effects replay.
/// </summary>
public static class LayoutKit
{
    public const string TitleColor = "FFD21D";
    public const string TextColor = "FFFFFF";
    public const string ButtonTextColor = "3A2410";

    public const string GoldIcon = "ui_main_5";
    public const string MagicStoneIcon = "ui_main_6";

    // ---- the dialog ------------------------------------------------------------------------------

    /// <summary>A tween that waits until the popup plays it, on real time as the toolkit's popups run.</summary>
    public static T Tween<T>(SceneObject o) where T : Tweener, new()
    {
        var t = o.AddComponent<T>();
        t.Enabled = false;
        t.IgnoreTimeScale = true;
        return t;
    }

    /// <summary>A tween that waits until its screen plays it, on the game's scaled time (the main screen's panels).</summary>
    public static T ScaledTween<T>(SceneObject o) where T : Tweener, new()
    {
        var t = o.AddComponent<T>();
        t.Enabled = false;
        return t;
    }

    /// <summary>An arrow's half turn on the game's scaled time, pointing the other way while its panel is folded.</summary>
    public static TweenRotation TurnTween(SceneObject arrow, float duration)
    {
        var turn = ScaledTween<TweenRotation>(arrow);
        turn.From = 0;
        turn.To = 180;
        turn.Duration = duration;
        return turn;
    }

    /// <summary>
    /// "BackgroundPanel" with a full-screen dimming sprite whose alpha a tween fades in. The dim
    /// takes every touch that misses the popup's own widgets, faded in or not: only the top popup
    /// answers, and nothing under it (a popup below, a cell a quick second tap would buy again).
    /// </summary>
    public static Sprite Backdrop(UiBuilder ui, out TweenAlpha fade)
    {
        Sprite backdrop = null!;
        ui.Object("BackgroundPanel").With(b =>
            backdrop = b.Sprite("kit_dim", "BackgroundSprite").Sliced()
                .Size(InputState.ReferenceWidth, InputState.ReferenceHeight).Alpha(0).Depth(0));
        backdrop.Object.AddComponent<HitBox>().FullScreen = true;
        fade = Tween<TweenAlpha>(backdrop.Object);
        return backdrop;
    }

    /// <summary>The scaling "Content" holding the dialog frame, whose alpha a tween fades in.</summary>
    public static Sprite DialogFrame(UiBuilder ui, float width, float height, out TweenScale scale, out TweenAlpha fade, out SceneObject content)
    {
        Sprite frame = null!;
        content = ui.Object("Content").With(c =>
            frame = c.Sprite("kit_popup_frame", "MainBackgroundSprite").Sliced().Size(width, height).Depth(1));
        scale = Tween<TweenScale>(content);
        fade = Tween<TweenAlpha>(frame.Object);
        return frame;
    }

    /// <summary>
    /// A scene popup's own panel, its backdrop and its dialog frame, wired to the popup; the frame
    /// takes the touches on it. Returns the builder of the frame's contents.
    /// </summary>
    public static UiBuilder Dialog(PopupBase popup, SceneObject root, float width, float height)
    {
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = Backdrop(ui, out _);
        var frame = DialogFrame(ui, width, height, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        frame.Object.AddComponent<HitBox>();
        return UiBuilder.Under(frame.Object);
    }

    /// <summary>The dialog with a title ribbon at its top (none for a title key of "").</summary>
    public static UiBuilder Dialog(PopupBase popup, SceneObject root, float width, float height, string titleKey)
    {
        var f = Dialog(popup, root, width, height);
        if (titleKey.Length > 0)
        {
            f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(440, 72).At(0, height / 2 - 36).Depth(2);
            Text(f, "TitleLabel", titleKey, 34, TitleColor, 380, 50, 3).At(0, height / 2 - 32);
        }
        return f;
    }

    /// <summary>The titled dialog with the close mark at its upper right corner, running <paramref name="close"/>.</summary>
    public static UiBuilder Dialog(PopupBase popup, SceneObject root, float width, float height, string titleKey, Action close, out QMButton closeButton)
    {
        var f = Dialog(popup, root, width, height, titleKey);
        closeButton = CloseMark(f, width / 2 - 35, height / 2 - 30, 6).Runs(close);
        return f;
    }

    /// <summary>
    /// The dialog on the popup's own object with the title ribbon at its top and the close mark at
    /// its upper right corner. Returns the builder of the frame's contents, centred on the frame.
    /// </summary>
    public static UiBuilder Frame(PopupBase popup, float width, float height, string titleKey, Action close, out QMLabel title, out QMButton closeButton)
    {
        var f = Dialog(popup, popup.Object, width, height);
        var top = height / 2;
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(480, 72).At(0, top - 44).Depth(2);
        title = Text(f, "TitleLabel", titleKey, 32, TitleColor, 440, 50, 3).At(0, top - 40);
        closeButton = CloseMark(f, width / 2 - 30, top - 30, 4).Runs(close);
        return f;
    }

    /// <summary>Panels inside a popup draw just above it: its depth + 1, its sorting order, its render queue + 10.</summary>
    public static void StackPanels(Panel? popupPanel, params Panel[] children)
    {
        if (popupPanel is null)
        {
            return;
        }
        foreach (var child in children)
        {
            child.Depth = popupPanel.Depth + 1;
            child.SortingOrder = popupPanel.SortingOrder;
            child.RenderQueue = popupPanel.RenderQueue + 10;
        }
    }

    // ---- labels ----------------------------------------------------------------------------------

    /// <summary>A label with the game's label beside it, showing a text key on its first frame (none for "").</summary>
    public static QMLabel Text(UiBuilder ui, string name, string key, int size, string color, float width, float height, int depth)
    {
        var label = ui.Label("", name).FontSize(size).Color(color).Size(width, height).Depth(depth);
        var q = label.Object.AddComponent<QMLabel>();
        q.TextKeyValue = key;
        return q;
    }

    /// <summary>A label by text key (none for "") with the main screen's black outline, aligned as asked.</summary>
    public static QMLabel OutlinedText(UiBuilder ui, string name, string key, int size, string color, float width, float height, int depth,
        TextAlignment align = TextAlignment.Center)
    {
        var label = Text(ui, name, key, size, color, width, height, depth);
        var l = label.GetUILabel();
        l.Alignment = align;
        l.Outline(Color.Black, 2);
        return label;
    }

    /// <summary>A label that takes the language's font on its first frame; the code writes its text.</summary>
    public static Label CodeText(UiBuilder ui, string name, int size, string color, float width, float height, int depth) =>
        Text(ui, name, "", size, color, width, height, depth).GetUILabel();

    /// <summary>A label by text key (none for ""), placed and pinned at a side by its pivot.</summary>
    public static QMLabel Label(UiBuilder ui, string name, string key, int size, string color, float width, float height, int depth,
        float x, float y, Pivot pivot = Pivot.Center, bool markup = true)
    {
        var label = Text(ui, name, key, size, color, width, height, depth).At(x, y);
        var widget = label.GetUILabel();
        widget.Pivot = pivot;
        widget.SupportMarkup = markup;
        return label;
    }

    /// <summary>A balance line: a plate, an icon and the amount beside it, on one line, shrinking to fit.</summary>
    public static QMLabel Balance(UiBuilder ui, string name, string icon, float x, float y)
    {
        ui.Sprite("kit_panel_inner", name + "Back").Sliced().Size(220, 52).At(x, y).Depth(2);
        ui.Sprite(icon, name + "Icon").Size(40, 40).At(x - 85, y).Depth(3);
        // a late game's gold has a dozen digits and more: it must not wrap onto a second line
        return Label(ui, name, "", 26, TextColor, 160, 40, 3, x - 58, y, Pivot.Left).OneLine();
    }

    /// <summary>An amount: its icon at <paramref name="x"/> and its label beside it on one line, shrinking to fit. Returns the icon.</summary>
    public static Sprite Amount(UiBuilder f, string icon, string iconName, string labelName, float x, float y, string color, out QMLabel label)
    {
        var sprite = f.Sprite(icon, iconName).Size(40, 40).At(x, y).Depth(3);
        label = Label(f, labelName, "", 24, color, 220, 36, 3, x + 30, y, Pivot.Left).OneLine();
        return sprite;
    }

    /// <summary>The gold and magic-stone counters on one line at <paramref name="y"/>, each on one line of its own.</summary>
    public static void WalletLine(UiBuilder f, float y, int depth, out QMLabel gold, out QMLabel cash)
    {
        f.Sprite(GoldIcon, "GoldIcon").Size(40, 40).At(-290, y).Depth(depth);
        gold = Label(f, "GoldLabel", "", 24, TitleColor, 240, 36, depth, -262, y, Pivot.Left).OneLine();
        f.Sprite(MagicStoneIcon, "CashIcon").Size(40, 40).At(30, y).Depth(depth);
        cash = Label(f, "CashLabel", "", 24, TextColor, 240, 36, depth, 58, y, Pivot.Left).OneLine();
    }

    // ---- buttons ---------------------------------------------------------------------------------

    /// <summary>A sliced button of the kit with a caption by key; <paramref name="no"/> marks a close or "no" button.</summary>
    public static QMButton Button(UiBuilder ui, string sprite, string name, string captionKey, float width, float height, int depth,
        out QMLabel caption, bool no = false)
    {
        var s = ui.Sprite(sprite, name).Sliced().Size(width, height).Depth(depth);
        s.Object.AddComponent<HitBox>();
        var button = s.Object.AddComponent<QMButton>();
        button.NoButtonFlag = no;
        caption = Text(UiBuilder.Under(s.Object), "Label", captionKey, 30, ButtonTextColor, width - 20, height - 16, depth + 1);
        // a caption too long for its button shrinks rather than breaking inside a word ("レベルアッ" over "プ")
        caption.GetUILabel().KeepWordsWhole = true;
        return button;
    }

    /// <summary>
    /// A sliced kit button with a caption by key at a place, whose click runs an action; one in a
    /// list passes a drag on to the list (<paramref name="drag"/>).
    /// </summary>
    public static QMButton Button(UiBuilder ui, string sprite, string name, string captionKey, float width, float height, int depth,
        float x, float y, Action click, bool drag = false, int captionSize = 30)
    {
        var button = Button(ui, sprite, name, captionKey, width, height, depth, out var caption).At(x, y).Runs(click);
        if (captionSize != 30)
        {
            caption.GetUILabel().FontSize(captionSize);
        }
        if (drag)
        {
            button.Object.AddComponent<ScrollDrag>();
        }
        return button;
    }

    /// <summary>A button with a caption by key above a price: an icon and the price's label.</summary>
    public static QMButton PriceButton(UiBuilder ui, string sprite, string name, string captionKey, string icon, float x, float y,
        Action click, out QMLabel price, out Sprite iconSprite, float width = 240, float height = 110)
    {
        var button = Button(ui, sprite, name, captionKey, width, height, 3, out var caption).At(x, y).Runs(click);
        caption.Object.At(0, 22);
        caption.GetUILabel().Height = 40;
        var b = UiBuilder.Under(button.Object);
        iconSprite = b.Sprite(icon, "PriceIcon").Size(40, 40).At(-width / 2 + 50, -22).Depth(5);
        price = Label(b, "PriceLabel", "", 28, ButtonTextColor, width - 90, 40, 5, -width / 2 + 78, -22, Pivot.Left);
        return button;
    }

    /// <summary>A touchable game button (sound and press animation) on a picture, with an action: the main screen's.</summary>
    public static QMButton IconButton(UiBuilder ui, string sprite, string name, float x, float y, Action action, float size = 84, int depth = 4)
    {
        var s = ui.Sprite(sprite, name).Size(size, size).At(x, y).Depth(depth);
        s.Object.AddComponent<HitBox>();
        return s.Object.AddComponent<QMButton>().Runs(action);
    }

    /// <summary>A small badge at a button's upper right corner, hidden until its news comes.</summary>
    public static SceneObject Badge(UiBuilder ui, string name, float x = 30, float y = 30, string sprite = "kit_badge_red") =>
        ui.Sprite(sprite, name).Size(30, 30).At(x, y).Depth(8).Active(false).Object;

    /// <summary>The round close mark of the kit (plays the back sound).</summary>
    public static QMButton CloseMark(UiBuilder ui, float x, float y, int depth)
    {
        var s = ui.Sprite("kit_button_close", "CloseButton").At(x, y).Depth(depth);
        s.Object.AddComponent<HitBox>();
        var button = s.Object.AddComponent<QMButton>();
        button.NoButtonFlag = true;
        return button;
    }

    /// <summary>Adds a click action and returns the button.</summary>
    public static T Runs<T>(this T button, Action action) where T : Button
    {
        button.AddClick(action);
        return button;
    }

    /// <summary>Marks a button that pays, which takes one click of a double click (<see cref="QMButton.Pays"/>); returns it.</summary>
    public static T Paying<T>(this T button) where T : QMButton
    {
        button.Pays = true;
        return button;
    }

    /// <summary>A switch: a box whose tick shows while it is on, and its caption. Returns the tick.</summary>
    public static SceneObject CheckBox(UiBuilder ui, string captionKey, float x, float y, Action click, out QMLabel caption)
    {
        var box = ui.Sprite("kit_panel_inner", "AllCheckButton").Sliced().Size(56, 56).At(x, y).Depth(3);
        box.Object.AddComponent<HitBox>();
        box.Object.AddComponent<QMButton>().Runs(click);
        var tick = UiBuilder.Under(box.Object).Sprite("kit_check", "CheckSprite").Size(48, 48).Depth(4).Active(false);
        caption = Label(ui, "DisassembleAllCheckLabel", captionKey, 24, TextColor, 360, 48, 3, x + 44, y, Pivot.Left);
        return tick.Object;
    }

    /// <summary>A tab of a group: grey, yellow while on; <paramref name="selected"/> runs when a tap turns it on.</summary>
    public static Toggle Tab(UiBuilder ui, string name, string captionKey, float width, float height, int group, int depth, Action selected, int lines = 2)
    {
        var back = ui.Toggle("kit_button_grey", "kit_button_yellow", name, group).Sliced().Size(width, height).Depth(depth);
        var toggle = back.Object.GetComponent<Toggle>()!;
        if (toggle.Checkmark is Sprite check)
        {
            check.Type = SpriteType.Sliced;
            check.SetSize(width, height);
        }
        // a caption too long for one line shrinks rather than breaking inside a word
        var caption = Text(UiBuilder.Under(back.Object), "Label", captionKey, 22, ButtonTextColor, width - 12, height - 10, depth + 2);
        caption.GetUILabel().MaxLineCount = lines;
        caption.GetUILabel().KeepWordsWhole = true;
        toggle.OnChange.Add(t =>
        {
            if (t.Value)
            {
                selected();
            }
        });
        return toggle;
    }

    // ---- lists and pictures ----------------------------------------------------------------------

    /// <summary>A vertical list in a clip: the scroll view's own object is the content that moves, its grid at the top.</summary>
    public static ScrollView List(UiBuilder ui, string name, float width, float height, float x, float y, float rowHeight, out Grid grid)
    {
        var view = ui.ScrollView(name, width, height).At(x, y);
        var list = UiBuilder.Under(view.Object);
        grid = list.Grid("Grid").At(0, height / 2 - rowHeight / 2);
        grid.Pivot = Pivot.Top;
        grid.MaxPerLine = 1;
        return view;
    }

    /// <summary>A hero or job portrait with its grade frame ("star1" to "star5") around it.</summary>
    public static Sprite Portrait(UiBuilder ui, string name, float x, float y, float size, int depth, out Sprite grade)
    {
        var portrait = ui.Sprite("1", name).Atlas("Hero").Size(size, size).At(x, y).Depth(depth);
        grade = ui.Sprite("star1", name + "Grade").Atlas("Main").Sliced(fillCenter: false).Size(size + 12, size + 12).At(x, y).Depth(depth + 1);
        return portrait;
    }

    // ---- effects ---------------------------------------------------------------------------------

    /// <summary>
    /// Sparkles that wait to be restarted: one burst of <paramref name="count"/>, or a steady
    /// trickle while shown when <paramref name="loop"/>.
    /// </summary>
    public static ParticleSystem Sparkles(UiBuilder ui, string name, Color color, int count, int depth, bool loop = false,
        float speedMin = 60, float speedMax = 160)
    {
        var ps = ui.Particles("kit_sparkle", name).Depth(depth);
        ps.PlayOnAwake = loop;
        ps.Loop = loop;
        ps.EmissionRate = loop ? 6 : 0;
        ps.Duration = 0.6f;
        if (!loop)
        {
            ps.Bursts.Add(new ParticleBurst(0, count));
        }
        ps.StartLifetime = new FloatRange(0.3f, 0.8f);
        ps.StartSpeed = new FloatRange(speedMin, speedMax);
        ps.StartSize = new FloatRange(10, 24);
        ps.StartColor = color;
        ps.ColorOverLifetime = ColorGradient.FromTo(Color.White, color.WithAlpha(0));
        return ps;
    }

    /// <summary>Plays a tween again from the start of its direction.</summary>
    public static void Replay(Tweener? t, bool forward = true)
    {
        if (t is null)
        {
            return;
        }
        t.Play(forward);
        t.ResetToBeginning();
    }

    /// <summary>Shows a particle system and starts it over.</summary>
    public static void Restart(ParticleSystem? ps)
    {
        if (ps is null)
        {
            return;
        }
        ps.Object.SetActive(true);
        ps.Restart();
    }
}
