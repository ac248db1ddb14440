using System.Security.Cryptography;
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

    /// <summary>
    /// Writes, enciphers and stores the whole state. Ignored while a save runs, before the start-up
    /// load has finished and while saving is suspended. An error goes to the caller and leaves the
    /// stored save as it was.
    /// </summary>
    public void SaveDataFile()
    {
        if (m_bNowSavingFlag || !LoadDataFileCompleteFlag || NotSaveFlag || SaveSuspended)
        {
            return;
        }
        m_bNowSavingFlag = true;
        try
        {
            WriteSaveStream(_saveWriter);
            EncryptFile((World.Platform.DataDir ?? "") + "/SaveData.dat", _saveWriter.Written, false);
        }
        finally
        {
            m_bNowSavingFlag = false;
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
        try
        {
            var stored = ServerDataFlag ? null : World.Platform.Preferences.GetString(SaveDataKey);
            if (!ServerDataFlag && string.IsNullOrEmpty(stored))
            {
                LastLoadResult = SaveLoadResult.NoSave;
                return true;
            }
            byte[] plain;
            try
            {
                plain = DecryptFile(ServerDataFlag ? data ?? [] : Convert.FromBase64String(stored!));
            }
            catch (Exception e) when (e is FormatException or CryptographicException)
            {
                // nothing has been applied: the live state is untouched
                return Failed(ServerDataFlag, "the save does not decipher: " + e.Message, stateTouched: false);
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
            LastLoadResult = SaveLoadResult.Loaded;
            return true;
        }
        catch (Exception e)
        {
            return Failed(ServerDataFlag, $"the save could not be read: {e.GetType().Name}: {e.Message}", stateTouched: true);
        }
        finally
        {
            LoadDataFileCompleteFlag = true;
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
