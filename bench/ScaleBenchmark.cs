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
/// to 135 (1 is linear: three times the characters, three times the cost), the worse of the two, with each mean frame cost, the
/// ragdoll bodies still awake after 10 s and how long each crowd of ragdolls took to fall asleep (−1: not within the rest).
/// All scenes of a kind are built side by side and measured in alternating blocks, each keeping its best, so that the load of a
/// shared machine falls on every count alike instead of on whichever ran when it peaked. <c>--phases</c> also prints, for each
/// count, where its physics steps spent their time in its best block.
/// </summary>
public static class ScaleBenchmark
{
    private const string SceneName = "Bench.Scale";
    private const int WarmFrames = 60;
    private const int RestFrames = 600;
    private const int BlockFrames = 30;
    private const int Rounds = 12;
    private const float Spacing = 1.5f;
    private static readonly int[] Counts = [15, 45, 135];

    public static string Run(string[] args)
    {
        var phases = args.Contains("--phases");
        var characters = MeasureKind(ragdoll: false, phases, out _, out _, out var empty);
        var ragdolls = MeasureKind(ragdoll: true, phases, out var awake, out var asleepAfter, out _);
        var charactersExponent = Exponent(characters[1], characters[2]);
        var ragdollsExponent = Exponent(ragdolls[1], ragdolls[2]);
        return string.Create(CultureInfo.InvariantCulture,
            $"scale: exponent={System.Math.Max(charactersExponent, ragdollsExponent):0.00} characters_exponent={charactersExponent:0.00} ragdolls_exponent={ragdollsExponent:0.00} empty_ms={empty:0.000} characters_ms={characters[0]:0.000}/{characters[1]:0.000}/{characters[2]:0.000} ragdolls_ms={ragdolls[0]:0.000}/{ragdolls[1]:0.000}/{ragdolls[2]:0.000} awake_bodies={awake[0]}/{awake[1]}/{awake[2]} asleep_s={asleepAfter[0]:0.00}/{asleepAfter[1]:0.00}/{asleepAfter[2]:0.00}");
    }

    private static double Exponent(double at45, double at135) => System.Math.Log(at135 / at45) / System.Math.Log(3.0);

    /// <summary>The best block of every count of one kind (and of the empty range with the characters), measured in turn.</summary>
    private static double[] MeasureKind(bool ragdoll, bool phases, out int[] awake, out double[] asleepAfter, out double empty)
    {
        var crowds = new List<Crowd>(Counts.Length + 1);
        awake = new int[Counts.Length];
        asleepAfter = new double[Counts.Length];
        try
        {
            for (var i = 0; i < Counts.Length; i++)
            {
                var crowd = new Crowd(Counts[i], ragdoll);
                crowds.Add(crowd);
                asleepAfter[i] = crowd.Settle();
                awake[i] = crowd.AwakeBodies();
            }

            if (!ragdoll)
            {
                var none = new Crowd(0, ragdoll: false);
                crowds.Add(none);
                none.Settle();
            }

            var best = new double[crowds.Count];
            var bestPhases = new string[crowds.Count];
            Array.Fill(best, double.MaxValue);
            var watch = new Stopwatch();
            for (var round = 0; round < Rounds; round++)
            {
                for (var i = 0; i < crowds.Count; i++)
                {
                    var profile = PhysicsWorld.For(crowds[i].Host.Engine).Profile;
                    profile.Enabled = phases;
                    profile.Reset();
                    watch.Restart();
                    crowds[i].Host.RunFrames(BlockFrames);
                    watch.Stop();
                    var frame = watch.Elapsed.TotalMilliseconds / BlockFrames;
                    if (frame < best[i])
                    {
                        best[i] = frame;
                        bestPhases[i] = phases ? StepPhases.Format(profile, 1.0, "ms") : "";
                    }
                }
            }

            if (phases)
            {
                for (var i = 0; i < crowds.Count; i++)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scale phases {(ragdoll ? "ragdolls" : "characters")} {crowds[i].Count}: frame={best[i]:0.000} ms, {bestPhases[i]}"));
                }
            }

            empty = ragdoll ? 0 : best[Counts.Length];
            return best[..Counts.Length];
        }
        finally
        {
            foreach (var crowd in crowds)
            {
                crowd.Dispose();
            }
        }
    }

    /// <summary>The shooting range with a grid of enemies, standing or dropped as ragdolls.</summary>
    private sealed class Crowd : IDisposable
    {
        private readonly string _data = Path.Combine(Path.GetTempPath(), "fletch-bench-scale-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        private readonly List<CharacterRagdoll> _bodies;
        private readonly List<Rigidbody> _parts = new();
        private readonly bool _ragdoll;

        public Crowd(int count, bool ragdoll)
        {
            _ragdoll = ragdoll;
            Host = new HeadlessHost(new EngineOptions { DataDirectory = _data, Log = Log.Silent() });
            Host.Engine.Scenes.Register(SceneName, scene => RangeScene.Build(scene, WeaponType.Bow));
            Host.Engine.Scenes.LoadScene(SceneName);
            Host.RunFrames(2);
            var scene = Host.Engine.Scenes.ActiveScene!;
            _bodies = new List<CharacterRagdoll>(count);
            var side = (int)System.Math.Ceiling(System.Math.Sqrt(count));
            for (var i = 0; i < count; i++)
            {
                var enemy = CharacterTemplates.CreateEnemy($"Bench Enemy {i}", seed: i);
                scene.Container.InjectTree(enemy);
                scene.Add(enemy);
                // A grid a metre and a half apart off to the right of the range, clear of its wall, targets, stand and standing cast:
                // close enough to share the broad phase, and fallen ragdolls come to rest on the grass and on each other only.
                enemy.Transform.Position = new Vector3(10f + (i % side) * Spacing, ragdoll ? 0.3f : 0f, -6f - (i / side) * Spacing);
                _bodies.Add(enemy.GetComponentInChildren<CharacterRagdoll>(includeInactive: true)!);
            }

            Host.RunFrames(2);
        }

        public HeadlessHost Host { get; }

        public int Count => _bodies.Count;

        /// <summary>Warms the standing crowd, or drops the ragdolls and lets them rest; returns when the last of them fell asleep, in seconds.</summary>
        public double Settle()
        {
            if (!_ragdoll)
            {
                Host.RunFrames(WarmFrames);
                return 0;
            }

            foreach (var body in _bodies)
            {
                body.MakeRagdoll();
                body.SceneObject.GetComponentsInChildren(_parts);
            }

            var asleepFrom = -1;
            for (var frame = 1; frame <= RestFrames; frame++)
            {
                Host.RunFrames(1);
                if (AwakeBodies() > 0)
                {
                    asleepFrom = -1;
                }
                else if (asleepFrom < 0)
                {
                    asleepFrom = frame;
                }
            }

            return asleepFrom < 0 ? -1 : asleepFrom * (double)Host.FrameDelta;
        }

        /// <summary>Ragdoll bodies the simulation still moves.</summary>
        public int AwakeBodies()
        {
            var awake = 0;
            foreach (var part in _parts)
            {
                if (!part.IsKinematic && !part.IsSleeping)
                {
                    awake++;
                }
            }

            return awake;
        }

        public void Dispose()
        {
            Host.Dispose();
            try
            {
                Directory.Delete(_data, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
