using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>
/// The game's list recycler, which every scrolled list of the screens runs on (the inventory, the
/// weapon, rune, dungeon, shop, mission and ranking lists), over the toolkit's scroll view.
/// A long vertical list shown by a fixed pool of row objects inside a scrolled content: the pool
/// shows the consecutive list rows <see cref="Index"/> - lead to <see cref="Index"/> + pool - lead - 1
/// (the window), and as the content scrolls the row that leaves one end moves by the pool's height
/// to the other and is bound to the next list row, as many in one frame as the content moved rows.
/// <para>
/// The owner gives the pool's row objects (laid out one row height apart, downwards), the binding
/// of a pooled row to a list row, the row height and the greatest window index; each frame it
/// hands over how far the content has scrolled down from its start (<see cref="Follow(float)"/>). The
/// window index never goes below the lead nor, scrolling down, beyond <see cref="Max"/>. A row
/// moved more than once in a frame is bound once, to where it ends, so that a long fling costs
/// no more than the pool.
/// </para>
/// </summary>
public sealed class RecycledRows
{
    private readonly SceneObject[] _rows;
    private readonly int[] _pending;
    private readonly Action<int, int> _bind;

    /// <param name="rows">The pooled row objects, in pool order.</param>
    /// <param name="lead">How many pooled rows the window keeps above its index.</param>
    /// <param name="bind">Binds pooled row (first argument) to a list row (second).</param>
    public RecycledRows(IReadOnlyList<SceneObject> rows, int lead, Action<int, int> bind)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (lead < 1 || lead >= rows.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(lead), lead, "the lead must leave a row on either side of the window index");
        }
        _rows = [.. rows];
        _pending = new int[_rows.Length];
        Array.Fill(_pending, -1);
        _bind = bind;
        Lead = lead;
        Index = lead;
    }

    public int PoolSize => _rows.Length;

    public int Lead { get; }

    /// <summary>The window index: list row Index - lead is the first pooled row's.</summary>
    public int Index { get; set; }

    /// <summary>The greatest window index scrolling down reaches (a list with no more rows than the pool: at most the lead).</summary>
    public int Max { get; set; }

    /// <summary>Height of one row, in the content's units.</summary>
    public float RowHeight { get; set; }

    /// <summary>How many rows the last frame that moved asked to recycle.</summary>
    public int LastCount { get; private set; }

    /// <summary>The first and the last list row of the window.</summary>
    public int First => Index - Lead;

    public int Last => Index + PoolSize - Lead - 1;

    /// <summary>The pooled row that shows a list row of the window, or -1 outside it.</summary>
    public int SlotOf(int row) => row >= First && row <= Last ? row % PoolSize : -1;

    /// <summary>The greatest window index for a list of that many rows.</summary>
    public int MaxFor(int rowCount) => rowCount - PoolSize + Lead;

    /// <summary>The window back at the list's start (the content must be moved back by the owner).</summary>
    public void Reset() => Index = Lead;

    /// <summary>
    /// Places the pooled rows for the window, one row height apart downwards from the first list
    /// row's place at <paramref name="top"/>, and binds every one.
    /// </summary>
    public void LayOut(float top)
    {
        for (var row = First; row <= Last; row++)
        {
            var slot = row % PoolSize;
            var o = _rows[slot];
            var p = o.LocalPosition;
            o.LocalPosition = new Vector3(p.X, top - RowHeight * row, p.Z);
            _bind(slot, row);
        }
    }

    /// <summary>
    /// Follows the content scrolled <paramref name="y"/> down from its start: past a row's edge the
    /// rows that left one end move to the other. True when the frame asked to move rows (the owner
    /// then measures its scroll bounds again).
    /// </summary>
    public bool Follow(float y)
    {
        var h = RowHeight;
        if (h <= 0)
        {
            return false;
        }
        var moved = false;
        if (y > h * Index && Index < Max)
        {
            var n = (int)MathF.Ceiling((y - h * Index) / h);
            LastCount = n;
            moved = n > 0;
            for (var k = 0; k < n && Index != Max; k++)
            {
                MoveDown();
            }
        }
        else if (Index > Lead && y < h * (Index - 1))
        {
            var n = (int)MathF.Ceiling((h * (Index - 1) - y) / h);
            LastCount = n;
            moved = n > 0;
            for (var k = 0; k < n && Index != Lead; k++)
            {
                MoveUp();
            }
        }
        Flush();
        return moved;
    }

    /// <summary>
    /// <see cref="Follow(float)"/>, and when rows moved, the scroll view measures its bounds again
    /// and stops springing back (the rows it measured by have moved under it).
    /// </summary>
    public bool Follow(ScrollView? view, float y)
    {
        if (!Follow(y))
        {
            return false;
        }
        view?.UpdateBounds();
        view?.DisableSpring();
        return true;
    }

    /// <summary>One step down at once: the window's first row moves below its last and shows the next list row.</summary>
    public void StepDown()
    {
        MoveDown();
        Flush();
    }

    /// <summary>
    /// The list got shorter under a window past its new end: the window steps back up to
    /// <see cref="Max"/> (not above the lead), its last rows moving above its first and showing the
    /// list rows there (the owner brings its content back to the list's end).
    /// </summary>
    public void StepBackWithin()
    {
        while (Index > Lead && Index > Max)
        {
            MoveUp();
        }
        Flush();
    }

    private void MoveDown()
    {
        var slot = First % PoolSize;
        Shift(slot, -RowHeight * PoolSize);
        Index++;
        _pending[slot] = Last;
    }

    private void MoveUp()
    {
        var slot = Last % PoolSize;
        Shift(slot, RowHeight * PoolSize);
        Index--;
        _pending[slot] = First;
    }

    private void Shift(int slot, float dy)
    {
        var o = _rows[slot];
        var p = o.LocalPosition;
        o.LocalPosition = new Vector3(p.X, p.Y + dy, p.Z);
    }

    private void Flush()
    {
        for (var slot = 0; slot < _pending.Length; slot++)
        {
            var row = _pending[slot];
            if (row >= 0)
            {
                _pending[slot] = -1;
                _bind(slot, row);
            }
        }
    }
}
