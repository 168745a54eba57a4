namespace Fletch.Platform.Tweening;

/// <summary>Which clock drives a tween, sequence or delayed call.</summary>
public enum UpdateMode
{
    /// <summary>Game time: advanced in <see cref="TweenRunner.Update"/> by the scaled delta, so it slows, speeds and pauses with the global time scale. The default.</summary>
    Game,
    /// <summary>Real time: advanced in <see cref="TweenRunner.Update"/> by the unscaled delta; keeps running while the game is paused or slowed (pause menus, HUD).</summary>
    Real,
    /// <summary>Physics time: advanced only in <see cref="TweenRunner.FixedUpdate"/>, once per fixed step (for kinematic props that physics must see move).</summary>
    Physics,
}
