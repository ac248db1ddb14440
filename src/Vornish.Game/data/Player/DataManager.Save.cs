using System.Security.Cryptography;
using QMPopup;
using QMStruct;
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
    /// The stored save was damaged (its digest, its Base64, its cipher or its stream) and was kept
    /// aside; the save of the preferences' previous version was loaded instead.
    /// </summary>
    Recovered,

    /// <summary>
    /// The stored save was whole, but the file around it was damaged (the save's digest, or its key):
    /// it was loaded, and the damaged file kept aside (<see cref="DataManager.LastLoadBackup"/>).
    /// </summary>
    Salvaged,

    /// <summary>
    /// The save was made by a newer version (fields follow the last one this version knows): the
    /// known fields were loaded and the original was kept aside (<see cref="DataManager.LastLoadBackup"/>).
    /// </summary>
    NewerVersion,
}

/// <summary>A device's identity: the account id the server gave it and its sign-in token.</summary>
public readonly record struct DeviceIdentity(string UniqueID, string Token);

/// <summary>The two identities a local load found (the kept copy's and the save's), for the server to settle.</summary>
public sealed record IdentityCheck(DeviceIdentity Kept, DeviceIdentity Saved);

/// <summary>
/// Saving and loading the whole player state as one field stream. The stream has no header: later
/// versions only ever appended fields, so an older stream simply ends early and still loads.
/// </summary>
public partial class DataManager
{
    private readonly SaveStreamWriter _saveWriter = new();

    public SaveLoadResult LastLoadResult { get; private set; }

    /// <summary>
    /// Some state changed since the last save was written: the features' changes raise it (the
    /// state listens to them), a save lowers it. The save's timing stays its own (every 15 s, and at
    /// once where a rule asks for it).
    /// </summary>
    public bool SaveDue { get; private set; }

    private void MarkSaveDue() => SaveDue = true;

    /// <summary>
    /// While set, saves record this as their moment of saving in place of the game time: the next
    /// start grants the time away from it (the quit of a game still away, see GameMain).
    /// </summary>
    internal DateTime? SaveTimeOverride { get; set; }

    /// <summary>
    /// A save made on the title, before the game screen has granted the time away since the last
    /// save: it keeps that save's date, so that a game closed on the title still grants the time at
    /// the next start. A new player's save, with nothing played yet, is dated now.
    /// </summary>
    public void SaveBeforeTheTimeAway()
    {
        var before = SaveTimeOverride;
        if (before is null && FirstFlag && mLastSaveDateTime != default)
        {
            SaveTimeOverride = mLastSaveDateTime;
        }
        try
        {
            SaveDataFile();
        }
        finally
        {
            SaveTimeOverride = before;
        }
    }

    /// <summary>
    /// The gold for the time away offered on screen and not yet taken. The saves count it as paid:
    /// they are dated after the time away, so a game killed with the offer up would otherwise
    /// never see it again. Taking it (or the offer going) clears it.
    /// </summary>
    public long OfflineGoldOffered { get; set; }

    /// <summary>Where the unreadable save of the last failed load was kept, if anywhere.</summary>
    public string? LastLoadBackup { get; private set; }

    /// <summary>
    /// The last local load failed with nothing of the stored save applied (it did not decipher, or
    /// did not match its digest, and no earlier version read): the state is a new player's.
    /// </summary>
    public bool LastLoadStartedAnew { get; private set; }

    /// <summary>Test hook: collects where each group of fields begins in the next saves.</summary>
    internal List<int>? SaveMarks
    {
        get => _saveWriter.Marks;
        set => _saveWriter.Marks = value;
    }

    // the stream of the last save, when it was written apart (staged): finished by the store, or the text made of it
    private byte[]? _lastStagedStream;
    private SaveText? _lastStagedText;

    /// <summary>The stream of the last save written whole, before it was enciphered (tests and benchmarks).</summary>
    internal ReadOnlySpan<byte> LastSavedStream => _lastStagedStream ?? (_lastStagedText is { } text ? text.Stream : _saveWriter.Written);

