using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Timing;

/// <summary>The running engine's clock. Game time follows the frame times the host feeds, never the wall clock.</summary>
public static class Time
{
    private static EngineTime Clock => GameEngine.Current.Time;

    /// <summary>Seconds of game time since start; during a physics step, the time of that step.</summary>
    public static float time => (float)Clock.CurrentTime;

    /// <summary>The same as <see cref="time"/> in double precision.</summary>
    public static double timeAsDouble => Clock.CurrentTime;

    /// <summary>Seconds since the last frame; during a physics step, the fixed step.</summary>
    public static float deltaTime => Clock.inFixedStep ? Clock.fixedDeltaTime : Clock.deltaTime;

    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;

    /// <summary>Seconds of game time as if <see cref="timeScale"/> were 1: it goes on while the game is frozen.</summary>
    public static float unscaledTime => (float)Clock.unscaledTime;

    /// <summary>Seconds of one physics step: 0.02, fifty steps a second.</summary>
    public static float fixedDeltaTime { get => Clock.fixedDeltaTime; set => Clock.fixedDeltaTime = value; }

    public static float fixedTime => (float)Clock.fixedTime;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public static int frameCount => Clock.frameCount;

    public static int renderedFrameCount => Clock.frameCount;

    public static float timeSinceLevelLoad => (float)(Clock.time - Clock.levelLoadTime);

    /// <summary>Seconds the host has run, unscaled and unclamped.</summary>
    public static float realtimeSinceStartup => (float)Clock.realtime;

    public static float timeScale { get => Clock.timeScale; set => Clock.timeScale = Math.Max(0f, value); }

    /// <summary>The longest frame the clock advances by; longer frames are cut to it so physics does not spiral.</summary>
    public static float maximumDeltaTime { get => Clock.maximumDeltaTime; set => Clock.maximumDeltaTime = value; }

    public static bool inFixedTimeStep => Clock.inFixedStep;
}

/// <summary>
/// The clock state of one engine. As an <see cref="Cubeyard.Net.IClock"/> it is the host's clock: the
/// frame times the host has fed (real time in the window, the stepped frames in tests).
/// </summary>
public sealed class EngineTime : Cubeyard.Net.IClock
{
    public double time, fixedTime, realtime, levelLoadTime;
    /// <summary>Game seconds counted without the time scale (frames still cut to <see cref="maximumDeltaTime"/>).</summary>
    public double unscaledTime;
    public float deltaTime, unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public float maximumDeltaTime = 1f / 3f;
    public int frameCount;
    internal bool inFixedStep, pastPhysics;
    /// <summary>Physics steps begun since start.</summary>
    public long fixedSteps;
    internal double accumulator;

    internal double CurrentTime => inFixedStep ? fixedTime : time;

    /// <summary>Milliseconds the host has run (<see cref="realtime"/>).</summary>
    public long ElapsedMilliseconds => (long)(realtime * 1000.0);

    internal void BeginFrame(float frameTime)
    {
        frameCount++;
        unscaledDeltaTime = frameTime;
        realtime += frameTime;
        unscaledTime += Math.Min(frameTime, maximumDeltaTime);
        deltaTime = Math.Min(frameTime, maximumDeltaTime) * timeScale;
        time += deltaTime;
        accumulator += deltaTime;
    }

    internal void LevelLoaded() => levelLoadTime = time;
}
