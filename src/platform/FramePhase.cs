namespace Fletch.Platform;

/// <summary>The parts of <see cref="Engine.RunFrame"/>, in the order they run, as an <see cref="IFrameProbe"/> hears of them.</summary>
public enum FramePhase
{
    /// <summary>Clocks and input.</summary>
    Input,

    /// <summary>The frame-start systems (UI dispatch).</summary>
    FrameStart,

    /// <summary>Every fixed step: first-frame hooks, physics-step hooks and tweens, and the fixed-step systems (physics).</summary>
    FixedSteps,

    /// <summary>First-frame hooks, then every Update and LateUpdate.</summary>
    Ticks,

    /// <summary>Routines.</summary>
    Routines,

    /// <summary>Tweens and delayed calls.</summary>
    Tweens,

    /// <summary>Scene loads.</summary>
    Loads,

    /// <summary>End-of-frame destroys.</summary>
    Destroys,

    /// <summary>The store's write of its changes.</summary>
    Store,
}
