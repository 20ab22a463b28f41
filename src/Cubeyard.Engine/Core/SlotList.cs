namespace Cubeyard.Engine.Core;

/// <summary>
/// An insertion-ordered list with removal in constant time: a removed item leaves a hole that is
/// squeezed out later, when nobody is walking the list. Each item remembers its slot through the
/// accessors given at construction.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    private T?[] items = new T?[16];
    private int count, holes, walkers;
    private readonly Func<T, int> getSlot;
    private readonly Action<T, int> setSlot;

    public SlotList(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    /// <summary>Slots in use, holes included; walk 0 to <see cref="Count"/> and skip nulls.</summary>
    public int Count => count;

    public int LiveCount => count - holes;

    public T? this[int i] => items[i];

    public void Add(T item)
    {
        if (getSlot(item) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        setSlot(item, count);
        count++;
    }

    public void Remove(T item)
    {
        int slot = getSlot(item);
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], item)) return;
        items[slot] = null;
        setSlot(item, -1);
        holes++;
        if (walkers == 0 && holes > 32 && holes > count / 2) Compact();
    }

    public bool Contains(T item)
    {
        int slot = getSlot(item);
        return slot >= 0 && slot < count && ReferenceEquals(items[slot], item);
    }

    /// <summary>Marks the start of a walk; holes made during it stay in place until <see cref="EndWalk"/>.</summary>
    public void BeginWalk() => walkers++;

    public void EndWalk()
    {
        walkers--;
        if (walkers == 0 && holes > 0 && holes > count / 4) Compact();
    }

    public IEnumerable<T> Snapshot()
    {
        var list = new List<T>(LiveCount);
        for (int i = 0; i < count; i++)
            if (items[i] is { } x) list.Add(x);
        return list;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } x) setSlot(x, -1);
        Array.Clear(items, 0, count);
        count = holes = 0;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            T? x = items[r];
            if (x is null) continue;
            items[w] = x;
            setSlot(x, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
