using System.Numerics;
using Content;
using Fletch.Platform.Hosting;
using Fletch.Platform.Physics;
using Fletch.Platform.Rendering;
using Fletch.Platform.Scene;
using Level;

namespace Fletch.Tests.Game.Props;

/// <summary>
/// Small pieces thrown hard at the ground the levels stand on come to rest on top of it. A helmet's crest or a bottle's shard
/// falling at 8 m/s goes 10-20 cm into the ground in a single step; the thin slab the ground used to be had them past its middle
/// then and pushed them out underneath, where they fell away (some in every level with helmets or bottles).
/// </summary>
public sealed class GroundLandingTests
{
    // A piece's centre this far under the surface is in the ground, not lying on it.
    private const float Sunk = 0.02f;

    public enum Piece
    {
        /// <summary>A helmet's crest: a 3 by 6 by 22 cm box, 1.5 kg, as it comes off a dead wearer.</summary>
        Crest,

        /// <summary>A bottle's shards: the real prop's pieces, once it has shattered.</summary>
        BottleShards,
    }

    [Theory]
    [InlineData(Piece.Crest, 8f, 0f)]
    [InlineData(Piece.Crest, 15f, 0f)]
    [InlineData(Piece.Crest, 15f, 90f)]
    [InlineData(Piece.Crest, 20f, 35f)]
    [InlineData(Piece.BottleShards, 8f, 0f)]
    [InlineData(Piece.BottleShards, 20f, 0f)]
    public void APieceThrownFastAtTheGroundComesToRestOnTopOfIt(Piece kind, float speed, float tiltDegrees)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Ground", scene => new SceneBackdrop
        {
            Ticks = true,
            SlowMotion = true,
            Effects = true,
            Ground = new Material("Ground"),
            GroundSize = 240f,
            GroundCollider = true,
        }.Build(scene));
        host.Engine.Scenes.LoadScene("Ground");
        host.Step();
        var scene = host.Engine.Scenes.ActiveScene!;

        var bodies = new List<Rigidbody>();
        if (kind == Piece.Crest)
        {
            var crest = scene.CreateObject("Crest");
            crest.Transform.Position = new Vector3(0f, 1f, 0f);
            crest.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * MathF.PI / 180f);
            crest.AddComponent(new BoxCollider { Size = new Vector3(0.03f, 0.06f, 0.22f) });
            bodies.Add(crest.AddComponent(new Rigidbody { Mass = 1.5f }));
        }
        else
        {
            var bottle = PropTemplates.Breakable("Bottle");
            bottle.Transform.Position = new Vector3(0f, 1f, 0f);
            scene.Add(bottle);
            host.Step();
            var prop = bottle.GetComponent<ObjectOfDestruction>()!;
            prop.Activate();
            bodies.AddRange(prop.PartsRigidbodies);
        }

        host.Step();
        foreach (var body in bodies)
        {
            body.Velocity = new Vector3(0.5f, -speed, 0.3f);
        }

        // Long enough to land, bounce and settle; shorter than the 3 s after which a shattered prop's pieces vanish.
        host.RunSeconds(2f);

        foreach (var body in bodies)
        {
            var centre = body.WorldCenterOfMass;
            Assert.True(centre.Y > -Sunk, $"{body.SceneObject.Name} thrown at {speed} m/s ended {-centre.Y:0.000} m under the ground");
            Assert.True(centre.Y < 0.3f, $"{body.SceneObject.Name} thrown at {speed} m/s did not come down ({centre.Y:0.000} m up)");
        }
    }
}
