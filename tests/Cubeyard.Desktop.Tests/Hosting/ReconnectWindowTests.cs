using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Raylib_cs;

namespace Cubeyard.Desktop.Tests.Hosting;

/// <summary>
/// The game in its window loses its room service without a goodbye (the service's process is killed): it freezes
/// under the "Reconnecting…" banner and keeps trying; the service comes back restarted, without the room, refuses
/// the place, and the game goes back to the menu. Or the player chooses to go with the banner's button.
/// </summary>
[Collection(GameWindow.Collection)]
public sealed class ReconnectWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-reconnect-window-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> services = new();

    public void Dispose()
    {
        foreach (Process p in services)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.Dispose();
        }
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    // Seconds on the script's clock, from the press that creates the room, when the test kills the service.
    private const string Script = $$"""
        {{GameWindow.AnnCreatesYard}}
        # The service goes as soon as the room is up; its connection times out ten seconds later, and the banner shows.
        wait 8s
        click CloseControlsButton
        wait 9s
        screenshot reconnecting.png
        # The service is back, restarted, some twenty seconds after it went: it refuses the place, and the menu says why.
        wait 14s
        screenshot menu.png
        wait 1s
        quit
        """;

    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>The headless service of the game's own executable, in a process of its own; <paramref name="said"/> hears its log lines.</summary>
    private Process StartService(int port, Action<string> said)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "cubeyard.dll"), "server", "--loopback", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        services.Add(p);
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) said(e.Data); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static void WaitFor(ManualResetEventSlim signal, GameWindow game, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!signal.Wait(TimeSpan.FromMilliseconds(100)))
        {
            if (game.hasExited)
            {
                (int code, string output) = game.WaitForExit(TimeSpan.FromSeconds(5));
                Skip.If(GameWindow.CouldNotOpen(output), "The virtual screen could not be had.");
                Assert.Fail($"The game ended (exit code {code}) before {what}:\n{output}");
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), $"No sign of {what}.");
        }
    }

    /// <summary>
    /// Starts a service on <paramref name="port"/>, the game on <paramref name="script"/> pointed at it, and once the
    /// game's room is up kills the service: killed, it says nothing, and for the game the connection just falls silent.
    /// </summary>
    private GameWindow GameInRoomThenServiceKilled(int port, string script)
    {
        // Not disposed here: the service's output may still be read after it is killed.
        var listening = new ManualResetEventSlim();
        var roomUp = new ManualResetEventSlim();
        Process service = StartService(port, line =>
        {
            if (line.Contains("listens on UDP port", StringComparison.Ordinal)) listening.Set();
            if (line.Contains("\"Yard\" created", StringComparison.Ordinal)) roomUp.Set();
        });
        Assert.True(listening.Wait(TimeSpan.FromSeconds(60)), "The service did not start.");
        Directory.CreateDirectory(GameWindow.ConfigFolder(folder));
        File.WriteAllText(Path.Combine(GameWindow.ConfigFolder(folder), "regions.json"), $$"""{ "0": "127.0.0.1:{{port}}" }""");

        GameWindow game = GameWindow.Start(folder, script);
        try
        {
            WaitFor(roomUp, game, "the room");
        }
        catch
        {
            game.Dispose();
            throw;
        }
        // The service logs the room before its answer leaves: the game gets a moment to enter it.
        Thread.Sleep(1500);
        service.Kill(entireProcessTree: true);
        service.WaitForExit();
        return game;
    }

    [SkippableFact]
    public void A_game_whose_service_vanishes_shows_the_reconnecting_banner_over_the_frozen_game_then_the_menu()
    {
        int port = FreeUdpPort();
        using var refused = new ManualResetEventSlim();
        using GameWindow game = GameInRoomThenServiceKilled(port, Script);
        var down = Stopwatch.StartNew();
        // Restarted on the same machine, after the banner's screenshot: it has no rooms, so the place is gone.
        while (down.Elapsed < TimeSpan.FromSeconds(20) && !game.hasExited) Thread.Sleep(100);
        StartService(port, line => { if (line.Contains("Refused a rejoin", StringComparison.Ordinal)) refused.Set(); });

        (int exitCode, string log) = game.WaitForExit(TimeSpan.FromSeconds(120));
        Skip.If(GameWindow.CouldNotOpen(log), "The virtual screen could not be had.");
        Assert.True(exitCode == 0, log);
        Assert.True(refused.Wait(TimeSpan.FromSeconds(5)), "The restarted service was never asked for the place.");
        Assert.Contains("could not be taken back", log);

        Assert.True(BannerShown(GameWindow.Pixels(Path.Combine(folder, "reconnecting.png"))), "No banner over the game while reconnecting.");
        Assert.False(BannerShown(GameWindow.Pixels(Path.Combine(folder, "menu.png"))), "The banner stayed after the place was refused.");
    }

    // The same start; then, under the banner, the player chooses to go with its button.
    private const string LeaveScript = $$"""
        {{GameWindow.AnnCreatesYard}}
        wait 4s
        click CloseControlsButton
        wait 16s
        screenshot reconnecting.png
        click ReconnectLeaveButton
        wait 1s
        screenshot menu.png
        quit
        """;

    [SkippableFact]
    public void A_game_reconnecting_goes_back_to_the_menu_at_once_from_the_banner_s_button_with_no_word_of_a_lost_connection()
    {
        using GameWindow game = GameInRoomThenServiceKilled(FreeUdpPort(), LeaveScript);

        (int exitCode, string log) = game.WaitForExit(TimeSpan.FromSeconds(90));
        Skip.If(GameWindow.CouldNotOpen(log), "The virtual screen could not be had.");
        // The script found the banner's button, or it would have failed.
        Assert.True(exitCode == 0, log);
        Assert.True(BannerShown(GameWindow.Pixels(Path.Combine(folder, "reconnecting.png"))), "No banner over the game while reconnecting.");
        Color[,] menu = GameWindow.Pixels(Path.Combine(folder, "menu.png"));
        Assert.False(BannerShown(menu), "The banner stayed after the button was pressed.");
        Assert.Contains("give this player's place up", log);
        // Gone on purpose: the game never gave up on the place, so the menu has no lost connection to report.
        Assert.DoesNotContain("could not be taken back", log);
        Assert.True(PlayOnlineShown(menu), "The main page was not shown after leaving.");
    }

    /// <summary>The main page's green "Play online" button, in the middle of its panel at the left.</summary>
    private static bool PlayOnlineShown(Color[,] px)
    {
        int green = 0;
        for (int x = 120; x < 400; x++)
            for (int y = 322; y < 368; y++)
                if (px[x, y] is { G: > 130, R: < 110, B: < 110 }) green++;
        return green > 3000;
    }

    /// <summary>The banner's gold title: a run of gold pixels across the middle of the screen, above its centre.</summary>
    private static bool BannerShown(Color[,] px)
    {
        int gold = 0;
        for (int x = 400; x < 880; x++)
            for (int y = 220; y < 340; y++)
            {
                Color c = px[x, y];
                if (c.R > 200 && c.G > 150 && c.G < 230 && c.B < 110) gold++;
            }
        return gold > 300;
    }
}
