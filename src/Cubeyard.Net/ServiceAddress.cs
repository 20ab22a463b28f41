using System.Globalization;

namespace Cubeyard.Net;

/// <summary>The address of a room service as people write it: a host and a port.</summary>
public static class ServiceAddress
{
    /// <summary>
    /// "host", "host:port", "[IPv6]", "[IPv6]:port" or a bare IPv6 address (two colons or more, no port);
    /// a missing port is <see cref="Protocol.DefaultPort"/>. Null for anything else: an empty host, a port
    /// that is not 1 to 65535, an unclosed bracket.
    /// </summary>
    public static (string host, int port)? Parse(string text)
    {
        text = text.Trim();
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']');
            if (close < 2) return null;
            string inside = text[1..close];
            string rest = text[(close + 1)..];
            if (rest.Length == 0) return (inside, Protocol.DefaultPort);
            return rest[0] == ':' && Port(rest[1..]) is int bracketedPort ? (inside, bracketedPort) : null;
        }
        int colon = text.IndexOf(':');
        if (colon < 0) return text.Length > 0 ? (text, Protocol.DefaultPort) : null;
        // More than one colon without brackets is an IPv6 address, which then has no port.
        if (text.IndexOf(':', colon + 1) >= 0) return (text, Protocol.DefaultPort);
        return colon > 0 && Port(text[(colon + 1)..]) is int port ? (text[..colon], port) : null;
    }

    /// <summary>The address written back so that <see cref="Parse"/> reads it (IPv6 in brackets).</summary>
    public static string Format(string host, int port)
        => (host.Contains(':') ? $"[{host}]" : host) + ":" + port.ToString(CultureInfo.InvariantCulture);

    private static int? Port(string text)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535 ? port : null;
}
