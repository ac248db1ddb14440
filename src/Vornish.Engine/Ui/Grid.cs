using System.Numerics;

namespace Vornish.Engine;

public enum GridArrangement
{
    /// <summary>Fill a row (up to <see cref="Grid.MaxPerLine"/> cells), then the next row down.</summary>
    Horizontal,

    /// <summary>Fill a column (up to <see cref="Grid.MaxPerLine"/> cells), then the next column right.</summary>
    Vertical,
}

/// <summary>
/// Lays its children out in cells of a fixed size, in child order (or by name), the first cell
/// at the object's origin for a top-left pivot. Inactive children are skipped unless asked.
/// </summary>
public sealed class Grid : Component
{
    private readonly List<SceneObject> _children = [];

    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;

    public float CellWidth { get; set; } = 200f;

    public float CellHeight { get; set; } = 200f;

    /// <summary>Cells per row (or column); 0 puts all cells on one line.</summary>
    public int MaxPerLine { get; set; }

    public bool HideInactive { get; set; } = true;

    /// <summary>Order children by name instead of by child order.</summary>
    public bool SortByName { get; set; }

    /// <summary>Where the block of cells sits on the grid's origin.</summary>
    public Pivot Pivot { get; set; } = Pivot.TopLeft;

    /// <summary>Lay out again in the next after-frame step.</summary>
    public bool RepositionNow { get; set; }

    /// <summary>Run after each layout.</summary>
    public Action? OnReposition { get; set; }

    protected override void Start() => Reposition();

    protected override void LateUpdate()
    {
        if (RepositionNow)
        {
            Reposition();
        }
    }

    /// <summary>The children the grid lays out, in order.</summary>
    public List<SceneObject> GetChildList()
    {
        _children.Clear();
        for (var i = 0; i < Object.ChildCount; i++)
        {
            var c = Object.GetChild(i);
            if (!c.DestroyQueued && (!HideInactive || c.ActiveSelf))
            {
                _children.Add(c);
            }
        }
        if (SortByName)
        {
            _children.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        }
        return _children;
    }

    /// <summary>Places every child in its cell now.</summary>
    public void Reposition()
    {
        RepositionNow = false;
        var list = GetChildList();
        var per = MaxPerLine > 0 ? MaxPerLine : int.MaxValue;
        var maxX = 0;
        var maxY = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var (x, y) = Cell(i, per);
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
        }
        var po = Pivot.Offset();
        var shiftX = maxX * CellWidth * po.X;
        var shiftY = -maxY * CellHeight * (1f - po.Y);
        for (var i = 0; i < list.Count; i++)
        {
            var (x, y) = Cell(i, per);
            var z = list[i].LocalPosition.Z;
            list[i].LocalPosition = new Vector3(x * CellWidth - shiftX, -y * CellHeight - shiftY, z);
        }
        ScrollView.FindFor(Object)?.MarkBoundsDirty();
        OnReposition?.Invoke();
    }

    private (int X, int Y) Cell(int i, int per) =>
        Arrangement == GridArrangement.Horizontal ? (i % per, i / per) : (i / per, i % per);
}

/// <summary>
/// Lays its children out in columns, each cell as large as the widgets of its child need: column
/// widths and row heights are the largest of their cells, plus padding.
/// </summary>
public sealed class Table : Component
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Widget> _widgets = [];

    /// <summary>Cells per row; 0 puts all cells in one row.</summary>
    public int Columns { get; set; }

    public Vector2 Padding { get; set; }

    /// <summary>Rows go down (true) or up from the origin.</summary>
    public bool Downward { get; set; } = true;

    public bool HideInactive { get; set; } = true;

    public bool RepositionNow { get; set; }

    public Action? OnReposition { get; set; }

    protected override void Start() => Reposition();

    protected override void LateUpdate()
    {
        if (RepositionNow)
        {
            Reposition();
        }
    }

    public void Reposition()
    {
        RepositionNow = false;
        _children.Clear();
        for (var i = 0; i < Object.ChildCount; i++)
        {
            var c = Object.GetChild(i);
            if (!c.DestroyQueued && (!HideInactive || c.ActiveSelf))
            {
                _children.Add(c);
            }
        }
        var cols = Columns > 0 ? Columns : Math.Max(1, _children.Count);
        var rows = (_children.Count + cols - 1) / cols;
        Span<float> widths = cols <= 64 ? stackalloc float[cols] : new float[cols];
        Span<float> heights = rows <= 64 ? stackalloc float[rows] : new float[rows];
        widths.Clear();
        heights.Clear();
        var bounds = new Rect[_children.Count];
        for (var i = 0; i < _children.Count; i++)
        {
            bounds[i] = UiBounds.Of(_children[i], _children[i], _widgets) ?? default;
            widths[i % cols] = MathF.Max(widths[i % cols], bounds[i].Width);
            heights[i / cols] = MathF.Max(heights[i / cols], bounds[i].Height);
        }
        var y = 0f;
        for (var row = 0; row < rows; row++)
        {
            var x = 0f;
            for (var col = 0; col < cols; col++)
            {
                var i = row * cols + col;
                if (i >= _children.Count)
                {
                    break;
                }
                var b = bounds[i];
                var z = _children[i].LocalPosition.Z;
                var px = x + Padding.X - b.X;
                var py = Downward ? y - Padding.Y - b.YMax : y + Padding.Y - b.Y;
                _children[i].LocalPosition = new Vector3(px, py, z);
                x += widths[col] + Padding.X * 2;
            }
            y += Downward ? -(heights[row] + Padding.Y * 2) : heights[row] + Padding.Y * 2;
        }
        ScrollView.FindFor(Object)?.MarkBoundsDirty();
        OnReposition?.Invoke();
    }
}

/// <summary>Bounds of the widgets under an object, in the space of another.</summary>
public static class UiBounds
{
    /// <summary>
    /// The rectangle around every active widget at or below <paramref name="root"/> (those on
    /// <paramref name="skipOwnOf"/>'s own object left out), in <paramref name="relativeTo"/>'s
    /// local reference pixels; null when there are none.
    /// </summary>
    public static Rect? Of(SceneObject relativeTo, SceneObject root, List<Widget> scratch, SceneObject? skipOwnOf = null)
    {
        scratch.Clear();
        root.GetComponentsInChildren(false, scratch);
        if (!Affine2.FromMatrix(relativeTo.WorldMatrix).TryInvert(out var toLocal))
        {
            return null;
        }
        var any = false;
        float x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        foreach (var w in scratch)
        {
            if (!w.Enabled || w.Object == skipOwnOf)
            {
                continue;
            }
            var m = Affine2.FromMatrix(w.Object.WorldMatrix).Then(toLocal);
            var r = w.LocalRect;
            Include(m.Transform(r.X, r.Y));
            Include(m.Transform(r.XMax, r.Y));
            Include(m.Transform(r.X, r.YMax));
            Include(m.Transform(r.XMax, r.YMax));
        }
        scratch.Clear();
        return any ? Rect.FromMinMax(x0, y0, x1, y1) : null;

        void Include(Vector2 p)
        {
            if (!any)
            {
                x0 = x1 = p.X;
                y0 = y1 = p.Y;
                any = true;
                return;
            }
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
    }
}
