/*
 * Checks the phases, fades and restarts of the day-night cycle for a single client. Two times are
 * at work: the test clock, which tells the sky where it is in the cycle, and the frames of the
 * host, which carry a fade forward. A test first runs a few frames so that the sky starts its
 * cycle near the current clock value, then jumps the clock close to a phase change, and then runs
 * frames with both moving together. Jumping the clock alone changes the phase but does not finish
 * a fade.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Content.Scenes;
using Cubeyard.Game.Env;
using Cubeyard.Server.Hosting;
using Cubeyard.Tests.Support;
using static Cubeyard.Game.Tests.Env.SkyKit;

namespace Cubeyard.Game.Tests.Env;

/// <summary>The day-night cycle on one client outside a shared room: the cycle runs on the local clock.</summary>
public sealed class SkyCycleTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly TestClock clock = NewClock();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_sky_wakes_with_the_day_look_and_no_stars()
    {
        SkyManager3 sky = AddSky(clock);
        // No frame has run yet, so the look must come from waking alone.
        Assert.True(Shows(sky, day, 0f), Describe(sky));
    }

    [Theory]
    [InlineData(100f, true, false)]
    [InlineData(399.5f, true, false)]
    [InlineData(400.5f, false, true)]
    [InlineData(599f, false, true)]
    public void The_phase_follows_the_time_into_the_cycle(float intoCycle, bool isDay, bool isNight)
    {
        SkyManager3 sky = AddSky(clock);
        double start = clock.seconds;
        Run(host, clock, 0.1f);
        Assert.InRange(sky.CurrentTime, 0f, 0.2f);
        Assert.True(sky.day);

        clock.seconds = start + intoCycle;
        // The clock stands still during these two steps. The cycle began a frame or so after
        // start, so 399.5 reads as about 399.48, which the tolerance of 0.05 allows without
        // crossing 400.
        host.Step(2, FrameTime);
        Assert.InRange(sky.CurrentTime, intoCycle - 0.05f, intoCycle + 0.05f);
        Assert.Equal((isDay, isNight), (sky.day, sky.night));
    }

    [Fact]
    public void A_fade_takes_about_its_steps_and_ends_on_the_target_look()
    {
        SkyManager3 sky = AddSky(clock);
        Run(host, clock, 0.1f);
        clock.seconds += Nightfall;
        // Ten steps of 0.5 seconds plus a frame each: well under way at 2.5 seconds, not done at 4.6, done by 6.
        Run(host, clock, 2.5f);
        Assert.True(sky.night);
        Assert.NotEqual(day._topColor, sky.TopColor);
        Assert.NotEqual(night._topColor, sky.TopColor);
        // The stars go from 0 to 2 in ten steps, so even steps add 0.2 each. About four or five
        // are done by now, giving 0.8 to 1.0, and the range leaves one step on either side.
        Assert.InRange(sky.StarsExtinction, 0.6f, 1.2f);
        Run(host, clock, 2.1f);
        Assert.False(Shows(sky, night, 2f), "The fade ended before its ten steps.");
        // Ten steps of about 0.517 seconds end near 5.2 seconds; this brings the total to 6.
        Run(host, clock, 1.4f);
        Assert.True(Shows(sky, night, 2f), Describe(sky));
    }

    [Fact]
    public void With_a_dusk_look_the_evening_shows_it_between_the_day_and_the_night()
    {
        SkyManager3 sky = AddSky(clock, dusk);
        double start = clock.seconds;
        Run(host, clock, 0.1f);
        // The clock goes to 359 and the next half second ends near 359.5, still day. The 6.5
        // seconds after that cross 360 and leave about 6 for the dusk fade.
        clock.seconds = start + Evening - 1f;
        Run(host, clock, 0.5f);
        Assert.Equal((true, false, false), (sky.day, sky.dusk, sky.night));

        Run(host, clock, 6.5f);
        Assert.Equal((false, true, false), (sky.day, sky.dusk, sky.night));
        Assert.True(Shows(sky, dusk, 0f), Describe(sky));

        clock.seconds = start + Nightfall;
        Run(host, clock, 6f);
        Assert.Equal((false, false, true), (sky.day, sky.dusk, sky.night));
        Assert.True(Shows(sky, night, 2f), Describe(sky));
    }

    [Fact]
    public void Offline_a_new_cycle_starts_from_the_local_clock_with_the_day_fade_and_writes_no_room_property()
    {
        OfflineService.Install();
        Network.OfflineMode = true;
        SkyManager3 sky = AddSky(clock);
        double start = clock.seconds;
        Run(host, clock, 0.1f);
        // Jumping to 590 starts the night fade, which ends near 595, before the cycle runs out at
        // 600.
        clock.seconds = start + 590f;
        Run(host, clock, 8f);
        Assert.True(Shows(sky, night, 2f), Describe(sky));

        Run(host, clock, 3f);
        // Eleven seconds after 590 the clock is at about 601, so the new cycle is one second old.
        // The phase is day at once, though its fade is still running.
        Assert.InRange(sky.CurrentTime, 0f, 1.1f);
        Assert.Equal((true, false), (sky.day, sky.night));
        Run(host, clock, 6f);
        Assert.True(Shows(sky, day, 0f), Describe(sky));
        Assert.InRange(sky.CurrentTime, 6f, 7.2f);

        // Being in a room makes the next check meaningful: there is a property table, and the
        // start time is not in it.
        Assert.True(Network.InRoom);
        Assert.False(Network.CurrentRoom!.CustomProperties.ContainsKey(SkyManager3.StartTimeKey));
    }

    [Theory]
    [InlineData(SceneEnvironment.DuskSeconds, "dusk")]
    [InlineData(SceneEnvironment.NightfallSeconds, "night")]
    [InlineData(SceneEnvironment.CycleSeconds, "day")]
    public void The_scene_values_fade_within_a_few_seconds_onto_each_look(float at, string look)
    {
        using var scene = new TestHost(SettingsKit.Setup);
        scene.LoadScene(SettingsKit.SceneName);
        SkyManager3 sky = EngineObject.FindObjectOfType<SkyManager3>()!;
        // The scene builds its own sky, so the test clock is put in before the first frame runs.
        sky.clock = () => clock.seconds;
        double start = clock.seconds;
        Run(scene, clock, 0.1f);
        // From 10 seconds before the change, 9.5 seconds let the earlier look settle and stop just
        // short of it. The 5 seconds that follow leave about 4.5 for the new fade.
        clock.seconds = start + at - 10f;
        Run(scene, clock, 9.5f);
        // Each look fades in from the one before it: day, dusk, night and the day again.
        (SkyParam before, float beforeStars, SkyParam after, float afterStars) = look switch
        {
            "dusk" => (SceneEnvironment.Day(), 0f, SceneEnvironment.Dusk(), 0f),
            "night" => (SceneEnvironment.Dusk(), 0f, SceneEnvironment.Night(), 2f),
            _ => (SceneEnvironment.Night(), 2f, SceneEnvironment.Day(), 0f),
        };
        Assert.True(Shows(sky, before, beforeStars), Describe(sky));
        Run(scene, clock, 5f);
        Assert.True(Shows(sky, after, afterStars), Describe(sky));
    }

    [Fact]
    public void Each_fade_starts_once_per_phase()
    {
        SkyManager3 sky = AddSky(clock);
        Run(host, clock, 0.1f);
        clock.seconds += Nightfall;
        Run(host, clock, 6f);
        Assert.True(Shows(sky, night, 2f), Describe(sky));
        // A second night fade would start again from no stars.
        for (int i = 0; i < 120; i++)
        {
            // One frame per pass, 120 passes in all, covers 2 seconds or about four fade steps, so
            // even a brief drop in the stars is caught.
            Run(host, clock, FrameTime);
            Assert.Equal(2f, sky.StarsExtinction);
        }
    }
}
