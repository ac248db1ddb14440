using System.Reflection;
using System.Text;
using QMData;
using QMPopup;
using QMSocial;
using QMTextLanguage;
using Vornish.Engine;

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

/// <summary>
/// The cells of the magic-stone and the package tab are the store's: <c>MagicStoneCell</c>, shown
/// by <c>Setting(int index)</c>, and <c>PackageCell</c>, bound by
/// <c>Init(int index, IReadOnlyDictionary&lt;int, List&lt;PackageStoreData&gt;&gt; packages)</c>,
/// each built under a list's grid by <c>public static Build(UiBuilder list, string name, float
/// width, float height)</c> and moved by its <c>CellTrans</c> (its own object when it has none).
/// They are found by those class names among the game's classes, in whichever namespace; while
/// one is missing (or does not have that form) its tab shows <see cref="ShopPlainCell"/>, the
/// rows' titles and comments.
/// </summary>
public static class ShopCells
{
    public const string MagicStoneCellName = "MagicStoneCell";
    public const string PackageCellName = "PackageCell";

    private delegate Component Builder(UiBuilder list, string name, float width, float height);

    private static readonly Type[] BuildArgs = [typeof(UiBuilder), typeof(string), typeof(float), typeof(float)];

    /// <summary>A magic-stone cell under a list's grid.</summary>
    public static ShopCell MagicStone(UiBuilder list, string name, float width, float height) =>
        MagicStone(typeof(ShopCells).Assembly, list, name, width, height);

    /// <summary>A package cell under a list's grid, bound to the rows of <paramref name="packages"/>.</summary>
    public static ShopCell Package(UiBuilder list, string name, float width, float height, Func<IReadOnlyDictionary<int, List<PackageStoreData>>> packages) =>
        Package(typeof(ShopCells).Assembly, list, name, width, height, packages);

    internal static ShopCell MagicStone(Assembly assembly, UiBuilder list, string name, float width, float height)
    {
        if (Make(assembly, MagicStoneCellName, "Setting", [typeof(int)], list, name, width, height) is { } made)
        {
            var setting = made.Method.CreateDelegate<Action<int>>(made.Cell);
            return new ShopCell(made.Cell, made.Trans, setting);
        }
        var plain = ShopPlainCell.Build(list, name, width, height);
        return new ShopCell(plain, plain.Object, plain.Setting);
    }

    internal static ShopCell Package(Assembly assembly, UiBuilder list, string name, float width, float height,
        Func<IReadOnlyDictionary<int, List<PackageStoreData>>> packages)
    {
        if (Make(assembly, PackageCellName, "Init", [typeof(int), typeof(IReadOnlyDictionary<int, List<PackageStoreData>>)], list, name, width, height) is { } made)
        {
            var init = made.Method.CreateDelegate<Action<int, IReadOnlyDictionary<int, List<PackageStoreData>>>>(made.Cell);
            return new ShopCell(made.Cell, made.Trans, i => init(i, packages()));
        }
        var plain = ShopPlainCell.Build(list, name, width, height);
        return new ShopCell(plain, plain.Object, i => plain.Init(i, packages()));
    }

    private static (Component Cell, SceneObject Trans, MethodInfo Method)? Make(Assembly assembly, string typeName, string fill, Type[] fillArgs,
        UiBuilder list, string name, float width, float height)
    {
        var named = assembly.GetTypes().Where(t => t.Name == typeName && t.IsClass).ToList();
        if (named.Count != 1)
        {
            if (named.Count > 1)
            {
                Log.Warning($"QuillmarGames {named.Count} classes are named {typeName}: the shop shows its plain cells");
            }
            return null;
        }
        var type = named[0];
        var build = type.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, BuildArgs);
        var method = type.GetMethod(fill, BindingFlags.Public | BindingFlags.Instance, fillArgs);
        if (build is null || method is null || !typeof(Component).IsAssignableFrom(build.ReturnType) || method.ReturnType != typeof(void))
        {
            Log.Warning($"QuillmarGames {type.Name} is not a shop cell: the shop shows its plain cells");
            return null;
        }
        var cell = build.CreateDelegate<Builder>()(list, name, width, height);
        var trans = type.GetField("CellTrans")?.GetValue(cell) as SceneObject ?? cell.Object;
        return (cell, trans, method);
    }
}

/// <summary>
/// The least form of a magic-stone or package cell: the row's title and comment on the cell's
/// background, with nothing to buy.
/// </summary>
public sealed class ShopPlainCell : Component
{
    public Sprite mCellBackground = null!;
    public QMLabel mTitleLabel = null!;
    public QMLabel mCommentLabel = null!;

    /// <summary>Row <paramref name="index"/> of the magic-stone packs.</summary>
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

    /// <summary>The package at position <paramref name="index"/> of a package list: its title and every row's comment.</summary>
    public void Init(int index, IReadOnlyDictionary<int, List<PackageStoreData>> packages)
    {
        if (!packages.TryGetValue(index, out var rows) || rows.Count == 0)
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

    public static ShopPlainCell Build(UiBuilder list, string name, float width, float height)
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
