using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Helpers.FxManager;
using Infrastructure;
using Level;

namespace Content;

/// <summary>
/// What every built scene stands in, typed out once: the sky, ambient light and fog, the tick dispatcher when none runs yet,
/// the scene's own slow motion bound in its container, the effects manager, a camera, the sun and a fill light, and the
/// ground. The defaults are the meadow the levels, the range and the route share; a scene sets only what differs, and
/// <see cref="Build"/> creates the objects in the order listed here, so that scenes built on it keep one order.
/// </summary>
public sealed record SceneBackdrop
{
    /// <summary>
    /// Metres of solid under the ground's surface (its top stays at height 0). A small piece falling at 8 m/s goes 16 cm into
    /// the ground in one step; a 0.2 m slab then had it past its middle and pushed it out underneath (some in every level with
    /// helmets or bottles). This deep, whatever goes in comes back out on top.
    /// </summary>
    public const float GroundThickness = 4f;

    /// <summary>The sky at the horizon (and what a camera clears to under it).</summary>
    public Color Sky { get; init; } = new(0.55f, 0.76f, 0.95f);

    /// <summary>The sky overhead; null works it out from <see cref="Sky"/> (deeper and bluer, as a clear sky is).</summary>
    public Color? SkyTop { get; init; }

    /// <summary>Whether the sky is drawn as a dome with sun and clouds rather than one colour.</summary>
    public bool SkyDome { get; init; } = true;

    /// <summary>How much of the sky the clouds cover, 0..1.</summary>
    public float Clouds { get; init; } = 0.6f;

    /// <summary>Null leaves the engine-wide ambient light as the scene before left it (the render settings outlive scenes).</summary>
    public Color? Ambient { get; init; } = new(0.45f, 0.47f, 0.55f);

    public bool Fog { get; init; } = true;

    public Color FogColor { get; init; } = new(0.72f, 0.84f, 0.96f);

    public float FogStart { get; init; } = 30f;

    public float FogEnd { get; init; } = 110f;

    /// <summary>Adds an <see cref="UpdateManager"/> unless the persistent scene already runs one (a scene opened on its own).</summary>
    public bool Ticks { get; init; }

    /// <summary>Adds the scene's <see cref="SlowMoSystem"/> and binds it in the scene container, as a level does.</summary>
    public bool SlowMotion { get; init; }

    /// <summary>Adds an <see cref="FXManager"/> with the game's effects.</summary>
    public bool Effects { get; init; }

    /// <summary>The effects' settings when <see cref="Effects"/> is on; null for the usual ones (a level sizes its own to its props).</summary>
    public FxSettings? EffectSettings { get; init; }

    /// <summary>Where the main camera stands; null for none (a scene whose player rig brings its own view).</summary>
    public Vector3? CameraPosition { get; init; }

    /// <summary>The point the camera looks at; when null it turns by <see cref="CameraAngles"/> instead.</summary>
    public Vector3? CameraLookAt { get; init; }

