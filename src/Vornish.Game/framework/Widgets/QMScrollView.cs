using System.Globalization;
using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>An item a <see cref="QMScrollView"/> shows.</summary>
public interface QMCellData
{
    int Index { get; set; }
}

/// <summary>Base of the cells a <see cref="QMScrollView"/> reuses in a ring.</summary>
public class QMCellBase : Component
{
    /// <summary>The cell's slot in its view.</summary>
    public int m_index;

    /// <summary>Shows a data item.</summary>
    public virtual void UpdateData(QMCellData data, int refreshType)
    {
    }

    public virtual void Refresh()
    {
    }
}

/// <summary>
/// The framework's own recycling list on a clipping panel: the finger drags the grid within its
/// range, a released drag coasts with damped momentum, the wheel sets it coasting, and the cells
/// that leave one end are moved to the other and shown the next item (at most three a frame).
/// <para>
/// Its touches come the way every widget's do: a hit box over the clip takes them through the
/// pointer dispatcher (so a popup or a blocker above the list takes them first), the engine's
/// <see cref="ScrollView"/> on the same object hands the press, the drag and the wheel over (this
/// list is its <see cref="ScrollView.Motion"/>), and the cells' own hit boxes pass them on with
/// <see cref="ScrollDrag"/>. The grid then moves by the list's own rules. Pointer positions are
/// kept in reference pixels from the screen's bottom-left corner, the layout's own units.
/// </para>
/// </summary>
public sealed class QMScrollView : Component, IScrollMotion
{
    public enum Movement
    {
        Horizontal = 0, Vertical = 1,
    }

    public enum Direction
    {
        Direction = 0, Reverse = 1,
    }

    private const float SampleTime = 0.01667f;
    private const int MaxMovesPerFrame = 3;

    public Panel? mPanel;
    public float mResolution = 1f;
    public Vector2 mMomentum = Vector2.Zero;
    public Vector2 mTotalSize;
    public int mNextCellCount;
    public float mTouchTime;
    public Vector3 mDragOrigin;
    public Vector3 mTouchDefaultGridPosition;
    public Vector3[] mTouchPosition = new Vector3[2];
    public bool mIsTouchStartInitialized;

    /// <summary>(x, y, width, height) in layout units from the bottom-left corner.</summary>
    public Vector4 mColliderRect;
    public List<QMCellBase> mCellList = [];
    public List<QMCellData> mDataList = [];
    public SceneObject? mScrollGrid;
    public Vector2 mDefaultPosition;
    public Movement mMovement = Movement.Vertical;
    public Direction mDirection;
    public Vector2 mCellSize;
    public int mCellMaxCount;
    public float mMovementPower = 4f;
    public bool misTouchInScroll;

    private ScrollView? _scrollView;
    private HitBox? _hitBox;
    private bool _held;
    private Vector3 _pointer;

    /// <summary>The engine's scroll view that takes this list's touches and hands them over.</summary>
    public ScrollView? TouchScroll => _scrollView;

    /// <summary>The touch area over the clip.</summary>
    public HitBox? TouchArea => _hitBox;

    /// <summary>The editor's defaults: the panel soft-clips and the momentum damps with strength 4.</summary>
    public void Reset()
    {
        mPanel = Object.GetComponent<Panel>();
        if (mPanel is not null)
        {
            mPanel.Clipping = true;
        }
        mMovementPower = 4f;
    }

    // the pointer already comes in layout pixels, so a layout pixel is a screen pixel here
    private static float Resolution() => 1f;

