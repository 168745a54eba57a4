namespace Data;

/// <summary>The persisted progress record: everything the game stores about the player, under the key "Progress".</summary>
public sealed class PlayerProgress
{
    public GameData GameData;

    public PlayerProgress(string initialLevel)
    {
        GameData = new GameData(initialLevel);
    }

    private PlayerProgress()
        : this(GameData.FirstLevel)
    {
    }
}
