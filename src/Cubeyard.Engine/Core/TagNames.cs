namespace Cubeyard.Engine.Core;

/// <summary>
/// The tags objects have been given, by number, for the whole process: an object keeps its tag's
/// number (two bytes) rather than a reference to its name, since a world holds an object for every
/// placed block. A game uses a handful of tags; the table only grows.
/// </summary>
internal static class TagNames
{
    public const string Untagged = "Untagged";

    private static readonly object gate = new();
    private static readonly Dictionary<string, ushort> numbers = new(StringComparer.Ordinal) { [Untagged] = 0 };
    private static string[] names = { Untagged };

    public static string NameOf(ushort number) => Volatile.Read(ref names)[number];

    public static ushort NumberOf(string tag)
    {
        lock (gate)
        {
            if (numbers.TryGetValue(tag, out ushort n)) return n;
            if (names.Length > ushort.MaxValue) throw new InvalidOperationException("More tags than an object can name were used.");
            n = (ushort)names.Length;
            string[] grown = new string[names.Length + 1];
            names.CopyTo(grown, 0);
            grown[n] = tag;
            Volatile.Write(ref names, grown);
            numbers.Add(tag, n);
            return n;
        }
    }
}
