using System.Numerics;
using Fletch.Platform.Scene;

namespace Content;

/// <summary>Turns a thrown thing's model as it flies, in game time; the flier's own facing stays on its target.</summary>
internal sealed class Tumble : Component
{
    private Quaternion _made = Quaternion.Identity;

    public Vector3 DegreesPerSecond { get; init; }

    protected override void Awake() => _made = Transform.LocalRotation;

    // A thrown thing is pooled: each throw starts from the pose it was made with, as a new one would.
    protected override void OnEnable() => Transform.LocalRotation = _made;

    protected override void Update()
    {
        var step = DegreesPerSecond * Time.DeltaTime * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromYawPitchRoll(step.Y, step.X, step.Z));
    }
}
