using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;

namespace Fletch.Platform.Particles;

/// <summary>
/// A ribbon behind a moving object (an arrow in flight): world positions recorded in the late-update phase while
/// <see cref="Emitting"/>, each kept for <see cref="Lifetime"/> seconds. A position becomes a fixed point once it is
/// <see cref="MinVertexDistance"/> from the last fixed one; until then the newest point (the head) follows the object, so the
/// ribbon always reaches it without piling up points while it moves slowly. The window draws a camera-facing strip through the points from newest (u = 0) to oldest (u = 1), with width
/// and colour from <see cref="EvaluateWidth"/> and <see cref="EvaluateColor"/> at each point's fraction of the length.
/// <para>
/// Points live in a fixed ring of <see cref="MaxPoints"/>; when it is full the oldest is dropped. Nothing is allocated per
/// frame. Disabling the component (or deactivating its object) clears the points, so a pooled arrow never draws a streak
/// from where it last flew.
/// </para>
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private TrailPoint[] _ring = new TrailPoint[64];
    private int _oldest;
    private int _count;
    private double _clock;
    private bool _headLive;
    private Bounds _bounds = Bounds.Empty;

    /// <summary>A trail with the defaults: half a second, 10 cm wide tapering to nothing, fading out.</summary>
    public TrailRenderer()
    {
        CastShadow = false;
    }

    /// <inheritdoc />
    public override RendererKind Kind => RendererKind.Trail;

    /// <summary>Seconds each point is kept (0.5 by default).</summary>
    public float Lifetime { get; set; } = 0.5f;

    /// <summary>Width at the object, world units.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the far end.</summary>
    public float EndWidth { get; set; }

    /// <summary>Colour at the object.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the far end (transparent white by default).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Distance the object must travel from the last point before a new one is added (0.1 by default).</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are recorded; existing ones still expire while false.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Runs the trail's clock in real time, ignoring the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Capacity of the point ring (64 by default, at least 2). Changing it clears the trail.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 2.</exception>
    public int MaxPoints
    {
        get => _ring.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            if (value != _ring.Length)
            {
                _ring = new TrailPoint[value];
                Clear();
            }
        }
    }

    /// <summary>Number of points kept.</summary>
    public int PointCount => _count;

    /// <summary>The trail's clock, seconds: what the points' times are measured on.</summary>
    public double Clock => _clock;

    /// <summary>Total length through the points, world units.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < _count; i++)
            {
                length += Vector3.Distance(GetPoint(i - 1).Position, GetPoint(i).Position);
            }

            return length;
        }
    }

    /// <summary>Around every point, widened by the larger width, world space.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (_bounds.IsEmpty)
            {
                var position = Transform.Position;
                return new Bounds(position, position);
            }

            return _bounds;
        }
    }

    /// <summary>Point <paramref name="index"/>, 0 being the newest (at the object) and <see cref="PointCount"/> − 1 the oldest.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside 0 … PointCount − 1.</exception>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {_count} points.");
        }

        return _ring[(_oldest + _count - 1 - index) % _ring.Length];
    }

    /// <summary>Width at fraction <paramref name="u"/> of the length: 0 at the object, 1 at the far end.</summary>
    public float EvaluateWidth(float u) => MathUtil.Lerp(StartWidth, EndWidth, u);

    /// <summary>Colour at fraction <paramref name="u"/> of the length: 0 at the object, 1 at the far end.</summary>
    public Color EvaluateColor(float u) => Color.Lerp(StartColor, EndColor, u);

    /// <summary>Forgets every point.</summary>
    public void Clear()
    {
        _oldest = 0;
        _count = 0;
        _headLive = false;
        _bounds = Bounds.Empty;
    }

    /// <summary>
    /// Advances the trail's clock by <paramref name="seconds"/>: expires old points, then records the object's position when
    /// emitting. Frames call this on their own.
    /// </summary>
    public void Step(float seconds)
    {
        _clock += MathF.Max(seconds, 0f);
        var lifetime = MathF.Max(Lifetime, 0f);
        while (_count > 0 && _clock - _ring[_oldest].Time > lifetime)
        {
            _oldest = (_oldest + 1) % _ring.Length;
            _count--;
        }

        if (Emitting && IsAttached)
        {
            Record(Transform.Position);
        }

        UpdateBounds();
    }

    /// <inheritdoc />
    protected internal override void LateUpdate() => Step(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }

    private void Record(Vector3 position)
    {
        if (_count == 0)
        {
            Push(position);
            _headLive = false;
            return;
        }

        if (_headLive && _count < 2)
        {
            // Everything behind the head expired: the head is all that is left, so it stays put as a fixed point.
            _headLive = false;
        }

        var newest = (_oldest + _count - 1) % _ring.Length;
        var lastFixed = _headLive ? GetPoint(1).Position : _ring[newest].Position;
        if (Vector3.Distance(lastFixed, position) >= MinVertexDistance)
        {
            if (_headLive)
            {
                _ring[newest] = new TrailPoint(position, _clock);
                _headLive = false;
            }
            else
            {
                Push(position);
            }
        }
        else if (_headLive)
        {
            _ring[newest] = new TrailPoint(position, _clock);
        }
        else if (Vector3.DistanceSquared(_ring[newest].Position, position) > 1e-12f)
        {
            Push(position);
            _headLive = true;
        }
    }

    private void Push(Vector3 position)
    {
        if (_count == _ring.Length)
        {
            _oldest = (_oldest + 1) % _ring.Length;
            _count--;
        }

        _ring[(_oldest + _count) % _ring.Length] = new TrailPoint(position, _clock);
        _count++;
    }

    private void UpdateBounds()
    {
        var bounds = Bounds.Empty;
        for (var i = 0; i < _count; i++)
        {
            bounds = bounds.Encapsulate(_ring[(_oldest + i) % _ring.Length].Position);
        }

        _bounds = bounds.Expand(MathF.Max(StartWidth, EndWidth) * 0.5f);
    }
}
