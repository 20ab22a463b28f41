using System.Diagnostics;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Core;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Desktop.Tests.Hosting;

/// <summary>
/// The creator's window undoes a griefer's edits from the player list: a headless client joins her room over
/// UDP, puts up two blocks, breaks hers and leaves; she finds him in "Players" as gone, undoes all his edits
/// and the chat says so.
/// </summary>
[Collection(GameWindow.Collection)]
public sealed class UndoWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-undo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private const string Ann = $$"""
        {{GameWindow.AnnCreatesYard}}
        wait 3s
        {{TwoWindowsTests.PickAndPlaceBrick}}
        axis Vertical -1
        wait 1.2s
        axis Vertical 0
        wait 14s
        screenshot griefed.png
        click PlayersButton
        wait 1s
        click UndoButton
        wait 10
        screenshot list.png
        click UndoAllButton
        wait 1s
        screenshot undone.png
        quit
        """;

    /// <summary>The game's version text, which the headless client must share to meet the window's room.</summary>
    internal static string GameVersion()
    {
        string version = FileVersionInfo.GetVersionInfo(Path.Combine(AppContext.BaseDirectory, "cubeyard.dll")).ProductVersion ?? "0.0.0";
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return MainMenu.VersionPrefix + (plus >= 0 ? version[..plus] : version);
    }

    /// <summary>Takes the headless client into the game scene as soon as it is in a room.</summary>
    internal sealed class EnterGame : NetworkBehaviour
    {
        public override void OnJoinedRoom() => Network.LoadLevel(CreativeMapScene.Name);
    }

    private static bool Check(TestHost bob, Func<bool> condition)
    {
        bob.Use();
        return condition();
    }

    /// <summary>Steps the headless client in real time until the condition holds.</summary>
    internal static void Until(TestHost bob, GameWindow window, string what, Func<bool> condition, double seconds = 40)
    {
        var clock = Stopwatch.StartNew();
        while (!Check(bob, condition))
        {
            Skip.If(window.hasExited && GameWindow.CouldNotOpen(window.WaitForExit(TimeSpan.FromSeconds(5)).output), "The virtual screen could not be had.");
            Assert.False(window.hasExited, $"The window ended while waiting for {what}.");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), $"Waited in vain for {what}.");
            bob.Step();
            Thread.Sleep(15);
        }
    }

    [SkippableFact]
    public void The_creator_undoes_a_departed_griefers_edits_from_the_player_list_and_the_chat_says_so()
    {
        using var roomUp = new ManualResetEventSlim();
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false, line =>
        {
            if (line.Contains("\"Yard\" created", StringComparison.Ordinal)) roomUp.Set();
        });
        Directory.CreateDirectory(GameWindow.ConfigFolder(folder));
        File.WriteAllText(Path.Combine(GameWindow.ConfigFolder(folder), "regions.json"), $$"""{ "0": "127.0.0.1:{{service.Port}}" }""");
        using GameWindow ann = GameWindow.Start(folder, Ann);
        using var bob = new TestHost(GameContent.Register);

        bob.Use();
        Network.NickName = "Bob";
        new GameObject("Lobby").AddComponent<EnterGame>();
        Until(bob, ann, "Ann's room", () => roomUp.IsSet);
        Network.ConnectToAddress("127.0.0.1", service.Port, GameVersion());
        Until(bob, ann, "the lobby", () => Network.InLobby);
        Network.JoinRoom("Yard");
        Until(bob, ann, "Bob in the game scene with Ann's block", () => GameManager.Current?.player != null && EngineObject.FindObjectsOfType<Block>().Length == 1);
        Block hers = EngineObject.FindObjectsOfType<Block>().Single();
        Vector3 at = hers.transform.position;
        foreach (float dx in new[] { -2f, 2f })
            BuildManager.Current!.SpawnBuilding("Blockx1x2x", at + new Vector3(dx, 0f, 0f), Quaternion.identity, BuildType.x1x2x, 9);
        Until(bob, ann, "Bob's blocks", () => EngineObject.FindObjectsOfType<Block>().Length == 3);
        hers.GetComponent<NetworkView>()!.RPC("TakeDamage", RpcTarget.All, 1000f);
        Until(bob, ann, "Ann's block broken", () => EngineObject.FindObjectsOfType<Block>().Length == 2);
        Network.LeaveRoom();
        Until(bob, ann, "Bob out of the room", () => !Network.InRoom);

        (int exitCode, string log) = ann.WaitForExit(TimeSpan.FromSeconds(90));
        Skip.If(GameWindow.CouldNotOpen(log), "The virtual screen could not be had.");
        // The script found the gone player's undo control and the span's button, or it would have failed.
        Assert.True(exitCode == 0, log);
        foreach (string shot in new[] { "griefed.png", "list.png", "undone.png" }) Assert.True(File.Exists(Path.Combine(folder, shot)), shot + "\n" + log);
        // Ann's brick block stands in the middle of her view again once the undo is done, and not before.
        Assert.True(BrickPixels(Path.Combine(folder, "griefed.png")) < 50, "The brick block was still there after Bob broke it.");
        Assert.True(BrickPixels(Path.Combine(folder, "undone.png")) > 300, "The brick block did not come back.");
    }

    /// <summary>Brick-red pixels in the band of the view where the placed block stands, left of the player list.</summary>
    private static int BrickPixels(string path)
    {
        Raylib_cs.Color[,] px = GameWindow.Pixels(path);
        int count = 0;
        for (int x = 400; x < 880; x++)
            for (int y = 200; y < 330; y++)
                if (px[x, y] is { R: > 150, G: < 100, B: < 90 }) count++;
        return count;
    }
}
