using System.Collections;
using System.Numerics;
using QMDefine;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>
/// The tutorial director. It keeps no progress of its own: it works on the player state's saved
/// step number and its three completion flags. Each step darkens the screen around one control
/// (the focus frame) with a bouncing arrow, shows the heroine's dialogue, moves the town camera or
/// waits, and blocks the other touches; the game's own handlers move it on with
/// <see cref="endTutorial"/> while their segment runs. The steps are in TutorialManager.Steps.cs,
/// the dialogue in TutorialManager.Dialogue.cs, the repairs of an interrupted step in
/// TutorialManager.Repairs.cs and the tree it shows in TutorialManager.Layout.cs.
/// </summary>
public partial class TutorialManager : Component, ITutorialState
{
    public const int MainLastStep = 41;
    public const int TownFirstStep = 42;
    public const int TownLastStep = 57;
    public const int JobFirstStep = 57;
    public const int JobLastStep = 63;
    public const int JobDoneStep = Common.TutorialJobDoneStep;
    public const int SkippedStep = 80;

    /// <summary>The skip button shows once a step has run this long.</summary>
    public const float SkipButtonAfter = 15f;

    private static readonly WorldLocal<TutorialManager?> s_instance = new();

    /// <summary>A segment is running; keeps the back key, town camera, world map and some prompts quiet.</summary>
    public bool mTutorialFlag;

    bool ITutorialState.mTutorialFlag => mTutorialFlag;

    /// <summary>The next <see cref="endTutorial"/> repeats the current step instead of advancing.</summary>
    public bool mRestartFlag;

    /// <summary>Seconds on the current step.</summary>
    public float SkipTime;

    /// <summary>The focus frame of the current step is in use.</summary>
    public bool mFocusUseFlag;

    /// <summary>Told the number of each step as it starts (tests and the developer scenes watch it).</summary>
    public Action<int>? StepPlayer;

    public DataManager DM = null!;

    public static TutorialManager instance => Managers.Get(s_instance, "TutorialManager");

    protected override void Awake()
    {
        DM = DataManager.instance;
        BuildLayout();
        HideAll();
    }

    public void startTutorial(int index)
    {
        SkipTime = 0;
        mFocusUseFlag = false;
        var dm = DM = DataManager.instance;
        if (index != 0)
        {
            dm.mTutorialMainProgressIndex = index;
        }
        var step = dm.mTutorialMainProgressIndex;
        PlayStep(step);
        StepPlayer?.Invoke(step);
        mTutorialFlag = true;
    }

    /// <summary>A camera move of the town tutorial has arrived: its steps wait for that.</summary>
    public void CameraMoveComplete()
    {
        if (DataManager.instance.mTutorialMainProgressIndex is 43 or 51 or 59)
        {
            endTutorial();
        }
    }

    public void endTutorial()
    {
        SkipTime = 0;
        var dm = DataManager.instance;
        var step = dm.mTutorialMainProgressIndex;
        if ((dm.mTutorialCompleteFlag && step == MainLastStep)
            || (dm.mTutorialTownCompleteFlag && step == TownLastStep)
            || (dm.mTutorialJobCompleteFlag && step == JobDoneStep))
        {
            return;
        }
        if (!mRestartFlag)
        {
            dm.mTutorialMainProgressIndex = step + 1;
        }
        startTutorial(0);
        mRestartFlag = false;
    }

    /// <summary>The story's tap: from 2 s into a picture, the next one (the third leads into the game).</summary>
    public void ClickStory()
    {
        if (mStoryWaitTime < 2f)
        {
            return;
        }
        var dm = DataManager.instance;
        dm.mTutorialMainProgressIndex++;
        if (dm.mTutorialMainProgressIndex == 3)
        {
            dm.mTutorialMainProgressIndex = 5;
        }
        startTutorial(0);
    }

    /// <summary>The first dialogue, a second after step 5; nothing when the tutorial was skipped meanwhile.</summary>
    public void Story1Callback()
    {
        if (!mTutorialFlag)
        {
            return;
        }
        DataManager.instance.mTutorialMainProgressIndex++;
        startVisualNovel();
    }

    /// <summary>A repaired step starts again; nothing when the tutorial was skipped meanwhile.</summary>
    public void ReStartCallback()
    {
        if (mTutorialFlag || !DataManager.instance.mTutorialTownCompleteFlag)
        {
            startTutorial(0);
        }
    }

