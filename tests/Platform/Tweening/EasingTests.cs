/*
 * Tests the easing curves as plain functions of progress, with no runner involved. Some tests
 * check rules across the whole enum or across In, Out and InOut families, while others compare
 * single points with known numbers. Results that need arithmetic are compared to four decimal
 * places, but the two ends must match exactly.
 */
using Fletch.Platform.Tweening;

namespace Fletch.Tests.Platform.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum itself means a newly added ease is tested without editing this list.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    /// <summary>Each In ease paired with its Out and InOut forms.</summary>
    public static TheoryData<Ease, Ease, Ease> Families() => new()
    {
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
    };

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EndsAreExactAndInputIsClamped(Ease ease)
    {
        // Exact ends are what make a finished tween land bit for bit on its end value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is held at the nearer end, and NaN counts as 0 so that it can't
        // spread into tweened values.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.InBack, 0.5f, -0.08769750f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void KnownValues(Ease ease, float t, float expected)
    {
        // For example, OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75, and InOutQuad at 0.25 is 2 * 0.25 *
        // 0.25 = 0.125.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void OutMirrorsInAndInOutIsSymmetric(Ease ease, Ease outEase, Ease inOutEase)
    {
        // Samples run from 0.05 to about 0.95. For InQuad at 0.05 the value is 0.0025, and OutQuad
        // at 0.95 is 0.9975, which mirrors it.
        for (var t = 0.05f; t < 1f; t += 0.1f)
        {
            Assert.Equal(Easing.Evaluate(ease, t), 1f - Easing.Evaluate(outEase, 1f - t), 4);
            Assert.Equal(1f, Easing.Evaluate(inOutEase, t) + Easing.Evaluate(inOutEase, 1f - t), 4);
        }

        Assert.Equal(0.5f, Easing.Evaluate(inOutEase, 0.5f), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void OvershootingEasesPassTheEnd(Ease ease)
    {
        var peak = 0f;
        // A step of 1/64 is exact in binary, so the loop lands on 1 without drift.
        for (var t = 0f; t <= 1f; t += 1f / 64f)
        {
            peak = MathF.Max(peak, Easing.Evaluate(ease, t));
        }

        // The lower bound proves that the curve rises past 1, and the upper one keeps the
        // overshoot modest.
        Assert.InRange(peak, 1.01f, 1.5f);
    }
}
