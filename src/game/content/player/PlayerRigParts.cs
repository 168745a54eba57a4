using Fletch.Platform.Scene;
using InputPlayer;
using Player;
using Weapon;

namespace Content;

/// <summary>The pieces of a built player rig that a level (or a test) talks to.</summary>
public sealed class PlayerRigParts
{
    public required SceneObject Root { get; init; }

    public required PlayerShooting Shooting { get; init; }

    public required CameraController CameraController { get; init; }

    public required HandMovement HandMovement { get; init; }

    public required WeaponView WeaponView { get; init; }

    public required HandsView HandsView { get; init; }

    /// <summary>Crosshair, draw gauge, hit marker and slow-motion look.</summary>
    public required AimOverlay AimOverlay { get; init; }

    /// <summary>Particles, flashes and the view's kick when an arrow meets something.</summary>
    public required HitFeedback HitFeedback { get; init; }

    public required PollArrows Pool { get; init; }

    /// <summary>Where nocked arrows sit; it moves back with the draw.</summary>
    public required Transform ArrowPosition { get; init; }

    /// <summary>The aim marker the flight targets follow.</summary>
    public required Transform AimMarker { get; init; }

    /// <summary>The player's death trigger, moving with the view.</summary>
    public required PlayerDie PlayerDie { get; init; }
}
