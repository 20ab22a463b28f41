using Cubeyard.Engine.Hosting;

namespace Cubeyard.Desktop.Hosting;

/// <summary>
/// Plays the game scene once, headless, on a background thread while the menu is up. The first time
/// the process runs that scene's code (its managers, the player, the physics world and its first
/// steps) it pays for compiling it, loading its types and running their static set-up, which made the
/// first frames of a load or a join take well over 100 ms; run here first, the window's own switch
/// costs a few milliseconds. The engine is a throwaway one: settings in memory, folders in a scratch
/// directory removed afterwards, no log sinks, offline, so nothing of it shows or is kept.
/// </summary>
public static class GameSceneWarmUp
{
    /// <summary>Frames the scene is run for: enough for every start, the player's spawn and some physics steps.</summary>
    private const int Frames = 30;

    /// <summary>Starts the warm-up of <paramref name="scene"/>; <paramref name="register"/> gives the engine the game's content.</summary>
    public static Thread Start(string scene, Action<GameEngine> register)
    {
        var thread = new Thread(() => Run(scene, register)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Game scene warm-up" };
        thread.Start();
        return thread;
    }

    private static void Run(string scene, Action<GameEngine> register)
    {
        string folder = Path.Combine(Path.GetTempPath(), "cubeyard-warm-up-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new GameEngine(new EngineOptions
            {
                dataFolder = Path.Combine(folder, "data"),
                configFolder = Path.Combine(folder, "config"),
                inMemorySettings = true,
                seed = 1,
            });
            engine.MakeCurrent();
            register(engine);
            Engine.Networking.Network.OfflineMode = true;
            engine.LoadSceneNow(scene);
            for (int i = 0; i < Frames; i++)
            {
                engine.Frame(1f / 60f);
                engine.MakeCurrent();
            }
        }
        // A warm-up that fails costs only the first frames their speed; the window's own scene shows any real fault.
        catch (Exception) { }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
