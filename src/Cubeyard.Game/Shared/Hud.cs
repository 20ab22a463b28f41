using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;

namespace Cubeyard.Game.Shared;

/// <summary>The HUD's panels and buttons as gameplay drives them; the HUD's manager implements it.</summary>
public interface IHudPanels
{
    /// <summary>Shows only the control panel of the state.</summary>
    void SetGuiState(GuiState state);

    /// <summary>Shows the dead panel; its respawn button becomes usable <paramref name="delay"/> seconds later.</summary>
    void ActiveRespawnButton(float delay);

    void ActiveRotateButton(bool active);

    /// <summary>The heart row shows <paramref name="hp"/> health points.</summary>
    void SetHp(int hp);

    /// <summary>The buttons the look-at watcher offers: sit down (or get off), use a door, and the sign's panel.</summary>
    void ShowSitDownButton(bool shown);
    void ShowMechanismButton(bool shown);
    void ShowPlateSettingsPanel(bool shown);
}

/// <summary>The chat as gameplay writes to it; the chat manager implements it.</summary>
public interface IHudChat
{
    /// <summary>Shows a line in the local chat only.</summary>
    void PostMassage(string text);

    /// <summary>Shows a line in red in the local chat only.</summary>
    void PostWarning(string text);

    /// <summary>The warning that an object belongs to another player.</summary>
    void PostMassagePrivatProp(string owner);

    /// <summary>Sends the kill line to every client: the victim and what killed it.</summary>
    void SendKillMessage(string source, string victim);
}

/// <summary>
/// Where gameplay reaches the HUD: the HUD's manager and its chat fill these when they wake and empty
/// them when they go, so gameplay never names the HUD's classes. Without a HUD (the menu, a test scene)
/// both are null and gameplay shows nothing. Each engine keeps its own, as with <see cref="GameEvents"/>.
/// </summary>
public static class Hud
{
    private static readonly EngineLocal<IHudPanels?> panels = new();
    private static readonly EngineLocal<IHudChat?> chat = new();

    public static IHudPanels? Panels => Alive(panels.Value);

    public static IHudChat? Chat => Alive(chat.Value);

    public static void Fill(IHudPanels filled) => panels.Value = filled;

    public static void Fill(IHudChat filled) => chat.Value = filled;

    public static void Empty(IHudPanels leaving)
    {
        if (ReferenceEquals(panels.Value, leaving)) panels.Value = null;
    }

    public static void Empty(IHudChat leaving)
    {
        if (ReferenceEquals(chat.Value, leaving)) chat.Value = null;
    }

    // A destroyed HUD counts as none from the moment it is destroyed, before its OnDestroy runs.
    private static T? Alive<T>(T? part) where T : class => part is EngineObject o && !o ? null : part;
}
