using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.App;

/// <summary>Application facts of the running engine.</summary>
public static class Application
{
    public static string version => GameEngine.Current.App.version;

    /// <summary>The user's data folder for the game (saves, the device identifier, logs).</summary>
    public static string persistentDataPath => GameEngine.Current.App.dataFolder;

    /// <summary>The user's config folder for the game (the settings file).</summary>
    public static string configPath => GameEngine.Current.App.configFolder;

    /// <summary>Stable for one device; an opaque text.</summary>
    public static string deviceUniqueIdentifier => GameEngine.Current.App.deviceUniqueIdentifier;

    /// <summary>True when no window draws the engine (tests, the headless host).</summary>
    public static bool isHeadless => GameEngine.Current.isHeadless;

    /// <summary>Opens a web address in the user's browser (where the host can; otherwise it is logged).</summary>
    public static void OpenURL(string url)
    {
        if (GameEngine.Current.App.urlOpener is { } open) open(url);
        else Logging.Debug.Log($"No browser to open {url}.");
    }

    /// <summary>Asks the host to close after this frame.</summary>
    public static void Quit() => GameEngine.Current.App.quitRequested = true;
}
