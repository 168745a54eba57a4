/*
 * Turns the JSON text of the toolkit settings into an SDKSettings, stopping at the first broken
 * rule. Parse refuses unknown names before it reads values, settles the cipher's key and IV,
 * proves that the key list decrypts with them, and then reads the three optional sections. Each
 * section starts from its defaults, and only fields present in the file replace them. The small
 * helpers below do the reading and raise their errors through Problem, except that a bad
 * environment value is reported under its variable's name.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Fletch.Platform.Scene;
using Fletch.Platform.Security;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// Reads and checks the toolkit settings file. Every problem is an <see cref="InvalidDataException"/> naming the file, the
/// field and what is wrong; the key list is decrypted once here, so a wrong key or IV is found at load and not at the
/// first ad. The secret keys themselves never appear in a message.
/// </summary>
public static class ToolkitSettingsFile
{
    /// <summary>
    /// The complete set of top-level names, compared with exact case. A new setting needs an entry
    /// here as well as a read in Parse, or files that use it are refused as having an unknown
    /// field.
    /// </summary>
    private static readonly string[] TopFields = ["textKeys", "encryptionKey", "encryptionIv", "adsSettings", "userConcentSettings", "rateUsSettings"];

    private static readonly string[] AdsFields =
    [
        "automaticInterOnComleteLevel", "isEnabled", "useMinLevels", "minLevelToShowAd", "minPlaytimeToShowAd", "interstitialCD_aInter",
        "interstitialCD_aRewarded", "AgeRestrictedUser", "DoNotSell", "MediatorDebbuging",
    ];

    /// <summary>
    /// Parses <paramref name="text"/> of <paramref name="fileName"/>. The key and IV come from the file unless
    /// <paramref name="environment"/> gives <see cref="Encryption.KeyVariable"/> or <see cref="Encryption.IvVariable"/>.
    /// </summary>
    /// <exception cref="InvalidDataException">The file breaks a rule; the message says which.</exception>
    public static SDKSettings Parse(string text, string fileName, Template consentPanel, Func<string, string?> environment)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted; other malformed JSON is rethrown as a
            // settings problem.
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Problem(fileName, "(file)", $"not valid JSON ({e.Message})");
        }

        // The elements read below are views into this document and stop working once it is
        // disposed, so the result takes only strings, numbers and booleans out of it.
        using (document)
        {
            var root = document.RootElement;
            // TryGetProperty and EnumerateObject throw InvalidOperationException on anything but
            // an object, so the kind is settled first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Problem(fileName, "(file)", "must hold one object");
            }

            // Runs before the required fields are read, so a misspelt "textKey" is reported as an
            // unknown field and not as a missing "textKeys".
            CheckMembers(root, fileName, string.Empty, TopFields);
            var textKeys = RequiredString(root, fileName, "textKeys");
            // With one byte per ASCII character, 32 characters make a 256-bit AES key and the 16
            // of the IV fill one AES block.
            var key = Cipher(root, fileName, "encryptionKey", environment(Encryption.KeyVariable), Encryption.KeyVariable, 32);
            var iv = Cipher(root, fileName, "encryptionIv", environment(Encryption.IvVariable), Encryption.IvVariable, 16);
            // Only a check: the decrypted list is dropped, and the settings keep the encrypted
            // text, which SDKSettings.Decrypt opens again.
            CheckKeyList(textKeys, key, iv, fileName);

            // Each read below passes the property's current value as its fallback, so an absent
            // section or field leaves the default of AdsSettings in place.
            var ads = new AdsSettings();
            if (root.TryGetProperty("adsSettings", out var adsElement))
            {
                CheckObject(adsElement, fileName, "adsSettings");
                CheckMembers(adsElement, fileName, "adsSettings.", AdsFields);
                ads.automaticInterOnComleteLevel = Bool(adsElement, fileName, "adsSettings", "automaticInterOnComleteLevel", ads.automaticInterOnComleteLevel);
                ads.isEnabled = Bool(adsElement, fileName, "adsSettings", "isEnabled", ads.isEnabled);
                ads.useMinLevels = Bool(adsElement, fileName, "adsSettings", "useMinLevels", ads.useMinLevels);
                ads.minLevelToShowAd = Count(adsElement, fileName, "adsSettings", "minLevelToShowAd", ads.minLevelToShowAd);
                ads.minPlaytimeToShowAd = Count(adsElement, fileName, "adsSettings", "minPlaytimeToShowAd", ads.minPlaytimeToShowAd);
                ads.interstitialCD_aInter = Count(adsElement, fileName, "adsSettings", "interstitialCD_aInter", ads.interstitialCD_aInter);
                ads.interstitialCD_aRewarded = Count(adsElement, fileName, "adsSettings", "interstitialCD_aRewarded", ads.interstitialCD_aRewarded);
                ads.AgeRestrictedUser = Bool(adsElement, fileName, "adsSettings", "AgeRestrictedUser", ads.AgeRestrictedUser);
                ads.DoNotSell = Bool(adsElement, fileName, "adsSettings", "DoNotSell", ads.DoNotSell);
                ads.MediatorDebbuging = Bool(adsElement, fileName, "adsSettings", "MediatorDebbuging", ads.MediatorDebbuging);
            }

            var link = string.Empty;
            if (root.TryGetProperty("userConcentSettings", out var consentElement))
            {
                CheckObject(consentElement, fileName, "userConcentSettings");
                CheckMembers(consentElement, fileName, "userConcentSettings.", ["privacyPolicyLink"]);
                if (consentElement.TryGetProperty("privacyPolicyLink", out var linkElement))
                {
                    // The kind is tested first because GetString throws on numbers, booleans,
                    // objects and arrays. Leaving the field out keeps the empty link, but a JSON
                    // null is refused.
                    if (linkElement.ValueKind != JsonValueKind.String || !Fletch.Platform.Addresses.WebAddress.TryParse(linkElement.GetString(), out _))
                    {
                        throw Problem(fileName, "userConcentSettings.privacyPolicyLink", "must be an absolute http or https address");
                    }

                    link = linkElement.GetString()!;
                }
            }

            // Without this section the prompt interval stays at 6. A file may give 0, which Count
            // accepts and RateUsManager takes as never asking.
            var rateUs = new RateUsSettings();
            if (root.TryGetProperty("rateUsSettings", out var rateElement))
            {
                CheckObject(rateElement, fileName, "rateUsSettings");
                CheckMembers(rateElement, fileName, "rateUsSettings.", ["IsRateUsEnabled", "shouldShowRateUsEveryNLevels"]);
                rateUs.IsRateUsEnabled = Bool(rateElement, fileName, "rateUsSettings", "IsRateUsEnabled", rateUs.IsRateUsEnabled);
                rateUs.shouldShowRateUsEveryNLevels = Count(rateElement, fileName, "rateUsSettings", "shouldShowRateUsEveryNLevels", rateUs.shouldShowRateUsEveryNLevels);
            }

            return new SDKSettings(textKeys, key, iv, ads, new UserConcentSettings(consentPanel, link), rateUs);
        }
    }

    private static InvalidDataException Problem(string fileName, string field, string problem) => new($"{fileName}: field '{field}': {problem}");

    private static void CheckObject(JsonElement element, string fileName, string field)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Problem(fileName, field, "must be an object");
        }
    }

    private static void CheckMembers(JsonElement element, string fileName, string prefix, string[] known)
    {
        // A known name given twice passes here, and TryGetProperty then reads the last one.
        foreach (var member in element.EnumerateObject())
        {
            // The prefix gives the message a full path: "foo" inside the ads section is reported
            // as 'adsSettings.foo'.
            if (Array.IndexOf(known, member.Name) < 0)
            {
                throw Problem(fileName, prefix + member.Name, "unknown field");
            }
        }
    }

    private static string RequiredString(JsonElement element, string fileName, string field)
    {
        // The order matters, since GetString is only reached for text. An empty string is refused
        // with the same message as a missing field.
        if (!element.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(value.GetString()))
        {
            throw Problem(fileName, field, "missing or not text");
        }

        return value.GetString()!;
    }

    /// <summary>
    /// A non-empty environment value wins outright: the file's field is then not looked at and may
    /// even be absent. If that value breaks the rule, loading fails and does not fall back to the
    /// file. The messages give the required length but not the value.
    /// </summary>
    private static string Cipher(JsonElement root, string fileName, string field, string? fromEnvironment, string variable, int length)
    {
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            if (fromEnvironment.Length != length || !Ascii.IsValid(fromEnvironment))
            {
                throw new InvalidDataException($"{variable}: must be {length} ASCII characters");
            }

            return fromEnvironment;
        }

        var value = RequiredString(root, fileName, field);
        // Length counts UTF-16 units; the ASCII test makes that equal to the number of bytes
        // handed to the cipher.
        if (value.Length != length || !Ascii.IsValid(value))
        {
            throw Problem(fileName, field, $"must be {length} ASCII characters");
        }

        return value;
    }

    private static void CheckKeyList(string textKeys, string key, string iv, string fileName)
    {
        string plain;
        try
        {
            // ASCII decoding does not throw on bytes above 127 but turns them into '?', so damaged
            // plain text gets past this step and is left for the JSON reader to refuse.
            plain = Encoding.ASCII.GetString(AesCbcText.Decrypt(textKeys, Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(iv)));
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            throw Problem(fileName, "textKeys", "does not decrypt with the configured key and IV");
        }

        Keys? keys;
        try
        {
            // Needed besides the decryption check: in CBC a wrong IV garbles only the first 16
            // bytes, so the padding of a longer text still looks right and the damage first shows
            // as broken JSON.
            keys = JsonSerializer.Deserialize<Keys>(plain);
        }
        catch (JsonException)
        {
            throw Problem(fileName, "textKeys", "decrypts to something that is not a key list");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        // A JSON null, for the whole text or for its "keys" member, counts as an empty list and
        // passes.
        foreach (var pair in keys?.keys ?? [])
        {
            // Add returns false for a name already seen. SDKSettings.Decrypt fills a dictionary
            // with Add under the same ordinal comparison, which would throw on a repeat; names
            // differing only in case are distinct in both places.
            if (string.IsNullOrEmpty(pair._keyName) || !seen.Add(pair._keyName))
            {
                throw Problem(fileName, "textKeys", $"the key list has an empty or repeated key name '{pair._keyName}'");
            }
        }
    }

    private static bool Bool(JsonElement element, string fileName, string section, string field, bool fallback)
    {
        if (!element.TryGetProperty(field, out var value))
        {
            return fallback;
        }

        // Only the JSON literals count: the text "true", the number 1 and null are refused, and do
        // not fall back to the default.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Problem(fileName, section + "." + field, "must be true or false"),
        };
    }

    private static int Count(JsonElement element, string fileName, string section, string field, int fallback)
    {
        if (!element.TryGetProperty(field, out var value))
        {
            return fallback;
        }

        // TryGetInt32 throws on a non-number, so the kind comes first; it returns false for 2.5
        // and for 3000000000, which exceeds an int. Zero is allowed.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number) || number < 0)
        {
            throw Problem(fileName, section + "." + field, "must be a whole number of at least 0");
        }

        return number;
    }
}
