using Fletch.Platform.Scene;

namespace Fletch.Platform.Physics;

// Which pairs may touch: ignored pairs, ignored layer pairs, bodies joined without collision.
public sealed partial class PhysicsWorld
{
    private readonly HashSet<ulong> _ignoredPairs = new(PairKeyComparer.Instance);
    private readonly int[] _ignoredLayers = new int[Layers.MaxLayers];
    private readonly List<(Collider, Collider)> _pairScratch = new(16);

    /// <summary>
    /// Makes two colliders pass through each other (or collide again), triggers included. A pair that touches now stops at once and
    /// reports its exit after the next step. Colliders that overlap when collision is turned back on are pushed apart hard.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        lock (JitterGate)
        {
            ArgumentNullException.ThrowIfNull(a);
            ArgumentNullException.ThrowIfNull(b);
            if (a == b)
            {
                return;
            }

            EnsureId(a);
            EnsureId(b);
            var key = ContactTracker.Key(a, b);
            if (ignore)
            {
                if (_ignoredPairs.Add(key))
                {
                    a.IgnoreCount++;
                    b.IgnoreCount++;
                    (a.IgnoredWith ??= new List<Collider>(4)).Add(b);
                    (b.IgnoredWith ??= new List<Collider>(4)).Add(a);
                }

                DropSolverContact(a, b);
                _contacts.RemovePair(a, b);
            }
            else if (_ignoredPairs.Remove(key))
            {
                a.IgnoreCount--;
                b.IgnoreCount--;
                a.IgnoredWith?.Remove(b);
                b.IgnoredWith?.Remove(a);
            }
        }
    }

    /// <summary>
    /// Makes room for <paramref name="pairs"/> more ignored pairs, of which <paramref name="collider"/>, if given, is in
    /// <paramref name="partners"/>: for code that ignores pairs in play (a character that dies stops colliding with every other),
    /// called at load so that the ignores themselves allocate nothing. Main thread.
    /// </summary>
    public void ReserveIgnores(int pairs, Collider? collider = null, int partners = 0)
    {
        lock (JitterGate)
        {
            if (pairs > 0)
            {
                _ignoredPairs.EnsureCapacity(_ignoredPairs.Count + pairs);
            }

            if (collider != null && partners > 0)
            {
                var list = collider.IgnoredWith ??= new List<Collider>(partners);
                list.EnsureCapacity(list.Count + partners);
            }
        }
    }

    /// <summary>How many collider pairs are ignored now; a destroyed collider's pairs are gone.</summary>
    internal int IgnoredPairCount => _ignoredPairs.Count;

    /// <summary>
    /// Drops every ignored pair <paramref name="collider"/> is in, when it is destroyed: its id is never used again, so its pairs
    /// would only fill the set for the rest of the process (a ragdoll's armour leaves a dozen per enemy, every level).
    /// </summary>
    internal void ForgetIgnores(Collider collider)
    {
        lock (JitterGate)
        {
            var partners = collider.IgnoredWith;
            if (partners == null)
            {
                return;
            }

            for (var i = 0; i < partners.Count; i++)
            {
                var partner = partners[i];
                if (_ignoredPairs.Remove(ContactTracker.Key(collider, partner)))
                {
                    partner.IgnoreCount--;
                    partner.IgnoredWith?.Remove(collider);
                }
            }

            partners.Clear();
            collider.IgnoreCount = 0;
        }
    }

    /// <summary>True when <see cref="IgnoreCollision"/> set the pair to be ignored.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a.Id != 0 && b.Id != 0 && _ignoredPairs.Contains(ContactTracker.Key(a, b));

    /// <summary>
    /// Makes colliders on two layers (see <see cref="Layers"/>; the same layer twice for a layer with itself) pass through each other,
    /// or collide again. Touching pairs stop at once, as with <see cref="IgnoreCollision"/>.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layerA);
        ArgumentOutOfRangeException.ThrowIfNegative(layerB);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerA, Layers.MaxLayers);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layerB, Layers.MaxLayers);
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1 << layerB;
            _ignoredLayers[layerB] |= 1 << layerA;
            _pairScratch.Clear();
            _contacts.RemoveLayerPair(layerA, layerB, _pairScratch);
            for (var i = 0; i < _pairScratch.Count; i++)
            {
                DropSolverContact(_pairScratch[i].Item1, _pairScratch[i].Item2);
            }

            _pairScratch.Clear();
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1 << layerB);
            _ignoredLayers[layerB] &= ~(1 << layerA);
        }
    }

    /// <summary>True when colliders on the two layers ignore each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_ignoredLayers[layerA] & (1 << layerB)) != 0;

    /// <summary>Whether a pair may touch at all. Read by Jitter's worker threads during a step: only reads.</summary>
    internal bool ShouldCollide(Collider a, Collider b)
    {
        if ((_ignoredLayers[a.Layer] & (1 << b.Layer)) != 0)
        {
            return false;
        }

        if (a.IgnoreCount > 0 && b.IgnoreCount > 0 && _ignoredPairs.Contains(ContactTracker.Key(a, b)))
        {
            return false;
        }

        if (!a.IsTrigger && !b.IsTrigger && a.Attached is { } bodyA && b.Attached is { } bodyB)
        {
            var joined = bodyA.NoCollide;
            for (var i = 0; i < joined.Count; i++)
            {
                if (joined[i] == bodyB)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
