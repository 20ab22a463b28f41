/*
 * Checks how RegionTable reads server addresses from a JSON file that maps region numbers to them.
 * Each case writes its JSON into the configuration folder of a test host, loads the table from
 * that folder, then compares the addresses and the warnings in the host's log. xUnit builds a new
 * instance per case, so no file or warning carries over to the next.
 */
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Networking;
using Cubeyard.Net;

namespace Cubeyard.Engine.Tests.Networking;

public sealed class RegionTableTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private RegionTable Load(string json)
    {
        Directory.CreateDirectory(host.engine.App.configFolder);
        File.WriteAllText(Path.Combine(host.engine.App.configFolder, RegionTable.FileName), json);
        return RegionTable.Load(host.engine.App.configFolder);
    }

    private string[] Warnings() => host.log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToArray();

    /// <summary>
    /// More than one colon without brackets makes the whole text the host, so "::1" gets the
    /// default port; brackets are what let an IPv6 host carry a port. Surrounding spaces are
    /// trimmed.
    /// </summary>
    [Theory]
    [InlineData("rooms.example.org:27961", "rooms.example.org", 27961)]
    [InlineData("rooms.example.org", "rooms.example.org", Protocol.DefaultPort)]
    [InlineData("[::1]:27961", "::1", 27961)]
    [InlineData("[2001:db8::7]", "2001:db8::7", Protocol.DefaultPort)]
    [InlineData("::1", "::1", Protocol.DefaultPort)]
    [InlineData(" 10.0.0.2:5000 ", "10.0.0.2", 5000)]
    public void An_address_reads_as_its_host_and_port(string text, string expectedHost, int expectedPort)
    {
        RegionTable table = Load($$"""{ "1": "{{text}}" }""");
        Assert.Equal((expectedHost, expectedPort), table.Address(1));
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData("""{ "0": null, "1": "good.example.org" }""")]
    [InlineData("""{ "0": 27960, "1": "good.example.org" }""")]
    [InlineData("""{ "0": "[::1", "1": "good.example.org" }""")]
    [InlineData("""{ "0": "[::1]27960", "1": "good.example.org" }""")]
    [InlineData("""{ "0": "host:99999", "1": "good.example.org" }""")]
    [InlineData("""{ "0": "host:", "1": "good.example.org" }""")]
    [InlineData("""{ "0": ":27960", "1": "good.example.org" }""")]
    [InlineData("""{ "0": "", "1": "good.example.org" }""")]
    [InlineData("""{ "eu": "far.example.org", "1": "good.example.org" }""")]
    public void A_bad_entry_is_reported_once_and_left_out_while_the_others_hold(string json)
    {
        // Region 0 falls back to the loopback address whether its entry is bad or, as in the "eu"
        // case, absent.
        RegionTable table = Load(json);
        Assert.Single(Warnings());
        Assert.Equal(("good.example.org", Protocol.DefaultPort), table.Address(1));
        Assert.Equal(("127.0.0.1", Protocol.DefaultPort), table.Address(0));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[\"a:1\"]")]
    [InlineData("{ not json")]
    public void A_file_that_is_no_table_is_reported_once_and_region_0_stays_this_machine(string json)
    {
        // The text "null" is valid JSON and still counts as no table.
        RegionTable table = Load(json);
        Assert.Single(Warnings());
        Assert.Equal(new[] { 0 }, table.regions);
    }
}
