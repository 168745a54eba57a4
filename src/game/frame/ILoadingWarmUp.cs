namespace Infrastructure.Services;

/// <summary>
/// Work a host hands the game to do behind a loading screen: the scene loader runs it in the first frame after the loading screen
/// has been drawn, inside that frame, so no frame is added and the level being loaded is unchanged. Bound in the engine's
/// container before "Init" loads; the desktop host warms the game's hot paths here (see its <c>LevelWarmUp</c>).
/// </summary>
public interface ILoadingWarmUp
{
    /// <summary>Runs the work to its end; later calls do nothing. Leaves nothing behind in this game: no save, no event, no draw on its random numbers.</summary>
    void Run();
}
