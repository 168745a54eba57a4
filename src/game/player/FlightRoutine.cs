using System.Numerics;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;

namespace Weapon;

/// <summary>The straight, game-time flight that thrown and fired things share.</summary>
internal static class FlightRoutine
{
    /// <summary>
    /// Places <paramref name="flier"/> along the line from where it is to <paramref name="target"/> at <paramref name="speed"/> m/s
    /// of game time; ends on the frame it would pass the target, without a last placement there.
    /// </summary>
    public static IEnumerator<Wait> MoveToCo(Component flier, Vector3 target, float speed)
    {
        var start = flier.Transform.Position;
        var duration = Vector3.Distance(start, target) / speed;
        var progress = 0f;
        flier.Transform.Position = start;
        yield return Wait.NextFrame;
        while (true)
        {
            progress = duration > 0f ? progress + flier.Time.DeltaTime / duration : 1f;
            if (progress >= 1f)
            {
                yield break;
            }

            flier.Transform.Position = start + (target - start) * progress;
            yield return Wait.NextFrame;
        }
    }
}
