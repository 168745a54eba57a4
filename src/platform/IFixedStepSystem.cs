namespace Fletch.Platform;

/// <summary>
/// An engine-level system advanced in every fixed step, after the components' physics-step hooks and the physics-step tweens
/// (the physics world is one). Systems run in the order they were added.
/// </summary>
public interface IFixedStepSystem
{
    /// <summary>Advances the system by one fixed step of <paramref name="fixedDeltaTime"/> game seconds.</summary>
    void FixedStep(float fixedDeltaTime);
}
