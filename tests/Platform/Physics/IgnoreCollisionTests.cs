/*
 * Checks that ignored collider pairs and layers stop colliding, that ignoring can be undone, and
 * that destroyed colliders leave no pairs behind. The tests drop boxes through or onto a floor and
 * judge by where they end up, by the logged contact events and by the world's count of ignored
 * pairs. Physics is reached through an alias because the plain name would mean the enclosing
 * namespace here.
 */
using System.Numerics;
using Fletch.Platform.Physics;
using Fletch.Platform.Scene;
using PhysicsCalls = Fletch.Platform.Physics.Physics;

namespace Fletch.Tests.Platform.Physics;

public sealed class IgnoreCollisionTests
{
    public enum Ignore
    {
        Pair,
        Layers,
        LayerWithItself,
    }

    private static readonly int Props = Layers.Register("Props");

    /// <summary>
    /// Expects the crate to be on the Ragdoll layer already, since both layer cases rely on it.
    /// Only the shelf changes layer, so the floor keeps stopping the crate whichever way is chosen.
    /// </summary>
    private static void Apply(PhysicsRig rig, Ignore how, Collider shelf, Collider crate)
    {
        switch (how)
        {
            case Ignore.Pair:
                PhysicsCalls.IgnoreCollision(crate, shelf);
                break;
            case Ignore.Layers:
                shelf.SceneObject.Layer = Props;
                rig.World.IgnoreLayerCollision(Props, Layers.Ragdoll);
                break;
            case Ignore.LayerWithItself:
                shelf.SceneObject.Layer = Layers.Ragdoll;
                rig.World.IgnoreLayerCollision(Layers.Ragdoll, Layers.Ragdoll);
                break;
        }
    }

