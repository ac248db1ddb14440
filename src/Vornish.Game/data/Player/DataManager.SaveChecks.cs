using System.Globalization;
using System.Security.Cryptography;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// What the local load judges a stored save by besides its digest: the stream's length stored
/// beside it, the signs that a save was made where none is found, and what a damaged file may
/// still hold whole (a text whose digest is what was damaged, a text under a damaged key).
/// </summary>
public partial class DataManager
{
    /// <summary>
    /// Beside the save: its stream's length and the moment of saving the stream holds ("LENGTH TICKS").
    /// A stream that ends early (where an older version's would) and is shorter than this was cut. The
    /// moment ties the length to its own save: an older version of the game keeps the key as it was
    /// while it writes saves of its own, whose moments differ.
    /// </summary>
    public const string SaveLengthKey = "SaveData.length";

    /// <summary>The moment of saving the last stream written holds.</summary>
    internal DateTime LastWrittenSaveTime { get; private set; }

    /// <summary>The last local load found no save where one had been made (its key damaged, or the file gone).</summary>
    public bool LastLoadMissing { get; private set; }

    // the stream read last reached its moment of saving
    private bool _saveTimeRead;

    internal static string LengthValue(int length, DateTime saved) =>
        string.Create(CultureInfo.InvariantCulture, $"{length} {saved.Ticks}");

    private static bool TryParseLength(string value, out int length, out long ticks)
    {
        (length, ticks) = (0, 0);
        var space = value.IndexOf(' ', StringComparison.Ordinal);
        return space > 0
            && int.TryParse(value.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out length)
            && long.TryParse(value.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out ticks);
    }

    /// <summary>Stores the length of the stream just written, with its moment of saving.</summary>
    internal void StoreSaveLength(Preferences prefs, int length) => prefs.SetString(SaveLengthKey, LengthValue(length, LastWrittenSaveTime));

    /// <summary>Why a stream that ended early is cut, judged by the length stored beside it; null when it is not.</summary>
    private string? ShortOfStored(Preferences prefs, StreamRead read, int length)
    {
        if (!read.Short || !prefs.HasKey(SaveLengthKey) || !TryParseLength(prefs.GetString(SaveLengthKey), out var stored, out var ticks)
            || length >= stored)
        {
            return null;
        }
        if (_saveTimeRead && mLastSaveDateTime.Ticks != ticks)
        {
            // the length of another save: this one was written without it
            return null;
        }
        return $"the save stream ends at byte {length}, where a group of fields begins, short of the {stored} bytes it was stored with";
    }

    /// <summary>
    /// Why there must be a save where none is found; null for a first start. The save's digest or
    /// length stored without it (its key damaged), or a kept identity that names a registered
    /// account (the identity is written with the saves only).
    /// </summary>
    private string? MissingSave(Preferences prefs)
    {
        if (prefs.OrphanDigest(SaveDataKey) is not null)
        {
            return "the save's digest is stored without the save (its key is damaged)";
        }
        if (prefs.HasKey(SaveLengthKey))
        {
            return "the save's length is stored without the save (its key is damaged)";
        }
        if (prefs.GetKept(KeptUniqueIdKey).Length > 0)
        {
            return "there is no save, but the device's kept identity names a registered account";
        }
        return null;
    }

    /// <summary>
    /// A stored save that was judged damaged, with no earlier version to load, may be whole all the
    /// same: a text whose stored digest differs from its own in a character or two (damage to the
    /// text changes every character of its digest: the digest is what was damaged), or the text
    /// the orphaned digest matches, under a damaged key. Loaded when it deciphers and reads as a
    /// whole stream; the damaged file is kept aside. False (and the state fresh) otherwise.
    /// </summary>
    private bool Salvage(Preferences prefs, StoredText main, ArraySegment<byte> freshStream, bool freshUpdate16)
    {
        string? text = null;
        string? how = null;
        if (main.DigestDamaged && main.Text.Length > 0 && DigestNearlyMatches(prefs.DamagedDigest(SaveDataKey), main.Text))
        {
            (text, how) = (main.Text, "its digest was damaged, its text is whole");
        }
        else if (LastLoadMissing && prefs.OrphanDigest(SaveDataKey) is { } digest && prefs.FindByDigest(digest) is { } key)
        {
            (text, how) = (prefs.GetString(key), "it was found whole under a damaged key");
        }
        if (text is null)
        {
            return false;
        }
        ArraySegment<byte> plain;
        try
        {
            plain = DecipherText(text);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return false;
        }
        var read = ApplyStream(plain);
        var damage = read.Damage ?? ShortOfStored(prefs, read, plain.Count) ?? (read.Newer ? "it was made by a newer version" : null);
        if (damage is not null)
        {
            Log.Error("QuillmarGames local load: what the damaged file holds of the save does not read whole either: " + damage);
            BackToFresh(freshStream, freshUpdate16);
            return false;
        }
        LastLoadResult = SaveLoadResult.Salvaged;
        var platform = World.Platform;
        LastLoadBackup = prefs.CopyMainFileAside(DamagedSuffix) ?? (platform.DataDir is null ? SaveBackup.Keep(platform, text) : null);
        prefs.DistrustMainFile("its save was damaged");
        // stored anew: the next write gives it its own digest, under its own key
        prefs.SetString(SaveDataKey, text, keepDigest: true);
        if (LastLoadBackup is not null)
        {
            DropStrayCopy(prefs);
        }
        Log.Warning($"QuillmarGames local load: the save is loaded ({how}); the damaged file was kept as {LastLoadBackup ?? "(nowhere)"}");
        return true;
    }

    /// <summary>A stored digest one or two characters off the text's own: the digest itself was damaged.</summary>
    internal static bool DigestNearlyMatches(string? stored, string text)
    {
        if (stored is not { Length: 64 })
        {
            return false;
        }
        var own = Preferences.Digest(text);
        var differ = 0;
        for (var i = 0; i < own.Length; i++)
        {
            if (char.ToLowerInvariant(stored[i]) != own[i] && ++differ > 2)
            {
                return false;
            }
        }
        return differ > 0;
    }

    /// <summary>Sets the stored save and its length (none: the key goes) as another store or an earlier moment held them.</summary>
    internal static void SetStoredSave(Preferences prefs, string text, string? length)
    {
        prefs.SetString(SaveDataKey, text, keepDigest: true);
        if (length is null)
        {
            prefs.DeleteKey(SaveLengthKey);
        }
        else
        {
            prefs.SetString(SaveLengthKey, length);
        }
    }

    // the save's text left under a damaged key: the damaged file, kept aside, has it; every later
    // write would carry it too
    private static void DropStrayCopy(Preferences prefs)
    {
        if (prefs.OrphanDigest(SaveDataKey) is not { } digest)
        {
            return;
        }
        foreach (var key in prefs.Keys.Where(k => k != SaveDataKey).ToList())
        {
            if (string.Equals(Preferences.Digest(prefs.GetString(key)), digest, StringComparison.OrdinalIgnoreCase))
            {
                prefs.DeleteKey(key);
            }
        }
    }

    private static bool MainFileOnDisk(Preferences prefs) => prefs.FilePath is { } path && File.Exists(path);
}
