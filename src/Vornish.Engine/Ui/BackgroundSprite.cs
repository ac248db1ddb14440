using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// A sprite that covers an area (the reference screen unless set) while keeping its picture's
/// aspect ratio: it takes the smallest size at that ratio that leaves no gap; the rest is cut off
/// by the screen's edges (or a clipping panel).
/// </summary>
public sealed class BackgroundSprite : Sprite
{
    private Vector2 _cover = new(InputState.ReferenceWidth, InputState.ReferenceHeight);

    public Vector2 CoverSize
    {
        get => _cover;
        set
        {
            _cover = value;
            MarkChanged();
        }
    }

    protected override TextureHandle? Fill(List<LocalQuad> quads)
    {
        FitCover();
        return base.Fill(quads);
    }

    public override void MakePixelPerfect() => FitCover();

    private void FitCover()
    {
        if (SpriteData is not { } s || s.Width <= 0 || s.Height <= 0)
        {
            return;
        }
        var k = MathF.Max(_cover.X / s.Width, _cover.Y / s.Height);
        var w = (int)MathF.Ceiling(s.Width * k);
        var h = (int)MathF.Ceiling(s.Height * k);
        if (w != Width || h != Height)
        {
            Width = w;
            Height = h;
            GeometryDirty = false;
        }
    }
}
