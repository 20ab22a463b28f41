using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Desktop.Rendering;

/// <summary>The colours of the gradient sky as a skybox material gives them, with a clear day as the fallback.</summary>
public readonly record struct SkyLook(Color top, Color middle, Color bottom, float stars)
{
    public static readonly SkyLook ClearDay = new(new Color(0.28f, 0.5f, 0.86f), new Color(0.72f, 0.82f, 0.94f), new Color(0.42f, 0.45f, 0.5f), 0f);

    /// <summary>Reads "_TopColor", "_MiddleColor", "_BottomColor" and "_StarsExtinction" (0 no stars, 2 full night).</summary>
    public static SkyLook Of(Material? skybox)
    {
        if (skybox is null) return ClearDay;
        Color Read(string name, Color fallback) => skybox.HasProperty(name) ? skybox.GetColor(name) : fallback;
        float stars = skybox.HasProperty("_StarsExtinction") ? Mathf.Clamp01(skybox.GetFloat("_StarsExtinction") / 2f) : 0f;
        return new SkyLook(Read("_TopColor", ClearDay.top), Read("_MiddleColor", ClearDay.middle), Read("_BottomColor", ClearDay.bottom), stars);
    }
}
