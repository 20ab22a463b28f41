using Cubeyard.Engine.Core;

namespace Cubeyard.Game.Ui;

/// <summary>The HUD's three control panels, one per <see cref="GuiState"/>.</summary>
public sealed class GuiSetup
{
    public GameObject? main_panel;
    public GameObject? car_panel;
    public GameObject? free_look_panel;
}
