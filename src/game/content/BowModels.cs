using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using UI.Shop;

namespace Content;

/// <summary>
/// The weapon models, made from primitives. A bow stands upright with its back toward −Z (forward) and the string toward the
/// holder; its grip is at the origin. The string runs from each tip to the child "Nock", which a draw animation pulls back.
/// </summary>
public static class BowModels
{
    public const float LimbRadius = 0.55f;
    public const float LimbArcDegrees = 110f;
    public const string NockName = "Nock";

    private static readonly Dictionary<BowType, (Mesh Limbs, Material LimbMaterial, Material Accent, Material String)> Cache = new();
    private static readonly Dictionary<BowType, Mesh> ArrowMeshes = new();
    private static readonly Material ArrowMaterial = new("Arrow") { VertexColors = true, SpecularPower = 24f };
    private static readonly object Gate = new();
    private static readonly Mesh Grip = Primitives.Cylinder(0.032f, 0.18f, 16, name: "BowGrip");
    private const float TipRadius = 0.03f;
    private static readonly Mesh Tip = Primitives.Sphere(TipRadius, 12, 8, "BowTip");
    private static readonly Mesh StringSegment = Primitives.Box(new Vector3(0.006f, 1f, 0.006f), "BowString");

    /// <summary>Where the top tip sits in the bow's local space (the bottom one mirrors it in Y).</summary>
    public static Vector3 TopTip
    {
        get
        {
            var half = LimbArcDegrees * 0.5f * MathUtil.Deg2Rad;
            return new Vector3(0f, LimbRadius * MathF.Sin(half), LimbRadius * (1f - MathF.Cos(half)));
        }
    }

    /// <summary>The lowest point of a bow held upright, in its own space: the bottom of the knob on its lower tip.</summary>
    public static Vector3 LowestPoint
    {
        get
        {
            var top = TopTip;
            return new Vector3(top.X, -top.Y - TipRadius, top.Z);
        }
    }

    /// <summary>A new bow of the given skin, with its string following the "Nock" child.</summary>
    public static SceneObject Bow(BowType type)
    {
        var parts = Parts(type);
        var root = new SceneObject($"Bow {type}");
        var limbs = root.AddChild("Limbs");
        // The torus segment lies flat with its middle at −Z; rolled upright and pushed back it bends around the grip.
        limbs.Transform.LocalRotation = Rotation.FromEuler(0f, 0f, 90f);
        limbs.Transform.LocalPosition = new Vector3(0f, 0f, LimbRadius);
        limbs.AddComponent(new MeshRenderer { Mesh = parts.Limbs, SharedMaterial = parts.LimbMaterial, CastShadow = false });

        var grip = root.AddChild("Grip");
        grip.AddComponent(new MeshRenderer { Mesh = Grip, SharedMaterial = parts.Accent, CastShadow = false });
        var top = TopTip;
        foreach (var sign in new[] { 1f, -1f })
        {
            var tip = root.AddChild(sign > 0 ? "TipTop" : "TipBottom");
            tip.Transform.LocalPosition = new Vector3(top.X, top.Y * sign, top.Z);
            tip.AddComponent(new MeshRenderer { Mesh = Tip, SharedMaterial = parts.Accent, CastShadow = false });
        }

        var nock = root.AddChild(NockName);
        nock.Transform.LocalPosition = new Vector3(0f, 0f, top.Z);
        var upper = root.AddChild("StringTop");
        upper.AddComponent(new MeshRenderer { Mesh = StringSegment, SharedMaterial = parts.String, CastShadow = false });
        var lower = root.AddChild("StringBottom");
        lower.AddComponent(new MeshRenderer { Mesh = StringSegment, SharedMaterial = parts.String, CastShadow = false });
        root.AddComponent(new BowString
        {
            Nock = nock.Transform,
            Upper = upper.Transform,
            Lower = lower.Transform,
            TopTip = new Vector3(top.X, top.Y, top.Z),
            BottomTip = new Vector3(top.X, -top.Y, top.Z),
        }).Refresh();
        return root;
    }

    /// <summary>A new arrow of the given skin: shaft along −Z with the head at the front, length 0.8.</summary>
    public static SceneObject Arrow(BowType type)
    {
        var root = new SceneObject($"Arrow {type}");
        Mesh mesh;
        lock (Gate)
        {
            if (ArrowMeshes.TryGetValue(type, out var cached))
            {
                mesh = cached;
            }
            else
            {
                mesh = ArrowMesh(type);
                ArrowMeshes[type] = mesh;
            }
        }

        root.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = ArrowMaterial, CastShadow = false });
        return root;
    }

    /// <summary>The arrow of a skin as one new vertex-coloured mesh (shaft, steel head, fletching).</summary>
    public static Mesh ArrowMesh(BowType type)
    {
        var palette = BowPalette.For(type);
        var builder = new MeshBuilder();
        var shaft = palette.Rainbow ? new Color(0.95f, 0.95f, 0.95f) : Color.Lerp(palette.Limbs, new Color(0.9f, 0.8f, 0.6f), 0.35f);
        var alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        builder.AddMesh(Primitives.Cylinder(0.009f, 0.72f, 8), alongZ * Matrix4x4.CreateTranslation(0f, 0f, 0.02f), tint: shaft);
        builder.AddMesh(Primitives.Cone(0.022f, 0.08f, 10), Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, -0.36f), tint: new Color(0.62f, 0.64f, 0.68f));
        for (var i = 0; i < 3; i++)
        {
            var spin = Matrix4x4.CreateRotationZ(i * MathF.PI * 2f / 3f);
            builder.AddMesh(Primitives.Box(new Vector3(0.002f, 0.035f, 0.12f)), Matrix4x4.CreateTranslation(0f, 0.022f, 0.31f) * spin, tint: palette.Fletching);
        }

        return builder.ToMesh($"Arrow {type}");
    }

    private static (Mesh Limbs, Material LimbMaterial, Material Accent, Material String) Parts(BowType type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var parts))
            {
                return parts;
            }

            var palette = BowPalette.For(type);
            var limbs = Primitives.TorusSegment(LimbRadius, 0.022f, LimbArcDegrees, 32, 10, $"Limbs {type}");
            var limbMaterial = new Material($"Limbs {type}") { Color = palette.Limbs, SpecularPower = 28f, SpecularColor = new Color(0.35f, 0.35f, 0.35f) };
            if (palette.Rainbow)
            {
                PaintRainbow(limbs);
                limbMaterial.VertexColors = true;
            }

            parts = (limbs, limbMaterial,
                new Material($"Accent {type}") { Color = palette.Accent, SpecularPower = 16f },
                new Material($"String {type}") { Color = palette.String, Unlit = true });
            Cache[type] = parts;
            return parts;
        }
    }

    private static void PaintRainbow(Mesh mesh)
    {
        var positions = mesh.Positions;
        var colors = new Color[positions.Length];
        var bounds = mesh.Bounds;
        for (var i = 0; i < positions.Length; i++)
        {
            // Along the arc (its X before the bow is stood up), one turn of the colour wheel.
            var t = MathUtil.InverseLerp(bounds.Min.X, bounds.Max.X, positions[i].X);
            colors[i] = Color.FromHsv(t * 0.85f, 0.75f, 1f);
        }

        mesh.SetColors(colors);
    }
}
