using Fletch.Platform.Physics;
using Fletch.Platform.Scene;

namespace Level;

/// <summary>
/// Where the pieces of a prop wait while it is whole. A shape on the dormant layer touches nothing and no query finds it, yet it
/// keeps its place in the simulation: switching a shape off and on again would rebuild it, which allocates in the very frame a
/// prop breaks.
/// </summary>
public static class PropLayers
{
    /// <summary>The layer of waiting pieces and of the shapes of broken props.</summary>
    public static readonly int Dormant = Layers.Register("Dormant");

    /// <summary>
    /// The layer of flying pieces. Pieces pass through each other: a yard of shattered props would otherwise make a contact for
    /// every pair of pieces that brush in the air, for nothing anyone sees.
    /// </summary>
    public static readonly int Pieces = Layers.Register("Pieces");

    /// <summary>
    /// What a blast looks for: everything but the waiting shapes and the flying pieces (a piece has nothing a blast could set off
    /// or throw, and a chain of blasts among shattered props would otherwise gather hundreds of them).
    /// </summary>
    public static readonly LayerMask Awake = LayerMask.Everything.Without(Dormant).Without(Pieces).Without(Layers.UI);

    /// <summary>Makes the dormant layer collide with nothing in this world; cheap to call again.</summary>
    public static void Prepare(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.GetIgnoreLayerCollision(Dormant, Dormant))
        {
            return;
        }

        for (var layer = 0; layer < Layers.MaxLayers; layer++)
        {
            world.IgnoreLayerCollision(Dormant, layer);
        }

        world.IgnoreLayerCollision(Pieces, Pieces);
    }

    /// <summary>Puts a shape to sleep: it stops touching anything and leaves every query.</summary>
    public static void Sleep(Collider collider) => collider.SceneObject.Layer = Dormant;

    /// <summary>Wakes a waiting piece onto the layer of flying pieces.</summary>
    public static void Wake(Collider collider) => collider.SceneObject.Layer = Pieces;
}
