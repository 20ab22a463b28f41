using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Desktop.Rendering;

/// <summary>How a frame is lit, worked out once from the scene's settings, its sun and its sky.</summary>
internal readonly record struct Lighting(
    Vector3 sunDirection, Color sunColor, LightShadows shadows, float shadowStrength,
    Color ambientTop, Color ambientSide, Color ambientBottom,
    bool fog, Color fogColor, float fogStart, float fogEnd,
    SkyLook sky, bool clouds)
{
    /// <summary>The light on an upright face, half turned to the sun: what a sign's plate gets, at most full white.</summary>
    public Color uprightFace
    {
        get
        {
            Color c = ambientSide + sunColor * 0.5f;
            return new Color(Math.Min(1f, c.r), Math.Min(1f, c.g), Math.Min(1f, c.b), 1f);
        }
    }

    public static Lighting Of(RenderSettingsData settings, Light? sun, bool skyVisible)
    {
        Vector3 direction = sun is null ? new Vector3(0.3f, -1f, 0.5f).normalized : sun.transform.forward.normalized;
        if (direction.sqrMagnitude < 0.5f) direction = Vector3.down;
        Color sunColor = sun is null ? Color.black : sun.color * sun.intensity;
        sunColor.a = 1f;
        SkyLook sky = SkyLook.Of(settings.skybox);
        Color ambient = settings.ambientLight;
        Color top = ambient, side = ambient, bottom = ambient;
        if (settings.skybox is not null)
        {
            // Light from the sky follows the sky: half the scene's ambient, half the sky colour above each face,
            // so nights grow dark and blue as the sky does.
            top = Color.Lerp(ambient, sky.top, 0.5f);
            side = Color.Lerp(ambient, sky.middle, 0.5f);
            bottom = Color.Lerp(ambient, sky.bottom, 0.5f);
        }
        // Faces turned to the side and down get less of the sky, which keeps the sides of a block apart.
        side *= 0.82f;
        bottom *= 0.62f;
        // Distant blocks melt into the horizon they stand against.
        Color fogColor = skyVisible && settings.skybox is not null ? sky.middle : settings.fogColor;
        return new Lighting(direction, sunColor, sun?.shadows ?? LightShadows.None, sun?.shadowStrength ?? 0f,
            top, side, bottom, settings.fog, fogColor, settings.fogStartDistance, settings.fogEndDistance, sky, settings.clouds);
    }
}
