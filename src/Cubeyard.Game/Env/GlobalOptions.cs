using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Env;

/// <summary>
/// The options that hold for the whole run: the look sensitivity and the graphics level, loaded
/// from the settings store whenever this component wakes in a scene, and the ground texture of the
/// current world.
/// </summary>
public sealed class GlobalOptions : Behaviour
{
    private static readonly EngineLocal<float> sensitivityValue = new(() => GameSettings.Sensitivity.defaultValue);

    /// <summary>Multiplies the look axes of the first-person look and the free camera. 2 until a stored value is loaded.</summary>
    public static float sensitivity
    {
        get => sensitivityValue.Value;
        set => sensitivityValue.Value = value;
    }

    /// <summary>Whether the sky shows clouds, as the player chose.</summary>
    public static bool cloudsOn => GameSettings.Clouds.value;

    /// <summary>
    /// Drops stored values out of their range (the defaults hold instead), applies the stored graphics
    /// level and loads the stored sensitivity; on the first start, stores the default sensitivity so
    /// the key exists from then on.
    /// </summary>
    protected override void Awake()
    {
        GameSettings.DropUnusable(GameEngine.Current.Settings);
        if (GameSettings.GraphicsQuality.isSet) QualitySettings.SetQualityLevel(GameSettings.GraphicsQuality.value);
        if (GameSettings.Sensitivity.isSet) sensitivity = GameSettings.Sensitivity.value;
        else GameSettings.Sensitivity.Set(sensitivity);
        ApplyInterfaceScale();
    }

    /// <summary>Draws the screen canvases at the stored interface scale.</summary>
    public static void ApplyInterfaceScale() => Screen.uiScale = GameSettings.InterfaceScale.value / 100f;

    /// <summary>Sets the sensitivity for the rest of the run and stores it; a value outside the setting's range changes nothing.</summary>
    public static void SetSensetive(float value)
    {
        GameSettings.Sensitivity.Set(value);
        if (GameSettings.Sensitivity.InRange(value)) sensitivity = value;
    }

    /// <summary>The ground texture of the current world: the room's in a room with others, else the one stored for single play (0 when none is).</summary>
    public static int GetTextureMap()
    {
        if (Network.InRoom && !Network.OfflineMode)
            return Net.RoomProperties.GetMapTexture();
        return GameSettings.MapTexture.value;
    }
}
