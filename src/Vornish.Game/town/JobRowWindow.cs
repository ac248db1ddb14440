using System.Numerics;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>
/// The job lists' recycling: six rows stand for a longer list. The window position c (2 at the
/// start) follows the scrolled content; when the content has moved a row further, the row that
/// left the top jumps six rows down and shows the next item (and back the other way).
/// </summary>
public static class JobRowWindow
{
    public const int Rows = 6;

    /// <summary>The window position a fresh list starts at.</summary>
    public const int Start = 2;

    /// <summary>
    /// One frame of the window for content scrolled to <paramref name="y"/> (the scroll view's local
    /// y), rows <paramref name="h"/> high, up to the last position <paramref name="last"/> (the
    /// item count less four). <paramref name="show"/> gets a row number and the item it now shows.
    /// Returns the rows moved this frame; the scroll view's bounds follow whenever the window moved.
    /// </summary>
    public static int Step(ref int c, int last, float y, float h, IReadOnlyList<Component?> rows, Action<int, int> show, ScrollView? view)
    {
        if (h <= 0 || rows.Count < Rows)
        {
            return 0;
        }
        int k;
        if (y > h * c && c < last)
        {
            k = (int)MathF.Ceiling((y - h * c) / h);
            for (var n = 0; n < k && c != last; n++)
            {
                var row = (c - 2) % Rows;
                Move(rows[row], -Rows * h);
                show(row, c + 4);
                c += 1;
            }
        }
        else if (c >= 3 && y < h * (c - 1))
        {
            k = (int)MathF.Ceiling((h * (c - 1) - y) / h);
            for (var n = 0; n < k && c != Start; n++)
            {
                var row = (c + 3) % Rows;
                Move(rows[row], Rows * h);
                show(row, c - 3);
                c -= 1;
            }
        }
        else
        {
            return 0;
        }
        if (view is not null)
        {
            view.UpdateBounds();
            view.DisableSpring();
        }
        return k;
    }

    private static void Move(Component? row, float dy)
    {
        if (row is not null)
        {
            var p = row.Object.LocalPosition;
            row.Object.LocalPosition = p with { Y = p.Y + dy };
        }
    }
}

/// <summary>The job lists' shared set-up: their panel above the popup's, and rows sized to the popup.</summary>
public static class JobList
{
    public const float RowWidth = 684;
    public const float RowHeight = 205;

    /// <summary>Four rows in view.</summary>
    public const float ListHeight = 4 * RowHeight;

    /// <summary>The list under a frame's contents, its top at <paramref name="top"/>: a scroll view with a one-column grid of six rows.</summary>
    public static T[] Build<T>(UiBuilder f, float top, Func<UiBuilder, int, T> row, out ScrollView view, out Grid grid)
    {
        var list = f.Object("JobList").At(0, top - ListHeight / 2);
        view = UiBuilder.Under(list).ScrollView("JobScrollView", RowWidth, ListHeight);
        grid = UiBuilder.Under(view.Object).Grid("JobGrid").Columns(1);
        var rows = UiBuilder.Under(grid.Object);
        var made = new T[JobRowWindow.Rows];
        for (var i = 0; i < made.Length; i++)
        {
            made[i] = row(rows, i);
        }
        return made;
    }

    /// <summary>
    /// A row's common part: its background (which drags the list), the job's portrait in its grade
    /// frame, the job's name and its abilities.
    /// </summary>
    public static Sprite Row(UiBuilder ui, string name, out Sprite job, out Sprite grade, out QMLabel title, out QMLabel ability)
    {
        var back = ui.Sprite("kit_row", name).Sliced().Size(RowWidth, RowHeight).Depth(1).DragScroll();
        var r = UiBuilder.Under(back.Object);
        job = LayoutKit.Portrait(r, "JobSprite", -262, 0, 150, 3, out grade);
        title = LayoutKit.Text(r, "TitleLabel", "", 28, LayoutKit.TitleColor, 300, 40, 3).At(-30, 58);
        // a few pixels clear of the portrait's frame (to x -181), and of the price plate at the right
        ability = LayoutKit.Text(r, "AbilityLabel", "", 22, LayoutKit.TextColor, 296, 80, 3).At(-28, -6);
        return back;
    }

    /// <summary>The list's panel draws just above its popup's own.</summary>
    public static void RaisePanel(PopupBase popup, Panel? list)
    {
        if (popup.m_Panel is not { } own || list is null)
        {
            return;
        }
        list.Depth = own.Depth + 1;
        list.SortingOrder = own.SortingOrder;
        list.RenderQueue = own.RenderQueue + 10;
    }

    /// <summary>
    /// Rows of 684 x 205 scaled by the screen's (or the popup frame's, when narrower) share of
    /// 720, laid out from the top of the list, the list scrolled to its start. Returns the row size.
    /// </summary>
    public static Vector2 Lay(PopupBase popup, Grid grid, ScrollView view, IEnumerable<Widget?> rows)
    {
        var screen = DataManager.instance.ScreenSize.X;
        var width = Math.Min(screen > 0 ? screen : InputState.ReferenceWidth, popup.MainBackgroundSprite?.Width ?? InputState.ReferenceWidth);
        var size = new Vector2(RowWidth, RowHeight) * (width / InputState.ReferenceWidth);
        grid.CellWidth = size.X;
        grid.CellHeight = size.Y;
        grid.Object.LocalPosition = new Vector3(0, (view.Panel.ClipSize.Y - size.Y) * 0.5f, 0);
        foreach (var row in rows)
        {
            if (row is not null)
            {
                row.Width = (int)size.X;
            }
        }
        grid.Reposition();
        view.ResetPosition();
        return size;
    }
}
