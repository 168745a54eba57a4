/*
 * Registers five demo scenes under their names, each with a delegate that fills the scene. The
 * public Build lays out backdrop, wall, props, mannequins and the clicker in the numbers asked
 * for; the private Build calls it with small numbers and adds particles, a trail, pooled effects
 * and a UI panel. The heavy and empty variants use the public one directly and so carry none of
 * those extras. Small private components at the end animate the scenes from game time.
 */
using System.Numerics;
using Content;
using Fletch.Platform;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Fletch.Platform.UI;

namespace Fletch.Sandbox;

/// <summary>A small lit scene to try the window, renderer, physics and UI on until the game's own scenes exist.</summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    public const string GallerySceneName = "Gallery";

    public static void Register(Engine engine)
    {
        // With a delegate that takes only a scene, the name Build resolves to the private
        // overload, the one with the effects and the panel.
        engine.Scenes.Register(SceneName, Build);
        engine.Scenes.Register(GallerySceneName, BuildGallery);
        engine.Scenes.Register(HeavySceneName, scene => Build(scene, mannequins: 15, props: 100));
        engine.Scenes.Register(EmptySceneName, scene => Build(scene, mannequins: 0, props: 0));
        engine.Scenes.Register(RagdollSceneName, scene =>
        {
            // The full demo comes first, so the Knocker has mannequins among the root objects to
            // look for.
            Build(scene);
            scene.CreateObject("Knocker").AddComponent<Knocker>();
        });
    }

    /// <summary>The demo at the size of a busy level: 15 mannequins and 100 props (for the render benchmark).</summary>
    public const string HeavySceneName = "Demo.Heavy";

    /// <summary>The demo whose mannequins are knocked over after half a second, to look at ragdolls without clicking.</summary>
    public const string RagdollSceneName = "Demo.Ragdoll";

    /// <summary>Ground, wall, lights and camera only: the render benchmark's baseline.</summary>
    public const string EmptySceneName = "Demo.Empty";

    /// <summary>Every bow and arrow skin side by side, to look at the weapon models.</summary>
    private static void BuildGallery(Scene scene)
    {
        new SceneBackdrop
        {
            Sky = new Color(0.2f, 0.24f, 0.32f),
            Ambient = null,
            Fog = false,
            CameraPosition = new Vector3(0f, 0.2f, 4.2f),
            FieldOfView = 40f,
            SunAngles = new Vector3(-35f, 25f, 0f),
            SunColor = Color.White,
            SunIntensity = 1f,
            Fill = false,
        }.Build(scene);
        // Skins 1 to 12 fill two rows of six, centred on x = 0. Skin 8, for example, has column 1
        // and row 1, which puts it at x = (1 - 2.5) * 0.9 = -1.35 and y = 0.75 - 1.25 = -0.5.
        for (var i = 1; i <= 12; i++)
        {
            var type = (UI.Shop.BowType)i;
            var column = (i - 1) % 6;
            var row = (i - 1) / 6;
            var bow = scene.Add(Content.BowModels.Bow(type));
            bow.Transform.Position = new Vector3((column - 2.5f) * 0.9f, 0.75f - row * 1.25f, 0f);
            bow.Transform.EulerAngles = new Vector3(0f, 70f, 0f);
            var arrow = scene.Add(Content.BowModels.Arrow(type));
            // Offset from its bow, so each arrow follows if the grid spacing changes; the 0.2 on z
            // brings it nearer to the camera.
            arrow.Transform.Position = bow.Transform.Position + new Vector3(0.15f, -0.05f, 0.2f);
            arrow.Transform.EulerAngles = new Vector3(0f, 80f, 10f);
        }
    }

    /// <summary>Builds the demo into a scene; <paramref name="mannequins"/> and <paramref name="props"/> size it for benchmarks.</summary>
    public static void Build(Scene scene, int mannequins, int props)
    {
        new SceneBackdrop
        {
            Sky = new Color(0.56f, 0.78f, 0.96f),
            Ambient = new Color(0.42f, 0.45f, 0.52f),
            FogColor = new Color(0.7f, 0.82f, 0.95f),
            FogStart = 25f,
            FogEnd = 90f,
            CameraPosition = new Vector3(0f, 3.2f, 9f),
            CameraLookAt = new Vector3(0f, 1f, 0f),
            FarClip = 200f,
            SunAngles = new Vector3(-50f, 30f, 0f),
            SunIntensity = 0.9f,
            FillAngles = new Vector3(-20f, 200f, 0f),
            Ground = new Material("Grass") { Color = new Color(0.46f, 0.7f, 0.36f), SpecularPower = 8f },
            GroundSize = 80f,
            GroundCells = 8,
            GroundCollider = true,
        }.Build(scene);

        var stone = new Material("Stone") { Color = new Color(0.72f, 0.7f, 0.66f), SpecularPower = 16f };
        var wall = scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, -6f);
        wall.AddComponent(new MeshRenderer { Mesh = Primitives.Box(new Vector3(10f, 3f, 0.4f)), SharedMaterial = stone, CastShadow = false });
        wall.AddComponent(new BoxCollider { Size = new Vector3(10f, 3f, 0.4f) });

        // Meshes and materials are created once and shared by the props below, so a hundred props
        // need only two of each.
        var crateMesh = Primitives.Box(new Vector3(1f, 1f, 1f));
        var wood = new Material("Wood") { Color = new Color(0.78f, 0.55f, 0.3f), SpecularPower = 12f };
        var barrelMesh = Primitives.Cylinder(0.4f, 1f);
        var red = new Material("Red") { Color = new Color(0.85f, 0.22f, 0.18f), SpecularPower = 32f };
        // The fixed seed gives the props the same yaws on each run, which keeps benchmark scenes
        // comparable.
        var random = new Random(7);
        for (var i = 0; i < props; i++)
        {
            var prop = scene.CreateObject(i % 2 == 0 ? $"Crate {i}" : $"Barrel {i}");
            // Each prop turns about 137.5 degrees on from the last, so neighbours in the sequence
            // land in different directions, while the radius grows from 3 to 17.4 over ten props
            // and then starts again.
            var angle = i * 2.39996f;
            var radius = 3f + (i % 10) * 1.6f;
            // The absolute value folds the circle into its far half, so no prop stands in front of
            // z = -2. Prop 1, for example, has radius 4.6 and lands near x = -3.4, z = -5.1.
            // Height 0.5 is half of a prop's height, so its base is at zero.
            prop.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 0.5f, -2f - MathF.Abs(MathF.Sin(angle) * radius));
            prop.Transform.EulerAngles = new Vector3(0f, random.Next(0, 90), 0f);
            prop.AddComponent(new MeshRenderer { Mesh = i % 2 == 0 ? crateMesh : barrelMesh, SharedMaterial = i % 2 == 0 ? wood : red });
            // The type argument is spelled out because the two branches create different collider
            // types; the shape has to match the mesh chosen by the same even or odd test.
            prop.AddComponent<Collider>(i % 2 == 0 ? new BoxCollider { Size = Vector3.One } : new CylinderCollider { Radius = 0.4f, Height = 1f });
        }

        var skin = new Material("Skin") { Color = new Color(0.95f, 0.76f, 0.6f) };
        var shirt = new Material("Shirt") { Color = new Color(0.25f, 0.42f, 0.8f) };
        var trousers = new Material("Trousers") { Color = new Color(0.22f, 0.22f, 0.28f) };
        for (var i = 0; i < mannequins; i++)
        {
            // Rows of five run away from the camera. Mannequin 7 gets column 2 and row 1, so it
            // stands at x = 0, z = -3.3; a row that is not full stays to the left, since columns
            // are centred for five.
            var column = i % 5;
            var row = i / 5;
            var mannequin = scene.Add(DemoMannequin.Create($"Mannequin {i}", shirt, skin, trousers));
            mannequin.Transform.Position = new Vector3((column - 2) * 1.6f, 0f, -1.5f - row * 1.8f);
        }

        scene.CreateObject("Clicker").AddComponent<DemoClicker>();
    }

    private static void Build(Scene scene)
    {
        Build(scene, mannequins: 3, props: 8);
        var fountain = scene.CreateObject("Sparks");
        fountain.Transform.Position = new Vector3(1.6f, 0.1f, 0.5f);
        fountain.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        // Simulating 1.5 seconds ahead outlasts the longest lifetime of 1.2, so the fountain opens
        // at its steady density instead of starting empty.
        fountain.AddComponent(new Fletch.Platform.Particles.ParticleSystem
        {
            StartLifetime = new Fletch.Platform.Particles.FloatRange(0.6f, 1.2f),
            StartSpeed = new Fletch.Platform.Particles.FloatRange(2f, 4f),
            StartSize = new Fletch.Platform.Particles.FloatRange(0.08f, 0.18f),
            StartColor = new Color(1f, 0.75f, 0.3f),
            GravityModifier = 0.6f,
            EmissionRate = 60f,
            ColorOverLifetime = Fletch.Platform.Particles.ColorGradient.Between(new Color(1f, 0.9f, 0.5f), new Color(1f, 0.3f, 0.1f, 0f)),
            SimulationSpace = Fletch.Platform.Particles.SimulationSpace.World,
        }).Simulate(1.5f);

        var flier = scene.CreateObject("Flier");
        flier.AddComponent(new Fletch.Platform.Particles.TrailRenderer
        {
            Lifetime = 0.8f,
            StartWidth = 0.12f,
            EndWidth = 0f,
            StartColor = new Color(1f, 1f, 1f, 0.9f),
            EndColor = new Color(0.6f, 0.8f, 1f, 0f),
        });
        flier.AddComponent<Circler>();

        // The Fireworks component added below draws its effects from this manager.
        scene.CreateObject("Effects").AddComponent(new Helpers.FxManager.FXManager { Settings = Content.EffectTemplates.CreateSettings() });
        BuildPanel(scene);
        scene.CreateObject("Fireworks").AddComponent<Fireworks>();
    }

    /// <summary>A corner panel with a title, a button that counts its clicks and a slider for the time scale.</summary>
    private static void BuildPanel(Scene scene)
    {
        var canvas = UIFactory.CreateCanvas(scene, "Demo UI", new Vector2(1920f, 1080f));
        var panel = UIFactory.CreateImage(canvas.Transform, "Panel", UIFactory.PanelColor, new Vector2(520f, 330f));
        panel.RectTransform.Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(520f, 330f));
        var title = UIFactory.CreateLabel(panel.Transform, "Title", "Fletch demo", 44f);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(480f, 60f));
        var button = UIFactory.CreateButton(panel.Transform, "Button", "Click me", new Vector2(300f, 80f));
        button.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(300f, 80f));
        // The counter is captured by the listener, so it lives as long as the listener does and
        // starts at zero for each panel built. It is raised before it is shown, so the first click
        // reads "Clicked 1".
        var clicks = 0;
        var buttonLabel = button.GetComponentInChildren<Label>()!;
        button.OnClick.AddListener(() => buttonLabel.Text = $"Clicked {++clicks}");
        var caption = UIFactory.CreateLabel(panel.Transform, "Speed", "Time scale 1.0", 30f);
        caption.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(480f, 40f));
        // The start value of 1 agrees with the caption's initial text, which is only rewritten
        // when the slider moves. The minimum of 0.1 keeps the slider from stopping time
        // altogether.
        var slider = UIFactory.CreateSlider(panel.Transform, "Slider", new Vector2(420f, 40f), 0.1f, 1f, 1f);
        slider.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(420f, 40f));
        var time = scene.Engine.Time;
        slider.OnValueChanged.AddListener(value =>
        {
            time.TimeScale = value;
            caption.SetFormat("Time scale {0:0.0}", value);
        });
    }

    /// <summary>Sets off each pooled effect in turn, to show them.</summary>
    private sealed class Fireworks : Component
    {
        private float _next = 0.5f;
        private int _kind;

        protected override void Update()
        {
            if (Time.GameTime < _next)
            {
                return;
            }

            // Stepping from the planned time rather than the current one keeps the average pace
            // even; after a long frame the missed effects follow at one per frame.
            _next += 0.45f;
            // The remainder is taken before the addition, so the kinds run 3, 4, 5 and repeat.
            var kind = (Helpers.FxManager.FxEnum)(3 + _kind++ % 3);
            // The counter has already moved on here, so kind 3 appears at x = 0, kind 4 at 3 and
            // kind 5 at -3, the same place each time round.
            var x = -3f + (_kind % 3) * 3f;
            Helpers.FxManager.FXManager.Instance?.SpawnFX(kind, new Vector3(x, 1.2f, -3.5f), 1f);
        }
    }

    /// <summary>Knocks every mannequin over, one after another.</summary>
    private sealed class Knocker : Component
    {
        /// <summary>
        /// Both the number of mannequins knocked so far and the index of the next one; it also sets
        /// the due time, which gives 0.5, 0.8 and 1.1 for the first three.
        /// </summary>
        private int _next;

        protected override void Update()
        {
            var mannequins = SceneObject.Scene!.RootObjects;
            if (Time.GameTime < 0.5 + _next * 0.3)
            {
                return;
            }

            var seen = 0;
            for (var i = 0; i < mannequins.Count; i++)
            {
                // The counter rises only for roots that carry a mannequin, as the left side must
                // match first; walls and props are passed over. Fallen mannequins still count, so
                // indexes hold while none is removed. Once the last is down no index matches and
                // the loop ends without effect.
                if (mannequins[i].GetComponent<DemoMannequin>() is { } mannequin && seen++ == _next)
                {
                    var chest = mannequin.Bodies[1].Transform.Position;
                    // The push along z weakens from -6 to -3 to 0 over the first three, so they
                    // fall differently. It lands slightly above the chest's centre and towards the
                    // camera.
                    mannequin.Ragdoll(new Vector3(0.5f, 1f, -6f + _next * 3f), chest + new Vector3(0f, 0.1f, 0.1f));
                    _next++;
                    return;
                }
            }
        }
    }

    /// <summary>Flies its object in a circle, to show a trail.</summary>
    private sealed class Circler : Component
    {
        protected override void Update()
        {
            // The position depends on time alone, so no state is kept. One lap takes 2 * pi / 1.7,
            // about 3.7 units of game time, and the doubled angle makes the height bob twice per
            // lap between 1.9 and 2.5.
            var t = (float)Time.GameTime * 1.7f;
            Transform.Position = new Vector3(MathF.Cos(t) * 2.5f, 2.2f + MathF.Sin(t * 2f) * 0.3f, -2f + MathF.Sin(t) * 1.5f);
        }
    }
}
