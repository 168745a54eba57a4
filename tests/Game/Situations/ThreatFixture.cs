using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Characters;
using Level.Situations;

namespace Fletch.Tests.Game.Situations;

/// <summary>
/// A row of enemies 10 m ahead of a player standing at the origin, and one situation kind over them, live in a headless
/// world. Counts resolutions and, per enemy, the walks that set off.
/// </summary>
internal sealed class ThreatFixture<T> : IDisposable where T : Situation
{
    public ThreatFixture(int enemies, Func<CharacterStage, Enemy[], T> build, float spacing = 2f)
    {
        Stage = new CharacterStage();
        Enemies = new Enemy[enemies];
        WalksStarted = new int[enemies];
        for (var i = 0; i < enemies; i++)
        {
            var enemy = Stage.Enemy(position: new Vector3((i - (enemies - 1) / 2f) * spacing, 0f, -10f));
            Enemies[i] = enemy;
            var index = i;
            enemy.MoveTo.EnemyStartedWalking += () => WalksStarted[index]++;
        }

        Stage.Host.Step();
        var root = new SceneObject(typeof(T).Name);
        Situation = root.AddComponent(build(Stage, Enemies));
        Situation.SituationResolved += _ => Resolutions++;
        Stage.Scene.Add(root);
        Stage.Host.Step();
    }

    public CharacterStage Stage { get; }

    public Enemy[] Enemies { get; }

    public T Situation { get; }

    public FakePathTravel Paths { get; } = new();

    public int Resolutions { get; private set; }

    /// <summary>How many walks each enemy has begun, counted from when its start delay ran out.</summary>
    public int[] WalksStarted { get; }

    public void Kill(params int[] enemies)
    {
        for (var i = 0; i < enemies.Length; i++)
        {
            Enemies[enemies[i]].Ragdoll.MakeRagdoll();
        }
    }

    /// <summary>A bare object standing for the player's view, at eye height above the origin.</summary>
    public static Transform View(CharacterStage stage)
    {
        var view = stage.Scene.CreateObject("View");
        view.Transform.Position = new Vector3(0f, 1.6f, 0f);
        return view.Transform;
    }

    public bool Bool(int enemy, int parameter) => Enemies[enemy].AnimationCharacter.Animator!.GetBool(parameter);

    public static float Ground(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    public void Dispose() => Stage.Dispose();
}
