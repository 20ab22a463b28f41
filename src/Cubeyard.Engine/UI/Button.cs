namespace Cubeyard.Engine.UI;

/// <summary>A control that raises <see cref="onClick"/> when pressed and released over it with the primary button while it takes input.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
