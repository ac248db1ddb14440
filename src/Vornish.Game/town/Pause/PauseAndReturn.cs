using QMDefine;
using QMNetwork;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Native;

namespace Vornish.Game.Town.Pause;

/// <summary>What the pause and return ask of the main screen they belong to.</summary>
public interface IPauseHost
{
    /// <summary>The main screen has run its start-up; before that a pause or a quit does nothing.</summary>
    bool Started { get; }

    /// <summary>A notice for each construction still running, when its time will be up.</summary>
    void ScheduleConstructionNotices();

    /// <summary>The time spent away: the offline reward after long enough, the timers moved on.</summary>
    void GrantTimeAway(double seconds);

    /// <summary>The daily packs' buttons, as due today.</summary>
    void ShowDailyButtons(DateTime now);
}

/// <summary>
/// Going to the background and coming back (the window minimised and restored), and quitting.
/// The clock cannot be trusted across a pause, so the return signs in to the server again; the
/// main loop waits for that answer, and an accepted answer grants the time spent away once.
/// The main screen passes its application events here, on its own scene object beside it.
/// </summary>
public sealed class PauseAndReturn : Component
{
    /// <summary>The colour of the local notifications.</summary>
    public const string NoticeColor = "#B7883B";

    /// <summary>The reminder comes a day after the pause.</summary>
    public const int ReminderDelaySeconds = 86400;

    /// <summary>The main screen it belongs to.</summary>
    public IPauseHost? Host;

    /// <summary>Where the re-sign-in after a pause stands.</summary>
    public VerificationState mVerificationState;

    /// <summary>A pause has happened and its return has not been granted yet.</summary>
    public bool ComebackFlag;

    private DataManager? _dm;

    private DataManager DM => _dm ??= DataManager.instance;

    /// <summary>The window minimised (true) or restored (false).</summary>
    public void Paused(bool pause)
    {
        if (Host is not { Started: true })
        {
            return;
        }
        var dm = DM;
        // a purchase screen comes and goes while the clock runs on: only then is it still good
        if (!dm.misPurchasing)
        {
            QMTime.mInitFlag = false;
        }
        if (pause)
        {
            // away again before the last return has signed in: that return's time is not granted
            // yet, so the time away still counts from its pause
            if (!(ComebackFlag && dm.mBackgroundCheck))
            {
                dm.mBackgroundModeTime = QMTime.Time;
            }
            ComebackFlag = true;
            // a sign-in still out answers with the server's time of the last return, which this
            // pause makes old: its answer is put aside and the next return asks again
            if (mVerificationState == VerificationState.Signing)
            {
                _signInOutdated = true;
            }
            SoundManager.instance.StopBGM();
            if (dm.mNotiFlag)
            {
                ScheduleNotices(dm);
            }
            SaveAway(dm);
            return;
        }

        QMNative.LocalNotificationCancelAll();
        if (ComebackFlag)
        {
            if (!QMTime.mInitFlag && !dm.misPurchasing)
            {
                // the grant waits for the sign-in's answer; the main loop does nothing else meanwhile
                if (mVerificationState == VerificationState.None)
                {
                    mVerificationState = VerificationState.SignTry;
                }
                dm.mBackgroundCheck = true;
                return;
            }
            CommonTimeReward();
            dm.SaveDataFile();
        }
        ComebackFlag = false;
    }

    /// <summary>
    /// The pause saves: a system may end a program it has sent away without a word, and all since
    /// the last periodic save would be lost. Written whole now (no frame comes while away to write
    /// a large one over), on the disk off the frame as every save is, and dated at the pause, from
    /// which the next start grants the time away, as the return would have.
    /// </summary>
    private void SaveAway(DataManager dm)
    {
        dm.SaveTimeOverride = dm.mBackgroundModeTime;
        try
        {
            dm.SaveDataFile();
        }
        finally
        {
            dm.SaveTimeOverride = null;
        }
    }

    /// <summary>
    /// A notice for each construction still running, when its time will be up, and a reminder a
    /// day later. The time up is what is left of the construction, not its whole length: a
    /// construction nearly done would otherwise be announced hours after it finished.
    /// </summary>
    private void ScheduleNotices(DataManager dm)
    {
        Host?.ScheduleConstructionNotices();
        var r = World.Platform.Random.Range(0, 2);
        QMNative.LocalNotificationSet(r, TextManager.GetText("LocalPushTitleText"), TextManager.GetText(r == 1 ? "LocalPushText2" : "LocalPushText1"),
            ReminderDelaySeconds, NoticeColor);
    }

