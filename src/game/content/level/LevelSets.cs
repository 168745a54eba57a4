namespace Content;

/// <summary>
/// The places a level can stand in. Each names the surface its walls and ground are made of when the file does not say,
/// and the kit of dressing laid round the play area (<see cref="SetDressing"/>).
/// </summary>
public static class LevelSets
{
    public const string Farm = "Farm";
    public const string Canyon = "Canyon";
    public const string Snowfield = "Snowfield";
    public const string Village = "Village";
    public const string Fortress = "Fortress";
    public const string Yard = "Yard";

    /// <summary>Every set name a level file may give.</summary>
    public static readonly string[] Names = [Farm, Canyon, Snowfield, Village, Fortress, Yard];

    /// <summary>The surface of walls that do not name one.</summary>
    public static string WallSurface(string set) => set switch
    {
        Canyon => Surfaces.Rock,
        Snowfield => Surfaces.Stone,
        Village => Surfaces.Plaster,
        Fortress => Surfaces.Stone,
        Yard => Surfaces.Metal,
        _ => Surfaces.Wood,
    };

    /// <summary>The surface of the ground.</summary>
    public static string GroundSurface(string set) => set switch
    {
        Canyon => Surfaces.Sand,
        Snowfield => Surfaces.Snow,
        Yard => Surfaces.Sand,
        _ => Surfaces.Grass,
    };
}
