namespace Cubeyard.Engine.Networking;

/// <summary>The codes a create or join fails with, as passed to <c>OnCreateRoomFailed</c> and <c>OnJoinRoomFailed</c>.</summary>
public static class RoomFailure
{
    public const short RoomExists = 1;
    public const short NotFound = 2;
    public const short Full = 3;
    public const short Closed = 4;
    public const short WrongPassword = 5;
    public const short TooManyAttempts = 6;
    public const short InvalidOptions = 7;
    /// <summary>Not connected, or already in (or entering) a room.</summary>
    public const short NotReady = 8;
}
