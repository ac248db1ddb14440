using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>The writers a <see cref="StagedSave"/> fills; kept from one save to the next.</summary>
internal sealed class StagedSaveBuffers
{
    /// <summary>Every field but the weapons' parts, with holes where they go.</summary>
    public SaveStreamWriter Head { get; } = new(16 * 1024) { Holes = [] };

    /// <summary>The weapon records of the first block.</summary>
    public SaveStreamWriter Records { get; } = new(64 * 1024);

    /// <summary>The fitted runes of each weapon, from the later blocks.</summary>
    public SaveStreamWriter Sockets { get; } = new(16 * 1024);

    /// <summary>The transcendence exp of each weapon, from the later blocks.</summary>
    public SaveStreamWriter Transcend { get; } = new(16 * 1024);

    /// <summary>The parts of weapons written ahead of their turn, because they were about to change.</summary>
    public SaveStreamWriter Ahead { get; } = new(4 * 1024);

    public UniversalObject[] Weapons = [];

    /// <summary>A save is written into these, or its text is still to be made from them: no other save takes them.</summary>
    public volatile bool InUse;
}

/// <summary>
/// A save whose weapons are written over the frames after it was asked for, a slice a frame, so
/// that a large inventory does not stop one frame. Everything else of the stream is written when
/// the save is asked for; the weapons are those listed then, in that order (the list is copied),
/// and each one is written as it was then: a change to a weapon not written yet first writes it
/// (<see cref="Capture"/>, through <see cref="DataManager.WeaponChanging"/>). So the stream is the
/// state of that one moment, whatever the frames after it do. It stands in the preferences as the
/// save until it is done; whatever needs the save sooner (a read of it, a write of the
/// preferences, the quit) finishes it on the spot (<see cref="Finish"/>).
/// </summary>
internal sealed class StagedSave : IPendingText
{
    private readonly DataManager _dm;
    private readonly int _count;
    private readonly List<int> _holes;
    private int _next;

    // weapons written ahead of their turn, by position: where their parts are in Ahead
    private Dictionary<int, (int Record, int RecordEnd, int Sockets, int SocketsEnd, int Transcend)>? _ahead;

    // weapons a change was told of (written ahead, written already, or not in this save)
    private HashSet<UniversalObject>? _seen;

    // the listed positions of the weapons, once changes have asked for many
    private Dictionary<UniversalObject, int>? _positions;
    private int _scans;

    private Exception? _failure;

    public StagedSave(DataManager dm, StagedSaveBuffers buffers, long frame)
    {
        _dm = dm;
        Buffers = buffers;
        RequestedFrame = frame;
        var head = buffers.Head;
        dm.WriteSaveStream(head);
        SaveTime = dm.LastWrittenSaveTime;
        _holes = head.Holes!;
        if (_holes.Count != 3)
        {
            throw new InvalidOperationException($"a staged save found {_holes.Count} places for the weapons' parts, not 3");
        }
        var list = dm.vItemList;
        _count = list.Count;
        if (buffers.Weapons.Length < _count)
        {
            buffers.Weapons = new UniversalObject[Math.Max(_count, buffers.Weapons.Length * 2)];
        }
        list.CopyTo(buffers.Weapons, 0);
        buffers.InUse = true;
        buffers.Records.Reset();
        buffers.Sockets.Reset();
        buffers.Transcend.Reset();
        buffers.Ahead.Reset();
    }

    public StagedSaveBuffers Buffers { get; }

    /// <summary>The frame the save was asked for on.</summary>
    public long RequestedFrame { get; }

    /// <summary>The moment of saving its stream holds.</summary>
    public DateTime SaveTime { get; }

    /// <summary>The whole stream as an array of its own, once made (a save finished by the store; <see cref="MakeStream"/>).</summary>
    public byte[]? Stream { get; private set; }

    /// <summary>Every weapon is written: the stream is whole in the buffers (<see cref="AssembleInto"/>).</summary>
    public bool Complete { get; private set; }

    /// <summary>True once the store finished it (<see cref="Finish"/>) rather than the frames.</summary>
    public bool FinishedByStore { get; private set; }

    /// <summary>Why it could not be written, when it could not.</summary>
    public Exception? Failure => _failure;

    /// <summary>How many weapons are still to be written.</summary>
    public int Left => _count - _next;

    /// <summary>Writes up to <paramref name="weapons"/> more weapons; true once the stream is whole. Throws what the walk throws.</summary>
    public bool Write(int weapons)
    {
        if (Complete)
        {
            return true;
        }
        var b = Buffers;
        var end = (int)Math.Min(_count, (long)_next + Math.Max(weapons, 1));
        for (var i = _next; i < end; i++)
        {
            if (_ahead is not null && _ahead.Remove(i, out var part))
            {
                var written = b.Ahead.Written;
                b.Records.Append(written[part.Record..part.RecordEnd]);
                b.Sockets.Append(written[part.Sockets..part.SocketsEnd]);
                var t = part.Transcend;
                b.Transcend.Int(ref t);
            }
            else
            {
                WriteWeapon(b.Weapons[i], b.Records, b.Sockets, b.Transcend);
            }
        }
        _next = end;
        if (_next < _count)
        {
            return false;
        }
        Complete = true;
        // nothing of the state stays held
        Array.Clear(b.Weapons, 0, _count);
        _seen = null;
        _positions = null;
        _byStat = null;
        return true;
    }

