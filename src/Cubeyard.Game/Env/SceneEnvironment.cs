using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Env;

/// <summary>
/// Gives a scene its sky and options in one call: the gradient skybox material as the scene's sky,
/// the directional light with soft shadows and a <see cref="ShadowHelper"/>, the day-night cycle
/// driving both, <see cref="GlobalOptions"/>, and the player's clouds choice. Used by the game scene
/// and the menu's backdrop.
/// </summary>
public static class SceneEnvironment
{
    /// <summary>Ten minutes a cycle: day for the first two thirds, night for the last.</summary>
    public const float CycleSeconds = 600f;
    public const float NightfallSeconds = 400f;

    /// <summary>
    /// A fade moves its colours over about the first 30 of its 150 steps (some two seconds) and lets the
    /// stars come out over all of them (some ten seconds).
    /// </summary>
    public const float FadeSteps = 150f;
    public const float FadeStepSeconds = 0.05f;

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
