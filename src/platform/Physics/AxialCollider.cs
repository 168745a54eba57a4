namespace Fletch.Platform.Physics;

/// <summary>
/// A round collider along one local axis (capsule, cylinder): a radius across the axis and a height along it. The radius is
/// scaled by the larger of the two cross axes of the object's world scale, the height by the long axis.
/// </summary>
public abstract class AxialCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Axis _direction = Axis.Y;

    private protected AxialCollider()
    {
    }

    /// <summary>Radius before scale, metres; 0.5 by default.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = Positive(value, nameof(value));
            ShapeChanged();
        }
    }

    /// <summary>Length along the axis before scale, metres; 2 by default (see the concrete collider for what it spans).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = Positive(value, nameof(value));
            ShapeChanged();
        }
    }

    /// <summary>The local axis the shape lies along; Y by default.</summary>
    public Axis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }
}
