using System.Diagnostics;
using Cubeyard.Server.Hosting;
using Raylib_cs;

namespace Cubeyard.Desktop.Tests.Hosting;

/// <summary>
/// Two games on one machine, each in its own window and process, meeting on a room service over UDP
/// through the menus: one creates a locked room, the other finds it in the server list, joins with
/// the password, and both build.
/// </summary>
[Collection(GameWindow.Collection)]
public sealed class TwoWindowsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-two-windows-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Closes the first start's controls, picks the first block of the creative menu into slot 1, chooses the one-cell
    /// shape, looks a little down and places it.</summary>
    internal const string PickAndPlaceBrick = """
        # A first start shows the controls over the view.
        click CloseControlsButton
        wait 3
        click Slot7
        wait 3
        click TabBlocks
        wait 3
        click Brick
        wait 3
        click CloseButton
        wait 3
        click Slot0
        wait 3
        click Shapex1x2x
        axis Mouse Y -0.6
        wait 10
        axis Mouse Y 0
        wait 5
        press Fire
        wait 10
        """;

    // Places the brick, then steps back from it.
    private const string PlaceBlock = $$"""
        {{PickAndPlaceBrick}}
        axis Vertical -1
        wait 0.7s
        axis Vertical 0
        """;

    private const string Alice = $$"""
        wait 30
        click NicknameField
        type Alice
        click ConnectButton
        wait 2s
        click CreateRoomButton
        wait 5
        click RoomNameField
        type Workshop
        click RoomPasswordField
        type hammer
        click CreateButton
        wait 3s
        # Out of the way of the spawn point, where the other player appears.
        axis Horizontal 1
        wait 0.8s
        axis Horizontal 0
        wait 10
        {{PlaceBlock}}
        wait 90s
        quit
        """;

    private const string Bob = $$"""
        wait 30
        click NicknameField
        type Bob
        click ConnectButton
        wait 2s
        click Room Workshop
        wait 5
        click PasswordField
        type hammer
        click PasswordJoinButton
        wait 3s
        click PlayersButton
        wait 3
        click PlayersButton
        {{PlaceBlock}}
        wait 2s
        screenshot both.png
        quit
        """;

    [SkippableFact]
    public void Two_windows_meet_in_a_locked_room_join_with_its_password_and_each_sees_the_others_block()
    {
        using var roomUp = new ManualResetEventSlim();
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false, line =>
        {
            if (line.Contains("\"Workshop\" created", StringComparison.Ordinal)) roomUp.Set();
        });
        string alice = Path.Combine(folder, "alice"), bob = Path.Combine(folder, "bob");
        foreach (string player in new[] { alice, bob })
        {
            Directory.CreateDirectory(GameWindow.ConfigFolder(player));
            File.WriteAllText(Path.Combine(GameWindow.ConfigFolder(player), "regions.json"), $$"""{ "0": "127.0.0.1:{{service.Port}}" }""");
        }

        using GameWindow first = GameWindow.Start(alice, Alice);
        var clock = Stopwatch.StartNew();
        while (!roomUp.Wait(TimeSpan.FromMilliseconds(250)))
        {
            if (first.hasExited)
            {
                (int code, string output) = first.WaitForExit(TimeSpan.FromSeconds(5));
                Skip.If(GameWindow.CouldNotOpen(output), "The virtual screen could not be had.");
                Assert.Fail($"The first game ended (exit code {code}) before its room was up:\n{output}");
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "The first game made no room.");
            Thread.Sleep(100);
        }

        using GameWindow second = GameWindow.Start(bob, Bob);
        (int exitCode, string log) = second.WaitForExit(TimeSpan.FromSeconds(120));
        Skip.If(GameWindow.CouldNotOpen(log), "The virtual screen could not be had.");
        // The script pressed the room's entry, typed the password and reached the online HUD, or it would have failed.
        Assert.True(exitCode == 0, log);
        Assert.False(first.hasExited, "The first game is still in its room.");

        // Bob's block is made by Alice's game, the master, so two towers on his screen mean both ways work.
        Assert.Equal(2, Towers(GameWindow.Pixels(Path.Combine(bob, "both.png"))));
    }

    /// <summary>The brick-red columns across the band of the screen where placed blocks stand, grouped into towers.</summary>
    private static int Towers(Color[,] px)
    {
        int towers = 0, gap = int.MaxValue;
        for (int x = 0; x < px.GetLength(0); x++)
        {
            bool red = false;
            for (int y = 200; y < 300 && !red; y++)
            {
                Color c = px[x, y];
                red = c.R > 140 && c.R > c.G * 1.6f && c.R > c.B * 1.6f;
            }
            if (red)
            {
                if (gap > 20) towers++;
                gap = 0;
            }
            else if (gap < int.MaxValue) gap++;
        }
        return towers;
    }
}
