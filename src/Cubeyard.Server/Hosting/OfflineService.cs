using Cubeyard.Net.Transport;

namespace Cubeyard.Server.Hosting;

/// <summary>Offline play runs the real room code in-process: installing this lets the client's offline mode start one.</summary>
public static class OfflineService
{
    /// <summary>Sets the process-wide offline factory to a fresh in-process service per offline session, on the client's clock.</summary>
    public static void Install() => OfflineTransport.Factory = clock => new SelfSteppingTransport(clock);
}
