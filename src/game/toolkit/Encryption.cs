using System.Security.Cryptography;
using System.Text;
using Brask.BraskToolKit.Runtime.Local;
using Fletch.Platform.Security;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// Decrypts the settings' key list: AES-256-CBC with PKCS#7 padding over Base64 text. The key (32 ASCII characters) and
/// IV (16) are settings of the toolkit settings file, which the environment variables FLETCH_TOOLKIT_KEY and
/// FLETCH_TOOLKIT_IV override; they are not part of the code.
/// </summary>
public static class Encryption
{
    public const string KeyVariable = "FLETCH_TOOLKIT_KEY";
    public const string IvVariable = "FLETCH_TOOLKIT_IV";

    /// <summary>The cipher key in use (set when the settings load).</summary>
    public static string key
    {
        get => ToolkitPlatform.CurrentOrDetached.EncryptionKey;
        set => ToolkitPlatform.CurrentOrDetached.EncryptionKey = value;
    }

    /// <summary>The cipher IV in use (set when the settings load).</summary>
    public static string iv
    {
        get => ToolkitPlatform.CurrentOrDetached.EncryptionIv;
        set => ToolkitPlatform.CurrentOrDetached.EncryptionIv = value;
    }

    /// <summary>The plain text of <paramref name="inputData"/> (Base64 of the cipher text), decoded as ASCII.</summary>
    /// <exception cref="CryptographicException">The key or IV does not fit the text.</exception>
    public static string AESDecryption(string inputData) =>
        Encoding.ASCII.GetString(AesCbcText.Decrypt(inputData, Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(iv)));

    /// <summary>The other way round: what a build tool does to make the key list.</summary>
    public static string AESEncryption(string plainText) =>
        AesCbcText.Encrypt(Encoding.ASCII.GetBytes(plainText), Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(iv));
}
