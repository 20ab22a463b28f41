using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content;
using Cubeyard.Game.Menu;
using Cubeyard.Game.Shared;
using Cubeyard.Server.Hosting;
using Cubeyard.Tests.Support;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Net;

/// <summary>Drives the real menu on test clients: presses and typing go through the event system, as a player's would.</summary>
internal static class MenuTesting
{
    /// <summary>Marks the game scene in tests that stop at its door.</summary>
    public const string GameSceneMarker = "GameSceneMarker";

    /// <summary>The game's content, with a bare game scene in place of the real one, and offline play installed.</summary>
    public static void Setup(GameEngine engine)
    {
        OfflineService.Install();
        GameContent.Register(engine);
        engine.Scenes.Register(ServerManager.GameScene, () => new GameObject(GameSceneMarker));
    }

    /// <summary>A client in the lobby, on the menu with its nickname stored and region 0 chosen, with the server list open.</summary>
    public static TestHost OpenServerList(NetworkTestRoom net, string nickName)
    {
        TestHost host = net.AddClient(nickName);
        On(host, () =>
        {
            Settings.SetString(GameSettings.Nickname.key, nickName);
            Settings.SetInt(GameSettings.Region.key, 0);
        });
        host.LoadScene("Menu");
        net.Step();
        Click(host, "ConnectButton");
        net.Step();
        return host;
    }

    /// <summary>A client without the game's content that sits in a room of its own, keeping the room listed.</summary>
    public static TestHost RoomKeeper(NetworkTestRoom net, string room, RoomOptions? options = null, string? password = null)
    {
        var host = new TestHost(seed: net.Clients.Count + 1);
        net.Clients.Add(host);
        On(host, () =>
        {
            Network.NickName = "Keeper of " + room;
            Network.Connect(net.Service.Connect("keeper " + room), TestGameVersion);
        });
        net.StepUntil(() => On(host, () => Network.InLobby), what: room + "'s keeper in the lobby");
        On(host, () => Network.CreateRoom(room, options, password));
        net.StepUntil(() => On(host, () => Network.InRoom), what: room + " to be created");
        return host;
    }

    public static void Click(TestHost host, string name) => On(host, () => UiTesting.Click(name));

    /// <summary>Gives a field the keyboard with a press when it has not got it, selects all its text and types over it.</summary>
    public static void Type(TestHost host, string field, string text) => On(host, () =>
    {
        InputField input = UiTesting.Find(field).GetComponent<InputField>()!;
        if (!input.isFocused) UiTesting.Click(field);
        UiTesting.Key(UiKey.A, KeyModifiers.Control);
        if (text.Length == 0) UiTesting.Key(UiKey.Backspace);
        else UiTesting.Type(text);
    });

    public static bool Shown(TestHost host, string name) => On(host, () => GameObject.Find(name) is not null);

    public static T Find<T>(TestHost host, string name) where T : class
        => On(host, () => UiTesting.Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}."));

    public static string Notice(TestHost host) => On(host, () => EngineObject.FindObjectOfType<MenuNotice>()!.shown);

    public static bool InGameScene(TestHost host) => Shown(host, GameSceneMarker);
}
