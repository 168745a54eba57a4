/*
 * Runs a scene full of particle systems, trails and meshes and checks that, once warm, neither
 * stepping the engine nor reading the render lists allocates memory. The setup varies the systems
 * so that looping and one-shot effects, both simulation spaces and several shapes are covered.
 * Frame moves the arrows, steps the host and then calls Walk, which reads the scene as a renderer
 * would. After 300 warm-up frames the probe measures 1000 more, and a running checksum shows that
 * the walk read something.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Particles;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Particles;

public sealed class ParticleAllocationTests
{
    [Fact]
    public void EffectsAndTheRenderWalkAllocateNothingOnceWarm()
    {
        using var rig = new ParticleRig();
        var engine = rig.Host.Engine;
        var spark = Material.CreateUnlit(Color.White, TextureFactory.Star(16), Transparency.Additive);
        var fade = ColorGradient.FadeOut();
        var shrink = FloatCurve.Linear(1f, 0.2f);
        for (var i = 0; i < 20; i++)
        {
            // The index spreads the settings: one system in four is a one-shot that reports when
            // it stops, the others loop, and the spaces alternate. At most about 24 particles come
            // from the rate (40 × 0.6 s) and 20 from two overlapping bursts, so the limit of 64 is
            // not reached.
            var system = rig.Add(new ParticleSystem
            {
                Duration = 0.5f + i * 0.05f,
                Looping = i % 4 != 0,
                StopAction = i % 4 == 0 ? ParticleStopAction.Callback : ParticleStopAction.None,
                EmissionRate = 40f,
                StartLifetime = new FloatRange(0.2f, 0.6f),
                StartSpeed = new FloatRange(1f, 3f),
                StartColor = new ColorRange(Color.Yellow, Color.Red),
                GravityModifier = 0.5f,
                Drag = 0.5f,
                SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local,
                ColorOverLifetime = fade,
                SizeOverLifetime = shrink,
                MaxParticles = 64,
                Shape = { Kind = (ParticleShapeKind)(i % 4), RandomizeDirection = 0.2f },
                SharedMaterial = spark,
            });
            system.Bursts.Add(new ParticleBurst(0f, 10));
            // One-shots restart as soon as they finish, the way a pooled hit effect is played again and again.
            system.Stopped += Replay;
        }

        var arrows = new SceneObject[5];
        for (var i = 0; i < arrows.Length; i++)
        {
            arrows[i] = engine.CreateObject("Arrow");
            arrows[i].AddComponent(new TrailRenderer { Lifetime = 0.3f, MinVertexDistance = 0.05f, SharedMaterial = spark });
            arrows[i].AddComponent(new MeshRenderer { Mesh = Primitives.Cylinder(0.01f, 0.8f, 6), SharedMaterial = new Material() });
        }

        // Walk reads the main camera and the first light without checking for them, so both must
        // exist before the first frame.
        engine.CreateObject("Camera").AddComponent(new Camera());
        engine.CreateObject("Sun").AddComponent(new Light());
        var world = RenderWorld.For(engine);
        var frame = 0;
        var checksum = 0f;

        void Frame()
        {
            frame++;
            for (var i = 0; i < arrows.Length; i++)
            {
                // The remainder keeps the sign of its left side, so z runs from 0 towards -40 and
                // then jumps back: frame 401 gives -40.1 % 40 = -0.1. The first jump comes after
                // the warm-up, so the measured frames include it.
                arrows[i].Transform.Position = new Vector3(i, MathF.Sin(frame * 0.05f + i), -frame * 0.1f % 40f);
            }

            // The step must come before the walk, so that the walk reads this frame's particles,
            // trail points and bounds.
            rig.Host.Step();
            checksum += Walk(world);
        }

        // At 1/64 s per frame this is about 4.7 s. The longest one-shot needs about 1.9 s (1.3 s
        // of emission and 0.6 s of life), so the one-shots have finished and restarted before
        // measuring begins.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        var allocated = AllocationProbe.Count(() =>
        {
            for (var i = 0; i < 1000; i++)
            {
                Frame();
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(checksum != 0f);
    }

    /// <summary>
    /// Only systems with the Callback stop action raise Stopped, so looping systems subscribe to
    /// this without being restarted by it.
    /// </summary>
    private static void Replay(ParticleSystem system) => system.Play();

    /// <summary>What the window does each frame: walk the lists, read bounds, particles and trail points.</summary>
    private static float Walk(RenderWorld world)
    {
        var sum = 0f;
        var camera = world.MainCamera!;
        var frustum = camera.GetFrustum(world.ScreenWidth, world.ScreenHeight);
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // Renderers that this camera does not show or that lie outside its view are skipped,
            // so they add nothing to the sum.
            if (!renderer.IsVisibleTo(camera) || !frustum.Intersects(renderer.Bounds))
            {
                continue;
            }

            switch (renderer.Kind)
            {
                case RendererKind.Particles:
                    var particles = ((ParticleSystem)renderer).Particles;
                    for (var p = 0; p < particles.Length; p++)
                    {
                        sum += particles[p].Size * particles[p].Color.A;
                    }

                    break;
                case RendererKind.Trail:
                    var trail = (TrailRenderer)renderer;
                    for (var p = 0; p < trail.PointCount; p++)
                    {
                        // The fraction runs from 0 to just under 1 along the trail. An empty trail
                        // skips the loop, so there is no division by zero.
                        sum += trail.GetPoint(p).Position.Z * trail.EvaluateWidth((float)p / trail.PointCount);
                    }

                    break;
                default:
                    // A renderer without a material counts as zero instead of failing.
                    sum += renderer.GetMaterialForSubMesh(0)?.Version ?? 0;
                    break;
            }
        }

        for (var i = 0; i < world.Cameras.Count; i++)
        {
            sum += world.Cameras[i].ViewProjectionMatrix(16f / 9f).M11;
        }

        return sum + world.Lights[0].Direction.Y;
    }
}
