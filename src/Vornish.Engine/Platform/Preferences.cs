using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Vornish.Engine;

/// <summary>
/// The key-value preferences store: strings and integers in one file. Writes are atomic (a
/// temporary file, put on the disk, renamed over the old one, the folder put on the disk after
/// the rename) and the previous version is kept beside it, put on the disk the same way; when the
/// main file cannot be read, the kept version is used, and a file that cannot be read is moved
/// aside rather than written over. A value of a type the store does not hold costs that value
/// alone: it reads as missing and is reported damaged.
/// <para>
/// A main file that did not read cleanly (a value damaged or dropped, or one its owner judged
/// damaged: <see cref="DistrustMainFile"/>) never becomes the previous version: the next write
/// replaces it and leaves the previous version as it is. Writes can be held until the owner has
/// judged what was loaded (<see cref="HoldWrites"/>).
/// </para>
/// <para>
/// <see cref="Save"/> writes at once; <see cref="SaveInBackground"/> hands a snapshot to a single
/// background writer that writes in order and skips snapshots a newer one has replaced, so the
/// caller's frame pays only for the snapshot. <see cref="Flush"/> waits for it.
/// </para>
/// <para>
/// A value set with a digest (<see cref="SetString(string, string, bool)"/>) is stored with the
/// SHA-256 of its text under its own key beside it (key + ".sha256"), computed by the writer; a
/// value whose digest does not match at load is reported by <see cref="IsDamaged"/>.
/// </para>
/// <para>
/// A text can be set while its maker is still making it (<see cref="IPendingText"/>): the store
/// asks the maker to finish it whenever it needs the text first.
/// </para>
/// <para>
/// The kept values (<see cref="SetKept"/>) live in a small file of their own, written before the
/// preferences and never rolled back by the fall-back to the previous version: what must never go
/// back to an older copy, such as the device's identity.
/// </para>
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    public const string KeptFileName = "identity.json";
    public const string DigestSuffix = ".sha256";
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>
    /// The longest text (or key) a file may hold: longer ones read as missing. The JSON writer
    /// refuses a text of more than about 166 million characters, so a damaged file holding one
    /// would fail every later write; the game's own texts stay far below this.
    /// </summary>
    public const int MaxTextLength = 64 * 1024 * 1024;

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _kept = new(StringComparer.Ordinal);
    private readonly HashSet<string> _digested = new(StringComparer.Ordinal);
    private readonly HashSet<string> _damaged = new(StringComparer.Ordinal);

    // the digest a damaged value was stored with: written back with it, so that the damage still
    // shows at the next load until the value is set anew
    private readonly Dictionary<string, string> _damagedDigests = new(StringComparer.Ordinal);

    // digests read at load whose value was not there (its key damaged, say): not written back
    private readonly Dictionary<string, string> _orphanDigests = new(StringComparer.Ordinal);
    private readonly List<string> _movedAside = [];
    private readonly string? _path;
    private bool _dirty;

    // the kept values change on the main thread (version) and are written by the writer (written)
    private long _keptVersion;
    private long _keptWritten;
    private string? _suspendedWhy;
    private volatile string? _heldWhy;

    // false while the main file on disk is not what was loaded, or did not read cleanly (it was
    // damaged): it must not replace the kept version until a write of our own has replaced it.
    // Changed under _fileLock.
    private bool _mainIsGood;

    // the background writer: at most one snapshot waits, the newest; one writer runs at a time
    private readonly object _gate = new();
    private readonly object _fileLock = new();
    private Snapshot? _next;
    private bool _writing;
    private long _queued;
    private long _failedSeq;
    private Exception? _failure;
    private volatile bool _lastWriteFailed;

    /// <summary>A store kept in memory only.</summary>
    public Preferences()
    {
    }

    /// <summary>A store in <paramref name="dataDir"/>; reads what is there.</summary>
    public Preferences(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        _path = System.IO.Path.Combine(dataDir, FileName);
        KeptPath = System.IO.Path.Combine(dataDir, KeptFileName);
        Load();
    }

    public string? FilePath => _path;

    public string? BackupPath => _path is null ? null : _path + ".bak";

    public string? TempPath => _path is null ? null : _path + ".tmp";

    /// <summary>The file of the kept values; none for an in-memory store.</summary>
    public string? KeptPath { get; }

    /// <summary>
    /// Where the values came from at load: "main", "backup", "salvaged" (neither file read, and the
    /// values whose digests matched were taken from what was left of them) or "none".
    /// </summary>
    public string LoadedFrom { get; private set; } = "none";

    /// <summary>The main file was not there at load, and its previous version was loaded in its place.</summary>
    public bool MainFileMissing { get; private set; }

    /// <summary>Files that could not be read at load and were moved aside, where they are now.</summary>
    public IReadOnlyList<string> MovedAside => _movedAside;

    /// <summary>True when the last background write failed (and none has succeeded since).</summary>
    public bool LastWriteFailed => _lastWriteFailed;

    /// <summary>
    /// Called on the writer's thread right after a background write failed; the handler only hands
    /// the news over (to the main thread) and takes it with <see cref="TakeWriteFailure"/>.
    /// </summary>
    public Action<Exception>? WriteFailed { get; set; }

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the main file.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>
    /// The disk's sync call for every file and folder this store writes (<see cref="DiskSync.Fsync"/>):
    /// 0 or the errno of a failure. Tests put a failing disk here; the rest of the write is the same.
    /// </summary>
    internal Func<Microsoft.Win32.SafeHandles.SafeFileHandle, int>? Fsync { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v))
        {
            return defaultValue;
        }
        if (v is Pending pending)
        {
            v = Finish(key, pending);
        }
        return v is null ? defaultValue : Text(v) ?? defaultValue;
    }

    // a text, or one made when first needed (by the writer, or here); never a pending one (see FinishPending)
    private static string? Text(object v) => v as string ?? (v as Lazy<string>)?.Value ?? (v is IUtf8Text raw ? Encoding.UTF8.GetString(raw.Utf8) : null);

    public void SetInt(string key, int value)
    {
        _values[key] = value;
        _digested.Remove(key);
        Undamage(key);
        _dirty = true;
    }

    private void Undamage(string key)
    {
        _damaged.Remove(key);
        _damagedDigests.Remove(key);
    }

    /// <summary>Sets a text; a key stored with a digest keeps it (computed anew from the new text).</summary>
    public void SetString(string key, string value)
    {
        _values[key] = value ?? "";
        Undamage(key);
        _dirty = true;
    }

    /// <summary>Sets a text, stored with (or without) the SHA-256 of its text under key + ".sha256".</summary>
    public void SetString(string key, string value, bool keepDigest)
    {
        SetString(key, value);
        if (keepDigest)
        {
            _digested.Add(key);
        }
        else
        {
            _digested.Remove(key);
        }
    }

    /// <summary>
    /// Sets a text that is made when it is first needed: by the background writer as it writes
    /// (off the frame), or by the first read, whichever comes first; it is made once. For a large
    /// text that the frame should not pay for. <paramref name="make"/> may run on the writer's thread.
    /// </summary>
    public void SetString(string key, Func<string> make, bool keepDigest) =>
        SetValue(key, new Lazy<string>(make, LazyThreadSafetyMode.ExecutionAndPublication), keepDigest);

    private void SetValue(string key, object value, bool keepDigest)
    {
        _values[key] = value;
        Undamage(key);
        _dirty = true;
        if (keepDigest)
        {
            _digested.Add(key);
        }
        else
        {
            _digested.Remove(key);
        }
    }

    /// <summary>
    /// Sets a text held as its UTF-8 bytes, which the writer writes as they are (a large text that
    /// should not become a string at each write: see <see cref="IUtf8Text"/>).
    /// </summary>
    public void SetString(string key, IUtf8Text text, bool keepDigest) => SetValue(key, text, keepDigest);

    /// <summary>
    /// True while the key holds <paramref name="value"/>, or a text still being made that would go
    /// back to it if abandoned (a <see cref="IUtf8Text"/>'s owner asks before it reuses its bytes).
    /// </summary>
    public bool Holds(string key, object value) =>
        _values.TryGetValue(key, out var v) && (ReferenceEquals(v, value) || (v is Pending p && ReferenceEquals(p.Previous, value)));

    /// <summary>How many snapshots of the values have been taken for writing (each write takes one).</summary>
    public long SnapshotsTaken
    {
        get
        {
            lock (_gate)
            {
                return _queued;
            }
        }
    }

    /// <summary>
    /// Every snapshot up to this number is done with: written (or failed), or dropped for a newer
    /// one. A value no longer held since <see cref="SnapshotsTaken"/> was n is in no snapshot once this reaches n.
    /// </summary>
    public long SnapshotsDone
    {
        get
        {
            lock (_gate)
            {
                return _done;
            }
        }
    }

    // the last snapshot written (the writer writes in order, dropping older ones that wait)
    private long _done;

    /// <summary>
    /// Sets a text that its maker is still making, over the frames to come, on the thread the store
    /// is used on. Whenever the store needs the text before the maker has set it (a read of it, any
    /// write or flush of the store) it asks the maker to finish it there and then, on the calling
    /// thread: the background writer only ever sees finished texts. The maker sets the finished text
    /// with another <c>SetString</c> (see <see cref="IsPending"/>); a later <c>SetString</c> or
    /// <see cref="DeleteKey"/> of the key drops the pending one unfinished. A maker that cannot
    /// finish leaves the key as it was before (<see cref="Abandon"/>).
    /// </summary>
    public void SetString(string key, IPendingText pending, bool keepDigest)
    {
        _values.TryGetValue(key, out var previous);
        Pending before;
        if (previous is Pending unfinished)
        {
            // the one before that was never finished: the last finished value is the one to go back to
            before = unfinished with { Maker = pending };
        }
        else
        {
            before = new Pending(pending, previous, previous is not null && _digested.Contains(key),
                _damaged.Contains(key), _damagedDigests.GetValueOrDefault(key));
        }
        _values[key] = before;
        Undamage(key);
        _dirty = true;
        if (keepDigest)
        {
            _digested.Add(key);
        }
        else
        {
            _digested.Remove(key);
        }
        _pendingCount++;
    }

    /// <summary>True while <paramref name="pending"/> is the key's value, not finished yet.</summary>
    public bool IsPending(string key, IPendingText pending) =>
        _values.TryGetValue(key, out var v) && v is Pending p && ReferenceEquals(p.Maker, pending);

    /// <summary>The maker of a pending text gives up: the key holds again what it held before.</summary>
    public void Abandon(string key, IPendingText pending)
    {
        if (_values.TryGetValue(key, out var v) && v is Pending p && ReferenceEquals(p.Maker, pending))
        {
            Restore(key, p);
        }
    }

    private void Restore(string key, Pending p)
    {
        if (p.Previous is null)
        {
            _values.Remove(key);
            _digested.Remove(key);
        }
        else
        {
            _values[key] = p.Previous;
            if (p.PreviousDigested)
            {
                _digested.Add(key);
            }
            else
            {
                _digested.Remove(key);
            }
        }
        // a value read damaged stays damaged, with the digest it came with
        if (p.PreviousDamaged)
        {
            _damaged.Add(key);
        }
        if (p.PreviousDamagedDigest is { } digest)
        {
            _damagedDigests[key] = digest;
        }
    }

    /// <summary>A text still being made, with what the key held before it.</summary>
    private sealed record Pending(IPendingText Maker, object? Previous, bool PreviousDigested, bool PreviousDamaged, string? PreviousDamagedDigest);

    // how many pending texts may be in the store (a hint: finished or replaced ones are counted until the next look)
    private int _pendingCount;

    private object? Finish(string key, Pending pending)
    {
        var make = pending.Maker.Finish();
        if (!_values.TryGetValue(key, out var now) || !ReferenceEquals(now, pending))
        {
            // the maker set the key itself meanwhile
            return now;
        }
        if (make is null)
        {
            Restore(key, pending);
            return pending.Previous;
        }
        var text = new Lazy<string>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        _values[key] = text;
        return text;
    }

    /// <summary>Every pending text finished, on the calling thread; true when there was one.</summary>
    private bool FinishPending()
    {
        if (_pendingCount == 0)
        {
            return false;
        }
        _pendingCount = 0;
        List<(string, Pending)>? pending = null;
        foreach (var (k, v) in _values)
        {
            if (v is Pending p)
            {
                (pending ??= []).Add((k, p));
            }
        }
        if (pending is null)
        {
            return false;
        }
        foreach (var (k, p) in pending)
        {
            Finish(k, p);
        }
        return true;
    }

    /// <summary>
    /// True when the value read at load does not match the digest stored beside it, or was of a type
    /// the store does not hold (it then reads as missing): damaged on disk.
    /// </summary>
    public bool IsDamaged(string key) => _damaged.Contains(key);

    /// <summary>True when the value is stored with a digest.</summary>
    public bool HasDigest(string key) => _digested.Contains(key);

    /// <summary>The digest a damaged value was stored with (see <see cref="IsDamaged"/>); null when it has none.</summary>
    public string? DamagedDigest(string key) => _damagedDigests.TryGetValue(key, out var d) && d.Length > 0 ? d : null;

    /// <summary>
    /// The digest the file at load held for a key that had no value: the value was lost, or is
    /// there under a damaged key (<see cref="FindByDigest"/>). Null when there is none.
    /// </summary>
    public string? OrphanDigest(string key) => _orphanDigests.GetValueOrDefault(key);

    /// <summary>The key of a text whose SHA-256 is <paramref name="digest"/>, if one holds it.</summary>
    public string? FindByDigest(string digest)
    {
        foreach (var (k, v) in _values)
        {
            if (Text(v) is { } text && string.Equals(Digest(text), digest, StringComparison.OrdinalIgnoreCase))
            {
                return k;
            }
        }
        return null;
    }

    public void DeleteKey(string key)
    {
        _dirty |= _values.Remove(key);
        _digested.Remove(key);
        Undamage(key);
    }

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
        _digested.Clear();
        _damaged.Clear();
        _damagedDigests.Clear();
        _orphanDigests.Clear();
    }

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>A kept value ("" when there is none).</summary>
    public string GetKept(string key) => _kept.TryGetValue(key, out var v) ? v : "";

    /// <summary>Sets a kept value; it is written with the next save, before the preferences.</summary>
    public void SetKept(string key, string value)
    {
        value ??= "";
        if (_kept.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _kept[key] = value;
        _keptVersion++;
    }

    /// <summary>
    /// From now on nothing is written, by any save or at quit: for a run that must leave the files as
    /// they are. Logged once.
    /// </summary>
    public void SuspendWrites(string why)
    {
        if (_suspendedWhy is not null)
        {
            return;
        }
        _suspendedWhy = why;
        Log.Warning($"preferences: nothing is written in this run ({why})");
    }

    public bool WritesSuspended => _suspendedWhy is not null;

    /// <summary>
    /// Nothing is written (by any save, or at quit) until <see cref="ReleaseWrites"/>: for the start,
    /// until what was loaded has been judged, so that no write turns a damaged main file into the
    /// previous version before its owner has looked at it. The changes wait in memory.
    /// </summary>
    public void HoldWrites(string why)
    {
        if (_path is null || _suspendedWhy is not null)
        {
            return;
        }
        _heldWhy = why;
        Log.Info($"preferences: nothing is written until {why}");
    }

    /// <summary>Writes go on again; what changed meanwhile goes out with the next save.</summary>
    public void ReleaseWrites() => _heldWhy = null;

    public bool WritesHeld => _heldWhy is not null;

    /// <summary>
    /// The main file as loaded holds a value its owner judged damaged: the next write replaces it
    /// without making it the previous version (the previous version stays as it is). Nothing
    /// changes once a write of this store has replaced the main file.
    /// </summary>
    public void DistrustMainFile(string why)
    {
        if (_path is null)
        {
            return;
        }
        lock (_fileLock)
        {
            if (!_mainIsGood)
            {
                return;
            }
            _mainIsGood = false;
        }
        Log.Warning($"preferences: the file is not kept as the previous version ({why})");
    }

    /// <summary>True until a write of this store replaces a main file that did not read cleanly.</summary>
    public bool MainFileDistrusted
    {
        get
        {
            lock (_fileLock)
            {
                return _path is not null && !_mainIsGood && File.Exists(_path);
            }
        }
    }

    /// <summary>
    /// Copies the main file, as it is on disk, to a name no write uses (path + <paramref name="suffix"/>,
    /// then "-2" ...), put on the disk: where the copy is, or null when there is no main file or no
    /// copy could be made.
    /// </summary>
    public string? CopyMainFileAside(string suffix)
    {
        if (_path is null)
        {
            return null;
        }
        lock (_fileLock)
        {
            if (!File.Exists(_path))
            {
                return null;
            }
            try
            {
                for (var n = 1; n < 1000; n++)
                {
                    var target = _path + suffix + (n == 1 ? "" : "-" + n);
                    if (File.Exists(target))
                    {
                        continue;
                    }
                    CopySynced(_path, target, overwrite: false);
                    DiskSync.Folder(System.IO.Path.GetDirectoryName(_path)!, Fsync);
                    return target;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"preferences: the file could not be copied aside: {e.Message}");
            }
            return null;
        }
    }

    /// <summary>
    /// The previous version kept beside the main file, read now as a store of its own in memory; null
    /// when there is none, it cannot be read, or it is what this store was loaded from.
    /// </summary>
    public Preferences? OpenPreviousVersion()
    {
        if (_path is null || LoadedFrom == "backup")
        {
            return null;
        }
        Read read;
        lock (_fileLock)
        {
            if (!TryRead(BackupPath!, out read, out _))
            {
                return null;
            }
        }
        var p = new Preferences();
        p.Apply(read);
        p.LoadedFrom = "backup";
        return p;
    }

    /// <summary>Writes the store when it changed since the last write; waits for the background writer first. Throws when it fails.</summary>
    public void Save()
    {
        Flush();
        FinishPending();
        if (!MustWrite())
        {
            return;
        }
        var s = TakeSnapshot();
        lock (_gate)
        {
            s.Seq = ++_queued;
        }
        try
        {
            lock (_fileLock)
            {
                Write(s);
            }
        }
        finally
        {
            lock (_gate)
            {
                _done = Math.Max(_done, s.Seq);
            }
        }
        _dirty = false;
        lock (_gate)
        {
            _keptWritten = Math.Max(_keptWritten, s.KeptVersion);
            // what an earlier write failed to write is on disk now
            _failure = null;
        }
        _lastWriteFailed = false;
    }

    // in memory there is nothing to write; while suspended the changes wait
    private bool MustWrite()
    {
        if (_path is null)
        {
            _dirty = false;
            return false;
        }
        return _suspendedWhy is null && _heldWhy is null && (_dirty || KeptChanged);
    }

    private bool KeptChanged
    {
        get
        {
            lock (_gate)
            {
                return _keptVersion != _keptWritten;
            }
        }
    }

    /// <summary>
    /// Hands what changed to the background writer and returns at once. A failure comes later:
    /// <see cref="WriteFailed"/>, <see cref="LastWriteFailed"/>, <see cref="TakeWriteFailure"/>.
    /// </summary>
    public void SaveInBackground()
    {
        RestoreChangesOfAFailedWrite();
        FinishPending();
        if (!MustWrite())
        {
            return;
        }
        var s = TakeSnapshot();
        _dirty = false;
        lock (_gate)
        {
            // the snapshot waiting is replaced: it is older and this one holds everything it had
            // (the kept values too, until a write of them has succeeded)
            s.Seq = ++_queued;
            _next = s;
            if (!_writing)
            {
                _writing = true;
                ThreadPool.UnsafeQueueUserWorkItem(static p => p.RunWriter(), this, preferLocal: false);
            }
        }
    }

    /// <summary>
    /// Waits until the background writer has written everything handed to it; a text still being
    /// made (<see cref="SetString(string, IPendingText, bool)"/>) is finished and handed to it first.
    /// </summary>
    public void Flush()
    {
        if (FinishPending())
        {
            SaveInBackground();
        }
        lock (_gate)
        {
            while (_writing)
            {
                Monitor.Wait(_gate);
            }
        }
        RestoreChangesOfAFailedWrite();
    }

    /// <summary>The failure of a background write not taken yet (null also once a later write has succeeded).</summary>
    public Exception? TakeWriteFailure()
    {
        RestoreChangesOfAFailedWrite();
        lock (_gate)
        {
            var f = _failure;
            _failure = null;
            return f;
        }
    }

    /// <summary>
    /// <see cref="Save"/> for the host's own moments (minimise, quit): everything handed to the
    /// writer is written first, so the latest values are on disk when it returns; a failed write is
    /// logged and the store stays changed, so the next save tries again. False when it failed.
    /// </summary>
    public bool TrySave()
    {
        try
        {
            // a background write that failed is written again here; its news stays for TakeWriteFailure
            Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences not saved to {_path}, will try again at the next save: {e.Message}");
            return false;
        }
    }

    // ---- writing ------------------------------------------------------------------------------

    private sealed class Snapshot
    {
        public required KeyValuePair<string, object>[] Values { get; init; }

        public required string[] Digested { get; init; }

        public KeyValuePair<string, string>[]? DamagedDigests { get; init; }

        public KeyValuePair<string, string>[]? Kept { get; init; }

        public long KeptVersion { get; init; }

        public long Seq { get; set; }
    }

    // copies references only: the texts themselves are immutable
    private Snapshot TakeSnapshot() => new()
    {
        Values = [.. _values],
        Digested = [.. _digested],
        DamagedDigests = _damagedDigests.Count == 0 ? null : [.. _damagedDigests],
        Kept = KeptChanged ? [.. _kept] : null,
        KeptVersion = _keptVersion,
    };

    // a failed write that nothing newer has replaced leaves its changes unwritten: the next save writes them
    private void RestoreChangesOfAFailedWrite()
    {
        lock (_gate)
        {
            if (_failedSeq != 0 && _failedSeq == _queued && _next is null && !_writing)
            {
                _dirty = true;
                _failedSeq = 0;
            }
        }
    }

    private void RunWriter()
    {
        while (true)
        {
            Snapshot s;
            lock (_gate)
            {
                if (_next is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                s = _next;
                _next = null;
            }
            Exception? failure = null;
            try
            {
                lock (_fileLock)
                {
                    Write(s);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failure = e;
            }
            lock (_gate)
            {
                _done = Math.Max(_done, s.Seq);
                if (failure is null)
                {
                    // a newer write carried what an earlier failed one could not write
                    _failure = null;
                    _lastWriteFailed = false;
                    if (s.Kept is not null)
                    {
                        _keptWritten = Math.Max(_keptWritten, s.KeptVersion);
                    }
                }
                else
                {
                    _failedSeq = s.Seq;
                    _failure = failure;
                    _lastWriteFailed = true;
                }
            }
            if (failure is not null)
            {
                try
                {
                    WriteFailed?.Invoke(failure);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // the news is still there for TakeWriteFailure
                }
            }
        }
    }

    // the kept values first (never rolled back), then the preferences with their previous version kept
    private void Write(Snapshot s)
    {
        if (s.Kept is { } kept)
        {
            WriteFile(KeptPath!, Serialize(kept.Select(static p => new KeyValuePair<string, object>(p.Key, p.Value)), [], null), keepPrevious: false);
        }
        WriteFile(_path!, Serialize(s.Values, s.Digested, s.DamagedDigests), keepPrevious: true);
    }

    private void WriteFile(string path, ReadOnlySpan<byte> bytes, bool keepPrevious)
    {
        var dir = System.IO.Path.GetDirectoryName(path)!;
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            // a sync that fails is a write that failed: the old file stays
            DiskSync.File(fs, Fsync);
        }
        if (keepPrevious)
        {
            BeforeReplace?.Invoke();
            if (_mainIsGood && File.Exists(path))
            {
                // keep the version being replaced, whole and on the disk before the main file is
                // replaced: a power cut leaves the old pair, or the new one
                CopySynced(path, BackupPath!, overwrite: true);
                DiskSync.Folder(dir, Fsync);
            }
        }
        File.Move(tmp, path, overwrite: true);
        if (keepPrevious)
        {
            _mainIsGood = true;
        }
        DiskSync.Folder(dir, Fsync);
    }

    // a copy by way of a temporary file, put on the disk and renamed into place
    private void CopySynced(string from, string to, bool overwrite)
    {
        var tmp = to + ".tmp";
        using (var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read))
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            source.CopyTo(fs);
            DiskSync.File(fs, Fsync);
        }
        File.Move(tmp, to, overwrite);
    }

    // the writer's buffers are kept from one write to the next (under _fileLock): a save of a few
    // hundred kilobytes allocates next to nothing, so it does not bring the collector to the frame
    private readonly ArrayBufferWriter<byte> _json = new(64 * 1024);
    private Utf8JsonWriter? _jsonWriter;
    private byte[] _utf8 = [];

    // what a file holds is read back by this store only: the text goes as it is (a "+" of Base64
    // stays one byte, not the six of "\u002B"), only what JSON itself needs is escaped
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private ReadOnlySpan<byte> Serialize(IEnumerable<KeyValuePair<string, object>> values, string[] digested, KeyValuePair<string, string>[]? damagedDigests)
    {
        _json.ResetWrittenCount();
        var w = _jsonWriter ??= new Utf8JsonWriter(_json, s_writerOptions);
        w.Reset(_json);
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("values");
        foreach (var (k, v) in values)
        {
            if (k.EndsWith(DigestSuffix, StringComparison.Ordinal))
            {
                // a digest is written beside its value, from the value
                continue;
            }
            if (v is int i)
            {
                w.WriteNumber(k, i);
            }
            else if (v is IUtf8Text raw)
            {
                // written from its bytes: no string of it is made
                var utf8 = raw.Utf8;
                w.WriteString(k, utf8);
                if (Array.IndexOf(digested, k) >= 0)
                {
                    w.WriteString(k + DigestSuffix, StoredDigest(damagedDigests, k) ?? Digest(utf8));
                }
            }
            else
            {
                var text = Text(v)!;
                w.WriteString(k, text);
                if (Array.IndexOf(digested, k) >= 0)
                {
                    w.WriteString(k + DigestSuffix, StoredDigest(damagedDigests, k) ?? DigestReusing(text));
                }
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _json.WrittenSpan;
    }

    private static string? StoredDigest(KeyValuePair<string, string>[]? damagedDigests, string key)
    {
        if (damagedDigests is null)
        {
            return null;
        }
        foreach (var (k, digest) in damagedDigests)
        {
            if (k == key)
            {
                return digest;
            }
        }
        return null;
    }

    private string DigestReusing(string text)
    {
        var n = Encoding.UTF8.GetByteCount(text);
        if (_utf8.Length < n)
        {
            _utf8 = new byte[Math.Max(n, _utf8.Length * 2)];
        }
        Encoding.UTF8.GetBytes(text, _utf8);
        return Digest(_utf8.AsSpan(0, n));
    }

    private static string Digest(ReadOnlySpan<byte> utf8)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(utf8, hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>SHA-256 of the text's UTF-8 bytes, in lowercase hexadecimal.</summary>
    public static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    // ---- reading ------------------------------------------------------------------------------

    private sealed class Read
    {
        public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Digested { get; } = new(StringComparer.Ordinal);

        public HashSet<string> Damaged { get; } = new(StringComparer.Ordinal);

        /// <summary>The stored digest of each value that does not match it.</summary>
        public Dictionary<string, string> DamagedDigests { get; } = new(StringComparer.Ordinal);

        /// <summary>Digests whose value was not in the file.</summary>
        public Dictionary<string, string> OrphanDigests { get; } = new(StringComparer.Ordinal);

        /// <summary>Keys whose value was of a type the store does not hold: read as missing.</summary>
        public List<string> Dropped { get; } = [];

        /// <summary>The dropped texts that were too long to be written back.</summary>
        public List<string> TooLong { get; } = [];

        /// <summary>Keys left out for their length.</summary>
        public int TooLongKeys { get; set; }

        public bool Clean => Damaged.Count == 0 && TooLongKeys == 0;
    }

    private void Apply(Read read)
    {
        foreach (var (k, v) in read.Values)
        {
            _values[k] = v;
        }
        _digested.UnionWith(read.Digested);
        _damaged.UnionWith(read.Damaged);
        foreach (var (k, digest) in read.DamagedDigests)
        {
            _damagedDigests[k] = digest;
        }
        foreach (var (k, digest) in read.OrphanDigests)
        {
            _orphanDigests[k] = digest;
        }
    }

    private void Load()
    {
        LoadKept();
        var mainExists = File.Exists(_path!);
        var backupExists = File.Exists(BackupPath!);
        if (TryRead(_path!, out var read, out var why))
        {
            LoadedFrom = "main";
            // a damaged value must not reach the previous version by the next write
            _mainIsGood = read.Clean;
            Apply(read);
            LogDamage(read, _path!);
            return;
        }
        if (TryRead(BackupPath!, out read, out var backupWhy))
        {
            LoadedFrom = "backup";
            Apply(read);
            LogDamage(read, BackupPath!);
            if (mainExists)
            {
                var kept = MoveAside(_path!);
                Log.Warning($"preferences file unreadable ({why}); using the previous version ({BackupPath})"
                    + (kept is null ? "" : $"; the unreadable file was kept as {kept}"));
            }
            else
            {
                // no write of ours leaves the previous version without a main file beside it
                MainFileMissing = true;
                Log.Warning($"preferences file missing; using the previous version ({BackupPath})");
            }
            return;
        }
        if (!mainExists && !backupExists)
        {
            return;
        }
        // neither reads: what is left of them may still hold values their digests vouch for
        Read salvaged;
        try
        {
            salvaged = Salvage(mainExists ? _path! : null, backupExists ? BackupPath! : null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("preferences: what is left of the files could not be looked through: " + e.Message);
            salvaged = new Read();
        }
        // both are kept where no save writes over them
        var main = mainExists ? MoveAside(_path!) : null;
        var backup = backupExists ? MoveAside(BackupPath!) : null;
        if (salvaged.Values.Count > 0)
        {
            LoadedFrom = "salvaged";
            Apply(salvaged);
        }
        Log.Error("preferences: neither the file nor its previous version could be read"
            + (mainExists ? $" (the file: {why})" : "") + (backupExists ? $" (the previous version: {backupWhy})" : "")
            + (salvaged.Values.Count > 0 ? $"; the values that match their digests were taken from it ({string.Join(", ", salvaged.Values.Keys)})" : "; starting empty")
            + (main is null ? "" : $"; the file was kept as {main}")
            + (backup is null ? "" : $"; the previous version was kept as {backup}"));
    }

    /// <summary>
    /// A tolerant look at files that do not read as JSON: every value stored with a digest whose
    /// text is still there, somewhere, and matches the digest, is taken (the first file first).
    /// Nothing else is: only the digest says a value came through whole.
    /// </summary>
    private static Read Salvage(params string?[] paths)
    {
        var read = new Read();
        foreach (var path in paths)
        {
            if (path is null)
            {
                continue;
            }
            List<string?> texts;
            try
            {
                texts = QuotedTexts(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            for (var i = 0; i + 2 < texts.Count; i++)
            {
                // a key's text, then (past the colon between the quotes) its value's
                if (texts[i] is not { } name || !name.EndsWith(DigestSuffix, StringComparison.Ordinal) || name.Length == DigestSuffix.Length
                    || texts[i + 2] is not { Length: 64 } digest)
                {
                    continue;
                }
                var key = name[..^DigestSuffix.Length];
                // wherever its text is: its own key may be what was damaged
                if (!read.Values.ContainsKey(key) && texts.Find(t => t is not null && Matches(t, digest)) is { } value)
                {
                    read.Values[key] = value;
                    read.Digested.Add(key);
                }
            }
        }
        return read;

        static bool Matches(string text, string digest) =>
            text.Length <= MaxTextLength && string.Equals(Digest(text), digest, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// What lies between each quote of a damaged JSON text and the next, read as a JSON string (null
    /// where it cannot be one): the strings of the text, whichever quote a damage has put out of step.
    /// </summary>
    private static List<string?> QuotedTexts(byte[] bytes)
    {
        var quotes = new List<int>();
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\\')
            {
                // what it escapes is no quote
                i++;
            }
            else if (bytes[i] == (byte)'"')
            {
                quotes.Add(i);
            }
        }
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
        var texts = new List<string?>(quotes.Count);
        var sb = new StringBuilder();
        for (var q = 0; q + 1 < quotes.Count; q++)
        {
            sb.Clear();
            var start = quotes[q] + 1;
            var end = quotes[q + 1];
            var ok = true;
            for (var i = start; i < end && ok;)
            {
                if (bytes[i] == (byte)'\\')
                {
                    sb.Append(utf8.GetString(bytes, start, i - start));
                    ok = Unescape(bytes, ref i, end, sb);
                    start = i;
                }
                else
                {
                    // no JSON string holds a raw control character
                    ok = bytes[i] >= 0x20;
                    i++;
                }
            }
            if (ok)
            {
                sb.Append(utf8.GetString(bytes, start, end - start));
            }
            texts.Add(ok ? sb.ToString() : null);
        }
        return texts;
    }

    // a JSON escape at bytes[i] (the backslash, before the string's end quote at end) into sb; i ends past it
    private static bool Unescape(byte[] bytes, ref int i, int end, StringBuilder sb)
    {
        if (i + 1 >= end)
        {
            return false;
        }
        var c = (char)bytes[i + 1];
        i += 2;
        switch (c)
        {
            case '"' or '\\' or '/':
                sb.Append(c);
                return true;
            case 'b':
                sb.Append('\b');
                return true;
            case 'f':
                sb.Append('\f');
                return true;
            case 'n':
                sb.Append('\n');
                return true;
            case 'r':
                sb.Append('\r');
                return true;
            case 't':
                sb.Append('\t');
                return true;
            case 'u' when i + 4 <= end
                && int.TryParse(Encoding.ASCII.GetString(bytes, i, 4), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var code):
                sb.Append((char)code);
                i += 4;
                return true;
            default:
                return false;
        }
    }

    private static void LogDamage(Read read, string path)
    {
        var wrongType = read.Dropped.Except(read.TooLong).ToList();
        if (wrongType.Count > 0)
        {
            Log.Warning($"preferences: {path}: the value of {string.Join(", ", wrongType)} is of a type the store does not hold; it reads as missing");
        }
        if (read.TooLong.Count > 0 || read.TooLongKeys > 0)
        {
            var what = string.Join(" and ", new[]
            {
                read.TooLong.Count > 0 ? $"the value of {string.Join(", ", read.TooLong)}" : null,
                read.TooLongKeys > 0 ? $"{read.TooLongKeys} key(s)" : null,
            }.OfType<string>());
            Log.Warning($"preferences: {path}: {what} longer than the store can write back ({MaxTextLength} characters); it reads as missing");
        }
        var damaged = read.Damaged.Where(k => !read.Dropped.Contains(k)).ToList();
        if (damaged.Count > 0)
        {
            Log.Warning($"preferences: {path}: the value of {string.Join(", ", damaged)} does not match its digest (damaged on disk)");
        }
    }

    private void LoadKept()
    {
        if (!File.Exists(KeptPath!))
        {
            return;
        }
        if (!TryRead(KeptPath!, out var read, out var why))
        {
            var kept = MoveAside(KeptPath!);
            Log.Warning($"preferences: the kept values could not be read ({why})" + (kept is null ? "" : $"; kept as {kept}"));
            return;
        }
        foreach (var (k, v) in read.Values)
        {
            if (v is string s)
            {
                _kept[k] = s;
            }
        }
    }

    /// <summary>Renames an unreadable file to a name no write uses; where it is now, or null when it could not be moved.</summary>
    private string? MoveAside(string path)
    {
        try
        {
            for (var n = 1; n < 1000; n++)
            {
                var target = path + UnreadableSuffix + (n == 1 ? "" : "-" + n);
                if (File.Exists(target))
                {
                    continue;
                }
                File.Move(path, target);
                _movedAside.Add(target);
                return target;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences: the unreadable file {path} could not be moved aside: {e.Message}");
        }
        return null;
    }

    private static bool TryRead(string path, out Read read, out string why)
    {
        read = new Read();
        why = "";
        if (!File.Exists(path))
        {
            why = "missing";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("values", out var obj) || obj.ValueKind != JsonValueKind.Object)
            {
                why = "no values";
                return false;
            }
            var digests = new Dictionary<string, string>(StringComparer.Ordinal);
            var unverifiable = new List<string>();
            foreach (var p in obj.EnumerateObject())
            {
                if (p.Name.Length > MaxTextLength)
                {
                    // a key no write could write back: left out, and the file is not clean
                    read.TooLongKeys++;
                    continue;
                }
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                        read.Values[p.Name] = i;
                        break;
                    case JsonValueKind.String when p.Name.EndsWith(DigestSuffix, StringComparison.Ordinal):
                        var digest = p.Value.GetString() ?? "";
                        if (digest.Length > MaxTextLength)
                        {
                            // a damaged value's digest is written back with it: one this long never could
                            unverifiable.Add(p.Name[..^DigestSuffix.Length]);
                        }
                        else
                        {
                            digests[p.Name[..^DigestSuffix.Length]] = digest;
                        }
                        break;
                    case JsonValueKind.String:
                        var text = p.Value.GetString() ?? "";
                        if (text.Length > MaxTextLength)
                        {
                            // no write could write it back: every save after it would fail
                            read.Dropped.Add(p.Name);
                            read.TooLong.Add(p.Name);
                        }
                        else
                        {
                            read.Values[p.Name] = text;
                        }
                        break;
                    default:
                        // neither text nor a 32-bit integer: this value alone is lost (its default);
                        // a digest that is no text leaves its value unchecked, so damaged
                        if (p.Name.EndsWith(DigestSuffix, StringComparison.Ordinal))
                        {
                            unverifiable.Add(p.Name[..^DigestSuffix.Length]);
                        }
                        else
                        {
                            read.Dropped.Add(p.Name);
                        }
                        break;
                }
            }
            foreach (var key in read.Dropped)
            {
                read.Values.Remove(key);
                digests.Remove(key);
                read.Damaged.Add(key);
            }
            foreach (var key in unverifiable)
            {
                if (read.Values.ContainsKey(key) && !digests.ContainsKey(key))
                {
                    read.Digested.Add(key);
                    read.Damaged.Add(key);
                    read.DamagedDigests[key] = "";
                }
            }
            foreach (var (key, digest) in digests)
            {
                if (read.Values.TryGetValue(key, out var v) && v is string text)
                {
                    read.Digested.Add(key);
                    if (!string.Equals(Digest(text), digest, StringComparison.OrdinalIgnoreCase))
                    {
                        read.Damaged.Add(key);
                        read.DamagedDigests[key] = digest;
                    }
                }
                else if (!read.Values.ContainsKey(key) && !read.Dropped.Contains(key))
                {
                    read.OrphanDigests[key] = digest;
                }
            }
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // whatever is wrong with the file (bad JSON, a byte that is not UTF-8, an I/O error), it does not read
            read = new Read();
            why = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }
}

/// <summary>
/// A text held as its UTF-8 bytes (see <see cref="Preferences.SetString(string, IUtf8Text, bool)"/>):
/// the store's writer writes them, and computes their digest, without making a string of them; a
/// read of the key gets a string made from them. The bytes must not change while the store holds
/// the text (<see cref="Preferences.Holds"/>) or a snapshot taken meanwhile is still being written
/// (<see cref="Preferences.SnapshotsDone"/>). May be read on the writer's thread.
/// </summary>
public interface IUtf8Text
{
    ReadOnlySpan<byte> Utf8 { get; }
}

/// <summary>A text whose maker is still making it (see <see cref="Preferences.SetString(string, IPendingText, bool)"/>).</summary>
public interface IPendingText
{
    /// <summary>
    /// Finishes what the text is made from now, on the calling thread, and returns what makes the
    /// text from it: that may run later and on any thread (the background writer), once. Null when
    /// it cannot be finished: the key then holds what it held before. Called at most once by the store.
    /// </summary>
    Func<string>? Finish();
}
