using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Logging;

/// <summary>Writes to the running engine's log (or standard error when no engine runs on this thread).</summary>
public static class Debug
{
    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    private static void Write(LogLevel level, string message)
    {
        if (GameEngine.TryGetCurrent() is { } engine) engine.Log.Write(level, message);
        else Console.Error.WriteLine($"[{level}] {message}");
    }
}
