/*
 * Checks that moving props with arrows stuck in them allocate nothing once they are running. One
 * scene holds a wall, a platform, a mill, a swaying wall, clouds and a ball, and Pin fastens an
 * arrow to four of them. A warm-up run comes first, so that one-time allocations are over before
 * AllocationProbe counts the following frames.
 */
using System.Numerics;
using Content;
using Fletch.Platform.Hosting;
using Fletch.Platform.Physics;
using Player;

namespace Fletch.Tests.Game.Props;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection(Fletch.Tests.Platform.Physics.SoloPhysicsCollection.Name)]
public sealed class MovingPropAllocationTests
{
    [Fact]
    public void MovingPropsCarryingArrowsRunWithoutAllocatingPerFrame()
    {
        var host = new HeadlessHost();
        var scene = host.Engine.Scenes.PersistentScene;
        // Short cycles, so that the counted frames see walls turn round, platform legs begin and tweens loop.
        var wall = MovingPropTemplates.MovingWall("Wall", new Vector3(2f, 0f, -8f), 0f, new Vector3(-2f, 0f, -8f), new Vector3(2f, 0f, -8f), window: true, moveTime: 1.5f);
        // The path is 2 m and then about 2.8 m long, so at 3 m/s one pass takes about 1.6 s and
        // the platform turns several times while frames are counted.
        var platform = MovingPropTemplates.MovingPlatform("Platform", [new Vector3(-6f, 1f, -10f), new Vector3(-6f, 3f, -10f), new Vector3(-4f, 3f, -12f)], speed: 3f);
        var mill = MovingPropTemplates.Windmill("Mill", new Vector3(6f, 0f, -14f));
        var sway = MovingPropTemplates.SwayingWall("Sway", new Vector3(0f, 2f, -16f), new Vector3(3f, 2f, -16f), timeUp: 0.5f, timeSide: 1.5f);
        var clouds = MovingPropTemplates.Clouds("Clouds", new Vector3(0f, 20f, -60f), count: 4);
        var ball = MovingPropTemplates.Ball("Ball", new Vector3(0f, 1.2f, -4f));
        foreach (var prop in new[] { wall, platform, mill, sway, clouds, ball })
        {
            scene.Add(prop);
        }

        host.Step();
        Pin(scene, wall.Transform.Find("Panel/Left")!.SceneObject.GetComponent<ObjectForArrowSticking>()!, new Vector3(0f, 1.5f, 0.3f));
        Pin(scene, platform.GetComponent<ObjectForArrowSticking>()!, new Vector3(0f, 0f, 1.4f));
        Pin(scene, mill.Transform.Find("Rotor/Sail 0/Cloth")!.SceneObject.GetComponent<ObjectForArrowSticking>()!, new Vector3(0f, 0f, 0.3f));
        Pin(scene, sway.GetComponent<ObjectForArrowSticking>()!, new Vector3(0.5f, 0f, 0.3f));
        host.RunFrames(240);

        var allocated = AllocationProbe.Count(() => host.RunFrames(600));

        Assert.Equal(0, allocated);
    }

    // An arrow stuck in a surface the way a flying one sticks: a dynamic body on the surface's joint.
    private static void Pin(Fletch.Platform.Scene.Scene scene, ObjectForArrowSticking surface, Vector3 offset)
    {
        var arrow = PlayerArrows.Create("Arrow", bolt: false);
        arrow.Transform.Position = surface.Transform.TransformPoint(offset);
        arrow.Transform.Rotation = surface.Transform.Rotation;
        arrow.SceneObject.SetActive(true);
        scene.Add(arrow.SceneObject);
        // The arrow is posed and in the scene before it is joined, and turns dynamic only
        // afterwards, so the joint already holds it in the first step in which it can move. The
        // offset is in the surface's own space, which puts the arrow in the right place on a
        // turned surface too.
        surface.SetConnectedBody(arrow.Rigidbody!);
        arrow.Rigidbody!.IsKinematic = false;
    }
}
