namespace Cubeyard.Server;

/// <summary>
/// Entries in the order they were cached, with removal in constant time: a removed entry leaves a hole
/// that is squeezed out once holes are half the list. Replay cursors are sequence numbers, so squeezing never loses a place.
/// </summary>
internal sealed class CacheList<T> where T : class
{
    private readonly List<T?> items = new();
    private readonly Func<T, long> seqOf;
    private readonly Action<T, int> setIndex;
    private int holes;

    public CacheList(Func<T, long> seqOf, Action<T, int> setIndex)
    {
        this.seqOf = seqOf;
        this.setIndex = setIndex;
    }

    public int Count => items.Count - holes;

    public void Add(T item)
    {
        setIndex(item, items.Count);
        items.Add(item);
    }

    public void Remove(T item, int index)
    {
        if (index < 0 || index >= items.Count || !ReferenceEquals(items[index], item)) return;
        items[index] = null;
        holes++;
        if (holes > 1024 && holes * 2 > items.Count) Squeeze();
    }

    private void Squeeze()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            T? item = items[r];
            if (item is null) continue;
            setIndex(item, w);
            items[w++] = item;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
        // A cache that has shrunk far below its peak gives the space back.
        if (items.Capacity > 1024 && items.Count < items.Capacity / 4) items.TrimExcess();
    }

    /// <summary>Up to <paramref name="max"/> entries with a sequence number above <paramref name="after"/>, in order.</summary>
    public void After(long after, int max, List<T> into)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            // Holes keep no sequence; search on the nearest live entry to the right.
            int mid = (lo + hi) / 2;
            int probe = mid;
            while (probe < hi && items[probe] is null) probe++;
            if (probe == hi) { hi = mid; continue; }
            if (seqOf(items[probe]!) <= after) lo = probe + 1;
            else hi = mid;
        }
        for (int i = lo; i < items.Count && into.Count < max; i++)
            if (items[i] is { } item) into.Add(item);
    }
}
