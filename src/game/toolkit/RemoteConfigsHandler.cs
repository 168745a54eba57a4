namespace Brask.BraskToolKit.Runtime;

/// <summary>A source of remote configuration values; this base has none, so every caller keeps its current value.</summary>
public class RemoteConfigsHandler
{
    private Action? _OnConfigUpdated;

    public virtual void RegisterUpdate(Action UpdateAction) => _OnConfigUpdated += UpdateAction;

    /// <summary>The value of <paramref name="key"/> as text; the base logs the request and gives the empty string.</summary>
    public virtual string GetValue(string key, string defaultValue)
    {
        LogValues(key, defaultValue);
        return string.Empty;
    }

    public virtual void LogValues(string key, string defaultValue) =>
        BraskGamesLoger.DebugLog("DummyRemoteConfig Handler tried to get name = " + key + " with defaul value = " + defaultValue);

    /// <summary>Runs the registered update actions in order.</summary>
    public void InvokeConfigUpdate() => _OnConfigUpdated?.Invoke();
}
