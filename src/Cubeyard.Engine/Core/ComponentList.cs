namespace Cubeyard.Engine.Core;

/// <summary>
/// An object's components in the order they were added: an array and a count kept in the object
/// itself rather than a list object of their own, since every placed block has one. Walk it through a
/// <c>ref</c> local, so a walk sees what callbacks add or remove.
/// </summary>
internal struct ComponentList
{
    private Component[] items;
    private int count;

    public ComponentList(int capacity) { items = new Component[Math.Max(1, capacity)]; }

    public readonly int Count => count;

    public readonly Component this[int index] => index < count ? items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(Component c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = c;
    }

    public bool Remove(Component c)
    {
        int i = Array.IndexOf(items, c, 0, count);
        if (i < 0) return false;
        count--;
        Array.Copy(items, i + 1, items, i, count - i);
        items[count] = null!;
        return true;
    }

    /// <summary>Walks the components there are when the walk starts.</summary>
    public readonly ArraySegment<Component>.Enumerator GetEnumerator() => new ArraySegment<Component>(items, 0, count).GetEnumerator();
}