    // the game went away again while the return's sign-in was out
    private bool _signInOutdated;

    /// <summary>One step of the re-sign-in after a pause; the main loop does nothing else meanwhile.</summary>
    public void BackgroundTimeCheck()
    {
        var dm = DM;
        switch (mVerificationState)
        {
            case VerificationState.SignTry:
                dm.TouchBlock(true, true);
                mVerificationState = VerificationState.Signing;
                NetworkManager.instance.DirectWeb_Request(SignInReply.URL(), serverLoginCallback);
                break;
            case VerificationState.SignGuidePopupWait:
                if (!PopupManager.instance.IsOpened(PopupType.SelectPopup))
                {
                    Ask(() => ConfirmDialog.Show("NetworkErrorTitleText", NetworkManager.instance.ServerFailed ? "ServerFailedCommentText" : "NetworkErrorCommentText",
                        NetworkErrorPopupCallback));
                }
                break;
            case VerificationState.None when !PopupManager.instance.IsOpened(PopupType.SelectPopup):
                // a verdict (an update, maintenance, a server error) closed by something other than
                // its button, say a view change closing every popup behind its wall: as its OK does,
                // sign in again, instead of standing still with nothing to press
                mVerificationState = VerificationState.SignTry;
                break;
        }
    }

    /// <summary>
    /// The re-sign-in's answer. An accepted one seeds the clock (which lets the main loop run on),
    /// grants the time away and saves. A verdict that leaves the clock unseeded (an update
    /// required, maintenance, a server error, a token refused without a time, a result nobody
    /// knows) is shown with an OK that signs in again, so the game never stays without its loop.
    /// </summary>
    public void serverLoginCallback(QMNetworkCode netCode, string strResult)
    {
        var dm = DM;
        dm.TouchBlock(false, false);
        if (_signInOutdated)
        {
            _signInOutdated = false;
            mVerificationState = VerificationState.SignTry;
            return;
        }
        switch (netCode)
        {
            case QMNetworkCode.NetworkPoor:
            case QMNetworkCode.NotReachable:
                // unlike the title, a time-out also asks the player
                mVerificationState = VerificationState.SignGuidePopupWait;
                return;
            case QMNetworkCode.NetworkSuccess:
                break;
            default:
                return;
        }

        mVerificationState = VerificationState.None;
        if (SignInReply.Parse(strResult) is not { } reply)
        {
            // no verdict, or one that breaks the server's rules: ask, then sign in again
            mVerificationState = VerificationState.SignGuidePopupWait;
            return;
        }
        switch (reply.result)
        {
            case 0:
                ApplyComeback(reply);
                break;
            case -7:
                Log.Info("need update (can play)");
                Ask(() => ConfirmDialog.Show("NeedUpdateTitleText", "NeedUpdateCommentText", NeedUpdateYes, NeedUpdateNo));
                ApplyComeback(reply);
                break;
            case -6:
                Log.Info("need update force (can not play)");
                Ask(() => ConfirmDialog.Show("NeedUpdateTitleText", "NeedUpdateCommentText", NeedUpdateYes));
                break;
            case -5:
                Ask(() => ConfirmDialog.Show("EmergencyCheckTitleText", "EmergencyCheckText", EmergencyYes));
                break;
            case -4:
                Ask(() => PopupManager.instance.CreateTextPopup(TextManager.GetText("SignTokenErrorText"), false, PopupAddType.Overlap));
                dm.mNickName = reply.nick;
                if (reply.time is { } t)
                {
                    // the loop runs on; nothing is granted for the time away
                    QMTime.TimeInitialize(t);
                }
                else
                {
                    mVerificationState = VerificationState.SignGuidePopupWait;
                }
                break;
            case -1:
                Ask(() => ConfirmDialog.Show("NetworkErrorTitleText", "NetworkErrorCommentText", ErrorCallback));
                break;
            default:
                mVerificationState = VerificationState.SignGuidePopupWait;
                break;
        }
    }

    /// <summary>The accepted sign-in: nickname, clock (the loop runs on), token, the time away, the switches, the save.</summary>
    private void ApplyComeback(SignInReply reply)
    {
        var dm = DM;
        reply.ApplyIdentity(dm);
        CommonTimeReward();
        reply.ApplySwitches(dm);
        dm.SaveDataFile();
    }

    // the dialog the return from a pause has put up, while it is shown
    private PopupBase? _comebackDialog;

