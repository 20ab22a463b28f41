using Cubeyard.Engine.App;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Env;

/// <summary>
/// The settings panel: graphics level, soft shadows, clouds, field of view, interface scale, frame-rate
/// cap and vertical sync; look sensitivity, mouse invert and the master and effects volumes; and two
/// buttons that restore the defaults (the key bindings are the panel's <see cref="KeyBindingList"/>). Its operations are bound to the panel's widgets when the panel is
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
    public Slider? field_of_view_slider;
    public Slider? interface_scale_slider;
    public Dropdown? frame_rate_drop_down;
    public Toggle? vsync_toggle;
    public Toggle? invert_mouse_toggle;
    public Slider? master_volume_slider;
    public Slider? effects_volume_slider;

    /// <summary>The frame-rate cap entries, in frames a second; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> frameRateCaps = new[] { 0, 30, 60, 120, 144, 240 };

    /// <summary>The entry of a stored cap; a cap without an entry of its own shows as the nearest higher one, or no cap.</summary>
    public static int EntryOfFrameRateCap(int cap)
    {
        if (cap <= 0) return 0;
        for (int i = 1; i < frameRateCaps.Count; i++) if (frameRateCaps[i] >= cap) return i;
        return 0;
    }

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
        if (field_of_view_slider) field_of_view_slider!.value = GameSettings.FieldOfView.value;
        if (interface_scale_slider) interface_scale_slider!.value = GameSettings.InterfaceScale.value;
        if (frame_rate_drop_down) frame_rate_drop_down!.value = EntryOfFrameRateCap(GameSettings.FrameRateCap.value);
        if (vsync_toggle) vsync_toggle!.isOn = GameSettings.VSync.value;
        if (invert_mouse_toggle) invert_mouse_toggle!.isOn = GameSettings.InvertMouse.value;
        if (master_volume_slider) master_volume_slider!.value = GameSettings.MasterVolume.value;
        if (effects_volume_slider) effects_volume_slider!.value = GameSettings.EffectsVolume.value;
    }

    /// <summary>The field of view in whole degrees; the cameras follow at once.</summary>
    public void SetFieldOfView(float degrees) => GameSettings.FieldOfView.Set(MathF.Round(degrees));

    /// <summary>The interface scale in steps of 5 %, applied at once to every screen canvas.</summary>
    public void SetInterfaceScale(float percent)
    {
        int value = (int)MathF.Round(percent / 5f) * 5;
        GameSettings.InterfaceScale.Set(value);
        GlobalOptions.ApplyInterfaceScale();
    }

    /// <summary>The cap of the entry (the window applies it from the next frame on).</summary>
    public void SetFrameRateCap(int entry) => GameSettings.FrameRateCap.Set(entry >= 0 && entry < frameRateCaps.Count ? frameRateCaps[entry] : 0);

    public void SetVSync(bool on) => GameSettings.VSync.Set(on);

    public void SetInvertMouse(bool on) => GameSettings.InvertMouse.Set(on);

    public void SetMasterVolume(float percent) => GameSettings.MasterVolume.Set((int)MathF.Round(percent));

    public void SetEffectsVolume(float percent) => GameSettings.EffectsVolume.Set((int)MathF.Round(percent));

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

    /// <summary>Medium graphics, shadows on, clouds on, and the default view, interface size and frame pacing.</summary>
    public void DefaultGraphicsSettings()
    {
        if (graphic_drop_down) graphic_drop_down!.value = 1;
        if (shadow_toogle) shadow_toogle!.isOn = true;
        if (clouds_toogle) clouds_toogle!.isOn = true;
        if (field_of_view_slider) field_of_view_slider!.value = GameSettings.FieldOfView.defaultValue;
        if (interface_scale_slider) interface_scale_slider!.value = GameSettings.InterfaceScale.defaultValue;
        if (frame_rate_drop_down) frame_rate_drop_down!.value = EntryOfFrameRateCap(GameSettings.FrameRateCap.defaultValue);
        if (vsync_toggle) vsync_toggle!.isOn = GameSettings.VSync.defaultValue;
    }

    /// <summary>Sensitivity 2, the mouse not inverted, full volumes.</summary>
    public void DefaultControlSettings()
    {
        if (sensitivity_slider) sensitivity_slider!.value = GameSettings.Sensitivity.defaultValue;
        if (invert_mouse_toggle) invert_mouse_toggle!.isOn = GameSettings.InvertMouse.defaultValue;
        if (master_volume_slider) master_volume_slider!.value = GameSettings.MasterVolume.defaultValue;
        if (effects_volume_slider) effects_volume_slider!.value = GameSettings.EffectsVolume.defaultValue;
    }
}
