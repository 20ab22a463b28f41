using Cubeyard.Net;

namespace Cubeyard.Tests.Support;

/// <summary>
/// A clock that moves only when the test moves it: a test room advances it one frame at each step, so
/// the service's time-outs, rates and lobby pushes follow the frames run, not the machine's speed.
/// </summary>
public sealed class TestClock : IClock
{
    /// <param name="frameTime">Seconds one frame of the test room lasts, for the service and every client.</param>
    /// <param name="start">Seconds the clock reads before the first frame.</param>
    public TestClock(float frameTime = 1f / 60f, double start = 0)
    {
        this.frameTime = frameTime;
        seconds = start;
    }

    public float frameTime { get; }

    /// <summary>Seconds the clock reads; a test may set it to jump ahead.</summary>
    public double seconds { get; set; }

    // The nudge keeps a whole number of frames that add up to whole milliseconds from reading one short.
    public long ElapsedMilliseconds => (long)(seconds * 1000.0 + 1e-6);

    public void Advance(double by) => seconds += by;

    /// <summary>Moves on by one frame.</summary>
    public void Advance() => Advance(frameTime);
}