    private void Ask(Action open)
    {
        var before = PopupManager.instance.PopupList.Count;
        open();
        var list = PopupManager.instance.PopupList;
        if (list.Count > before)
        {
            _comebackDialog = list[^1];
        }
    }

    /// <summary>
    /// The return from a pause is signing in again or asks the player something: the tutorial's
    /// layers, which lie above every popup, step aside meanwhile, so that its dialog can be answered.
    /// </summary>
    public bool ComebackAsking
    {
        get
        {
            if (_comebackDialog is { } d && (d.IsDestroyed || d.IsClosing || !PopupManager.instance.PopupList.Contains(d)))
            {
                _comebackDialog = null;
            }
            return DM.mBackgroundCheck || _comebackDialog is not null;
        }
    }

    // ---- the popups' buttons ------------------------------------------------------------------------

    public void NetworkErrorPopupCallback()
    {
        if (mVerificationState is VerificationState.Signing or VerificationState.SignGuidePopupWait)
        {
            NetworkManager.instance.BeforeRetry();
            PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
            mVerificationState = VerificationState.SignTry;
        }
    }

    public void EmergencyYes() => CloseVerdict();

    public void NeedUpdateYes()
    {
        CloseVerdict();
        World.Platform.Browser.Open(ServerAddresses.StorePageURL);
    }

    public void NeedUpdateNo() => CloseVerdict();

    public void ErrorCallback() => CloseVerdict();

    /// <summary>Closes the verdict; while the loop still waits for a seeded clock, signs in again.</summary>
    private void CloseVerdict()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
        if (DM.mBackgroundCheck && mVerificationState == VerificationState.None)
        {
            mVerificationState = VerificationState.SignTry;
        }
    }

    // ---- the time away ------------------------------------------------------------------------------

    /// <summary>
    /// Grants the time spent in the background, counted from the pause: the music of the view
    /// shown, then (once the main tutorial is done) the offline reward after more than ten
    /// minutes, the tickets, constructions and rune upgrades moved on, and the daily buttons.
    /// </summary>
    public void CommonTimeReward()
    {
        var dm = DM;
        // the world map plays the village's music too (as its view's finish does), whatever dungeon was viewed before it
        var music = dm.mTownView || dm.mWorldMapView ? eSound.VillageBGM
            : dm.mNowViewDungeon is >= DungeonType.NormalDungeon1 and <= DungeonType.MagicDungeon ? eSound.DungeonBGM2
            : eSound.SpecialDungeonBGM;
        SoundManager.instance.PlayBGM(music, 0.25f);
        if (!dm.mTutorialCompleteFlag)
        {
            return;
        }
        var now = QMTime.Time;
        if (dm.mBackgroundModeTime < now)
        {
            Host?.GrantTimeAway((now - dm.mBackgroundModeTime).TotalSeconds);
        }
        Host?.ShowDailyButtons(now);
    }

    // ---- quit ---------------------------------------------------------------------------------------

    /// <summary>
    /// The quit (the window closed, SIGTERM, SIGINT) saves, unless the exit dialog has saved: even
    /// in the seconds after a periodic save, as what changed since (a weapon equipped, a switch of
    /// the settings page, an answer to the review prompt) would otherwise be lost, and not every
    /// plain field a player changes marks the save as due.
    /// </summary>
    public void Quit()
    {
        if (Host is not { Started: true })
        {
            return;
        }
        var dm = DM;
        // the gold offered for the time away is the player's once offered: closing the game pays it
        // as closing the popup would, before the save
        try
        {
            (PopupManager.instance.GetPopup<PopupBase>(PopupType.OfflineRewardPopup) as IOfflineRewardPopup)?.PayOffered();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the save goes on
            Log.Error("QuillmarGames the offered offline gold could not be paid at the quit: " + e.Message);
        }
        if (!dm.mExitFlag)
        {
            // a monster that fell in the last frame is paid in the next, which never comes
            try
            {
                dm.SettleKills();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("QuillmarGames the last frame's kills could not be paid at the quit: " + e.Message);
            }
            // closed while still away (minimised, or the return's sign-in not yet answered): the time
            // since the pause has not been granted, so the save is dated at the pause and the next
            // start grants it
            var away = ComebackFlag && (World.IsPaused || dm.mBackgroundCheck);
            dm.SaveTimeOverride = away ? dm.mBackgroundModeTime : null;
            try
            {
                dm.SaveDataFile();
            }
            finally
            {
                dm.SaveTimeOverride = null;
            }
        }
    }
}
