/*
 * Passes a design event's name and values on unchanged to the attribution service of the platform
 * current at the call.
 */
using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>Design events to the attribution service.</summary>
public sealed class AttributionServiceDesignEvents : IDesignEvent
{
    public void SendDesignEvent(string eventName, Dictionary<string, string> values) =>
        ToolkitPlatform.CurrentOrDetached.Attribution.SendEvent(eventName, values);
}
