using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;

namespace Content;

/// <summary>Keeps the two string segments running from the bow's tips to its nock point, wherever the nock is pulled.</summary>
public sealed class BowString : Component
{
    private Vector3 _lastNock = new(float.NaN);

    public required Transform Nock { get; init; }

    public required Transform Upper { get; init; }

    public required Transform Lower { get; init; }

    public Vector3 TopTip { get; init; }

    public Vector3 BottomTip { get; init; }

    /// <summary>Re-aims both segments at the nock's current local position.</summary>
    public void Refresh()
    {
        var nock = Nock.LocalPosition;
        Place(Upper, TopTip, nock);
        Place(Lower, BottomTip, nock);
        _lastNock = nock;
    }

    protected override void LateUpdate()
    {
        if (Nock.LocalPosition != _lastNock)
        {
            Refresh();
        }
    }

    private static void Place(Transform segment, Vector3 from, Vector3 to)
    {
        var delta = to - from;
        var length = delta.Length();
        segment.LocalPosition = (from + to) * 0.5f;
        // The segment mesh is a unit-long box along Y.
        segment.LocalRotation = Rotation.FromToRotation(Vector3.UnitY, length > 1e-5f ? delta / length : Vector3.UnitY);
        segment.LocalScale = new Vector3(1f, MathF.Max(length, 1e-4f), 1f);
    }
}
