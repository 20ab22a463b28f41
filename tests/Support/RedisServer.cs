/*
 * Starts a private redis-server process for a test and keeps its port, password and folder for the
 * life of the object. The constructor writes the configuration file and starts the server, and a
 * start returns only once a TCP connection is accepted. Stopping kills the process but leaves the
 * configuration, so that starting again serves the same port and password with no data, since
 * saving is turned off.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Cubeyard.Tests.Support;

/// <summary>
/// A real redis-server of this test's own, on a free loopback port, in a temporary folder, with a password and
/// nothing written to disk. It can be stopped and started again on the same port; disposing stops it and removes the folder.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cubeyard-redis-").FullName;
    private Process? process;

    public RedisServer()
    {
        Password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        Port = FreePort();
        File.WriteAllLines(Path.Combine(folder, "redis.conf"),
        [
            $"port {Port}", "bind 127.0.0.1", $"dir {folder}", "save \"\"", "appendonly no", $"requirepass {Password}", "daemonize no",
            "protected-mode yes", "loglevel warning",
        ]);
        Start();
    }

    public int Port { get; }

    public string Password { get; }

    public void Start()
    {
        var info = new ProcessStartInfo("redis-server", Path.Combine(folder, "redis.conf")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        try { process = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("redis-server is not installed (the Debian package redis-server; .ci/run installs it).", e); }
        // Both outputs are redirected, so they must be read and thrown away; otherwise a full pipe
        // could block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        while (!Accepts())
        {
            // A server that exits early is reported by its exit code at once and does not wait out
            // the ten seconds.
            if (process.HasExited) throw new InvalidOperationException($"redis-server exited at start with code {process.ExitCode}.");
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("redis-server did not start.");
            Thread.Yield();
        }
    }

    public void Stop()
    {
        if (process is null) return;
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        process.Dispose();
        // Clearing the field lets Stop be called again, as Dispose does after a test has already
        // stopped the server.
        process = null;
    }

    public void Dispose()
    {
        Stop();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private bool Accepts()
    {
        try
        {
            using var probe = new TcpClient();
            probe.Connect(IPAddress.Loopback, Port);
            return true;
        }
        catch (SocketException) { return false; }
    }

    private static int FreePort()
    {
        // Port 0 has the system pick a free port; the listener is closed so that redis-server can
        // bind that number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
