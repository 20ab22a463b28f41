namespace Cubeyard.Engine.Networking;

/// <summary>Why the client is no longer connected.</summary>
public enum DisconnectCause
{
    None,
    /// <summary>The game called <see cref="Network.Disconnect"/> (or left offline mode).</summary>
    DisconnectByClientLogic,
    /// <summary>The service could not be reached.</summary>
    ExceptionOnConnect,
    /// <summary>The connection went silent.</summary>
    Timeout,
    /// <summary>The service closed the connection (it stopped, or the transport dropped).</summary>
    DisconnectByServer,
    /// <summary>The service speaks another protocol.</summary>
    ProtocolMismatch,
    /// <summary>The client broke a limit of the service (size, rate, malformed data).</summary>
    DisconnectByServerLogic,
    /// <summary>Too many connections from this address.</summary>
    MaxConnectionsPerAddress,
    /// <summary>The region has no address configured.</summary>
    InvalidRegion,
}
