/*
 * Checks that clients in one room show the same sky. The shared state is a single room property
 * with the clock value at which the cycle began; the master's sky writes it and each client works
 * out its own phase from it. Some tests write the property by hand and give a sky to Ben alone, to
 * see how a late joiner catches up; the others give both clients a sky and let the master write.
 * All skies read one test clock, and code for a client has to run through On so that the statics
 * reach that client.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;
using Cubeyard.Game.Env;
using Cubeyard.Tests.Support;
using static Cubeyard.Game.Tests.Env.SkyKit;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Game.Tests.Env;

/// <summary>The day-night cycle shared through a room: the master client starts each cycle, the others follow.</summary>
public sealed class SkyRoomTests : IDisposable
{
    private readonly NetworkTestRoom net = new();
    private readonly TestClock clock = NewClock();
    private readonly TestHost ann, ben;

    public SkyRoomTests()
    {
        ann = net.AddClient("Ann");
        ben = net.AddClient("Ben");
        // Ann is listed first and is the master from here on; Ben takes over when she leaves.
        net.CreateAndJoin("Sky room", ann, ben);
    }

    public void Dispose() => net.Dispose();

    /// <summary>
    /// Reads the client's own copy of the properties, null when the key is missing. The value stays
    /// an object so that tests can check its type as well.
    /// </summary>
    private static object? StartIn(TestHost host)
        => On(host, () => Network.CurrentRoom!.CustomProperties.GetValueOrDefault(SkyManager3.StartTimeKey));

    private void SetRoomProperties(TestHost host, PropertyTable changes)
    {
        On(host, () => Network.CurrentRoom!.SetCustomProperties(changes));
        // Waits until each client's copy holds the new values, so a sky added next finds them
        // there. Equals on boxed values also compares the type: an int 5 does not match a float 5.
        net.StepUntil(() => net.Clients.All(c => On(c, () => changes.All(kv => Equals(Network.CurrentRoom!.CustomProperties.GetValueOrDefault(kv.Key), kv.Value)))),
            what: "the room properties to reach everyone");
    }

    /// <summary>
    /// Nightfall is at 400. Joining at 450 shows the night at once; joining at 402, just two
    /// seconds after the change, shows the day first and fades; joining at 100 stays in the day.
    /// </summary>
    [Theory]
    [InlineData(450f, true, true)]
    [InlineData(402f, false, true)]
    [InlineData(100f, false, false)]
    public void A_client_joining_mid_cycle_snaps_to_its_phase_except_just_after_nightfall(float intoCycle, bool nightAtOnce, bool nightLater)
    {
        SetRoomProperties(ann, new PropertyTable { [SkyManager3.StartTimeKey] = (float)(clock.seconds - intoCycle) });
        // Ann gets no sky, so no master sky replaces the start time written above.
        SkyManager3 sky = On(ben, () => AddSky(clock));

        // A fade would take more than five seconds; a snap shows in the first steps.
        Run(net, clock, 0.2f);
        On(ben, () => Assert.InRange(sky.CurrentTime, intoCycle, intoCycle + 0.3f));
        Assert.True(nightAtOnce ? Shows(sky, night, 2f) : Shows(sky, day, 0f), Describe(sky));

        Run(net, clock, 6f);
        Assert.True(nightLater ? Shows(sky, night, 2f) : Shows(sky, day, 0f), Describe(sky));
    }

    /// <summary>
    /// Evening starts at 360, so 380 snaps to the dusk, while 362 is close enough to the change to
    /// fade from the day. That fade takes about 5.2 seconds and is over after the 6 seconds run
    /// below.
    /// </summary>
    [Theory]
    [InlineData(380f, "dusk", "dusk")]
    [InlineData(362f, "day", "dusk")]
    [InlineData(450f, "night", "night")]
    [InlineData(200f, "day", "day")]
    public void With_a_dusk_look_a_client_joining_in_the_evening_snaps_to_the_dusk(float intoCycle, string atOnce, string later)
    {
        SetRoomProperties(ann, new PropertyTable { [SkyManager3.StartTimeKey] = (float)(clock.seconds - intoCycle) });
        SkyManager3 sky = On(ben, () => AddSky(clock, dusk));
        bool ShowsLook(string look) => look switch { "dusk" => Shows(sky, dusk, 0f), "night" => Shows(sky, night, 2f), _ => Shows(sky, day, 0f) };

        Run(net, clock, 0.2f);
        Assert.True(ShowsLook(atOnce), Describe(sky));
        Run(net, clock, 6f);
        Assert.True(ShowsLook(later), Describe(sky));
    }

    [Fact]
    public void A_client_keeps_its_sky_until_the_master_shares_a_cycle_start_as_a_float()
    {
        SkyManager3 sky = On(ben, () => AddSky(clock));
        // The team round's start time and a start time of another type are not the sky's.
        SetRoomProperties(ann, new PropertyTable { ["StartTime"] = (int)clock.seconds - 450, [SkyManager3.StartTimeKey] = (int)clock.seconds - 450 });
        Run(net, clock, 3f);
        // An int start time taken as valid would give about 453 seconds and night. Zero with both
        // flags false shows that no cycle has begun.
        Assert.Equal(0f, sky.CurrentTime);
        Assert.Equal((false, false), (sky.day, sky.night));
        Assert.True(Shows(sky, day, 0f), Describe(sky));

        // The same key now carries a float, and the sky snaps to the night within 0.2 seconds.
        SetRoomProperties(ann, new PropertyTable { [SkyManager3.StartTimeKey] = (float)clock.seconds - 450f });
        Run(net, clock, 0.2f);
        Assert.True(Shows(sky, night, 2f), Describe(sky));
    }

    [Fact]
    public void The_master_starts_each_cycle_and_every_client_follows_it_into_the_next()
    {
        SkyManager3 annSky = On(ann, () => AddSky(clock));
        SkyManager3 benSky = On(ben, () => AddSky(clock));
        double first = clock.seconds;
        net.StepUntil(() => StartIn(ben) is float, what: "the master to share the cycle start");
        Run(net, clock, 0.5f);
        Assert.IsType<float>(StartIn(ann));
        // The lower bound allows for rounding, since the clock is a double and the shared value a
        // float.
        Assert.InRange((float)StartIn(ann)!, (float)first - 0.01f, (float)first + 0.1f);
        // Both times derive from the one shared start, so they may differ by a few frames at most.
        Assert.InRange(benSky.CurrentTime - annSky.CurrentTime, -0.05f, 0.05f);
        Assert.True(Shows(benSky, day, 0f), Describe(benSky));

        clock.seconds += 400f;
        Run(net, clock, 6f);
        Assert.True(Shows(annSky, night, 2f) && Shows(benSky, night, 2f), Describe(benSky));

        // One second from 599.5 passes the end of the cycle at 600, so the master must share a
        // second start about 600 after the first.
        clock.seconds = first + 599.5f;
        Run(net, clock, 1f);
        var second = Assert.IsType<float>(StartIn(ben));
        Assert.InRange(second, (float)first + 599.9f, (float)first + 600.6f);
        // Exact equality holds because both copies come from one write by the master.
        Assert.Equal(second, StartIn(ann));
        foreach (SkyManager3 sky in new[] { annSky, benSky })
        {
            Assert.InRange(sky.CurrentTime, 0f, 0.6f);
            Assert.Equal((true, false), (sky.day, sky.night));
        }
        Run(net, clock, 6f);
        Assert.True(Shows(annSky, day, 0f) && Shows(benSky, day, 0f), Describe(benSky));
    }

    [Fact]
    public void A_new_master_keeps_the_old_cycle_until_it_ends_and_then_starts_the_next()
    {
        On(ann, () => AddSky(clock));
        SkyManager3 benSky = On(ben, () => AddSky(clock));
        net.StepUntil(() => StartIn(ben) is float, what: "the master to share the cycle start");
        float first = (float)StartIn(ben)!;

        clock.seconds += 300f;
        On(ann, () => Network.LeaveRoom());
        net.StepUntil(() => On(ben, () => Network.IsMasterClient), what: "Ben to become master");
        Run(net, clock, 1f);
        // A new master that restarted the cycle on taking over would change this value; the time
        // into the cycle must carry on past 300 instead.
        Assert.Equal(first, StartIn(ben));
        Assert.InRange(benSky.CurrentTime, 300f, 302f);

        // The jump lands 0.2 seconds past the end of the old cycle, and now it is Ben's sky that
        // has to write the next start.
        clock.seconds = first + 600.2f;
        Run(net, clock, 0.2f);
        var next = Assert.IsType<float>(StartIn(ben));
        Assert.InRange(next, first + 600f, first + 600.6f);
        Assert.Equal((true, false), (benSky.day, benSky.night));
    }
}