    protected override void Awake()
    {
        mPanel ??= Object.GetComponent<Panel>();
        mResolution = Resolution();
        var clip = mPanel?.ClipSize ?? Vector2.Zero;
        var clipOffset = mPanel is null ? Vector2.Zero : mPanel.ClipCenter + mPanel.ClipOffset;
        var panelLocal = Object.LocalPosition;
        mDefaultPosition = mScrollGrid is null ? Vector2.Zero : new Vector2(mScrollGrid.LocalPosition.X, mScrollGrid.LocalPosition.Y);
        if (mMovement == Movement.Vertical)
        {
            mDefaultPosition = Vector2.Zero;
        }
        else
        {
            mDefaultPosition.X = (clipOffset.X - panelLocal.X - clip.X) * 0.5f;
        }
        if (mScrollGrid is not null)
        {
            mScrollGrid.LocalPosition = new Vector3(mDefaultPosition, 0);
        }
        var s = new Vector2(mResolution * InputState.ReferenceWidth - clip.X, mResolution * InputState.ReferenceHeight - clip.Y);
        mColliderRect = new Vector4(
            s.X * 0.5f - mDefaultPosition.X + (panelLocal.X + clipOffset.X),
            s.Y * 0.5f - mDefaultPosition.Y + (panelLocal.Y + clipOffset.Y),
            clip.X + 2 * mDefaultPosition.X,
            clip.Y + 2 * mDefaultPosition.Y);
        Log.Debug("XY : " + s.ToString("0.##", CultureInfo.InvariantCulture));
        Log.Debug("mColliderRect : " + mColliderRect.ToString("0.##", CultureInfo.InvariantCulture));
        mCellList = [];
        mDataList = [];
        TakeTouches(clip, clipOffset);
    }

    // The collider rectangle is the screen area over the clip; tested by hand every frame it took
    // touches through popups. A hit box there is tested in the one draw order, so what lies above
    // the list takes the touch first.
    private void TakeTouches(Vector2 clip, Vector2 clipCenter)
    {
        _scrollView = Object.GetComponent<ScrollView>() ?? Object.AddComponent<ScrollView>();
        _scrollView.Movement = mMovement == Movement.Vertical ? ScrollMovement.Vertical : ScrollMovement.Horizontal;
        _scrollView.Motion = this;
        _hitBox = Object.GetComponent<HitBox>() ?? Object.AddComponent<HitBox>();
        if (Object.GetComponent<Widget>() is null)
        {
            _hitBox.AutoSize = false;
            _hitBox.Size = clip;
            _hitBox.Center = clipCenter;
        }
    }

    protected override void Start()
    {
        mPanel ??= Object.GetComponent<Panel>();
        mResolution = Resolution();
    }

    public void AddData(QMCellData data) => mDataList.Add(data);

    public List<QMCellData> GetDataList() => mDataList;

    public void Refresh()
    {
        foreach (var cell in mCellList)
        {
            cell.Refresh();
        }
    }

    public static bool isRectInPoint(Vector4 rect, Vector2 point) =>
        point.X >= rect.X && point.X <= rect.X + rect.Z && point.Y >= rect.Y && point.Y <= rect.Y + rect.W;

