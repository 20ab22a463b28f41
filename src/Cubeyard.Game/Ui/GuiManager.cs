using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Timing;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Core;
using Cubeyard.Game.Env;
using Cubeyard.Game.Modes;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Ui;

/// <summary>
/// The HUD's manager: it switches the control panels, swaps the two look pads while "Fire" is held,
/// shows the dead panel and releases its respawn button after a delay, opens the chat line, shows and
/// hides the contextual controls the building and mechanism code asks for, and forwards the HUD's
/// buttons and fields to the code that acts on them. Every reference is set by the HUD template.
/// </summary>
public sealed class GuiManager : Behaviour, IHudPanels
{
    public const string ChatButton = InputNames.Chat;

    private static readonly EngineLocal<GuiManager?> instance = new();

    /// <summary>The HUD manager when a game scene is loaded, else null.</summary>
    public static GuiManager? Current => instance.Value is { } g && g ? g : null;

    public GuiSetup gui_setup = new();
    public PlayersListSetup players_list_setup = new();
    public TouchPad? touch_pad;
    public TouchPad? touch_pad_fire;
    public HeartBar? heart_bar;
    /// <summary>Shown from the local player's death until the respawn button is pressed.</summary>
    public GameObject? dead_panel;
    public Button? respawn_button;
    /// <summary>Where chat lines are placed.</summary>
    public Transform? chat;
    /// <summary>The chat line's input field, shown while the player writes.</summary>
    public InputField? chat_input;
    /// <summary>The button that opens the chat line; hidden while the line is open.</summary>
    public GameObject? chat_button;
    public GameObject? rotate_button;
    public GameObject? plate_settings_panel;
    public GameObject? sit_down_button;
    public GameObject? mechanism_button;
    /// <summary>Hidden while the dead panel shows: a dead player aims at nothing.</summary>
    public GameObject? crosshair;
    /// <summary>Shown over the frozen game while the connection dropped and the client tries to take its place back.</summary>
    public GameObject? reconnect_banner;

    public const string ReconnectingText = "Reconnecting\u2026";
    public const string ReconnectingNote = "The connection dropped; your place in the room is kept.";
    /// <summary>The banner's button, which Esc presses too: back to the menu, giving the place up at once.</summary>
    public const string ReconnectLeaveText = "Back to menu  [Esc]";

    // The cursor was captured when the banner came up and freed for its button: it is captured again when play goes on.
    private bool recapture_after_banner;

    // The key that sends a chat line is still held when the line closes; it must be let go before it opens another.
    private bool chat_key_held;

    protected override void Awake()
    {
        instance.Value = this;
        Hud.Fill(this);
        if (chat_input is null) return;
        chat_input.onSubmit.AddListener(SendMessageChat);
        chat_input.onEndEdit.AddListener(_ => CloseChat());
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
        Hud.Empty(this);
    }

    protected override void Update()
    {
        // The keyboard's use key works the use button while it is shown, and its jump key the respawn button once usable.
        if (VirtualInput.GetButtonDown(InputNames.Use) && mechanism_button is { activeInHierarchy: true }) UseMechanismButton();
        // On a sign the use key opens its panel for writing: the cursor for the colours, the keyboard for the text.
        else if (VirtualInput.GetButtonDown(InputNames.Use) && plate_settings_panel is { activeInHierarchy: true } && plate_settings_panel.GetComponent<PanelCursor>() is { holding: false } sign)
            sign.Take();
        if (VirtualInput.GetButtonDown(InputNames.Jump) && dead_panel is { activeInHierarchy: true } && respawn_button is { interactable: true }) Respawn();
        if (VirtualInput.GetButtonDown(InputNames.Fire))
        {
            if (touch_pad is { enabled: true }) touch_pad.enabled = false;
            if (touch_pad_fire is { enabled: false }) touch_pad_fire.enabled = true;
        }
        else if (VirtualInput.GetButtonUp(InputNames.Fire))
        {
            if (touch_pad_fire is { enabled: true }) touch_pad_fire.enabled = false;
            if (touch_pad is { enabled: false }) touch_pad.enabled = true;
        }
        bool reconnecting = Network.IsReconnecting;
        if (reconnect_banner != null && reconnect_banner.activeSelf != reconnecting) ShowReconnectBanner(reconnecting);
        if (reconnecting && VirtualInput.GetButtonDown(InputNames.Escape))
        {
            ExitRoom();
            return;
        }
        bool alive = dead_panel is not { activeSelf: true };
        if (crosshair != null && crosshair.activeSelf != alive) crosshair.SetActive(alive);
        if (chat_key_held && !VirtualInput.GetButton(ChatButton)) chat_key_held = false;
        if (!chat_key_held && VirtualInput.GetButtonDown(ChatButton)) OpenChat();
    }

