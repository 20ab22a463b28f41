namespace Cubeyard.Server;

/// <summary>One address's attempts at one room's password: when its wrong ones were given, and how many checks still run.</summary>
internal sealed class PasswordAttempts
{
    public readonly Queue<long> failures = new();
    public int checking;

    /// <summary>Forgets failures older than the window; true when nothing is left to remember.</summary>
    public bool Expire(long nowMs, int windowMs)
    {
        while (failures.Count > 0 && nowMs - failures.Peek() > windowMs) failures.Dequeue();
        return failures.Count == 0 && checking == 0;
    }
}
