using Fletch.Platform.Scene;

namespace Brask.BraskToolKit.Runtime;

/// <summary>Part of the toolkit's offer: a component whose first-frame and per-frame steps do nothing, so it costs no tick.</summary>
public sealed class GameLoopEvents : Component
{
}
