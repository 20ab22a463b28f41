using Cubeyard.Net;

namespace Cubeyard.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine($"The Cubeyard room service (port {Protocol.DefaultPort}) is not part of this build yet.");
        return 1;
    }
}
