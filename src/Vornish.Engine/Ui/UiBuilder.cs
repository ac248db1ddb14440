using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// Builds widget trees in code, so that a popup's tree reads like its scene file. Each call makes
/// one child object of <see cref="Parent"/> and returns its main component for the fluent setters
/// of <see cref="UiLayout"/>; <c>With</c> builds a widget's children. The first argument is what
/// the widget shows (a sprite name, a text); the optional second is the object's name, which
/// otherwise comes from the first ("Label" for labels). Panels, grids and scroll views take only
/// a name.
/// <code>
/// var ui = UiBuilder.Under(popupObject);
/// ui.Panel("ShopPopup").Depth(50).RenderQueue(3550).SortingOrder(15).With(p =>
/// {
///     p.Sprite("ui_main_5", "MainBackground").Sliced().Size(684, 1000).Depth(1);
///     p.Label("", "GoldLabel").At(-200, 440).FontSize(30).Color("FFD21D").Depth(3).Ref(out GoldLabel);
///     p.Button("ui_close", "CloseButton").At(300, 450).Depth(4).OnClick(ClosePopup);
///     p.ScrollView("ItemList", 620, 700).At(0, -40).Depth(51).With(list =>
///         list.Grid("Grid").Cell(620, 98).Columns(1).Ref(out ItemGrid));
/// });
/// </code>
/// </summary>
public readonly struct UiBuilder
{
    private UiBuilder(SceneObject parent) => Parent = parent;

    public SceneObject Parent { get; }

    /// <summary>A builder that makes children of <paramref name="parent"/> (in a world or a detached template).</summary>
    public static UiBuilder Under(SceneObject parent) => new(parent ?? throw new ArgumentNullException(nameof(parent)));

    /// <summary>A plain child object (a group to position or switch on and off).</summary>
    public SceneObject Object(string name)
    {
        var o = new SceneObject(name);
        o.SetParent(Parent, false);
        return o;
    }

    /// <summary>A child object with one component of a type.</summary>
    public T Add<T>(string name) where T : Component, new() => Object(name).AddComponent<T>();

    /// <summary>A plain widget: a container, a touch area (add <c>HitBox()</c>) or a size to measure.</summary>
    public Widget Widget(string name, float width = 100, float height = 100)
    {
        var w = Add<Widget>(name);
        w.SetSize(width, height);
        return w;
    }

    /// <summary>A full-screen widget that swallows every touch beneath its draw order.</summary>
    public Widget Blocker(string name = "TouchBlocking")
    {
        var w = Widget(name, InputState.ReferenceWidth, InputState.ReferenceHeight);
        w.Object.AddComponent<HitBox>().FullScreen = true;
        return w;
    }

    public Panel Panel(string name) => Add<Panel>(name);

    /// <summary>A sprite at its picture's size (found by name alone unless an atlas is set with <c>Atlas()</c>).</summary>
    public Sprite Sprite(string sprite, string? name = null)
    {
        var s = Add<Sprite>(name ?? sprite);
        s.SizeFromPicture = true;
        s.SpriteName = sprite;
        return s;
    }

    /// <summary>A sprite that covers the screen keeping its aspect ratio (a background picture).</summary>
    public BackgroundSprite Background(string sprite, string? atlas = null, string? name = null)
    {
        var s = Add<BackgroundSprite>(name ?? sprite);
        s.Atlas = atlas;
        s.SpriteName = sprite;
        return s;
    }

    /// <summary>A whole picture by asset path, at its size.</summary>
    public TextureWidget Texture(string path, string? name = null)
    {
        var t = Add<TextureWidget>(name ?? System.IO.Path.GetFileName(path));
        t.SizeFromPicture = true;
        t.TexturePath = path;
        return t;
    }

    public Label Label(string text, string? name = null)
    {
        var l = Add<Label>(name ?? "Label");
        l.Text = text;
        return l;
    }

    /// <summary>A sprite that is a button (with its hit box); add actions with <c>OnClick</c>.</summary>
    public Sprite Button(string sprite, string? name = null)
    {
        var s = Sprite(sprite, name);
        s.Object.AddComponent<HitBox>();
        s.Object.AddComponent<Button>();
        return s;
    }

    /// <summary>A toggle: its background sprite (touchable) with a "Checkmark" sprite above it that shows while it is on.</summary>
    public Sprite Toggle(string background, string checkmark, string? name = null, int group = 0, bool on = false)
    {
        var s = Sprite(background, name);
        s.Object.AddComponent<HitBox>();
        var check = UiBuilder.Under(s.Object).Sprite(checkmark, "Checkmark");
        check.Depth = s.Depth + 1;
        var t = s.Object.AddComponent<Toggle>();
        t.Group = group;
        t.Checkmark = check;
        t.Set(on, false);
        return s;
    }

    /// <summary>
    /// A bar: a background sprite with a "Foreground" sprite over it, both sliced to the size; the
    /// foreground grows from the left (or fills, when <paramref name="filled"/>).
    /// </summary>
    public Sprite ProgressBar(string background, string foreground, float width, float height, string? name = null, bool filled = false) =>
        Bar<ProgressBar>(background, foreground, width, height, name ?? "ProgressBar", filled);

    /// <summary>A bar the finger can set, with an optional "Thumb" sprite that follows the value.</summary>
    public Sprite Slider(string background, string foreground, string? thumb, float width, float height, string? name = null, bool filled = false)
    {
        var s = Bar<Slider>(background, foreground, width, height, name ?? "Slider", filled);
        s.Object.AddComponent<HitBox>();
        var slider = s.Object.GetComponent<Slider>()!;
        if (thumb is not null)
        {
            var t = UiBuilder.Under(s.Object).Sprite(thumb, "Thumb");
            t.Depth = s.Depth + 2;
            slider.Thumb = t;
        }
        return s;
    }

    private Sprite Bar<T>(string background, string foreground, float width, float height, string name, bool filled) where T : ProgressBar, new()
    {
        var back = Add<Sprite>(name);
        back.SpriteName = background;
        back.Type = SpriteType.Sliced;
        back.SetSize(width, height);
        var fore = UiBuilder.Under(back.Object).Add<Sprite>("Foreground");
        fore.SpriteName = foreground;
        fore.SetSize(width, height);
        fore.Depth = 1;
        if (filled)
        {
            fore.Type = SpriteType.Filled;
        }
        else
        {
            fore.Type = SpriteType.Sliced;
            fore.Pivot = Engine.Pivot.Left;
            fore.Object.LocalPosition = new Vector3(-(int)width * 0.5f, 0, 0);
        }
        var bar = back.Object.AddComponent<T>();
        bar.Foreground = fore;
        bar.FullSize = new Vector2((int)width, (int)height);
        return back;
    }

    /// <summary>A grid that lays its children out in cells.</summary>
    public Grid Grid(string name) => Add<Grid>(name);

    public Table Table(string name) => Add<Table>(name);

    /// <summary>A clipping panel of the given size that drags its content; build the content with <c>With</c>.</summary>
    public ScrollView ScrollView(string name, float clipWidth, float clipHeight, ScrollMovement movement = ScrollMovement.Vertical)
    {
        var o = Object(name);
        var panel = o.AddComponent<Panel>();
        panel.SetClip(0, 0, clipWidth, clipHeight);
        var sv = o.AddComponent<ScrollView>();
        sv.Movement = movement;
        return sv;
    }

    /// <summary>A text field: a label showing the placeholder until the player types (touchable).</summary>
    public Label Input(string placeholder, string? name = null)
    {
        var l = Label(placeholder, name ?? "Input");
        l.Object.AddComponent<HitBox>();
        var field = l.Object.AddComponent<InputField>();
        field.Label = l;
        field.Placeholder = placeholder;
        return l;
    }

    /// <summary>A particle system (playing on creation unless told otherwise), drawing a sprite or flat squares.</summary>
    public ParticleSystem Particles(string? sprite = null, string name = "Particles")
    {
        var p = Add<ParticleSystem>(name);
        p.SpriteName = sprite;
        return p;
    }

    public Trail Trail(string? sprite = null, string name = "Trail")
    {
        var t = Add<Trail>(name);
        t.SpriteName = sprite;
        return t;
    }
}
