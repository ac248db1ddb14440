using QMPopup;
using Vornish.Engine;

namespace QMStore;

/// <summary>
/// The weapon tile of the gamble results: the background, the grade's star frame and the weapon's
/// picture of one owned weapon; a tap shows the weapon's details.
/// </summary>
public sealed class ArtifactGambleTile : Component
{
    public Sprite Background = null!;
    public Sprite StarSprite = null!;
    public Sprite UniversalSprite = null!;

    /// <summary>Unique index of the weapon shown; -1 for none.</summary>
    public int mObjectIndex = -1;

    /// <summary>The star frames of the seven grades.</summary>
    private static readonly string[] StarFrames = ["star1", "star2", "star3", "star4", "star5", "star6", "star7"];

    /// <summary>Draws the owned weapon with that unique index, or an empty tile; <paramref name="isUse"/> has no effect.</summary>
    public void ItemSetting(int index, bool isUse)
    {
        _ = isUse;
        mObjectIndex = index;
        var uo = DataManager.instance.GetInventoryItem(index);
        StarSprite.Object.SetActive(uo is not null);
        UniversalSprite.Object.SetActive(uo is not null);
        if (uo is null)
        {
            return;
        }
        StarSprite.SpriteName = StarFrames[Math.Clamp(uo.stat.sGrade, 1, StarFrames.Length) - 1];
        UniversalSprite.SpriteName = uo.SpriteName;
        Util.PerfectRectSetting(Background, UniversalSprite, 0.15f);
    }

    /// <summary>A tile of side <paramref name="size"/>, centred on its object, whose tap runs <paramref name="click"/>.</summary>
    public static ArtifactGambleTile Build(UiBuilder ui, string name, float size, int depth, Action click)
    {
        var back = ui.Sprite("ItemBackground", name).Size(size, size).Depth(depth);
        var tile = back.Object.AddComponent<ArtifactGambleTile>();
        tile.Background = back;
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<QMButton>().Runs(click);
        var b = UiBuilder.Under(back.Object);
        tile.UniversalSprite = b.Sprite("ItemBackground", "UniversalSprite").Size(size * 0.8f, size * 0.8f).Depth(depth + 1);
        tile.StarSprite = b.Sprite("star1", "StarSprite").Size(size, size).Depth(depth + 2);
        return tile;
    }
}
