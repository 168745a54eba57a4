/*
 * Serves configuration strings from the toolkit's analytics service and passes on its change
 * notices. The constructor subscribes to the service; each notice runs UpdateConfig, which
 * notifies the registered readers and then logs the A/B test ids. Destroy ends the subscription.
 */
using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>Remote configuration from the analytics service; its update notice makes every registered reader read again.</summary>
public sealed class AnalyticsServiceRemoteConfig : RemoteConfigsHandler
{
    private readonly LocalAnalyticsService _service;
    /// <summary>
    /// Kept in a field so that Destroy unsubscribes the same delegate the constructor subscribed.
    /// </summary>
    private readonly Action _updateConfig;

    public AnalyticsServiceRemoteConfig()
    {
        _service = ToolkitPlatform.CurrentOrDetached.Analytics;
        _updateConfig = UpdateConfig;
        _service.OnRemoteConfigsUpdated += _updateConfig;
        LogIds();
    }

    public override string GetValue(string key, string defaultValue)
    {
        // The base result is dropped; the returned value comes from the service, which also
        // receives the default.
        base.GetValue(key, defaultValue);
        return _service.GetRemoteConfigsValueAsString(key, defaultValue);
    }

    public override void LogValues(string key, string defaultValue) =>
        BraskGamesLoger.DebugLog("ANL_RemoteConfig Handler tried to get name = " + key + " with defaul value = " + defaultValue);

    public override void RegisterUpdate(Action UpdateAction) => base.RegisterUpdate(UpdateAction);

    public void UpdateConfig()
    {
        InvokeConfigUpdate();
        LogIds();
    }

    /// <summary>Stops listening to the service.</summary>
    public void Destroy() => _service.OnRemoteConfigsUpdated -= _updateConfig;

    private void LogIds() =>
        BraskGamesLoger.DebugLog(" ANL ABTesting_Id: " + _service.GetABTestingId() + "ANL ABTesting_Variant_Id: " + _service.GetABTestingVariantId());
}
