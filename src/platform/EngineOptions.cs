using Fletch.Platform.Input;
using Fletch.Platform.Logging;

namespace Fletch.Platform;

/// <summary>How to build an <see cref="Engine"/>.</summary>
public sealed class EngineOptions
{
    /// <summary>The log to use; a silent one when null.</summary>
    public Log? Log { get; init; }

    /// <summary>Folder of the key-value store file; no store is opened when null.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where input comes from (a scripted source in tests, the window's backend on the desktop).</summary>
    public IInputSource? InputSource { get; init; }

    /// <summary>Seed of the engine's <see cref="Engine.Random"/>; a different one each run when null.</summary>
    public int? RandomSeed { get; init; }
}
