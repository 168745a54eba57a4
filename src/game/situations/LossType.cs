namespace Level;

/// <summary>How a level was lost; the defeat screen picks its text from it.</summary>
public enum LossType
{
    PlayerDied = 0,
    ResidentDied = 1,
}
