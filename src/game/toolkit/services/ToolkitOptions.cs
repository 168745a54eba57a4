using Fletch.Platform.Addresses;
using Fletch.Platform.Logging;

namespace Brask.BraskToolKit.Runtime.Local;

/// <summary>How the host sets up the toolkit's local services for one game.</summary>
public sealed class ToolkitOptions
{
    /// <summary>Use the toolkit's stand-in ads (no ad shown, rewards paid at once) whatever the settings say.</summary>
    public bool NoAds { get; init; }

    /// <summary>Where the toolkit's own log lines go; null discards them (the shipped configuration).</summary>
    public Log? ToolkitLog { get; init; }

    /// <summary>Folder of analytics.jsonl and remote-config.json; null: the folder of the engine's store, or none (nothing written).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The toolkit's wall clock; null: the launch time advanced by the engine's real-time clock.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Opens the privacy-policy address; null: addresses are refused with a log line.</summary>
    public IAddressOpener? AddressOpener { get; init; }

    /// <summary>Environment variables the key and IV of the settings can be overridden from; null: the process environment.</summary>
    public Func<string, string?>? Environment { get; init; }

    /// <summary>Watch remote-config.json for changes while the game runs (it is always read at start).</summary>
    public bool WatchRemoteConfig { get; init; } = true;

    /// <summary>Seconds an ad takes to load, and the ad service to start.</summary>
    public float AdLoadSeconds { get; init; } = 1.5f;
}
