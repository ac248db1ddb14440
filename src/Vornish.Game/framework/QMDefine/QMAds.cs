using System.Collections;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Framework.Scene;
using Vornish.Services.Ads;

namespace QMDefine;

/// <summary>
/// The ad manager: three rewarded-video networks kept loaded side by side, tried in a fixed rotation
/// for each request until one can show. The outcome reaches the handler of the request in the
/// after-frame step of the frame in which a network reported it, once; touches stay blocked while a
/// video is looked for or shown. The same component connects the offerwall (QMAds.Offerwall.cs).
/// </summary>
public partial class QMAds : Component
{
    public const string ObjectName = "QMAds";

    /// <summary>A loaded video older than this (seconds) is loaded afresh.</summary>
    public const float ReloadTime = 1800;

    /// <summary>Seconds between two looks at the reload countdowns.</summary>
    public const float ReloadCheckTime = 600;

    /// <summary>Seconds a network that is ready but not yet showable is given before the rotation moves on.</summary>
    public const float RotationTime = 1f;

    /// <summary>Rotations after which a request that found no video fails.</summary>
    public const int RotationCount = 3;

    public delegate void AdsResultCallback(QMRewardAdResultType result);

    // the networks' identifiers, settings of the build
    public static string ThirdNetworkGameID { get; set; } = "3714209";
    public static string ThirdNetworkRewardPID { get; set; } = "rewardedVideo";
    public static string SecondNetworkRewardID { get; set; } = "vornish-android-rewarded-1";
    public static string FirstNetworkRewardVideoKey { get; set; } = "vornish_rewarded_video_1";

    private static readonly WorldLocal<QMAds?> s_instance = new();

    public QMAdsType mRewardAdType;

    /// <summary>The handler of the request waiting for its result; none once it has been delivered or the request ended.</summary>
    public AdsResultCallback? mCurrentCallback;

    public bool mFirstNetworkVideoLoaded;
    public float SecondNetwork_RewardADTime = ReloadTime;
    public float FirstNetwork_RewardADTime = ReloadTime;
    public FirstNetworkVideo? mFirstNetworkVideo;
    public SecondNetworkVideo? mSecondNetworkVideo;
    public QMRewardAdResultType ADFinishedType;
    public float reloadCheckTime;

    private ThirdNetworkAds? _third;
    private Routine? _search;
    private bool _initialized;

    public static QMAds instance => Managers.Get(s_instance, ObjectName);

    /// <summary>Whether a request is waiting for its result (searching or showing).</summary>
    public bool IsWaiting => mCurrentCallback is not null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    /// <summary>Starts the three networks and connects the offerwall; once (the title's start-up).</summary>
    public void Init()
    {
        if (_initialized)
        {
            return;
        }
        _initialized = true;

        _third = ThirdNetworkAds.For(World);
        _third.Initialize(ThirdNetworkGameID, false);

        mSecondNetworkVideo = SecondNetworkVideo.Instance(World);
        mSecondNetworkVideo.Loaded += HandleRewardBasedVideoLoaded;
        mSecondNetworkVideo.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        mSecondNetworkVideo.Opened += HandleRewardBasedVideoOpened;
        mSecondNetworkVideo.Started += HandleRewardBasedVideoStarted;
        mSecondNetworkVideo.Rewarded += HandleRewardBasedVideoRewarded;
        mSecondNetworkVideo.Closed += HandleRewardBasedVideoClosed;
        mSecondNetworkVideo.LeftApplication += HandleRewardBasedVideoLeftApplication;
        mSecondNetworkVideo.Load(SecondNetworkRewardID);

        LoadFirstNetwork();
        ConnectOfferwall();
        mRewardAdType = QMAdsType.Facebook;
    }

    // ---- the first network: a fresh video object for every show ----------------------------------

    public void LoadFirstNetwork()
    {
        mFirstNetworkVideo?.Dispose();
        var video = new FirstNetworkVideo(World, FirstNetworkRewardVideoKey);
        mFirstNetworkVideo = video;
        video.Register(Object);
        video.Loaded += () =>
        {
            mFirstNetworkVideoLoaded = true;
            FirstNetwork_RewardADTime = ReloadTime;
            Log.Info("QuillmarGames RewardedVideoAdDidLoad");
        };
        video.LoadFailed += error => Log.Info("QuillmarGames RewardedVideoAdDidFailWithError " + error);
        video.Impression += () => Log.Info("QuillmarGames RewardedVideoAdWillLogImpression");
        video.Clicked += () => Log.Info("QuillmarGames RewardedVideoAdDidClick");
        video.Completed += () =>
        {
            Log.Info("QuillmarGames RewardedVideoAdComplete");
            DM.TouchBlock(false, false);
            Record(QMRewardAdResultType.Finished);
        };
        video.Closed += () =>
        {
            Log.Info("QuillmarGames RewardedVideoAdDidClose");
            // closed before its end, the video leaves no result: the request ends and the touches come back
            EndWithoutResult();
            video.Dispose();
            if (ReferenceEquals(mFirstNetworkVideo, video))
            {
                LoadFirstNetwork();
            }
        };
        video.Load();
    }

    // ---- the second network's handlers -------------------------------------------------------------

    public void HandleRewardBasedVideoLoaded() => SecondNetwork_RewardADTime = ReloadTime;

    public void HandleRewardBasedVideoFailedToLoad(string message)
    {
    }

    public void HandleRewardBasedVideoOpened()
    {
    }

    public void HandleRewardBasedVideoStarted()
    {
    }

    public void HandleRewardBasedVideoRewarded(string type, double amount)
    {
        DM.TouchBlock(false, false);
        Record(QMRewardAdResultType.Finished);
    }

