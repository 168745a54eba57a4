using Fletch.Platform.Scene;

namespace Level;

/// <summary>The running level's aim marker; the level hides it when it ends.</summary>
public sealed class LevelAim : Component
{
    /// <summary>The marker of the level created last; a level's marker replaces the previous level's.</summary>
    public static LevelAim? Instance { get; private set; }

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
