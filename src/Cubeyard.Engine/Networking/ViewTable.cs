namespace Cubeyard.Engine.Networking;

/// <summary>
/// The views a client knows, by view number. Numbers come in runs (a client's scene views count up from
/// one, each actor's instantiations from that actor's own base), so they are kept in pages of consecutive
/// numbers: a view costs the table one slot rather than a dictionary entry, which matters with a world of
/// placed blocks.
/// </summary>
internal sealed class ViewTable
{
    private const int PageBits = 10, PageSize = 1 << PageBits;

    private sealed class Page
    {
        public readonly NetworkView?[] views = new NetworkView?[PageSize];
        public int count;
    }

    private readonly Dictionary<int, Page> pages = new();

    public int Count { get; private set; }

    public NetworkView? GetValueOrDefault(int viewId)
        => pages.TryGetValue(viewId >> PageBits, out Page? page) ? page.views[viewId & (PageSize - 1)] : null;

    public bool TryGetValue(int viewId, out NetworkView view)
    {
        view = GetValueOrDefault(viewId)!;
        return view is not null;
    }

    public bool ContainsKey(int viewId) => GetValueOrDefault(viewId) is not null;

    /// <summary>Puts <paramref name="view"/> under its number and returns what was there before (null for nothing).</summary>
    public NetworkView? Set(int viewId, NetworkView view)
    {
        if (!pages.TryGetValue(viewId >> PageBits, out Page? page)) pages[viewId >> PageBits] = page = new Page();
        ref NetworkView? slot = ref page.views[viewId & (PageSize - 1)];
        NetworkView? before = slot;
        if (before is null)
        {
            page.count++;
            Count++;
        }
        slot = view;
        return before;
    }

    public void Remove(int viewId)
    {
        if (!pages.TryGetValue(viewId >> PageBits, out Page? page)) return;
        ref NetworkView? slot = ref page.views[viewId & (PageSize - 1)];
        if (slot is null) return;
        slot = null;
        Count--;
        // An emptied page goes, so a world that was cleared away leaves nothing behind.
        if (--page.count == 0) pages.Remove(viewId >> PageBits);
    }

    /// <summary>Every view, as a list of its own (the caller may change the table while walking it).</summary>
    public List<NetworkView> Snapshot()
    {
        var all = new List<NetworkView>(Count);
        foreach (Page page in pages.Values)
            foreach (NetworkView? v in page.views)
                if (v is not null) all.Add(v);
        return all;
    }
}
