namespace Cubeyard.Engine.Core;

/// <summary>
/// A list per thread and element type that queries gather into before copying the result out, so a
/// query that finds nothing allocates nothing. A nested query takes a fresh list.
/// </summary>
internal static class ScratchList<T>
{
    [ThreadStatic]
    private static List<T>? spare;

    public static List<T> Take()
    {
        List<T> list = spare ?? new List<T>();
        spare = null;
        return list;
    }

    /// <summary>The gathered items as an array (the shared empty one for none); the list is cleared (and shrunk after a large query) and kept for the next query.</summary>
    public static T[] ToArrayAndReturn(List<T> list)
    {
        T[] items = list.ToArray();
        ReusedLists.ClearAndShrink(list);
        spare = list;
        return items;
    }
}
