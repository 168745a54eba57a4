/*
 * Exercises FXManager inside a headless engine: the error logged once no manager is left, the
 * growth of its effect pools, the resetting of a reused effect and the removal of a second
 * manager. The log test builds its own host with a memory sink; the others call Setup, which loads
 * a one-object level and returns the host with the static FXManager.Instance. They then spawn
 * effects, run frames and look at the pool counts or the scene.
 */
using System.Numerics;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Math;
using Fletch.Platform.Particles;
using Fletch.Platform.Scene;
using Helpers.FxManager;

namespace Fletch.Tests.Game.Props;

public sealed class EffectPoolTests
{
    /// <summary>
    /// Keeps the default effect settings except for Hit, whose template is paired with hitPrefill,
    /// so a test knows how many Hit effects its pool starts with. The caller owns the returned host
    /// and has to dispose it.
    /// </summary>
    private static (HeadlessHost Host, FXManager Manager) Setup(int hitPrefill)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Level", scene =>
        {
            var defaults = EffectTemplates.CreateSettings().FxDatas.ToArray();
            defaults[(int)FxEnum.Hit] = new FxData(defaults[(int)FxEnum.Hit].Template, hitPrefill);
            scene.CreateObject("FX").AddComponent(new FXManager { Settings = new FxSettings(defaults) });
        });
        host.Engine.Scenes.LoadScene("Level");
        host.Step();
        return (host, FXManager.Instance!);
    }

    [Fact]
    public void ReadingTheManagerOnceItsLevelHasGoneReportsItMissingInTheGamesLog()
    {
        var log = new Log();
        var sink = new MemorySink();
        log.AddSink(sink);
        using var host = new HeadlessHost(new EngineOptions { Log = log });
        host.Engine.Scenes.Register("Level", scene => scene.CreateObject("FX").AddComponent(new FXManager { Settings = EffectTemplates.CreateSettings() }));
        host.Engine.Scenes.Register("Empty", _ => { });
        host.Engine.Scenes.LoadScene("Level");
        host.Step();
        Assert.NotNull(FXManager.Instance);
        Assert.False(sink.Contains("No FxManager Instance was created in scene", LogLevel.Error));

        host.Engine.Scenes.LoadScene("Empty");
        host.RunFrames(2);

        // This read has to come before the log is searched, because reading the missing instance
        // is what is expected to write the error.
        Assert.Null(FXManager.Instance);
        Assert.True(sink.Contains("No FxManager Instance was created in scene", LogLevel.Error));
    }

    [Fact]
    public void APoolGrowsToTheMostEffectsPlayingAtOnceAndTakesThemBackInRealTime()
    {
        var (host, manager) = Setup(hitPrefill: 1);
        using var hostLifetime = host;
        var key = FXManager.KeyOf((int)FxEnum.Hit);
        Assert.Equal("Hit", key);
        Assert.Equal(1, manager.PooledCount(key));
        host.Engine.Time.TimeScale = global::Level.SlowMoSystem.SlowMoValue;

        // The spawns fall at 0, 0.2 and 0.4 s and each effect lasts 1 s, so at 0.6 s all three are
        // still out. The pool began with one, so it must have made two more.
        for (var i = 0; i < 3; i++)
        {
            manager.SpawnFX(FxEnum.Hit, new Vector3(i, 1, 0), 1f);
            host.RunSeconds(0.2f);
        }

        Assert.Equal(0, manager.PooledCount(key));
        // One real second after the last spawn, even in slow motion, all three are back.
        host.RunSeconds(1.05f);
        Assert.Equal(3, manager.PooledCount(key));
        // Inactive objects are included so that effects resting in the pool are counted too.
        // Exactly three means none was made beyond the three that played together.
        var systems = manager.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Where(p => p.SceneObject.Name == "FX Hit").ToList();
        Assert.Equal(3, systems.Count);
    }

    [Fact]
    public void APooledEffectComesBackWithTheTemplatesRotationAndLeavesItsParent()
    {
        var (host, manager) = Setup(hitPrefill: 1);
        using var hostLifetime = host;
        var carrier = host.Engine.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(5, 0, 0);
        manager.SpawnFX(FxEnum.Hit, new Vector3(5, 1, 0), carrier.Transform, 0.5f);
        // The pool holds a single Hit effect, so the second spawn should hand out this same object
        // and the reference stays good for the final check. It is turned by 90 degrees while on
        // loan to give the reset something to undo.
        var effect = carrier.Transform.GetChild(0).SceneObject;
        effect.Transform.Rotation = Rotation.FromEuler(0, 90, 0);
        host.RunSeconds(0.6f);
        Assert.Equal(0, carrier.Transform.ChildCount);

        manager.SpawnFX(FxEnum.Hit, Vector3.Zero, 0.5f);
        Assert.True(Rotation.Angle(Quaternion.Identity, effect.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void ASecondManagerIsDestroyedAndTheFirstStays()
    {
        var (host, manager) = Setup(hitPrefill: 0);
        using var hostLifetime = host;
        var second = host.Engine.CreateObject("FX 2").AddComponent(new FXManager { Settings = EffectTemplates.CreateSettings() });
        host.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(manager, FXManager.Instance);
    }
}
