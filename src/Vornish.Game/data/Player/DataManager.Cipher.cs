using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The save's cipher and storage: the stream is enciphered (see <see cref="SaveCipher"/>) and kept as
/// Base64 text in the preferences under "SaveData". The cloud save carries the enciphered bytes.
/// </summary>
public partial class DataManager
{
    public const string SaveDataKey = "SaveData";

    private byte[] _cipherBuffer = [];

    /// <summary>Enciphers with the build's key and IV; <paramref name="key"/> changes nothing and is kept for the callers.</summary>
    public static byte[] AESEncrypt128(byte[] Input, string key) => SaveCipher.Shared.Encrypt(Input);

    /// <summary>Deciphers; a wrong length or padding throws, which the reader turns into a failed load.</summary>
    public static byte[] AESDecrypt128(byte[] Input, string key) => SaveCipher.Shared.Decrypt(Input);

    /// <summary>
    /// Enciphers the stream and stores it: as a file at <paramref name="fileEncrypted"/> when
    /// <paramref name="BackupFlag"/> is set, else as Base64 under "SaveData" with its digest beside
    /// it, the device's identity in the preferences' kept values, and the store handed to its
    /// background writer (the frame pays for the cipher and the text only). Errors of the cipher go
    /// to the caller; a failed disk write comes back later (<see cref="TakeSaveFailure"/>) and leaves
    /// the stored save as it was.
    /// </summary>
    public void EncryptFile(string fileEncrypted, byte[] bytesToBeEncrypted, bool BackupFlag) =>
        EncryptFile(fileEncrypted, bytesToBeEncrypted.AsSpan(), BackupFlag);

    public void EncryptFile(string fileEncrypted, ReadOnlySpan<byte> bytesToBeEncrypted, bool BackupFlag)
    {
        var length = SaveCipher.CipherLength(bytesToBeEncrypted.Length);
        if (_cipherBuffer.Length < length)
        {
            _cipherBuffer = new byte[Math.Max(length, _cipherBuffer.Length * 2)];
        }
        var written = SaveCipher.Shared.Encrypt(bytesToBeEncrypted, _cipherBuffer);
        var cipher = _cipherBuffer.AsSpan(0, written);
        if (BackupFlag)
        {
            File.WriteAllBytes(fileEncrypted, cipher.ToArray());
            return;
        }
        var prefs = World.Platform.Preferences;
        prefs.SetString(SaveDataKey, Convert.ToBase64String(cipher), keepDigest: true);
        KeepIdentity(prefs);
        HookWriteFailures(prefs);
        prefs.SaveInBackground();
    }

    public static byte[] DecryptFile(byte[] bytesToBeDecrypted) => AESDecrypt128(bytesToBeDecrypted, "");
}
