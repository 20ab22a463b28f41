using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Scenes;
using Cubeyard.Game.Env;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Ui;

/// <summary>
/// The HUD's manager: it switches the control panels, swaps the two look pads while "Fire" is held,
/// shows and hides the contextual controls the building and mechanism code asks for, and forwards
/// the HUD's buttons and fields to the code that acts on them. Every reference is set by the HUD template.
/// </summary>
public sealed class GuiManager : Behaviour
{
    private static readonly EngineLocal<GuiManager?> instance = new();

    /// <summary>The HUD manager of the current game scene; set when it wakes.</summary>
    public static GuiManager Instance => instance.Value!;

    public GuiSetup gui_setup = new();
    public TouchPad? touch_pad;
    public TouchPad? touch_pad_fire;
    /// <summary>Where chat lines are placed.</summary>
    public Transform? chat;
    public GameObject? rotate_button;
    public GameObject? plate_settings_panel;
    public GameObject? sit_down_button;
    public GameObject? mechanism_button;

    protected override void Awake() => instance.Value = this;

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    protected override void Update()
    {
        // The keyboard's use key works the use button while it is shown.
        if (VirtualInput.GetButtonDown("Use") && mechanism_button is { activeInHierarchy: true }) UseMechanismButton();
        if (VirtualInput.GetButtonDown("Fire"))
        {
            if (touch_pad is { enabled: true }) touch_pad.enabled = false;
            if (touch_pad_fire is { enabled: false }) touch_pad_fire.enabled = true;
        }
        else if (VirtualInput.GetButtonUp("Fire"))
        {
            if (touch_pad_fire is { enabled: true }) touch_pad_fire.enabled = false;
            if (touch_pad is { enabled: false }) touch_pad.enabled = true;
        }
    }

    /// <summary>Shows only the panel of the state; a value without a panel leaves all three hidden.</summary>
    public void SetGuiState(GuiState state)
    {
        GameObject?[] panels = { gui_setup.main_panel, gui_setup.car_panel, gui_setup.free_look_panel };
        foreach (GameObject? p in panels)
            if (p != null && p.activeSelf) p.SetActive(false);
        GameObject? shown = state switch
        {
            GuiState.Main => gui_setup.main_panel,
            GuiState.Car => gui_setup.car_panel,
            GuiState.FreeLook => gui_setup.free_look_panel,
            _ => null,
        };
        shown?.SetActive(true);
    }

    public void ActiveRotateButton(bool active) => rotate_button?.SetActive(active);

    public void ActiveSignSettingPanel(bool active) => plate_settings_panel?.SetActive(active);

    /// <summary>The use button: opens or closes the door the player looks at.</summary>
    public void UseMechanismButton() => MechanismManager.Instance.UseMechanism();

    /// <summary>The sign's text field: a non-empty text goes to the sign chosen last.</summary>
    public void SetSignText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        MechanismManager.Instance.current_mechanism?.SetSignText(text);
    }

    /// <summary>A sign colour button.</summary>
    public void SetSingColor(int index) => MechanismManager.Instance.current_mechanism?.SetColor(index);

    /// <summary>The exit button: leaves the room (or single play) for the menu.</summary>
    public void ExitRoom()
    {
        if (Network.OfflineMode) Network.OfflineMode = false;
        else Network.Disconnect();
        SceneManager.LoadScene("Menu");
    }
}
