namespace CharacterLevel;

/// <summary>What an enemy does once its situation starts. Values are stored in level data, so they never change.</summary>
public enum TypeActivity
{
    /// <summary>Nothing.</summary>
    None = 0,

    /// <summary>Hops back and forth along its landing points.</summary>
    Jumping = 1,

    /// <summary>Walks to the target and strikes.</summary>
    Attack = 2,

    /// <summary>Taunts on the spot.</summary>
    Teasing = 3,

    /// <summary>Runs to the target and strikes.</summary>
    RunToTarget = 4,

    /// <summary>Dances strangely on the spot.</summary>
    StrangeDance = 5,

    /// <summary>Walks weirdly to the target and strikes.</summary>
    WeirdWalking = 6,

    /// <summary>Backflips on the spot.</summary>
    Backflip = 7,
}
