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
    public static Dictionary<string, SceneObject> Build(Scene scene, PropData[] props, Dictionary<string, Enemy> characters)
    {
        var named = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        if (props.Length == 0)
        {
            return named;
        }

        var root = new SceneObject("Props");
        var byName = new Dictionary<string, ObjectOfDestruction>(StringComparer.Ordinal);
        var breakables = new ObjectOfDestruction?[props.Length];
        for (var i = 0; i < props.Length; i++)
        {
            var data = props[i];
            var (prop, lift) = Create(data, i);
            prop.Transform.SetParent(root.Transform, worldPositionStays: true);
            var turn = Rotation.FromEuler(0f, -data.Yaw, 0f);
            if (data.HeldBy is { } held && characters.TryGetValue(held.Character, out var holder) && holder.Transform.FindDeep(held.Bone) is { } bone)
            {
                prop.Transform.SetParent(bone, worldPositionStays: false);
                prop.Transform.SetLocalPositionAndRotation(held.Offset + new Vector3(0f, lift, 0f), turn);
                if (prop.GetComponent<ObjectOfDestruction>() is { } carried)
                {
                    carried.IgnoredEnemies.Add(holder.Ragdoll);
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

        scene.Add(root);
        return named;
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
