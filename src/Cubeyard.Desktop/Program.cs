using Cubeyard.Desktop.Hosting;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Game.Content;
using Cubeyard.Net;
using Cubeyard.Net.Transport;
using Cubeyard.Server;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Desktop;

public static class Program
{
    /// <summary>
    /// <c>cubeyard</c> opens the game; <c>cubeyard --script FILE</c> also plays an automation script;
    /// <c>cubeyard --scene NAME</c> opens a registered scene (such as "CarTestDrive") in place of the menu;
    /// <c>cubeyard --reconnect-grace SECONDS</c> sets how long the game's own room service keeps a dropped player's place;
    /// <c>cubeyard --frame-log FILE</c> writes what each frame cost to a CSV file (<see cref="FrameLog"/>);
    /// <c>cubeyard server ...</c> runs the room service without a window; <c>cubeyard bots ...</c> load-tests a service;
    /// <c>cubeyard --version</c> prints the build's version; <c>cubeyard --icon FILE</c> writes the game's icon as a PNG
    /// (for a desktop entry).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "server") return Cubeyard.Server.Program.Main(args[1..]);
        if (args.Length > 0 && args[0] == "bots") return Cubeyard.Server.Bots.BotCommand.Run(args[1..]);
        if (args is ["--version"])
        {
            Console.WriteLine(BuildVersion.Describe("Cubeyard"));
            return 0;
        }
        if (args is ["--icon", string iconPath])
        {
            IconFile.Write(iconPath);
            return 0;
        }
        string? script = null, scene = null, frameLog = null;
        ServiceLimits? limits = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--script" && i + 1 < args.Length) script = args[++i];
            else if (args[i] == "--scene" && i + 1 < args.Length) scene = args[++i];
            else if (args[i] == "--reconnect-grace" && i + 1 < args.Length && ServiceLimits.TryParseSeconds(args[i + 1], out int graceMs))
            {
                limits = new ServiceLimits { ReconnectGraceMs = graceMs };
                i++;
            }
            else if (args[i] == "--frame-log" && i + 1 < args.Length) frameLog = args[++i];
            else
            {
                Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: cubeyard [--script FILE] [--scene NAME] [--reconnect-grace SECONDS] | cubeyard --version | cubeyard --icon FILE | cubeyard server [options] | cubeyard bots [options]");
                return 64;
            }
        }
        if (script is not null && !File.Exists(script))
        {
            Console.Error.WriteLine($"The script {script} does not exist.");
            return 66;
        }

        var engine = new GameEngine(new EngineOptions { headless = false });
        engine.Log.AddSink(new ConsoleLogSink());
        FileLogSink? logFile = OpenLogFile(engine);
        UdpLog.Route(line => engine.Log.Write(LogLevel.Warning, line));
        try { return Play(engine, script, scene, frameLog, limits); }
        finally
        {
            // The engine may still log while it shuts down; the file goes last.
            engine.Dispose();
            if (logFile is not null) { engine.Log.RemoveSink(logFile); logFile.Dispose(); }
        }
    }

    private static int Play(GameEngine engine, string? script, string? scene, string? frameLog, ServiceLimits? limits)
    {
        engine.MakeCurrent();
        // Single play runs the real room code in this process; the default region is served from here too.
        OfflineService.Install();
        using LocalServiceHost localService = LocalServiceHost.Start(engine, limits);
        GameContent.Register(engine);
        Showcase.Register(engine);
        if (scene is not null && !engine.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"There is no scene named \"{scene}\".");
            return 64;
        }
        string first = scene ?? "Menu";
        // While the menu is up, the game scene's first-run costs are paid off the window's thread.
        if (scene is null) GameSceneWarmUp.Start("CreativeMap", GameContent.Register);

        DesktopHost host;
        try { host = new DesktopHost(engine, new HostOptions { scriptPath = script, frameLogPath = frameLog }); }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 65;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The frame log cannot be written: {e.Message}");
            return 73;
        }
        using (host)
        {
            host.ui = new Cubeyard.Desktop.Ui.UiLayer();
            return host.Run(first);
        }
    }

    /// <summary>The log of the last run, kept in the data folder for bug reports; none when the folder cannot be written.</summary>
    private static FileLogSink? OpenLogFile(GameEngine engine)
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(engine.App.dataFolder, "cubeyard.log"));
            engine.Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"No log file: {e.Message}");
            return null;
        }
    }
}
