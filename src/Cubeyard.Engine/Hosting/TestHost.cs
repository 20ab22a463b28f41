using Cubeyard.Engine.Logging;

namespace Cubeyard.Engine.Hosting;

/// <summary>
/// The window's host without the window: the same frame loop on a clock that only moves when the
/// test steps it. Settings live in memory and folders in a fresh temporary directory. Any error
/// logged during the test fails it when the host is disposed, unless the test declared it expected.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly List<Func<string, bool>> expectedErrors = new();
    private readonly string folder;

    public GameEngine engine { get; }
    public MemoryLogSink log { get; } = new();

    /// <summary>Frame length used by <see cref="Step"/> when none is given: 60 frames a second.</summary>
    public float frameTime { get; set; } = 1f / 60f;

    /// <param name="workClock">The clock work budgets read; by default one that stands still, so no budget runs out.</param>
    public TestHost(Action<GameEngine>? setup = null, int seed = 1, Cubeyard.Net.IClock? workClock = null)
    {
        folder = Path.Combine(Path.GetTempPath(), "cubeyard-test-" + Guid.NewGuid().ToString("N"));
        engine = new GameEngine(new EngineOptions
        {
            dataFolder = Path.Combine(folder, "data"),
            configFolder = Path.Combine(folder, "config"),
            version = "1.0.0",
            inMemorySettings = true,
            seed = seed,
            workClock = workClock ?? new StillClock(),
        });
        engine.Log.AddSink(log);
        engine.MakeCurrent();
        setup?.Invoke(engine);
    }

    /// <summary>A scratch folder of this host, removed on dispose.</summary>
    public string tempFolder => folder;

    /// <summary>Makes this host's engine current on the calling thread, for reading game statics between steps.</summary>
    public TestHost Use()
    {
        engine.MakeCurrent();
        return this;
    }

    public void LoadScene(string name)
    {
        engine.MakeCurrent();
        engine.LoadSceneNow(name);
    }

    /// <summary>Runs frames of the given length (default <see cref="frameTime"/>). The engine stays current afterwards.</summary>
    public void Step(int frames = 1, float? seconds = null)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.MakeCurrent();
            engine.Frame(seconds ?? frameTime);
        }
        engine.MakeCurrent();
    }

    /// <summary>Runs frames until at least the given game time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / frameTime - 1e-6);
        Step(Math.Max(1, frames));
    }

    /// <summary>Runs frames until the condition holds; throws when it has not within the time limit (game seconds).</summary>
    public void StepUntil(Func<bool> condition, float timeLimit = 10f, string? what = null)
    {
        engine.MakeCurrent();
        double end = engine.Time.time + timeLimit;
        while (!condition())
        {
            if (engine.Time.time >= end) throw new TimeoutException($"Waited {timeLimit} game seconds for {what ?? "a condition"}.");
            Step();
        }
    }

    /// <summary>Holds a virtual button as a touch button would.</summary>
    public void Press(string button) => engine.Input.SetButtonDown(button);

    public void Release(string button) => engine.Input.SetButtonUp(button);

    /// <summary>Presses a button, runs one frame, releases it: one "went down" frame.</summary>
    public void Tap(string button)
    {
        Press(button);
        Step();
        Release(button);
    }

    /// <summary>Sets an axis as the keyboard or mouse would.</summary>
    public void SetAxis(string axis, float value) => engine.Input.SetDeviceAxis(axis, value);

    /// <summary>Errors whose text passes the filter do not fail the test.</summary>
    public void ExpectErrors(Func<string, bool> filter) => expectedErrors.Add(filter);

    public void ExpectErrorsContaining(string text) => ExpectErrors(m => m.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        engine.MakeCurrent();
        engine.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var unexpected = log.Errors.Where(e => !expectedErrors.Any(f => f(e))).ToList();
        if (unexpected.Count > 0)
            throw new InvalidOperationException("Errors were logged during the test:\n" + string.Join("\n---\n", unexpected));
    }
}

/// <summary>A clock that never moves: work measured on it takes no time.</summary>
public sealed class StillClock : Cubeyard.Net.IClock
{
    public long ElapsedMilliseconds => 0;
}
