namespace Infrastructure.Services;

/// <summary>
/// Work a host hands the game to do behind the loading screen of the first scene load: the scene loader shows the loading screen
/// and asks <see cref="TryRun"/> in each frame until it has run, then starts the load. Bound in the engine's container before
/// "Init" loads; the desktop host warms the game's hot paths here (see its <c>LevelWarmUp</c>).
/// </summary>
public interface ILoadingWarmUp
{
    /// <summary>True once the work has run, or when there is none left to do (in this process).</summary>
    bool IsDone { get; }

    /// <summary>
    /// Runs the work to its end once the loading screen shown for it is on screen, and returns true; false (doing nothing) while
    /// it is not drawn yet. A host that draws nothing runs it at the first call, so that such a run has the frames it would
    /// have without it. Leaves nothing behind in this game: no save, no event, no draw on its random numbers.
    /// </summary>
    /// <param name="sceneName">The scene the load is for, which the work may rehearse.</param>
    bool TryRun(string sceneName);
}
