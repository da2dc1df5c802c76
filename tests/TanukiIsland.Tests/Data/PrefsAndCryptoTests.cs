/*
 * Checks how small settings are kept encrypted in the preferences store and how the key and IV
 * holder guards its sizes. Values go in through CryptoPlayerPrefs and are then read raw through
 * Prefs, so the tests can take the stored text apart or change it before it is read back. The key
 * and IV are static state shared by all callers, so each test opens a DataWorld first, and the
 * class sits in the "Game" collection, whose tests do not run in parallel with each other.
 */
using System.Security.Cryptography;
using System.Text;
using TanukiIsland.Engine;
using TanukiIsland.Game;
using Xunit;

namespace TanukiIsland.Tests.Data;

[Collection("Game")]
public class PrefsAndCryptoTests
{
    [Fact]
    public void A_flag_is_stored_as_hash_then_iv_then_one_block_of_ciphertext()
    {
        using var w = new DataWorld();
        CryptoPlayerPrefs.SetInt("OpInit", 1);
        var stored = Prefs.GetString("OpInit")!;
        // 32 hex digits of MD5, then 24 Base64 characters for the 16 IV bytes, then 24 for the
        // ciphertext: "1" is one byte, padded to a single 16-byte block.
        Assert.Equal(32 + 24 + 24, stored.Length);
        var hash = stored[..32];
        var rest = stored[32..];
        Assert.Matches("^[0-9a-f]{32}$", hash);
#pragma warning disable CA5351 // the stored format's key hash, not for security
        // The hash covers the Base64 text of IV and ciphertext, not the decoded bytes or the plain
        // value.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(rest))), hash);
#pragma warning restore CA5351
        var iv = Convert.FromBase64String(rest[..24]);
        var cipher = Convert.FromBase64String(rest[24..]);
        Assert.Equal((16, 16), (iv.Length, cipher.Length));
        using var aes = Aes.Create();
        aes.Key = Crypto.Key;
        Assert.Equal("1", Encoding.UTF8.GetString(aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7)));

        Assert.Equal(1, CryptoPlayerPrefs.GetInt("OpInit"));
        Assert.Equal(0, CryptoPlayerPrefs.GetInt("InitStart"));
        Assert.Null(CryptoPlayerPrefs.GetString("InitStart"));
        CryptoPlayerPrefs.SetFloat("f", 0.0125f);
        Assert.Equal(0.0125f, CryptoPlayerPrefs.GetFloat("f"));
        CryptoPlayerPrefs.SetString("s", "たぬき");
        Assert.Equal("たぬき", CryptoPlayerPrefs.GetString("s"));

        // Two writes of the same value use different IVs.
        CryptoPlayerPrefs.SetInt("InitStart", 1);
        Assert.NotEqual(stored[32..56], Prefs.GetString("InitStart")![32..56]);
    }

    [Fact]
    public void A_stored_value_that_was_changed_fails_its_hash()
    {
        using var w = new DataWorld();
        CryptoPlayerPrefs.SetInt("OpInit", 1);
        var stored = Prefs.GetString("OpInit")!;
        // Index 40 lies inside the IV text (32 to 55). Swapping one Base64 letter for another
        // keeps length and alphabet valid, so the hash is what has to catch it.
        Prefs.SetString("OpInit", stored[..40] + (stored[40] == 'A' ? 'B' : 'A') + stored[41..]);
        var e = Assert.Throws<InvalidDataException>(() => CryptoPlayerPrefs.GetString("OpInit"));
        Assert.StartsWith($"hash mismatch saved:'{stored[..32]}', computed:'", e.Message);
    }

    [Theory]
    [InlineData("Key", 31, "invalid size of key 31: ")]
    [InlineData("IV", 15, "invalid size of iv 15: ")]
    [InlineData("B64Key", 43, "invalid size of key 43: ")]
    [InlineData("B64IV", 23, "invalid size of iv 23: ")]
    public void A_key_or_iv_of_the_wrong_size_is_refused_with_its_length_and_value(string member, int length, string message)
    {
        using var w = new DataWorld();
        var bytes = new byte[length];
        var text = new string('A', length);
        Action set = member switch
        {
            "Key" => () => Crypto.Key = bytes,
            "IV" => () => Crypto.IV = bytes,
            "B64Key" => () => Crypto.B64Key = text,
            _ => () => Crypto.B64IV = text,
        };
        var e = Assert.Throws<ArgumentOutOfRangeException>(set);
        // The text setters quote their input unchanged, while the byte setters show theirs as
        // Base64.
        Assert.Equal(message + (member.StartsWith("B64", StringComparison.Ordinal) ? text : Convert.ToBase64String(bytes)), e.Message);
    }

    [Fact]
    public void Crypto_lengths_and_round_trips()
    {
        using var w = new DataWorld();
        Assert.Equal((32, 16, 44, 24), (Crypto.Key_Length, Crypto.IV_Length, Crypto.B64Key_Length, Crypto.B64IV_Length));
        var key = Crypto.Init((byte[]?)null, null);
        Assert.Equal(key, Crypto.Key);
        var iv = Crypto.IV;
        var c = Crypto.Encrypt("どんぐり", null);
        Assert.NotEqual(iv, Crypto.IV); // a new random IV for the value
        // Encrypt replaced the IV, so B64IV has to be read after it; the earlier one would not
        // decrypt this text.
        Assert.Equal("どんぐり", Crypto.Decrypt(c, Crypto.B64IV));
        Crypto.Init(key, null);         // the same key again, as the tutorial does
        Assert.Equal(key, Crypto.Key);
    }
}
