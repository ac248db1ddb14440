using System.Collections;
using System.Numerics;
using QMDefine;
using QMModel;
using QMNetwork;
using QMPopup;
using QMSocial;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>
/// The title root's controller. Its first frame loads the tables and the save and starts the
/// plug-in's answers, the game-services sign-in and the music; then, frame by frame, it registers
/// the device, signs in and handles the server's verdict. Once the server accepts, a tap on the
/// title switches to the game root.
/// </summary>
public partial class TitleScript : SceneBase
{
    public const string EffectTemplate = "Prefab/Object/SwordGloryAura";

    /// <summary>How long the plug-in's and the game services' answers are waited for, in frame time.</summary>
    public const float AnswerWait = 10f;

    /// <summary>A reply without "result" is sent again after this much frame time, not in the same frame.</summary>
    public const float SignRetryDelay = 1f;

    public Widget? ScreenRect;
    public SceneObject? ScreenCheckObject;
    public SceneObject? ButtonSprite;
    public SceneObject? ButtonCollider;
    public SceneObject? TitleParent;
    public SceneObject? TitlePrefabObject;
    public SceneObject? TitleObject;
    public bool popupInit;
    public SceneObject? TitleButton;
    public SceneObject? LoadingLabel;
    public Sprite?[] TitleSprites = new Sprite?[4];
    public SceneObject? SwordSpriteObject;
    public Sprite? titleUi2dSprite;
    public VerificationState mVerificationState;
    public float waitTime;

    private float _signRetryWait;

    private static DataManager DM => DataManager.instance;

    public override void AwakeInitialize()
    {
    }

    public override void EnableProcess()
    {
    }

    public override void LateProcess()
    {
    }

    public override void DisableProcess()
    {
        if (TitleObject is not null)
        {
            World.Destroy(TitleObject);
        }
    }

    public override void Initialize()
    {
        mVerificationState = VerificationState.None;
        var dm = DM;

        // the answers come on the plug-in's thread: the value is stored before its flag is raised
        QMNative.GetCountry(country =>
        {
            dm.mCountryCode = country ?? "";
            dm.mCountryCodeFlag = true;
        });
        QMNative.GetPushToken(token =>
        {
            dm.mToken = token ?? "";
            dm.mGCMInitFlag = true;
        });

        if (!dm.LocalDataInitialize())
        {
            Log.Error("QuillmarGames some design tables did not load");
        }
        dm.ReadDataFile(false, null);

        dm.ScreenSize = ScreenRect is null
            ? new Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight)
            : new Vector2(ScreenRect.Width, ScreenRect.Height);

        ScreenCheckObject?.SetActive(false);
        if (titleUi2dSprite is not null)
        {
            titleUi2dSprite.Depth = 1;
            titleUi2dSprite.Width = (int)dm.ScreenSize.X;
            titleUi2dSprite.Height = (int)dm.ScreenSize.Y;
            titleUi2dSprite.Object.SetActive(true);
        }

        if (World.Templates.Contains(EffectTemplate))
        {
            var effect = World.Instantiate(EffectTemplate, new Vector3(0, 0, 800), TitleParent);
            effect.LocalRotation = Object.LocalRotation;
            effect.LocalPosition = new Vector3(0, -180, -5);
            effect.LocalScale = new Vector3(1, 1, 0);
            TitleObject = effect;
        }
        if (SwordSpriteObject is not null)
        {
            SwordSpriteObject.LocalPosition = Vector3.Zero;
            SwordSpriteObject.LocalScale = new Vector3(1, 1, 0);
        }

        if (TitleButton?.GetComponent<Widget>() is { } button)
        {
            button.Depth = 2;
        }
        TitleButton?.SetActive(false);
        LoadingLabel = World.Find("LoadingLabel", includeInactive: true) ?? LoadingLabel;
        if (LoadingLabel?.GetComponent<Label>() is { } label)
        {
            label.Depth = 2;
        }
        LoadingLabel?.SetActive(false);

        foreach (var s in TitleSprites)
        {
            s?.Object.SetActive(false);
        }
        if (TitleSprites[LogoIndex(dm.m_eCountryCode)] is { } logo)
        {
            logo.Object.SetActive(true);
        }

