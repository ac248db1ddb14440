using System.Collections;
using System.Security.Cryptography;
using QMDefine;
using QMModel;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// What the player state does around the cloud save: the two result callbacks and their texts,
/// the 10-second watchers, the restart after a load, and the language change that reloads the
/// game from its first scene.
/// </summary>
public partial class DataManager
{
    public const float CloudWatchSeconds = 10f;
    public const float RebootSeconds = 1.5f;

    /// <summary>Just before the upload: the watcher gives up after 10 s without a result.</summary>
    public void savingTimeoutProcess()
    {
        savingflag = true;
        StartRoutine(savingTimeoutCo());
    }

    /// <summary>Just before the download: the watcher gives up after 10 s without a result.</summary>
    public void loadingTimeoutProcess()
    {
        loadingflag = true;
        StartRoutine(loadingTimeoutCo());
    }

    private IEnumerator savingTimeoutCo() => TimeoutCo(() => savingflag, () => savingflag = false, saving: true);

    private IEnumerator loadingTimeoutCo() => TimeoutCo(() => loadingflag, () => loadingflag = false, saving: false);

    private IEnumerator TimeoutCo(Func<bool> pending, Action clear, bool saving)
    {
        var start = World.Clock.RealTimeSinceStartup;
        while (pending())
        {
            if (World.Clock.RealTimeSinceStartup - start > CloudWatchSeconds)
            {
                TouchBlock(false, false);
                OutcomePresenter.ShowCloudTimeout(saving);
                clear();
            }
            yield return null;
        }
    }

    /// <summary>The upload's result, told to the player.</summary>
    public void CloudSaveDataCallback(CloudResultCode result)
    {
        savingflag = false;
        TouchBlock(false, false);
        OutcomePresenter.ShowCloudSave(result);
    }

    /// <summary>The download's result: a message, or for a delivered save the load, the save and the restart.</summary>
    public void CloudLoadDataCallback(CloudResultCode result, byte[]? data)
    {
        loadingflag = false;
        TouchBlock(false, false);
        if (result == CloudResultCode.LoadSuccess)
        {
            LoadCloudSave(data);
            return;
        }
        OutcomePresenter.ShowCloudLoad(result);
    }

    // a download that could not be made the local save
    private static void LoadRefused(bool needsNewerVersion) =>
        OutcomePresenter.ShowCloudLoad(needsNewerVersion ? CloudResultCode.LowAppVersion : CloudResultCode.LoadFailed);

    /// <summary>
    /// Replaces the live state with the downloaded one, makes it the local save and restarts. A copy
    /// that is empty or does not decipher is refused before anything changes, and so is any copy
    /// while this session cannot save (it could not be made the local save); one whose stream is
    /// damaged, or whose save did not reach the disk, leaves the game exactly as it was before.
    /// The restart ("safely loaded") comes only once the loaded state is on disk.
    /// </summary>
    private void LoadCloudSave(byte[]? data)
    {
        if (data is not { Length: > 0 } || !Deciphers(data))
        {
            Log.Error("QuillmarGames cloud load: the downloaded save is empty or does not decipher");
            LoadRefused(false);
            return;
        }
        if (SaveSuspended || TablesFailed)
        {
            Log.Error("QuillmarGames cloud load: refused, this session does not save (the local save could not be kept aside)");
            LoadRefused(false);
            return;
        }
        var attend28 = mAttend28RewardLastGotDate;
        mAttend28RewardLastGotDate = QMTime.Time;
        BeforeDownload = null;
        if (!ReadDataFile(true, data))
        {
            // what the downloaded stream changed has been undone; a copy a newer version made asks
            // for that version rather than failing without a reason
            mAttend28RewardLastGotDate = attend28;
            mLoadConfirmToken = "";
            LoadRefused(DownloadNeedsNewerVersion);
            return;
        }
        var before = BeforeDownload;
        BeforeDownload = null;
        TouchBlock(true, true);
        var prefs = World.Platform.Preferences;
        var keptId = prefs.GetKept(KeptUniqueIdKey);
        var keptToken = prefs.GetKept(KeptServerTokenKey);
        var previousSave = prefs.HasKey(SaveDataKey) ? prefs.GetString(SaveDataKey) : null;
        var previousLength = prefs.HasKey(SaveLengthKey) ? prefs.GetString(SaveLengthKey) : null;
        if (!string.IsNullOrEmpty(mLoadConfirmToken))
        {
            mServerConfirmToken = mLoadConfirmToken;
        }
        // the new save is written over the old one: deleting first would leave no save if the write failed
        NotSaveFlag = false;
        mLoadConfirmToken = "";
        if (!SaveDataFileNow())
        {
            // the old save is still the stored one on disk: play on with it rather than restart into it
            Log.Error("QuillmarGames cloud load: the loaded state could not be saved; the state is put back as it was");
            if (keptId.Length > 0)
            {
                prefs.SetKept(KeptUniqueIdKey, keptId);
                prefs.SetKept(KeptServerTokenKey, keptToken);
            }
            if (previousSave is null)
            {
                prefs.DeleteKey(SaveDataKey);
                prefs.DeleteKey(SaveLengthKey);
            }
            else
            {
                SetStoredSave(prefs, previousSave, previousLength);
            }
            before?.Restore();
            mAttend28RewardLastGotDate = attend28;
            TouchBlock(false, false);
            LoadRefused(false);
            return;
        }
        NotSaveFlag = true;
        StartRoutine(Reboot());
    }

    private static bool Deciphers(byte[] data)
    {
        try
        {
            DecryptFile(data);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Tells the player the save is safe, then ends the application after 1.5 s; the next start reads it.</summary>
    public IEnumerator Reboot()
    {
        TouchBlock(false, false);
        OutcomePresenter.ShowCloudLoaded();
        var elapsed = 0f;
        elapsed += World.Clock.DeltaTime;
        yield return null;
        while (elapsed < RebootSeconds)
        {
            elapsed += World.Clock.DeltaTime;
            yield return null;
        }
        QMUtil.Quit();
    }

    /// <summary>Saves, suspends saving, resets the state and reloads the game from the logo in the new language.</summary>
    public void ChangeLanguage()
    {
        Vornish.Game.Framework.Widgets.QMLabel.TakeLanguageEverywhere(World);
        SettleKills();
        SaveDataFile();
        m_bNowSavingFlag = true;
        NotSaveFlag = true;
        DataReset();
        StartRoutine(LoadLogoScene());
    }

    /// <summary>
    /// Pays every kill whose ceremony has begun but not yet paid it: before a save the game is
    /// reloaded from, which would otherwise lose it.
    /// </summary>
    public void SettleKills()
    {
        foreach (var run in mDungeonObjectList.Values)
        {
            run.SettleKill();
        }
    }

    public IEnumerator LoadLogoScene()
    {
        TouchBlock(false, false);
        yield return World.LoadScene(SceneNames.Logo);
    }
}
