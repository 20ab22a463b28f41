using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Engine.Hosting;

/// <summary>How an engine is set up. Unset folders are the user's own; unset version is the game assembly's.</summary>
public sealed class EngineOptions
{
    public string? dataFolder { get; init; }
    public string? configFolder { get; init; }
    public string? version { get; init; }
    /// <summary>Keep settings in memory only (tests).</summary>
    public bool inMemorySettings { get; init; }
    /// <summary>Seed of the engine's random numbers; unset seeds from the system.</summary>
    public int? seed { get; init; }
    /// <summary>True when no window draws this engine.</summary>
    public bool headless { get; init; } = true;
    /// <summary>The clock that times work inside a frame (<see cref="Timing.WorkBudget"/>); real time unless given.</summary>
    public Cubeyard.Net.IClock? workClock { get; init; }
}

/// <summary>
/// One running engine: its scenes, clock, templates, input, settings, log and subsystems. Several
/// can live in one process; the static accessors (<c>Time</c>, <c>SceneManager</c>, <c>Settings</c>,
/// a manager's <c>Instance</c>) answer for the engine that is current on the calling thread, which
/// the host makes current while it runs a frame.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? current;

    private readonly List<EngineSystem> systems = new();
    private object?[] locals = new object?[16];
    private bool disposed;

    public EngineTime Time { get; } = new();
    public SceneRegistry Scenes { get; }
    public TemplateRegistry Templates { get; }
    public InputRegistry Input { get; } = new();
    public SettingsStore Settings { get; }
    public AppInfo App { get; }
    public QualityState Quality { get; } = new();
    public Rendering.ScreenState Screen { get; } = new();
    public Log Log { get; } = new();
    public System.Random Random { get; }
    public bool isHeadless { get; }
    /// <summary>Times work spread over frames against its per-frame budget.</summary>
    public Cubeyard.Net.IClock WorkClock { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>The engine current on this thread.</summary>
    public static GameEngine Current => current ?? throw new InvalidOperationException("No engine is current on this thread: run the code inside a frame or make an engine current first.");

    public static GameEngine? TryGetCurrent() => current;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        App = new AppInfo(options.version ?? AppInfo.DefaultVersion(), options.dataFolder ?? AppInfo.DefaultDataFolder(), options.configFolder ?? AppInfo.DefaultConfigFolder());
        Random = options.seed is int s ? new System.Random(s) : new System.Random();
        isHeadless = options.headless;
        WorkClock = options.workClock ?? new Cubeyard.Net.RealClock();
        Routines = new RoutineRunner(Time);
        Lifecycle = new Lifecycle(Routines);
        Templates = new TemplateRegistry(Lifecycle);
        using (Enter())
        {
            Scenes = new SceneRegistry(this);
            Settings = options.inMemorySettings ? SettingsStore.InMemory() : new SettingsStore(Path.Combine(App.configFolder, "settings.json"));
        }
        AddSystem(new Physics.PhysicsSystem());
        AddSystem(new Networking.NetworkSystem());
    }

    /// <summary>Makes this engine current on the calling thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var scope = new Scope(current);
        current = this;
        return scope;
    }

    /// <summary>Makes this engine current on the calling thread (hosts and tests that drive one engine at a time).</summary>
    public void MakeCurrent() => current = this;

    public readonly struct Scope : IDisposable
    {
        private readonly GameEngine? previous;
        internal Scope(GameEngine? previous) { this.previous = previous; }
        public void Dispose() => current = previous;
    }

    /// <summary>Adds a subsystem that takes part in every frame (physics, the network client).</summary>
    public void AddSystem(EngineSystem system)
    {
        systems.Add(system);
        system.engine = this;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Loads a scene at once, between frames (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        using (Enter()) Scenes.LoadNow(name);
    }

    /// <summary>
    /// Runs one frame of the given length in seconds: input, early systems, pending starts, as many
    /// 0.02-second physics steps as the time owed (each: fixed updates, physics, routines waiting for
    /// it), updates, routines and delayed calls, late updates, end-of-frame systems, destroys, a
    /// requested scene load, and a save of changed settings.
    /// </summary>
    public void Frame(float frameTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using Scope scope = Enter();
        Time.BeginFrame(Math.Max(0f, frameTime));
        Input.BeginFrame();
        foreach (EngineSystem s in systems) Guard(s.EarlyUpdate);
        Lifecycle.RunPendingStarts();

        double step = Time.fixedDeltaTime;
        while (Time.accumulator >= step - 1e-9)
        {
            Time.accumulator -= step;
            Time.fixedTime += step;
            Time.fixedSteps++;
            Time.inFixedStep = true;
            Time.pastPhysics = false;
            Lifecycle.RunPendingStarts();
            Lifecycle.RunFixedUpdate();
            foreach (EngineSystem s in systems) Guard(s.FixedStep);
            Time.pastPhysics = true;
            Routines.RunFixedStep();
            Time.inFixedStep = false;
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.RunFrameStep();
        Lifecycle.RunPendingStarts();
        Lifecycle.RunLateUpdate();
        Routines.RunEndOfFrame();
        foreach (EngineSystem s in systems) Guard(s.LateFrame);
        Lifecycle.ProcessDestroyQueue();
        Scenes.ApplyPendingLoad();
        if (Settings.isDirty) Settings.Save();
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f) Routines.Schedule(() => Lifecycle.QueueDestroy(obj), delay);
        else Lifecycle.QueueDestroy(obj);
    }

    internal void SceneUnloaded(Scene scene)
    {
        foreach (EngineSystem s in systems) s.SceneUnloaded(scene);
    }

    internal object? GetLocal(int slot) => slot < locals.Length ? locals[slot] : null;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= locals.Length) Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }

    /// <summary>Unloads everything, shuts the subsystems down and writes changed settings.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        using (Enter())
        {
            Lifecycle.DestroySceneObjects(Scenes.activeScene);
            Lifecycle.DestroySceneObjects(Scenes.persistentScene);
            foreach (EngineSystem s in systems) Guard(s.Shutdown);
            Settings.Save();
        }
    }
}

/// <summary>A subsystem with its own points in the frame.</summary>
public abstract class EngineSystem
{
    /// <summary>The engine the subsystem was added to.</summary>
    public GameEngine engine { get; internal set; } = null!;

    /// <summary>At the start of a frame, after input: incoming network traffic is delivered here.</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>In each physics step, after the fixed updates.</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After the late updates: outgoing network traffic leaves here.</summary>
    protected internal virtual void LateFrame() { }

    /// <summary>After the objects of a scene were removed by a load.</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }

    protected internal virtual void Shutdown() { }
}
