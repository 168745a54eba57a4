using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform.Hosting;
using Fletch.Platform.Math;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Helpers.FxManager;
using Infrastructure;
using Level;

namespace Fletch.Bench;

/// <summary>
/// A yard of 20 explosives in a chain among 60 breakables and 10 standing characters: one explosive is set off, the whole chain
/// goes, the characters fly as ragdolls and the breakables shatter, their pieces flying for the 3 s until they vanish. Reports the
/// mean frame cost during those 3 s over the same scene standing idle, measured in the same run, and the bytes allocated per
/// frame during the chain, which should be zero.
/// </summary>
public static class PropsBenchmark
{
    private const int Explosives = 20;
    private const int Breakables = 60;
    private const int Characters = 10;
    private const int IdleFrames = 180;
    private const int ChainFrames = 186;
    private static readonly string[] Models = ["Crate", "Bottle", "Vase", "Apple", "Melon", "Plate", "Chest"];
    private static bool Trace;

    public static string Run(string[] args)
    {
        Trace = Array.IndexOf(args, "--trace") >= 0;
        // Run once to bring every path through the compiler, then measure a fresh yard.
        Measure(out _, out _, out _, out _);
        var ratio = Measure(out var bytesPerFrame, out var idleMs, out var chainMs, out var againPerFrame);
        return string.Create(CultureInfo.InvariantCulture,
            $"props: idle_ms={idleMs:0.000} chain_ms={chainMs:0.000} second_chain_alloc_per_frame={againPerFrame:0.##}\nprops: ratio={ratio:0.00} alloc_per_frame={bytesPerFrame:0.##}");
    }

    // Two equal yards far apart: the first chain is the one measured; the second, set off once the first has vanished, shows
    // what a later chain in the same level allocates.
    private static double Measure(out double bytesPerFrame, out double idleMs, out double chainMs, out double againPerFrame)
    {
        var host = new HeadlessHost();
        var firsts = new Tnt[2];
        var breakables = new List<ObjectOfDestruction>();
        var ragdolls = new List<CharacterRagdoll>();
        host.Engine.Scenes.Register("Yard", scene =>
        {
            scene.CreateObject("Updates").AddComponent<UpdateManager>();
            var slowMo = scene.CreateObject("SlowMoSystem").AddComponent<SlowMoSystem>();
            scene.Container.BindInstance(slowMo);
            scene.CreateObject("FXManager").AddComponent(new FXManager { Settings = EffectTemplates.CreateSettings(explosives: Explosives) });
            var ground = scene.CreateObject("Ground");
            ground.AddComponent(new BoxCollider { Size = new Vector3(120f, 0.2f, 120f), Center = new Vector3(0f, -0.1f, 0f) });
            // As a level's builder does: the pools sized from the props, both yards' worth.
            PropPools.Reserve(scene.Engine.Tweens, 2 * (Explosives + Breakables), 2 * ((Breakables + 9) / 10), 2 * Explosives);
            for (var yard = 0; yard < 2; yard++)
            {
                firsts[yard] = BuildYard(scene, yard * -30f, yard == 0 ? breakables : null, yard == 0 ? ragdolls : null);
            }
        });
        host.Engine.Scenes.LoadScene("Yard");
        host.RunFrames(120);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var idle = Frames(host, IdleFrames, null, out _);
        var chain = Frames(host, ChainFrames, firsts[0].Activate, out var bytes);
        bytesPerFrame = (double)bytes / ChainFrames;
        idleMs = idle;
        chainMs = chain;
        var broken = breakables.FindAll(b => !b.IsActive).Count;
        var dead = ragdolls.FindAll(r => r.IsDied).Count;
        if (broken != Breakables || dead != Characters)
        {
            Console.Error.WriteLine($"props: the chain reached {broken} of {Breakables} breakables and {dead} of {Characters} characters");
        }

        host.RunFrames(120);
        Frames(host, ChainFrames, firsts[1].Activate, out var again);
        againPerFrame = (double)again / ChainFrames;
        return chain / idle;
    }

    private static Tnt BuildYard(Scene scene, float z0, List<ObjectOfDestruction>? breakables, List<CharacterRagdoll>? ragdolls)
    {
        Tnt? first = null;
        for (var i = 0; i < Explosives; i++)
        {
            var model = i % 2 == 0 ? "Barrel" : "Crate";
            var tnt = PropTemplates.Explosive(model, radius: 2.2f);
            tnt.Transform.Position = new Vector3((i - (Explosives / 2f)) * 1.6f, PropTemplates.ExplosiveLift(model), z0 - 10f);
            scene.Add(tnt);
            first ??= tnt.GetComponent<Tnt>();
        }

        for (var i = 0; i < Breakables; i++)
        {
            var model = Models[i % Models.Length];
            var prop = PropTemplates.Breakable(model, hasGem: i % 10 == 0);
            var x = ((i / 3) - (Breakables / 6f)) * 1.6f;
            var z = z0 - 10f + (((i % 3) - 1) * 1.3f) + (i % 3 == 1 ? 0.6f : 0f);
            prop.Transform.SetPositionAndRotation(new Vector3(x, PropTemplates.BreakableLift(model), z), Rotation.FromEuler(0f, i * 23f, 0f));
            scene.Add(prop);
            breakables?.Add(prop.GetComponent<ObjectOfDestruction>()!);
        }

        for (var i = 0; i < Characters; i++)
        {
            var enemy = CharacterTemplates.CreateEnemy($"Enemy {i}", CharacterLevel.TypeWeapon.Knife, seed: i, look: i % 4);
            enemy.Transform.SetPositionAndRotation(new Vector3((i - (Characters / 2f)) * 3.2f, 0f, z0 - 11.7f), Rotation.FromEuler(0f, 180f, 0f));
            scene.Add(enemy);
            ragdolls?.Add(enemy.GetComponent<Character>()!.Ragdoll);
        }

        return first!;
    }

    // Mean milliseconds per frame over the frames, and the bytes they allocated; the spark (setting off the chain) counts in
    // the first frame. With --trace every frame that allocated is listed on standard error.
    private static double Frames(HeadlessHost host, int frames, Action? spark, out long bytes)
    {
        // The stopwatch is made before the count starts: it is the benchmark's own object, not the frames'.
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        spark?.Invoke();
        for (var i = 0; i < frames; i++)
        {
            AllocProbeSource.Log.FrameStart(i);
            var frameBefore = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            var frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBefore;
            AllocProbeSource.Log.FrameEnd(1, frameBytes);
            if (frameBytes > 0 && Trace)
            {
                Console.Error.WriteLine($"props: frame {i} allocated {frameBytes} bytes");
            }
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return watch.Elapsed.TotalMilliseconds / frames;
    }
}
