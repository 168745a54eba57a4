/*
 * Builds a jointed figure from primitive meshes and colliders, then hands it over to physics on
 * request. Create calls Part once per body, parents first, because each joint needs the Rigidbody
 * of the part it hangs from; the pelvis has no parent and is the root of that tree. Part collects
 * the bodies in a list, which Ragdoll later walks to free them and to find the one to push. The
 * fall is one-way: nothing here makes the bodies kinematic again.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Sandbox;

/// <summary>
/// A capsule mannequin for the demo: eleven kinematic bodies joined by character joints that stand still until
/// <see cref="Ragdoll"/> lets them fall. The bodies are siblings under the root so each one's pose is simply its world pose.
/// </summary>
public sealed class DemoMannequin : Component
{
    /// <summary>
    /// Filled in creation order, so index 0 is the pelvis and 1 the chest. The Knocker in DemoScene
    /// reads the chest by that index, so a part created earlier would shift it.
    /// </summary>
    private readonly List<Rigidbody> _bodies = new();

    public bool IsRagdoll { get; private set; }

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>Builds a detached mannequin standing on its origin.</summary>
    public static SceneObject Create(string name, Material shirt, Material skin, Material trousers)
    {
        var root = new SceneObject(name);
        var mannequin = root.AddComponent(new DemoMannequin());
        var pelvis = mannequin.Part(root, "Pelvis", new Vector3(0f, 1f, 0f), null, Capsule(0.14f, 0.3f, Axis.X), trousers, mass: 3f);
        var chest = mannequin.Part(root, "Chest", new Vector3(0f, 1.33f, 0f), pelvis, Capsule(0.17f, 0.5f, Axis.Y), shirt, mass: 4f);
        mannequin.Part(root, "Head", new Vector3(0f, 1.72f, 0f), chest, Sphere(0.13f), skin, mass: 1.5f);
        foreach (var side in new[] { -1f, 1f })
        {
            var label = side < 0 ? "L" : "R";
            var upper = mannequin.Part(root, "UpperArm." + label, new Vector3(side * 0.3f, 1.42f, 0f), chest, Capsule(0.055f, 0.32f, Axis.Y), shirt, mass: 0.8f);
            mannequin.Part(root, "Forearm." + label, new Vector3(side * 0.3f, 1.12f, 0f), upper, Capsule(0.05f, 0.3f, Axis.Y), skin, mass: 0.6f);
            var thigh = mannequin.Part(root, "Thigh." + label, new Vector3(side * 0.1f, 0.72f, 0f), pelvis, Capsule(0.075f, 0.45f, Axis.Y), trousers, mass: 1.6f);
            mannequin.Part(root, "Shin." + label, new Vector3(side * 0.1f, 0.27f, 0f), thigh, Capsule(0.065f, 0.48f, Axis.Y), trousers, mass: 1.2f);
        }

        return root;
    }

    /// <summary>Lets the mannequin fall, pushed by <paramref name="impulse"/> at <paramref name="point"/>.</summary>
    public void Ragdoll(Vector3 impulse, Vector3 point)
    {
        if (IsRagdoll)
        {
            return;
        }

        IsRagdoll = true;
        Rigidbody? nearest = null;
        var best = float.MaxValue;
        foreach (var body in _bodies)
        {
            body.IsKinematic = false;
            // Squared distance ranks the bodies just as distance would, without a square root; on
            // a tie the strict comparison keeps the part created first.
            var distance = Vector3.DistanceSquared(body.Transform.Position, point);
            if (distance < best)
            {
                best = distance;
                nearest = body;
            }
        }

        // The push waits until the loop has made the bodies dynamic, so the joints can pass it on
        // from the struck part to its neighbours.
        nearest?.AddForceAtPosition(impulse, point, ForceMode.Impulse);
    }

    private static (Mesh Mesh, Func<Collider> Collider) Capsule(float radius, float height, Axis axis)
    {
        var mesh = Primitives.Capsule(radius, height, 16, 6);
        // The mesh is turned a quarter turn about Z to lie along X, while the collider gets there
        // through its Direction; both must agree or hits would miss the visible shape.
        if (axis == Axis.X)
        {
            var builder = new MeshBuilder();
            builder.AddMesh(mesh, Matrix4x4.CreateRotationZ(MathF.PI / 2f));
            mesh = builder.ToMesh("Capsule X");
        }

        // A factory rather than a collider, so that Part creates a new component for the object it
        // is building.
        return (mesh, () => new CapsuleCollider { Radius = radius, Height = height, Direction = axis });
    }

    private static (Mesh Mesh, Func<Collider> Collider) Sphere(float radius) =>
        (Primitives.Sphere(radius, 16, 12), () => new SphereCollider { Radius = radius });

    private Rigidbody Part(SceneObject root, string name, Vector3 position, Rigidbody? parent, (Mesh Mesh, Func<Collider> Collider) shape, Material material, float mass)
    {
        var part = root.AddChild(name);
        part.Layer = Layers.Ragdoll;
        part.Transform.LocalPosition = position;
        part.AddComponent(new MeshRenderer { Mesh = shape.Mesh, SharedMaterial = material, CastShadow = name is "Pelvis" or "Chest" });
        part.AddComponent(shape.Collider());
        var body = part.AddComponent(new Rigidbody { IsKinematic = true, Mass = mass, Drag = 0.05f, AngularDrag = 0.3f });
        if (parent != null)
        {
            // The anchor is in the part's own space and is picked by name, so a renamed part would
            // fall through to the last case, which is the chest's. For example, the head is
            // centred at height 1.72 with anchor -0.12, so its joint sits at 1.60, close to the
            // chest's centre plus half its height, 1.33 + 0.25 = 1.58.
            part.AddComponent(new CharacterJoint
            {
                ConnectedBody = parent,
                // The joint sits where this part meets its parent: the top of limbs, the bottom of the chest and head.
                Anchor = name.StartsWith("UpperArm", StringComparison.Ordinal) ? new Vector3(0f, 0.16f, 0f)
                    : name.StartsWith("Forearm", StringComparison.Ordinal) || name.StartsWith("Shin", StringComparison.Ordinal) ? new Vector3(0f, 0.18f, 0f)
                    : name.StartsWith("Thigh", StringComparison.Ordinal) ? new Vector3(0f, 0.25f, 0f)
                    : name == "Head" ? new Vector3(0f, -0.12f, 0f)
                    : new Vector3(0f, -0.25f, 0f),
                Axis = Vector3.UnitX,
                SwingAxis = Vector3.UnitZ,
                LowTwistLimit = new SoftJointLimit(-30f),
                HighTwistLimit = new SoftJointLimit(30f),
                Swing1Limit = new SoftJointLimit(name == "Head" ? 30f : 60f),
                Swing2Limit = new SoftJointLimit(name == "Head" ? 30f : 45f),
            });
        }

        _bodies.Add(body);
        return body;
    }
}
