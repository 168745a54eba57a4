using System.Numerics;

namespace Content;

// The checks that need the whole level read: where each path begins and ends against its stops, and the sizes that keep a
// level playable. A level that breaks them loads today and then soft-locks (a path that jumps, a spline that cannot be
// walked) or crawls (thousands of enemies), so they are refused with the file, the place and the problem.
internal sealed partial class LevelReader
{
    /// <summary>How far a path's end may lie from its stop's player position, in metres.</summary>
    internal const float PathEndTolerance = 0.05f;

    /// <summary>Two points of a path closer than this are the same point, in metres.</summary>
    internal const float SamePointDistance = 0.01f;

    internal const int MaxSituations = 20;
    internal const int MaxCharactersPerStop = 12;
    internal const int MaxPathPoints = 64;
    internal const int MaxCharacterPoints = 32;
    internal const int MaxBoxes = 500;
    // Every prop readies its pieces when the level loads: past a few hundred the load and the physics tables outgrow a level.
    internal const int MaxProps = 200;

    private void CheckRouteAndLimits(LevelData level)
    {
        Limit("$.situations", level.Situations.Length, MaxSituations, "situations");
        for (var s = 0; s < level.Situations.Length; s++)
        {
            var situation = level.Situations[s];
            var at = $"$.situations[{s}]";
            Limit(at + ".characters", situation.Characters.Length, MaxCharactersPerStop, "characters");
            if (situation.Fire is { } fire)
            {
                Limit(at + ".patrol", fire.Patrol.Length, MaxCharacterPoints, "points");
            }

            for (var c = 0; c < situation.Characters.Length; c++)
            {
                Limit($"{at}.characters[{c}].jumpPoints", situation.Characters[c].JumpPoints?.Length ?? 0, MaxCharacterPoints, "points");
            }
        }

        Limit("$.geometry", level.Geometry.Length, MaxBoxes, "boxes");
        Limit("$.decoration", level.Decoration.Length, MaxBoxes, "shapes");
        Limit("$.props", level.Props.Length, MaxProps, "props");
        for (var p = 0; p < level.Props.Length; p++)
        {
            if (level.Props[p].Kind == PropMovingPlatform)
            {
                Limit($"$.props[{p}].waypoints", level.Props[p].Points?.Length ?? 0, MaxPathPoints, "points");
            }
        }
        for (var p = 0; p < level.Paths.Length; p++)
        {
            CheckPath(level.Paths[p], $"$.paths[{p}]", level.Situations, p);
        }
    }

    private void CheckPath(Vector3[] points, string at, SituationData[] situations, int index)
    {
        if (points.Length < 2)
        {
            return;
        }

        Limit(at + ".points", points.Length, MaxPathPoints, "points");
        // A path of no length is one whose every point repeats the one before, so this refuses both.
        for (var i = 1; i < points.Length; i++)
        {
            if (Vector3.Distance(points[i - 1], points[i]) < SamePointDistance)
            {
                Error($"{at}.points[{i}]", $"repeats point {i - 1} {Format(points[i])}; a path cannot stand still");
            }
        }

        if (index + 1 >= situations.Length)
        {
            return;
        }

        End(at + ".points[0]", points[0], situations[index], "from");
        End($"{at}.points[{points.Length - 1}]", points[^1], situations[index + 1], "to");
    }

    private void End(string place, Vector3 point, SituationData stop, string end)
    {
        if (stop.Name.Length > 0 && Vector3.Distance(point, stop.PlayerPosition) > PathEndTolerance)
        {
            var which = end == "from" ? "start" : "end";
            Error(place, $"must {which} at the player position {Format(stop.PlayerPosition)} of its '{end}' stop '{stop.Name}', not {Format(point)}");
        }
    }

    private void Limit(string place, int count, int maximum, string what)
    {
        if (count > maximum)
        {
            Error(place, $"{count} {what} is more than the {maximum} a level can hold");
        }
    }
}
