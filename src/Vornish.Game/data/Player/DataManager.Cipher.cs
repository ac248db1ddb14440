using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The save's cipher and storage: the stream is enciphered (see <see cref="SaveCipher"/>) and kept as
/// Base64 text in the preferences under "SaveData". The cloud save carries the enciphered bytes.
/// </summary>
public partial class DataManager
{
    public const string SaveDataKey = "SaveData";

    /// <summary>Enciphers with the build's key and IV; <paramref name="key"/> changes nothing and is kept for the callers.</summary>
    public static byte[] AESEncrypt128(byte[] Input, string key) => SaveCipher.Shared.Encrypt(Input);

    /// <summary>Deciphers; a wrong length or padding throws, which the reader turns into a failed load.</summary>
    public static byte[] AESDecrypt128(byte[] Input, string key) => SaveCipher.Shared.Decrypt(Input);

    /// <summary>
    /// Enciphers the stream and stores it: as a file at <paramref name="fileEncrypted"/> when
    /// <paramref name="BackupFlag"/> is set, else as Base64 under "SaveData" with its digest beside
    /// it and the device's identity in the preferences' kept values, handed to the preferences'
    /// background writer. A failed write (of the disk, or of the cipher, which runs there too) comes
    /// back on a later frame (<see cref="TakeSaveFailure"/>) and leaves the stored save as it was.
    /// </summary>
    public void EncryptFile(string fileEncrypted, byte[] bytesToBeEncrypted, bool BackupFlag) =>
        EncryptFile(fileEncrypted, bytesToBeEncrypted.AsSpan(), BackupFlag);

    public void EncryptFile(string fileEncrypted, ReadOnlySpan<byte> bytesToBeEncrypted, bool BackupFlag)
    {
        if (!BackupFlag)
        {
            // the frame pays for a copy of the stream only: the cipher and the text are made by the
            // preferences' background writer as it writes (or by the first read of the preference)
            var plain = bytesToBeEncrypted.ToArray();
            var prefs = World.Platform.Preferences;
            prefs.SetString(SaveDataKey, () => Convert.ToBase64String(SaveCipher.Shared.Encrypt(plain)), keepDigest: true);
            StoreSaveLength(prefs, plain.Length);
            KeepIdentity(prefs);
            HookWriteFailures(prefs);
            prefs.SaveInBackground();
            return;
        }
        File.WriteAllBytes(fileEncrypted, SaveCipher.Shared.Encrypt(bytesToBeEncrypted));
    }

    public static byte[] DecryptFile(byte[] bytesToBeDecrypted) => AESDecrypt128(bytesToBeDecrypted, "");

    /// <summary>
    /// The stream of a stored save text: decoded, then deciphered where it was decoded (one buffer
    /// for both, the stream at its start). <see cref="FormatException"/> for a text that is not
    /// Base64, <see cref="System.Security.Cryptography.CryptographicException"/> for a cipher that does not decipher.
    /// </summary>
    internal static ArraySegment<byte> DecipherText(string text)
    {
        var bytes = Convert.FromBase64String(text);
        return new ArraySegment<byte>(bytes, 0, SaveCipher.Shared.DecryptInPlace(bytes));
    }
}
