using System.Numerics;
using Fletch.Platform.Scene;
using Fletch.Platform.Splines;

namespace Level;

/// <summary>
/// A travel path laid out in a level: control points in the object's local space, so a path moves with whatever it is
/// placed under. The world-space curve is rebuilt only when the object or its points moved.
/// </summary>
public sealed class SplinePathComponent : Component
{
    private Vector3[] _localPoints = Array.Empty<Vector3>();
    private Vector3[] _worldPoints = Array.Empty<Vector3>();
    private readonly SplinePath _path = new();
    private Matrix4x4 _builtFrom;
    private bool _dirty = true;

    public Vector3[] LocalPoints
    {
        get => _localPoints;
        set
        {
            _localPoints = value ?? Array.Empty<Vector3>();
            _worldPoints = new Vector3[_localPoints.Length];
            _dirty = true;
        }
    }

    public SplineKind Kind { get; set; } = SplineKind.CatmullRom;

    /// <summary>The curve in world space; needs at least two points.</summary>
    public SplinePath Path
    {
        get
        {
            var world = Transform.LocalToWorldMatrix;
            if (_dirty || world != _builtFrom)
            {
                for (var i = 0; i < _localPoints.Length; i++)
                {
                    _worldPoints[i] = Vector3.Transform(_localPoints[i], world);
                }

                _path.Kind = Kind;
                _path.SetPoints(_worldPoints.AsSpan());
                _builtFrom = world;
                _dirty = false;
            }

            return _path;
        }
    }

    /// <summary>Length of the whole path in world units.</summary>
    public float CalculateLength() => Path.Length;

    // Built while the level loads: the first leg along it starts on the frame a stop is cleared, which must not allocate.
    protected override void Start() => _ = Path;

    /// <summary>World position at <paramref name="fraction"/> of the length, 0 the start and 1 the end.</summary>
    public Vector3 EvaluatePosition(float fraction) => Path.GetPosition(fraction);
}
