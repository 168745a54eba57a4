using Fletch.Platform.Physics;

namespace Player;

/// <summary>A crossbow bolt: flies like an arrow but stops dead in what it sticks in and ignores everything after that.</summary>
public class CrossbowArrow : Arrow
{
    private bool _arrowKilled;

    /// <summary>True once the bolt has killed or stuck.</summary>
    public bool ArrowKilled => _arrowKilled;

    public override void ClearArrow()
    {
        base.ClearArrow();
        _arrowKilled = false;
    }

    public override void StopInArrowSticking(ObjectForArrowSticking objectForArrowSticking)
    {
        StopArrow();
        RaiseArrowStuck(objectForArrowSticking);
        _arrowKilled = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!CanShot)
        {
            return;
        }

        if (other.SceneObject.GetComponent<ObjectForArrowSticking>() is { } sticking)
        {
            SpawnHitEffect();
            StopInArrowSticking(sticking);
        }
    }

    // A bolt is not held by a joint: it stays kinematic where it stopped.
    protected override void StickInto(ObjectForArrowSticking sticking)
    {
        SpawnHitEffect();
        StopInArrowSticking(sticking);
    }

    protected override void EndFlight()
    {
        StopArrow();
        Rigidbody!.IsKinematic = false;
        SceneObject.SetActive(false);
        ClearArrow();
    }
}
