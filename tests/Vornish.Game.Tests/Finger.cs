using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Tests;

/// <summary>
/// The player's finger for headless flows: taps and drags at a widget's place on the screen,
/// through the world's input and pointer dispatcher, and the back key as a key event. A tap
/// looks for a point of the widget's touch rectangle where the widget is the top hit; when
/// something else covers all of it (a popup's backdrop, another layer), the tap fails and says
/// what was on top, as a player would find the widget out of reach. A tap waits a little for its
/// widget to come within reach (<see cref="Patience"/>).
/// </summary>
internal sealed class Finger(World world, Action step)
{
    private static readonly float[] s_samples = [0.5f, 0.3f, 0.7f, 0.15f, 0.85f];

    public World World { get; } = world;

    /// <summary>The active object at a path, or a failure naming the path.</summary>
    public SceneObject Find(string path) =>
        World.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'");

    /// <summary>A point where the object, or a widget inside it, is the top hit; null when covered everywhere.</summary>
    public Vector2? PointOn(SceneObject o) => PointOn(o, out _);

    private Vector2? PointOn(SceneObject o, out SceneObject? coveredBy)
    {
        coveredBy = null;
        var box = o.GetComponent<HitBox>() ?? throw new InvalidOperationException($"'{o.Path}' has no touch area");
        if (!o.ActiveInHierarchy)
        {
            return null;
        }
        if (!box.TryGetReferenceBounds(out var x0, out var y0, out var x1, out var y1, out var everywhere))
        {
            return null;
        }
        if (everywhere)
        {
            (x0, y0, x1, y1) = (-ReferenceLayout.Width / 2, -ReferenceLayout.Height / 2, ReferenceLayout.Width / 2, ReferenceLayout.Height / 2);
        }
        foreach (var fy in s_samples)
        {
            foreach (var fx in s_samples)
            {
                var p = new Vector2(x0 + (x1 - x0) * fx, y0 + (y1 - y0) * fy);
                var top = World.Pointer.TopHit(p)?.Object;
                if (top == o)
                {
                    return p;
                }
                coveredBy ??= top;
            }
        }
        return null;
    }

    /// <summary>Whether a player could tap the object now.</summary>
    public bool CanTap(SceneObject o) => o.ActiveInHierarchy && o.GetComponent<HitBox>() is { IsActiveAndEnabled: true } && PointOn(o) is not null;

    public bool CanTap(string path) => World.Find(path) is { } o && CanTap(o);

    public void Tap(string path) => Tap(Find(path));

    public void Tap(SceneObject o) => Tap(Reach(o));

    /// <summary>Presses and releases at a point, a frame each.</summary>
    public void Tap(Vector2 at)
    {
        World.Input.FeedPointer(at, true);
        step();
        World.Input.FeedPointer(at, false);
        step();
    }

    /// <summary>Two taps on the object inside one frame each, as a quick double tap.</summary>
    public void DoubleTap(SceneObject o)
    {
        var at = Reach(o);
        World.Input.FeedPointer(at, true);
        World.Input.FeedPointer(at, false);
        step();
        World.Input.FeedPointer(at, true);
        World.Input.FeedPointer(at, false);
        step();
    }

    /// <summary>Presses on the object, moves by <paramref name="by"/> reference pixels over some frames, releases.</summary>
    public void Drag(SceneObject o, Vector2 by, int frames = 8) => Drag(Reach(o), by, frames);

    public void Drag(Vector2 from, Vector2 by, int frames = 8)
    {
        World.Input.FeedPointer(from, true);
        step();
        for (var i = 1; i <= frames; i++)
        {
            World.Input.FeedPointer(from + by * (i / (float)frames), true);
            step();
        }
        World.Input.FeedPointer(from + by, false);
        step();
    }

    /// <summary>The back key (Escape), pressed and released.</summary>
    public void Back()
    {
        World.Input.FeedBackKey();
        step();
    }

    /// <summary>Frames a tap waits for its widget to come within reach (a popup opening, a touch block ending), as a player would.</summary>
    public int Patience { get; set; } = 60;

    private Vector2 Reach(SceneObject o)
    {
        SceneObject? top = null;
        for (var i = 0; i <= Patience; i++)
        {
            if (o.ActiveInHierarchy && PointOn(o, out top) is { } p)
            {
                return p;
            }
            step();
        }
        throw new InvalidOperationException(
            $"'{o.Path}' cannot be tapped: {(!o.ActiveInHierarchy ? "it is not shown" : top is null ? "nothing of it can be hit" : $"'{top.Path}' is on top of it")}");
    }
}
