/*
 * Checks that panel choices outlive the engine that made them. Each test plays two runs in turn on
 * one folder: the first makes the choices through the widgets and shuts down, the second starts a
 * new engine and looks at the result. The second run checks the live state before it opens the
 * panel, which shows that the choices take effect at startup and do not wait for the panel.
 */
using Cubeyard.Engine.App;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Env;
using static Cubeyard.Game.Tests.Env.SettingsKit;

namespace Cubeyard.Game.Tests.Env;

/// <summary>Choices made in the panel survive a restart: each run is a new engine on the same settings file.</summary>
public sealed class SettingsPersistenceTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases from sharing settings, while both runs inside one case use the
    /// same path.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "cubeyard-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that failed before writing anything may leave no folder, and that must not hide
        // the real failure.
        try { Directory.Delete(folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>Starts the game's environment scene on an engine whose settings live in the folder, runs the test's part and shuts down.</summary>
    private void Run(Action<Action> play)
    {
        var engine = new GameEngine(new EngineOptions
        {
            dataFolder = Path.Combine(folder, "data"),
            configFolder = Path.Combine(folder, "config"),
            version = "1.0.0",
            seed = 1,
        });
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        try
        {
            engine.MakeCurrent();
            Setup(engine);
            engine.LoadSceneNow(SceneName);
            // The engine is made current again after each frame, so the static lookups in the
            // test's part keep reaching it.
            void Step()
            {
                engine.Frame(1f / 60f);
                engine.MakeCurrent();
            }
            Step();
            play(Step);
        }
        finally
        {
            engine.Dispose();
        }
        // Checked after the engine is disposed, so errors logged during shutdown count too.
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shadows_clouds_and_sensitivity_chosen_in_the_panel_hold_after_a_restart(bool shadows)
    {
        Run(step =>
        {
            OpenPanel(step);
            // Shadows start on: turning them on is turning them off and on again.
            UiTesting.Click("ShadowToggle");
            // Two clicks end with shadows on as an explicit choice, one click ends with them off.
            if (shadows) UiTesting.Click("ShadowToggle");
            UiTesting.Click("CloudsToggle");
            Widget<Slider>("SensitivitySlider").value = 3.75f;
            step();
        });
        Assert.True(File.Exists(Path.Combine(folder, "config", "settings.json")));

        Run(step =>
        {
            Assert.Equal(shadows ? LightShadows.Soft : LightShadows.None, Light.sun!.shadows);
            Assert.False(RenderSettings.clouds);
            Assert.Equal(3.75f, GlobalOptions.sensitivity);
            OpenPanel(step);
            Assert.Equal(shadows, Widget<Toggle>("ShadowToggle").isOn);
            Assert.False(Widget<Toggle>("CloudsToggle").isOn);
            Assert.Equal(3.75f, Widget<Slider>("SensitivitySlider").value);
            Assert.Equal("3.75", Widget<Text>("SensitivityValue").text);
        });
    }

    /// <summary>
    /// Both levels differ from the starting level 2, so a choice that was lost would show.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 5)]
    public void The_graphics_level_chosen_in_the_panel_holds_after_a_restart(int entry, int level)
    {
        Run(step =>
        {
            OpenPanel(step);
            ChooseGraphics(entry);
            step();
            Assert.Equal(level, QualitySettings.GetQualityLevel());
        });

        Run(step =>
        {
            Assert.Equal(level, QualitySettings.GetQualityLevel());
            OpenPanel(step);
            Assert.Equal(entry, Widget<Dropdown>("GraphicsDropdown").value);
        });
    }
}
