namespace Cubeyard.Server;

/// <summary>The outcome of a password compared away from the service thread, handed back to it.</summary>
internal sealed record PasswordCheck(ClientSession session, Room room, PasswordAttempts attempts, bool matched);
