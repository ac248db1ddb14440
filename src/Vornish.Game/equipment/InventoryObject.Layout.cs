using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>The optional widgets of a weapon tile, by use.</summary>
[Flags]
public enum TileParts
{
    None = 0,

    /// <summary>The level text under the picture.</summary>
    Level = 1,

    /// <summary>The durability bar and its text under the tile.</summary>
    Durability = 2,

    /// <summary>The DPS text under the durability bar.</summary>
    Dps = 4,

    /// <summary>The in-use mark.</summary>
    Using = 8,

    /// <summary>The selection frame of a multiple choice.</summary>
    Selection = 16,

    /// <summary>The frame of the fitted rune.</summary>
    Rune = 32,

    /// <summary>A party slot's "put it here" arrow above the tile and its lock cover.</summary>
    Slot = 64,

    /// <summary>The tile takes taps (its own button).</summary>
    Button = 128,

    /// <summary>An inventory row's tile.</summary>
    Row = Level | Durability | Using | Rune | Button,
}

public sealed partial class InventoryObject
{
    /// <summary>The side of the tile the widgets are placed for; other sizes scale them.</summary>
    public const float BaseSize = 120;

    /// <summary>
    /// A tile of side <paramref name="size"/> centred on its object: the background (the tile's own
    /// sprite and button), the stars with the weapon picture, the element and the reinforcement at
    /// the top, the level and the rune at the foot, and the widgets of <paramref name="parts"/>.
    /// A party slot's lock label comes back in <paramref name="lockLabel"/>.
    /// </summary>
    public static InventoryObject Build(UiBuilder ui, string name, float size, int depth, TileParts parts, out QMLabel? lockLabel)
    {
        var k = size / BaseSize;
        var back = ui.Sprite(WeaponLook.Background, name).Sliced().Size(size, size).Depth(depth);
        var tile = back.Object.AddComponent<InventoryObject>();
        tile.UniversalBackground = back;
        if (parts.HasFlag(TileParts.Button))
        {
            back.Object.AddComponent<HitBox>();
            var button = back.Object.AddComponent<QMButton>();
            button.NormalSprite = WeaponLook.Background;
            tile.mUBackgroundButton = button;
        }
        var b = UiBuilder.Under(back.Object);

        tile.StarParent = b.Object("StarParent");
        var stars = UiBuilder.Under(tile.StarParent);
        tile.StarSprite = stars.Sprite("star1", "StarSprite").Sliced().Size(size, size).Depth(depth + 1);
        tile.UniversalSprite = stars.Sprite(WeaponLook.Background, "UniversalSprite").Size(size * 0.8f, size * 0.8f).Depth(depth + 2);

        tile.AttributeSprite = b.Sprite(WeaponLook.AttributeSprites[0], "AttributeSprite").Size(30 * k, 30 * k).At(-38 * k, 38 * k).Depth(depth + 3);
        tile.ReinforcementLabel = Text(b, "ReinforcementLabel", (int)(22 * k), 60 * k, 28 * k, depth + 3).At(30 * k, 38 * k);
        tile.ReinforcementLabel.SupportMarkup = true;
        if (parts.HasFlag(TileParts.Level))
        {
            tile.LevelLabel = Text(b, "LevelLabel", (int)(20 * k), 100 * k, 26 * k, depth + 3).At(-8 * k, -40 * k);
        }
        if (parts.HasFlag(TileParts.Rune))
        {
            tile.RuneRectBasic = b.Sprite("kit_rune_socket", "RuneRectBasic").Size(34 * k, 34 * k).At(40 * k, -40 * k).Depth(depth + 3);
            tile.RuneSprite = UiBuilder.Under(tile.RuneRectBasic.Object).Sprite("Triangle_1", "RuneSprite").Depth(depth + 4);
            tile.RuneRectBasic.Object.SetActive(false);
        }
        if (parts.HasFlag(TileParts.Using))
        {
            tile.UsingObject = b.Sprite("kit_mark_equipped", "UsingObject").Size(32 * k, 32 * k).At(-38 * k, -6 * k).Depth(depth + 4).Active(false).Object;
        }
        if (parts.HasFlag(TileParts.Selection))
        {
            tile.SelectRectSprite = b.Sprite("kit_slot_select", "SelectRectSprite").Sliced(fillCenter: false).Size(size, size).Depth(depth + 5).Active(false).Object;
        }
        var foot = -size / 2;
        if (parts.HasFlag(TileParts.Durability))
        {
            var bar = b.ProgressBar("kit_bar_frame", "kit_bar_fill_green", size, 16, "DurabilitySlider").At(0, foot - 10).Depth(depth + 1);
            tile.DurabilitySlider = bar.Object.GetComponent<ProgressBar>();
            tile.DurabilityLabel = Text(UiBuilder.Under(bar.Object), "DurabilityLabel", 13, size, 16, depth + 3);
            foot -= 20;
        }
        if (parts.HasFlag(TileParts.Dps))
        {
            tile.DPSLabel = Text(b, "DPSLabel", 18, size + 10, 24, depth + 3, LayoutKit.TitleColor).At(0, foot - 14);
            foot -= 28;
        }
        // the bars under the picture are the tile's as much as the picture: a tap on them is the tile's
        if (back.Object.GetComponent<HitBox>() is { } touch && foot < -size / 2)
        {
            touch.AutoSize = false;
            touch.Size = new System.Numerics.Vector2(size, size / 2 - foot);
            touch.Center = new System.Numerics.Vector2(0, (size / 2 + foot) / 2);
        }
        lockLabel = null;
        if (parts.HasFlag(TileParts.Slot))
        {
            var cover = b.Sprite("kit_slot_lock", "LockObject").Sliced().Size(size, size).Depth(depth + 6);
            cover.Object.AddComponent<HitBox>();
            tile.LockObject = cover.Object.Active(false);
            lockLabel = LayoutKit.Text(UiBuilder.Under(cover.Object), "LockLabel", "WeaponOpenText", 16, LayoutKit.TextColor, size - 8, 60, depth + 7);
            lockLabel.GetUILabel().Outline(Color.Black, 2);
            var arrow = b.Sprite("kit_arrow_down", "SelectButton").Size(56, 56).At(0, size / 2 + 34).Depth(depth + 8);
            arrow.Object.AddComponent<HitBox>();
            arrow.Object.AddComponent<QMButton>();
            tile.SelectButtons = [arrow.Object.Active(false)];
        }

        // a tile starts empty
        tile.Empty();
        return tile;
    }

    private static Label Text(UiBuilder ui, string name, int size, float width, float height, int depth, string color = LayoutKit.TextColor)
    {
        var label = LayoutKit.Text(ui, name, "", size, color, width, height, depth).GetUILabel();
        label.Outline(Color.Black, 2);
        return label;
    }
}
