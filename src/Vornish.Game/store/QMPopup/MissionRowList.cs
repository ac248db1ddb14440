using System.Numerics;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The scrolled lists of the daily missions and the achievements: a fixed pool of row objects in a
/// grid inside a clip, recycled while the content scrolls (the window keeps two rows above its index).
/// </summary>
internal sealed class MissionRowList
{
    public const int Lead = 2;

    private readonly float _startY;

    public MissionRowList(ScrollView view, Grid grid, IReadOnlyList<SceneObject> rows, int listCount, Action<int, int> bind)
    {
        View = view;
        Grid = grid;
        Rows = new RecycledRows(rows, Lead, bind);
        Rows.Max = Rows.MaxFor(listCount);
        _startY = view.Object.LocalPosition.Y;
    }

    public ScrollView View { get; }

    public Grid Grid { get; }

    public RecycledRows Rows { get; }

    /// <summary>A vertical list in a clip with <paramref name="count"/> pooled rows, each made by <paramref name="row"/> (under the grid, at its index).</summary>
    public static ScrollView Build(UiBuilder ui, string name, float width, float height, float y, Vector2 cell, int count, Action<UiBuilder, int> row, out Grid grid)
    {
        var view = LayoutKit.List(ui, name, width, height, 0, y, cell.Y, out grid);
        grid.CellWidth = cell.X;
        grid.CellHeight = cell.Y;
        var under = UiBuilder.Under(grid.Object);
        for (var i = 0; i < count; i++)
        {
            row(under, i);
        }
        return view;
    }

    /// <summary>Rows of that size, back at the list's start, every pooled row bound to its first list row.</summary>
    public void Reset(Vector2 size)
    {
        Grid.CellWidth = size.X;
        Grid.CellHeight = size.Y;
        Rows.RowHeight = size.Y;
        Rows.Reset();
        Grid.Reposition();
        var view = View;
        view.Momentum = Vector3.Zero;
        view.DisableSpring();
        view.MoveLocal(new Vector2(0, _startY - view.Object.LocalPosition.Y));
        view.MarkBoundsDirty();
    }

    /// <summary>Follows the content's scroll: rows that left one end move to the other.</summary>
    public void Follow()
    {
        Rows.Follow(View, View.Object.LocalPosition.Y - _startY);
    }
}
