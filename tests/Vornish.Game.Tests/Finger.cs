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
        // only the part on the screen is in reach: a touch beside the layout reaches nothing
        var (w, h) = (ReferenceLayout.Width / 2, ReferenceLayout.Height / 2);
        if (everywhere)
        {
            (x0, y0, x1, y1) = (-w, -h, w, h);
        }
        (x0, y0, x1, y1) = (MathF.Max(x0, -w), MathF.Max(y0, -h), MathF.Min(x1, w), MathF.Min(y1, h));
        if (x0 > x1 || y0 > y1)
        {
            return null;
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

    /// <summary>
    /// The shown touchable object under <paramref name="root"/> whose label (its own or one inside
    /// it) reads <paramref name="text"/>, the way a player finds a button; a failure lists the
    /// labelled buttons there are.
    /// </summary>
    public SceneObject Labelled(SceneObject root, string text)
    {
        var seen = new List<string>();
        SceneObject? found = null;
        Visit(root);
        return found ?? throw new InvalidOperationException(
            $"no button reads \"{text}\" under '{root.Path}'; the buttons read: {(seen.Count == 0 ? "nothing" : string.Join(", ", seen.Select(t => '"' + t + '"')))}");

        void Visit(SceneObject o)
        {
            if (found is not null || !o.ActiveInHierarchy)
            {
                return;
            }
            if (o.GetComponent<HitBox>() is { IsActiveAndEnabled: true } && LabelOf(o) is { } caption)
            {
                if (caption == text)
                {
                    found = o;
                    return;
                }
                seen.Add(caption);
            }
            for (var i = 0; i < o.ChildCount; i++)
            {
                Visit(o.GetChild(i));
            }
        }
    }

    public void TapLabelled(SceneObject root, string text) => Tap(Labelled(root, text));

    // the first shown label of an object or its descendants, markup left out
    private static string? LabelOf(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.GetComponent<Label>() is { } label && !string.IsNullOrEmpty(label.Text))
        {
            return System.Text.RegularExpressions.Regex.Replace(label.Text, @"\[([0-9A-Fa-f]{6}|-|s)\]", "");
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            if (LabelOf(o.GetChild(i)) is { } t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Drags the list <paramref name="list"/> by <paramref name="by"/> reference pixels at a time,
    /// holding it by whatever of it is in reach, until <paramref name="target"/> (found afresh each
    /// time: rows are recycled) can be tapped, at most <paramref name="drags"/> times; returns it.
    /// </summary>
    public SceneObject ScrollTo(SceneObject list, Func<SceneObject?> target, Vector2 by, int drags = 12)
    {
        for (var i = 0; ; i++)
        {
            if (target() is { } t && CanTap(t))
            {
                return t;
            }
            if (i == drags)
            {
                throw new InvalidOperationException($"'{list.Path}' was dragged {drags} times and the row is still out of reach");
            }
            var grip = Grip(list) ?? throw new InvalidOperationException($"nothing of '{list.Path}' is in reach to drag it");
            Drag(grip, by);
            // the list comes to rest
            for (var f = 0; f < 10; f++)
            {
                step();
            }
        }
    }

    // the first object of a list, in tree order, that the finger can hold
    private SceneObject? Grip(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.GetComponent<HitBox>() is { IsActiveAndEnabled: true } && PointOn(o) is not null)
        {
            return o;
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            if (Grip(o.GetChild(i)) is { } g)
            {
                return g;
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

    /// <summary>
    /// Two taps on the object inside one frame each, as a quick double tap; <paramref name="framesApart"/>
    /// frames go by between them (a mouse's double click is a few frames apart). The second lands
    /// where the first did, whatever stands there by then.
    /// </summary>
    public void DoubleTap(SceneObject o, int framesApart = 1)
    {
        var at = Reach(o);
        World.Input.FeedPointer(at, true);
        World.Input.FeedPointer(at, false);
        for (var i = 0; i < framesApart; i++)
        {
            step();
        }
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

    /// <summary>
    /// Drags a dragged world (the town) from the screen's middle towards <paramref name="o"/> until
    /// it is on the screen and can be tapped, at most <paramref name="drags"/> times, slowly enough
    /// that no fling carries it on; returns it.
    /// </summary>
    public SceneObject DragIntoReach(SceneObject o, int drags = 12)
    {
        for (var i = 0; !CanTap(o); i++)
        {
            var box = o.GetComponent<HitBox>() ?? throw new InvalidOperationException($"'{o.Path}' has no touch area");
            if (i == drags || !box.TryGetReferenceBounds(out var x0, out var y0, out var x1, out var y1, out _))
            {
                throw new InvalidOperationException($"'{o.Path}' is still out of reach after {i} drags");
            }
            var by = -new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
            if (by.Length() > 300)
            {
                by *= 300 / by.Length();
            }
            Drag(Vector2.Zero, by, 40);
            for (var f = 0; f < 30; f++)
            {
                step();
            }
        }
        return o;
    }

    /// <summary>A widget's rectangle on the screen, in reference pixels.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenRect(SceneObject o)
    {
        var r = o.GetComponent<Widget>()!.LocalRect;
        var m = o.WorldMatrix;
        Vector2[] corners = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax)];
        var world = corners.Select(c => Vector2.Transform(c, m) / InputState.WorldUnitsPerPixel).ToList();
        return (new(world.Min(c => c.X), world.Min(c => c.Y)), new(world.Max(c => c.X), world.Max(c => c.Y)));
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
