namespace Infrastructure.Services;

/// <summary>
/// A level to open instead of the stored one, once, for runs that start somewhere on purpose (automation, the command line's
/// level). Bound in the engine's container before "Init" loads; start-up hands it to the <see cref="PersistentProgress"/>, and
/// the first load of the progress opens that level (keeping it in the progress) and clears it. One per engine, so games side by
/// side in one process (tests) never pick up each other's.
/// </summary>
public sealed class StartLevelOnce
{
    public StartLevelOnce(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Level = level;
    }

    /// <summary>The level still to open; null once taken.</summary>
    public string? Level { get; private set; }

    /// <summary>The level to open, and clears it: the next call gives null.</summary>
    public string? Take()
    {
        var level = Level;
        Level = null;
        return level;
    }
}
