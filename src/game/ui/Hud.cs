using Fletch.Platform.Scene;

namespace UI;

/// <summary>The persistent heads-up display: level, gems, boost button, and the loading screen.</summary>
public sealed class Hud : Component
{
    public LoadingScreen LoadingScreen { get; set; } = null!;
}