    /// <summary>
    /// Makes the cells from a template (the items must be added first): as many as fill the clip
    /// plus two, at most <paramref name="CellCount"/> for a vertical list.
    /// </summary>
    public void ReUseCellInitialize(Template CellObject, int CellCount)
    {
        if (mScrollGrid is null || mPanel is null)
        {
            return;
        }
        var clip = mPanel.ClipSize;
        var vertical = mMovement == Movement.Vertical;
        var first = MakeCell(CellObject, 0, clip, vertical, Vector2.Zero);
        if (first is null)
        {
            return;
        }
        var size = first.Value.Size;
        mCellSize = size;
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }
        mCellMaxCount = vertical ? Math.Min((int)(clip.Y / size.Y) + 2, CellCount) : (int)(clip.X / size.X) + 2;
        if (mCellMaxCount <= 0)
        {
            // the measuring cell would stay in the grid with nothing to recycle it
            World.Destroy(first.Value.Cell.Object);
        }
        for (var k = 0; k < mCellMaxCount; k++)
        {
            var cell = k == 0 ? first.Value.Cell : MakeCell(CellObject, k, clip, vertical, size)?.Cell;
            if (cell is null)
            {
                continue;
            }
            cell.m_index = k;
            if (k < mDataList.Count)
            {
                cell.UpdateData(mDataList[k], 0);
            }
            mCellList.Add(cell);
        }
        mTotalSize = vertical ? new Vector2(0, size.Y * mDataList.Count - clip.Y) : new Vector2(size.X * mDataList.Count - clip.X, 0);
    }

    private (QMCellBase Cell, Vector2 Size)? MakeCell(Template template, int k, Vector2 clip, bool vertical, Vector2 size)
    {
        var o = template.Instantiate(World, Vector3.Zero, mScrollGrid);
        o.LocalScale = Vector3.One;
        var widget = o.GetComponent<Widget>();
        if (widget is not null)
        {
            if (vertical)
            {
                widget.Width = (int)clip.X;
            }
            else
            {
                widget.Height = (int)clip.Y;
            }
            if (size == Vector2.Zero)
            {
                size = new Vector2(widget.Width, widget.Height);
            }
        }
        float w = size.X, h = size.Y;
        o.LocalPosition = vertical
            ? mDirection == Direction.Reverse ? new Vector3(0, h / 2 + h * k, 0) : new Vector3(w / 2, -h * k, 0)
            : new Vector3(w / 2 + w * k, 0, 0);
        var cell = o.GetComponent<QMCellBase>();
        if (cell is null)
        {
            Log.Error("QuillmarGames a scroll view cell template has no cell");
            World.Destroy(o);
            return null;
        }
        ForwardTouches(o);
        return (cell, size);
    }

    /// <summary>Whatever in a cell takes touches (a button, say) passes the drag and the wheel on to the list.</summary>
    private void ForwardTouches(SceneObject o)
    {
        if (o.GetComponent<HitBox>() is not null && o.GetComponent<ScrollDrag>() is null)
        {
            o.AddComponent<ScrollDrag>().ScrollView = _scrollView;
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            ForwardTouches(o.GetChild(i));
        }
    }

    // ---- touches, handed over by the scroll view ------------------------------------------------

    public void ScrollPress(bool pressed)
    {
        if (pressed)
        {
            _held = true;
            var p = World.Input.PointerPosition + new Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight) * 0.5f;
            _pointer = new Vector3(p, 0);
            misTouchInScroll = true;
        }
        else
        {
            _held = false;
        }
    }

    public void ScrollDrag(Vector2 localDelta)
    {
        if (_held)
        {
            _pointer += new Vector3(localDelta, 0);
        }
    }

    /// <summary>The wheel sets the grid coasting as far as the distance, towards the start for a positive one.</summary>
    public void ScrollWheel(float distance)
    {
        var perMomentum = Spring.CoastDistance(Vector3.One, mMovementPower).X;
        if (perMomentum <= 0 || distance == 0)
        {
            return;
        }
        // the grid coasts against its momentum: towards the start is a negative momentum on either axis
        var push = distance / perMomentum;
        mMomentum -= mMovement == Movement.Vertical ? new Vector2(0, push) : new Vector2(push, 0);
        misTouchInScroll = true;
    }

    // ---- every frame -----------------------------------------------------------------------------

    protected override void Update()
    {
        if (mScrollGrid is null)
        {
            return;
        }
        if (_held)
        {
            Drag(_pointer);
        }
        else
        {
            Coast();
        }
        Recycle();
    }

    protected override void OnDisable()
    {
        _held = false;
        mIsTouchStartInitialized = false;
    }

    // The far ends of the range. When the items do not fill the clip the extent (content less clip) is
    // negative, which would put the far end beyond the start and make the first drag jump there:
    // such a list has no range and stays at its start.
    private float FarY => MathF.Min(mDefaultPosition.Y, -mTotalSize.Y);

    private float FarX => MathF.Min(mDefaultPosition.X, -mTotalSize.X);

    private void Drag(Vector3 pointer)
    {
        misTouchInScroll = true;
        if (!mIsTouchStartInitialized)
        {
            mIsTouchStartInitialized = true;
            mDragOrigin = pointer;
            mTouchPosition[0] = Vector3.Zero;
            mTouchPosition[1] = Vector3.Zero;
            mTouchDefaultGridPosition = mScrollGrid!.LocalPosition;
        }
        mTouchTime += World.Clock.FixedDeltaTime;
        if (mTouchTime >= SampleTime)
        {
            mTouchPosition[1] = mTouchPosition[0];
            mTouchPosition[0] = pointer;
            mTouchTime = 0;
        }
        var target = mTouchDefaultGridPosition + (pointer - mDragOrigin) * mResolution;
        var grid = mScrollGrid!.LocalPosition;
        if (mMovement == Movement.Vertical)
        {
            grid = target.Y > mDefaultPosition.Y ? new Vector3(mDefaultPosition, 0)
                : target.Y < FarY ? new Vector3(mDefaultPosition.X, FarY, 0)
                : new Vector3(grid.X, target.Y, 0);
        }
        else
        {
            var x = target.X > mDefaultPosition.X ? mDefaultPosition.X : target.X < FarX ? FarX : target.X;
            grid = new Vector3(x, grid.Y, 0);
        }
        mScrollGrid.LocalPosition = grid;
        var previous = mTouchPosition[1];
        mMomentum = previous != Vector3.Zero
            ? new Vector2(previous.X - mTouchPosition[0].X, previous.Y - mTouchPosition[0].Y)
            : Vector2.Zero;
    }

    private void Coast()
    {
        if (mMomentum.Length() > 0.01f)
        {
            var offset = Spring.Dampen(ref mMomentum, mMovementPower, World.Clock.UnscaledDeltaTime);
            var grid = mScrollGrid!.LocalPosition;
            if (mMovement == Movement.Vertical)
            {
                var y = grid.Y - offset.Y;
                if (y > mDefaultPosition.Y)
                {
                    mScrollGrid.LocalPosition = new Vector3(mDefaultPosition, 0);
                    mMomentum = Vector2.Zero;
                }
                else
                {
                    mScrollGrid.LocalPosition = new Vector3(grid.X, MathF.Max(y, FarY), grid.Z);
                }
            }
            else
            {
                var x = grid.X - offset.X;
                if (x > mDefaultPosition.X)
                {
                    mScrollGrid.LocalPosition = new Vector3(mDefaultPosition.X, grid.Y, grid.Z);
                    mMomentum = Vector2.Zero;
                }
                else
                {
                    mScrollGrid.LocalPosition = new Vector3(MathF.Max(x, FarX), grid.Y, grid.Z);
                }
            }
        }
        else
        {
            misTouchInScroll = false;
        }
        mIsTouchStartInitialized = false;
    }

    private void Recycle()
    {
        var m = mCellMaxCount;
        if (m <= 0 || mCellList.Count < m)
        {
            return;
        }
        float h = mCellSize.Y, w = mCellSize.X;
        for (var moves = 0; moves < MaxMovesPerFrame; moves++)
        {
            var n = mNextCellCount;
            var grid = mScrollGrid!.LocalPosition;
            if (mMovement == Movement.Vertical)
            {
                if (grid.Y < -h - h * n)
                {
                    if (n + m >= mDataList.Count)
                    {
                        return;
                    }
                    Shift(mCellList[n % m], 0, h * m);
                    mCellList[n % m].UpdateData(mDataList[n + m], 0);
                    mNextCellCount++;
                }
                else if (n > 0 && grid.Y >= -h * n)
                {
                    mNextCellCount--;
                    var cell = mCellList[mNextCellCount % m];
                    Shift(cell, 0, -h * m);
                    cell.UpdateData(mDataList[mNextCellCount], 0);
                }
                else
                {
                    return;
                }
            }
            else
            {
                if (grid.X < -50 - w - w * n)
                {
                    if (n + m >= mDataList.Count)
                    {
                        return;
                    }
                    Shift(mCellList[n % m], w * m, 0);
                    mCellList[n % m].UpdateData(mDataList[n + m], 0);
                    mNextCellCount++;
                }
                else if (n > 0 && grid.X >= -50 - w * n)
                {
                    mNextCellCount--;
                    var cell = mCellList[mNextCellCount % m];
                    Shift(cell, -w * m, 0);
                    cell.UpdateData(mDataList[mNextCellCount], 0);
                }
                else
                {
                    return;
                }
            }
        }
    }

    // a vertical move keeps x at 0, a horizontal one y, as the list lays its cells
    private void Shift(QMCellBase cell, float dx, float dy)
    {
        var p = cell.Object.LocalPosition;
        cell.Object.LocalPosition = dx == 0 ? new Vector3(0, p.Y + dy, p.Z) : new Vector3(p.X + dx, 0, p.Z);
    }
}
