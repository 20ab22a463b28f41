namespace Cubeyard.Engine.UI;

// The event system finds, for each event, the hit object or its nearest parent with an enabled
// component implementing the handler, and calls every such component on that object.

public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }

public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }

public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }

public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Called on release over the object that took the press, unless a drag started in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Called when a press finds this object as its drag target, before any move; may clear <see cref="PointerEventData.useDragThreshold"/>.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }

public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }

public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }

public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }

/// <summary>Called when the object becomes the event system's selected object.</summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }

public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>Receives the keyboard while its object is selected (an input field with focus).</summary>
public interface ITextInputHandler : IEventSystemHandler
{
    void OnTextInput(string text);

    /// <summary>True when the key was used.</summary>
    bool OnKey(UiKey key, KeyModifiers modifiers);
}
