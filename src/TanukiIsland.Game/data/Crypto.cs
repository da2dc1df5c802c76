using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace TanukiIsland.Game.Data;

/// <summary>
/// Value encryption with one AES object shared by the whole program: a 256-bit key and a
/// 128-bit block, cipher-block chaining and PKCS #7 padding, both key and IV random at first
/// use. Used by <see cref="CryptoPlayerPrefs"/>. Main thread only: the shared object is not locked.
/// </summary>
public static class Crypto
{
    private static Aes? _aes;

    private static Aes Shared => _aes ??= NewAes();

    private static Aes NewAes()
    {
        var aes = Aes.Create();
        aes.KeySize = 256;
        aes.BlockSize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.GenerateKey();
        aes.GenerateIV();
        return aes;
    }

    /// <summary>Key length in bytes (32).</summary>
    public static int Key_Length => Shared.KeySize / 8;
    /// <summary>IV length in bytes (16).</summary>
    public static int IV_Length => Shared.BlockSize / 8;
    /// <summary>Length of the base64 text of the current key (44).</summary>
    public static int B64Key_Length => B64Key.Length;
    /// <summary>Length of the base64 text of the current IV (24).</summary>
    public static int B64IV_Length => B64IV.Length;

    /// <summary>The current key; setting null makes a new random key.</summary>
    [AllowNull]
    public static byte[] Key
    {
        get => Shared.Key;
        set
        {
            if (value == null) { Shared.GenerateKey(); return; }
            if (value.Length != Key_Length)
                throw new ArgumentOutOfRangeException(null, $"invalid size of key {value.Length}: {Convert.ToBase64String(value)}");
            Shared.Key = value;
        }
    }

    /// <summary>The current IV; setting null makes a new random IV.</summary>
    [AllowNull]
    public static byte[] IV
    {
        get => Shared.IV;
        set
        {
            if (value == null) { Shared.GenerateIV(); return; }
            if (value.Length != IV_Length)
                throw new ArgumentOutOfRangeException(null, $"invalid size of iv {value.Length}: {Convert.ToBase64String(value)}");
            Shared.IV = value;
        }
    }

    /// <summary>The current key as base64; setting null makes a new random key.</summary>
    [AllowNull]
    public static string B64Key
    {
        get => Convert.ToBase64String(Shared.Key);
        set
        {
            if (value == null) { Shared.GenerateKey(); return; }
            if (value.Length != Base64Length(Key_Length))
                throw new ArgumentOutOfRangeException(null, $"invalid size of key {value.Length}: {value}");
            Key = Convert.FromBase64String(value);
        }
    }

    /// <summary>The current IV as base64; setting null makes a new random IV.</summary>
    [AllowNull]
    public static string B64IV
    {
        get => Convert.ToBase64String(Shared.IV);
        set
        {
            if (value == null) { Shared.GenerateIV(); return; }
            if (value.Length != Base64Length(IV_Length))
                throw new ArgumentOutOfRangeException(null, $"invalid size of iv {value.Length}: {value}");
            IV = Convert.FromBase64String(value);
        }
    }

    /// <summary>Replaces the AES object, sets the key and then the IV (null: random) and returns the key.</summary>
    public static byte[] Init(byte[]? key, byte[]? iv)
    {
        _aes?.Dispose();
        _aes = NewAes();
        Key = key;
        IV = iv;
        return Shared.Key;
    }

    /// <summary>The same with base64 inputs; returns the key as base64.</summary>
    public static string Init(string? key, string? iv)
    {
        _aes?.Dispose();
        _aes = NewAes();
        B64Key = key;
        B64IV = iv;
        return B64Key;
    }

    /// <summary>Encrypts all of <paramref name="data"/> with the given IV (null: a new random IV, readable afterwards).</summary>
    public static byte[] Encrypt(byte[] data, byte[]? iv)
    {
        IV = iv;
        var aes = Shared;
        return aes.EncryptCbc(data, aes.IV, PaddingMode.PKCS7);
    }

    /// <summary>Encrypts the UTF-8 text of <paramref name="src"/>; IV and result as base64.</summary>
    public static string Encrypt(string src, string? iv)
    {
        var ivBytes = iv == null ? null : Convert.FromBase64String(iv);
        return Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(src), ivBytes));
    }

    /// <summary>Decrypts all of <paramref name="data"/>; the IV is changed only when one is given.</summary>
    public static byte[] Decrypt(byte[] data, byte[]? iv)
    {
        if (iv != null) IV = iv;
        var aes = Shared;
        return aes.DecryptCbc(data, aes.IV, PaddingMode.PKCS7);
    }

    /// <summary>Decrypts base64 ciphertext with a base64 IV (null: the current IV) to text.</summary>
    public static string Decrypt(string src, string? iv)
    {
        var ivBytes = iv == null ? null : Convert.FromBase64String(iv);
        return Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(src), ivBytes));
    }

    /// <summary>Drops the shared object; the next use makes a new random key and IV.</summary>
    public static void Reset()
    {
        _aes?.Dispose();
        _aes = null;
    }

    private static int Base64Length(int bytes) => (bytes + 2) / 3 * 4;
}
