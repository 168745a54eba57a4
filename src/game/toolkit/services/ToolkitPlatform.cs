using Fletch.Platform;
using Fletch.Platform.Addresses;
using Fletch.Platform.Logging;
using Fletch.Platform.Resources;
using Fletch.Platform.Storage;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>
/// Everything the toolkit reaches below itself for one game: the local ad, analytics and attribution services, the clock,
/// the store, resources, the address opener, and the toolkit's process-wide objects (bus, toolkit, cached settings). A host
/// installs one per engine; the toolkit's static doors find the one of the engine whose frame is running, so games running
/// side by side in one process (tests) stay apart.
/// </summary>
public sealed class ToolkitPlatform : IDisposable
{
    [ThreadStatic]
    private static ToolkitPlatform? _ambient;

    [ThreadStatic]
    private static ToolkitPlatform? _detached;

    private readonly Dictionary<string, int> _memoryInts = new(StringComparer.Ordinal);
    private EventsObserver? _observer;
    private BraskToolKit? _toolkit;

    private ToolkitPlatform(Engine? engine, ToolkitOptions options)
    {
        Engine = engine;
        Options = options;
        ToolkitLog = options.ToolkitLog;
        EngineLog = engine?.Log ?? Log.Silent();
        Clock = options.Clock ?? (engine != null ? new EngineClock(engine.Time, engine.Time.Clock.GetUtcNow()) : TimeProvider.System);
        Store = engine?.Store;
        Resources = engine?.Resources ?? new ResourceRegistry(EngineLog);
        DataDirectory = options.DataDirectory ?? (Store != null ? Path.GetDirectoryName(Store.FilePath) : null);
        AddressOpener = options.AddressOpener;
        Environment = options.Environment ?? System.Environment.GetEnvironmentVariable;
        Analytics = new LocalAnalyticsService(this);
        Attribution = new LocalAttributionService(Analytics);
    }

    /// <summary>
    /// The platform of the engine whose frame runs on this thread; outside frames, the one installed last on this thread
    /// (until it is disposed). Null when the running game has none.
    /// </summary>
    public static ToolkitPlatform? Current
    {
        get
        {
            var running = Fletch.Platform.Engine.Running;
            if (running != null)
            {
                return running.Container.TryResolve<ToolkitPlatform>();
            }

            return _ambient is { IsDisposed: false } ambient ? ambient : null;
        }
    }

    /// <summary><see cref="Current"/>, or a platform of this thread with no game behind it (no ads, nothing written).</summary>
    public static ToolkitPlatform CurrentOrDetached => Current ?? (_detached ??= new ToolkitPlatform(null, new ToolkitOptions()));

    /// <summary>The game, or null for a detached platform.</summary>
    public Engine? Engine { get; }

    public ToolkitOptions Options { get; }

    /// <summary>Where the toolkit's log lines go; null discards them.</summary>
    public Log? ToolkitLog { get; }

    /// <summary>The engine log, for the few development messages the toolkit writes there.</summary>
    public Log EngineLog { get; }

    public TimeProvider Clock { get; }

    public KeyValueStore? Store { get; }

    public ResourceRegistry Resources { get; }

    public string? DataDirectory { get; }

    public IAddressOpener? AddressOpener { get; }

    public Func<string, string?> Environment { get; }

    /// <summary>The house-ad service; null for a detached platform.</summary>
    public HouseAdService? Ads { get; private set; }

    public LocalAnalyticsService Analytics { get; }

    public LocalAttributionService Attribution { get; }

    /// <summary>The key of the key-list cipher, from the settings (or the environment) once they have loaded.</summary>
    public string EncryptionKey { get; set; } = string.Empty;

    /// <summary>The IV of the key-list cipher.</summary>
    public string EncryptionIv { get; set; } = string.Empty;

    /// <summary>The settings record while it is cached.</summary>
    public SDKSettings? CachedSettings { get; set; }

    /// <summary>
    /// The key list, decrypted once (at start-up) and kept for the platform's life: the banner is shown and hidden on play frames,
    /// and a decrypt each time would allocate there. Holds secrets: never logged or written anywhere.
    /// </summary>
    internal IReadOnlyDictionary<string, string>? DecryptedKeys { get; set; }

    public bool IsDisposed { get; private set; }

    internal EventsObserver Observer => _observer ??= new EventsObserver();

    internal BraskToolKit? Toolkit
    {
        get => _toolkit;
        set => _toolkit = value;
    }

    /// <summary>
    /// Installs the local services for <paramref name="engine"/>: binds the platform in its process-wide container and puts the
    /// house-ad service in its persistent scene. Call before the start-up scene loads.
    /// </summary>
    public static ToolkitPlatform Install(Engine engine, ToolkitOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var platform = new ToolkitPlatform(engine, options ?? new ToolkitOptions());
        engine.Container.BindInstance(platform);
        var holder = engine.Scenes.PersistentScene.CreateObject("Toolkit Services");
        platform.Ads = holder.AddComponent(new HouseAdService(platform));
        platform.Analytics.StartWatching();
        _ambient = platform;
        return platform;
    }

    /// <summary>An integer of the store ("playedTime", "AcceptedConcent"); kept in memory when the game has no store.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Store != null ? Store.GetInt(key, defaultValue) : _memoryInts.GetValueOrDefault(key, defaultValue);

    /// <summary>Stores an integer; written to disk by the end of the frame when the game has a store.</summary>
    public void SetInt(string key, int value)
    {
        if (Store != null)
        {
            Store.SetInt(key, value);
        }
        else
        {
            _memoryInts[key] = value;
        }
    }

    /// <summary>Waits until every analytics line handed over so far is on disk.</summary>
    public void Flush() => Analytics.Writer.Flush();

    /// <summary>Writes out what is pending and stops the services' background work.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        Analytics.Dispose();
        if (_ambient == this)
        {
            _ambient = null;
        }
    }
}
