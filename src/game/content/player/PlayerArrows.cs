/*
 * Builds one arrow for the pool at a time: a kinematic trigger body carrying twelve skin models, a
 * trail and a tip marker, wired to an Arrow or a CrossbowArrow and returned inactive. Only the
 * chosen skin's model is active, and ArrowView receives the full set, so another skin needs no new
 * arrow. The trail material is shared by the arrows.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Particles;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Player;
using UI.Shop;
using Weapon;

namespace Content;

/// <summary>The player's pooled arrows: every skin's model on one body, a trail and a tip where hits spark.</summary>
public static class PlayerArrows
{
    /// <summary>Distance from the arrow's origin to its tip along −Z.</summary>
    public const float TipDistance = 0.4f;

    private static readonly object Gate = new();
    private static Material? _trailMaterial;

    /// <summary>A new inactive arrow (or bolt) that shows <paramref name="skin"/> until the pool is told otherwise.</summary>
    public static Arrow Create(string name, bool bolt, BowType skin = BowType.Simple)
    {
        var root = new SceneObject(name);
        var body = root.AddComponent(new Rigidbody { Mass = 1f, IsKinematic = true, UseGravity = true, Interpolation = RigidbodyInterpolation.Interpolate });
        // Centred on the origin and 0.8 long, so its front end lies at -TipDistance, where the tip
        // is.
        var collider = root.AddComponent(new BoxCollider { Size = new Vector3(0.03f, 0.03f, 0.8f), IsTrigger = true });

        var models = new PlayerBow[12];
        for (var i = 0; i < models.Length; i++)
        {
            // Slots 0 to 11 hold BowType values 1 to 12; a skin outside that range would leave all
            // the models hidden.
            var type = (BowType)(i + 1);
            var model = BowModels.Arrow(type);
            model.Transform.SetParent(root.Transform, worldPositionStays: false);
            model.SetActive(type == skin);
            models[i] = new PlayerBow(type, model);
        }

        var view = root.AddComponent(new ArrowView { ArrowType = models });

        var trail = root.AddChild("Trail");
        trail.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        trail.AddComponent(new TrailRenderer
        {
            Lifetime = 0.18f,
            StartWidth = 0.035f,
            EndWidth = 0f,
            MinVertexDistance = 0.05f,
            StartColor = new Color(1f, 1f, 1f, 0.75f),
            EndColor = new Color(0.85f, 0.92f, 1f, 0f),
            SharedMaterial = TrailMaterial,
            CastShadow = false,
        });
        trail.SetActive(false);

        var tip = root.AddChild("Tip");
        tip.Transform.LocalPosition = new Vector3(0f, 0f, -TipDistance);

        Arrow arrow = bolt ? new CrossbowArrow() : new Arrow();
        // The references are set before the component joins the object, so it is not attached half
        // wired.
        arrow.ArrowView = view;
        arrow.Effect = trail;
        arrow.EffectHitPosition = tip.Transform;
        arrow.Rigidbody = body;
        arrow.Collider = collider;
        root.AddComponent(arrow);
        root.SetActive(false);
        return arrow;
    }

    private static Material TrailMaterial
    {
        get
        {
            lock (Gate)
            {
                // Made on first use while Gate is held, so arrows built on different threads still
                // get the same material.
                return _trailMaterial ??= Material.CreateUnlit(Color.White, null, Transparency.AlphaBlend, "Arrow Trail");
            }
        }
    }
}
