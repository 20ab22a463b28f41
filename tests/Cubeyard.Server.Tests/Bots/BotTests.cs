/*
 * These tests run the load bots over UDP against an embedded service on loopback and compare the
 * resulting BotReport with numbers worked out from the options. BotOptions.Parse turns arguments
 * into options or into null with a reason, and BotRun.Run blocks until the run ends, passing its
 * progress lines to a callback. Block counts are exact, while figures that depend on timing are
 * only bounded. The remaining tests cover a missing service and the parsing itself.
 */
using Cubeyard.Server.Bots;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Server.Tests.Bots;

public class BotTests
{
    [Fact]
    public void Bots_join_stream_and_place_blocks_against_a_real_service_and_report_it()
    {
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false);
        // Six clients in two rooms make three per room, and each places two blocks. That gives the
        // 12 placed and, with two onlookers per block, the 24 seen that are checked below.
        var options = BotOptions.Parse(["--server", $"127.0.0.1:{service.Port}", "--rooms", "2", "--clients", "6", "--rate", "20", "--seconds", "1", "--blocks", "2"], out string error);
        Assert.True(options is not null, error);
        var lines = new List<string>();
        BotReport report = new BotRun(options, lines.Add).Run();

        Assert.Equal(6, report.InRooms);
        Assert.Empty(report.Errors);
        Assert.Equal(12, report.BlocksPlaced);
        // Each block reaches the two other clients of its room.
        Assert.Equal(24, report.BlocksSeen);
        // Each update reaches at most the two others of its room (a client may have one in flight as measuring starts).
        Assert.True(report.Delivered > 0 && report.Delivered <= (report.Sent + 6) * 2, $"{report.Delivered} delivered of {report.Sent} sent");
        Assert.True(report.DeliveryP99Ms >= report.DeliveryMedianMs);
        Assert.Contains(lines, l => l.Contains("measuring"));
        Assert.Contains(lines, l => l.StartsWith("Delivery over", StringComparison.Ordinal) && l.Contains("p99"));
        Assert.Contains("Errors: none.", lines);
    }

    [Fact]
    public void Bots_that_drop_their_connections_take_their_places_back_and_count_it()
    {
        using EmbeddedService service = EmbeddedService.Start(0, lanVisible: false);
        // Two bots share each room here, so 4 bots with 3 blocks each place 12, and the single
        // onlooker per block makes 12 seen as well. A block lost or delivered twice around a
        // reconnect would change the second number.
        var options = BotOptions.Parse(["--server", $"127.0.0.1:{service.Port}", "--rooms", "2", "--clients", "4", "--rate", "20", "--seconds", "5", "--blocks", "3", "--drop-every", "1"], out string error);
        Assert.True(options is not null, error);
        var lines = new List<string>();
        BotReport report = new BotRun(options, lines.Add).Run();

        Assert.Empty(report.Errors);
        Assert.Equal(0, report.ReconnectsFailed);
        // How many drops fit into the run depends on timing, so only a minimum is checked; the
        // summary line must then show the same number as the report.
        Assert.True(report.Reconnects >= 1, $"{report.Reconnects} reconnects");
        // Every block placed reaches the other bot of its room once, drops or not.
        Assert.Equal(12, report.BlocksPlaced);
        Assert.Equal(12, report.BlocksSeen);
        Assert.Contains(lines, l => l.StartsWith($"Reconnects: {report.Reconnects} made, 0 failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_service_that_is_not_there_shows_as_errors_and_the_run_still_ends()
    {
        // A port nobody listens on: every client gives up and the run ends on its own bound.
        var options = BotOptions.Parse(["--server", "127.0.0.1:9", "--rooms", "1", "--clients", "1", "--rate", "1", "--seconds", "1"], out _)!;
        BotReport report = new BotRun(options, _ => { }).Run();
        Assert.Equal(0, report.InRooms);
        Assert.NotEmpty(report.Errors);
    }

    /// <summary>
    /// Each row breaks one rule and names a piece of the expected reason. Seven rooms for six
    /// clients would leave a room empty, 300 clients in one room pass the 255 a room may hold, and
    /// one row ends in an option without its value.
    /// </summary>
    [Theory]
    [InlineData("--rooms 2 --clients 6 --rate 10 --seconds 5", "--server")]
    [InlineData("--server nowhere:0 --rooms 2 --clients 6 --rate 10 --seconds 5", "--server")]
    [InlineData("--server h:1 --rooms 0 --clients 6 --rate 10 --seconds 5", "--rooms")]
    [InlineData("--server h:1 --rooms 7 --clients 6 --rate 10 --seconds 5", "--rooms is at most")]
    [InlineData("--server h:1 --rooms 1 --clients 300 --rate 10 --seconds 5", "255")]
    [InlineData("--server h:1 --rooms 1 --clients 6 --rate 1000 --seconds 5", "--rate")]
    [InlineData("--server h:1 --rooms 1 --clients 6 --rate 10 --seconds 99999", "--seconds")]
    [InlineData("--server h:1 --rooms 1 --clients 6 --rate 10 --seconds 5 --blocks -1", "--blocks")]
    [InlineData("--server h:1 --rooms 1 --clients 6 --rate 10 --seconds 5 --target 10.0.0.1", "--target")]
    [InlineData("--server h:1 --rooms 1 --clients 6 --rate 10 --seconds", "--seconds")]
    [InlineData("--server h:1 --rooms 1 --clients 6 --rate 10 --seconds 5 --drop-every 0", "--drop-every")]
    public void Options_out_of_range_or_missing_are_refused_with_the_reason(string args, string reason)
    {
        // A refusal is a null result with the reason in the out parameter, not an exception.
        Assert.Null(BotOptions.Parse(args.Split(' '), out string error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Options_read_every_value()
    {
        BotOptions o = BotOptions.Parse("--server [::1]:4000 --rooms 60 --clients 600 --rate 12.5 --seconds 30 --blocks 4 --connect-rate 90 --drop-every 20".Split(' '), out _)!;
        // PerRoom is not an option of its own: it comes from 600 clients over 60 rooms, which is
        // 10. The brackets around the IPv6 address separate it from the port and are not part of
        // Host.
        Assert.Equal(("::1", 4000, 60, 600, 12.5, 30, 4, 90.0, 10, 20.0), (o.Host, o.Port, o.Rooms, o.Clients, o.Rate, o.Seconds, o.Blocks, o.ConnectRate, o.PerRoom, o.DropEvery));
    }
}
