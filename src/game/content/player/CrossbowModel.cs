using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using UI.Shop;

namespace Content;

/// <summary>The crossbow: a stock along −Z, bow arms across its front and a string the cocking animation pulls back.</summary>
public static class CrossbowModel
{
    /// <summary>Rest position of the child "String" in the crossbow's space.</summary>
    public static readonly Vector3 StringRest = new(0f, 0.025f, -0.2f);

    /// <summary>Where a bolt lies on the rail, in the crossbow's space.</summary>
    public static readonly Vector3 BoltRest = new(0f, 0.05f, -0.3f);

    private const float ArmRadius = 0.32f;
    private const float ArmSweep = 90f;
    private static readonly Vector3 ArmsCentre = new(0f, 0.025f, -0.3f + ArmRadius);
    // The grip hangs under the back of the stock, leaning back towards the shooter.
    private static readonly Vector3 GripCentre = new(0f, -0.07f, 0.2f);
    private static readonly Vector3 GripSize = new(0.045f, 0.12f, 0.06f);
    private static readonly Quaternion GripTilt = Rotation.FromEuler(-20f, 0f, 0f);

    /// <summary>How far the string travels back when cocked.</summary>
    public const float StringTravel = 0.22f;

    /// <summary>The lowest point of the crossbow in its own space: the back foot of its grip, which leans back under the stock.</summary>
    public static Vector3 LowestPoint
    {
        get
        {
            // Of the two bottom edges, the one nearer the shooter: the closer a point, the lower it shows.
            var back = Vector3.Transform(new Vector3(0f, -GripSize.Y * 0.5f, GripSize.Z * 0.5f), GripTilt);
            var front = Vector3.Transform(new Vector3(0f, -GripSize.Y * 0.5f, -GripSize.Z * 0.5f), GripTilt);
            return GripCentre + (back.Z > front.Z ? back : front);
        }
    }

    /// <summary>A new crossbow in the colours of <paramref name="skin"/>, and the renderer of its string.</summary>
    public static (SceneObject Model, MeshRenderer String) Create(BowType skin)
    {
        var palette = BowPalette.For(skin);
        var wood = new Material("Crossbow Stock") { Color = palette.Limbs, SpecularPower = 20f };
        var metal = new Material("Crossbow Metal") { Color = new Color(0.55f, 0.57f, 0.62f), SpecularPower = 48f, SpecularColor = new Color(0.6f, 0.6f, 0.6f) };
        var cord = new Material("Crossbow String") { Color = palette.String, Unlit = true };

        var root = new SceneObject("Crossbow");
        var stock = root.AddChild("Stock");
        stock.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.06f, 0.06f, 0.62f), "CrossbowStock"), SharedMaterial = wood, CastShadow = false });
        var rail = root.AddChild("Rail");
        rail.Transform.LocalPosition = new Vector3(0f, 0.035f, -0.08f);
        rail.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.02f, 0.012f, 0.46f), "CrossbowRail"), SharedMaterial = metal, CastShadow = false });
        var arms = root.AddChild("Arms");
        // A flat arc across the front, bending back towards the shooter like the bow's limbs.
        arms.Transform.SetLocalPositionAndRotation(ArmsCentre, Quaternion.Identity);
        arms.AddComponent(new MeshRenderer { Mesh = Primitives.TorusSegment(ArmRadius, 0.016f, ArmSweep, 20, 8, "CrossbowArms"), SharedMaterial = metal, CastShadow = false });
        var grip = root.AddChild("Grip");
        grip.Transform.SetLocalPositionAndRotation(GripCentre, GripTilt);
        grip.AddComponent(new MeshRenderer { Mesh = Primitives.Box(GripSize, "CrossbowGrip"), SharedMaterial = wood, CastShadow = false });

        var stringObject = root.AddChild("String");
        stringObject.Transform.LocalPosition = StringRest;
        // The nock's serving, and the two lengths out to the tips of the arms, kept there whatever the cocking does.
        var stringRenderer = stringObject.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(0.024f, 0.008f, 0.008f), "CrossbowNock"), SharedMaterial = cord, CastShadow = false });
        var length = Primitives.Box(new Vector3(1f, 0.006f, 0.006f), "CrossbowString");
        var left = stringObject.AddChild("Left");
        left.AddComponent(new MeshRenderer { Mesh = length, SharedMaterial = cord, CastShadow = false });
        var right = stringObject.AddChild("Right");
        right.AddComponent(new MeshRenderer { Mesh = length, SharedMaterial = cord, CastShadow = false });
        var half = ArmSweep * 0.5f * MathF.PI / 180f;
        var tip = new Vector3(ArmRadius * MathF.Sin(half), ArmsCentre.Y, ArmsCentre.Z - (ArmRadius * MathF.Cos(half)));
        stringObject.AddComponent(new StringSpan(left.Transform, right.Transform, tip with { X = -tip.X }, tip));
        return (root, stringRenderer);
    }
}
