using System.Collections;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Town.Start;

/// <summary>
/// The controller of the first scene: takes the language chosen earlier, starts the texts, plays
/// the company logo and then loads the scene of the title and game roots.
/// </summary>
public partial class LogoScript : Component
{
    public const string SceneName = SceneNames.Logo;
    public const string NextSceneName = "Scene";

    public TweenAlpha? LogoAlpha;
    public TweenScale? LogoScale;
    public SceneObject? LoadingSprite;
    public bool m_bIsLoading;

    /// <summary>How long the kept managers wait for the code warm-up before they are built anyway, in seconds from the logo's start.</summary>
    public const double ManagersWaitAtMost = 0.5;

    /// <summary>How long the player state waits for the warm-up to compile its code before it is made anyway, in seconds from the logo's start.</summary>
    public const double StateWaitAtMost = 0.4;

    /// <summary>The worker compiling the game's code ahead, when the boot started one (a window's start).</summary>
    public static Task? CodeAhead { get; set; }

    /// <summary>The part of <see cref="CodeAhead"/> that compiles the player state's code, done before the rest.</summary>
    public static Task? StateCodeAhead { get; set; }

    /// <summary>
    /// The screen set-up. The hosts already run 60 frames a second and a desktop screen does not
    /// dim for a game; the window shows the 720-wide layout scaled, so no resolution is changed.
    /// The language, the texts and the kept managers follow over the logo's frames (see
    /// <see cref="BuildAhead"/>), so that no frame of the start-up carries them all.
    /// </summary>
    protected override void Start()
    {
        m_bIsLoading = false;
        StartRoutine(BuildAhead());
    }

    /// <summary>
    /// A step a frame while the logo plays: the player state and the language chosen earlier, the
    /// texts, then the kept managers of the next scene (the view switcher, the game services' and
    /// the server's, the server token's, the popup manager a popup at a time), and in a window the
    /// title's pictures decoded on workers (<see cref="TitleScript.LoadPicturesAhead"/>). What is not built when the next scene
    /// loads is built on its first use, as without this; a manager's first use looks for it through
    /// the whole scene first, a walk over thousands of objects once the next scene is in, over a
    /// handful here (the server token's, first used on the frame that shows the touch button, took
    /// 5 - 7 ms of it). The player state waits for the warm-up to compile its code (at most 0.4 s from
    /// the logo's start) and the managers for the rest of it (at most 0.5 s): made at once, they met
    /// their code uncompiled, the player state's collections over the game's enums on the logo's
    /// first frame, the managers on the frames that already carry the server's start, and ran over.
    /// Without a warm-up (a headless run) the player state is made in the first frame's call.
    /// </summary>
    private IEnumerator BuildAhead()
    {
        var start = World.Clock.Time;
        while (StateCodeAhead is { IsCompleted: false } && World.Clock.Time < start + StateWaitAtMost)
        {
            yield return null;
        }
        if (StateCodeAhead is { IsCompleted: false })
        {
            Log.Info("the player state is made before the code warm-up has compiled its part");
        }
        TakeLanguage();
        yield return null;
        TextManager.instance.TextInitialize();
        yield return null;
        while (CodeAhead is { IsCompleted: false } && World.Clock.Time < start + ManagersWaitAtMost)
        {
            yield return null;
        }
        // a manager a frame: together they came to some 20 ms of one frame
        _ = QMSceneManager.instance;
        yield return null;
        _ = QMSocial.SocialManager.instance;
        yield return null;
        _ = QMNetwork.NetworkManager.instance;
        yield return null;
        _ = QMModel.QMAuth.Instance;
        yield return null;
        yield return QMPopup.PopupManager.BuildAhead();
        if (!World.Headless)
        {
            // the next scene's first drawn frame finds the title's pictures decoded
            TitleScript.LoadPicturesAhead(World);
        }
    }

    /// <summary>The language chosen earlier, when the preferences hold one; else the player state's own.</summary>
    private void TakeLanguage()
    {
        var dm = DataManager.instance;
        var prefs = World.Platform.Preferences;
        if (prefs.HasKey(TextManager.LanguagePreference))
        {
            dm.m_eCountryCode = (QMCountryCode)prefs.GetInt(TextManager.LanguagePreference);
        }
    }

    protected override void LateUpdate()
    {
        if (!m_bIsLoading)
        {
            StartRoutine(LogoPlay());
            m_bIsLoading = true;
        }
    }

    public IEnumerator LogoPlay()
    {
        // each step at its time from the logo's start: waits one after another would each end on
        // the first frame past their own end, and the logo would run over by half a frame a wait
        var start = World.Clock.Time;
        yield return Until(start + 0.5);
        if (LogoAlpha is not null)
        {
            LogoAlpha.Duration = 0.2f;
            LogoAlpha.PlayForward();
        }
        if (LogoScale is not null)
        {
            LogoScale.Duration = 0.2f;
            LogoScale.PlayForward();
        }
        yield return Until(start + 2.0);
        if (LogoAlpha is not null)
        {
            LogoAlpha.Duration = 0.1f;
            LogoAlpha.PlayReverse();
        }
        yield return Until(start + 2.1);
        LoadingSprite?.SetActive(true);
        if (!World.Headless)
        {
            // what the start made so far is collected now, a generation a frame, on frames with next
            // to nothing to do: left to the load's frame, which makes the two roots' thousands of
            // objects, its collection came there (20 ms on top of 30 to 40)
            yield return null;
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            yield return null;
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        }
        yield return Until(start + 2.2);
        StartRoutine(LoadGameScene());
    }

    private WaitUntil Until(double time) => new(() => World.Clock.Time >= time);

    /// <summary>Loads "Scene" in place of "Logo"; this routine ends with the scene it runs in.</summary>
    public IEnumerator LoadGameScene()
    {
        yield return World.LoadScene(NextSceneName);
    }
}
