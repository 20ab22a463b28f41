using System.Text.Json;
using Cubeyard.Engine.Logging;
using Cubeyard.Net;

namespace Cubeyard.Engine.Networking;

/// <summary>
/// Region numbers to service addresses, read from <c>regions.json</c> in the config folder, for example
/// <c>{ "0": "127.0.0.1:27960", "1": "rooms.example.org:27960" }</c>. Without the file, or without an
/// entry for region 0, region 0 is the embedded service on this machine; region 4 means no region.
/// </summary>
public sealed class RegionTable
{
    public const string FileName = "regions.json";
    public const int NoRegion = 4;

    private readonly Dictionary<int, (string host, int port)> addresses = new();

    public static RegionTable Load(string configFolder)
    {
        var table = new RegionTable();
        string file = Path.Combine(configFolder, FileName);
        try
        {
            if (File.Exists(file))
            {
                var entries = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? new();
                foreach (var (key, value) in entries)
                    if (int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int region) && Parse(value) is { } address)
                        table.addresses[region] = address;
                    else Debug.LogWarning($"{FileName}: the entry \"{key}\": \"{value}\" is not a region number and a host:port address.");
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{file} could not be read: {e.Message}");
        }
        table.addresses.TryAdd(0, ("127.0.0.1", Protocol.DefaultPort));
        table.addresses.Remove(NoRegion);
        return table;
    }

    /// <summary>The regions that have an address, in increasing order.</summary>
    public IReadOnlyList<int> regions => addresses.Keys.Order().ToArray();

    /// <summary>The address of a region, or null when it has none.</summary>
    public (string host, int port)? Address(int region) => addresses.TryGetValue(region, out var a) ? a : null;

    private static (string host, int port)? Parse(string text)
    {
        int colon = text.LastIndexOf(':');
        if (colon <= 0) return (text, Protocol.DefaultPort);
        return int.TryParse(text.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535
            ? (text[..colon], port)
            : null;
    }
}
