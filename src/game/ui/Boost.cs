using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace UI;

/// <summary>The three-arrow boost button with its stock count and its price badges.</summary>
public sealed class Boost : Component
{
    private readonly Button _button;
    private readonly Label _statusText;
    private readonly SceneObject _free;
    private readonly SceneObject _gems;

    public Button Button => _button;

    /// <summary>The next pack costs a rewarded ad: only the "free" badge shows.</summary>
    public void SetFree()
    {
        _free.SetActive(true);
        _gems.SetActive(false);
        _statusText.SceneObject.SetActive(false);
    }

    /// <summary>Boosts in stock: the badges give way to "{count}/3".</summary>
    public void SetCount(int count)
    {
        _free.SetActive(false);
        _gems.SetActive(false);
        _statusText.SceneObject.SetActive(true);
        _statusText.SetFormat("{0}/3", count);
    }

    public void ShowBoostButton() => _button.SceneObject.SetActive(true);

    public void HideBoostButton() => _button.SceneObject.SetActive(false);

    internal Boost(Button button, Label statusText, SceneObject free, SceneObject gems)
    {
        _button = button;
        _statusText = statusText;
        _free = free;
        _gems = gems;
    }
}
