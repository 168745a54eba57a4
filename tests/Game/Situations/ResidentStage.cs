/*
 * Assembles the world that the resident tests share and exposes its parts for them to drive. The
 * characters go live first, then the situation built from them, and last the sequencer that
 * listens to it, with a host step after the characters and another at the end. The sequencer gets
 * no path controller, so tests pass Paths to StartSituation themselves. Resolutions and Failures
 * count the situation's raw events, whereas Outcome holds what the sequencer let through to the
 * level.
 */
using System.Numerics;
using CharacterLevel;
using Fletch.Platform.Scene;
using Fletch.Tests.Game.Characters;
using Level;
using Level.Situations;

namespace Fletch.Tests.Game.Situations;

/// <summary>
/// One resident kind live in a headless world with its enemies and residents, behind a one-stop sequencer that reports its
/// losses to a fake level, and the level's slow motion. Counts resolutions and failures.
/// </summary>
internal sealed class ResidentStage<T> : IDisposable where T : ResidentsSituation
{
    /// <summary>
    /// The build callback runs after the characters have been stepped once and receives the same
    /// arrays that are exposed as Enemies and Residents, so indices match the positions passed in.
    /// </summary>
    public ResidentStage(Vector3[] enemies, Vector3[] residents, Func<Enemy[], Resident[], T> build, TypeWeapon weapon = TypeWeapon.Knife)
    {
        Stage = new CharacterStage();
        SlowMo = Stage.Scene.CreateObject("SlowMo").AddComponent<SlowMoSystem>();
        Enemies = new Enemy[enemies.Length];
        for (var i = 0; i < enemies.Length; i++)
        {
            Enemies[i] = Stage.Enemy(weapon, position: enemies[i]);
        }

        Residents = new Resident[residents.Length];
        for (var i = 0; i < residents.Length; i++)
        {
            // Fixed seeds: the same people every run.
            Residents[i] = Stage.Add<Resident>(Content.CharacterTemplates.CreateResident($"Resident {i + 1}", seed: i + 1), residents[i]);
        }

        // Lets the characters start up before a situation is given them.
        Stage.Host.Step();
        var root = new SceneObject(typeof(T).Name);
        Situation = root.AddComponent(build(Enemies, Residents));
        // Both counters are attached before the root joins the scene, so an event raised during
        // start-up would be counted as well.
        Situation.SituationResolved += _ => Resolutions++;
        Situation.SituationHasFailed += _ => Failures++;
        Stage.Scene.Add(root);
        Sequencer = Stage.Scene.CreateObject("SystemSituations").AddComponent(new SystemSituations { Situations = [Situation], LevelController = Outcome });
        Stage.Host.Step();
    }

    public CharacterStage Stage { get; }

    public SlowMoSystem SlowMo { get; }

    public Enemy[] Enemies { get; }

    public Resident[] Residents { get; }

    public T Situation { get; }

    public SystemSituations Sequencer { get; }

    public FakeLevelOutcome Outcome { get; } = new();

    public FakePathTravel Paths { get; } = new();

    public int Resolutions { get; private set; }

    public int Failures { get; private set; }

    public float TimeScale => Stage.Host.Engine.Time.TimeScale;

    /// <summary>
    /// Kills in index order within one frame, so the last element's death is the one that clears
    /// the stop.
    /// </summary>
    public void KillEnemies()
    {
        for (var i = 0; i < Enemies.Length; i++)
        {
            Enemies[i].Ragdoll.MakeRagdoll();
        }
    }

    public bool Bool(Character character, int parameter) => character.AnimationCharacter.Animator!.GetBool(parameter);

    public void Dispose() => Stage.Dispose();
}
