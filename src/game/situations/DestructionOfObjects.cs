namespace Level.Situations;

/// <summary>
/// A field of breakables with no one in it: won when every object is destroyed, never lost. From the stop's beginning an
/// object knocked out of the level (below the fall height) counts as destroyed too; objects broken on the approach count, and
/// a field cleared before the player arrives resolves on arrival and the route goes on at once.
/// </summary>
public sealed class DestructionOfObjects : ObjectsSituation
{
    private SlowMoSystem? _slowMoSystem;

    /// <summary>Receives the slow-motion service whose changes each object follows.</summary>
    public void Constructor(SlowMoSystem slowMoSystem) => _slowMoSystem = slowMoSystem;

    /// <summary>Switches on every object's height check.</summary>
    public override void FirstSituation()
    {
        for (var i = 0; i < ObjectsOfDestruction.Length; i++)
        {
            ObjectsOfDestruction[i].ActivateCheckHeight();
        }
    }

    /// <inheritdoc/>
    public override void StartSituation(IPathTravel pathsController)
    {
        base.StartSituation(pathsController);
        FirstSituation();
    }

    /// <inheritdoc/>
    protected override void OnCreated()
    {
        if (_slowMoSystem == null)
        {
            return;
        }

        var slowMo = _slowMoSystem;
        for (var i = 0; i < ObjectsOfDestruction.Length; i++)
        {
            Action changeMass = ObjectsOfDestruction[i].ChangeMass;
            Subscriptions.Add(h => slowMo.TimeScaleChanged += h, h => slowMo.TimeScaleChanged -= h, changeMass);
        }
    }
}
