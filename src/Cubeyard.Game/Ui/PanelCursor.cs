using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Ui;

/// <summary>
/// On a HUD panel (the creative menu, the save menu, the player list, the sign panel, the settings): while
/// it is open the cursor is free to use it and its first field has the keyboard; when the last panel that
/// took the cursor closes, the cursor is captured again for the look (not while the dead panel shows).
/// </summary>
public sealed class PanelCursor : Behaviour
{
    /// <summary>The field that gets the keyboard when the panel opens, if any.</summary>
    public InputField? first_field;

    /// <summary>
    /// False for the sign panel, which shows while the player looks at a sign: it takes the cursor
    /// only when the use key opens it for writing, so looking past a sign never stops the look.
    /// </summary>
    public bool take_on_open = true;

    /// <summary>True while this panel holds the cursor free.</summary>
    public bool holding { get; private set; }

    // The field is focused on the frame after opening: its own wake-up, and the press that opened the panel, come first.
    private bool focus_pending;

    protected override void OnEnable()
    {
        if (take_on_open) Take();
    }

    protected override void OnDisable() => Release();

    /// <summary>Frees the cursor for the panel and gives its first field the keyboard.</summary>
    public void Take()
    {
        holding = true;
        Cursor.lockState = CursorLockMode.None;
        focus_pending = first_field is not null;
    }

    protected override void Update()
    {
        if (!focus_pending) return;
        focus_pending = false;
        if (holding) first_field?.ActivateInputField();
    }

    /// <summary>Gives the cursor back to the look, unless another panel or the dead panel still wants it.</summary>
    public void Release()
    {
        focus_pending = false;
        if (!holding) return;
        holding = false;
        foreach (PanelCursor other in FindObjectsOfType<PanelCursor>())
            if (other.holding) return;
        // Only the game's view has a look to give the cursor back to (the settings panel opens over the menu too).
        if (GuiManager.Current is not { } gui || gui.dead_panel is { activeSelf: true }) return;
        Cursor.lockState = CursorLockMode.Locked;
    }
}
