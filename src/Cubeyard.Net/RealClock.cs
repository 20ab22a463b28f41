using System.Diagnostics;

namespace Cubeyard.Net;

/// <summary>Real time from the moment it is made: the clock of the game's and the headless room service.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public long ElapsedMilliseconds => watch.ElapsedMilliseconds;
}
