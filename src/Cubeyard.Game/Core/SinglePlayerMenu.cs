using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Storage;
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Core;

/// <summary>
/// The single-play page: starts the game scene offline, on an empty world or on a saved one (whose
/// file name the save list has already stored under "SaveFile"), with the ground texture stored
/// under "MapTexture" for the game scene to read.
/// </summary>
public sealed class SinglePlayerMenu : Behaviour
{
    public const string GameScene = "CreativeMap";

    public MapTexture? map_texture;

    /// <summary>Single play on an empty world with the chosen ground texture.</summary>
    public void SinglePlayNew() => Enter(map_texture?.GetTexture() ?? 0);

    /// <summary>Single play on a saved world; <paramref name="map"/> is the save's ground texture text ("Texture" and the index).</summary>
    public void SinglePlayFromSave(string map)
    {
        if (!GameFunctions.GetCurrentTextureFromSave(map, out int texture, out string problem))
        {
            Debug.LogWarning(problem);
            return;
        }
        Enter(texture);
    }

    private static void Enter(int texture)
    {
        if (Network.IsConnected && !Network.OfflineMode) Network.Disconnect();
        Network.OfflineMode = true;
        Settings.SetInt(GameManager.MapTextureSetting, texture);
        SceneManager.LoadScene(GameScene);
    }
}
