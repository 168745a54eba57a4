namespace Fletch.Platform.Animation;

/// <summary>Which clock advances an <see cref="Animator"/>.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slow motion slows the animation and a time scale of 0 freezes it. The default.</summary>
    Normal,

    /// <summary>Real time: ignores the global time scale (menus, the first-person hands when they must not slow down).</summary>
    UnscaledTime,
}
