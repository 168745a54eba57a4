namespace Fletch.Platform.Physics;

/// <summary>
/// Hashes a pair key (two collider ids, low one in the high half) so that pairs of neighbouring ids spread over the buckets.
/// The plain hash of a 64-bit key is its halves XORed, and the parts of one ragdoll get consecutive ids: n ^ (n + 1) is
/// 1, 3, 7 or 15 for most n, so a level's pairs would share a handful of buckets and every lookup would walk them all.
/// </summary>
internal sealed class PairKeyComparer : IEqualityComparer<ulong>
{
    public static readonly PairKeyComparer Instance = new();

    private PairKeyComparer()
    {
    }

    public bool Equals(ulong x, ulong y) => x == y;

    // Fibonacci hashing: the multiply mixes every bit into the high half, which is the hash.
    public int GetHashCode(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32);
}
