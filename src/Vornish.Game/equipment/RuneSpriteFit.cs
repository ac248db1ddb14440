using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Equipment;

/// <summary>How much each shape shrinks against its frame in one place the rune pictures are drawn.</summary>
public readonly record struct RuneFitOffsets(float Rectangle, float Pentagon, float Hexagon, float Other)
{
    public float Of(RuneType shape) => shape switch
    {
        RuneType.Rectangle => Rectangle,
        RuneType.Pentagon => Pentagon,
        RuneType.Hexagon => Hexagon,
        _ => Other,
    };
}

/// <summary>
/// The rune picture in its frame: the picture of the rune's shape and level at its own size, then
/// scaled by the frame's width over the picture's, less the shape's offset of that place (the wide
/// rectangle and the pointed shapes shrink more), to whole pixels.
/// </summary>
public static class RuneSpriteFit
{
    /// <summary>The rune slots of the lists and the fitting popup.</summary>
    public static readonly RuneFitOffsets Slot = new(0.9f, 0.67f, 0.65f, 0.7f);

    /// <summary>The mix popup's preview of the rolled rune.</summary>
    public static readonly RuneFitOffsets MixPreview = new(1.1f, 0.87f, 0.85f, 0.9f);

    /// <summary>The fitted rune of the rune use popup.</summary>
    public static readonly RuneFitOffsets Fitted = new(0.6f, 0.57f, 0.45f, 0.5f);

    /// <summary>The picture name of a rune at its level; null when its shape or level has none.</summary>
    public static string? SpriteName(DataManager dm, RuneItem rune) =>
        dm.vRuneNameList.TryGetValue(rune.eRuneType, out var names) && (uint)rune.nRuneReinforce < (uint)names.Count ? names[rune.nRuneReinforce] : null;

    /// <summary>Draws the rune in <paramref name="sprite"/>, sized against <paramref name="frame"/>; false when it has no picture.</summary>
    public static bool Fit(DataManager dm, RuneItem rune, Widget? frame, Sprite sprite, RuneFitOffsets offsets)
    {
        if (SpriteName(dm, rune) is not { } name)
        {
            return false;
        }
        sprite.SpriteName = name;
        sprite.MakePixelPerfect();
        if (frame is not null && sprite.Width > 0)
        {
            var s = frame.Width / (float)sprite.Width - offsets.Of(rune.eRuneType);
            sprite.SetSize(s * sprite.Width, s * sprite.Height);
        }
        return true;
    }
}
