using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Vehicles;

/// <summary>
/// The HUD's four car buttons as a stick: while the car panel is shown it owns the virtual axes
/// "Horizontal" and "Vertical" (replacing the on-foot joystick's axes of those names). Steering ramps
/// from centre to full lock in 1/7 of a second and back to centre in 1/9; the throttle is all or
/// nothing, the last button pressed winning.
/// </summary>
public sealed class CarControl : Behaviour
{
    /// <summary>Steering, -1 to 1.</summary>
    public float x;

    /// <summary>Throttle: 1 forward, -1 back, 0 none.</summary>
    public float y;

    private bool left_held, right_held;

    public string horizontalAxisName = InputNames.Horizontal;
    public string verticalAxisName = InputNames.Vertical;

    /// <summary>Units per second at which the steering moves towards full lock.</summary>
    public float turn_speed = 7f;

    private VirtualAxis? horizontal_axis, vertical_axis;

    protected override void OnEnable()
    {
        horizontal_axis = Take(horizontalAxisName);
        vertical_axis = Take(verticalAxisName);
    }

    protected override void OnDisable()
    {
        horizontal_axis?.Remove();
        vertical_axis?.Remove();
        horizontal_axis = vertical_axis = null;
    }

    private static VirtualAxis Take(string name)
    {
        if (VirtualInput.AxisExists(name)) VirtualInput.UnRegisterVirtualAxis(name);
        var axis = new VirtualAxis(name);
        VirtualInput.RegisterVirtualAxis(axis);
        return axis;
    }

    public void DownLeft() => left_held = true;
    public void UpLeft() => left_held = false;
    public void DownRight() => right_held = true;
    public void UpRight() => right_held = false;
    public void DownForward() => y = 1f;
    public void UpForward() => y = 0f;
    public void DownBack() => y = -1f;
    public void UpBack() => y = 0f;

    protected override void Update()
    {
        float step = Time.deltaTime * turn_speed;
        if (left_held) x = Mathf.MoveTowards(x, -1f, step);
        if (right_held) x = Mathf.MoveTowards(x, 1f, step);
        if (!left_held && !right_held) x = Mathf.MoveTowards(x, 0f, Time.deltaTime * (turn_speed + 2f));
        horizontal_axis?.Update(x);
        vertical_axis?.Update(y);
    }
}
