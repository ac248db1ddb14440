/*
 * Moves a trail object round the border of a rectangle centred on its parent's origin. Awake takes
 * the rectangle's size from BasicSprite, PlaceAtStart turns the start point into a position and a
 * first direction, and Update steps the trail, changing direction at each corner. The state field
 * links them: PlaceAtStart sets it and Update advances it. PosSetting can restart the run at any
 * time; the two sealed subclasses add no behaviour.
 */
using System.Numerics;
using Vornish.Engine;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Framework.Effects;

/// <summary>
/// A particle trail that runs anticlockwise round a card's rectangle, from one of eight start
/// points, at 200 units per second of fixed-step time. <see cref="QMRectEffect"/> serves the
/// reinforce and transcend popups, <see cref="RectEffectScript"/> the artifact gamble.
/// </summary>
public abstract class RectEffectBase : Component
{
    public enum RectEffectDirect
    {
        None = 0, Clockwise = 1, Anticlockwise = 2,
    }

    /// <summary>
    /// The direction the trail is moving in, not the side it is on: Left runs along the top edge,
    /// Down along the left one. None and Max match no case in Update, so the trail stands still.
    /// </summary>
    public enum RectEffectState
    {
        None = 0, Left = 1, Down = 2, Right = 3, Up = 4, Max = 5,
    }

    public enum RectEffectStartPos
    {
        TopLeft = 0, TopCenter = 1, TopRight = 2, CenterLeft = 3, CenterRight = 4, BottomLeft = 5, BottomCenter = 6, BottomRight = 7,
    }

    public SceneObject? Trail;
    public Sprite? BasicSprite;
    public ParticleSystem? PS;

    /// <summary>Not used.</summary>
    public IPlayerState? DM;

    public float MoveSpeed = 200f;
    public RectEffectStartPos mRectEffectStartPos;
    public RectEffectDirect mRectEffectDirect;
    public RectEffectState mRectEffectState;

    /// <summary>The card's width and height, taken at creation.</summary>
    public Vector2 WH;

    protected override void Awake()
    {
        mRectEffectDirect = RectEffectDirect.Anticlockwise;
        mRectEffectState = RectEffectState.None;
        // Read once, so BasicSprite must be assigned before Awake, and a later resize is not
        // followed. Without a sprite the size is zero and the trail stays at the centre.
        WH = BasicSprite is { } s ? new Vector2(s.Width, s.Height) : Vector2.Zero;
    }

    /// <summary>
    /// Uses whatever start point is set by then, TopLeft by default.
    /// </summary>
    protected override void Start() => PlaceAtStart();

    /// <summary>Restarts the trail from a start point.</summary>
    public void PosSetting(RectEffectStartPos rectPos)
    {
        Object.SetActive(true);
        PS?.Stop();
        mRectEffectStartPos = rectPos;
        PlaceAtStart();
        PS?.Play();
    }

    private void PlaceAtStart()
    {
        // Half sizes, because positions are measured from the centre: a 200 by 300 card has its
        // top left corner at (-100, 150).
        float w = WH.X * 0.5f, h = WH.Y * 0.5f;
        (Vector2 At, RectEffectState Edge)? start = mRectEffectStartPos switch
        {
            RectEffectStartPos.TopLeft => (new Vector2(-w, h), RectEffectState.Down),
            RectEffectStartPos.TopCenter => (new Vector2(0, h), RectEffectState.Left),
            RectEffectStartPos.TopRight => (new Vector2(w, h), RectEffectState.Left),
            RectEffectStartPos.CenterLeft => (new Vector2(-w, 0), RectEffectState.Down),
            RectEffectStartPos.CenterRight => (new Vector2(w, 0), RectEffectState.Up),
            RectEffectStartPos.BottomLeft => (new Vector2(-w, -h), RectEffectState.Right),
            RectEffectStartPos.BottomCenter => (new Vector2(0, -h), RectEffectState.Right),
            RectEffectStartPos.BottomRight => (new Vector2(w, -h), RectEffectState.Up),
            _ => null,
        };
        // An unknown start point or a missing trail leaves the position and direction as they
        // were.
        if (start is not { } s || Trail is null)
        {
            return;
        }
        Trail.LocalPosition = new Vector3(s.At, 0);
        mRectEffectState = s.Edge;
    }

    protected override void Update()
    {
        if (mRectEffectDirect != RectEffectDirect.Anticlockwise || Trail is null)
        {
            return;
        }
        // The step uses the fixed time step, not the frame's length, so each Update moves the
        // trail equally far.
        var step = MoveSpeed * World.Clock.FixedDeltaTime;
        float w = WH.X * 0.5f, h = WH.Y * 0.5f;
        var p = Trail.LocalPosition;
        float x = p.X, y = p.Y;
        switch (mRectEffectState)
        {
            case RectEffectState.Left:
                x -= step;
                // Overshoot is cut off at the corner, not carried round it: with w = 100 and a
                // step of 4, x = -98 becomes -102, is set to -100, and the trail turns down.
                // Landing exactly on -100 does not turn yet; the next Update overshoots, is
                // clamped back and turns. The other three edges work alike.
                if (x < -w)
                {
                    x = -w;
                    mRectEffectState = RectEffectState.Down;
                }
                break;
            case RectEffectState.Down:
                y -= step;
                if (y < -h)
                {
                    y = -h;
                    mRectEffectState = RectEffectState.Right;
                }
                break;
            case RectEffectState.Right:
                x += step;
                if (x > w)
                {
                    x = w;
                    mRectEffectState = RectEffectState.Up;
                }
                break;
            case RectEffectState.Up:
                y += step;
                if (y > h)
                {
                    y = h;
                    mRectEffectState = RectEffectState.Left;
                }
                break;
        }
        Trail.LocalPosition = new Vector3(x, y, 0);
    }
}

public sealed class QMRectEffect : RectEffectBase
{
}

public sealed class RectEffectScript : RectEffectBase
{
}
