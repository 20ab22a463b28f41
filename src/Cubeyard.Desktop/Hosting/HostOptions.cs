namespace Cubeyard.Desktop.Hosting;

/// <summary>How the window starts.</summary>
public sealed class HostOptions
{
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public bool vsync { get; init; } = true;
    /// <summary>An automation script to play, or null.</summary>
    public string? scriptPath { get; init; }
    /// <summary>A file to write one line of frame costs to per frame (<see cref="FrameLog"/>), or null.</summary>
    public string? frameLogPath { get; init; }
}
