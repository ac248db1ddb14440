using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Vornish.Engine;

/// <summary>
/// What a drawable gets from the renderer: the sprite batch and the mapping from world units to
/// back-buffer pixels (the 720 x 1280 layout scaled uniformly to fit, letterboxed).
/// </summary>
public sealed class RenderContext
{
    internal RenderContext(GraphicsDevice device, SpriteBatch batch, Texture2D whitePixel)
    {
        Device = device;
        Batch = batch;
        WhitePixel = whitePixel;
    }

    public GraphicsDevice Device { get; }

    public SpriteBatch Batch { get; }

    public Texture2D WhitePixel { get; }

    /// <summary>Back-buffer pixels per reference pixel.</summary>
    public float Scale { get; private set; }

    /// <summary>Back-buffer position of the layout's top-left corner.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>The layout's area in back-buffer pixels.</summary>
    public XnaRectangle Viewport { get; private set; }

    internal void SetLayout(int backWidth, int backHeight)
    {
        Scale = MathF.Min(backWidth / InputState.ReferenceWidth, backHeight / InputState.ReferenceHeight);
        var w = InputState.ReferenceWidth * Scale;
        var h = InputState.ReferenceHeight * Scale;
        Offset = new Vector2((backWidth - w) * 0.5f, (backHeight - h) * 0.5f);
        Viewport = new XnaRectangle((int)MathF.Round(Offset.X), (int)MathF.Round(Offset.Y), (int)MathF.Round(w), (int)MathF.Round(h));
    }

    /// <summary>World units to back-buffer pixels.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var refX = world.X / InputState.WorldUnitsPerPixel;
        var refY = world.Y / InputState.WorldUnitsPerPixel;
        return new Vector2(Offset.X + (refX + InputState.ReferenceWidth * 0.5f) * Scale, Offset.Y + (InputState.ReferenceHeight * 0.5f - refY) * Scale);
    }

    /// <summary>Reference pixels (centre origin, y up) to back-buffer pixels.</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) =>
        new(Offset.X + (reference.X + InputState.ReferenceWidth * 0.5f) * Scale, Offset.Y + (InputState.ReferenceHeight * 0.5f - reference.Y) * Scale);

    /// <summary>
    /// Draws a texture region as a rectangle of <paramref name="size"/> local units with its pivot at
    /// the object's origin, transformed by <paramref name="world"/> (rotation and scale included).
    /// </summary>
    public void DrawRegion(Texture2D texture, XnaRectangle? source, Matrix4x4 world, Vector2 size, Vector2 pivot, Color color, Vector2 localOffset = default)
    {
        var sx = new Vector2(world.M11, world.M12).Length();
        var sy = new Vector2(world.M21, world.M22).Length();
        var rotation = MathF.Atan2(world.M12, world.M11);
        // the top-left corner of the rectangle in local space (y up)
        var topLeft = new Vector3(localOffset.X - pivot.X * size.X, localOffset.Y + (1 - pivot.Y) * size.Y, 0);
        var screen = WorldToScreen(Vector3.Transform(topLeft, world));
        var pxPerUnit = Scale / InputState.WorldUnitsPerPixel;
        var src = source ?? new XnaRectangle(0, 0, texture.Width, texture.Height);
        var scale = new XnaVector2(
            src.Width == 0 ? 0 : size.X * sx * pxPerUnit / src.Width,
            src.Height == 0 ? 0 : size.Y * sy * pxPerUnit / src.Height);
        Batch.Draw(texture, new XnaVector2(screen.X, screen.Y), src, ToXna(color), -rotation, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
    }

    public void FillRect(Matrix4x4 world, Vector2 size, Vector2 pivot, Color color) =>
        DrawRegion(WhitePixel, null, world, size, pivot, color);

    /// <summary>Premultiplied colour for the default alpha blend.</summary>
    public static XnaColor ToXna(Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new XnaColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }
}
