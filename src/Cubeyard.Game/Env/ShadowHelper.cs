using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Env;

/// <summary>Sits on the scene's directional light and switches its shadows as the player chose.</summary>
public sealed class ShadowHelper : Behaviour
{
    private Light? sun;

    /// <summary>Applies the stored choice; while none is stored the light keeps the shadows the scene gave it.</summary>
    protected override void Awake()
    {
        sun = GetComponent<Light>();
        if (GameSettings.Shadows.isSet) ActiveShadow(GameSettings.Shadows.value);
    }

    /// <summary>Soft shadows when on, none when off.</summary>
    public void ActiveShadow(bool on)
    {
        if (sun) sun!.shadows = on ? LightShadows.Soft : LightShadows.None;
    }
}
