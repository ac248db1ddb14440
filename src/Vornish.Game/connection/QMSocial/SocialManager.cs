using System.Collections;
using QMDefine;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Services.GameServices;

namespace QMSocial;

/// <summary>
/// The game's thin layer over the platform's game services: the local player's sign-in,
/// achievements, leaderboards and the platform's own screens. Only <see cref="SocialType.GooglePlay"/> is served.
/// </summary>
public sealed class SocialManager : Component
{
    public const string ObjectName = "SocialManager";

    private static readonly WorldLocal<SocialManager?> s_instance = new();

    /// <summary>The local player is signed in.</summary>
    public bool m_bLoginFlag;

    /// <summary>A sign-in attempt has finished, either way.</summary>
    public bool m_bConnectCompleteFlag;

    public bool ShadowSaveFlag;

    /// <summary>Blocks leaderboard reports; nothing sets it.</summary>
    public bool mLeaderBoardSendFailedFlag;

    public static SocialManager instance => Managers.Get(s_instance, ObjectName);

    public GameServicesPlatform Platform => GameServicesPlatform.For(World);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    /// <summary>Starts a sign-in; each call starts a new attempt.</summary>
    public void Login(SocialType eSocialType)
    {
        if (eSocialType != SocialType.GooglePlay)
        {
            return;
        }
        Platform.Initialize(new GameServicesConfig(RequestServerAuthCode: true, ForceRefresh: false, RequestIdToken: true));
        Platform.Activate();
        Log.Info("QuillmarGames Login Start");
        StartRoutine(SocialCheck());
    }

    private IEnumerator SocialCheck()
    {
        yield return new WaitSeconds(1f);
        Platform.Authenticate(AuthenticateHandler);
    }

    public void AuthenticateHandler(bool result, string errorMessage)
    {
        Log.Info("QuillmarGames Login " + errorMessage);
        if (result)
        {
            Log.Info("QuillmarGames Login Success");
            m_bLoginFlag = true;
            // the cloud access id is made from the signed-in player's id: made now, it is ready for
            // the first boss record's check on the main screen
            _ = WorldServices.Get<IOutsideServices>().AccessId;
        }
        else
        {
            Log.Info("QuillmarGames Login Failed");
            m_bLoginFlag = false;
        }
        m_bConnectCompleteFlag = true;
    }

    /// <summary>Reports an achievement as complete; dropped (not queued) while signed out.</summary>
    public void SetAchievement(string Key, SocialType eSocialType)
    {
        if (!m_bLoginFlag)
        {
            return;
        }
        Platform.ReportProgress(Key, 100.0, s_achievementReported);
    }

    public void SetLeaderBoardScore(string key, int score)
    {
        if (!m_bLoginFlag || mLeaderBoardSendFailedFlag)
        {
            return;
        }
        Platform.ReportScore(score, key, s_scoreReported);
    }

    // the reports' answers, logged in lines written once (a score goes out every tenth kill)
    private static readonly Action<bool> s_achievementReported = ok => Log.Info(ok ? "QuillmarGames Achievement Report : True" : "QuillmarGames Achievement Report : False");
    private static readonly Action<bool> s_scoreReported = ok => Log.Info(ok ? "QuillmarGames Leaderboard Report : True" : "QuillmarGames Leaderboard Report : False");

    public void ShowAchievement(SocialType eSocialType)
    {
        if (eSocialType == SocialType.GooglePlay && m_bLoginFlag)
        {
            Platform.ShowAchievementsUI();
        }
    }

    public void ShowLeaderboard(SocialType eSocialType)
    {
        if (eSocialType == SocialType.GooglePlay && m_bLoginFlag)
        {
            Platform.ShowLeaderboardUI();
        }
    }

    public void Initialize(SocialType eSocialType) => m_bLoginFlag = false;

    public void InitializeCallback()
    {
    }

    /// <summary>Reads the platform's state and leaves it as it is.</summary>
    public void Logout(SocialType eSocialType) => _ = Platform.LocalUser.IsAuthenticated;

    public string? GetProfileName(SocialType eSocialType) =>
        eSocialType == SocialType.GooglePlay && Platform.LocalUser.IsAuthenticated ? Platform.LocalUser.Name : null;

    /// <summary>The platform here has no pictures of its players.</summary>
    public object? GetProfileImage(SocialType eSocialType) => null;
}
