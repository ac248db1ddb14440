using System.Security.Cryptography;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>How the last <see cref="DataManager.ReadDataFile"/> went.</summary>
public enum SaveLoadResult
{
    /// <summary>Nothing has been read yet.</summary>
    None,

    /// <summary>The stream was read to its end (an older, shorter stream included).</summary>
    Loaded,

    /// <summary>There was no save: a first start.</summary>
    NoSave,

    /// <summary>The save did not decipher or its stream is damaged; the stored text was kept aside.</summary>
    Failed,

    /// <summary>
    /// The stored save was damaged (it did not match its digest, or did not decipher) and was kept
    /// aside; the save of the preferences' previous version was loaded instead.
    /// </summary>
    Recovered,
}

/// <summary>
/// Saving and loading the whole player state as one field stream. The stream has no header: later
/// versions only ever appended fields, so an older stream simply ends early and still loads.
/// </summary>
public partial class DataManager
{
    private readonly SaveStreamWriter _saveWriter = new();

    public SaveLoadResult LastLoadResult { get; private set; }

    /// <summary>Where the unreadable save of the last failed load was kept, if anywhere.</summary>
    public string? LastLoadBackup { get; private set; }

    /// <summary>Test hook: collects where each group of fields begins in the next saves.</summary>
    internal List<int>? SaveMarks
    {
        get => _saveWriter.Marks;
        set => _saveWriter.Marks = value;
    }

    /// <summary>The stream of the last save, before it was enciphered (tests and benchmarks).</summary>
    internal ReadOnlySpan<byte> LastSavedStream => _saveWriter.Written;

    /// <summary>The text shown when the save could not be written on this device (a full disk, say).</summary>
    public const string LocalSaveFailedTextKey = "LocalSaveFailedText";

    // the failure message is shown once until a write succeeds again
    private bool _saveFailureShown;

    /// <summary>
    /// Writes, enciphers and stores the whole state; the disk write happens off the frame, in the
    /// preferences' background writer. Ignored while a save runs, before the start-up load has
    /// finished and while saving is suspended. Never throws: a save that fails (now, or on the disk
    /// later) is logged and told to the player, the stored save stays as it was, and the game goes on.
    /// </summary>
    public void SaveDataFile() => Save(wait: false);

    /// <summary>
    /// <see cref="SaveDataFile"/>, waiting until the save is on disk: true when it is. For the moments
    /// that must know (the cloud load before its restart); a save that is ignored counts as failed.
    /// </summary>
    public bool SaveDataFileNow() => Save(wait: true);

    private bool Save(bool wait)
    {
        var prefs = World.Platform.Preferences;
        TakeSaveFailure();
        if (m_bNowSavingFlag || !LoadDataFileCompleteFlag || NotSaveFlag || SaveSuspended || TablesFailed)
        {
            return false;
        }
        if (_saveFailureShown && !prefs.LastWriteFailed)
        {
            _saveFailureShown = false;
        }
        m_bNowSavingFlag = true;
        try
        {
            WriteSaveStream(_saveWriter);
            EncryptFile((World.Platform.DataDir ?? "") + "/SaveData.dat", _saveWriter.Written, false);
            if (!wait)
            {
                return true;
            }
            prefs.Flush();
            return !TakeSaveFailure();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            ReportSaveFailure(e);
            return false;
        }
        finally
        {
            m_bNowSavingFlag = false;
        }
    }

    /// <summary>Takes the news of a failed background write, if any, and tells it; true when there was one.</summary>
    internal bool TakeSaveFailure()
    {
        if (World.Platform.Preferences.TakeWriteFailure() is not { } failure)
        {
            return false;
        }
        ReportSaveFailure(failure);
        return true;
    }

    private void ReportSaveFailure(Exception e)
    {
        Log.Error($"QuillmarGames the game could not be saved on this device, the stored save is the one before: {e.GetType().Name}: {e.Message}");
        if (_saveFailureShown)
        {
            return;
        }
        _saveFailureShown = true;
        try
        {
            PopupManager.instance.CreateTextPopup(TextManager.GetText(LocalSaveFailedTextKey), false, PopupAddType.Overlap);
        }
        catch (Exception shown) when (shown is InvalidOperationException or KeyNotFoundException)
        {
            Log.Warning("QuillmarGames the save failure could not be shown: " + shown.Message);
        }
    }

