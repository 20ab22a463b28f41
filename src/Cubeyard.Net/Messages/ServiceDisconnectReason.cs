namespace Cubeyard.Net.Messages;

/// <summary>Why the service closed a connection.</summary>
public enum ServiceDisconnectReason
{
    ProtocolMismatch = 1,
    MalformedData = 2,
    LimitExceeded = 3,
    TimedOut = 4,
    ServiceStopping = 5,
    TooManyConnections = 6,
    /// <summary>The service stops to start again at once with its rooms: a player in a room takes its place back as after a drop.</summary>
    Restarting = 7,
}
