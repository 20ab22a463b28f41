namespace Cubeyard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "server") return Cubeyard.Server.Program.Main(args[1..]);
        Console.WriteLine("Cubeyard: the game window is not part of this build yet.");
        return 0;
    }
}
