using System.Buffers.Text;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The stored text of a save written over frames: its stream, its cipher and the Base64 of that,
/// made from the staged save's parts when the preferences first need them (their writer, off the
/// frame), into arrays kept from one save to the next. A late-game save of tens of thousands of
/// weapons is megabytes of each: made anew at every save, they were large objects that only a
/// full collection takes back, and one came into a frame of play (73 ms). The texts are used in
/// turn: one is taken again only once the preferences neither hold it nor write a snapshot with it.
/// </summary>
internal sealed class SaveText : IUtf8Text
{
    private readonly Lock _lock = new();
    private byte[] _stream = [];
    private byte[] _cipher = [];
    private byte[] _utf8 = [];
    private int _streamLength;
    private int _utf8Length;
    private StagedSave? _from;
    private bool _made;

    // the snapshots taken when the store was first seen not to hold it: once they are done, it is free
    private long _releasedAt = -1;

    public void Fill(StagedSave from)
    {
        lock (_lock)
        {
            _from = from;
            _made = false;
            _releasedAt = -1;
        }
    }

    public ReadOnlySpan<byte> Utf8
    {
        get
        {
            lock (_lock)
            {
                Make();
                return _utf8.AsSpan(0, _utf8Length);
            }
        }
    }

    /// <summary>The stream the text is made from.</summary>
    public ReadOnlySpan<byte> Stream
    {
        get
        {
            lock (_lock)
            {
                Make();
                return _stream.AsSpan(0, _streamLength);
            }
        }
    }

    private void Make()
    {
        if (_made || _from is not { } from)
        {
            return;
        }
        var n = from.StreamLength;
        Room(ref _stream, n);
        from.AssembleInto(_stream);
        _streamLength = n;
        // the staged save's parts may go to another save now
        from.Release();
        _from = null;
        Room(ref _cipher, SaveCipher.CipherLength(n));
        var cipher = SaveCipher.Shared.Encrypt(_stream.AsSpan(0, n), _cipher);
        Room(ref _utf8, Base64.GetMaxEncodedToUtf8Length(cipher));
        Base64.EncodeToUtf8(_cipher.AsSpan(0, cipher), _utf8, out _, out _utf8Length);
        _made = true;
    }

    // an array grows with some room to spare: a save a little larger than the last takes the same one
    private static void Room(ref byte[] array, int length)
    {
        if (array.Length < length)
        {
            array = new byte[length + length / 8];
        }
    }

    /// <summary>Whether another save may take this text: the store holds it no more and writes no snapshot with it.</summary>
    public bool IsFree(Preferences prefs, string key)
    {
        if (prefs.Holds(key, this))
        {
            _releasedAt = -1;
            return false;
        }
        if (_releasedAt < 0)
        {
            _releasedAt = prefs.SnapshotsTaken;
        }
        if (prefs.SnapshotsDone < _releasedAt)
        {
            return false;
        }
        lock (_lock)
        {
            // never made (replaced before any write needed it): its parts go back too
            _from?.Release();
            _from = null;
        }
        return true;
    }
}
