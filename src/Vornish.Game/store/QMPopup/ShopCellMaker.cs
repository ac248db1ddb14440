using System.Runtime.CompilerServices;
using QMData;
using QMStore;
using Vornish.Engine;

namespace QMPopup;

/// <summary>
/// The shop's magic-stone and package cells, built from the store popups' own cells. It keeps
/// nothing itself, so the one instance serves every world.
/// </summary>
public sealed class ShopCellMaker : IShopCellMaker
{
    public static readonly ShopCellMaker Shared = new();

    // set before any world runs, tests' bare worlds included
    [ModuleInitializer]
    internal static void Register() => ShopCells.Maker = Shared;

    public ShopCell MagicStone(UiBuilder list, string name, float width, float height)
    {
        var cell = MagicStoneCell.Build(list, name, width, height);
        return new ShopCell(cell, cell.Object, cell.Setting);
    }

    public ShopCell Package(UiBuilder list, string name, float width, float height, Func<IReadOnlyDictionary<int, List<PackageStoreData>>> packages)
    {
        var cell = PackageCell.Build(list, name, width, height);
        return new ShopCell(cell, cell.CellTrans ?? cell.Object, i => cell.Init(i, packages()));
    }
}
