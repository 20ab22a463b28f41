namespace Cubeyard.Net;

/// <summary>
/// The time a room service or a network client runs on, given to it by whoever hosts it: real time in
/// the game and the headless service, the frames a test has run in tests, so behaviour that waits
/// (time-outs, rates, lobby pushes, the room clock) never depends on how fast the machine is.
/// </summary>
public interface IClock
{
    /// <summary>Milliseconds since the clock's own start; never goes back.</summary>
    long ElapsedMilliseconds { get; }
}
