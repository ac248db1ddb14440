using System.Globalization;
using System.Numerics;

namespace Vornish.Engine.Demo;

/// <summary>
/// The toolkit's show room: labels in the five languages with colour runs, a 9-slice panel,
/// buttons, a toggle group, a slider, a scroll view of 50 rows and a particle burst on every click.
/// The back key writes what the widgets hold to the log (the window test drives them through the
/// X server and reads it there).
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Where each language's label starts (left edge, baseline row centre), in reference pixels; the window test looks there.</summary>
    public static readonly (string Language, Vector2 LeftCenter)[] LanguageLabels =
    [
        ("ko", new Vector2(-300, 520)),
        ("en", new Vector2(-300, 470)),
        ("ja", new Vector2(-300, 420)),
        ("zh-Hant", new Vector2(-300, 370)),
        ("zh-Hans", new Vector2(-300, 320)),
    ];

    public const int LanguageFontSize = 30;

    // the fonts of the content the gallery is shown with: the Japanese line in the CJK face, the others in the Korean/Latin one
    private const string LatinHangulFont = "Font/NanumGothicExtraBold";
    private const string CjkFont = "Font/NotoSansCJK";

    private static readonly string[] s_texts =
    [
        "한국어: [FFD21D]용사님[-], 안녕하세요!",
        "English: [00FF00]Hello[-], [s]brave[-] hero",
        "日本語: [FF8080]こんにちは[-]、勇者さま",
        "繁體中文: [80C0FF]你好[-]，勇者們 ▲",
        "简体中文: [FFA040]你好[-]，勇者们 ▼ ∞",
    ];

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        GalleryAtlas.Create(world);
        var root = UiRoot.Create(world);
        var ui = UiBuilder.Under(root);
        ParticleSystem burst = null!;

        ui.Panel("Gallery").With(p =>
        {
            // the backdrop takes every click that nothing else takes, for a burst where it landed
            p.Sprite("white", "Backdrop").Atlas(GalleryAtlas.Name).Size(InputState.ReferenceWidth, InputState.ReferenceHeight).Color("141622").Depth(0)
                .OnClick(_ => Burst(world, burst, world.Input.PointerPosition));
            // pictures keep to depths 0-4 and text to 6, so the screen draws in few batches
            p.Label("Toolkit gallery", "Title").At(0, 600).FontSize(40).Overflow(TextOverflow.ResizeFreely)
                .Outline(new Color(0.1f, 0.1f, 0.3f), 2).Depth(6);

            p.Sprite("panel", "LanguagePanel").Atlas(GalleryAtlas.Name).Sliced().At(0, 420).Size(660, 300).Depth(1);
            for (var i = 0; i < s_texts.Length; i++)
            {
                var (lang, at) = LanguageLabels[i];
                p.Label(s_texts[i], "Label_" + lang).At(at.X, at.Y).Pivot(Pivot.Left).FontSize(LanguageFontSize)
                    .Font(lang == "ja" ? CjkFont : LatinHangulFont)
                    .Overflow(TextOverflow.ResizeFreely).Depth(6);
            }

            Label counter = null!;
            p.Button("button", "CountButton").Atlas(GalleryAtlas.Name).Sliced().At(-200, 200).Size(200, 70).Depth(2)
                .With(b => b.Label("Tap me", "Caption").FontSize(26).Overflow(TextOverflow.ResizeFreely).Depth(6))
                .OnClick(sender =>
                {
                    var n = int.Parse(counter.Text, CultureInfo.InvariantCulture) + 1;
                    counter.Text = n.ToString(CultureInfo.InvariantCulture);
                    Burst(world, burst, Screen(sender));
                });
            p.Label("0", "Count").At(-60, 200).FontSize(30).Pivot(Pivot.Left).Overflow(TextOverflow.ResizeFreely).Depth(6).Ref(out counter);
            p.Button("button", "DisabledButton").Atlas(GalleryAtlas.Name).Sliced().At(200, 200).Size(200, 70).Depth(2)
                .With(b => b.Label("Disabled", "Caption").FontSize(26).Overflow(TextOverflow.ResizeFreely).Depth(6))
                .Ref(out Button disabled);
            disabled.IsEnabled = false;

            for (var i = 0; i < 3; i++)
            {
                var x = -220 + i * 180;
                p.Toggle("toggle", "check", "Toggle" + (char)('A' + i), group: 1, on: i == 0).Atlas(GalleryAtlas.Name).At(x, 100).Depth(2)
                    .With(t => t.Label(((char)('A' + i)).ToString(), "Caption").At(40, 0).Pivot(Pivot.Left).FontSize(26)
                        .Overflow(TextOverflow.ResizeFreely).Depth(6));
            }

            Label value = null!;
            p.Slider("bar_back", "bar_fore", "thumb", 440, 24, "Slider").Atlas(GalleryAtlas.Name).At(-60, 10).Depth(2)
                .Ref(out Slider slider);
            p.Label("100%", "SliderValue").At(200, 10).Pivot(Pivot.Left).FontSize(26).Overflow(TextOverflow.ResizeFreely).Depth(6).Ref(out value);
            slider.OnChange.Add(v => value.Text = ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + "%");
            slider.Value = 0.6f;

            var frame = p.Sprite("panel", "ListFrame").Atlas(GalleryAtlas.Name).Sliced().At(0, -330).Size(660, 460).Depth(1).HitBox();
            p.ScrollView("List", 620, 420).At(0, -330).Depth(1).Ref(out ScrollView rows).With(list =>
                list.Grid("Grid").At(0, 180).Cell(620, 64).Columns(1).With(g =>
                {
                    for (var i = 0; i < 50; i++)
                    {
                        var row = i + 1;
                        g.Sprite("row", "Row" + row.ToString("00", CultureInfo.InvariantCulture)).Atlas(GalleryAtlas.Name).Sliced()
                            .Size(600, 56).Depth(2).DragScroll()
                            .OnClick(o => Burst(world, burst, Screen(o)))
                            .With(r => r.Label($"Row {row}  [FFD21D]★ {row * 10}[-]", "Caption").At(-280, 0).Pivot(Pivot.Left)
                                .FontSize(26).Overflow(TextOverflow.ResizeFreely).Depth(6));
                    }
                }));

            // the frame under the rows takes the finger and the wheel between them too: the list
            // scrolls from anywhere on it
            frame.Object.AddComponent(new ScrollDrag { ScrollView = rows });

            root.AddComponent(new StateReport(counter, value, rows));

            // the burst has a panel of its own, above the list's
            burst = UiBuilder.Under(p.Panel("Effects").Depth(2).Object).Particles("spark", "Burst");
            burst.Atlas = GalleryAtlas.Name;
            burst.PlayOnAwake = false;
            burst.Loop = false;
            burst.EmissionRate = 0;
            burst.Bursts.Add(new ParticleBurst(0, 40));
            burst.StartLifetime = new FloatRange(0.4f, 0.9f);
            burst.StartSpeed = new FloatRange(120, 360);
            burst.StartSize = new FloatRange(10, 26);
            burst.Gravity = new Vector2(0, -500);
            burst.ColorOverLifetime = ColorGradient.FromTo(Color.White, new Color(1, 0.5f, 0.1f, 0));
            burst.Seed = 7;
        });
    }

    /// <summary>
    /// The line the back key writes: "gallery: count 1, slider 85%, list 212"; also "gallery: paused" and
    /// "gallery: resumed", and "gallery: list held at 212" in each frame that a drag moved the list.
    /// </summary>
    public const string ReportPrefix = "gallery: ";

    private sealed class StateReport(Label counter, Label slider, ScrollView list) : Component
    {
        private float _heldAt = float.NaN;

        protected override void Start() => Log.Info(ReportPrefix + "shown");

        protected override void OnApplicationPause(bool paused) => Log.Info(ReportPrefix + (paused ? "paused" : "resumed"));

        protected override void Update()
        {
            var at = list.Object.LocalPosition.Y;
            if (list.IsDragging && at != _heldAt)
            {
                _heldAt = at;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"{ReportPrefix}list held at {at:0}"));
            }
            if (World.Input.TryUseBackKey())
            {
                var y = list.Object.LocalPosition.Y;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"{ReportPrefix}count {counter.Text}, slider {slider.Text}, list {y:0}"));
            }
        }
    }

    private static Vector2 Screen(SceneObject o)
    {
        var p = o.Position;
        return new Vector2(p.X, p.Y) / InputState.WorldUnitsPerPixel;
    }

    private static void Burst(World world, ParticleSystem burst, Vector2 referencePoint)
    {
        // the burst lives under the UI root, whose local space is reference pixels
        burst.Object.LocalPosition = new Vector3(referencePoint, 0);
        burst.StartColor = Color.Lerp(new Color(1, 0.9f, 0.3f), new Color(0.5f, 0.8f, 1f), world.Platform.Random.Value);
        burst.Restart();
    }
}
