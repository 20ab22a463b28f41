using System.Globalization;
using System.Runtime.InteropServices;
using Cubeyard.Net;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server;

/// <summary>
/// The headless room service: <c>cubeyard-server [--port N] [--loopback] [--connections-per-address N] [--reconnect-grace SECONDS]
/// [--state-file PATH|none] [--directory redis://HOST:PORT --public-address HOST:PORT]</c>; with a directory it is one node of a cluster
/// (the Redis password and the cluster secret come from the environment, see <see cref="Cluster.ClusterOptions"/>);
/// <c>--version</c> prints the build's version; <c>cubeyard-server bots ...</c> runs the load-test client instead.
/// Ctrl+C or SIGTERM stops it cleanly. With a state file (by default <see cref="DefaultStateFile"/>) it writes its rooms
/// there and tells every client it is restarting, so players in rooms wait to take their places back from the service
/// started next from that file; without one every client is told the service is stopping, and the players of its rooms
/// go back to the menu at once. It logs one line per event to standard output, each with its UTC time, the first naming the version.
/// </summary>
public static class Program
{
    public const string Name = "Cubeyard room service";

    private const string Usage = "Usage: cubeyard-server [--port N] [--loopback] [--connections-per-address N] [--reconnect-grace SECONDS] [--state-file PATH|none] [--directory redis://HOST:PORT --public-address HOST:PORT] | --version | bots [options]";

    /// <summary>
    /// Where a service on <paramref name="port"/> keeps its rooms across a restart unless told: <c>server-rooms-PORT.bin</c> in
    /// the user's data folder (<c>$XDG_DATA_HOME/Cubeyard</c>, else <c>~/.local/share/Cubeyard</c>), one file per port so two
    /// services of one machine never take each other's rooms. None for port 0: a service started again gets another port,
    /// where its players would not look for it.
    /// </summary>
    public static string? DefaultStateFile(int port)
    {
        string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (port == 0 || data.Length == 0) return null;
        return Path.Combine(data, "Cubeyard", $"server-rooms-{port.ToString(CultureInfo.InvariantCulture)}.bin");
    }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bots") return Bots.BotCommand.Run(args[1..]);
        if (args is ["--version"])
        {
            Console.WriteLine(BuildVersion.Describe(Name));
            return 0;
        }
        int port = Protocol.DefaultPort;
        bool lanVisible = true;
        var limits = new ServiceLimits();
        string? directoryAddress = null, publicAddress = null, stateFileOption = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 0 and <= 65535:
                    port = p;
                    i++;
                    break;
                case "--loopback":
                    lanVisible = false;
                    break;
                // A load test from one machine, or players behind one address, need more than the default.
                case "--connections-per-address" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 100_000:
                    limits = limits with { MaxConnectionsPerAddress = n };
                    i++;
                    break;
                case "--reconnect-grace" when i + 1 < args.Length && ServiceLimits.TryParseSeconds(args[i + 1], out int graceMs):
                    limits = limits with { ReconnectGraceMs = graceMs };
                    i++;
                    break;
                case "--state-file" when i + 1 < args.Length && args[i + 1].Length > 0:
                    stateFileOption = args[++i];
                    break;
                case "--directory" when i + 1 < args.Length:
                    directoryAddress = args[++i];
                    break;
                case "--public-address" when i + 1 < args.Length:
                    publicAddress = args[++i];
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        Cluster.ClusterOptions? cluster = null;
        if (directoryAddress is not null || publicAddress is not null)
        {
            if (directoryAddress is null || publicAddress is null)
            {
                Console.Error.WriteLine("--directory and --public-address go together: the directory, and the address clients reach this node at.");
                return 2;
            }
            cluster = Cluster.ClusterOptions.Read(directoryAddress, publicAddress, Environment.GetEnvironmentVariable, out string error);
            if (cluster is null)
            {
                Console.Error.WriteLine(error);
                return 2;
            }
        }

        Log(BuildVersion.Describe(Name) + " is starting.");
        UdpLog.Route(Log);
        UdpServerTransport transport;
        try { transport = new UdpServerTransport(port, lanVisible); }
        catch (System.Net.Sockets.SocketException e)
        {
            Log($"Port {port} cannot be bound: {e.Message}");
            return 1;
        }
        using var directory = cluster is null ? null : new Cluster.RedisDirectory(cluster, Log);
        var service = new RoomService(transport, new RealClock(), limits, log: Log, directory: directory);
        string? stateFile = stateFileOption is null ? DefaultStateFile(port) : stateFileOption == "none" ? null : Path.GetFullPath(stateFileOption);
        if (stateFile is null) Log("Rooms are not kept across a restart (no state file).");
        else
        {
            Log($"Rooms are kept across a restart in {stateFile}.");
            service.RestoreRooms(stateFile);
        }
        directory?.Start();

        using var stop = new ManualResetEventSlim(false);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        service.Start();
        Log($"The room service listens on UDP port {service.Port}{(lanVisible ? "" : " (loopback only)")}. Ctrl+C or SIGTERM stops it.");
        stop.Wait();
        int rooms = service.RoomCount, clients = service.ConnectionCount;
        Log($"Stopping: {rooms} {(rooms == 1 ? "room" : "rooms")} to {(stateFile is null ? "close" : "keep")}, {clients} {(clients == 1 ? "client" : "clients")} to tell.");
        service.Stop(stateFile);
        transport.AwaitFarewells(TimeSpan.FromSeconds(2));
        service.Dispose();
        // A clean stop takes this node's records out of the directory at once.
        directory?.Dispose();
        Log("Stopped.");
        return 0;
    }

    /// <summary>One line per event: a line break inside (an exception's stack) is folded into the line.</summary>
    private static void Log(string line) => Console.WriteLine($"{DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z {line.ReplaceLineEndings(" | ")}");
}
