using System.Numerics;
using Fletch.Platform.Scene;

namespace Fletch.Platform.Animation;

/// <summary>
/// The bone names every humanoid character of the game uses, so one clip plays on any of them. The animation system itself
/// works with any names. The rest pose of <see cref="CreateSkeleton"/> stands facing −Z with the arms hanging at the sides
/// and every bone unrotated, so clips key rotations relative to that stance: positive pitch swings a hanging limb forward,
/// positive roll swings the right arm out to the side (negative roll the left arm). ".L" is the character's left (−X).
/// </summary>
public static class HumanoidBones
{
    /// <summary>The hips; the root of the skeleton, child of the character's object.</summary>
    public const string Pelvis = "Pelvis";

    /// <summary>Lower back, child of the pelvis.</summary>
    public const string Spine = "Spine";

    /// <summary>Upper body, child of the spine; the arms and head hang from it.</summary>
    public const string Chest = "Chest";

    /// <summary>Child of the chest.</summary>
    public const string Head = "Head";

    /// <summary>Left upper arm, child of the chest.</summary>
    public const string UpperArmL = "UpperArm.L";

    /// <summary>Right upper arm, child of the chest.</summary>
    public const string UpperArmR = "UpperArm.R";

    /// <summary>Left forearm, child of the left upper arm.</summary>
    public const string ForearmL = "Forearm.L";

    /// <summary>Right forearm, child of the right upper arm.</summary>
    public const string ForearmR = "Forearm.R";

    /// <summary>Left hand, child of the left forearm.</summary>
    public const string HandL = "Hand.L";

    /// <summary>Right hand, child of the right forearm; weapons are held here.</summary>
    public const string HandR = "Hand.R";

    /// <summary>Left thigh, child of the pelvis.</summary>
    public const string ThighL = "Thigh.L";

    /// <summary>Right thigh, child of the pelvis.</summary>
    public const string ThighR = "Thigh.R";

    /// <summary>Left shin, child of the left thigh.</summary>
    public const string ShinL = "Shin.L";

    /// <summary>Right shin, child of the right thigh.</summary>
    public const string ShinR = "Shin.R";

    /// <summary>Height of the pelvis above the character's origin in the rest pose, in metres (feet on the ground at 0).</summary>
    public const float PelvisHeight = 1f;

    private static readonly (string Bone, string? Parent, Vector3 Offset)[] Layout =
    {
        (Pelvis, null, new Vector3(0f, PelvisHeight, 0f)),
        (Spine, Pelvis, new Vector3(0f, 0.15f, 0f)),
        (Chest, Spine, new Vector3(0f, 0.25f, 0f)),
        (Head, Chest, new Vector3(0f, 0.3f, 0f)),
        (UpperArmL, Chest, new Vector3(-0.2f, 0.2f, 0f)),
        (ForearmL, UpperArmL, new Vector3(0f, -0.3f, 0f)),
        (HandL, ForearmL, new Vector3(0f, -0.25f, 0f)),
        (UpperArmR, Chest, new Vector3(0.2f, 0.2f, 0f)),
        (ForearmR, UpperArmR, new Vector3(0f, -0.3f, 0f)),
        (HandR, ForearmR, new Vector3(0f, -0.25f, 0f)),
        (ThighL, Pelvis, new Vector3(-0.1f, -0.05f, 0f)),
        (ShinL, ThighL, new Vector3(0f, -0.45f, 0f)),
        (ThighR, Pelvis, new Vector3(0.1f, -0.05f, 0f)),
        (ShinR, ThighR, new Vector3(0f, -0.45f, 0f)),
    };

    /// <summary>Every bone name, parents before children.</summary>
    public static IReadOnlyList<string> All { get; } = Array.ConvertAll(Layout, b => b.Bone);

    /// <summary>The local rest position of <paramref name="bone"/> in <see cref="CreateSkeleton"/>'s rig (zero for an unknown name).</summary>
    public static Vector3 RestPosition(string bone)
    {
        foreach (var entry in Layout)
        {
            if (entry.Bone == bone)
            {
                return entry.Offset;
            }
        }

        return Vector3.Zero;
    }

    /// <summary>
    /// Builds the standard 1.85 m skeleton of empty bone objects under <paramref name="character"/> (detached or live) and
    /// returns the pelvis. Colliders, bodies and meshes are the caller's to add.
    /// </summary>
    public static SceneObject CreateSkeleton(SceneObject character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var made = new Dictionary<string, SceneObject>(Layout.Length);
        foreach (var (bone, parent, offset) in Layout)
        {
            var obj = (parent == null ? character : made[parent]).AddChild(bone);
            obj.Transform.LocalPosition = offset;
            made.Add(bone, obj);
        }

        return made[Pelvis];
    }
}
