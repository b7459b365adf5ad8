namespace Hingeblade.Engine.Physics;

/// <summary>Something kept in a registry list that remembers its own place there.</summary>
internal interface IIndexedEntry
{
    int RegistryIndex { get; set; }
}

/// <summary>
/// Registry lists of bodies, colliders and joints: an entry knows its index, so removal is constant time by moving
/// the last entry into the gap (order is not kept, and nothing relies on it).
/// </summary>
internal static class IndexedEntries
{
    public static void AddIndexed<T>(this List<T> list, T item) where T : class, IIndexedEntry
    {
        item.RegistryIndex = list.Count;
        list.Add(item);
    }

    public static void RemoveIndexed<T>(this List<T> list, T item) where T : class, IIndexedEntry
    {
        int index = item.RegistryIndex;
        if (index < 0) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[index] = moved;
        moved.RegistryIndex = index;
        list.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
