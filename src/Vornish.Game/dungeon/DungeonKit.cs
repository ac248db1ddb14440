using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

/// <summary>The pieces the dungeon screens' layouts and effects share.</summary>
internal static class DungeonKit
{
    /// <summary>A label that takes the language's font on its first frame; the code writes its text.</summary>
    public static Label Text(UiBuilder ui, string name, int size, string color, float width, float height, int depth) =>
        PopupKit.Text(ui, name, "", size, color, width, height, depth).GetUILabel();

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
