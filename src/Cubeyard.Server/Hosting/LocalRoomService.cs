using Cubeyard.Net;
using Cubeyard.Net.Transport;

namespace Cubeyard.Server.Hosting;

/// <summary>
/// A room service in this process on an in-memory transport, stepped by its owner: tests run one and
/// several clients on one thread, stepping each in turn, on a clock the test moves.
/// </summary>
public sealed class LocalRoomService : IDisposable
{
    public InMemoryNetwork Network { get; } = new();
    public RoomService Service { get; }

    /// <param name="version">The build version the service tells its clients; this build's unless given.</param>
    public LocalRoomService(IClock clock, ServiceLimits? limits = null, Action<string>? log = null, string? version = null)
    {
        // Stepped by its owner, in memory: passwords are compared in the step, so their answers come in a fixed order.
        Service = new RoomService(Network, clock, limits, log, passwordChecksOffThread: false, version: version);
    }

    /// <summary>A new client connection; the address counts toward the limit of connections per address.</summary>
    public InMemoryClientTransport Connect(string address = "memory") => Network.Connect(address);

    public void Step() => Service.Step();

    public void Dispose() => Service.Dispose();
}
