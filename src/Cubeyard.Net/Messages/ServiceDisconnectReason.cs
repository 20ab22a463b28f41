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
}
