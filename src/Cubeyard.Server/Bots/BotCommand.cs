namespace Cubeyard.Server.Bots;

/// <summary>The <c>bots</c> command line of the game's and the service's executables.</summary>
public static class BotCommand
{
    /// <summary>Runs a load test; 0 when every client got into its room and no error was seen, 1 otherwise, 2 for bad arguments.</summary>
    public static int Run(string[] args)
    {
        if (BotOptions.Parse(args, out string error) is not { } options)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(BotOptions.Usage);
            return 2;
        }
        BotReport report = new BotRun(options, Console.WriteLine).Run();
        return report.InRooms == report.Clients && report.Errors.Count == 0 ? 0 : 1;
    }
}
