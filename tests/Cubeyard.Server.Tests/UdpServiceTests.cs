using System.Diagnostics;
using Cubeyard.Net;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;
using Cubeyard.Net.Transport;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Server.Tests;

public class UdpServiceTests
{
    private static void Until(Func<bool> condition, params RawClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException();
            foreach (RawClient c in clients) c.Poll();
            Thread.Yield();
        }
    }

    [Fact]
    public void The_embedded_service_serves_rooms_and_calls_over_loopback()
    {
        var lines = new List<string>();
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false, line => { lock (lines) lines.Add(line); });
        var a = new RawClient(new UdpClientTransport("127.0.0.1", service.Port));
        var b = new RawClient(new UdpClientTransport("127.0.0.1", service.Port));
        a.Send(new Hello(Protocol.Version, "v", "A"));
        b.Send(new Hello(Protocol.Version, "v", "B"));
        Until(() => a.Has<Welcome>() && b.Has<Welcome>(), a, b);
        a.Send(new CreateRoom("R", 4, true, true, new Dictionary<string, object?>(), Array.Empty<string>(), null));
        Until(() => a.Has<RoomJoined>(), a, b);
        b.Send(new JoinRoom("R", null));
        Until(() => b.Has<RoomJoined>() && a.Has<PlayerJoined>(), a, b);
        b.Send(new Rpc(5, "Hi", RpcTargetCode.Others, 0, ValueBlob.Encode(new object?[] { "there" })));
        Until(() => a.Has<RpcEvent>(), a, b);
        Assert.Equal(new object?[] { "there" }, ValueBlob.Decode(a.Last<RpcEvent>().Args));
        a.transport.Disconnect();
        b.transport.Disconnect();
        lock (lines) Assert.Contains(lines, l => l.Contains("Room \"R\" created"));
    }

    [Fact]
    public void A_closed_client_learns_why_over_udp()
    {
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false);
        var early = new RawClient(new UdpClientTransport("127.0.0.1", service.Port));
        early.Send(new JoinRoom("R", null));
        Until(() => early.disconnected, early);
        Assert.Equal(ServiceDisconnectReason.MalformedData, early.Last<Goodbye>().Reason);
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--port x")]
    [InlineData("--bogus")]
    public void The_executable_refuses_bad_arguments(string args)
    {
        Assert.Equal(2, Program.Main(args.Split(' ')));
    }
}
