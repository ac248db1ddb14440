using System.Collections;
using System.Numerics;
using QMDefine;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// Owns every popup: the scene popups registered by type, the text boxes and today-reward boxes
/// made from templates, and a pool of 20 toasts. Open popups form a stack in opening order (the
/// last on top); each gets a render queue and depth above the one below, a dim background fades
/// in behind the first and out after the last, and a blocker takes touches while any is open.
/// </summary>
public sealed partial class PopupManager : Component
{
    public const string ObjectName = "PopupManager";
    public const int FirstRenderQueue = 3550;
    public const int RenderQueueStep = 50;
    public const int FirstDepth = 50;
    public const int DepthStep = 3;
    public const int PopupSortingOrder = 15;
    public const int FirstToastRenderQueue = 4001;
    public const int ToastRenderQueueLimit = 4050;
    public const int FirstToastDepth = 55;
    public const int ToastCount = 20;
    public const float DimAlpha = 0.7f;
    public const float DimFadeTime = 0.25f;
    public const string TextPopupPath = "Prefab/Popup/TextPopup";
    public const string TodayRewardPopupPath = "Prefab/Popup/TodayRewardPopup";
    public const string ToastPopupPath = "Prefab/Popup/ToastPopup";

    /// <summary>By value, whether a type is a scene popup's: every member but the text box and Max.</summary>
    private static readonly bool[] s_sceneTypes = SceneTypes();

    /// <summary>The scene popups' builders by type: each fills a fresh object named after its type.</summary>
    private static readonly Dictionary<PopupType, Action<SceneObject>> s_builders = [];

    private static readonly WorldLocal<PopupManager?> s_instance = new();

    public SceneObject? PopupParent;
    public Sprite? Bakcground;
    public SceneObject? TouchBlockingObject;
    public List<PopupBase> PopupList = [];
    public bool PopupUseTouchImpossible;
    public int ToastPanelDepth = FirstToastRenderQueue;
    public int ToastCreateTotalPanelDepthNumber = FirstToastDepth;
    public string PopupPath = "";
    public SceneObject?[] PopupObjects = new SceneObject?[s_sceneTypes.Length];
    public QMStorageObject<ToastPopup> ToastPopups = new();
    public Dictionary<PopupType, PopupBase> mPopupGeneric = [];

    private Routine? _dimFade;

    // the scene popups still to build while the manager is built ahead, a popup a step (BuildAhead)
    private Queue<(PopupType Type, Action<SceneObject> Build)>? _toBuild;
    private static readonly WorldLocal<bool> s_buildInSteps = new();

    static PopupManager() => PopupRegistry.RegisterAll();

    public static PopupManager instance => Managers.Get(s_instance, ObjectName);

