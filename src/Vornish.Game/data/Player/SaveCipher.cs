using System.Reflection;
using System.Security.Cryptography;

namespace Vornish.Game.Data;

/// <summary>
/// AES-256 in CBC mode with PKCS7 padding under one fixed key and IV, both settings of the build
/// (see SaveCipher.props). Every save is enciphered the same way, with no salt, header or tag: this
/// keeps casual eyes off the save, it does not protect it.
/// </summary>
public sealed class SaveCipher : IDisposable
{
    public const string KeySetting = "Vornish.SaveKey";
    public const string IVSetting = "Vornish.SaveIV";
    public const int KeyBytes = 32;
    public const int IVBytes = 16;
    public const int BlockBytes = 16;

    private static SaveCipher? s_shared;

    private readonly Aes _aes;
    private readonly byte[] _iv;

    public SaveCipher(byte[] key, byte[] iv)
    {
        if (key.Length != KeyBytes || iv.Length != IVBytes)
        {
            throw new ArgumentException($"the save cipher needs a {KeyBytes}-byte key and a {IVBytes}-byte IV");
        }
        _aes = Aes.Create();
        _aes.Key = key;
        _iv = (byte[])iv.Clone();
    }

    /// <summary>The cipher of the build's settings.</summary>
    public static SaveCipher Shared => LazyInitializer.EnsureInitialized(ref s_shared, static () => FromSettings(typeof(SaveCipher).Assembly));

    /// <summary>Reads the key and IV from the assembly's settings; a clear message when they are missing or malformed.</summary>
    public static SaveCipher FromSettings(Assembly assembly)
    {
        string? key = null, iv = null;
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == KeySetting)
            {
                key = a.Value;
            }
            else if (a.Key == IVSetting)
            {
                iv = a.Value;
            }
        }
        return new SaveCipher(Decode(key, KeySetting, KeyBytes), Decode(iv, IVSetting, IVBytes));
    }

    private static byte[] Decode(string? text, string setting, int bytes)
    {
        try
        {
            var value = Convert.FromBase64String(text ?? "");
            if (value.Length == bytes)
            {
                return value;
            }
        }
        catch (FormatException)
        {
        }
        throw new InvalidOperationException($"the build setting {setting} must be the Base64 text of {bytes} bytes");
    }

    /// <summary>Bytes of the cipher text of <paramref name="plainLength"/> bytes: up to the next block, a whole block more when already aligned.</summary>
    public static int CipherLength(int plainLength) => (plainLength / BlockBytes + 1) * BlockBytes;

    // one transform serves the frame and the preferences' background writer: one of them at a time
    private readonly Lock _lock = new();

    public byte[] Encrypt(ReadOnlySpan<byte> plain)
    {
        lock (_lock)
        {
            return _aes.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
        }
    }

    /// <summary>Enciphers into <paramref name="destination"/>, which holds at least <see cref="CipherLength"/> bytes; the bytes written.</summary>
    public int Encrypt(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        lock (_lock)
        {
            return _aes.EncryptCbc(plain, _iv, destination, PaddingMode.PKCS7);
        }
    }

    /// <summary>The deciphered bytes without the padding; <see cref="CryptographicException"/> for a wrong length or padding.</summary>
    public byte[] Decrypt(ReadOnlySpan<byte> cipher)
    {
        lock (_lock)
        {
            return _aes.DecryptCbc(cipher, _iv, PaddingMode.PKCS7);
        }
    }

    /// <summary>Deciphers <paramref name="buffer"/> where it stands: the bytes of the stream at its start, without the padding.</summary>
    public int DecryptInPlace(Span<byte> buffer)
    {
        lock (_lock)
        {
            return _aes.DecryptCbc(buffer, _iv, buffer, PaddingMode.PKCS7);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _aes.Dispose();
        }
    }
}
