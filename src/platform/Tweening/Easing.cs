/*
 * Maps linear progress to eased progress with one switch over the ease kinds and keeps no state
 * between calls. Evaluate first settles every input at or beyond the ends, so the formulas see
 * only a t strictly between 0 and 1. The power and bounce curves share private helpers that check
 * nothing themselves and depend on that range. SequenceCore also uses Evaluate to warp a whole
 * timeline, and clamps the result because some curves leave 0..1.
 */
namespace Fletch.Platform.Tweening;

/// <summary>The ease curves behind <see cref="Ease"/>, usable on their own (UI fades, camera blends).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Turns scaled time into an angle: one wave spans 3 units of 10t, or 0.3 of the tween. The
    /// 0.75 offset in OutElastic is then a quarter wave, so near t = 0 the sine is -1 and the curve
    /// starts at 1 - 1 = 0.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// Equals BounceSpan squared, so the first arc reaches 1 exactly at t = 1 / 2.75. Changing
    /// either constant alone breaks the joins between arcs.
    /// </summary>
    private const float BounceScale = 7.5625f;
    private const float BounceSpan = 2.75f;

    /// <summary>
    /// Eased progress for linear progress <paramref name="t"/>. <paramref name="t"/> is clamped to 0..1 and the ends are exact:
    /// 0 gives 0 and 1 gives 1 for every ease, so a finished tween lands exactly on its end value.
    /// Back and Elastic return values outside 0..1 in between. Allocation-free.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
        {
            // Also catches NaN, so a broken duration cannot push NaN into a transform.
            return 0f;
        }

        // The formulas cannot replace this exit: OutExpo only gets to about 0.999 at t = 1, and
        // above 1 InCirc would take the root of a negative number.
        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                return InOutPower(t, 2);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Power(1f - t, 3);
            case Ease.InOutCubic:
                return InOutPower(t, 3);
            case Ease.InQuart:
                return Power(t, 4);
            case Ease.OutQuart:
                return 1f - Power(1f - t, 4);
            case Ease.InOutQuart:
                return InOutPower(t, 4);
            case Ease.InQuint:
                return Power(t, 5);
            case Ease.OutQuint:
                return 1f - Power(1f - t, 5);
            case Ease.InOutQuint:
                return InOutPower(t, 5);
            case Ease.InExpo:
                return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo:
                return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? MathF.Pow(2f, 20f * t - 10f) * 0.5f
                    : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc:
                return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                    : (MathF.Sqrt(1f - Power(-2f * t + 2f, 2)) + 1f) * 0.5f;
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                var u = t - 1f;
                // InBack mirrored, with u running from -1 to 0. The curve passes 1, peaks near 1.1
                // at t of about 0.58, then settles back.
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                if (t < 0.5f)
                {
                    var u = 2f * t;
                    return u * u * ((BackOvershootInOut + 1f) * u - BackOvershootInOut) * 0.5f;
                }

                // v runs from -1 to 0. At -1 the result is (-1 + 2) * 0.5 = 0.5, which is where
                // the first half ends.
                var v = 2f * t - 2f;
                return (v * v * ((BackOvershootInOut + 1f) * v + BackOvershootInOut) + 2f) * 0.5f;
            }
            case Ease.InElastic:
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) * 0.5f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) * 0.5f + 1f;
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f
                    ? (1f - OutBounce(1f - 2f * t)) * 0.5f
                    : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            // A value without a case moves linearly instead of throwing.
            default:
                return t;
        }
    }

    /// <summary>
    /// Multiplies in a loop, so exponent must be at least 1; 0 would return value itself, not 1.
    /// </summary>
    private static float Power(float value, int exponent)
    {
        var result = value;
        for (var i = 1; i < exponent; i++)
        {
            result *= value;
        }

        return result;
    }

    /// <summary>
    /// The factor 2^(exponent - 1) makes both halves meet at 0.5: for a cube, 4 * 0.125 = 0.5.
    /// Power's lower limit means exponent must be at least 2 here.
    /// </summary>
    private static float InOutPower(float t, int exponent) =>
        t < 0.5f
            ? Power(2f, exponent - 1) * Power(t, exponent)
            : 1f - Power(-2f * t + 2f, exponent) * 0.5f;

    private static float OutBounce(float t)
    {
        if (t < 1f / BounceSpan)
        {
            return BounceScale * t * t;
        }

        if (t < 2f / BounceSpan)
        {
            // Centres t on this arc so the parabola dips to 0.75 there and returns to 1 at both
            // edges. For t = 0.5 the shifted value is about -0.045, giving about 0.766. The later
            // arcs work alike with shallower dips.
            t -= 1.5f / BounceSpan;
            return BounceScale * t * t + 0.75f;
        }

        if (t < 2.5f / BounceSpan)
        {
            t -= 2.25f / BounceSpan;
            return BounceScale * t * t + 0.9375f;
        }

        t -= 2.625f / BounceSpan;
        return BounceScale * t * t + 0.984375f;
    }
}
