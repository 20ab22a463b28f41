using Cubeyard.Engine.Core;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Storage;
using Cubeyard.Game.Core;
using Cubeyard.Game.Persist;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Menu;

/// <summary>The menu's single-play page: starts offline play on an empty world or on a saved one.</summary>
public sealed class SinglePlayerMenu : Behaviour
{
    public MapTexture map_texture = null!;
    public MenuNotice? notice;

    // The chooser opens on the ground the last single play used.
    protected override void Start()
    {
        if (GameSettings.MapTexture.isSet) map_texture.Select(GameSettings.MapTexture.value);
    }

    /// <summary>Offline play on an empty world with the chosen ground.</summary>
    public void SinglePlayNew() => Enter(map_texture.GetTexture());

    /// <summary>
    /// Offline play on a saved world, whose ground is the texture named in its map text ("Texture10").
    /// The save list has already stored the save's file name under "SaveFile".
    /// </summary>
    public void SinglePlayFromSave(string map)
    {
        if (!GameFunctions.GetCurrentTextureFromSave(map, out int texture, out string problem))
        {
            notice?.Show(problem);
            return;
        }
        Enter(texture);
    }

    private static void Enter(int texture)
    {
        if (Network.IsConnected && !Network.OfflineMode) Network.Disconnect();
        Network.OfflineMode = true;
        GameSettings.MapTexture.Set(texture);
        SceneManager.LoadScene(ServerManager.GameScene);
    }
}
