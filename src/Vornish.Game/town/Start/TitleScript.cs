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
using Vornish.Game.Data;
using Vornish.Game.Framework.Native;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Town.Pause;

namespace Vornish.Game.Town.Start;

/// <summary>
/// The title root's controller. Its first frame asks for the plug-in's answers, lays the title out
/// and starts reading the tables off the frame; its loading steps then take the tables and the
/// save and start the game-services sign-in and the music; then, frame by frame, it registers the
/// device, signs in and handles the server's verdict. Once the server accepts, a tap on the title
/// switches to the game root.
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
    private TablePrefetch? _tables;

    private static DataManager DM => DataManager.instance;

    public override void AwakeInitialize()
    {
    }

    public override void EnableProcess()
    {
    }

    /// <summary>
    /// The answers are looked at again after the frame's routines: the game services' sign-in answers
    /// from its routine, after this scene's frame call, and seen only there the device registered a
    /// frame later than the answer.
    /// </summary>
    public override void LateProcess()
    {
        if (mInitFlag && mVerificationState == VerificationState.UserToken && AnswersIn(DM))
        {
            Register(DM);
        }
    }

    // the plug-in's push token and country and the game services' sign-in have all answered
    private static bool AnswersIn(DataManager dm) => dm.mGCMInitFlag && dm.mCountryCodeFlag && SocialManager.instance.m_bConnectCompleteFlag;

    // registers the device (after the identity check, when the save and its kept copy disagree on it)
    private void Register(DataManager dm)
    {
        dm.TouchBlock(true, true);
        mVerificationState = VerificationState.RegistUUID;
        if (dm.PendingIdentityCheck is not null)
        {
            // the save and its kept copy disagree on the device: the server says which it
            // knows before anything is registered
            NetworkManager.instance.DirectWeb_Request(SignInReply.URL(), identityCheckCallback);
            return;
        }
        NetworkManager.instance.Web_Request(new Web_RegistPushToken(serverRegistUUIDCallback), false);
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

        // the tables are read off the frame while the title shows; the loading steps take them, then
        // the save, then start the sign-in (see Loading)
        _tables = TablePrefetch.Start(dm);
        if (!World.Headless)
        {
            // the save's walk is compiled meanwhile, for the frames that read and first write the save
            SaveReadAhead.PrepareCodeAhead();
        }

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

        // the ad networks load their first videos while the title shows
        QMDefine.QMAds.instance.Init();
        StartRoutine(Loading());
    }

    /// <summary>
    /// The loading steps, a frame each so that no frame carries them all: the game-services sign-in
    /// starts (it answers after a second), the tables read on the worker are taken and the records
    /// built, then the save is read (the heavy part of it on a worker, while the title waits), and
    /// only then do the sound (whose switches the save holds) and the server sign-in start.
    /// </summary>
    private IEnumerator Loading()
    {
        var dm = DM;
        // the sign-in's wait starts on the first frame, as the set-up's own would, while the tables and the save load
        SocialManager.instance.Login(SocialType.GooglePlay);
        while (_tables is { IsDone: false })
        {
            if (World.Headless)
            {
                _tables.Wait();
                break;
            }
            yield return null;
        }
        _tables?.Apply(dm);
        _tables = null;
        if (!dm.LocalDataInitialize())
        {
            // the game goes no further: no save is read, no device registered; a window shows why
            // until the player closes it (without one, the game has quit)
            Log.Error("QuillmarGames some design tables did not load");
            if (!World.Headless)
            {
                TablesBrokenNotice.Show(World);
            }
            yield break;
        }
        yield return null;

        // the stored save is deciphered and its weapons built on a worker meanwhile; this frame
        // and the next ones only wait for it, then one frame reads the rest
        var ahead = SaveReadAhead.Start(dm);
        while (!ahead.IsDone)
        {
            if (World.Headless)
            {
                ahead.Wait();
                break;
            }
            yield return null;
        }
        dm.UseReadAhead(ahead);
        dm.ReadDataFile(false, null);
        ShowLoadNotice(dm);
        yield return null;

        waitTime = AnswerWait;
        SoundManager.instance.Initialize();
        SoundManager.instance.PlayBGM(eSound.TitleBGM, 1f);
        mVerificationState = VerificationState.UserToken;
        if (!World.Headless)
        {
            StartRoutine(ReadyTheGameBehind(dm));
        }
    }

    /// <summary>A load of more weapons than this leaves tens of megabytes young, collected behind the title.</summary>
    public const int LargeLoadWeapons = 2000;

    /// <summary>
    /// While the title waits for the sign-in (a second and more of frames with next to nothing to
    /// do), what the game screen's first frame would otherwise meet first is done behind it, a step
    /// a frame: the collections of what a large load made (a late-game save's weapons, young until
    /// then, came to the first frame of play as a collection of 25 to 50 ms), the boss drops'
    /// templates and their code, and the inventory sorted on a worker as the game screen will sort it.
    /// </summary>
    private IEnumerator ReadyTheGameBehind(DataManager dm)
    {
        yield return null;
        if (dm.vItemList.Count > LargeLoadWeapons)
        {
            // the young generation on one frame, the next one on another: neither waits for both
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            yield return null;
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            yield return null;
        }
        dm.PrepareBossDrops();
        yield return null;
        if (QMSceneManager.instance.GameScene is IInventoryPanel game)
        {
            var state = game.InventorySortState;
            // the screen's sort again sorts by the order pressed last, in the direction its flag holds
            dm.PrepareInventorySort(state, list => Equipment.WeaponSort.Sort(list, state.Kind, state.Flag));
        }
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
            // a service's own screen over the game (the offerwall, the game services' lists, a purchase
            // dialog) takes the press itself
            if (dm.mTouchBlockFlag || dm.mRebirthingFlag || TutorialManager.instance.mTutorialFlag || !dm.mTutorialCompleteFlag
                || Vornish.Services.ServiceScreens.Showing(World))
            {
                return;
            }
            World.Input.TryUseBackKey();
            PopupManager.instance.AndroidBackKeyPopupCheck();
        }

        switch (mVerificationState)
        {
            case VerificationState.UserToken:
                waitTime -= World.Clock.DeltaTime;
                if (AnswersIn(dm) || waitTime <= 0)
                {
                    Register(dm);
                }
                break;
            case VerificationState.RegistGuidePopupWait:
            case VerificationState.SignGuidePopupWait:
                if (!PopupManager.instance.IsOpened(PopupType.SelectPopup))
                {
                    // a server that answered that it failed itself is not one that could not be reached
                    ConfirmDialog.Show("NetworkErrorTitleText", NetworkManager.instance.ServerFailed ? "ServerFailedCommentText" : "NetworkErrorCommentText", NetworkErrorPopupCallback);
                }
                break;
            case VerificationState.SignTry:
                if (_signRetryWait > 0)
                {
                    _signRetryWait -= World.Clock.DeltaTime;
                    break;
                }
                SignIn(dm);
                break;
        }
    }

    private void SignIn(DataManager dm)
    {
        dm.TouchBlock(true, true);
        mVerificationState = VerificationState.Signing;
        NetworkManager.instance.DirectWeb_Request(SignInReply.URL(), serverLoginCallback);
    }

    /// <summary>
    /// The registration's answer: registered, the sign-in goes out at once, with the reply taken at
    /// the start of the frame (its answer then has the whole frame to come back in, where sent from
    /// this scene's frame call it came a frame late about one start in three); else the network
    /// error popup.
    /// </summary>
    public void serverRegistUUIDCallback(bool result)
    {
        var dm = DM;
        dm.TouchBlock(false, false);
        if (!result || string.IsNullOrEmpty(dm.UniqueID))
        {
            mVerificationState = VerificationState.RegistGuidePopupWait;
            return;
        }
        mVerificationState = VerificationState.SignTry;
        if (_signRetryWait <= 0)
        {
            SignIn(dm);
        }
    }

    /// <summary>
    /// The answer to the sign-in that asked which identity the server knows: settled, the device
    /// registers as usual; no answer, the network error popup, whose OK asks again.
    /// </summary>
    private void identityCheckCallback(QMNetworkCode netCode, string strResult)
    {
        var dm = DM;
        if (netCode == QMNetworkCode.NetworkSuccess && dm.SettleIdentity(SignInReply.Parse(strResult)?.result))
        {
            NetworkManager.instance.Web_Request(new Web_RegistPushToken(serverRegistUUIDCallback), false);
            return;
        }
        dm.TouchBlock(false, false);
        mVerificationState = VerificationState.RegistGuidePopupWait;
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
                ConfirmDialog.Show("NeedUpdateTitleText", "NeedUpdateCommentText", NeedUpdateYes, NeedUpdateNo);
                ApplySignIn(reply);
                break;
            case -6:
                ShowTouchButton(false);
                Log.Info("need update force (can not play)");
                ConfirmDialog.Show("NeedUpdateTitleText", "NeedUpdateCommentText", NeedUpdateYes);
                break;
            case -5:
                ShowTouchButton(false);
                ConfirmDialog.Show("EmergencyCheckTitleText", "EmergencyCheckText", EmergencyYes);
                break;
            case -4:
                PopupManager.instance.CreateTextPopup(TextManager.GetText("SignTokenErrorText"), false, PopupAddType.Overlap);
                ShowTouchButton(true);
                dm.mNickName = reply.nick;
                if (reply.time is { } t)
                {
                    QMTime.TimeInitialize(t);
                }
                dm.SaveBeforeTheTimeAway();
                break;
            case -1:
                ShowTouchButton(false);
                ConfirmDialog.Show("NetworkErrorTitleText", "NetworkErrorCommentText", ErrorCallback);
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
        reply.ApplyIdentity(dm);
        dm.SaveBeforeTheTimeAway();
        ShowTouchButton(true);
        reply.ApplySwitches(dm);
        QMAuth.Instance?.StartRequest();
    }

    /// <summary>The text that tells where an unreadable preferences file was kept; "{0}" is its path.</summary>
    public const string PreferencesMovedAsideTextKey = "PreferencesMovedAsideText";

    /// <summary>The text that tells that the last save was damaged and the one before it was loaded; "{0}" is where the damaged one is kept.</summary>
    public const string SaveRecoveredTextKey = "SaveRecoveredText";

    /// <summary>The text that tells that the last save was damaged, no earlier one could be read and what could be read of it was loaded; "{0}" is where it is kept.</summary>
    public const string SaveDamagedTextKey = "SaveDamagedText";

    /// <summary>The text that tells that the save was made by a newer version; "{0}" is where the original is kept.</summary>
    public const string SaveNewerVersionTextKey = "SaveNewerVersionText";

    /// <summary>
    /// The text that tells that no copy of the unreadable (or newer) stored save could be kept, so the
    /// session does not save; "{0}" is the data folder.
    /// </summary>
    public const string SaveNotKeptTextKey = "SaveNotKeptText";

    /// <summary>The text that tells that the file around the save was damaged but the save was whole and was loaded; "{0}" is where the damaged file is kept.</summary>
    public const string SaveSalvagedTextKey = "SaveSalvagedText";

    /// <summary>The text that tells that the file of the last save was missing and the one before it was loaded.</summary>
    public const string SaveMissingTextKey = "SaveMissingText";

    /// <summary>The text that tells that the save was missing (the device had made one) and no earlier one was there, so the game starts anew.</summary>
    public const string SaveMissingAnewTextKey = "SaveMissingAnewText";

    /// <summary>What the load found wrong with the stored save, told as soon as it is known: one message, the first that applies.</summary>
    private void ShowLoadNotice(DataManager dm)
    {
        if (LoadNotice(World.Platform.Preferences, dm) is not (var key, var where))
        {
            return;
        }
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, TextManager.GetText(key), where);
        PopupManager.instance.CreateTextPopup(text, false, PopupAddType.Overlap);
    }

    /// <summary>
    /// The text key of what the player is told about the load, and where the damaged file or save is
    /// kept: first what the preferences file was (unreadable and moved aside, or missing), then what
    /// the save in it was; null when all was well.
    /// </summary>
    public static (string Key, string Where)? LoadNotice(Preferences prefs, DataManager dm)
    {
        if (dm.SaveSuspended)
        {
            // "kept as" would name nothing, and the session's play would be lost unannounced
            return (SaveNotKeptTextKey, dm.World.Platform.DataDir ?? "-");
        }
        var result = dm.LastLoadResult;
        var loaded = result is SaveLoadResult.Loaded;
        var anew = result is SaveLoadResult.NoSave || (result is SaveLoadResult.Failed && dm.LastLoadStartedAnew);
        if (prefs.LoadedFrom != "main" && prefs.MovedAside.Count > 0)
        {
            var moved = string.Join("\n", prefs.MovedAside);
            if (anew)
            {
                return (PreferencesMovedAsideTextKey, moved);
            }
            if (loaded)
            {
                // the file with the last save did not read: the one before it, or what was whole of it, is what was loaded
                return (prefs.LoadedFrom == "salvaged" ? SaveSalvagedTextKey : SaveRecoveredTextKey, moved);
            }
        }
        if (prefs.MainFileMissing && (loaded || anew))
        {
            return (loaded ? SaveMissingTextKey : SaveMissingAnewTextKey, "-");
        }
        var kept = dm.LastLoadBackup ?? "-";
        return result switch
        {
            SaveLoadResult.Recovered => (SaveRecoveredTextKey, kept),
            SaveLoadResult.Salvaged => (SaveSalvagedTextKey, kept),
            // a save that was made is gone, with no file of it to keep
            SaveLoadResult.Failed when dm.LastLoadStartedAnew && dm.LastLoadMissing && dm.LastLoadBackup is null => (SaveMissingAnewTextKey, "-"),
            // nothing of it could be read: the game starts anew, as after an unreadable preferences file
            SaveLoadResult.Failed when dm.LastLoadStartedAnew => (PreferencesMovedAsideTextKey, kept),
            SaveLoadResult.Failed => (SaveDamagedTextKey, kept),
            SaveLoadResult.NewerVersion => (SaveNewerVersionTextKey, kept),
            _ => null,
        };
    }

    private void ShowTouchButton(bool show)
    {
        TitleButton?.SetActive(show);
        LoadingLabel?.SetActive(show);
    }

    public void NetworkErrorPopupCallback()
    {
        NetworkManager.instance.BeforeRetry();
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
