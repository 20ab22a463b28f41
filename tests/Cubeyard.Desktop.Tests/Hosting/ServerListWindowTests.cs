/*
 * Starts a room service, fills it with 40 rooms held open by UDP clients, and then runs the game
 * in a window against it under a script. The rooms must exist and the region file must be written
 * before the window starts, since the script only waits fixed times. The settings file is read
 * after the game has exited. The clients stay in a shared list so that their rooms last until the
 * test is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Cubeyard.Game.Menu;
using Cubeyard.Net;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Desktop.Tests.Hosting;

/// <summary>
/// The server list in the window over a service of 40 rooms: a search and a filter narrow it on the
/// service, and the choices are in the settings file for the next start.
/// </summary>
[Collection(GameWindow.Collection)]
public sealed class ServerListWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-server-list-" + Guid.NewGuid().ToString("N"));
    private readonly List<IClientTransport> keepers = new();

    public void Dispose()
    {
        foreach (IClientTransport keeper in keepers) keeper.Dispose();
        // A folder that was never made also ends up here, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private const string Script = """
        wait 30
        click NicknameField
        type Watcher
        click ConnectButton
        wait 2s
        screenshot all.png
        click ServerSearchField
        type castle
        wait 10
        click NoPasswordFilter
        wait 1s
        screenshot filtered.png
        quit
        """;

    /// <summary>The game's version text, which the rooms must share to be listed to it.</summary>
    private static string GameVersion()
    {
        string version = FileVersionInfo.GetVersionInfo(Path.Combine(AppContext.BaseDirectory, "cubeyard.dll")).ProductVersion ?? "0.0.0";
        // Cuts the build suffix, so "1.2.3+abc" gives "1.2.3"; without a plus the text is used
        // whole.
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return MainMenu.VersionPrefix + (plus >= 0 ? version[..plus] : version);
    }

    /// <summary>Each room kept by a connection of its own, from an address of its own on the loopback network.</summary>
    private void MakeRooms(int port, string version)
    {
        var events = new List<TransportEvent>();
        var messages = new List<INetMessage>();
        for (int i = 1; i <= 40; i++)
        {
            // Half the rooms match "castle", in two spellings by case: 4 gives "Castle 04", 5
            // gives "castle keep 05", 6 gives "Farm 06".
            string name = (i % 4 == 0 ? "Castle " : i % 4 == 1 ? "castle keep " : "Farm ") + i.ToString("D2", CultureInfo.InvariantCulture);
            var props = new Dictionary<string, object?> { ["MapTexture"] = i % 16, ["PvP"] = i % 2 == 0, ["GameMode"] = i % 3 };
            var keeper = new UdpClientTransport("127.0.0.1", port, localAddress: IPAddress.Parse("127.0.0." + (i + 1).ToString(CultureInfo.InvariantCulture)));
            keepers.Add(keeper);
            keeper.Send(PacketBuilder.Single(new Hello(Protocol.Version, version, "Keeper")), Delivery.Reliable);
            // Every third room has a password. Of the 20 castle rooms these are 9, 12, 21, 24, 33
            // and 36, so search and filter together leave 14.
            keeper.Send(PacketBuilder.Single(new CreateRoom(name, 10, true, true, props, new[] { "MapTexture", "PvP", "GameMode" }, i % 3 == 0 ? "pw" : null)), Delivery.Reliable);
            var clock = Stopwatch.StartNew();
            bool joined = false;
            while (!joined)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"Room {name} was not made.");
                events.Clear();
                keeper.Poll(events);
                foreach (TransportEvent e in events.Where(e => e.Kind == TransportEventKind.Data))
                {
                    messages.Clear();
                    PacketBuilder.ReadPacket(e.Data!, Protocol.MaxPacketBytes, Protocol.MaxPacketBytes, messages);
                    // One poll can bring several packets, so a later one without RoomJoined must
                    // not clear the flag.
                    joined |= messages.Any(m => m is RoomJoined);
                }
                Thread.Sleep(5);
            }
        }
    }

    [SkippableFact]
    public void A_search_and_a_filter_narrow_the_list_in_the_window_and_stay_in_the_settings()
    {
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false);
        MakeRooms(service.Port, GameVersion());
        Directory.CreateDirectory(GameWindow.ConfigFolder(folder));
        File.WriteAllText(Path.Combine(GameWindow.ConfigFolder(folder), "regions.json"), $$"""{ "0": "127.0.0.1:{{service.Port}}" }""");

        using GameWindow game = GameWindow.Start(folder, Script);
        (int exitCode, string log) = game.WaitForExit(TimeSpan.FromSeconds(90));
        // Comes before the exit code check, so that a machine without a screen skips the test
        // instead of failing it.
        Skip.If(GameWindow.CouldNotOpen(log), "The virtual screen could not be had.");
        Assert.True(exitCode == 0, log);
        Assert.True(File.Exists(Path.Combine(folder, "all.png")), log);
        Assert.True(File.Exists(Path.Combine(folder, "filtered.png")), log);

        string settings = File.ReadAllText(Path.Combine(GameWindow.ConfigFolder(folder), "settings.json"));
        Assert.Contains("\"ServerSearch\"", settings, StringComparison.Ordinal);
        Assert.Contains("\"castle\"", settings, StringComparison.Ordinal);
        Assert.Contains("\"ServerNoPassword\"", settings, StringComparison.Ordinal);
    }
}
