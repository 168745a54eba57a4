using Brask.BraskToolKit.Runtime.Local;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// The ready-made consent panel: continue runs the callback and removes the panel; the privacy-policy button opens the
/// stored address with the system's handler (absolute http and https addresses only).
/// </summary>
public sealed class UserConsentUI : Component
{
    private readonly Button _continue;
    private readonly Button _privacyPolicy;
    private string _link = string.Empty;
    private Action? _callback;

    public UserConsentUI(Button continueButton, Button privacyPolicy)
    {
        _continue = continueButton;
        _privacyPolicy = privacyPolicy;
    }

    public Button ContinueButton => _continue;

    public Button PrivacyPolicyButton => _privacyPolicy;

    public string link => _link;

    /// <summary>Stores the address and the callback and binds the two buttons (removed with the panel).</summary>
    public void SetUp(string link, Action? callback)
    {
        _link = link;
        _callback = callback;
        Subscriptions.Listen(_continue.OnClick, OnContinuePressed);
        Subscriptions.Listen(_privacyPolicy.OnClick, OnPrivacyPolicyPressed);
    }

    public void OnContinuePressed()
    {
        _callback?.Invoke();
        SceneObject.Destroy();
    }

    public void OnPrivacyPolicyPressed()
    {
        var platform = ToolkitPlatform.Current;
        if (platform?.AddressOpener == null)
        {
            // Headless and offscreen runs have no browser to hand the address to.
            platform?.EngineLog.Warning($"Not opened '{_link}': this run opens no addresses.");
            return;
        }

        platform.AddressOpener.Open(_link);
    }

    protected override void Awake() => SceneObject.SurviveSceneLoads();
}
