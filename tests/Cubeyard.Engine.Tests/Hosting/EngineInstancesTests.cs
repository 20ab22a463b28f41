/*
 * Checks that several engines can live in one process without sharing state, and how an engine
 * settles its device identifier, version and time limits. The static classes resolve to whichever
 * engine is current: stepping a host makes it current, and Use() does so without running a frame.
 * The isolation tests therefore alternate between hosts and read the same statics again. The tests
 * that need a data folder use a uniquely named temporary one and remove it in a finally block.
 */
using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Storage;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Engine.Tests.Hosting;

public class EngineInstancesTests
{
    private sealed class Manager : Behaviour
    {
        /// <summary>
        /// The static field is shared by the process, but the value inside it belongs to the
        /// current engine, so each engine sees the Manager that woke in it or null.
        /// </summary>
        private static readonly EngineLocal<Manager?> instance = new();
        public static Manager? Instance => instance.Value;
        public int updates;
        protected internal override void Awake() => instance.Value = this;
        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// Both scenes are registered with every host, so what differs between two engines comes from
    /// the scene each one loads.
    /// </summary>
    private static void Content(GameEngine e)
    {
        e.Scenes.Register("Game", () => new GameObject("manager").AddComponent<Manager>());
        e.Scenes.Register("Menu", () => new GameObject("menu"));
    }

    [Fact]
    public void Two_engines_in_one_process_keep_their_own_scenes_statics_settings_and_clocks()
    {
        using var one = new TestHost(Content);
        using var two = new TestHost(Content);
        one.LoadScene("Game");
        two.LoadScene("Menu");

        // Stepping switches the statics back to this host, even though the other one loaded its
        // scene last.
        one.Step(3);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(3, Manager.Instance!.updates);
        Settings.SetString("Nickname", "one");
        QualitySettings.SetQualityLevel(5);

        two.Step(1);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        // The other engine runs "Menu", which has no Manager, so a non-null value here would have
        // leaked from the first engine.
        Assert.Null(Manager.Instance);
        Assert.False(Settings.HasKey("Nickname"));
        Assert.Equal(1, Time.frameCount);
        Assert.NotEqual(5, QualitySettings.GetQualityLevel());

        // Switching back must find everything as it was left. The frame count is still 3, so
        // neither Use() nor the other engine's step advanced this clock.
        one.Use();
        Assert.Equal("one", Settings.GetString("Nickname"));
        Assert.Equal(3, Time.frameCount);
    }

    [Fact]
    public void Engines_on_parallel_threads_do_not_see_each_other()
    {
        var results = new int[4];
        // The step counts differ per iteration, 10 to 13, so engines that shared a frame loop or a
        // Manager would give wrong totals. Each iteration writes its own array slot and needs no
        // lock.
        Parallel.For(0, 4, i =>
        {
            using var host = new TestHost(Content);
            host.LoadScene("Game");
            host.Step(10 + i);
            results[i] = Manager.Instance!.updates;
        });
        Assert.Equal(new[] { 10, 11, 12, 13 }, results);
    }

    [Fact]
    public void Engine_locals_of_different_types_keep_their_own_values()
    {
        // Both locals are created before any engine exists; their factories supply the first value
        // read within the host. Writing one must not disturb the other, even though both belong to
        // the same engine.
        var number = new EngineLocal<int?>(() => 7);
        var word = new EngineLocal<string>(() => "seven");
        using var host = new TestHost();
        Assert.Equal(7, number.Value);
        Assert.Equal("seven", word.Value);
        number.Value = 8;
        Assert.Equal("seven", word.Value);
        Assert.Equal(8, number.Value);
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept_in_the_data_folder()
    {
        // Nothing here creates the folder, and the delete in the finally block throws if it is
        // missing, so AppInfo has to create it when it stores the identifier.
        string folder = Path.Combine(Path.GetTempPath(), "cubeyard-device-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Two instances over one folder act like two launches: the second has to read back
            // what the first stored.
            string first = new AppInfo("1.0", folder, folder).deviceUniqueIdentifier;
            string second = new AppInfo("1.0", folder, folder).deviceUniqueIdentifier;
            Assert.Equal(first, second);
            Assert.Equal(32, first.Length);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void An_engine_told_no_version_runs_as_the_build_that_the_room_service_reports()
    {
        string folder = Path.Combine(Path.GetTempPath(), "cubeyard-version-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = new GameEngine(new EngineOptions { dataFolder = folder, configFolder = folder, inMemorySettings = true });
            Assert.Equal(Cubeyard.Net.BuildVersion.Text, engine.App.version);
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Fact]
    public void Step_until_gives_up_at_its_time_limit()
    {
        using var host = new TestHost();
        var e = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, 0.5f, "nothing"));
        Assert.Contains("nothing", e.Message);
        // Measured on the engine's clock, not the wall clock. The extra 0.05 leaves room for the
        // frame that crosses the limit.
        Assert.InRange(host.engine.Time.time, 0.5, 0.55);
    }
}
