using System.Globalization;
using System.Runtime.InteropServices;
using Cubeyard.Net;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server;

/// <summary>
/// The headless room service: <c>cubeyard-server [--port N] [--loopback] [--connections-per-address N]</c>; Ctrl+C stops it.
/// <c>cubeyard-server bots ...</c> runs the load-test client instead.
/// </summary>
public static class Program
{
    private const string Usage = "Usage: cubeyard-server [--port N] [--loopback] [--connections-per-address N] | cubeyard-server bots [options]";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "bots") return Bots.BotCommand.Run(args[1..]);
        int port = Protocol.DefaultPort;
        bool lanVisible = true;
        var limits = new ServiceLimits();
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
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        UdpLog.Route(Log);
        RoomService service;
        try
        {
            service = new RoomService(new UdpServerTransport(port, lanVisible), new RealClock(), limits, log: Log);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"Port {port} cannot be bound: {e.Message}");
            return 1;
        }

        using var stop = new ManualResetEventSlim(false);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Set(); });
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        service.Start();
        Log($"The room service listens on UDP port {service.Port}{(lanVisible ? "" : " (loopback only)")}. Ctrl+C stops it.");
        stop.Wait();
        Log("Stopping.");
        service.Dispose();
        Log("Stopped.");
        return 0;
    }

    private static void Log(string line) => Console.WriteLine($"{DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {line}");
}
