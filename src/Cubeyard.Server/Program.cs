using System.Globalization;
using System.Runtime.InteropServices;
using Cubeyard.Net;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server;

/// <summary>
/// The headless room service: <c>cubeyard-server [--port N] [--loopback] [--reconnect-grace SECONDS]</c>. Ctrl+C stops it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
                case "--reconnect-grace" when i + 1 < args.Length && ServiceLimits.TryParseSeconds(args[i + 1], out int graceMs):
                    limits = limits with { ReconnectGraceMs = graceMs };
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("Usage: cubeyard-server [--port N] [--loopback] [--reconnect-grace SECONDS]");
                    return 2;
            }
        }

        UdpLog.Route(Log);
        RoomService service;
        try
        {
            service = new RoomService(new UdpServerTransport(port, lanVisible), new RealClock(), limits, Log);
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
