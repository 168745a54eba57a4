/*
 * Hangs a trigger in the line of fire and checks that an arrow or bolt notifies it, sets it off
 * and still reaches the wall. The nested Prop stands in for a real interactive object and logs the
 * calls it receives, so the test can check their order as well as their number.
 */
using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using Fletch.Sandbox;
using Level;
using Player;
using Weapon;

namespace Fletch.Tests.Game.Player;

[Collection(RangeCollection.Name)]
public sealed class InteractivePropTests
{
    private sealed class Prop : Component, IInteractiveObject
    {
        /// <summary>
        /// Both methods write to this one list, which keeps the order between them visible.
        /// </summary>
        public List<string> Calls { get; } = new();

        public bool IsActive { get; set; } = true;

        public void Activate()
        {
            Calls.Add("activate");
            IsActive = false;
        }

        public void SetArrow(Arrow arrow) => Calls.Add("arrow " + arrow.Name);
    }

    [Theory]
    [InlineData(WeaponType.Bow)]
    [InlineData(WeaponType.Crossbow)]
    public void AnArrowSetsOffAPropInItsPathAndFliesOnIntoTheWall(WeaponType weapon)
    {
        using var range = RangeFixture.Load(weapon);
        // A trigger box hanging in the line of fire, halfway to the wall, straight ahead at eye height.
        var prop = range.Scene.CreateObject("Prop");
        var eye = range.Rig.CameraController.Transform.Position;
        prop.Transform.Position = new Vector3(eye.X, eye.Y, -RangeScene.WallDistance / 2f);
        // As a trigger the box reports the arrow without stopping it; its 3 by 3 face leaves ample
        // room around the line of fire.
        prop.AddComponent(new BoxCollider { Size = new Vector3(3f, 3f, 0.2f), IsTrigger = true });
        var interactive = prop.AddComponent<Prop>();
        var arrow = range.Rig.ArrowPosition.SceneObject.GetComponentInChildren<Arrow>()!;
        ObjectForArrowSticking? stuckIn = null;
        arrow.ArrowStuck += o => stuckIn = o;

        range.AimAt(new Vector3(eye.X, eye.Y, -RangeScene.WallDistance));
        range.Draw(40);
        // The && binds before the ||: a bow waits until its arrow sticks, while a crossbow may
        // also stop at the first call. The 60 frames that follow give its bolt time to reach the
        // wall.
        range.Host.RunUntil(() => stuckIn != null || interactive.Calls.Count > 0 && weapon == WeaponType.Crossbow, maxFrames: 180);
        range.Host.RunFrames(60);

        // Each arrow that passes names itself, then sets the prop off (a held crossbow sends several bolts), and flies on.
        Assert.Equal(new[] { "arrow " + arrow.Name, "activate" }, interactive.Calls.Take(2));
        // Calls come in pairs, so an odd count would mean an arrow that named itself without
        // activating the prop, or the reverse.
        Assert.True(interactive.Calls.Count % 2 == 0);
        for (var i = 0; i < interactive.Calls.Count; i += 2)
        {
            Assert.StartsWith("arrow ", interactive.Calls[i]);
            Assert.Equal("activate", interactive.Calls[i + 1]);
        }

        if (weapon == WeaponType.Bow)
        {
            Assert.Equal(2, interactive.Calls.Count);
        }

        Assert.NotNull(stuckIn);
    }
}
