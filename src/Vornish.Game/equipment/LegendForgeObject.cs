using System.Numerics;
using QMData;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// A tile that shows a weapon template rather than an owned weapon (the forge's entries, the
/// collection's pages): its picture fitted to the frame, its stars, its element where the tile
/// has that icon, and a lock cover where the tile has one.
/// </summary>
public abstract class WeaponTemplateTile : Component
{
    public SceneObject? StarParent;
    public Sprite? StarSprite;
    public Sprite? AttributeSprite;
    public Sprite? UniversalSprite;
    public Sprite? UniversalBackground;
    public SceneObject? LockObject;
    public Widget? UniversalRectBasic;
    public SceneObject? SelectRectSprite;
    public QMLabel? NumberLabel;
    public int mObjectIndex = -1;
    public WeaponInfo mWeaponInfo;
    public System.Text.StringBuilder stringBuilder = null!;

    protected override void Awake() => stringBuilder = new System.Text.StringBuilder();

    /// <summary>Draws a template, covered or not.</summary>
    public void Setting(in WeaponInfo w, bool locked)
    {
        mWeaponInfo = w;
        if (UniversalSprite is not null)
        {
            UniversalSprite.Object.SetActive(true);
            UniversalSprite.SpriteName = w.mSpriteName;
            if (StarSprite is not null)
            {
                Util.PerfectRectSetting(StarSprite, UniversalSprite, 0.05f);
            }
        }
        StarParent?.SetActive(true);
        var grade = (int)w.mGrade + 1;
        if (w.mLegendFlag)
        {
            legendStarSetting(grade);
        }
        else
        {
            starSetting(grade);
        }
        LockObject?.SetActive(locked);
        if (AttributeSprite is not null && WeaponLook.AttributeIcon(w.mAttributeType) is { } icon)
        {
            AttributeSprite.Object.SetActive(true);
            AttributeSprite.SpriteName = icon;
        }
        EquipSpriteSetting();
    }

    public void starSetting(int grade) => SetStar(WeaponLook.Star(grade));

    public void legendStarSetting(int grade) => SetStar(WeaponLook.LegendStar(grade));

    private void SetStar(string? name)
    {
        if (StarSprite is not null && name is not null)
        {
            StarSprite.SpriteName = name;
        }
    }

    /// <summary>Refits the picture to its frame, where the tile has one.</summary>
    public void EquipSpriteSetting() => InventoryObject.FitToFrame(UniversalRectBasic, UniversalSprite);

    /// <summary>Nothing shown; no entry.</summary>
    public void Empty()
    {
        UniversalSprite?.Object.SetActive(false);
        AttributeSprite?.Object.SetActive(false);
        NumberLabel?.Object.SetActive(false);
        StarParent?.SetActive(false);
        LockObject?.SetActive(false);
        mObjectIndex = -1;
    }

    /// <summary>
    /// A list row of <paramref name="count"/> side-by-side tiles over <paramref name="width"/> by
    /// <paramref name="height"/>, passing drags on to its list; <paramref name="make"/> builds each
    /// tile under the row (its index, the row's builder) and the tiles are placed evenly.
    /// </summary>
    public static T[] Row<T>(UiBuilder rows, string name, float width, float height, int count, Func<int, UiBuilder, T> make, out SceneObject row)
        where T : WeaponTemplateTile
    {
        var w = rows.Widget(name, width, height);
        w.Object.AddComponent<HitBox>();
        w.Object.AddComponent<ScrollDrag>();
        row = w.Object;
        var r = UiBuilder.Under(row);
        var tiles = new T[count];
        for (var k = 0; k < count; k++)
        {
            tiles[k] = make(k, r);
            tiles[k].Object.At(-width / 2 + width / count * (k + 0.5f), 0);
        }
        return tiles;
    }

    /// <summary>A tile of a size: frame, picture, stars, element, number and lock; a tap runs <paramref name="tap"/>.</summary>
    public static T Build<T>(UiBuilder ui, string name, float size, int depth, bool number, Action<T> tap) where T : WeaponTemplateTile, new()
    {
        var k = size / 150f;
        var back = ui.Sprite(WeaponLook.Background, name).Sliced().Size(size, size).Depth(depth);
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        var tile = back.Object.AddComponent<T>();
        back.Object.AddComponent<QMButton>().Runs(() => tap(tile));
        tile.UniversalBackground = back;
        var b = UiBuilder.Under(back.Object);
        tile.UniversalRectBasic = b.Widget("UniversalRectBasic", size * 0.8f, size * 0.8f);
        // the grade's frame fills the tile under the picture, as an owned weapon's tile draws it
        tile.StarParent = b.Object("StarParent");
        tile.StarSprite = UiBuilder.Under(tile.StarParent).Sprite("star1", "StarSprite").Sliced().Size(size, size).Depth(depth + 1);
        tile.UniversalSprite = b.Sprite("kit_white", "UniversalSprite").Size(size * 0.8f, size * 0.8f).Depth(depth + 2);
        tile.AttributeSprite = b.Sprite("ui_main_25", "AttributeSprite").Size(36 * k, 36 * k).At(-size * 0.36f, size * 0.36f).Depth(depth + 3);
        if (number)
        {
            tile.NumberLabel = LayoutKit.Text(b, "NumberLabel", "", (int)(20 * k), LayoutKit.TextColor, size * 0.6f, 28 * k, depth + 3)
                .At(size * 0.15f, size * 0.38f);
        }
        tile.LockObject = b.Sprite("kit_lock", "LockObject").Size(size * 0.5f, size * 0.5f).Depth(depth + 4).Object.Active(false);
        tile.SelectRectSprite = b.Sprite("kit_slot_select", "SelectRectSprite").Sliced(fillCenter: false).Size(size, size).Depth(depth + 5).Object.Active(false);
        tile.Object.LocalPosition = Vector3.Zero;
        return tile;
    }
}

/// <summary>One entry of the legend forge: its weapon, locked until its conditions hold, and its number.</summary>
public sealed class LegendForgeObject : WeaponTemplateTile
{
    public LegendForgeData mLegendForgeData;

    /// <summary>Binds entry <paramref name="Index"/>; past the last entry the tile is empty.</summary>
    public void ObjectInit(int Index)
    {
        mObjectIndex = Index;
        var dm = DataManager.instance;
        if (Index < 0 || Index >= dm.mLegendForgeInfoList.Count || dm.mLegendForgeData is not { } forge || Index >= forge.mData.Count)
        {
            Empty();
            return;
        }
        mLegendForgeData = forge.GetData(Index);
        if (!dm.TryGetTemplate(dm.mLegendForgeInfoList[Index].nWeaponIndex, out var w))
        {
            Empty();
            return;
        }
        Setting(w, !dm.IsLegendForgeUnlocked(Index));
        if (NumberLabel is not null)
        {
            NumberLabel.Object.SetActive(true);
            NumberLabel.ForceText(TextManager.SafeFormat("No.{0}", Index + 1));
        }
    }

    /// <summary>Redraws: -1 keeps the entry, another index binds that one.</summary>
    public void Refresh(int index) => ObjectInit(index == -1 ? mObjectIndex : index);

    /// <summary>Whether condition slot <paramref name="index"/> of the entry holds.</summary>
    public bool ConditionCheck(int index)
    {
        var (kind, target, value) = DataManager.LegendCondition(mLegendForgeData, index);
        return DataManager.instance.LegendConditionHolds(kind, target, value);
    }
}
