using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform;
using Fletch.Platform.Hosting;
using Fletch.Platform.Logging;
using Fletch.Platform.Physics;
using Fletch.Sandbox;
using Weapon;

namespace Fletch.Bench;

/// <summary>
/// How the frame cost grows with the number of characters: 15, 45 and 135 animated enemies standing in the shooting range, and
/// the same numbers of ragdolls dropped and left to rest for 10 s (by then they should sleep). Prints the growth exponent from 45
/// to 135 (1 is linear: three times the characters, three times the cost), the worse of the two, with each mean frame cost and
/// the ragdoll bodies still awake.
/// </summary>
public static class ScaleBenchmark
{
    private const string SceneName = "Bench.Scale";
    private const int WarmFrames = 60;
    private const int RestFrames = 600;
    private const int MeasuredFrames = 240;
    private static readonly int[] Counts = [15, 45, 135];

    public static string Run(string[] args)
    {
        var characters = new double[Counts.Length];
        var ragdolls = new double[Counts.Length];
        var awake = new int[Counts.Length];
        var empty = Measure(0, ragdoll: false, out _);
        for (var i = 0; i < Counts.Length; i++)
        {
            characters[i] = Measure(Counts[i], ragdoll: false, out _);
            ragdolls[i] = Measure(Counts[i], ragdoll: true, out awake[i]);
        }

        var charactersExponent = Exponent(characters[1], characters[2]);
        var ragdollsExponent = Exponent(ragdolls[1], ragdolls[2]);
        return string.Create(CultureInfo.InvariantCulture,
            $"scale: exponent={System.Math.Max(charactersExponent, ragdollsExponent):0.00} characters_exponent={charactersExponent:0.00} ragdolls_exponent={ragdollsExponent:0.00} empty_ms={empty:0.000} characters_ms={characters[0]:0.000}/{characters[1]:0.000}/{characters[2]:0.000} ragdolls_ms={ragdolls[0]:0.000}/{ragdolls[1]:0.000}/{ragdolls[2]:0.000} awake_bodies={awake[0]}/{awake[1]}/{awake[2]}");
    }

    private static double Exponent(double at45, double at135) => System.Math.Log(at135 / at45) / System.Math.Log(3.0);

    private static double Measure(int count, bool ragdoll, out int awakeBodies)
    {
        var data = Path.Combine(Path.GetTempPath(), "fletch-bench-scale-" + Environment.ProcessId);
        var host = new HeadlessHost(new EngineOptions { DataDirectory = data, Log = Log.Silent() });
        host.Engine.Scenes.Register(SceneName, scene => RangeScene.Build(scene, WeaponType.Bow));
        host.Engine.Scenes.LoadScene(SceneName);
        host.RunFrames(2);
        var scene = host.Engine.Scenes.ActiveScene!;
        var bodies = new List<CharacterRagdoll>(count);
        var side = (int)System.Math.Ceiling(System.Math.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var enemy = CharacterTemplates.CreateEnemy($"Bench Enemy {i}", seed: i);
            scene.Container.InjectTree(enemy);
            scene.Add(enemy);
            // A grid in front of the player, a metre and a half apart: close enough to share the broad phase, never touching.
            enemy.Transform.Position = new Vector3(-((side - 1) * 1.5f / 2f) + (i % side) * 1.5f, ragdoll ? 0.3f : 0f, -6f - (i / side) * 1.5f);
            bodies.Add(enemy.GetComponentInChildren<CharacterRagdoll>(includeInactive: true)!);
        }

        host.RunFrames(2);
        if (ragdoll)
        {
            foreach (var body in bodies)
            {
                body.MakeRagdoll();
            }

            host.RunFrames(RestFrames);
        }
        else
        {
            host.RunFrames(WarmFrames);
        }

        // Best of three blocks: the machine is shared.
        var best = double.MaxValue;
        var watch = new Stopwatch();
        for (var block = 0; block < 3; block++)
        {
            watch.Restart();
            host.RunFrames(MeasuredFrames / 3);
            watch.Stop();
            best = System.Math.Min(best, watch.Elapsed.TotalMilliseconds / (MeasuredFrames / 3));
        }

        awakeBodies = 0;
        foreach (var body in bodies)
        {
            foreach (var part in body.SceneObject.GetComponentsInChildren<Rigidbody>())
            {
                if (!part.IsKinematic && !part.IsSleeping)
                {
                    awakeBodies++;
                }
            }
        }

        host.Engine.Scenes.LoadScene(SceneName);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }

        return best;
    }
}
