using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>
/// The analytics service of this machine: progression, design and ad events become JSON lines in analytics.jsonl in the
/// data folder (written off the main thread); remote configuration comes from remote-config.json there, watched while the
/// game runs, and a change raises <see cref="OnRemoteConfigsUpdated"/> on the main thread. Nothing leaves the machine.
/// </summary>
public sealed class LocalAnalyticsService : IDisposable
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The A/B-testing ids of the local service: fixed, since there is no experiment behind it.</summary>
    public const string ABTestingId = "local-ab";

    public const string ABTestingVariantId = "local-ab-control";

    private readonly ToolkitPlatform _platform;
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly Utf8JsonWriter _json;
    private Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    private FileSystemWatcher? _watcher;
    private volatile bool _remoteChanged;

    internal LocalAnalyticsService(ToolkitPlatform platform)
    {
        _platform = platform;
        _json = new Utf8JsonWriter(_buffer);
        Writer = new JsonLineWriter(platform.DataDirectory != null ? Path.Combine(platform.DataDirectory, FileName) : null, platform.EngineLog);
    }

    /// <summary>Raised on the main thread when the remote configuration has changed.</summary>
    public event Action? OnRemoteConfigsUpdated;

    public AnalyticsPlatformKeys Settings { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The ad service whose impressions are recorded as ad events, once subscribed.</summary>
    public HouseAdService? ImpressionSource { get; private set; }

    internal JsonLineWriter Writer { get; }

    /// <summary>Starts the service with the keys in <see cref="Settings"/>.</summary>
    public void Initialize() => IsInitialized = true;

    /// <summary>Records a progression event with its three names and custom fields (ints and texts).</summary>
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03,
        IReadOnlyDictionary<string, object> fields, bool mergeFields)
    {
        BeginProgression(status, progression01, progression02, progression03);
        WriteFields(fields);
        _json.WriteBoolean("mergeFields", mergeFields);
        End();
    }

    /// <summary>
    /// Records a progression event whose custom fields are whole numbers, written as <see cref="NewProgressionEvent(ProgressionStatus, string, string, string, IReadOnlyDictionary{string, object}, bool)"/>
    /// writes them; nothing is boxed, so the level events, sent on play frames, allocate nothing.
    /// </summary>
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03,
        ReadOnlySpan<(string Key, int Value)> fields, bool mergeFields) =>
        NewProgressionEvent(status, progression01, progression02, progression03, fields, null, null, mergeFields);

    /// <summary>
    /// Records a progression event whose custom fields are whole numbers followed by one text field (<paramref name="textKey"/>,
    /// left out when null), written unboxed as the overload with numbers only writes them.
    /// </summary>
    public void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03,
        ReadOnlySpan<(string Key, int Value)> fields, string? textKey, string? textValue, bool mergeFields)
    {
        BeginProgression(status, progression01, progression02, progression03);
        _json.WriteStartObject("fields");
        for (var i = 0; i < fields.Length; i++)
        {
            _json.WriteNumber(fields[i].Key, fields[i].Value);
        }

        if (textKey != null)
        {
            _json.WriteString(textKey, textValue);
        }

        _json.WriteEndObject();
        _json.WriteBoolean("mergeFields", mergeFields);
        End();
    }

    /// <summary>Records a design event.</summary>
    public void NewDesignEvent(string eventId, IReadOnlyDictionary<string, object> fields, bool mergeFields)
    {
        Begin("design");
        _json.WriteString("id", eventId);
        WriteFields(fields);
        _json.WriteBoolean("mergeFields", mergeFields);
        End();
    }

    /// <summary>Records an ad event with the service's action and ad-type codes.</summary>
    public void NewAdEvent(int adAction, int adType, string adSdkName, string adPlacement)
    {
        Begin("ad");
        _json.WriteNumber("action", adAction);
        _json.WriteNumber("adType", adType);
        _json.WriteString("sdk", adSdkName);
        _json.WriteString("placement", adPlacement);
        End();
    }

    /// <summary>Records the impressions of <paramref name="ads"/> as ad events (the service's ad-revenue tracking).</summary>
    public void SubscribeImpressions(HouseAdService ads)
    {
        if (ImpressionSource != null)
        {
            return;
        }

        ImpressionSource = ads;
        ads.OnAdRevenuePaidEvent += RecordImpression;
    }

    /// <summary>The remote value of <paramref name="key"/> as text, or <paramref name="defaultValue"/> when the file has none.</summary>
    public string GetRemoteConfigsValueAsString(string key, string defaultValue) => _remote.GetValueOrDefault(key, defaultValue);

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the analytics service's API; the local service has one fixed test group.")]
    public string GetABTestingId() => ABTestingId;

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the analytics service's API; the local service has one fixed test group.")]
    public string GetABTestingVariantId() => ABTestingVariantId;

    /// <summary>Writes a line of another service (attribution) to the same file.</summary>
    internal void WriteLine(string type, string eventName, IReadOnlyDictionary<string, string>? fields)
    {
        Begin(type);
        _json.WriteString("event", eventName);
        if (fields != null)
        {
            _json.WriteStartObject("fields");
            foreach (var pair in fields)
            {
                _json.WriteString(pair.Key, pair.Value);
            }

            _json.WriteEndObject();
        }

        End();
    }

    /// <summary>Loads the remote configuration and watches its file for changes.</summary>
    internal void StartWatching()
    {
        var folder = _platform.DataDirectory;
        if (folder == null)
        {
            return;
        }

        ReloadRemote(raise: false);
        if (!_platform.Options.WatchRemoteConfig)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            _watcher = new FileSystemWatcher(folder, RemoteConfigFile.FileName)
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            _watcher.Changed += OnFileEvent;
            _watcher.Created += OnFileEvent;
            _watcher.Deleted += OnFileEvent;
            _watcher.Renamed += OnFileEvent;
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            _platform.EngineLog.Warning($"Remote configuration changes are not watched: {e.Message}");
        }
    }

    /// <summary>Main thread, once per frame: applies a change of the file that the watcher saw on its own thread.</summary>
    internal void PollRemote()
    {
        if (!_remoteChanged)
        {
            return;
        }

        _remoteChanged = false;
        ReloadRemote(raise: true);
    }

    /// <summary>Reads the file again now (also what a seen change does).</summary>
    internal void ReloadRemote(bool raise)
    {
        var path = Path.Combine(_platform.DataDirectory!, RemoteConfigFile.FileName);
        Dictionary<string, string>? values;
        string? error = null;
        try
        {
            values = File.Exists(path) ? RemoteConfigFile.Parse(File.ReadAllText(path), out error) : new Dictionary<string, string>(StringComparer.Ordinal);
            if (values == null)
            {
                _platform.EngineLog.Error(error!);
                return;
            }
        }
        catch (IOException e)
        {
            // Caught half-written: the writer's next change event reads it again.
            _platform.EngineLog.Warning($"{RemoteConfigFile.FileName}: could not be read ({e.Message})");
            return;
        }

        if (SameValues(values, _remote))
        {
            return;
        }

        _remote = values;
        if (raise)
        {
            OnRemoteConfigsUpdated?.Invoke();
        }
    }

    public void Dispose()
    {
        if (_watcher != null)
        {
            _watcher.EnableRaisingEvents = false;
            _watcher.Dispose();
            _watcher = null;
        }

        if (ImpressionSource != null)
        {
            ImpressionSource.OnAdRevenuePaidEvent -= RecordImpression;
        }

        Writer.Dispose();
    }

    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        foreach (var pair in a)
        {
            if (!b.TryGetValue(pair.Key, out var other) || other != pair.Value)
            {
                return false;
            }
        }

        return true;
    }

    private void OnFileEvent(object sender, FileSystemEventArgs e) => _remoteChanged = true;

    private void RecordImpression(string adUnit, AdInfo info)
    {
        var type = info.Format switch { AdTypes.Banner => 6, AdTypes.Interstitial => 4, AdTypes.Rewarded => 2, _ => 0 };
        NewAdEvent((int)AdActionsEnum.Shown, type, info.NetworkName, info.Placement);
    }

    private void Begin(string type)
    {
        _buffer.ResetWrittenCount();
        _json.Reset();
        _json.WriteStartObject();
        _json.WriteString("type", type);
    }

    private void BeginProgression(ProgressionStatus status, string progression01, string progression02, string progression03)
    {
        Begin("progression");
        _json.WriteString("status", status switch { ProgressionStatus.Start => "start", ProgressionStatus.Complete => "complete", _ => "fail" });
        _json.WriteStartArray("names");
        _json.WriteStringValue(progression01);
        _json.WriteStringValue(progression02);
        _json.WriteStringValue(progression03);
        _json.WriteEndArray();
    }

    private void End()
    {
        Span<char> stamp = stackalloc char[32];
        _platform.Clock.GetUtcNow().TryFormat(stamp, out var length, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        _json.WriteString("timestamp", stamp[..length]);
        _json.WriteEndObject();
        _json.Flush();
        Writer.Append(_buffer.WrittenSpan);
    }

    private void WriteFields(IReadOnlyDictionary<string, object> fields)
    {
        _json.WriteStartObject("fields");
        foreach (var pair in fields)
        {
            switch (pair.Value)
            {
                case int number:
                    _json.WriteNumber(pair.Key, number);
                    break;
                case long number:
                    _json.WriteNumber(pair.Key, number);
                    break;
                case double number:
                    _json.WriteNumber(pair.Key, number);
                    break;
                default:
                    _json.WriteString(pair.Key, Convert.ToString(pair.Value, CultureInfo.InvariantCulture));
                    break;
            }
        }

        _json.WriteEndObject();
    }
}
