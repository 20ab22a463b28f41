using BenchmarkDotNet.Running;
using Cubeyard.Benchmarks.Network;

namespace Cubeyard.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks chosen on the command line, for example <c>--filter *Frame*</c>; <c>relay</c> and
    /// <c>latejoin</c> run the network scenarios and print their figures.
    /// </summary>
    public static void Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "relay": RelayScenario.Run(); break;
            case "latejoin": LateJoinScenario.Run(); break;
            case "network": RelayScenario.Run(); LateJoinScenario.Run(); break;
            default: BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args); break;
        }
    }
}