    protected override void Update()
    {
        if (mTutorialFlag)
        {
            var dt = World.Clock.DeltaTime;
            var step = DataManager.instance.mTutorialMainProgressIndex;
            if (step is >= 0 and <= 4)
            {
                mStoryWaitTime += dt;
                if (mStoryWaitTime >= 1f && StoryTouchObject is { ActiveSelf: false } touch)
                {
                    touch.SetActive(true);
                }
            }
            SkipTime += dt;
        }
        // only while a segment runs: a skip after the end would mark the segments still to come done
        if (DataManager.instance.Game is { TutorialSkipButton: { } skip })
        {
            var show = mTutorialFlag && SkipTime >= SkipButtonAfter;
            if (skip.ActiveSelf != show)
            {
                skip.SetActive(show);
            }
        }
        VisualNovelProcess();
        // the return from a pause asks the player through a popup, which lies under these layers
        var aside = DataManager.instance.Game is { ComebackAsking: true };
        if (_panel?.Object is { } panel && panel.ActiveSelf == aside)
        {
            panel.SetActive(!aside);
        }
    }

    protected override void LateUpdate()
    {
        if (!mFocusUseFlag || mNowFocusObject is null)
        {
            return;
        }
        // the control under the frame may still be moving in (a popup's opening) or be laid out again
        FollowTarget(mNowFocusObject);
        // a control that moved without changing size (the town camera still settling on its building)
        // takes the hole with it too, else the dark screen covers the control the frame points at
        var moved = Vector3.DistanceSquared(mNowFocusObject.Object.LocalPosition, _holeAt) > 0.25f;
        if (moved || mNowFocusObject.Width != (int)mNowFocusRectSize.X || mNowFocusObject.Height != (int)mNowFocusRectSize.Y)
        {
            PlaceCentred(mNowFocusObject);
            PlayArrow();
        }
        else if (World.Clock.FrameCount % ReAimFrames == 0 && AimArrow())
        {
            // a text came under the arrow (a price written once its popup had opened): it moves aside
            PlayArrow();
        }
    }

    // ---- the focus frame -------------------------------------------------------------------------

    /// <summary>Frames widget <paramref name="w"/>: the screen dark around it and the arrow pointing at it.</summary>
    public void FocusSetting(Widget w)
    {
        SelectBackground?.SetActive(true);
        mFocusUseFlag = true;
        mNowFocusObject = w;
        switch (w.Pivot)
        {
            case Pivot.Center:
                PlaceCentred(w);
                break;
            case Pivot.Right:
            {
                var p = w.Object.LocalPosition;
                var (x, y, width, height) = (p.X, p.Y, (float)w.Width, (float)w.Height);
                SetCorners(x - width, y - height / 2, x, y + height / 2);
                PlaceArrow(x - width, y - height / 2, x, y + height / 2);
                break;
            }
            default:
                return;
        }
        PlayArrow();
    }

    private void PlaceCentred(Widget w)
    {
        var p = w.Object.LocalPosition;
        var (x, y, width, height) = (p.X, p.Y, (float)w.Width, (float)w.Height);
        SetCorners(x - width / 2, y - height / 2, x + width / 2, y + height / 2);
        _holeAt = p;
        var c0 = SelectBackgroundRect[0].LocalPosition;
        var c1 = SelectBackgroundRect[1].LocalPosition;
        var c2 = SelectBackgroundRect[2].LocalPosition;
        var c3 = SelectBackgroundRect[3].LocalPosition;
        mNowFocusRectSize = new Vector2(Math.Abs((int)c0.X - (int)c2.X), Math.Abs((int)c1.Y - (int)c3.Y));
        PlaceArrow(x - width / 2, y - height / 2, x + width / 2, y + height / 2);
    }

    /// <summary>The cut-out's corners: bottom-left, top-left, top-right, bottom-right.</summary>
    private void SetCorners(float x0, float y0, float x1, float y1)
    {
        SelectBackgroundRect[0].LocalPosition = new Vector3(x0, y0, 0);
        SelectBackgroundRect[1].LocalPosition = new Vector3(x0, y1, 0);
        SelectBackgroundRect[2].LocalPosition = new Vector3(x1, y1, 0);
        SelectBackgroundRect[3].LocalPosition = new Vector3(x1, y0, 0);
    }

    // how often the arrow looks again at the texts round the hole: a quarter of a second, not each frame
    private const int ReAimFrames = 15;

    // the arrow's length with its bounce, and its width
    private const float ArrowReach = 84;
    private const float ArrowWidth = 64;

    // the sides the arrow may point from: above the hole (pointing down, the usual one), below it,
    // left of it and right of it, with the arrow's turn for each
    private static readonly (Vector2 Side, float Turn)[] s_arrowSides =
    [
        (new(0, 1), 0f), (new(0, -1), 180f), (new(-1, 0), 90f), (new(1, 0), -90f),
    ];

    private readonly List<Label> _underArrow = [];

