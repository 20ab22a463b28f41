using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Timing;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Env;

/// <summary>
/// A look area: dragging on it publishes the finger's movement of the last drag event times 0.1 as
/// "Mouse X" and "Mouse Y" each frame, and 0 once the finger has rested for more than two frames.
/// </summary>
public sealed class TouchPad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public const float Scale = 0.1f;

    public bool NowTouch;
    public float x, y;
    public string horizontalAxisName = InputNames.MouseX;
    public string verticalAxisName = InputNames.MouseY;

    private bool touching;
    private int last_drag_frame;
    private VirtualAxis? horizontal_axis, vertical_axis;

    // Only the enabled one of two pads laid over each other may catch the finger.
    protected override void Awake() => CatchPointers(enabled);

    private void CatchPointers(bool catches)
    {
        if (GetComponent<Graphic>() is { } area) area.raycastTarget = catches;
    }

    protected override void OnEnable()
    {
        CatchPointers(true);
        horizontal_axis = AxisRegistration.Take(horizontalAxisName);
        vertical_axis = AxisRegistration.Take(verticalAxisName);
    }

    protected override void OnDisable()
    {
        CatchPointers(false);
        VirtualInput.UnRegisterVirtualAxis(horizontalAxisName);
        VirtualInput.UnRegisterVirtualAxis(verticalAxisName);
        horizontal_axis = vertical_axis = null;
        touching = false;
        x = y = 0f;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        touching = true;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        touching = true;
        x = eventData.delta.x;
        y = eventData.delta.y;
        // Pointer events arrive between frames: the drag belongs to the frame about to run.
        last_drag_frame = Time.renderedFrameCount + 1;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        touching = false;
        x = y = 0f;
    }

    protected override void Update()
    {
        if (touching && last_drag_frame < Time.renderedFrameCount - 2) x = y = 0f;
        horizontal_axis?.Update(x * Scale);
        vertical_axis?.Update(y * Scale);
    }
}
