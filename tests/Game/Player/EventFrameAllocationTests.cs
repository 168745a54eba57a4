using System.Numerics;
using CharacterLevel;
using Content;
using Fletch.Platform.Hosting;
using Fletch.Sandbox;
using Player;

namespace Fletch.Tests.Game.Player;

// Frames where something happens: the first shot of a level, from the press through the release, the flight and where it ends.
// The game keeps one engine for every level it plays, so the range is played once to bring the engine's own pools (input,
// routines, timers) to what a shot needs; each count is then the first shot of a freshly loaded range, a new physics scene with
// new bodies, walls and enemies, which must have readied its pools when it loaded.
[Collection(RangeCollection.Name)]
public sealed class EventFrameAllocationTests
{
    public enum Shot
    {
        // Into the open sky: release and flight only.
        Sky,

        // Into the wall: the pin frame, where the arrow is held to the wall.
        Wall,

        // Through an enemy's spine: the kill, the body carried on the arrow and pinned where it sticks.
        Enemy,
    }

    [Theory]
    [InlineData(Shot.Sky)]
    [InlineData(Shot.Wall)]
    [InlineData(Shot.Enemy)]
    public void ALevelsFirstShotAllocatesNothingFromThePressToWhereItEnds(Shot shot)
    {
        using var host = new HeadlessHost();
        PlayerRigParts? rig = null;
        host.Engine.Scenes.Register("Range", scene => rig = RangeScene.Build(scene, Weapon.WeaponType.Bow));
        Load(host);
        Fire(host, rig!, Shot.Enemy);

        var bytes = AllocationProbe.Repeat(() =>
        {
            Load(host);
            var shots = 0;
            rig!.Shooting.PlayerFiredShot += () => shots++;
            var arrow = rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;
            var wall = host.Engine.Scenes.ActiveScene!.Find("Wall")!.GetComponent<ObjectForArrowSticking>()!;
            var enemy = host.Engine.Scenes.ActiveScene!.Find("Enemy Knife")!.GetComponentInChildren<CharacterRagdoll>()!;
            var counted = Fire(host, rig, shot);

            Assert.Equal(1, shots);
            switch (shot)
            {
                case Shot.Sky:
                    Assert.True(arrow.CanShot, "the arrow is still flying");
                    break;
                case Shot.Wall:
                    Assert.Same(wall, arrow.StuckIn);
                    break;
                default:
                    Assert.True(enemy.IsDied);
                    Assert.True(arrow.StuckIn?.IsHolding(enemy), "the body is pinned where the arrow stuck");
                    break;
            }

            return counted;
        });

        Assert.Equal(0, bytes);
    }

    private static void Load(HeadlessHost host)
    {
        host.Engine.Scenes.LoadScene("Range");
        host.Input.SetPointer(RangeFixture.SceneCentre, false);
        host.RunFrames(10);
    }

    // Aims, then counts the bytes of the draw, the release and three seconds of flight and what follows.
    private static long Fire(HeadlessHost host, PlayerRigParts rig, Shot shot)
    {
        var scene = host.Engine.Scenes.ActiveScene!;
        var view = rig.Shooting.Transform;
        var target = shot switch
        {
            Shot.Sky => view.Position + new Vector3(0f, 10f, -3f),
            Shot.Wall => new Vector3(-1.5f, 3.2f, -RangeScene.WallDistance),
            _ => SpineCentre(scene.Find("Enemy Knife")!.GetComponentInChildren<CharacterRagdoll>()!),
        };
        rig.CameraController.Enabled = false;
        view.Rotation = Fletch.Platform.Math.Rotation.LookRotation(Vector3.Normalize(target - view.Position));
        host.RunFrames(2);
        host.Input.PressAt(RangeFixture.SceneCentre).Hold(40).Release();
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(41 + 90);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static Vector3 SpineCentre(CharacterRagdoll ragdoll)
    {
        var spine = Array.Find(ragdoll.GetPartsOfBody(), p => p.TypePartOfBody == TypePartOfBody.Spine)!;
        return spine.Transform.TransformPoint(spine.Collider!.Center);
    }
}
