using Vornish.Engine;

namespace QMPopup;

/// <summary>
/// The pieces the popups' layouts share, read as the scene files would show them: the backdrop,
/// the dialog frame in its scaling content, and buttons with a caption by text key.
/// </summary>
public static class PopupKit
{
    public const string TitleColor = "FFD21D";
    public const string TextColor = "FFFFFF";
    public const string ButtonTextColor = "3A2410";

    /// <summary>A tween that waits until the popup plays it, on real time as the toolkit's popups run.</summary>
    public static T Tween<T>(SceneObject o) where T : Tweener, new()
    {
        var t = o.AddComponent<T>();
        t.Enabled = false;
        t.IgnoreTimeScale = true;
        return t;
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

    /// <summary>A label with the game's label beside it, showing a text key on its first frame (none for "").</summary>
    public static QMLabel Text(UiBuilder ui, string name, string key, int size, string color, float width, float height, int depth)
    {
        var label = ui.Label("", name).FontSize(size).Color(color).Size(width, height).Depth(depth);
        var q = label.Object.AddComponent<QMLabel>();
        q.TextKeyValue = key;
        return q;
    }

    /// <summary>A sliced button of the kit with a caption by key; <paramref name="no"/> marks a close or "no" button.</summary>
    public static QMButton Button(UiBuilder ui, string sprite, string name, string captionKey, float width, float height, int depth,
        out QMLabel caption, bool no = false)
    {
        var s = ui.Sprite(sprite, name).Sliced().Size(width, height).Depth(depth);
        s.Object.AddComponent<HitBox>();
        var button = s.Object.AddComponent<QMButton>();
        button.NoButtonFlag = no;
        caption = Text(UiBuilder.Under(s.Object), "Label", captionKey, 30, ButtonTextColor, width - 20, height - 16, depth + 1);
        return button;
    }

    /// <summary>The round close mark of the kit (plays the back sound).</summary>
    public static QMButton CloseMark(UiBuilder ui, float x, float y, int depth)
    {
        var s = ui.Sprite("kit_button_close", "CloseButton").At(x, y).Depth(depth);
        s.Object.AddComponent<HitBox>();
        var button = s.Object.AddComponent<QMButton>();
        button.NoButtonFlag = true;
        return button;
    }
}

/// <summary>Fluent click actions on the kit's buttons.</summary>
public static class ButtonLayout
{
    /// <summary>Adds a click action and returns the button.</summary>
    public static T Runs<T>(this T button, Action action) where T : Button
    {
        button.AddClick(action);
        return button;
    }
}