    /// <summary>The weapon is about to change: written now, as it is, when its turn has not come yet.</summary>
    public void Capture(UniversalObject uo)
    {
        if (Complete || _failure is not null || _next >= _count)
        {
            return;
        }
        _seen ??= new HashSet<UniversalObject>(ReferenceEqualityComparer.Instance);
        if (!_seen.Add(uo))
        {
            return;
        }
        try
        {
            foreach (var i in PositionsOf(uo))
            {
                var a = Buffers.Ahead;
                var record = a.Length;
                _dm.TransferWeapon(a, uo);
                var sockets = a.Length;
                _dm.TransferSockets(a, uo);
                (_ahead ??= [])[i] = (record, sockets, sockets, a.Length, uo.stat.sTranscendExp);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // told when the save is finished: it stores nothing
            _failure = e;
        }
    }

    /// <summary><see cref="Capture"/> for the listed weapon whose stat block this is.</summary>
    public void CaptureStat(QMStruct.QMStatus stat)
    {
        if (Complete || _failure is not null || _next >= _count)
        {
            return;
        }
        if (_byStat is null)
        {
            _byStat = new Dictionary<QMStruct.QMStatus, UniversalObject>(_count - _next, ReferenceEqualityComparer.Instance);
            var weapons = Buffers.Weapons;
            for (var i = _next; i < _count; i++)
            {
                _byStat.TryAdd(weapons[i].stat, weapons[i]);
            }
        }
        if (_byStat.TryGetValue(stat, out var uo))
        {
            Capture(uo);
        }
    }

    private Dictionary<QMStruct.QMStatus, UniversalObject>? _byStat;

    // the positions still to be written that list the weapon (a weapon is listed once, but a damaged
    // state may list it twice)
    private List<int> PositionsOf(UniversalObject uo)
    {
        var found = new List<int>(1);
        var weapons = Buffers.Weapons;
        if (_positions is null && ++_scans > 16)
        {
            // many changes in one save (a repair of every slot, say): look them up from now on
            _positions = new Dictionary<UniversalObject, int>(_count - _next, ReferenceEqualityComparer.Instance);
            for (var i = _count - 1; i >= _next; i--)
            {
                _positions[weapons[i]] = i;
            }
        }
        if (_positions is not null)
        {
            if (!_positions.TryGetValue(uo, out var first) || first < _next)
            {
                return found;
            }
            for (var i = first; i < _count; i++)
            {
                if (ReferenceEquals(weapons[i], uo))
                {
                    found.Add(i);
                }
            }
            return found;
        }
        for (var i = _next; i < _count; i++)
        {
            if (ReferenceEquals(weapons[i], uo))
            {
                found.Add(i);
            }
        }
        return found;
    }

    private void WriteWeapon(UniversalObject uo, SaveStreamWriter records, SaveStreamWriter sockets, SaveStreamWriter transcend)
    {
        _dm.TransferWeapon(records, uo);
        _dm.TransferSockets(sockets, uo);
        transcend.Int(ref uo.stat.sTranscendExp);
    }

    /// <summary>The length of the whole stream, once complete.</summary>
    public int StreamLength
    {
        get
        {
            var b = Buffers;
            return b.Head.Length + b.Records.Length + b.Sockets.Length + b.Transcend.Length;
        }
    }

    /// <summary>Copies the whole stream, once complete, into <paramref name="stream"/> (at least <see cref="StreamLength"/> bytes); on any thread, while the buffers are still this save's.</summary>
    public void AssembleInto(Span<byte> stream)
    {
        var b = Buffers;
        var head = b.Head.Written;
        var at = 0;
        var from = 0;
        for (var k = 0; k < 3; k++)
        {
            var hole = _holes[k];
            head[from..hole].CopyTo(stream[at..]);
            at += hole - from;
            from = hole;
            ReadOnlySpan<byte> part = k switch
            {
                0 => b.Records.Written,
                1 => b.Sockets.Written,
                _ => b.Transcend.Written,
            };
            part.CopyTo(stream[at..]);
            at += part.Length;
        }
        head[from..].CopyTo(stream[at..]);
    }

    /// <summary>The whole stream as an array of its own (made once); the buffers go back for other saves.</summary>
    public byte[] MakeStream()
    {
        if (Stream is null)
        {
            var stream = new byte[StreamLength];
            AssembleInto(stream);
            Stream = stream;
            Release();
        }
        return Stream;
    }

    /// <summary>The buffers are no longer needed by this save.</summary>
    public void Release() => Buffers.InUse = false;

    /// <summary>
    /// The store needs the save now: every weapon left is written here, and the text is what
    /// enciphers the stream (on whichever thread asks for it first). Null when the save could not
    /// be written; the store then keeps the save before it, and the failure is told.
    /// </summary>
    public Func<string>? Finish()
    {
        FinishedByStore = true;
        if (_failure is null)
        {
            try
            {
                Write(int.MaxValue);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _failure = e;
            }
        }
        if (_failure is not null)
        {
            Release();
            _dm.StagedSaveFailed(this, _failure);
            return null;
        }
        var stream = MakeStream();
        _dm.World.Platform.Preferences.SetString(DataManager.SaveLengthKey, DataManager.LengthValue(stream.Length, SaveTime));
        return Text(stream);
    }

    /// <summary>What the stored text of a stream is: its cipher in Base64, made when first needed.</summary>
    public static Func<string> Text(byte[] stream) => () => Convert.ToBase64String(SaveCipher.Shared.Encrypt(stream));
}
