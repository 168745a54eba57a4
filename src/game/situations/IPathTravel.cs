namespace Level.Situations;

/// <summary>
/// The calls the sequencer makes into the level's path travel; implemented by <c>PathsController</c>, which moves the
/// player from stop to stop.
/// </summary>
public interface IPathTravel
{
    /// <summary>Raised when the player reaches the end of a path, and only while the level is not over.</summary>
    event Action<IPathTravel>? ArrivedToNextSituation;

    /// <summary>
    /// Starts the travel along the next path towards <paramref name="situation"/>, calling its <see cref="Situation.EarlyStart"/>
    /// every frame on the way; ignored while a path is being travelled or after the last one.
    /// </summary>
    void MoveToNextPosition(Situation situation);
}
