using System.Collections;
using System.Numerics;
using QMDefine;
using QMModel;
using QMSound;
using Vornish.Engine;
using Vornish.Game.Framework.Scene;

namespace QMPopup;

/// <summary>
/// Base of every popup: turns the engine's calls into the popup hooks, plays the opening once the
/// manager has set the popup up, and carries the closing sequences (the plain close with its
/// sound and touch block, the back-key close with the popup's close handler, and the two ways a
/// popup makes room for another). Every wait counts the fixed time step once a frame.
/// </summary>
public class PopupBase : Component
{
    public delegate void CloseDelegate();

    public delegate void OpenDelegate();

    public PopupAnimationType ePopupAniType = PopupAnimationType.UpDown;
    public PopupType ePopupType = PopupType.Max;
    public TweenPosition? m_TweenPosition;
    public TweenScale? m_TweenScale;
    public TweenAlpha? m_TweenAlpha;
    public Panel? m_Panel;
    public SceneObject? BackgroundObject;
    public Sprite? BackgroundSprite;
    public TweenAlpha? m_BackTweenAlpha;
    public Widget? MainBackgroundSprite;
    public SceneObject[] ActiveObjects = [];
    public bool m_bShowInit;
    public bool m_bSettingComplete;
    public bool m_bDeletePossibleFlag;
    public bool m_bKeepCompleteFlag;
    public bool mCloseFlag;
    public bool mUnique;
    public bool mSizeFixInit;
    public CloseDelegate? DeleteDelegate;
    public OpenDelegate? OpenAfterDelegate;

    private readonly List<Routine> _closeWaits = [];
    private bool _closeBlockRaised;

    /// <summary>Made from a template when opened (the text box, a today-reward box): destroyed when it closes.</summary>
    public bool Instantiated { get; internal set; }

    /// <summary>A close wait is running: the popup is on its way out.</summary>
    public bool IsClosing
    {
        get
        {
            _closeWaits.RemoveAll(static r => r.IsDone);
            return _closeWaits.Count > 0;
        }
    }

    // ---- hooks -------------------------------------------------------------------------------

    public virtual void UpdatePopup()
    {
    }

    public virtual void LateUpdatePopup()
    {
    }

    public virtual void InitializePopup()
    {
    }

    public virtual void EnablePopup()
    {
    }

    public virtual void DisablePopup()
    {
    }

    public virtual void StartPopup()
    {
    }

    public virtual void CreateInit()
    {
    }

    // ---- engine calls ------------------------------------------------------------------------

    protected override void Awake()
    {
        ePopupAniType = PopupAnimationType.UpDown;
        InitializePopup();
        mSizeFixInit = false;
        foreach (var o in ActiveObjects)
        {
            o?.SetActive(false);
        }
    }

    protected override void Start() => StartPopup();

    protected override void Update() => UpdatePopup();

    protected override void LateUpdate()
    {
        if (!m_bShowInit && m_bSettingComplete)
        {
            AnimationPlay(true);
            m_bShowInit = true;
            OpenCeremony();
        }
        LateUpdatePopup();
    }

    protected override void OnEnable()
    {
        mCloseFlag = false;
        EnablePopup();
    }

    protected override void OnDisable() => DisablePopup();

    // ---- wiring used by the popups' InitializePopup ------------------------------------------

    /// <summary>The usual wiring: the first tweens on the object or below it, its panel and "BackgroundPanel".</summary>
    protected void WirePopup(PopupAnimationType animation)
    {
        m_TweenPosition ??= Object.GetComponentInChildren<TweenPosition>(true);
        m_TweenScale ??= Object.GetComponentInChildren<TweenScale>(true);
        m_TweenAlpha ??= Object.GetComponentInChildren<TweenAlpha>(true);
        WirePanel(animation);
    }

    /// <summary>A dialog's wiring: the alpha tween of the frame and the backdrop's own fade.</summary>
    protected void WireDialog()
    {
        m_TweenPosition ??= Object.GetComponentInChildren<TweenPosition>(true);
        m_TweenScale ??= Object.GetComponentInChildren<TweenScale>(true);
        m_TweenAlpha ??= MainBackgroundSprite?.Object.GetComponent<TweenAlpha>();
        m_BackTweenAlpha ??= BackgroundSprite?.Object.GetComponent<TweenAlpha>();
        WirePanel(PopupAnimationType.Scale2);
    }

    private void WirePanel(PopupAnimationType animation)
    {
        m_Panel ??= Object.GetComponent<Panel>();
        BackgroundObject ??= Object.FindDescendant("BackgroundPanel");
        ePopupAniType = animation;
    }

    // ---- opening -----------------------------------------------------------------------------

    public void SetAppearAnimationType(PopupAnimationType type) => ePopupAniType = type;

