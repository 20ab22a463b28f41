/*
 * Turns pointer events, the interactable switch, canvas groups and the event system's selection
 * into one visible state of a control. The handlers only store whether the pointer is inside or
 * down and then call UpdateVisual, which asks currentSelectionState for the state and writes a
 * tint or sprite to the target graphic. The state is worked out afresh on each request, so code
 * that changes one of its inputs must call UpdateVisual for the change to show.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.UI;

/// <summary>
/// The base of controls: whether it takes input, and how its target graphic shows its state
/// (normal, highlighted under the mouse, pressed, selected, disabled) by a tint or by a sprite.
/// A control takes input when it is <see cref="interactable"/> and no canvas group above it forbids it.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }

    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool interactableValue = true;
    /// <summary>
    /// The last verdict passed to SetGroupsAllowInteraction, kept only to notice a change and
    /// redraw; IsInteractable walks the groups itself.
    /// </summary>
    private bool groupsAllowInteraction = true;
    private Graphic? targetGraphicValue;
    private ColorBlock colorsValue = ColorBlock.defaultColorBlock;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    public Transition transition { get; set; } = Transition.ColorTint;

    public ColorBlock colors
    {
        get => colorsValue;
        set { colorsValue = value; UpdateVisual(); }
    }

    public SpriteState spriteState { get; set; }

    /// <summary>The graphic that shows the state; the first graphic on the object unless set.</summary>
    public Graphic? targetGraphic
    {
        get => targetGraphicValue;
        set { targetGraphicValue = value; UpdateVisual(); }
    }

    public Image? image => targetGraphicValue as Image;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            // Drops a press in progress, so the control does not come back as pressed when it is
            // switched on again. The pointer-inside flag stays, so the highlight can return at
            // once.
            if (!value) isPointerDown = false;
            UpdateVisual();
        }
    }

    /// <summary>Interactable, and not locked by a canvas group above it.</summary>
    public bool IsInteractable() => interactableValue && GroupsAllowInteraction();

    /// <summary>
    /// The order of the tests is the priority: disabled hides everything else, a press shows over
    /// selection, and a selected control under the mouse shows as selected, not highlighted.
    /// </summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (IsSelected()) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected bool IsSelected() => EventSystem.current.currentSelectedGameObject == gameObject;

    protected internal override void Awake()
    {
        // Keeps a graphic assigned before Awake.
        targetGraphicValue ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UpdateVisual();

    protected internal override void OnDisable()
    {
        // Both flags are cleared so that a control enabled again does not start highlighted or
        // pressed from before.
        isPointerInside = false;
        isPointerDown = false;
        UpdateVisual();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // Only the left button presses, and only while input is allowed.
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        isPointerDown = true;
        UpdateVisual();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        UpdateVisual();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Recorded even when the control is locked, so it can show the highlight as soon as it is
        // unlocked.
        isPointerInside = true;
        UpdateVisual();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        UpdateVisual();
    }

    /// <summary>Called by each layout with the canvas groups' verdict, so a locked branch shows its controls disabled.</summary>
    internal void SetGroupsAllowInteraction(bool allowed)
    {
        if (groupsAllowInteraction == allowed) return;
        groupsAllowInteraction = allowed;
        if (!allowed) isPointerDown = false;
        UpdateVisual();
    }

    /// <summary>
    /// Walks from this object up to the root and lets the nearest deciding group win. An enabled
    /// group that forbids input ends the walk with false; one that allows it and ignores its
    /// parents ends it with true, even inside a locked outer group. Disabled groups are passed
    /// over, and with no group deciding, input is allowed.
    /// </summary>
    private bool GroupsAllowInteraction()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void UpdateVisual()
    {
        if (targetGraphicValue is not { } graphic) return;
        // A control that is not alive, inactive or not enabled is drawn as normal; the disabled
        // look is for an active control that takes no input.
        SelectionState state = stage == LifeStage.Alive && gameObject.activeInHierarchy && enabled ? currentSelectionState : SelectionState.Normal;
        switch (transition)
        {
            case Transition.ColorTint:
                Color c = state switch
                {
                    SelectionState.Highlighted => colorsValue.highlightedColor,
                    SelectionState.Pressed => colorsValue.pressedColor,
                    SelectionState.Selected => colorsValue.selectedColor,
                    SelectionState.Disabled => colorsValue.disabledColor,
                    _ => colorsValue.normalColor,
                };
                graphic.stateTint = c * colorsValue.colorMultiplier;
                break;
            // A graphic that is not an image can't swap sprites and falls to the default case.
            case Transition.SpriteSwap when graphic is Image img:
                SpriteState s = spriteState;
                // In the normal state the override is null, which removes the sprite set for an
                // earlier state.
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => s.highlightedSprite,
                    SelectionState.Pressed => s.pressedSprite,
                    SelectionState.Selected => s.selectedSprite,
                    SelectionState.Disabled => s.disabledSprite,
                    _ => null,
                };
                // White clears a tint left by an earlier colour transition.
                graphic.stateTint = Color.white;
                break;
            default:
                graphic.stateTint = Color.white;
                break;
        }
    }
}
