using System.Runtime.CompilerServices;

namespace Cubeyard.Engine.Core;

/// <summary>
/// An object's components in the order they were added, kept in the object itself: the first four
/// (a placed block's transform, network view, collider and block) in place, any further ones in an
/// array. Walk it through a <c>ref</c> local, so a walk sees what callbacks add or remove.
/// </summary>
internal struct ComponentList
{
    private const int InPlace = 4;

    [InlineArray(InPlace)]
    private struct Slots
    {
        private Component? first;
    }

    private Slots slots;
    private Component?[]? more;
    private int count;

    public readonly int Count => count;

    /// <summary>The first component (an object's transform), read without a bounds check.</summary>
    public readonly Component First => slots[0]!;

    public readonly Component this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return (index < InPlace ? slots[index] : more![index - InPlace])!;
        }
    }

    public void Add(Component c)
    {
        if (count >= InPlace)
        {
            int at = count - InPlace;
            more ??= new Component?[InPlace];
            if (at == more.Length) Array.Resize(ref more, more.Length * 2);
        }
        Set(count++, c);
    }

    public bool Remove(Component c)
    {
        int i = 0;
        while (i < count && !ReferenceEquals(this[i], c)) i++;
        if (i == count) return false;
        for (; i < count - 1; i++) Set(i, this[i + 1]);
        Set(--count, null);
        return true;
    }

    private void Set(int index, Component? c)
    {
        if (index < InPlace) slots[index] = c;
        else more![index - InPlace] = c;
    }

    /// <summary>Walks the components there are when the walk starts.</summary>
    public readonly Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly ComponentList list;
        private int index;

        internal Enumerator(ComponentList list)
        {
            this.list = list;
            index = -1;
        }

        public readonly Component Current => list[index];

        public bool MoveNext() => ++index < list.count;
    }
}
