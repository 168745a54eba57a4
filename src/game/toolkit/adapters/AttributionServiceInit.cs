/*
 * Looks up the attribution key and, if it is empty, logs an error and leaves the service
 * untouched; otherwise it initialises the service with that key, starts it and then turns its
 * debug mode on.
 */
using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>Brings the install-attribution service up and starts it.</summary>
public sealed class AttributionServiceInit : ISDKInit
{
    public void Initilize()
    {
        var key = SDKSettings.Key("ATR_SdkKey");
        if (string.IsNullOrEmpty(key))
        {
            BraskGamesLoger.DebugError("[SDK] Can't connect to AttributionService. Key is empty. Check the initial data");
            return;
        }

        var service = ToolkitPlatform.CurrentOrDetached.Attribution;
        service.Initialize(key, string.Empty);
        service.Start();
        service.SetDebug(true);
    }
}