    /// <summary>
    /// Registers the builder of a scene popup: any member of <see cref="PopupType"/> but the text box
    /// and <see cref="PopupType.Max"/> (36 is none); registering another builder for a type already
    /// taken is an error.
    /// </summary>
    public static void Register(PopupType type, Action<SceneObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!IsScenePopupType(type))
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "not a scene popup type");
        }
        if (s_builders.TryGetValue(type, out var existing))
        {
            if (existing == builder)
            {
                return;
            }
            throw new InvalidOperationException($"popup {type} is already registered");
        }
        s_builders[type] = builder;
    }

    public static bool IsRegistered(PopupType type) => s_builders.ContainsKey(type);

    /// <summary>
    /// Opens a scene popup and hands it back as what its caller sets it up with; nothing (and no
    /// message) for a type no popup is registered for. A popup that is not what the caller sets up
    /// is not opened either: it would stay open with nothing in it.
    /// </summary>
    public static T? Open<T>(PopupType type) where T : class
    {
        if (!IsRegistered(type))
        {
            return null;
        }
        var pm = instance;
        if (pm.GetValue<PopupBase>(type) is { } registered && registered is not T)
        {
            Log.Error($"QuillmarGames popup {type} is not a {typeof(T).Name}");
            return null;
        }
        return pm.CreatePopup<PopupBase>(type) as T;
    }

    /// <summary>Whether a type names a scene popup: a member of the enumeration, other than the text box and Max.</summary>
    public static bool IsScenePopupType(PopupType type) => (uint)type < (uint)s_sceneTypes.Length && s_sceneTypes[(int)type];

    private static bool[] SceneTypes()
    {
        // the members as plain integers: the generic walks over the enumeration were code compiled
        // on the frame that first made the manager
        var values = (int[])Enum.GetValuesAsUnderlyingType(typeof(PopupType));
        var last = 0;
        foreach (var v in values)
        {
            last = Math.Max(last, v);
        }
        var scene = new bool[last + 1];
        foreach (var v in values)
        {
            if (v >= 0)
            {
                scene[v] = (PopupType)v is not (PopupType.TextPopup or PopupType.Max);
            }
        }
        return scene;
    }

    // ---- engine calls ------------------------------------------------------------------------

    protected override void Awake()
    {
        s_instance.Value ??= this;
        if (PopupParent is null)
        {
            BuildLayout();
        }
        FrameworkTemplates.Register(World);
        PopupList = [];
        PopupReset();
        ToastPopups = new QMStorageObject<ToastPopup>();
        ToastPopups.Initialize(ToastPopupPath, PopupParent!, ToastCount);
        if (Array.TrueForAll(PopupObjects, static o => o is null))
        {
            if (s_buildInSteps.Value)
            {
                _toBuild = BuildersInOrder();
            }
            else
            {
                BuildScenePopups();
            }
        }
        // the popups have had their creation calls; hidden now, so that none shows before it opens
        HideAndRegisterScenePopups();
    }

    /// <summary>The first frame hides the scene's popups and registers them by type.</summary>
    protected override void Start() => HideAndRegisterScenePopups();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    private void BuildScenePopups()
    {
        foreach (var (type, build) in BuildersInOrder())
        {
            BuildScenePopup(type, build);
        }
    }

    /// <summary>The registered builders by type: a walk of the types rather than a sort, in the queue the manager keeps (whose code the warm-up compiles).</summary>
    private static Queue<(PopupType Type, Action<SceneObject> Build)> BuildersInOrder()
    {
        var ordered = new Queue<(PopupType, Action<SceneObject>)>(s_builders.Count);
        for (var t = 0; t < s_sceneTypes.Length; t++)
        {
            if (s_builders.TryGetValue((PopupType)t, out var build))
            {
                ordered.Enqueue(((PopupType)t, build));
            }
        }
        return ordered;
    }

    private SceneObject BuildScenePopup(PopupType type, Action<SceneObject> build)
    {
        var o = new SceneObject(type.ToString());
        build(o);
        o.SetParent(PopupParent, false);
        PopupObjects[(int)type] = o;
        return o;
    }

    /// <summary>
    /// Makes the manager ahead of its first use with its scene popups built one a step, so that
    /// no frame builds all seventy (the logo runs this over its frames). Anything that asks for a
    /// popup meanwhile gets the rest built at once. Does nothing for a manager that exists.
    /// </summary>
    public static IEnumerator BuildAhead()
    {
        if (Managers.Alive(s_instance) is null && World.Current.FindComponent<PopupManager>(includeInactive: true) is null)
        {
            s_buildInSteps.Value = true;
            try
            {
                _ = instance;
            }
            finally
            {
                s_buildInSteps.Value = false;
            }
            yield return null;
        }
        var manager = instance;
        while (manager._toBuild is { Count: > 0 } queue)
        {
            var (type, build) = queue.Dequeue();
            var o = manager.BuildScenePopup(type, build);
            // hidden and registered as the whole set is at once
            o.SetActive(false);
            if (o.GetComponent<PopupBase>() is { } popup)
            {
                manager.Add(type, popup);
            }
            yield return null;
        }
        manager._toBuild = null;
    }

    /// <summary>The popups still waiting to be built ahead, built now: someone needs them.</summary>
    private void FinishBuilding()
    {
        if (_toBuild is not { } queue)
        {
            return;
        }
        _toBuild = null;
        while (queue.TryDequeue(out var next))
        {
            BuildScenePopup(next.Type, next.Build);
        }
        HideAndRegisterScenePopups();
    }

    private void HideAndRegisterScenePopups()
    {
        mPopupGeneric.Clear();
        for (var i = 0; i < PopupObjects.Length; i++)
        {
            var o = PopupObjects[i];
            if (o is null || !IsScenePopupType((PopupType)i))
            {
                continue;
            }
            var popup = o.GetComponent<PopupBase>();
            // a popup already opened (the first frame can come after an early open) stays as it is
            if (popup is not null && PopupList.Contains(popup))
            {
                Add((PopupType)i, popup);
                continue;
            }
            o.SetActive(false);
            if (popup is not null)
            {
                Add((PopupType)i, popup);
            }
        }
    }

    // ---- registry ----------------------------------------------------------------------------

    /// <summary>Binds the scene objects; the title scene calls it on its first frame.</summary>
    public void PopupSetting()
    {
        PopupParent = World.Find("PopupParent") ?? PopupParent;
        if (Bakcground is not null)
        {
            Bakcground.Alpha = 0;
        }
        TouchBlockingObject ??= World.Find("TouchBlocking", includeInactive: true);
        TouchBlockingObject?.SetActive(false);
    }

    public void PopupReset()
    {
        PopupList.Clear();
        _onTop.Clear();
    }

    public void Add<T>(PopupType type, T value) where T : PopupBase
    {
        if (!mPopupGeneric.TryAdd(type, value))
        {
            throw new InvalidOperationException($"popup {type} is registered twice");
        }
    }

    /// <summary>Puts a popup in a type's slot in place of any there (how tests stand a popup of their own in).</summary>
    public void Replace<T>(PopupType type, T value) where T : PopupBase
    {
        FinishBuilding();
        mPopupGeneric[type] = value;
    }

    public T? GetValue<T>(PopupType type) where T : PopupBase
    {
        FinishBuilding();
        return mPopupGeneric.TryGetValue(type, out var p) ? p as T : null;
    }

    public T? GetPopupFromLocalData<T>(PopupType type) where T : PopupBase => IsScenePopupType(type) ? GetValue<T>(type) : null;

    // ---- opening -----------------------------------------------------------------------------

    /// <summary>Opens the scene popup of a type on top of the open ones and returns it for its Setting.</summary>
    public T? CreatePopup<T>(PopupType type) where T : PopupBase
    {
        var popup = GetPopupFromLocalData<T>(type);
        if (popup is null)
        {
            Log.Error($"QuillmarGames popup {type} is not registered as {typeof(T).Name}");
            return null;
        }
        PopupInitialize(popup, type);
        return popup;
    }

    private void PopupInitialize(PopupBase popup, PopupType type)
    {
        // open, or still closing: the close is called off and the popup moves to the top once
        if (PopupList.Remove(popup))
        {
            popup.CancelClose();
            popup.m_bShowInit = false;
        }
        DimForOpening();
        popup.ePopupType = type;
        ShowActiveObjects(popup);
        if (!popup.mSizeFixInit)
        {
            ShrinkToScreen(popup);
            popup.mSizeFixInit = true;
        }
        Place(popup);
        popup.Object.SetActive(true);
        PopupList.Add(popup);
        KeepNoticesOnTop(popup);
        popup.m_bSettingComplete = true;
        PopupUseTouchImpossible = false;
        popup.BackgroundObject?.SetActive(true);
        TouchBlockingObject?.SetActive(true);
        CoverOpening();
    }

    /// <summary>A frame wider than the screen is narrowed to the screen's share of 720, height alike.</summary>
    private static void ShrinkToScreen(PopupBase popup)
    {
        var screen = WorldServices.Get<IPlayerState>().ScreenSize.X;
        if (popup.MainBackgroundSprite is not { } frame || screen <= 0 || screen >= frame.Width)
        {
            return;
        }
        var k = screen / 720f;
        frame.Width = (int)(k * frame.Width);
        frame.Height = (int)(k * frame.Height);
    }

    private void Place(PopupBase popup)
    {
        popup.Object.SetParent(PopupParent, false);
        popup.Object.LocalScale = Vector3.One;
        popup.PopupAnimationTypeSetting();
        StackOnTop(popup);
    }

    // the popup's panel (and its own inner ones) above every open popup's
    private void StackOnTop(PopupBase popup)
    {
        if (popup.m_Panel is { } panel)
        {
            var queue = NextRenderQueue();
            var depth = NextDepth();
            MoveInnerPanels(popup, panel, queue - panel.RenderQueue, depth - panel.Depth, PopupSortingOrder - panel.SortingOrder);
            panel.RenderQueue = queue;
            panel.Depth = depth;
            panel.SortingOrder = PopupSortingOrder;
        }
    }

    // the notices that must be read stay above whatever opens after them (see CreateTopTextPopup)
    private readonly List<PopupBase> _onTop = [];

    /// <summary>
    /// A text box that stays on top of the popups opened after it until it is closed: drawn above
    /// them, first to take a tap and the back key. For what the player must not miss (a save that
    /// failed), whatever the game opens meanwhile; shown also while another popup is opening.
    /// </summary>
    public void CreateTopTextPopup(string text)
    {
        var opening = PopupUseTouchImpossible;
        PopupUseTouchImpossible = false;
        var popup = OpenTextPopup(text, false, PopupAddType.Overlap);
        // a popup still joining keeps its guard against a second tap
        PopupUseTouchImpossible = opening;
        if (popup is not null)
        {
            _onTop.Add(popup);
        }
    }

    /// <summary>True while the popup stays on top of those opened after it.</summary>
    public bool StaysOnTop(PopupBase popup) => _onTop.Contains(popup);

    private void KeepNoticesOnTop(PopupBase opened)
    {
        if (_onTop.Count == 0 || _onTop.Contains(opened))
        {
            return;
        }
        foreach (var notice in _onTop)
        {
            if (PopupList.Remove(notice))
            {
                StackOnTop(notice);
                PopupList.Add(notice);
            }
        }
    }

    /// <summary>
    /// The popup's own panels (its lists' clips) move with its panel, keeping their place above it.
    /// The popups stack them on enable; a popup placed again while it is shown (opened again while it
    /// was closing, or from a template) is not enabled again, and its lists would stay where the popup
    /// stood before: above a popup opened over it later, or under its own frame.
    /// </summary>
    private static void MoveInnerPanels(PopupBase popup, Panel own, int queue, int depth, int sorting)
    {
        if (queue == 0 && depth == 0 && sorting == 0)
        {
            return;
        }
        foreach (var inner in popup.Object.GetComponentsInChildren<Panel>(true))
        {
            if (ReferenceEquals(inner, own))
            {
                continue;
            }
            inner.RenderQueue += queue;
            inner.Depth += depth;
            inner.SortingOrder += sorting;
        }
    }

    private static void ShowActiveObjects(PopupBase popup)
    {
        foreach (var o in popup.ActiveObjects)
        {
            o?.SetActive(true);
        }
    }

    /// <summary>Above every open popup's panel: from 3550 in steps of 50.</summary>
    public int NextRenderQueue()
    {
        var q = FirstRenderQueue;
        foreach (var p in PopupList)
        {
            if (p.m_Panel is { } panel && panel.RenderQueue >= q)
            {
                q = panel.RenderQueue + RenderQueueStep;
            }
        }
        return q;
    }

    /// <summary>Above every open popup's panel depth: from 50 in steps of 3.</summary>
    public int NextDepth()
    {
        var d = FirstDepth;
        foreach (var p in PopupList)
        {
            if (p.m_Panel is { } panel && panel.Depth >= d)
            {
                d = panel.Depth + DepthStep;
            }
        }
        return d;
    }

    /// <summary>Makes a popup from its template (only the today-reward box has one) and adds it by <paramref name="AddType"/>.</summary>
    public SceneObject? CreatePopup(PopupType type, PopupAddType AddType)
    {
        if (PopupUseTouchImpossible)
        {
            return null;
        }
        if (type != PopupType.TodayRewardPopup)
        {
            Log.Error($"QuillmarGames popup {type} has no template");
            return null;
        }
        PopupUseTouchImpossible = true;
        DimForOpening();
        PopupPath = TodayRewardPopupPath;
        var popup = Instantiate(PopupPath);
        if (popup is null)
        {
            PopupUseTouchImpossible = false;
            return null;
        }
        popup.ePopupType = type;
        AddByType(popup, AddType);
        TouchBlockingObject?.SetActive(true);
        return popup.Object;
    }

    /// <summary>Shows a text box with the text as it is; a unique one survives <see cref="CloseAllPopup"/>.</summary>
    public void CreateTextPopup(string Text, bool Unique, PopupAddType AddType) => OpenTextPopup(Text, Unique, AddType);

    private TextPopup? OpenTextPopup(string text, bool unique, PopupAddType addType)
    {
        if (PopupUseTouchImpossible)
        {
            return null;
        }
        PopupUseTouchImpossible = true;
        DimForOpening();
        var popup = Instantiate(TextPopupPath) as TextPopup;
        if (popup is null)
        {
            PopupUseTouchImpossible = false;
            return null;
        }
        popup.mUnique = unique;
        popup.SetText(text ?? "");
        AddByType(popup, addType);
        TouchBlockingObject?.SetActive(true);
        return popup;
    }

    private PopupBase? Instantiate(string path)
    {
        var template = World.Templates.Load(path);
        if (template is null)
        {
            return null;
        }
        var o = template.Instantiate(World, new Vector3(0, 0, 800), PopupParent);
        var popup = o.GetComponent<PopupBase>();
        if (popup is null)
        {
            Log.Error($"QuillmarGames template '{path}' has no popup");
            World.Destroy(o);
            return null;
        }
        popup.Instantiated = true;
        // hidden until it joins the stack (a push waits for the popup below to step aside)
        o.SetActive(false);
        return popup;
    }

    private void AddByType(PopupBase popup, PopupAddType addType)
    {
        // a notice kept on top neither steps aside nor goes for the one opened under it
        var top = PopupList.FindLast(p => !_onTop.Contains(p));
        if (top is null || addType is not (PopupAddType.Push or PopupAddType.PrevDelete))
        {
            AddPopupObject(popup);
        }
        else if (addType == PopupAddType.Push)
        {
            StartRoutine(KeepAfterCreatePopup(top, popup));
        }
        else
        {
            StartRoutine(DeleteAfterCreatePopup(top, popup));
        }
    }

    // popups waiting for the top one to step aside; meanwhile the one stepping aside takes no taps
    private int _joining;
    private SceneObject? _joinBlocker;

    private void Joining(bool started)
    {
        _joining = started ? _joining + 1 : Math.Max(0, _joining - 1);
        _joinBlocker?.SetActive(_joining > 0);
    }

    private IEnumerator KeepAfterCreatePopup(PopupBase top, PopupBase popup)
    {
        Joining(true);
        top.KeepAndDeletePopup(false);
        while (!top.m_bKeepCompleteFlag)
        {
            yield return null;
        }
        Joining(false);
        AddPopupObject(popup);
    }

    private IEnumerator DeleteAfterCreatePopup(PopupBase top, PopupBase popup)
    {
        Joining(true);
        top.KeepAndDeletePopup(true);
        while (!top.m_bDeletePossibleFlag)
        {
            yield return null;
        }
        Joining(false);
        PopupList.Remove(top);
        top.Object.SetActive(false);
        if (top.Instantiated)
        {
            // a made text box has no place to go back to: hidden, it would stay for good
            World.Destroy(top.Object);
        }
        AddPopupObject(popup);
    }

    /// <summary>Puts a popup on top of the stack (no narrow-screen shrink).</summary>
    public void AddPopupObject(PopupBase popup)
    {
        popup.Object.SetActive(true);
        Place(popup);
        PopupList.Add(popup);
        KeepNoticesOnTop(popup);
        popup.m_bSettingComplete = true;
        PopupUseTouchImpossible = false;
        popup.CreateInit();
        popup.BackgroundObject?.SetActive(true);
        ShowActiveObjects(popup);
        CoverOpening();
    }

    /// <summary>A variant of the opening set-up that nothing calls: it shrinks the frame every time.</summary>
    public void AddPopupObjectEx(SceneObject obj, PopupBase popup)
    {
        ShowActiveObjects(popup);
        ShrinkToScreen(popup);
        Place(popup);
        obj.SetActive(true);
        PopupList.Add(popup);
        popup.m_bSettingComplete = true;
        PopupUseTouchImpossible = false;
        popup.BackgroundObject?.SetActive(true);
    }

    // ---- closing -----------------------------------------------------------------------------

    /// <summary>The end of every close: off the stack and hidden; a popup made from a template is destroyed.</summary>
    public void DeletePopup(PopupBase popup)
    {
        PopupList.Remove(popup);
        _onTop.Remove(popup);
        popup.Object.SetActive(false);
        if (popup.Instantiated)
        {
            World.Destroy(popup.Object);
        }
        if (PopupList.Count > 0)
        {
            var top = PopupList[^1];
            if (top.m_bKeepCompleteFlag)
            {
                top.m_bShowInit = false;
            }
        }
        else
        {
            TouchBlockingObject?.SetActive(false);
        }
        PopupUseTouchImpossible = false;
        if (PopupList.Count == 0)
        {
            DeleteBackgroundAnimation();
            DimOff();
        }
    }

    /// <summary>Fades the dim background out when the only open popup starts closing.</summary>
    public void DeleteBackgroundAnimation()
    {
        if (PopupList.Count == 1)
        {
            BackgroundAction(false);
        }
    }

    public void BackgroundOff() => Bakcground?.Object.SetActive(false);

    /// <summary>Closes every open popup that is not unique.</summary>
    public void CloseAllPopup()
    {
        var unique = false;
        foreach (var p in PopupList.ToArray())
        {
            if (p.mUnique)
            {
                unique = true;
            }
            else
            {
                p.ClosePopup();
            }
        }
        if (!unique)
        {
            DeleteBackgroundAnimation();
            DimOff();
        }
    }

    /// <summary>
    /// Every popup and toast gone at once, the unique ones too, with the dim and the blocker: the game
    /// restarts (a new language), and nothing of the screen left may stand over the new title.
    /// </summary>
    public void RemoveAllPopup()
    {
        foreach (var p in PopupList.ToArray())
        {
            p.Dismiss();
            p.Object.SetActive(false);
            if (p.Instantiated)
            {
                World.Destroy(p.Object);
            }
        }
        PopupList.Clear();
        _onTop.Clear();
        PopupUseTouchImpossible = false;
        TouchBlockingObject?.SetActive(false);
        _joining = 0;
        _joinBlocker?.SetActive(false);
        DimOff();
        DeletePrevToast();
    }

    /// <summary>Closes every open popup of a type.</summary>
    public void CloseSelectPopup(PopupType ePopupType)
    {
        foreach (var p in PopupList.ToArray())
        {
            if (p.ePopupType == ePopupType)
            {
                p.ClosePopup();
            }
        }
    }

    /// <summary>
    /// The back key: closes the top popup through its back-key close and says so. A top popup
    /// already on its way out is left to finish, so that its close handler runs once.
    /// </summary>
    public bool AndroidBackKeyPopupCheck()
    {
        if (PopupList.Count == 0)
        {
            return false;
        }
        var top = PopupList[^1];
        if (!top.IsClosing && !top.HoldsBackKey)
        {
            top.AndroidBackKeyPopup();
        }
        return true;
    }

    // ---- queries -----------------------------------------------------------------------------

    public int PopupOpenCount() => PopupList.Count;

    public PopupType GetTopDepthPopupType() => PopupList.Count > 0 ? PopupList[^1].ePopupType : PopupType.Max;

    public bool IsOpened(PopupType ePopupType) => PopupList.Exists(p => p.ePopupType == ePopupType);

    /// <summary>The registered popup of a type while one of that type is open; never the text box.</summary>
    public T? GetPopup<T>(PopupType ePopupType) where T : PopupBase =>
        IsOpened(ePopupType) ? GetValue<T>(ePopupType) : null;

    // ---- dim background ----------------------------------------------------------------------

    private bool _dimFading;
    private bool _dimIn;

    /// <summary>A fade of the dim background is running; false again once it has ended.</summary>
    public bool DimFading => _dimFading;

    /// <summary>
    /// Every way of opening a popup dims the screen when nothing is open, and also when the dim
    /// is fading out or already out behind popups that are still leaving: the last popup's close
    /// fades it out before that popup leaves the stack, and a popup opened meanwhile (a dialog's
    /// answer that opens the next one, say) would otherwise stand undimmed.
    /// </summary>
    private void DimForOpening()
    {
        if (PopupList.Count == 0 || !_dimIn)
        {
            BackgroundAction(true);
        }
    }

    /// <summary>The dim straight to 0 (the last popup has gone, or every popup is closing); a fade still running would bring it back.</summary>
    private void DimOff()
    {
        _dimFade?.Stop();
        _dimFade = null;
        _dimFading = false;
        _dimIn = false;
        if (Bakcground is not null)
        {
            Bakcground.Alpha = 0;
        }
    }

    private void BackgroundAction(bool isActive)
    {
        // one fade at a time: a later one takes over from where the other was
        _dimFade?.Stop();
        _dimIn = isActive;
        _dimFading = true;
        _dimFade = DimFade(isActive);
        if (_dimFade.IsDone)
        {
            _dimFading = false;
        }
    }

    // a run of the dim's fade: in or out, since when (on real time), the dim it fades
    private struct DimRun
    {
        public bool In;
        public double Start;
        public Sprite? Dim;
    }

    private RepeatedRoutine<DimRun>? _dimFades;

    private Routine DimFade(bool isActive) =>
        (_dimFades ??= new RepeatedRoutine<DimRun>(this, DimFadeStep))
            .Start(new DimRun { In = isActive });

    private bool DimFadeStep(ref DimRun run, bool first)
    {
        if (first)
        {
            if (Bakcground is not { } start)
            {
                _dimFading = false;
                return false;
            }
            // a fade that takes over starts where the dim stands, so it never jumps back first
            var from = run.In ? start.Alpha : DimAlpha - start.Alpha;
            run.Start = World.Clock.RealTimeSinceStartup - Math.Clamp(from, 0f, DimAlpha) / (4f * DimAlpha);
            run.Dim = start;
            start.Object.SetActive(true);
        }
        var dim = run.Dim!;
        var e = (float)(World.Clock.RealTimeSinceStartup - run.Start);
        if (e >= DimFadeTime)
        {
            dim.Alpha = run.In ? DimAlpha : 0f;
            _dimFading = false;
            return false;
        }
        dim.Alpha = run.In ? e * 4f * DimAlpha : DimAlpha - e * 4f * DimAlpha;
        return true;
    }
}
