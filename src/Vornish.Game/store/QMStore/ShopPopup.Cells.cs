using QMData;
using Vornish.Engine;
using Vornish.Game.Data;

namespace QMStore;

/// <summary>
/// One cell of the magic-stone or the package tab as the shop drives it: the object the list
/// moves, and the fill of that cell with a row of its list.
/// </summary>
public sealed class ShopCell(Component cell, SceneObject trans, Action<int> fill)
{
    public Component Cell { get; } = cell;

    /// <summary>The object the list lays out, hides and moves as it scrolls.</summary>
    public SceneObject Object { get; } = trans;

    /// <summary>The row the cell shows: the last it was filled with, -1 before.</summary>
    public int Row { get; private set; } = -1;

    public void Fill(int index)
    {
        Row = index;
        fill(index);
    }
}

/// <summary>The cells of the magic-stone and the package tab: the store's own, under a list's grid.</summary>
public static class ShopCells
{
    /// <summary>
    /// Whether magic-stone cells show an event offer marked bought today, or hold back one that is
    /// not (the daily reset cleared its mark while the list was open).
    /// </summary>
    public static bool EventOffersStale<TCell>(TCell?[] cells, Func<TCell, SceneObject> objectOf, DataManager dm) where TCell : class
    {
        for (var k = 0; k < Vornish.Game.Features.Store.Store.EventPackRows && k < cells.Length; k++)
        {
            if (cells[k] is { } cell && objectOf(cell).ActiveSelf == (dm.vMagicStoneBuyCountList.GetValueOrDefault(k) != 0))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A magic-stone cell under a list's grid.</summary>
    public static ShopCell MagicStone(UiBuilder list, string name, float width, float height)
    {
        var cell = MagicStoneCell.Build(list, name, width, height);
        return new ShopCell(cell, cell.Object, cell.Setting);
    }

    /// <summary>A package cell under a list's grid, bound to the rows of <paramref name="packages"/>.</summary>
    public static ShopCell Package(UiBuilder list, string name, float width, float height, Func<IReadOnlyDictionary<int, List<PackageStoreData>>> packages)
    {
        var cell = PackageCell.Build(list, name, width, height);
        return new ShopCell(cell, cell.CellTrans ?? cell.Object, i => cell.Init(i, packages()));
    }
}
