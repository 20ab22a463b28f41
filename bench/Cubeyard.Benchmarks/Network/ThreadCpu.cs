using System.Runtime.InteropServices;

namespace Cubeyard.Benchmarks.Network;

/// <summary>CPU time of the calling thread (Linux), so a service loop can be measured apart from the clients in the same process.</summary>
internal static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal { public long seconds, microseconds; }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public TimeVal user, system;
        public long maxrss, ixrss, idrss, isrss, minflt, majflt, nswap, inblock, oublock, msgsnd, msgrcv, nsignals, nvcsw, nivcsw;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int getrusage(int who, out RUsage usage);

    /// <summary>User plus system time of this thread, or of the process where threads cannot be told apart.</summary>
    public static TimeSpan Now()
    {
        if (OperatingSystem.IsLinux() && getrusage(1, out RUsage u) == 0)
            return TimeSpan.FromTicks((u.user.seconds + u.system.seconds) * TimeSpan.TicksPerSecond + (u.user.microseconds + u.system.microseconds) * 10);
        return System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    }
}