    /// <summary>The camera's turn in degrees (pitch, yaw, roll) when it has no <see cref="CameraLookAt"/>.</summary>
    public Vector3 CameraAngles { get; init; }

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; init; } = 55f;

    public float FarClip { get; init; } = 500f;

    /// <summary>The sun's turn in degrees (pitch, yaw, roll).</summary>
    public Vector3 SunAngles { get; init; } = new(-48f, 35f, 0f);

    // A warm key and a cool fill: the light and shade of a fine afternoon.
    public Color SunColor { get; init; } = new(1f, 0.93f, 0.8f);

    public float SunIntensity { get; init; } = 1f;

    /// <summary>A soft light from behind that lifts the shadowed sides; it adds no highlights.</summary>
    public bool Fill { get; init; } = true;

    public Vector3 FillAngles { get; init; } = new(-15f, 200f, 0f);

    public Color FillColor { get; init; } = new(0.5f, 0.62f, 0.9f);

    public float FillIntensity { get; init; } = 0.38f;

    /// <summary>The ground's material; null for no ground.</summary>
    public Material? Ground { get; init; }

    /// <summary>The ground's width and depth, world units; a square centred on the origin.</summary>
    public float GroundSize { get; init; } = 60f;

    /// <summary>Metres one repeat of the ground's texture covers; null stretches the texture once over the whole ground.</summary>
    public float? GroundTileMetres { get; init; }

    /// <summary>Cells along each side of the ground's mesh.</summary>
    public int GroundCells { get; init; } = 1;

    /// <summary>A deep box under the ground (<see cref="GroundThickness"/>), its top at the surface, for what falls or lands on it.</summary>
    public bool GroundCollider { get; init; }

    public bool GroundCastsShadow { get; init; }

    /// <summary>
    /// The zenith for a horizon colour: darker and more saturated, so a pale blue horizon gets a deep blue top, an orange
    /// dusk a violet one and a grey snow sky a slate one.
    /// </summary>
    public static Color TopOf(Color horizon)
    {
        horizon.ToHsv(out var h, out var s, out var v);
        // Warm horizons (dusk) turn towards blue-violet overhead; cool ones keep their hue.
        var warm = h < 0.17f || h > 0.9f;
        var hue = warm ? 0.68f : h;
        return Color.FromHsv(hue, System.Math.Clamp(s * (warm ? 0.7f : 1.35f) + 0.12f, 0f, 1f), v * (warm ? 0.62f : 0.78f));
    }

    /// <summary>Sets the engine-wide look and creates the objects into <paramref name="scene"/> while it is built.</summary>
    public void Build(Scene scene)
    {
        var settings = RenderWorld.For(scene.Engine).Settings;
        settings.SkyColor = Sky;
        settings.SkyDome = SkyDome;
        settings.SkyTopColor = SkyTop ?? TopOf(Sky);
        settings.SunDiscColor = Color.Lerp(SunColor, Color.White, 0.3f);
        settings.CloudColor = Color.Lerp(Color.White, Sky, 0.18f) with { A = System.Math.Clamp(Clouds, 0f, 1f) };
        if (Ambient is { } ambient)
        {
            settings.AmbientColor = ambient;
        }

        settings.FogEnabled = Fog;
        if (Fog)
        {
            settings.FogColor = FogColor;
            settings.FogStart = FogStart;
            settings.FogEnd = FogEnd;
        }

        if (Ticks && scene.Engine.Scenes.PersistentScene.FindObjectOfType<UpdateManager>() == null)
        {
            scene.CreateObject("UpdateManager").AddComponent<UpdateManager>();
        }

        if (SlowMotion)
        {
            var slowMo = scene.CreateObject("SlowMoSystem").AddComponent<SlowMoSystem>();
            new SlowMoInstaller(slowMo).InstallBindings(scene.Container);
        }

        if (Effects)
        {
            scene.CreateObject("FXManager").AddComponent(new FXManager { Settings = EffectSettings ?? EffectTemplates.CreateSettings() });
        }

        if (CameraPosition is { } position)
        {
            var camera = scene.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.Transform.Position = position;
            if (CameraLookAt is { } target)
            {
                camera.Transform.LookAt(target);
            }
            else
            {
                camera.Transform.EulerAngles = CameraAngles;
            }

            camera.AddComponent(new Camera { FieldOfView = FieldOfView, FarClip = FarClip });
        }

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = SunAngles;
        sun.AddComponent(new Light { Color = SunColor, Intensity = SunIntensity });
        if (Fill)
        {
            var fill = scene.CreateObject("Fill");
            fill.Transform.EulerAngles = FillAngles;
            fill.AddComponent(new Light { Color = FillColor, Intensity = FillIntensity, Specular = false });
        }

        if (Ground != null)
        {
            var ground = scene.CreateObject("Ground");
            var plane = Primitives.Plane(GroundSize, GroundSize, GroundCells, GroundCells);
            if (GroundTileMetres is { } tile)
            {
                Surfaces.MetreUvs(plane, tile);
            }

            ground.AddComponent(new MeshRenderer { Mesh = plane, SharedMaterial = Ground, CastShadow = GroundCastsShadow });
            if (GroundCollider)
            {
                ground.AddComponent(new BoxCollider { Size = new Vector3(GroundSize, GroundThickness, GroundSize), Center = new Vector3(0f, -GroundThickness * 0.5f, 0f) });
            }
        }
    }
}