    public void HandleRewardBasedVideoClosed()
    {
        DM.TouchBlock(false, false);
        EndWithoutResult();
    }

    public void HandleRewardBasedVideoLeftApplication()
    {
    }

    // ---- the third network's finish handler -----------------------------------------------------------

    public void OnResultCallBack(ThirdNetworkShowResult showResult)
    {
        Record(showResult switch
        {
            ThirdNetworkShowResult.Finished => QMRewardAdResultType.Finished,
            ThirdNetworkShowResult.Skipped => QMRewardAdResultType.Skipped,
            _ => QMRewardAdResultType.Failed,
        });
        DM.TouchBlock(false, false);
        if (_third is { } third && !third.IsReady(ThirdNetworkRewardPID))
        {
            third.Initialize(ThirdNetworkGameID, false);
        }
    }

    // ---- requests ----------------------------------------------------------------------------------------

    /// <summary>
    /// Asks for one rewarded video. <paramref name="callback"/> receives its outcome once, in the
    /// after-frame step of the frame a network reported it; touches are unblocked right after. A
    /// video closed early ends the request without a call. A new request replaces the one before:
    /// only the latest request's handler ever receives a result.
    /// </summary>
    public void ShowRewardAD(AdsResultCallback callback)
    {
        mCurrentCallback = callback;
        DM.TouchBlock(true, true);
        ADFinishedType = QMRewardAdResultType.None;
        StopRoutine(_search);
        _search = StartRoutine(SearchVideo());
    }

    private IEnumerator SearchVideo()
    {
        var waitTime = 0f;
        var count = 0;
        while (true)
        {
            waitTime += World.Clock.DeltaTime;
            if (waitTime >= RotationTime)
            {
                mRewardAdType = mRewardAdType == QMAdsType.ThirdNetwork ? QMAdsType.Facebook : mRewardAdType + 1;
                waitTime = 0;
                count++;
                if (count >= RotationCount)
                {
                    Record(QMRewardAdResultType.Failed);
                    yield break;
                }
            }
            if (!DM.TouchBlocked)
            {
                DM.TouchBlock(true, true);
            }
            switch (mRewardAdType)
            {
                case QMAdsType.Facebook:
                    // a video that will not show after all counts as none loaded
                    if (mFirstNetworkVideoLoaded && mFirstNetworkVideo is { } first && first.Show())
                    {
                        mRewardAdType = QMAdsType.Google;
                        mFirstNetworkVideoLoaded = false;
                        yield break;
                    }
                    mFirstNetworkVideoLoaded = false;
                    LoadFirstNetwork();
                    waitTime = 5;
                    break;
                case QMAdsType.Google:
                    var second = mSecondNetworkVideo ??= SecondNetworkVideo.Instance(World);
                    if (second.IsLoaded)
                    {
                        mRewardAdType = QMAdsType.Facebook;
                        second.Show();
                        yield break;
                    }
                    second.Load(SecondNetworkRewardID);
                    waitTime = 5;
                    break;
                default:
                    var third = _third ??= ThirdNetworkAds.For(World);
                    if (third.IsReady(ThirdNetworkRewardPID))
                    {
                        if (third.IsShowable(ThirdNetworkRewardPID))
                        {
                            mRewardAdType = QMAdsType.Facebook;
                            third.Show(ThirdNetworkRewardPID, OnResultCallBack);
                            yield break;
                        }
                    }
                    else
                    {
                        third.Initialize(ThirdNetworkGameID, false);
                        waitTime = 5;
                    }
                    break;
            }
            yield return null;
        }
    }

    /// <summary>A network's outcome for the waiting request; nothing when no request waits for one.</summary>
    private void Record(QMRewardAdResultType result)
    {
        if (mCurrentCallback is not null)
        {
            ADFinishedType = result;
        }
    }

    /// <summary>A video closed without a result ends its request: no call, the touches back.</summary>
    private void EndWithoutResult()
    {
        if (ADFinishedType != QMRewardAdResultType.None || mCurrentCallback is null)
        {
            return;
        }
        StopRoutine(_search);
        mCurrentCallback = null;
        DM.TouchBlock(false, false);
    }

    // ---- frame steps -------------------------------------------------------------------------------------

    /// <summary>The reload check: every ten minutes, a network whose video is half an hour old loads afresh.</summary>
    protected override void Update()
    {
        var dt = World.Clock.DeltaTime;
        reloadCheckTime += dt;
        SecondNetwork_RewardADTime -= dt;
        FirstNetwork_RewardADTime -= dt;
        if (reloadCheckTime < ReloadCheckTime)
        {
            return;
        }
        reloadCheckTime = 0;
        if (SecondNetwork_RewardADTime <= 0)
        {
            SecondNetwork_RewardADTime = ReloadTime;
            mSecondNetworkVideo?.Load(SecondNetworkRewardID);
        }
        if (FirstNetwork_RewardADTime <= 0)
        {
            FirstNetwork_RewardADTime = ReloadTime;
            mFirstNetworkVideo?.Load();
        }
    }

    /// <summary>The delivery: the waiting request's handler gets the result, once, and the touches come back.</summary>
    protected override void LateUpdate()
    {
        if (ADFinishedType == QMRewardAdResultType.None)
        {
            return;
        }
        var result = ADFinishedType;
        var callback = mCurrentCallback;
        ADFinishedType = QMRewardAdResultType.None;
        mCurrentCallback = null;
        try
        {
            callback?.Invoke(result);
        }
        finally
        {
            // a handler that asked for the next video keeps the touches blocked for it
            if (mCurrentCallback is null)
            {
                DM.TouchBlock(false, false);
            }
        }
    }

    private static IPlayerState DM => WorldServices.Get<IPlayerState>();
}
