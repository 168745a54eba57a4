namespace Fletch.Platform.Physics;

/// <summary>Shortcuts to the <see cref="PhysicsWorld"/> of the colliders given, for code that holds colliders but not the world.</summary>
public static class Physics
{
    /// <summary>
    /// Makes two colliders pass through each other, or collide again (see <see cref="PhysicsWorld.IgnoreCollision"/>). At least one of
    /// them must be in a live scene.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => WorldOf(a, b).IgnoreCollision(a, b, ignore);

    /// <summary>True when the pair is set to be ignored.</summary>
    public static bool GetIgnoreCollision(Collider a, Collider b) => WorldOf(a, b).GetIgnoreCollision(a, b);

    private static PhysicsWorld WorldOf(Collider a, Collider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var world = a.World ?? b.World;
        if (world != null)
        {
            return world;
        }

        var engine = (a.IsAttached ? a.SceneObject.Engine : null) ?? (b.IsAttached ? b.SceneObject.Engine : null);
        return engine != null
            ? PhysicsWorld.For(engine)
            : throw new InvalidOperationException($"Neither '{a.Name}' nor '{b.Name}' is in a live scene, so there is no physics world to tell.");
    }
}
