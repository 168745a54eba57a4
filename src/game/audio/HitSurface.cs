namespace Sound;

/// <summary>What an arrow sounds like when it stops in a surface.</summary>
public enum HitSurface
{
    Wood = 0,
    Stone = 1,
}
