using System.Diagnostics.CodeAnalysis;

namespace Data;

/// <summary>The persisted progress record: everything the game stores about the player, under the key "Progress".</summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "The public field is the member of the saved progress JSON; a property would change what the serialiser writes and reads.")]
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
