namespace Brask.BraskToolKit.Runtime;

/// <summary>Builds the bus's event names, so that producers and consumers never type them by hand.</summary>
public static class AdEventsNameCreator
{
    // Built once: names are asked for when events are added and handlers registered, and should not allocate each time.
    private static readonly string[] GameLoopNames = Enum.GetNames<GameLoopEnum>();
    private static readonly string[,] AdNames = BuildAdNames();

    /// <summary>"Start", "Win", "Fail" or "Init".</summary>
    public static string GetName(GameLoopEnum gameLoopAction) =>
        (int)gameLoopAction >= 0 && (int)gameLoopAction < GameLoopNames.Length ? GameLoopNames[(int)gameLoopAction] : gameLoopAction.ToString();

    /// <summary>The ad type's name followed by the action's, with nothing between: "RewardedHiden".</summary>
    public static string GetName(AdTypes adType, AdActionsEnum action)
    {
        var type = (int)adType;
        var act = (int)action;
        return type >= 0 && type < AdNames.GetLength(0) && act >= 0 && act < AdNames.GetLength(1)
            ? AdNames[type, act]
            : adType.ToString() + action.ToString();
    }

    private static string[,] BuildAdNames()
    {
        var types = Enum.GetValues<AdTypes>();
        var actions = Enum.GetValues<AdActionsEnum>();
        var names = new string[types.Length, actions.Length];
        foreach (var type in types)
        {
            foreach (var action in actions)
            {
                names[(int)type, (int)action] = type.ToString() + action.ToString();
            }
        }

        return names;
    }
}
