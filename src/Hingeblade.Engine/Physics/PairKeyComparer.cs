namespace Hingeblade.Engine.Physics;

/// <summary>
/// Hashes a collider pair's key (two ids in one long). The default hash of a long folds its halves together with an
/// exclusive or, and neighbours in a crowd (ids n and n + 1) then share a handful of buckets: every lookup of a contact
/// pair walked a chain as long as the crowd. This mixes all 64 bits.
/// </summary>
internal sealed class PairKeyComparer : IEqualityComparer<long>
{
    public static readonly PairKeyComparer Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}
