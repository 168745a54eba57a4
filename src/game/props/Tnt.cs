using Fletch.Platform.Scene;

namespace Level;

/// <summary>An explosive prop. Every explosion raises <see cref="ExplosiveHasBeenActivated"/>, which slow motion listens to.</summary>
public class Tnt : Component
{
    /// <summary>Raised by every explosion, process-wide.</summary>
    public static event Action? ExplosiveHasBeenActivated;

    /// <summary>Tells every listener that an explosive went off.</summary>
    protected static void RaiseExplosiveHasBeenActivated() => ExplosiveHasBeenActivated?.Invoke();
}
