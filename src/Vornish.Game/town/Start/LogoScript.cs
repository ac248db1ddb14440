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

    /// <summary>How long the kept managers wait for the code warm-up before they are built anyway, in seconds of the logo.</summary>
    public const double ManagersWaitAtMost = 0.5;

    /// <summary>The worker compiling the game's code ahead, when the boot started one (a window's start).</summary>
    public static Task? CodeAhead { get; set; }

    /// <summary>
    /// The screen set-up. The hosts already run 60 frames a second and a desktop screen does not
    /// dim for a game; the window shows the 720-wide layout scaled, so no resolution is changed.
    /// The texts start on the next frame, and the kept managers are built ahead over the logo's
    /// frames (see <see cref="BuildAhead"/>), so that no frame of the start-up carries them all.
    /// </summary>
    protected override void Start()
    {
        m_bIsLoading = false;
        var dm = DataManager.instance;
        var prefs = World.Platform.Preferences;
        if (prefs.HasKey(TextManager.LanguagePreference))
        {
            dm.m_eCountryCode = (QMCountryCode)prefs.GetInt(TextManager.LanguagePreference);
        }
        StartRoutine(BuildAhead());
    }

    /// <summary>
    /// A step a frame while the logo plays: the texts, then the kept managers of the next scene
    /// (the view switcher, the game services' and the server's, the popup manager a popup at a
    /// time). What is not built when the next scene loads is built on its first use, as without
    /// this; a manager's first use looks for it through the whole scene first, a walk over
    /// thousands of objects once the next scene is in, over a handful here. The managers wait for
    /// the code warm-up (at most half a second): built at once they met their code uncompiled, on
    /// the first frames that already carry the logo's own start and the server's, and ran over.
    /// </summary>
    private IEnumerator BuildAhead()
    {
        yield return null;
        TextManager.instance.TextInitialize();
        yield return null;
        var until = World.Clock.Time + ManagersWaitAtMost;
        while (CodeAhead is { IsCompleted: false } && World.Clock.Time < until)
        {
            yield return null;
        }
        _ = QMSceneManager.instance;
        _ = QMSocial.SocialManager.instance;
        _ = QMNetwork.NetworkManager.instance;
        yield return null;
        yield return QMPopup.PopupManager.BuildAhead();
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
