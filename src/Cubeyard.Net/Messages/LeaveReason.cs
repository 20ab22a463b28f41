namespace Cubeyard.Net.Messages;

/// <summary>Why the client is no longer in its room.</summary>
public enum LeaveReason
{
    Left = 1,
    Kicked = 2,
}
