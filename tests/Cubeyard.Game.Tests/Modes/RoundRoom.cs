using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Core;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Net;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Tests.Support;
using Cubeyard.Game.Ui;
using Cubeyard.Tests.Support;

namespace Cubeyard.Game.Tests.Modes;

/// <summary>
/// A team round room on frames of 1/64 second, so that whole seconds of game time are whole seconds of
/// the room clock. Every chat line each client shows is recorded as the frames run, since lines go
/// away after nine seconds.
/// </summary>
internal sealed class RoundRoom : IDisposable
{
    public const float Frame = 1f / 64f;

    /// <summary>Far from 0, like a service that has been up a while.</summary>
    private const double ClockStart = 5000.0;

    private readonly Dictionary<TestHost, List<string>> lines = new();
    private readonly HashSet<Text> seen = new();

    public GameRoom room { get; }

    public RoundRoom(GameMode mode, int maxPlayers, params string[] names)
    {
        room = new GameRoom(GameRoom.Options(mode, maxPlayers: maxPlayers), Prepare, new TestClock(Frame, ClockStart), names);
    }

    public TestHost this[int index] => room[index];

    /// <summary>A client that joins now, on the same clock.</summary>
    public TestHost Join(string name)
    {
        TestHost host = room.Join(name, Prepare);
        Record();
        return host;
    }

    private void Prepare(TestHost host) => lines[host] = new List<string>();

    /// <summary>Runs frames for the game time, recording chat lines after each.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            room.Step();
            Record();
        }
    }

    /// <summary>Runs frames until the condition holds, recording chat lines; fails after the game time limit.</summary>
    public void RunUntil(Func<bool> condition, float limit, string what)
    {
        for (int i = 0; i < (int)(limit / Frame); i++)
        {
            if (condition()) return;
            room.Step();
            Record();
        }
        Assert.True(condition(), "Waited " + limit + " seconds for " + what + ".");
    }

    /// <summary>Every line the client has shown since it entered, oldest first.</summary>
    public IReadOnlyList<string> Lines(TestHost host) => lines[host];

    public IEnumerable<string> Countdown(TestHost host) => lines[host].Where(l => l.StartsWith("Start game: ", StringComparison.Ordinal));

    private void Record()
    {
        foreach (TestHost c in room.clients)
        {
            if (!lines.TryGetValue(c, out List<string>? log)) continue;
            GameRoom.On(c, () =>
            {
                if (GuiManager.Current?.chat is not { } chat) return;
                foreach (Text t in chat.GetComponentsInChildren<Text>())
                    if (seen.Add(t)) log.Add(t.text);
            });
        }
    }

    public static bool InScene(TestHost host, string scene) => host.engine.Scenes.activeScene.name == scene;

    /// <summary>The local player's team as the client set it.</summary>
    public static Team TeamOf(TestHost host) => GameRoom.On(host, () => PlayerProps.GetTeam(Network.LocalPlayer));

    /// <summary>The client's own player object.</summary>
    public static GameObject PlayerOn(TestHost host) => GameRoom.On(host, () => GameManager.Current!.player!);

    /// <summary>Whether the client's own player stands at one of the spawns, facing its way.</summary>
    public static bool AtOneOf(TestHost host, IEnumerable<Transform> spawns) => GameRoom.On(host, () =>
    {
        Transform me = GameManager.Current!.player!.transform;
        return spawns.Any(s => Vector3.Distance(s.position, me.position) < 0.3f && Quaternion.Angle(s.rotation, me.rotation) < 1f);
    });

    public static MinigameSetup Setup(TestHost host) => GameRoom.On(host, () => MiniGameManager.Current!.minigame_setup);

    /// <summary>The owner's client kills its own player, as a fall or a hit would.</summary>
    public void Kill(TestHost host)
    {
        GameRoom.On(host, () => GameManager.Current!.player_data.player_manager!.TakeDamage(1000f, "test"));
        Run(0.1f);
    }

    public void Dispose() => room.Dispose();
}
