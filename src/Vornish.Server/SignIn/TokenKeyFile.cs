using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Vornish.Server.Data;

namespace Vornish.Server.SignIn;

/// <summary>
/// The keys of the confirm tokens, in a file of their own beside the database (or where the setting
/// <see cref="ServerSettings.TokenKeyFile"/> says), readable by its owner only: whoever holds a key can make
/// any device's token, so a copy of the database must not hold it. One key a line, 64 hexadecimal digits;
/// the first makes the tokens, a second (the one before a rotation) still proves the tokens it made. Lines
/// that start with '#' are remarks. Files from before kept the key in the database ("meta.token_key"):
/// it is moved into the file once and taken out of the database.
/// </summary>
internal static class TokenKeyFile
{
    public const string DefaultName = "token.key";

    private const int KeyBytes = 32;
    private const string Header = "# confirm-token keys: the first makes the tokens, a second still proves the ones it made";

    /// <summary>The file a server uses: the setting's, or the default beside the database.</summary>
    public static string PathFor(ServerSettings settings, string dataDir) =>
        string.IsNullOrWhiteSpace(settings.TokenKeyFile) ? Path.Combine(dataDir, DefaultName) : Path.GetFullPath(settings.TokenKeyFile);

    /// <summary>
    /// The keys, first the current one. A missing file is made: with the key an older database kept, or
    /// with a new one. A file others may read, or one that holds no key, stops the start.
    /// </summary>
    public static IReadOnlyList<byte[]> Load(string path, Database db)
    {
        byte[]? stored = db.IsPostgres ? null : db.Write(StoredKey);
        if (!File.Exists(path))
        {
            Create(path, [stored ?? RandomNumberGenerator.GetBytes(KeyBytes)]);
        }

        var keys = Read(path);
        if (stored is not null)
        {
            // in the file now (or the file was there already and wins): gone from the database
            db.Write(connection => Database.ExecuteAsync(connection, "DELETE FROM meta WHERE key = 'token_key'"));
        }

        if (db.IsPostgres)
        {
            db.Write(connection => CheckShared(connection, db, keys, path));
        }

        return keys;
    }

    /// <summary>
    /// The processes that share a database must share the keys too, or a token one of them issued is
    /// refused by the others: the database keeps a fingerprint of the key the tokens are made with (a
    /// hash of it, which mints nothing), and a process whose file holds no key of that fingerprint does
    /// not start. A rotated file (the new key first, the one before kept) is taken, and moves the
    /// fingerprint on.
    /// </summary>
    private static async Task CheckShared(DbConnection connection, Database db, IReadOnlyList<byte[]> keys, string path)
    {
        await db.SerializeAsync(connection, FingerprintKey);
        long held = await Database.MetaNumberAsync(connection, FingerprintKey);
        if (held != 0 && !keys.Any(key => Fingerprint(key) == held))
        {
            throw new InvalidDataException($"The token key file {path} holds none of the keys this database's tokens were made with: give every process the same key file.");
        }

        await Database.SetMetaNumberAsync(connection, FingerprintKey, Fingerprint(keys[0]));
    }

    private const string FingerprintKey = "token_key_fingerprint";

    private static long Fingerprint(byte[] key)
    {
        long value = BitConverter.ToInt64(SHA256.HashData([.. Encoding.ASCII.GetBytes("fingerprint:"), .. key]), 0);
        return value == 0 ? 1 : value;
    }

    /// <summary>
    /// A new key first, the current one kept after it (any older one dropped): tokens of the old key still
    /// sign in, and every sign-in from then on hands out the token of the new one.
    /// </summary>
    public static void Rotate(string path)
    {
        var keys = File.Exists(path) ? Read(path) : [];
        Write(path, [RandomNumberGenerator.GetBytes(KeyBytes), .. keys.Take(1)], replace: true);
    }

    public static IReadOnlyList<byte[]> Read(string path)
    {
        if (!OperatingSystem.IsWindows()
            && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
        {
            throw new InvalidDataException($"The token key file {path} may be read by others: it must be readable by its owner only (chmod 600).");
        }

        var keys = new List<byte[]>();
        foreach (string raw in File.ReadAllLines(path))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (line.Length != 2 * KeyBytes || !line.All(char.IsAsciiHexDigit))
            {
                throw new InvalidDataException($"The token key file {path} holds a line that is not a key of {2 * KeyBytes} hexadecimal digits.");
            }

            keys.Add(Convert.FromHexString(line));
        }

        return keys.Count > 0 ? keys : throw new InvalidDataException($"The token key file {path} holds no key.");
    }

    private static async Task<byte[]?> StoredKey(DbConnection connection)
    {
        await using var read = connection.Command("SELECT value FROM meta WHERE key = 'token_key'");
        return await read.ExecuteScalarAsync() is byte[] { Length: KeyBytes } key ? key : null;
    }

    // A file made while another process makes the same one: whichever lands first is the file, and both read it.
    private static void Create(string path, IReadOnlyList<byte[]> keys)
    {
        try
        {
            Write(path, keys, replace: false);
        }
        catch (IOException) when (File.Exists(path))
        {
        }
    }

    // Written whole beside the file, owner-only from its first byte, then moved into place.
    private static void Write(string path, IReadOnlyList<byte[]> keys, bool replace)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temporary = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6)) + ".tmp";
        var text = new StringBuilder(Header).Append('\n');
        foreach (byte[] key in keys)
        {
            text.Append(Convert.ToHexStringLower(key)).Append('\n');
        }

        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(Encoding.ASCII.GetBytes(text.ToString()));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: replace);
        }
        finally
        {
            File.Delete(temporary);
        }
    }
}
