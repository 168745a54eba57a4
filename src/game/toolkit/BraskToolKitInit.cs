using Fletch.Platform.Scene;

namespace Brask.BraskToolKit.Runtime;

/// <summary>Starts the toolkit once, at its creation in the start-up scene, before the first call through the game's door.</summary>
public sealed class BraskToolKitInit : Component
{
    protected override void Awake() => Start(SDK.Brask.ShowAd);

    // The toolkit starts only in a game whose host installed its local services.
    internal static void Start(bool showAd)
    {
        if (showAd && Local.ToolkitPlatform.Current != null)
        {
            BraskToolKit.Instance.Initilize(null);
        }
    }
}
