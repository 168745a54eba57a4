using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;

namespace Content;

/// <summary>
/// The crossbow's string as two lengths from the nock point (this object, which the cocking animation moves) to the arms'
/// tips, fixed in the crossbow's space: a straight bar moved back stood out past the arms when cocked.
/// </summary>
internal sealed class StringSpan : Component
{
    private readonly Transform _left;
    private readonly Transform _right;
    private readonly Vector3 _leftTip;
    private readonly Vector3 _rightTip;
    private Vector3 _placedFor = new(float.NaN);

    public StringSpan(Transform left, Transform right, Vector3 leftTip, Vector3 rightTip)
    {
        _left = left;
        _right = right;
        _leftTip = leftTip;
        _rightTip = rightTip;
    }

    protected override void Start() => Place();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var nock = Transform.LocalPosition;
        if (nock == _placedFor)
        {
            return;
        }

        _placedFor = nock;
        Span(_left, _leftTip - nock);
        Span(_right, _rightTip - nock);
    }

    // The length's mesh is one metre along X, centred: stretch it over the way from the nock to the tip.
    private static void Span(Transform length, Vector3 toTip)
    {
        var distance = toTip.Length();
        length.LocalPosition = toTip * 0.5f;
        length.LocalRotation = distance > 1e-5f ? Rotation.FromToRotation(Vector3.UnitX, toTip / distance) : Quaternion.Identity;
        length.LocalScale = new Vector3(System.Math.Max(distance, 1e-4f), 1f, 1f);
    }
}
