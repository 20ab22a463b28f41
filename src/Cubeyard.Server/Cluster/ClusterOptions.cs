using System.Security.Cryptography;
using System.Text;
using Cubeyard.Net;

namespace Cubeyard.Server.Cluster;

/// <summary>
/// How a node joins a cluster: the Redis directory it shares, the address clients are sent to for its rooms,
/// and the two secrets. The secrets come from the environment or from files named there, never from the command
/// line, and are never written to the log.
/// </summary>
public sealed record ClusterOptions
{
    public const string RedisPasswordVariable = "CUBEYARD_REDIS_PASSWORD";
    public const string ClusterSecretVariable = "CUBEYARD_CLUSTER_SECRET";
    /// <summary>A file whose contents (trimmed) are the secret, for service managers that keep secrets in files.</summary>
    public const string FileSuffix = "_FILE";
    public const int DefaultRedisPort = 6379;
    /// <summary>The shortest cluster secret a node accepts, in UTF-8 bytes.</summary>
    public const int MinSecretBytes = 16;

    public required string RedisHost { get; init; }
    public required int RedisPort { get; init; }
    public string? RedisPassword { get; init; }
    public required byte[] Secret { get; init; }
    public required string PublicHost { get; init; }
    public required int PublicPort { get; init; }
    /// <summary>A fresh identifier per start: a node that comes back after a crash is a new node.</summary>
    public string NodeId { get; init; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
    /// <summary>How often the node writes its records and reads the others'.</summary>
    public int CycleMs { get; init; } = 300;
    /// <summary>How long a node's record outlives its last heartbeat: a node that stops drops out after this.</summary>
    public int NodeTtlMs { get; init; } = 3000;
    /// <summary>How long a join ticket is good for.</summary>
    public int TicketLifetimeMs { get; init; } = 5000;
    /// <summary>How long a name reserved for a redirected create waits for its creator to arrive.</summary>
    public int ReservationMs { get; init; } = 10_000;

    /// <summary>
    /// Reads <c>redis://HOST[:PORT]</c> and the public address, and takes the secrets from <paramref name="environment"/>.
    /// Null, with the reason in <paramref name="error"/>, when something is missing or malformed.
    /// </summary>
    public static ClusterOptions? Read(string directory, string publicAddress, Func<string, string?> environment, out string error)
    {
        error = "";
        const string scheme = "redis://";
        if (!directory.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) { error = "--directory takes redis://HOST:PORT."; return null; }
        string rest = directory[scheme.Length..].TrimEnd('/');
        if (rest.Contains('@')) { error = $"The Redis password does not go in the address; set {RedisPasswordVariable} or {RedisPasswordVariable}{FileSuffix}."; return null; }
        if (ParseAddress(rest, DefaultRedisPort) is not { } redis) { error = "--directory takes redis://HOST:PORT."; return null; }
        if (ServiceAddress.Parse(publicAddress) is not { } reachable) { error = "--public-address takes HOST:PORT."; return null; }
        string? password = ReadSecret(RedisPasswordVariable, environment, ref error);
        string? secret = ReadSecret(ClusterSecretVariable, environment, ref error);
        if (error.Length > 0) return null;
        if (secret is null || Encoding.UTF8.GetByteCount(secret) < MinSecretBytes)
        {
            error = $"A cluster needs a shared secret of at least {MinSecretBytes} bytes in {ClusterSecretVariable} or {ClusterSecretVariable}{FileSuffix}.";
            return null;
        }
        return new ClusterOptions
        {
            RedisHost = redis.host, RedisPort = redis.port, RedisPassword = string.IsNullOrEmpty(password) ? null : password,
            Secret = Encoding.UTF8.GetBytes(secret), PublicHost = reachable.host, PublicPort = reachable.port,
        };
    }

    private static (string host, int port)? ParseAddress(string text, int defaultPort)
    {
        bool hasPort = text.StartsWith('[') ? text.Contains("]:", StringComparison.Ordinal) : text.Count(c => c == ':') == 1;
        if (ServiceAddress.Parse(text) is not { } a) return null;
        return hasPort ? a : (a.host, defaultPort);
    }

    /// <summary>The variable's value, or the trimmed contents of the file its <c>_FILE</c> twin names; null when neither is set.</summary>
    private static string? ReadSecret(string variable, Func<string, string?> environment, ref string error)
    {
        if (environment(variable) is { Length: > 0 } value) return value;
        if (environment(variable + FileSuffix) is not { Length: > 0 } path) return null;
        try { return File.ReadAllText(path).Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The path is the operator's own setting; the contents never appear.
            if (error.Length == 0) error = $"{variable}{FileSuffix} names a file that cannot be read: {e.Message}";
            return null;
        }
    }

    public override string ToString() => $"node {NodeId} at {ServiceAddress.Format(PublicHost, PublicPort)}, directory {ServiceAddress.Format(RedisHost, RedisPort)}";
}
