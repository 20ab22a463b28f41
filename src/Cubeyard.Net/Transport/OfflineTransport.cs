namespace Cubeyard.Net.Transport;

/// <summary>
/// Where a client's offline mode gets its in-process service. The application (or a test) installs the
/// factory once; the network layer below the service cannot make one itself.
/// </summary>
public static class OfflineTransport
{
    /// <summary>Makes a client transport already wired to a fresh service of its own, on the client's clock; null until installed.</summary>
    public static Func<IClock, IClientTransport>? Factory { get; set; }
}
