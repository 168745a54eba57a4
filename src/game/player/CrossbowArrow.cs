using CharacterLevel;
using Fletch.Platform.Physics;

namespace Player;

/// <summary>
/// A crossbow bolt: flies like an arrow, but kills the first body it touches and vanishes (no carrying, no pinning; armour
/// does not stop it), or stops dead in what it sticks in and ignores everything after that.
/// </summary>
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

        var touched = other.SceneObject;
        ActivateInteractive(touched);
        if (!_arrowKilled && touched.GetComponent<PartOfBody>() is { CharacterRagdoll: { } ragdoll } part && !Ragdolls.Contains(ragdoll))
        {
            Kill(part, ragdoll);
        }

        if (touched.GetComponent<ObjectForArrowSticking>() is { } sticking)
        {
            StickInto(sticking);
        }
    }

    private void Kill(PartOfBody part, CharacterRagdoll ragdoll)
    {
        SpawnHitEffect();
        part.GetPartOfBody();
        Ragdolls.Add(ragdoll);
        _arrowKilled = true;
        for (var i = 0; i < Ragdolls.Count; i++)
        {
            Ragdolls[i].MakeSimpleGravity();
        }

        StopArrow();
        ClearArrow();
        SceneObject.SetActive(false);
    }

    // A bolt is not held by a joint: it stays kinematic where it stopped. In a surface of a moving prop (a kinematic body: a
    // travelling wall, a mill's sail) it goes under that body, so that it rides along; the pool takes it back from there when it
    // hands it out again.
    protected override void StickInto(ObjectForArrowSticking sticking)
    {
        SpawnHitEffect();
        StopInArrowSticking(sticking);
        if (sticking.SceneObject.GetComponentInParent<Rigidbody>() is { IsKinematic: true } carrier)
        {
            Transform.SetParent(carrier.Transform, worldPositionStays: true);
        }
    }

    protected override void EndFlight()
    {
        StopArrow();
        Body.IsKinematic = false;
        SceneObject.SetActive(false);
        ClearArrow();
    }
}
