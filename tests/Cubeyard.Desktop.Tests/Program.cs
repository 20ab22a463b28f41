using Cubeyard.Desktop.Tests.Rendering;
using Cubeyard.Desktop.Tests.Ui;

namespace Cubeyard.Desktop.Tests;

/// <summary>
/// Window scenarios run as their own process (one raylib window per process), started by tests
/// through <see cref="VirtualDisplay"/>: <c>dotnet Cubeyard.Desktop.Tests.dll scenario output-folder</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Cubeyard.Desktop.Tests <scenario> <output folder>");
            return 2;
        }
        return args[0] switch
        {
            UiSampleWindow.Scenario => UiSampleWindow.Run(args[1]),
            ModelLineupWindow.Scenario => ModelLineupWindow.Run(args[1]),
            ChunkDrawingWindow.Scenario => ChunkDrawingWindow.Run(args[1]),
            _ => Unknown(args[0]),
        };
    }

    private static int Unknown(string scenario)
    {
        Console.Error.WriteLine($"No window scenario named \"{scenario}\".");
        return 2;
    }
}
