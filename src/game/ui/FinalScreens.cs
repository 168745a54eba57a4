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

    // The screens are first shown on a play frame (a level's end): every part of them that starts hidden wakes here instead,
    // at start-up, so its set-up (listeners, texts) is made behind the loading screen.
    protected override void Start() => WakeHidden(Transform);

    private static void WakeHidden(Transform node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var hidden = !child.SceneObject.ActiveSelf;
            if (hidden)
            {
                child.SceneObject.SetActive(true);
            }

            WakeHidden(child);
            if (hidden)
            {
                child.SceneObject.SetActive(false);
            }
        }
    }
}