        SocialManager.instance.Login(SocialType.GooglePlay);
        waitTime = AnswerWait;
        SoundManager.instance.Initialize();
        SoundManager.instance.PlayBGM(eSound.TitleBGM, 1f);
        mVerificationState = VerificationState.UserToken;
    }

    /// <summary>The title logo of a language: Korean, Chinese (both scripts), Japanese, else Latin letters.</summary>
    public static int LogoIndex(QMCountryCode code) => code switch
    {
        QMCountryCode.KR => 0,
        QMCountryCode.TW or QMCountryCode.CN => 1,
        QMCountryCode.JP => 2,
        _ => 3,
    };

    public override void Process()
    {
        if (!popupInit)
        {
            PopupManager.instance.PopupSetting();
            popupInit = true;
        }
        var dm = DM;
        if (World.Input.BackKeyUp)
        {
            if (dm.mTouchBlockFlag || dm.mRebirthingFlag || TutorialManager.instance.mTutorialFlag || !dm.mTutorialCompleteFlag)
            {
                return;
            }
            PopupManager.instance.AndroidBackKeyPopupCheck();
        }

        switch (mVerificationState)
        {
            case VerificationState.UserToken:
                waitTime -= World.Clock.DeltaTime;
                if ((dm.mGCMInitFlag && dm.mCountryCodeFlag && SocialManager.instance.m_bConnectCompleteFlag) || waitTime <= 0)
                {
                    dm.TouchBlock(true, true);
                    mVerificationState = VerificationState.RegistUUID;
                    NetworkManager.instance.Web_Request(new Web_RegistPushToken(serverRegistUUIDCallback), false);
                }
                break;
            case VerificationState.RegistGuidePopupWait:
            case VerificationState.SignGuidePopupWait:
                if (!PopupManager.instance.IsOpened(PopupType.SelectPopup))
                {
                    // a server that answered that it failed itself is not one that could not be reached
                    Confirm("NetworkErrorTitleText", NetworkManager.instance.ServerFailed ? "ServerFailedCommentText" : "NetworkErrorCommentText", NetworkErrorPopupCallback);
                }
                break;
            case VerificationState.SignTry:
                if (_signRetryWait > 0)
                {
                    _signRetryWait -= World.Clock.DeltaTime;
                    break;
                }
                dm.TouchBlock(true, true);
                mVerificationState = VerificationState.Signing;
                NetworkManager.instance.DirectWeb_Request(SignInReply.URL(), serverLoginCallback);
                break;
        }
    }

    public void serverRegistUUIDCallback(bool result)
    {
        DM.TouchBlock(false, false);
        mVerificationState = result && !string.IsNullOrEmpty(DM.UniqueID)
            ? VerificationState.SignTry
            : VerificationState.RegistGuidePopupWait;
    }

    public void serverLoginCallback(QMNetworkCode netCode, string strResult)
    {
        var dm = DM;
        dm.TouchBlock(false, false);
        switch (netCode)
        {
            case QMNetworkCode.NetworkPoor:
                mVerificationState = VerificationState.SignTry;
                return;
            case QMNetworkCode.NotReachable:
                mVerificationState = VerificationState.SignGuidePopupWait;
                return;
            case QMNetworkCode.NetworkSuccess:
                break;
            default:
                return;
        }

        if (SignInReply.Parse(strResult) is not { } reply)
        {
            // no verdict (or one that breaks the server's rules): ask again shortly
            mVerificationState = VerificationState.SignTry;
            _signRetryWait = SignRetryDelay;
            return;
        }
        switch (reply.result)
        {
            case 0:
                ApplySignIn(reply);
                break;
            case -7:
                Log.Info("need update (can play)");
                Confirm("NeedUpdateTitleText", "NeedUpdateCommentText", NeedUpdateYes, NeedUpdateNo);
                ApplySignIn(reply);
                break;
            case -6:
                ShowTouchButton(false);
                Log.Info("need update force (can not play)");
                Confirm("NeedUpdateTitleText", "NeedUpdateCommentText", NeedUpdateYes);
                break;
            case -5:
                ShowTouchButton(false);
                Confirm("EmergencyCheckTitleText", "EmergencyCheckText", EmergencyYes);
                break;
            case -4:
                PopupManager.instance.CreateTextPopup(TextManager.GetText("SignTokenErrorText"), false, PopupAddType.Overlap);
                ShowTouchButton(true);
                dm.mNickName = reply.nick;
                if (reply.time is { } t)
                {
                    QMTime.TimeInitialize(t);
                }
                dm.SaveDataFile();
                break;
            case -1:
                ShowTouchButton(false);
                Confirm("NetworkErrorTitleText", "NetworkErrorCommentText", ErrorCallback);
                break;
            case NetworkManager.ServerFailureResult:
                // the server failed (its data unreadable, its disk full): say so; OK signs in again
                mVerificationState = VerificationState.SignGuidePopupWait;
                break;
        }
    }

    /// <summary>The accepted sign-in: nickname, clock, token, save, touch button, switches, then the token renewal.</summary>
    private void ApplySignIn(SignInReply reply)
    {
        var dm = DM;
        dm.mNickName = reply.nick;
        QMTime.TimeInitialize(reply.time!.Value);
        if (reply.token is { } token)
        {
            dm.mServerConfirmToken = token;
        }
        dm.SaveDataFile();
        ShowTouchButton(true);
        reply.ApplySwitches(dm);
        QMAuth.Instance?.StartRequest();
    }

    private void ShowTouchButton(bool show)
    {
        TitleButton?.SetActive(show);
        LoadingLabel?.SetActive(show);
    }

    private static void Confirm(string title, string comment, SelectPopup.ButtonDelegate yes, SelectPopup.ButtonDelegate? no = null)
    {
        var popup = PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup);
        popup?.Setting(TextManager.GetText(title), TextManager.GetText(comment), no is null, yes, no, false);
    }

    public void NetworkErrorPopupCallback()
    {
        switch (mVerificationState)
        {
            case VerificationState.RegistUUID:
            case VerificationState.RegistGuidePopupWait:
                PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
                mVerificationState = VerificationState.UserToken;
                break;
            case VerificationState.Signing:
            case VerificationState.SignGuidePopupWait:
                PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
                mVerificationState = VerificationState.SignTry;
                break;
        }
    }

    public void EmergencyYes()
    {
        if (DM.m_eCountryCode == QMCountryCode.KR)
        {
            World.Platform.Browser.Open(ServerAddresses.CommunityPageURL);
        }
        PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
    }

    public void NeedUpdateYes()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
        World.Platform.Browser.Open(ServerAddresses.StorePageURL);
    }

    public void NeedUpdateNo() => PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);

    public void ErrorCallback() => PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);

    /// <summary>
    /// The touch button's action: to the game root behind the loading screen, whose first frame
    /// starts the game (<see cref="GameMain.Initialize"/>). The first tap hands over; taps while
    /// the loading screen comes up do not start the switch again.
    /// </summary>
    public void TouchNextScene()
    {
        if (_handedOver)
        {
            return;
        }
        _handedOver = true;
        QMSceneManager.instance.SceneChange(SceneType.Game, true);
    }

    private bool _handedOver;

    /// <summary>The touch button's breathing; nothing starts it.</summary>
    public IEnumerator TouchSpriteAnimationStart()
    {
        var elapsed = 0f;
        var wide = true;
        ButtonSprite?.SetActive(false);
        ButtonSprite?.SetActive(true);
        ButtonCollider?.SetActive(false);
        ButtonCollider?.SetActive(true);
        while (true)
        {
            elapsed += World.Clock.FixedDeltaTime;
            var k = elapsed / 1.5f * 0.1f;
            if (ButtonSprite is not null)
            {
                if (wide)
                {
                    ButtonSprite.LocalScale = new Vector3(1 + k, 1.1f - k, 0);
                    if (elapsed >= 1.5f)
                    {
                        wide = false;
                        elapsed = 0;
                        ButtonSprite.LocalScale = new Vector3(1.1f, 1, 0);
                    }
                }
                else
                {
                    ButtonSprite.LocalScale = new Vector3(1.1f - k, 1 + k, 0);
                    if (elapsed >= 1.5f)
                    {
                        wide = true;
                        elapsed = 0;
                        ButtonSprite.LocalScale = new Vector3(1, 1.1f, 0);
                    }
                }
            }
            yield return null;
        }
    }
}