    /// <summary>
    /// The crate's underside starts at 1.4 - 0.2 = 1.2 and the shelf's top is at 1.1, so without
    /// the first wait the rule is in place before they touch. With it the crate rests at a height
    /// of 1.3, and the rule has to end a contact that exists.
    /// </summary>
    [Theory]
    [InlineData(Ignore.Pair, false)]
    [InlineData(Ignore.Pair, true)]
    [InlineData(Ignore.Layers, false)]
    [InlineData(Ignore.Layers, true)]
    [InlineData(Ignore.LayerWithItself, false)]
    [InlineData(Ignore.LayerWithItself, true)]
    public void IgnoredPairsPassThroughEvenWhenAlreadyTouching(Ignore how, bool alreadyResting)
    {
        using var rig = new PhysicsRig();
        rig.Floor();
        var shelf = rig.StaticBox("Shelf", new Vector3(0, 1, 0), new Vector3(2, 0.2f, 2));
        var crate = rig.Box("Crate", new Vector3(0, 1.4f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        crate.SceneObject.Layer = Layers.Ragdoll;
        var log = crate.SceneObject.AddComponent<ContactLog>();
        if (alreadyResting)
        {
            rig.Seconds(1.5f);
            Assert.True(crate.Position.Y > 1.2f, "the crate rests on the shelf first");
            Assert.Equal(["collision+ Shelf"], log.Events);
        }

        Apply(rig, how, shelf, crate.SceneObject.GetComponent<Collider>()!);
        rig.Seconds(1.5f);

        // Lying on the floor puts the crate's centre at half its height, 0.2.
        Assert.True(crate.Position.Y is > 0.1f and < 0.4f, $"the crate should have dropped through to the floor, it is at {crate.Position.Y:0.00}");
        // Ignoring a live contact must still report its end, and before the floor is hit. A pair
        // ignored from the start reports nothing at all.
        string[] expected = alreadyResting ? ["collision+ Shelf", "collision- Shelf", "collision+ Floor"] : ["collision+ Floor"];
        Assert.Equal(expected, log.Events);
    }

    [Fact]
    public void IgnoringIsUndoneAndLeavesOtherPairsAlone()
    {
        using var rig = new PhysicsRig();
        var floor = rig.Floor();
        var a = rig.Box("A", new Vector3(0, 0.5f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var b = rig.Box("B", new Vector3(2, 0.5f, 0), new Vector3(0.4f, 0.4f, 0.4f));
        var colliderA = a.SceneObject.GetComponent<Collider>()!;
        var colliderB = b.SceneObject.GetComponent<Collider>()!;
        PhysicsCalls.IgnoreCollision(colliderA, floor);
        PhysicsCalls.IgnoreCollision(colliderB, floor);
        PhysicsCalls.IgnoreCollision(colliderB, floor, ignore: false);

        rig.Seconds(1f);

        Assert.True(a.Position.Y < -1f, "A ignores the floor");
        Assert.True(b.Position.Y > 0.1f, "B collides with it again");
        // Asked with the colliders in the opposite order from the call that set it: a pair has no
        // direction.
        Assert.True(PhysicsCalls.GetIgnoreCollision(floor, colliderA));
        Assert.False(PhysicsCalls.GetIgnoreCollision(floor, colliderB));
    }

    [Fact]
    public void ADestroyedColliderTakesItsIgnoredPairsWithIt()
    {
        var rig = new PhysicsRig();
        var floor = rig.Floor();
        var kept = rig.Box("Kept", new Vector3(-2, 0.5f, 0), new Vector3(0.4f, 0.4f, 0.4f)).SceneObject.GetComponent<Collider>()!;
        // A helmet's pieces: each ignores the others and the floor, as worn armour does.
        var pieces = new List<Collider>();
        for (var i = 0; i < 4; i++)
        {
            pieces.Add(rig.Box($"Piece {i}", new Vector3(i, 0.5f, 0), new Vector3(0.4f, 0.4f, 0.4f)).SceneObject.GetComponent<Collider>()!);
        }

        for (var i = 0; i < pieces.Count; i++)
        {
            PhysicsCalls.IgnoreCollision(pieces[i], floor);
            // Starting at i + 1 takes each pair of pieces once, 3 + 2 + 1 = 6.
            for (var j = i + 1; j < pieces.Count; j++)
            {
                PhysicsCalls.IgnoreCollision(pieces[i], pieces[j]);
            }
        }

        PhysicsCalls.IgnoreCollision(kept, floor);
        // Four pieces with the floor, six pairs among the pieces, and the kept box with the floor.
        Assert.Equal(4 + 6 + 1, rig.World.IgnoredPairCount);

        pieces[0].SceneObject.Destroy();
        rig.Steps(1);
        // The first piece was in four pairs: one with the floor and three with the other pieces.
        Assert.Equal(11 - 4, rig.World.IgnoredPairCount);
        // The list still holds the first piece, so this also covers destroying an object a second
        // time.
        foreach (var piece in pieces)
        {
            piece.SceneObject.Destroy();
        }

        rig.Steps(1);
        Assert.Equal(1, rig.World.IgnoredPairCount);
        Assert.True(PhysicsCalls.GetIgnoreCollision(kept, floor));

        // Still ignoring the floor: the kept box falls through it.
        rig.Seconds(1f);
        Assert.True(kept.SceneObject.GetComponent<Rigidbody>()!.Position.Y < -1f);
    }

    [Fact]
    public void PairKeysOfNeighbouringIdsSpreadOverTheBuckets()
    {
        // The ids of one ragdoll's parts follow each other; their pair keys must not share a handful of hashes.
        var hashes = new HashSet<int>();
        const int Parts = 200;
        for (var id = 1; id <= Parts; id++)
        {
            for (var other = id + 1; other <= System.Math.Min(id + 12, Parts); other++)
            {
                // The key holds the smaller id in the upper 32 bits and the larger in the lower,
                // and the mask keeps ten bits of the hash, one of 1024 buckets. Merely XORing the
                // halves would crowd them: ids 1 and 2 give 3, and so do 5 and 6.
                hashes.Add(PairKeyComparer.Instance.GetHashCode(((ulong)(uint)id << 32) | (uint)other) & 1023);
            }
        }

        Assert.True(hashes.Count > 800, $"{hashes.Count} of 1024 buckets used");
    }
}
