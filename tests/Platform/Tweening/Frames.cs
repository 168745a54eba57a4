using Fletch.Platform.Tweening;

namespace Fletch.Tests.Platform.Tweening;

/// <summary>Drives a runner the way the engine does, in steps that are exact in binary so durations land on whole frames.</summary>
internal static class Frames
{
    public const float Step = 1f / 16f;

    /// <summary>Runs <paramref name="realSeconds"/> of frames; game time advances by <paramref name="timeScale"/> times each real step.</summary>
    public static void Run(TweenRunner runner, float realSeconds, float timeScale = 1f, float step = Step)
    {
        var frames = (int)MathF.Round(realSeconds / step);
        for (var i = 0; i < frames; i++)
        {
            runner.Update(step * timeScale, step);
        }
    }
}
