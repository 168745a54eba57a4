namespace Level;

/// <summary>
/// How one level ended, taken when its victory or defeat screen came up.
/// </summary>
/// <param name="LevelName">The level scene's name, e.g. "Level 2".</param>
/// <param name="LevelNumber">The player's level counter while the level ran (it only grows once the next level is chosen).</param>
/// <param name="Result">"won" or "lost".</param>
/// <param name="LossType">How a lost level was lost; null for a won one.</param>
/// <param name="ShotsFired">Shots the player released in the level.</param>
/// <param name="GameSeconds">Scaled game time from the level's creation to the screen (slow motion makes it shorter).</param>
/// <param name="RealSeconds">Unscaled time from the level's creation to the screen.</param>
/// <param name="Situations">The kinds of the level's stops in route order (type names such as "HostageOfEnemy"); empty when unknown.</param>
public readonly record struct LevelEndReport(string LevelName, int LevelNumber, string Result, LossType? LossType, int ShotsFired, double GameSeconds, double RealSeconds, string[]? Situations = null);
