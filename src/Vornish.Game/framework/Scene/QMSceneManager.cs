using System.Numerics;
using QMDefine;
using QMModel;
using QMSound;
using Vornish.Engine;

namespace Vornish.Game.Framework.Scene;

/// <summary>
/// The view switcher: shows the title or the game root (at once, or behind the loading screen)
/// and plays the two-door loading wall while a caller swaps the view inside the game root. It
/// also owns the full-screen touch blocker and the busy background the player state raises.
/// </summary>
public sealed partial class QMSceneManager : Component
{
    public delegate void CallbackDelegate();

    private static readonly WorldLocal<QMSceneManager?> s_instance = new();

    public SceneBase? GameScene;
    public SceneBase? TitleScene;
    public SceneObject? LoadScene;
    public SceneBase?[] SceneBases = new SceneBase?[(int)SceneType.Max];
    public Sprite?[] LoadingBackgrounds = new Sprite?[2];
    public IPlayerState? DM;
    public LoadingState eLoadState = LoadingState.None;
    public LoadingState eMoveDungeonState = LoadingState.None;
    public SceneObject? TouchBlockingObject;
    public SceneObject? SceneLoadingObject;
    public SceneObject? LoadingParentObject;
    public TweenPosition?[] LoadingTweenPos = new TweenPosition?[2];
    public CallbackDelegate? mLoadDelegate;
    public CallbackDelegate? mFinishedDelegate;
    public float moveTime;
    public SceneObject? IndicatorBackground;

    public static QMSceneManager instance => Managers.Get(s_instance, "QMSceneManager");

    /// <summary>
    /// The doors stand over the screen: from <see cref="ChangeView"/> until they have slid open
    /// again. The view behind them is hidden, so the back key waits meanwhile (taps stop on the
    /// doors themselves).
    /// </summary>
    public bool DoorsShowing => eMoveDungeonState switch
    {
        LoadingState.LoadScreenFadeIn or LoadingState.Loading or LoadingState.LoadScreenFadeOut => true,
        LoadingState.Complete => LoadingTweenPos.Any(static t => t is { Enabled: true }),
        _ => false,
    };

    /// <summary>The scene builds the manager's widgets itself when no scene data gave them.</summary>
    protected override void Awake()
    {
        if (LoadingParentObject is null)
        {
            BuildLayout();
        }
        DM = WorldServices.Get<IPlayerState>();
        SceneChange(SceneType.Title, false);
    }

    protected override void Start()
    {
        var w = DoorWidth(0);
        var w2 = DoorWidth(1);
        if (LoadingTweenPos[0] is { } left)
        {
            left.From = new Vector3(-w, 0, 0);
        }
        if (LoadingTweenPos[1] is { } right)
        {
            right.From = new Vector3(w2 + 1, 0, 0);
        }
    }

    /// <summary>Points the roots at their controllers (the scene does this when it builds them).</summary>
    public void SetRoots(SceneBase? title, SceneBase? game)
    {
        TitleScene = title;
        GameScene = game;
        SceneBases[(int)SceneType.Title] = title;
        SceneBases[(int)SceneType.Game] = game;
    }

    public void SceneChange(SceneType type, bool loadingFlag)
    {
        WorldServices.Get<IPlayerState>().SceneState = type;
        if (loadingFlag)
        {
            eLoadState = LoadingState.LoadScreenFadeIn;
            return;
        }
        ApplyScene(type);
    }

    private void ApplyScene(SceneType type)
    {
        switch (type)
        {
            case SceneType.Game:
                TitleScene?.Object.SetActive(false);
                GameScene?.Object.SetActive(true);
                break;
            case SceneType.Title:
                // the game root keeps its state
                TitleScene?.Object.SetActive(true);
                break;
        }
    }

    public void ChangeView(CallbackDelegate? loadMethod, CallbackDelegate? finishedMetod)
    {
        mLoadDelegate = loadMethod;
        mFinishedDelegate = finishedMetod;
        var w = DoorWidth(0);
        var w2 = DoorWidth(1);
        if (LoadingTweenPos[0] is { } left)
        {
            left.From = new Vector3(-2 * w, 0, 0);
            left.To = new Vector3(-w, 0, 0);
            // direction first: a reset goes to the start of the current direction, and the last
            // play was the reopening one
            left.PlayForward();
            left.ResetToBeginning();
        }
        if (LoadingTweenPos[1] is { } right)
        {
            right.From = new Vector3(w2 + 1, 0, 0);
            right.PlayForward();
            right.ResetToBeginning();
        }
        LoadingParentObject?.SetActive(true);
        moveTime = 0;
        eMoveDungeonState = LoadingState.LoadScreenFadeIn;
        SoundManager.instance.StopBGM();
        SoundManager.instance.SoundPlay(eSound.Door, 1f);
    }

