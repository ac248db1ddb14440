/*
 * Builds a small scene of coloured rectangles in which only one object moves. Register hands Build
 * to the world's scene registry under Name. Build then creates a UI root and hangs the shapes on
 * it through the Shape helper, with the backdrop at depth 0, the spinner at 2 and the others at 1.
 */
using System.Numerics;

namespace Vornish.Engine.Demo;

/// <summary>The engine's start scene: a few shapes, so that the window path is exercised without any game.</summary>
public static class StartScene
{
    public const string Name = "EngineStart";

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world)
    {
        var ui = UiRoot.Create(world);
        Shape(world, ui, "Backdrop", new Vector2(0, 0), new Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight), new Color(0.12f, 0.14f, 0.22f), 0);
        Shape(world, ui, "Banner", new Vector2(0, 420), new Vector2(600, 140), new Color(0.85f, 0.62f, 0.18f), 1);
        Shape(world, ui, "Left", new Vector2(-200, -60), new Vector2(180, 180), new Color(0.80f, 0.20f, 0.24f), 1);
        Shape(world, ui, "Right", new Vector2(200, -60), new Vector2(180, 180), new Color(0.18f, 0.55f, 0.85f), 1);
        var spinner = Shape(world, ui, "Spinner", new Vector2(0, -60), new Vector2(120, 120), new Color(0.35f, 0.80f, 0.40f), 2);
        // 0 and 360 are the same angle, so the loop repeats without a visible jump; a duration of
        // 4 gives 90 degrees per unit of time.
        var spin = spinner.AddComponent<TweenRotation>();
        spin.From = 0;
        spin.To = 360;
        spin.Duration = 4f;
        spin.Style = TweenStyle.Loop;
        Shape(world, ui, "Footer", new Vector2(0, -480), new Vector2(520, 60), new Color(0.92f, 0.92f, 0.95f), 1);
    }

    /// <summary>
    /// Returns the new object so that a caller can add further components, as Build does for the
    /// spinner.
    /// </summary>
    private static SceneObject Shape(World world, SceneObject parent, string name, Vector2 at, Vector2 size, Color color, int depth)
    {
        var o = world.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0);
        var s = o.AddComponent<ShapeSprite>();
        s.Size = size;
        s.Color = color;
        s.Depth = depth;
        return o;
    }
}
