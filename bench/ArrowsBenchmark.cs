using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Scene;
using Fletch.Sandbox;
using Player;
using Weapon;

namespace Fletch.Bench;

/// <summary>
/// The cost of a busy moment of play: 30 arrows in flight and 10 ragdolls falling, per frame, as a ratio to the same shooting
/// range standing still; with the bytes allocated per frame while they fly and fall (which must be zero).
/// </summary>
public static class ArrowsBenchmark
{
    private const int Rounds = 4;
    private const int WarmFrames = 60;
    private const int MeasuredFrames = 240;
    private const int Arrows = 30;
    private const int Ragdolls = 10;
    private const string SceneName = "Bench.Arrows";

    public static string Run(string[] args)
    {
        var withArrows = !args.Contains("--no-arrows");
        var withRagdolls = !args.Contains("--no-ragdolls");
        var data = Path.Combine(Path.GetTempPath(), "fletch-bench-arrows-" + Environment.ProcessId);
        var host = new HeadlessHost(new EngineOptions { DataDirectory = data });
        PlayerRigParts? rig = null;
        host.Engine.Scenes.Register(SceneName, scene => rig = RangeScene.Build(scene, WeaponType.Bow, poolSize: Arrows + 4));

        double quietMs = 0, busyMs = 0;
        var flown = 0f;
        long busyBytes = 0;
        var watch = new Stopwatch();
        for (var round = 0; round < Rounds; round++)
        {
            host.Engine.Scenes.LoadScene(SceneName);
            host.RunFrames(WarmFrames);
            var quiet = Time(host, watch, out _);

            var ragdolls = withRagdolls ? SpawnRagdolls(host.Engine) : new List<CharacterRagdoll>();
            host.RunFrames(2);
            foreach (var ragdoll in ragdolls)
            {
                ragdoll.MakeRagdoll();
            }

            if (withArrows)
            {
                Shoot(host.Engine, rig!);
            }
            // The first frames of a volley set up bodies and contacts; what matters is the flight and the fall after that.
            host.RunFrames(10);
            var start = rig!.Pool.Arrows[0].Transform.Position;
            var busy = Time(host, watch, out var bytes);
            flown = Vector3.Distance(start, rig.Pool.Arrows[0].Transform.Position);
            if (round > 0)
            {
                quietMs += quiet;
                busyMs += busy;
                busyBytes += bytes;
            }
        }

        // Disposed before its data folder goes, since disposing writes the store.
        host.Dispose();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        var measured = Rounds - 1;
        var ratio = busyMs / quietMs;
        return string.Create(CultureInfo.InvariantCulture,
            $"arrows: ratio={ratio:0.00} alloc_per_frame={(double)busyBytes / (measured * MeasuredFrames):0.##} busy_us={busyMs / measured / MeasuredFrames * 1000:0.0} quiet_us={quietMs / measured / MeasuredFrames * 1000:0.0} arrows={(withArrows ? Arrows : 0)} ragdolls={(withRagdolls ? Ragdolls : 0)} arrow_flight_m={flown:0}");
    }

    private static double Time(HeadlessHost host, Stopwatch watch, out long bytes)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        host.RunFrames(MeasuredFrames);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return watch.Elapsed.TotalMilliseconds;
    }

    private static List<CharacterRagdoll> SpawnRagdolls(Engine engine)
    {
        var scene = engine.Scenes.ActiveScene!;
        var ragdolls = new List<CharacterRagdoll>(Ragdolls);
        for (var i = 0; i < Ragdolls; i++)
        {
            var enemy = CharacterTemplates.CreateEnemy($"Bench Enemy {i}", seed: i);
            scene.Container.InjectTree(enemy);
            scene.Add(enemy);
            // Off to the side and raised, so they tumble for a while and never cross the arrows' path.
            enemy.Transform.Position = new Vector3(-12f + (i % 5) * 2.2f, 1.5f + i * 0.3f, -6f - (i / 5) * 2.5f);
            ragdolls.Add(enemy.GetComponentInChildren<CharacterRagdoll>(includeInactive: true)!);
        }

        return ragdolls;
    }

    private static void Shoot(Engine engine, PlayerRigParts rig)
    {
        var scene = engine.Scenes.ActiveScene!;
        var arrows = rig.Pool.Arrows;
        for (var i = 0; i < Arrows && i < arrows.Length; i++)
        {
            // Fanned upwards and away into empty sky: they fly for their whole life without touching anything.
            var yaw = -50f + i * (100f / Arrows);
            var direction = Vector3.Normalize(Vector3.Transform(new Vector3(0f, 0.45f, -1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f)));
            var target = scene.CreateObject($"Bench Target {i}").Transform;
            target.Position = rig.Root.Transform.Position + new Vector3(0f, 1.6f, 0f) + direction * 1000f;
            target.LookAt(target.Position + direction);
            var arrow = arrows[i];
            arrow.Transform.Position = rig.Root.Transform.Position + new Vector3(0.05f * i, 1.6f, -0.5f);
            arrow.Shot(target);
        }
    }
}
