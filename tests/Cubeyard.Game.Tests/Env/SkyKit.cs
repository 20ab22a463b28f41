using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Env;
using Cubeyard.Tests.Support;

namespace Cubeyard.Game.Tests.Env;

/// <summary>
/// Skies with a 600-second cycle, night from 400 seconds (with a dusk look, evening from 360) and
/// fades of 10 steps of 0.5 seconds, on a test clock.
/// </summary>
internal static class SkyKit
{
    public const float Cycle = 600f, Evening = 360f, Nightfall = 400f, Steps = 10f, StepSeconds = 0.5f;
    public const float FrameTime = 1f / 60f;

    /// <summary>The room clock the skies read, moved by hand and shared by every client of a test; far from 0, so a cycle that starts at 0 has long ended and every sky starts its own.</summary>
    public static TestClock NewClock() => new(FrameTime, start: 10_000);

    public static readonly SkyParam day = SceneEnvironment.Day(), night = SceneEnvironment.Night(), dusk = SceneEnvironment.Dusk();

    public static SkyManager3 AddSky(TestClock clock, SkyParam? duskLook = null)
    {
        var light = new GameObject("Light").AddComponent<Light>();
        light.color = day.light_color;
        var go = new GameObject("Sky");
        go.SetActive(false);
        var sky = go.AddComponent<SkyManager3>();
        sky.SkyboxMaterial = new Material("Sky");
        sky.direction_light = light;
        sky.CycleDuration = Cycle;
        sky.night_time = Nightfall;
        sky.change_cycle_speed = Steps;
        sky.step_speed = StepSeconds;
        sky.day_param = day;
        sky.night_param = night;
        sky.dusk_param = duskLook;
        sky.dusk_time = Evening;
        sky.clock = () => clock.seconds;
        go.SetActive(true);
        return sky;
    }

    /// <summary>Runs frames for the given game time, with the room clock keeping pace.</summary>
    public static void Run(TestHost host, TestClock clock, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            clock.Advance();
            host.Step(1, FrameTime);
        }
    }

    public static void Run(NetworkTestRoom net, TestClock clock, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            clock.Advance();
            net.Step();
        }
    }

    /// <summary>Whether the sky, its material and the light all show a look, stars included.</summary>
    public static bool Shows(SkyManager3 sky, SkyParam look, float stars)
    {
        Material m = sky.SkyboxMaterial!;
        return sky.TopColor == look._topColor && sky.MiddleColor == look._middleColor && sky.BottomColor == look._bottomColor
            && m.GetColor("_TopColor") == look._topColor && m.GetColor("_MiddleColor") == look._middleColor && m.GetColor("_BottomColor") == look._bottomColor
            && sky.direction_light!.color == look.light_color
            && Mathf.Approximately(sky.StarsExtinction, stars) && Mathf.Approximately(m.GetFloat("_StarsExtinction"), stars);
    }

    public static string Describe(SkyManager3 sky)
        => $"top {sky.TopColor}, middle {sky.MiddleColor}, bottom {sky.BottomColor}, light {sky.direction_light!.color}, stars {sky.StarsExtinction}, t {sky.CurrentTime}";
}
