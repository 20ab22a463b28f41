using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Persist;

namespace Cubeyard.Game.Menu;

/// <summary>
/// The game scene's save menu in the HUD: a button opens and closes the panel with the save slots,
/// freshly listed each time it opens. (How far a load has come, the HUD's loading screen shows.)
/// </summary>
public sealed class SaveMenu : Behaviour
{
    public GameObject? panel;
    public SavesList? saves_list;

    /// <summary>Opens the panel (its list is made afresh as it is shown), or closes it.</summary>
    public void OpenOrClose()
    {
        if (panel is null) return;
        bool open = !panel.activeSelf;
        if (open) saves_list?.CancelRewrite();
        panel.SetActive(open);
    }

    public void Close() => panel?.SetActive(false);
}
