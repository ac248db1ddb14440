using QMData;
using Vornish.Engine;

// the store's cells as the shop looks for them, in a namespace of their own
namespace Vornish.Game.Tests.Store.Fixture;

/// <summary>A store's package cell of the expected form, moved by an object of its own.</summary>
public sealed class PackageCell : Component
{
    public SceneObject? CellTrans;
    public int Index = -1;
    public List<PackageStoreData>? Rows;

    public void Init(int index, IReadOnlyDictionary<int, List<PackageStoreData>> packages) => (Index, Rows) = (index, packages[index]);

    public static PackageCell Build(UiBuilder list, string name, float width, float height)
    {
        var o = list.Sprite("kit_row", name).Size(width, height).Object;
        var cell = o.AddComponent<PackageCell>();
        cell.CellTrans = UiBuilder.Under(o).Object("Moved");
        return cell;
    }
}

/// <summary>A magic-stone cell that lacks the fill the shop calls.</summary>
public sealed class MagicStoneCell : Component
{
    public static MagicStoneCell Build(UiBuilder list, string name, float width, float height) =>
        list.Sprite("kit_row", name).Size(width, height).Object.AddComponent<MagicStoneCell>();
}