    /// <summary>
    /// Points the arrow at the hole (x0, y0)-(x1, y1) from above, or from the first other side where
    /// it lies on the screen over none of the texts the step shows: a number the player is asked to
    /// read sits beside the control often enough (a price over its button). Over texts on every side,
    /// it stands where it covers the fewest.
    /// </summary>
    private void PlaceArrow(float x0, float y0, float x1, float y1)
    {
        _arrowCentre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        _arrowHalf = new Vector2((x1 - x0) / 2, (y1 - y0) / 2);
        _arrowSide = -1;
        AimArrow();
    }

    // the hole the arrow points at and the side it points from (-1 before it is chosen)
    private Vector2 _arrowCentre;
    private Vector2 _arrowHalf;
    private int _arrowSide = -1;

    /// <summary>Chooses the arrow's side afresh; true when it moved to another one.</summary>
    private bool AimArrow()
    {
        if (SelectArrowTP is not { } tp)
        {
            return false;
        }
        CollectTexts();
        // the first side over no text, else the one over the least (a caption before a number)
        var side = 0;
        var fewest = int.MaxValue;
        for (var k = 0; k < s_arrowSides.Length && fewest > 0; k++)
        {
            var under = TextsUnderArrow(_arrowCentre, _arrowHalf, s_arrowSides[k].Side);
            if (under < fewest)
            {
                (side, fewest) = (k, under);
            }
        }
        if (side == _arrowSide)
        {
            return false;
        }
        _arrowSide = side;
        var (dir, turn) = s_arrowSides[side];
        var tip = _arrowCentre + dir * _arrowHalf;
        tp.Object.LocalRotation = turn;
        tp.From = new Vector3(tip + dir * 20, 0);
        tp.To = new Vector3(tip, 0);
        // there at once, turned: the bounce starts from here on the next frame
        tp.Object.LocalPosition = tp.From;
        return true;
    }

    // the shown texts the arrow must leave readable: the top popup's, or the game screen's with none open
    private void CollectTexts()
    {
        _underArrow.Clear();
        var pm = QMPopup.PopupManager.instance;
        var root = pm.PopupOpenCount() > 0 ? pm.PopupList[^1].Object : DataManager.instance.Game?.Object;
        root?.GetComponentsInChildren(includeInactive: false, _underArrow);
    }

