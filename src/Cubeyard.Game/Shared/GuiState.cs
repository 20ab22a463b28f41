namespace Cubeyard.Game.Shared;

/// <summary>Which control panel the HUD shows.</summary>
public enum GuiState
{
    /// <summary>On foot.</summary>
    Main = 0,
    /// <summary>Driving.</summary>
    Car = 1,
    FreeLook = 2,
}