    // a failed background write is told on the main thread, on the frame after it happened
    private void HookWriteFailures(Preferences prefs)
    {
        if (prefs.WriteFailed is not null)
        {
            return;
        }
        var queue = World.MainThread;
        prefs.WriteFailed = _ => queue.Post(static () => Existing?.TakeSaveFailure());
    }

    /// <summary>Preference-independent copies of the device's identity (the kept values of the preferences).</summary>
    public const string KeptUniqueIdKey = "UniqueID";

    public const string KeptServerTokenKey = "ServerConfirmToken";

    // the identity goes to the kept values, which no fall-back of the preferences rolls back
    private void KeepIdentity(Preferences prefs)
    {
        if (UniqueID.Length == 0)
        {
            return;
        }
        prefs.SetKept(KeptUniqueIdKey, UniqueID);
        prefs.SetKept(KeptServerTokenKey, mServerConfirmToken ?? "");
    }

    // after a local load: the kept identity is the newest one (it is written with every save that
    // changes it, before the preferences), so it wins over an older save's
    private void ApplyKeptIdentity()
    {
        var prefs = World.Platform.Preferences;
        var uuid = prefs.GetKept(KeptUniqueIdKey);
        if (uuid.Length == 0)
        {
            return;
        }
        var token = prefs.GetKept(KeptServerTokenKey);
        if (uuid != UniqueID || token != mServerConfirmToken)
        {
            Log.Info("QuillmarGames local load: the device's identity is taken from its kept copy");
            UniqueID = uuid;
            mServerConfirmToken = token;
        }
    }

    /// <summary>Writes the whole stream into <paramref name="w"/> (emptied first).</summary>
    internal void WriteSaveStream(SaveStreamWriter w)
    {
        w.Reset();
        TransferFirstBlock(w);
        TransferLaterBlocks(w);
    }

    /// <summary>
    /// Reads the stored save (<paramref name="ServerDataFlag"/> false: the preference "SaveData") or
    /// the downloaded enciphered bytes (true: <paramref name="data"/>) into the state. Fields are
    /// applied as they are read, so an early end leaves the rest as it was. The load counts as done
    /// whatever happens. False when the save did not decipher or its stream is damaged; the stored
    /// save is then kept aside first, where no later save overwrites it. Never throws.
    /// </summary>
    /// <summary>
    /// Set when a save failed to load and no copy of it could be kept aside: nothing is saved for
    /// the rest of the session, so the stored text stays as the only copy.
    /// </summary>
    public bool SaveSuspended { get; private set; }

    public bool ReadDataFile(bool ServerDataFlag, byte[]? data)
    {
        LastLoadBackup = null;
        if (TablesFailed)
        {
            // without the tables no save is read, so none is ever written over it
            Log.Error("QuillmarGames the save is not read: the design tables did not load");
            LastLoadResult = SaveLoadResult.None;
            return false;
        }
        var recovered = false;
        try
        {
            byte[] plain;
            if (ServerDataFlag)
            {
                try
                {
                    plain = DecryptFile(data ?? []);
                }
                catch (CryptographicException e)
                {
                    // nothing has been applied: the live state is untouched
                    return Failed(ServerDataFlag, "the save does not decipher: " + e.Message, stateTouched: false);
                }
            }
            else
            {
                switch (ReadStoredSave(out plain, out recovered))
                {
                    case StoredSave.None:
                        LastLoadResult = SaveLoadResult.NoSave;
                        return true;
                    case StoredSave.Unreadable:
                        return false;
                }
            }
            try
            {
                ReadSaveStream(new SaveStreamReader(plain));
            }
            catch (SaveStreamEndException)
            {
                // an older, shorter stream: everything it holds is applied
            }
            catch (Exception e)
            {
                return Failed(ServerDataFlag, $"the save stream is damaged: {e.GetType().Name}: {e.Message}", stateTouched: true);
            }
            LastLoadResult = recovered ? SaveLoadResult.Recovered : SaveLoadResult.Loaded;
            return !recovered;
        }
        catch (Exception e)
        {
            return Failed(ServerDataFlag, $"the save could not be read: {e.GetType().Name}: {e.Message}", stateTouched: true);
        }
        finally
        {
            if (!ServerDataFlag)
            {
                ApplyKeptIdentity();
            }
            LoadDataFileCompleteFlag = true;
        }
    }

