using System.Globalization;
using System.Text.Json;
using Cubeyard.Engine.Logging;
using Cubeyard.Net;

namespace Cubeyard.Engine.Networking;

/// <summary>
/// Region numbers to service addresses, read from <c>regions.json</c> in the config folder, for example
/// <c>{ "0": "127.0.0.1:27960", "1": "rooms.example.org:27960", "2": "[2001:db8::1]:27960" }</c>. An IPv6
/// address with a port is written in brackets; without a port it may stand bare (<c>"::1"</c>). Without the
/// file, or without an entry for region 0, region 0 is the embedded service on this machine; region 4 means
/// no region. A file or an entry that cannot be read is reported with one warning and left out.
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
            if (File.Exists(file)) table.Read(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{file} could not be read: {e.Message}");
        }
        table.addresses.TryAdd(0, ("127.0.0.1", Protocol.DefaultPort));
        table.addresses.Remove(NoRegion);
        return table;
    }

    private void Read(byte[] json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"{FileName} holds no object of regions and addresses; it is not used.");
                return;
            }
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                string? text = entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() : null;
                if (int.TryParse(entry.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int region) && text is not null && Parse(text) is { } address)
                    addresses[region] = address;
                else Debug.LogWarning($"{FileName}: the entry \"{entry.Name}\": {entry.Value.GetRawText()} is not a region number and a host:port address; it is left out.");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Debug.LogWarning($"{FileName} could not be read: {e.Message}");
        }
    }

    /// <summary>The regions that have an address, in increasing order.</summary>
    public IReadOnlyList<int> regions => addresses.Keys.Order().ToArray();

    /// <summary>The address of a region, or null when it has none.</summary>
    public (string host, int port)? Address(int region) => addresses.TryGetValue(region, out var a) ? a : null;

    /// <summary>An address as <see cref="ServiceAddress.Parse"/> reads it.</summary>
    internal static (string host, int port)? Parse(string text) => ServiceAddress.Parse(text);
}
