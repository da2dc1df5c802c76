using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using TanukiIsland.Engine;

namespace TanukiIsland.Game.Data;

/// <summary>
/// Preference values stored encrypted and hashed: the text is a 32-digit hexadecimal 128-bit
/// hash of the rest, then the base64 IV of the value (24 characters), then the base64
/// ciphertext of the value's text. The game only tests whether its keys exist; the values
/// are kept in this form all the same.
/// </summary>
public static class CryptoPlayerPrefs
{
    /// <summary>Hexadecimal digits of the hash that prefixes every stored value.</summary>
    public const int hashStrLength = 32;

    public static bool HasKey(string key) => Prefs.HasKey(key);
    public static void DeleteKey(string key) => Prefs.DeleteKey(key);
    public static void Save() => Prefs.Save();

    /// <summary>Stores "{hash of value}{value}".</summary>
    public static void setStringWithHash(string key, string value) =>
        Prefs.SetString(key, string.Format(CultureInfo.InvariantCulture, "{0}{1}", Hash128(value), value));

    /// <summary>Reads a value written by <see cref="setStringWithHash"/>; a hash that does not match is an error.</summary>
    public static string getStringWithHash(string key)
    {
        var stored = Prefs.GetString(key) ?? "";
        var saved = stored.Length >= hashStrLength ? stored[..hashStrLength] : stored;
        var rest = stored.Length >= hashStrLength ? stored[hashStrLength..] : "";
        var computed = Hash128(rest);
        if (!IsHex(saved) || !string.Equals(saved, computed, StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"hash mismatch saved:'{saved}', computed:'{computed}'");
        return rest;
    }

    public static void SetString(string key, string value)
    {
        var cipher = Crypto.Encrypt(value, null);
        // The IV is read after the encryption: it is the one just used.
        setStringWithHash(key, Crypto.B64IV + cipher);
    }

    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>The value, or null when the key does not exist.</summary>
    public static string? GetString(string key)
    {
        if (!Prefs.HasKey(key)) return null;
        var text = getStringWithHash(key);
        if (text.Length == 0) return text;
        var ivLength = Crypto.B64IV_Length;
        return Crypto.Decrypt(text[ivLength..], text[..ivLength]);
    }

    public static int GetInt(string key) =>
        Prefs.HasKey(key) ? int.Parse(GetString(key)!, NumberStyles.Integer, CultureInfo.InvariantCulture) : 0;

    public static float GetFloat(string key) =>
        Prefs.HasKey(key) ? float.Parse(GetString(key)!, NumberStyles.Float, CultureInfo.InvariantCulture) : 0f;

    /// <summary>The 128-bit hash of a text (its UTF-8 bytes), as 32 lowercase hexadecimal digits.</summary>
#pragma warning disable CA5351 // not for security: the stored preference files name their keys by this hash
    public static string Hash128(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351

    private static bool IsHex(string s) => s.Length == hashStrLength && s.All(Uri.IsHexDigit);
}
