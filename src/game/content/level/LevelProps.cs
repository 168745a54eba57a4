using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Math;
using Fletch.Platform.Scene;
using Level;

namespace Content;

// Builds a level's props from their checked data: places each one (standing on its bottom, or on a character's bone), joins
// stacks from the bottom up and lets the falling ones fall.
internal static class LevelProps
{
    // Returns the named props by name, so that stops can be wired to theirs.
    public static Dictionary<string, SceneObject> Build(Scene scene, PropData[] props, Dictionary<string, Character> characters)
    {
        var named = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (props.Length == 0)
        {
            return named;
        }

        var root = new SceneObject("Props");
        var byName = new Dictionary<string, ObjectOfDestruction>(StringComparer.Ordinal);
        var breakables = new ObjectOfDestruction?[props.Length];
        var walls = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var panes = new List<(SceneObject Pane, string Wall)>();
        for (var i = 0; i < props.Length; i++)
        {
            var data = props[i];
            if (MovingProp(data) is { } mover)
            {
                // Made in place: their points are children placed in the world, and must not move with a later placement.
                mover.Transform.SetParent(root.Transform, worldPositionStays: true);
                if (data.Name.Length > 0)
                {
                    walls[data.Name] = mover;
                }

                continue;
            }

            var (prop, lift) = Create(data, i);
            prop.Transform.SetParent(root.Transform, worldPositionStays: true);
            var turn = Rotation.FromEuler(0f, -data.Yaw, 0f);
            if (data.HeldBy is { } held && characters.TryGetValue(held.Character, out var holder) && holder.Transform.FindDeep(held.Bone) is { } bone)
            {
                prop.Transform.SetParent(bone, worldPositionStays: false);
                prop.Transform.SetLocalPositionAndRotation(held.Offset + new Vector3(0f, lift, 0f), turn);
                // A barbell's plates are its children; none of them breaks on the one who holds it.
                var carried = prop.GetComponentsInChildren<ObjectOfDestruction>();
                for (var c = 0; c < carried.Count; c++)
                {
                    carried[c].IgnoredEnemies.Add(holder.Ragdoll);
                }
            }
            else
            {
                prop.Transform.SetPositionAndRotation(data.Position + new Vector3(0f, lift, 0f), turn);
            }

            if (data.Name.Length > 0)
            {
                named[data.Name] = prop;
            }

            if (data.InWall is { Length: > 0 } wall)
            {
                panes.Add((prop, wall));
            }

            breakables[i] = prop.GetComponent<ObjectOfDestruction>();
            if (breakables[i] is { } breakable && data.Name.Length > 0)
            {
                byName[data.Name] = breakable;
            }
        }

        for (var i = 0; i < props.Length; i++)
        {
            if (breakables[i] is not { } upper)
            {
                continue;
            }

            if (props[i].StandsOn is { } below && byName.TryGetValue(below, out var lower))
            {
                // A stacked prop hangs on the one below by its joint and falls once that breaks.
                upper.LowerConnectBody = lower.GeneralRigidbody;
                lower.UpperObjectOfDestruction = upper;
                upper.GeneralRigidbody!.IsKinematic = false;
            }
            else if (props[i].Falls)
            {
                upper.GeneralRigidbody!.IsKinematic = false;
            }
        }

        // A pane named to sit in a moving wall goes into its window, so that breaking it stops the wall.
        for (var i = 0; i < panes.Count; i++)
        {
            if (walls.TryGetValue(panes[i].Wall, out var wall) && wall.Transform.Find(MovingPropTemplates.WindowName) is { } window)
            {
                panes[i].Pane.Transform.SetParent(window, worldPositionStays: false);
                panes[i].Pane.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            }
        }

        scene.Add(root);
        return named;
    }

    // The moving and decorative props, or null for the other kinds.
    private static SceneObject? MovingProp(PropData data)
    {
        var name = data.Name.Length > 0 ? data.Name : data.Kind;
        var turn = -data.Yaw;
        switch (data.Kind)
        {
            case "MovingWall":
                var points = data.Points ?? [];
                return points.Length < 2 ? null : MovingPropTemplates.MovingWall(name, data.Position, turn, points[0], points[1],
                    stone: data.Model == "Stone", window: data.Window, moveTime: data.MoveTime, scale: data.Scale);
            case "MovingPlatform":
                return MovingPropTemplates.MovingPlatform(name, data.Points ?? [data.Position], turn, data.Speed, data.Scale);
            case "Mill":
                return MovingPropTemplates.Windmill(name, data.Position, turn, data.RotationSpeed, data.Scale);
            case "SwayingWall":
                return MovingPropTemplates.SwayingWall(name, data.Position, data.SwayTo, turn, data.Amplitude, data.TimeUp, data.TimeSide, data.Scale);
            case "Clouds":
                return MovingPropTemplates.Clouds(name, data.Position, data.Count, data.Spread, data.Seed, turn, data.Scale);
            default:
                return null;
        }
    }

    private static (SceneObject Prop, float Lift) Create(PropData data, int index)
    {
        SceneObject prop;
        float lift;
        switch (data.Kind)
        {
            case "Breakable":
                prop = PropTemplates.Breakable(data.Model, data.Scale, data.HasGem, data.CanStandOnFloor);
                lift = PropTemplates.BreakableLift(data.Model, data.Scale);
                break;
            case "Explosive":
                prop = PropTemplates.Explosive(data.Model, data.Scale, data.Radius, data.Force);
                lift = PropTemplates.ExplosiveLift(data.Model, data.Scale);
                break;
            case "Ball":
                prop = MovingPropTemplates.Ball(data.Kind, Vector3.Zero, data.Model == "Leather", data.Scale);
                lift = (data.Model == "Leather" ? MovingPropTemplates.BallRadius * 1.1f : MovingPropTemplates.BallRadius) * data.Scale;
                break;
            case "Barbell":
                // Placed by the middle of its bar; the plates are the breakables, the bar itself is only steel.
                prop = PropTemplates.Barbell(out _);
                lift = 0f;
                break;
            case "Glass":
                prop = PropTemplates.Glass(data.GlassSize * data.Scale, seed: index + 1);
                lift = data.GlassSize.Y * data.Scale * 0.5f;
                break;
            default:
                prop = PropTemplates.Box(data.Scale);
                lift = PropTemplates.BoxLift(data.Scale);
                break;
        }

        if (data.Name.Length > 0)
        {
            prop.Name = data.Name;
        }

        return (prop, lift);
    }
}