    // the texts of the saves written over frames, taken in turn
    private readonly List<SaveText> _saveTexts = [];

    /// <summary>How many texts the saves written over frames have made (tests).</summary>
    internal int SaveTextsMade => _saveTexts.Count;

    private SaveText FreeSaveText(Preferences prefs)
    {
        foreach (var t in _saveTexts)
        {
            if (t.IsFree(prefs, SaveDataKey))
            {
                return t;
            }
        }
        var text = new SaveText();
        _saveTexts.Add(text);
        return text;
    }

    /// <summary>
    /// How many weapons a save writes a frame: a save of a larger inventory is written over the
    /// frames after it was asked for (<see cref="StagedSave"/>); of a smaller one, at once.
    /// </summary>
    internal int SaveWeaponsPerFrame { get; set; } = DefaultSaveWeaponsPerFrame;

    public const int DefaultSaveWeaponsPerFrame = 500;

    // the save being written over frames, if any, and the two sets of writers saves take in turn
    // (a save asked for while one is staged takes the other set: the first stays whole until it is dropped)
    private StagedSave? _staged;
    private readonly List<StagedSaveBuffers> _stagedBuffers = [];

    // staged saves replaced in a row by newer ones before they were written
    private int _stagedReplaced;

    /// <summary>The staged save still being written, if any (tests).</summary>
    internal StagedSave? StagedSave => _staged;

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
        SaveDue = false;
        try
        {
            StartCheck();
            // away (paused) no frame comes to write a staged one: whole then, as at the quit
            if (!wait && !World.QuitRequested && !World.IsPaused && vItemList.Count > SaveWeaponsPerFrame)
            {
                Stage(prefs);
                return true;
            }
            // written whole: a staged save still in the preferences is replaced by this one
            _staged?.Release();
            _staged = null;
            _lastStagedStream = null;
            _lastStagedText = null;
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
            SaveDue = true;
            ReportSaveFailure(e);
            return false;
        }
        finally
        {
            m_bNowSavingFlag = false;
        }
    }

    /// <summary>
    /// To be called before a listed weapon changes what the save keeps of it (its stats, lock, use,
    /// skills, fitted runes or transcendence): a save still being written keeps the weapon as it was
    /// when the save was asked for. Costs nothing while no save is being written.
    /// </summary>
    public void WeaponChanging(UniversalObject? uo)
    {
        // the unequipped list's rebuild is owed only by a listed weapon's change (a new one's rolls are not)
        if (uo is { stat.mUseFlag: false } && ReferenceEquals(Weapons.Find(uo.UniversalIndex), uo))
        {
            _weaponChanges++;
        }
        if (_staged is { } staged && uo is not null)
        {
            staged.Capture(uo);
        }
        if (_stagedCheck is { } check && uo is not null)
        {
            check.Capture(uo);
        }
    }

    /// <summary><see cref="WeaponChanging(UniversalObject)"/> for the listed weapon whose stat block this is.</summary>
    public void WeaponChanging(QMStruct.QMStatus? stat)
    {
        if (stat is null)
        {
            return;
        }
        if (!stat.mUseFlag)
        {
            _weaponChanges++;
        }
        _staged?.CaptureStat(stat);
        _stagedCheck?.CaptureStat(stat);
    }

    // a large inventory's save: every field but the weapons' parts now, the weapons over the next
    // frames (LateUpdate), the save standing in the preferences meanwhile
    private void Stage(Preferences prefs)
    {
        if (_staged is { } older && prefs.IsPending(SaveDataKey, older) && ++_stagedReplaced > MaxStagedReplaced)
        {
            // saves asked for frame after frame: the oldest is finished, so that one reaches the disk
            prefs.SaveInBackground();
            _stagedReplaced = 0;
        }
        else if (_staged is null)
        {
            _stagedReplaced = 0;
        }
        // the one still staged (unless it was finished just now) is dropped unfinished by this one:
        // its parts stay its own until then
        var dropped = _staged is { } live && prefs.IsPending(SaveDataKey, live) ? live : null;
        var buffers = _stagedBuffers.Find(static b => !b.InUse);
        if (buffers is null)
        {
            buffers = new StagedSaveBuffers();
            _stagedBuffers.Add(buffers);
        }
        var staged = new StagedSave(this, buffers, World.FrameCount);
        _staged = staged;
        _lastStagedStream = null;
        _lastStagedText = null;
        prefs.SetString(SaveDataKey, staged, keepDigest: true);
        dropped?.Release();
        KeepIdentity(prefs);
        HookWriteFailures(prefs);
    }

    /// <summary>Saves asked for while one is staged replace it; after this many in a row the staged one is finished first.</summary>
    public const int MaxStagedReplaced = 3;

    // the staged save takes its next slice of weapons, once a frame; done, it goes to the writer
    protected override void LateUpdate()
    {
        if (_stagedCheck is { } check)
        {
            StepCheck(check);
        }
        if (_staged is not { } staged)
        {
            return;
        }
        var prefs = World.Platform.Preferences;
        if (!prefs.IsPending(SaveDataKey, staged))
        {
            // finished where it was needed sooner (a read of the save, a write of the preferences),
            // or replaced by another value
            _staged = null;
            if (!staged.FinishedByStore)
            {
                staged.Release();
            }
            if (staged is { FinishedByStore: true, Stream: { } stream })
            {
                _lastStagedStream = stream;
                prefs.SaveInBackground();
            }
            return;
        }
        try
        {
            if (!staged.Write(SaveWeaponsPerFrame))
            {
                return;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            StagedSaveFailed(staged, e);
            return;
        }
        if (staged.Failure is { } failure)
        {
            // a weapon could not be written ahead of its change
            StagedSaveFailed(staged, failure);
            return;
        }
        _staged = null;
        _stagedReplaced = 0;
        // the text is made by the preferences' writer, off the frame, in arrays kept from save to save
        var text = FreeSaveText(prefs);
        text.Fill(staged);
        _lastStagedStream = null;
        _lastStagedText = text;
        prefs.SetString(SaveDataKey, text, keepDigest: true);
        prefs.SetString(SaveLengthKey, LengthValue(staged.StreamLength, staged.SaveTime));
        prefs.SaveInBackground();
    }

    /// <summary>
    /// Test hook: every save also stages a copy of itself that nothing stores, written one weapon a
    /// frame, and compares its stream, once whole, with the stream written whole when the save was
    /// asked for. A weapon changed meanwhile without <see cref="WeaponChanging"/> makes them differ
    /// (<see cref="StagedSaveMismatches"/>). One copy runs at a time.
    /// </summary>
    internal bool CheckStagedSaves { get; set; }

    /// <summary>What the staged copies of <see cref="CheckStagedSaves"/> found: one line a save whose copy differed.</summary>
    internal List<string> StagedSaveMismatches { get; } = [];

    /// <summary>How many staged copies were compared.</summary>
    internal int StagedSavesChecked { get; private set; }

    private StagedSave? _stagedCheck;
    private byte[] _stagedCheckExpected = [];
    private StagedSaveBuffers? _stagedCheckBuffers;

    private void StartCheck()
    {
        if (!CheckStagedSaves || _stagedCheck is not null)
        {
            return;
        }
        var whole = new SaveStreamWriter();
        WriteSaveStream(whole);
        _stagedCheckExpected = whole.Written.ToArray();
        _stagedCheck = new StagedSave(this, _stagedCheckBuffers ??= new StagedSaveBuffers(), World.FrameCount);
    }

    private void StepCheck(StagedSave check)
    {
        try
        {
            if (!check.Write(1))
            {
                return;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            StagedSaveMismatches.Add($"the staged copy of the save of frame {check.RequestedFrame} failed: {e.Message}");
            _stagedCheck = null;
            return;
        }
        _stagedCheck = null;
        StagedSavesChecked++;
        var got = check.Failure is null ? check.MakeStream() : [];
        check.Release();
        if (!got.AsSpan().SequenceEqual(_stagedCheckExpected))
        {
            var at = got.AsSpan().CommonPrefixLength(_stagedCheckExpected);
            var why = $"the staged copy of the save of frame {check.RequestedFrame}, done at frame {World.FrameCount}, differs from the save at byte {at} of {_stagedCheckExpected.Length}"
                + (check.Failure is null ? "" : $" ({check.Failure.Message})");
            StagedSaveMismatches.Add(why);
            Log.Error("QuillmarGames " + why);
        }
    }

    // the player state goes (a restart of the state, the end of the world): a save it was still
    // writing goes to the writer now, as the state it was asked for
    private void FinishStagedSave()
    {
        if (_staged is not { } staged)
        {
            return;
        }
        _staged = null;
        var prefs = World.Platform.Preferences;
        if (prefs.IsPending(SaveDataKey, staged))
        {
            prefs.SaveInBackground();
        }
    }

    /// <summary>A staged save could not be written: the save before it stays the stored one, and the player is told.</summary>
    internal void StagedSaveFailed(StagedSave staged, Exception e)
    {
        if (ReferenceEquals(_staged, staged))
        {
            _staged = null;
        }
        staged.Release();
        World.Platform.Preferences.Abandon(SaveDataKey, staged);
        ReportSaveFailure(e);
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
            // above what opens after it (the day's rewards, a floor's): a failure under them goes unread
            PopupManager.instance.CreateTopTextPopup(TextManager.GetText(LocalSaveFailedTextKey));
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

    /// <summary>
    /// Set by a local load when the save's identity and its kept copy disagree: the title asks the
    /// server which of the two it knows before it registers the device (see <see cref="IdentityCheck"/>).
    /// </summary>
    public IdentityCheck? PendingIdentityCheck { get; internal set; }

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

    // After a local load: the save carries the identity it was made with, the kept copy the newest
    // one (it is written with every save that changes it, before the preferences). Where one lacks
    // what the other has, the other is taken: an older save from before the registration or the
    // first token, or a kept file that was lost. Where both have one and they differ, a file was
    // damaged: the kept copy is used for now and the title asks the server which one it knows.
    private void ApplyKeptIdentity()
    {
        PendingIdentityCheck = null;
        var prefs = World.Platform.Preferences;
        var kept = new DeviceIdentity(prefs.GetKept(KeptUniqueIdKey), prefs.GetKept(KeptServerTokenKey));
        if (kept.UniqueID.Length == 0)
        {
            return;
        }
        var saved = new DeviceIdentity(UniqueID ?? "", mServerConfirmToken ?? "");
        if (saved.UniqueID.Length > 0 && saved != kept
            && (saved.UniqueID != kept.UniqueID || (saved.Token.Length > 0 && kept.Token.Length > 0)))
        {
            PendingIdentityCheck = new IdentityCheck(kept, saved);
            Log.Warning("QuillmarGames local load: the save's device identity and its kept copy differ ("
                + (saved.UniqueID != kept.UniqueID ? "account id" : "sign-in token")
                + "); the server is asked which one it knows");
        }
        else if (saved != kept)
        {
            Log.Info("QuillmarGames local load: the device's identity is taken from its kept copy");
        }
        UniqueID = kept.UniqueID;
        mServerConfirmToken = kept.Token.Length > 0 || saved.UniqueID != kept.UniqueID ? kept.Token : saved.Token;
    }

    /// <summary>Writes the whole stream into <paramref name="w"/> (emptied first).</summary>
    internal void WriteSaveStream(SaveStreamWriter w)
    {
        w.Reset();
        TransferFirstBlock(w);
        TransferLaterBlocks(w);
    }

    /// <summary>
    /// Set when a save failed to load and no copy of it could be kept aside: nothing is saved for
    /// the rest of the session, so the stored text stays as the only copy.
    /// </summary>
    public bool SaveSuspended { get; private set; }

    /// <summary>
    /// Reads the stored save (<paramref name="ServerDataFlag"/> false: the preference "SaveData") or
    /// the downloaded enciphered bytes (true: <paramref name="data"/>) into the state. Fields are
    /// applied as they are read, so an early end leaves the rest as it was. The load counts as done
    /// whatever happens. False when the save did not decipher or its stream is damaged; a stored
    /// save is then kept aside first, where no later save overwrites it, and a downloaded one that
    /// was partly applied is undone (the state is as it was before the read). Never throws.
    /// <para>
    /// A stored save that is damaged in any way (its digest, its Base64, its cipher or its stream) is
    /// never applied over the save of the preferences' previous version: that one is loaded instead
    /// when it is sound (<see cref="SaveLoadResult.Recovered"/>), the damaged text is kept aside and
    /// the damaged main file never becomes the previous version. The preferences write nothing until
    /// this judgement is made (the start holds them).
    /// </para>
    /// </summary>
    public bool ReadDataFile(bool ServerDataFlag, byte[]? data)
    {
        // what was read ahead serves this load only, and only the local save it was read from
        var ahead = _readAhead;
        _readAhead = null;
        LastLoadBackup = null;
        LastLoadStartedAnew = false;
        if (TablesFailed)
        {
            // without the tables no save is read, so none is ever written over it
            Log.Error("QuillmarGames the save is not read: the design tables did not load");
            LastLoadResult = SaveLoadResult.None;
            return false;
        }
        try
        {
            if (ServerDataFlag)
            {
                return ReadDownloadedSave(data);
            }
            return ReadLocalSave(ahead);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (!ServerDataFlag)
            {
                World.Platform.Preferences.DistrustMainFile("its save could not be read");
            }
            return Failed(ServerDataFlag, $"the save could not be read: {e.GetType().Name}: {e.Message}", stateTouched: true);
        }
        finally
        {
            if (!ServerDataFlag)
            {
                ApplyKeptIdentity();
                // judged: the preferences may write again
                World.Platform.Preferences.ReleaseWrites();
            }
            LoadDataFileCompleteFlag = true;
        }
    }

    /// <summary>The last downloaded save was refused for having been made by a newer version of the game.</summary>
    public bool DownloadNeedsNewerVersion { get; private set; }

    private bool ReadDownloadedSave(byte[]? data)
    {
        DownloadNeedsNewerVersion = false;
        byte[] plain;
        try
        {
            plain = DecryptFile(data ?? []);
        }
        catch (CryptographicException e)
        {
            // nothing has been applied: the live state is untouched
            return Failed(true, "the save does not decipher: " + e.Message, stateTouched: false);
        }
        // the stream is applied as it is read: what it changed is undone if it turns out unusable
        var before = new LiveStateCopy(this);
        var read = ApplyStream(plain);
        if (read.Damage is { } damage)
        {
            before.Restore();
            return Failed(true, damage, stateTouched: false);
        }
        if (read.Newer)
        {
            // made the local save, its later fields would be lost while the cloud still has them
            before.Restore();
            Failed(true, "the downloaded save was made by a newer version", stateTouched: false);
            DownloadNeedsNewerVersion = true;
            return false;
        }
        BeforeDownload = before;
        LastLoadResult = SaveLoadResult.Loaded;
        return true;
    }

    /// <summary>The state as it was before the last downloaded save was read into it, until the load is settled.</summary>
    internal LiveStateCopy? BeforeDownload { get; set; }

    /// <summary>
    /// How a stream went into the state: its damage, if any, whether it held fields after the last
    /// one this version knows, and whether it ended before that one (where an older version's ends).
    /// </summary>
    private readonly record struct StreamRead(string? Damage, bool Newer, bool Short = false);

    private StreamRead ApplyStream(ArraySegment<byte> plain, SaveReadAhead? ahead = null)
    {
        var reader = new SaveStreamReader(plain.Array!, plain.Count) { ReadAhead = ahead is not null && ReferenceEquals(ahead.Plain, plain.Array) ? ahead : null };
        try
        {
            ReadSaveStream(reader);
        }
        catch (SaveStreamEndException)
        {
            // an older, shorter stream: everything it holds is applied
            return new StreamRead(null, false, Short: true);
        }
        catch (SaveStreamNewerException)
        {
            return new StreamRead(null, true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new StreamRead($"the save stream is damaged: {e.GetType().Name}: {e.Message}", false);
        }
        return new StreamRead(null, false);
    }

    /// <summary>One stored save text: the preference of the main file or of the previous version.</summary>
    private readonly record struct StoredText(string Text, bool DigestDamaged);

    private SaveReadAhead? _readAhead;

    /// <summary>
    /// The next local load takes the stream and the weapons <paramref name="ahead"/> read on its
    /// worker, when it read the save that is stored then (the title's loading, see <see cref="SaveReadAhead"/>).
    /// </summary>
    public void UseReadAhead(SaveReadAhead ahead) => _readAhead = ahead;

    /// <summary>How many weapons the last load took from a read ahead (tests and benchmarks).</summary>
    internal int LastLoadWeaponsReadAhead { get; private set; }

    private bool ReadLocalSave(SaveReadAhead? ahead)
    {
        LastLoadWeaponsReadAhead = 0;
        LastLoadMissing = false;
        var prefs = World.Platform.Preferences;
        // a save that is no text (a number, say) is as damaged as one that does not match its digest
        var main = new StoredText(prefs.GetString(SaveDataKey), prefs.IsDamaged(SaveDataKey) || IsNotText(prefs, SaveDataKey));
        string? damage = null;
        if (main.Text.Length == 0 && !main.DigestDamaged)
        {
            // no save: a first start, unless what is there says that a save was made
            damage = MissingSave(prefs);
            if (damage is null)
            {
                LastLoadResult = SaveLoadResult.NoSave;
                return true;
            }
            LastLoadMissing = true;
        }

        // the fresh state, to go back to when a damaged stream has been partly applied (with room
        // for a state as large as the last save's, so that a load into a full state does not grow it)
        var fresh = new SaveStreamWriter(LastSavedStream.Length + 4 * 1024);
        WriteSaveStream(fresh);
        var freshStream = fresh.WrittenBytes;
        var freshUpdate16 = Update16FirstFreeFlag;
        var freshKeyed = (vMagicStoneBuyCountList.Count, vSentdInfo.Count, vPackageBuyInfo.Count);

        ArraySegment<byte>? mainPlain = null;
        if (damage is null)
        {
            if (ahead is not { IsDone: true, Plain: not null } || main.DigestDamaged || !string.Equals(ahead.Text, main.Text, StringComparison.Ordinal))
            {
                ahead = null;
            }
            mainPlain = ahead is not null ? new ArraySegment<byte>(ahead.Plain!, 0, ahead.PlainLength) : Decipher(main, out damage);
            StreamRead mainRead = default;
            if (mainPlain is not null)
            {
                mainRead = ApplyStream(mainPlain.Value, ahead);
                damage = mainRead.Damage ?? ShortOfStored(prefs, mainRead, mainPlain.Value.Count);
            }
            if (damage is null)
            {
                if (mainRead.Newer)
                {
                    return KeepNewerVersion(main.Text);
                }
                LastLoadResult = SaveLoadResult.Loaded;
                return true;
            }
        }

        // damaged: nothing of it stays applied while the previous version is tried
        Log.Warning($"QuillmarGames local load: {damage}; the preferences' previous version is tried");
        var mainApplied = mainPlain is not null;
        if (mainApplied)
        {
            BackToFresh(freshStream, freshUpdate16);
        }
        var recovered = false;
        var previous = prefs.OpenPreviousVersion();
        var older = previous is null ? default : new StoredText(previous.GetString(SaveDataKey), previous.IsDamaged(SaveDataKey) || IsNotText(previous, SaveDataKey));
        if (previous is null || (older.Text.Length == 0 && !older.DigestDamaged))
        {
            Log.Error("QuillmarGames local load: the preferences keep no previous version of the save");
        }
        else if (older.Text == main.Text)
        {
            Log.Error("QuillmarGames local load: the preferences' previous version holds the same damaged save");
        }
        else if (Decipher(older, out var olderWhy) is { } olderPlain)
        {
            var olderRead = ApplyStream(olderPlain);
            var olderDamage = olderRead.Damage ?? ShortOfStored(previous, olderRead, olderPlain.Count);
            if (olderDamage is null)
            {
                Log.Warning("QuillmarGames local load: the save of the preferences' previous version is loaded instead");
                recovered = true;
            }
            else
            {
                Log.Error("QuillmarGames local load: the save of the preferences' previous version is damaged too: " + olderDamage);
                BackToFresh(freshStream, freshUpdate16);
            }
        }
        else
        {
            Log.Error("QuillmarGames local load: the save of the preferences' previous version does not read either: " + olderWhy);
        }

        // no earlier version: the damaged file may still hold its save whole
        if (!recovered && Salvage(prefs, main, freshStream, freshUpdate16))
        {
            return true;
        }
        if (!recovered && mainApplied)
        {
            // nothing better: what could be read of the damaged save, up to its damage (but no
            // entry past the game's own that a damaged count made)
            ApplyStream(mainPlain!.Value);
            TrimKeyedByCount(freshKeyed);
        }
        LastLoadStartedAnew = !recovered && !mainApplied;
        KeepDamagedAside(main.Text, damage);
        prefs.DistrustMainFile("its save is damaged");
        if (recovered)
        {
            // the main file's save is the recovered one from now on: no write brings the damaged one
            // back; unless no copy of the damaged one could be kept, which stays the stored one then
            if (!SaveSuspended)
            {
                SetStoredSave(prefs, older.Text, previous!.HasKey(SaveLengthKey) ? previous.GetString(SaveLengthKey) : null);
                if (LastLoadBackup is not null)
                {
                    DropStrayCopy(prefs);
                }
            }
            LastLoadResult = SaveLoadResult.Recovered;
        }
        return false;
    }

    private static bool IsNotText(Preferences prefs, string key) => prefs.HasKey(key) && prefs.GetString(key).Length == 0;

    // a state partly read from a damaged stream goes back to the fresh one it started from
    private void BackToFresh(ArraySegment<byte> freshStream, bool freshUpdate16)
    {
        vRuneCoolTimeList.Clear();
        StopRoutine(mRuneCoolTimeRoutine);
        mRuneCoolTimeRoutine = null;
        RuneCoroutineFlag = false;
        ClearKeyedByCount();
        ApplyStream(freshStream);
        // the one-time gift the fresh stream's read gave is not the fresh state's
        Update16FirstFreeFlag = freshUpdate16;
    }

    /// <summary>The stored text's stream, or null with why it cannot be read (damaged on disk, not Base64, does not decipher).</summary>
    private static ArraySegment<byte>? Decipher(StoredText stored, out string? why)
    {
        why = null;
        if (stored.DigestDamaged)
        {
            why = stored.Text.Length == 0 ? "the stored save is not text" : "the stored save does not match its digest (damaged on disk)";
            return null;
        }
        try
        {
            return DecipherText(stored.Text);
        }
        catch (FormatException e)
        {
            why = "the stored save is not Base64: " + e.Message;
        }
        catch (CryptographicException e)
        {
            why = "the save does not decipher: " + e.Message;
        }
        return null;
    }

    /// <summary>What a preferences file whose save is not text is kept aside as (its name + this).</summary>
    public const string DamagedSuffix = ".damaged";

    // the damaged text is kept where no save overwrites it (or, failing that, this session saves nothing)
    private void KeepDamagedAside(string text, string why)
    {
        LastLoadResult = SaveLoadResult.Failed;
        // a value of the wrong type (or a save missing) leaves no text: the whole file is kept then
        LastLoadBackup = text.Length > 0 ? SaveBackup.Keep(World.Platform, text) : World.Platform.Preferences.CopyMainFileAside(DamagedSuffix);
        if (text.Length == 0 && !MainFileOnDisk(World.Platform.Preferences))
        {
            // no file to keep (none was there, or it has been moved aside already)
            return;
        }
        if (LastLoadBackup is null)
        {
            SaveSuspended = true;
            Log.Error($"QuillmarGames local load: {why}; no copy of the stored save could be kept, so this session does not save");
        }
        else
        {
            Log.Error($"QuillmarGames local load: {why}; the stored save was kept as {LastLoadBackup}");
        }
    }

    // a newer version's save: its fields this version knows are loaded, the rest would be lost with
    // the next save, so the original is kept aside first
    private bool KeepNewerVersion(string text)
    {
        LastLoadResult = SaveLoadResult.NewerVersion;
        LastLoadBackup = SaveBackup.Keep(World.Platform, text);
        if (LastLoadBackup is null)
        {
            SaveSuspended = true;
            Log.Error("QuillmarGames local load: the save was made by a newer version; no copy of it could be kept, so this session does not save");
        }
        else
        {
            Log.Warning($"QuillmarGames local load: the save was made by a newer version; what this version does not know was left out, the original was kept as {LastLoadBackup}");
        }
        return true;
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
        _saveTimeRead = false;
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
            NotifyStateRead();
        }
    }

    // the stream filled the features in place: announced once, now
    internal void NotifyStateRead()
    {
        Wallet.NotifyAll();
        Social.NotifyAll();
        Dungeons.NotifyAll();
        Runes.NotifyAll();
        Missions.NotifyAll();
        Attendance.NotifyAll();
        Store.NotifyAll();
        NotifyVillageLoaded();
        Weapons.NotifyAll();
    }

    /// <summary>
    /// Empties the lists a stream fills by key, one entry for each key up to its stored count (the
    /// magic-stone purchases, the sent rankings, the packages bought): a damaged count there made
    /// entries a stream of the state's own does not overwrite. Reading such a stream back fills them
    /// again, with as many entries as the state had.
    /// </summary>
    internal void ClearKeyedByCount()
    {
        vMagicStoneBuyCountList.Clear();
        vSentdInfo.Clear();
        vPackageBuyInfo.Clear();
    }

    private void TrimKeyedByCount((int Products, int Sent, int Packages) counts)
    {
        Trim(vMagicStoneBuyCountList, counts.Products, static k => k);
        Trim(vSentdInfo, counts.Sent, static k => (int)k);
        Trim(vPackageBuyInfo, counts.Packages, static k => k);

        static void Trim<TKey, TValue>(Dictionary<TKey, TValue> keyed, int count, Func<TKey, int> index) where TKey : notnull
        {
            foreach (var key in keyed.Keys.Where(k => index(k) >= count).ToList())
            {
                keyed.Remove(key);
            }
        }
    }

    /// <summary>Reads a stream <see cref="LiveStateCopy"/> wrote of this very state back into it.</summary>
    internal void ApplyCopiedStream(byte[] stream)
    {
        ClearKeyedByCount();
        if (ApplyStream(stream).Damage is { } damage)
        {
            Log.Error("QuillmarGames the state's own copy did not read back: " + damage);
        }
    }

    private bool _rebirthPoint64Read;
}