    // how much of the shown texts the arrow would lie over from that side (off the screen: as much as can be)
    private int TextsUnderArrow(Vector2 centre, Vector2 half, Vector2 dir)
    {
        // the arrow's box, from the hole's edge out by its reach, in the screen's reference pixels
        var tip = centre + dir * half;
        var far = tip + dir * ArrowReach;
        var across = new Vector2(dir.Y, dir.X) * (ArrowWidth / 2);
        var a = tip + across;
        var b = far - across;
        var box = Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var screen = Rect.FromCenter(Vector2.Zero, new Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight));
        if (box.X < screen.X || box.XMax > screen.XMax || box.Y < screen.Y || box.YMax > screen.YMax)
        {
            return int.MaxValue;
        }
        var under = 0;
        foreach (var l in _underArrow)
        {
            if (!l.IsActiveAndEnabled || l.FinalAlpha < 0.05f || l.InkRect is not { } ink)
            {
                continue;
            }
            var m = l.LocalToReference();
            var p = m.Transform(ink.X, ink.Y);
            var q = m.Transform(ink.XMax, ink.YMax);
            if (MathF.Min(box.XMax, MathF.Max(p.X, q.X)) - MathF.Max(box.X, MathF.Min(p.X, q.X)) > 2
                && MathF.Min(box.YMax, MathF.Max(p.Y, q.Y)) - MathF.Max(box.Y, MathF.Min(p.Y, q.Y)) > 2)
            {
                // a number or a line to read weighs more than the caption of a button outside the hole
                under += l.Object.Parent?.GetComponent<Button>() is null ? ReadWeight : 1;
            }
        }
        return under;
    }

    private const int ReadWeight = 10;

    private void PlayArrow()
    {
        if (SelectArrowTP is { } tp)
        {
            tp.ResetToBeginning();
            tp.PlayForward();
        }
    }

    /// <summary>
    /// Frame <paramref name="k"/>: its rectangle laid over the control it marks, moved under the
    /// frames' parent and focused. A control that is not on the screen gets no frame and no dark
    /// screen, so that nothing is ever left covered with no way on.
    /// </summary>
    public void Frame(int k)
    {
        if (k < 0 || k >= TutorialRect.Length || TutorialRect[k] is not { } rect)
        {
            return;
        }
        rect.Object.SetParent(mTutorialRectParent, false);
        rect.Object.LocalScale = Vector3.One;
        // each step looks for its control afresh (frames 3 and 7 mark different controls at different steps)
        _focusFrame = -1;
        if (!FollowTarget(rect, k))
        {
            Log.Warning($"QuillmarGames tutorial frame {k} has no control to mark at step {DataManager.instance.mTutorialMainProgressIndex}");
            DimOff();
            return;
        }
        HoldListStill(_focusTarget);
        FocusSetting(rect);
    }

    // the list this tutorial holds still under its frame, to scroll again when the frame goes
    private ScrollView? _heldList;

    /// <summary>
    /// A framed control in a list holds the list still: a drag begun on it (the one place the dark
    /// screen lets a touch through) would carry it out of the list's clip, and the hole with it, and
    /// nothing would be left to tap. A list the steps hold still already is left to them.
    /// </summary>
    private void HoldListStill(Widget? target)
    {
        ScrollView? list = null;
        for (var o = target?.Object.Parent; o is not null && list is null; o = o.Parent)
        {
            list = o.GetComponent<ScrollView>();
        }
        if (ReferenceEquals(list, _heldList))
        {
            return;
        }
        ReleaseHeldList();
        if (list is { Enabled: true })
        {
            list.Enabled = false;
            _heldList = list;
        }
    }

    private void ReleaseHeldList()
    {
        if (_heldList is { IsDestroyed: false } list)
        {
            list.Enabled = true;
        }
        _heldList = null;
    }

    // the control the current frame marks, found once when the frame is set (each frame follows it)
    private Widget? _focusTarget;

    // where the frame stood when the hole's corners were last laid around it
    private Vector3 _holeAt;
    private int _focusFrame = -1;

    private bool FollowTarget(Widget rect) => _focusFrame >= 0 && ReferenceEquals(TutorialRect[_focusFrame], rect) && FollowTarget(rect, _focusFrame);

    /// <summary>Lays frame <paramref name="k"/>'s rectangle over its control, in the frames' parent's pixels.</summary>
    private bool FollowTarget(Widget rect, int k)
    {
        if (k != _focusFrame || _focusTarget is not { IsDestroyed: false, Object.ActiveInHierarchy: true })
        {
            // a new frame, or its control went away (a list rebuilt its rows): look for it again
            _focusFrame = k;
            _focusTarget = FocusTargets.Find(k);
        }
        if (_focusTarget is not { } target || mTutorialRectParent is null)
        {
            return false;
        }
        var r = target.LocalRect;
        var toScreen = target.LocalToReference();
        var a = toScreen.Transform(r.X, r.Y);
        var b = toScreen.Transform(r.X + r.Width, r.Y + r.Height);
        if (!ReferenceToLocal(mTutorialRectParent, out var toLocal))
        {
            return false;
        }
        var la = toLocal.Transform(a.X, a.Y);
        var lb = toLocal.Transform(b.X, b.Y);
        rect.Object.LocalPosition = new Vector3((la.X + lb.X) / 2, (la.Y + lb.Y) / 2, 0);
        rect.SetSize(Math.Abs(lb.X - la.X), Math.Abs(lb.Y - la.Y));
        return true;
    }

    private static bool ReferenceToLocal(SceneObject o, out Affine2 toLocal)
    {
        var toReference = Affine2.FromMatrix(o.WorldMatrix)
            .Then(new Affine2(1 / InputState.WorldUnitsPerPixel, 0, 0, 1 / InputState.WorldUnitsPerPixel, 0, 0));
        return toReference.TryInvert(out toLocal);
    }

    // ---- shown and hidden ----------------------------------------------------------------------

    private void DimOff()
    {
        SelectBackground?.SetActive(false);
        ReleaseHeldList();
    }

    private void Block(bool on) => TouchBlockObject?.SetActive(on);

    /// <summary>Everything the tutorial shows, hidden (the skip and the end of a segment).</summary>
    public void HideAll()
    {
        mFocusUseFlag = false;
        mNowFocusObject = null;
        _focusFrame = -1;
        _focusTarget = null;
        DimOff();
        Block(false);
        StoryBackground?.SetActive(false);
        NextButtonObject?.SetActive(false);
        NextArrowObject?.SetActive(false);
        CommentObjectParent?.SetActive(false);
        CloseNovel();
        // the lists held still for the frames scroll again once the tutorial is over
        InventoryScrollView?.Enabled = true;
        ReinforceScrollView?.Enabled = true;
    }

    private static GameMain? Game => DataManager.instance.Game;

    private void Wait(float seconds) => Util.instance.WaitAfterCallback(seconds, WaitAfterProcess);

    private void RefreshInventory() => Game?.InventoryRefresh();

    private static IEnumerator Nothing()
    {
        yield break;
    }
}
