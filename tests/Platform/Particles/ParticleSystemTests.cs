/*
 * Checks when particle systems emit, age, finish and restart, and how shapes, curves, forces and
 * time scale affect their particles. Most tests configure a system, often starting from Quiet, add
 * it to a ParticleRig, run an exact number of 1/64 s frames and then compare counts or particle
 * values. Some call Emit directly and read the particles before any frame has run. Timing is the
 * thread through the file: a particle from a burst has age 0 at the end of the frame that emits
 * it, so several expected values sit one frame away from the round number.
 */
using System.Numerics;
using Fletch.Platform.Math;
using Fletch.Platform.Particles;

namespace Fletch.Tests.Platform.Particles;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// A system that does nothing by itself: no rate, no speed, a single one-second cycle and
    /// particles that outlive the test by default. Any particle in it comes from a burst or an Emit
    /// call, so counts can be compared exactly.
    /// </summary>
    private static ParticleSystem Quiet(float lifetime = 100f) => new()
    {
        EmissionRate = 0f,
        StartLifetime = lifetime,
        StartSpeed = 0f,
        Looping = false,
        Duration = 1f,
    };

    [Fact]
    public void BurstsEmitTheirCountsAtTheirTimes()
    {
        using var rig = new ParticleRig();
        var system = Quiet();
        system.Bursts.Add(new ParticleBurst(0f, 30));
        system.Bursts.Add(new ParticleBurst(0.5f, 10));
        rig.Add(system);

        // A burst fires in the step that starts at or passes its time: at 0 in the first frame, at 0.5 in the frame after 0.5 s.
        rig.Run(ParticleRig.Frame);
        Assert.Equal(30, system.ParticleCount);
        // This completes 32 frames, and the last of them starts at 31/64 s. The burst at 0.5 s
        // therefore waits for the 33rd.
        rig.Run(0.5f - ParticleRig.Frame);
        Assert.Equal(30, system.ParticleCount);
        rig.Run(ParticleRig.Frame);
        Assert.Equal(40, system.ParticleCount);
        // Running well past the one-second cycle shows that a system that does not loop fires its
        // bursts only once.
        rig.Run(2f);
        Assert.Equal(40, system.ParticleCount);
    }

    [Fact]
    public void TheRateSpreadsEmissionEvenlyOverTheCycle()
    {
        using var rig = new ParticleRig();
        var system = rig.Add(new ParticleSystem { EmissionRate = 100f, StartLifetime = 100f, Duration = 2f, Looping = false });

        // 16 frames at 100 per second make 1.5625 particles per frame. The fraction has to be
        // carried from frame to frame to reach 25; dropping it would give 16.
        rig.Run(0.25f);
        Assert.Equal(25, system.ParticleCount);
        // After 2.25 s the count is 200 and not 225, because emission ends with the two-second
        // cycle.
        rig.Run(2f);
        Assert.Equal(200, system.ParticleCount);
        Assert.False(system.IsEmitting);
    }

    [Fact]
    public void ParticlesDieWhenTheirLifetimeRunsOut()
    {
        using var rig = new ParticleRig();
        var system = Quiet(lifetime: 0.5f);
        system.Duration = 0.25f;
        system.Bursts.Add(new ParticleBurst(0f, 12));
        rig.Add(system);

        rig.Run(0.5f);
        Assert.Equal(12, system.ParticleCount);
        // The particles were born in the first of 32 frames and have aged through the other 31,
        // which makes 0.484375 s. One more frame brings them to 0.5 s and removes them.
        Assert.All(system.Particles.ToArray(), p => Assert.Equal(0.5f - ParticleRig.Frame, p.Age, 1e-5f));
        rig.Run(ParticleRig.Frame);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsAlive);
    }

    [Theory]
    [InlineData(true, 25, true)]
    [InlineData(false, 5, false)]
    public void LoopingRepeatsItsBurstsEveryCycleWhileAOneShotEnds(bool looping, int expected, bool emitting)
    {
        using var rig = new ParticleRig();
        var system = Quiet();
        system.Looping = looping;
        system.Duration = 0.5f;
        system.Bursts.Add(new ParticleBurst(0f, 5));
        rig.Add(system);

        // Cycles start at 0, 0.5, 1, 1.5 and 2 s.
        rig.Run(2f + ParticleRig.Frame);

        // The looping system has started five cycles of five particles, and none has died, as they
        // live 100 s. The one-shot keeps its first five.
        Assert.Equal(expected, system.ParticleCount);
        Assert.Equal(emitting, system.IsEmitting);
        // Holds for the one-shot too: its emission is over, but it counts as playing while
        // particles are alive.
        Assert.True(system.IsPlaying);
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Callback)]
    public void AFinishedOneShotRunsItsStopActionOnce(ParticleStopAction action)
    {
        using var rig = new ParticleRig();
        var system = Quiet(lifetime: 0.25f);
        system.Duration = 0.5f;
        system.StopAction = action;
        system.Bursts.Add(new ParticleBurst(0.1f, 3));
        var calls = 0;
        system.Stopped += _ => calls++;
        rig.Add(system);
        // Kept in a variable so that the object can still be asked about its state after the
        // Destroy action has run.
        var effect = system.SceneObject;

        // The burst at 0.1 s lives 0.25 s, so its particles are gone by now. The system is still
        // alive because its 0.5 s cycle has not ended, and the stop action must wait for that.
        rig.Run(0.45f);
        Assert.True(system.IsAlive);
        Assert.Equal(0, calls);
        Assert.True(effect.ActiveSelf);

        rig.Run(0.1f);
        Assert.False(system.IsAlive);
        Assert.False(system.IsPlaying);
        // A further second gives the action time to run again, which would raise the call count to
        // two.
        rig.Run(1f);

        Assert.Equal(action == ParticleStopAction.Callback ? 1 : 0, calls);
        // Only Disable clears the active flag. A destroyed object still reports itself as active
        // here, so IsDestroyed is what tells the two apart.
        Assert.Equal(action != ParticleStopAction.Disable, effect.ActiveSelf);
        Assert.Equal(action == ParticleStopAction.Destroy, effect.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopEndsEmissionAndClearingAlsoRemovesTheLiving(bool clear)
    {
        using var rig = new ParticleRig();
        var system = rig.Add(new ParticleSystem { EmissionRate = 64f, StartLifetime = 0.5f, StopAction = ParticleStopAction.Callback });
        var stops = 0;
        system.Stopped += _ => stops++;
        // One particle is born per frame and each lives half a second, so after one second births
        // and deaths balance at one per frame.
        rig.Run(1f);
        var living = system.ParticleCount;

        system.Stop(clear);
        rig.Run(ParticleRig.Frame);

        Assert.False(system.IsPlaying);
        Assert.False(system.IsEmitting);
        // Without clearing, the next frame still removes the oldest particle but adds no new one,
        // hence one less.
        Assert.Equal(clear ? 0 : living - 1, system.ParticleCount);
        // The callback marks the end of the last particle, not the call to Stop. Clearing brings
        // that end at once; otherwise it comes within the 0.5 s run below, and in both cases only
        // once.
        Assert.Equal(clear ? 1 : 0, stops);
        rig.Run(0.5f);
        Assert.Equal(0, system.ParticleCount);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void NothingIsEmittedDuringTheStartDelay()
    {
        using var rig = new ParticleRig();
        var system = Quiet();
        system.StartDelay = 0.25f;
        system.Bursts.Add(new ParticleBurst(0f, 4));
        rig.Add(system);

        rig.Run(0.25f);
        Assert.Equal(0, system.ParticleCount);
        // A system still waiting out its delay counts as alive although it has no particles, so it
        // is not taken for finished.
        Assert.True(system.IsAlive);
        rig.Run(ParticleRig.Frame);
        // The burst set for time 0 fires in the first frame after the delay, so burst times count
        // from the end of the delay.
        Assert.Equal(4, system.ParticleCount);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        using var rig = new ParticleRig();
        // Speed, size, colour, rotation and direction are drawn from ranges, so seeds 42 and 43
        // give visibly different particles while two systems with seed 42 must match exactly.
        ParticleSystem Make(uint seed) => rig.Add(new ParticleSystem
        {
            UseAutoRandomSeed = false,
            RandomSeed = seed,
            EmissionRate = 50f,
            StartSpeed = new FloatRange(1f, 4f),
            StartSize = new FloatRange(0.1f, 0.3f),
            StartColor = new ColorRange(Color.Red, Color.Yellow),
            StartRotation = new FloatRange(0f, 360f),
            Shape = { Kind = ParticleShapeKind.Sphere, RandomizeDirection = 0.3f },
        });
        var first = Make(42);
        var second = Make(42);
        var other = Make(43);

        rig.Run(0.5f);
        Assert.True(first.Particles.SequenceEqual(second.Particles));
        Assert.False(first.Particles.SequenceEqual(other.Particles));

        // Playing again re-seeds: the second run repeats the first.
        var snapshot = first.Particles.ToArray();
        // Clearing first leaves only particles of the second run, so the two snapshots can be
        // compared item by item.
        first.Stop(clear: true);
        first.Play();
        rig.Run(0.5f);
        Assert.Equal(snapshot, first.Particles.ToArray());
    }

    [Theory]
    [InlineData(ParticleShapeKind.Cone)]
    [InlineData(ParticleShapeKind.Hemisphere)]
    [InlineData(ParticleShapeKind.Sphere)]
    [InlineData(ParticleShapeKind.Box)]
    public void ShapesStartAndAimParticlesAsDocumented(ParticleShapeKind kind)
    {
        using var rig = new ParticleRig();
        var system = Quiet();
        system.StartSpeed = 1f;
        // A fixed seed keeps this test from depending on which other tests drew automatic seeds before it.
        system.UseAutoRandomSeed = false;
        system.RandomSeed = 1234u;
        system.Shape = new ParticleShape { Kind = kind, Radius = 0.5f, Angle = 30f, BoxSize = new Vector3(1f, 2f, 3f) };
        rig.Add(system);
        // No frame runs after this, so positions are still the start points. With a start speed of
        // 1 the velocity is also the unit direction.
        system.Emit(400);

        var forward = -Vector3.UnitZ;
        var widest = 0f;
        foreach (var p in system.Particles)
        {
            var direction = p.Velocity;
            Assert.Equal(1f, direction.Length(), 1e-4f);
            switch (kind)
            {
                case ParticleShapeKind.Cone:
                    var angle = MathUtil.Angle(forward, direction);
                    // The small excess over 30 degrees allows for rounding. The cone's start
                    // points lie on a flat disc of radius 0.5 at z = 0.
                    Assert.True(angle <= 30.01f, $"cone particle leaves at {angle}°");
                    widest = MathF.Max(widest, angle);
                    Assert.Equal(0f, p.Position.Z, 1e-5f);
                    Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 0.5001f);
                    break;
                case ParticleShapeKind.Hemisphere:
                case ParticleShapeKind.Sphere:
                    Assert.True(p.Position.Length() <= 0.5001f);
                    // Right at the centre the start point has no direction of its own to compare with.
                    if (p.Position.Length() > 1e-3f)
                    {
                        MeshChecksNear(Vector3.Normalize(p.Position), direction);
                    }

                    if (kind == ParticleShapeKind.Hemisphere)
                    {
                        Assert.True(Vector3.Dot(direction, forward) >= 0f);
                    }

                    widest = MathF.Max(widest, MathUtil.Angle(forward, direction));
                    break;
                default:
                    // A box sends its particles straight forward, with no spread. The position
                    // limits are half of the box size (1, 2, 3).
                    Assert.Equal(forward, direction);
                    Assert.True(MathF.Abs(p.Position.X) <= 0.5f && MathF.Abs(p.Position.Y) <= 1f && MathF.Abs(p.Position.Z) <= 1.5f);
                    break;
            }
        }

        // The directions really spread: most of the allowed range is used.
        var expectedSpread = kind switch { ParticleShapeKind.Cone => 25f, ParticleShapeKind.Hemisphere => 85f, ParticleShapeKind.Sphere => 170f, _ => 0f };
        // Guards against particles that all stay near the axis, which would pass the upper limits
        // above. The box needs no spread, so its threshold is 0.
        Assert.True(widest >= expectedSpread, $"widest angle {widest}");
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void WorldSpaceParticlesStayBehindWhenTheEmitterMoves(SimulationSpace space)
    {
        using var rig = new ParticleRig();
        var system = Quiet();
        system.SimulationSpace = space;
        system.Shape = new ParticleShape { Kind = ParticleShapeKind.Sphere, Radius = 0f };
        rig.Add(system);
        system.Transform.Position = new Vector3(5f, 0f, 0f);
        // With radius 0 and no speed the particle starts exactly at the emitter, at (5, 0, 0), and
        // does not move by itself. Any later change in where it is drawn comes from the emitter.
        system.Emit(1);

        system.Transform.Position = new Vector3(5f, 3f, 0f);
        rig.Run(ParticleRig.Frame);

        // A world-space position is used as it is. A local one goes through the emitter's current
        // matrix and so follows it up to (5, 3, 0). The bounds are compared with the world
        // position in both cases.
        var drawnAt = space == SimulationSpace.World ? system.Particles[0].Position : Vector3.Transform(system.Particles[0].Position, system.Transform.LocalToWorldMatrix);
        Assert.Equal(space == SimulationSpace.World ? new Vector3(5f, 0f, 0f) : new Vector3(5f, 3f, 0f), drawnAt);
        Assert.True(system.Bounds.Contains(drawnAt));
    }

    [Fact]
    public void ColourAndSizeFollowTheirCurvesOverLifetime()
    {
        using var rig = new ParticleRig();
        var system = Quiet(lifetime: 1f);
        system.StartSize = 2f;
        system.StartColor = new Color(1f, 1f, 1f, 0.8f);
        system.ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.Red), new GradientKey(0.5f, Color.Blue), new GradientKey(1f, Color.Blue.WithAlpha(0f)));
        system.SizeOverLifetime = FloatCurve.Linear(1f, 0f);
        system.Bursts.Add(new ParticleBurst(0f, 1));
        rig.Add(system);

        rig.Run(ParticleRig.Frame);
        // After the emitting frame the age is 0, so the curves are read at their start: red times
        // the start colour keeps the alpha of 0.8, and the size is 2 × 1.
        Assert.Equal(new Color(1f, 0f, 0f, 0.8f), system.Particles[0].Color);
        Assert.Equal(2f, system.Particles[0].Size);

        rig.Run(0.75f);
        var p = system.Particles[0];
        Assert.Equal(0.75f, p.NormalizedAge, 1e-5f);
        // An age of 0.75 is halfway between the keys at 0.5 and 1, so the blue has alpha 0.5, and
        // times the start alpha of 0.8 that gives 0.4. The size is 2 × 0.25 = 0.5.
        Assert.Equal(new Color(0f, 0f, 1f, 0.4f), p.Color);
        Assert.Equal(0.5f, p.Size, 1e-5f);
    }

    [Fact]
    public void GravityAndDragShapeTheFlight()
    {
        using var rig = new ParticleRig();
        var falling = Quiet();
        falling.GravityModifier = 2f;
        falling.Shape = new ParticleShape { Radius = 0f };
        var braked = Quiet();
        braked.StartSpeed = 10f;
        braked.Drag = 4f;
        // A box of zero size starts the particle at the centre and sends it straight ahead, so
        // only drag changes its velocity.
        braked.Shape = new ParticleShape { Kind = ParticleShapeKind.Box, BoxSize = Vector3.Zero };
        rig.Add(falling);
        rig.Add(braked);
        falling.Emit(1);
        braked.Emit(1);

        rig.Run(0.5f);

        // The speed after 0.5 s at twice normal gravity is the acceleration times the time, as the
        // particle started at rest.
        Assert.Equal(ParticleSystem.Gravity.Y * 2f * 0.5f, falling.Particles[0].Velocity.Y, 1e-3f);
        Assert.True(falling.Particles[0].Position.Y < -2f);
        // The range is wide on purpose, to allow for how drag is stepped: pure exponential decay
        // would give 10 × e^-2, about 1.35.
        Assert.InRange(braked.Particles[0].Velocity.Length(), 1f, 5f);
    }

    [Fact]
    public void AnUnscaledSystemIgnoresSlowMotion()
    {
        using var rig = new ParticleRig();
        var scaled = Quiet();
        var unscaled = Quiet();
        unscaled.UseUnscaledTime = true;
        rig.Add(scaled);
        rig.Add(unscaled);
        scaled.Emit(1);
        unscaled.Emit(1);
        rig.Host.Engine.Time.TimeScale = 0.25f;

        rig.Run(1f);

        // Particles emitted by hand before the first frame age through the whole run, unlike those
        // of a burst. One second at a quarter of the speed gives 0.25 s.
        Assert.Equal(0.25f, scaled.Particles[0].Age, 1e-4f);
        Assert.Equal(1f, unscaled.Particles[0].Age, 1e-4f);
    }

    [Fact]
    public void TheBufferCapsEmissionAtMaxParticles()
    {
        using var rig = new ParticleRig();
        var system = Quiet();
        system.MaxParticles = 20;
        system.Bursts.Add(new ParticleBurst(0f, 50));
        rig.Add(system);

        rig.Run(ParticleRig.Frame);
        system.Emit(5);

        // The burst of 50 is cut to the 20 that fit, and the later Emit of 5 finds no room and
        // adds nothing. A limit of zero is refused with an exception.
        Assert.Equal(20, system.ParticleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.MaxParticles = 0);
    }

    [Fact]
    public void PlayAndStopReachSystemsOnChildObjects()
    {
        using var rig = new ParticleRig();
        var explosion = rig.Add(new ParticleSystem { PlayOnAwake = false, EmissionRate = 30f });
        // The second system is two levels down, below an object without a system, so the search
        // has to go through the whole tree. PlayOnAwake is off, so only the parent's Play can
        // start it.
        var sparks = explosion.SceneObject.AddChild("Sparks").AddChild("Inner").AddComponent(new ParticleSystem { PlayOnAwake = false, EmissionRate = 30f });

        explosion.Play();
        rig.Run(0.25f);
        Assert.True(sparks.IsPlaying);
        Assert.True(sparks.ParticleCount > 0);

        explosion.Stop(clear: true);
        // No frame has run since Stop, so stopping and clearing reach the descendants within the
        // call itself.
        Assert.False(sparks.IsPlaying);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.False(explosion.IsAliveInTree());
    }

    [Fact]
    public void ADisabledSystemComesBackCleanAndPlaysAgain()
    {
        using var rig = new ParticleRig();
        var system = rig.Add(new ParticleSystem { EmissionRate = 64f, StopAction = ParticleStopAction.Callback });
        var stops = 0;
        system.Stopped += _ => stops++;
        rig.Run(0.5f);

        system.SceneObject.SetActive(false);
        // Deactivating the object removes its particles at once, without waiting for a frame.
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        system.SceneObject.SetActive(true);
        rig.Run(0.25f);

        Assert.True(system.IsPlaying);
        // 16 frames at one particle per frame. Particles left over from the first half second
        // would make the count higher.
        Assert.Equal(16, system.ParticleCount);
        // Being disabled is not the same as finishing, so the callback is not raised even though
        // the stop action asks for it.
        Assert.Equal(0, stops);
    }

    /// <summary>
    /// Compares two vectors by their distance, because normalising leaves rounding errors that an
    /// exact comparison would reject.
    /// </summary>
    private static void MeshChecksNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
