using Fletch.Platform.Scene;
using Level.Situations;

namespace Level;

/// <summary>
/// Runs one level scene. Its process-wide members report a lost level to whatever is running: path travel reads
/// <see cref="IsGameOver"/>, failed situations and the player's death call <see cref="GameOverInvoke"/>.
/// </summary>
public sealed class LevelController : Component, ILevelOutcome
{
    /// <summary>Raised once per loss, with how the level was lost.</summary>
    public static event Action<LossType>? GameOver;

    /// <summary>False from the creation of each level controller; true from the moment the level is lost.</summary>
    public static bool IsGameOver { get; private set; }

    /// <summary>Marks the running level lost and raises <see cref="GameOver"/>.</summary>
    public static void GameOverInvoke(LossType lossType)
    {
        IsGameOver = true;
        GameOver?.Invoke(lossType);
    }

    void ILevelOutcome.GameOverInvoke(LossType lossType) => GameOverInvoke(lossType);

    protected override void Awake() => IsGameOver = false;
}
