using System.Numerics;
using Fletch.Platform.Scene;

namespace Fletch.Sandbox;

/// <summary>
/// Where a patroller walking a closed loop of points will be: it goes from point to point in straight legs and turns at
/// each, so carrying its present velocity on past a turn would aim beside the loop.
/// </summary>
internal static class PatrolLoop
{
    /// <summary>
    /// The point <paramref name="distance"/> metres further along <paramref name="points"/> from <paramref name="position"/>,
    /// for a walker moving with <paramref name="velocity"/> (its leg is the one it lies on and heads along).
    /// </summary>
    public static Vector3 Ahead(Transform[] points, Vector3 position, Vector3 velocity, float distance)
    {
        var count = points.Length;
        if (count < 2 || distance <= 0f)
        {
            return position;
        }

        var leg = CurrentLeg(points, position, velocity);
        var at = position;
        // Each lap is at least one leg long; a bounded walk keeps a degenerate loop (points on top of each other) finite.
        for (var step = 0; step < count * 4 && distance > 0f; step++)
        {
            var next = points[(leg + 1) % count].Position;
            next.Y = at.Y;
            var left = Vector3.Distance(at, next);
            if (left >= distance)
            {
                return at + (next - at) * (distance / left);
            }

            distance -= left;
            at = next;
            leg = (leg + 1) % count;
        }

        return at;
    }

    // The leg the walker lies closest to among those heading its way; with no motion to tell, simply the closest.
    private static int CurrentLeg(Transform[] points, Vector3 position, Vector3 velocity)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        var flat = new Vector3(velocity.X, 0f, velocity.Z);
        var moving = flat.LengthSquared() > 0.01f;
        for (var i = 0; i < points.Length; i++)
        {
            var from = points[i].Position;
            var to = points[(i + 1) % points.Length].Position;
            from.Y = to.Y = position.Y;
            var direction = to - from;
            if (moving && Vector3.Dot(direction, flat) <= 0f)
            {
                continue;
            }

            var length = direction.LengthSquared();
            var along = length > 1e-8f ? Math.Clamp(Vector3.Dot(position - from, direction) / length, 0f, 1f) : 0f;
            var distance = Vector3.DistanceSquared(position, from + direction * along);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }

        return best;
    }
}
