using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform.Routines;
using Fletch.Platform.Scene;
using Weapon;

namespace Fletch.Sandbox;

/// <summary>
/// Practice against what fights back: every few seconds an enemy runs at the player from the right and a rock is thrown from
/// the left, in game time, so slow motion slows them like in a level. Nothing ends the drill; a thrown rock or a runner that
/// gets through only raises the game-over event, which the range does not listen to.
/// </summary>
internal sealed class ThreatDrill : Component
{
    private const float RunnerEvery = 6f;
    private const float RockEvery = 3f;
    private const float CleanUpAfter = 12f;

    private static readonly Vector3 RunnerStart = new(5f, 0f, -14f);
    private static readonly Vector3 RockSpawn = new(-4f, 2.2f, -13f);

    public Transform? Player { get; init; }

    protected override void Start()
    {
        StartRoutine(Runners());
        StartRoutine(Rocks());
    }

    private IEnumerator<Wait> Runners()
    {
        var seed = 0;
        while (true)
        {
            var root = CharacterTemplates.CreateEnemy("Runner", TypeWeapon.Knife, seed: 40 + seed, look: seed % 4);
            seed++;
            root.Transform.Position = RunnerStart;
            SceneObject.Scene!.Add(root);
            root.Transform.Rotation = Fletch.Platform.Math.Rotation.LookRotation(Player!.Position with { Y = 0f } - RunnerStart, Vector3.UnitY);
            var activity = root.GetComponent<Enemy>()!.ActivityWithinSituation!;
            activity.Target = Player;
            activity.SetActivity(TypeActivity.RunToTarget);
            root.Destroy(CleanUpAfter);
            yield return Wait.Seconds(RunnerEvery);
        }
    }

    private IEnumerator<Wait> Rocks()
    {
        yield return Wait.Seconds(1f);
        while (true)
        {
            var rock = SceneObject.Scene!.Instantiate(ProjectileTemplates.Rock, RockSpawn, Quaternion.Identity);
            rock.GetComponent<Projectile>()!.MoveTo(Player!.Position);
            rock.Destroy(CleanUpAfter);
            yield return Wait.Seconds(RockEvery);
        }
    }
}
