using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;
using Store = Cubeyard.Engine.Storage.Settings;

namespace Cubeyard.Game.Env;

/// <summary>Sits on the scene's directional light and switches its shadows as the player chose.</summary>
public sealed class ShadowHelper : Behaviour
{
    private Light? sun;

    /// <summary>Applies the stored choice; while none is stored the light keeps the shadows the scene gave it.</summary>
    protected override void Awake()
    {
        sun = GetComponent<Light>();
        if (Store.HasKey(GlobalOptions.ShadowKey)) ActiveShadow(Store.GetInt(GlobalOptions.ShadowKey) == 1);
    }

    /// <summary>Soft shadows when on, none when off.</summary>
    public void ActiveShadow(bool on)
    {
        if (sun) sun!.shadows = on ? LightShadows.Soft : LightShadows.None;
    }
}
