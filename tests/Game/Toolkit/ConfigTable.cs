using Brask.BraskToolKit.Runtime;

namespace Fletch.Tests.Game.Toolkit;

/// <summary>Remote configuration from a table the test fills; <see cref="Publish"/> is the service's update notice.</summary>
internal sealed class ConfigTable : RemoteConfigsHandler
{
    public Dictionary<string, string> Values { get; } = new();

    public override string GetValue(string key, string defaultValue) => Values.GetValueOrDefault(key, defaultValue);

    public void Publish() => InvokeConfigUpdate();
}
