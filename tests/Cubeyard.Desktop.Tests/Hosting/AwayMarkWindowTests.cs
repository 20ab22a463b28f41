using System.Diagnostics;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Content;
using Cubeyard.Game.Core;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Desktop.Tests.Hosting;

/// <summary>
/// A headless client joins the window's room over UDP and loses its connection: the window's "Players" list shows it
/// greyed as away while the service keeps its place, and plain again once it is back.
/// </summary>
[Collection(GameWindow.Collection)]
public sealed class AwayMarkWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-away-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    // Bob joins a few seconds after the room is up and drops at once; the service sees his silence ten seconds later.
    private const string Ann = $$"""
        {{GameWindow.AnnCreatesYard}}
        wait 3s
        click CloseControlsButton
        wait 22s
        click PlayersButton
        wait 10
        screenshot away.png
        wait 6s
        screenshot back.png
        quit
        """;

    [SkippableFact]
    public void A_player_whose_connection_dropped_shows_greyed_as_away_in_the_list_until_back()
    {
        using var roomUp = new ManualResetEventSlim();
        using var dropSeen = new ManualResetEventSlim();
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false, line =>
        {
            if (line.Contains("\"Yard\" created", StringComparison.Ordinal)) roomUp.Set();
            if (line.Contains("dropped; its place", StringComparison.Ordinal)) dropSeen.Set();
        });
        Directory.CreateDirectory(GameWindow.ConfigFolder(folder));
        File.WriteAllText(Path.Combine(GameWindow.ConfigFolder(folder), "regions.json"), $$"""{ "0": "127.0.0.1:{{service.Port}}" }""");
        using GameWindow ann = GameWindow.Start(folder, Ann);
        using var bob = new TestHost(GameContent.Register);

        bob.Use();
        Network.NickName = "Bob";
        new GameObject("Lobby").AddComponent<UndoWindowTests.EnterGame>();
        UndoWindowTests.Until(bob, ann, "Ann's room", () => roomUp.IsSet);
        Network.ConnectToAddress("127.0.0.1", service.Port, UndoWindowTests.GameVersion());
        UndoWindowTests.Until(bob, ann, "the lobby", () => Network.InLobby);
        Network.JoinRoom("Yard");
        UndoWindowTests.Until(bob, ann, "Bob in the game scene", () => GameManager.Current?.player != null);
        // Bob's network fails; once his game has seen it, it stands still (it is not stepped) and tries nothing until the list has been seen.
        Network.CutConnection();
        UndoWindowTests.Until(bob, ann, "Bob reconnecting", () => Network.IsReconnecting);
        string away = Path.Combine(folder, "away.png");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(away) && !ann.hasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
        Assert.True(dropSeen.IsSet, "The service never saw Bob's connection drop.");
        UndoWindowTests.Until(bob, ann, "Bob back", () => Network.IsConnected && !Network.IsReconnecting);

        (int exitCode, string log) = ann.WaitForExit(TimeSpan.FromSeconds(60));
        Skip.If(GameWindow.CouldNotOpen(log), "The virtual screen could not be had.");
        Assert.True(exitCode == 0, log);
        (int brightestAway, int inkAway) = NameInk(away);
        Assert.True(brightestAway < 190 && inkAway > 100, $"Bob's row was not greyed while he was away (brightest {brightestAway}, {inkAway} pixels of text).");
        (int brightestBack, _) = NameInk(Path.Combine(folder, "back.png"));
        Assert.True(brightestBack > 215, $"Bob's row stayed greyed after he came back (brightest {brightestBack}).");
    }

    /// <summary>
    /// The second row's name in the open list: the brightest of its pixels (each by its dimmest channel, so white text
    /// is near 240 and the greyed text stays under 180) and how many pixels its text covers.
    /// </summary>
    private static (int brightest, int ink) NameInk(string path)
    {
        Raylib_cs.Color[,] px = GameWindow.Pixels(path);
        int brightest = 0, ink = 0;
        for (int x = 955; x < 1130; x++)
            for (int y = 172; y < 206; y++)
            {
                Raylib_cs.Color c = px[x, y];
                brightest = Math.Max(brightest, Math.Min(c.R, Math.Min(c.G, c.B)));
                if (c.B > 100) ink++;
            }
        return (brightest, ink);
    }
}
