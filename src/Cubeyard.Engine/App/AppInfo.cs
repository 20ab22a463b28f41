using Cubeyard.Engine.Logging;

namespace Cubeyard.Engine.App;

/// <summary>
/// Facts about the installed application for one engine: version, folders and the device identifier.
/// On Linux the data folder is $XDG_DATA_HOME/Cubeyard (else ~/.local/share/Cubeyard) and the
/// config folder $XDG_CONFIG_HOME/Cubeyard (else ~/.config/Cubeyard); other systems use their
/// own per-user folders.
/// </summary>
public sealed class AppInfo
{
    public const string ProductName = "Cubeyard";
    private string? deviceId;

    public string version { get; }
    public string dataFolder { get; }
    public string configFolder { get; }
    public bool quitRequested { get; internal set; }

    /// <summary>Opens a web address in the user's browser; set by the window. Without one, addresses are only logged.</summary>
    public Action<string>? urlOpener { get; set; }

    public AppInfo(string version, string dataFolder, string configFolder)
    {
        this.version = version;
        this.dataFolder = dataFolder;
        this.configFolder = configFolder;
    }

    public static string DefaultDataFolder() => Path.Combine(UserFolder("XDG_DATA_HOME", Environment.SpecialFolder.LocalApplicationData, ".local/share"), ProductName);

    public static string DefaultConfigFolder() => Path.Combine(UserFolder("XDG_CONFIG_HOME", Environment.SpecialFolder.ApplicationData, ".config"), ProductName);

    private static string UserFolder(string variable, Environment.SpecialFolder special, string homeRelative)
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(variable);
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(fromEnvironment) && Path.IsPathRooted(fromEnvironment)) return fromEnvironment;
        string folder = Environment.GetFolderPath(special);
        if (!string.IsNullOrEmpty(folder)) return folder;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
    }

    /// <summary>The version of this build: the same for the game and the room service it runs or reaches.</summary>
    public static string DefaultVersion() => Cubeyard.Net.BuildVersion.Text;

    /// <summary>
    /// A stable identifier of this device: a random GUID made on first use and kept in the data folder.
    /// When the folder cannot be written, the identifier lasts for this run only.
    /// </summary>
    public string deviceUniqueIdentifier
    {
        get
        {
            if (deviceId is not null) return deviceId;
            string file = Path.Combine(dataFolder, "device-id");
            try
            {
                if (File.Exists(file))
                {
                    string text = File.ReadAllText(file).Trim();
                    if (Guid.TryParse(text, out Guid existing)) return deviceId = existing.ToString("N");
                }
                string fresh = Guid.NewGuid().ToString("N");
                Storage.AtomicFile.WriteAllBytes(file, System.Text.Encoding.ASCII.GetBytes(fresh));
                return deviceId = fresh;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The device identifier could not be kept in {file}: {e.Message}");
                return deviceId = Guid.NewGuid().ToString("N");
            }
        }
    }
}
