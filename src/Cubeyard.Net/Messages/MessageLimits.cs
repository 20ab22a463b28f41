using Cubeyard.Net.Codec;

namespace Cubeyard.Net.Messages;

/// <summary>Bounds the decoder applies to counts inside messages, before the service's own, tighter rules.</summary>
public static class MessageLimits
{
    public const int MaxTableEntries = 4096;
    public const int MaxListEntries = 1 << 16;

    public static IReadOnlyList<T> ReadList<T>(NetReader r, Func<NetReader, T> read)
    {
        int n = r.ReadCount(MaxListEntries);
        var items = new T[n];
        for (int i = 0; i < n; i++) items[i] = read(r);
        return items;
    }
}
