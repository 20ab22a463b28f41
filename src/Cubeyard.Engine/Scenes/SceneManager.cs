using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Scenes;

/// <summary>Scene loading for the running engine.</summary>
public static class SceneManager
{
    /// <summary>Loads a registered scene at the end of this frame.</summary>
    public static void LoadScene(string name) => GameEngine.Current.Scenes.LoadScene(name);

    public static Scene GetActiveScene() => GameEngine.Current.Scenes.activeScene;
}
