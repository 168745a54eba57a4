namespace Fletch.Platform.Tweening;

/// <summary>What a value tween reads and writes. One pooled class serves every kind, so there is a single pool.</summary>
internal enum TweenKind
{
    Float,
    FloatFromTo,
    Vector,
    Color,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    RotateBySelf,
    RotateByWorld,
    PunchPosition,
    PunchScale,
    ShakePosition,
    ShakeScale,
}
