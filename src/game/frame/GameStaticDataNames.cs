namespace Infrastructure;

/// <summary>Scene names the start-up code needs before the level list is at hand.</summary>
public static class GameStaticDataNames
{
    public const string InitScene = "Init";
}
