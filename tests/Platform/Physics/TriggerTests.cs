/*
 * Checks which enter and exit events triggers and contacts raise, and on which objects. A
 * ContactLog added to an object records them as text, with + for entering and - for leaving,
 * followed by the other side's name; its OnEnter hook lets a test act from inside a callback.
 * Tests compare whole event lists, so a repeated or missing event fails as surely as a wrong one.
 */
using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Fletch.Tests.Platform.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void BodyFallingThroughATriggerIsReportedOnceInAndOnceOutToBothSides()
    {
        using var rig = new PhysicsRig();
        var zone = rig.StaticBox("Zone", new Vector3(0, 2, 0), new Vector3(2, 1, 2), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var ball = rig.Ball("Ball", new Vector3(0, 4, 0), 0.2f);
        var ballLog = ball.SceneObject.AddComponent<ContactLog>();
        var wasInside = false;
        // Asks the world during the callback itself, so the pair must be registered as touching
        // before listeners are told.
        zoneLog.OnEnter = _ => wasInside = rig.World.AreTouching(zone, ball.SceneObject.GetComponent<Collider>()!);

        // With no floor, the ball falls about 11 m and is well clear of the zone by the end.
        rig.Seconds(1.5f);

        Assert.True(ball.Position.Y < 1f, "a trigger must not stop the ball");
        Assert.Equal(["trigger+ Ball", "trigger- Ball"], zoneLog.Events);
        Assert.Equal(["trigger+ Zone", "trigger- Zone"], ballLog.Events);
        Assert.True(wasInside, "callbacks arrive after the step, with the overlap already known");
    }

    [Fact]
    public void KinematicBodyWalkingSlowlyThroughAStaticTriggerEntersAndLeaves()
    {
        using var rig = new PhysicsRig();
        var zone = rig.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(1, 2, 1), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var walker = rig.Box("Walker", new Vector3(-2, 1, 0), new Vector3(0.3f, 1.6f, 0.3f), kinematic: true);

        for (var i = 0; i < 200; i++)
        {
            // Moves 4 m in all, from -2 to 2. The boxes overlap while x is between -0.65 and 0.65,
            // about 65 steps, which must still give a single enter.
            walker.Transform.Position += new Vector3(0.02f, 0, 0);
            rig.Steps(1);
        }

        Assert.Equal(["trigger+ Walker", "trigger- Walker"], zoneLog.Events);
    }

    [Fact]
    public void SleepingBodyInsideATriggerStaysInsideUntilItIsTakenOut()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var zone = rig.StaticBox("Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var crate = rig.Box("Crate", new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.5f, 0.5f));

        rig.Seconds(4f);
        Assert.True(crate.IsSleeping);
        // Falling asleep must not be taken for leaving, although a resting pair may no longer be
        // examined.
        Assert.Equal(["trigger+ Crate"], zoneLog.Events);

        // At x = 5 the crate is far outside the zone, which ends at 1.5; moving the transform has
        // to wake it and end the overlap.
        crate.Transform.Position = new Vector3(5, 0.3f, 0);
        rig.Steps(2);
        Assert.Equal(["trigger+ Crate", "trigger- Crate"], zoneLog.Events);
    }

    [Fact]
    public void ChildColliderReportsToItsOwnObjectAndToItsBodysObject()
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var root = new SceneObject("Character");
        root.Transform.Position = new Vector3(0, 3, 0);
        var body = root.AddComponent(new Rigidbody());
        var rootLog = root.AddComponent<ContactLog>();
        var foot = root.AddChild("Foot");
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.2f, 0.3f) });
        var footLog = foot.AddComponent<ContactLog>();
        var sensor = root.AddChild("Sensor");
        sensor.AddComponent(new SphereCollider { Radius = 0.8f, IsTrigger = true });
        var silenced = sensor.AddComponent<ContactLog>();
        // A disabled log must stay empty even though its own collider does touch the floor.
        silenced.Enabled = false;
        rig.Scene.Add(root);

        rig.Seconds(2f);

        Assert.Equal(["collision+ Floor"], footLog.Events);
        // The root hears of both children's contacts because it holds the body. Sorting removes
        // any dependence on which came first.
        Assert.Equal(["collision+ Floor", "trigger+ Floor"], rootLog.Events.Order().ToArray());
        Assert.Empty(silenced.Events);
        // The foot's underside is 0.5 + 0.1 below the root, so the body rests at 0.6, where the
        // sensor's radius of 0.8 reaches into the floor.
        Assert.True(body.Position.Y is > 0.55f and < 0.65f, $"the body should stand on its foot, it is at {body.Position.Y:0.00}");
    }

    [Fact]
    public void DestroyingAnObjectMidContactEndsItsPairsQuietly()
    {
        using var rig = new PhysicsRig();
        var floor = rig.Floor();
        var floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var zone = rig.StaticBox("Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), trigger: true);
        var zoneLog = zone.SceneObject.AddComponent<ContactLog>();
        var crate = rig.Box("Crate", new Vector3(0, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var crateLog = crate.SceneObject.AddComponent<ContactLog>();
        rig.Seconds(0.5f);
        Assert.Equal(["collision+ Crate"], floorLog.Events);
        Assert.Equal(["trigger+ Crate"], zoneLog.Events);

        // Switching the zone off and on ends the overlap and finds it again; the crate destroys itself when it hears of it.
        crateLog.OnEnter = _ => crate.SceneObject.Destroy();
        zone.IsTrigger = false;
        zone.IsTrigger = true;
        rig.Steps(3);

        Assert.Equal(["collision+ Crate", "collision- Crate"], floorLog.Events);
        // The last exit comes from the crate's destruction: the zone must still be told, or it
        // would go on counting a vanished object as inside.
        Assert.Equal(["trigger+ Crate", "trigger- Crate", "trigger+ Crate", "trigger- Crate"], zoneLog.Events);
        Assert.True(crate.SceneObject.IsDestroyed);
        Assert.Empty(rig.Sink.Lines);
    }
}
