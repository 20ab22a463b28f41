using System.Diagnostics;
using Raylib_cs;

namespace Cubeyard.Desktop.Tests.Hosting;

/// <summary>
/// The real game executable running a script in a window, on the display when there is one, else on a
/// virtual screen of its own. Its settings, saves and logs stay in a folder of the test's.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>The tests that start the game's windows run one at a time: side by side they starve each other of frames, and scripts count frames.</summary>
    public const string Collection = "Game windows";

    /// <summary>Script lines of a first start: Ann connects to region 0 and creates the room "Yard", open, without a password.</summary>
    public const string AnnCreatesYard = """
        wait 30
        click NicknameField
        type Ann
        click ConnectButton
        wait 2s
        click CreateRoomButton
        wait 5
        click RoomNameField
        type Yard
        click CreateButton
        """;

    private readonly Process process;
    private readonly Task<string> stdout, stderr;

    private GameWindow(Process process)
    {
        this.process = process;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// Starts the game on a script, with "data" and "config" under <paramref name="folder"/> as the
    /// user's folders. Skips the test when there is no display and no way to make one.
    /// </summary>
    public static GameWindow Start(string folder, string script, params string[] extra)
    {
        Directory.CreateDirectory(folder);
        string scriptPath = Path.Combine(folder, "script.txt");
        File.WriteAllText(scriptPath, script);
        Skip.If(VirtualDisplay.whyNot is not null, "The window tests need a screen: " + VirtualDisplay.whyNot);
        var arguments = new List<string> { Path.Combine(AppContext.BaseDirectory, "cubeyard.dll"), "--script", scriptPath };
        arguments.AddRange(extra);
        ProcessStartInfo start = VirtualDisplay.DotnetOnScreen(arguments, "1280x720x24");
        start.WorkingDirectory = folder;
        // Keep the game's settings and saves out of the user's own folders.
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        return new GameWindow(Process.Start(start)!);
    }

    /// <summary>The config folder the game reads in <paramref name="folder"/> (where regions.json goes).</summary>
    public static string ConfigFolder(string folder) => Path.Combine(folder, "config", "Cubeyard");

    public bool hasExited => process.HasExited;

    /// <summary>Waits for the script to end; fails the test after <paramref name="limit"/>.</summary>
    public (int exitCode, string output) WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not finish its script within {limit.TotalSeconds} seconds.");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>True when the output says the window could not be opened: such a run is worth another try.</summary>
    public static bool CouldNotOpen(string output) => VirtualDisplay.CouldNotOpenWindow(output);

    /// <summary>The pixels of a screenshot, indexed [x, y] from the top left.</summary>
    public static Color[,] Pixels(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}.");
        Image img = Raylib.LoadImage(path);
        try
        {
            var result = new Color[img.Width, img.Height];
            for (int x = 0; x < img.Width; x++)
                for (int y = 0; y < img.Height; y++) result[x, y] = Raylib.GetImageColor(img, x, y);
            return result;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
