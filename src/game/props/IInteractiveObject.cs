using Player;

namespace Level;

/// <summary>A prop an arrow sets off on contact: breakable objects, boxes and explosives.</summary>
public interface IInteractiveObject
{
    /// <summary>True until the prop has been set off.</summary>
    bool IsActive { get; set; }

    /// <summary>Sets the prop off.</summary>
    void Activate();

    /// <summary>Tells the prop which arrow hit it (before <see cref="Activate"/>).</summary>
    void SetArrow(Arrow arrow);
}
