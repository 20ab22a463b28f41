/*
 * Runs clients against an embedded service over real UDP on the loopback address, covering
 * joining, reconnecting and streaming, and ends with the region rules a client connects by. The
 * network tests start the service, connect two hosts to its port, and wait in Until, which steps
 * the hosts in real time until a condition holds. Nothing advances outside Until, so every request
 * is followed by a wait for its effect before the next one depends on it.
 */
using Cubeyard.Engine.Core;
using System.Diagnostics;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Server.Hosting;
using static Cubeyard.Tests.Support.NetworkTestRoom;

namespace Cubeyard.Engine.Tests.Networking;

public class UdpClientTests
{
    // The service over UDP runs on real time, so the hosts' frames are as long as the real time between
    // them: the clients' room clocks, which follow their frames, then keep pace with the service's.
    internal static void Until(Func<bool> condition, params TestHost[] hosts)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        // The condition is tested before any frame runs, so one that already holds costs no step.
        // It is tested on every turn, even when no frame is due, and must therefore be cheap and
        // change nothing.
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15)) throw new TimeoutException();
            double now = clock.Elapsed.TotalSeconds;
            // Turns closer than a millisecond are skipped and their time is added to the next
            // frame, because last only moves when the hosts step. No real time is lost: turns at
            // 0.4 and 0.8 ms do nothing, and one at 1.2 ms steps by 1.2 ms.
            if (now - last >= 0.001)
            {
                foreach (TestHost h in hosts) h.Step(1, (float)(now - last));
                last = now;
            }
            // Gives other threads a turn, as this loop would otherwise spin without pause.
            Thread.Yield();
        }
    }

    [Fact]
    public void Two_clients_meet_over_loopback_through_the_embedded_service()
    {
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false);
        using var a = new TestHost(NetTestContent.Register);
        using var b = new TestHost(NetTestContent.Register, seed: 2);
        // The service was started on port 0, which lets the system pick a free one, so the real
        // number has to be read from service.Port.
        On(a, () => { Network.NickName = "Ann"; Network.ConnectToAddress("127.0.0.1", service.Port, TestGameVersion); });
        On(b, () => { Network.NickName = "Bob"; Network.ConnectToAddress("127.0.0.1", service.Port, TestGameVersion); });
        Until(() => On(a, () => Network.InLobby) && On(b, () => Network.InLobby), a, b);
        On(a, () => Network.CreateRoom("Udp", null, "pw"));
        // Bob is stepped too, though only Ann is awaited: a host left out would run no frames, and
        // its room clock would fall behind.
        Until(() => On(a, () => Network.InRoom), a, b);
        On(b, () => Network.JoinRoom("Udp", "pw"));
        Until(() => On(b, () => Network.InRoom) && On(a, () => Network.PlayerList.Length == 2), a, b);
        int view = On(b, () => Network.Instantiate("Test/Block", Vector3.one, Quaternion.identity, 0, new object?[] { 9 })!.GetComponent<NetworkView>()!.ViewID);
        // AllViaServer sends the call back to its sender through the service as well, which is why
        // the wait below looks for it in Bob's log too.
        On(b, () => NetTestContent.ManagerView().RPC("Say", RpcTarget.AllViaServer, "over udp"));
        Until(() => On(a, () => NetTestContent.FindView(view) != null && NetTestContent.Probe().log.Contains("Say over udp")) && On(b, () => NetTestContent.Probe().log.Contains("Say over udp")), a, b);
        // The 9 is the value Bob passed when instantiating the block, so it has crossed the
        // network with the object.
        Assert.Equal(9, On(a, () => NetTestContent.FindView(view)!.GetComponent<TestBlock>()!.material));
        // The room clocks agree once each client has timed a few round trips (a busy machine delays the first ones).
        Until(() => Math.Abs(On(a, () => Network.ServerTimestamp) - On(b, () => Network.ServerTimestamp)) <= 30, a, b);
    }

    [Fact]
    public void A_client_cut_off_over_loopback_comes_back_in_its_place_with_its_objects()
    {
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false);
        using var a = new TestHost(NetTestContent.Register);
        using var b = new TestHost(NetTestContent.Register, seed: 2);
        On(a, () => { Network.NickName = "Ann"; Network.ConnectToAddress("127.0.0.1", service.Port, TestGameVersion); });
        On(b, () => { Network.NickName = "Bob"; Network.ConnectToAddress("127.0.0.1", service.Port, TestGameVersion); });
        Until(() => On(a, () => Network.InLobby) && On(b, () => Network.InLobby), a, b);
        On(a, () => Network.CreateRoom("Udp", null, null));
        Until(() => On(a, () => Network.InRoom), a, b);
        On(b, () => Network.JoinRoom("Udp", null));
        Until(() => On(b, () => Network.InRoom) && On(a, () => Network.PlayerList.Length == 2), a, b);
        int bob = On(b, () => Network.LocalPlayer.ActorNumber);
        int view = On(b, () => Network.Instantiate("Test/Block", Vector3.one, Quaternion.identity, 0, new object?[] { 9 })!.GetComponent<NetworkView>()!.ViewID);
        // The block has to be on Ann's side before the cut, or its presence afterwards would not
        // show that it had survived.
        Until(() => On(a, () => NetTestContent.FindView(view) != null) && On(b, () => Network.IsConnected), a, b);

        // The old connection is still open on the service's side when Bob comes back on a new one.
        On(b, () => Network.CutConnection());
        Until(() => On(b, () => NetTestContent.Probe().log.Contains("reconnected")), a, b);
        // A call sent by Ann after the reconnection shows that traffic reaches Bob on the new
        // connection, and not merely that he was let back in.
        On(a, () => NetTestContent.ManagerView().RPC("Say", RpcTarget.All, "after the cut"));
        Until(() => On(b, () => NetTestContent.Probe().log.Contains("Say after the cut")), a, b);
        Assert.Equal(bob, On(b, () => Network.LocalPlayer.ActorNumber));
        Assert.NotNull(On(b, () => NetTestContent.FindView(view)));
        Assert.NotNull(On(a, () => NetTestContent.FindView(view)));
        // To Ann the cut must not look like a departure; a leave followed by a new join would put
        // this line in her log.
        Assert.DoesNotContain(On(a, () => NetTestContent.Probe().log), l => l is "player left Bob");
        // Two connections, not three: Bob's new one has taken the place of the old.
        Assert.Equal(2, service.Service.ConnectionCount);
    }

    [Fact]
    public void Forty_streamed_objects_reach_the_other_client_over_loopback()
    {
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false);
        using var a = new TestHost(NetTestContent.Register);
        using var b = new TestHost(NetTestContent.Register, seed: 2);
        On(a, () => Network.ConnectToAddress("127.0.0.1", service.Port, TestGameVersion));
        On(b, () => Network.ConnectToAddress("127.0.0.1", service.Port, TestGameVersion));
        Until(() => On(a, () => Network.InLobby) && On(b, () => Network.InLobby), a, b);
        On(a, () => Network.CreateRoom("Cars", null, null));
        Until(() => On(a, () => Network.InRoom), a, b);
        On(b, () => Network.JoinRoom("Cars", null));
        Until(() => On(b, () => Network.InRoom), a, b);
        // Each car streams its pose and a counter: forty of them write about two datagrams' worth a batch.
        int[] views = On(a, () => Enumerable.Range(1, 40).Select(n =>
        {
            // ToArray runs the whole query while Ann's host is the one in force; left lazy, the
            // cars would be created after On had returned.
            GameObject car = Network.Instantiate("Test/Car", new Vector3(n, 0, 0), Quaternion.identity)!;
            // Set after the car has been instantiated, so the value can reach Bob only through the
            // stream.
            car.GetComponent<CounterStream>()!.value = 100 + n;
            return car.GetComponent<NetworkView>()!.ViewID;
        }).ToArray());
        // The car's number is taken back from its view id: the remainder by 1,000,000 is n, so an
        // id ending in 000007 expects 107. A car that has not arrived gives null, which equals no
        // number, and the wait goes on.
        Until(() => On(b, () => views.All(v => NetTestContent.FindView(v)?.GetComponent<CounterStream>()!.value == 100 + v % 1_000_000)), a, b);
    }

    [Fact]
    public void Region_zero_is_this_machine_and_region_four_connects_nowhere()
    {
        using var host = new TestHost(NetTestContent.Register);
        Assert.False(Network.ConnectToRegion(RegionTable.NoRegion, TestGameVersion));
        Assert.False(Network.IsConnected);
        // No table has been written yet, so this is the answer for a missing file.
        Assert.Equal(("127.0.0.1", Cubeyard.Net.Protocol.DefaultPort), RegionTable.Load(host.tempFolder).Address(0));
        Directory.CreateDirectory(host.tempFolder);
        File.WriteAllText(Path.Combine(host.tempFolder, RegionTable.FileName), """{ "0": "10.1.1.1:4000", "1": "rooms.example.org", "4": "x:1" }""");
        RegionTable table = RegionTable.Load(host.tempFolder);
        // An entry for region 0 in the file replaces the loopback default.
        Assert.Equal(("10.1.1.1", 4000), table.Address(0));
        Assert.Equal(("rooms.example.org", Cubeyard.Net.Protocol.DefaultPort), table.Address(1));
        // Region 4 stays without an address although "x:1" has the form of a valid one, and the
        // list of regions below omits it; region 2 has none because the file does not name it.
        Assert.Null(table.Address(4));
        Assert.Null(table.Address(2));
        Assert.Equal(new[] { 0, 1 }, table.regions);
    }
}
