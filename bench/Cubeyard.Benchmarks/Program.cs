using BenchmarkDotNet.Running;

namespace Cubeyard.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks chosen on the command line, for example <c>--filter *Frame*</c>, or with
    /// <c>window</c> the frame-time scenario of the game window (it needs a screen).
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window")
        {
            WindowFrameScenario.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
