using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Game.Content;
using Cubeyard.Game.Core;
using Cubeyard.Game.Player;
using Cubeyard.Game.World;
using Cubeyard.Server.Hosting;
using Cubeyard.Tests.Support;
using Hotbar = Cubeyard.Game.Inventory.Inventory;

namespace Cubeyard.Game.Tests.Support;

/// <summary>
/// Single play on the real game scene: a headless engine with the game's content, offline mode, and
/// "CreativeMap" loaded and started. Helpers aim the player's camera and press the virtual buttons.
/// </summary>
public sealed class GameSession : IDisposable
{
    public TestHost host { get; }

    /// <param name="beforeScene">Runs on the new engine before the game scene loads (settings, files).</param>
    /// <param name="workClock">The clock the game's work budgets read; unset, one that stands still.</param>
    public GameSession(Action<TestHost>? beforeScene = null, Cubeyard.Net.IClock? workClock = null)
    {
        OfflineService.Install();
        host = new TestHost(GameContent.Register, workClock: workClock);
        Network.OfflineMode = true;
        beforeScene?.Invoke(host);
        host.LoadScene("CreativeMap");
        host.Step(2);
    }

    public static void Setup(GameEngine engine) => GameContent.Register(engine);

    public GameObject player => GameManager.Current!.player!;

    public Transform eye => GameManager.Current!.player_data.player_manager!.camera!.transform;

    public Hotbar hotbar => Hotbar.Current!;

    public BuildManager build => BuildManager.Current!;

    /// <summary>Turns the player so the camera looks at a point, and lets the change take effect.</summary>
    public void AimAt(Vector3 point, int frames = 3)
    {
        host.Use();
        player.GetComponent<PlayerControllerRigidbody>()!.Look(point);
        host.Step(frames);
    }

    /// <summary>Puts the player's feet at a point.</summary>
    public void MoveTo(Vector3 feet)
    {
        host.Use();
        player.transform.position = feet;
        Physics.SyncTransforms();
        host.Step();
    }

    /// <summary>One "went down" frame of a virtual button, then a frame for its effects.</summary>
    public void Tap(string button)
    {
        host.Tap(button);
        host.Step();
    }

    public void Step(int frames = 1) => host.Step(frames);

    /// <summary>A named step of the scenario, run with the game's engine current; a failure inside it names it.</summary>
    public void Step(string name, Action action) => TestSteps.Step(name, () =>
    {
        host.Use();
        action();
    });

    /// <summary>Named assertions, run with the game's engine current; a failing one names the check.</summary>
    public void Check(string name, Action assertions) => TestSteps.Check(name, () =>
    {
        host.Use();
        assertions();
    });

    public void Check(string name, Func<bool> condition) => TestSteps.Check(name, () =>
    {
        host.Use();
        return condition();
    });

    /// <summary>Runs frames until the condition holds; fails naming the wait after <paramref name="frames"/> frames.</summary>
    public void Until(string name, Func<bool> condition, int frames = 600) => TestSteps.Until(name, condition, frames, () => host.Step());

    public void Dispose() => host.Dispose();
}