    private enum StoredSave
    {
        None,
        Read,
        Unreadable,
    }

    /// <summary>
    /// The stored save's deciphered stream: the preference "SaveData", checked against its digest when
    /// it has one; when it is damaged it is kept aside (a failed load) and the save of the
    /// preferences' previous version is tried. Applies nothing.
    /// </summary>
    private StoredSave ReadStoredSave(out byte[] plain, out bool recovered)
    {
        recovered = false;
        plain = [];
        var prefs = World.Platform.Preferences;
        var stored = prefs.GetString(SaveDataKey);
        if (string.IsNullOrEmpty(stored))
        {
            return StoredSave.None;
        }
        if (TryDecipherStored(stored, prefs.IsDamaged(SaveDataKey), out plain, out var why))
        {
            return StoredSave.Read;
        }
        // nothing has been applied: the live state is untouched
        Failed(false, why, stateTouched: false);
        if (prefs.OpenPreviousVersion() is { } previous && previous.GetString(SaveDataKey) is { Length: > 0 } older && older != stored)
        {
            if (TryDecipherStored(older, previous.IsDamaged(SaveDataKey), out plain, out var olderWhy))
            {
                Log.Warning("QuillmarGames local load: the save of the preferences' previous version is loaded instead");
                recovered = true;
                return StoredSave.Read;
            }
            Log.Error("QuillmarGames local load: the save of the preferences' previous version does not read either: " + olderWhy);
        }
        return StoredSave.Unreadable;
    }

    private static bool TryDecipherStored(string text, bool damaged, out byte[] plain, out string why)
    {
        plain = [];
        if (damaged)
        {
            why = "the stored save does not match its digest (damaged on disk)";
            return false;
        }
        try
        {
            plain = DecryptFile(Convert.FromBase64String(text));
            why = "";
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            why = "the save does not decipher: " + e.Message;
            return false;
        }
    }

    private bool Failed(bool serverData, string why, bool stateTouched)
    {
        LastLoadResult = SaveLoadResult.Failed;
        // the local save is at risk once this state is saved: keep it first
        var stored = World.Platform.Preferences.GetString(SaveDataKey);
        var kept = "";
        if ((!serverData || stateTouched) && !string.IsNullOrEmpty(stored))
        {
            LastLoadBackup = SaveBackup.Keep(World.Platform, stored);
            if (LastLoadBackup is null)
            {
                // no copy could be made: saving now would overwrite the only one
                SaveSuspended = true;
                kept = "; no copy of the stored save could be kept, so this session does not save";
            }
            else
            {
                kept = $"; the stored save was kept as {LastLoadBackup}";
            }
        }
        Log.Error($"QuillmarGames {(serverData ? "downloaded" : "local")} load: {why}{kept}");
        return false;
    }

    /// <summary>Reads every block in order; the first field that does not fit ends the read.</summary>
    internal void ReadSaveStream(SaveStreamReader r)
    {
        _rebirthPoint64Read = false;
        try
        {
            TransferFirstBlock(r);
            VersionUpInitailize();
            TransferLaterBlocks(r);
        }
        finally
        {
            // a weapon's rune slot is the owned rune's record, whatever the stream held
            LinkRuneSlots();
            // a stream without the 64-bit rebirth points left them in the old field, now moved over:
            // the old field is spent, so spending to 0 later cannot bring the points back
            if (!_rebirthPoint64Read && sRebirthPoint >= 1 && sRebirthPoint64 == sRebirthPoint)
            {
                sRebirthPoint = 0;
            }
        }
    }

    private bool _rebirthPoint64Read;
}
