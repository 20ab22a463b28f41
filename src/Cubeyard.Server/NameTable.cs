namespace Cubeyard.Server;

/// <summary>
/// Texts that many cache entries of a room repeat (template paths, method names), kept once while any entry
/// uses them and let go with the last, so they last no longer than the entries that name them.
/// </summary>
internal sealed class NameTable
{
    private readonly Dictionary<string, Use> names = new(StringComparer.Ordinal);
    private int peak;

    private sealed class Use(string text)
    {
        public readonly string text = text;
        public int count;
    }

    public int Count => names.Count;

    /// <summary>The kept instance of <paramref name="text"/>, counting one more use of it.</summary>
    public string Acquire(string text)
    {
        if (!names.TryGetValue(text, out Use? use))
        {
            names[text] = use = new Use(text);
            peak = Math.Max(peak, names.Count);
        }
        use.count++;
        return use.text;
    }

    /// <summary>Counts one use less; the last one lets the text go, and a table far below its peak gives its space back.</summary>
    public void Release(string text)
    {
        if (!names.TryGetValue(text, out Use? use) || --use.count > 0) return;
        names.Remove(text);
        if (peak > 1024 && names.Count < peak / 4)
        {
            names.TrimExcess();
            peak = names.Count;
        }
    }
}
