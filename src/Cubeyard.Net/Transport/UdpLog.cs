using System.Globalization;
using Cubeyard.Net.Logging;
using LiteNetLib;

namespace Cubeyard.Net.Transport;

/// <summary>
/// Where the UDP library's own messages go. Unrouted, the library prints to the console, a line for every
/// bad datagram and a stack trace for a port that is taken; routed, its errors and warnings reach the host's
/// log as warnings, one line each and a few a second, and its tracing is dropped. The library has one
/// logger for the whole process, so the host routes it once, at start.
/// </summary>
public static class UdpLog
{
    public const string Prefix = "The network library: ";

    public static void Route(Action<string> write)
    {
        var clock = new RealClock();
        NetDebug.Logger = new Router(new RateLimitedLog(write, () => clock.ElapsedMilliseconds));
    }

    private sealed class Router(RateLimitedLog log) : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            if (level is not (NetLogLevel.Error or NetLogLevel.Warning)) return;
            string text = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args);
            // An exception's text brings its stack trace; its first line says what happened.
            int end = text.IndexOfAny(['\r', '\n']);
            log.Warning(Prefix + (end < 0 ? text : text[..end]).Trim());
        }
    }
}