    /// <summary>The banner over the frozen game: it frees the cursor for its button while it shows.</summary>
    private void ShowReconnectBanner(bool shown)
    {
        reconnect_banner!.SetActive(shown);
        if (shown)
        {
            recapture_after_banner = Cursor.lockState == CursorLockMode.Locked;
            Cursor.lockState = CursorLockMode.None;
        }
        else if (recapture_after_banner)
        {
            recapture_after_banner = false;
            Cursor.lockState = CursorLockMode.Locked;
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

    /// <summary>Shows the dead panel at once and makes its respawn button usable <paramref name="delay"/> seconds later; frees the cursor to reach it.</summary>
    public void ActiveRespawnButton(float delay)
    {
        dead_panel?.SetActive(true);
        Cursor.lockState = CursorLockMode.None;
        StartCoroutine(EnableRespawnAfter(delay));
    }

    private IEnumerator EnableRespawnAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (respawn_button is not null) respawn_button.interactable = true;
    }

    /// <summary>
    /// The respawn button: the local player comes back at the spawn point without a team, or in a team
    /// round room on its own side; the button works once per death.
    /// </summary>
    public void Respawn()
    {
        if (MiniGameManager.Current is { game_mode: GameMode.PvP10x10 } round) round.RespawnOnSide();
        else GameManager.Current?.Respawn(0f);
        dead_panel?.SetActive(false);
        if (respawn_button is not null) respawn_button.interactable = false;
    }

    /// <summary>The chat line: a non-empty text goes to the chat; an empty one does nothing.</summary>
    public void SendMessageChat(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        ChatManager.Current?.SendMessagePlayer(text);
    }

    /// <summary>Shows the chat line, empty and focused.</summary>
    public void OpenChat()
    {
        if (chat_input is null || chat_input.isFocused) return;
        chat_button?.SetActive(false);
        chat_input.gameObject.SetActive(true);
        chat_input.text = "";
        chat_input.ActivateInputField();
    }

    private void CloseChat()
    {
        if (chat_input is null || chat_input.isFocused) return;
        chat_input.SetTextWithoutNotify("");
        chat_input.gameObject.SetActive(false);
        chat_button?.SetActive(true);
        chat_key_held = true;
    }

    public void ActiveRotateButton(bool active) => rotate_button?.SetActive(active);

    public void SetHp(int hp) => heart_bar?.SetHp(hp);

    public void ShowSitDownButton(bool shown) => Show(sit_down_button, shown);

    public void ShowMechanismButton(bool shown) => Show(mechanism_button, shown);

    public void ShowPlateSettingsPanel(bool shown) => Show(plate_settings_panel, shown);

    private static void Show(GameObject? control, bool shown)
    {
        if (control != null && control.activeSelf != shown) control.SetActive(shown);
    }

    public void ActiveSignSettingPanel(bool active) => plate_settings_panel?.SetActive(active);

    /// <summary>The player list button: the list's rows are made again from the room's players.</summary>
    public void UpdatePlayerListPanel()
    {
        PlayerList.Current?.UpdatePlayerList();
    }

    /// <summary>The use button: opens or closes the door the player looks at.</summary>
    public void UseMechanismButton() => MechanismManager.Current?.UseMechanism();

    /// <summary>The sign's text field: a non-empty text goes to the sign chosen last.</summary>
    public void SetSignText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        MechanismManager.Current?.current_mechanism?.SetSignText(text);
    }

    /// <summary>A sign colour button.</summary>
    public void SetSingColor(int index) => MechanismManager.Current?.current_mechanism?.SetColor(index);

    /// <summary>
    /// The exit button (and the reconnect banner's): leaves the room (or single play) for the menu. While the client
    /// is reconnecting, it asks the service to give the place up at once, without waiting for the answer.
    /// </summary>
    public void ExitRoom()
    {
        if (Network.OfflineMode) Network.OfflineMode = false;
        else Network.Disconnect();
        SceneManager.LoadScene("Menu");
    }
}
