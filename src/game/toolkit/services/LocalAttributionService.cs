namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>
/// The install-attribution service of this machine: its start and its events are lines of type "attribution" in the
/// analytics file. Nothing leaves the machine.
/// </summary>
public sealed class LocalAttributionService
{
    private readonly LocalAnalyticsService _lines;

    internal LocalAttributionService(LocalAnalyticsService lines)
    {
        _lines = lines;
    }

    public bool IsInitialized { get; private set; }

    public bool IsStarted { get; private set; }

    public bool IsDebug { get; private set; }

    public string AppId { get; private set; } = string.Empty;

    /// <summary>Sets the key and the application id.</summary>
    public void Initialize(string key, string appId)
    {
        IsInitialized = !string.IsNullOrEmpty(key);
        AppId = appId;
    }

    /// <summary>Starts tracking: one "start" line.</summary>
    public void Start()
    {
        if (!IsInitialized || IsStarted)
        {
            return;
        }

        IsStarted = true;
        _lines.WriteLine("attribution", "start", null);
    }

    public void SetDebug(bool debug) => IsDebug = debug;

    /// <summary>One line with the event's name and values.</summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> values) => _lines.WriteLine("attribution", eventName, values);
}
