using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Env;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>
/// Gives a scene its sky and options in one call: the gradient skybox material as the scene's sky,
/// the directional light with soft shadows and a <see cref="ShadowHelper"/>, the day-night cycle
/// driving both, <see cref="GlobalOptions"/>, and the player's clouds choice. Used by the game scene
/// and the menu's backdrop.
/// </summary>
public static class SceneEnvironment
{
    /// <summary>Ten minutes a cycle: six of day, forty seconds of evening, and night for the last third.</summary>
    public const float CycleSeconds = 600f;
    public const float DuskSeconds = 360f;
    public const float NightfallSeconds = 400f;

    /// <summary>A fade of twelve steps of 0.3 seconds: some four seconds, the stars at full by its end.</summary>
    public const float FadeSteps = 12f;
    public const float FadeStepSeconds = 0.3f;

    /// <summary>Where the fog begins, and an end beyond every quality level's view distance.</summary>
    public const float FogStart = 35f, FogEnd = 1000f;

    /// <summary>A clear blue sky over a pale horizon in warm white sunlight.</summary>
    public static SkyParam Day() => new()
    {
        _topColor = new Color(0.22f, 0.45f, 0.86f),
        _middleColor = new Color(0.72f, 0.84f, 0.96f),
        _bottomColor = new Color(0.44f, 0.49f, 0.56f),
        light_color = new Color(1f, 0.96f, 0.88f),
    };

    /// <summary>An orange horizon under an indigo sky in low golden light.</summary>
    public static SkyParam Dusk() => new()
    {
        _topColor = new Color(0.2f, 0.23f, 0.48f),
        _middleColor = new Color(0.98f, 0.58f, 0.33f),
        _bottomColor = new Color(0.34f, 0.22f, 0.24f),
        light_color = new Color(1f, 0.64f, 0.42f),
    };

    /// <summary>A deep blue night in cold moonlight.</summary>
    public static SkyParam Night() => new()
    {
        _topColor = new Color(0.012f, 0.02f, 0.07f),
        _middleColor = new Color(0.05f, 0.08f, 0.19f),
        _bottomColor = new Color(0.02f, 0.025f, 0.05f),
        light_color = new Color(0.24f, 0.29f, 0.47f),
    };

    /// <summary>Adds the sky, the light and the options to the scene being built (or the active scene) and returns the cycle.</summary>
    public static SkyManager3 Create()
    {
        var skybox = new Material("Sky");
        RenderSettings.skybox = skybox;
        RenderSettings.clouds = GlobalOptions.cloudsOn;
        // The fog thickens from near the player out to the view distance of the quality level, so a
        // higher level shows the far scenery clearer instead of meeting the same wall of fog.
        RenderSettings.fogStartDistance = FogStart;
        RenderSettings.fogEndDistance = FogEnd;

        // Objects are filled in while inactive, so they wake with their values also outside a scene build.
        var sunObject = new GameObject("Directional Light");
        sunObject.SetActive(false);
        sunObject.transform.rotation = Quaternion.Euler(50f, -35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = LightShadows.Soft;
        sunObject.AddComponent<ShadowHelper>();

        var skyObject = new GameObject("Sky");
        skyObject.SetActive(false);
        var sky = skyObject.AddComponent<SkyManager3>();
        sky.SkyboxMaterial = skybox;
        sky.direction_light = sun;
        sky.CycleDuration = CycleSeconds;
        sky.dusk_time = DuskSeconds;
        sky.night_time = NightfallSeconds;
        sky.change_cycle_speed = FadeSteps;
        sky.step_speed = FadeStepSeconds;
        sky.day_param = Day();
        sky.dusk_param = Dusk();
        sky.night_param = Night();
        sky.max_starsExtinction = 2f;
        sun.color = sky.day_param.light_color;

        new GameObject("GlobalOptions").AddComponent<GlobalOptions>();
        sunObject.SetActive(true);
        skyObject.SetActive(true);
        return sky;
    }
}
