/*
 * Drives the room service through raw clients that a ServiceFixture connects to it, and checks who
 * is let in, who is turned away and which reason the refused are given. Each test builds its own
 * fixture, so limits, rooms and clients do not carry over. A client from the fixture's Connect
 * already has its Welcome; one built straight on the local transport has said nothing yet, which
 * leaves its first message to the test. Tests that send further messages let the fixture settle or
 * wait before they read what arrived.
 */
using Cubeyard.Net;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Tests;

public class ConnectionTests
{
    [Fact]
    public void Hello_is_answered_with_welcome_and_the_clock()
    {
        using var f = new ServiceFixture();
        RawClient c = f.Connect();
        Welcome w = c.Last<Welcome>();
        Assert.True(w.ServerTime >= 0);
        Assert.Equal(BuildVersion.Text, w.ServiceVersion);
        c.Send(new Ping(1234));
        f.Settle();
        Assert.Equal(1234, c.Last<Pong>().ClientTime);
    }

    [Fact]
    public void Another_protocol_number_or_a_message_before_hello_closes_the_connection()
    {
        using var f = new ServiceFixture();
        // Built by hand because the first message is what is tested here: one hello is a version
        // too high, the other client skips the hello.
        var wrong = new RawClient(f.local.Connect());
        var early = new RawClient(f.local.Connect());
        f.clients.Add(wrong);
        f.clients.Add(early);
        wrong.Send(new Hello(Protocol.Version + 1, "v", "n"));
        early.Send(new JoinRoom("x", null));
        f.Settle();
        Assert.Equal(ServiceDisconnectReason.ProtocolMismatch, wrong.Last<Goodbye>().Reason);
        Assert.True(wrong.disconnected);
        Assert.True(early.disconnected);
        Assert.Equal(0, f.service.ConnectionCount);
    }

    [Fact]
    public void Clients_of_different_versions_never_see_each_others_rooms()
    {
        using var f = new ServiceFixture();
        f.Create("Room", version: "CubeyardV1.0");
        RawClient other = f.Connect("CubeyardV1.1");
        other.Send(new LobbyRequest(true));
        f.Settle();
        Assert.Empty(other.Last<RoomList>().Rooms);
        Assert.Equal(0, other.Last<LobbyStats>().Rooms);
        other.Send(new JoinRoom("Room", null));
        f.Settle();
        Assert.Equal(RoomRefusal.NotFound, other.Last<JoinFailed>().Code);
        // The same name is free in the other version.
        other.Send(new CreateRoom("Room", 4, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
        f.Settle();
        Assert.True(other.Has<RoomJoined>());
    }

    [Fact]
    public void Connections_per_address_are_limited()
    {
        using var f = new ServiceFixture(new ServiceLimits { MaxConnectionsPerAddress = 2 });
        RawClient a = f.Connect(address: "1.2.3.4"), b = f.Connect(address: "1.2.3.4"), c = f.Connect(address: "1.2.3.4"), d = f.Connect(address: "5.6.7.8");
        Assert.False(a.disconnected || b.disconnected || d.disconnected);
        Assert.Equal(ServiceDisconnectReason.TooManyConnections, c.Last<Goodbye>().Reason);
    }

    [Fact]
    public void New_connections_are_limited_per_second_over_every_address()
    {
        using var f = new ServiceFixture(new ServiceLimits { HandshakesPerSecond = 20, BurstSeconds = 1 });
        var spread = Enumerable.Range(0, 100).Select(i => f.Connect(address: $"127.0.{i / 250}.{i % 250 + 1}")).ToList();
        // The fixture's clock stands still, so nothing refills: exactly the burst is let in.
        Assert.Equal(20, spread.Count(c => !c.disconnected));
        Assert.All(spread.Where(c => c.disconnected), c => Assert.Equal(ServiceDisconnectReason.TooManyConnections, c.Last<Goodbye>().Reason));
    }

    [Fact]
    public void Connections_waiting_for_their_hello_are_bounded_over_every_address_and_the_oldest_go_first()
    {
        using var f = new ServiceFixture(new ServiceLimits { MaxPendingHandshakes = 10 });
        // The list fixes the order of connecting: of 30 silent clients with room for 10, the first
        // 20 must go.
        var silent = Enumerable.Range(0, 30).Select(i => new RawClient(f.local.Connect($"127.1.0.{i + 1}"))).ToList();
        f.clients.AddRange(silent);
        f.Settle();
        Assert.All(silent.Take(20), c => Assert.True(c.disconnected));
        Assert.All(silent.Skip(20), c => Assert.False(c.disconnected));
        RawClient honest = f.Connect(address: "10.9.9.9");
        Assert.True(honest.Has<Welcome>());
        Assert.False(honest.disconnected);
    }

    [Fact]
    public void A_silent_client_times_out_while_a_talking_one_stays()
    {
        using var f = new ServiceFixture(new ServiceLimits { SilentTimeoutMs = 150 });
        RawClient silent = f.Connect(), talking = f.Connect();
        // Each round pings after a wait of 10, far below the timeout of 150; the cap of 100 rounds
        // ends the loop even if nobody times out.
        for (int round = 0; round < 100 && !silent.disconnected; round++)
        {
            talking.Send(new Ping(0));
            f.Wait(10);
        }
        Assert.True(silent.disconnected);
        Assert.Equal(ServiceDisconnectReason.TimedOut, silent.Last<Goodbye>().Reason);
        Assert.False(talking.disconnected);
    }
}
