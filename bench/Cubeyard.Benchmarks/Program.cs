using System.Globalization;
using BenchmarkDotNet.Running;
using Cubeyard.Benchmarks.Network;
using Cubeyard.Benchmarks.Worlds;

namespace Cubeyard.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks chosen on the command line, for example <c>--filter *Frame*</c>; the scenarios
    /// <c>window [walk seconds] [block counts]</c> (needs a screen), <c>relay</c>, <c>capacity [clients...]</c>, <c>cluster</c>, <c>latejoin</c>, <c>restart</c>, <c>network</c>, <c>soak [attack seconds]</c>, <c>worldsave</c> and <c>blocks [sizes]</c> print their figures;
    /// <c>towers BLOCKS FOLDER [NAME]</c> writes a generated towers world into a saves folder (the save "Towers" unless named).
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.FirstOrDefault() is "capacity" or "cluster" && !System.Runtime.GCSettings.IsServerGC)
        {
            RunWithServerCollector(args);
            return;
        }
        switch (args.FirstOrDefault())
        {
            case "window":
                WindowFrameScenario.Run(args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 8f,
                    args.Skip(2).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray());
                break;
            case "relay": RelayScenario.Run(); break;
            case "capacity": CapacityScenario.Run(args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : null); break;
            case "cluster": ClusterScenario.Run(); break;
            case "serve" or "bare": ServiceHost.Run(args); break;
            case "latejoin": LateJoinScenario.Run(); break;
            case "restart": RestartScenario.Run(); break;
            case "network": RelayScenario.Run(); LateJoinScenario.Run(); break;
            case "soak": SoakScenario.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 12); break;
            case "worldsave": WorldSaveScenario.Run(); break;
            case "blocks": BlockWorldScenario.Run(args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 100_000, 500_000 }); break;
            case "blocks-one": BlockWorldScenario.RunChild(int.Parse(args[1], CultureInfo.InvariantCulture), args[2]); break;
            case "towers": WriteTowers(args); break;
            default: BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args); break;
        }
    }

    /// <summary>
    /// Runs this program again, with the same arguments and console, on the server garbage collector, which a
    /// process picks only as it starts. The load-test client keeps thousands of connections, each with the UDP
    /// library's buffers and pools; the workstation collector's pauses over them were a tenth of the run and
    /// most of the delays measured. The services it starts inherit the setting, as the headless service has it too.
    /// </summary>
    private static void RunWithServerCollector(string[] args)
    {
        string self = Environment.ProcessPath!;
        var info = new System.Diagnostics.ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_gcServer"] = "1";
        using var child = System.Diagnostics.Process.Start(info)!;
        child.WaitForExit();
        Environment.ExitCode = child.ExitCode;
    }

    private static void WriteTowers(string[] args)
    {
        if (args.Length < 3) { Console.Error.WriteLine("towers BLOCKS FOLDER [NAME]"); return; }
        var world = new TowersWorld(int.Parse(args[1], CultureInfo.InvariantCulture));
        string file = world.Write(args[2], args.Length > 3 ? args[3] : "Towers");
        Console.WriteLine($"{world.blocks:N0} blocks in {world.rowsPerSide * 2} rows of {world.towersAlong} towers: {file}");
    }
}
