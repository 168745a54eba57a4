using System.Security.Cryptography;

namespace Fletch.Platform.Security;

/// <summary>
/// AES in CBC mode with PKCS#7 padding over Base64 text, through the runtime's own cipher. The key must be 16, 24 or 32 bytes
/// (AES-128/192/256) and the IV 16 bytes. Any thread; nothing is kept between calls.
/// </summary>
public static class AesCbcText
{
    /// <summary>
    /// Decodes <paramref name="base64"/> and decrypts all of it in one final block.
    /// </summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">Wrong key, IV or padding, or a length that is not a whole number of blocks.</exception>
    public static byte[] Decrypt(string base64, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(base64);
        using var aes = Create(key);
        return aes.DecryptCbc(Convert.FromBase64String(base64), iv, PaddingMode.PKCS7);
    }

    /// <summary>Encrypts <paramref name="plain"/> and encodes the cipher text as Base64.</summary>
    /// <exception cref="CryptographicException">The key or IV has the wrong length.</exception>
    public static string Encrypt(byte[] plain, byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(plain);
        using var aes = Create(key);
        return Convert.ToBase64String(aes.EncryptCbc(plain, iv, PaddingMode.PKCS7));
    }

    private static Aes Create(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var aes = Aes.Create();
        aes.Key = key;
        return aes;
    }
}
