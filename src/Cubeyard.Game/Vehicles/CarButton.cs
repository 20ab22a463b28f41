using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Vehicles;

/// <summary>One of the car panel's four buttons: a press and its release reach the panel's <see cref="CarControl"/>, as a touch would hold it.</summary>
public sealed class CarButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Direction { Left, Right, Forward, Back }

    public CarControl? control;
    public Direction direction;

    private bool held;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (control is null) return;
        held = true;
        switch (direction)
        {
            case Direction.Left: control.DownLeft(); break;
            case Direction.Right: control.DownRight(); break;
            case Direction.Forward: control.DownForward(); break;
            case Direction.Back: control.DownBack(); break;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => Let();

    // A panel hidden under a held finger lets the button go.
    protected override void OnDisable() => Let();

    private void Let()
    {
        if (!held || control is null) return;
        held = false;
        switch (direction)
        {
            case Direction.Left: control.UpLeft(); break;
            case Direction.Right: control.UpRight(); break;
            case Direction.Forward: control.UpForward(); break;
            case Direction.Back: control.UpBack(); break;
        }
    }
}
