using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Particles;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;
using Player;

namespace Content;

/// <summary>The player's aim overlay (crosshair, draw gauge, hit marker, slow-motion look) and the hit feedback, made for a rig.</summary>
public static class FeedbackParts
{
    /// <summary>Below the HUD (whose buttons must stay on top) and the final screens.</summary>
    public const int OverlaySortOrder = 5;

    // Canvas units right of the middle: clear of the hit marker's reach (42) and of the shoulders of someone standing a few
    // metres off with the crosshair on their head.
    private static readonly Vector2 GaugePlace = new(76f, 0f);

    private static readonly object Gate = new();
    private static UISprite? _crosshair;
    private static UISprite? _hitMarker;
    private static UISprite? _vignette;
    private static UISprite? _solid;
    private static Material? _flash;

    /// <summary>
    /// Adds the overlay canvas and the hit feedback to <paramref name="scene"/>; both go with the level. Call once the rig's
    /// objects exist (they need not be live yet).
    /// </summary>
    public static (AimOverlay Overlay, HitFeedback Feedback) Build(Scene scene, PlayerShooting shooting, PollArrows pool, SceneObject marker, Transform view)
    {
        var root = ScreenKit.CanvasRoot("Aim Overlay", OverlaySortOrder);
        var veil = Full(root.Transform, "Slow Motion Veil", Solid);
        var vignette = Full(root.Transform, "Slow Motion Vignette", Vignette);
        var crosshair = Centred(root.Transform, "Crosshair", Crosshair, new Vector2(0f, 0f), new Vector2(64f, 64f));
        var hitMarker = Centred(root.Transform, "Hit Marker", HitMarker, Vector2.Zero, new Vector2(84f, 84f));
        // Upright beside the crosshair, filling upwards: what is aimed at beside a resident (an apple on a head, a ball at the
        // feet) has the body straight above or below it, which a bar under the crosshair lay across.
        var gaugeBack = Centred(root.Transform, "Draw Gauge Back", Solid, GaugePlace, new Vector2(16f, 112f));
        gaugeBack.Color = new Color(0f, 0f, 0f, 0.55f);
        var gauge = Centred(root.Transform, "Draw Gauge", Solid, GaugePlace, new Vector2(8f, 104f));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Vertical;
        gauge.FillFromEnd = true;
        gauge.FillAmount = 0f;
        var overlay = root.AddComponent(new AimOverlay(crosshair, gaugeBack, gauge, hitMarker, vignette, veil) { PlayerShooting = shooting, AimMarker = marker });

        var effects = new SceneObject("Hit Feedback");
        var body = Child(effects, "Body Bits", EffectTemplates.OneShot(EffectTemplates.ChipMaterial, burst: 1, lifetime: new FloatRange(0.35f, 0.7f),
            speed: new FloatRange(1.5f, 4f), size: new FloatRange(0.03f, 0.07f), colour: Color.White, gravity: 1.2f, shape: ParticleShapeKind.Sphere,
            radius: 0.04f, fade: ColorGradient.Between(Color.White, new Color(1f, 1f, 1f, 0f)), spin: new FloatRange(-360f, 360f)));
        var sparks = Child(effects, "Armour Sparks", EffectTemplates.OneShot(EffectTemplates.SparkMaterial, burst: 1, lifetime: new FloatRange(0.12f, 0.35f),
            speed: new FloatRange(3f, 7f), size: new FloatRange(0.03f, 0.07f), colour: new Color(1f, 0.9f, 0.55f), gravity: 1f, shape: ParticleShapeKind.Sphere,
            radius: 0.02f, fade: ColorGradient.Between(new Color(1f, 1f, 0.85f), new Color(1f, 0.45f, 0.1f, 0f))));
        var splinters = Child(effects, "Splinters", EffectTemplates.OneShot(EffectTemplates.ChipMaterial, burst: 1, lifetime: new FloatRange(0.4f, 0.8f),
            speed: new FloatRange(1f, 3.2f), size: new FloatRange(0.02f, 0.05f), colour: Color.White, gravity: 1.5f, shape: ParticleShapeKind.Sphere,
            radius: 0.03f, fade: ColorGradient.Between(Color.White, new Color(1f, 1f, 1f, 0f)), spin: new FloatRange(-540f, 540f)));
        body.MaxParticles = sparks.MaxParticles = splinters.MaxParticles = 120;
        var feedback = effects.AddComponent(new HitFeedback(body, sparks, splinters, Flash)
        {
            Pool = pool,
            Overlay = overlay,
            View = view,
            PrimaryCell = CharacterSkins.ShirtCell,
            SecondaryCell = CharacterSkins.SkinCell,
        });

        scene.Add(root);
        scene.Add(effects);
        return (overlay, feedback);
    }