    public void CreateInitialize() => CreateInit();

    /// <summary>Places the popup for its opening and sets its tweens to their start.</summary>
    public void PopupAnimationTypeSetting()
    {
        switch (ePopupAniType)
        {
            case PopupAnimationType.UpDown:
                Object.LocalPosition = new Vector3(0, 800, 0);
                Prepare(m_TweenPosition, Vector3.Zero, new Vector3(0, -800, 0), 0.3f);
                break;
            case PopupAnimationType.Scale1:
                Object.LocalPosition = Vector3.Zero;
                Prepare(m_TweenScale, Vector3.Zero, Vector3.One, 0.3f);
                break;
            case PopupAnimationType.Scale2:
                Object.LocalPosition = Vector3.Zero;
                Prepare(m_TweenScale, new Vector3(0.9f), Vector3.One, 0.22f);
                Prepare(m_TweenAlpha, 0f, 1f, 0.22f);
                Prepare(m_BackTweenAlpha, 0f, 0.5f, 0.22f);
                break;
            case PopupAnimationType.Left:
                Object.LocalPosition = new Vector3(720, 0, 0);
                Prepare(m_TweenPosition, Vector3.Zero, new Vector3(-720, 0, 0), 0.3f);
                break;
            case PopupAnimationType.DownUp:
                Object.LocalPosition = new Vector3(0, -800, 0);
                if (m_TweenPosition is { } p)
                {
                    // the scene's own duration
                    p.From = Vector3.Zero;
                    p.To = new Vector3(0, 800, 0);
                    p.SetFactor(0);
                }
                break;
        }
    }

    // set to the start at once, so the first frame drawn already shows the closed state
    private static void Prepare<T>(Tweener<T>? t, T from, T to, float duration)
    {
        if (t is null)
        {
            return;
        }
        t.From = from;
        t.To = to;
        t.Duration = duration;
        t.SetFactor(0);
    }

    /// <summary>Plays the opening forwards, or the closing: backwards from the fully open state.</summary>
    public void AnimationPlay(bool forward)
    {
        switch (ePopupAniType)
        {
            case PopupAnimationType.UpDown or PopupAnimationType.Left or PopupAnimationType.DownUp:
                Play(m_TweenPosition, forward);
                break;
            case PopupAnimationType.Scale1:
                Play(m_TweenScale, forward);
                break;
            case PopupAnimationType.Scale2:
                Play(m_TweenScale, forward);
                Play(m_TweenAlpha, forward);
                Play(m_BackTweenAlpha, forward);
                break;
        }
    }

    private static void Play(Tweener? t, bool forward)
    {
        if (t is null)
        {
            return;
        }
        if (forward)
        {
            t.PlayForward();
        }
        else
        {
            t.PlayReverse();
            t.ResetToBeginning();
        }
    }

    /// <summary>How long a close waits: the slide's duration, or the scale's plus 0.1 s; 0 without animation.</summary>
    public float AnimationPlayTime() => ePopupAniType switch
    {
        PopupAnimationType.UpDown or PopupAnimationType.Left or PopupAnimationType.DownUp => m_TweenPosition?.Duration ?? 0f,
        PopupAnimationType.Scale1 or PopupAnimationType.Scale2 => (m_TweenScale?.Duration ?? 0f) + 0.1f,
        _ => 0f,
    };

    private float OpenTime() => ePopupAniType switch
    {
        PopupAnimationType.UpDown or PopupAnimationType.Left or PopupAnimationType.DownUp => m_TweenPosition?.Duration ?? 0f,
        PopupAnimationType.Scale1 or PopupAnimationType.Scale2 => m_TweenScale?.Duration ?? 0f,
        _ => 0f,
    };

    // a run of the opening's wait: how long the animation takes and how long it has run
    private struct OpenRun
    {
        public float Duration;
        public float Elapsed;
    }

    private RepeatedRoutine<OpenRun>? _openCeremonies;

    /// <summary>Makes the opening's wait ready now (a pooled popup shown often, a toast, at its creation).</summary>
    protected void PrepareOpening() => (_openCeremonies ??= new RepeatedRoutine<OpenRun>(this, OpenCeremonyStep)).Prepare();

    private Routine OpenCeremony() => _opening = (_openCeremonies ??= new RepeatedRoutine<OpenRun>(this, OpenCeremonyStep)).Start(default);

    private Routine? _opening;

    /// <summary>Set up and not yet through its opening animation.</summary>
    public bool IsOpening => (m_bSettingComplete && !m_bShowInit) || _opening is { IsDone: false };

