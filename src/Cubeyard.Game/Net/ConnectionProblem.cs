using Cubeyard.Engine.Networking;

namespace Cubeyard.Game.Net;

/// <summary>What the player is told when the connection to the room service ends without being asked to.</summary>
public static class ConnectionProblem
{
    /// <summary>A short line for the cause, or null when the game itself closed the connection (nothing to report).</summary>
    public static string? Describe(DisconnectCause cause) => cause switch
    {
        DisconnectCause.None or DisconnectCause.DisconnectByClientLogic => null,
        DisconnectCause.ExceptionOnConnect => "The room service could not be reached.",
        DisconnectCause.InvalidRegion => "This region has no room service set up.",
        DisconnectCause.ProtocolMismatch => "The room service runs a different version of the game.",
        DisconnectCause.MaxConnectionsPerAddress => "Too many games from this address are connected to the room service.",
        DisconnectCause.DisconnectByServerLogic => "The room service closed the connection after a bad message.",
        _ => "The connection to the room service was lost.",
    };
}