    /// <summary>Shows or hides the full-screen input blocker, and the busy background with it.</summary>
    public void SetTouchBlock(bool block, bool indicator)
    {
        TouchBlockingObject?.SetActive(block);
        IndicatorBackground?.SetActive(block && indicator);
    }

    /// <summary>0 the dungeon doors, 1 the town's, 2 the world map's; other values change nothing.</summary>
    public void loadingWallSetting(int select)
    {
        var sprite = select switch
        {
            0 => "loading_dungeon",
            1 => "loading_town",
            2 => "loading_world",
            _ => null,
        };
        if (sprite is null)
        {
            return;
        }
        foreach (var door in LoadingBackgrounds)
        {
            if (door is not null)
            {
                door.SpriteName = sprite;
            }
        }
    }

    /// <summary>Nothing starts this; kept as the scene had it.</summary>
    public System.Collections.IEnumerator FadeOutLoadingPage()
    {
        yield return new WaitSeconds(1f);
        var w = DoorWidth(0);
        var w2 = DoorWidth(1);
        if (LoadingTweenPos[0] is { } left)
        {
            left.From = new Vector3(-w, 0, 0);
            left.PlayReverse();
        }
        if (LoadingTweenPos[1] is { } right)
        {
            right.From = new Vector3(w2 + 1, 0, 0);
            right.PlayReverse();
        }
    }

    protected override void Update()
    {
        StepRootSwitch();
        StepDoors();
    }

    private void StepRootSwitch()
    {
        switch (eLoadState)
        {
            case LoadingState.LoadScreenFadeOut:
                SceneLoadingObject?.SetActive(false);
                break;
            case LoadingState.Loading:
                var state = WorldServices.Get<IPlayerState>().SceneState;
                ApplyScene(state);
                var index = (int)state;
                if (index >= 0 && index < SceneBases.Length && SceneBases[index] is { mInitFlag: true })
                {
                    eLoadState = LoadingState.LoadScreenFadeOut;
                }
                break;
            case LoadingState.LoadScreenFadeIn:
                SceneLoadingObject?.SetActive(true);
                eLoadState = LoadingState.Loading;
                break;
        }
    }

    private void StepDoors()
    {
        moveTime += World.Clock.DeltaTime;
        switch (eMoveDungeonState)
        {
            case LoadingState.LoadScreenFadeIn:
                if (moveTime >= 0.6f)
                {
                    eMoveDungeonState = LoadingState.Loading;
                    moveTime = 0;
                    mLoadDelegate?.Invoke();
                }
                break;
            case LoadingState.Loading:
                if (moveTime >= 0.6f)
                {
                    eMoveDungeonState = LoadingState.LoadScreenFadeOut;
                    moveTime = 0;
                }
                break;
            case LoadingState.LoadScreenFadeOut:
                var w = DoorWidth(0);
                var w2 = DoorWidth(1);
                if (LoadingTweenPos[0] is { } left)
                {
                    left.From = new Vector3(-2 * w, 0, 0);
                    left.To = new Vector3(-w, 0, 0);
                    left.PlayReverse();
                }
                if (LoadingTweenPos[1] is { } right)
                {
                    right.From = new Vector3(w2 + 1, 0, 0);
                    right.PlayReverse();
                }
                moveTime = 0;
                eMoveDungeonState = LoadingState.Complete;
                SoundManager.instance.SoundPlay(eSound.Door, 1f);
                break;
            case LoadingState.Complete:
                if (moveTime >= 0.5f && mFinishedDelegate is { } finished)
                {
                    mFinishedDelegate = null;
                    moveTime = 0;
                    eMoveDungeonState = LoadingState.None;
                    finished();
                }
                break;
        }
    }

    private float DoorWidth(int i) => LoadingBackgrounds[i]?.Width ?? 0;
}

/// <summary>A manager the scene keeps; nothing uses it.</summary>
public sealed class QMLoadManager : Component
{
    private static readonly WorldLocal<QMLoadManager?> s_instance = new();

    public static QMLoadManager instance => Managers.Get(s_instance, "QMLoadManager");
}
