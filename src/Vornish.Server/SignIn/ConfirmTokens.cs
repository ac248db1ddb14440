using System.Security.Cryptography;
using System.Text;

namespace Vornish.Server.SignIn;

/// <summary>
/// The sign-in confirm token of a device: a keyed hash of its uuid. The server keeps only the key, so no
/// token sits in the database, yet any token can be re-issued (a cloud download hands the uploader's
/// token to the device that takes the save over).
/// </summary>
internal sealed class ConfirmTokens(byte[] key)
{
    public string For(string uuid)
    {
        byte[] mac = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("confirm:" + uuid));
        return Convert.ToHexStringLower(mac);
    }

    public bool Matches(string uuid, string? presented)
    {
        if (string.IsNullOrEmpty(presented))
        {
            return false;
        }

        byte[] expected = Encoding.ASCII.GetBytes(For(uuid));
        byte[] given = Encoding.UTF8.GetBytes(presented);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
