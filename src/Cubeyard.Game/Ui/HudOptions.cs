using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Ui;

/// <summary>
/// The parts of the HUD that depend on how the game is played: the touch controls show for touch play
/// (the last input was a touch, or the setting asks for them), the frame time when its setting is on
/// ("FrameTime", the F3 key, switches it), and the controls overlay ("Controls", the F1 key) opens by
/// itself on the first start of the game scene.
/// </summary>
public sealed class HudOptions : Behaviour
{
    public const string FrameTimeButton = InputNames.FrameTime, ControlsButton = InputNames.Controls;

    /// <summary>The stick, the look pads and the round buttons: what a desktop player has keys and a mouse for.</summary>
    public GameObject[] touch_controls = Array.Empty<GameObject>();
    public GameObject? frame_time;
    public GameObject? controls_overlay;

    protected override void Start()
    {
        if (controls_overlay is null || GameSettings.ControlsShown.value) return;
        controls_overlay.SetActive(true);
        GameSettings.ControlsShown.Set(true);
    }

    protected override void Update()
    {
        bool touch = VirtualInput.lastInputWasTouch || GameSettings.TouchControls.value;
        foreach (GameObject control in touch_controls) Show(control, touch);
        if (VirtualInput.GetButtonDown(FrameTimeButton)) GameSettings.FrameTime.Set(!GameSettings.FrameTime.value);
        Show(frame_time, GameSettings.FrameTime.value);
        if (VirtualInput.GetButtonDown(ControlsButton) && controls_overlay != null) controls_overlay.SetActive(!controls_overlay.activeSelf);
    }

    private static void Show(GameObject? part, bool shown)
    {
        if (part != null && part.activeSelf != shown) part.SetActive(shown);
    }
}
