using System.Diagnostics;
using Cubeyard.Desktop.Audio;
using Cubeyard.Desktop.Automation;
using Cubeyard.Desktop.Input;
using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Shared;
using Raylib_cs;

namespace Cubeyard.Desktop.Hosting;

/// <summary>
/// The game in a window: the same frame loop as the headless test host (input, one engine frame
/// with the real frame time, then drawing and sound), until the window is closed or the game quits.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Frames longer than this (a stall, a breakpoint) count as this long.</summary>
    private const float LongestFrame = 0.25f;

    /// <summary>How the game's one line says that it has no window.</summary>
    public const string NoWindow = "Cubeyard cannot open its window";

    private readonly HostOptions options;
    private readonly DesktopInput input = new();
    private readonly ScriptRunner? script;
    private SceneRenderer? renderer;
    private IconRenderer? icons;
    private DesktopAudio? audio;
    private string? pendingScreenshot;
    private bool quit;
    private CursorLockMode appliedLock = CursorLockMode.None;
    private bool appliedFullScreen;
    private Action<CameraPass>? drawWorldUi;
    private IntPtr displayHeld;
    private FrameLog? frameLog;
    private Stopwatch clock = new();
    private int appliedFrameCap = -1;
    private bool? appliedVSync;

    public GameEngine engine { get; }

    /// <summary>
    /// The UI drawing and pointer input. Until one is set the window draws no UI and scripts cannot click or type.
    /// </summary>
    public IUiLayer? ui { get; set; }

    /// <summary>Sets up the engine and the game's content; the window opens in <see cref="Run"/>.</summary>
    public DesktopHost(GameEngine engine, HostOptions options)
    {
        this.engine = engine;
        this.options = options;
        engine.App.urlOpener ??= url => Raylib.OpenURL(url);
        if (options.scriptPath is { } path) script = new ScriptRunner(ScriptParser.Parse(File.ReadAllText(path)));
        if (options.frameLogPath is { } logPath) frameLog = new FrameLog(logPath);
    }

    /// <summary>Opens the window, loads the first scene and runs frames until the end. Returns the process exit code.</summary>
    public int Run(string firstScene)
    {
        if (DisplayCheck.WhyNot(out displayHeld) is { } reason)
        {
            Console.Error.WriteLine($"{NoWindow}: {reason}.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.vsync) flags |= ConfigFlags.VSyncHint;
        // No samples on the screen itself: the renderer smooths edges offscreen at the quality level's samples.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.width, options.height, "Cubeyard");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{NoWindow} (is there a display?).");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        IconFile.SetOnWindow();
        renderer = new SceneRenderer();
        icons = new IconRenderer(renderer);
        audio = DesktopAudio.TryOpen(engine.Log);

        engine.MakeCurrent();
        engine.LoadSceneNow(firstScene);
        clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!quit && !Raylib.WindowShouldClose() && !engine.App.quitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(LongestFrame, now - last);
            last = now;
            RunFrame(dt);
        }
        if (script?.failure is { } failure)
        {
            Console.Error.WriteLine(failure);
            return 2;
        }
        return 0;
    }

    private void RunFrame(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        engine.MakeCurrent();
        ApplyWindowState();
        engine.Screen.width = Raylib.GetScreenWidth();
        engine.Screen.height = Raylib.GetScreenHeight();
        if (Raylib.IsKeyPressed(KeyBindings.FullScreen)) engine.Screen.fullScreen = !engine.Screen.fullScreen;

        bool cursorFree = engine.Screen.lockState != CursorLockMode.Locked;
        input.Update(engine, ui?.HasKeyboardFocus(engine) ?? false, cursorFree && (ui?.IsPointerOverUi(engine) ?? false), dt);
        bool takeShot = input.WentDown(InputActions.Screenshot);
        // UI: pointer events from the mouse (while the cursor is free; a click that just captured it is
        // the game's) and from touches.
        ui?.UpdateInput(engine, engine.Screen.lockState != CursorLockMode.Locked);
        script?.Step(new ScriptTarget(this));

        engine.Frame(dt);
        engine.MakeCurrent();
        ApplyFramePacing();
        audio?.Update(GameSettings.MasterVolume.value / 100f, GameSettings.EffectsVolume.value / 100f);
        long engineDone = Stopwatch.GetTimestamp();

        icons!.RenderPending();
        Raylib.BeginDrawing();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        // UI: world-space canvases are drawn inside each camera's pass.
        renderer!.Render(engine, w, h, ui is null ? null : drawWorldUi ??= pass => ui?.DrawWorld(engine, pass));
        // UI: screen canvases over the world.
        ui?.DrawScreen(engine);
        if (takeShot) SaveUserScreenshot();
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            ScreenCapture.Save(path);
        }
        long drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        if (frameLog is not null) LogFrame(start, engineDone, drawn);
    }

    private void LogFrame(long start, long engineDone, long drawn)
    {
        long end = Stopwatch.GetTimestamp();
        Camera? cam = Camera.main;
        frameLog!.Write(new FrameRecord(clock.Elapsed.TotalSeconds, engine.Time.frameCount,
            Stopwatch.GetElapsedTime(start, engineDone).TotalMilliseconds, Stopwatch.GetElapsedTime(engineDone, drawn).TotalMilliseconds,
            Stopwatch.GetElapsedTime(drawn, end).TotalMilliseconds, renderer!.stats, engine.Scenes.activeScene.objectCount, Environment.WorkingSet,
            cam?.transform.position ?? default, cam?.transform.eulerAngles ?? default));
    }

    /// <summary>Brings the window in line with what the game asked for: cursor capture and full screen.</summary>
    private void ApplyWindowState()
    {
        ScreenState s = engine.Screen;
        if (s.lockState != appliedLock)
        {
            if (s.lockState == CursorLockMode.Locked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            appliedLock = s.lockState;
        }
        if (s.fullScreen != appliedFullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            appliedFullScreen = s.fullScreen;
        }
    }

    /// <summary>Follows the player's frame-rate cap and vertical sync from the frame after a change.</summary>
    private void ApplyFramePacing()
    {
        // A window opened with vsync off by the command line keeps it off.
        bool vsync = options.vsync && GameSettings.VSync.value;
        if (appliedVSync != vsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }
        int cap = GameSettings.FrameRateCap.value;
        if (cap != appliedFrameCap)
        {
            Raylib.SetTargetFPS(cap);
            appliedFrameCap = cap;
        }
    }

    private void SaveUserScreenshot()
    {
        string folder = Path.Combine(engine.App.dataFolder, "Screenshots");
        string path = Path.Combine(folder, $"cubeyard-{DateTimeOffset.Now:yyyyMMdd-HHmmss-fff}.png");
        try
        {
            ScreenCapture.Save(path);
            engine.Log.Write(LogLevel.Info, $"Screenshot saved to {path}");
        }
        catch (IOException e) { engine.Log.Write(LogLevel.Warning, e.Message); }
    }

    private sealed class ScriptTarget : IScriptTarget
    {
        private readonly DesktopHost host;
        public ScriptTarget(DesktopHost host) { this.host = host; }
        public double time => host.engine.Time.unscaledTime;
        public void Press(string button) => host.engine.Input.SetButtonDown(button);
        public void Release(string button) => host.engine.Input.SetButtonUp(button);
        public void SetAxis(string axis, float value) => host.input.SetScriptAxis(axis, value);
        public void SetPadButton(PadButtons button, bool held) => host.input.SetScriptPadButton(button, held);
        public void SetPadAxis(string axis, float value) => host.input.SetScriptPadAxis(axis, value);
        public bool Click(string objectName) => host.ui?.Click(host.engine, objectName) ?? false;
        public bool Type(string text) => host.ui?.Type(host.engine, text) ?? false;
        public void Screenshot(string path) => host.pendingScreenshot = path;
        public void Quit() => host.quit = true;
    }

    public void Dispose()
    {
        engine.MakeCurrent();
        audio?.Dispose();
        icons?.Dispose();
        renderer?.Dispose();
        frameLog?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        DisplayCheck.Let(displayHeld);
        displayHeld = IntPtr.Zero;
    }
}
