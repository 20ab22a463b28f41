using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Env;

/// <summary>A HUD button that holds a virtual button ("Fire", "Jump", "Rotate") while it is pressed, as a touch would.</summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string button_name = InputNames.Fire;

    private bool held;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        VirtualInput.SetButtonDown(button_name);
    }

    public void OnPointerUp(PointerEventData eventData) => Let();

    protected override void OnDisable() => Let();

    private void Let()
    {
        if (!held) return;
        held = false;
        VirtualInput.SetButtonUp(button_name);
    }
}
