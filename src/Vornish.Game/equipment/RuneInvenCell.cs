using System.Numerics;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Equipment;

/// <summary>
/// A row of five rune slots: row r shows entries 5r to 5r + 4 of a rune list, and a slot past the
/// end of the list is drawn empty. The inventory members read the rune inventory, the use members
/// bind for fitting, and the mix members read the list the mix popup gives.
/// </summary>
public sealed class RuneInvenCell : Component
{
    public RuneInventoryObject[] RuneObjects = [];

    /// <summary>The row's transform, moved by the list when it recycles the row.</summary>
    public SceneObject CellTrans = null!;

    /// <summary>The list row shown.</summary>
    public int mCellIndex;

    private static List<RuneItem> Inventory => DataManager.instance.vRuneInventoryItemList;

    public void Init(int CellIndex) => Bind(CellIndex, Inventory, false);

    public void Next(int cellIndex) => Bind(cellIndex, Inventory, false);

    public void Prev(int cellIndex) => Bind(cellIndex, Inventory, false);

    /// <summary>Redraws the row it shows.</summary>
    public void Refresh() => Bind(mCellIndex, Inventory, false);

    public void UseInit(int CellIndex) => Bind(CellIndex, Inventory, true);

    public void UseNext(int cellIndex) => Bind(cellIndex, Inventory, true);

    public void UsePrev(int cellIndex) => Bind(cellIndex, Inventory, true);

    public void UseRefresh() => Bind(mCellIndex, Inventory, true);

    public void MixInit(int CellIndex, List<RuneItem> vList) => Bind(CellIndex, vList, false);

    public void MixNext(int cellIndex, List<RuneItem> vList) => Bind(cellIndex, vList, false);

    public void MixPrev(int cellIndex, List<RuneItem> vList) => Bind(cellIndex, vList, false);

    public void MixRefresh(List<RuneItem> vList) => Bind(mCellIndex, vList, false);

    /// <summary>Five empty slots.</summary>
    public void Empty()
    {
        foreach (var slot in RuneObjects)
        {
            slot.Empty();
        }
    }

    /// <summary>Puts out every slot's selection frame.</summary>
    public void UnSelect()
    {
        foreach (var slot in RuneObjects)
        {
            slot.SelectItemRect(false);
        }
    }

    /// <summary>Binds the row to list row <paramref name="row"/> of a list, for fitting (<paramref name="useFlow"/>) or not.</summary>
    public void Bind(int row, List<RuneItem> list, bool useFlow)
    {
        mCellIndex = row;
        for (var i = 0; i < RuneObjects.Length; i++)
        {
            var e = (long)DataManager.RunesPerRow * row + i;
            if (e >= 0 && e < list.Count)
            {
                var index = list[(int)e].nUniqueIndex;
                if (useFlow)
                {
                    RuneObjects[i].UseInventoryInit(index);
                }
                else
                {
                    RuneObjects[i].InvtoryInit(index);
                }
            }
            else
            {
                RuneObjects[i].Empty();
            }
        }
    }

    /// <summary>
    /// A row <paramref name="width"/> wide and <paramref name="height"/> high of five slots side by
    /// side, centred on its object; a tap on a slot runs <paramref name="tap"/> when given (a popup's
    /// choice), else opens the rune's details.
    /// </summary>
    public static RuneInvenCell Build(UiBuilder ui, string name, float width, float height, float slotSize, int depth,
        Action<RuneInventoryObject>? tap = null)
    {
        var back = ui.Widget(name, width, height);
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        var cell = back.Object.AddComponent<RuneInvenCell>();
        cell.CellTrans = back.Object;
        var slots = UiBuilder.Under(back.Object);
        var step = width / DataManager.RunesPerRow;
        cell.RuneObjects = new RuneInventoryObject[DataManager.RunesPerRow];
        for (var i = 0; i < cell.RuneObjects.Length; i++)
        {
            var slot = RuneInventoryObject.Build(slots, "RuneInventoryObject" + DecimalNames.Get(i + 1), slotSize, depth, inList: true);
            slot.Object.LocalPosition = new Vector3(-width / 2 + step * (i + 0.5f), 0, 0);
            slot.ClickTarget = tap;
            cell.RuneObjects[i] = slot;
        }
        return cell;
    }
}
