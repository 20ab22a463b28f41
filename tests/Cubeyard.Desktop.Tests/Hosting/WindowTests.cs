using System.Diagnostics;
using Raylib_cs;

namespace Cubeyard.Desktop.Tests.Hosting;

/// <summary>
/// Starts the real game executable in a window on a virtual screen, drives it with a script and
/// reads the screenshots it saves.
/// </summary>
[Collection(GameWindow.Collection)]
public sealed class WindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private sealed record Run(int exitCode, string output);

    /// <summary>Runs the game with a script; skips the test when no screen can be had, and tries again when the window could not open.</summary>
    private Run Play(string script, params string[] arguments)
    {
        Run run = PlayOnce(script, arguments);
        for (int attempt = 1; attempt < 3 && GameWindow.CouldNotOpen(run.output); attempt++) run = PlayOnce(script, arguments);
        return run;
    }

    private Run PlayOnce(string script, string[] arguments)
    {
        using GameWindow game = GameWindow.Start(folder, script, arguments);
        (int exitCode, string output) = game.WaitForExit(TimeSpan.FromSeconds(120));
        return new Run(exitCode, output);
    }

    private static Color[,] Pixels(string path) => GameWindow.Pixels(path);

    private static bool Bluish(Color c) => c.B > c.R + 40 && c.B > c.G + 20;

    [SkippableFact]
    public void Single_play_from_the_menu_shows_a_lit_textured_world_under_a_sky_and_a_block_placed_through_the_real_input()
    {
        // The region, the single-play page and its play button, a blue brick from the creative menu as
        // a pillar, the look tilted down to the ground in front of the player, and "Fire".
        Run run = Play(string.Join("\n",
            "wait 5", "click SinglePlayButton", "wait 2", "click PlayButton", "wait 30",
            // A first start shows the controls over the view.
            "click CloseControlsButton", "wait 2", "click Slot7", "wait 0.3s", "click TabBlocks", "wait 0.5s", "click BrickBlue", "wait 2", "click CloseButton", "click Shapex1x2x",
            "axis Mouse Y -10", "wait 1", "axis Mouse Y 0", "wait 0.3s",
            "screenshot first.png", "press Fire", "wait 0.3s", "screenshot placed.png", "quit", ""));
        Assert.True(run.exitCode == 0, run.output);
        Color[,] px = Pixels(Path.Combine(folder, "first.png"));
        int w = px.GetLength(0), h = px.GetLength(1);
        Assert.Equal((1280, 720), (w, h));

        // Not blank: a textured, shaded world has many colours.
        var colours = new HashSet<int>();
        for (int x = 0; x < w; x += 7)
            for (int y = 0; y < h; y += 7) colours.Add(px[x, y].R << 16 | px[x, y].G << 8 | px[x, y].B);
        Assert.True(colours.Count > 500, $"Only {colours.Count} colours on screen.");

        // The sky is at the top and bluish; the ground below the horizon is green grass.
        Color sky = px[w / 2, 8];
        Assert.True(sky.B > sky.R + 30, $"The top of the picture is {sky}, not sky.");
        Color ground = px[w / 2 - 300, h / 2 + 60];
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"Below the horizon the picture is {ground}, not grass.");
        Assert.False(Bluish(px[w / 2, h / 2]), "Nothing blue stands in front of the player before placing.");

        // "Fire" puts the pillar where the crosshair aims; the next picture shows its blue brick in the
        // middle. A patch is read, not one pixel, since the brick's grey mortar lines cross the centre.
        Color[,] placed = Pixels(Path.Combine(folder, "placed.png"));
        int blue = 0, read = 0;
        for (int x = w / 2 - 30; x <= w / 2 + 30; x += 3)
            for (int y = h / 2 - 50; y <= h / 2 + 10; y += 3, read++)
                if (Bluish(placed[x, y])) blue++;
        Assert.True(blue > read / 2, $"Only {blue} of {read} pixels about the centre are blue brick after placing.");
    }

    /// <summary>Pixels of the car's red paint, lit or shaded, in the middle of the picture where the follow camera keeps the car.</summary>
    private static int CarPixels(Color[,] px)
    {
        int count = 0;
        for (int x = 500; x < 780; x += 2)
            for (int y = 260; y < 520; y += 2)
            {
                Color c = px[x, y];
                if (c.R > 120 && c.R > 3 * c.G && c.R > 3 * c.B) count++;
            }
        return count;
    }

    [SkippableFact]
    public void The_test_drive_scene_shows_the_car_and_its_camera_keeps_it_in_view_while_it_drives()
    {
        Run run = Play("wait 1.5s\nscreenshot parked.png\naxis Vertical 1\nwait 3s\nscreenshot driving.png\nquit\n", "--scene", "CarTestDrive");
        Assert.True(run.exitCode == 0, run.output);
        Color[,] parked = Pixels(Path.Combine(folder, "parked.png")), driving = Pixels(Path.Combine(folder, "driving.png"));
        Assert.True(CarPixels(parked) > 1500, $"{CarPixels(parked)} red pixels of car in the middle of the first picture");
        Assert.True(CarPixels(driving) > 1500, $"{CarPixels(driving)} red pixels of car in the middle while driving");
        // The world has moved past: the lower part of the picture (the ground ahead of the camera) changed.
        int changed = 0;
        for (int x = 0; x < 1280; x += 8)
            for (int y = 560; y < 720; y += 8)
                if (Math.Abs(parked[x, y].R - driving[x, y].R) + Math.Abs(parked[x, y].G - driving[x, y].G) > 40) changed++;
        Assert.True(changed > 300, $"only {changed} samples of the ground changed");
    }

    [Fact]
    public void An_unknown_scene_is_refused_before_the_window_opens()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cubeyard.dll"));
        start.ArgumentList.Add("--scene");
        start.ArgumentList.Add("NoSuchScene");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        using Process p = Process.Start(start)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(64, p.ExitCode);
        Assert.Contains("\"NoSuchScene\"", error);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_an_error_not_a_crash(bool displaySet)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display is looked up this way on Linux only.");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cubeyard.dll"));
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Either no display at all, or a display number no X server on this machine has.
        if (!displaySet) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = ":" + Enumerable.Range(900, 99).First(n => !File.Exists("/tmp/.X11-unix/X" + n));
        using Process p = Process.Start(start)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(1, p.ExitCode);
        string[] said = error.Split('\n').Where(line => line.Contains("Cubeyard cannot open its window", StringComparison.Ordinal)).ToArray();
        Assert.True(said.Length == 1, error);
        Assert.DoesNotContain("GLFW", error + stdout.Result);
    }

    [SkippableFact]
    public void A_script_that_cannot_click_ends_with_an_error_code_and_the_reason()
    {
        Run run = Play("click NoSuchButton\nwait 1000\n");
        Assert.True(run.exitCode == 2, $"exit code {run.exitCode}: {run.output}");
        Assert.Contains("\"NoSuchButton\"", run.output);
    }

    [Fact]
    public void A_script_with_a_bad_line_is_refused_before_the_window_opens()
    {
        string scriptPath = Path.Combine(folder, "bad.txt");
        File.WriteAllText(scriptPath, "wait forever\n");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cubeyard.dll"));
        start.ArgumentList.Add("--script");
        start.ArgumentList.Add(scriptPath);
        using Process p = Process.Start(start)!;
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(65, p.ExitCode);
        Assert.Contains("line 1", error);
    }

    /// <summary>Pixels in a box that pass a test.</summary>
    private static int Count(Color[,] px, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                if (test(px[x, y])) n++;
        return n;
    }

    [SkippableFact]
    public void A_gamepad_walks_the_menu_and_its_A_button_opens_the_settings_and_closes_them_again()
    {
        // Nothing focused: the first step takes the top left control (the nickname), then Play online,
        // Single player and Settings below it; A presses Settings. Down the graphics card (the nearest
        // control below each time) to its restore button, and once more to Done.
        Run run = Play(string.Join("\n",
            "wait 5", "pad DpadDown", "wait 3", "pad DpadDown", "wait 3", "pad DpadDown", "wait 3", "pad DpadDown", "wait 3",
            "pad A", "wait 0.5s", "pad DpadDown", "wait 3", "pad DpadDown", "wait 3", "pad DpadDown", "wait 3", "pad DpadDown", "wait 3", "pad DpadDown", "wait 3", "pad DpadDown", "wait 3",
            "screenshot open.png", "pad A", "wait 0.5s", "screenshot closed.png", "quit", ""));
        Assert.True(run.exitCode == 0, run.output);
        static bool TabBlue(Color c) => c.B > 190 && c.R < 90 && c.G is > 85 and < 130;
        static bool FocusFrame(Color c) => c.B > 200 && c.R < 120 && c.G is > 125 and < 170;
        Color[,] open = Pixels(Path.Combine(folder, "open.png")), closed = Pixels(Path.Combine(folder, "closed.png"));
        Assert.True(Count(open, 500, 110, 610, 134, TabBlue) > 1000, "the settings panel, with its General tab, is open");
        Assert.True(Count(open, 560, 606, 720, 616, FocusFrame) > 150, "the Done button wears the focus frame");
        Assert.True(Count(closed, 500, 110, 610, 134, TabBlue) < 50, "Done closed the panel");
    }

    [SkippableFact]
    public void A_box_marked_by_a_pillar_and_the_ground_fills_into_a_wall_that_undo_takes_away()
    {
        // A blue brick pillar in front, its top cell marked, then a ground cell to the right; the fill
        // makes a wall of pillars there, and undo takes back the fill (the first pillar stays).
        Run run = Play(string.Join("\n",
            "wait 5", "click SinglePlayButton", "wait 2", "click PlayButton", "wait 30", "click CloseControlsButton", "wait 2",
            "click Slot7", "wait 0.3s", "click TabBlocks", "wait 0.5s", "click BrickBlue", "wait 2", "click CloseButton", "click Shapex1x2x",
            "axis Mouse Y -10", "wait 1", "axis Mouse Y 0", "wait 0.3s", "press Fire", "wait 0.5s",
            "axis Mouse Y 7", "wait 1", "axis Mouse Y 0", "wait 0.3s", "press FillCorner", "wait 0.3s",
            "axis Mouse X 12", "wait 1", "axis Mouse X 0", "axis Mouse Y -4", "wait 1", "axis Mouse Y 0", "wait 0.3s", "press FillCorner", "wait 0.3s",
            "press Fill", "wait 0.5s", "axis Mouse X -6", "wait 1", "axis Mouse X 0", "axis Mouse Y 2", "wait 1", "axis Mouse Y 0", "wait 0.5s",
            "screenshot filled.png", "press Undo", "wait 0.5s", "screenshot undone.png", "quit", ""));
        Assert.True(run.exitCode == 0, run.output);
        Color[,] filled = Pixels(Path.Combine(folder, "filled.png")), undone = Pixels(Path.Combine(folder, "undone.png"));
        // The brick's deep blue, not the pale sky behind.
        static bool Brick(Color c) => c.R < 110 && c.G < 140 && c.B > c.R + 80;
        // Right of the first pillar, at the height of the wall's upper half.
        int wall = Count(filled, 700, 230, 940, 320, Brick), after = Count(undone, 700, 230, 940, 320, Brick);
        Assert.True(wall > 240 * 90 * 45 / 100, $"{wall} blue brick pixels where the wall stands");
        Assert.True(after < wall / 10, $"{after} blue brick pixels there after the undo, against {wall}");
        Assert.True(Count(undone, 460, 230, 590, 320, Brick) > 130 * 90 * 45 / 100, "the first pillar stays");
    }

    [SkippableFact]
    public void The_frame_log_holds_one_line_per_frame_with_its_costs_and_camera()
    {
        string log = Path.Combine(folder, "frames.csv");
        Run run = Play("wait 40\nquit\n", "--frame-log", log);
        Assert.True(run.exitCode == 0, run.output);
        string[] lines = File.ReadAllLines(log);
        Assert.Equal("time_s,frame,engine_ms,render_ms,gpu_wait_ms,draw_calls,faces,objects,chunk_rebuilds,rss_mib,camera_x,camera_y,camera_z,camera_pitch,camera_yaw,chunk_sync_ms", lines[0]);
        double[][] rows = lines.Skip(1).Select(l => l.Split(',').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();
        Assert.True(rows.Length >= 40, $"{rows.Length} frames logged");
        Assert.All(rows, r => Assert.Equal(16, r.Length));
        for (int i = 1; i < rows.Length; i++)
        {
            Assert.Equal(rows[i - 1][1] + 1, rows[i][1]);
            Assert.True(rows[i][0] >= rows[i - 1][0]);
        }
        Assert.All(rows, r => Assert.True(r[2] >= 0 && r[3] >= 0 && r[4] >= 0 && r[9] > 20 && r[15] >= 0 && r[15] <= r[3], string.Join(",", r)));
        // The menu's backdrop is built of blocks: its chunks are built, drawn and counted, and its camera circles.
        Assert.Contains(rows, r => r[5] > 0 && r[6] > 0 && r[7] > 0);
        Assert.True(rows.Sum(r => r[8]) > 0);
        Assert.True(rows.Select(r => (r[10], r[12])).Distinct().Count() > 1);
    }
}
