using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Env;

/// <summary>
/// The on-screen movement stick. While dragged it publishes the unit direction from its centre to
/// the finger as the virtual axes "Horizontal" and "Vertical" (no magnitude: any drag off centre is
/// full deflection); a touch alone publishes nothing and a release publishes 0 at once. The most
/// recently enabled producer owns an axis name.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public RectTransform? rect_transform;
    /// <summary>Drawn where the finger lands rather than at its place in the layout.</summary>
    public bool auto;
    /// <summary>How far from the centre the knob is drawn, in layout units (the window's pixels at the reference size).</summary>
    public float radius = 60f;
    public GameObject? joy_model;
    public GameObject? joy_sphere;
    public string horizontalAxisName = InputNames.Horizontal;
    public string verticalAxisName = InputNames.Vertical;
    public Vector3 joydelta;
    public Vector3 lastDelta;
    public Vector2 currpos;
    public float dist;

    private bool pressed;
    private Vector3 center;
    private bool released;
    private VirtualAxis? horizontal_axis, vertical_axis;

    /// <summary>True while a finger (or the mouse) holds the stick.</summary>
    public bool isPressed => pressed;

    protected override void OnEnable()
    {
        horizontal_axis = AxisRegistration.Take(horizontalAxisName);
        vertical_axis = AxisRegistration.Take(verticalAxisName);
    }

    protected override void OnDisable()
    {
        horizontal_axis?.Remove();
        vertical_axis?.Remove();
        horizontal_axis = vertical_axis = null;
    }

    protected override void Start() => center = transform.position;

    protected override void Update()
    {
        if (!released) return;
        if (auto)
        {
            joy_model?.SetActive(false);
            joy_sphere?.SetActive(false);
        }
        else if (joy_model != null)
        {
            joy_model.transform.position = center;
        }
        released = false;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        Vector3 at = new(eventData.position.x, eventData.position.y, 0f);
        // A fixed stick is centred where the layout put it, which is only known once the canvas has been laid out.
        if (!auto) center = transform.position;
        joy_model?.SetActive(true);
        if (auto)
        {
            joy_sphere?.SetActive(true);
            center = at;
            if (joy_sphere != null) joy_sphere.transform.position = at;
        }
        if (joy_model != null) joy_model.transform.position = at;
        currpos = Vector2.zero;
        released = false;
        pressed = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        Vector2 offset = eventData.position - new Vector2(center.x, center.y);
        float reach = radius * ScaleFactor();
        if (offset.magnitude > reach) offset = offset.normalized * reach;
        currpos = new Vector2(center.x, center.y) + offset;
        if (joy_model != null) joy_model.transform.position = new Vector3(currpos.x, currpos.y, 0f);
        joydelta = offset.sqrMagnitude > 0f ? new Vector3(offset.x, 0f, offset.y).normalized : Vector3.zero;
        lastDelta = joydelta;
        horizontal_axis?.Update(joydelta.x);
        vertical_axis?.Update(joydelta.z);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        released = true;
        joydelta = Vector3.zero;
        currpos = Vector2.zero;
        pressed = false;
        horizontal_axis?.Update(0f);
        vertical_axis?.Update(0f);
    }

    /// <summary>Hides the knob and forgets the stick's state.</summary>
    public void Reset()
    {
        joy_model?.SetActive(false);
        joydelta = Vector3.zero;
        lastDelta = Vector3.zero;
        center = Vector3.zero;
        pressed = false;
    }

    // The radius is in layout units; pointers come in window pixels.
    private float ScaleFactor() => GetComponentInParent<Canvas>()?.rootCanvas.scaleFactor ?? 1f;
}
