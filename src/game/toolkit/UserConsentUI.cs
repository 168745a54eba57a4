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
    private Button? _continue;
    private Button? _privacyPolicy;
    private string _link = string.Empty;
    private Action? _callback;
    private Action? _onContinue;
    private Action? _onPrivacy;

    public Button ContinueButton => _continue!;

    public Button PrivacyPolicyButton => _privacyPolicy!;

    public string link => _link;

    /// <summary>The buttons, set when the panel is built.</summary>
    public void Bind(Button continueButton, Button privacyPolicy)
    {
        _continue = continueButton;
        _privacyPolicy = privacyPolicy;
    }

    public void SetUp(string link, Action? callback)
    {
        _link = link;
        _callback = callback;
        _onContinue ??= OnContinuePressed;
        _onPrivacy ??= OnPrivacyPolicyPressed;
        _continue!.OnClick.AddListener(_onContinue);
        _privacyPolicy!.OnClick.AddListener(_onPrivacy);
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

    protected override void OnDestroy()
    {
        if (_onContinue != null)
        {
            _continue!.OnClick.RemoveListener(_onContinue);
            _privacyPolicy!.OnClick.RemoveListener(_onPrivacy!);
        }
    }
}
