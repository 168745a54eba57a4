using Fletch.Platform;

namespace Level;

/// <summary>
/// Where one engine's levels report how they ended: the report writer of automated runs listens here, and tests. One per engine,
/// bound in its container on first use (<see cref="For"/>), so games side by side in one process (tests) never hear each other's
/// levels. Handlers outlive every level and are removed by whoever added them.
/// </summary>
public sealed class LevelEndReports
{
    /// <summary>Raised once per level, when its victory or defeat screen is shown, with how it went.</summary>
    public event Action<LevelEndReport>? LevelEnded;

    /// <summary>The engine's reports, made and bound in its container the first time they are asked for.</summary>
    public static LevelEndReports For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var existing = engine.Container.TryResolve<LevelEndReports>();
        if (existing != null)
        {
            return existing;
        }

        var reports = new LevelEndReports();
        engine.Container.BindInstance(reports);
        return reports;
    }

    internal void Report(LevelEndReport report) => LevelEnded?.Invoke(report);
}
