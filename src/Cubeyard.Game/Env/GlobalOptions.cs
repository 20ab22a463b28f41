using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Store = Cubeyard.Engine.Storage.Settings;

namespace Cubeyard.Game.Env;

/// <summary>
/// The options that hold for the whole run: the look sensitivity, loaded from the settings store
/// whenever this component wakes in a scene, and the ground texture of the current world. Also the
/// settings keys of the graphics and control options.
/// </summary>
public sealed class GlobalOptions : Behaviour
{
    public const string SensitivityKey = "Sensivity";
    /// <summary>1 when the directional light casts soft shadows, 0 when it casts none.</summary>
    public const string ShadowKey = "Shadow";
    /// <summary>1 when the sky shows clouds, 0 when not; clouds are on while the key is absent.</summary>
    public const string CloudsKey = "Clouds_test";
    /// <summary>The ground texture of the offline world (an index into the block materials); also a room property of the same name.</summary>
    public const string MapTextureKey = Core.GameManager.MapTextureSetting;

    public const float DefaultSensitivity = 2f;

    private static readonly EngineLocal<float> sensitivityValue = new(() => DefaultSensitivity);

    /// <summary>Multiplies the look axes of the first-person look and the free camera. 2 until a stored value is loaded.</summary>
    public static float sensitivity
    {
        get => sensitivityValue.Value;
        set => sensitivityValue.Value = value;
    }

    /// <summary>Whether the sky shows clouds, as the player chose.</summary>
    public static bool cloudsOn => !Store.HasKey(CloudsKey) || Store.GetInt(CloudsKey) == 1;

    /// <summary>Loads the stored sensitivity; on the first start, stores the default so the key exists from then on.</summary>
    protected override void Awake()
    {
        if (Store.HasKey(SensitivityKey)) sensitivity = Store.GetFloat(SensitivityKey, sensitivity);
        else Store.SetFloat(SensitivityKey, sensitivity);
    }

    /// <summary>Sets the sensitivity for the rest of the run and stores it.</summary>
    public static void SetSensetive(float value)
    {
        sensitivity = value;
        Store.SetFloat(SensitivityKey, value);
    }

    /// <summary>The ground texture of the current world: the room's in a room with others, else the one stored for single play (0 when none is).</summary>
    public static int GetTextureMap()
    {
        if (Network.InRoom && !Network.OfflineMode)
            return Net.RoomProperties.GetMapTexture();
        return Store.GetInt(MapTextureKey, 0);
    }
}
