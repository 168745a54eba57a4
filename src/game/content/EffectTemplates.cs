/*
 * Builds the game's particle effects as templates, each wrapping a function that makes a root
 * object with a particle system and, for the richer effects, child objects with further layers.
 * Every layer goes through `OneShot`, which fixes the common burst behaviour, and draws with one
 * of three lazily made materials shared by all effects. `CreateSettings` gathers the templates
 * with their ready counts for the effects manager; its entries must stay in `FxEnum` order.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Particles;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Helpers.FxManager;

namespace Content;

/// <summary>The particle effects of the game, made in code: a hit spark, an explosion, a box puff and three colour test puffs.</summary>
public static class EffectTemplates
{
    /// <summary>
    /// Guards the three material fields below, which stay null until an effect first needs them.
    /// </summary>
    private static readonly object Gate = new();
    private static Material? _spark;
    private static Material? _smoke;
    private static Material? _chips;

    // Most explosions or box puffs a level makes ready; a longer chain makes the rest when it goes off.
    private const int MostPrefilled = 24;

    /// <summary>
    /// The settings for an effects manager, one entry per <see cref="FxEnum"/> value, in order. A level with more explosives or
    /// boxes than the usual two gets an explosion or puff ready for each (up to 24), so a chain going off creates none.
    /// </summary>
    public static FxSettings CreateSettings(int explosives = 2, int boxes = 2) => new(new[]
    {
        new FxData(ColourPuff("PSRed", new Color(1f, 0.25f, 0.2f)), 0),
        new FxData(ColourPuff("PSGreen", new Color(0.3f, 1f, 0.35f)), 0),
        new FxData(ColourPuff("PSBlue", new Color(0.3f, 0.5f, 1f)), 0),
        new FxData(Hit(), 4),
        new FxData(Explosion(), System.Math.Clamp(explosives, 2, MostPrefilled)),
        new FxData(BoxPuff(), System.Math.Clamp(boxes, 2, MostPrefilled)),
    });

    /// <summary>A short burst of bright sparks and a flash, for arrows and bullets striking.</summary>
    public static Template Hit() => new("FX Hit", () =>
    {
        var root = new SceneObject();
        root.AddComponent(OneShot(SparkMaterial, burst: 18, lifetime: new FloatRange(0.15f, 0.4f), speed: new FloatRange(2f, 5f),
            size: new FloatRange(0.04f, 0.09f), colour: new Color(1f, 0.85f, 0.45f), gravity: 0.8f, shape: ParticleShapeKind.Sphere, radius: 0.02f,
            fade: ColorGradient.Between(new Color(1f, 0.95f, 0.7f), new Color(1f, 0.5f, 0.1f, 0f))));
        var flash = root.AddChild("Flash");
        // A single particle with no speed and no spawn radius, so it stays at the point of impact.
        // It lives 0.12 s and is gone before the shortest-lived spark, at 0.15 s.
        flash.AddComponent(OneShot(SparkMaterial, burst: 1, lifetime: 0.12f, speed: 0f, size: 0.35f, colour: new Color(1f, 0.95f, 0.8f, 0.8f),
            gravity: 0f, shape: ParticleShapeKind.Sphere, radius: 0f, fade: ColorGradient.FadeOut()));
        return root;
    });

    /// <summary>A fireball, smoke and flying embers, for explosives.</summary>
    public static Template Explosion() => new("FX Tnt", () =>
    {
        var root = new SceneObject();
        // The fireball layer: negative gravity makes it drift upwards, and the three-key gradient
        // goes from pale yellow through orange at 40% of a particle's life to a dark red with zero
        // alpha, so nothing pops out of view.
        root.AddComponent(OneShot(SparkMaterial, burst: 40, lifetime: new FloatRange(0.25f, 0.6f), speed: new FloatRange(3f, 7f),
            size: new FloatRange(0.5f, 1.1f), colour: new Color(1f, 0.6f, 0.2f), gravity: -0.2f, shape: ParticleShapeKind.Sphere, radius: 0.4f,
            fade: new ColorGradient(new GradientKey(0f, new Color(1f, 0.95f, 0.6f)), new GradientKey(0.4f, new Color(1f, 0.45f, 0.1f)), new GradientKey(1f, new Color(0.4f, 0.1f, 0f, 0f))),
            grow: FloatCurve.Linear(0.6f, 1.4f)));
        var smoke = root.AddChild("Smoke");
        // Smoke lives 0.8 to 1.4 s against the fireball's 0.6 s at most, so it remains once the
        // fire has gone. Drag slows its outward motion while the size curve keeps it spreading.
        smoke.AddComponent(OneShot(SmokeMaterial, burst: 16, lifetime: new FloatRange(0.8f, 1.4f), speed: new FloatRange(0.8f, 2f),
            size: new FloatRange(0.8f, 1.5f), colour: new Color(0.35f, 0.33f, 0.32f, 0.7f), gravity: -0.15f, shape: ParticleShapeKind.Sphere, radius: 0.6f,
            fade: ColorGradient.Between(new Color(0.5f, 0.48f, 0.46f, 0.7f), new Color(0.3f, 0.3f, 0.3f, 0f)), grow: FloatCurve.Linear(0.7f, 1.8f), drag: 1.5f));
        var embers = root.AddChild("Embers");
        // Embers leave faster than the fireball (5 to 11 against 3 to 7) and take full gravity, so
        // they fly out of it and fall in arcs.
        embers.AddComponent(OneShot(SparkMaterial, burst: 30, lifetime: new FloatRange(0.5f, 1f), speed: new FloatRange(5f, 11f),
            size: new FloatRange(0.05f, 0.12f), colour: new Color(1f, 0.75f, 0.3f), gravity: 1f, shape: ParticleShapeKind.Sphere, radius: 0.2f,
            fade: ColorGradient.Between(new Color(1f, 0.85f, 0.4f), new Color(1f, 0.3f, 0f, 0f))));
        return root;
    });

    /// <summary>Wood chips and dust, for a box breaking apart.</summary>
    public static Template BoxPuff() => new("FX Box", () =>
    {
        var root = new SceneObject();
        // Chips start inside a box, not a sphere: radius 0.4 becomes a cube 0.8 on a side in
        // `OneShot`. The spin range straddles zero so they turn both ways, and the white gradient
        // changes only alpha, leaving the wood tone to the start colour.
        root.AddComponent(OneShot(ChipMaterial, burst: 22, lifetime: new FloatRange(0.5f, 0.9f), speed: new FloatRange(2f, 4.5f),
            size: new FloatRange(0.08f, 0.18f), colour: new Color(0.72f, 0.5f, 0.28f), gravity: 1.2f, shape: ParticleShapeKind.Box, radius: 0.4f,
            fade: ColorGradient.Between(Color.White, new Color(1f, 1f, 1f, 0f)), spin: new FloatRange(-8f, 8f)));
        var dust = root.AddChild("Dust");
        dust.AddComponent(OneShot(SmokeMaterial, burst: 10, lifetime: new FloatRange(0.6f, 1f), speed: new FloatRange(0.5f, 1.2f),
            size: new FloatRange(0.5f, 0.9f), colour: new Color(0.85f, 0.78f, 0.65f, 0.6f), gravity: 0f, shape: ParticleShapeKind.Sphere, radius: 0.4f,
            fade: ColorGradient.Between(new Color(1f, 1f, 1f, 0.6f), new Color(1f, 1f, 1f, 0f)), grow: FloatCurve.Linear(0.8f, 1.6f), drag: 2f));
        return root;
    });

    /// <summary>A soft puff of one colour (the test effects).</summary>
    public static Template ColourPuff(string name, Color colour) => new("FX " + name, () =>
    {
        var root = new SceneObject();
        // The caller's colour is the start colour; the gradient stays white and lowers only alpha,
        // so the puff keeps its hue as it fades.
        root.AddComponent(OneShot(SmokeMaterial, burst: 12, lifetime: new FloatRange(0.4f, 0.8f), speed: new FloatRange(0.5f, 1.5f),
            size: new FloatRange(0.3f, 0.6f), colour: colour, gravity: 0f, shape: ParticleShapeKind.Sphere, radius: 0.2f,
            fade: ColorGradient.Between(Color.White, new Color(1f, 1f, 1f, 0f))));
        return root;
    });

    /// <summary>
    /// Additive blending adds light to what is behind, so overlapping sparks brighten each other.
    /// </summary>
    internal static Material SparkMaterial => Shared(ref _spark, () => Material.CreateUnlit(Color.White, TextureFactory.Star(64, 4, 0.3f, 0.6f), Transparency.Additive, "Spark"));

    /// <summary>
    /// Alpha blended, since additive drawing can only brighten and the explosion's dark grey smoke
    /// would not show.
    /// </summary>
    private static Material SmokeMaterial => Shared(ref _smoke, () => Material.CreateUnlit(Color.White, TextureFactory.Disc(64, Color.White, 0.9f), Transparency.AlphaBlend, "Smoke"));

    internal static Material ChipMaterial => Shared(ref _chips, () => Material.CreateUnlit(Color.White, TextureFactory.Solid(Color.White, 4), Transparency.AlphaBlend, "Chips"));

    /// <summary>
    /// Takes the field by reference so that the new material is stored in the field itself, and
    /// later calls return that same instance. If `create` throws, the field stays null and the next
    /// call tries again.
    /// </summary>
    private static Material Shared(ref Material? slot, Func<Material> create)
    {
        // Creation happens inside the lock, so two threads asking at once cannot make two
        // materials for one field.
        lock (Gate)
        {
            return slot ??= create();
        }
    }

    /// <summary>
    /// Makes one layer that emits a single burst and then ends. It does not play on awake, so
    /// whoever uses the effect has to start it. Particles simulate in world space and stay behind
    /// if the object moves.
    /// </summary>
    internal static ParticleSystem OneShot(Material material, int burst, FloatRange lifetime, FloatRange speed, FloatRange size, Color colour,
        float gravity, ParticleShapeKind shape, float radius, ColorGradient fade, FloatCurve? grow = null, float drag = 0f, FloatRange spin = default)
    {
        var system = new ParticleSystem
        {
            Duration = 0.2f,
            Looping = false,
            PlayOnAwake = false,
            StartLifetime = lifetime,
            StartSpeed = speed,
            StartSize = size,
            StartColor = colour,
            GravityModifier = gravity,
            Drag = drag,
            EmissionRate = 0f,
            RotationSpeed = spin,
            ColorOverLifetime = fade,
            SizeOverLifetime = grow,
            SimulationSpace = SimulationSpace.World,
            MaxParticles = System.Math.Max(8, burst),
            CastShadow = false,
            Shape = new ParticleShape { Kind = shape, Radius = radius, BoxSize = new Vector3(radius * 2f) },
        };
        // With an emission rate of zero this burst at time 0 is the only source of particles.
        // `MaxParticles` is at least `burst`, so none are cut off: 40 allows 40, while a burst of
        // 1 gets the floor of 8.
        system.Bursts.Add(new ParticleBurst(0f, burst));
        // Shared, not copied per effect: changing this material's properties would show in every
        // effect that uses it.
        system.SharedMaterial = material;
        return system;
    }
}