    private static ParticleSystem Child(SceneObject parent, string name, ParticleSystem system)
    {
        parent.AddChild(name).AddComponent(system);
        return system;
    }

    private static Image Full(Transform parent, string name, UISprite sprite)
    {
        var image = UIFactory.CreateImage(parent, name, Color.White, Vector2.Zero, sprite);
        image.RectTransform.Stretch();
        image.RaycastTarget = false;
        return image;
    }

    private static Image Centred(Transform parent, string name, UISprite sprite, Vector2 position, Vector2 size)
    {
        var image = UIFactory.CreateImage(parent, name, Color.White, size, sprite);
        image.RectTransform.Place(new Vector2(0.5f), position, size);
        image.RaycastTarget = false;
        return image;
    }

    private static UISprite Solid => Shared(ref _solid, () => new UISprite(TextureFactory.Solid(Color.White, 4, "Overlay Solid")));

    // A ring with four ticks, white inside a dark outline: one of the two always stands out, on sky, wall or grass.
    private static UISprite Crosshair => Shared(ref _crosshair, () =>
    {
        var texture = new TextureData(64, 64, "Crosshair");
        texture.Fill(new Color(1f, 1f, 1f, 0f));
        var canvas = new TextureCanvas(texture);
        var centre = new Vector2(32f, 32f);
        var dark = new Color(0.05f, 0.05f, 0.08f, 0.75f);
        canvas.StrokeEllipse(centre, new Vector2(17f), 6f, dark, 1.5f);
        Ticks(canvas, centre, 6f, dark);
        canvas.FillEllipse(centre, new Vector2(4.5f), dark);
        canvas.StrokeEllipse(centre, new Vector2(17f), 2.5f, Color.White);
        Ticks(canvas, centre, 2.5f, Color.White);
        canvas.FillEllipse(centre, new Vector2(2.2f), Color.White);
        return new UISprite(texture);
    });

    private static void Ticks(TextureCanvas canvas, Vector2 centre, float thickness, Color colour)
    {
        canvas.StrokeLine(centre + new Vector2(0f, -29f), centre + new Vector2(0f, -21f), thickness, colour);
        canvas.StrokeLine(centre + new Vector2(0f, 21f), centre + new Vector2(0f, 29f), thickness, colour);
        canvas.StrokeLine(centre + new Vector2(-29f, 0f), centre + new Vector2(-21f, 0f), thickness, colour);
        canvas.StrokeLine(centre + new Vector2(21f, 0f), centre + new Vector2(29f, 0f), thickness, colour);
    }

    // Four strokes pointing at the middle, the hit marker players know; tinted by the overlay (white, red for a head).
    private static UISprite HitMarker => Shared(ref _hitMarker, () =>
    {
        var texture = new TextureData(64, 64, "Hit Marker");
        texture.Fill(new Color(1f, 1f, 1f, 0f));
        var canvas = new TextureCanvas(texture);
        var centre = new Vector2(32f, 32f);
        for (var pass = 0; pass < 2; pass++)
        {
            var thickness = pass == 0 ? 8f : 4f;
            var colour = pass == 0 ? new Color(0f, 0f, 0f, 0.6f) : Color.White;
            for (var i = 0; i < 4; i++)
            {
                var direction = new Vector2(i % 2 == 0 ? 1f : -1f, i < 2 ? 1f : -1f) / MathF.Sqrt(2f);
                canvas.StrokeLine(centre + direction * 11f, centre + direction * 26f, thickness, colour);
            }
        }

        return new UISprite(texture);
    });

    // Clear in the middle, darkening smoothly towards the edges and corners.
    private static UISprite Vignette => Shared(ref _vignette, () =>
    {
        const int size = 128;
        var texture = new TextureData(size, size, "Vignette") { Filter = TextureFilter.Bilinear };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = ((x + 0.5f) / size * 2f) - 1f;
                var v = ((y + 0.5f) / size * 2f) - 1f;
                var r = MathF.Sqrt((u * u) + (v * v)) / MathF.Sqrt(2f);
                var t = Math.Clamp((r - 0.35f) / 0.65f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, t * t * (3f - (2f * t))));
            }
        }

        return new UISprite(texture);
    });

    private static Material Flash => Shared(ref _flash, () => Material.CreateUnlit(new Color(1f, 0.97f, 0.92f), null, Transparency.Opaque, "Hit Flash"));

    private static T Shared<T>(ref T? slot, Func<T> create)
        where T : class
    {
        lock (Gate)
        {
            return slot ??= create();
        }
    }
}
