using System.Diagnostics;

namespace Cubeyard.Desktop.Tests;

/// <summary>
/// Runs a window scenario of this assembly in a child process: on the current display when there is
/// one, otherwise under xvfb-run on a virtual screen. Each run has a time limit.
/// </summary>
internal static class VirtualDisplay
{
    private static readonly Lazy<string?> unavailable = new(FindReason);

    /// <summary>Why no display can be made here, or null when one can.</summary>
    public static string? whyNot => unavailable.Value;

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string? FindReason()
    {
        if (!OperatingSystem.IsLinux()) return HasDisplay || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null : "no display";
        if (HasDisplay) return null;
        return OnPath("xvfb-run") ? null : "no DISPLAY is set and xvfb-run is not installed (apt-get install xvfb xauth)";
    }

    private static bool OnPath(string program)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>Where screenshots go: the repository's screenshots folder when the tests run from a checkout.</summary>
    public static string ScreenshotFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Cubeyard.slnx"))) return Path.Combine(dir.FullName, "screenshots");
        return Path.Combine(Path.GetTempPath(), "cubeyard-screenshots");
    }

    public sealed record Result(int exitCode, string output);

    /// <summary>
    /// Runs a window scenario into the screenshots folder and fails the test unless every check of it
    /// passed and each of <paramref name="shots"/> was saved; skips the test when no display can be made.
    /// </summary>
    public static void AssertScenarioPasses(string scenario, Xunit.Abstractions.ITestOutputHelper output, params string[] shots)
    {
        Skip.If(whyNot is not null, "Needs a display: " + whyNot + ".");
        string folder = ScreenshotFolder();
        Result result = Run(scenario, folder, TimeSpan.FromSeconds(120));
        output.WriteLine(result.output);
        Assert.True(result.exitCode == 0, result.output);
        foreach (string shot in shots)
            Assert.True(new FileInfo(Path.Combine(folder, shot)).Length > 10_000, shot + " was not saved");
    }

    /// <summary>
    /// Runs a scenario, trying again when its window could not open: "xvfb-run -a" can pick a display
    /// that another program takes at the same moment.
    /// </summary>
    public static Result Run(string scenario, string outputFolder, TimeSpan limit)
    {
        Result result = RunOnce(scenario, outputFolder, limit);
        for (int attempt = 1; attempt < 3 && CouldNotOpenWindow(result); attempt++) result = RunOnce(scenario, outputFolder, limit);
        return result;
    }

    private static bool CouldNotOpenWindow(Result r) => CouldNotOpenWindow(r.output);

    /// <summary>Whether a run's output says its window could not be opened (worth another try).</summary>
    public static bool CouldNotOpenWindow(string output)
        => output.Contains("Xvfb failed to start", StringComparison.Ordinal)
        || output.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
        || output.Contains("Failed to initialize Window", StringComparison.Ordinal)
        || output.Contains("cannot open display", StringComparison.OrdinalIgnoreCase)
        || output.Contains("Cubeyard cannot open its window", StringComparison.Ordinal);

    /// <summary>Starts "dotnet" with the arguments on the display, or under xvfb-run on a virtual screen of this size when there is none; output redirected.</summary>
    public static ProcessStartInfo DotnetOnScreen(IEnumerable<string> arguments, string screen = "1920x1080x24")
    {
        string dotnet = Environment.ProcessPath ?? "dotnet";
        if (!Path.GetFileNameWithoutExtension(dotnet).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) dotnet = "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay || !OperatingSystem.IsLinux())
        {
            start.FileName = dotnet;
        }
        else
        {
            start.FileName = "xvfb-run";
            foreach (string a in new[] { "-a", "-f", NewAuthFile(), "-s", "-screen 0 " + screen, dotnet }) start.ArgumentList.Add(a);
        }
        foreach (string a in arguments) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>
    /// This test process's folder of X authority files, removed when the process ends. xvfb-run is given a file of
    /// its own for each run, because the temporary folder it makes otherwise can fail to be removed at the end of a
    /// run, and xvfb-run then exits with its own code 5 in place of the game's.
    /// </summary>
    private static readonly Lazy<string> authFolder = new(() =>
    {
        string folder = Directory.CreateTempSubdirectory("cubeyard-xauth-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        };
        return folder;
    });

    private static string NewAuthFile() => Path.Combine(authFolder.Value, Guid.NewGuid().ToString("N"));

    private static Result RunOnce(string scenario, string outputFolder, TimeSpan limit)
    {
        ProcessStartInfo start = DotnetOnScreen(new[] { typeof(VirtualDisplay).Assembly.Location, scenario, outputFolder });

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The scenario process did not start.");
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            return new Result(-1, $"The scenario did not finish within {limit.TotalSeconds} seconds.\n{Collect(stdout)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string Collect(Task<string> output) => output.IsCompleted ? output.Result : "";
}
