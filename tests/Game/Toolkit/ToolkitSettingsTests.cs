/*
 * Checks how the toolkit's settings are decrypted, looked up, cached, validated and overridden,
 * and that the secret analytics key stays out of the log and the analytics file.
 * ToolkitContent.Parse takes the file's text and a function that looks up environment variables,
 * so broken files and overrides are tried without touching the disk or the real environment.
 * Encryption keeps its key and iv in static members, which the tests share.
 */
using Brask.BraskToolKit.Runtime;
using Content;
using Fletch.Platform.Logging;

namespace Fletch.Tests.Game.Toolkit;

public sealed class ToolkitSettingsTests : IDisposable
{
    /// <summary>
    /// Both constants must equal the values in the shipped settings file, because tests search its
    /// text for them. The key is 32 ASCII characters, the 256 bits of an AES-256 key, and the iv is
    /// 16, one AES block.
    /// </summary>
    private const string ShippedKey = "Q7MZ4WN9XR2TLD8HC5VJ6GF3YS0PKB1E";
    private const string ShippedIv = "9081726354605948";

    private readonly ToolkitRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AKeyListEncryptedUnderTheConfiguredKeyAndIvDecryptsToTheSameText()
    {
        // The second value holds =, + and /, characters that base64 also uses, to show that they
        // survive inside the text.
        const string json = "{\"keys\":[{\"_keyName\":\"MED_SdkKey\",\"_key\":\"abc\"},{\"_keyName\":\"ATR_SdkKey\",\"_key\":\"d=e+f/\"}]}";
        Encryption.key = ShippedKey;
        Encryption.iv = ShippedIv;

        var cipher = Encryption.AESEncryption(json);

        Assert.Equal(json, Encryption.AESDecryption(cipher));
        // Cross-checked once against `openssl enc -aes-256-cbc -K <key hex> -iv <iv hex> -base64`.
        Assert.Equal("B0+ofjJ/O/alo/0rWztkFw==", Encryption.AESEncryption("fletch"));
    }

    [Fact]
    public void TheShippedSettingsHoldEveryServiceKeyAndAMissingNameGivesEmptyWithAnError()
    {
        var settings = SDKSettings.Instance!;

        foreach (var name in new[] { "MED_SdkKey", "MED_InterKey", "MED_RewardedKey", "MED_BannerKey", "ANL_GameKey", "ANL_SecretKey", "ATR_SdkKey" })
        {
            Assert.NotEqual(string.Empty, settings.GetKey(name));
        }

        // An unknown name does not throw: the caller gets an empty string, and the log names the
        // missing key.
        Assert.Equal(string.Empty, settings.GetKey("MED_Nope"));
        Assert.True(_rig.Lines.Contains("No such key name as = MED_Nope", LogLevel.Error));
        // This test never sets the static key and iv itself; they must hold the shipped values
        // once the settings have been used.
        Assert.Equal(ShippedKey, Encryption.key);
        Assert.Equal(ShippedIv, Encryption.iv);
    }

    [Fact]
    public void StoringNullReleasesTheCachedRecordAndTheNextAccessLoadsItAgain()
    {
        var first = SDKSettings.Instance;
        // Storing the record that is already cached must keep it; only null makes the next read
        // build a new one.
        SDKSettings.Instance = first;
        Assert.Same(first, SDKSettings.Instance);
        SDKSettings.Instance = null;
        Assert.NotSame(first, SDKSettings.Instance);
    }

    /// <summary>
    /// Each row makes one edit. The replaced iv has a valid length, so it passes the format check
    /// and fails only when the key list decrypts to garbage, which is why the error names textKeys.
    /// A misspelt field is reported as unknown under its misspelt name.
    /// </summary>
    [Theory]
    // edit to the shipped file → the field named in the error
    [InlineData("\"encryptionKey\": \"" + ShippedKey + "\"", "\"encryptionKey\": \"short\"", "field 'encryptionKey': must be 32 ASCII characters")]
    [InlineData("\"encryptionIv\": \"" + ShippedIv + "\"", "\"encryptionIv\": \"0000000000000000\"", "field 'textKeys': decrypts to something that is not a key list")]
    [InlineData("\"minLevelToShowAd\": 2", "\"minLevelToShowAd\": -1", "field 'adsSettings.minLevelToShowAd': must be a whole number of at least 0")]
    [InlineData("\"isEnabled\": true", "\"isEnabled\": \"yes\"", "field 'adsSettings.isEnabled': must be true or false")]
    [InlineData("\"isEnabled\": true", "\"isEnabeld\": true", "field 'adsSettings.isEnabeld': unknown field")]
    [InlineData("\"https://fletch.invalid/privacy\"", "\"file:///etc/passwd\"", "field 'userConcentSettings.privacyPolicyLink': must be an absolute http or https address")]
    public void ABrokenSettingsFileNamesTheFileTheFieldAndTheProblem(string original, string replacement, string message)
    {
        var text = ToolkitContent.ReadEmbedded();
        // Replace returns the text unchanged when it finds nothing, so this tells a row that no
        // longer matches the shipped file from a missing check in Parse.
        Assert.Contains(original, text);

        // The lookup answers null for each name, so only the file's own values count.
        var error = Assert.Throws<InvalidDataException>(() => ToolkitContent.Parse(text.Replace(original, replacement), _ => null));

        Assert.StartsWith(ToolkitContent.FileName + ": ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void TheEnvironmentOverridesTheKeyAndIvOfTheFile()
    {
        var text = ToolkitContent.ReadEmbedded();
        // GetValueOrDefault gives null for a name that is not in the dictionary, and the file's
        // value is then kept.
        var environment = new Dictionary<string, string> { [Encryption.KeyVariable] = "ZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZ" };

        // The shipped key list was made with the shipped key, so another key no longer decrypts it.
        var error = Assert.Throws<InvalidDataException>(() => ToolkitContent.Parse(text, environment.GetValueOrDefault));
        Assert.Contains("textKeys", error.Message);
        Assert.Throws<InvalidDataException>(() => ToolkitContent.Parse(text, new Dictionary<string, string> { [Encryption.IvVariable] = "123" }.GetValueOrDefault));
        // Overriding the iv with the shipped value parses, so an override as such does no harm;
        // only a wrong value fails.
        Assert.Equal(ShippedIv, ToolkitContent.Parse(text, new Dictionary<string, string> { [Encryption.IvVariable] = ShippedIv }.GetValueOrDefault).EncryptionIv);
    }

    [Fact]
    public void StartUpNeverWritesTheSecretAnalyticsKey()
    {
        var secret = SDKSettings.Instance!.GetKey("ANL_SecretKey");
        BraskToolKit.Instance.Initilize(null);

        // Finding the start-up line first shows that the service did log, so the absence of the
        // secret below means something.
        Assert.True(_rig.Lines.Contains("[SDK] AnalyticsService initialized with GameKey=fletch-local-game"));
        Assert.DoesNotContain(_rig.Lines.Lines, line => line.Line.Contains(secret, StringComparison.Ordinal));
        Assert.True(_rig.Platform.Analytics.IsInitialized);
        Assert.DoesNotContain(_rig.AnalyticsLines(), line => line.Contains(secret, StringComparison.Ordinal));
    }
}
