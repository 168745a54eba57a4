using System.Text.Json;
using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// The toolkit settings of the build, loaded from the resource "BraskGames/SdkKeySettings": the encrypted key list, the
/// cipher's key and IV, and the ads, consent and rate-us settings. Cached from its first access until start-up ends.
/// </summary>
public sealed class SDKSettings
{
    public const string ResourcePath = "BraskGames/SdkKeySettings";

    private readonly string _textKeys;
    private readonly AdsSettings _adsSettings;
    private readonly UserConcentSettings _userConcentSettings;
    private readonly RateUsSettings _rateUsSettings;

    public SDKSettings(string textKeys, string encryptionKey, string encryptionIv, AdsSettings adsSettings, UserConcentSettings userConcentSettings,
        RateUsSettings rateUsSettings)
    {
        _textKeys = textKeys;
        EncryptionKey = encryptionKey;
        EncryptionIv = encryptionIv;
        _adsSettings = adsSettings;
        _userConcentSettings = userConcentSettings;
        _rateUsSettings = rateUsSettings;
    }

    /// <summary>
    /// The cached record, loaded on first access. Storing null unloads it (the next access loads it again); storing a record
    /// does nothing. Null only when the game has no settings resource.
    /// </summary>
    public static SDKSettings? Instance
    {
        get
        {
            var platform = ToolkitPlatform.CurrentOrDetached;
            if (platform.CachedSettings != null)
            {
                return platform.CachedSettings;
            }

            var settings = platform.Resources.Load<SDKSettings>(ResourcePath);
            if (settings == null)
            {
                return null;
            }

            platform.CachedSettings = settings;
            Encryption.key = settings.EncryptionKey;
            Encryption.iv = settings.EncryptionIv;
            if (platform.Options.NoAds)
            {
                settings.adsSettings.isEnabled = false;
            }

            return settings;
        }

        set
        {
            if (value != null)
            {
                return;
            }

            var platform = ToolkitPlatform.CurrentOrDetached;
            platform.CachedSettings = null;
            platform.Resources.Unload(ResourcePath);
        }
    }

    /// <summary>The Base64 text of the encrypted key list.</summary>
    public string textKeys => _textKeys;

    /// <summary>The key of the key list's cipher: the settings file's, or the environment's when it sets one.</summary>
    public string EncryptionKey { get; }

    /// <summary>The IV of the key list's cipher: the settings file's, or the environment's.</summary>
    public string EncryptionIv { get; }

    public AdsSettings adsSettings => _adsSettings;

    public UserConcentSettings userConcentSettings => _userConcentSettings;

    public RateUsSettings rateUsSettings => _rateUsSettings;

    /// <summary>The key list, decrypted afresh: key name to key, in list order.</summary>
    public Dictionary<string, string> Decrypt()
    {
        var text = Encryption.AESDecryption(_textKeys);
        var keys = JsonSerializer.Deserialize<Keys>(text) ?? new Keys();
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in keys.keys)
        {
            map.Add(pair._keyName, pair._key);
        }

        return map;
    }

    /// <summary>The key named <paramref name="keyName"/>, or the empty string (with an error line) when the list has none.</summary>
    public string GetKey(string keyName)
    {
        if (Decrypt().TryGetValue(keyName, out var key))
        {
            return key;
        }

        BraskGamesLoger.DebugError("No such key name as = " + keyName);
        return string.Empty;
    }

    /// <summary>
    /// The key of <paramref name="keyName"/> from the current settings, or empty when there are none. The list is decrypted on the
    /// first call (start-up) and kept by the platform, so later calls (a banner shown on a play frame) make nothing.
    /// </summary>
    internal static string Key(string keyName)
    {
        var platform = ToolkitPlatform.CurrentOrDetached;
        var keys = platform.DecryptedKeys;
        if (keys == null)
        {
            if (Instance is not { } settings)
            {
                return string.Empty;
            }

            keys = platform.DecryptedKeys = settings.Decrypt();
        }

        if (keys.TryGetValue(keyName, out var key))
        {
            return key;
        }

        BraskGamesLoger.DebugError("No such key name as = " + keyName);
        return string.Empty;
    }
}
