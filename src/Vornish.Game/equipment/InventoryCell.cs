using System.Numerics;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Equipment;

/// <summary>
/// One row of five weapon tiles over the player's unequipped weapons: row k shows entries 5k to
/// 5k + 4, and a tile past the end of the list is drawn empty. The panel holding the rows gives
/// each its row index as it recycles them. Rows never stamp a weapon's dungeon.
/// </summary>
public class InventoryCell : Component
{
    public const int TilesPerRow = 5;

    public InventoryObject?[] EquipmentObjects = new InventoryObject?[TilesPerRow];

    /// <summary>The row's transform, moved by the panel when it recycles the row.</summary>
    public SceneObject? CellTrans;

    /// <summary>The list row shown.</summary>
    public int mCellIndex;

    /// <summary>The weapons the row shows.</summary>
    protected virtual IReadOnlyList<UniversalObject> Items => DataManager.instance.vInventoryItemList;

    protected override void Awake() => CellTrans ??= Object;

    /// <summary>Shows the five tiles.</summary>
    public void EnableInit()
    {
        foreach (var tile in EquipmentObjects)
        {
            tile?.Object.SetActive(true);
        }
    }

    /// <summary>Shows list row <paramref name="cellIndex"/>.</summary>
    public void Init(int cellIndex)
    {
        mCellIndex = cellIndex;
        Draw(false);
    }

    /// <summary>Redraws the row it shows.</summary>
    public void Refresh() => Draw(true);

    /// <summary>Five empty tiles.</summary>
    public void Empty()
    {
        foreach (var tile in EquipmentObjects)
        {
            tile?.Empty();
        }
    }

    private void Draw(bool refresh)
    {
        var items = Items;
        for (var i = 0; i < EquipmentObjects.Length; i++)
        {
            if (EquipmentObjects[i] is not { } tile)
            {
                continue;
            }
            var e = TilesPerRow * mCellIndex + i;
            if (e >= 0 && e < items.Count)
            {
                if (refresh)
                {
                    tile.Refresh(items[e].UniversalIndex);
                }
                else
                {
                    tile.InvtoryInit(items[e].UniversalIndex);
                }
            }
            else
            {
                tile.Empty();
            }
        }
    }

    /// <summary>
    /// A row of side-by-side tiles of <paramref name="tileSize"/>, <paramref name="width"/> wide and
    /// <paramref name="height"/> high, centred on its object; a tap on a tile runs <paramref name="tap"/>
    /// (a popup's choice), or opens its weapon's popup.
    /// </summary>
    public static T Build<T>(UiBuilder ui, string name, float width, float height, float tileSize, int depth, TileParts parts,
        Action<InventoryObject>? tap = null)
        where T : InventoryCell, new()
    {
        var row = ui.Widget(name, width, height);
        var cell = row.Object.AddComponent<T>();
        var tiles = UiBuilder.Under(row.Object);
        var step = width / TilesPerRow;
        for (var i = 0; i < TilesPerRow; i++)
        {
            var tile = InventoryObject.Build(tiles, "EquipObject" + DecimalNames.Get(i + 1), tileSize, depth, parts, out _);
            // the picture sits a little high: the bars hang under it
            tile.Object.LocalPosition = new Vector3(-width / 2 + step * (i + 0.5f), 12, 0);
            tile.mUBackgroundButton?.AddClick(tap is null ? tile.ClickItem : () => tap(tile));
            cell.EquipmentObjects[i] = tile;
        }
        return cell;
    }
}

/// <summary>A row of five tiles over a weapon list of a popup's own (the candidates of the upgrade popups).</summary>
public sealed class UniversalInvenCell : InventoryCell
{
    public List<UniversalObject> vInventoryItemList = [];

    protected override IReadOnlyList<UniversalObject> Items => vInventoryItemList;

    /// <summary>Takes the list to show and shows the five tiles.</summary>
    public void EnableInit(List<UniversalObject> list)
    {
        vInventoryItemList = list;
        EnableInit();
    }

    /// <summary>Puts out the tiles' selection frames; the weapons keep their marks.</summary>
    public void UnSelect()
    {
        foreach (var tile in EquipmentObjects)
        {
            tile?.SelectRectSprite?.SetActive(false);
        }
    }
}