    private bool OpenCeremonyStep(ref OpenRun run, bool first)
    {
        if (first)
        {
            run.Duration = OpenTime();
        }
        else
        {
            run.Elapsed += World.Clock.FixedDeltaTime;
        }
        if (run.Elapsed < run.Duration)
        {
            return true;
        }
        if (ePopupAniType == PopupAnimationType.Scale2)
        {
            OpenAfterDelegate?.Invoke();
        }
        PopupManager.instance.PopupUseTouchImpossible = false;
        return false;
    }

    // ---- closing -----------------------------------------------------------------------------

    /// <summary>Closes the popup: back sound, closing animation and touches blocked until it is gone.</summary>
    public void ClosePopup()
    {
        SoundManager.instance.SoundPlay(eSound.BackButtonClick, 1f);
        mCloseFlag = true;
        if (!Object.ActiveInHierarchy)
        {
            // a popup that is not open has nothing to wait for, and nothing would lift the block
            return;
        }
        AnimationPlay(false);
        // blocked before the wait starts: a popup without animation finishes its wait at once
        WorldServices.Get<IPlayerState>().TouchBlock(true, false);
        _closeBlockRaised = true;
        StartCloseWait();
    }

    /// <summary>
    /// The back key leaves the popup alone: a check the game cannot go on without (a server that
    /// did not answer, an update, maintenance) waits for its own buttons, as closing it by the back
    /// key would leave the player before a title or a game with nothing to press.
    /// </summary>
    public bool HoldsBackKey;

    /// <summary>
    /// The back key's close: the popup's close handler, then the closing animation, no sound.
    /// Touches are blocked while it closes, as for the close button: a tap on a popup on its way
    /// out would otherwise still reach its buttons, and what they open would outlive it.
    /// </summary>
    public void AndroidBackKeyPopup()
    {
        DeleteDelegate?.Invoke();
        if (!Object.ActiveInHierarchy)
        {
            return;
        }
        AnimationPlay(false);
        WorldServices.Get<IPlayerState>().TouchBlock(true, false);
        _closeBlockRaised = true;
        StartCloseWait();
    }

    private void StartCloseWait()
    {
        var r = DeletePossible();
        if (!r.IsDone)
        {
            _closeWaits.Add(r);
        }
    }

    // a run of the close wait: the closing animation's length and how long it has run
    private struct CloseRun
    {
        public float Duration;
        public float Elapsed;
    }

    private RepeatedRoutine<CloseRun>? _closes;

    private Routine DeletePossible() => (_closes ??= new RepeatedRoutine<CloseRun>(this, DeletePossibleStep)).Start(default);

    private bool DeletePossibleStep(ref CloseRun run, bool first)
    {
        if (first)
        {
            PopupManager.instance.DeleteBackgroundAnimation();
            run.Duration = AnimationPlayTime();
        }
        else
        {
            run.Elapsed += World.Clock.FixedDeltaTime;
        }
        if (run.Elapsed < run.Duration)
        {
            return true;
        }
        m_bDeletePossibleFlag = true;
        m_bShowInit = false;
        m_bSettingComplete = false;
        _closeWaits.Clear();
        _closeBlockRaised = false;
        PopupManager.instance.DeletePopup(this);
        WorldServices.Get<IPlayerState>().TouchBlock(false, false);
        return false;
    }

    /// <summary>
    /// Opened again while it was closing: the close waits stop and the block the close raised is
    /// lifted, so that the popup stays open and touches are free again.
    /// </summary>
    internal void CancelClose()
    {
        foreach (var r in _closeWaits)
        {
            r.Stop();
        }
        _closeWaits.Clear();
        if (_closeBlockRaised)
        {
            _closeBlockRaised = false;
            WorldServices.Get<IPlayerState>().TouchBlock(false, false);
        }
        mCloseFlag = false;
    }

    /// <summary>Taken off the screen at once by the manager: no close left running, ready to open afresh.</summary>
    internal void Dismiss()
    {
        CancelClose();
        m_bShowInit = false;
        m_bSettingComplete = false;
    }

    /// <summary>Makes way for another popup: the closing animation, then a flag for the manager.</summary>
    public void KeepAndDeletePopup(bool isDelete)
    {
        AnimationPlay(false);
        StartRoutine(isDelete ? DeleteAfterPopup() : KeepAfterPopup());
    }

    private IEnumerator DeleteAfterPopup()
    {
        var t = 0f;
        while (t < AnimationPlayTime())
        {
            yield return null;
            t += World.Clock.FixedDeltaTime;
        }
        m_bDeletePossibleFlag = true;
    }

    private IEnumerator KeepAfterPopup()
    {
        var t = 0f;
        while (t < AnimationPlayTime())
        {
            yield return null;
            t += World.Clock.FixedDeltaTime;
        }
        m_bKeepCompleteFlag = true;
    }
}
