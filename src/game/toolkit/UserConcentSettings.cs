using Fletch.Platform.Scene;

namespace Brask.BraskToolKit.Runtime;

/// <summary>The consent panel's template and the privacy-policy address, part of the toolkit settings.</summary>
public sealed class UserConcentSettings
{
    private readonly Template _userConsentUIPrefab;
    private readonly string _privacyPolicyLink;

    public UserConcentSettings(Template userConsentUIPrefab, string privacyPolicyLink)
    {
        _userConsentUIPrefab = userConsentUIPrefab;
        _privacyPolicyLink = privacyPolicyLink;
    }

    public Template userConsentUIPrefab => _userConsentUIPrefab;

    public string privacyPolicyLink => _privacyPolicyLink;
}
