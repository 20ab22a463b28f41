/*
 * These tests cover how a node's cluster settings are read and how join tickets are signed,
 * without Redis or a running node. Read hands ClusterOptions.Read a lookup over a dictionary, so
 * no test touches the process environment. The ticket test signs one ticket and then checks it
 * with the wrong key, with altered bytes and with bytes missing.
 */
using Cubeyard.Server.Cluster;

namespace Cubeyard.Server.Tests.Cluster;

public class ClusterOptionsTests
{
    private const string Secret = "sixteen or more bytes";

    /// <summary>
    /// A variable absent from the dictionary reads as null, as an unset environment variable would.
    /// </summary>
    private static ClusterOptions? Read(string directory, Dictionary<string, string> environment, out string error, string publicAddress = "rooms.example.org:27961")
        => ClusterOptions.Read(directory, publicAddress, name => environment.GetValueOrDefault(name), out error);

    [Fact]
    public void The_secrets_come_from_the_environment_or_from_files_it_names_and_never_show_in_text()
    {
        string file = Path.GetTempFileName();
        try
        {
            // The spaces and the line break must be trimmed, or the password would not equal the
            // one expected below.
            File.WriteAllText(file, "  redis-pass-from-file\n");
            ClusterOptions o = Read("redis://10.0.0.5:6380", new() { ["CUBEYARD_CLUSTER_SECRET"] = Secret, ["CUBEYARD_REDIS_PASSWORD_FILE"] = file }, out _)!;
            Assert.Equal(("10.0.0.5", 6380, "redis-pass-from-file", "rooms.example.org", 27961), (o.RedisHost, o.RedisPort, o.RedisPassword, o.PublicHost, o.PublicPort));
            Assert.Equal(Secret, System.Text.Encoding.UTF8.GetString(o.Secret));
            Assert.DoesNotContain("redis-pass", o.ToString());
            // Options may end up in a log as text, so neither the password nor the secret may
            // appear in ToString.
            Assert.DoesNotContain("sixteen", o.ToString());
        }
        finally { File.Delete(file); }
        ClusterOptions plain = Read("redis://cache.local", new() { ["CUBEYARD_CLUSTER_SECRET"] = Secret }, out _)!;
        // Without a port in the address the default 6379 applies, and without a password variable
        // the password is null.
        Assert.Equal(("cache.local", 6379, (string?)null), (plain.RedisHost, plain.RedisPort, plain.RedisPassword));
        // The same settings read twice give two node ids, so the id cannot serve to recognise a
        // node after a restart.
        Assert.NotEqual(plain.NodeId, Read("redis://cache.local", new() { ["CUBEYARD_CLUSTER_SECRET"] = Secret }, out _)!.NodeId);
    }

    [Theory]
    [InlineData("redis://:hunter2@cache.local:6379", Secret, "does not go in the address")]
    [InlineData("http://cache.local:6379", Secret, "redis://")]
    [InlineData("redis://cache.local:notaport", Secret, "redis://")]
    [InlineData("redis://cache.local:6379", "", "shared secret")]
    [InlineData("redis://cache.local:6379", "too short", "shared secret")]
    public void A_password_in_the_address_a_bad_address_or_a_missing_or_short_secret_is_refused(string directory, string secret, string reason)
    {
        Assert.Null(Read(directory, new() { ["CUBEYARD_CLUSTER_SECRET"] = secret }, out string error));
        Assert.Contains(reason, error);
        // The refusal may not repeat the password it complains about.
        Assert.DoesNotContain("hunter2", error);
    }

    [Fact]
    public void A_ticket_holds_only_under_its_own_secret_and_unchanged()
    {
        byte[] key = System.Text.Encoding.UTF8.GetBytes(Secret);
        var ticket = JoinTicket.Issue("node1", "Castle", false, "v1", "Bob");
        byte[] signed = ticket.Sign(key);
        JoinTicket back = JoinTicket.Verify(signed, key)!;
        Assert.True(back.Fits("node1", "Castle", false, "v1", "Bob"));
        Assert.Equal(ticket.NonceKey, back.NonceKey);
        // Fits compares each value with the request, so a ticket issued with false here does not
        // serve a request with true.
        Assert.False(back.Fits("node1", "Castle", true, "v1", "Bob"));
        Assert.Null(JoinTicket.Verify(signed, System.Text.Encoding.UTF8.GetBytes("another secret of the same size")));
        // One bit is flipped in each byte in turn, so the content and the signature are both
        // covered at every position.
        for (int i = 0; i < signed.Length; i++)
        {
            byte[] changed = (byte[])signed.Clone();
            changed[i] ^= 0x20;
            Assert.Null(JoinTicket.Verify(changed, key));
        }
        Assert.Null(JoinTicket.Verify(signed[..^1], key));
        // Input too short to hold a signature gives null like any other bad ticket, not an
        // exception.
        Assert.Null(JoinTicket.Verify([], key));
    }
}
