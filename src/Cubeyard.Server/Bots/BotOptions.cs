using System.Globalization;
using Cubeyard.Net;

namespace Cubeyard.Server.Bots;

/// <summary>What a load test runs: <c>bots --server HOST:PORT --rooms R --clients C --rate HZ --seconds S [--blocks N] [--drop-every SECONDS]</c>.</summary>
public sealed record BotOptions
{
    public const string Usage = "Usage: bots --server HOST:PORT --rooms R --clients C --rate HZ --seconds S [--blocks N] [--connect-rate N] [--drop-every SECONDS] [--version TEXT]";

    /// <summary>Bounds that keep a run a load test of one service and not a flood.</summary>
    public const int MaxClients = 20_000, MaxRooms = 10_000, MaxSeconds = 3600, MaxBlocks = 10_000;
    public const double MaxRate = 60;

    public required string Host { get; init; }
    public required int Port { get; init; }
    public required int Rooms { get; init; }
    public required int Clients { get; init; }
    public required double Rate { get; init; }
    public required int Seconds { get; init; }
    public int Blocks { get; init; }
    /// <summary>New connections a second, under the service's own bound on handshakes (200 a second).</summary>
    public double ConnectRate { get; init; } = 150;
    /// <summary>The game version the bots speak; they meet only rooms of that version.</summary>
    public string GameVersion { get; init; } = "bots";
    /// <summary>Seconds between a bot's dropped connections, about (each at a random moment), after which it must take its place back; 0 for none.</summary>
    public double DropEvery { get; init; }

    /// <summary>Reads the arguments; null with the reason in <paramref name="error"/> when one is missing or out of range.</summary>
    public static BotOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Count) { error = $"Unexpected argument \"{args[i]}\"."; return null; }
            values[args[i][2..]] = args[++i];
        }
        string[] known = ["server", "rooms", "clients", "rate", "seconds", "blocks", "connect-rate", "drop-every", "version"];
        if (values.Keys.FirstOrDefault(k => !known.Contains(k)) is { } unknown) { error = $"Unknown option --{unknown}."; return null; }
        error = "";
        if (!values.TryGetValue("server", out string? server) || ServiceAddress.Parse(server) is not { } address) { error = "--server HOST:PORT is needed."; return null; }
        int? rooms = Int(values, "rooms", 1, MaxRooms, ref error), clients = Int(values, "clients", 1, MaxClients, ref error), seconds = Int(values, "seconds", 1, MaxSeconds, ref error);
        int? blocks = values.ContainsKey("blocks") ? Int(values, "blocks", 0, MaxBlocks, ref error) : 0;
        double? rate = Number(values, "rate", 0.1, MaxRate, ref error);
        double? connectRate = values.ContainsKey("connect-rate") ? Number(values, "connect-rate", 1, 1000, ref error) : 150;
        double? dropEvery = values.ContainsKey("drop-every") ? Number(values, "drop-every", 1, MaxSeconds, ref error) : 0;
        string version = values.GetValueOrDefault("version", "bots");
        if (error.Length > 0 || rooms is null || clients is null || seconds is null || blocks is null || rate is null || connectRate is null || dropEvery is null) return null;
        if (rooms > clients) { error = "--rooms is at most --clients: each room needs a client to create it."; return null; }
        if ((clients + rooms - 1) / rooms > 255) { error = "A room holds at most 255 clients: give more rooms."; return null; }
        return new BotOptions
        {
            Host = address.host, Port = address.port, Rooms = rooms.Value, Clients = clients.Value, Rate = rate.Value, Seconds = seconds.Value,
            Blocks = blocks.Value, ConnectRate = connectRate.Value, GameVersion = version, DropEvery = dropEvery.Value,
        };
    }

    /// <summary>Clients in the fullest room: the room's player limit.</summary>
    public int PerRoom => (Clients + Rooms - 1) / Rooms;

    private static int? Int(Dictionary<string, string> values, string name, int min, int max, ref string error)
    {
        if (values.TryGetValue(name, out string? text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max) return v;
        if (error.Length == 0) error = $"--{name} needs a whole number from {min} to {max}.";
        return null;
    }

    private static double? Number(Dictionary<string, string> values, string name, double min, double max, ref string error)
    {
        if (values.TryGetValue(name, out string? text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= min && v <= max) return v;
        if (error.Length == 0) error = $"--{name} needs a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}.";
        return null;
    }
}
