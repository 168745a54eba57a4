namespace Level.Situations;

/// <summary>
/// What an enemy of <see cref="LastPlayerAttacking"/> does while it waits its turn. The values are stored in levels; 3 was
/// retired and stays unused so the others keep their meaning.
/// </summary>
public enum TypeActivity
{
    Taunt = 0,
    Dancing = 1,
    Pesters = 2,
    LookBack = 4,
    StrangeDance = 5,
    Backflip = 6,
}
