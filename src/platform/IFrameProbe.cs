using Fletch.Platform.Scene;

namespace Fletch.Platform;

/// <summary>
/// A diagnostic listener told how many bytes each part of a frame allocated on the main thread (benchmarks, allocation hunts).
/// Set it with <see cref="Engine.FrameProbe"/>; while none is set the engine measures nothing. Calls come on the main thread from
/// inside <see cref="Engine.RunFrame"/>, so a probe must not allocate itself where it should not be counted, nor touch the scene.
/// Figures nest: a hook's bytes are part of its phase's, and a hook that wakes other components counts theirs as well.
/// </summary>
public interface IFrameProbe
{
    /// <summary>One phase of the frame has ended, having allocated <paramref name="bytes"/>.</summary>
    void PhaseEnded(FramePhase phase, long bytes);

    /// <summary>
    /// One component hook (Awake, Start, Update, FixedUpdate, ...) or one system's turn (<see cref="IFrameStartSystem"/>,
    /// <see cref="IFixedStepSystem"/>) has allocated <paramref name="bytes"/> (more than zero; quiet ones are not reported).
    /// <paramref name="source"/> is the component or the system.
    /// </summary>
    void Allocated(FramePhase phase, object source, long bytes);
}
