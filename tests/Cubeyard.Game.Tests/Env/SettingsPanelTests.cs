/*
 * Drives the settings panel by clicking, dragging and setting its widgets, then checks three
 * places that must agree: the live engine state, the settings store and what the widgets display.
 * A test first prepares any engine state the panel should pick up, then opens a scene with the
 * panel over it, and then acts. The scene comes first because its environment supplies the light,
 * clouds and options that the panel works on. Quality levels and drop-down entries are numbered
 * differently, so the mapping is checked in both directions.
 */
using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Env;
using Cubeyard.Game.Shared;
using Store = Cubeyard.Engine.Storage.Settings;
using static Cubeyard.Game.Tests.Env.SettingsKit;

namespace Cubeyard.Game.Tests.Env;

/// <summary>The settings panel driven through its widgets, over the environment of a game scene.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own host. Setup registers the scenes without loading one, which leaves room to set a quality
    /// level before Open.
    /// </summary>
    private readonly TestHost host = new(Setup);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Loads the scene before the panel is created and steps one frame after it, so the widgets
    /// already show the current choices on return.
    /// </summary>
    private Settings Open(string scene = SceneName)
    {
        host.LoadScene(scene);
        return OpenPanel(() => host.Step());
    }

    /// <summary>
    /// Usable in the environment scene; in "Bare" there is no sun, so the test there reads
    /// Light.sun directly.
    /// </summary>
    private static Light Sun => Light.sun!;

    [Fact]
    public void On_the_first_start_the_default_sensitivity_is_stored_and_the_panel_shows_the_defaults()
    {
        Open();
        // The fallback of -1 differs from the default, so 2 can only come from a value that was
        // really stored.
        Assert.Equal(2f, Store.GetFloat(GameSettings.Sensitivity.key, -1f));
        Assert.Equal(2f, Widget<Slider>("SensitivitySlider").value);
        Assert.Equal("2.00", Widget<Text>("SensitivityValue").text);
        Assert.Equal(1, Widget<Dropdown>("GraphicsDropdown").value);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.True(Widget<Toggle>("CloudsToggle").isOn);
        Assert.True(RenderSettings.clouds);
        // Shadows keep the scene's setting while the player has made no choice.
        Assert.True(Widget<Toggle>("ShadowToggle").isOn);
        Assert.Equal(LightShadows.Soft, Sun.shadows);
        Assert.False(Store.HasKey(GameSettings.Shadows.key));
        Assert.False(Store.HasKey(GameSettings.Clouds.key));
    }

    /// <summary>
    /// Entries 0, 1 and 2 give levels 0, 2 and 5. Indexes outside that range, such as 3 or -1, fall
    /// back to level 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 5)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Each_graphics_entry_selects_its_quality_level_and_any_other_the_lowest(int entry, int level)
    {
        Assert.Equal(level, Settings.QualityLevelOfEntry(entry));
        // Level 4 is not expected by any case, so a SetGraphic that did nothing would fail even
        // where level 0 is expected.
        host.engine.Quality.Set(4);
        // The component sits on an object without widgets, so SetGraphic has to work without them.
        new GameObject("Panel").AddComponent<Settings>().SetGraphic(entry);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// Levels 0, 2 and 5 have entries of their own; 1, 3 and 4 have none and show as entry 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 2)]
    public void Each_quality_level_shows_as_its_graphics_entry(int level, int entry)
    {
        Assert.Equal(entry, Settings.EntryOfQualityLevel(level));
        host.engine.Quality.Set(level);
        Open();
        Assert.Equal(entry, Widget<Dropdown>("GraphicsDropdown").value);
        Assert.Equal(SettingsPanel.graphicsEntries[entry], Widget<Dropdown>("GraphicsDropdown").captionText!.text);
    }

    [Fact]
    public void Choosing_graphics_entries_in_the_drop_down_sets_the_quality_levels()
    {
        Open();
        ChooseGraphics(2);
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        ChooseGraphics(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        ChooseGraphics(1);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void With_quality_level_3_the_panel_shows_the_low_entry_and_choosing_it_gives_level_0()
    {
        host.engine.Quality.Set(3);
        Open();
        Assert.Equal(0, Widget<Dropdown>("GraphicsDropdown").value);
        // Entry 0 is already shown, so the drop-down's value does not change, yet the pick must
        // still take the level from 3 to 0.
        ChooseGraphics(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_shadow_toggle_switches_the_light_and_stores_the_choice()
    {
        Open();
        UiTesting.Click("ShadowToggle");
        Assert.Equal(LightShadows.None, Sun.shadows);
        // With a fallback of -1, a stored 0 can be told from a missing key.
        Assert.Equal(0, Store.GetInt(GameSettings.Shadows.key, -1));
        UiTesting.Click("ShadowToggle");
        Assert.Equal(LightShadows.Soft, Sun.shadows);
        Assert.Equal(1, Store.GetInt(GameSettings.Shadows.key, -1));
    }

    [Fact]
    public void In_a_scene_without_a_shadow_helper_the_shadow_toggle_only_stores_the_choice()
    {
        Open("Bare");
        UiTesting.Click("ShadowToggle");
        Assert.Equal(0, Store.GetInt(GameSettings.Shadows.key, -1));
        Assert.Null(Light.sun);
    }

    [Fact]
    public void The_clouds_toggle_hides_the_clouds_and_stores_the_choice()
    {
        Open();
        UiTesting.Click("CloudsToggle");
        Assert.False(RenderSettings.clouds);
        Assert.Equal(0, Store.GetInt(GameSettings.Clouds.key, -1));
        UiTesting.Click("CloudsToggle");
        Assert.True(RenderSettings.clouds);
        Assert.Equal(1, Store.GetInt(GameSettings.Clouds.key, -1));
    }

    [Fact]
    public void The_sensitivity_slider_sets_the_sensitivity_and_shows_it()
    {
        Open();
        // Assigning the value in code must have the same effect as moving the handle: option,
        // store and label all follow.
        Widget<Slider>("SensitivitySlider").value = 3.5f;
        Assert.Equal(3.5f, GlobalOptions.sensitivity);
        Assert.Equal(3.5f, Store.GetFloat(GameSettings.Sensitivity.key));
        Assert.Equal("3.50", Widget<Text>("SensitivityValue").text);

        // Dragging the handle to the far end gives the greatest sensitivity.
        UiTesting.Drag(Widget<Slider>("SensitivitySlider").handleRect!.gameObject, new Engine.Mathematics.Vector2(400f, 0f));
        Assert.Equal(GameSettings.Sensitivity.max, GlobalOptions.sensitivity);
    }

    [Fact]
    public void The_graphics_defaults_button_gives_medium_graphics_shadows_and_clouds()
    {
        Open();
        // The three choices are first moved away from their defaults, to level 0, no shadows and
        // no clouds, so the button has something to restore.
        ChooseGraphics(0);
        UiTesting.Click("ShadowToggle");
        UiTesting.Click("CloudsToggle");
        UiTesting.Click("DefaultGraphicsButton");
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(1, Widget<Dropdown>("GraphicsDropdown").value);
        Assert.Equal(LightShadows.Soft, Sun.shadows);
        Assert.True(RenderSettings.clouds);
        Assert.Equal((1, 1), (Store.GetInt(GameSettings.Shadows.key), Store.GetInt(GameSettings.Clouds.key)));
    }

    [Fact]
    public void The_controls_defaults_button_gives_sensitivity_2()
    {
        Open();
        Widget<Slider>("SensitivitySlider").value = 4.5f;
        UiTesting.Click("DefaultControlsButton");
        Assert.Equal(2f, GlobalOptions.sensitivity);
        Assert.Equal(2f, Store.GetFloat(GameSettings.Sensitivity.key));
        Assert.Equal("2.00", Widget<Text>("SensitivityValue").text);
    }

    [Fact]
    public void The_done_button_closes_the_panel()
    {
        Settings panel = Open();
        UiTesting.Click("CloseButton");
        host.Step();
        // The variable still holds its reference, so this relies on the engine's == treating a
        // destroyed component as null; Assert.Null would test the bare reference.
        Assert.True(panel == null);
        Assert.Null(GameObject.Find("SettingsPanel(Clone)"));
    }
}
