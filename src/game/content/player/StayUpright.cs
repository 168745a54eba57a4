using System.Numerics;
using Fletch.Platform.Scene;

namespace Content;

/// <summary>Keeps its object level in the world whatever its parent turns to.</summary>
internal sealed class StayUpright : Component
{
    protected override void Start() => Transform.Rotation = Quaternion.Identity;

    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
