using System.Reflection;
using System.Text;
using QMData;
using QMDefine;
using QMPopup;
using QMSocial;
using QMTextLanguage;
using Vornish.Engine;

namespace QMStore;

/// <summary>A cell of the shop's magic-stone tab: one pack of the "MagicStoneStore" table.</summary>
public interface IMagicStoneCell
{
    SceneObject Object { get; }

    /// <summary>Shows row <paramref name="index"/> (also the cell's number).</summary>
    void Setting(int index);
}

/// <summary>A cell of the shop's package tab: one entry of the shop's package list.</summary>
public interface IPackageCell
{
    /// <summary>The object the shop moves up and down the list as it scrolls.</summary>
    SceneObject Object { get; }

    /// <summary>Binds the cell to <c>parent.vPackageDataList[index]</c> and draws it.</summary>
    void Init(int index, ShopPopup parent);
}

/// <summary>
/// Marks the store's own cell of the magic-stone or the package tab. The class is a component
/// that is an <see cref="IMagicStoneCell"/> or an <see cref="IPackageCell"/> and has the builder
/// <c>public static T Build(UiBuilder list, string name, float width, float height)</c>: the
/// cell's object under the list's grid, of the cell's size, the object it returns is what the
/// list moves. A tab whose cell no class claims shows its rows' titles and comments only.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class ShopCellAttribute(StoreTab tab) : Attribute
{
    public StoreTab Tab { get; } = tab;
}

/// <summary>The builders of the shop's magic-stone and package cells, found once among the game's classes.</summary>
public static class ShopCells
{
    public delegate Component Builder(UiBuilder list, string name, float width, float height);

    private static Dictionary<StoreTab, Builder>? _found;

    /// <summary>The builder of the tab's cell, or the plain cell while the tab's own is not part of the game.</summary>
    public static Builder For(StoreTab tab) =>
        (_found ??= Find(typeof(ShopCells).Assembly)).TryGetValue(tab, out var build) ? build : ShopPlainCell.Build;

    /// <summary>The marked cells of an assembly; a marked class without its builder or its interface is a programming error.</summary>
    internal static Dictionary<StoreTab, Builder> Find(Assembly assembly)
    {
        var found = new Dictionary<StoreTab, Builder>();
        foreach (var t in assembly.GetTypes())
        {
            if (t.GetCustomAttribute<ShopCellAttribute>() is not { } mark)
            {
                continue;
            }
            var needs = mark.Tab == StoreTab.Package ? typeof(IPackageCell) : typeof(IMagicStoneCell);
            var method = t.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, [typeof(UiBuilder), typeof(string), typeof(float), typeof(float)]);
            if (method is null || !needs.IsAssignableFrom(t) || !typeof(Component).IsAssignableFrom(method.ReturnType))
            {
                throw new InvalidOperationException($"{t.Name} is marked as the shop's {mark.Tab} cell but is no {needs.Name} with a public static Build(UiBuilder, string, float, float)");
            }
            found[mark.Tab] = (list, name, width, height) => (Component)method.Invoke(null, [list, name, width, height])!;
        }
        return found;
    }
}

/// <summary>
/// The least form of a magic-stone or package cell: the row's title and comment on the cell's
/// background, with nothing to buy.
/// </summary>
public sealed class ShopPlainCell : Component, IMagicStoneCell, IPackageCell
{
    public Sprite mCellBackground = null!;
    public QMLabel mTitleLabel = null!;
    public QMLabel mCommentLabel = null!;

    public void Setting(int index)
    {
        if (DataManager.instance.mMagicStoneStoreData?.mData.TryGetValue(index, out var row) == true)
        {
            Show(row.strTitle, TextManager.GetText(row.strComment));
        }
        else
        {
            Show("", "");
        }
    }

    public void Init(int index, ShopPopup parent)
    {
        if (!parent.vPackageDataList.TryGetValue(index, out var rows) || rows.Count == 0)
        {
            Show("", "");
            return;
        }
        var sb = new StringBuilder();
        foreach (var row in rows)
        {
            sb.Append(sb.Length > 0 ? "\n" : "").Append(TextManager.GetText(row.strComment));
        }
        Show(rows[0].strTitle, sb.ToString());
    }

    private void Show(string titleKey, string comment)
    {
        mTitleLabel.ForceText(TextManager.GetText(titleKey));
        mCommentLabel.ForceText(comment);
    }

    public static Component Build(UiBuilder list, string name, float width, float height)
    {
        var back = list.Sprite("kit_row", name).Sliced().Size(width, height - 10).Depth(2);
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        var cell = back.Object.AddComponent<ShopPlainCell>();
        cell.mCellBackground = back;
        var r = UiBuilder.Under(back.Object);
        cell.mTitleLabel = RankingLayout.Label(r, "TitleLabel", "", 28, PopupKit.TitleColor, width - 60, 40, 4, -width / 2 + 30, height / 2 - 45, Pivot.Left);
        cell.mCommentLabel = RankingLayout.Label(r, "CommentLabel", "", 22, PopupKit.TextColor, width - 60, height - 80, 4, -width / 2 + 30, -20, Pivot.Left);
        return cell;
    }
}
