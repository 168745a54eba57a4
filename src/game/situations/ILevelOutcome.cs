namespace Level.Situations;

/// <summary>
/// Where the sequencer reports a lost level; implemented by the level controller, which forwards to its static
/// <c>GameOverInvoke</c>.
/// </summary>
public interface ILevelOutcome
{
    /// <summary>Ends the level as lost for <paramref name="lossType"/>; called on the main thread inside an event handler.</summary>
    void GameOverInvoke(LossType lossType);
}
