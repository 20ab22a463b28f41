namespace Cubeyard.Net.Messages;

/// <summary>Why a create or join was refused. The numbers cross the wire and reach the game as failure codes.</summary>
public enum RoomRefusal : short
{
    RoomExists = 1,
    NotFound = 2,
    Full = 3,
    Closed = 4,
    WrongPassword = 5,
    TooManyAttempts = 6,
    InvalidOptions = 7,
    NotReady = 8,
    /// <summary>The redirect's ticket is forged, expired, used already or meant for another room, player or node.</summary>
    InvalidTicket = 9,
    /// <summary>A rejoin whose place is not kept: unknown, expired, given up, or the token does not match.</summary>
    RejoinRefused = 10,
}
