using System.Globalization;
using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Framework.Effects;

/// <summary>
/// The effect templates the pools are filled from, read as their scene files would show them:
/// particle systems, labels and the tweens that fade and move them.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// The widest a hit's number is drawn, in screen pixels: the room over the monster between the
    /// side columns (the assist buttons on the left, the menu strip on the right), less a margin.
    /// </summary>
    public const float NumberRoom = 480;

    /// <summary>The scale the numbers are shown at over the monster.</summary>
    public const float NumberScale = 1.5f;

    /// <summary>The damage number's box: at the shown scale, the room it has.</summary>
    public const float DamageLabelWidth = NumberRoom / NumberScale;

    /// <summary>A critical number lands from this many times its size.</summary>
    public const float CriticalLanding = 2f;

    public const string NormalDamagePath = "Prefab/Effect/NormalDamageEffectLabel";
    public const string TextEffectPath = "Prefab/Effect/TextEffectLabel";
    public const string CriticalDamagePath = "Prefab/Effect/CriticalDamageEffectLabel";
    public const string MoveDamagePath = "Prefab/Effect/MoveDamageEffectLabel";
    public const string DoubleAttackPath = "Prefab/Effect/DoubleAttack";
    public const string TripleAttackPath = "Prefab/Effect/TripleAttack";
    public const string TownUpPath = "Prefab/Effect/TownUpEffect";

    private static readonly Color[] s_slashColors =
    [
        new(1f, 0.95f, 0.8f), new(0.7f, 0.9f, 1f), new(1f, 0.7f, 0.35f), new(0.85f, 0.6f, 1f),
    ];

    public static string SwordSlashPath(EffectType type) =>
        "Prefab/Effect/SwordSlash" + ((int)type + 1).ToString(CultureInfo.InvariantCulture);

    public static void Register(TemplateRegistry t)
    {
        FrameworkTemplates.Add(t, EffectManager.HolderPath, static root => root.AddComponent<ParticleEffectObject>());
        for (var type = EffectType.SwordSlash1; type <= EffectType.SwordSlash4; type++)
        {
            var color = s_slashColors[(int)type];
            var spread = 30f + 20f * (int)type;
            FrameworkTemplates.Add(t, SwordSlashPath(type), root => Slash(root, color, spread));
        }
        FrameworkTemplates.Add(t, NormalDamagePath, static root => DamageLabel(root, "FFFFFF", 34, critical: false));
        FrameworkTemplates.Add(t, TextEffectPath, static root => DamageLabel(root, "8CF0FF", 30, critical: false));
        FrameworkTemplates.Add(t, CriticalDamagePath, static root => DamageLabel(root, "FF5A28", 44, critical: true));
        FrameworkTemplates.Add(t, MoveDamagePath, MoveLabel);
        FrameworkTemplates.Add(t, DoubleAttackPath, static root => AttackBurst(root, new Color(1f, 0.85f, 0.3f), 24));
        FrameworkTemplates.Add(t, TripleAttackPath, static root => AttackBurst(root, new Color(1f, 0.45f, 0.2f), 36));
        FrameworkTemplates.Add(t, TownUpPath, TownUp);
    }

    private static ParticleSystem Particles(UiBuilder ui, string name)
    {
        var ps = ui.Particles("kit_sparkle", name).Depth(20);
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.EmissionRate = 0;
        return ps;
    }

    // a quick fan of streaks across the target
    private static void Slash(SceneObject root, Color color, float spread)
    {
        var ps = Particles(UiBuilder.Under(root), "Slash");
        ps.Duration = 0.3f;
        ps.Bursts.Add(new ParticleBurst(0, 18));
        ps.StartLifetime = new FloatRange(0.15f, 0.3f);
        ps.StartSpeed = new FloatRange(500, 900);
        ps.StartSize = new FloatRange(10, 22);
        ps.Direction = -35f;
        ps.Spread = spread;
        ps.StartColor = color;
        ps.ColorOverLifetime = ColorGradient.FromTo(Color.White, color.WithAlpha(0));
    }

    private static void AttackBurst(SceneObject root, Color color, int count)
    {
        root.AddComponent<EffectScript>();
        var ps = Particles(UiBuilder.Under(root), "Burst");
        ps.Duration = 0.5f;
        ps.Bursts.Add(new ParticleBurst(0, count));
        ps.StartLifetime = new FloatRange(0.3f, 0.6f);
        ps.StartSpeed = new FloatRange(150, 400);
        ps.StartSize = new FloatRange(12, 26);
        ps.StartColor = color;
        ps.ColorOverLifetime = ColorGradient.FromTo(Color.White, color.WithAlpha(0));
    }

    // the number rises and fades; a critical one lands from large instead. It is shown at one and
    // a half times its size over the monster: a late game's hit of quadrillions shrinks to the room
    // between the side columns instead of running under them
    private static void DamageLabel(SceneObject root, string color, int size, bool critical)
    {
        var effect = root.AddComponent<NormalDamageEffect>();
        var label = UiBuilder.Under(root).Label("", "DamageLabel").FontSize(size).Color(color)
            .Size(DamageLabelWidth, size + 16).MaxLines(1).Overflow(TextOverflow.ShrinkContent).Outline(Color.Black, 2).Depth(30);
        label.ReserveText(LabelText.LongestNumber);
        effect.mDamageLabel = label;
        var fade = Tween<TweenAlpha>(label.Object, scaled: true);
        fade.From = 1;
        fade.To = 0;
        fade.Duration = 0.4f;
        fade.Delay = 0.4f;
        effect.mDamageLabelTA = fade;
        var rise = Tween<TweenPosition>(label.Object, scaled: true);
        rise.From = Vector3.Zero;
        rise.To = new Vector3(0, 60, 0);
        rise.Duration = 0.8f;
        effect.mDamageLabelTP = rise;
        if (critical)
        {
            var land = Tween<TweenScale>(label.Object, scaled: true);
            land.From = new Vector3(CriticalLanding, CriticalLanding, 1f);
            land.To = Vector3.One;
            land.Duration = 0.2f;
            land.Method = TweenMethod.EaseOut;
            effect.mDamageLabelTS = land;
        }
    }

    private static void MoveLabel(SceneObject root)
    {
        var effect = root.AddComponent<MoveDamageEffect>();
        // a box of the room it has, as the rising numbers have: it drifts only as far as the room lets it
        var label = UiBuilder.Under(root).Label("", "DamageLabel").FontSize(32).Color("FFFFFF")
            .Size(DamageLabelWidth, 48).MaxLines(1).Overflow(TextOverflow.ShrinkContent).Outline(Color.Black, 2).Depth(30);
        label.ReserveText(LabelText.LongestNumber);
        effect.mDamageLabel = label;
        var fade = Tween<TweenAlpha>(label.Object, scaled: false);
        fade.From = 1;
        fade.To = 0;
        fade.Duration = 0.3f;
        fade.Delay = 0.3f;
        effect.mDamageLabelTA = fade;
        effect.mDamageLabelTS = Tween<TweenScale>(label.Object, scaled: false);
    }

    internal static void TownUp(SceneObject root)
    {
        var effect = root.AddComponent<ParticleLabelScript>();
        var ui = UiBuilder.Under(root);
        var ps = Particles(ui, "Particles");
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0, 40));
        ps.StartLifetime = new FloatRange(0.6f, 1.2f);
        ps.StartSpeed = new FloatRange(120, 360);
        ps.StartSize = new FloatRange(14, 30);
        ps.Gravity = new Vector2(0, -300);
        ps.StartColor = new Color(1f, 0.85f, 0.3f);
        ps.ColorOverLifetime = ColorGradient.FromTo(Color.White, new Color(1f, 0.6f, 0.1f, 0));
        effect.mParticle = ps;
        var caption = LayoutKit.Text(ui, "Caption", "", 40, LayoutKit.TitleColor, 600, 60, 31);
        caption.GetUILabel().Effect = LabelEffect.Outline;
        caption.GetUILabel().EffectDistance = new Vector2(2, 2);
        effect.mLabel = caption;
        var fade = Tween<TweenAlpha>(caption.Object, scaled: false);
        fade.From = 1;
        fade.To = 0;
        fade.Duration = 0.5f;
        fade.Delay = 1.2f;
        effect.mTweenAlpha = fade;
        var rise = Tween<TweenPosition>(caption.Object, scaled: false);
        rise.From = Vector3.Zero;
        rise.To = new Vector3(0, 80, 0);
        rise.Duration = 1.7f;
        effect.mTweenPosition = rise;
        var pop = Tween<TweenScale>(caption.Object, scaled: false);
        pop.From = new Vector3(0.5f, 0.5f, 1f);
        pop.To = Vector3.One;
        pop.Duration = 0.25f;
        pop.Method = TweenMethod.BounceOut;
        effect.mTweenScale = pop;
    }

    private static T Tween<T>(SceneObject o, bool scaled) where T : Tweener, new()
    {
        var t = LayoutKit.Tween<T>(o);
        t.IgnoreTimeScale = !scaled;
        return t;
    }
}
