namespace Cubeyard.Game.Net;

/// <summary>The arithmetic of the round countdown on the room clock, in whole seconds.</summary>
public static class RoundTimer
{
    /// <summary>The room clock in seconds truncated toward zero, as "StartTime" stores it.</summary>
    public static int WholeSeconds(double serverTime) => (int)Math.Truncate(serverTime);

    /// <summary>
    /// Seconds left of a countdown of <paramref name="duration"/> started at <paramref name="startTime"/>:
    /// duration - (whole seconds now - start). The round starts once this is 0 or less.
    /// </summary>
    public static int Remaining(double serverTime, int startTime, int duration) => duration - (WholeSeconds(serverTime) - startTime);
}
