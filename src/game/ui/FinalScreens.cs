using Fletch.Platform.Scene;

namespace UI;

/// <summary>Holds the victory and defeat screens, which live for the whole process.</summary>
public sealed class FinalScreens : Component
{
    private WinScreen _winScreen = null!;
    private FailScreen _failScreen = null!;

    public WinScreen WinScreen => _winScreen;

    public FailScreen FailScreen => _failScreen;

    internal void Setup(WinScreen winScreen, FailScreen failScreen)
    {
        _winScreen = winScreen;
        _failScreen = failScreen;
    }
}
