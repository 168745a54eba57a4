using Fletch.Platform.Scene;

namespace Level;

/// <summary>The running level's aim marker; the level hides it when it ends.</summary>
public sealed class LevelAim : Component
{
    // Per thread: a level played on another thread (the warm-up behind the first loading screen) leaves no marker behind here.
    [ThreadStatic]
    private static LevelAim? _instance;

    /// <summary>The marker of the level created last on this thread; a level's marker replaces the previous level's.</summary>
    public static LevelAim? Instance
    {
        get => _instance;
        private set => _instance = value;
    }

    /// <summary>Hides the marker for the rest of the level.</summary>
    public void DisableAim() => SceneObject.SetActive(false);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
