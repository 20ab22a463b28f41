using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Env;

/// <summary>
/// The settings panel: graphics level, soft shadows, clouds and look sensitivity, and two buttons
/// that restore the defaults. Its operations are bound to the panel's widgets when the panel is
/// built; a widget set from code runs its operation as a player's change would, so every choice
/// takes effect and is stored the same way.
/// </summary>
public sealed class Settings : Behaviour
{
    /// <summary>Graphics entries: 0 low, 1 medium, 2 high.</summary>
    public Dropdown? graphic_drop_down;
    public Slider? sensitivity_slider;
    public Toggle? shadow_toogle;
    public Toggle? clouds_toogle;

    /// <summary>The engine quality level a graphics entry selects; any other entry selects the lowest.</summary>
    public static int QualityLevelOfEntry(int entry) => entry switch { 1 => 2, 2 => 5, _ => 0 };

    /// <summary>The graphics entry that shows a quality level: levels without an entry of their own show as the low entry.</summary>
    public static int EntryOfQualityLevel(int level) => level switch { 2 => 1, 5 => 2, _ => 0 };

    /// <summary>Shows the current choices.</summary>
    protected override void Start()
    {
        if (graphic_drop_down) graphic_drop_down!.value = EntryOfQualityLevel(QualitySettings.GetQualityLevel());
        if (sensitivity_slider) sensitivity_slider!.value = GlobalOptions.sensitivity;
        if (shadow_toogle && GameSettings.Shadows.isSet) shadow_toogle!.isOn = GameSettings.Shadows.value;
        if (clouds_toogle) clouds_toogle!.isOn = GlobalOptions.cloudsOn;
    }

    /// <summary>Sets the engine quality level of the entry and stores it, so the next start opens on it.</summary>
    public void SetGraphic(int index)
    {
        int level = QualityLevelOfEntry(index);
        QualitySettings.SetQualityLevel(level);
        GameSettings.GraphicsQuality.Set(level);
    }

    public void SetSensitivity(float value) => GlobalOptions.SetSensetive(value);

    /// <summary>Stores the choice and switches the scene's light, when the scene has one with a <see cref="ShadowHelper"/>.</summary>
    public void ActiveShadow(bool on)
    {
        GameSettings.Shadows.Set(on);
        FindObjectOfType<ShadowHelper>()?.ActiveShadow(on);
    }

    /// <summary>Stores the choice and shows or hides the clouds of the scene's sky.</summary>
    public void ActiveClouds(bool on)
    {
        GameSettings.Clouds.Set(on);
        RenderSettings.clouds = on;
    }

    /// <summary>Medium graphics, shadows on, clouds on.</summary>
    public void DefaultGraphicsSettings()
    {
        if (graphic_drop_down) graphic_drop_down!.value = 1;
        if (shadow_toogle) shadow_toogle!.isOn = true;
        if (clouds_toogle) clouds_toogle!.isOn = true;
    }

    /// <summary>Sensitivity 2.</summary>
    public void DefaultControlSettings()
    {
        if (sensitivity_slider) sensitivity_slider!.value = GameSettings.Sensitivity.defaultValue;
    }
}
