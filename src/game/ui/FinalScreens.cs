using Fletch.Platform.Scene;

namespace UI;

/// <summary>Holds the victory and defeat screens, which live for the whole process.</summary>
public sealed class FinalScreens : Component
{
    private readonly WinScreen _winScreen;
    private readonly FailScreen _failScreen;

    public WinScreen WinScreen => _winScreen;

    public FailScreen FailScreen => _failScreen;

    internal FinalScreens(WinScreen winScreen, FailScreen failScreen)
    {
        _winScreen = winScreen;
        _failScreen = failScreen;
    }
}
