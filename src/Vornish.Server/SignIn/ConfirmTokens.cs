using System.Security.Cryptography;
using System.Text;

namespace Vornish.Server.SignIn;

/// <summary>
/// The sign-in confirm token of a device: a keyed hash of its uuid and of which of its tokens it is (its
/// generation). The server keeps only the key, outside the database (<see cref="TokenKeyFile"/>), so no
/// token sits in the database and a copy of it mints none, yet any token can be issued again (a cloud
/// download hands the uploader's token to the device that takes the save over). The first key is the one
/// tokens are made with; a key kept after it (the one before a rotation) still proves the tokens it made,
/// and the next sign-in hands the device its token of the new key.
/// </summary>
internal sealed class ConfirmTokens(IReadOnlyList<byte[]> keys)
{
    public ConfirmTokens(byte[] key)
        : this([key])
    {
    }

    /// <summary>The device's token of the current key.</summary>
    public string For(string uuid, long generation = 0) => Mac(keys[0], uuid, generation);

    /// <summary>Whether the token is the device's, made with any of the keys kept.</summary>
    public bool Matches(string uuid, long generation, string? presented)
    {
        if (string.IsNullOrEmpty(presented) || presented.Length != 64)
        {
            return false;
        }

        byte[] given = Encoding.UTF8.GetBytes(presented);
        bool any = false;
        foreach (byte[] key in keys)
        {
            // every key is tried, so the time taken tells nothing of which one matched
            any |= CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Mac(key, uuid, generation)), given);
        }

        return any;
    }

    // The first token of a device (generation 0) is what it has always been, so tokens handed out before
    // generations existed stay good.
    private static string Mac(byte[] key, string uuid, long generation)
    {
        string subject = generation == 0
            ? "confirm:" + uuid
            : "confirm:" + uuid + ":" + generation.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(subject)));
    }
}
