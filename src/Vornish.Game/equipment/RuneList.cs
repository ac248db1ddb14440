using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The rune popups' scrolling list of rows of five rune slots: a fixed pool of
/// <see cref="RuneInvenCell"/> rows recycled as the list scrolls (<see cref="RecycledRows"/> with
/// two rows kept above the window), rows of 656 x 130 of the 720-wide layout scaled to the popup.
/// The popup gives the number of list rows and how a row binds (the inventory, the fitting flow or
/// its own list) each time it lays the list out.
/// </summary>
public sealed class RuneList
{
    public static readonly Vector2 DesignRow = new(656, 130);

    /// <summary>Pool rows kept above the window's index.</summary>
    public const int Lead = 2;

    private readonly RecycledRows _rows;
    private Action<RuneInvenCell, int> _bind = static (_, _) => { };
    private float _startY;
    private int _rowCount;

    private RuneList(ScrollView view, RuneInvenCell[] cells)
    {
        View = view;
        Cells = cells;
        _rows = new RecycledRows([.. cells.Select(static c => c.CellTrans)], Lead, (slot, row) => _bind(Cells[slot], row));
    }

    public ScrollView View { get; }

    public RuneInvenCell[] Cells { get; }

    /// <summary>The size of one row, as last laid out.</summary>
    public Vector2 CellSize { get; private set; } = DesignRow;

    /// <summary>The first list row the pool shows (rows recycled so far).</summary>
    public int CellNowIndex => _rows.Index - Lead;

    /// <summary>The largest <see cref="CellNowIndex"/>: the list rows beyond the pool.</summary>
    public int ListMaxValue => _rows.Max - Lead;

    /// <summary>Rows moved in the last frame that moved any.</summary>
    public int ScrollRevision => _rows.LastCount;

    /// <summary>The list's rows (filled or not) as last laid out.</summary>
    public int RowCount => _rowCount;

    /// <summary>
    /// The list at <paramref name="x"/>, <paramref name="y"/> of the frame, <paramref name="visibleRows"/>
    /// rows high, with a pool of three more rows; a tap on a slot runs <paramref name="tap"/> when given.
    /// </summary>
    public static RuneList Build(UiBuilder f, string name, float x, float y, int visibleRows, int depth, Action<RuneInventoryObject>? tap = null)
    {
        var view = f.ScrollView(name, DesignRow.X, DesignRow.Y * visibleRows).At(x, y);
        var rows = UiBuilder.Under(view.Object);
        var cells = new RuneInvenCell[visibleRows + 3];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = RuneInvenCell.Build(rows, "RuneInvenCell" + DecimalNames.Get(i + 1), DesignRow.X, DesignRow.Y, RuneInventoryObject.BaseSize, depth, tap);
        }
        return new RuneList(view, cells);
    }

    /// <summary>The list's panel draws just above its popup's own.</summary>
    public void RaisePanel(PopupBase popup) => LayoutKit.StackPanels(popup.m_Panel, View.Panel);

    /// <summary>
    /// Lays the list out at its top for <paramref name="rowCount"/> list rows bound by
    /// <paramref name="bind"/>: rows sized to the popup, the pool rows past the list hidden, each
    /// shown row bound, the list scrolled to its start.
    /// </summary>
    public void Lay(PopupBase popup, int rowCount, Action<RuneInvenCell, int> bind)
    {
        _bind = bind;
        _rowCount = Math.Max(0, rowCount);
        var screen = DataManager.instance.ScreenSize.X;
        var width = Math.Min(screen > 0 ? screen : InputState.ReferenceWidth, popup.MainBackgroundSprite?.Width ?? InputState.ReferenceWidth);
        CellSize = DesignRow * (width / InputState.ReferenceWidth);
        for (var i = 0; i < Cells.Length; i++)
        {
            Cells[i].GetComponent<Widget>()?.SetSize(CellSize.X, CellSize.Y);
            Cells[i].Object.SetActive(i < _rowCount);
        }
        _rows.RowHeight = CellSize.Y;
        _rows.Reset();
        _rows.Max = Math.Max(Lead, _rows.MaxFor(_rowCount));
        _rows.LayOut(View.Panel.ClipSize.Y / 2 - CellSize.Y / 2);
        View.ResetPosition();
        _startY = View.Object.LocalPosition.Y;
    }

    /// <summary>The frame's recycling: the rows that left one end as the list scrolled move to the other.</summary>
    public void Step()
    {
        _rows.Follow(View, View.Object.LocalPosition.Y - _startY);
    }

    /// <summary>Binds every shown row again (after a sort), where it is.</summary>
    public void Redraw()
    {
        for (var row = _rows.First; row <= _rows.Last; row++)
        {
            _bind(Cells[row % Cells.Length], row);
        }
    }

    /// <summary>Every slot of the pool, for lighting or putting out their frames.</summary>
    public IEnumerable<RuneInventoryObject> Slots => Cells.SelectMany(static c => c.RuneObjects);
}
