using Brask.BraskToolKit.Runtime.Local;

namespace Brask.BraskToolKit.Runtime;

/// <summary>
/// The toolkit's log sink. It discards everything unless the game was started with the toolkit's log forwarded
/// (--toolkit-log), when the lines go to the game log prefixed with "[Toolkit]".
/// </summary>
public static class BraskGamesLoger
{
    /// <summary>Whether the toolkit's log is on: build a message only then, since the toolkit talks on frames that must not allocate.</summary>
    public static bool Enabled => ToolkitPlatform.Current?.ToolkitLog != null;

    public static void DebugLog(string message) => ToolkitPlatform.Current?.ToolkitLog?.Info("[Toolkit] " + message);

    public static void DebugError(string message) => ToolkitPlatform.Current?.ToolkitLog?.Error("[Toolkit] " + message);
}
